/*
 * Measures the game's screens and the UI in child processes and judges them against the frame
 * budgets. Run is the parent: through Child it starts this program again for one case at a time,
 * reads back the "figures" lines and prints tables and verdicts. RunChild is the other end: it
 * registers a scene, queues steps on a Script and opens a hidden window. A ScriptRunner in that
 * scene works through the Script, stores Results, sets Done and quits; RunChild then prints the
 * Results. The names the child writes must match those Run looks up.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Events;
using Tessel.App;
using Tessel.App.Scenes;
using Tessel.Game.Content;
using Tessel.Game.Diagnosis;
using Tessel.Game.Investigation;
using Tessel.Game.Screens;

/// <summary>
/// The frame budgets on the real screens, in one run: the main menu and the investigation, diagnosis and feedback
/// screens of the shipped scenario 101 in a hidden window, uncapped, against the empty loop, each with 15 and with 4
/// software-GL raster threads; the game scene's build to its first frame and the peak resident memory of a play;
/// the UI's cost against its element count, still and moving; a Chinese screen of 3,000 characters arriving in steps.
/// Every case runs in a process of its own (this program's <c>screens-case</c> verb).
/// </summary>
static class ScreenBench
{
    public const string ChildVerb = "screens-case";
    const double FrameBudgetMs = 1000.0 / 60;

    /// <summary>
    /// Returns 2 without a display, 1 as soon as a case comes back without figures, and 0
    /// otherwise; a missed budget is only printed.
    /// </summary>
    public static int Run(Options options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("screens opens a window: run it under xvfb-run -a (or in a desktop session).");
            return 2;
        }
        int frames = options.Int("frames", 600);
        var threads = (options.Text("threads") ?? "15,4").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        var counts = (options.Text("counts") ?? "100,400,1600").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        Console.WriteLine($"screens: 1280 × 720, uncapped, {frames} measured frames a screen, each case in its own process; load average {LoadAverage()}");

        Console.WriteLine($"  {"screen",-16} {"threads",7} {"fps",7} {"ms/frame",9} {"main CPU ms",12} {"vs empty",9} {"worst ms",9} {"draws",6} {"B/frame",8}");
        var worstCpu = new Dictionary<string, double>();
        double lowestFps = double.MaxValue, build = 0, buildCpu = 0, rss = 0, bytes = 0;
        string lowestAt = "";
        foreach (int n in threads)
        {
            // LP_NUM_THREADS sets the number of raster threads of Mesa's software renderer. It
            // goes into the child's environment only.
            var env = new Dictionary<string, string> { ["LP_NUM_THREADS"] = n.ToString(CultureInfo.InvariantCulture) };
            // Comes first because its fps is the divisor of the "vs empty" column: a screen at 300
            // fps against an empty loop at 600 shows 50 percent.
            if (Child(["--case", "empty", "--frames", frames.ToString()], env) is not { } empty) return 1;
            var rows = new List<(string Name, Dictionary<string, double> F)> { ("empty loop", empty[""]) };
            if (Child(["--case", "menu", "--frames", frames.ToString()], env) is not { } menu) return 1;
            rows.Add(("main menu", menu[""]));
            // One child plays the three stages in sequence. Besides a row per stage it returns one
            // under "" with the build times and the peak memory of the whole play.
            if (Child(["--case", "game", "--frames", frames.ToString()], env) is not { } game) return 1;
            foreach (var stage in new[] { "investigation", "diagnosis", "feedback" }) rows.Add((stage, game[stage]));
            // Maxima over the thread settings, so the budgets are judged on the worst run.
            build = Math.Max(build, game[""]["build"]);
            buildCpu = Math.Max(buildCpu, game[""]["buildcpu"]);
            rss = Math.Max(rss, game[""]["rss"]);
            foreach (var (name, f) in rows)
            {
                Console.WriteLine($"  {name,-16} {n,7} {f["fps"],7:F0} {f["ms"],9:F2} {f["cpu"],12:F2} {f["fps"] / empty[""]["fps"],8:P0} {f["worst"],9:F1} {f["draws"],6:F0} {f["bytes"],8:F1}");
                if (name == "empty loop") continue;
                worstCpu[name] = Math.Max(worstCpu.GetValueOrDefault(name), f["cpu"]);
                bytes = Math.Max(bytes, f["bytes"]);
                // Only settings of four threads or fewer compete for the lowest fps, as that
                // budget is stated for 4 raster threads.
                if (n <= 4 && f["fps"] < lowestFps) (lowestFps, lowestAt) = (f["fps"], name);
            }
        }
        Console.WriteLine($"  game scene: build to first frame {build:F0} ms ({buildCpu:F0} ms of it main-thread CPU); peak resident memory in play {rss:F0} MiB");

        Console.WriteLine($"  UI scaling (captioned buttons; main-thread CPU ms per frame, 15 raster threads):");
        Console.WriteLine($"  {"buttons",8} {"graphics",9} {"still",8} {"moving",8} {"moving per 100",15} {"draws",6}");
        double first = 0, firstCount = 0, largest = 0, largestCount = 0;
        foreach (int count in counts)
        {
            if (Child(["--case", "scale", "--count", count.ToString(), "--frames", frames.ToString()], new()) is not { } scale) return 1;
            var (still, moving) = (scale["still"], scale["moving"]);
            Console.WriteLine($"  {count,8} {still["graphics"],9:F0} {still["cpu"],8:F2} {moving["cpu"],8:F2} {moving["cpu"] * 100 / count,15:F3} {still["draws"],6:F0}");
            // Zero marks "no count yet", so the first pair is set once while the largest pair is
            // overwritten in each round. The names hold when the counts are given in rising order.
            if (firstCount == 0) (first, firstCount) = (moving["cpu"], count);
            (largest, largestCount) = (moving["cpu"], count);
        }
        // Growth in cost divided by growth in count; 1 means linear. With 1 ms at 100 buttons and
        // 20 ms at 1600 it is 20 / 16 = 1.25, under the limit of 1.5.
        double growth = largest / first / (largestCount / firstCount);

        if (Child(["--case", "chinese"], new()) is not { } chinese) return 1;
        var cn = chinese[""];
        Console.WriteLine($"  Chinese screen: {cn["chars"]:F0} characters in {cn["steps"]:F0} steps; first frame {cn["first"]:F1} ms, worst after it {cn["worst"]:F1} ms, median {cn["median"]:F2} ms");

        string Met(bool ok) => ok ? "met" : "MISSED";
        double inv = worstCpu["investigation"], diag = worstCpu["diagnosis"];
        Console.WriteLine("budgets:");
        Console.WriteLine($"  main-thread CPU under 2 ms on the investigation ({inv:F2} ms) and diagnosis ({diag:F2} ms): {Met(inv < 2 && diag < 2)}");
        Console.WriteLine($"  at least 60 fps on every screen with 4 raster threads (lowest {lowestFps:F0}, {lowestAt}): {Met(lowestFps >= 60)}");
        Console.WriteLine($"  UI linear in its elements ({growth:F2}× the per-element cost at {largestCount:F0} of {firstCount:F0}) and {largestCount:F0} under 8 ms ({largest:F2} ms): {Met(growth < 1.5 && largest < 8)}");
        Console.WriteLine($"  Chinese screen: no frame over 16.7 ms after the first ({cn["worst"]:F1} ms): {Met(cn["worst"] <= FrameBudgetMs)}");
        Console.WriteLine($"  resident memory in play under 250 MiB ({rss:F0}): {Met(rss < 250)}; game scene build under 300 ms ({build:F0}): {Met(build < 300)}");
        // The child writes bytes with one decimal, so a single 24-byte object in 600 frames, 0.04
        // B a frame, arrives as 0.0 and counts as met.
        Console.WriteLine($"  0 B per steady frame ({bytes:F1}): {Met(bytes == 0)}");
        return 0;
    }

    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>Runs one case in a fresh process and reads back its figures, by stage ("" for the case's own).</summary>
    internal static Dictionary<string, Dictionary<string, double>>? Child(string[] args, Dictionary<string, string> env)
    {
        var data = Directory.CreateTempSubdirectory("tessel-bench-screens-");
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // ProcessPath is the dotnet host when the program was started as "dotnet" plus a dll;
            // the dll then has to come first among the arguments. Started from its own executable,
            // the program needs no such argument.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
            // The verb leads because the dispatch takes the first argument as the verb and parses
            // the rest as flags.
            foreach (var a in (string[])[ChildVerb, .. args, "--data-dir", data.FullName]) start.ArgumentList.Add(a);
            foreach (var (k, v) in env) start.Environment[k] = v;
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var result = new Dictionary<string, Dictionary<string, double>>();
            foreach (var line in output.Split('\n').Where(l => l.StartsWith("figures", StringComparison.Ordinal)))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // "figures:moving" gives the stage "moving"; plain "figures" gives "", the case's
                // own row.
                string stage = parts[0].Length > "figures".Length ? parts[0]["figures:".Length..] : "";
                result[stage] = parts.Skip(1).Select(p => p.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
            }
            // A non-zero exit discards the figures even if some lines came through, so no table is
            // built on half a case.
            if (process.ExitCode != 0 || result.Count == 0)
            {
                Console.Error.WriteLine($"  {string.Join(' ', args)}: the case ended with {process.ExitCode} without its figures.\n{errors.Result}");
                return null;
            }
            return result;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>One case in this process, in a hidden uncapped 1280 × 720 window.</summary>
    public static int RunChild(Options options)
    {
        int frames = options.Int("frames", 600);
        string kind = options.Text("case") ?? "empty";
        var settings = Settings.Load(["--scenario", "101", "--part", "0", "--data-dir", options.Text("data-dir")!], new Dictionary<string, string?>());
        // Only menu and game build the app's scenes and go through its start-up configuration; the
        // other cases do without it.
        if (kind is "menu" or "game" && AppStartup.Configure(settings).Problem is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        var script = new Script(frames);
        const string scene = "BenchScreens";
        // The builder runs when the scene is loaded, not here. It stamps the clocks before
        // building anything, so the first-frame figures include the whole construction, and it
        // adds the runner for every kind, the empty one too.
        SceneManager.Register(scene, s =>
        {
            (script.BuildStarted, script.BuildCpuStarted) = (Stopwatch.GetTimestamp(), ThreadCpuNs());
            switch (kind)
            {
                case "menu": MainMenuScene.Build(s); break;
                case "game": GameScene.Build(s, settings); break;
                case "scale": ScaleScreen(options.Int("count", 100), script); break;
                case "chinese": ChineseScreen(script); break;
            }
            new GameObject("Bench Script").AddComponent<ScriptRunner>().Script = script;
        });
        // Steps are queued before the window opens, because the runner ends the run as soon as it
        // finds no step left. The chinese case queues none, as the runner handles it apart from
        // the steps.
        switch (kind)
        {
            case "menu": script.Stage("", 300, null); break;
            case "game": GameStages(script); break;
            case "scale":
                script.Stage("still", 120, null);
                // Moving stays true once set, so the still stage has to come first.
                script.Stage("moving", 120, () => script.Moving = true);
                break;
            case "chinese": break;
            default: script.Stage("", 120, null); break;
        }
        // No vsync and a target of 0 leave the frame rate open. MaxFrames lies well above the
        // need: at 600 measured frames a stage, the game case takes about 3,600, made up of at
        // most 900 of waiting, 900 of warm-up and 1,800 measured.
        var window = new WindowOptions { Width = 1280, Height = 720, Hidden = true, VSync = false, TargetFps = 0, Title = "Tessel bench", MaxFrames = 100_000 };
        int exit = new WindowHost(window).Run(() => SceneManager.LoadScene(scene));
        // A zero exit alone isn't enough: Done is set only once the script has stored its last
        // figures.
        if (exit != 0 || !script.Done)
        {
            Console.Error.WriteLine($"the window run ended with {exit} before the frames were measured.");
            return 1;
        }
        foreach (var (stage, figures) in script.Results) Console.WriteLine($"figures{(stage.Length > 0 ? ":" + stage : "")} {figures}");
        return 0;
    }

    static void GameStages(Script script)
    {
        // Looked up on every call, since the scene and its manager don't exist yet when these
        // steps are queued.
        GameDialogManager Dialogs() => Component.FindObjectOfType<GameDialogManager>()!;
        // If the condition is still false after 900 frames, the runner moves on to the next step
        // anyway.
        script.Wait(() => Dialogs().UIScreenNav!.IsInvestigateEnabled(), 900);
        script.Stage("investigation", 180, () => Dialogs().GotoDlgInvestigation());
        // The state is prepared before the dialog opens: symptoms are tagged on every plant part,
        // and up to 12 types that the first hot spot lacks are added to it, while entries it
        // already has stay as they are. The tray's first group is expanded two late updates after
        // this action, when the dialog has had a frame to appear.
        script.Stage("diagnosis", 300, () =>
        {
            var manager = Component.FindObjectOfType<GameManager>()!;
            foreach (var part in manager.PlantParts) part.SymptomManager!.TagAllSymptoms();
            var canopy = manager.PlantParts[0].SymptomManager!.GetAllHotSpots()[0].Info;
            foreach (var s in Enum.GetValues<SymptomType>().Where(s => !canopy.Symptoms.ContainsKey(s)).Take(12)) canopy.Symptoms[s] = true;
            Dialogs().UIScreenNav!.SetDiagnoseEnabled(true);
            Dialogs().GotoCauseElimination();
        }, then: () => ((DialogCauseElimination)Dialogs().DlgCauseElimination!).SymptomTray!.SymptomGroups[0].Expand());
        script.Stage("feedback", 420, () => Framework.Console.CommandConsole.Get().Execute("submitcause bacteria"));
        // Called after the last stage, so the peak memory covers all three. The "" key is where
        // Run looks for these figures.
        script.Finish = results => results[""] = $"build={script.FirstFrameMs:F1} buildcpu={script.FirstFrameCpuMs:F1} rss={PeakResidentMiB():F1}";
    }

    /// <summary>A grid of captioned buttons on the 1920 × 1080 reference canvas; moving slides the whole grid each frame.</summary>
    static void ScaleScreen(int count, Script script)
    {
        var root = Canvas();
        var sprite = Sprite.Create(Texture2D.Create(16, 16, new Color32(255, 255, 255)), new Vector4(6, 6, 6, 6));
        var grid = UiBench.Box(root.Transform, "Grid", 0, 0, 1920, 1080, null, Color.Clear);
        // Both are rounded up so that every button gets a cell. For 100 buttons, sqrt(177.8) =
        // 13.3 gives 14 columns, and (100 + 13) / 14 gives 8 rows, 112 cells in all.
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 16f / 9f)), rows = (count + columns - 1) / columns;
        float w = 1900f / columns, h = 1060f / rows;
        for (int i = 0; i < count; i++)
        {
            var button = UiBench.Box(grid, $"Button {i}", 10 + i % columns * w, 10 + i / columns * h, w - 4, h - 4, sprite, new Color(0.31f, 0.56f, 0.3f));
            button.GameObject.AddComponent<Engine.UI.Controls.Button>();
            var label = new GameObject("Caption", new RectTransform());
            var rt = (RectTransform)label.Transform;
            rt.SetParent(button, false);
            rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.SizeDelta = Vector2.Zero;
            var text = label.AddComponent<Text>();
            text.Value = $"Item {i}";
            // Follows the cell height within limits: 100 buttons have cells 132.5 high and get
            // size 28; 1600 stand in 30 rows, 35.3 high, and get 15.
            text.FontSize = (int)Math.Clamp(h * 0.45f, 12, 28);
            text.Alignment = TextAnchor.MiddleCenter;
            text.RaycastTarget = false;
        }
        script.Graphics = () => root.GetComponent<Canvas>()!.Graphics.Count;
        script.Canvas = root.GetComponent<Canvas>();
        // The buttons are children of the grid, so changing this one position moves them all.
        script.Mover = grid;
    }

    /// <summary>3,000 different Chinese characters: 600 on the first frame, 150 more every 20 frames.</summary>
    static void ChineseScreen(Script script)
    {
        var root = Canvas();
        var font = Engine.UI.Font.Default;
        var characters = new List<int>();
        // Only characters the font has are taken. A font with fewer than 3,000 in this range gives
        // a shorter list, and the "chars" figure reports the actual count.
        for (int c = 0x4E00; characters.Count < 3000 && c < 0x9FA5; c++) if (font.HasCharacter(c)) characters.Add(c);
        const int perRow = 75;
        var texts = new List<Text>();
        for (int row = 0; row * perRow < characters.Count; row++)
        {
            var line = UiBench.Box(root.Transform, $"Row {row}", 20, 10 + row * 26, 1880, 26, null, Color.Clear);
            line.GetComponent<Image>()!.Enabled = false;
            var go = new GameObject("Text", new RectTransform());
            var rt = (RectTransform)go.Transform;
            rt.SetParent(line, false);
            rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.SizeDelta = Vector2.Zero;
            var text = go.AddComponent<Text>();
            text.FontSize = 22;
            text.Value = string.Concat(characters.Skip(row * perRow).Take(perRow).Select(char.ConvertFromUtf32));
            text.RaycastTarget = false;
            // Rows start inactive and RunChinese switches them on in steps; 3,000 characters make
            // 40 rows.
            go.SetActive(false);
            texts.Add(text);
        }
        script.Chinese = (texts, characters.Count);
    }

    static GameObject Canvas()
    {
        var root = new GameObject("Canvas", new RectTransform());
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        new GameObject("EventSystem").AddComponent<Engine.UI.Events.EventSystem>();
        return root;
    }

    static double PeakResidentMiB()
    {
        // VmHWM is the peak resident size in kB, so one reading at the end is enough: 204800 kB
        // gives 200 MiB. Without that line the result is 0.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    /// <summary>
    /// Returns 0 on success. ThreadCpuNs passes 3, the calling thread's CPU clock on Linux, so work
    /// on raster threads is not counted.
    /// </summary>
    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time of the calling thread, in nanoseconds.</summary>
    static long ThreadCpuNs() => ClockGetTime(3, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;

    /// <summary>What a case does frame by frame: waits, then stages each entered by an action, warmed up and measured.</summary>
    sealed class Script(int frames)
    {
        public readonly int Frames = frames;
        /// <summary>
        /// Two kinds of step share this tuple: a non-null Until makes it a wait bounded by Limit,
        /// otherwise it is a stage to warm up and measure.
        /// </summary>
        public readonly List<(string Name, int WarmUp, Action? Enter, Action? Then, Func<bool>? Until, int Limit)> Steps = new();
        public readonly List<(string Stage, string Figures)> Results = new();
        public Action<Dictionary<string, string>>? Finish;
        public long BuildStarted, BuildCpuStarted;
        public double FirstFrameMs, FirstFrameCpuMs;
        public bool Done, Moving;
        public Func<int>? Graphics;
        public Canvas? Canvas;
        public RectTransform? Mover;
        public (List<Text> Texts, int Characters)? Chinese;

        public void Stage(string name, int warmUp, Action? enter, Action? then = null) => Steps.Add((name, warmUp, enter, then, null, 0));
        public void Wait(Func<bool> until, int limit) => Steps.Add(("", 0, null, null, until, limit));
    }

    /// <summary>Runs its script in the scene's late updates: one call a frame, the previous frame on screen by then.</summary>
    sealed class ScriptRunner : Behaviour
    {
        public Script Script = null!;
        /// <summary>
        /// The step is -1 until the first late update; frame counts within the current step, seen
        /// from the start of the scene.
        /// </summary>
        int step = -1, frame, seen;
        long wallStart, cpuStart, bytesStart, last;
        double worst;
        readonly List<double> chineseFrames = new();
        int shownRows;

        protected override void LateUpdate()
        {
            long now = Stopwatch.GetTimestamp();
            // Time from one late update to the next, so it takes in the drawing of the frame
            // between them. The first call has no predecessor and gives 0.
            double frameMs = last == 0 ? 0 : Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            seen++;
            // The second late update is the first one with a whole frame drawn since the build.
            if (seen == 2)
            {
                Script.FirstFrameMs = Stopwatch.GetElapsedTime(Script.BuildStarted, now).TotalMilliseconds;
                Script.FirstFrameCpuMs = (ThreadCpuNs() - Script.BuildCpuStarted) / 1e6;
            }
            if (Script.Moving && Script.Mover is { } mover) mover.AnchoredPosition = new Vector2(20 * MathF.Sin(seen * 0.05f), 0);
            if (Script.Chinese is { } chinese) { RunChinese(chinese.Texts, chinese.Characters, frameMs); return; }
            if (step < 0) { Next(); return; }
            // Keeps a late update that still arrives after the quit request from indexing past the
            // steps.
            if (step >= Script.Steps.Count) return;
            var s = Script.Steps[step];
            frame++;
            if (s.Until is { } until)
            {
                if (until() || frame > s.Limit) Next();
                return;
            }
            if (frame == 2) s.Then?.Invoke();
            // Baselines are taken at the end of the warm-up. Collecting first keeps earlier
            // garbage out of the measured stretch, and resetting last keeps the collection's own
            // time out of the first measured frame.
            if (frame == s.WarmUp)
            {
                GC.Collect();
                (wallStart, cpuStart, bytesStart, worst) = (Stopwatch.GetTimestamp(), ThreadCpuNs(), GC.GetAllocatedBytesForCurrentThread(), 0);
                last = wallStart;
                return;
            }
            if (frame <= s.WarmUp) return;
            worst = Math.Max(worst, frameMs);
            // With a warm-up of 120 and 600 frames the stretch runs from frame 120 to frame 720,
            // exactly 600 intervals.
            if (frame < s.WarmUp + Script.Frames) return;
            double seconds = Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
            double cpu = (ThreadCpuNs() - cpuStart) / 1e6 / Script.Frames;
            // Read before the draw count and the result text are made, so what those allocate
            // doesn't count against the stage.
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesStart) / (double)Script.Frames;
            int draws = (Graphics.Backend?.DrawCallsLastFrame ?? 0) + CanvasDraws();
            Script.Results.Add((s.Name, string.Create(CultureInfo.InvariantCulture,
                $"fps={Script.Frames / seconds:F1} ms={seconds * 1000 / Script.Frames:F3} cpu={cpu:F3} worst={worst:F2} bytes={bytes:F1} draws={draws} graphics={Script.Graphics?.Invoke() ?? 0}")));
            Next();
        }

        int CanvasDraws()
        {
            int n = 0;
            foreach (var c in FindObjectsOfType<Canvas>()) n += c.LastDrawCalls;
            return n;
        }

        void Next()
        {
            step++;
            frame = 0;
            if (step < Script.Steps.Count)
            {
                // Enter runs inside the current late update with frame at 0, so the next late
                // update is frame 1 of the new step.
                Script.Steps[step].Enter?.Invoke();
                return;
            }
            // Results are stored before Done is set, and Done before Quit, because RunChild reads
            // both once the window has closed.
            var extra = new Dictionary<string, string>();
            Script.Finish?.Invoke(extra);
            foreach (var (k, v) in extra) Script.Results.Add((k, v));
            Script.Done = true;
            Application.Quit();
        }

        void RunChinese(List<Text> texts, int characters, double frameMs)
        {
            // Eight rows of 75 come on the first frame; then two more (150 characters) every 20 frames.
            if (shownRows > 0) chineseFrames.Add(frameMs);
            // Eight rows on the first call, then two more whenever seen is a multiple of 20, so 40
            // rows are complete at seen = 320.
            int due = Math.Min(texts.Count, shownRows == 0 ? 8 : seen % 20 == 0 ? shownRows + 2 : shownRows);
            bool growing = due > shownRows;
            for (; shownRows < due; shownRows++) texts[shownRows].GameObject.SetActive(true);
            // A call that has just shown rows can't time them yet; their frame is measured on the
            // next call. At least 120 intervals are needed as well.
            if (growing || shownRows < texts.Count || chineseFrames.Count < 120) return;
            // The first interval, which draws the opening rows, is reported apart and left out of
            // worst and median.
            var after = chineseFrames.Skip(1).ToList();
            after.Sort();
            // For 40 rows, steps is (40 - 8 + 1) / 2 + 1 = 17: the opening one and 16 more. The
            // added 1 rounds an odd remainder up.
            Script.Results.Add(("", string.Create(CultureInfo.InvariantCulture,
                $"chars={characters} steps={(texts.Count - 8 + 1) / 2 + 1} first={chineseFrames[0]:F2} worst={after[^1]:F2} median={after[after.Count / 2]:F3}")));
            Script.Done = true;
            Application.Quit();
        }
    }
}
