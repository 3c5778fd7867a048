using System.Numerics;
using Engine;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>Placing organs: frames along curves, and blades (leaflets, petals) set into a mesh with their transform recorded.</summary>
static class PlantShapes
{
    /// <summary>A frame at a point: forward along an organ, up as its upper face.</summary>
    public static Matrix4x4 Frame(Vector3 position, Vector3 forward, Vector3 up, float scale = 1f)
    {
        var rotation = MathEx.LookRotation(Vector3.Normalize(forward), up);
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    /// <summary>The unit tangent of a curve at t.</summary>
    public static Vector3 Tangent(Func<float, Vector3> path, float t)
    {
        var d = path(MathF.Min(1, t + 1e-3f)) - path(MathF.Max(0, t - 1e-3f));
        return d.LengthSquared() > 1e-20f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>A smooth curve through points (Catmull–Rom), t in 0..1 over the whole run.</summary>
    public static Func<float, Vector3> Spline(params Vector3[] points) => t =>
    {
        t = Math.Clamp(t, 0, 1);
        int segments = points.Length - 1;
        float k = t * segments;
        int i = Math.Min((int)k, segments - 1);
        float f = k - i;
        var p0 = points[Math.Max(i - 1, 0)];
        var p1 = points[i];
        var p2 = points[i + 1];
        var p3 = points[Math.Min(i + 2, points.Length - 1)];
        float f2 = f * f, f3 = f2 * f;
        return 0.5f * (2 * p1 + (p2 - p0) * f + (2 * p0 - 5 * p1 + 4 * p2 - p3) * f2 + (3 * p1 - p0 - 3 * p2 + p3) * f3);
    };

    /// <summary>A tapering radius from <paramref name="start"/> to <paramref name="end"/>, with a slight swelling at nodes if given.</summary>
    public static Func<float, float, float> Taper(float start, float end, float bumps = 0, int count = 0, int seed = 0) => (t, around) =>
    {
        float r = start + (end - start) * t;
        if (bumps > 0) r *= 1 + bumps * (Noise(t * count, around * 6, seed) - 0.5f);
        return r;
    };

    /// <summary>The world normal of a blade's upper face at (t, s), through its placement.</summary>
    public static Vector3 BladeNormal(Blade blade, Matrix4x4 placement, float t, float s)
    {
        var p = blade.Point(t, s);
        var across = blade.Point(t, MathF.Min(1, s + 0.05f)) - blade.Point(t, MathF.Max(-1, s - 0.05f));
        var along = blade.Point(MathF.Min(1, t + 0.02f), s) - blade.Point(MathF.Max(0, t - 0.02f), s);
        var n = Vector3.Normalize(Vector3.Cross(along, across));
        _ = p;
        return Vector3.Normalize(Vector3.TransformNormal(n, placement));
    }
}

/// <summary>A blade placed in a mesh: which blade, where, for decal spots and markers later.</summary>
readonly record struct PlacedBlade(Blade Blade, Matrix4x4 Placement)
{
    public Vector3 Point(float t, float s) => Vector3.Transform(Blade.Point(t, s), Placement);
    public Vector3 Normal(float t, float s) => PlantShapes.BladeNormal(Blade, Placement, t, s);
}
