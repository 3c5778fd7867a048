using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// The skill tiers' pictures, drawn in code: a tomato plant at three ages in a row of soil under an evening sky,
/// a seedling for beginners, a plant in leaf for the intermediate tier and one in fruit for the advanced.
/// Shapes are distances in pixels, so every edge is anti-aliased.
/// </summary>
public static class TierArt
{
    public const string Beginner = "images/groups/beginner", Intermediate = "images/groups/intermediate", Advanced = "images/groups/advanced";
    const int Width = 480, Height = 360;

    /// <summary>Supplies the three pictures by path, unless they are supplied already; each is painted when first shown.</summary>
    public static void Register()
    {
        if (Resources.IsGenerated(Beginner, typeof(Texture2D))) return;
        Resources.RegisterGenerated(Beginner, typeof(Texture2D), () => Picture("Tier: seedling", 0));
        Resources.RegisterGenerated(Intermediate, typeof(Texture2D), () => Picture("Tier: plant in leaf", 1));
        Resources.RegisterGenerated(Advanced, typeof(Texture2D), () => Picture("Tier: plant in fruit", 2));
    }

    static Texture2D Picture(string name, int age) => Paint.Texture(Width, Height, name, (u, v) =>
    {
        float x = u * Width, y = (1 - v) * Height;
        var sky = Vector3.Lerp(Rgb("#1c2a22"), Rgb("#46604a"), MathF.Pow(Math.Clamp(y / 250, 0, 1), 1.4f));
        // A low sun behind the plant, soft.
        sky = Vector3.Lerp(sky, Rgb("#e8d6a4"), 0.55f * MathF.Exp(-Vector2.DistanceSquared(new(x, y), new(330, 210)) / 3000f));
        var c = sky;
        float ground = 262 + 6 * MathF.Sin(x / 70);
        var soil = Vector3.Lerp(Rgb("#4a3a28"), Rgb("#2e241a"), Math.Clamp((y - ground) / 100, 0, 1)) * (0.9f + 0.2f * Fbm(x / 18, y / 18, 7));
        c = Vector3.Lerp(c, soil, Cover(ground - y));

        float height = age switch { 0 => 70, 1 => 150, _ => 205 };
        var foot = new Vector2(240, ground + 4);
        var top = foot + new Vector2(6, -height);
        float stem = SegmentDistance(new(x, y), foot, top) - (age == 0 ? 3.5f : 5.5f);
        var stemColour = Rgb("#6f9a4c");
        var leafLight = Rgb("#8cc262");
        var leafDark = Rgb("#4f8a3a");
        c = Vector3.Lerp(c, stemColour, Cover(stem));

        // Pairs of leaves up the stem: two seed leaves on a seedling, more and larger later.
        int pairs = age switch { 0 => 1, 1 => 3, _ => 4 };
        for (int i = 0; i < pairs; i++)
        {
            float t = age == 0 ? 1 : 0.3f + 0.7f * (i + 1) / pairs;
            var at = Vector2.Lerp(foot, top, t);
            float size = age == 0 ? 26 : 34 + 10 * (pairs - i) / pairs;
            for (int side = -1; side <= 1; side += 2)
            {
                var tip = at + new Vector2(side * size * 1.7f, -size * 0.55f);
                float leaf = LeafDistance(new(x, y), at, tip, size * 0.42f);
                float vein = SegmentDistance(new(x, y), at, tip) - 1.1f;
                var shade = Vector3.Lerp(leafDark, leafLight, Math.Clamp(0.5f + 0.5f * (y - at.Y) / -size, 0, 1));
                c = Vector3.Lerp(c, shade, Cover(leaf));
                c = Vector3.Lerp(c, leafDark * 0.8f, Cover(MathF.Max(vein, leaf + 2)) * 0.7f);
            }
        }
        if (age == 2)
        {
            foreach (var (fx, fy, r) in new[] { (212f, ground - 70, 17f), (270f, ground - 95, 15f), (248f, ground - 58, 13f) })
            {
                float fruit = Vector2.Distance(new(x, y), new(fx, fy)) - r;
                var red = Vector3.Lerp(Rgb("#c8412e"), Rgb("#f07a52"), Math.Clamp((fy - y + r * 0.4f) / (r * 1.6f), 0, 1));
                c = Vector3.Lerp(c, red, Cover(fruit));
                // A small highlight and the green calyx on top.
                c = Vector3.Lerp(c, Rgb("#ffd2b8"), Cover(Vector2.Distance(new(x, y), new(fx - r * 0.35f, fy - r * 0.35f)) - r * 0.18f) * 0.8f);
                c = Vector3.Lerp(c, leafDark, Cover(Vector2.Distance(new(x, y), new(fx, fy - r)) - 4));
            }
        }
        return new Vector4(c, 1);
    }, FilterMode.Bilinear, WrapMode.Clamp);

    // Half a pixel of soft edge either side of a distance's zero.
    static float Cover(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    // A pointed leaf between its base and tip, widest a third of the way out.
    static float LeafDistance(Vector2 p, Vector2 basePoint, Vector2 tip, float halfWidth)
    {
        var axis = tip - basePoint;
        float length = axis.Length();
        var d = axis / length;
        var q = p - basePoint;
        float along = Vector2.Dot(q, d), across = MathF.Abs(q.X * d.Y - q.Y * d.X);
        float t = Math.Clamp(along / length, 0, 1);
        float half = halfWidth * MathF.Sin(MathF.PI * MathF.Pow(t, 0.75f));
        return MathF.Max(across - half, MathF.Max(-along, along - length));
    }
}
