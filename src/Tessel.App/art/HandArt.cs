using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// The tutorial's gesture hand and its marks, drawn from signed distances: a right hand seen from the back in a
/// warm skin tone with a darker outline and a shirt cuff, pointing with one finger, with two, or spreading thumb
/// and finger to pinch; the ring a touch leaves; the tick of a finished step.
/// </summary>
/// <remarks>Coordinates run −1..1 with y up. The fingertip that touches sits at <see cref="Tip"/> (pointing poses) so the
/// templates can put the touch exactly where the gesture is made.</remarks>
public static class HandArt
{
    public enum Pose { Point, TwoFingers, PinchOpen, PinchClosed }

    static readonly Vector3 Skin = Rgb("#f2c9a0"), SkinShade = Rgb("#d9a57a"), Outline = Rgb("#6b3f22"), Nail = Rgb("#fbe3cc"),
        Cuff = Rgb("#2f6231"), CuffEdge = Rgb("#1f4522"), Ring = Rgb("#f4f1e6"), Leaf = Rgb("#4e8f4b"), LeafDark = Rgb("#2f6231");

    /// <summary>Where the touching fingertip of the pointing poses lies in the image, as a pivot (0..1, y up).</summary>
    public static readonly Vector2 Tip = new(0.495f, 0.9375f);
    /// <summary>Midway between the two fingertips of <see cref="Pose.TwoFingers"/>.</summary>
    public static readonly Vector2 TwoTips = new(0.54f, 0.93f);

    static readonly Dictionary<(Pose, int), Sprite> cache = new();

    public static Sprite Hand(Pose pose, int size)
    {
        lock (cache)
        {
            if (cache.TryGetValue((pose, size), out var cached)) return cached;
            var texture = Paint.Texture(size, size, "Hand " + pose, (u, v) => HandColour(pose, new Vector2(u * 2 - 1, v * 2 - 1), 2f / size),
                FilterMode.Bilinear, WrapMode.Clamp);
            var pivot = pose switch { Pose.Point => Tip, Pose.TwoFingers => TwoTips, _ => new Vector2(0.5f, 0.5f) };
            var sprite = Sprite.Create(texture, new Engine.Rect(0, 0, size, size), pivot, name: "Hand " + pose);
            cache[(pose, size)] = sprite;
            return sprite;
        }
    }

    /// <summary>A soft cream ring with a green centre: where a fingertip presses.</summary>
    public static Sprite TouchRing(int size) => Sprite.Create(Paint.Texture(size, size, "Touch ring", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        float r = p.Length();
        var colour = Over(Vector4.Zero, Ring, Coverage(MathF.Abs(r - 0.78f) - 0.1f, px) * 0.95f);
        colour = Over(colour, Leaf, Coverage(MathF.Abs(r - 0.78f) - 0.04f, px));
        return Over(colour, Ring, (1 - Smooth(0.0f, 0.55f, r)) * 0.5f);
    }, FilterMode.Bilinear, WrapMode.Clamp));

    /// <summary>The done mark: a green disc with a cream rim and a bold cream tick.</summary>
    public static Sprite Tick(int size) => Sprite.Create(Paint.Texture(size, size, "Tutorial tick", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        float shadow = (1 - Smooth(0.8f, 1f, (p - new Vector2(0, -0.06f)).Length())) * 0.35f;
        var colour = new Vector4(0, 0, 0, shadow);
        colour = Over(colour, Ring, Coverage(Circle(p, 0.9f), px));
        colour = Over(colour, Leaf, Coverage(Circle(p, 0.8f), px));
        colour = Over(colour, LeafDark, Coverage(MathF.Abs(Circle(p, 0.8f)) - 0.02f, px) * 0.6f);
        float tick = MathF.Min(Segment(p, new Vector2(-0.42f, 0.02f), new Vector2(-0.12f, -0.3f)), Segment(p, new Vector2(-0.12f, -0.3f), new Vector2(0.44f, 0.34f))) - 0.11f;
        return Over(colour, Ring, Coverage(tick, px));
    }, FilterMode.Bilinear, WrapMode.Clamp));

    static Vector4 HandColour(Pose pose, Vector2 p, float px)
    {
        var parts = Parts(pose);
        float hand = float.MaxValue;
        foreach (var part in parts) hand = MathF.Min(hand, part.Distance(p));
        float cuff = RoundedBox(p - new Vector2(0.1f, -0.86f), new Vector2(0.31f, 0.15f), 0.05f);

        // A soft shadow down and right lifts the hand off whatever it points at.
        var shadowAt = p - new Vector2(0.04f, -0.05f);
        float shadowDistance = MathF.Min(cuff, Min(parts, shadowAt));
        var colour = new Vector4(0, 0, 0, (1 - Smooth(-0.02f, 0.09f, shadowDistance)) * 0.28f);

        colour = Over(colour, Outline, Coverage(hand - 0.03f, px));
        // Shaded towards the little-finger side and the wrist, so the back of the hand reads as rounded.
        float shade = Smooth(-0.2f, 0.6f, p.X) * 0.45f + Smooth(-0.2f, -0.7f, p.Y) * 0.35f;
        colour = Over(colour, Lerp(Skin, SkinShade, Math.Clamp(shade, 0, 1)), Coverage(hand, px));
        // Creases where a finger meets the hand or the next finger.
        foreach (var part in parts)
            if (part.Crease) colour = Over(colour, Outline, Coverage(MathF.Abs(part.Distance(p)) - 0.012f, px) * 0.55f * (hand < -0.005f ? 1 : 0));
        foreach (var nail in Nails(pose))
            colour = Over(colour, Nail, Coverage(RoundedBox(Rotate(p - nail.Centre, -nail.Angle), new Vector2(0.055f, 0.075f), 0.05f), px) * 0.9f);

        colour = Over(colour, CuffEdge, Coverage(cuff, px));
        return Over(colour, Cuff, Coverage(cuff + 0.025f, px));
    }

    static float Min(Part[] parts, Vector2 p)
    {
        float d = float.MaxValue;
        foreach (var part in parts) d = MathF.Min(d, part.Distance(p));
        return d;
    }

    readonly record struct Part(Vector2 A, Vector2 B, float Radius, bool Crease = false, bool Box = false)
    {
        public float Distance(Vector2 p) => Box
            ? RoundedBox(p - (A + B) / 2, Vector2.Abs(B - A) / 2, Radius)
            : Segment(p, A, B) - Radius;
    }

    static readonly Part Palm = new(new(-0.2f, -0.72f), new(0.42f, -0.05f), 0.16f, Box: true);

    static Part[] Parts(Pose pose) => pose switch
    {
        Pose.Point =>
        [
            Palm,
            new(new(-0.01f, -0.1f), new(-0.01f, 0.76f), 0.115f),
            new(new(0.17f, -0.1f), new(0.2f, 0.1f), 0.11f, Crease: true),
            new(new(0.33f, -0.14f), new(0.35f, 0.04f), 0.1f, Crease: true),
            new(new(0.47f, -0.2f), new(0.48f, -0.06f), 0.085f, Crease: true),
            new(new(-0.14f, -0.42f), new(-0.4f, -0.12f), 0.11f, Crease: true),
        ],
        Pose.TwoFingers =>
        [
            Palm,
            new(new(-0.03f, -0.1f), new(-0.08f, 0.76f), 0.11f),
            new(new(0.2f, -0.1f), new(0.24f, 0.72f), 0.11f, Crease: true),
            new(new(0.37f, -0.14f), new(0.38f, 0.02f), 0.095f, Crease: true),
            new(new(0.49f, -0.2f), new(0.5f, -0.07f), 0.08f, Crease: true),
            new(new(-0.14f, -0.42f), new(-0.4f, -0.12f), 0.11f, Crease: true),
        ],
        Pose.PinchOpen =>
        [
            Palm,
            new(new(0.0f, -0.1f), new(-0.1f, 0.74f), 0.11f),
            new(new(0.2f, -0.1f), new(0.22f, 0.08f), 0.105f, Crease: true),
            new(new(0.35f, -0.14f), new(0.36f, 0.02f), 0.095f, Crease: true),
            new(new(0.48f, -0.2f), new(0.49f, -0.07f), 0.08f, Crease: true),
            new(new(-0.16f, -0.44f), new(-0.68f, -0.1f), 0.11f, Crease: true),
        ],
        _ =>
        [
            Palm,
            new(new(0.0f, -0.1f), new(-0.22f, 0.42f), 0.11f),
            new(new(0.2f, -0.1f), new(0.22f, 0.08f), 0.105f, Crease: true),
            new(new(0.35f, -0.14f), new(0.36f, 0.02f), 0.095f, Crease: true),
            new(new(0.48f, -0.2f), new(0.49f, -0.07f), 0.08f, Crease: true),
            new(new(-0.16f, -0.44f), new(-0.34f, 0.26f), 0.11f, Crease: true),
        ],
    };

    static (Vector2 Centre, float Angle)[] Nails(Pose pose) => pose switch
    {
        Pose.Point => [(new(-0.01f, 0.75f), 0)],
        Pose.TwoFingers => [(new(-0.08f, 0.75f), 4), (new(0.24f, 0.71f), -3)],
        Pose.PinchOpen => [(new(-0.1f, 0.73f), 7), (new(-0.66f, -0.1f), 66)],
        _ => [(new(-0.21f, 0.41f), 22), (new(-0.33f, 0.25f), 15)],
    };

    static Vector2 Rotate(Vector2 p, float degrees)
    {
        float a = degrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    static float Circle(Vector2 p, float r) => p.Length() - r;

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0, 1);

    static Vector4 Over(Vector4 below, Vector3 colour, float a)
    {
        float outA = a + below.W * (1 - a);
        if (outA <= 1e-6f) return Vector4.Zero;
        var rgb = (colour * a + new Vector3(below.X, below.Y, below.Z) * below.W * (1 - a)) / outA;
        return new Vector4(rgb, outA);
    }
}
