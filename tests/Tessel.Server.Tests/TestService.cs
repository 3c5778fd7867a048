/*
 * Runs the server inside the test process and gives tests the means to talk to it.
 * TestService.StartAsync sets the options, opens the store, builds and starts the app, and then
 * the constructor can ask for the address it listens on. The post helpers send to the base path
 * plus a method name and unwrap the JSON envelope through EnvelopeOf. SignUpAsync chains
 * registration, the link from the mail in the outbox folder and the login into a Session, whose
 * fields go with later calls. Api builds play records and checks envelopes, leaning on
 * TestContent, which writes the levels to disk and works the scoring backwards from the points
 * wanted.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Tessel.Scoring;
using Tessel.Server;
using Tessel.Server.Storage;
using Tessel.TestSupport;

namespace Tessel.Server.Tests;

/// <summary>A clock the tests move by hand; the plays of <see cref="Api.Record"/> lie in its past.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// This is 3 days and 23 hours after the default start of 2026-03-01 10:00:00 in Api.Record.
    /// </summary>
    DateTimeOffset now = new(2026, 3, 5, 9, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => now;
    /// <summary>
    /// Nothing else changes the time, so two requests without a call in between see the same
    /// instant.
    /// </summary>
    public void Advance(TimeSpan span) => now += span;
}

/// <summary>The real service on a free loopback port with a fresh database in a temp folder.</summary>
public sealed class TestService : IAsyncDisposable
{
    public ServerOptions Options { get; }
    public ManualClock Clock { get; }
    public HttpClient Http { get; }
    /// <summary>
    /// The same instance the app works on, so a test can read or set up rows without going through
    /// HTTP.
    /// </summary>
    public IStore Store { get; }
    readonly WebApplication app;

    /// <summary>
    /// Needs an app that has already started: with port 0 in the URL, the real port is known once
    /// the server is bound.
    /// </summary>
    TestService(ServerOptions options, ManualClock clock, WebApplication app, IStore store)
    {
        Options = options;
        Clock = clock;
        this.app = app;
        Store = store;
        Http = new HttpClient { BaseAddress = new Uri(TesselServer.ListeningAddress(app)) };
    }

    /// <summary>
    /// The caller owns the result and must dispose it, which stops the server and deletes its data
    /// folder.
    /// </summary>
    public static async Task<TestService> StartAsync(Action<ServerOptions>? configure = null, string? connectionString = null)
    {
        // Port 0 lets the system choose a free port, and the new GUID gives this service a data
        // folder of its own, so services can run side by side.
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = Path.Combine(Path.GetTempPath(), "tessel-server-test-" + Guid.NewGuid().ToString("N")),
            Pbkdf2Iterations = 100_000,
            ConnectionString = connectionString ?? "",
            ContentPath = TestContent.Folder,
        };
        var clock = new ManualClock();
        options.Clock = clock;
        // Runs after the defaults are set, so a test can override them, and before the store is
        // opened, so changes to the storage options take effect. The Clock property keeps the
        // manual clock even if a test puts another one in the options.
        configure?.Invoke(options);
        var store = SqlStore.Open(options);
        var app = await TesselServer.BuildAsync(options, store);
        await app.StartAsync();
        return new TestService(options, clock, app, store);
    }

    public string Outbox => Path.Combine(Options.DataDir, "outbox");

    /// <summary>Waits until the mail work queued so far (the reset mails) is done.</summary>
    public Task MailsSentAsync() => app.Services.GetRequiredService<Tessel.Server.Accounts.MailQueue>().DrainAsync();

    public Task<JsonObject> PostFormAsync(string method, params (string Key, string Value)[] fields) => PostFormAsync(Http, method, fields);

    /// <summary>Posts with another client, such as one from <see cref="ClientFrom"/>.</summary>
    public async Task<JsonObject> PostFormAsync(HttpClient client, string method, params (string Key, string Value)[] fields)
    {
        // The pairs are sent in the order given and a repeated key is sent twice, which
        // Session.Fields can cause.
        using var response = await client.PostAsync(Options.BasePath + method,
            new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))));
        return await EnvelopeOf(response);
    }

    /// <summary>A client whose connections come from another loopback address, as a learner on another machine.</summary>
    public HttpClient ClientFrom(string localAddress) => LoopbackClient.From(localAddress, Http.BaseAddress!);

    public async Task<JsonObject> PostJsonAsync(string method, JsonObject body)
    {
        using var response = await Http.PostAsync(Options.BasePath + method, new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"));
        return await EnvelopeOf(response);
    }

    /// <summary>
    /// Takes the bytes and content type as they are, for bodies the other helpers cannot produce.
    /// The header is added without validation so that a malformed type reaches the server instead
    /// of failing here.
    /// </summary>
    public async Task<JsonObject> PostRawAsync(string method, byte[] body, string contentType)
    {
        var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var response = await Http.PostAsync(Options.BasePath + method, content);
        return await EnvelopeOf(response);
    }

    /// <summary>
    /// A refused call is expected to come with status 200 too, since the API tells its errors in
    /// the envelope's "error" field. Another status, another content type or a body that is not a
    /// JSON object fails the test here.
    /// </summary>
    static async Task<JsonObject> EnvelopeOf(HttpResponseMessage response)
    {
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        Assert.StartsWith("application/json", response.Content.Headers.ContentType?.ToString());
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// Shared default of RegisterAsync, LoginAsync and the page client's sign-in, so an account
    /// made without naming a password can sign in without one.
    /// </summary>
    public const string Password = "green-leaf-42";

    /// <summary>Registers and returns the new user id.</summary>
    public async Task<long> RegisterAsync(string email, string country = "Kenya", string password = Password)
    {
        var answer = await PostFormAsync("create_user", ("v_api", "1"), ("username", email), ("password", password), ("email", email),
            ("gender", "1"), ("country", country));
        // The id arrives as a JSON string, so it is read as text first and then parsed.
        return long.Parse(Api.Data(answer).GetValue<string>());
    }

    /// <summary>Follows the link of the newest mail to <paramref name="email"/> whose link path is <paramref name="path"/>.</summary>
    public string LinkTokenFor(string email, string path)
    {
        // Sorting by write time, with the path to settle ties, puts the newest match last. A test
        // whose mail goes through the queue must await MailsSentAsync first, or Last finds no
        // match and throws.
        var mail = Directory.GetFiles(Outbox, "*.eml").OrderBy(File.GetLastWriteTimeUtc).ThenBy(f => f)
            .Select(File.ReadAllText).Last(m => m.Contains("To: " + email) && m.Contains(path));
        // Gives an empty string if the link does not carry a token of exactly 43 of these
        // characters.
        return Regex.Match(mail, Regex.Escape(path) + @"\?token=([A-Za-z0-9_-]{43})").Groups[1].Value;
    }

    public async Task VerifyByLinkAsync(string email)
    {
        using var response = await Http.GetAsync("/account/verify?token=" + LinkTokenFor(email, "/account/verify"));
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>Registers, verifies and signs in; returns the session fields the client sends.</summary>
    public async Task<Session> SignUpAsync(string email, string country = "Kenya")
    {
        // The order is fixed: registering puts the mail in the outbox that the next step reads its
        // link from.
        await RegisterAsync(email, country);
        await VerifyByLinkAsync(email);
        return await LoginAsync(email);
    }

    public async Task<Session> LoginAsync(string email, string password = Password)
    {
        var data = (JsonObject)Api.Data(await PostFormAsync("login", ("email", email), ("password", password), ("duid", "device"), ("v_api", "1")));
        return new Session(long.Parse(data["user_id"]!.GetValue<string>()), data["token"]!.GetValue<string>(), data["session_id"]!.GetValue<string>());
    }

    /// <summary>
    /// The app stops before the store it uses is closed, and the folder goes last, when those no
    /// longer work in it. A folder that cannot be deleted is left behind rather than failing the
    /// test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        Store.Dispose();
        try { Directory.Delete(Options.DataDir, recursive: true); } catch (IOException) { }
    }
}

public sealed record Session(long UserId, string Token, string SessionId)
{
    /// <summary>
    /// The session fields are appended, not merged. With the fields of Api.Record the form holds
    /// session_id twice, first the record's "1" and then the real one.
    /// </summary>
    public (string, string)[] Fields(params (string, string)[] own) =>
        own.Concat(new[] { ("v_api", "1"), ("user_id", UserId.ToString()), ("token", Token), ("session_id", SessionId) }).ToArray();

    /// <summary>
    /// Changes the object passed in and returns it for chaining. A key that is already there is
    /// overwritten, unlike in Fields.
    /// </summary>
    public JsonObject AddTo(JsonObject root)
    {
        root["v_api"] = "1";
        root["user_id"] = UserId.ToString();
        root["token"] = Token;
        root["session_id"] = SessionId;
        return root;
    }
}

public static class Api
{
    /// <summary>
    /// A missing "error" and a JSON null both read as null here and count as success. Otherwise the
    /// code and reason go into the failure message.
    /// </summary>
    public static JsonNode Data(JsonObject envelope)
    {
        Assert.True(envelope["error"] is null, "unexpected error " + envelope["error"] + " " + envelope["reason"]);
        return envelope["data"]!;
    }

    public static void AssertError(string code, JsonObject envelope)
    {
        Assert.Equal(code, envelope["error"]?.GetValue<string>());
        Assert.Null(envelope["data"]);
    }

    /// <summary>
    /// A record of a play of five minutes as the client sends it, worth <paramref name="score"/> points on a level of
    /// <see cref="TestContent"/>: its description ability gives the points, everything else nothing.
    /// </summary>
    public static (string Key, string Value)[] Record(int level, int score, string start = "2026-03-01 10:00:00", string plant = "Tomato")
    {
        // The ability is derived from the wanted score, and the investigative percentage from that
        // ability with the server's own rules, so the three values sent agree with each other.
        var description = TestContent.DescriptionAbilityFor(score);
        var investigative = ScoreRules.InvestigativePercent(0f, description, 0f);
        // A start in another format throws. The default start gives an end of 10:05:00 on the same
        // day.
        var end = DateTime.ParseExact(start, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture).AddMinutes(5);
        return new[]
        {
            ("offline", "0"), ("level_id", level.ToString()), ("session_id", "1"), ("inv_symptom_ident_acc", "0"),
            ("inv_symptom_desc_abil", Text(description)), ("inv_time", "1000"), ("diag_cause_acc", "0"), ("diag_cause_conf", "0"),
            ("diag_symptom_assoc", "0"), ("diag_time", "1000"), ("stars", "0"), ("start_time", start),
            ("end_time", end.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)),
            ("diag_score", "0"), ("inv_score", Text(investigative)), ("score", score.ToString()), ("plant", plant),
            ("major_cause", "BacterialWilt"), ("selected_major_cause", "BacterialWilt"),
        };
    }

    /// <summary>
    /// The invariant culture keeps the decimal point on machines whose own culture writes a comma.
    /// </summary>
    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Throws if the key is missing or occurs twice.
    /// </summary>
    public static string Value(this (string Key, string Value)[] fields, string key) => fields.Single(f => f.Key == key).Value;

    public static JsonObject RecordJson(int level, int score, string start = "2026-03-01 10:00:00")
    {
        var obj = new JsonObject();
        foreach (var (key, value) in Record(level, score, start)) obj[key] = value;
        return obj;
    }
}

/// <summary>
/// A content folder the test services read their levels from: ids 0 to 199, at default pars, on a points scale large enough
/// that the description ability alone gives any score a test needs. Written once per test run.
/// </summary>
public static class TestContent
{
    public const int Levels = 200;
    /// <summary>
    /// Write puts this score on the levels and DescriptionAbilityFor divides by it, so both must
    /// use the same value.
    /// </summary>
    public const int Scale = 300_000;

    /// <summary>
    /// Lazy runs Write once even when tests on several threads ask for the folder at the same time.
    /// </summary>
    static readonly Lazy<string> folder = new(Write);

    public static string Folder => folder.Value;

    /// <summary>The content the game ships, for tests of real plays.</summary>
    public static string Shipped => Repository.Path("content");

    /// <summary>The description ability whose play, with nothing else found, gives exactly <paramref name="points"/>.</summary>
    public static float DescriptionAbilityFor(int points)
    {
        if (points <= 0) return 0f;
        // A first estimate: 1200 points are 0.004 of the scale, divided by the weight of the
        // description ability. Float rounding can leave it slightly off, so the loops below move
        // it to the neighbouring float until the points match.
        float ability = points / (ScoreRules.INV_SYMPTOM_DESCR_ABILITY * Scale);
        int Points(float a) => ScoreRules.Points(ScoreRules.InvestigativePercent(0f, a, 0f), Scale);
        while (Points(ability) < points) ability = MathF.BitIncrement(ability);
        while (Points(ability) > points) ability = MathF.BitDecrement(ability);
        // Stops a test whose score no float yields, instead of letting it send a record that does
        // not add up.
        Assert.Equal(points, Points(ability));
        return ability;
    }

    static string Write()
    {
        var root = Path.Combine(Path.GetTempPath(), "tessel-server-test-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "groups"));
        Directory.CreateDirectory(Path.Combine(root, "scenarios"));
        var ids = Enumerable.Range(0, Levels).ToArray();
        File.WriteAllText(Path.Combine(root, "game.yaml"), "tutorialScenario: 0\nscenarioGroups: [1]\n");
        File.WriteAllText(Path.Combine(root, "groups", "test.yaml"), $"id: 1\nscenarios: [{string.Join(", ", ids)}]\n");
        File.WriteAllText(Path.Combine(root, "scenarios", "test.yaml"), string.Concat(ids.Select(id => $"- id: {id}\n  score: {Scale}\n")));
        Directory.CreateDirectory(Path.Combine(root, "plants"));
        File.WriteAllText(Path.Combine(root, "plants", "tomato.yaml"), "id: tomato\nname: Tomato\nlocName: PREV_CROP_TOMATO\n");
        // The folder is shared by the tests of this process, so it is deleted at exit and not by a
        // single test.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        };
        return root;
    }
}
