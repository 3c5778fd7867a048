using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// The close-up pictures the tomato hot spots name: what the learner sees through the camera or the hand lens.
/// Painted from shapes and noise, each the size it is shown at, and made only when a hot spot first asks.
/// </summary>
public static class CloseUps
{
    public const string WiltedCanopy = "images/closeups/tomato-wilted-green-canopy";
    public const string VascularBrowning = "images/closeups/tomato-stem-vascular-browning";
    public const string OozeStreaming = "images/closeups/tomato-stem-ooze-streaming";
    public const string RootsWithoutGalls = "images/closeups/tomato-roots-no-galls";
    const int Size = 640;

    public static void Register()
    {
        Resources.RegisterGenerated(WiltedCanopy, typeof(Texture2D), PaintWiltedCanopy);
        Resources.RegisterGenerated(VascularBrowning, typeof(Texture2D), PaintVascularBrowning);
        Resources.RegisterGenerated(OozeStreaming, typeof(Texture2D), PaintOozeStreaming);
        Resources.RegisterGenerated(RootsWithoutGalls, typeof(Texture2D), PaintRootsWithoutGalls);
        TomatoCloseUps.Register();
        CabbageCloseUps.Register();
        CucumberCloseUps.Register();
        FieldCropDecals.Register();
        MaizeCloseUps.Register();
        CassavaCloseUps.Register();
    }

    /// <summary>Signed distance to a leaflet hanging from <paramref name="stalk"/> along <paramref name="direction"/>.</summary>
    static float Leaflet(Vector2 p, Vector2 stalk, Vector2 direction, float length, float width, out float along, out float across)
    {
        var d = Vector2.Normalize(direction);
        var n = new Vector2(-d.Y, d.X);
        var q = p - stalk;
        along = Vector2.Dot(q, d) / length;
        across = Vector2.Dot(q, n) / width;
        float t = Math.Clamp(along, 0, 1);
        float half = MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f)) * (1 - 0.15f * MathF.Sin(t * 40));
        float outside = MathF.Abs(across) - half;
        return MathF.Max(outside * width, MathF.Max(-along, along - 1) * length);
    }

    /// <summary>Limp green leaflets hanging from drooping stalks, against the blurred green of the field.</summary>
    static object PaintWiltedCanopy() => Paint.Texture(Size, Size, "Close-up: wilted green canopy", (u, v) =>
    {
        var p = new Vector2(u, v);
        var c = Lerp(Rgb("#6f8a4e"), Rgb("#a9b98a"), Fbm(u * 3, v * 3, 201)) * (0.85f + 0.15f * v);
        // Two drooping stalks and their hanging leaflets, front ones darker and sharper.
        (Vector2 Start, Vector2 Bend, Vector2 End)[] stalks = [(new(0.05f, 0.95f), new(0.45f, 0.9f), new(0.62f, 0.45f)), (new(1.0f, 0.8f), new(0.75f, 0.72f), new(0.55f, 0.2f))];
        foreach (var (a, b, e) in stalks)
        {
            for (int k = 0; k <= 24; k++)
            {
                float t = k / 24f;
                var at = Vector2.Lerp(Vector2.Lerp(a, b, t), Vector2.Lerp(b, e, t), t);
                if (Vector2.Distance(p, at) < 0.011f - 0.005f * t) c = Lerp(Rgb("#5d8a3c"), Rgb("#3f6a2a"), t);
            }
            for (int k = 0; k < 5; k++)
            {
                float t = 0.25f + 0.17f * k;
                var at = Vector2.Lerp(Vector2.Lerp(a, b, t), Vector2.Lerp(b, e, t), t);
                var hang = new Vector2((k % 2 == 0 ? -0.25f : 0.25f), -1);
                float d = Leaflet(p, at, hang, 0.2f - 0.015f * k, 0.055f, out var along, out var across);
                if (d < 0.002f)
                {
                    float edge = Smooth(0.002f, -0.002f, d);
                    var leaf = Lerp(Rgb("#3d6b2b"), Rgb("#5c8c3d"), 0.5f + 0.5f * across * 0.6f);
                    float vein = MathF.Max(1 - Smooth(0.02f, 0.06f, MathF.Abs(across)),
                        (1 - Smooth(0.01f, 0.04f, MathF.Abs(((along - MathF.Abs(across) * 0.6f) * 7) % 1 - 0.5f) * 0.2f)) * 0.7f);
                    leaf = Lerp(leaf, Rgb("#9dbb72"), vein * 0.45f);
                    // Folded down along the midrib: one half in shade.
                    leaf *= across > 0 ? 0.8f : 1.05f;
                    c = Lerp(c, leaf, edge);
                }
            }
        }
        return Paint.Opaque(c);
    });

    /// <summary>A lengthwise cut through the stem under the lens: brown streaks in the vessels either side of the white pith.</summary>
    static object PaintVascularBrowning() => Paint.Texture(Size, Size, "Close-up: vascular browning", (u, v) =>
    {
        float x = (u - 0.5f) * 2.2f;
        float ax = MathF.Abs(x + 0.04f * MathF.Sin(v * 5));
        Vector3 c;
        if (ax > 1) c = Lerp(Rgb("#2c3b24"), Rgb("#3e5232"), Fbm(u * 6, v * 6, 211));
        else if (ax > 0.9f) c = Rgb("#3f6e2b") * (0.9f + 0.2f * Noise(u * 80, v * 20, 213));
        else if (ax > 0.66f) c = Lerp(Rgb("#7fae5c"), Rgb("#9cc274"), Noise(u * 60, v * 240, 215));
        else if (ax > 0.42f)
        {
            c = Lerp(Rgb("#cfdfad"), Rgb("#d9e6b8"), Noise(u * 50, v * 300, 217));
            float streak = Smooth(0.3f, 0.7f, Fbm(u * 20, v * 3, 219)) * (0.6f + 0.4f * MathF.Sin(ax * 70));
            c = Lerp(c, Lerp(Rgb("#6b4020"), Rgb("#3b2412"), Noise(u * 40, v * 160, 221)), Math.Clamp(streak * 1.4f, 0, 1));
        }
        else
        {
            var cells = Cells(u * 22, v * 60, 223);
            c = Lerp(Rgb("#eceed8"), Rgb("#f9f9ee"), Smooth(0, 0.5f, cells.Second - cells.Nearest));
        }
        return Paint.Opaque(c);
    });

    /// <summary>A cut stem end in clear water, against a dark card: milky threads stream down from the vessels.</summary>
    static object PaintOozeStreaming() => Paint.Texture(Size, Size, "Close-up: ooze streaming", (u, v) =>
    {
        var c = Lerp(Rgb("#1b2421"), Rgb("#2c3a35"), Fbm(u * 4, v * 4, 231));
        float stemLeft = 0.38f, stemRight = 0.62f, stemEnd = 0.72f;
        if (v > stemEnd && u > stemLeft && u < stemRight)
        {
            c = Lerp(Rgb("#3f6e2b"), Rgb("#5c8c3d"), Noise(u * 40, v * 10, 233)) * (0.8f + 0.3f * MathF.Sin((u - stemLeft) / (stemRight - stemLeft) * MathF.PI));
            return Paint.Opaque(c);
        }
        if (v <= stemEnd)
        {
            float depth = (stemEnd - v) / stemEnd;
            float milk = 0;
            for (int k = 0; k < 9; k++)
            {
                float x0 = stemLeft + 0.03f + k * 0.022f;
                float x = x0 + (x0 - 0.5f) * depth * 0.8f + 0.02f * MathF.Sin(depth * 14 + k * 1.7f) * depth;
                float width = 0.004f + 0.02f * depth;
                milk += (1 - Smooth(0, width, MathF.Abs(u - x))) * (1 - 0.6f * depth);
            }
            milk += 0.25f * Smooth(0.5f, 0.9f, Fbm(u * 10, v * 6, 235)) * depth * Smooth(0.25f, 0.02f, MathF.Abs(u - 0.5f) - 0.1f * depth);
            c = Lerp(c, Rgb("#efeee2"), Math.Clamp(milk, 0, 0.92f));
        }
        return Paint.Opaque(c);
    });

    /// <summary>Fibrous roots washed clean: smooth and slender, no knots or galls, a little browning on the fine ones.</summary>
    static object PaintRootsWithoutGalls() => Paint.Texture(Size, Size, "Close-up: roots without galls", (u, v) =>
    {
        var c = Lerp(Rgb("#4a3b2c"), Rgb("#6b5640"), Fbm(u * 5, v * 5, 241));
        for (int k = 0; k < 16; k++)
        {
            float x0 = Hash(k, 243);
            float phase = Hash(k, 245) * 6;
            float x = x0 + 0.08f * MathF.Sin(v * (3 + k % 4) + phase) + 0.15f * (v - 0.5f) * (Hash(k, 247) - 0.5f);
            float width = 0.006f + 0.012f * Hash(k, 249);
            float d = MathF.Abs(u - x);
            if (d < width)
            {
                float shade = MathF.Sqrt(1 - (d / width) * (d / width));
                var root = Lerp(Rgb("#d9c9a4"), Rgb("#efe4c8"), shade);
                if (width < 0.01f) root = Lerp(root, Rgb("#9a7a50"), 0.35f * Fbm(u * 30, v * 30, 251));
                c = Lerp(c, root * (0.75f + 0.25f * shade), 0.95f);
            }
        }
        return Paint.Opaque(c);
    });
}
