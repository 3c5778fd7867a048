using Framework;

namespace Tessel.Game.Visuals;

/// <summary>The eased grow-in clock shared by the bar, line and growth graphs.</summary>
static class GrowIn
{
    /// <summary>Eases a clock (capped at 1 second) over the tween time.</summary>
    /// <remarks>The progress is capped at 1 too: past it the quadratic would fall back to 0 and a graph with a
    /// tween time under a second would shrink away again before it stopped.</remarks>
    public static float Ease(float clock, float tweenInTime)
    {
        float c = clock / tweenInTime;
        if (!(c < 1f)) c = 1f; // also NaN and infinity from a zero or negative tween time
        if (c < 0f) c = 0f;
        return MathExtensions.EaseOutQuad(c, 0f, 1f, 1f);
    }

    /// <summary>Advances one frame unless paused or idle; returns true when the tween moved.</summary>
    public static bool Step(ref float elapsed, ref bool animating, ref float tween, float tweenInTime, float deltaTime)
    {
        if (GlobalAnimationController.PauseAllAnimations || !animating) return false;
        elapsed += deltaTime;
        if (elapsed >= 1f)
        {
            elapsed = 1f;
            animating = false;
        }
        tween = Ease(elapsed, tweenInTime);
        return true;
    }

    /// <summary>A value's place in a range as a fraction; 0 where the range is empty or the value is not a number.</summary>
    public static float Fraction(float value, float min, float max)
    {
        float f = (value - min) / (max - min);
        return float.IsFinite(f) ? f : 0f;
    }
}
