/*
 * Picks a benchmark by the first argument, parses the rest into Options and returns the
 * benchmark's result as the exit code. Two benchmarks live beside this dispatch. ColdStart
 * launches the game and this program's own minimal-window verb as child processes in turn, reads
 * the figures they print and compares medians. FrameLoop stays in this process and hands a
 * frame-stepping delegate to BenchSupport.Measure, first on a headless host, then on a bare
 * GameLoop. Both only print a missed budget; it doesn't change their exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

// Whole-process and frame-loop figures for the budgets in bench/README.md.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
Engine.Platform.Application.Identity = new()
{
    Name = "TesselBench", DataFolderName = "TesselBench", EnvironmentPrefix = "TESSEL", DeviceIdKey = "Tessel bench device identifier",
};
// Without an argument the verb is "", which matches no arm below and ends in the usage text with
// exit code 2.
var verb = args.Length > 0 ? args[0] : "";
var options = Options.Parse(args.Skip(1));
// Verbs that this program starts on itself are matched through constants such as
// MinimalWindow.Verb, so launcher and dispatch share one string. The usage text leaves out
// minimal-window and screens-case.
return verb switch
{
    "all" => AllBench.Run(options),
    "cold-start" => ColdStart.Run(options),
    MinimalWindow.Verb => MinimalWindow.Run(),
    "frame-loop" => FrameLoop.Run(options),
    "ui" => UiBench.Run(options),
    "demo3d" => Demo3DBench.Run(options),
    "game" => GameBench.Run(options),
    "decals" => DecalBench.Run(options),
    "diagnosis" => DiagnosisBench.Run(options),
    GameBench.ChildVerb => GameBench.RunChild(options),
    "tweens" => TweenBench.Run(options),
    "server" => ServerBench.Run(options),
    "fuzz" => FuzzBench.Run(options),
    "kill-save" => KillSaveBench.Run(options),
    "kill-service" => KillServiceBench.Run(options),
    KillSaveBench.ChildVerb => KillSaveBench.RunChild(options),
    "screens" => ScreenBench.Run(options),
    ScreenBench.ChildVerb => ScreenBench.RunChild(options),
    "idle" => WindowSoakBench.Idle(options),
    "resize" => WindowSoakBench.Resize(options),
    "player" => PlayerBench.Run(options),
    "help" or "--help" or "-h" => Usage(Console.Out, 0),
    _ => Usage(Console.Error, 2),
};

static int Usage(TextWriter to, int exit)
{
    to.WriteLine("""
        usage: Tessel.Bench all [--only cold-start,screens,server] [--runs N] [--frames N] [--threads 15,4] [--counts 100,400,1600]
                                [--clients N] [--saves N] [--sign-ins N] [--app PATH] [--server PATH] [--readme PATH | --no-readme]
               Tessel.Bench cold-start [--runs N] [--app PATH]
               Tessel.Bench frame-loop [--frames N] [--behaviours N]
               Tessel.Bench ui [--frames N]
               Tessel.Bench demo3d [--frames N] [--width W] [--height H] [--app PATH]
               Tessel.Bench game [--frames N] [--width W] [--height H] [--scenario ID] [--parts 0,1,2]
               Tessel.Bench decals [--rounds N]
               Tessel.Bench diagnosis [--frames N]
               Tessel.Bench tweens [--frames N]
               Tessel.Bench server [--clients N] [--saves N] [--stores sqlite,postgres] [--connection-string CS] [--server PATH] [--no-comparator]
               Tessel.Bench fuzz [--seconds N] [--inputs N] [--readers A,B] [--seed N] [--timeout-ms N] [--max-alloc-mb N] [--out DIR]
               Tessel.Bench kill-save [--kills N] [--window-ms N] [--seed N]
               Tessel.Bench kill-service [--kills N] [--clients N] [--saves N] [--stores sqlite,postgres] [--connection-string CS] [--server PATH] [--seed N]
               Tessel.Bench idle [--seconds N] [--scene NAME]
               Tessel.Bench resize [--count N] [--scene NAME]
               Tessel.Bench screens [--frames N] [--threads 15,4] [--counts 100,400,1600]
               Tessel.Bench player [--scenarios 101,205] [--shots DIR]
               Tessel.Bench help
        (see bench/README.md for each verb's flags and budgets)
        """);
    return exit;
}

/// <summary>The verb's flags: "--name value" pairs and bare "--switch"es.</summary>
sealed class Options
{
    /// <summary>
    /// Keyed by flag name without its dashes. A bare switch is stored as "true", and a repeated
    /// flag keeps its last value.
    /// </summary>
    readonly Dictionary<string, string> values = new();

    public static Options Parse(IEnumerable<string> args)
    {
        var o = new Options();
        var list = args.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].StartsWith("--", StringComparison.Ordinal)) continue;
            // The next word is this flag's value unless it starts with "--" itself. "--runs 3
            // --hidden" gives runs = "3" and hidden = "true"; "-5", with a single dash, still
            // counts as a value.
            bool hasValue = i + 1 < list.Count && !list[i + 1].StartsWith("--", StringComparison.Ordinal);
            o.values[list[i][2..]] = hasValue ? list[++i] : "true";
        }
        return o;
    }

    /// <summary>
    /// Gives the fallback for a flag that is absent, not a number, too large for an int, zero or
    /// negative. "--runs 0" therefore means the default of 5 in ColdStart.
    /// </summary>
    public int Int(string name, int fallback) =>
        values.TryGetValue(name, out var v) && int.TryParse(v, out int n) && n > 0 ? n : fallback;
    public string? Text(string name) => values.GetValueOrDefault(name);
    /// <summary>
    /// Looks only at presence: "--name false" counts as set too.
    /// </summary>
    public bool Flag(string name) => values.ContainsKey(name);
}

/// <summary>
/// Starts the built game again and again, to an interactive main menu, and a minimal raylib window as often in
/// the same run, and compares the two start-up times.
/// </summary>
static class ColdStart
{
    /// <summary>
    /// Returns 2 without a display, 1 when there is no app path or a run gave no figures, and 0
    /// once the figures are printed, whether the budgets are met or missed.
    /// </summary>
    public static int Run(Options options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("cold-start opens the game's window: run it under xvfb-run -a (or in a desktop session).");
            return 2;
        }
        if (BenchSupport.AppPath(options) is not { } app) return 1;

        int runs = options.Int("runs", 5);
        if (Measure(app, runs) is not { } m) return 1;
        double menuMedian = Median(m.Menus), minimalMedian = Median(m.Minimal);
        Console.WriteLine($"first-frame-ms      min {m.FirstFrames.Min():F0}  median {Median(m.FirstFrames):F0}");
        Console.WriteLine($"menu-ready-ms       min {m.Menus.Min():F0}  median {menuMedian:F0}");
        Console.WriteLine($"minimal-window-ms   min {m.Minimal.Min():F0}  median {minimalMedian:F0}");
        Console.WriteLine($"wall-ms             min {m.Walls.Min():F0}  median {Median(m.Walls):F0}");
        Console.WriteLine($"ratio menu-ready / minimal window: {menuMedian / minimalMedian:F2}");
        // Both verdicts go by medians, so one slow start among five doesn't decide them. A menu at
        // 1200 ms against a window at 500 ms meets the first budget and misses the second, with a
        // ratio of 2.40.
        Console.WriteLine($"budget: main menu ready under 1500 ms: {(menuMedian < 1500 ? "met" : "MISSED")}; at most twice the minimal window: {(menuMedian <= 2 * minimalMedian ? "met" : "MISSED")}");
        return 0;
    }

    /// <summary>
    /// Index i in all four lists belongs to the same run, in milliseconds. Measure adds to them
    /// only after both launches of a run have succeeded, which keeps them equally long.
    /// </summary>
    public sealed record Figures(List<double> FirstFrames, List<double> Menus, List<double> Minimal, List<double> Walls);

    /// <summary>The game and the minimal window started <paramref name="runs"/> times each, taking turns; null, said on the
    /// error stream, when a run printed no figures.</summary>
    public static Figures? Measure(string app, int runs)
    {
        // The splash's hold is left out; the fade to the menu and back is in, as the menu takes no input before it ends.
        string[] gameArgs = ["--scene", "Splash", "--splash-hold", "0", "--hidden", "--local-service", "false",
            "--print-first-frame", "--print-menu-ready", "--exit-after-menu-ready", "--max-frames", "900"];
        // The game and the minimal window are both started as "dotnet" plus a dll, so the
        // runtime's own start-up weighs on both sides of the ratio.
        var self = typeof(ColdStart).Assembly.Location;
        Console.WriteLine($"cold-start: {runs} runs each of {Path.GetFileName(app)} {string.Join(' ', gameArgs)}");
        Console.WriteLine($"            and of a minimal raylib window (Tessel.Bench {MinimalWindow.Verb}), taking turns");
        var figures = new Figures([], [], [], []);
        for (int i = 1; i <= runs; i++)
        {
            var (game, wall, exit) = Launch(app, gameArgs);
            // One run without both figures gives up the whole measurement; no median is taken over
            // a partial set.
            if (exit != 0 || !game.TryGetValue("menu-ready-ms", out var menu) || !game.TryGetValue("first-frame-ms", out var first))
            {
                Console.Error.WriteLine($"  run {i}: the game exited with {exit} without printing first-frame-ms and menu-ready-ms.");
                return null;
            }
            var (window, _, windowExit) = Launch(self, [MinimalWindow.Verb]);
            if (windowExit != 0 || !window.TryGetValue("first-frame-ms", out var bare))
            {
                Console.Error.WriteLine($"  run {i}: the minimal window exited with {windowExit} without printing first-frame-ms.");
                return null;
            }
            figures.FirstFrames.Add(first);
            figures.Menus.Add(menu);
            figures.Minimal.Add(bare);
            figures.Walls.Add(wall);
            Console.WriteLine($"  run {i}: game first frame {first:F0} ms, main menu ready {menu:F0} ms, process {wall:F0} ms; minimal window {bare:F0} ms");
        }
        return figures;
    }

    /// <summary>Starts a program with a fresh data folder and reads its "name: number" lines.</summary>
    static (Dictionary<string, double> figures, double wall, int exit) Launch(string dll, string[] args)
    {
        // A new folder per launch keeps anything saved in one run from changing the start-up of
        // the next.
        var data = Directory.CreateTempSubdirectory("tessel-bench-");
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(dll);
            foreach (var a in args) start.ArgumentList.Add(a);
            start.Environment["TESSEL_DATA_DIR"] = data.FullName;
            // Started before the process is created and read after it has ended, so the wall
            // figure covers the whole life of the process.
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            // Read in the background while standard output is read below. A full, undrained error
            // pipe would block the child, and ReadToEnd would go on waiting for the output to end.
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(60_000)) process.Kill(entireProcessTree: true);
            // Kill doesn't wait for the process to go; this wait makes sure it has ended before
            // the clock and the exit code are read.
            process.WaitForExit();
            double wall = clock.Elapsed.TotalMilliseconds;
            _ = errors.Result;
            var figures = new Dictionary<string, double>();
            foreach (var line in output.Split('\n'))
            {
                int colon = line.IndexOf(':');
                // Takes "menu-ready-ms: 812" as menu-ready-ms = 812 and passes over lines whose
                // text before the first colon doesn't end in "-ms". If a name is printed twice,
                // the later number stays.
                if (colon > 0 && line[..colon].EndsWith("-ms", StringComparison.Ordinal) && double.TryParse(line[(colon + 1)..].Trim(), out double ms))
                    figures[line[..colon]] = ms;
            }
            return (figures, wall, process.HasExited ? process.ExitCode : -1);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its run order. An even count averages the two
    /// middle values: 3, 1, 2, 10 gives (2 + 3) / 2 = 2.5. The list must not be empty.
    /// </summary>
    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}

/// <summary>The yardstick of the cold start: a Raylib-cs program that opens the same hidden window, draws one frame and ends.</summary>
static class MinimalWindow
{
    public const string Verb = "minimal-window";

    public static int Run()
    {
        // raylib logs to standard output, which the parent process parses, so only errors are let
        // through.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        // raylib applies these flags when it creates the window, so they have to be set before
        // InitWindow.
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow | Raylib_cs.ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(1280, 720, "Tessel");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(30, 43, 34, 255));
        Raylib_cs.Raylib.EndDrawing();
        using var self = Process.GetCurrentProcess();
        // Counts from the operating system's start time of the process, so loading the runtime is
        // included. Printing before CloseWindow keeps the teardown out. The name before the colon
        // is the key ColdStart looks up.
        Console.Out.WriteLine("first-frame-ms: " + (DateTime.Now - self.StartTime).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture));
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }
}

/// <summary>Steady frames of the shared loop with a few hundred behaviours: CPU time and managed allocation per frame.</summary>
static class FrameLoop
{
    const int WarmUpFrames = 600;

    public static int Run(Options options)
    {
        int frames = options.Int("frames", 10_000);
        int behaviours = options.Int("behaviours", 200);
        Console.WriteLine($"frame-loop: {behaviours} behaviours (a quarter of them drawing), {frames} frames after {WarmUpFrames} warm-up frames");

        using (var host = new HeadlessHost(rethrow: false))
        {
            Populate(behaviours);
            var (ns, bytes) = BenchSupport.Measure(frames, WarmUpFrames, n => host.Step(n));
            Report("headless host", ns, bytes);
        }

        // The same frames on a backend that keeps nothing, to tell the loop's own cost from the recorder's.
        GameLoop.ResetEngine();
        var loop = new GameLoop(new NullGraphics(), new NoInput());
        Populate(behaviours);
        float t = 0;
        // The variable t lives outside the delegate, so game time goes on rising from one batch of
        // frames to the next instead of starting again at 0.
        var (loopNs, loopBytes) = BenchSupport.Measure(frames, WarmUpFrames, n => { for (int i = 0; i < n; i++) loop.RunFrame(1f / 60f, t += 1f / 60f); });
        Report("loop only", loopNs, loopBytes);
        GameLoop.ResetEngine();
        Console.WriteLine("budget: under 2 ms of CPU and no allocation per frame");
        return 0;
    }

    /// <summary>
    /// Every fourth index, from 0, gets a Badge and the others a Spinner: 200 behaviours give 50
    /// that draw and 150 that rotate.
    /// </summary>
    static void Populate(int behaviours)
    {
        for (int i = 0; i < behaviours; i++)
        {
            var go = new GameObject($"item {i}");
            if (i % 4 == 0) go.AddComponent<Badge>().Index = i;
            else go.AddComponent<Spinner>().Speed = 10 + i;
        }
    }

    static void Report(string name, double ns, double bytes) =>
        Console.WriteLine($"  {name,-14} {ns,10:F0} ns/frame ({ns / 1e6:F4} ms)   {bytes,8:F1} B allocated/frame");

    /// <summary>Turns its object a little every frame, like an idle animation.</summary>
    sealed class Spinner : Behaviour
    {
        public float Speed;
        protected override void Update() => Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
    }

    /// <summary>Draws a panel with a label, like a HUD element.</summary>
    sealed class Badge : OverlayBehaviour
    {
        public int Index;
        string label = "";
        /// <summary>
        /// Built once here; formatting it in Draw would allocate a string per frame and show up in
        /// the bytes figure.
        /// </summary>
        protected override void Start() => label = $"Badge {Index}";
        public override void Draw(IGraphicsBackend g)
        {
            var size = g.MeasureText(label, 14);
            // Forty to a row, 30 apart, with rows 24 apart. Index 84 lands at x = 4 * 30 = 120 and
            // y = 2 * 24 = 48, since 84 / 40 is an integer division.
            float x = Index % 40 * 30, y = Index / 40 * 24;
            g.FillRoundedRect(new Rect(x, y, size.X + 8, size.Y + 4), 4, Color.Gray);
            g.DrawText(label, new Vector2(x + 4, y + 2), 14, Color.White);
        }
    }


    sealed class NoInput : IInputSource
    {
        public void Poll(InputState state) { }
    }
}
