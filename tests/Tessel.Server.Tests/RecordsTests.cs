/*
 * Follows learning records through the service: a learner posts them to record_activity, the store
 * keeps them, a trainer or the administrator exports them, and a background step forwards
 * statements to an outside record store. The helpers Statement, AsRecord and Records build the
 * requests, and a test spoils one detail of a good statement to provoke one refusal. The posting
 * and export tests run once per storage backend through StorageTests.Run, which hands them a
 * service. The migration test works on SQLite files directly, and the forwarding test uses a
 * loopback server as the receiver.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tessel.Server;
using Tessel.Server.Storage;
using Tessel.TestSupport;

namespace Tessel.Server.Tests;

public class RecordsTests
{
    /// <summary>
    /// Ends in a slash because the ids are made by appending to it; the CSV check below builds its
    /// expected ids from it too.
    /// </summary>
    const string Base = "https://tessel.training/xapi/";

    /// <summary>A statement as the game writes one, of the learner with that id.</summary>
    static JsonObject Statement(long learner, string? id = null, string verb = "used", string duration = "PT12.5S") => new()
    {
        ["id"] = id ?? Guid.NewGuid().ToString("D"),
        ["actor"] = new JsonObject { ["objectType"] = "Agent", ["account"] = new JsonObject { ["homePage"] = "https://tessel.training/", ["name"] = learner.ToString() } },
        ["verb"] = new JsonObject { ["id"] = Base + "verbs/" + verb, ["display"] = new JsonObject { ["en-US"] = verb } },
        ["object"] = new JsonObject
        {
            ["objectType"] = "Activity",
            ["id"] = Base + "activities/tool/CutSample",
            ["definition"] = new JsonObject { ["type"] = Base + "activity-types/tool", ["name"] = new JsonObject { ["en-US"] = "=CutSample" } },
        },
        ["context"] = new JsonObject
        {
            ["registration"] = "9a1b2c3d-4e5f-4a6b-8c7d-0e1f2a3b4c5d",
            ["contextActivities"] = new JsonObject { ["parent"] = new JsonArray(new JsonObject { ["id"] = Base + "activities/scenario/3" }) },
            ["extensions"] = new JsonObject { [Base + "extensions/session"] = 2, [Base + "extensions/tier"] = "SKILL_BEGINNER" },
        },
        ["result"] = new JsonObject { ["score"] = new JsonObject { ["scaled"] = 0.5, ["raw"] = 5, ["min"] = 0, ["max"] = 10 }, ["duration"] = duration },
        ["timestamp"] = "2026-12-30T09:00:00.000Z",
        ["version"] = "1.0.3",
    };

    /// <summary>
    /// The body travels as a string of JSON text, not as a nested object. The session's own fields
    /// are added around the list, and without them the request is refused as having no valid
    /// session.
    /// </summary>
    static JsonObject Records(Session session, params (string Id, string Kind, JsonObject Body)[] records)
    {
        var list = new JsonArray();
        foreach (var (id, kind, body) in records) list.Add(new JsonObject { ["id"] = id, ["kind"] = kind, ["body"] = body.ToJsonString() });
        return session.AddTo(new JsonObject { ["records"] = list });
    }

    /// <summary>
    /// Takes the record's id from the statement, since the service refuses a statement whose id
    /// differs from its record's. A test that wants this mismatch has to build the tuple by hand.
    /// </summary>
    static (string Id, string Kind, JsonObject Body) AsRecord(JsonObject statement) => (statement["id"]!.GetValue<string>(), "statement", statement);

    [Theory]
    [MemberData(nameof(StorageTests.Backends), MemberType = typeof(StorageTests))]
    public Task RecordActivity_StoresWhatKeepsTheRules_AcknowledgesResends_AndRefusesTheRestWithReasons(string backend) => StorageTests.Run(backend, async service =>
    {
        var learner = await service.SignUpAsync("learner@example.org");
        var good = Statement(learner.UserId);
        // Each case breaks one rule and leaves the rest of the statement valid, so the reason that
        // comes back can be tied to that rule.
        var badCases = new (JsonObject Statement, string Reason)[]
        {
            (Statement(learner.UserId + 1), "the actor is not the signed-in learner's account"),
            (Statement(learner.UserId, duration: "12 seconds"), "result.duration is not an ISO 8601 duration"),
            (Statement(learner.UserId, id: "not-a-uuid"), "id is not a UUID"),
        };
        var mismatched = Statement(learner.UserId);
        var records = new List<(string, string, JsonObject)> { AsRecord(good), ("e-1", "event", new JsonObject { ["name"] = "level_start" }) };
        records.AddRange(badCases.Select(c => AsRecord(c.Statement)));
        // Sent under a fresh id to differ from the statement's own. It must stay second to last in
        // the list, because the check of its reason finds it as records[^2].
        records.Add((Guid.NewGuid().ToString("D"), "statement", mismatched));
        records.Add(("e-2", "gossip", new JsonObject { ["name"] = "x" }));

        // One request mixes good and bad records: seven go in, two are accepted and five refused,
        // so a bad record does not sink its neighbours.
        var answer = Api.Data(await service.PostJsonAsync("record_activity", Records(learner, records.ToArray())));

        Assert.Equal([good["id"]!.GetValue<string>(), "e-1"], answer["accepted"]!.AsArray().Select(n => n!.GetValue<string>()));
        var refused = answer["refused"]!.AsArray().ToDictionary(r => r!["id"]!.GetValue<string>(), r => r!["reason"]!.GetValue<string>());
        foreach (var (statement, reason) in badCases) Assert.Equal(reason, refused[statement["id"]!.GetValue<string>()]);
        Assert.Equal("the statement's id is not the record's", refused[records[^2].Item1]);
        Assert.Equal("kind is neither event nor statement", refused["e-2"]);

        // The answer was lost: the game sends the same records again, and they are acknowledged without being stored twice.
        var again = Api.Data(await service.PostJsonAsync("record_activity", Records(learner, AsRecord(good), ("e-1", "event", new JsonObject { ["name"] = "level_start" }))));
        Assert.Equal(2, again["accepted"]!.AsArray().Count);
        // The resend was acknowledged twice over, yet one statement and one event are stored: the
        // id decides whether a record is new.
        Assert.Single(await service.Store.GetStatementsAsync([learner.UserId]));
        Assert.Equal(1, await service.Store.CountEventsAsync(learner.UserId));

        // Another learner cannot claim an id already taken.
        var other = await service.SignUpAsync("other@example.org");
        // The statement names the other learner correctly, so the id, already stored for the first
        // learner, is the one thing wrong with it.
        var stolen = Api.Data(await service.PostJsonAsync("record_activity", Records(other, AsRecord(Statement(other.UserId, id: good["id"]!.GetValue<string>())))));
        Assert.Empty(stolen["accepted"]!.AsArray());
        // No session fields are sent here, so the request fails on the session although its record
        // list is empty.
        Api.AssertError(ErrorCode.InvalidSession, await service.PostJsonAsync("record_activity", new JsonObject { ["records"] = new JsonArray() }));
    });

    [Theory]
    [MemberData(nameof(StorageTests.Backends), MemberType = typeof(StorageTests))]
    public Task Export_IsForATrainersOwnClassesAndLearners_AsXapiJsonAndCsv(string backend) => StorageTests.Run(backend, async service =>
    {
        var inClass = await service.SignUpAsync("amina@example.org");
        var outside = await service.SignUpAsync("bakari@example.org");
        var trainer = await service.SignUpAsync("trainer@example.org");
        var otherTrainer = await service.SignUpAsync("trainer2@example.org");
        // Two statements for the learner who joins the class and one for the learner who stays
        // outside, so a leak between them would change the counts below.
        foreach (var (session, count) in new[] { (inClass, 2), (outside, 1) })
            for (int i = 0; i < count; i++)
                await service.PostJsonAsync("record_activity", Records(session, AsRecord(Statement(session.UserId))));
        var output = new StringWriter();
        var errors = new StringWriter();
        // Has to run before the loop below, which makes this account a trainer; until then it
        // cannot own a class.
        Assert.Equal(AdminCommands.ExitUsage, await AdminCommands.RunAsync(service.Store, ["create-class", "North", "trainer@example.org"], output, errors));
        Assert.Contains("make-trainer first", errors.ToString());
        // The last command repeats the one before it and must also report success: adding a member
        // twice is no error. It is written with new[] because that gives the whole array its
        // element type, which the bracketed lists alone cannot.
        foreach (var command in new[]
                 {
                     ["make-trainer", "trainer@example.org"], ["make-trainer", "trainer2@example.org"], ["create-class", "North", "trainer@example.org"],
                     ["create-class", "South", "trainer2@example.org"], ["add-to-class", "North", "amina@example.org"], new[] { "add-to-class", "North", "amina@example.org" },
                 })
            Assert.Equal(AdminCommands.ExitDone, await AdminCommands.RunAsync(service.Store, command, output, errors));

        Api.AssertError(ErrorCode.NotTrainer, await service.PostFormAsync("export_statements", inClass.Fields(("class", "North"))));
        // This learner is in no class of the trainer. The same error answers a request for another
        // trainer's class, in both directions.
        Api.AssertError(ErrorCode.NotTrainersLearner, await service.PostFormAsync("export_statements", trainer.Fields(("learner", "bakari@example.org"))));
        Api.AssertError(ErrorCode.NotTrainersLearner, await service.PostFormAsync("export_statements", trainer.Fields(("class", "South"))));
        Api.AssertError(ErrorCode.NotTrainersLearner, await service.PostFormAsync("export_statements", otherTrainer.Fields(("class", "North"))));
        // Neither a class nor a learner is named, so there is nothing to export.
        Api.AssertError(ErrorCode.MissingField, await service.PostFormAsync("export_statements", trainer.Fields()));

        var json = Api.Data(await service.PostFormAsync("export_statements", trainer.Fields(("class", "North"))))["content"]!.GetValue<string>();
        // The export is itself JSON text inside the answer's "content", hence the second parse. No
        // format was asked for, and xAPI JSON is what comes.
        var statements = JsonNode.Parse(json)!["statements"]!.AsArray();
        Assert.Equal(2, statements.Count);
        Assert.All(statements, s => Assert.Empty(XapiValidator.Problems(s)));
        Assert.All(statements, s => Assert.Equal(inClass.UserId.ToString(), s!["actor"]!["account"]!["name"]!.GetValue<string>()));

        // The address is written in other letter case than at sign-up and still finds the learner.
        var csv = Api.Data(await service.PostFormAsync("export_statements", trainer.Fields(("learner", "AMINA@example.org"), ("format", "csv"))))["content"]!.GetValue<string>();
        var rows = csv.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // One header and two statements; the split drops the empty piece that a closing line break
        // would leave.
        Assert.Equal(3, rows.Length);
        Assert.StartsWith("statement_id,timestamp,learner,verb,object,object_name,scenario,registration,session,tier,score_scaled", rows[0]);
        // A name a spreadsheet would run as a formula is written as text.
        Assert.Contains($",{inClass.UserId},{Base}verbs/used,{Base}activities/tool/CutSample,'=CutSample,{Base}activities/scenario/3,", rows[1]);
        // The end of the row in column order: session 2, the tier, the scaled score 0.5, the raw
        // score 5, an empty field and the duration as it was sent.
        Assert.EndsWith(",2,SKILL_BEGINNER,0.5,5,,PT12.5S", rows[1]);

        // The earlier commands share this writer, so it is emptied to leave the export alone in
        // it.
        output.GetStringBuilder().Clear();
        Assert.Equal(AdminCommands.ExitDone, await AdminCommands.RunAsync(service.Store, ["export-statements", "class", "North", "csv"], output, errors));
        // The two exports agree to the character although one asks for a learner and the other for
        // the class, because she is its one member.
        Assert.Equal(csv, output.ToString());
        // A format the command does not know is a usage error, while a class that does not exist
        // is reported as not found.
        Assert.Equal(AdminCommands.ExitUsage, await AdminCommands.RunAsync(service.Store, ["export-statements", "class", "North", "xml"], output, errors));
        Assert.Equal(AdminCommands.ExitNotFound, await AdminCommands.RunAsync(service.Store, ["export-statements", "class", "West"], output, errors));
    });

    [Fact]
    public async Task Migrate_BringsAnExistingDatabaseToTheRecordsSchema_KeepingItsAccounts()
    {
        using var folder = new SqliteFolder();
        var options = new ServerOptions { DataDir = folder.Path };
        // Builds the current schema first, which the statements below then cut back. The store is
        // disposed before they change the tables under it.
        using (var store = SqlStore.Open(options)) await store.MigrateAsync();
        // The database as the service before records left it: version 1, no trainers, classes or records.
        foreach (var sql in new[]
                 {
                     "DROP TABLE analytics_events", "DROP TABLE statements", "DROP TABLE class_members", "DROP TABLE classes",
                     "ALTER TABLE users DROP COLUMN trainer", "DELETE FROM schema_version WHERE version > 1",
                     "INSERT INTO users (username, email, password_hash, gender, country, verified, approved, sync_id, created_at) VALUES ('k', 'k@example.org', 'h', 1, 'Kenya', 1, 1, 3, 0)",
                 })
            await folder.ExecuteAsync(sql);

        using (var store = SqlStore.Open(options))
        {
            // The version rows above 1 are gone, so this call has to add the trainer column and
            // the dropped tables again while the row in users stays.
            await store.MigrateAsync();
            var user = await store.FindUserByEmailAsync("k@example.org");
            Assert.NotNull(user);
            Assert.Equal(3, user.SyncId);
            // The column is new to this account, which must come out of the migration as an
            // ordinary learner.
            Assert.False(await store.IsTrainerAsync(user.Id));
            var id = Guid.NewGuid().ToString("D");
            // Saving proves that the rebuilt tables can be used, and the returned id that the
            // record was accepted.
            Assert.Equal([id], await store.SaveActivityAsync(user.Id, [new ActivityRecord(id, "statement", "v", Statement(user.Id, id).ToJsonString())], DateTimeOffset.UnixEpoch));
            await store.DeleteUserAsync(user.Id);
            // Deleting the account takes its statements with it.
            Assert.Empty(await store.GetStatementsAsync([user.Id]));
        }
    }

    [Fact]
    public async Task Statements_AreForwardedToTheRecordStore_WithBasicAuthAndTheVersion_AndABadOneIsMarkedRefused()
    {
        // Chosen before the server is made, because the server's handler looks for it in each
        // request.
        var refusedId = Guid.NewGuid().ToString("D");
        // Answers 400 to a request that contains the bad id anywhere, so a batch holding it fails
        // as a whole, as does that statement sent alone.
        using var store = new LoopbackHttpServer(request =>
            LoopbackHttpServer.Reply.Text(request.Text.Contains(refusedId) ? 400 : 200, "[]"));
        await using var service = await TestService.StartAsync(options =>
        {
            options.LrsUrl = store.Url("/lrs/xapi/");
            options.LrsUser = "tessel";
            options.LrsSecret = "s3cret-from-the-environment";
        });
        var learner = await service.SignUpAsync("learner@example.org");
        // The bad statement sits between two good ones, so both its neighbours have to get through
        // in spite of it.
        var statements = new[] { Statement(learner.UserId), Statement(learner.UserId, refusedId), Statement(learner.UserId) };

        await service.PostJsonAsync("record_activity", Records(learner, statements.Select(AsRecord).ToArray()));

        // Forwarding goes on after the answer, so the test polls, up to 500 times with 10 ms
        // between. It waits for the queue to empty as well as for the fourth request, since a
        // request arrives before its outcome is stored.
        for (int i = 0; i < 500 && (store.Requests.Count < 4 || (await service.Store.GetStatementsToForwardAsync(10)).Count > 0); i++) await Task.Delay(10);
        var requests = store.Requests.ToList();
        // One batch of three is refused, then the three statements are sent one by one: 1 + 3 = 4.
        Assert.Equal(4, requests.Count);
        Assert.All(requests, r =>
        {
            Assert.Equal("POST", r.Method);
            Assert.Equal("/lrs/xapi/statements", r.Target);
            Assert.Equal("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("tessel:s3cret-from-the-environment")), Header(r, "Authorization"));
            Assert.Equal("1.0.3", Header(r, "X-Experience-API-Version"));
            Assert.StartsWith("application/json", Header(r, "Content-Type"));
        });
        Assert.Equal(statements.Select(s => s["id"]!.GetValue<string>()), JsonNode.Parse(requests[0].Text)!.AsArray().Select(s => s!["id"]!.GetValue<string>()));
        // Among the single sends the bad statement appears once, so it is not tried again by
        // itself.
        Assert.Equal(1, requests.Skip(1).Count(r => r.Text.Contains(refusedId)));
        // The refused statement has left the queue too; otherwise it would be sent again and
        // again.
        Assert.Empty(await service.Store.GetStatementsToForwardAsync(10));
    }

    /// <summary>
    /// HTTP header names do not depend on letter case, so the comparison ignores it.
    /// </summary>
    static string? Header(LoopbackHttpServer.Request request, string name) =>
        request.Headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;

    [Fact]
    public void TheRecordStoreSecret_ComesFromTheEnvironmentOnly()
    {
        var options = ServerOptions.Parse(["--lrs-url", "https://lrs.example.org/xapi"], new Dictionary<string, string?> { ["TESSEL_SERVER_LRS_SECRET"] = "k" }, out var rest);
        // The address gains a closing slash, to which the path of a request can be appended.
        Assert.Equal("https://lrs.example.org/xapi/", options.LrsUrl);
        Assert.Equal("k", options.LrsSecret);
        Assert.Empty(rest);
        // A user name and password inside the address are refused at parsing.
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse(["--lrs-url", "https://user:pw@lrs.example.org/"], new Dictionary<string, string?>(), out _));
    }
}
