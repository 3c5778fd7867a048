using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// The strokes the crop close-ups share: leaf tissue with its veins, decal images laid over it at close range, and
/// the small bodies of insects, so a close-up shows the same mark the learner saw on the sample, only nearer.
/// </summary>
static class CloseUpPainting
{
    public const int Size = 640;

    /// <summary>A decal image placed on a close-up: centre and radius in the close-up's 0..1 square, turned by an angle in radians.</summary>
    public readonly record struct Stamp(string Decal, Vector2 Centre, float Radius, float Angle = 0);

    static readonly Dictionary<string, Texture2D> decals = new();

    static Texture2D Decal(string path)
    {
        lock (decals)
        {
            if (!decals.TryGetValue(path, out var image))
                decals[path] = image = DecalArt.Paths.Contains(path) ? DecalArt.Make(path) : CropDecals.Make(path);
            return image;
        }
    }

    /// <summary>Registers a close-up painted on first request.</summary>
    public static void Register(string path, string name, Func<Vector2, Vector3> colour) =>
        Resources.RegisterGenerated(path, typeof(Texture2D), () => Paint.Texture(Size, Size, "Close-up: " + name, (u, v) => Paint.Opaque(colour(new Vector2(u, v)))));

    /// <summary>The decals over a colour; each looked up once, so stamps can be built per call.</summary>
    public static Vector3 Over(Vector3 under, Vector2 p, params Stamp[] stamps)
    {
        foreach (var s in stamps)
        {
            var d = p - s.Centre;
            if (MathF.Abs(d.X) > s.Radius || MathF.Abs(d.Y) > s.Radius) continue;
            float cos = MathF.Cos(s.Angle), sin = MathF.Sin(s.Angle);
            var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos) / (2 * s.Radius) + new Vector2(0.5f);
            var c = Sample(Decal(s.Decal), local.X, local.Y);
            under = Lerp(under, new Vector3(c.X, c.Y, c.Z), c.W);
        }
        return under;
    }

    /// <summary>Bilinear sample of a straight-alpha image at (u, v), v up; transparent outside.</summary>
    static Vector4 Sample(Texture2D image, float u, float v)
    {
        if (u < 0 || u > 1 || v < 0 || v > 1) return Vector4.Zero;
        float x = u * (image.Width - 1), y = (1 - v) * (image.Height - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, image.Width - 1), y1 = Math.Min(y0 + 1, image.Height - 1);
        float fx = x - x0, fy = y - y0;
        var pixels = image.Pixels;
        Vector4 At(int px, int py)
        {
            int i = (py * image.Width + px) * 4;
            float a = pixels[i + 3] / 255f;
            // Weighted by alpha so transparent texels lend no colour.
            return new Vector4(pixels[i] / 255f * a, pixels[i + 1] / 255f * a, pixels[i + 2] / 255f * a, a);
        }
        var top = Vector4.Lerp(At(x0, y0), At(x1, y0), fx);
        var bottom = Vector4.Lerp(At(x0, y1), At(x1, y1), fx);
        var m = Vector4.Lerp(top, bottom, fy);
        return m.W > 1e-4f ? new Vector4(m.X / m.W, m.Y / m.W, m.Z / m.W, m.W) : Vector4.Zero;
    }

    /// <summary>
    /// Leaf tissue seen close: a blade colour with a main vein across the view, side veins off it and the fine network
    /// between them; <paramref name="cellScale"/> sets how many network cells span the view.
    /// </summary>
    public static Vector3 Tissue(Vector2 p, Vector3 blade, Vector3 vein, int seed, float cellScale = 9, float veinAngle = 0.5f)
    {
        var c = blade * (0.9f + 0.2f * Fbm(p.X * 5, p.Y * 5, seed));
        c *= 0.96f + 0.08f * Noise(p.X * 90, p.Y * 90, seed + 1);
        float network = NetworkVein(p, cellScale, seed);
        c = Lerp(c, vein, network * 0.25f);
        // The main vein runs corner to corner; side veins leave it at a slant.
        var dir = new Vector2(MathF.Cos(veinAngle), MathF.Sin(veinAngle));
        var normal = new Vector2(-dir.Y, dir.X);
        float across = Vector2.Dot(p - new Vector2(0.5f), normal), along = Vector2.Dot(p - new Vector2(0.5f), dir);
        float main = 1 - Smooth(0.012f, 0.022f, MathF.Abs(across));
        float side = MathF.Abs(((along - MathF.Abs(across) * 0.8f) * 4.2f % 1 + 1) % 1 - 0.5f);
        float sideVein = (1 - Smooth(0.02f, 0.05f, side)) * Smooth(0.03f, 0.06f, MathF.Abs(across));
        c = Lerp(c, vein, MathF.Max(main, sideVein * 0.7f));
        return c;
    }

    /// <summary>1 on the fine vein network between the cells of the leaf, 0 inside a cell.</summary>
    public static float NetworkVein(Vector2 p, float cellScale, int seed)
    {
        var cells = Cells(p.X * cellScale, p.Y * cellScale, seed + 2);
        return 1 - Smooth(0.02f, 0.07f, cells.Second - cells.Nearest);
    }

    /// <summary>Id (0..1) of the network cell at <paramref name="p"/>, so whole cells between veins can be coloured.</summary>
    public static float CellId(Vector2 p, float cellScale, int seed) => Cells(p.X * cellScale, p.Y * cellScale, seed + 2).Id;

    /// <summary>
    /// Coverage (0..1) of a soft-bodied insect or larva lying from <paramref name="tail"/> to <paramref name="head"/>,
    /// widest at <paramref name="widest"/> along it, with segment creases; <paramref name="shade"/> is its lighting across.
    /// </summary>
    public static float Body(Vector2 p, Vector2 tail, Vector2 head, float width, float widest, int segments, out float shade)
    {
        var axis = head - tail;
        float length = axis.Length();
        var d = axis / length;
        var q = p - tail;
        float t = Vector2.Dot(q, d) / length;
        float off = Vector2.Dot(q, new Vector2(-d.Y, d.X));
        shade = 0;
        if (t < 0 || t > 1) return 0;
        float half = width * MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(t, MathF.Log(0.5f) / MathF.Log(widest))), 0.6f);
        if (MathF.Abs(off) > half) return 0;
        shade = off / MathF.Max(half, 1e-5f);
        float crease = segments > 0 ? 1 - 0.35f * MathF.Pow(MathF.Abs(MathF.Cos(t * segments * MathF.PI)), 12) : 1;
        return Smooth(half, half * 0.8f, MathF.Abs(off)) * crease;
    }

    /// <summary>The dark vignette of the hand lens' field, strongest at the rim.</summary>
    public static Vector3 LensShade(Vector3 c, Vector2 p) => c * (1 - 0.35f * Smooth(0.3f, 0.72f, Vector2.Distance(p, new Vector2(0.5f))));
}
