using Framework;

namespace Tessel.Game.Visuals;

/// <summary>The one switch that freezes every UI animation while the game is paused, and the pace they all run at.</summary>
/// <remarks>Read every frame by players, sequence players, pausable waits and graph grow-ins; main thread only.</remarks>
public static class GlobalAnimationController
{
    /// <summary>How many times faster UI animations run when the learner asked for reduced motion.</summary>
    public const float REDUCED_MOTION_SPEED = 4f;

    /// <summary>While set, frame players, tween sequences, pausable waits and graph grow-ins stand still.</summary>
    public static bool PauseAllAnimations;

    static bool? reducedMotion;

    /// <summary>The learner's reduced-motion choice, followed as it changes.</summary>
    public static bool ReducedMotion => reducedMotion ??= Follow();

    /// <summary>The seconds an animation advances this frame: none while paused, more with reduced motion, so every tween ends sooner.</summary>
    public static float DeltaTime => PauseAllAnimations ? 0f : Engine.Time.DeltaTime * (ReducedMotion ? REDUCED_MOTION_SPEED : 1f);

    static bool Follow()
    {
        UserPreferences.Changed -= Refresh;
        UserPreferences.Changed += Refresh;
        return UserPreferences.ReducedMotion;
    }

    static void Refresh() => reducedMotion = UserPreferences.ReducedMotion;
}
