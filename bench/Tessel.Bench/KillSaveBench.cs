using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Platform;
using Framework;
using Debug = Engine.Debug;
using Framework.DataStore;
using Tessel.Game.Progress;
using Tessel.Game.Tools.Analytics;

/// <summary>
/// The <c>kill-save</c> verb: a child process saves a profile (then, in a second round, the preferences) in a loop,
/// one more record each time, and is killed at a random moment, again and again. After each kill the file must load
/// whole, as the content before or after the save in flight, with every save the child reported done in it.
/// </summary>
static class KillSaveBench
{
    public const string ChildVerb = "save-loop";
    const string User = "ann@example.org";

    public static int Run(Options options)
    {
        int kills = options.Int("kills", 100);
        int window = options.Int("window-ms", 200);
        int seed = options.Int("seed", Environment.TickCount & 0x3FFFFFFF | 1);
        var random = new Random(seed);
        Debug.EchoToConsole = false;
        Logger.ENABLE_LOG_IO = Logger.ENABLE_LOG_INFO = false;
        Console.WriteLine($"kill-save: {kills} kills per file kind, each up to {window} ms after the child's first save, seed {seed}");
        bool sound = true;
        foreach (var kind in new[] { "profile", "preferences" })
            sound &= RunKind(kind, kills, window, random);
        sound &= RunOutbox(kills, window, random);
        return sound ? 0 : 1;
    }

    static bool RunKind(string kind, int kills, int window, Random random)
    {
        var folder = Directory.CreateTempSubdirectory("tessel-kill-save-").FullName;
        long onDisk = 0, lost = 0, damaged = 0, landed = 0, childSaves = 0;
        double savingSeconds = 0;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                var (reported, saves, seconds) = RunChildUntilKilled(kind, folder, onDisk, window, random);
                childSaves += saves;
                savingSeconds += seconds;
                var (count, problem) = Check(kind, folder);
                if (problem is not null)
                {
                    damaged++;
                    Console.WriteLine($"  kill {k + 1}: {problem}");
                }
                if (count < reported)
                {
                    lost += reported - count;
                    Console.WriteLine($"  kill {k + 1}: the child reported {reported} saved, the file holds {count}");
                }
                else if (count == reported + 1) landed++;
                else if (count > reported + 1) Console.WriteLine($"  kill {k + 1}: the file holds {count}, more than the {reported + 1} ever written");
                onDisk = count;
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        string unit = kind == "profile" ? "records" : "rounds";
        Console.WriteLine($"  {kind,-12} {kills} kills, {onDisk:N0} {unit} kept, {lost:N0} lost, {damaged} damaged files; " +
            $"{landed} kills came after a save had landed but before it was reported; {childSaves:N0} saves, " +
            $"{(childSaves - kills) / savingSeconds:N0} saves/s");
        return lost == 0 && damaged == 0;
    }

    /// <summary>
    /// The analytics outbox: the child appends one record after another and every so often settles (acknowledges) the
    /// oldest ones, which rewrites the file. After a kill every record reported appended and not reported settled must load,
    /// in order; a line cut short by the kill may only be the record in flight, and is kept aside as damaged.
    /// </summary>
    static bool RunOutbox(int kills, int window, Random random)
    {
        var folder = Directory.CreateTempSubdirectory("tessel-kill-save-").FullName;
        long next = 1, settled = 0, lost = 0, returned = 0, torn = 0, damaged = 0, childSaves = 0, kept = 0;
        double savingSeconds = 0;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                long reported = next - 1, settling = settled;
                var (lines, saves, seconds) = RunChildUntilKilled("outbox", folder, ["--from", next.ToString(CultureInfo.InvariantCulture)], window, random);
                childSaves += saves;
                savingSeconds += seconds;
                foreach (var line in lines)
                {
                    if (line.StartsWith("saved ", StringComparison.Ordinal)) reported = long.Parse(line[6..], CultureInfo.InvariantCulture);
                    else if (line.StartsWith("settling ", StringComparison.Ordinal)) settling = long.Parse(line[9..], CultureInfo.InvariantCulture);
                    else if (line.StartsWith("settled ", StringComparison.Ordinal)) settled = long.Parse(line[8..], CultureInfo.InvariantCulture);
                }
                var outbox = new ActivityOutbox(Path.Combine(folder, ActivityOutbox.FOLDER));
                var ids = outbox.Pending.Select(r => long.Parse(r.Id, CultureInfo.InvariantCulture)).ToList();
                var present = ids.ToHashSet();
                // A settle in flight leaves the file before or after it: all of its records, or none.
                if (settling > settled)
                {
                    long inFile = ids.LongCount(id => id > settled && id <= settling);
                    if (inFile == settling - settled) { }
                    else if (inFile == 0) settled = settling;
                    else
                    {
                        damaged++;
                        Console.WriteLine($"  kill {k + 1}: the settle in flight left {inFile} of its {settling - settled} records");
                    }
                }
                long missing = 0;
                for (long id = Math.Max(settled, settling) + 1; id <= reported; id++) if (!present.Contains(id)) missing++;
                if (missing > 0) Console.WriteLine($"  kill {k + 1}: {missing} records reported appended are missing");
                lost += missing;
                // An acknowledged record back in the file would be sent again (the service stores it once).
                returned += ids.Count(id => id <= settled);
                if (ids.Any(id => id > reported + 1) || !ids.SequenceEqual(ids.Order()))
                {
                    damaged++;
                    Console.WriteLine($"  kill {k + 1}: the records are out of order or were never written");
                }
                if (outbox.DamagedLines > 1 || (outbox.DamagedLines == 1 && present.Contains(reported + 1)))
                {
                    damaged++;
                    Console.WriteLine($"  kill {k + 1}: {outbox.DamagedLines} damaged lines, more than the one in flight");
                }
                torn += outbox.DamagedLines;
                kept = ids.Count;
                next = Math.Max(reported, ids.Count > 0 ? ids[^1] : 0) + 1;
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Console.WriteLine($"  {"outbox",-12} {kills} kills, {kept:N0} records kept, {lost:N0} lost, {damaged} damaged files; " +
            $"{torn} appends cut short by the kill, kept aside; {returned} settled records back; {childSaves:N0} saves, " +
            $"{(childSaves - kills) / savingSeconds:N0} saves/s");
        return lost == 0 && damaged == 0 && returned == 0;
    }

    /// <summary>Runs a child of <paramref name="kind"/> until killed at a random moment after its first save, and gives every line it printed.</summary>
    static (List<string> lines, long saves, double seconds) RunChildUntilKilled(string kind, string folder, string[] extra, int window, Random random)
    {
        var lines = new List<string>();
        var (saves, seconds) = RunUntilKilled(kind, folder, extra, window, random, line => { lock (lines) lines.Add(line); });
        return (lines, saves, seconds);
    }

    /// <summary>Starts a child that saves in a loop, kills it at a random moment after its first save, and gives
    /// the highest count it reported saved, how many saves it reported and the seconds from its first save to the kill.</summary>
    static (long reported, long saves, double seconds) RunChildUntilKilled(string kind, string folder, long onDisk, int window, Random random)
    {
        long reported = onDisk;
        var (saves, seconds) = RunUntilKilled(kind, folder, [], window, random, line =>
        {
            if (line.StartsWith("ready ", StringComparison.Ordinal) && long.Parse(line[6..], CultureInfo.InvariantCulture) != onDisk)
                Console.WriteLine($"  the child found {line[6..]} where {onDisk} were checked");
            if (line.StartsWith("saved ", StringComparison.Ordinal)) Volatile.Write(ref reported, long.Parse(line[6..], CultureInfo.InvariantCulture));
        });
        return (Volatile.Read(ref reported), saves, seconds);
    }

    /// <summary>The child's run: every line it prints goes to <paramref name="onLine"/> (on a reader thread, in order);
    /// gives how many saves it reported and the seconds from its first save to the kill.</summary>
    static (long saves, double seconds) RunUntilKilled(string kind, string folder, string[] extra, int window, Random random, Action<string> onLine)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var a in new[] { ChildVerb, "--kind", kind, "--dir", folder }.Concat(extra)) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        long saves = 0;
        using var firstSave = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                onLine(line);
                if (!line.StartsWith("saved ", StringComparison.Ordinal)) continue;
                saves++;
                firstSave.Set();
            }
        });
        if (!firstSave.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("The saving child did not save within 30 s.");
        var saving = Stopwatch.StartNew();
        Thread.Sleep(random.Next(window));
        child.Kill();
        child.WaitForExit();
        saving.Stop();
        reader.Wait();
        return (Interlocked.Read(ref saves), saving.Elapsed.TotalSeconds);
    }

    /// <summary>How many records (or rounds) the file holds, and what is wrong with it, if anything.</summary>
    static (long count, string? problem) Check(string kind, string folder)
    {
        Application.SetPersistentDataPath(folder);
        if (kind == "profile")
        {
            if (!OfflineDataManager.LoadProfile(User, out PlayerProfile? profile)) return (0, "the profile does not load");
            var queue = profile!.LevelResultsToUpload;
            for (int i = 0; i < queue.Count; i++)
                if (queue[i].ID != i + 1) return (i, $"record {i + 1} of {queue.Count} is not the one saved");
            var damage = Directory.GetFiles(Path.Combine(folder, OfflineDataManager.PROFILE_CACHE_DIR), "*.damaged-*");
            return (queue.Count, profile.LoadProblem ?? (damage.Length > 0 ? "a damaged copy was kept" : null));
        }
        Preferences.Reset();
        Preferences.Load();
        long rounds = Preferences.GetInt("rounds");
        for (int i = 1; i <= rounds; i++)
            if (Preferences.GetString("r" + i) != "round " + i) return (i - 1, $"round {i} of {rounds} is missing");
        var aside = Directory.GetFiles(folder, Preferences.FileName + ".damaged-*");
        return (rounds, aside.Length > 0 ? "the preferences were damaged" : null);
    }

    /// <summary>The child: continues from what is on disk, saving one more record (or round) each time and saying so.</summary>
    public static int RunChild(Options options)
    {
        var kind = options.Text("kind") ?? "profile";
        Application.SetPersistentDataPath(options.Text("dir") ?? throw new ArgumentException("--dir is needed"));
        Debug.EchoToConsole = false;
        Logger.ENABLE_LOG_IO = Logger.ENABLE_LOG_INFO = false;
        var output = Console.Out;
        if (kind == "outbox")
        {
            var outbox = ActivityOutbox.InDataFolder();
            long n = long.Parse(options.Text("from") ?? "1", CultureInfo.InvariantCulture) - 1;
            output.WriteLine("ready " + outbox.Count);
            while (true)
            {
                n++;
                outbox.Append(new OutboxRecord(n.ToString(CultureInfo.InvariantCulture), ActivityOutbox.KIND_EVENT, 12,
                    new System.Text.Json.Nodes.JsonObject { ["name"] = "event " + n, ["level"] = n % 40 + 1 }));
                output.WriteLine("saved " + n);
                if (n % 20 == 0)
                {
                    // The service acknowledged the oldest ten: every id up to the last of them leaves the file.
                    var acknowledged = outbox.Pending.Take(10).Select(r => r.Id).ToList();
                    output.WriteLine("settling " + acknowledged[^1]);
                    output.Flush();
                    outbox.Settle(acknowledged, new Dictionary<string, string>());
                    output.WriteLine("settled " + acknowledged[^1]);
                }
                output.Flush();
            }
        }
        if (kind == "profile")
        {
            if (!OfflineDataManager.LoadProfile(User, out PlayerProfile? profile)) profile = new PlayerProfile { Username = User, UserID = 12 };
            int n = profile!.LevelResultsToUpload.Count;
            output.WriteLine("ready " + n);
            while (true)
            {
                n++;
                var record = new StoredLevelResults { ID = n, LevelID = n % 40 + 1, UserID = 12, InvTime = n, Stars = n % 4, PlantName = "plant " + n };
                profile.UpdateHighscores(record);
                profile.LevelResultsToUpload.Add(record);
                profile.OnlineSyncID = n;
                if (!OfflineDataManager.SaveProfile(profile)) return 1;
                output.WriteLine("saved " + n);
                output.Flush();
            }
        }
        Preferences.Load();
        int round = Preferences.GetInt("rounds");
        output.WriteLine("ready " + round);
        while (true)
        {
            round++;
            Preferences.SetString("r" + round, "round " + round);
            Preferences.SetInt("rounds", round);
            if (!Preferences.Save()) return 1;
            output.WriteLine("saved " + round);
            output.Flush();
        }
    }
}
