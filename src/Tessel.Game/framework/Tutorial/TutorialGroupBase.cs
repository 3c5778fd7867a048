using Engine;

namespace Framework.Tutorial;

/// <summary>A panel that the tutorial makes usable only in the steps it lists.</summary>
public abstract class TutorialGroupBase : Behaviour
{
    public List<TutorialState> InteractableStates = new();

    public abstract void Tutorial_OnStateChanged();

    // Follows the tutorial's notices only.
    protected override bool NeedsFrames => false;
}
