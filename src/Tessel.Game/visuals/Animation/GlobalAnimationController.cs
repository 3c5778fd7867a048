namespace Tessel.Game.Visuals;

/// <summary>The one switch that freezes every UI animation while the game is paused.</summary>
/// <remarks>Read every frame by players, sequence players, pausable waits and graph grow-ins; main thread only.</remarks>
public static class GlobalAnimationController
{
    /// <summary>While set, frame players, tween sequences, pausable waits and graph grow-ins stand still.</summary>
    public static bool PauseAllAnimations;
}
