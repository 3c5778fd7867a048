using Engine.Hosting;
using Framework;
using Framework.Web;
using Tessel.Game.Content;
using Tessel.Game.Progress;
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>
/// The real training service on a free loopback port, over a copy of the shipped content with three skill tiers of
/// 4, 3 and 2 levels (each a copy of the shipped scenario), and three learners registered, verified, signed in and
/// scored through the game's own web client: "Kamau Njoroge" (Kenya, 9 levels at 90 %), "Mai" (Vietnam, 7 perfect
/// levels: 17500, as much as a placeholder) and the caller, "Pendo Achieng" (Kenya, 9 levels at 77.5 %).
/// </summary>
sealed class BoardService : IDisposable
{
    public const string Password = "Gr33n-Leaf!";
    public const string CallerEmail = "pendo.achieng@example.org";
    public static readonly int[][] Tiers = [[101, 102, 103, 104], [201, 202, 203], [301, 302]];
    static readonly string[] TierNames = ["SKILL_BEGINNER", "SKILL_INTERMEDIATE", "SKILL_ADVANCED"];
    static readonly string[] TierPictures = ["beginner", "intermediate", "advanced"];

    readonly ServiceProgram program;

    public string Root { get; } = Directory.CreateTempSubdirectory("tessel-board-").FullName;
    public string ContentDir => Path.Combine(Root, "content");
    /// <summary>The service's root address, with a closing "/".</summary>
    public string Url { get; }

    public BoardService()
    {
        WriteContent(ContentDir);
        int port = Ports.Free();
        Url = $"http://127.0.0.1:{port}/";
        program = ServiceProgram.Start("--urls", Url.TrimEnd('/'), "--data-dir", Path.Combine(Root, "service"), "--content", ContentDir);
        if (!program.WaitUntilReady(TimeSpan.FromSeconds(30)))
        {
            program.Dispose();
            throw new InvalidOperationException("the training service did not start:\n" + program.Output);
        }
    }

    /// <summary>The shipped content with its one scenario copied to every level of the three tiers.</summary>
    public static void WriteContent(string root)
    {
        CopyFolder(Repository.Path("content"), root);
        var scenario = File.ReadAllText(Path.Combine(root, "scenarios", "tomato-bacterial-wilt.yaml"));
        // The library's own cases would clash with the copies' ids.
        foreach (var file in Directory.GetFiles(Path.Combine(root, "scenarios")).Where(f => Path.GetFileName(f) != "tomato-bacterial-wilt.yaml")) File.Delete(file);
        foreach (var file in Directory.GetFiles(Path.Combine(root, "groups"))) File.Delete(file);
        for (int t = 0; t < Tiers.Length; t++)
        {
            File.WriteAllText(Path.Combine(root, "groups", $"tier{t + 1}.yaml"),
                $"id: {t + 1}\nname: {TierNames[t]}\nimage: images/groups/{TierPictures[t]}\nscenarios: [{string.Join(", ", Tiers[t])}]\n");
            foreach (var id in Tiers[t].Where(id => id != 101))
                File.WriteAllText(Path.Combine(root, "scenarios", $"level-{id}.yaml"), scenario.Replace("id: 101", $"id: {id}", StringComparison.Ordinal));
        }
        // The tutorial case is gone with the others; the copied case stands in for it.
        var game = System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(Path.Combine(root, "game.yaml")), @"(?m)^tutorialScenario: \d+", "tutorialScenario: 101")
            .Replace("scenarioGroups: [1, 2, 3]", "scenarioGroups: [1]", StringComparison.Ordinal)
            .Replace("scenarioGroups: [1]", "scenarioGroups: [1, 2, 3]", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(root, "game.yaml"), game);
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    /// <summary>The content as the game reads it.</summary>
    public GameData LoadGameData() =>
        (ContentLoader.Load(ContentDir).Content ?? throw new InvalidOperationException("the board's content has errors")).GameData;

    /// <summary>
    /// Registers, verifies and scores the three learners through <paramref name="host"/>'s web client (the content
    /// the game holds must be this one's, so the stars it sends agree with the service), and signs the caller in last.
    /// </summary>
    /// <param name="callerPlays">The caller's plays instead of all nine levels at 77.5 %.</param>
    public LoginResponse Populate(HeadlessHost host, IEnumerable<StoredLevelResults>? callerPlays = null)
    {
        Config.WebApiUrl = Url + "api/";
        var all = Tiers.SelectMany(t => t).ToArray();
        Learner(host, "Kamau Njoroge", "kamau@example.org", "Kenya", all.Select(id => Play(id, 1, 1, fast: false)));
        Learner(host, "Mai", "mai@example.org", "Vietnam", all.Take(7).Select(id => Play(id, 1, 1, fast: true)));
        return Learner(host, "Pendo Achieng", CallerEmail, "Kenya", callerPlays ?? all.Select(id => Play(id, 1, 0.5f, fast: false)));
    }

    LoginResponse Learner(HeadlessHost host, string name, string email, string country, IEnumerable<StoredLevelResults> plays)
    {
        Call(host, new RegisterRequest(name, Password, email, 1, country));
        using (var verify = ServiceProgram.Start("verify", email, "--data-dir", Path.Combine(Root, "service")))
        {
            if (!verify.Process.WaitForExit(30_000) || verify.Process.ExitCode != 0) throw new InvalidOperationException("verify failed:\n" + verify.Output);
        }
        LoginResponse? login = null;
        string? error = null;
        WebAPI.Get().Login(email, Password, r => login = r, (_, m) => error = m);
        Assert.True(host.StepUntil(() => login is not null || error is not null, 20_000, sleepMilliseconds: 1), "no answer to the login");
        Assert.True(error is null, error);
        int session = 0;
        foreach (var play in plays)
        {
            play.SessienID = ++session;
            Call(host, new SaveLevelResultsRequest(play));
        }
        return login!;
    }

    /// <summary>A play with all symptoms found and described and the cause right; <paramref name="identified"/> and
    /// <paramref name="linked"/> the other two accuracies; within the par times when <paramref name="fast"/>.</summary>
    public static StoredLevelResults Play(int level, float identified, float linked, bool fast)
    {
        var record = new StoredLevelResults
        {
            LevelID = level,
            InvSymptomIdentAcc = identified,
            InvSymptomDescAbility = 1,
            DiagCauseAcc = 1,
            DiagSymptomAssocAcc = linked,
            InvTime = fast ? 60 : 100_000,
            DiagTime = fast ? 45 : 100_000,
        };
        record.Stars = ScoreWeightings.GetStarsFromPercent(record.GetTotalScorePercent());
        return record;
    }

    internal static T Call<T>(HeadlessHost host, WebAPIRequest<T> request) where T : WebAPIResponse, new()
    {
        T? answer = null;
        string? error = null;
        request.Invoke(WebAPI.Get(), r => answer = r, (_, m) => error = m);
        Assert.True(host.StepUntil(() => answer is not null || error is not null, 20_000, sleepMilliseconds: 1), "no answer to " + request.APIMethod);
        Assert.True(error is null, $"{request.APIMethod}: {error}");
        return answer!;
    }

    public void Dispose()
    {
        program.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
