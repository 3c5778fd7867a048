/*
 * Pins down the arithmetic of AnimationCurve: the value between keys, the value outside them under
 * each wrap mode, the tangents it can work out, and the order of its keys. The tests build small
 * curves whose results can be worked out by hand and compare them with Evaluate. Tangents are
 * slopes in value per second, and key indices follow time order, not the order in which keys were
 * given.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 4f)]
    [InlineData(2f, 6f)]
    [InlineData(0.5f, 3f)]
    [InlineData(-3f, 2f)]
    [InlineData(9f, 6f)]
    public void Linear_IsStraightBetweenKeysAndClampedOutside(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 2, 2, 6).Evaluate(time), 5);

    [Fact]
    public void Evaluate_IsCubicHermiteWithTheKeysTangents()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0));
        // h10(½) · 2 + h01(½) · 1 = 0.125 · 2 + 0.5
        Assert.Equal(0.75f, curve.Evaluate(0.5f), 5);

        // Tangents are slopes per second, so stretching the segment in time must not change the shape.
        var stretched = new AnimationCurve(new Keyframe(0, 0, 0, 0.5f), new Keyframe(4, 1, 0, 0));
        // The tangent 0.5 over a 4 s segment rises by 2, the same as the tangent 2 over 1 s above.
        Assert.Equal(0.75f, stretched.Evaluate(2), 5);

        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // With flat tangents the curve is 3t² − 2t³: at 0.25 that is 0.1875 − 0.03125.
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 5);
        Assert.Equal(3f, AnimationCurve.Constant(0, 1, 3).Evaluate(0.7f));
    }

    [Fact]
    public void InfiniteTangent_HoldsTheValueUntilTheNextKey()
    {
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void SmoothTangents_TakesTheSlopeThroughTheNeighbours()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(3, 5));
        curve.SmoothTangents(1);
        // The slope runs from the key before to the key after: (5 − 0) / (3 − 0). A tension of 0.5
        // halves it, and an end key uses its one neighbour, here (1 − 0) / (1 − 0).
        Assert.Equal(5f / 3, curve[1].InTangent, 5);
        Assert.Equal(5f / 3, curve[1].OutTangent, 5);
        curve.SmoothTangents(1, tension: 0.5f);
        Assert.Equal(5f / 6, curve[1].OutTangent, 5);
        curve.SmoothTangents(0);
        Assert.Equal(1f, curve[0].OutTangent, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.SmoothTangents(3));
    }

    [Fact]
    public void AutoTangents_DoNotOvershootPeaksOrMonotoneRuns()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(2, 0), new Keyframe(2.2f, 0.1f), new Keyframe(5, 3));
        curve.AutoTangents();
        Assert.Equal(0f, curve[1].OutTangent);
        for (float t = 0; t <= 5; t += 0.01f)
        {
            float v = curve.Evaluate(t);
            // Up to time 2 the peak of 1 is the ceiling, after that the last key's 3. The small
            // margin absorbs float rounding.
            Assert.InRange(v, -1e-5f, t <= 2 ? 1 + 1e-5f : 3 + 1e-5f);
            if (t > 2.2f) Assert.True(v >= 0.1f - 1e-5f && curve.Evaluate(t + 0.01f) >= v - 1e-5f, $"not rising at {t}");
        }
    }

    /// <summary>
    /// The curve is 2t over a 2 s span. Loop takes 4.5 to 0.5, giving 1; PingPong runs back from
    /// the end, so 2.5 becomes 1.5 and gives 3.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 3f, 2f)]
    [InlineData(WrapMode.Loop, 4.5f, 1f)]
    [InlineData(WrapMode.PingPong, 2.5f, 3f)]
    [InlineData(WrapMode.PingPong, 5f, 2f)]
    [InlineData(WrapMode.ClampForever, 5f, 4f)]
    [InlineData(WrapMode.Once, 5f, 4f)]
    public void PostWrapMode_DecidesTheValueAfterTheLastKey(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 2, 4);
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void PreWrapMode_Loop_WrapsTimesBeforeTheFirstKey()
    {
        var curve = AnimationCurve.Linear(1, 0, 3, 4);
        curve.PreWrapMode = WrapMode.Loop;
        // The span is 2 s, so 0.5 wraps to 2.5, which is 1.5 s past the first key at slope 2.
        Assert.Equal(3f, curve.Evaluate(0.5f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(1));
    }

    [Fact]
    public void Keys_AreKeptInTimeOrder_AndAddKeyRefusesADuplicateTime()
    {
        var curve = new AnimationCurve(new Keyframe(2, 20), new Keyframe(0, 0), new Keyframe(1, 10));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time).ToArray());
        Assert.Equal(-1, curve.AddKey(1, 99));
        Assert.Equal(2, curve.AddKey(1.5f, 15));
        Assert.Equal(15f, curve.Evaluate(1.5f));
        // The key at time 2 moves to −1 and so becomes the first; the returned index is the new
        // one, and the old index 3 no longer refers to it.
        Assert.Equal(0, curve.MoveKey(3, new Keyframe(-1, 5)));
        Assert.Equal(5f, curve.Evaluate(-1));
        Assert.Equal(4, curve.KeyCount);
    }
}
