using Engine.UI;
using Framework;
using Framework.Tutorial;

namespace Tessel.Game.Tutorial;

/// <summary>A panel that is usable during the tutorial only in the steps of <see cref="TutorialGroupBase.InteractableStates"/>.</summary>
/// <remarks>The end of the tutorial raises no notice, so the group keeps what the last step gave it.</remarks>
public sealed class TutorialGroup : TutorialGroupBase
{
    bool subscribed;

    protected override void Awake()
    {
        if (!ServicesContainer.HasInstance) return;
        TutorialManager.Get().OnStateChanged += Tutorial_OnStateChanged;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed && TutorialManager.Find() is { } tutorial) tutorial.OnStateChanged -= Tutorial_OnStateChanged;
        subscribed = false;
    }

    public override void Tutorial_OnStateChanged()
    {
        var tutorial = TutorialManager.Get();
        if (!tutorial.IsActive || GetComponent<CanvasGroup>() is not { } group) return;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        foreach (var state in InteractableStates)
            if (tutorial.IsState(state))
            {
                group.Interactable = true;
                group.BlocksRaycasts = true;
                return;
            }
    }
}
