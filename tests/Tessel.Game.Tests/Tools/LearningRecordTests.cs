/*
 * Tests the path of a learning record from a game action to the service: the recorder builds a
 * statement, the outbox keeps it in a file, and the uploader sends batches while the host steps.
 * World supplies a signed-in learner, a scripted server and a separate data folder, and
 * RecordAPlay fills the outbox with a known sequence. The server runs on its own threads, so tests
 * step frames until a condition holds instead of counting on a fixed number. A record leaves the
 * pending file only once the service has accepted or refused it.
 */
using System.Text.Json.Nodes;
using Engine.Platform;
using Framework;
using Framework.Web;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Tests.Localization;
using Tessel.Game.Tests.WebApi;
using Tessel.Game.Tools.Analytics;
using Tessel.TestSupport;

namespace Tessel.Game.Tests.Tools;

public class LearningRecordTests
{
    /// <summary>
    /// Appears as the text "42" in statements and in the request's user_id, where the tests compare
    /// it literally.
    /// </summary>
    const int Learner = 42;

    /// <summary>A signed-in learner (session in the preferences) on a scripted service, and the data folder the outbox lives in.</summary>
    sealed class World : IDisposable
    {
        public readonly FrameworkHost Fw = new();
        public readonly DataFolder Data = new();
        public readonly ApiServer Server = new();

        /// <summary>
        /// Replaces what would otherwise come from the machine: the network state, the service's
        /// address, the stored session and the clock. The host and folder are field initialisers,
        /// so they exist before the preferences are written.
        /// </summary>
        public World()
        {
            Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            Config.WebApiUrl = Server.BaseUrl;
            Preferences.SetString(WebAPI.PREF_LAST_TOKEN, "token-of-the-learner");
            Preferences.SetInt(WebAPI.PREF_LAST_USER_ID, Learner);
            Recorder.Clock = () => new DateTime(2026, 12, 30, 9, 0, 0, DateTimeKind.Utc);
        }

        /// <summary>
        /// Both look up the shared instance on each use instead of keeping a reference.
        /// </summary>
        public LearningRecorder Recorder => LearningRecorder.Get();
        public AnalyticsUploader Uploader => AnalyticsUploader.Get();

        /// <summary>The service acknowledges every record it is sent, except those whose ids are refused with a reason.</summary>
        public void Accepting(Func<string, string?>? refuse = null) => Server.On(AnalyticsUploader.API_METHOD, received =>
        {
            // Each id received goes into exactly one of the two lists, and the uploader settles
            // its records by them.
            var accepted = new JsonArray();
            var refused = new JsonArray();
            foreach (var record in (JsonArray)JsonNode.Parse(received.Body)!["records"]!)
            {
                var id = record!["id"]!.GetValue<string>();
                // No callback, or a null from it, means the record is accepted; a text means it is
                // refused with that text as the reason.
                if (refuse?.Invoke(id) is { } reason) refused.Add(new JsonObject { ["id"] = id, ["reason"] = reason });
                else accepted.Add(id);
            }
            return ApiServer.Reply.Data(new JsonObject { ["accepted"] = accepted, ["refused"] = refused }.ToJsonString());
        });

        /// <summary>The ids of every record the service was sent, request by request.</summary>
        public List<List<string>> Sent() => Server.Calls(AnalyticsUploader.API_METHOD)
            .Select(c => ((JsonArray)JsonNode.Parse(c.Body)!["records"]!).Select(r => r!["id"]!.GetValue<string>()).ToList()).ToList();

        /// <summary>
        /// BatchesSettled is a running total, so a test waiting for its second batch passes 2. The
        /// short sleep between steps gives the server's threads time to answer.
        /// </summary>
        public bool StepUntilSettled(int batches) => Fw.Host.StepUntil(() => Uploader.BatchesSettled >= batches, 2000, sleepMilliseconds: 2);

        public void Dispose()
        {
            // The override is static and would otherwise carry over into later tests.
            Application.ReachabilityOverride = null;
            Server.Dispose();
            Data.Dispose();
            Fw.Dispose();
        }
    }

    /// <summary>
    /// Records 14 statements in a fixed order that tests rely on: index 4 is the symptom tag, index
    /// 11 the diagnosis and the last one the finished level. Adding or moving a call means changing
    /// those indexes and the totals of 14 and 16.
    /// </summary>
    static void RecordAPlay(LearningRecorder recorder)
    {
        recorder.LevelStarted(3, "Scenario 3 (Tomato)", "SKILL_BEGINNER", 2);
        recorder.HotSpotInvestigated("Stem", "StemBase");
        recorder.ToolUsed("CutSample", "Stem", "StemBase");
        // A null hot spot is allowed: the tool was used on the part as a whole.
        recorder.ToolUsed("BacterialStream", "Stem", null);
        recorder.SymptomTagged("VascularBrowning", "Stem", "StemBase");
        recorder.SymptomUntagged("VascularBrowning", "Stem", "StemBase");
        recorder.PartSwitched("Leaf");
        recorder.CauseLinked("BacterialWilt", "VascularBrowning");
        recorder.CauseUnlinked("BacterialWilt", "VascularBrowning");
        recorder.CauseEliminated("FusariumWilt");
        recorder.CauseReinstated("FusariumWilt");
        recorder.DiagnosisSubmitted("BacterialWilt", correct: true);
        recorder.TooltipOpened("FEEDBACK_TOOLTIP_TIME");
        recorder.LevelFinished(new LearningResult(740, 1000, true, TimeSpan.FromSeconds(91.5), Stars: 2, InvestigationPercent: 0.8f, DiagnosisPercent: 0.68f));
    }

    /// <summary>
    /// What LevelStarted was given must reappear in all later statements: scenario 3 as the parent
    /// activity and 2 as the session. One registration id joins the play together, while each
    /// statement has an id of its own.
    /// </summary>
    [Fact]
    public void EveryAction_IsAStatementThatKeepsTheXapiRules_InThePlaysContext()
    {
        using var world = new World();

        RecordAPlay(world.Recorder);

        var statements = world.Uploader.Outbox.Pending.Select(r => r.Body).ToList();
        Assert.Equal(14, statements.Count);
        foreach (var statement in statements) Assert.Empty(XapiValidator.Problems(statement));
        Assert.All(statements, s => Assert.Equal("42", s["actor"]!["account"]!["name"]!.GetValue<string>()));
        Assert.All(statements, s => Assert.StartsWith(LearningVocabulary.BASE, s["verb"]!["id"]!.GetValue<string>()));
        Assert.Single(statements.Select(s => s["context"]!["registration"]!.GetValue<string>()).Distinct());
        Assert.All(statements, s => Assert.Equal(LearningVocabulary.BASE + "activities/scenario/3",
            s["context"]!["contextActivities"]!["parent"]![0]!["id"]!.GetValue<string>()));
        Assert.All(statements, s => Assert.Equal(2, s["context"]!["extensions"]![LearningVocabulary.BASE + "extensions/session"]!.GetValue<int>()));
        Assert.Equal(statements.Count, statements.Select(s => s["id"]!.GetValue<string>()).Distinct().Count());

        var finished = statements[^1];
        Assert.Equal(LearningVocabulary.BASE + "verbs/finished", finished["verb"]!["id"]!.GetValue<string>());
        // 740 points of 1000 give 0.74, and the 91.5 seconds below become one minute and 31.5
        // seconds.
        Assert.Equal(0.74, finished["result"]!["score"]!["scaled"]!.GetValue<double>());
        Assert.Equal("PT1M31.5S", finished["result"]!["duration"]!.GetValue<string>());
        Assert.True(finished["result"]!["success"]!.GetValue<bool>());
        Assert.True(statements[11]["result"]!["success"]!.GetValue<bool>());
    }

    /// <summary>
    /// Seconds are rounded before they are split into units, so 59.996 becomes a full minute and
    /// not 60 seconds. 3723.25 is one hour, two minutes and 3.25 seconds; units that are zero are
    /// left out, and a negative time counts as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "PT0S")]
    [InlineData(59.996, "PT1M")]
    [InlineData(3600, "PT1H")]
    [InlineData(3723.25, "PT1H2M3.25S")]
    [InlineData(-5, "PT0S")]
    public void Durations_AreIso8601(double seconds, string expected) =>
        Assert.Equal(expected, LearningStatement.Duration(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void NoAccount_RecordsNothing()
    {
        using var world = new World();
        // Only the user id is removed and the token stays, so it is the missing id that stops both
        // the recorder and the event client.
        Preferences.DeleteKey(WebAPI.PREF_LAST_USER_ID);

        RecordAPlay(world.Recorder);
        new ServiceAnalyticsClient().LogEvent("level_start", ("level", 3));

        Assert.Equal(0, world.Uploader.Outbox.Count);
    }

    /// <summary>
    /// The play's 14 statements stand between two events, which makes 16 records of both kinds in
    /// one queue. The 503 answer must leave them all in memory and on disk, one line each.
    /// </summary>
    [Fact]
    public void Records_AreKeptWhileTheServiceIsDown_AndSentOnceInOrderWhenItReturns()
    {
        using var world = new World();
        world.Server.On(AnalyticsUploader.API_METHOD, ApiServer.Reply.WithStatus(503));
        var client = new ServiceAnalyticsClient();
        client.LogEvent("level_start", ("is_demo", 0), ("difficult", "skill_beginner"), ("level", 3));
        RecordAPlay(world.Recorder);
        client.LogEvent("language", ("code", "fre"));
        // Noted before the first step, while nothing can have been sent, to compare with what the
        // server receives.
        var recorded = world.Uploader.Outbox.Pending.Select(r => r.Id).ToList();

        Assert.True(world.Fw.Host.StepUntil(() => world.Uploader.LastProblem is not null, 2000, sleepMilliseconds: 2));
        Assert.Equal(16, world.Uploader.Outbox.Count);
        Assert.Equal(16, File.ReadAllLines(world.Uploader.Outbox.PendingPath).Length);

        world.Accepting();
        // Asks for a new attempt now, so the test does not depend on when the uploader would try
        // again by itself.
        world.Uploader.SendSoon();
        Assert.True(world.StepUntilSettled(1));
        // Ten seconds more: the outbox is looked at again, and nothing is sent twice.
        world.Fw.Host.Step(600);

        Assert.Equal(0, world.Uploader.Outbox.Count);
        Assert.Empty(File.ReadAllLines(world.Uploader.Outbox.PendingPath));
        var sent = world.Sent();
        Assert.Equal(recorded, sent[0]);
        // The first request is the one answered with 503. Single shows that just one more
        // followed, with the same ids in the same order, even after the extra frames.
        Assert.Equal(recorded, sent.Skip(1).Single());
        // An event's body travels as JSON text inside the record, so it is parsed a second time.
        var events = JsonNode.Parse(world.Server.Calls(AnalyticsUploader.API_METHOD)[^1].Body)!["records"]!.AsArray()
            .Where(r => r!["kind"]!.GetValue<string>() == "event").Select(r => JsonNode.Parse(r!["body"]!.GetValue<string>())!).ToList();
        Assert.Equal(["level_start", "language"], events.Select(e => e["name"]!.GetValue<string>()));
        Assert.Equal("fre", events[1]["parameters"]!["code"]!.GetValue<string>());
        // The session goes with every batch, the way the other calls send it.
        var body = JsonNode.Parse(world.Server.Calls(AnalyticsUploader.API_METHOD)[^1].Body)!;
        Assert.Equal("token-of-the-learner", body["token"]!.GetValue<string>());
        Assert.Equal("42", body["user_id"]!.GetValue<string>());
    }

    /// <summary>
    /// A new outbox read from the data folder takes the place of the one in memory, as after a
    /// restart. No frame has run yet, so the records can reach the server only by way of the file.
    /// </summary>
    [Fact]
    public void ARestartedGame_SendsWhatTheLastOneKept()
    {
        using var world = new World();
        RecordAPlay(world.Recorder);
        var recorded = world.Uploader.Outbox.Pending.Select(r => r.Id).ToList();

        world.Uploader.Outbox = ActivityOutbox.InDataFolder();
        world.Accepting();

        Assert.True(world.StepUntilSettled(1));
        Assert.Equal(recorded, world.Sent().Single());
    }

    [Fact]
    public void ADamagedFile_HasItsBadLinesSkippedReportedAndKept_AndTheRestSent()
    {
        using var world = new World();
        // A scratch outbox in another folder writes the two good records, so the damaged file
        // below is built from lines in the real format.
        var good = new ActivityOutbox(Path.Combine(world.Data.Path, "scratch"));
        good.Append(new OutboxRecord("11111111-1111-4111-8111-111111111111", ActivityOutbox.KIND_EVENT, Learner, new JsonObject { ["name"] = "a" }));
        good.Append(new OutboxRecord("22222222-2222-4222-8222-222222222222", ActivityOutbox.KIND_EVENT, Learner, new JsonObject { ["name"] = "b" }));
        var lines = File.ReadAllLines(good.PendingPath);
        var folder = Path.Combine(world.Data.Path, ActivityOutbox.FOLDER);
        Directory.CreateDirectory(folder);
        // Garbage, a record of no known kind, then the first good line, then one cut off by a crash.
        File.WriteAllText(Path.Combine(folder, ActivityOutbox.PENDING_FILE),
            "\u0001\u00ff garbage\n{\"id\":\"x\",\"kind\":\"other\",\"user\":42,\"body\":{}}\n" + lines[0] + "\n" + lines[1] + "\n" + lines[1][..20]);
        world.Accepting();

        Assert.True(world.StepUntilSettled(1));

        Assert.Equal([["11111111-1111-4111-8111-111111111111", "22222222-2222-4222-8222-222222222222"]], world.Sent());
        Assert.Contains(world.Fw.Lines, l => l.Text.Contains("3 damaged lines skipped in"));
        // Five lines were written: garbage, an unknown kind, two good ones and the first 20
        // characters of a record. The two good ones are sent and the other three are kept in the
        // damaged file.
        Assert.Equal(3, File.ReadAllLines(world.Uploader.Outbox.DamagedPath).Length);
        Assert.Equal(0, world.Uploader.Outbox.Count);
    }

    [Fact]
    public void ARefusedRecord_IsKeptAsideWithTheReason_AndNeverSentAgain()
    {
        using var world = new World();
        RecordAPlay(world.Recorder);
        // The fifth record lies in the middle of the batch, so its neighbours on both sides must
        // still be accepted.
        var refusedId = world.Uploader.Outbox.Pending[4].Id;
        world.Accepting(id => id == refusedId ? "result.duration is not an ISO 8601 duration" : null);

        Assert.True(world.StepUntilSettled(1));
        // A new record brings about a second batch, which would carry the refused one again if it
        // were still pending.
        world.Recorder.TooltipOpened("FEEDBACK_TOOLTIP_STARS");
        world.Uploader.SendSoon();
        Assert.True(world.StepUntilSettled(2));

        var aside = File.ReadAllLines(world.Uploader.Outbox.RefusedPath).Select(l => JsonNode.Parse(l)!).Single();
        Assert.Equal(refusedId, aside["id"]!.GetValue<string>());
        Assert.Equal("result.duration is not an ISO 8601 duration", aside["reason"]!.GetValue<string>());
        // Counted over both batches: the refused id was in the first one only.
        Assert.Equal(1, world.Sent().SelectMany(ids => ids).Count(id => id == refusedId));
        Assert.Equal(0, world.Uploader.Outbox.Count);
    }

    /// <summary>
    /// The server's handler sleeps for five seconds, and in that time the frames must go on, with
    /// the record still held as pending.
    /// </summary>
    [Fact]
    public void AServiceThatTakesFiveSecondsToAnswer_DoesNotHoldFrames()
    {
        using var world = new World();
        var answered = new ManualResetEventSlim();
        world.Server.On(AnalyticsUploader.API_METHOD, received =>
        {
            Thread.Sleep(5000);
            answered.Set();
            var ids = new JsonArray(((JsonArray)JsonNode.Parse(received.Body)!["records"]!).Select(r => (JsonNode?)r!["id"]!.GetValue<string>()).ToArray());
            return ApiServer.Reply.Data(new JsonObject { ["accepted"] = ids, ["refused"] = new JsonArray() }.ToJsonString());
        });
        world.Recorder.LevelStarted(3, "Scenario 3", "SKILL_BEGINNER", 1);
        // Waits until the request has reached the server, so the frames counted next run while an
        // answer is outstanding.
        Assert.True(world.Fw.Host.StepUntil(() => world.Server.Calls(AnalyticsUploader.API_METHOD).Count == 1, 2000, sleepMilliseconds: 2));

        // Were a frame to wait for the answer, the first of these would take five seconds and the answer be in by the last.
        int before = Engine.Time.FrameCount;
        world.Fw.Host.Step(300);

        Assert.Equal(before + 300, Engine.Time.FrameCount);
        // The unset event shows that all 300 frames ended before the answer was given.
        Assert.False(answered.IsSet);
        Assert.True(world.Uploader.IsSending);
        // The record stays in the outbox while it is being sent, so a game closed at this point
        // would not lose it.
        Assert.Equal(1, world.Uploader.Outbox.Count);
        Assert.True(world.Fw.Host.StepUntil(() => world.Uploader.BatchesSettled == 1, 5000, sleepMilliseconds: 5));
        Assert.Equal(0, world.Uploader.Outbox.Count);
    }
}
