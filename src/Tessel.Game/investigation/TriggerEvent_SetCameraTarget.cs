using Engine;

namespace Tessel.Game.Investigation;

/// <summary>Moves the view to an authored target when triggered.</summary>
public sealed class TriggerEvent_SetCameraTarget : Behaviour
{
    public Transform? TargetTransform;
    public GameManager? GameManager;

    public void InteractionTrigger()
    {
        if (TargetTransform is not null) GameManager?.SetCameraTarget(TargetTransform);
    }
}
