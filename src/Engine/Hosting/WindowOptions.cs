namespace Engine.Hosting;

/// <summary>How <see cref="WindowHost"/> opens its window and when it stops; the test and benchmark switches are off by default.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The window's title; null for the application's name (<see cref="Engine.Platform.Application.Identity"/>).</summary>
    public string? Title { get; init; }
    /// <summary>Starts in borderless full screen; F11 and <c>Screen.FullScreen</c> switch it later.</summary>
    public bool Fullscreen { get; init; }
    /// <summary>Runs with the window never shown (it still renders, so screenshots work).</summary>
    public bool Hidden { get; init; }
    public bool VSync { get; init; } = true;
    public int TargetFps { get; init; } = 60;
    /// <summary>A PNG written after <see cref="ScreenshotFrame"/> has been drawn; null for none.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>The frame (counted from 1) that <see cref="ScreenshotPath"/> captures.</summary>
    public int ScreenshotFrame { get; init; } = 30;
    public bool ExitAfterScreenshot { get; init; }
    /// <summary>Prints <c>first-frame-ms: N</c> (milliseconds since the process started) once the first frame is shown.</summary>
    public bool PrintFirstFrame { get; init; }
    /// <summary>Prints <c>frames-drawn: N</c> when the window closes.</summary>
    public bool PrintFrameCount { get; init; }
    /// <summary>Stops after this many frames; 0 runs until the window closes.</summary>
    public int MaxFrames { get; init; }
    /// <summary>An <see cref="Engine.Hosting.InputScript"/> file to replay instead of the window's own input; null for none.</summary>
    public string? InputScript { get; init; }
    /// <summary>Where an input script's shots with a relative path are written; the working folder when null.</summary>
    public string? ShotsFolder { get; init; }
    /// <summary>The window's icon as a PNG file's bytes; null keeps the desktop's default.</summary>
    public byte[]? IconPng { get; init; }
    /// <summary>Called once the first frame is on screen.</summary>
    public Action? FirstFrameShown { get; init; }
}
