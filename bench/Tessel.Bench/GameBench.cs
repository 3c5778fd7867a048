using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Tessel.App;
using Tessel.App.Scenes;
using Tessel.Game.Investigation;

/// <summary>
/// The game scene in a real window (software GL under Xvfb), each case in a process of its own so that every build
/// is a first one: how long the scene takes to build and to show its first frame, cold (art made on first use)
/// and warm (the same scene built again in that process); frames per second of the sample at rest against an
/// empty loop at the same size; the cost of the edge smoothing (the same part without it); triangles and draw
/// calls of a frame; managed bytes allocated per steady frame on the main thread. Frames are not capped.
/// </summary>
static class GameBench
{
    public const string ChildVerb = "game-case";
    const int WarmUpFrames = 120;

    public static int Run(Options options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("game opens a window: run it under xvfb-run -a (or in a desktop session).");
            return 2;
        }
        int frames = options.Int("frames", 600), width = options.Int("width", 1280), height = options.Int("height", 720);
        string scenario = options.Text("scenario") ?? "101";
        var parts = (options.Text("parts") ?? "0,1,2").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Console.WriteLine($"game: scenario {scenario}, {width} × {height}, uncapped, {frames} frames after {WarmUpFrames} warm-up frames, each case in its own process");

        var cases = new List<(string Name, string[] Args)> { ("empty loop", ["--case", "empty"]) };
        foreach (var part in parts) cases.Add(($"part {part}", ["--case", "game", "--part", part]));
        cases.Add(($"part {parts[0]}, no smoothing", ["--case", "game", "--part", parts[0], "--no-smoothing"]));

        var results = new List<(string Name, Dictionary<string, double> Figures)>();
        foreach (var (name, args) in cases)
        {
            var figures = Child([.. args, "--scenario", scenario, "--frames", frames.ToString(), "--width", width.ToString(), "--height", height.ToString()]);
            if (figures is null) return 1;
            results.Add((name, figures));
        }

        Console.WriteLine($"  {"case",-24} {"fps",7} {"ms/frame",9} {"triangles",10} {"draws",6} {"B/frame",8} {"build ms",9} {"to frame ms",12} {"again ms",9}");
        foreach (var (name, f) in results)
            Console.WriteLine($"  {name,-24} {f["fps"],7:F0} {f["ms"],9:F2} {f["triangles"],10:F0} {f["draws"],6:F0} {f["bytes"],8:F0} " +
                              $"{Figure(f, "build"),9} {Figure(f, "first"),12} {Figure(f, "again"),9}");
        var empty = results[0].Figures;
        var game = results.Skip(1).Take(parts.Length).ToList();
        var plain = results[^1].Figures;
        foreach (var (name, f) in game)
            Console.WriteLine($"  {name} costs {f["ms"] - empty["ms"]:F2} ms over the empty loop");
        Console.WriteLine($"  edge smoothing costs {game[0].Figures["ms"] - plain["ms"]:F2} ms a frame on part {parts[0]}");
        double worstFps = game.Min(g => g.Figures["fps"]), worstBuild = game.Max(g => g.Figures["first"]), warmBuild = game.Max(g => g.Figures["again"]);
        double triangles = game.Max(g => g.Figures["triangles"]), bytes = game.Max(g => g.Figures["bytes"]);
        Console.WriteLine($"budget: scene build under 300 ms (cold, to its first frame): {(worstBuild < 300 ? "met" : "MISSED")} ({worstBuild:F0} ms; built again {warmBuild:F0} ms); " +
                          $"60 fps: {(worstFps >= 60 ? "met" : "MISSED")}; at most ~30k triangles: {(triangles <= 30_000 ? "met" : "MISSED")}; " +
                          $"0 B per steady frame of the scene's own (over the empty loop's {empty["bytes"]:F0} B): {(bytes <= empty["bytes"] ? "met" : "MISSED")}");
        return 0;
    }

    static string Figure(Dictionary<string, double> f, string key) => f.TryGetValue(key, out var v) ? v.ToString("F0", CultureInfo.InvariantCulture) : "-";

    /// <summary>Runs one case in a fresh process of this program and reads back its figures.</summary>
    static Dictionary<string, double>? Child(string[] args)
    {
        var data = Directory.CreateTempSubdirectory("tessel-bench-game-");
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
            foreach (var a in (string[])[ChildVerb, .. args, "--data-dir", data.FullName]) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var line = output.Split('\n').LastOrDefault(l => l.StartsWith("figures ", StringComparison.Ordinal));
            if (process.ExitCode != 0 || line is null)
            {
                Console.Error.WriteLine($"  {string.Join(' ', args)}: the case ended with {process.ExitCode} without its figures.\n{errors.Result}");
                return null;
            }
            return line["figures ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => p.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>One case in this process: the empty loop or the game scene on one part, in a hidden window.</summary>
    public static int RunChild(Options options)
    {
        int frames = options.Int("frames", 600), width = options.Int("width", 1280), height = options.Int("height", 720);
        bool game = options.Text("case") == "game";
        var meter = new Meter(WarmUpFrames, frames);
        const string scene = "BenchGame";
        if (game)
        {
            var settings = Settings.Load(["--scenario", options.Text("scenario") ?? "101", "--part", options.Text("part") ?? "0", "--data-dir", options.Text("data-dir")!],
                new Dictionary<string, string?>());
            var startup = AppStartup.Configure(settings);
            if (startup.Problem is { } problem)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            bool smoothing = !options.Flag("no-smoothing");
            SceneManager.Register(scene, s =>
            {
                long begun = Stopwatch.GetTimestamp();
                GameScene.Build(s, settings);
                if (!meter.Again) (meter.BuildStarted, meter.BuildEnded) = (begun, Stopwatch.GetTimestamp());
                if (!smoothing && Camera.Main?.GetComponent<EdgeSmoothing>() is { } pass) Component.Destroy(pass);
                new GameObject("Frame Meter").AddComponent<FrameMeter>().Meter = meter;
            });
        }
        else SceneManager.Register(scene, _ => new GameObject("Frame Meter").AddComponent<FrameMeter>().Meter = meter);

        var window = new WindowOptions
        {
            Width = width, Height = height, Hidden = true, VSync = false, TargetFps = 0,
            Title = "Tessel bench", MaxFrames = WarmUpFrames + frames + 400,
        };
        int exit = new WindowHost(window).Run(() => SceneManager.LoadScene(scene));
        if (exit != 0 || meter.Seconds <= 0)
        {
            Console.Error.WriteLine($"the window run ended with {exit} before the frames were measured.");
            return 1;
        }
        var f = new List<string>
        {
            $"fps={frames / meter.Seconds:F1}", $"ms={meter.Seconds * 1000 / frames:F3}", $"triangles={meter.Triangles}", $"draws={meter.DrawCalls}",
            $"bytes={meter.Bytes / (double)frames:F1}",
        };
        if (game)
        {
            f.Add($"build={Ms(meter.BuildStarted, meter.BuildEnded):F1}");
            f.Add($"first={Ms(meter.BuildStarted, meter.FirstFrameShown):F1}");
            f.Add($"again={Ms(meter.AgainStarted, meter.AgainShown):F1}");
        }
        Console.WriteLine("figures " + string.Join(' ', f));
        return 0;
    }

    static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    sealed class Meter(int warmUp, int frames)
    {
        public readonly int WarmUp = warmUp, Frames = frames;
        public double Seconds;
        public long Bytes;
        public int Triangles, DrawCalls;
        public long BuildStarted, BuildEnded, FirstFrameShown, AgainStarted, AgainShown;
        public bool Again;
    }

    /// <summary>
    /// Marks the first frame drawn after the build (its second update runs once the first frame is on screen),
    /// times the frames between warm-up and the end by the wall clock with their allocations, then builds the
    /// scene once more for the warm figure and quits once that shows.
    /// </summary>
    sealed class FrameMeter : Behaviour
    {
        public Meter Meter = null!;
        int seen;
        long started, bytes;

        protected override void LateUpdate()
        {
            seen++;
            if (Meter.Again)
            {
                if (seen == 2)
                {
                    Meter.AgainShown = Stopwatch.GetTimestamp();
                    Application.Quit();
                }
                return;
            }
            if (seen == 2) Meter.FirstFrameShown = Stopwatch.GetTimestamp();
            if (seen == Meter.WarmUp)
            {
                started = Stopwatch.GetTimestamp();
                bytes = GC.GetAllocatedBytesForCurrentThread();
            }
            if (seen != Meter.WarmUp + Meter.Frames) return;
            Meter.Seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            Meter.Bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // The backend's counts are those of the last complete frame.
            Meter.Triangles = Graphics.Backend?.TrianglesLastFrame ?? 0;
            Meter.DrawCalls = Graphics.Backend?.DrawCallsLastFrame ?? 0;
            if (Meter.BuildStarted == 0 || FindObjectOfType<GameManager>() is null) Application.Quit();
            else
            {
                Meter.Again = true;
                Meter.AgainStarted = Stopwatch.GetTimestamp();
                SceneManager.LoadScene("BenchGame");
            }
        }
    }
}
