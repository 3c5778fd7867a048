/*
 * Checks how a level's result turns accuracies and times into percents, points, stars and a pass,
 * and how it comes through its device, web and JSON forms. The scoring tests build their result
 * with Record, which first installs a matching level in the persistent data service, because a
 * result carries just the level's id. The storage tests encode, decode, write or parse a result
 * and compare its members with what went in. Exact boundaries matter throughout, since one second
 * or a tiny fraction can change the stars.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Framework.DataStore;
using Tessel.Game.Content;
using Tessel.Game.Progress;
using Tessel.Game.Tests.DataStore;
using static Tessel.Game.Tests.DataStore.DeviceFolder;

namespace Tessel.Game.Tests.Progress;

public sealed class StoredLevelResultsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder lives for one
    /// case and Dispose ends it afterwards.
    /// </summary>
    readonly DeviceFolder folder = new();

    public void Dispose() => folder.Dispose();

    // The record carries only the level id: it is scored against the persistent data service's content.
    static StoredLevelResults Record(int score, float ident, float desc, int invTime, float cause, float assoc, int diagTime)
    {
        // Both pars are 60 seconds, so a time of 60 earns its share of the score and 61 loses it.
        var scenario = new ScenarioData { ID = 9, Score = score, InvestigationTimePar = 60, DiagnosisTimePar = 60 };
        // Replaces the whole content with this one level. Its id must match the LevelID below, or
        // the result would count as one of an unknown level and earn no points.
        PersistantData.Get().GameData = new GameData { ScenarioGroups = [new ScenarioGroup { Scenarios = [scenario] }] };
        return new StoredLevelResults
        {
            LevelID = 9, InvSymptomIdentAcc = ident, InvSymptomDescAbility = desc, InvTime = invTime,
            DiagCauseAcc = cause, DiagSymptomAssocAcc = assoc, DiagTime = diagTime,
        };
    }

    [Theory]
    //          ident desc inv  cause assoc diag | inv %  diag %  inv pts diag pts stars passed
    [InlineData(1f, 1f, 60, 1f, 1f, 60, 0.3f, 0.7f, 750, 1750, 3, true)]    // perfect
    [InlineData(1f, 1f, 10, 1f, 1f, 0, 0.3f, 0.7f, 750, 1750, 3, true)]     // under par is as good as at par
    [InlineData(1f, 1f, 61, 1f, 1f, 60, 0.25f, 0.7f, 625, 1750, 2, true)]   // one second over the investigation par
    [InlineData(1f, 1f, 60, 1f, 1f, 61, 0.3f, 0.65f, 750, 1625, 2, true)]   // one second over the diagnosis par
    [InlineData(1f, 1f, 60, 0f, 0f, 60, 0.3f, 0.05f, 750, 125, 0, false)]   // wrong cause
    [InlineData(0f, 0f, 61, 1f, 1f, 61, 0f, 0.65f, 0, 1625, 1, true)]       // exactly 0.65
    public void Percents_Points_Stars_AndPass(float ident, float desc, int invTime, float cause, float assoc, int diagTime,
        float invPercent, float diagPercent, int invPoints, int diagPoints, int stars, bool passed)
    {
        // In the third row the late investigation keeps 0.25 of its 0.30, and 0.25 × 2500 = 625
        // points. With 0.70 for the diagnosis the total is 0.95, which gives 2 stars.
        var record = Record(2500, ident, desc, invTime, cause, assoc, diagTime);

        // The percents are sums of float weights and get a small tolerance; the points below are
        // whole numbers and must match exactly.
        Assert.Equal(invPercent, record.GetInvestigativeScorePercent(), 1e-6f);
        Assert.Equal(diagPercent, record.GetDiagnosisScorePercent(), 1e-6f);
        Assert.Equal((invPoints, diagPoints, invPoints + diagPoints), (record.GetInvestigativeScore(), record.GetDiagnosisScore(), record.GetTotalScore()));
        Assert.Equal(stars, ScoreWeightings.GetStarsFromPercent(record.GetTotalScorePercent()));
        // The last row earns nothing for the investigation and 0.65 for the diagnosis, so it pins
        // the pass mark as inclusive.
        Assert.Equal(passed, record.IsPassed);
    }

    [Fact]
    public void PerfectPlay_IsExactlyOne_AndTheOnlyWayToThreeStars()
    {
        var record = Record(2500, 1f, 1f, 60, 1f, 1f, 60);

        // Compared without a tolerance, because three stars need exactly 1: a rounding error in
        // the sum of the weights would cost a perfect play its third star.
        Assert.Equal(1.0f, record.GetTotalScorePercent());
        Assert.Equal((1f, 1f), (record.GetInvestigationTime(), record.GetDiagnosisTime()));
    }

    [Theory]
    [InlineData(0.6499f, 0)]
    [InlineData(0.65f, 1)]
    [InlineData(0.8499f, 1)]
    [InlineData(0.85f, 2)]
    [InlineData(0.9999999f, 2)]
    [InlineData(1.0f, 3)]
    [InlineData(float.NaN, 0)]
    public void Stars_FromThePercentThresholds(float percent, int stars)
    {
        // NaN compares false with any threshold, so it must end at 0 stars and not fall through to
        // 3.
        Assert.Equal(stars, ScoreWeightings.GetStarsFromPercent(percent));
    }

    [Theory]
    [InlineData(250, 12)]   // 0.05 × 250 = 12.5
    [InlineData(270, 14)]   // 0.05 × 270 = 13.5
    public void Points_RoundHalvesToTheEvenNeighbour(int score, int points)
    {
        // Zero accuracies and an investigation one second over par leave the diagnosis time's 0.05
        // as the whole score. Together the rows rule out other roundings: 12.5 to 12 excludes
        // rounding halves up, 13.5 to 14 excludes cutting off.
        var onlyDiagnosisTime = Record(score, 0f, 0f, 61, 0f, 0f, 60);

        Assert.Equal(points, onlyDiagnosisTime.GetDiagnosisScore());
    }

    [Fact]
    public void TotalPoints_AreTheSumOfTheRoundedParts()
    {
        var bothTimes = Record(250, 0f, 0f, 60, 0f, 0f, 60);

        Assert.Equal(0.1f, bothTimes.GetTotalScorePercent(), 1e-6f);
        // Both parts are 0.05 × 250 = 12.5, rounded to 12, so the sum is 24. Rounding the total at
        // once would give 0.1 × 250 = 25.
        Assert.Equal(24, bothTimes.GetTotalScore());
    }

    [Fact]
    public void BlankRecord_IsIncompleteHighscoreOfTheLevel_WorthNothing()
    {
        var scenario = new ScenarioData { ID = 4 };

        var blank = StoredLevelResults.BlankLevelFromScenario(scenario);

        // A blank counts as the level's highscore although it is not complete, so code that needs
        // a real play has to look at IsComplete too.
        Assert.Equal((false, true, 4, 0, 0, 0f), (blank.IsComplete, blank.IsHighscore, blank.LevelID, blank.Stars, blank.GetTotalScore(), blank.GetTotalScorePercent()));
        Assert.Equal(("", "", ""), (blank.PlantName, blank.LevelMajorCause, blank.SelectedMajorCause));
        Assert.False(blank.IsPassed);
    }

    [Fact]
    public void RecordOfAnUnknownLevel_ScoresNoTimeAndNoPoints_InsteadOfFailing()
    {
        var record = new StoredLevelResults { LevelID = 404, InvSymptomIdentAcc = 1f, InvTime = 1 };

        Assert.Equal((0f, 0), (record.GetInvestigationTime(), record.GetTotalScore()));
        // The identification accuracy needs no level content, so its 0.075 remains, while the time
        // share and the points need the level and drop to 0.
        Assert.Equal(0.075f, record.GetInvestigativeScorePercent());
    }

    [Fact]
    public void DeviceRecordOfVersionTwo_IsRefused_WithNothingElseRead()
    {
        var reader = new BinaryReader(new MemoryStream(Hex("02000000 01 0B000000")));
        var record = new StoredLevelResults();

        Assert.False(record.LoadLocal(reader));

        // Reading stops after the four bytes of the version, so the rest of the stream is
        // untouched and the record keeps its default values.
        Assert.Equal(4, reader.BaseStream.Position);
        Assert.Equal((0, false), (record.ID, record.IsOfflineData));
    }

    [Theory]
    [InlineData(0.7f, 0f)]
    [InlineData(2.9f, 2f)]
    [InlineData(-1.5f, -1f)]
    public void Confidence_IsStoredAsItsWholePart(float confidence, float readBack)
    {
        // The fraction is cut towards zero, not rounded or floored: 2.9 comes back as 2, and -1.5
        // as -1 and not -2.
        var bytes = LocalDataManager.Encode(new StoredLevelResults { DiagCauseConf = confidence })!;
        var record = new StoredLevelResults();

        Assert.True(LocalDataManager.Decode(record, bytes));

        Assert.Equal(readBack, record.DiagCauseConf);
        // Decoding marks the record as offline data, although the encoded one did not set that
        // flag.
        Assert.True(record.IsOfflineData);
    }

    [Fact]
    public void WebForm_HasEveryMemberInOrder_AllTexts_InvariantNumbers()
    {
        var record = Record(2500, 1f, 0.5f, 61, 1f, 0.75f, 60);
        record.IsOfflineData = true;
        record.ID = 77;
        record.UserID = 5;
        record.SessienID = 3;
        record.DiagCauseConf = 0.7f;
        record.Stars = 2;
        record.StartTime = new DateTime(2021, 3, 5, 14, 7, 9);
        record.EndTime = new DateTime(2021, 3, 5, 14, 9, 0);
        (record.PlantName, record.LevelMajorCause, record.SelectedMajorCause) = ("Tomato \"Roma\"", "Bacteria", "Bacteria");
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a number formatted with the current culture would come
        // out as 0,5 and fail below. The finally block restores the culture even if ToJson throws.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        JsonObject json;
        try { json = record.ToJson(); }
        finally { CultureInfo.CurrentCulture = saved; }

        // ID and UserID are set above but have no place in the form.
        Assert.Equal(["offline", "level_id", "session_id", "inv_symptom_ident_acc", "inv_symptom_desc_abil", "inv_time",
            "diag_cause_acc", "diag_cause_conf", "diag_symptom_assoc", "diag_time", "stars", "start_time", "end_time",
            "diag_score", "inv_score", "score", "plant", "major_cause", "selected_major_cause"], json.Select(m => m.Key));
        Assert.All(json, m => Assert.Equal(System.Text.Json.JsonValueKind.String, m.Value!.GetValueKind()));
        // The confidence keeps its fraction here, 0.7, unlike in the device form, where it is cut
        // to a whole number.
        Assert.Equal(["1", "9", "3", "1", "0.5", "61", "1", "0.7", "0.75", "60", "2", "2021-03-05 14:07:09", "2021-03-05 14:09:00"],
            json.Take(13).Select(m => (string)m.Value!));
        // The texts must parse back to the very same float, so they need enough digits for a round
        // trip. These two are fractions of 1, whereas score is in points.
        Assert.Equal(record.GetDiagnosisScorePercent(), float.Parse((string)json["diag_score"]!, CultureInfo.InvariantCulture));
        Assert.Equal(record.GetInvestigativeScorePercent(), float.Parse((string)json["inv_score"]!, CultureInfo.InvariantCulture));
        Assert.Equal(record.GetTotalScore().ToString(CultureInfo.InvariantCulture), (string)json["score"]!);
        Assert.Equal("Tomato \"Roma\"", (string)json["plant"]!);
    }

    [Fact]
    public void Parse_ReadsNumbersGivenAsTextOrNumbers_MissingMembersAsZeroOrEmpty()
    {
        var node = JsonNode.Parse("""
            { "id": "41", "level_id": 9, "session_id": "6", "user_id": 5,
              "inv_symptom_ident_acc": "0.5", "inv_symptom_desc_abil": 0.25, "inv_time": "30",
              "diag_cause_acc": 1, "diag_cause_conf": "0.7", "diag_time": 45, "stars": "oops",
              "plant": "Tomato", "major_cause": "Bacteria", "start_time": "2021-03-05 14:07:09" }
            """);

        var record = StoredLevelResults.Parse(node);

        // Text that is no number, such as the stars here, reads as 0, just like the missing
        // diag_symptom_assoc.
        Assert.Equal((41, 9, 6, 5, 0.5f, 0.25f, 30, 1f, 0.7f, 0f, 45, 0),
            (record.ID, record.LevelID, record.SessienID, record.UserID, record.InvSymptomIdentAcc, record.InvSymptomDescAbility,
             record.InvTime, record.DiagCauseAcc, record.DiagCauseConf, record.DiagSymptomAssocAcc, record.DiagTime, record.Stars));
        Assert.Equal(("Tomato", "Bacteria", ""), (record.PlantName, record.LevelMajorCause, record.SelectedMajorCause));
        // A parsed record counts as complete and as a highscore without any member saying so, and
        // start_time is left unread although it is present.
        Assert.Equal((true, true, false, default(DateTime)), (record.IsComplete, record.IsHighscore, record.IsOfflineData, record.StartTime));
    }

    [Theory]
    [InlineData("{\"id\": 1, \"id\": 2}")]
    [InlineData("{\"level_id\": 3, \"plant\": \"a\", \"plant\": \"b\"}")]
    [InlineData("{\"plant\": \"\\ud800\"}")]
    [InlineData("{\"id\": \"4\\udc00\"}")]
    [InlineData("{\"\\ud800\": 1, \"id\": 2}")]
    public void Parse_OfAnObjectThatCannotBeRead_IsRefusedWithAJsonException(string json)
    {
        // Parsing stands outside the assertion because it accepts these duplicate names and lone
        // surrogates; they come up when the members are read.
        var node = JsonNode.Parse(json);

        // Assert.Throws wants this exact type, so another exception escaping from the JSON library
        // would fail the test.
        Assert.Throws<JsonException>(() => StoredLevelResults.Parse(node));
    }
}
