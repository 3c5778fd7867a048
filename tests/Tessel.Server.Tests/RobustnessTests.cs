/*
 * Sends damaged, oversized and incomplete requests to the service and checks that each comes back
 * as a JSON envelope with an error, then checks that saves made at the same moment are all stored.
 * Each test starts its own TestService and disposes it at the end, so limits changed or accounts
 * made in one test don't reach another. The theories take their rows from static members, and
 * bodies go out as raw bytes where a normal client could not produce them. The PostgreSQL rows
 * exist only when an admin connection string is set.
 */
using System.Text;

namespace Tessel.Server.Tests;

public class RobustnessTests
{
    public static readonly TheoryData<string> Methods = new()
    {
        "login", "create_user", "request_reset_password", "get_sync_id", "load_player_profile", "save_level_results", "sync_upload", "get_leaderboard",
    };

    [Theory]
    [MemberData(nameof(Methods))]
    public async Task MalformedBodies_GetAnEnvelopeErrorAndTheServiceGoesOn(string method)
    {
        await using var service = await TestService.StartAsync();
        // Each body fails at another point: JSON that stops early, a root that is an array, 5000
        // open brackets where System.Text.Json reads 64 levels by default, bytes that are not
        // text, bad percent escapes, and a multipart body without its closing boundary.
        var bodies = new (byte[] Body, string Type)[]
        {
            (Encoding.UTF8.GetBytes("{\"sync_id\": [1, 2"), "application/json"),
            (Encoding.UTF8.GetBytes("[1, 2, 3]"), "application/json"),
            (Encoding.UTF8.GetBytes(new string('[', 5000)), "application/json"),
            (new byte[] { 0xff, 0xfe, 0x00, 0x01, 0x80 }, "application/octet-stream"),
            (Encoding.UTF8.GetBytes("%ZZ&&&=="), "application/x-www-form-urlencoded"),
            (Encoding.UTF8.GetBytes("--b\r\nContent-Disposition: form-data\r\n\r\nbroken"), "multipart/form-data; boundary=b"),
        };
        foreach (var (body, type) in bodies)
        {
            var answer = await service.PostRawAsync(method, body, type);
            Assert.NotNull(answer["error"]);
            Assert.Null(answer["data"]);
        }
        // Signing up on the same instance shows that the service still does full work after all
        // six bodies.
        await service.SignUpAsync("still@example.org");
    }

    /// <summary>
    /// Three methods with three bodies give 9 rows on SQLite alone, and 18 when PostgreSQL is
    /// available.
    /// </summary>
    public static TheoryData<string, string, string> UnreadableTexts()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var backend in string.IsNullOrEmpty(Postgres.AdminConnectionString) ? new[] { "sqlite" } : new[] { "sqlite", "postgres" })
            foreach (var method in new[] { "login", "create_user", "request_reset_password" })
            {
                data.Add(backend, method, "{\"email\": \"a@example.org\", \"email\": \"b@example.org\", \"password\": \"green-leaf-42\"}");
                // The doubled backslash sends the JSON escape as plain ASCII. Only decoding it
                // yields half a surrogate pair, which has no valid UTF-8 form.
                data.Add(backend, method, "{\"email\": \"a\\ud800@example.org\", \"password\": \"green-leaf-42\"}");
                // %00 decodes to a NUL character, which PostgreSQL cannot store in a text column.
                data.Add(backend, method, "email=a%00b%40example.org&password=green-leaf-42&username=ab%00c&gender=1&country=Kenya");
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public async Task DuplicateKeysLoneSurrogatesAndNuls_AreBadRequests(string backend, string method, string body)
    {
        // SQLite rows leave this null, and the null connection string is passed on. The service is
        // disposed on leaving the try block, so the database is dropped only after its user is
        // gone.
        Postgres? database = backend == "postgres" ? await Postgres.CreateAsync() : null;
        try
        {
            await using var service = await TestService.StartAsync(connectionString: database?.ConnectionString);
            var type = body.StartsWith('{') ? "application/json" : "application/x-www-form-urlencoded";

            Api.AssertError("ERR_BAD_REQUEST", await service.PostRawAsync(method, Encoding.UTF8.GetBytes(body), type));
        }
        finally
        {
            if (database is not null) await database.DisposeAsync();
        }
    }

    [Fact]
    public async Task OversizedBodies_AreRefusedWithAnEnvelope()
    {
        await using var service = await TestService.StartAsync(o => o.MaxRequestBytes = 64 * 1024);
        var session = await service.SignUpAsync("big@example.org");
        // 200 KiB plus the six characters of the key makes 204,806 bytes against a limit of
        // 65,536.
        var huge = Encoding.UTF8.GetBytes("email=" + new string('a', 200 * 1024));
        Api.AssertError("ERR_REQUEST_TOO_LARGE", await service.PostRawAsync("login", huge, "application/x-www-form-urlencoded"));

        var levels = new System.Text.Json.Nodes.JsonArray();
        for (int i = 0; i < service.Options.MaxUploadRecords + 1; i++) levels.Add(new System.Text.Json.Nodes.JsonObject());
        // Both limits answer with the same error code, so the byte limit is raised to 1 MiB to let
        // the record count, one above its maximum, be the cause.
        service.Options.MaxRequestBytes = 1 << 20;
        Api.AssertError("ERR_REQUEST_TOO_LARGE", await service.PostJsonAsync("sync_upload",
            session.AddTo(new System.Text.Json.Nodes.JsonObject { ["sync_id"] = "0", ["levels"] = levels })));
    }

    [Fact]
    public async Task UnknownMethodsAndMissingFields_GetEnvelopeErrors()
    {
        await using var service = await TestService.StartAsync();
        Api.AssertError("ERR_UNKNOWN_METHOD", await service.PostFormAsync("drop_tables"));
        Api.AssertError("ERR_MISSING_FIELD", await service.PostFormAsync("login", ("email", "a@example.org")));
        // Both login fields are present here, which leaves the version as the reason for the
        // error.
        Api.AssertError("ERR_API_VERSION", await service.PostFormAsync("login", ("email", "a@example.org"), ("password", "x"), ("v_api", "9")));
        var fatal = await service.PostFormAsync("drop_tables");
        // The flag travels as the string "true"; GetValue<string> would throw on a JSON boolean.
        Assert.Equal("true", fatal["fatal"]!.GetValue<string>());
    }

    [Fact]
    public async Task ConcurrentSaves_AreAllKeptWithStrictlyIncreasingSyncIds()
    {
        await using var service = await TestService.StartAsync();
        var sessions = new List<Session>();
        for (int i = 0; i < 8; i++) sessions.Add(await service.SignUpAsync($"load{i}@example.org"));

        // The eight sessions run side by side, but each awaits one save before sending the next,
        // so the order of ids within a session is known.
        var perUser = await Task.WhenAll(sessions.Select(async session =>
        {
            var ids = new List<int>();
            for (int n = 0; n < 25; n++)
            {
                // The start time differs per save, so no play repeats another: n = 7 is level 2,
                // score 7, at 10:07.
                var answer = await service.PostFormAsync("save_level_results",
                    session.Fields(Api.Record(n % 5, n, $"2026-03-01 10:{n:00}:00")));
                ids.Add(int.Parse(Api.Data(answer)["sync_id"]!.GetValue<string>()));
            }
            return (session, ids);
        }));

        foreach (var (session, ids) in perUser)
        {
            // Sync ids count per user: each list must be exactly 1 to 25 in order, whatever the
            // other seven sessions wrote in between.
            Assert.Equal(Enumerable.Range(1, 25), ids);
            Assert.Equal(25, await service.Store.CountPlaysAsync(session.UserId));
        }
    }
}
