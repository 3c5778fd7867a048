namespace Engine;

/// <summary>Frame clock. The host advances it once per frame before any update runs.</summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }
    /// <summary>Seconds of the current frame, ignoring <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the host started.</summary>
    public static float TimeSinceStart { get; private set; }
    /// <summary>Wall-clock seconds since the host started (the host's clock under headless runs).</summary>
    public static float RealTimeSinceStart { get; private set; }
    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }
    /// <summary>Multiplier of game time; 0 freezes scaled time.</summary>
    public static float TimeScale { get; set; } = 1f;

    internal static void BeginFrame(float unscaledDelta, float realTime)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        TimeSinceStart += DeltaTime;
        RealTimeSinceStart = realTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = TimeSinceStart = RealTimeSinceStart = 0;
        FrameCount = 0;
        TimeScale = 1f;
    }
}
