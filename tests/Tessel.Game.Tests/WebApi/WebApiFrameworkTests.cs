/*
 * Drives the game's web client against a loopback HTTP server and checks the request text that
 * arrived, the outcome the callbacks reported and what reached the logs. A test scripts a reply
 * with On, then passes a request object to Call, which steps engine frames until a callback has
 * run. Tests that need a session go through Login first, because its reply supplies the user id,
 * token and session id that later requests append. Client settings such as Config.WebApiUrl and
 * WebAPI.IsOnline are static, so the fixture must exist before a test overrides them.
 */
using Engine.Platform;
using Framework;
using Framework.Console;
using Framework.Web;
using Tessel.Game.Progress;
using Tessel.TestSupport;
using static Tessel.Game.Tests.WebApi.ApiServer;

namespace Tessel.Game.Tests.WebApi;

public sealed class WebApiFrameworkTests : IDisposable
{
    /// <summary>
    /// Each row is a code, a tab and its text, and {0} receives a limit. ERR_UNKNOWN and
    /// ERR_PASSWORD_TOO_LONG are left out on purpose: tests below expect a code without a row to
    /// come back unchanged, so adding either would break them.
    /// </summary>
    const string Table =
        "ERR_X\tLocalized X\n" +
        "ERR_LOGIN_EMAIL_NOT_VERIFIED\tPlease verify\n" +
        "ERR_USERNAME_TOO_SHORT\tNames need more than {0} letters\n" +
        "ERR_USERNAME_TOO_LONG\tNames have at most {0} letters\n" +
        "ERR_PASSWORD_TOO_SHORT\tPasswords need more than {0} characters\n" +
        "ERR_PASSWORD_TOO_WEAK\tToo weak\n";

    /// <summary>
    /// xUnit builds a new instance of this class per test case, so server, client and localization
    /// file start afresh each time and Dispose tears them down afterwards.
    /// </summary>
    readonly WebApiFixture f = new(Table);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a new record per call, so a test may change its copy. SessienID is 6 while Login
    /// hands out session 34, which lets the expected bodies show which of the two was sent.
    /// </summary>
    static StoredLevelResults Record() => new()
    {
        LevelID = 101,
        SessienID = 6,
        DiagCauseAcc = 1,
        InvTime = 100000,
        DiagTime = 100000,
        Stars = 1,
        StartTime = new DateTime(2026, 3, 4, 5, 6, 7),
        EndTime = new DateTime(2026, 3, 4, 5, 16, 7),
        PlantName = "Wheat & rye",
        LevelMajorCause = "Rust",
        SelectedMajorCause = "Blight",
    };

    /// <summary>
    /// Compares the whole body as one string, so a changed field order fails as surely as a changed
    /// value.
    /// </summary>
    [Fact]
    public void Login_SendsTheFormInOrder_CutsTheDeviceIdTo64_StoresTheSession_AndLogsNoSecret()
    {
        BuildSettings.ResetForTests("2.5.9");
        // 16 characters repeated 5 times give 80, enough for the cut to 64 to show.
        var deviceId = string.Concat(Enumerable.Repeat("0123456789abcdef", 5));
        f.Api.DeviceIdentifierSource = () => deviceId;
        // Starts from false so that the later check proves the login itself switched it on.
        WebAPI.IsOnline = false;

        f.Login("ann@example.org");

        var sent = Assert.Single(f.Server.Requests);
        Assert.Equal(("POST", "/api/login", "application/x-www-form-urlencoded"), (sent.Method, sent.Path, sent.ContentType));
        // Form encoding turns the password's space into +, & into %26, ö into its two UTF-8 bytes
        // and = into %3D; left raw, & and = would split the field. The three version fields come
        // from the "2.5.9" set above.
        Assert.Equal("email=ann%40example.org&password=pa+ss%26w%C3%B6rd%3D1&duid=" + deviceId[..64] +
                     "&v_api=1&v_maj=2&v_min=5&v_pat=9", sent.Body);
        Assert.Equal((12, 34, 2, 0, 5), (f.Api.UserID, f.Api.PlaySessionID, f.Api.ServerVerMajor, f.Api.ServerVerMinor, f.Api.ServerVerPatch));
        Assert.True(WebAPI.IsOnline);
        Assert.Equal(["Web: REQUEST: login\n", "Web:  == LOGIN RESPONSE SESSION DATA == ", "Web: UserID: 12", "Web: PlaySessionID: 34", "Web: Version: 2.0.5"],
            f.Data.Log.Where(l => l.StartsWith("Web: ")));
        AssertNoSecretLogged();
    }

    /// <summary>
    /// The record brings its own session_id of 6, and the session details then add the same key
    /// again. The second value replaces the first but keeps its position, so 34 stands third and
    /// the body has 23 fields, not 24. The logged "already contains key" line is the expected trace
    /// of that overwrite.
    /// </summary>
    [Fact]
    public void SaveRequest_Sends23FieldsInOrder_WithTheLoginsSessionIdInThirdPlace()
    {
        f.Login();
        f.Server.On("save_level_results", Reply.Data("{\"sync_id\":\"41\"}"));

        var outcome = f.Call(new SaveLevelResultsRequest(Record()));

        Assert.Equal(41, outcome.Response!.SyncID);
        var body = f.Server.Calls("save_level_results").Single().Body;
        Assert.Equal(
            "offline=0&level_id=101&session_id=34&inv_symptom_ident_acc=0&inv_symptom_desc_abil=0&inv_time=100000" +
            "&diag_cause_acc=1&diag_cause_conf=0&diag_symptom_assoc=0&diag_time=100000&stars=1" +
            "&start_time=2026-03-04+05%3A06%3A07&end_time=2026-03-04+05%3A16%3A07&diag_score=0.4&inv_score=0&score=1000" +
            "&plant=Wheat+%26+rye&major_cause=Rust&selected_major_cause=Blight&highscore=1" +
            "&v_api=1&user_id=12&token=tok%22en-5e3cr3t", body);
        Assert.Equal(23, body.Split('&').Length);
        Assert.Contains("WebAPIRequestData::Add already contains key: session_id", f.Data.Log);
        AssertNoSecretLogged();
    }

    /// <summary>
    /// Unlike the single save, each level here is a nested object and keeps its own session 6,
    /// while the login's 34 appears once at the end of the outer object. No key collides, so
    /// nothing is overwritten.
    /// </summary>
    [Fact]
    public void SyncUpload_SendsTheJsonTextForm_WithEscapedTexts_AndTheSessionLast()
    {
        f.Login();
        f.Server.On("sync_upload", Reply.Data("{\"sync_id\":\"9\"}"));
        var first = Record();
        first.IsOfflineData = true;
        first.PlantName = "Oat \"Ruby\"\\1\n";
        var second = Record();
        second.LevelID = 102;

        f.Call(new SyncUploadRequest(3, [first, second]));

        // Spells out one level's JSON, with numbers sent as quoted text and ", " between members.
        // Only the offline flag, level id and plant vary between the two records.
        static string Level(string offline, string id, string plant) =>
            $"{{\"offline\":\"{offline}\", \"level_id\":\"{id}\", \"session_id\":\"6\", \"inv_symptom_ident_acc\":\"0\", " +
            "\"inv_symptom_desc_abil\":\"0\", \"inv_time\":\"100000\", \"diag_cause_acc\":\"1\", \"diag_cause_conf\":\"0\", " +
            "\"diag_symptom_assoc\":\"0\", \"diag_time\":\"100000\", \"stars\":\"1\", \"start_time\":\"2026-03-04 05:06:07\", " +
            "\"end_time\":\"2026-03-04 05:16:07\", \"diag_score\":\"0.4\", \"inv_score\":\"0\", \"score\":\"1000\", " +
            $"\"plant\":\"{plant}\", \"major_cause\":\"Rust\", \"selected_major_cause\":\"Blight\"}}";
        var sent = f.Server.Calls("sync_upload").Single();
        Assert.Equal(("POST", "application/json"), (sent.Method, sent.ContentType));
        Assert.Equal(
            "{\"sync_id\":\"3\", \"levels\":[" + Level("1", "101", "Oat \\\"Ruby\\\"\\\\1\\n") + ", " + Level("0", "102", "Wheat & rye") + "], " +
            "\"v_api\":\"1\", \"user_id\":\"12\", \"token\":\"tok\\\"en-5e3cr3t\", \"session_id\":\"34\"}", sent.Body);
        AssertNoSecretLogged();
    }

    /// <summary>
    /// With no fields to send, the request becomes a GET, and its only parameter, 42, travels in
    /// the path.
    /// </summary>
    [Fact]
    public void EmptyJsonRequest_GoesOutAsAGetWithoutBody_ToTheMethodWithTheId()
    {
        f.Server.On("resend_verify_email/42", Reply.Data("{\"success\":true, \"message\":\"sent\", \"code\":\"7\"}"));

        var response = f.Call(new ResendVerifyEmailRequest(42)).Response!;

        var sent = f.Server.Requests.Single();
        Assert.Equal(("GET", "/api/resend_verify_email/42", ""), (sent.Method, sent.Path, sent.Body));
        Assert.Equal((true, "sent", "7"), (response.Success, response.Message, response.Code));
    }

    /// <summary>
    /// No login happens here. The preferences are written after the fixture created the client, so
    /// the expected 77 also proves they are read later than that. The session id has no stored
    /// value to fall back on and goes out as 0.
    /// </summary>
    [Fact]
    public void SessionDetails_ComeFromThePreferencesAfterARestart_WithSessionIdZero()
    {
        Preferences.SetString(PersistantData.PREF_LAST_TOKEN, "restored-token");
        Preferences.SetInt(PersistantData.PREF_LAST_USER_ID, 77);
        f.Server.On("get_sync_id", Reply.Data("{\"sync_id\":\"1\"}"));

        f.Call(new GetSyncIDRequest());

        Assert.Equal("v_api=1&user_id=77&token=restored-token&session_id=0", f.Server.Requests.Single().Body);
    }

    /// <summary>
    /// Columns are the case name, the reply, the expected error type (null for success), the
    /// message and the sync id. The message counts only for failures and the sync id only for
    /// successes. An error beats data in the same answer; a fatal text of "False" or none at all
    /// gives UserError, while "yes" counts as fatal. The unverified e-mail code is an exception
    /// twice over: it stays a UserError despite "true", and keeps its raw code although the table
    /// has a text for it.
    /// </summary>
    public static TheoryData<string, Reply, WebAPIErrorType?, string, int> Answers => new()
    {
        { "data as text", Reply.Data("{\"sync_id\":\"7\"}"), null, "", 7 },
        { "data as number", Reply.Data("{\"sync_id\":8}"), null, "", 8 },
        { "neither error nor data", Reply.Raw("{}"), null, "", 0 },
        { "fatal error wins over data", Reply.Raw("{\"error\":\"ERR_X\", \"fatal\":\"true\", \"data\":{\"sync_id\":\"9\"}}"), WebAPIErrorType.ServerError, "Localized X", 0 },
        { "fatal in any case", Reply.Error("ERR_X", "TRUE"), WebAPIErrorType.ServerError, "Localized X", 0 },
        { "fatal false", Reply.Error("ERR_X", "False"), WebAPIErrorType.UserError, "Localized X", 0 },
        { "other fatal text counts as true", Reply.Error("ERR_UNKNOWN", "yes"), WebAPIErrorType.ServerError, "ERR_UNKNOWN", 0 },
        { "no fatal", Reply.Error("ERR_X"), WebAPIErrorType.UserError, "Localized X", 0 },
        { "code the table lacks", Reply.Error("ERR_UNKNOWN"), WebAPIErrorType.UserError, "ERR_UNKNOWN", 0 },
        { "unverified e-mail stays the raw code", Reply.Error("ERR_LOGIN_EMAIL_NOT_VERIFIED", "true"), WebAPIErrorType.UserError, "ERR_LOGIN_EMAIL_NOT_VERIFIED", 0 },
        { "not JSON", Reply.Raw("<html>oops</html>"), WebAPIErrorType.ServerError, "A server error occured", 0 },
        { "not an object", Reply.Raw("[1, 2]"), WebAPIErrorType.ServerError, "A server error occured", 0 },
        { "empty text", Reply.Raw(""), WebAPIErrorType.ServerError, "A server error occured", 0 },
        { "HTTP error status", Reply.WithStatus(500), WebAPIErrorType.ServerError, "An error occured", 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Envelope_DecidesSuccessOrTheErrorTypeAndMessage(string because, Reply reply, WebAPIErrorType? type, string message, int syncId)
    {
        f.Server.On("get_sync_id", reply);

        var outcome = f.Call(new GetSyncIDRequest());

        // Uses Assert.True instead of Assert.Equal so that a failure prints the case name.
        Assert.True(type == outcome.Type, because);
        if (type is null)
        {
            Assert.Equal(syncId, outcome.Response!.SyncID);
            Assert.Equal("", outcome.Response.Error);
            Assert.IsType<GetSyncIDRequest>(outcome.Response.Request);
        }
        else Assert.Equal(message, outcome.Message);
    }

    /// <summary>
    /// The fixture reports the device as online, so the error type must come from the failed
    /// connection itself. The .invalid top-level domain is reserved and never resolves.
    /// </summary>
    [Fact]
    public void ClosedPort_AndUnresolvableHost_AreNetworkErrors_EvenWhenTheDeviceIsOnline()
    {
        int closedPort = Ports.Free();

        foreach (var address in new[] { $"http://127.0.0.1:{closedPort}/api/", "http://nosuch.invalid/api/" })
        {
            Config.WebApiUrl = address;
            var outcome = f.Call(new GetSyncIDRequest());
            Assert.Equal((WebAPIErrorType.NetworkError, "Network error"), (outcome.Type!.Value, outcome.Message!));
        }
    }

    /// <summary>
    /// The counterpart of the 500 case in Answers: a server did reply, with 503, yet an unreachable
    /// device turns the result from ServerError into NetworkError.
    /// </summary>
    [Fact]
    public void WithoutReachability_AnyTransferErrorIsANetworkError()
    {
        f.Server.On("get_sync_id", Reply.WithStatus(503));
        Application.ReachabilityOverride = NetworkReachability.NotReachable;

        var outcome = f.Call(new GetSyncIDRequest());

        Assert.Equal((WebAPIErrorType.NetworkError, "Network error"), (outcome.Type!.Value, outcome.Message!));
    }

    /// <summary>
    /// Invokes the request directly instead of through Call, because Call would step frames and
    /// hide whether the failure callback ran before Invoke returned.
    /// </summary>
    [Fact]
    public void SetNetworkOff_FailsEveryCallAtOnce_WithoutSending_AndBothEventsFire()
    {
        var events = new List<string>();
        f.Api.WebRequestStarted += r => events.Add("started " + r.APIMethod);
        f.Api.WebRequestComplete += (message, response) => events.Add("complete " + message + " " + (response is null));
        CommandConsole.Get().Execute("setnetwork false");
        Assert.True(WebAPIService.EmulateNoConnection);

        WebAPIErrorType? type = null;
        string? message = null;
        new GetSyncIDRequest().Invoke(f.Api, _ => Assert.Fail("no call may succeed"), (t, m) => (type, message) = (t, m));

        Assert.Equal((WebAPIErrorType.NetworkError, "No connection"), (type!.Value, message!));
        Assert.Equal(["started get_sync_id", "complete No connection True"], events);
        // One frame gives a send that was merely postponed the chance to show up at the server.
        f.Data.Fw.Host.Step();
        Assert.Empty(f.Server.Requests);

        // The flag is static and not tied to this test's client, so it is switched back on here,
        // which also checks the command's other direction.
        CommandConsole.Get().Execute("setnetwork true");
        Assert.False(WebAPIService.EmulateNoConnection);
    }

    sealed class TextData : WebAPIRequestData
    {
        public override WebDataFormat Format => WebDataFormat.Text;
    }

    sealed class TextRequest : WebAPIRequest<WebAPIResponse>
    {
        public override string APIMethod => "text";
        public override bool AppendSessionDetails => false;
        public override WebAPIRequestData GetRequestData() => new TextData();
    }

    /// <summary>
    /// The Text format yields no web request to send, so the call ends as a ServerError with a log
    /// line, and the server sees nothing.
    /// </summary>
    [Fact]
    public void TextData_CannotBeSent_AndIsAServerError()
    {
        var outcome = f.Call(new TextRequest());

        Assert.Equal((WebAPIErrorType.ServerError, "An error occured"), (outcome.Type!.Value, outcome.Message!));
        Assert.Contains("WWW Is null!", f.Data.Log);
        Assert.Empty(f.Server.Requests);
    }

    /// <summary>
    /// Only codes whose row contains {0} show a number: 2 and 32 for names, 7 for short passwords.
    /// The texts say "more than", so 7 means that eight characters are the least allowed.
    /// ERR_PASSWORD_TOO_LONG has no row and stays a raw code.
    /// </summary>
    [Theory]
    [InlineData("ERR_USERNAME_TOO_SHORT", "Names need more than 2 letters")]
    [InlineData("ERR_USERNAME_TOO_LONG", "Names have at most 32 letters")]
    [InlineData("ERR_PASSWORD_TOO_SHORT", "Passwords need more than 7 characters")]
    [InlineData("ERR_PASSWORD_TOO_LONG", "ERR_PASSWORD_TOO_LONG")]
    [InlineData("ERR_PASSWORD_TOO_WEAK", "Too weak")]
    [InlineData("ERR_X", "Localized X")]
    public void Registration_PutsTheLimitIntoTheLocalizedText(string code, string message)
    {
        f.Server.On("create_user", Reply.Error(code));

        var outcome = f.Call(new RegisterRequest("ann", WebApiFixture.Password, "ann@example.org", 1, "NZ"));

        Assert.Equal((WebAPIErrorType.UserError, message), (outcome.Type!.Value, outcome.Message!));
        Assert.Equal("v_api=1&username=ann&password=pa+ss%26w%C3%B6rd%3D1&email=ann%40example.org&gender=1&country=NZ",
            f.Server.Requests.Single().Body);
        AssertNoSecretLogged();
    }

    [Fact]
    public void Leaderboard_ReadsTheRows_AndWithoutAUserRowGivesAnEmptyOne()
    {
        // Picks the answer by the start of the body, so one handler serves both calls and the
        // filter must stay the first field. Cy's row lacks a user id and country and has a numeric
        // score, which must read as 0, "" and 400.
        f.Server.On("get_leaderboard", r => Reply.Data(r.Body.StartsWith("filter=region")
            ? "{\"items\":[{\"user_id\":\"3\", \"username\":\"Bo\", \"score\":\"900\", \"country\":\"NZ\"}, {\"username\":\"Cy\", \"score\":400}], " +
              "\"user\":{\"user_id\":\"12\", \"username\":\"Ann\", \"score\":\"100\", \"country\":\"AU\"}}"
            : "{\"items\":[]}"));

        var region = f.Call(new LoadLeaderboardRequest(true)).Response!;
        var global = f.Call(new LoadLeaderboardRequest(false)).Response!;

        Assert.Equal([(3, "Bo", 900, "NZ"), (0, "Cy", 400, "")], region.Items.Select(i => (i.UserID, i.Name, i.Score, i.Country)));
        Assert.Equal((12, "Ann", 100, "AU"), (region.UserItem.UserID, region.UserItem.Name, region.UserItem.Score, region.UserItem.Country));
        Assert.Empty(global.Items);
        Assert.Equal((0, "", 0), (global.UserItem.UserID, global.UserItem.Name, global.UserItem.Score));
        Assert.StartsWith("filter=global&", f.Server.Requests.Last().Body);
    }

    /// <summary>
    /// Searches the engine log and the console log for raw and form-encoded spellings. The fragment
    /// "5e3cr3t" contains no character that needs escaping, so it finds the token in form, JSON or
    /// plain text; "sync_id=" and "\"levels\"" reveal a logged request body.
    /// </summary>
    void AssertNoSecretLogged()
    {
        var log = f.AllLogText;
        foreach (var secret in new[] { WebApiFixture.Password, "pa+ss", WebApiFixture.Token, "tok%22en", "5e3cr3t", "ann%40", "sync_id=", "\"levels\"" })
            Assert.DoesNotContain(secret, log);
    }
}
