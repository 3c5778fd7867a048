using System.Collections;

namespace Engine;

/// <summary>A component that can be enabled and receives per-frame calls; see <see cref="Component"/> for the order.</summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool enableNotified;
    internal bool started;
    // Which of Update and LateUpdate the type overrides, looked up once per behaviour rather than each frame.
    internal int updateKinds = -1;
    internal bool startQueued;

    /// <summary>Enabled behaviours on active objects update; changing this calls OnEnable/OnDisable at once.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is null || destroyed) return;
            if (value) World.NotifyEnabled(this);
            else World.NotifyDisabled(this);
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner is { ActiveInHierarchy: true } && !destroyed;

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>
    /// True while this behaviour's updates change what is shown without input: animations, timers, polling.
    /// A window host draws frames while any active behaviour with an update says so, and otherwise waits for
    /// input. Behaviours that only react to input return false while nothing of theirs is in motion.
    /// </summary>
    protected internal virtual bool NeedsFrames => true;

    /// <summary>Starts a step routine on this behaviour. It runs at once up to its first yield, then resumes
    /// each frame after the updates. It ends when the object is deactivated or destroyed.</summary>
    /// <remarks>Yield <c>null</c> for the next frame, a <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitUntil"/>, an <see cref="IYieldInstruction"/>, another <see cref="Routine"/>, or an
    /// <see cref="IEnumerator"/> to run it nested to its end.</remarks>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    /// <summary>Stops one routine started on this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine started on this behaviour.</summary>
    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Calls the method by name on every component of this object that has one.</summary>
    public void SendMessage(string method, object? argument = null) => GameObject.SendMessage(method, argument);
}
