using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Lets the window sleep while nothing changes: after a frame with no input, while <see cref="FrameDemand"/>
/// asks for no frame, the host waits for input (polled every few milliseconds) or the time a frame is due
/// instead of drawing the same picture 60 times a second. A still screen is drawn again once a second, in
/// case the desktop lost what the window showed.
/// </summary>
/// <remarks>raylib's own event waiting blocks with no time-out, and the GLFW wait that has one is not exported, so the wait polls.</remarks>
sealed class FramePacing(RaylibInput input)
{
    // Input changes state in the frame that reads it; what that state starts (a fade, a layout) shows in the next ones.
    const int FramesAfterInput = 2;
    const float Heartbeat = 1f;
    const int LongestSleepMilliseconds = 8;

    int owed;

    /// <summary>True when the last <see cref="AfterFrame"/> waited: the next frame's clock step should not count the wait.</summary>
    public bool Waited { get; private set; }

    /// <summary>Call after each frame: returns at once when another frame is needed, else when input arrives, a frame falls due or <paramref name="stopping"/> turns true.</summary>
    /// <param name="continuous">Frames are counted (tests, benchmarks): never wait.</param>
    public void AfterFrame(Func<float> now, bool continuous, Func<bool> stopping)
    {
        Waited = false;
        if (input.Arrived()) { owed = FramesAfterInput; return; }
        if (continuous) return;
        if (owed > 0) { owed--; return; }
        float start = now();
        float due = MathF.Min(FrameDemand.NextFrameDue(), start + Heartbeat);
        if (due <= start) return;
        Waited = true;
        while (!stopping())
        {
            float left = due - now();
            if (left <= 0) return;
            Thread.Sleep(Math.Clamp((int)(left * 1000), 1, LongestSleepMilliseconds));
            ScreenshotKey.BlockBuiltInCapture();
            Raylib.PollInputEvents();
            if (input.Arrived()) { owed = FramesAfterInput; return; }
        }
    }
}
