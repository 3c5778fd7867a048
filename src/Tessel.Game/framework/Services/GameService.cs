using Engine;

namespace Framework;

/// <summary>The base of every long-lived facility; one instance lives on the service container and is found by type.</summary>
public abstract class GameService : Behaviour
{
    /// <summary>Called by the container each time the global pause flag changes.</summary>
    public virtual void OnPauseStateChanged(bool isPaused) { }
}
