using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Game.Visuals;
using Curve = Tessel.Game.Visuals.AnimationTween.AnimationCurveType;
using Property = Tessel.Game.Visuals.AnimationTween.AnimationTweenProperty;
using TweenType = Tessel.Game.Visuals.AnimationTween.AnimationTweenType;

namespace Tessel.App.Animations;

/// <summary>
/// Draws the eye to an element: "Pulse" swells it gently and back, again and again; "Rest" eases it
/// back to its own size. For the button the learner should press next.
/// </summary>
public static class PulseTweens
{
    public const string PULSE = "Pulse";
    public const string REST = "Rest";

    /// <summary>Gives the element a sequence player with "Pulse" and "Rest" and returns it; <paramref name="playNow"/> starts the pulse on the first frame.</summary>
    /// <param name="amount">Growth at the peak, as a fraction of its size.</param>
    /// <param name="period">Seconds of one swell.</param>
    public static AnimationSequencePlayer Attach(GameObject element, float amount = 0.06f, float period = 1.2f, bool playNow = true)
    {
        ArgumentNullException.ThrowIfNull(element);
        var rect = element.Transform as RectTransform
            ?? throw new ArgumentException($"'{element.Name}' has no RectTransform.", nameof(element));
        var rest = new Vector2(rect.LocalScale.X, rect.LocalScale.Y);

        var pulse = element.AddComponent<AnimationSequence>();
        pulse.Name = PULSE;
        pulse.Tweens.Add(new AnimationTween
        {
            Transform = rect, TweenProperty = Property.Scale, TweenType = TweenType.ToValue,
            Vec2Value = rest * (1f + amount), CurveType = Curve.SineWave, Duration = period, Loop = true,
        });

        var settle = element.AddComponent<AnimationSequence>();
        settle.Name = REST;
        settle.Tweens.Add(new AnimationTween
        {
            Transform = rect, TweenProperty = Property.Scale, TweenType = TweenType.ToValue,
            Vec2Value = rest, CurveType = Curve.EaseOutQuad, Duration = 0.15f,
        });

        var player = element.GetComponent<AnimationSequencePlayer>() ?? element.AddComponent<AnimationSequencePlayer>();
        player.Sequences.Add(pulse);
        player.Sequences.Add(settle);
        player.DefaultSequence = pulse;
        player.PlayOnLoad = playNow;
        return player;
    }
}
