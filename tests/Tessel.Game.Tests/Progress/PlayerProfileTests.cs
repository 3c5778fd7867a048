/*
 * Checks how a player profile keeps level records, numbers sessions and reads a server answer.
 * UpdateHighscores scores a record against the scenario's content and keeps one per level, the
 * better one. The session number and upload check also take in the queue of results waiting for
 * upload. Scoring looks scenarios up in the persistent data service, so the constructor must give
 * it content before a test adds records.
 */
using System.Text.Json.Nodes;
using Tessel.Game.Content;
using Tessel.Game.Progress;
using Tessel.Game.Tests.Framework;

namespace Tessel.Game.Tests.Progress;

public sealed class PlayerProfileTests : IDisposable
{
    readonly FrameworkHost fw = new();
    readonly Dictionary<int, ScenarioData> scenarios = new();

    // Records are scored against the persistent data service's content.
    public PlayerProfileTests()
    {
        // A score of 1000 makes points easy to read: a total of 0.4 is worth 400.
        for (int id = 1; id <= 3; id++) scenarios[id] = new ScenarioData { ID = id, Score = 1000 };
        PersistantData.Get().GameData = new GameData { ScenarioGroups = [new ScenarioGroup { Scenarios = [.. scenarios.Values] }] };
    }

    public void Dispose() => fw.Dispose();

    // Cause accuracy alone is 0.4 of the total: 400 points of 1000, not passed; adding full association passes.
    static StoredLevelResults Result(int level, float cause, float association = 0f, int session = 0) => new()
    {
        LevelID = level, DiagCauseAcc = cause, DiagSymptomAssocAcc = association, InvTime = 999, DiagTime = 999, SessienID = session,
    };

    [Fact]
    public void Replay_WithTheSamePoints_KeepsTheOlderRecord()
    {
        var profile = new PlayerProfile();
        var first = Result(1, 1f);
        var replay = Result(1, 1f);
        profile.UpdateHighscores(first);

        // Both records are worth 400 points. A tie leaves the first in place, so a replacement
        // needs strictly more points.
        profile.UpdateHighscores(replay);

        Assert.Same(first, profile.GetLevelInfo(1));
        Assert.True(first.IsHighscore);
        Assert.False(replay.IsHighscore);
    }

    [Fact]
    public void Replay_WithMorePoints_ReplacesTheRecord_AndTheOldOneIsNoLongerAHighScore()
    {
        var profile = new PlayerProfile();
        var first = Result(1, 1f);
        // Association 0.1 adds 0.25 × 0.1 = 0.025, so this record earns 425 points against 400.
        var better = Result(1, 1f, 0.1f);
        profile.UpdateHighscores(first);

        profile.UpdateHighscores(better);

        Assert.Same(better, profile.GetLevelInfo(1));
        Assert.Equal((false, true), (first.IsHighscore, better.IsHighscore));
    }

    [Fact]
    public void SessionId_IsOneMoreThanTheHighestOfKeptAndQueuedRecords()
    {
        var profile = new PlayerProfile();
        // With no records at all, numbering starts at 1.
        Assert.Equal(1, profile.GetSessionId());

        profile.UpdateHighscores(Result(1, 0f, session: 3));
        profile.LevelResultsToUpload.Add(Result(2, 0f, session: 7));

        // The queued 7 is higher than the kept 3, so looking at kept records alone would give out
        // 4, a number already passed.
        Assert.Equal(8, profile.GetSessionId());
        Assert.True(profile.HasDataToUpload());
    }

    [Fact]
    public void LevelInfo_OfAnUnplayedScenario_IsABlankRecordThatIsNotKept()
    {
        var profile = new PlayerProfile();

        // This overload takes the scenario and builds a blank record when none is kept; the one
        // taking an id returns null.
        var info = profile.GetLevelInfo(scenarios[2]);

        Assert.Equal((false, 2), (info.IsComplete, info.LevelID));
        Assert.Null(profile.GetLevelInfo(2));
        Assert.False(profile.HasPlayedTutorial);
    }

    [Fact]
    public void LevelsCompleteInGroup_CountsOnlyPassedKeptRecords()
    {
        var profile = new PlayerProfile();
        profile.UpdateHighscores(Result(1, 1f, 1f));
        // Kept, but at 400 of 1000 points not passed. Level 3 has no record, so the count is 1.
        profile.UpdateHighscores(Result(2, 1f));
        var group = new ScenarioGroup { Scenarios = [scenarios[1], scenarios[2], scenarios[3]] };

        Assert.Equal(1, profile.GetNumLevelsCompleteInGroup(group));
        Assert.True(profile.HasPlayedTutorial);
    }

    [Fact]
    public void DeleteLevelSave_RemovesOnlyThatLevel()
    {
        var profile = new PlayerProfile();
        profile.SetHighscoreLevelList([Result(1, 0f), Result(2, 0f)]);

        profile.DeleteLevelSave(1);
        // Deleting a level without a record does nothing and doesn't throw.
        profile.DeleteLevelSave(42);

        Assert.Equal([2], profile.HighscoreLevels.Keys);
    }

    [Fact]
    public void Parse_ReadsTheUserAndKeepsOneRecordPerLevel()
    {
        var profile = new PlayerProfile();

        // Numbers may arrive as strings or as plain numbers. Level 2 occurs twice, and the entry
        // kept is the one with id 3, which comes later and has more stars.
        profile.Parse(JsonNode.Parse("""
            { "user": { "id": "12", "username": "ann@example.org", "sync_id": 5 },
              "levels": [ { "id": "1", "level_id": "2", "stars": "1" }, { "id": "2", "level_id": "3" }, { "id": "3", "level_id": "2", "stars": "2" } ] }
            """));

        Assert.Equal(("ann@example.org", 12, 5), (profile.Username, profile.UserID, profile.OnlineSyncID));
        Assert.Equal([2, 3], profile.HighscoreLevels.Keys);
        Assert.Equal(3, profile.GetLevelInfo(2)!.ID);
        Assert.All(profile.HighscoreLevels.Values, r => Assert.False(r.IsOfflineData));
        // Records that came from the server must not be queued to be sent back.
        Assert.Empty(profile.LevelResultsToUpload);
    }

    [Fact]
    public void Parse_OfAnAnswerWithoutUserOrLevels_LeavesAnEmptyProfile()
    {
        var profile = new PlayerProfile();

        // Missing sections are no error: the name stays empty and the ids stay 0.
        profile.Parse(JsonNode.Parse("{}"));

        Assert.Equal(("", 0, 0), (profile.Username, profile.UserID, profile.OnlineSyncID));
        Assert.Empty(profile.HighscoreLevels);
    }
}
