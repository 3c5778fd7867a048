using Engine;

namespace Tessel.Game.Visuals;

/// <summary>A named list of tweens on a screen element, started by name through an <see cref="AnimationSequencePlayer"/>.</summary>
public sealed class AnimationSequence : Behaviour
{
    /// <summary>The name code starts the sequence by, such as "TweenIn".</summary>
    public new string Name { get; set; } = "";
    public List<AnimationTween> Tweens { get; set; } = new();
}
