using System.Numerics;

namespace Framework;

/// <summary>Easing curves and small maths the tweens, graphs and camera are built on; t time, b start, c range, d duration.</summary>
public static class MathExtensions
{
    public static float EaseOutQuad(float t, float b, float c, float d)
    {
        var x = t / d;
        return b - c * x * (x - 2f);
    }

    /// <summary>A quartic in t when d is 1, not a square: the tweens' feel depends on it.</summary>
    public static float EaseInQuad(float t, float b, float c, float d)
    {
        var x = t / d * t;
        return b + c * x * x;
    }

    /// <summary>Overshoots above the range before settling; the coefficients sum to 1 so t = d lands exactly.</summary>
    public static float EaseOutElastic(float t, float b, float c, float d)
    {
        var s = t / d * t;
        var u = s * t;
        return b + c * (33f * u * s - 106f * s * s + 126f * u - 67f * s + 15f * t);
    }

    /// <summary>One full wave over 0..1: from 0.5 up to 1, down to 0 and back.</summary>
    public static float EaseSineWave(float x) => MathF.Sin(2f * MathF.PI * x) * 0.5f + 0.5f;

    public static float Clamp(float v, float min, float max) => MathF.Min(MathF.Max(v, min), max);

    /// <summary>The uniform Catmull–Rom point between <paramref name="p1"/> (t = 0) and <paramref name="p2"/> (t = 1).</summary>
    public static Vector2 SampleCatmulRom2D(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
