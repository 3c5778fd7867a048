using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Figures of the running game seen from outside, as a user's system monitor sees them: the CPU a still
/// scene burns (<c>idle</c>) and the resident memory before and after a burst of window resizes
/// (<c>resize</c>). Needs an X display and xdotool; the game runs as its own process.
/// </summary>
static class WindowSoakBench
{
    static readonly string[] Scenes = ["Splash", "gallery", "demo3d", "graphs"];

    /// <summary><c>idle [--seconds N] [--scene NAME] [--app PATH]</c>: each scene left alone, its CPU over N seconds (default 10) after a 3 s settle.</summary>
    public static int Idle(Options options)
    {
        if (Prepare(options) is not { } app) return 1;
        int seconds = options.Int("seconds", 10);
        var scenes = options.Text("scene") is { } one ? [one] : Scenes;
        Console.WriteLine($"idle: CPU of a scene nobody touches, over {seconds} s after 3 s to settle (100% = one core)");
        Console.WriteLine("| scene | CPU | frames drawn |");
        foreach (var scene in scenes)
        {
            using var game = Start(app, scene, out var log);
            if (game is null) return 1;
            Thread.Sleep(3000);
            var cpu0 = CpuSeconds(game.Id);
            var wall = Stopwatch.StartNew();
            Thread.Sleep(seconds * 1000);
            double cpu = (CpuSeconds(game.Id) - cpu0) / wall.Elapsed.TotalSeconds;
            Stop(game);
            Console.WriteLine($"| {scene} | {cpu * 100:F1}% | {FramesDrawn(log)} |");
            Directory.Delete(Path.GetDirectoryName(log)!, recursive: true);
        }
        return 0;
    }

    /// <summary><c>resize [--count N] [--scene NAME] [--app PATH]</c>: N (default 300) window sizes in quick succession; resident memory before, at the peak, right after and settled.</summary>
    public static int Resize(Options options)
    {
        if (Prepare(options) is not { } app) return 1;
        int count = options.Int("count", 300);
        var scene = options.Text("scene") ?? "gallery";
        using var game = Start(app, scene, out var log);
        if (game is null) return 1;
        var window = WindowOf(game.Id);
        if (window is null) { Console.Error.WriteLine("The game's window was not found."); Stop(game); return 1; }
        Thread.Sleep(3000);
        double before = RssMiB(game.Id), peak = before;
        var random = new Random(12);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            // Sizes from tiny to larger than the screen, as a careless drag of the window's corner gives.
            int w = i % 10 == 0 ? 2 : random.Next(320, 2200), h = i % 10 == 0 ? 2 : random.Next(240, 1300);
            Run("xdotool", "windowsize", window, $"{w}", $"{h}");
            Thread.Sleep(25);
            if (i % 10 == 0) peak = Math.Max(peak, RssMiB(game.Id));
        }
        Run("xdotool", "windowsize", window, "1280", "720");
        double after = RssMiB(game.Id);
        peak = Math.Max(peak, after);
        Thread.Sleep(5000);
        double settled = RssMiB(game.Id);
        Stop(game);
        int fontWarnings = File.ReadLines(log).Count(l => l.Contains("FONT:", StringComparison.Ordinal));
        Directory.Delete(Path.GetDirectoryName(log)!, recursive: true);
        Console.WriteLine($"resize: {count} sizes of the {scene} scene in {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine("| RSS before | peak | right after | 5 s later | font warnings |");
        Console.WriteLine($"| {before:F0} MiB | {peak:F0} MiB | {after:F0} MiB | {settled:F0} MiB | {fontWarnings} |");
        return 0;
    }

    static string? Prepare(Options options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No X display: run under xvfb-run -a -s \"-screen 0 2560x1440x24\".");
            return null;
        }
        return BenchSupport.AppPath(options);
    }

    static Process? Start(string app, string scene, out string log)
    {
        var data = Directory.CreateTempSubdirectory("tessel-bench-").FullName;
        log = Path.Combine(data, "stderr.txt");
        var start = new ProcessStartInfo("sh") { UseShellExecute = false };
        // Through a shell so the game's standard error goes to a file, not a pipe someone must read.
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"exec dotnet '{app}' --scene {scene} --print-frame-count >'{log}' 2>&1");
        start.Environment["TESSEL_DATA_DIR"] = data;
        start.Environment["TESSEL_LOCAL_SERVICE"] = "false";
        var p = Process.Start(start);
        if (p is null) { Console.Error.WriteLine("The game did not start."); return null; }
        if (WindowOf(p.Id) is null) { Console.Error.WriteLine("The game opened no window."); Stop(p); return null; }
        return p;
    }

    static string? WindowOf(int pid)
    {
        for (int i = 0; i < 100; i++)
        {
            var found = Run("xdotool", "search", "--pid", $"{pid}", "--name", "^Tessel$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0) return found[0].Trim();
            Thread.Sleep(100);
        }
        return null;
    }

    static void Stop(Process p)
    {
        if (p.HasExited) return;
        // SIGTERM lets the game close its window and print its frame count.
        Run("kill", "-TERM", $"{p.Id}");
        if (!p.WaitForExit(10_000)) p.Kill(entireProcessTree: true);
    }

    static string FramesDrawn(string log) =>
        File.ReadLines(log).LastOrDefault(l => l.StartsWith("frames-drawn: ", StringComparison.Ordinal))?["frames-drawn: ".Length..] ?? "?";

    static double CpuSeconds(int pid)
    {
        // Fields 14 and 15 of /proc/PID/stat (after the command in parentheses): user and system clock ticks.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    static double RssMiB(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }

    static string Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
