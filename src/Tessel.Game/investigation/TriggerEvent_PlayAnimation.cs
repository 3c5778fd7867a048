using Engine;
using Engine.Animation;

namespace Tessel.Game.Investigation;

/// <summary>Where in its clip a triggered animation starts.</summary>
public enum AnimationTimePosition
{
    Start = 0,
    End = 1,
}

/// <summary>Plays one clip of an animation player when triggered, from its start or its end, at a speed and wrap mode.</summary>
public sealed class TriggerEvent_PlayAnimation : Behaviour
{
    public Animation? Animation;
    public string AnimationName = "";
    public WrapMode WrapMode = WrapMode.Default;
    public float Speed = 1f;
    public AnimationTimePosition TimePos = AnimationTimePosition.Start;

    public void InteractionTrigger()
    {
        var state = Animation?[AnimationName];
        if (Animation is null || state is null)
        {
            Framework.Logger.LogError("No animation '" + AnimationName + "' to play on " + Name);
            return;
        }
        state.Time = TimePos == AnimationTimePosition.Start ? 0 : state.Length;
        state.Speed = Speed;
        state.WrapMode = WrapMode;
        Animation.Play(AnimationName);
    }
}
