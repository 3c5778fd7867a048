/*
 * Tests the trainer's and learners' web pages, and the join codes, language choice and class
 * report behind them. PageClient plays the browser: it keeps cookies, fetches a form's token
 * before posting and returns status, body and headers for the assertions. Page tests follow one
 * order: sign accounts up through the game's API, give trainer rights with the admin command,
 * create a class on the trainer's page, then let learners join with the code shown there. The
 * remaining tests call JoinCode, PageText and ClassReport directly, the report on plays and
 * learning records that were first sent through the API.
 */
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tessel.Scoring;
using Tessel.Server.Storage;
using Tessel.Server.Trainer;
using Tessel.TestSupport;

namespace Tessel.Server.Tests;

/// <summary>A browser's view of the pages: its own cookies, redirects not followed.</summary>
sealed class PageClient : IDisposable
{
    readonly HttpClient http;
    /// <summary>
    /// Kept because the cookie jar is asked by address, both to plant a session and to read one.
    /// </summary>
    readonly Uri address;

    public PageClient(TestService service)
    {
        address = service.Http.BaseAddress!;
        // The Cookies initializer has run before this body, so the handler and the properties
        // below share one jar.
        http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { BaseAddress = address };
    }

    public CookieContainer Cookies { get; } = new();

    /// <summary>
    /// Holds copies of what the tests look at, so it stays usable after the response is disposed.
    /// Location is the text as the server sent it, which lets tests compare it with a relative path
    /// such as "/trainer".
    /// </summary>
    public sealed record Page(HttpStatusCode Status, string Body, string? Location, string? ContentType, string? CacheControl);

    public async Task<Page> GetAsync(string path)
    {
        using var response = await http.GetAsync(path);
        return await PageOf(response);
    }

    /// <summary>
    /// Sends the given fields and adds no form token, so a test can post a wrong one or none.
    /// </summary>
    public async Task<Page> PostAsync(string path, string? origin, params (string Key, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))),
        };
        // With null the request carries no Origin header at all, which is a case of its own for
        // the server's check.
        if (origin is not null) request.Headers.Add("Origin", origin);
        using var response = await http.SendAsync(request);
        return await PageOf(response);
    }

    /// <summary>Posts a form of the page at <paramref name="formPage"/> with the token that page gives.</summary>
    public async Task<Page> SubmitAsync(string formPage, string action, params (string Key, string Value)[] fields)
    {
        // The page is fetched for two things: the token in its form and the cookies that go with
        // it, which the jar sends back with the post. The form need not live at the address it
        // posts to: the one on /trainer posts to /trainer/classes.
        var page = await GetAsync(formPage);
        return await PostAsync(action, null, [("form_token", FormToken(page.Body)), .. fields]);
    }

    /// <summary>
    /// Returns the answer to the post itself. The tests expect a redirect to /trainer for a
    /// trainer, a redirect to /join for a learner and 401 for a wrong password.
    /// </summary>
    public Task<Page> SignInAsync(string email, string password = TestService.Password) =>
        SubmitAsync("/trainer/login", "/trainer/login", ("email", email), ("password", password));

    /// <summary>
    /// Puts a token in the jar without signing in, for a token from the game's login or one whose
    /// session has been ended.
    /// </summary>
    public void UseSessionToken(string token) => Cookies.Add(address, new Cookie(WebSession.SessionCookie, token));

    /// <summary>
    /// Null while the jar holds no session cookie, which shows that a sign-in was refused.
    /// </summary>
    public string? SessionToken => Cookies.GetCookies(address)[WebSession.SessionCookie]?.Value;

    /// <summary>
    /// Takes the first form token on the page; a page without one gives an empty string, and the
    /// post that follows is sent with that.
    /// </summary>
    public static string FormToken(string body) => Regex.Match(body, "name=\"form_token\" value=\"([^\"]+)\"").Groups[1].Value;

    /// <summary>
    /// Reads the whole body here, before the caller's using statement disposes the response.
    /// </summary>
    static async Task<Page> PageOf(HttpResponseMessage response) => new(response.StatusCode, await response.Content.ReadAsStringAsync(),
        response.Headers.Location?.OriginalString, response.Content.Headers.ContentType?.ToString(), response.Headers.CacheControl?.ToString());

    public void Dispose() => http.Dispose();
}

public class TrainerPagesTests
{
    /// <summary>
    /// Prefix of the verb, activity and extension ids that Statement writes.
    /// </summary>
    const string Vocabulary = "https://tessel.training/xapi/";

    /// <summary>
    /// Rights are given by running the admin command against the service's store. The exit code is
    /// checked so that a failed command shows up here and not as a puzzling 403 later.
    /// </summary>
    static async Task MakeTrainersAsync(TestService service, params string[] emails)
    {
        foreach (var email in emails)
            Assert.Equal(AdminCommands.ExitDone, await AdminCommands.RunAsync(service.Store, ["make-trainer", email], TextWriter.Null, TextWriter.Null));
    }

    /// <summary>Creates a class from the trainer's page and returns its id and join code.</summary>
    static async Task<(long Id, string Code)> CreateClassAsync(PageClient trainer, string name)
    {
        // The form is on /trainer and success is a redirect to the new class, so a Location ending
        // in /7 means id 7. The code is then read from the class page in its displayed form, two
        // groups of four joined by a dash; it would be empty if the page showed none.
        var created = await trainer.SubmitAsync("/trainer", "/trainer/classes", ("name", name));
        Assert.Equal(HttpStatusCode.Redirect, created.Status);
        var id = long.Parse(created.Location!.Split('/').Last());
        var page = await trainer.GetAsync(created.Location);
        return (id, Regex.Match(page.Body, "class=\"code\">([A-Z0-9]{4}-[A-Z0-9]{4})<").Groups[1].Value);
    }

    /// <summary>
    /// Uses a client of its own, so the learner's cookies do not mix with the trainer's.
    /// </summary>
    static async Task JoinAsync(TestService service, string email, string typedCode)
    {
        using var learner = new PageClient(service);
        // A learner is sent to /join after signing in, where a trainer would land on /trainer.
        Assert.Equal("/join", (await learner.SignInAsync(email)).Location);
        var joined = await learner.SubmitAsync("/join", "/join", ("code", typedCode));
        Assert.Equal(HttpStatusCode.OK, joined.Status);
        Assert.Contains("You are now in the class", joined.Body);
    }

    /// <summary>
    /// Runs once for each backend StorageTests lists, with the service that StorageTests.Run hands
    /// in. Two trainers own a class each with one learner in it, so whatever leaks from one class
    /// into the other's pages has a name that can be looked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(StorageTests.Backends), MemberType = typeof(StorageTests))]
    public Task Pages_ShowATrainerOnlyTheirOwnClasses_AndAnswerEverythingElseAsNotThere(string backend) => StorageTests.Run(backend, async service =>
    {
        var amina = await service.SignUpAsync("amina@example.org");
        var bakari = await service.SignUpAsync("bakari@example.org");
        await service.SignUpAsync("trainer@example.org");
        await service.SignUpAsync("trainer2@example.org");
        await MakeTrainersAsync(service, "trainer@example.org", "trainer2@example.org");
        using var trainer = new PageClient(service);
        using var other = new PageClient(service);
        Assert.Equal("/trainer", (await trainer.SignInAsync("trainer@example.org")).Location);
        await other.SignInAsync("trainer2@example.org");
        var north = await CreateClassAsync(trainer, "North");
        var south = await CreateClassAsync(other, "South");
        // A learner types the code as it comes: any case, without the dash.
        await JoinAsync(service, "amina@example.org", north.Code.Replace("-", "").ToLowerInvariant());
        await JoinAsync(service, "bakari@example.org", south.Code);
        // Gives North a play to show, so its page is checked with results on it.
        Api.Data(await service.PostFormAsync("save_level_results", amina.Fields(Api.Record(3, 1200))));

        var classes = await trainer.GetAsync("/trainer");
        Assert.Contains(">North</a>", classes.Body);
        Assert.DoesNotContain("South", classes.Body);
        var page = await trainer.GetAsync($"/trainer/classes/{north.Id}");
        Assert.Contains("amina@example.org", page.Body);
        Assert.DoesNotContain("bakari", page.Body);

        // Another trainer's class, one that does not exist and a learner of another class: the same answer, which names nothing.
        var notThere = await trainer.GetAsync("/trainer/classes/999999");
        // This answer, for an id no class has, is the yardstick the refused paths are compared
        // with.
        Assert.Equal(HttpStatusCode.NotFound, notThere.Status);
        // The cases are another trainer's class and its download, ids that are not numbers or are
        // negative, a learner of another class under the trainer's own class, and that learner
        // under the class that is really theirs but not this trainer's.
        foreach (var path in new[]
                 {
                     $"/trainer/classes/{south.Id}", $"/trainer/classes/{south.Id}/plays.csv", "/trainer/classes/abc", "/trainer/classes/-1",
                     $"/trainer/classes/{north.Id}/learners/{bakari.UserId}", $"/trainer/classes/{south.Id}/learners/{bakari.UserId}/plays.csv",
                     $"/trainer/classes/{north.Id}/learners/x",
                 })
        {
            var answer = await trainer.GetAsync(path);
            // The whole body is compared, so the page cannot hint that a class exists. The path is
            // part of both tuples so that a failure names the case.
            Assert.Equal((path, HttpStatusCode.NotFound, notThere.Body), (path, answer.Status, answer.Body));
        }
        Assert.DoesNotContain("South", notThere.Body);

        // No session: every page and download sends the browser to the sign-in page.
        using var stranger = new PageClient(service);
        foreach (var path in new[] { "/trainer", $"/trainer/classes/{north.Id}", $"/trainer/classes/{north.Id}/plays.csv", "/join" })
        {
            var sent = await stranger.GetAsync(path);
            Assert.Equal((path, HttpStatusCode.Redirect, "/trainer/login"), (path, sent.Status, sent.Location));
        }

        // A learner, signed in on the pages or holding the game's token, is refused the trainer's pages.
        using var learner = new PageClient(service);
        // The token from the game's login works as a page session. Amina therefore counts as
        // signed in and gets 403, where the stranger above was redirected.
        learner.UseSessionToken(amina.Token);
        foreach (var path in new[] { "/trainer", $"/trainer/classes/{north.Id}", $"/trainer/classes/{north.Id}/plays.csv" })
        {
            var refused = await learner.GetAsync(path);
            Assert.Equal((path, HttpStatusCode.Forbidden), (path, refused.Status));
            // The apostrophe is matched in its encoded form because the body is the raw HTML.
            Assert.Contains("This account has no trainer&#39;s rights.", refused.Body);
            Assert.DoesNotContain("North", refused.Body);
        }
        // Pages about learners must not be kept by a browser or proxy cache, and the not-found
        // page carries the same header so that it does not stand out.
        Assert.All(new[] { classes, page, notThere }, p => Assert.Equal("no-store", p.CacheControl));
    });

    /// <summary>
    /// The steps build on each other: refused sign-ins, a good one, refused and accepted posts with
    /// that session's token, and at last the sign-out.
    /// </summary>
    [Fact]
    public async Task Forms_RefusePostsWithoutTheirTokenOrFromAnotherSite_AndSigningOutEndsTheSession()
    {
        // Behind a proxy the browser's origin is the public address, not the one the request reached.
        await using var service = await TestService.StartAsync(options => options.PublicUrl = "https://tessel.school.example");
        await service.SignUpAsync("trainer@example.org");
        await MakeTrainersAsync(service, "trainer@example.org");
        using var trainer = new PageClient(service);

        // The sign-in form needs the token its own page set in the browser.
        var forged = await trainer.PostAsync("/trainer/login", null, ("form_token", "made-up"), ("email", "trainer@example.org"), ("password", TestService.Password));
        // A bad token on the sign-in form gives 400, whereas the class form further down answers
        // 403. The password was correct, so the token alone caused the refusal.
        Assert.Equal(HttpStatusCode.BadRequest, forged.Status);
        Assert.Null(trainer.SessionToken);
        // SignInAsync fetches a valid token first, so this attempt fails on the password and gives
        // 401.
        var wrong = await trainer.SignInAsync("trainer@example.org", "not-the-password");
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.Status);
        Assert.Contains("The e-mail address or password is incorrect.", wrong.Body);
        Assert.Equal(HttpStatusCode.Redirect, (await trainer.SignInAsync("trainer@example.org")).Status);
        var cookie = trainer.Cookies.GetCookies(service.Http.BaseAddress!)[WebSession.SessionCookie]!;
        // HttpOnly keeps the session cookie out of reach of scripts on the page.
        Assert.True(cookie.HttpOnly);

        // Read once and used for the posts below up to the sign-out, so the test also relies on a
        // form token lasting as long as its session.
        var token = PageClient.FormToken((await trainer.GetAsync("/trainer")).Body);
        // The first two cases send no origin and so test the token check alone. The third has the
        // right token and a foreign origin, so it tests the origin check alone.
        var cases = new (string Case, string? Origin, (string, string)[] Fields)[]
        {
            ("no token", null, [("name", "North")]),
            ("another session's token", null, [("form_token", WebSession.FormToken("x")), ("name", "North")]),
            ("another site's page", "https://elsewhere.example", [("form_token", token), ("name", "North")]),
        };
        foreach (var c in cases)
            Assert.Equal((c.Case, HttpStatusCode.Forbidden), (c.Case, (await trainer.PostAsync("/trainer/classes", c.Origin, c.Fields)).Status));
        // The status would not show a class that was created before the refusal, so the store is
        // asked as well.
        Assert.Empty(await service.Store.ListClassesOfTrainerAsync((await service.Store.FindUserByEmailAsync("trainer@example.org"))!.Id));
        // The address the request reached is accepted as origin too. GetLeftPart cuts it to
        // scheme, host and port, since an Origin header has no trailing slash.
        Assert.Equal(HttpStatusCode.Redirect, (await trainer.PostAsync("/trainer/classes", service.Http.BaseAddress!.GetLeftPart(UriPartial.Authority), ("form_token", token), ("name", "North"))).Status);
        Assert.Equal(HttpStatusCode.Redirect, (await trainer.PostAsync("/trainer/classes", "https://tessel.school.example", ("form_token", token), ("name", "South"))).Status);
        // Without an Origin header the valid token is enough to pass. The request gets as far as
        // the name check and meets the North created two posts earlier, hence 409 and not 403.
        Assert.Equal(HttpStatusCode.Conflict, (await trainer.PostAsync("/trainer/classes", null, ("form_token", token), ("name", "North"))).Status);

        // Copied before signing out, because the answer may clear the cookie in this client's jar.
        var session = trainer.SessionToken!;
        Assert.Equal("/trainer/login", (await trainer.PostAsync("/trainer/logout", null, ("form_token", token))).Location);
        using var later = new PageClient(service);
        // A fresh client with the old token must be sent to sign in. That shows the session was
        // ended on the server and not merely dropped by the browser.
        later.UseSessionToken(session);
        Assert.Equal("/trainer/login", (await later.GetAsync("/trainer")).Location);
    }

    /// <summary>
    /// One learner name serves both halves of the test: it starts like a formula, for the CSV, and
    /// contains a script element, for the page.
    /// </summary>
    [Fact]
    public async Task ClassPageAndCsv_EncodeWhatLearnersTyped_AndDefuseSpreadsheetFormulas()
    {
        await using var service = await TestService.StartAsync();
        await service.SignUpAsync("trainer@example.org");
        await MakeTrainersAsync(service, "trainer@example.org");
        const string name = "=SUM(A1)<script>x</script>";
        // The user name is the learner's own text; only the registration form's rules apply to it.
        var answer = await service.PostFormAsync("create_user", ("v_api", "1"), ("username", name), ("password", TestService.Password),
            ("email", "named@example.org"), ("gender", "1"), ("country", "Kenya"));
        // Called for its check alone: it fails the test at once if the server refuses this user
        // name.
        Api.Data(answer);
        await service.VerifyByLinkAsync("named@example.org");
        var learner = await service.LoginAsync("named@example.org");
        using var trainer = new PageClient(service);
        await trainer.SignInAsync("trainer@example.org");
        // The class name carries markup as well, since it is the trainer's own text and appears on
        // the same page.
        var (id, code) = await CreateClassAsync(trainer, "North <b>");
        await JoinAsync(service, "named@example.org", code);
        // With the "=" of the name, these three values cover the four leading characters tested
        // here: =, +, - and @. The other fields stay as Api.Record made them.
        var play = Api.Record(4, 900).Select(f => f.Key switch
        {
            "plant" => (f.Key, "+Tomato"),
            "major_cause" => (f.Key, "-Bacteria"),
            "selected_major_cause" => (f.Key, "@Fungal"),
            _ => f,
        }).ToArray();
        Api.Data(await service.PostFormAsync("save_level_results", learner.Fields(play)));

        var page = await trainer.GetAsync($"/trainer/classes/{id}");
        // On the page the name is encoded as HTML, so the browser shows the tags as text instead
        // of running them.
        Assert.Contains("=SUM(A1)&lt;script&gt;x&lt;/script&gt;", page.Body);
        Assert.DoesNotContain("<script>", page.Body);
        Assert.Contains("North &lt;b&gt;", page.Body);

        var csv = await trainer.GetAsync($"/trainer/classes/{id}/plays.csv");
        Assert.StartsWith("text/csv", csv.ContentType);
        // The byte order mark is removed first, or it would become part of the first column's name
        // and the lookup by name would miss it. One play must give exactly one row.
        var row = Assert.Single(Csv.Records(csv.Body.TrimStart('\uFEFF')));
        // A leading apostrophe makes a spreadsheet take the cell as text and not as a formula.
        Assert.Equal(("'" + name, "'+Tomato", "'-Bacteria", "'@Fungal"), (row["learner"], row["plant"], row["true_cause"], row["chosen_cause"]));
        // The numbers come without an apostrophe, so they can still be summed.
        Assert.Equal(("4", "900", "0"), (row["level_id"], row["points"], row["stars"]));
    }

    /// <summary>
    /// Works on the store directly, without a server, because it has to bring the table into a
    /// state the pages do not produce.
    /// </summary>
    [Fact]
    public async Task AClassMadeBeforeJoinCodes_GetsOneCodeThatStays_AndLearnersJoinWithIt()
    {
        // Declared before the store, so it is disposed after it: the database is closed before its
        // folder goes.
        using var folder = new SqliteFolder();
        using var store = SqlStore.Open(new ServerOptions { DataDir = folder.Path });
        // Creates the tables, so it has to come before the first user is added.
        await store.MigrateAsync();
        var trainer = (await store.CreateUserAsync("t", "t@example.org", "h", 1, "Kenya", true, DateTimeOffset.UnixEpoch))!.Value;
        var learner = (await store.CreateUserAsync("l", "l@example.org", "h", 1, "Kenya", true, DateTimeOffset.UnixEpoch))!.Value;
        var created = (await JoinCode.CreateClassAsync(store, "Old class", trainer))!;
        // A trainer cannot have two classes of one name; the second attempt gives null and not an
        // exception.
        Assert.Null(await JoinCode.CreateClassAsync(store, "Old class", trainer));
        // The classes of the schema before codes have none.
        await folder.ExecuteAsync("UPDATE classes SET join_code = NULL");

        // The class is read again because "created" still holds the code that was just erased. The
        // first call has to make a code and store it. The second starts from a new read, so it can
        // return the same code only if the first one was saved.
        var coded = await JoinCode.EnsureAsync(store, (await store.FindClassByIdAsync(created.Id))!);
        var again = await JoinCode.EnsureAsync(store, (await store.FindClassByIdAsync(created.Id))!);

        Assert.Equal(JoinCode.Length, coded.JoinCode.Length);
        Assert.Equal(coded.JoinCode, again.JoinCode);
        // The erased code must not come back, which shows that the class really was without one.
        Assert.NotEqual(created.JoinCode, coded.JoinCode);
        // Takes the code as a learner might type it, with a leading space, the dash and small
        // letters. Normalise has to turn that back into the stored form, or the lookup finds no
        // class.
        Assert.Equal(created.Id, (await store.FindClassByCodeAsync(JoinCode.Normalise(" " + JoinCode.Display(coded.JoinCode).ToLowerInvariant())!))!.Id);
        // Text that cannot be a code gives null, so a caller can tell it from a well-formed code
        // that no class has.
        Assert.Null(JoinCode.Normalise("ABCD-EFG0"));
        await store.AddToClassAsync(created.Id, learner);
        Assert.Equal(["l"], (await store.ListClassLearnersAsync(created.Id)).Select(u => u.Username));
    }

    /// <summary>
    /// The arguments are the query, the cookie and the Accept-Language header, in order of
    /// precedence. An unknown query such as "xx" is passed over. In the header the highest weight
    /// wins, with 1 where none is given: fr-CH beats en at 0.8, and sw at 0.5 beats en at 0.2 once
    /// de is skipped. At equal weights of 0.9 the first listed wins, a longer tag such as
    /// zh-Hans-CN counts by its language, and a weight of 0 rules a language out, which leaves
    /// English.
    /// </summary>
    [Theory]
    [InlineData("fre", "swa", "zh-CN", "fre")]
    [InlineData(null, "swa", "fr", "swa")]
    [InlineData("xx", null, "fr-CH, en;q=0.8", "fre")]
    [InlineData(null, null, "de, en;q=0.2, sw;q=0.5", "swa")]
    [InlineData(null, null, "zh-Hans-CN;q=0.9, es;q=0.9", "chi")]
    [InlineData(null, null, "de, sw;q=0", "eng")]
    [InlineData(null, null, "", "eng")]
    public void Language_IsTheChoiceMade_ElseTheBrowsersBestOfTheFive_ElseEnglish(string? query, string? cookie, string accept, string expected) =>
        Assert.Equal(expected, PageText.Choose(query, cookie, accept));

    /// <summary>A learning record of the learner's play <paramref name="play"/> of level 101, as the game writes it.</summary>
    static JsonObject Statement(long learner, string play, string verb, string? symptom = null, string spot = "TomatoStem/CutSurface") => new()
    {
        ["id"] = Guid.NewGuid().ToString("D"),
        ["actor"] = new JsonObject { ["objectType"] = "Agent", ["account"] = new JsonObject { ["homePage"] = "https://tessel.training/", ["name"] = learner.ToString() } },
        ["verb"] = new JsonObject { ["id"] = Vocabulary + "verbs/" + verb, ["display"] = new JsonObject { ["en-US"] = verb } },
        ["object"] = new JsonObject
        {
            ["objectType"] = "Activity",
            ["id"] = Vocabulary + "activities/" + (symptom is null ? "scenario/101" : "symptom/" + symptom),
            ["definition"] = new JsonObject { ["type"] = Vocabulary + "activity-types/" + (symptom is null ? "scenario" : "symptom") },
        },
        ["context"] = new JsonObject
        {
            ["registration"] = play,
            ["contextActivities"] = new JsonObject { ["parent"] = new JsonArray(new JsonObject { ["id"] = Vocabulary + "activities/scenario/101" }) },
            ["extensions"] = new JsonObject { [Vocabulary + "extensions/hot-spot"] = Vocabulary + "activities/hot-spot/101/" + spot },
        },
        ["timestamp"] = "2026-03-01T10:00:00.000Z",
        ["version"] = "1.0.3",
    };

    /// <summary>
    /// Each row names the same level 3 play in one language. A second play with the plant Okra has
    /// no text to translate and must appear unchanged in all four.
    /// </summary>
    [Theory]
    [InlineData("eng", "Level 3 · Tomato")]
    [InlineData("fre", "Niveau 3 · Tomate")]
    [InlineData("chi", "关卡 3 · 番茄")]
    [InlineData("swa", "Kiwango 3 · Nyanya")]
    public async Task LevelNames_NameThePlantInThePagesLanguage_AndAPlantWithoutATextAsItIsKept(string language, string tomato)
    {
        await using var service = await TestService.StartAsync();
        var amina = await service.SignUpAsync("amina@example.org");
        await service.SignUpAsync("trainer@example.org");
        await MakeTrainersAsync(service, "trainer@example.org");
        using var trainer = new PageClient(service);
        await trainer.SignInAsync("trainer@example.org");
        var north = await CreateClassAsync(trainer, "North");
        await JoinAsync(service, "amina@example.org", north.Code);
        Api.Data(await service.PostFormAsync("save_level_results", amina.Fields(Api.Record(3, 1200))));
        Api.Data(await service.PostFormAsync("save_level_results", amina.Fields(Api.Record(4, 900, plant: "Okra"))));

        // Level names appear on the class page and on the learner's own page, so both are checked.
        foreach (var path in new[] { $"/trainer/classes/{north.Id}", $"/trainer/classes/{north.Id}/learners/{amina.UserId}" })
        {
            // Decoded first because the encoder may write the dot and the Chinese characters as
            // entities, while the expected texts are plain.
            var page = WebUtility.HtmlDecode((await trainer.GetAsync(path + "?lang=" + language)).Body);
            Assert.Contains(tomato, page);
            Assert.Contains(" · Okra", page);
            // Catches a page that shows the stored English name beside the translated one. In
            // English that name is the expected text, so the check is left out.
            if (language != "eng") Assert.DoesNotContain("· Tomato", page);
        }
    }

    /// <summary>
    /// The expected figures are worked out by hand from four plays of level 101 and the tagging
    /// records of three play ids, one of which is never finished.
    /// </summary>
    [Fact]
    public async Task Report_CountsWrongCausesAndTheSymptomsLeftUntaggedAtTheEndOfEachFinishedPlay()
    {
        await using var service = await TestService.StartAsync();
        var ann = await service.SignUpAsync("ann@example.org");
        var ben = await service.SignUpAsync("ben@example.org");
        (string, string)[] Play(int score, string start, string chosen) =>
            Api.Record(101, score, start).Select(f => f.Key == "selected_major_cause" ? (f.Key, chosen) : f).ToArray();
        // Ann names the true cause. Ben is wrong three times, twice with Fungal and once with
        // Virus, and his plays start an hour apart.
        Api.Data(await service.PostFormAsync("save_level_results", ann.Fields(Play(2000, "2026-03-01 10:00:00", "BacterialWilt"))));
        Api.Data(await service.PostFormAsync("save_level_results", ben.Fields(Play(500, "2026-03-01 10:00:00", "Fungal"))));
        Api.Data(await service.PostFormAsync("save_level_results", ben.Fields(Play(1500, "2026-03-01 11:00:00", "Fungal"))));
        Api.Data(await service.PostFormAsync("save_level_results", ben.Fields(Play(800, "2026-03-01 12:00:00", "Virus"))));
        // Each id goes into the registration of its statements, which is what ties tags and the
        // finish to one play.
        string annPlay = Guid.NewGuid().ToString("D"), benPlay = Guid.NewGuid().ToString("D"), unfinished = Guid.NewGuid().ToString("D");
        // Ann finishes with Wilted, Staining and Ooze tagged. Ben's two tags on the stem are both
        // cleared, so he finishes with Wilted on the leaf canopy alone, and Staining and Ooze are
        // missed. His other play has no finish, so its Ooze tag must not count for him.
        var records = new Dictionary<Session, JsonObject[]>
        {
            [ann] = [Statement(ann.UserId, annPlay, "tagged", "Wilted", "TomatoLeaves/LeafCanopy"), Statement(ann.UserId, annPlay, "tagged", "Staining"),
                Statement(ann.UserId, annPlay, "tagged", "Ooze"), Statement(ann.UserId, annPlay, "finished")],
            // Staining cleared on the spot it was tagged on; the tag on another spot stays.
            [ben] = [Statement(ben.UserId, benPlay, "tagged", "Wilted"), Statement(ben.UserId, benPlay, "tagged", "Staining"),
                Statement(ben.UserId, benPlay, "untagged", "Staining"), Statement(ben.UserId, benPlay, "tagged", "Wilted", "TomatoLeaves/LeafCanopy"),
                Statement(ben.UserId, benPlay, "untagged", "Wilted"), Statement(ben.UserId, benPlay, "finished"),
                Statement(ben.UserId, unfinished, "tagged", "Ooze")],
        };
        foreach (var (session, statements) in records)
        {
            var list = new JsonArray();
            // The statement travels as JSON text inside "body" and not as a nested object, with
            // its id repeated outside.
            foreach (var s in statements) list.Add(new JsonObject { ["id"] = s["id"]!.GetValue<string>(), ["kind"] = "statement", ["body"] = s.ToJsonString() });
            var stored = Api.Data(await service.PostJsonAsync("record_activity", session.AddTo(new JsonObject { ["records"] = list })));
            // A refused record would otherwise surface later as a wrong count in the report.
            Assert.Empty(stored["refused"]!.AsArray());
        }
        var learners = new[] { (await service.Store.FindUserByIdAsync(ann.UserId))!, (await service.Store.FindUserByIdAsync(ben.UserId))! };
        var ids = learners.Select(l => l.Id).ToList();

        // The catalogue is the one the test service scores with, while the scenario content is the
        // game's own, as the test content's scenarios hold nothing but an id and a score.
        var report = ClassReport.Build(learners, await service.Store.GetPlaysAsync(ids), await service.Store.GetStatementsAsync(ids),
            ScenarioCatalogue.Load(TestContent.Folder), ScenarioContent.Load(TestContent.Shipped));

        var level = Assert.Single(report.Levels);
        // Four plays by two learners. The plays were sent with BacterialWilt as their cause, but
        // the report is expected to give it as Bacteria.
        Assert.Equal((101, 4, 2, "Bacteria"), (level.LevelId, level.Plays, level.Learners, level.TrueCause));
        // Ann's correct answer is not listed, and the more frequent mistake comes first.
        Assert.Equal([new Tally("Fungal", 2), new Tally("Virus", 1)], level.WrongCauses);
        // Counts Ann's and Ben's finished plays and leaves out the unfinished one.
        Assert.Equal(2, level.PlaysWithSymptomRecords);
        Assert.Equal([new Tally("Ooze", 1), new Tally("Staining", 1)], level.MissedSymptoms);
        // Points are the best result on a level and not a sum: Ben's 500, 1500 and 800 give 1500,
        // from three plays of one level.
        Assert.Equal([(2000, 1, 1), (1500, 3, 1)], report.Learners.Select(l => (l.Points, l.Plays, l.LevelsPlayed)));
        // The fixture's plays score by their description alone, over par in both times.
        var description = new[] { 2000, 500, 1500, 800 }.Average(points => (double)TestContent.DescriptionAbilityFor(points));
        // Of the six measures the second, the description ability, is the one these plays fill.
        // The average runs over all four plays, not over the best ones: their points average 4800
        // / 4 = 1200. Rounding to six places absorbs the small differences between float and
        // double arithmetic.
        Assert.Equal(new[] { 0, description, 0, 0, 0, 0 }.Select(v => Math.Round(v, 6)), level.AverageMeasures.Select(v => Math.Round(v, 6)));
    }
}
