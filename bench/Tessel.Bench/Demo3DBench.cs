using System.Diagnostics;
using System.Reflection;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;

/// <summary>
/// Frames per second of the 3D demo scene in a real window (software GL under Xvfb), against an empty loop at the same
/// window size in the same run, with the triangles and draw calls of a demo frame. Frames are not capped.
/// </summary>
/// <remarks>The demo scene lives in the game's assembly: this verb loads the one built with the bench.</remarks>
static class Demo3DBench
{
    const int WarmUpFrames = 120;

    public static int Run(Options options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("demo3d opens a window: run it under xvfb-run -a (or in a desktop session).");
            return 2;
        }
        if (BenchSupport.AppPath(options) is not { } appPath) return 1;
        var build = Assembly.LoadFrom(appPath).GetType("Tessel.App.Scenes.Demo3DScene")?.GetMethod("Build", [typeof(Scene)]);
        if (build is null)
        {
            Console.Error.WriteLine($"{appPath} has no Tessel.App.Scenes.Demo3DScene.Build(Scene).");
            return 1;
        }
        var demo = build.CreateDelegate<Action<Scene>>();
        int frames = options.Int("frames", 600), width = options.Int("width", 1280), height = options.Int("height", 720);
        Console.WriteLine($"demo3d: {width} × {height}, uncapped, {frames} frames after {WarmUpFrames} warm-up frames, each case in its own window");

        var empty = Measure("empty", _ => { }, frames, width, height);
        var scene = Measure("demo3d", demo, frames, width, height);
        if (empty is null || scene is null) return 1;
        Report("empty loop", empty.Value);
        Report("demo3d", scene.Value);
        Console.WriteLine($"  demo3d frame costs {scene.Value.MsPerFrame - empty.Value.MsPerFrame:F2} ms over the empty loop");
        Console.WriteLine($"budget: 60 fps under software GL: {(scene.Value.Fps >= 60 ? "met" : "MISSED")}; " +
                          $"at most ~30k triangles per frame: {(scene.Value.Triangles <= 30_000 ? "met" : "MISSED")}");
        return 0;
    }

    readonly record struct Result(double Fps, double MsPerFrame, int Triangles, int DrawCalls);

    static void Report(string name, Result r) =>
        Console.WriteLine($"  {name,-10} {r.Fps,8:F0} fps {r.MsPerFrame,8:F2} ms/frame {r.Triangles,8} triangles {r.DrawCalls,5} draw calls");

    static Result? Measure(string name, Action<Scene> build, int frames, int width, int height)
    {
        GameLoop.ResetEngine();
        var meter = new Meter(WarmUpFrames, frames);
        SceneManager.Register(name, scene =>
        {
            build(scene);
            new GameObject("Frame Meter").AddComponent<FrameMeter>().Meter = meter;
        });
        var window = new WindowOptions
        {
            Width = width, Height = height, Hidden = true, VSync = false, TargetFps = 0,
            Title = "Tessel bench", MaxFrames = WarmUpFrames + frames + 60,
        };
        int exit = new WindowHost(window).Run(() => SceneManager.LoadScene(name));
        GameLoop.ResetEngine();
        if (exit != 0 || meter.Seconds <= 0)
        {
            Console.Error.WriteLine($"  {name}: the window run ended with {exit} before the frames were measured.");
            return null;
        }
        return new Result(frames / meter.Seconds, meter.Seconds * 1000 / frames, meter.Triangles, meter.DrawCalls);
    }

    sealed class Meter(int warmUp, int frames)
    {
        public readonly int WarmUp = warmUp, Frames = frames;
        public double Seconds;
        public int Triangles, DrawCalls;
    }

    /// <summary>Times the frames between the end of warm-up and the end of the run by the wall clock, then quits.</summary>
    sealed class FrameMeter : Behaviour
    {
        public Meter Meter = null!;
        int seen;
        long started;

        protected override void LateUpdate()
        {
            seen++;
            if (seen == Meter.WarmUp) started = Stopwatch.GetTimestamp();
            if (seen != Meter.WarmUp + Meter.Frames) return;
            Meter.Seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            // The backend's counts are those of the last complete frame.
            Meter.Triangles = Graphics.Backend?.TrianglesLastFrame ?? 0;
            Meter.DrawCalls = Graphics.Backend?.DrawCallsLastFrame ?? 0;
            Application.Quit();
        }
    }

}
