/*
 * Pins the numeric behaviour of the easing, clamping, spline and random-range helpers. Each test
 * feeds small hand-computed inputs to a static method and compares the result, mostly to five or
 * six decimals. No engine host is needed, and the one piece of shared state is the random source,
 * which the range test replaces and then puts back.
 */
using System.Numerics;
using Framework;

namespace Tessel.Game.Tests.Framework;

public class MathExtensionsTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 1f)]
    public void EaseOutQuad_IsTwoTMinusTSquared(float t, float expected) =>
        Assert.Equal(expected, MathExtensions.EaseOutQuad(t, 0, 1, 1), 6);

    /// <summary>
    /// Despite its name the curve is ((t/d)·t)², so with d = 1 it is t⁴: 0.5 gives 0.0625, where a
    /// plain quadratic would give 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.0625f)]
    [InlineData(1f, 1f)]
    public void EaseInQuad_IsAQuarticInT(float t, float expected) =>
        Assert.Equal(expected, MathExtensions.EaseInQuad(t, 0, 1, 1), 6);

    [Fact]
    public void EaseOutElastic_StartsAtZero_LandsExactlyOnOne_AndOvershootsOnTheWay()
    {
        Assert.Equal(0f, MathExtensions.EaseOutElastic(0, 0, 1, 1));
        Assert.Equal(1f, MathExtensions.EaseOutElastic(1, 0, 1, 1));
        // Samples t = 0.00 to 1.00 in steps of 0.01, both ends included.
        var peak = Enumerable.Range(0, 101).Max(i => MathExtensions.EaseOutElastic(i / 100f, 0, 1, 1));
        Assert.True(peak > 1.05f, $"peak {peak}");
    }

    [Fact]
    public void Easings_ApplyStartRangeAndDuration_AsTheirFormulasSay()
    {
        // t = 1 of d = 2 is halfway.
        Assert.Equal(2f + 3f * 0.75f, MathExtensions.EaseOutQuad(1, 2, 3, 2), 5);
        // ((t/d)·t)² = (0.5·1)² = 0.25.
        Assert.Equal(10f + 4f * 0.25f, MathExtensions.EaseInQuad(1, 10, 4, 2), 5);
        Assert.Equal(-1f + 2f, MathExtensions.EaseOutElastic(1, -1, 2, 1), 5);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0f)]
    [InlineData(1f, 0.5f)]
    public void EaseSineWave_IsOneFullWaveAroundAHalf(float x, float expected) =>
        Assert.Equal(expected, MathExtensions.EaseSineWave(x), 5);

    /// <summary>
    /// The last row shows the order of the two steps: max(0.5, 1) = 1, then min(1, 0) = 0, so the
    /// upper bound wins when the range is reversed.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1f, 0.5f)]
    [InlineData(-3f, 0f, 1f, 0f)]
    [InlineData(7f, 0f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0f, 0f)]
    public void Clamp_IsMinOfMaxThenMax_SoAReversedRangeGivesMax(float v, float min, float max, float expected) =>
        Assert.Equal(expected, MathExtensions.Clamp(v, min, max));

    [Fact]
    public void CatmullRom_RunsFromTheSecondToTheThirdPoint()
    {
        Vector2 p0 = new(-1, 5), p1 = new(0, 0), p2 = new(2, 1), p3 = new(4, -3);

        Assert.Equal(p1, MathExtensions.SampleCatmulRom2D(p0, p1, p2, p3, 0));
        Assert.Equal(p2, MathExtensions.SampleCatmulRom2D(p0, p1, p2, p3, 1));
        // Evenly spaced points on a line give the midpoint halfway.
        var mid = MathExtensions.SampleCatmulRom2D(new(0, 0), new(1, 1), new(2, 2), new(3, 3), 0.5f);
        Assert.Equal(1.5f, mid.X, 5);
        Assert.Equal(1.5f, mid.Y, 5);
        // 0.5·(2·p1 + (p2−p0)·t + (2p0−5p1+4p2−p3)·t² + (3p1−p0−3p2+p3)·t³) at t = 0.5.
        var curved = MathExtensions.SampleCatmulRom2D(p0, p1, p2, p3, 0.5f);
        // X works out as 0.5·(1.5 + 0.5 − 0.125) = 0.9375, and Y on the next line as 0.5·(−2 +
        // 4.25 − 1.375) = 0.4375.
        Assert.Equal(0.5f * (0 + 3 * 0.5f + (-2 + 8 - 4) * 0.25f + (1 - 6 + 4) * 0.125f), curved.X, 5);
        Assert.Equal(0.5f * (0 + -4 * 0.5f + (10 + 4 + 3) * 0.25f + (-5 - 3 - 3) * 0.125f), curved.Y, 5);
    }

    [Fact]
    public void Range_StaysWithinMinInclusiveMaxExclusive_AndAnEmptyRangeGivesMin()
    {
        // The fixed seed makes the thousand draws repeatable. The source is static, so the finally
        // block must reset it or later tests would share it.
        RandomExtensions.Source = new Random(7);
        try
        {
            for (int i = 0; i < 1000; i++)
            {
                var v = RandomExtensions.Range(-2f, 3f);
                Assert.InRange(v, -2f, 3f);
                // InRange accepts both ends, so this extra check is what proves the maximum is
                // excluded.
                Assert.NotEqual(3f, v);
            }
            Assert.Equal(5f, RandomExtensions.Range(5f, 5f));
        }
        finally { RandomExtensions.ResetForTests(); }
    }
}
