using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using static Tessel.App.Art.Shapes;

namespace Tessel.App.Art;

/// <summary>
/// The review's marks, each a shape of its own so that they read without their colour: a tick in a disc (right),
/// a cross in a disc (wrong), an empty ring (missed), a half-filled disc (acceptable, tagged) and a dashed ring
/// (acceptable, left). White on transparent, tinted by the image; drawn at the size they are shown.
/// </summary>
public static class ReviewArt
{
    public enum Glyph { Tick, Cross, Ring, Half, Dashed }

    static readonly Dictionary<(Glyph, int), Sprite> cache = new();
    static readonly object gate = new();

    public static Sprite Mark(Glyph glyph, int pixels)
    {
        lock (gate)
        {
            if (cache.TryGetValue((glyph, pixels), out var made)) return made;
            float s = pixels / 64f;
            Func<float, float, float> shape = glyph switch
            {
                // The stroke is cut out of the disc, so the mark stays a clear silhouette on any fill.
                Glyph.Tick => (x, y) => MathF.Max(Circle(x, y, 32 * s, 32 * s, 30 * s),
                    -MathF.Min(Segment(x, y, 17 * s, 33 * s, 28 * s, 44 * s, 8 * s), Segment(x, y, 28 * s, 44 * s, 47 * s, 21 * s, 8 * s))),
                Glyph.Cross => (x, y) => MathF.Max(Circle(x, y, 32 * s, 32 * s, 30 * s),
                    -MathF.Min(Segment(x, y, 21 * s, 21 * s, 43 * s, 43 * s, 8 * s), Segment(x, y, 43 * s, 21 * s, 21 * s, 43 * s, 8 * s))),
                Glyph.Ring => (x, y) => MathF.Abs(Circle(x, y, 32 * s, 32 * s, 26 * s)) - 4 * s,
                Glyph.Half => (x, y) => MathF.Min(MathF.Abs(Circle(x, y, 32 * s, 32 * s, 26 * s)) - 4 * s,
                    MathF.Max(Circle(x, y, 32 * s, 32 * s, 26 * s), x - 32 * s)),
                _ => (x, y) => MathF.Max(MathF.Abs(Circle(x, y, 32 * s, 32 * s, 26 * s)) - 3.5f * s, Dashes(x - 32 * s, y - 32 * s)),
            };
            var sprite = Sprite.Create(Paint.Texture(pixels, pixels, "Review " + glyph, (u, v) =>
            {
                float d = shape(u * pixels, (1 - v) * pixels);
                return new Vector4(1, 1, 1, Math.Clamp(0.5f - d, 0, 1));
            }, FilterMode.Bilinear, WrapMode.Clamp), name: "Review " + glyph);
            return cache[(glyph, pixels)] = sprite;
        }
    }

    // Eight gaps round the ring: negative on the dashes, positive in the gaps, in radians times the radius.
    static float Dashes(float x, float y)
    {
        float a = MathF.Atan2(y, x);
        float period = MathF.PI / 4;
        float phase = a - period * MathF.Round(a / period);
        return (MathF.Abs(phase) - period * 0.3f) * 26;
    }
}
