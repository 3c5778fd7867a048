using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Platform;
using Framework;
using Debug = Engine.Debug;
using Framework.DataStore;
using Tessel.Game.Progress;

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

    /// <summary>Starts a child that saves in a loop, kills it at a random moment after its first save, and gives
    /// the highest count it reported saved, how many saves it reported and the seconds from its first save to the kill.</summary>
    static (long reported, long saves, double seconds) RunChildUntilKilled(string kind, string folder, long onDisk, int window, Random random)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var a in new[] { ChildVerb, "--kind", kind, "--dir", folder }) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        long reported = onDisk, saves = 0;
        using var firstSave = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("ready ", StringComparison.Ordinal) && long.Parse(line[6..], CultureInfo.InvariantCulture) != onDisk)
                    Console.WriteLine($"  the child found {line[6..]} where {onDisk} were checked");
                if (!line.StartsWith("saved ", StringComparison.Ordinal)) continue;
                Volatile.Write(ref reported, long.Parse(line[6..], CultureInfo.InvariantCulture));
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
        return (Volatile.Read(ref reported), saves, saving.Elapsed.TotalSeconds);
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
