using System.Numerics;
using Xunit;

namespace Tessel.TestSupport;

/// <summary>Float comparisons within an absolute tolerance (for vectors, of the distance), naming both values on failure.</summary>
public static class Approx
{
    /// <summary>The tolerance of computed geometry in world units: well above float rounding, far below any real error.</summary>
    public const float Geometry = 1e-4f;
    /// <summary>For values computed in a step or two from exact inputs (unit normals, texture coordinates).</summary>
    public const float Fine = 1e-5f;
    /// <summary>For layout in pixels or layout units.</summary>
    public const float Layout = 0.01f;

    public static bool IsNear(float expected, float actual, float tolerance = Geometry) => MathF.Abs(expected - actual) < tolerance;

    public static void Near(float expected, float actual, float tolerance = Geometry) =>
        Assert.True(IsNear(expected, actual, tolerance), $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = Geometry) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = Geometry) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
