using System.Text.Json.Nodes;
using Framework;
using Framework.DataStore;
using Tessel.Game.Content;
using Tessel.Scoring;
using static Framework.Web.JsonFields;

namespace Tessel.Game.Progress;

/// <summary>
/// The scored record of one level for one player: shown on the feedback screen, kept in the profile, written to
/// the device and sent to the web service. Every formula is single precision, in the order written.
/// </summary>
public sealed partial class StoredLevelResults : ILocalDataStore
{
    public const int DEVICE_FORMAT_VERSION = 1;

    // The scenario the record was made from, so a fresh play scores without a look-up.
    ScenarioData? scenario;

    public DateTime StartTime { get; set; }
    public DateTime EndTime { get; set; }

    /// <summary>True at creation; cleared by the profile when the record it keeps for the level has at least as many points.</summary>
    public bool IsHighscore { get; set; } = true;

    /// <summary>Read from the device store, or to be sent as offline data.</summary>
    public bool IsOfflineData { get; set; }

    /// <summary>False only for a blank record of a level never played.</summary>
    public bool IsComplete { get; set; } = true;

    /// <summary>The server's record id, 0 if none.</summary>
    public int ID { get; set; }
    public int LevelID { get; set; }
    public int SessienID { get; set; }
    public int UserID { get; set; }

    public float InvSymptomIdentAcc { get; set; }
    public float InvSymptomDescAbility { get; set; }

    /// <summary>Whole seconds in the investigation.</summary>
    public int InvTime { get; set; }

    /// <summary>0 or 1.</summary>
    public float DiagCauseAcc { get; set; }

    /// <summary>Only carried from server records; the device form keeps its whole part.</summary>
    public float DiagCauseConf { get; set; }
    public float DiagSymptomAssocAcc { get; set; }

    /// <summary>Whole seconds in the diagnosis.</summary>
    public int DiagTime { get; set; }
    public int Stars { get; set; }

    public string PlantName { get; set; } = "";

    /// <summary>The name of the scenario's primary cause.</summary>
    public string LevelMajorCause { get; set; } = "";

    /// <summary>The name of the cause the learner selected.</summary>
    public string SelectedMajorCause { get; set; } = "";

    // Working counters of a fresh play for the feedback screen's tooltips; neither stored nor sent.
    public int m_foundIssue { get; set; }
    public int m_totalIssues { get; set; }
    public int m_correctSymptomDescriptors { get; set; }
    public int m_totalSymptomDescriptors { get; set; }
    public int m_totalPrimaryCauseSymptoms { get; set; }
    public int m_incorrectSymptomDescriptors { get; set; }
    public float m_invSymptomScore { get; set; }
    public int m_invSymptomCounter { get; set; }
    public int m_correctlyLinkedSymptoms { get; set; }
    public int m_incorrectSelectedSymptoms { get; set; }

    /// <summary>Investigative + diagnosis percent is at least one star's worth.</summary>
    public bool IsPassed => GetInvestigativeScorePercent() + GetDiagnosisScorePercent() >= ScoreRules.RANGE_ONE_STAR;

    /// <summary>A placeholder for a level not yet played: incomplete, a high score, every number 0, texts empty.</summary>
    public static StoredLevelResults BlankLevelFromScenario(ScenarioData scenario)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        return new StoredLevelResults { IsComplete = false, IsHighscore = true, LevelID = scenario.ID, scenario = scenario };
    }

    /// <summary>1 at or under the investigation par, 0 from one second over.</summary>
    public float GetInvestigationTime() => GetScenario() is { } s ? ScoreRules.Efficiency(InvTime, s.InvestigationTimePar) : 0f;

    /// <summary>1 at or under the diagnosis par, 0 from one second over.</summary>
    public float GetDiagnosisTime() => GetScenario() is { } s ? ScoreRules.Efficiency(DiagTime, s.DiagnosisTimePar) : 0f;

    public float GetInvestigativeScorePercent() =>
        IsComplete ? ScoreRules.InvestigativePercent(InvSymptomIdentAcc, InvSymptomDescAbility, GetInvestigationTime()) : 0f;

    /// <summary>Cause confidence takes no part.</summary>
    public float GetDiagnosisScorePercent() =>
        IsComplete ? ScoreRules.DiagnosisPercent(DiagCauseAcc, DiagSymptomAssocAcc, GetDiagnosisTime()) : 0f;

    public float GetTotalScorePercent() => ScoreRules.TotalPercent(GetInvestigativeScorePercent(), GetDiagnosisScorePercent());

    /// <summary>The investigative percent of the scenario's points, halves to the even neighbour.</summary>
    public int GetInvestigativeScore() => Points(GetInvestigativeScorePercent());

    /// <summary>The diagnosis percent of the scenario's points, halves to the even neighbour.</summary>
    public int GetDiagnosisScore() => Points(GetDiagnosisScorePercent());

    /// <summary>The sum of the two rounded parts, not the rounded total.</summary>
    public int GetTotalScore() => GetInvestigativeScore() + GetDiagnosisScore();

    /// <summary>
    /// Every field of the record's forms, in the order of the web forms; the device form takes its own fields in the same order.
    /// </summary>
    public static IReadOnlyList<LevelRecordField> Fields { get; } =
    [
        LevelRecordField.Flag("complete", LevelRecordForms.Device, r => r.IsComplete, (r, v) => r.IsComplete = v),
        LevelRecordField.Int("id", LevelRecordForms.Received | LevelRecordForms.Device, r => r.ID, (r, v) => r.ID = v),
        LevelRecordField.Flag("offline", LevelRecordForms.Sent, r => r.IsOfflineData),
        LevelRecordField.Int("level_id", LevelRecordForms.Sent | LevelRecordForms.Received | LevelRecordForms.Device, r => r.LevelID, (r, v) => r.LevelID = v),
        LevelRecordField.Int("session_id", LevelRecordForms.Sent | LevelRecordForms.Received, r => r.SessienID, (r, v) => r.SessienID = v),
        LevelRecordField.Int("user_id", LevelRecordForms.Received | LevelRecordForms.Device, r => r.UserID, (r, v) => r.UserID = v),
        LevelRecordField.Float("inv_symptom_ident_acc", AllForms, r => r.InvSymptomIdentAcc, (r, v) => r.InvSymptomIdentAcc = v),
        LevelRecordField.Float("inv_symptom_desc_abil", AllForms, r => r.InvSymptomDescAbility, (r, v) => r.InvSymptomDescAbility = v),
        LevelRecordField.Int("inv_time", AllForms, r => r.InvTime, (r, v) => r.InvTime = v),
        LevelRecordField.Float("diag_cause_acc", AllForms, r => r.DiagCauseAcc, (r, v) => r.DiagCauseAcc = v),
        LevelRecordField.WholeOnDevice("diag_cause_conf", AllForms, r => r.DiagCauseConf, (r, v) => r.DiagCauseConf = v),
        LevelRecordField.Float("diag_symptom_assoc", AllForms, r => r.DiagSymptomAssocAcc, (r, v) => r.DiagSymptomAssocAcc = v),
        LevelRecordField.Int("diag_time", AllForms, r => r.DiagTime, (r, v) => r.DiagTime = v),
        LevelRecordField.Int("stars", AllForms, r => r.Stars, (r, v) => r.Stars = v),
        LevelRecordField.Time("start_time", r => r.StartTime),
        LevelRecordField.Time("end_time", r => r.EndTime),
        LevelRecordField.Computed("diag_score", r => Text(r.GetDiagnosisScorePercent())),
        LevelRecordField.Computed("inv_score", r => Text(r.GetInvestigativeScorePercent())),
        LevelRecordField.Computed("score", r => Text(r.GetTotalScore())),
        LevelRecordField.String("plant", AllForms, r => r.PlantName, (r, v) => r.PlantName = v),
        LevelRecordField.String("major_cause", AllForms, r => r.LevelMajorCause, (r, v) => r.LevelMajorCause = v),
        LevelRecordField.String("selected_major_cause", AllForms, r => r.SelectedMajorCause, (r, v) => r.SelectedMajorCause = v),
        LevelRecordField.Flag("highscore", LevelRecordForms.SaveForm, r => r.IsHighscore),
    ];

    const LevelRecordForms AllForms = LevelRecordForms.Sent | LevelRecordForms.Received | LevelRecordForms.Device;

    /// <summary>The web form sent inside "sync_upload": every value a JSON string; <see cref="ID"/> and <see cref="UserID"/> are not sent.</summary>
    public JsonObject ToJson()
    {
        var json = new JsonObject();
        foreach (var field in Fields)
            if (field.In(LevelRecordForms.Sent)) json[field.Name] = field.Text(this);
        return json;
    }

    /// <summary>A complete record from a server level object; missing members read as 0 or empty, times are not read.</summary>
    public static StoredLevelResults Parse(JsonNode? node)
    {
        var obj = node as JsonObject;
        var record = new StoredLevelResults { IsComplete = true };
        foreach (var field in Fields)
            if (field.In(LevelRecordForms.Received)) field.Receive(record, obj);
        return record;
    }

    /// <summary>The device form; session id, times and counters are not stored, confidence keeps its whole part.</summary>
    public bool SaveLocal(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(DEVICE_FORMAT_VERSION);
        foreach (var field in Fields)
            if (field.In(LevelRecordForms.Device)) field.Save(this, writer);
        return true;
    }

    /// <summary>Reads the device form; false, with nothing else read, for another format version. Marks the record offline data.</summary>
    public bool LoadLocal(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (reader.ReadInt32() != DEVICE_FORMAT_VERSION) return false;
        foreach (var field in Fields)
            if (field.In(LevelRecordForms.Device)) field.Load(this, reader);
        IsOfflineData = true;
        return true;
    }

    // Records from the server or the device carry only the level id: the content of the persistent data service has the scenario.
    ScenarioData? GetScenario()
    {
        if (scenario is not null && scenario.ID == LevelID) return scenario;
        if (ServicesContainer.FindService<PersistantData>() is not { } data)
        {
            Logger.LogError("No scenario look-up to score level " + Text(LevelID) + " with");
            return null;
        }
        return data.FindScenario(LevelID);
    }

    int Points(float percent) => GetScenario() is { } s ? ScoreRules.Points(percent, s.Score) : 0;
}
