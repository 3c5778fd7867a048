using Framework;

namespace Tessel.Game.Visuals;

/// <summary>The five easing curves shared by key frames and tweens, by their common numeric value. With reduced
/// motion the elastic curve settles without its overshoot, so nothing bounces.</summary>
static class Easing
{
    public static float Sample(int curve, float p) => curve switch
    {
        0 => p,
        1 => MathExtensions.EaseOutQuad(p, 0f, 1f, 1f),
        2 => GlobalAnimationController.ReducedMotion ? MathExtensions.EaseOutQuad(p, 0f, 1f, 1f) : MathExtensions.EaseOutElastic(p, 0f, 1f, 1f),
        3 => MathExtensions.EaseInQuad(p, 0f, 1f, 1f),
        4 => MathExtensions.EaseSineWave(p),
        _ => 0f,
    };
}
