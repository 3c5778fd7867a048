/*
 * Plays results against a running test service and checks what it stores and gives back. Plays
 * come in singly through save_level_results or in a batch through sync_upload; the store keeps the
 * plays, the profile shows the best one per level, and the leaderboard adds up those best scores.
 * The sync id counts accepted changes, so many tests read it to see whether anything was stored.
 * Tests that check scores against level data start the service with the shipped content, the
 * others with the default of TestService. Each test starts its own service, so accounts and counts
 * do not mix.
 */
using System.Text.Json.Nodes;

namespace Tessel.Server.Tests;

public class ResultsTests
{
    /// <summary>
    /// The answer carries the number as text, so it is read as a string and parsed.
    /// </summary>
    static int SyncId(JsonObject envelope) => int.Parse(Api.Data(envelope)["sync_id"]!.GetValue<string>());

    [Fact]
    public async Task SaveLevelResults_RaisesTheSyncIdAndKeepsTheBestPlayWithTiesKeepingTheEarlier()
    {
        await using var service = await TestService.StartAsync();
        var session = await service.SignUpAsync("lin@example.org");
        Assert.Equal(0, SyncId(await service.PostFormAsync("get_sync_id", session.Fields())));

        var ids = new List<int>();
        // Three plays of level 3: the second is worse than the first and the third equals it,
        // which tries both ways of not replacing the best.
        foreach (var (score, start) in new[] { (50, "2026-03-01 10:00:00"), (40, "2026-03-01 11:00:00"), (50, "2026-03-01 12:00:00") })
            ids.Add(SyncId(await service.PostFormAsync("save_level_results", session.Fields(Api.Record(3, score, start)))));
        // A play that does not become the best still raises the sync id.
        Assert.Equal(new[] { 1, 2, 3 }, ids);

        var profile = Api.Data(await service.PostFormAsync("load_player_profile", session.Fields()));
        var level = Assert.Single(profile["levels"]!.AsArray())!;
        Assert.Equal("50", level["score"]!.GetValue<string>());
        // The start time tells the two plays of 50 points apart: the earlier one was kept.
        Assert.Equal("2026-03-01 10:00:00", level["start_time"]!.GetValue<string>());
        Assert.Equal(Api.Record(3, 50).Value("inv_symptom_desc_abil"), level["inv_symptom_desc_abil"]!.GetValue<string>());
        Assert.Equal("3", profile["user"]!["sync_id"]!.GetValue<string>());
        Assert.Equal("lin@example.org", profile["user"]!["username"]!.GetValue<string>());

        // 60 beats the kept 50, so this fourth play replaces it in the profile.
        Assert.Equal(4, SyncId(await service.PostFormAsync("save_level_results", session.Fields(Api.Record(3, 60, "2026-03-02 09:00:00")))));
        profile = Api.Data(await service.PostFormAsync("load_player_profile", session.Fields()));
        Assert.Equal("60", Assert.Single(profile["levels"]!.AsArray())!["score"]!.GetValue<string>());
        // The replaced and the worse plays are still stored; the profile merely shows one of the
        // four.
        Assert.Equal(4, await service.Store.CountPlaysAsync(session.UserId));
    }

    [Fact]
    public async Task SyncUpload_IsIdempotentAcrossRetriesAndAfterAnAnsweredSave()
    {
        await using var service = await TestService.StartAsync();
        var session = await service.SignUpAsync("mo@example.org");
        var single = Api.Record(1, 30, "2026-03-01 08:00:00");
        Assert.Equal(1, SyncId(await service.PostFormAsync("save_level_results", session.Fields(single))));

        // The save's answer was lost, so the client queued the same record with two offline plays.
        var upload = session.AddTo(new JsonObject
        {
            ["sync_id"] = "0",
            ["levels"] = new JsonArray(Api.RecordJson(1, 30, "2026-03-01 08:00:00"), Api.RecordJson(2, 70), Api.RecordJson(1, 45, "2026-03-01 09:00:00")),
        });
        // The upload holds one known and two new plays, and the id goes from 1 to 2: a batch
        // counts as one change, however many plays it adds.
        Assert.Equal(2, SyncId(await service.PostJsonAsync("sync_upload", upload)));
        // The same upload again brings nothing new, so the id stays at 2.
        Assert.Equal(2, SyncId(await service.PostJsonAsync("sync_upload", (JsonObject)upload.DeepClone())));

        // The plays are 30 and 45 points on level 1 and 70 on level 2; the 30 came three times and
        // is stored once.
        Assert.Equal(3, await service.Store.CountPlaysAsync(session.UserId));
        var kept = await service.Store.GetKeptRecordsAsync(session.UserId);
        // Level 1 keeps 45 over 30, and the records come back in the order of their levels.
        Assert.Equal(new[] { (1, 45), (2, 70) }, kept.Select(r => (r.LevelId, r.Score)));
    }

    [Fact]
    public async Task SyncUpload_LeavesOutMalformedRecordsAndStoresTheRest()
    {
        await using var service = await TestService.StartAsync();
        var session = await service.SignUpAsync("jo@example.org");
        var broken = Api.RecordJson(5, 10);
        broken["inv_symptom_ident_acc"] = "NaN";
        var negative = Api.RecordJson(6, -5);
        // Of the five entries four are bad in different ways: a number that is NaN, a plain
        // string, a negative score and an empty object. The one good record stands after three of
        // them, so reading must go on past a bad entry.
        var upload = session.AddTo(new JsonObject
        {
            ["sync_id"] = "0",
            ["levels"] = new JsonArray(broken, "not a record", negative, Api.RecordJson(7, 20), new JsonObject()),
        });

        Assert.Equal(1, SyncId(await service.PostJsonAsync("sync_upload", upload)));
        Assert.Equal(new[] { 7 }, (await service.Store.GetKeptRecordsAsync(session.UserId)).Select(r => r.LevelId));
    }

    [Theory]
    [InlineData("score", "99999999")]
    [InlineData("stars", "4")]
    [InlineData("diag_cause_acc", "1.5")]
    [InlineData("start_time", "yesterday")]
    [InlineData("level_id", "1; DELETE FROM plays")]
    public async Task SaveLevelResults_RefusesOutOfRangeValues(string field, string value)
    {
        await using var service = await TestService.StartAsync();
        var session = await service.SignUpAsync("vi@example.org");
        // Swaps the value of the one named field and leaves a record that is otherwise accepted.
        var record = Api.Record(1, 10).Select(f => f.Key == field ? (f.Key, value) : f).ToArray();
        Api.AssertError("ERR_INVALID_RESULTS", await service.PostFormAsync("save_level_results", session.Fields(record)));
        // A refused record must leave nothing behind, not even a play without a score.
        Assert.Equal(0, await service.Store.CountPlaysAsync(session.UserId));
    }

    /// <summary>A real play of the shipped level 101 (2,500 points, pars 120 s and 90 s): 484 + 1,542 points, one star.</summary>
    static (string Key, string Value)[] RealPlay(params (string Key, string Value)[] changes)
    {
        // The score follows from the two shares of 2,500 points: 0.19375 gives 484.4, rounded to
        // 484, and 0.6166667 gives 1,541.7, rounded to 1,542, together 2026. Whoever changes a
        // percentage or time here has to change the shares, the score and perhaps the stars with
        // it.
        var play = new[]
        {
            ("offline", "0"), ("level_id", "101"), ("session_id", "1"), ("inv_symptom_ident_acc", "0.75"), ("inv_symptom_desc_abil", "0.5"),
            ("inv_time", "120"), ("diag_cause_acc", "1"), ("diag_cause_conf", "0"), ("diag_symptom_assoc", "0.6666667"), ("diag_time", "80"),
            ("stars", "1"), ("start_time", "2026-03-01 10:00:00"), ("end_time", "2026-03-01 10:05:00"), ("diag_score", "0.6166667"),
            ("inv_score", "0.19375"), ("score", "2026"), ("plant", "Tomato"), ("major_cause", "Bacteria"), ("selected_major_cause", "Bacteria"),
        };
        // For a field with no change FirstOrDefault gives a tuple whose Key is null, and the
        // pattern then falls back to the original pair. A change to a field the play does not have
        // is ignored.
        return play.Select(f => changes.FirstOrDefault(c => c.Key == f.Item1) is { Key: not null } c ? c : f).ToArray();
    }

    /// <summary>
    /// Each row holds a field, its forged value, an end time to go with it (empty keeps the
    /// original) and the start of the reason. One second over the 120 s par costs 125 points, 2026
    /// to 1901. The last row moves the end along with the start, or the play would be refused for
    /// ending before it starts.
    /// </summary>
    public static readonly TheoryData<string, string, string, string> ImpossibleRecords = new()
    {
        { "level_id", "7", "", "level 7 is not a level of this service" },
        { "score", "1000000", "", "score 1000000 is above the most level 101 gives (2500)" },
        { "score", "2027", "", "score 2027 does not follow from its percentages and times, which give 2026" },
        { "inv_time", "121", "", "score 2026 does not follow from its percentages and times, which give 1901" },
        { "stars", "2", "", "2 stars do not match its percentages and times, which give 1" },
        { "end_time", "2026-03-01 09:59:59", "", "it ends (2026-03-01 09:59:59) before it starts (2026-03-01 10:00:00)" },
        { "start_time", "2026-03-07 10:00:00", "2026-03-07 10:05:00", "it ends in the future (2026-03-07 10:05:00" },
    };

    [Theory]
    [MemberData(nameof(ImpossibleRecords))]
    public async Task SaveLevelResults_RefusesImpossibleRecordsWithTheReason(string field, string value, string endTime, string reason)
    {
        // The shipped levels give the service something to check against; level 7, refused here,
        // is accepted in a test that does without them.
        await using var service = await TestService.StartAsync(o => o.ContentPath = TestContent.Shipped);
        var session = await service.SignUpAsync("forger@example.org");
        var forged = endTime.Length > 0 ? RealPlay((field, value), ("end_time", endTime)) : RealPlay((field, value));

        var answer = await service.PostFormAsync("save_level_results", session.Fields(forged));

        Api.AssertError("ERR_INVALID_RESULTS", answer);
        Assert.StartsWith(reason, answer["reason"]!.GetValue<string>());
        Assert.Equal(0, await service.Store.CountPlaysAsync(session.UserId));
        // The untouched play goes through in the same session, which shows that the forged field
        // alone caused the refusal.
        Api.Data(await service.PostFormAsync("save_level_results", session.Fields(RealPlay())));
        Assert.Equal(2026, await service.Store.GetTotalScoreAsync(session.UserId));
    }

    [Fact]
    public async Task SyncUpload_LeavesOutForgedRecordsWithTheirReasons_SoTotalsStayWithinTheLevels()
    {
        await using var service = await TestService.StartAsync(o => o.ContentPath = TestContent.Shipped);
        var session = await service.SignUpAsync("hoarder@example.org");
        static JsonObject Json((string Key, string Value)[] fields)
        {
            var obj = new JsonObject();
            foreach (var (key, value) in fields) obj[key] = value;
            return obj;
        }

        for (int upload = 0; upload < 3; upload++)
        {
            // The one honest play of the upload, at index 0. Its day changes with each round, so
            // that it counts as a new play and not as a resend.
            var levels = new JsonArray(Json(RealPlay(("start_time", $"2026-03-0{upload + 1} 10:00:00"), ("end_time", $"2026-03-0{upload + 1} 10:05:00"))));
            // Three levels that do not exist, with new numbers each round: 900 to 902, then 903 to
            // 905, then 906 to 908.
            for (int level = 0; level < 3; level++)
                levels.Add(Json(RealPlay(("level_id", (900 + upload * 3 + level).ToString()), ("score", "1000000"), ("stars", "3"))));
            levels.Add(Json(RealPlay(("score", "1000000"), ("stars", "3"))));
            var data = Api.Data(await service.PostJsonAsync("sync_upload", session.AddTo(new JsonObject { ["sync_id"] = upload.ToString(), ["levels"] = levels })));

            // One play per upload is accepted, which raises the id by one.
            Assert.Equal((upload + 1).ToString(), data["sync_id"]!.GetValue<string>());
            var refused = data["refused"]!.AsArray().Select(r => (r!["index"]!.GetValue<string>(), r["reason"]!.GetValue<string>())).ToArray();
            // The indexes are positions in the uploaded list, sent as text; 0 is missing because
            // the honest play was stored.
            Assert.Equal(["1", "2", "3", "4"], refused.Select(r => r.Item1));
            Assert.StartsWith($"level {900 + upload * 3} is not a level of this service", refused[0].Item2);
            Assert.StartsWith("score 1000000 is above the most level 101 gives (2500)", refused[3].Item2);
        }

        var board = Api.Data(await service.PostFormAsync("get_leaderboard", session.Fields(("filter", "global"))));
        // Three stored plays of the same level count once, by the best: the total is 2026 and not
        // 6078.
        Assert.Equal("2026", board["user"]!["score"]!.GetValue<string>());
        Assert.Equal("2026", Assert.Single(board["items"]!.AsArray())!["score"]!.GetValue<string>());
        Assert.Equal(3, await service.Store.CountPlaysAsync(session.UserId));
    }

    [Fact]
    public async Task TextsThatLookLikeSql_AreStoredAndReturnedVerbatim()
    {
        await using var service = await TestService.StartAsync();
        var session = await service.SignUpAsync("qa@example.org");
        const string plant = "x'); DROP TABLE plays;--";
        await service.PostFormAsync("save_level_results", session.Fields(Api.Record(2, 10, plant: plant)));
        var profile = Api.Data(await service.PostFormAsync("load_player_profile", session.Fields()));
        // The text comes back unchanged, and the profile could still be read, so the table it
        // names is still there.
        Assert.Equal(plant, Assert.Single(profile["levels"]!.AsArray())!["plant"]!.GetValue<string>());
    }

    [Fact]
    public async Task Sessions_RefuseWrongExpiredAndBorrowedTokens()
    {
        await using var service = await TestService.StartAsync();
        var ann = await service.SignUpAsync("ann@example.org");
        var ben = await service.SignUpAsync("ben@example.org");

        // Ann's id with a token that matches Ben's in its first 42 characters: being nearly right
        // does not help.
        Api.AssertError("ERR_INVALID_SESSION", await service.PostFormAsync("get_sync_id", (ann with { Token = ben.Token[..42] + "A" }).Fields()));
        Api.AssertError("ERR_INVALID_SESSION", await service.PostFormAsync("get_sync_id", (ann with { Token = "' OR 1=1 --" }).Fields()));
        Api.AssertError("ERR_INVALID_SESSION", await service.PostFormAsync("get_sync_id", ("user_id", "1")));
        // Ben's valid token with Ann's id must not reach Ann's data.
        Api.AssertError("ERR_INVALID_SESSION", await service.PostFormAsync("save_level_results", (ben with { UserId = ann.UserId }).Fields(Api.Record(1, 10))));
        // The same mix the other way round, for reading: Ann's id is not opened by Ben's token.
        Api.AssertError("ERR_INVALID_SESSION", await service.PostFormAsync("load_player_profile", (ann with { Token = ben.Token }).Fields()));
        Assert.Equal(0, await service.Store.CountPlaysAsync(ann.UserId));

        // Moving the service's clock on by the whole lifetime is enough to end the session. The
        // token was valid once, so the error is a different one from that for a wrong token.
        service.Clock.Advance(service.Options.SessionLifetime);
        Api.AssertError("ERR_SESSION_EXPIRED", await service.PostFormAsync("get_sync_id", ann.Fields()));
    }

    [Fact]
    public async Task Leaderboard_RanksTotalsGloballyOrByTheCallersCountryWithTheCallersRow()
    {
        await using var service = await TestService.StartAsync();
        var players = new List<Session>();
        // Player i totals 100 * i + 10 points over two levels, from 10 to 1110, so no two players
        // tie. Even numbers are from Kenya, odd ones from Vietnam.
        for (int i = 0; i < 12; i++)
        {
            var session = await service.SignUpAsync($"player{i:00}.long@example.org", i % 2 == 0 ? "Kenya" : "Vietnam");
            await service.PostFormAsync("save_level_results", session.Fields(Api.Record(1, 100 * i)));
            await service.PostFormAsync("save_level_results", session.Fields(Api.Record(2, 10)));
            players.Add(session);
        }
        // Player 1, from Vietnam, with 110 points.
        var caller = players[1];

        var global = Api.Data(await service.PostFormAsync("get_leaderboard", caller.Fields(("filter", "global"))));
        var items = global["items"]!.AsArray();
        // The list stops at ten of the twelve players, with 210 points in last place. The caller
        // is eleventh and so appears in the separate "user" row alone.
        Assert.Equal(10, items.Count);
        Assert.Equal("1110", items[0]!["score"]!.GetValue<string>());
        // Names in the list are shortened, so that players do not see each other's addresses; the
        // caller's own row has the full one.
        Assert.Equal("player", items[0]!["username"]!.GetValue<string>());
        Assert.DoesNotContain("@", global["items"]!.ToJsonString());
        Assert.Equal("110", global["user"]!["score"]!.GetValue<string>());
        Assert.Equal("player01.long@example.org", global["user"]!["username"]!.GetValue<string>());

        var region = Api.Data(await service.PostFormAsync("get_leaderboard", caller.Fields(("filter", "region"))));
        var scores = region["items"]!.AsArray().Select(r => (r!["score"]!.GetValue<string>(), r["country"]!.GetValue<string>()));
        // The odd players from 11 down to 1, the caller now among them.
        Assert.Equal(new[] { "1110", "910", "710", "510", "310", "110" }.Select(s => (s, "Vietnam")), scores);
        Assert.Equal("Vietnam", region["user"]!["country"]!.GetValue<string>());

        // A filter other than the known words is refused outright and not treated as one of them.
        Api.AssertError("ERR_BAD_REQUEST", await service.PostFormAsync("get_leaderboard", caller.Fields(("filter", "region' OR 1=1"))));
    }
}
