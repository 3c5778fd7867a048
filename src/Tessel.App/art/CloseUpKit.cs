using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// What the maize and cassava close-ups are built from: the surfaces of each part as the camera sees them up close,
/// the symptom decals stamped over them at the close-up's scale, and a few small creatures. Keeping one surface per
/// part makes every close-up of that part look like the same plant.
/// </summary>
static class CloseUpKit
{
    /// <summary>A decal image by path: the field crops' own decals first, then the shared ones.</summary>
    internal static Texture2D Decal(string path) => FieldCropDecals.Paths.Contains(path) ? FieldCropDecals.Make(path) : DecalArt.Make(path);

    /// <summary>A painting that needs decal images, made once on the first pixel asked (paintings run on several threads).</summary>
    internal static Func<float, float, Vector3> WithDecals(string[] paths, Func<Texture2D[], float, float, Vector3> paint)
    {
        Texture2D[]? decals = null;
        object gate = new();
        return (u, v) =>
        {
            if (decals is null) lock (gate) decals ??= paths.Select(Decal).ToArray();
            return paint(decals, u, v);
        };
    }

    public const int Size = 640;

    /// <summary>A close-up picture: <paramref name="paint"/> gives the colour at (u right, v up).</summary>
    public static Texture2D Picture(string name, Func<float, float, Vector3> paint) =>
        Paint.Texture(Size, Size, "Close-up: " + name, (u, v) => Paint.Opaque(paint(u, v)));

    /// <summary>Registers <paramref name="paint"/> under <paramref name="path"/>, made when a hot spot first asks.</summary>
    public static void Register(string path, Func<float, float, Vector3> paint) =>
        Resources.RegisterGenerated(path, typeof(Texture2D), () => Picture(path[(path.LastIndexOf('/') + 1)..], paint));

    // ---- surfaces --------------------------------------------------------------------------------------------------

    /// <summary>A maize blade filling the view, running up: parallel veins, a pale midrib left of centre, soil beyond its edges.</summary>
    public static Vector3 MaizeLeaf(float u, float v, out float across)
    {
        float edgeL = 0.08f + 0.015f * MathF.Sin(v * 9), edgeR = 0.92f + 0.015f * MathF.Sin(v * 11 + 1);
        across = (u - edgeL) / (edgeR - edgeL);
        if (across < 0 || across > 1) return Background(u, v);
        var c = Lerp(Rgb("#3f7431"), Rgb("#4f8a3a"), Fbm(u * 3, v * 8, 601));
        float vein = MathF.Abs(MathF.Sin(across * MathF.PI * 26));
        c = Lerp(c, Rgb("#5c8a45"), Smooth(0.85f, 1f, vein) * 0.6f);
        float midrib = 1 - Smooth(0.015f, 0.03f, MathF.Abs(across - 0.42f));
        c = Lerp(c, Rgb("#b9cf98"), midrib);
        // Darker towards the rolled edges.
        return c * (0.85f + 0.2f * MathF.Sin(across * MathF.PI));
    }

    public static Vector3 MaizeLeaf(float u, float v) => MaizeLeaf(u, v, out _);

    /// <summary>A cassava lobe up close: dark glossy green with a pale midrib up the middle and paired side veins.</summary>
    public static Vector3 CassavaLobe(float u, float v, out float across)
    {
        float half = 0.36f * MathF.Sin(MathF.PI * Math.Clamp(0.1f + 0.85f * v, 0, 1));
        across = (u - 0.5f) / MathF.Max(half, 0.001f);
        if (MathF.Abs(across) > 1) return Background(u, v);
        var c = Lerp(Rgb("#2f5d29"), Rgb("#3c6f33"), Fbm(u * 5, v * 5, 611));
        float midrib = 1 - Smooth(0.04f, 0.08f, MathF.Abs(across));
        float side = MathF.Abs(MathF.Sin((v - MathF.Abs(across) * 0.25f) * MathF.PI * 9));
        c = Lerp(c, Rgb("#a4b46a"), MathF.Max(midrib, Smooth(0.93f, 1f, side) * 0.5f));
        return c * (0.9f + 0.12f * (1 - MathF.Abs(across)));
    }

    public static Vector3 CassavaLobe(float u, float v) => CassavaLobe(u, v, out _);

    /// <summary>A maize stalk between two nodes, green with fine lengthwise striations and a waxy bloom.</summary>
    public static Vector3 MaizeStalk(float u, float v)
    {
        float half = 0.3f;
        float x = (u - 0.5f) / half;
        if (MathF.Abs(x) > 1) return Background(u, v);
        var c = Lerp(Rgb("#5b8d3c"), Rgb("#7aa852"), 0.4f + 0.6f * Noise(u * 90, v * 3, 621));
        c *= 0.9f + 0.12f * MathF.Abs(MathF.Sin(u * 160));
        c = Lerp(c, Rgb("#a7c08e"), 0.15f * Fbm(u * 8, v * 6, 623));
        // A node band near the bottom.
        c = Lerp(c, Rgb("#8a9a55"), 1 - Smooth(0.01f, 0.025f, MathF.Abs(v - 0.12f)));
        return c * (0.65f + 0.45f * MathF.Sqrt(1 - x * x));
    }

    /// <summary>A woody cassava stem: grey-brown bark with fine cracks and a knobbly leaf scar.</summary>
    public static Vector3 CassavaStem(float u, float v)
    {
        float half = 0.28f;
        float x = (u - 0.5f) / half;
        if (MathF.Abs(x) > 1) return Background(u, v);
        var c = Lerp(Rgb("#8c7a62"), Rgb("#a8957a"), Fbm(u * 12, v * 30, 631));
        c = Lerp(c, Rgb("#5f513f"), (1 - Smooth(0.02f, 0.05f, MathF.Abs(Noise(u * 30, v * 6, 633) - 0.5f))) * 0.4f);
        float scar = 1 - Smooth(0.05f, 0.07f, Vector2.Distance(new Vector2(u * 1.4f, v), new Vector2(0.42f * 1.4f, 0.82f)));
        c = Lerp(c, Rgb("#6e5b44"), scar);
        return c * (0.65f + 0.45f * MathF.Sqrt(1 - x * x));
    }

    /// <summary>Rows of yellow maize kernels seen from the side of the cob.</summary>
    public static Vector3 Kernels(float u, float v, out float row, out float place)
    {
        float ru = u * 9, rv = v * 12 + (MathF.Floor(u * 9) % 2) * 0.5f;
        row = MathF.Floor(ru);
        place = MathF.Floor(rv);
        float fx = ru - row - 0.5f, fy = rv - place - 0.5f;
        float d = MathF.Max(MathF.Abs(fx) / 0.46f, MathF.Abs(fy) / 0.44f);
        var kernel = Lerp(Rgb("#e9b73c"), Rgb("#f6d46a"), Hash((int)row, (int)place, 641)) * (1.05f - 0.3f * d * d);
        return Lerp(Rgb("#7a5a22"), kernel, 1 - Smooth(0.85f, 1f, d));
    }

    public static Vector3 Kernels(float u, float v) => Kernels(u, v, out _, out _);

    /// <summary>Washed fibrous roots on dark soil; <paramref name="count"/> roots, each a slender wavy strand.</summary>
    public static Vector3 FibrousRoots(float u, float v, int count = 16, int seed = 651)
    {
        var c = Lerp(Rgb("#4a3b2c"), Rgb("#6b5640"), Fbm(u * 5, v * 5, seed));
        for (int k = 0; k < count; k++)
        {
            float x = Hash(k, seed + 2) + 0.08f * MathF.Sin(v * (3 + k % 4) + Hash(k, seed + 4) * 6) + 0.15f * (v - 0.5f) * (Hash(k, seed + 6) - 0.5f);
            float width = 0.006f + 0.012f * Hash(k, seed + 8);
            float d = MathF.Abs(u - x);
            if (d < width) c = Lerp(Rgb("#e4d6b4"), Rgb("#c9b48a"), d / width) * (0.9f + 0.1f * Noise(u * 40, v * 80, seed + 10));
        }
        return c;
    }

    /// <summary>The blurred field behind a part: dry soil with out-of-focus green.</summary>
    public static Vector3 Background(float u, float v) =>
        Lerp(Rgb("#6d5a43"), Rgb("#7c8a55"), Smooth(0.35f, 0.75f, Fbm(u * 3, v * 3, 661)));

    // ---- stamps ------------------------------------------------------------------------------------------------------

    /// <summary>Puts a decal image over <paramref name="under"/>: centred at <paramref name="at"/>, <paramref name="size"/> wide, turned by <paramref name="degrees"/>.</summary>
    public static Vector3 Stamp(Vector3 under, float u, float v, Texture2D decal, Vector2 at, float size, float degrees = 0)
    {
        float a = degrees * MathF.PI / 180, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float dx = (u - at.X) / size, dy = (v - at.Y) / size;
        float su = cos * dx + sin * dy + 0.5f, sv = -sin * dx + cos * dy + 0.5f;
        if (su < 0 || su >= 1 || sv < 0 || sv >= 1) return under;
        var texel = Sample(decal, su, sv);
        return Lerp(under, new Vector3(texel.X, texel.Y, texel.Z), texel.W);
    }

    /// <summary>Bilinear sample at (u right, v up) of a texture whose row 0 is its top.</summary>
    public static Vector4 Sample(Texture2D texture, float u, float v)
    {
        float x = u * texture.Width - 0.5f, y = (1 - v) * texture.Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Vector4 At(int px, int py)
        {
            var c = texture.GetPixel(Math.Clamp(px, 0, texture.Width - 1), Math.Clamp(py, 0, texture.Height - 1));
            return new Vector4(c.R, c.G, c.B, c.A) / 255f;
        }
        return Vector4.Lerp(Vector4.Lerp(At(x0, y0), At(x0 + 1, y0), fx), Vector4.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), fx), fy);
    }

    // ---- creatures -------------------------------------------------------------------------------------------------

    /// <summary>A caterpillar lying along <paramref name="direction"/>: cream-pink segments with dark spots and a brown head; the coverage comes back in <paramref name="cover"/>.</summary>
    public static Vector3 Larva(Vector3 under, float u, float v, Vector2 head, Vector2 direction, float length, float width, out float cover)
    {
        var d = Vector2.Normalize(direction);
        var n = new Vector2(-d.Y, d.X);
        var q = new Vector2(u, v) - head;
        float along = -Vector2.Dot(q, d) / length, side = Vector2.Dot(q, n) / width;
        float bend = 0.25f * MathF.Sin(along * 3);
        side -= bend;
        float half = MathF.Sqrt(Math.Clamp(along, 0, 1) * (1 - Math.Clamp(along, 0, 1))) * 2 * (along < 0.1f ? 0.9f : 1);
        float inside = half - MathF.Abs(side);
        cover = Math.Clamp(inside * 8, 0, 1) * (along >= 0 && along <= 1 ? 1 : 0);
        if (cover <= 0) return under;
        var body = Lerp(Rgb("#d9c3a8"), Rgb("#efdcc6"), 0.5f + 0.5f * MathF.Cos(side * 1.5f));
        // Segments and a dark spot on each.
        float segment = MathF.Abs(MathF.Sin(along * MathF.PI * 11));
        body *= 0.85f + 0.15f * segment;
        if (MathF.Abs(side) > 0.25f && MathF.Abs(side) < 0.5f && segment > 0.8f) body = Rgb("#5a4630");
        if (along < 0.1f) body = Lerp(Rgb("#6b3f1c"), Rgb("#8a5a2c"), 1 - MathF.Abs(side));
        return Lerp(under, body * (0.75f + 0.3f * (1 - MathF.Abs(side))), cover);
    }

    /// <summary>Small white insects at <paramref name="spots"/>: whiteflies (two white wings in a roof) or mealybugs (white waxy ovals with a fringe).</summary>
    public static Vector3 Insects(Vector3 under, float u, float v, (Vector2 At, float Size, float Angle)[] spots, bool mealybugs)
    {
        foreach (var (at, size, angle) in spots)
        {
            float a = angle * MathF.PI / 180, cos = MathF.Cos(a), sin = MathF.Sin(a);
            float dx = (u - at.X) / size, dy = (v - at.Y) / size;
            float x = cos * dx + sin * dy, y = -sin * dx + cos * dy;
            if (mealybugs)
            {
                float r = MathF.Sqrt(x * x / 0.36f + y * y);
                float fringe = MathF.Abs(MathF.Sin(MathF.Atan2(y, x) * 9));
                float body = 1 - Smooth(0.9f, 1f, r), legs = (1 - Smooth(1f, 1.3f, r)) * Smooth(0.6f, 0.9f, fringe) * (1 - body);
                var wax = Lerp(Rgb("#e7e2d8"), Rgb("#ffffff"), Noise(x * 12, y * 12, 671)) * (1 - 0.12f * MathF.Abs(MathF.Sin(y * 9)));
                under = Lerp(under, wax, MathF.Max(body, legs * 0.8f));
            }
            else
            {
                float wings = MathF.Min(MathF.Sqrt((x + 0.22f) * (x + 0.22f) / 0.1f + y * y / 0.9f), MathF.Sqrt((x - 0.22f) * (x - 0.22f) / 0.1f + y * y / 0.9f));
                float body = MathF.Sqrt(x * x / 0.02f + (y - 0.1f) * (y - 0.1f) / 0.5f);
                under = Lerp(under, Rgb("#f4f2ea") * (0.85f + 0.15f * (1 - MathF.Abs(y))), 1 - Smooth(0.9f, 1f, wings));
                under = Lerp(under, Rgb("#d9c25a"), 1 - Smooth(0.9f, 1f, body));
                // The eyes, dark red.
                under = Lerp(under, Rgb("#7a1f1f"), 1 - Smooth(0.05f, 0.09f, MathF.Min(Vector2.Distance(new(x, y), new(-0.1f, 0.75f)), Vector2.Distance(new(x, y), new(0.1f, 0.75f)))));
            }
        }
        return under;
    }
}
