using System.Numerics;

namespace Framework;

/// <summary>2D vector helpers; the array operations work in place.</summary>
public static class Vector2Extensions
{
    const float DEGREES_TO_RADIANS = 0.017453292f;

    /// <summary>Linear interpolation that does not clamp <paramref name="f"/>.</summary>
    public static Vector2 LerpFree(this Vector2 a, Vector2 b, float f) => a + (b - a) * f;

    /// <summary>Rotates every point counter-clockwise about the origin.</summary>
    public static void Rotate(this Vector2[] points, float degrees)
    {
        var radians = degrees * DEGREES_TO_RADIANS;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            points[i] = new Vector2(cos * p.X - sin * p.Y, sin * p.X + cos * p.Y);
        }
    }

    /// <summary>Multiplies every point component-wise.</summary>
    public static void Scale(this Vector2[] points, Vector2 scale)
    {
        for (int i = 0; i < points.Length; i++) points[i] *= scale;
    }

    /// <summary>The vector turned a quarter turn counter-clockwise.</summary>
    public static Vector2 Left(this Vector2 v) => new(-v.Y, v.X);

    /// <summary>The unit vector to the left; zero for a zero vector rather than NaN.</summary>
    public static Vector2 LeftNormal(this Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? Left(v / length) : Vector2.Zero;
    }

    public static Vector3 ToVector3(this Vector2 v, float z) => new(v.X, v.Y, z);
}
