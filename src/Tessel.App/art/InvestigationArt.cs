using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using static Tessel.App.Art.ArtMath;
using static Tessel.App.Art.MenuIcons;

namespace Tessel.App.Art;

/// <summary>The investigation dialogs' drawn parts: the tick, the hand lens's rim, the tag badge and the leader line's end.</summary>
public static class InvestigationArt
{
    static readonly Vector3 Cream = Rgb("#f4f1e6"), Brass = Rgb("#b58a3c"), BrassLight = Rgb("#e6c777"), Orange = Rgb("#f07a2c"), Ink = Rgb("#1f2a21");

    /// <summary>A bold tick, cream, for a ticked box.</summary>
    public static Sprite Tick(int size) => Sprite.Create(Paint.Texture(size, size, "Tick", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        float tick = MathF.Min(Segment(p, new Vector2(-0.55f, 0.02f), new Vector2(-0.17f, -0.4f)), Segment(p, new Vector2(-0.17f, -0.4f), new Vector2(0.58f, 0.46f))) - 0.13f;
        return Over(Vector4.Zero, Cream, Coverage(tick, px));
    }, FilterMode.Bilinear, WrapMode.Clamp));

    /// <summary>
    /// The hand lens laid over a square picture: opaque <paramref name="surround"/> outside the glass, so the
    /// picture shows through a round window, a brass rim, a soft darkening towards the rim and a glint.
    /// </summary>
    public static Sprite LensFrame(int size, Engine.Color surround) => Sprite.Create(Paint.Texture(size, size, "Lens frame", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        float r = p.Length();
        var outside = new Vector3(surround.R, surround.G, surround.B);
        var colour = new Vector4(0.02f, 0.03f, 0.02f, Smooth(0.55f, 0.9f, r) * 0.55f);
        colour = Over(colour, Vector3.One, (1 - Smooth(0.0f, 0.22f, (p - new Vector2(-0.38f, 0.42f)).Length())) * 0.16f);
        colour = Over(colour, outside, Coverage(-(r - 0.955f), px));
        colour = Over(colour, Brass, Coverage(MathF.Abs(r - 0.93f) - 0.04f, px));
        return Over(colour, BrassLight, Coverage(MathF.Abs(r - 0.915f) - 0.008f, px) * 0.85f);
    }, FilterMode.Bilinear, WrapMode.Clamp));

    /// <summary>The badge of a tagged hot spot: the marker's orange disc with a cream tag.</summary>
    public static Sprite TagBadge(int size) => Sprite.Create(Paint.Texture(size, size, "Tag badge", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        var colour = Over(Vector4.Zero, Cream, Coverage(Circle(p, 0.97f), px));
        colour = Over(colour, Orange, Coverage(Circle(p, 0.86f), px));
        var q = Rotate(p, -40f);
        float body = RoundedBox(q - new Vector2(0.07f, 0), new Vector2(0.27f, 0.2f), 0.05f);
        float point = Polygon(q, new Vector2(-0.2f, 0.2f), new Vector2(-0.44f, 0), new Vector2(-0.2f, -0.2f));
        float tag = MathF.Max(MathF.Min(body, point), -Circle(q - new Vector2(-0.22f, 0), 0.06f));
        return Over(colour, Cream, Coverage(tag, px));
    }, FilterMode.Bilinear, WrapMode.Clamp));

    /// <summary>The leader line's end on the sample: a cream ring round a dark dot.</summary>
    public static Sprite LineEnd(int size) => Sprite.Create(Paint.Texture(size, size, "Line end", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        var colour = Over(Vector4.Zero, Cream, Coverage(Circle(p, 0.95f), px));
        return Over(colour, Ink, Coverage(Circle(p, 0.5f), px));
    }, FilterMode.Bilinear, WrapMode.Clamp));
}
