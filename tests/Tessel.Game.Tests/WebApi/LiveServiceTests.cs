/*
 * Drives the game's web client against a real training service process, from registration to
 * leaderboards and exported learning records. The constructor writes a small content set, starts
 * the service on a free port and points Config.WebApiUrl at it; Dispose stops the process and
 * deletes its folder. Calls go through the WebApiFixture, which steps frames until a reply
 * arrives. Account steps the client cannot do, such as verifying an address or creating a class,
 * use mailed links or further runs of the service program on the same data folder.
 */
using System.Net;
using System.Text.RegularExpressions;
using Engine;
using Engine.Platform;
using Framework;
using Framework.Web;
using Tessel.Game.Progress;
using Tessel.Game.Tests.Progress;
using Tessel.Game.Tests.Web;
using Tessel.TestSupport;

namespace Tessel.Game.Tests.WebApi;

/// <summary>The client against the real training service, started from its build on a free loopback port with its own data folder.</summary>
public sealed class LiveServiceTests : IDisposable
{
    const string Email = "ann.live@example.org";
    const string Password = "Gr33n-Leaf!";

    readonly WebApiFixture f = new();
    /// <summary>
    /// The random suffix gives each test a folder of its own, since xUnit creates a new instance of
    /// this class for every test.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "tessel-live-service-" + Guid.NewGuid().ToString("N"));
    readonly ServiceProgram server;
    readonly string serviceUrl;
    /// <summary>
    /// Opens verification links outside the game's client, so those visits do not touch its
    /// session.
    /// </summary>
    readonly HttpClient browser = new();

    public LiveServiceTests()
    {
        Directory.CreateDirectory(dataDir);
        int port = Ports.Free();
        // The content is written while the arguments are evaluated, so it is on disk before the
        // process starts.
        server = ServiceProgram.Start("--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--content", WriteFixtureContent());
        // xUnit does not call Dispose when a constructor throws, so a service that never became
        // ready has to be stopped here.
        if (!server.WaitUntilReady(TimeSpan.FromSeconds(30)))
        {
            server.Dispose();
            Assert.Fail("the training service did not start:\n" + server.Output);
        }
        serviceUrl = $"http://127.0.0.1:{port}";
        Config.WebApiUrl = serviceUrl + "/api/";
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)PersistantData.UnlockMode.TrainerMode);
    }

    /// <summary>
    /// The service must end before its data folder is deleted, because files it still holds open
    /// could block the deletion.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        browser.Dispose();
        f.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void RegisterVerifyLoginSyncSave_AgainstTheRealService_KeepsEveryRecord()
    {
        var registered = f.Call(new RegisterRequest("Ann", Password, Email, 1, "Kenya"));
        Assert.Null(registered.Message);

        // The account exists but its address is not confirmed, so even the right password must be
        // refused.
        var unverified = Login();
        Assert.Equal((WebAPIErrorType.UserError, "ERR_LOGIN_EMAIL_NOT_VERIFIED"), (unverified.Type!.Value, unverified.Message!));

        // A second process marks the address as verified in the shared data folder while the
        // service keeps running; the login below shows that the service sees the change.
        using (var verify = ServiceProgram.Start("verify", Email, "--data-dir", dataDir))
        {
            Assert.True(verify.Process.WaitForExit(30_000));
            Assert.True(verify.Process.ExitCode == 0, verify.Output);
        }
        Assert.Null(Login().Message);
        Assert.True(f.Api.UserID > 0);

        // Null means the callback has not come yet, which keeps a sync still under way apart from
        // one that ended with false.
        bool? loaded = null;
        f.Sync.SyncAfterLogin(Email, ok => loaded = ok);
        f.Run(() => loaded is not null, maxFrames: 10_000);
        Assert.True(loaded);
        var profile = f.Data.Service.CurrentProfile;
        Assert.Equal((Email, f.Api.UserID, 0), (profile.Username, profile.UserID, profile.HighscoreLevels.Count));

        // One play sent at once, one played offline and caught up on the way back.
        int syncBefore = profile.OnlineSyncID;
        f.Sync.SaveLevelResults(Scored(101, 0.5f, session: 1));
        // Waits for the sync number to move on, which shows the save was accepted, and then for
        // the remaining routines, so that nothing from this save overlaps the offline part.
        f.Run(() => profile.OnlineSyncID > syncBefore && Routines.RunningCount == 0, maxFrames: 10_000);

        WebAPI.IsOnline = false;
        loaded = null;
        f.Sync.SaveLevelResults(Scored(102, 1f, session: 2));
        // Checked before any frame is stepped: the record must already be queued in the profile
        // when the save call returns.
        Assert.Equal([102], f.Data.Service.CurrentProfile.LevelResultsToUpload.Select(r => r.LevelID));
        // Nothing here switches the client back online. Catching up has to do that, upload the
        // queue and finish.
        f.Run(() => !f.Sync.IsCatchingUp && Routines.RunningCount == 0, maxFrames: 10_000);

        // Read afresh, so that the checks see the profile the service holds now and not a
        // reference taken before the sync.
        var synced = f.Data.Service.CurrentProfile;
        Assert.True(WebAPI.IsOnline);
        Assert.Empty(synced.LevelResultsToUpload);
        Assert.Equal([101, 102], synced.HighscoreLevels.Keys.Order());
        Assert.Equal(1f, synced.GetLevelInfo(102)!.DiagSymptomAssocAcc);
        Assert.DoesNotContain(Password, f.AllLogText);
    }

    [Fact]
    public void Logout_EndsTheSessionAtTheRealService()
    {
        Register("Gil", "gil.logout@example.org", "Kenya");
        using (var verify = ServiceProgram.Start("verify", "gil.logout@example.org", "--data-dir", dataDir))
        {
            Assert.True(verify.Process.WaitForExit(30_000));
            Assert.True(verify.Process.ExitCode == 0, verify.Output);
        }
        Assert.Null(Login("gil.logout@example.org").Message);
        // Shows that the session works before the logout, so the refusal afterwards can only come
        // from the logout.
        Assert.Null(f.Call(new GetSyncIDRequest()).Message);

        f.Data.Service.Logout(false);
        // The logout request runs as a routine; without this wait the next call could reach the
        // service before it.
        f.Run(() => Routines.RunningCount == 0, maxFrames: 10_000);

        // The client still holds the token in memory; the service no longer takes it.
        Assert.Equal((WebAPIErrorType.UserError, "Your session is no longer valid. Please sign in again."), Outcome(f.Call(new GetSyncIDRequest())));
    }

    [Fact]
    public void JoinClass_WithTheTrainersCode_AndTheClassList_AsTheClientReadsThem()
    {
        foreach (var (name, email) in new[] { ("Tia", "tia.trainer@example.org"), ("Gil", "gil.join@example.org") })
        {
            Register(name, email, "Kenya");
            Assert.Equal(HttpStatusCode.OK, Follow(Assert.Single(VerifyLinks(email))));
        }
        // Runs one administrative command on the service's data folder and returns what it
        // printed. The untimed wait after the timed one lets the redirected output finish
        // arriving, since a class code is read from it.
        string Admin(params string[] command)
        {
            using var admin = ServiceProgram.Start([.. command, "--data-dir", dataDir]);
            Assert.True(admin.Process.WaitForExit(30_000) && admin.Process.ExitCode == 0, admin.Output);
            admin.Process.WaitForExit();
            return admin.Output;
        }
        Admin("make-trainer", "tia.trainer@example.org");
        // Picks the code out of the printed text by its shape: two groups of four capitals or
        // digits joined by a hyphen.
        var code = Regex.Match(Admin("create-class", "Maize growers", "tia.trainer@example.org"), "[A-Z0-9]{4}-[A-Z0-9]{4}").Value;
        Assert.Null(Login("gil.join@example.org").Message);

        Assert.Empty(f.Call(new GetClassesRequest()).Response!.Classes);
        // The code is sent in lower case to show that the service accepts it however the learner
        // types it.
        var joined = f.Call(new JoinClassRequest(code.ToLowerInvariant())).Response!;
        Assert.Equal("Maize growers", joined.JoinedClass);
        Assert.Equal(["Maize growers"], joined.Classes);
        Assert.Equal(["Maize growers"], f.Call(new GetClassesRequest()).Response!.Classes);

        Assert.Equal((WebAPIErrorType.UserError, "You are already in this class."), Outcome(f.Call(new JoinClassRequest(code))));
        Assert.Equal((WebAPIErrorType.UserError, "No class has that code. Check it with your trainer."), Outcome(f.Call(new JoinClassRequest("QQQQ-QQQQ"))));
        // A static switch, so it is reset in finally; otherwise a failed assertion would leave
        // later tests without a connection.
        WebAPIService.EmulateNoConnection = true;
        try { Assert.Equal((WebAPIErrorType.NetworkError, "No connection"), Outcome(f.Call(new JoinClassRequest(code)))); }
        finally { WebAPIService.EmulateNoConnection = false; }
    }

    [Fact]
    public void Registration_WithAResentMail_IsVerifiedByTheNewLinkOnly()
    {
        const string email = "bea.resend@example.org";
        int uid = Register("Bea", email, "Vietnam");
        var unverified = Login(email);
        Assert.Equal((WebAPIErrorType.UserError, WebAPIService.ERR_LOGIN_EMAIL_NOT_VERIFIED), (unverified.Type!.Value, unverified.Message!));
        var first = Assert.Single(VerifyLinks(email));

        var resent = f.Call(new ResendVerifyEmailRequest(uid)).Response!;
        Assert.Equal((true, "VERIFY_EMAIL_SENT", "0"), (resent.Success, resent.Message, resent.Code));
        var links = VerifyLinks(email);
        Assert.Equal(2, links.Length);
        // VerifyLinks returns the links in no fixed order, so the new one is found as the one that
        // is not the first.
        var second = links.Single(l => l != first);
        Assert.StartsWith(serviceUrl + "/account/verify?token=", second);

        // The new mail replaces the old link, so only the newest one a learner may open still counts.
        Assert.Equal(HttpStatusCode.BadRequest, Follow(first));
        // Opening the replaced link must leave the account unverified as well as return an error.
        Assert.Equal(WebAPIService.ERR_LOGIN_EMAIL_NOT_VERIFIED, Login(email).Message);
        Assert.Equal(HttpStatusCode.OK, Follow(second));
        Assert.Null(Login(email).Message);
        Assert.Equal(uid, f.Api.UserID);

        // A verified account gets the same answer and no further mail.
        Assert.True(f.Call(new ResendVerifyEmailRequest(uid)).Response!.Success);
        // Still two mails: the success reply above did not send a third.
        Assert.Equal(2, VerifyLinks(email).Length);
    }

    [Fact]
    public void Leaderboard_GlobalAndByRegion_AsTheClientReadsThem()
    {
        // Kenya, Vietnam, Kenya; the last is the caller, with the lowest total.
        var players = new[]
        {
            (Name: "Bernadette", Email: "bernadette@example.org", Country: "Kenya", Plays: new[] { (101, 1f), (102, 1f), (101, 0f) }),
            (Name: "chen.wei@example.org", Email: "chen.wei@example.org", Country: "Vietnam", Plays: new[] { (101, 1f), (102, 0.5f) }),
            (Name: "Dee", Email: "dee@example.org", Country: "Kenya", Plays: new[] { (101, 0f) }),
        };
        // Both lists run parallel to players, so index 2 is Dee in each of them.
        var ids = new List<int>();
        var totals = new List<int>();
        foreach (var player in players)
        {
            ids.Add(Register(player.Name, player.Email, player.Country));
            Assert.Equal(HttpStatusCode.OK, Follow(Assert.Single(VerifyLinks(player.Email))));
            Assert.Null(Login(player.Email).Message);
            // Keeps the best score per level, because a total counts each level once. Bernadette
            // plays 101 twice, and her weaker second play must not change her total.
            var best = new Dictionary<int, int>();
            int session = 0;
            foreach (var (level, association) in player.Plays)
            {
                var record = Scored(level, association, session: ++session);
                Assert.Null(f.Call(new SaveLevelResultsRequest(record)).Message);
                best[level] = Math.Max(best.GetValueOrDefault(level), record.GetTotalScore());
            }
            totals.Add(best.Values.Sum());
        }
        // Guards the expected rows below, which assume this order; equal totals would make the
        // ranking ambiguous.
        Assert.True(totals[0] > totals[1] && totals[1] > totals[2], "the plays must rank the players apart: " + string.Join(", ", totals));

        var global = f.Call(new LoadLeaderboardRequest(false)).Response!;
        // The region is that of the signed-in user. The last login was Dee's, so this board holds
        // the Kenyan players only.
        var region = f.Call(new LoadLeaderboardRequest(true)).Response!;

        // Other learners' names arrive cut to six characters before any "@"; the caller's own row keeps the full name.
        Assert.Equal([(ids[0], "Bernad", totals[0], "Kenya"), (ids[1], "chen.w", totals[1], "Vietnam"), (ids[2], "Dee", totals[2], "Kenya")],
            global.Items.Select(i => (i.UserID, i.Name, i.Score, i.Country)));
        Assert.Equal([(ids[0], totals[0]), (ids[2], totals[2])], region.Items.Select(i => (i.UserID, i.Score)));
        // The caller's own entry must come with both boards, whatever rank it has.
        foreach (var board in new[] { global, region })
            Assert.Equal((ids[2], "Dee", totals[2], "Kenya"), (board.UserItem.UserID, board.UserItem.Name, board.UserItem.Score, board.UserItem.Country));
    }

    [Fact]
    public void RefusedCalls_ReachTheCallerAsUserOrServerErrorsInTheServicesOwnWords()
    {
        // The texts come from the table the service itself serves, as a fresh install downloads it.
        var owner = new GameObject("downloads").AddComponent<RoutineOwner>();
        // The client needs this table to turn error codes into the sentences compared below, so it
        // must be in place before the cases run.
        var download = owner.StartRoutine(FileDownloader.DownloadFile(serviceUrl + "/files/" + Config.LocalizationFileName, Config.LocalizationFileName, false));
        f.Run(() => download.IsDone);
        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, Config.LocalizationFileName)));
        Register("Eve", "eve@example.org", "Rwanda");

        // The calls are stored as functions and run in order. The last one changes
        // Config.WebApiUrl, so it has to stay last or the cases after it would use the wrong
        // address.
        var cases = new (string Case, Func<(WebAPIErrorType?, string?)> Call, WebAPIErrorType Type, string Message)[]
        {
            ("address taken", () => Outcome(f.Call(new RegisterRequest("Eve", Password, "EVE@example.org", 1, "Kenya"))),
                WebAPIErrorType.UserError, "An account with this e-mail address already exists."),
            ("password too short, with the client's limit", () => Outcome(f.Call(new RegisterRequest("Fay", "ab7", "fay@example.org", 1, "Kenya"))),
                WebAPIErrorType.UserError, "The password must be longer than 7 characters."),
            ("wrong password", () => Outcome(Login("eve@example.org", "Wr0ng-Leaf!")),
                WebAPIErrorType.UserError, "The e-mail address or password is incorrect."),
            ("save without a session", () => Outcome(f.Call(new SaveLevelResultsRequest(PersistantDataFixture.Record(101, 1f)))),
                WebAPIErrorType.UserError, "Your session is no longer valid. Please sign in again."),
            ("address of an API the service does not have", () =>
            {
                Config.WebApiUrl = serviceUrl + "/api/v2/";
                return Outcome(Login("eve@example.org"));
            }, WebAPIErrorType.ServerError, "The server does not recognise this request. The game may need to be updated."),
        };
        foreach (var c in cases)
        {
            var (type, message) = c.Call();
            // The case name is on both sides of the comparison, so it never decides the result but
            // appears in the failure message.
            Assert.Equal((c.Case, c.Type, c.Message), (c.Case, type, message));
        }
    }

    /// <summary>A fixture record with the stars its percents earn, as a scored play has them: the service checks them.</summary>
    static StoredLevelResults Scored(int level, float association, int session)
    {
        var record = PersistantDataFixture.Record(level, association, session: session);
        // The stars follow from the record's own percent; a fixed number could contradict the
        // score and be refused.
        record.Stars = ScoreWeightings.GetStarsFromPercent(record.GetTotalScorePercent());
        return record;
    }

    /// <summary>The levels of the fixture's content (defaults for scale and pars) as the service reads them.</summary>
    string WriteFixtureContent()
    {
        // The groups and scenarios have to agree: scenario 1 is the tutorial, and the five others
        // are shared between groups 1 and 2. Tests can only play levels listed here.
        var root = Path.Combine(dataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "groups"));
        Directory.CreateDirectory(Path.Combine(root, "scenarios"));
        File.WriteAllText(Path.Combine(root, "game.yaml"), "tutorialScenario: 1\nscenarioGroups: [1, 2]\n");
        File.WriteAllText(Path.Combine(root, "groups", "tiers.yaml"), "- id: 1\n  scenarios: [101, 102, 103]\n- id: 2\n  scenarios: [201, 202]\n");
        File.WriteAllText(Path.Combine(root, "scenarios", "all.yaml"), string.Concat(new[] { 1, 101, 102, 103, 201, 202 }.Select(id => $"- id: {id}\n")));
        return root;
    }

    [Fact]
    public void LearningRecords_ReachTheRealService_AndComeOutOfItsExportAsValidStatements()
    {
        Assert.Null(f.Call(new RegisterRequest("Ann", Password, Email, 1, "Kenya")).Message);
        using (var verify = ServiceProgram.Start("verify", Email, "--data-dir", dataDir))
            Assert.True(verify.Process.WaitForExit(30_000) && verify.Process.ExitCode == 0, verify.Output);
        Assert.Null(Login().Message);
        var recorder = Tessel.Game.Tools.Analytics.LearningRecorder.Get();
        // These four calls should become the four statements counted at the end. The separate
        // "level_start" event travels by the same uploader but adds no statement.
        recorder.LevelStarted(101, "Scenario 101", "SKILL_BEGINNER", 1);
        recorder.HotSpotInvestigated("Stem", "StemBase");
        recorder.ToolUsed("BacterialStream", "Stem", null);
        recorder.LevelFinished(new Tessel.Game.Tools.Analytics.LearningResult(610, 1000, true, TimeSpan.FromSeconds(200), 2, 0.3f, 0.31f));
        new Tessel.Game.Tools.Analytics.ServiceAnalyticsClient().LogEvent("level_start", ("is_demo", 0), ("level", 101));
        var uploader = Tessel.Game.Tools.Analytics.AnalyticsUploader.Get();

        // A settled batch may also have been refused, which is why the checks below want both an
        // empty outbox and no file of refused records.
        f.Run(() => uploader.BatchesSettled > 0, maxFrames: 10_000);

        Assert.Equal(0, uploader.Outbox.Count);
        Assert.False(File.Exists(uploader.Outbox.RefusedPath));
        using var export = ServiceProgram.Start("export-statements", "learner", Email, "json", "--data-dir", dataDir);
        Assert.True(export.Process.WaitForExit(30_000) && export.Process.ExitCode == 0, export.Output);
        // The timed wait can return before the last redirected lines are read; the untimed one drains them.
        export.Process.WaitForExit();
        var text = export.Output;
        // Cuts from the first opening brace to the last closing one, so that other printed lines
        // around the JSON do not break the parsing.
        var statements = System.Text.Json.Nodes.JsonNode.Parse(text[text.IndexOf('{')..(text.LastIndexOf('}') + 1)])!["statements"]!.AsArray();
        Assert.Equal(4, statements.Count);
        Assert.All(statements, s => Assert.Empty(XapiValidator.Problems(s)));
        // The finished level scored 610 of 1000, so the scaled score is 0.61. Comparing the JSON
        // text also catches a value written with rounding noise.
        Assert.Equal("0.61", statements[3]!["result"]!["score"]!["scaled"]!.ToJsonString());
    }

    static (WebAPIErrorType?, string?) Outcome<T>(WebApiFixture.Outcome<T> outcome) => (outcome.Type, outcome.Message);

    /// <summary>
    /// Creates an account and returns the user id, which the reply carries as text in Data. It
    /// neither verifies the address nor signs in, so callers do that themselves.
    /// </summary>
    int Register(string username, string email, string country)
    {
        var registered = f.Call(new RegisterRequest(username, Password, email, 0, country));
        Assert.Null(registered.Message);
        return int.Parse(registered.Response!.Data);
    }

    /// <summary>The verification links mailed to <paramref name="email"/> so far, in no particular order.</summary>
    string[] VerifyLinks(string email) =>
        Directory.GetFiles(Path.Combine(dataDir, "outbox"), "*.eml").Select(File.ReadAllText)
            .Where(m => m.Contains("To: " + email + "\r\n"))
            .Select(m => Regex.Match(m, @"http\S+/account/verify\?token=[A-Za-z0-9_-]{43}").Value).ToArray();

    /// <summary>Opens a mailed link as the learner's browser would.</summary>
    HttpStatusCode Follow(string link)
    {
        using var response = browser.GetAsync(link).GetAwaiter().GetResult();
        return response.StatusCode;
    }

    /// <summary>
    /// Turns the two callbacks of Api.Login into one result: success fills only the response,
    /// failure only the type and message. Frames are stepped until one of them has run, so a null
    /// Message means the login succeeded.
    /// </summary>
    WebApiFixture.Outcome<LoginResponse> Login(string email = Email, string password = Password)
    {
        WebApiFixture.Outcome<LoginResponse>? outcome = null;
        f.Api.Login(email, password, r => outcome = new(r, null, null), (t, m) => outcome = new(null, t, m));
        f.Run(() => outcome is not null, maxFrames: 10_000);
        return outcome!;
    }
}
