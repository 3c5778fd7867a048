namespace Engine.Animation;

/// <summary>What happens past the end of a clip or curve.</summary>
public enum WrapMode
{
    /// <summary>Take the setting of the level above (a state takes its clip's; a clip means <see cref="Once"/>).</summary>
    Default,
    /// <summary>Play to the end and stop; curves hold their end values.</summary>
    Once,
    /// <summary>Start again from the beginning.</summary>
    Loop,
    /// <summary>Go back and forth between the ends.</summary>
    PingPong,
    /// <summary>Hold the last frame and keep playing.</summary>
    ClampForever,
}
