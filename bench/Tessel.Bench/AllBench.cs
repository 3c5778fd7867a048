/*
 * Runs up to three groups of measurements in a fixed order, turns their figures into table rows
 * with a limit and a verdict, prints the table and can splice it into a README. Run reads the
 * options, ColdStartRows, ScreenRows and ServerRows append to one shared list, and Block renders
 * that list after the last measurement. A cold-start or screen measurement that fails ends the run
 * with 1 and no table, while lost saves set the exit status to 1 but still give one. A missed
 * limit by itself shows only in the table.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tessel.TestSupport;

/// <summary>
/// Every budget in one run: the cold start against a minimal window, the real screens against the empty loop, the
/// service's saves against a plain SQLite insert loop, each figure with its comparator and ratio in one table, which also
/// replaces the last run's table in bench/README.md.
/// </summary>
static class AllBench
{
    /// <summary>
    /// Splice finds the old table by an exact match on both markers, so after a change to either
    /// text the next run would no longer recognise the existing block and would append a second
    /// one.
    /// </summary>
    public const string BeginMarker = "<!-- all: begin (written by `Tessel.Bench all`; edits inside are replaced) -->";
    public const string EndMarker = "<!-- all: end -->";
    /// <summary>
    /// Serves as the default of --only, as the list of accepted names and as the test for a
    /// complete run. Run also names each group literally, so a new entry needs its own branch
    /// there.
    /// </summary>
    static readonly string[] Groups = ["cold-start", "screens", "server"];

    /// <summary>
    /// The texts are rounded for display, but Met is decided on the raw numbers: a cost of 7.996 ms
    /// prints as "8.00 ms" and still meets "under 8 ms".
    /// </summary>
    sealed record Row(string Budget, string Figure, string Comparator, string Ratio, string Limit, bool Met);

    public static int Run(Options options)
    {
        // Names are trimmed and matched with case; their order has no effect, since the branches
        // below run in a fixed sequence.
        var only = (options.Text("only") ?? string.Join(',', Groups)).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (only.FirstOrDefault(g => !Groups.Contains(g)) is { } unknown)
        {
            Console.Error.WriteLine($"all: no budget group \"{unknown}\" (groups: {string.Join(", ", Groups)}).");
            return 2;
        }
        // Only the server group can run without a display, so one other name in the list is enough
        // to require it.
        if (only.Any(g => g != "server") && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("all opens the game's window: run it under xvfb-run -a -s \"-screen 0 1280x720x24\" (or give --only server).");
            return 2;
        }
        int runs = options.Int("runs", 5), frames = options.Int("frames", 600);
        int clients = options.Int("clients", 50), saves = options.Int("saves", 200), signIns = options.Int("sign-ins", 50);
        var threads = IntList(options.Text("threads") ?? "15,4");
        // Order matters here: ScreenRows takes the first count as the base and judges the last
        // against it.
        var counts = IntList(options.Text("counts") ?? "100,400,1600");

        // Created before the first measurement so that its range covers them all; the early
        // returns below dispose it too.
        using var load = new LoadWatch();
        var started = DateTime.UtcNow;
        var clock = Stopwatch.StartNew();
        var rows = new List<Row>();
        var settings = new List<string>();
        if (only.Contains("cold-start"))
        {
            // AppPath reports a missing program itself, and Measure is then not called.
            if (BenchSupport.AppPath(options) is not { } app || ColdStart.Measure(app, runs) is not { } cold) return 1;
            ColdStartRows(cold, rows);
            settings.Add($"cold start {runs} runs each");
        }
        if (only.Contains("screens"))
        {
            // Leaving here also drops the cold-start rows already collected, so a partial table
            // never replaces a complete one.
            if (!ScreenRows(frames, threads, counts, rows)) return 1;
            settings.Add($"{frames} measured frames a screen with {string.Join(" and ", threads)} software-GL raster threads (`LP_NUM_THREADS`), " +
                $"the UI curve and the Chinese screen with the default ({Environment.ProcessorCount})");
        }
        int status = 0;
        if (only.Contains("server"))
        {
            if (!ServerRows(options.Text("server"), clients, saves, signIns, rows)) status = 1;
            // Integer division gives 0 on a single core, hence the floor of 1; 7 cores give 3. The
            // number is worked out here for the text, not asked of the service.
            settings.Add($"service {clients} clients × {saves} saves on SQLite, {signIns} more clients signing in alongside, " +
                $"password hashing on the service's default threads (half the cores: {Math.Max(1, Environment.ProcessorCount / 2)})");
        }
        clock.Stop();

        var block = Block(started, clock.Elapsed, load.Summary(), settings, rows);
        Console.WriteLine();
        Console.WriteLine(block);
        var readme = options.Text("readme");
        // --no-readme wins even over --readme. A partial run writes only to a path given
        // explicitly, because Splice replaces the whole block and the rows of the groups left out
        // would be lost.
        if (options.Flag("no-readme")) { }
        else if (readme is null && !Groups.All(only.Contains))
            Console.WriteLine("(bench/README.md left as it was: only part of the budgets ran; give --readme PATH to write it anyway)");
        else
        {
            readme ??= Repository.Path("bench", "README.md");
            var text = File.Exists(readme) ? File.ReadAllText(readme) : "";
            var temporary = readme + ".new";
            // The full text goes to a neighbouring file first and is then moved over the target,
            // so a write that fails halfway leaves the old README intact.
            File.WriteAllText(temporary, Splice(text, block));
            File.Move(temporary, readme, overwrite: true);
            Console.WriteLine($"(the table is now in {readme})");
        }
        return status;
    }

    /// <summary>
    /// Both rows judge the same medians, one absolutely and one relatively: a menu at 1,400 ms with
    /// a minimal window at 600 ms meets the first limit but misses the second at 2.33×.
    /// </summary>
    static void ColdStartRows(ColdStart.Figures cold, List<Row> rows)
    {
        double menu = ColdStart.Median(cold.Menus), minimal = ColdStart.Median(cold.Minimal);
        string comparator = $"minimal window {Ms(minimal)}";
        rows.Add(new("cold start to an interactive main menu (median)", Ms(menu), comparator, Times(menu / minimal), "under 1,500 ms", menu < 1500));
        rows.Add(new("cold start against a minimal Raylib-cs window", Times(menu / minimal), comparator, Times(menu / minimal), "at most 2×",
            menu <= 2 * minimal));
    }

    /// <summary>
    /// Stops with false at the first child case that gives no figures. Costs are reduced to their
    /// worst value over the thread counts, while frame rates get a row for each screen and thread
    /// count.
    /// </summary>
    static bool ScreenRows(int frames, int[] threads, int[] counts, List<Row> rows)
    {
        string f = frames.ToString(CultureInfo.InvariantCulture);
        double build = 0, rss = 0;
        var cpu = new Dictionary<string, (double Cpu, double Empty, int Threads)>();
        var bytes = (Figure: 0.0, Empty: 0.0);
        // Kept apart so that the frame-rate rows, produced first, can be appended at the end of
        // the table.
        var fps = new List<Row>();
        foreach (int n in threads)
        {
            var env = new Dictionary<string, string> { ["LP_NUM_THREADS"] = n.ToString(CultureInfo.InvariantCulture) };
            Console.WriteLine($"screens: the empty loop, the main menu and a play of scenario 101 with {n} raster threads");
            if (ScreenBench.Child(["--case", "empty", "--frames", f], env) is not { } emptyCase
                || ScreenBench.Child(["--case", "menu", "--frames", f], env) is not { } menu
                || ScreenBench.Child(["--case", "game", "--frames", f], env) is not { } game) return false;
            // The empty key holds the figures of a case as a whole; the game case has further keys
            // for its screens.
            var empty = emptyCase[""];
            build = Math.Max(build, game[""]["build"]);
            rss = Math.Max(rss, game[""]["rss"]);
            foreach (var (name, figures) in new[] { ("main menu", menu[""]), ("investigation", game["investigation"]),
                         ("diagnosis", game["diagnosis"]), ("feedback", game["feedback"]) })
            {
                fps.Add(new($"frame rate, {name}, {n} raster threads", Number(figures["fps"], "fps"), $"empty loop {Number(empty["fps"], "fps")}",
                    Percent(figures["fps"] / empty["fps"]), "at least 60 fps", figures["fps"] >= 60));
                if (name is not ("investigation" or "diagnosis")) continue;
                // A screen not seen yet defaults to zeros, so its first positive figure is stored.
                // The empty loop's cost is taken from the same thread count, which keeps the ratio
                // like for like.
                if (figures["cpu"] > cpu.GetValueOrDefault(name).Cpu) cpu[name] = (figures["cpu"], empty["cpu"], n);
                // With >= rather than >, a run that allocates nothing still records the empty
                // loop's figure for comparison.
                if (figures["bytes"] >= bytes.Figure) bytes = (figures["bytes"], empty["bytes"]);
            }
        }
        foreach (var (name, c) in cpu)
            rows.Add(new($"main-thread CPU a frame, {name} (worst of the thread counts)", Ms(c.Cpu, 2), $"empty loop {Ms(c.Empty, 2)}",
                Times(c.Cpu / c.Empty), "under 2 ms", c.Cpu < 2));
        // The test is for exactly zero, so 0.04 B would print as "0.0 B" and yet miss. The ratio
        // stays blank because an empty loop that allocates nothing would make it a division by
        // zero.
        rows.Add(new("managed allocation a steady frame, investigation and diagnosis", Number(bytes.Figure, "B", 1),
            $"empty loop {Number(bytes.Empty, "B", 1)}", "", "none", bytes.Figure == 0));

        (int Count, double Cpu)? first = null, last = null;
        foreach (int count in counts)
        {
            Console.WriteLine($"screens: {count:N0} captioned buttons");
            if (ScreenBench.Child(["--case", "scale", "--count", count.ToString(CultureInfo.InvariantCulture), "--frames", f], new()) is not { } scale)
                return false;
            first ??= (count, scale["moving"]["cpu"]);
            last = (count, scale["moving"]["cpu"]);
        }
        // An empty list of counts leaves both values null and adds no scaling rows.
        if (first is { } a && last is { } b)
        {
            // Scales the first cost by the number of buttons: 0.5 ms for 100 predicts 8 ms for
            // 1,600, so a measured 10 ms is a growth of 1.25× and passes. The next row compares
            // the same 10 ms with 0.5 ms directly, shows 20.00× and misses its 8 ms limit.
            double linear = a.Cpu * b.Count / a.Count, growth = b.Cpu / linear;
            rows.Add(new($"UI cost against its elements: {b.Count:N0} captioned buttons moving", Ms(b.Cpu, 2),
                $"{a.Count:N0} buttons × {b.Count / (double)a.Count:0.#}: {Ms(linear, 2)}", Times(growth), "linear (at most 1.5×)", growth <= 1.5));
            rows.Add(new($"UI cost of {b.Count:N0} captioned buttons moving", Ms(b.Cpu, 2), $"{a.Count:N0} buttons {Ms(a.Cpu, 2)}",
                Times(b.Cpu / a.Cpu), "under 8 ms", b.Cpu < 8));
        }

        Console.WriteLine("screens: the Chinese screen");
        if (ScreenBench.Child(["--case", "chinese"], new()) is not { } chinese) return false;
        var cn = chinese[""];
        // The limit is 1000/60, about 16.667 ms, so a frame of 16.69 ms prints as "16.7 ms" but
        // misses.
        rows.Add(new($"Chinese screen of {cn["chars"]:N0} characters: worst frame after the first", Ms(cn["worst"], 1),
            $"its median frame {Ms(cn["median"], 1)}", Times(cn["worst"] / cn["median"]), "at most 16.7 ms", cn["worst"] <= 1000.0 / 60));
        rows.Add(new("game scene build to its first frame (worst of the thread counts)", Ms(build), "", "", "under 300 ms", build < 300));
        rows.Add(new("resident memory in play (peak, worst of the thread counts)", Number(rss, "MiB"), "", "", "under 250 MiB", rss < 250));
        rows.AddRange(fps);
        return true;
    }

    /// <summary>
    /// The service is measured alone first, because that run's p99 is the comparator for the run
    /// with sign-ins. The result is false only when saves failed, not when a rate or latency misses
    /// its limit.
    /// </summary>
    static bool ServerRows(string? server, int clients, int saves, int signIns, List<Row> rows)
    {
        Console.WriteLine($"server: {clients} clients saving on SQLite, alone and with {signIns} more signing in; a plain SQLite insert loop");
        var alone = ServerBench.RunService(server, null, clients, saves);
        var alongside = ServerBench.RunService(server, null, clients, saves, signIns);
        // The loop yields a rate and a percentile, so it need not match the service's total: 50
        // clients × 200 saves would be 10,000 and is capped at 2,000.
        var (loopRate, _, loopP99) = ServerBench.PlainSqliteLoop(Math.Min(clients * saves, 2000), 1);
        string loop = "plain SQLite loop";
        string Lost(ServerBench.Figures run) => run.Failures == 0 ? "" : $", {run.Failures:N0} saves lost or out of order";
        // Speed alone does not pass: one failed save makes this row a miss. A ratio above 1 is
        // good here, whereas in the latency row below it is bad.
        rows.Add(new($"service saves a second, {clients} clients on SQLite", Number(alone.SavesPerSecond, "/s") + Lost(alone),
            $"{loop} {Number(loopRate, "/s")} (a commit each)", Times(alone.SavesPerSecond / loopRate), "at least 2,000/s",
            alone.SavesPerSecond >= 2000 && alone.Failures == 0));
        rows.Add(new($"service save latency p99, {clients} clients on SQLite", Ms(alone.P99, 1), $"{loop} commit p99 {Ms(loopP99, 1)}",
            Times(alone.P99 / loopP99), "under 50 ms", alone.P99 < 50));
        rows.Add(new($"service saves while {signIns} more clients sign in again and again",
            $"{Number(alongside.SavesPerSecond, "/s")}, p99 {Ms(alongside.P99, 1)}{Lost(alongside)}; " +
            $"{Number(alongside.SignInsPerSecond, "sign-ins/s")}, p99 {Ms(alongside.SignInP99)}, {alongside.SignInFailures:N0} refused",
            $"saves alone p99 {Ms(alone.P99, 1)}", Times(alongside.P99 / alone.P99), "sign-ins never starve saves (at least 2,000/s, p99 under 50 ms)",
            alongside.SavesPerSecond >= 2000 && alongside.P99 < 50 && alongside.Failures == 0));
        return alone.Failures == 0 && alongside.Failures == 0;
    }

    static string Block(DateTime started, TimeSpan took, string load, List<string> settings, List<Row> rows)
    {
        var s = new StringBuilder();
        s.AppendLine(BeginMarker);
        s.AppendLine(CultureInfo.InvariantCulture, $"Last run {started:yyyy-MM-dd HH:mm} UTC, {took.TotalMinutes:0.0} minutes; {Machine()}; load average {load}.");
        s.AppendLine(string.Join("; ", settings) + ".");
        s.AppendLine();
        string[] header = ["what", "figure", "comparator (same run)", "ratio", "budget", "met"];
        var cells = rows.Select(r => new[] { r.Budget, r.Figure, r.Comparator, r.Ratio, r.Limit, r.Met ? "met" : "**missed**" }).ToList();
        // Each column is as wide as its longest cell or its header. If a row is missed, the last
        // column is 10 wide for "**missed**", and its rule gets 12 dashes to cover the space on
        // either side.
        var widths = header.Select((h, i) => cells.Select(c => c[i].Length).Append(h.Length).Max()).ToArray();
        string Line(string[] c) => "| " + string.Join(" | ", c.Select((v, i) => v.PadRight(widths[i]))) + " |";
        s.AppendLine(Line(header));
        s.AppendLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (var c in cells) s.AppendLine(Line(c));
        s.AppendLine();
        s.AppendLine(CultureInfo.InvariantCulture, $"{rows.Count(r => r.Met)} of {rows.Count} met.");
        // No newline follows the marker, since Splice keeps whatever came after the old one;
        // adding one would make the README grow on each run.
        s.Append(EndMarker);
        return s.ToString();
    }

    /// <summary>The README with the text between the markers replaced by <paramref name="block"/>, or with it added at the end.</summary>
    public static string Splice(string readme, string block)
    {
        int begin = readme.IndexOf(BeginMarker, StringComparison.Ordinal);
        // The search starts at the begin marker, so an end marker standing earlier in the text is
        // not paired with it. Without a complete pair the block is appended.
        int end = begin < 0 ? -1 : readme.IndexOf(EndMarker, begin, StringComparison.Ordinal);
        if (begin >= 0 && end >= 0) return readme[..begin] + block + readme[(end + EndMarker.Length)..];
        return readme + (readme.Length == 0 || readme.EndsWith('\n') ? "" : "\n") + "\n" + block + "\n";
    }

    /// <summary>
    /// Reads Linux's /proc. An IOException, as when a file is missing, leaves out only what had not
    /// been read yet, so the processor name survives a failure on the memory file.
    /// </summary>
    static string Machine()
    {
        string cpu = "", memory = "";
        try
        {
            cpu = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? "";
            var total = File.ReadLines("/proc/meminfo").FirstOrDefault(l => l.StartsWith("MemTotal:", StringComparison.Ordinal))?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
            // The value is in KiB: 16,384,000 becomes 15.6 and prints as "16 GiB".
            if (long.TryParse(total, out long kib)) memory = $", {kib / 1024.0 / 1024:0} GiB";
        }
        catch (IOException) { }
        return $"{(cpu.Length > 0 ? cpu + ", " : "")}{Environment.ProcessorCount} cores{memory}";
    }

    /// <summary>
    /// Spaces around a number are accepted by int.Parse, so "15, 4" works; text that is not a whole
    /// number throws.
    /// </summary>
    static int[] IntList(string text) => text.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
    static string Ms(double ms, int decimals = 0) => Number(ms, "ms", decimals);
    /// <summary>
    /// A unit that starts with a slash is attached directly, as in "2,150/s"; others get a space,
    /// as in "12 ms".
    /// </summary>
    static string Number(double value, string unit, int decimals = 0) =>
        value.ToString("N" + decimals, CultureInfo.InvariantCulture) + (unit.StartsWith('/') ? unit : " " + unit);
    static string Times(double ratio) => ratio.ToString("0.00", CultureInfo.InvariantCulture) + "×";
    static string Percent(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>The one-minute load average at the start, its range while the run lasts, and at the end.</summary>
    sealed class LoadWatch : IDisposable
    {
        readonly Timer timer;
        /// <summary>
        /// Guards low and high, which the timer's callbacks write on pool threads while Summary
        /// reads them.
        /// </summary>
        readonly object gate = new();
        readonly double atStart;
        double low = double.MaxValue, high;

        public LoadWatch()
        {
            atStart = Read();
            timer = new Timer(_ => { double l = Read(); lock (gate) (low, high) = (Math.Min(low, l), Math.Max(high, l)); }, null, 0, 2000);
        }

        public string Summary()
        {
            double end = Read();
            // Merging the closing value into the range also covers a run so short that no sample
            // has arrived, when low would still be double.MaxValue.
            lock (gate) return string.Create(CultureInfo.InvariantCulture, $"(1 minute) {atStart:0.0} at the start, {Math.Min(low, end):0.0}–{Math.Max(high, end):0.0} during the run, {end:0.0} at the end");
        }

        static double Read()
        {
            try { return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture); }
            catch (IOException) { return 0; }
        }

        public void Dispose() => timer.Dispose();
    }
}
