using System.Numerics;

namespace Tessel.App.Art;

/// <summary>Signed distances of the shapes the painted icons are made of (negative inside), in the icon's own pixels.</summary>
static class Shapes
{
    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>An axis-aligned box of half sizes <paramref name="hx"/> and <paramref name="hy"/>.</summary>
    public static float Box(float x, float y, float cx, float cy, float hx, float hy)
    {
        float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0);
    }

    /// <summary>A stroke of width <paramref name="width"/> with round ends from (ax, ay) to (bx, by).</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float width)
    {
        var p = new Vector2(x - ax, y - ay);
        var b = new Vector2(bx - ax, by - ay);
        float h = Math.Clamp(Vector2.Dot(p, b) / Vector2.Dot(b, b), 0, 1);
        return (p - b * h).Length() - width / 2;
    }
}
