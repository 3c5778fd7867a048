/*
 * Checks the vector helpers: rotating and scaling arrays in place, unclamped interpolation,
 * left-hand normals and conversion to and from Vector3. Results that involve trigonometry or a
 * division by length go through AssertNear, the others are compared exactly.
 */
using System.Numerics;
using Framework;

namespace Tessel.Game.Tests.Framework;

public class VectorExtensionsTests
{
    [Fact]
    public void Rotate_TurnsEveryPointCounterClockwiseInPlace()
    {
        var points = new[] { new Vector2(1, 0), new Vector2(0, 2), new Vector2(3, 4) };

        points.Rotate(90);

        AssertNear(new Vector2(0, 1), points[0]);
        AssertNear(new Vector2(-2, 0), points[1]);
        // A quarter turn maps (x, y) to (-y, x), so (3, 4) becomes (-4, 3).
        AssertNear(new Vector2(-4, 3), points[2]);
    }

    [Fact]
    public void Scale_MultipliesEveryPointComponentWiseInPlace()
    {
        var points = new[] { new Vector2(1, 2), new Vector2(-3, 4) };

        points.Scale(new Vector2(2, -0.5f));

        Assert.Equal(new[] { new Vector2(2, -1), new Vector2(-6, -2) }, points);
    }

    /// <summary>
    /// From (1, 1) to (3, 5) the difference is (2, 4). A factor of 2 gives (1 + 4, 1 + 8) = (5, 9),
    /// past the end, and -1 gives (-1, -3), before the start.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 3f)]
    [InlineData(2f, 5f, 9f)]
    [InlineData(-1f, -1f, -3f)]
    public void LerpFree_DoesNotClamp(float f, float x, float y) =>
        Assert.Equal(new Vector2(x, y), new Vector2(1, 1).LerpFree(new Vector2(3, 5), f));

    [Fact]
    public void Left_IsAQuarterTurn_AndLeftNormalIsItsUnitVector_ZeroStayingZero()
    {
        Assert.Equal(new Vector2(-2, 1), new Vector2(1, 2).Left());
        AssertNear(new Vector2(0, 1), new Vector2(3, 0).LeftNormal());
        // The left vector is (-8, 6) with length 10, hence (-0.8, 0.6).
        AssertNear(new Vector2(-0.8f, 0.6f), new Vector2(6, 8).LeftNormal());
        // Dividing zero by its own length would give NaN, so zero needs its own case.
        Assert.Equal(Vector2.Zero, Vector2.Zero.LeftNormal());
    }

    [Fact]
    public void ToVector3AndBack_KeepXAndY()
    {
        var v3 = new Vector2(1, 2).ToVector3(-5);

        Assert.Equal(new Vector3(1, 2, -5), v3);
        Assert.Equal(new Vector2(1, 2), v3.ToVector2());
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
    }
}
