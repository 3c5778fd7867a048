using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// The tutorial case's pictures (maize stalk borer): the close-ups of a chewed leaf, of frass on a leaf and of the
/// tunnel in a split stalk, and the stalk's cut face with that tunnel. Painted from shapes and noise on first use.
/// </summary>
public static class TutorialCaseArt
{
    public const string ChewedLeaf = "images/closeups/tutorial-maize-chewed-leaf";
    public const string Frass = "images/closeups/tutorial-maize-frass";
    public const string StalkTunnel = "images/closeups/tutorial-maize-stalk-tunnel";
    public const string TunnelSectionMaterial = "materials/tutorial/maize-stalk-section-tunnel";
    const int Size = 640;

    static readonly Vector3 LeafGreen = Rgb("#5f9a3c"), LeafDark = Rgb("#3f7428"), Soil = Rgb("#7a5b3a"), FrassTan = Rgb("#b48a55"),
        FrassDark = Rgb("#6e4a26"), Pith = Rgb("#eef0dc"), Tunnel = Rgb("#5a3a1e"), Larva = Rgb("#eddcc4"), LarvaHead = Rgb("#3b2414");

    static readonly Lazy<Engine.Rendering.Material> tunnelSection = new(() =>
        PlantMaterials.Surface("MaizeStalkCutTunnel", TunnelSection(), specular: 0.2f, rim: 0.05f));

    public static void Register()
    {
        Resources.RegisterGenerated(ChewedLeaf, typeof(Texture2D), PaintChewedLeaf);
        Resources.RegisterGenerated(Frass, typeof(Texture2D), PaintFrass);
        Resources.RegisterGenerated(StalkTunnel, typeof(Texture2D), PaintStalkTunnel);
        Resources.RegisterGenerated(TunnelSectionMaterial, typeof(Engine.Rendering.Material), () => tunnelSection.Value);
    }

    /// <summary>A maize blade: parallel veins along it, a paler midrib, light shading across.</summary>
    static Vector3 Blade(float u, float v)
    {
        float veins = 0.5f + 0.5f * MathF.Sin(u * 180);
        var c = Lerp(LeafGreen, LeafDark, 0.25f * veins + 0.3f * Fbm(u * 6, v * 2, 401));
        float midrib = 1 - Smooth(0.015f, 0.04f, MathF.Abs(u - 0.52f - 0.03f * MathF.Sin(v * 3)));
        return Lerp(c, Rgb("#c9dca0"), midrib * 0.8f);
    }

    /// <summary>A ragged hole: distance below zero inside.</summary>
    static float Hole(Vector2 p, Vector2 centre, Vector2 radii, int seed)
    {
        var q = (p - centre) / radii;
        float wobble = 0.18f * (Noise(q.X * 3 + seed, q.Y * 3, seed) - 0.5f) + 0.08f * MathF.Sin(MathF.Atan2(q.Y, q.X) * 7 + seed);
        return (q.Length() - 1 - wobble) * MathF.Min(radii.X, radii.Y);
    }

    static object PaintChewedLeaf() => Paint.Texture(Size, Size, "Close-up: chewed maize leaf", (u, v) =>
    {
        var p = new Vector2(u, v);
        // Behind the holes: the soil of the field, out of focus.
        var background = Lerp(Soil, Rgb("#a08462"), Fbm(u * 4, v * 4, 403));
        var c = Blade(u, v);
        (Vector2 Centre, Vector2 Radii)[] holes =
        [
            (new(0.3f, 0.72f), new(0.07f, 0.05f)), (new(0.42f, 0.62f), new(0.05f, 0.035f)), (new(0.68f, 0.7f), new(0.09f, 0.05f)),
            (new(0.25f, 0.35f), new(0.045f, 0.03f)), (new(0.6f, 0.38f), new(0.06f, 0.04f)), (new(0.78f, 0.25f), new(0.05f, 0.035f)),
            (new(0.46f, 0.2f), new(0.035f, 0.025f)),
        ];
        for (int i = 0; i < holes.Length; i++)
        {
            float d = Hole(p, holes[i].Centre, holes[i].Radii, 410 + i);
            // Windows: where the larva ate only the lower skin, the blade stays as a pale, papery film.
            if (i % 3 == 2 && d < 0) { c = Lerp(c, Rgb("#e3e6c2"), 0.85f); continue; }
            float rim = 1 - Smooth(0f, 0.018f, MathF.Abs(d));
            if (d < 0) c = background;
            c = Lerp(c, Rgb("#8a6a32"), rim * 0.75f);
        }
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);

    /// <summary>Pellets: small, rounded, tan to dark brown, heaped in a few clusters.</summary>
    static Vector3 Pellets(Vector2 p, Vector3 c, (Vector2 Centre, float Radius)[] heaps, int seed)
    {
        var cell = Cells(p.X * 70, p.Y * 70, seed);
        foreach (var (centre, radius) in heaps)
        {
            float density = 1 - Smooth(radius * 0.4f, radius, Vector2.Distance(p, centre));
            if (cell.Id < density * 0.9f && cell.Nearest < 0.36f)
            {
                float shade = 1 - Smooth(0.05f, 0.36f, cell.Nearest);
                var pellet = Lerp(FrassDark, FrassTan, Hash((int)(cell.Id * 997), seed));
                c = Lerp(c, Lerp(pellet * 0.7f, pellet, shade), Smooth(0.36f, 0.3f, cell.Nearest));
            }
        }
        return c;
    }

    static object PaintFrass() => Paint.Texture(Size, Size, "Close-up: frass on a maize leaf", (u, v) =>
    {
        var p = new Vector2(u, v);
        var c = Blade(u, v);
        float d = Hole(p, new Vector2(0.38f, 0.58f), new Vector2(0.08f, 0.05f), 420);
        if (d < 0) c = Lerp(Soil, Rgb("#a08462"), Fbm(u * 4, v * 4, 421));
        c = Lerp(c, Rgb("#8a6a32"), (1 - Smooth(0f, 0.016f, MathF.Abs(d))) * 0.75f);
        return Paint.Opaque(Pellets(p, c, [(new(0.55f, 0.5f), 0.16f), (new(0.62f, 0.3f), 0.1f), (new(0.3f, 0.36f), 0.08f)], 423));
    }, FilterMode.Trilinear, WrapMode.Clamp);

    /// <summary>Distance to the tunnel along the pith (below zero inside), in texture units; <paramref name="width"/> is its half width.</summary>
    static float TunnelDistance(float u, float v, float from, float to, float width)
    {
        float centre = 0.5f + 0.05f * MathF.Sin(v * 14);
        float along = MathF.Max(from - v, v - to);
        return MathF.Max(MathF.Abs(u - centre) - width * (0.85f + 0.3f * Noise(v * 30, 0, 431)), along);
    }

    static object PaintStalkTunnel() => Paint.Texture(Size, Size, "Close-up: borer tunnel in a split maize stalk", (u, v) =>
    {
        var p = new Vector2(u, v);
        float x = MathF.Abs(u - 0.5f) * 2;
        var c = x > 0.9f ? Rgb("#4e8033") : Lerp(Pith, Rgb("#f8f8ee"), Noise(u * 30, v * 60, 441));
        var cells = Cells(u * 20, v * 50, 443);
        if (x <= 0.9f && cells.Id < 0.2f + 0.5f * x * x && cells.Nearest < 0.2f) c = Lerp(c, Rgb("#c9d49f"), 1 - Smooth(0.1f, 0.2f, cells.Nearest));
        float tunnel = TunnelDistance(u, v, 0.08f, 0.92f, 0.12f);
        // The tissue round the tunnel browns and reddens.
        c = Lerp(c, Rgb("#a8643a"), (1 - Smooth(0f, 0.06f, tunnel)) * 0.6f);
        if (tunnel < 0)
        {
            c = Lerp(Tunnel, Rgb("#3a2412"), Fbm(u * 20, v * 20, 445));
            c = Pellets(p, c, [(new(0.5f, 0.25f), 0.2f), (new(0.5f, 0.8f), 0.16f)], 447);
        }
        // The larva: a cream caterpillar lying along the tunnel, segmented, its dark head up.
        float body = RoundBody(p, new Vector2(0.52f, 0.42f), new Vector2(0.53f, 0.66f), 0.055f);
        if (body < 0)
        {
            float segments = 0.5f + 0.5f * MathF.Sin(v * 160);
            c = Lerp(Larva, Rgb("#d8c0a0"), 0.35f * segments + 0.2f * Smooth(-0.05f, 0f, body));
            float spot = MathF.Abs(MathF.Sin(v * 80)) < 0.12f && MathF.Abs(u - 0.5f) < 0.01f ? 1 : 0;
            c = Lerp(c, Rgb("#7a5a3c"), spot * 0.6f);
        }
        float head = (p - new Vector2(0.535f, 0.69f)).Length() - 0.042f;
        if (head < 0) c = Lerp(LarvaHead, Rgb("#6a4428"), Smooth(-0.04f, 0f, head) * 0.5f);
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);

    static float RoundBody(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>The stalk's lengthwise cut face, as the maize stalk paints it, with a frass-filled tunnel along the pith.</summary>
    static Texture2D TunnelSection()
    {
        const int width = 256, height = 1024;
        return Paint.Texture(width, height, "Maize stalk section with borer tunnel", (u, v) =>
        {
            float x = MathF.Abs(u - 0.5f) * 2;
            if (x > 0.93f) return Paint.Opaque(Rgb("#4e8033"));
            var c = Lerp(Rgb("#eef0dc"), Rgb("#f8f8ee"), Noise(u * 40, v * 120, 311));
            var cells = Cells(u * 26, v * 90, 313);
            if (cells.Id < 0.15f + 0.55f * x * x && cells.Nearest < 0.2f) c = Lerp(c, Rgb("#c9d49f"), 1 - Smooth(0.1f, 0.2f, cells.Nearest));
            float tunnel = TunnelDistance(u, v, 0.18f, 0.86f, 0.16f);
            c = Lerp(c, Rgb("#a8643a"), (1 - Smooth(0f, 0.08f, tunnel)) * 0.55f);
            if (tunnel < 0)
            {
                c = Lerp(Tunnel, Rgb("#3a2412"), Fbm(u * 24, v * 60, 451));
                var pellet = Cells(u * 40, v * 160, 453);
                if (pellet.Id < 0.55f && pellet.Nearest < 0.34f) c = Lerp(c, Lerp(FrassDark, FrassTan, pellet.Id * 1.8f), Smooth(0.34f, 0.26f, pellet.Nearest));
            }
            return Paint.Opaque(c);
        }, FilterMode.Trilinear, WrapMode.Clamp);
    }
}
