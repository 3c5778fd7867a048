namespace Engine;

/// <summary>
/// Whether the game needs another frame, so a window host can wait for input instead of redrawing a still
/// screen. A frame is needed while any active behaviour with an update says it <see cref="Behaviour.NeedsFrames"/>
/// (every behaviour does unless it says otherwise), while a routine runs or waits on anything but real
/// time, while behaviours wait to start or a scene to load, and whenever someone asked with
/// <see cref="Request"/>. <see cref="RequestAt"/> asks for one frame at a later real time (a caret's blink).
/// </summary>
/// <remarks>Main thread only. Requests count for the frame after the one they were made in; the loop forgets them as each frame begins.</remarks>
public static class FrameDemand
{
    static bool requested;
    static float requestedAt = float.PositiveInfinity;

    /// <summary>Asks for the next frame: something changes the screen that no input will announce.</summary>
    public static void Request() => requested = true;

    /// <summary>Asks for a frame once the real clock (<see cref="Time.RealTimeSinceStart"/>) reaches <paramref name="realTime"/>.</summary>
    public static void RequestAt(float realTime)
    {
        if (realTime < requestedAt) requestedAt = realTime;
    }

    /// <summary>The real time the next frame is due: <see cref="float.NegativeInfinity"/> for at once, <see cref="float.PositiveInfinity"/> when only input can change anything.</summary>
    public static float NextFrameDue()
    {
        if (requested || World.NeedsFrames()) return float.NegativeInfinity;
        return MathF.Min(requestedAt, Routines.NextRealTimeResume());
    }

    /// <summary>Forgets the requests of the frame before; the frame loop calls it as a frame begins.</summary>
    public static void BeginFrame()
    {
        requested = false;
        requestedAt = float.PositiveInfinity;
    }

    internal static void Reset() => BeginFrame();
}
