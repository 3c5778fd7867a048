using Framework;

namespace Tessel.Game.Visuals;

/// <summary>The one switch that freezes every UI animation while the game is paused, and the pace they all run at.</summary>
/// <remarks>Read every frame by players, sequence players, pausable waits, graph grow-ins and the motions timed by
/// hand (through <see cref="MotionSeconds"/>); main thread only.</remarks>
public static class GlobalAnimationController
{
    /// <summary>How many times faster UI animations run when the learner asked for reduced motion.</summary>
    public const float REDUCED_MOTION_SPEED = 4f;

    /// <summary>While set, frame players, tween sequences, pausable waits and graph grow-ins stand still.</summary>
    public static bool PauseAllAnimations;

    /// <summary>The learner's reduced-motion choice, read each time: a cached copy went stale when the preferences were reloaded or reset.</summary>
    public static bool ReducedMotion => UserPreferences.ReducedMotion;

    /// <summary>The seconds an animation advances this frame: none while paused, more with reduced motion, so every tween ends sooner.</summary>
    public static float DeltaTime => PauseAllAnimations ? 0f : UnpausedDeltaTime;

    /// <summary>This frame's seconds at the animations' pace, for what plays on while paused (the pause menu's own switches).</summary>
    public static float UnpausedDeltaTime => Engine.Time.DeltaTime * MotionSpeed;

    /// <summary>How many times faster than designed motions run now: <see cref="REDUCED_MOTION_SPEED"/> with reduced motion, else 1.</summary>
    public static float MotionSpeed => ReducedMotion ? REDUCED_MOTION_SPEED : 1f;

    /// <summary>The seconds a motion timed by hand (a fly-out, a slide, a count-up) takes, shortened as the tweens are.</summary>
    public static float MotionSeconds(float seconds) => seconds / MotionSpeed;
}
