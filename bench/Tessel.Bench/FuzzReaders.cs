using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Platform;
using Framework.DataStore;
using Framework.Web;
using Tessel.App;
using Tessel.Game.Content;
using Tessel.Game.Localization;
using Tessel.Game.Progress;
using Tessel.Game.Tools.Analytics;

/// <summary>One reader of outside input under fuzzing: its seed files, how to feed it one input, and the one
/// exception type its contract allows (null when it must not throw at all).</summary>
sealed record FuzzReader(string Name, IReadOnlyList<byte[]> Seeds, Type? DocumentedError, Action<int, byte[]> Read);

/// <summary>A reader broke a promise other than not throwing: it lost or changed a file it should have kept.</summary>
sealed class FuzzViolation(string message) : Exception(message);

/// <summary>The game's readers of files and answers from outside, each with seeds made by the real writers.</summary>
static class FuzzReaders
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Every key the app reads, each asked for in every typed form.
    static readonly string[] SettingKeys =
    [
        "data-dir", "content-dir", "screenshot", "scene", "width", "height", "fullscreen", "hidden", "screenshot-frame",
        "exit-after-screenshot", "print-first-frame", "max-frames", "service-url", "web-api-url", "localization-url",
        "manual-url", "local-service", "server-dll", "check-content", "strict",
    ];

    public static List<FuzzReader> All(string work, string repoRoot) =>
    [
        SettingsReader(work),
        PreferencesReader(work),
        new("profile", ProfileSeeds(), null, (_, bytes) => LocalDataManager.Decode(new PlayerProfile(), bytes)),
        new("level-record (device)", RecordSeeds(), null, (_, bytes) => LocalDataManager.Decode(new StoredLevelResults(), bytes)),
        new("level-record (JSON)", [Utf8.GetBytes(RecordJson)], typeof(JsonException),
            (_, bytes) => StoredLevelResults.Parse(JsonNode.Parse(Utf8.GetString(bytes)))),
        new("localization table", LocalizationSeeds(repoRoot), typeof(FormatException), (_, bytes) => CSVParser.Parse(Utf8.GetString(bytes))),
        ContentReader(work, repoRoot),
        WebAnswersReader(),
        OutboxReader(work),
        ProfileFileReader(work),
        TutorialReader(work, repoRoot),
        ContentCheckReader(work, repoRoot),
        .. FuzzServiceReaders.All(work, repoRoot),
    ];

    static FuzzReader SettingsReader(string work)
    {
        var file = Path.Combine(work, "settings.json");
        var environment = new Dictionary<string, string?> { ["TESSEL_SETTINGS"] = file };
        byte[][] seeds =
        [
            Utf8.GetBytes("""{ "width": 1280, "height": 720, "fullscreen": false, "hidden": "yes", "scene": "Splash" }"""),
            Utf8.GetBytes("""{ "data-dir": "/tmp/tessel data", "content-dir": "content", "screenshot": "shots/é.png", "max-frames": "30" }"""),
            Utf8.GetBytes("""{ "service-url": "http://127.0.0.1:5080/", "manual-url": "https://example.org/manual.pdf", "local-service": true, "strict": 1 }"""),
        ];
        return new("settings", seeds, null, (_, bytes) =>
        {
            File.WriteAllBytes(file, bytes);
            var s = Settings.Load([], environment);
            foreach (var key in SettingKeys)
            {
                s.Get(key);
                s.GetInt(key, 0);
                s.GetBool(key);
                s.GetPath(key);
            }
            GameSettings.Apply(s);
        });
    }

    /// <summary>Loads each input as the preferences file; a damaged one must be kept aside byte for byte.</summary>
    static FuzzReader PreferencesReader(string work)
    {
        var folder = Path.Combine(work, "preferences");
        Directory.CreateDirectory(folder);
        Application.SetPersistentDataPath(folder);
        Preferences.Reset();
        Preferences.SetInt("UnlockMode", 4);
        Preferences.SetFloat("volume", 0.75f);
        Preferences.SetFloat("odd", float.NaN);
        Preferences.SetString("LastUserName", "Nguyễn \"Bảo\" 叶片");
        Preferences.SetString("LastToken", "tok\\en\n");
        Preferences.Save();
        var seed = File.ReadAllBytes(Preferences.FilePath);
        Preferences.DeleteAll();
        Preferences.Save();
        var path = Preferences.FilePath;

        return new("preferences", [seed, Utf8.GetBytes("{}")], null, (_, bytes) =>
        {
            // The profile file reader points the data folder elsewhere.
            Application.SetPersistentDataPath(folder);
            File.WriteAllBytes(path, bytes);
            Preferences.Load();
            Preferences.GetString("LastUserName");
            Preferences.GetInt("UnlockMode");
            var aside = Directory.GetFiles(folder, Preferences.FileName + ".damaged-*");
            try
            {
                if (File.Exists(path))
                {
                    if (aside.Length > 0) throw new FuzzViolation("a copy was kept aside although the file stayed");
                    if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) throw new FuzzViolation("the file was changed by loading it");
                }
                else if (aside.Length != 1 || !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes))
                    throw new FuzzViolation("a damaged file was not kept aside byte for byte");
            }
            finally
            {
                foreach (var file in aside) File.Delete(file);
            }
        });
    }

    static List<byte[]> ProfileSeeds()
    {
        var empty = new PlayerProfile { Username = "ann@example.org", UserID = 12, OnlineSyncID = 4 };
        var full = new PlayerProfile { Username = "Grower 7!", UserID = 7, OnlineSyncID = 3 };
        full.UpdateHighscores(Record(2, "Tomato"));
        full.UpdateHighscores(Record(5, "Weizen é"));
        full.LevelResultsToUpload.Add(Record(3, ""));
        return [LocalDataManager.Encode(empty)!, LocalDataManager.Encode(full)!];
    }

    static List<byte[]> RecordSeeds() => [LocalDataManager.Encode(Record(2, "Tomato"))!, LocalDataManager.Encode(new StoredLevelResults())!];

    static StoredLevelResults Record(int level, string plant) => new()
    {
        ID = 11, LevelID = level, UserID = 7, IsComplete = true, InvSymptomIdentAcc = 0.5f, InvSymptomDescAbility = 0.25f, InvTime = 30,
        DiagCauseAcc = 1f, DiagCauseConf = 0.7f, DiagSymptomAssocAcc = 0.75f, DiagTime = 45, Stars = 2,
        PlantName = plant, LevelMajorCause = "Bacteria", SelectedMajorCause = "Fungal",
    };

    const string RecordJson = """
        { "id": "41", "level_id": 9, "session_id": "6", "user_id": 5, "inv_symptom_ident_acc": "0.5", "inv_symptom_desc_abil": 0.25,
          "inv_time": "30", "diag_cause_acc": 1, "diag_cause_conf": "0.7", "diag_symptom_assoc": 0.75, "diag_time": 45, "stars": "2",
          "plant": "Tomato", "major_cause": "Bacteria", "selected_major_cause": "Fungal", "start_time": "2021-03-05 14:07:09" }
        """;

    static List<byte[]> LocalizationSeeds(string repoRoot) =>
    [
        Utf8.GetBytes("key\teng\tdeu\nHELLO\tHello\tHallo\n\"QUOTED\ttab\"\t\"two\nlines\"\tx\nCOUNT\t{0} left\t{0} übrig\n"),
        File.ReadAllBytes(Path.Combine(repoRoot, "content", "Text", "Localization.txt")),
    ];

    /// <summary>Loads a copy of the content folder with one of its files replaced by the input.</summary>
    static FuzzReader ContentReader(string work, string repoRoot)
    {
        var source = Path.Combine(repoRoot, "content");
        var files = Directory.EnumerateFiles(source, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        return SwappedFileReader("content", source, files, Path.Combine(work, "content"), root => ContentLoader.Load(root));
    }

    /// <summary>
    /// A copy of <paramref name="files"/> (under <paramref name="source"/>) in <paramref name="root"/>, each input standing
    /// in for one of them (the seed's) while the one before is put back, then the folder read by <paramref name="load"/>.
    /// </summary>
    internal static FuzzReader SwappedFileReader(string name, string source, IReadOnlyList<string> files, string root, Action<string> load)
    {
        foreach (var file in files)
        {
            var copy = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        var seeds = files.Select(File.ReadAllBytes).ToList();
        int changed = -1;
        return new(name, seeds, null, (seed, bytes) =>
        {
            if (changed >= 0) File.WriteAllBytes(Path.Combine(root, Path.GetRelativePath(source, files[changed])), seeds[changed]);
            changed = seed;
            File.WriteAllBytes(Path.Combine(root, Path.GetRelativePath(source, files[seed])), bytes);
            load(root);
        });
    }

    static FuzzReader WebAnswersReader()
    {
        (string text, Action<string> parse)[] answers =
        [
            ("""{"data":{"sync_id":"7"}}""", t => WebAPIResponse.ParseResponse<GetSyncIDResponse>(null!, t)),
            ("""{"data":{"sync_id":8}}""", t => WebAPIResponse.ParseResponse<SaveLevelResultsResponse>(null!, t)),
            ("""{"data":{"sync_id":"9"}}""", t => WebAPIResponse.ParseResponse<SyncUploadResponse>(null!, t)),
            ("""{"data":{"user":{"id":"12","username":"ann@example.org","sync_id":"4"},"levels":[""" + RecordJson + "]}}",
                t => WebAPIResponse.ParseResponse<PlayerProfile>(null!, t)),
            ("""{"data":{"user_id":"12","token":"tok\"en","session_id":"34","version":{"ver_major":"2","ver_minor":"0","ver_patch":"5"}}}""",
                t => WebAPIResponse.ParseResponse<LoginResponse>(null!, t)),
            ("""{"data":{"items":[{"user_id":"1","username":"Bảo","score":"1750","country":"VN"}],"user":{"user_id":2,"username":"ann","score":3,"country":""}}}""",
                t => WebAPIResponse.ParseResponse<LoadLeaderboardResponse>(null!, t)),
            ("""{"data":{"success":"true","message":"sent","code":"OK"}}""", t => WebAPIResponse.ParseResponse<ResendVerifyEmailResponse>(null!, t)),
            ("""{"data":"registered"}""", t => WebAPIResponse.ParseResponse<RegisterResponse>(null!, t)),
            ("""{"error":"ERR_LOGIN_EMAIL_NOT_VERIFIED","fatal":"false"}""", t => WebAPIResponse.ParseResponse<ResetPasswordResponse>(null!, t)),
        ];
        // The answer's type goes with its seed; a splice of two answers is read as the first one's type.
        return new("web answers", answers.Select(a => Utf8.GetBytes(a.text)).ToList(), null,
            (seed, bytes) => answers[seed].parse(Utf8.GetString(bytes)));
    }

    /// <summary>Loads each input as the analytics and learning records waiting on the device: every line is either
    /// read back as a record or kept aside in the damaged file, never dropped.</summary>
    static FuzzReader OutboxReader(string work)
    {
        var folder = Path.Combine(work, "outbox");
        var writer = new ActivityOutbox(folder);
        var statement = LearningStatement.Build(Guid.Parse("1f0d7e4c-2b9a-4c1e-8f3d-6a5b4c3d2e1f"), 5, "completed", "simulation", "scenarios/101",
            "Wilting tomato é 叶", new LearningContext(Guid.Parse("0b7e4c7a-96c1-4d2e-9a0e-59b6c1c0e7aa"), 101, "Wilting tomato", "SKILL_BEGINNER", 3),
            new DateTime(2026, 3, 1, 10, 5, 0, DateTimeKind.Utc));
        writer.Append(new OutboxRecord("1f0d7e4c-2b9a-4c1e-8f3d-6a5b4c3d2e1f", ActivityOutbox.KIND_STATEMENT, 5, statement));
        writer.Append(new OutboxRecord("e-2", ActivityOutbox.KIND_EVENT, 5, new JsonObject { ["name"] = "level_start", ["level"] = 101 }));
        var seed = File.ReadAllBytes(writer.PendingPath);
        return new("analytics outbox", [seed], null, (_, bytes) =>
        {
            File.WriteAllBytes(writer.PendingPath, bytes);
            File.Delete(writer.DamagedPath);
            var outbox = new ActivityOutbox(folder);
            int records = outbox.Count;
            // The outbox reads the file as UTF-8 text, which drops a leading byte order mark.
            var lines = Utf8.GetString(bytes).TrimStart('\uFEFF').Split('\n').Count(l => l.Trim().Length > 0);
            if (records + outbox.DamagedLines != lines)
                throw new FuzzViolation($"{lines} lines gave {records} records and {outbox.DamagedLines} damaged ones");
            var kept = File.Exists(outbox.DamagedPath) ? File.ReadAllText(outbox.DamagedPath).Split('\n').Count(l => l.Length > 0) : 0;
            if (kept < outbox.DamagedLines) throw new FuzzViolation($"{outbox.DamagedLines} damaged lines, {kept} kept aside");
            if (new ActivityOutbox(folder).Count != records) throw new FuzzViolation("the rewritten file does not hold the records read");
        });
    }

    /// <summary>The tutorial's step and hint lists, each replaced in a copy of the content folder, loaded as the game loads
    /// them and checked as the content check does.</summary>
    static FuzzReader TutorialReader(string work, string repoRoot)
    {
        var source = Path.Combine(repoRoot, "content");
        var root = Path.Combine(work, "tutorial-content");
        string[] files = [TutorialScript.StepsFile, TutorialScript.HintsFile, ContentCheck.LocalizationTableFile];
        foreach (var file in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
            File.Copy(Path.Combine(source, file), Path.Combine(root, file));
        }
        var seeds = files[..2].Select(f => File.ReadAllBytes(Path.Combine(source, f))).ToList();
        var resources = new ContentCheck().Resources;
        return new("tutorial lists", seeds, null, (seed, bytes) =>
        {
            File.WriteAllBytes(Path.Combine(root, files[seed]), bytes);
            File.WriteAllBytes(Path.Combine(root, files[1 - seed]), seeds[1 - seed]);
            TutorialScript.Load(root);
            TutorialScriptCheck.Check(root, resources, missingArtIsError: true);
        });
    }

    /// <summary>The content check a trainer runs on the scenarios they wrote, over a copy of the content folder with one
    /// scenario, issue or catalogue file replaced.</summary>
    static FuzzReader ContentCheckReader(string work, string repoRoot)
    {
        var source = Path.Combine(repoRoot, "content");
        var root = Path.Combine(work, "checked-content");
        CopyFolder(source, root);
        var files = new[] { "scenarios", "issues", "catalogue", "groups" }
            .SelectMany(f => Directory.EnumerateFiles(Path.Combine(source, f), "*.yaml", SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal).ToList();
        var seeds = files.Select(File.ReadAllBytes).ToList();
        int changed = -1;
        return new("content check", seeds, null, (seed, bytes) =>
        {
            if (changed >= 0) File.WriteAllBytes(Path.Combine(root, Path.GetRelativePath(source, files[changed])), seeds[changed]);
            changed = seed;
            File.WriteAllBytes(Path.Combine(root, Path.GetRelativePath(source, files[seed])), bytes);
            new ContentCheck { Strict = true }.Run(root);
        });
    }

    /// <summary>A profile file on the device with the checksum kept beside it, one of the two damaged, loaded as the game
    /// loads a profile: a file that does not load whole, or does not match its checksum, is reported and kept aside byte
    /// for byte, and the file itself is left as it was.</summary>
    static FuzzReader ProfileFileReader(string work)
    {
        const string user = "ann@example.org";
        var folder = Path.Combine(work, "profiles");
        Directory.CreateDirectory(folder);
        Application.SetPersistentDataPath(folder);
        var full = new PlayerProfile { Username = user, UserID = 7, OnlineSyncID = 3 };
        full.UpdateHighscores(Record(2, "Tomato"));
        full.LevelResultsToUpload.Add(Record(3, "Maize é"));
        OfflineDataManager.SaveProfile(full);
        var path = Path.Combine(folder, OfflineDataManager.GetProfileFileName(user));
        var checksumPath = Directory.GetFiles(Path.GetDirectoryName(path)!, "*.sha256", SearchOption.AllDirectories).Single();
        byte[] profileSeed = File.ReadAllBytes(path), checksumSeed = File.ReadAllBytes(checksumPath);

        return new("profile file", [profileSeed, checksumSeed], null, (seed, bytes) =>
        {
            Application.SetPersistentDataPath(folder);
            var profileBytes = seed == 0 ? bytes : profileSeed;
            File.WriteAllBytes(path, profileBytes);
            File.WriteAllBytes(checksumPath, seed == 1 ? bytes : checksumSeed);
            OfflineDataManager.LoadProfile(user, out PlayerProfile? loaded);
            var aside = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".damaged-*");
            try
            {
                if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(profileBytes)) throw new FuzzViolation("loading changed the profile file");
                if (loaded?.LoadProblem is not null || loaded is null)
                {
                    if (aside.Length != 1 || !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(profileBytes))
                        throw new FuzzViolation("a damaged profile was not kept aside byte for byte");
                }
                else if (aside.Length > 0) throw new FuzzViolation("a profile that loaded whole was kept aside");
            }
            finally
            {
                foreach (var file in aside) File.Delete(file);
            }
        });
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
