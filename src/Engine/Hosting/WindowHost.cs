using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Input;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Runs the game in a native raylib window: opens it, installs the audio backend, lets the app build its
/// first scene, then runs <see cref="GameLoop"/> frames until the window closes or the game quits.
/// </summary>
/// <remarks>
/// raylib keeps one window per process: run one host at a time, on the thread that will draw. With an
/// <see cref="WindowOptions.InputScript"/> the window's own mouse and keyboard are ignored: the script is the only
/// input, and each frame moves the clock by exactly <see cref="ScriptFrameStep"/>, so a replay draws the same frames
/// however fast the machine is.
/// </remarks>
public sealed class WindowHost(WindowOptions options)
{
    const float LongestFrame = 0.1f;
    public const float ScriptFrameStep = 1f / 60f;

    public WindowOptions Options { get; } = options ?? throw new ArgumentNullException(nameof(options));

    /// <summary>The window's size the last time it was not full screen, to open it the same next time.</summary>
    public (int Width, int Height) WindowedSize { get; private set; }

    /// <summary>Whether the window was full screen when it closed.</summary>
    public bool EndedFullScreen { get; private set; }

    /// <summary>Opens the window, calls <paramref name="setup"/> once, runs frames; returns the process exit code.</summary>
    public int Run(Action setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        // Without a display GLFW ends the process with a segmentation fault; say why instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display to open a window on (DISPLAY is not set). Run from a desktop session, or under xvfb-run.");
            return 1;
        }
        InputScript? script = null;
        if (Options.InputScript is { } scriptPath)
        {
            try { script = InputScript.Load(scriptPath); }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.ReturnLargeBlocksOnFree();
        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        if (Options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, Options.Width), Math.Max(1, Options.Height), Options.Title ?? Application.Identity.Name);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no OpenGL 3.3 context?).");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon(Options.IconPng);
        Raylib.SetTargetFPS(Options.TargetFps);
        Raylib.SetWindowMinSize(320, 240);
        Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;

        var graphics = new RaylibGraphics();
        var renderer = new RaylibRenderer();
        var audio = StartAudio();
        var screenshots = new ScreenshotKey();
        graphics.Presenting += screenshots.OnPresenting;
        bool stop = false;
        // Ended by the system (logout, kill): close the window and devices as a click on its close button would.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; Volatile.Write(ref stop, true); });
        if (Options.ScreenshotPath is { } path)
            graphics.Presenting += () =>
            {
                if (graphics.FramesDrawn + 1 != Options.ScreenshotFrame) return;
                Capture(path);
                if (Options.ExitAfterScreenshot) stop = true;
            };
        if (script is not null)
            graphics.Presenting += () =>
            {
                int frame = graphics.FramesDrawn + 1;
                foreach (var (at, file) in script.Shots)
                    if (at == frame) Capture(Path.Combine(Options.ShotsFolder ?? Environment.CurrentDirectory, file));
            };
        try
        {
            var windowInput = new RaylibInput();
            // A replayed script draws every frame; the window's own input waits while nothing moves.
            var pacing = script is null ? new FramePacing(windowInput) : null;
            var loop = new GameLoop(graphics, script is null ? windowInput : script.PlayOn(new ScriptedInput()), renderer);
            Screen.SetSize(graphics.Width, graphics.Height);
            Screen.FullScreen = Options.Fullscreen || Screen.FullScreen;
            Engine.UI.Controls.Clipboard.Current = new RaylibClipboard();
            setup();

            var clock = Stopwatch.StartNew();
            WindowedSize = (Options.Width, Options.Height);
            bool firstFrameTold = false;
            float Now() => (float)clock.Elapsed.TotalSeconds;
            bool Stopping() => Volatile.Read(ref stop) || Raylib.WindowShouldClose() || Application.QuitRequested;
            // Frames that tests and benchmarks count come one after another, never waiting.
            bool counted = Options.ScreenshotPath is not null || Options.MaxFrames > 0 || Options.PrintFirstFrame;
            // Made once: a method group handed on each frame would be a new delegate each frame.
            Func<float> now = Now;
            Func<bool> stopping = Stopping;
            while (!Stopping())
            {
                ApplyFullScreen();
                if (script is not null) loop.RunFrame(ScriptFrameStep, (graphics.FramesDrawn + 1) * ScriptFrameStep);
                // After a wait raylib's frame time holds the whole wait; the game's clock moves one frame.
                else loop.RunFrame(pacing!.Waited ? 1f / Math.Max(1, Options.TargetFps) : Math.Min(Raylib.GetFrameTime(), LongestFrame), Now());
                // Read from the frame's polled input, which keeps a press released within the same frame.
                if (UserInput.GetKeyDown(Key.F11)) Screen.FullScreen = !Screen.FullScreen;
                if (UserInput.GetKeyDown(Key.F12)) screenshots.Request();
                screenshots.LogFinished();
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) WindowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                EndedFullScreen = Screen.FullScreen;
                if (graphics.FramesDrawn == 1 && !firstFrameTold)
                {
                    firstFrameTold = true;
                    if (Options.PrintFirstFrame) PrintFirstFrame();
                    Options.FirstFrameShown?.Invoke();
                }
                if (Options.MaxFrames > 0 && graphics.FramesDrawn >= Options.MaxFrames) break;
                if (script?.QuitFrame is { } last && graphics.FramesDrawn >= last) break;
                pacing?.AfterFrame(now, counted || screenshots.Wanted, stopping);
            }
            if (Options.PrintFrameCount) Console.Out.WriteLine("frames-drawn: " + graphics.FramesDrawn.ToString(CultureInfo.InvariantCulture));
            return 0;
        }
        finally
        {
            // A screenshot asked for just before closing is still written.
            SpinWait.SpinUntil(() => !screenshots.Busy, 3000);
            screenshots.LogFinished();
            Engine.UI.Controls.Clipboard.Current = new Engine.UI.Controls.InMemoryClipboard();
            renderer.Dispose();
            graphics.Dispose();
            AudioOutput.Backend = new SilentAudioBackend();
            if (audio is not null)
            {
                audio.Dispose();
                Raylib.CloseAudioDevice();
            }
            Raylib.CloseWindow();
        }
    }

    static void SetIcon(byte[]? png)
    {
        if (png is not { Length: > 0 }) return;
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    static RaylibAudio? StartAudio()
    {
        // miniaudio reports each backend it fails to open; one line of our own says it better.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaMessages.Silence(true);
        Raylib.InitAudioDevice();
        AlsaMessages.Silence(false);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.LogWarning("No audio device could be opened: the game runs without sound.");
            AudioOutput.Backend = new SilentAudioBackend();
            return null;
        }
        var audio = new RaylibAudio();
        AudioOutput.Backend = audio;
        return audio;
    }

    // Borderless full screen rather than a video-mode switch: instant, and leaves the desktop's resolution alone.
    static void ApplyFullScreen()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != Screen.FullScreen) Raylib.ToggleBorderlessWindowed();
    }

    static void Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, full)) Debug.LogError($"Could not write the screenshot '{full}'.");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Could not write the screenshot '{path}': {e.Message}");
        }
    }

    static void PrintFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Console.Out.WriteLine("first-frame-ms: " + ms.ToString("F0", CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
}
