using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Tessel.App.Art;

/// <summary>
/// The feedback screen's pictures, drawn in code from distance functions so every edge is anti-aliased: the
/// guide rings behind the score graphs, the glow behind the stars of a passed level and the metrics' info badge.
/// White, tinted by the image that shows them; each is drawn at the pixel size it is shown at.
/// </summary>
public static class FeedbackArt
{
    static readonly Dictionary<(string, int), Sprite> cache = new();
    static readonly object gate = new();

    /// <summary>A thin circle filling the square, <paramref name="width"/> pixels wide, its outer edge just inside the square.</summary>
    public static Sprite Ring(int pixels, float width) => Cached("feedback-ring-" + width, pixels, () => Shape(pixels, "Feedback ring", (x, y) =>
    {
        float r = pixels / 2f;
        float d = MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r));
        return MathF.Abs(d - (r - width / 2 - 1)) - width / 2;
    }));

    /// <summary>An "i" in a filled circle.</summary>
    public static Sprite Info(int pixels) => Cached("feedback-info", pixels, () => Shape(pixels, "Feedback info", (x, y) =>
    {
        float s = pixels / 64f;
        float disc = MathF.Sqrt((x - 32 * s) * (x - 32 * s) + (y - 32 * s) * (y - 32 * s)) - 30 * s;
        float dot = MathF.Sqrt((x - 32 * s) * (x - 32 * s) + (y - 19 * s) * (y - 19 * s)) - 4.5f * s;
        float stem = MathF.Max(MathF.Abs(x - 32 * s) - 3.6f * s, MathF.Abs(y - 37.5f * s) - 11.5f * s);
        // The letter is cut out of the disc.
        return MathF.Max(disc, -MathF.Min(dot, stem));
    }));

    /// <summary>A soft round glow with faint rays, brightest in the middle and fading to nothing at the edge.</summary>
    public static Sprite Bloom(int pixels) => Cached("feedback-bloom", pixels, () => Sprite.Create(Paint.Texture(pixels, pixels, "Feedback bloom", (u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2;
        if (r >= 1) return Vector4.Zero;
        float angle = MathF.Atan2(dy, dx);
        float rays = 0.5f + 0.5f * MathF.Cos(angle * 12);
        float glow = (1 - r) * (1 - r);
        float alpha = glow * (0.55f + 0.45f * rays * rays);
        return new Vector4(1, 1, 1, alpha);
    }, FilterMode.Bilinear, WrapMode.Clamp)));

    static Sprite Cached(string name, int pixels, Func<Sprite> make)
    {
        lock (gate)
        {
            if (cache.TryGetValue((name, pixels), out var sprite)) return sprite;
            sprite = make();
            sprite.Name = name;
            return cache[(name, pixels)] = sprite;
        }
    }

    /// <summary>A white shape from a distance function in pixels, negative inside, x right and y down from the top-left.</summary>
    static Sprite Shape(int pixels, string name, Func<float, float, float> distance) =>
        Sprite.Create(Paint.Texture(pixels, pixels, name, (u, v) =>
        {
            float d = distance(u * pixels, (1 - v) * pixels);
            return new Vector4(1, 1, 1, Math.Clamp(0.5f - d, 0, 1));
        }, FilterMode.Bilinear, WrapMode.Clamp));
}
