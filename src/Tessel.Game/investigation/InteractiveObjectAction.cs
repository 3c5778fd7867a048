using Engine;
using Tessel.Game.Content;

namespace Tessel.Game.Investigation;

/// <summary>An inspection action of a plant part, offered in the context menu; registers itself with the part on its object.</summary>
public abstract class InteractiveObjectAction : Behaviour
{
    /// <summary>The action this component performs.</summary>
    public abstract HotSpotActionType ActionType { get; }

    /// <summary>Whether the action can be performed now; the menu stops offering it when false.</summary>
    public virtual bool CanTrigger => true;

    protected override void Start() => GetComponent<InteractiveObject>()?.AddActionType(this);

    /// <summary>Performs the action.</summary>
    public abstract void Trigger();
}
