using Engine;

namespace Tessel.Game.Investigation;

/// <summary>Lets authored objects react to an interaction: sends "InteractionTrigger" to its targets and shows others.</summary>
public sealed class InteractiveObjectTrigger : Behaviour
{
    /// <summary>The message every component of the targets that has an operation of this name receives.</summary>
    public const string TRIGGER_MESSAGE = "InteractionTrigger";

    public List<GameObject> TriggerTargets = new();
    public List<GameObject> ActivateTriggerTargets = new();
    public bool OnlyTriggerOnce = true;
    bool hasTriggered;

    public bool HasTriggered => hasTriggered;

    public void Trigger()
    {
        if (hasTriggered) return;
        foreach (var target in TriggerTargets) target.SendMessage(TRIGGER_MESSAGE);
        foreach (var target in ActivateTriggerTargets) target.SetActive(true);
        Debug.Log("Triggered: " + Name);
        if (OnlyTriggerOnce) hasTriggered = true;
    }
}
