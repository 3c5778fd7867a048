using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// The radial menu's round buttons, drawn from signed distances at the size they are shown: every edge gets the
/// coverage of the pixel it crosses, so the icons are crisp and free of stairs at any size they are made for.
/// </summary>
public static class MenuIcons
{
    public enum Glyph { CloseUp, Tag, Cut, Stream, Photo }

    static readonly Vector3 Cream = Rgb("#f4f1e6"), Leaf = Rgb("#4e8f4b"), LeafDark = Rgb("#2f6231"), Ink = Rgb("#1f2a21");

    /// <summary>A button of <paramref name="size"/> pixels: a cream disc with a green rim and a dark glyph, or, pressed, a green disc with a cream glyph.</summary>
    public static Sprite Button(Glyph glyph, int size, bool over)
    {
        var disc = over ? Leaf : Cream;
        var rim = over ? LeafDark : Leaf;
        var ink = over ? Cream : Ink;
        var texture = Paint.Texture(size, size, $"Menu {glyph}{(over ? " (over)" : "")}", (u, v) =>
        {
            float px = 2f / size;
            var p = new Vector2(u * 2 - 1, v * 2 - 1);
            // A soft shadow below the disc lifts it off the sample.
            float shadow = (1 - Smooth(0.78f, 0.98f, (p - new Vector2(0, -0.05f)).Length())) * 0.35f;
            var colour = new Vector4(0, 0, 0, shadow);
            colour = Over(colour, rim, Coverage(Circle(p, 0.86f), px));
            colour = Over(colour, disc, Coverage(Circle(p, 0.79f), px));
            colour = Over(colour, ink, Coverage(GlyphDistance(glyph, p * 0.98f) / 0.98f, px));
            return colour;
        }, FilterMode.Bilinear, WrapMode.Clamp);
        return Sprite.Create(texture);
    }

    /// <summary>The ring shown at the centre of an open menu, where the sample was tapped.</summary>
    public static Sprite Highlight(int size) => Sprite.Create(Paint.Texture(size, size, "Menu highlight", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        float r = p.Length();
        float glow = (1 - Smooth(0.45f, 0.95f, r)) * Smooth(0.2f, 0.55f, r) * 0.45f;
        var colour = new Vector4(Cream, glow);
        colour = Over(colour, Cream, Coverage(MathF.Abs(r - 0.55f) - 0.07f, px));
        colour = Over(colour, Leaf, Coverage(Circle(p, 0.16f), px));
        return colour;
    }, FilterMode.Bilinear, WrapMode.Clamp));

    /// <summary>Shown where a tap found nothing to inspect: a faint ring crossed out.</summary>
    public static Sprite Dud(int size) => Sprite.Create(Paint.Texture(size, size, "Menu dud", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        var grey = new Vector3(0.85f, 0.86f, 0.82f);
        var colour = Over(Vector4.Zero, grey, Coverage(MathF.Abs(p.Length() - 0.6f) - 0.06f, px) * 0.85f);
        float cross = MathF.Min(Segment(p, new Vector2(-0.3f, -0.3f), new Vector2(0.3f, 0.3f)), Segment(p, new Vector2(-0.3f, 0.3f), new Vector2(0.3f, -0.3f))) - 0.06f;
        return Over(colour, grey, Coverage(cross, px) * 0.85f);
    }, FilterMode.Bilinear, WrapMode.Clamp));

    /// <summary>The rim of a hand lens laid over a close-up: a dark round vignette with a brass ring.</summary>
    public static Sprite LensRing(int size) => Sprite.Create(Paint.Texture(size, size, "Lens ring", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        float r = p.Length();
        var colour = new Vector4(0.05f, 0.06f, 0.05f, Smooth(0.86f, 0.9f, r));
        colour = Over(colour, Rgb("#b58a3c"), Coverage(MathF.Abs(r - 0.9f) - 0.035f, px));
        colour = Over(colour, Rgb("#e6c777"), Coverage(MathF.Abs(r - 0.89f) - 0.008f, px) * 0.8f);
        // A glint on the glass.
        float glint = (1 - Smooth(0.0f, 0.18f, (p - new Vector2(-0.42f, 0.46f)).Length())) * 0.22f;
        return Over(colour, Vector3.One, glint * (r < 0.86f ? 1 : 0));
    }, FilterMode.Bilinear, WrapMode.Clamp));

    /// <summary>The mark drawn at each emulated finger.</summary>
    public static Texture2D TouchMark(int size) => Paint.Texture(size, size, "Touch mark", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        var colour = Over(Vector4.Zero, Cream, Coverage(Circle(p, 0.85f), px) * 0.7f);
        return Over(colour, Leaf, Coverage(Circle(p, 0.45f), px));
    }, FilterMode.Bilinear, WrapMode.Clamp);

    static float GlyphDistance(Glyph glyph, Vector2 p) => glyph switch
    {
        // A hand lens: a ring and a handle at a slant.
        Glyph.CloseUp => MathF.Min(MathF.Abs(Circle(p - new Vector2(-0.1f, 0.1f), 0.3f)) - 0.07f, Segment(p, new Vector2(0.13f, -0.13f), new Vector2(0.42f, -0.42f)) - 0.09f),
        Glyph.Tag => TagDistance(p),
        Glyph.Cut => KnifeDistance(p),
        Glyph.Stream => JarDistance(p),
        _ => CameraDistance(p),
    };

    /// <summary>A label tag hanging at a slant, with its eyelet.</summary>
    static float TagDistance(Vector2 p)
    {
        var q = Rotate(p, -40f);
        float body = RoundedBox(q - new Vector2(0.07f, 0), new Vector2(0.27f, 0.2f), 0.05f);
        float point = Polygon(q, new Vector2(-0.2f, 0.2f), new Vector2(-0.44f, 0), new Vector2(-0.2f, -0.2f));
        float shape = MathF.Min(body, point);
        float eyelet = Circle(q - new Vector2(-0.22f, 0), 0.06f);
        return MathF.Max(shape, -eyelet);
    }

    /// <summary>A knife: a curved blade on a handle.</summary>
    static float KnifeDistance(Vector2 p)
    {
        var q = Rotate(p, 40f);
        float handle = RoundedBox(q - new Vector2(-0.3f, 0), new Vector2(0.17f, 0.085f), 0.07f);
        float bolster = RoundedBox(q - new Vector2(-0.1f, 0.01f), new Vector2(0.03f, 0.11f), 0.02f);
        float blade = MathF.Max(RoundedBox(q - new Vector2(0.2f, 0.03f), new Vector2(0.28f, 0.12f), 0.02f), Circle(q - new Vector2(-0.02f, -0.62f), 0.78f));
        return MathF.Min(MathF.Min(handle, bolster), blade);
    }

    /// <summary>A jar of water with threads streaming down inside it.</summary>
    static float JarDistance(Vector2 p)
    {
        float outer = RoundedBox(p - new Vector2(0, -0.1f), new Vector2(0.27f, 0.33f), 0.09f);
        float inner = RoundedBox(p - new Vector2(0, -0.12f), new Vector2(0.19f, 0.27f), 0.06f);
        float wall = MathF.Max(outer, -inner);
        float water = MathF.Max(MathF.Abs(p.Y - 0.07f) - 0.025f, MathF.Abs(p.X) - 0.19f);
        // The stem dipping in from above, and the threads streaming down from its end.
        float stem = MathF.Max(MathF.Abs(p.X) - 0.055f, MathF.Max(p.Y - 0.5f, 0.0f - p.Y));
        float threads = 9;
        for (int i = -1; i <= 1; i++)
        {
            float x = i * 0.055f * (1 - p.Y * 2) + 0.02f * MathF.Sin(p.Y * 16 + i * 2);
            threads = MathF.Min(threads, MathF.Max(MathF.Abs(p.X - x) - 0.018f, MathF.Abs(p.Y + 0.17f) - 0.17f));
        }
        return MathF.Min(MathF.Min(wall, MathF.Max(water, -MathF.Min(stem, threads) + 0.0f)), MathF.Min(stem, threads));
    }

    static float CameraDistance(Vector2 p)
    {
        float body = RoundedBox(p - new Vector2(0, -0.04f), new Vector2(0.4f, 0.26f), 0.07f);
        float top = RoundedBox(p - new Vector2(-0.05f, 0.25f), new Vector2(0.14f, 0.06f), 0.03f);
        float lens = Circle(p - new Vector2(0, -0.04f), 0.15f);
        float ring = MathF.Abs(lens + 0.02f) - 0.035f;
        return MathF.Min(MathF.Max(MathF.Min(body, top), -(lens + 0.055f)), ring);
    }

    // ---- signed distances in icon units (−1..1) ---------------------------------------------------------------

    internal static float Circle(Vector2 p, float r) => p.Length() - r;

    internal static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    internal static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>A convex polygon given clockwise or anticlockwise.</summary>
    internal static float Polygon(Vector2 p, params Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    internal static Vector2 Rotate(Vector2 p, float degrees)
    {
        float a = degrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    /// <summary>How much of a pixel the shape covers: a linear ramp one pixel wide across its edge.</summary>
    internal static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0, 1);

    /// <summary>Straight-alpha "over": <paramref name="colour"/> at coverage <paramref name="a"/> over what is there.</summary>
    internal static Vector4 Over(Vector4 below, Vector3 colour, float a)
    {
        float outA = a + below.W * (1 - a);
        if (outA <= 1e-6f) return Vector4.Zero;
        var rgb = (colour * a + new Vector3(below.X, below.Y, below.Z) * below.W * (1 - a)) / outA;
        return new Vector4(rgb, outA);
    }
}
