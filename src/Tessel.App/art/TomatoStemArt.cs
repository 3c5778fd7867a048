using System.Numerics;
using Engine;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// Tomato stem: round with faint ridges, hairy, a leaf stalk and a side shoot cut off at a node, root initials near
/// its base; its section shows the green cortex, the ring of vessels and the white pith.
/// </summary>
static class TomatoStemArt
{
    public const float Length = 0.3f, Radius = 0.0115f;

    public static readonly StemPiece Piece = new()
    {
        Length = Length, Radius = Radius, Hairs = 900,
        Shape = (t, angle) =>
        {
            float r = (1.06f - 0.12f * t) * (1 + 0.035f * MathF.Cos(6 * angle + 0.6f));
            // Root initials: a few low bumps near the base, where the stem met the soil.
            float initials = MathF.Pow(Noise(angle * 3, t * 18, 41), 8) * 12 * Smooth(0.3f, 0.0f, t);
            return r * (1 + 0.06f * MathF.Min(initials, 1));
        },
        Stubs = [(0.055f, 55f, 0.0045f, 0.028f, 40f), (0.065f, 150f, 0.0036f, 0.02f, 55f)],
    };

    // ---- textures -----------------------------------------------------------------------------------------------

    /// <summary>
    /// The lengthwise section: epidermis, green cortex, the vascular strands and the white pith, mirror-symmetric
    /// about the middle; with <paramref name="browning"/> the strands are stained brown in irregular streaks, as
    /// bacteria filling the vessels leave them.
    /// </summary>
    public static Texture2D SectionTexture(bool browning, int width = 256, int height = 1024) => Paint.Texture(width, height,
        browning ? "Tomato stem section, browned" : "Tomato stem section", (u, v) =>
    {
        float x = MathF.Abs(u - 0.5f) * 2;          // 0 centre .. 1 skin
        float grain = Noise(u * 40, v * 300, 51);
        Vector3 c;
        if (x > 0.93f) c = Rgb("#3f6e2b");
        else if (x > 0.76f) c = Lerp(Rgb("#7fae5c"), Rgb("#9cc274"), grain);
        else if (x > 0.5f)
        {
            c = Lerp(Rgb("#c9dca3"), Rgb("#d9e6b8"), grain);
            float strands = 0.5f + 0.5f * MathF.Sin(x * 110 + Noise(u * 8, v * 6, 53) * 3);
            c = Lerp(c, Rgb("#b4cd86"), strands * 0.4f);
            if (browning)
            {
                float stain = Smooth(0.22f, 0.5f, Fbm(u * 14, v * 40, 57)) * (0.7f + 0.3f * strands);
                c = Lerp(c, Lerp(Rgb("#6e4524"), Rgb("#3f2614"), Noise(u * 30, v * 90, 59)), Math.Clamp(stain * 1.3f, 0, 1));
            }
        }
        else
        {
            var cells = Cells(u * 38, v * 140, 61);
            c = Lerp(Rgb("#eef0dc"), Rgb("#f8f8ec"), Smooth(0, 0.5f, cells.Second - cells.Nearest));
            if (browning) c = Lerp(c, Rgb("#c9b38a"), 0.25f * Smooth(0.4f, 0.56f, x) * Fbm(u * 10, v * 30, 63));
        }
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);

    /// <summary>A cut end: the ring of vascular bundles between the green cortex and the pith; browned bundles when diseased.</summary>
    public static Texture2D EndTexture(bool browning, int size = 256) => Paint.Texture(size, size,
        browning ? "Tomato stem end, browned" : "Tomato stem end", (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
        float r = p.Length(), angle = MathF.Atan2(p.Y, p.X);
        Vector3 c;
        if (r > 0.93f) c = Rgb("#3f6e2b");
        else if (r > 0.7f) c = Lerp(Rgb("#86b462"), Rgb("#a0c47a"), Noise(u * 30, v * 30, 67));
        else
        {
            var cells = Cells(u * 30, v * 30, 69);
            c = Lerp(Rgb("#edf0da"), Rgb("#f8f8ec"), Smooth(0, 0.5f, cells.Second - cells.Nearest));
        }
        // The bundles: a ring of lens-shaped strands.
        float bundle = MathF.Abs(r - 0.64f) / 0.07f + MathF.Pow(MathF.Abs(MathF.Sin(angle * 7)), 3) * 0.9f;
        if (bundle < 1)
        {
            var strand = browning ? Lerp(Rgb("#5b3a1d"), Rgb("#8a5a2c"), Noise(u * 40, v * 40, 71)) : Rgb("#c2d894");
            c = Lerp(c, strand, Smooth(1f, 0.6f, bundle));
        }
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);
}
