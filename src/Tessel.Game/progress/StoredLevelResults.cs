using System.Text.Json.Nodes;
using Framework;
using Framework.DataStore;
using Tessel.Game.Content;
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
    public bool IsPassed => GetInvestigativeScorePercent() + GetDiagnosisScorePercent() >= ScoreWeightings.RANGE_ONE_STAR;

    /// <summary>A placeholder for a level not yet played: incomplete, a high score, every number 0, texts empty.</summary>
    public static StoredLevelResults BlankLevelFromScenario(ScenarioData scenario)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        return new StoredLevelResults { IsComplete = false, IsHighscore = true, LevelID = scenario.ID, scenario = scenario };
    }

    /// <summary>1 at or under the investigation par, 0 from one second over.</summary>
    public float GetInvestigationTime() => GetScenario() is { } s ? Efficiency(InvTime, s.InvestigationTimePar) : 0f;

    /// <summary>1 at or under the diagnosis par, 0 from one second over.</summary>
    public float GetDiagnosisTime() => GetScenario() is { } s ? Efficiency(DiagTime, s.DiagnosisTimePar) : 0f;

    public float GetInvestigativeScorePercent()
    {
        if (!IsComplete) return 0f;
        float identification = InvSymptomIdentAcc * ScoreWeightings.INV_SYMPTOM_IDENT_ACCURACY;
        float description = InvSymptomDescAbility * ScoreWeightings.INV_SYMPTOM_DESCR_ABILITY;
        float efficiency = GetInvestigationTime() * ScoreWeightings.INV_EFFICIENCY;
        float firstTwo = identification + description;
        return firstTwo + efficiency;
    }

    /// <summary>Cause confidence takes no part.</summary>
    public float GetDiagnosisScorePercent()
    {
        if (!IsComplete) return 0f;
        float cause = DiagCauseAcc * ScoreWeightings.DIAG_CAUSE_ACCURACY;
        float association = DiagSymptomAssocAcc * ScoreWeightings.DIAG_SYMPTOM_ASSOC;
        float efficiency = GetDiagnosisTime() * ScoreWeightings.DIAG_EFFICIENCY;
        float firstTwo = cause + association;
        return firstTwo + efficiency;
    }

    public float GetTotalScorePercent()
    {
        float investigative = GetInvestigativeScorePercent();
        float diagnosis = GetDiagnosisScorePercent();
        return investigative + diagnosis;
    }

    /// <summary>The investigative percent of the scenario's points, halves to the even neighbour.</summary>
    public int GetInvestigativeScore() => Points(GetInvestigativeScorePercent());

    /// <summary>The diagnosis percent of the scenario's points, halves to the even neighbour.</summary>
    public int GetDiagnosisScore() => Points(GetDiagnosisScorePercent());

    /// <summary>The sum of the two rounded parts, not the rounded total.</summary>
    public int GetTotalScore() => GetInvestigativeScore() + GetDiagnosisScore();

    /// <summary>The web form sent inside "sync_upload": every value a JSON string; <see cref="ID"/> and <see cref="UserID"/> are not sent.</summary>
    public JsonObject ToJson() => new()
    {
        ["offline"] = IsOfflineData ? "1" : "0",
        ["level_id"] = Text(LevelID),
        ["session_id"] = Text(SessienID),
        ["inv_symptom_ident_acc"] = Text(InvSymptomIdentAcc),
        ["inv_symptom_desc_abil"] = Text(InvSymptomDescAbility),
        ["inv_time"] = Text(InvTime),
        ["diag_cause_acc"] = Text(DiagCauseAcc),
        ["diag_cause_conf"] = Text(DiagCauseConf),
        ["diag_symptom_assoc"] = Text(DiagSymptomAssocAcc),
        ["diag_time"] = Text(DiagTime),
        ["stars"] = Text(Stars),
        ["start_time"] = StartTime.FormatForDatabase(),
        ["end_time"] = EndTime.FormatForDatabase(),
        ["diag_score"] = Text(GetDiagnosisScorePercent()),
        ["inv_score"] = Text(GetInvestigativeScorePercent()),
        ["score"] = Text(GetTotalScore()),
        ["plant"] = PlantName,
        ["major_cause"] = LevelMajorCause,
        ["selected_major_cause"] = SelectedMajorCause,
    };

    /// <summary>A complete record from a server level object; missing members read as 0 or empty, times are not read.</summary>
    public static StoredLevelResults Parse(JsonNode? node)
    {
        var obj = node as JsonObject;
        return new StoredLevelResults
        {
            IsComplete = true,
            ID = GetInt(obj, "id"),
            LevelID = GetInt(obj, "level_id"),
            SessienID = GetInt(obj, "session_id"),
            UserID = GetInt(obj, "user_id"),
            InvSymptomIdentAcc = GetFloat(obj, "inv_symptom_ident_acc"),
            InvSymptomDescAbility = GetFloat(obj, "inv_symptom_desc_abil"),
            InvTime = GetInt(obj, "inv_time"),
            DiagCauseAcc = GetFloat(obj, "diag_cause_acc"),
            DiagCauseConf = GetFloat(obj, "diag_cause_conf"),
            DiagSymptomAssocAcc = GetFloat(obj, "diag_symptom_assoc"),
            DiagTime = GetInt(obj, "diag_time"),
            Stars = GetInt(obj, "stars"),
            PlantName = GetString(obj, "plant"),
            LevelMajorCause = GetString(obj, "major_cause"),
            SelectedMajorCause = GetString(obj, "selected_major_cause"),
        };
    }

    /// <summary>The device form; session id, times and counters are not stored, confidence keeps its whole part.</summary>
    public bool SaveLocal(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(DEVICE_FORMAT_VERSION);
        writer.Write(IsComplete);
        writer.Write(ID);
        writer.Write(LevelID);
        writer.Write(UserID);
        writer.Write(InvSymptomIdentAcc);
        writer.Write(InvSymptomDescAbility);
        writer.Write(InvTime);
        writer.Write(DiagCauseAcc);
        writer.Write((int)DiagCauseConf);
        writer.Write(DiagSymptomAssocAcc);
        writer.Write(DiagTime);
        writer.Write(Stars);
        writer.Write(PlantName);
        writer.Write(LevelMajorCause);
        writer.Write(SelectedMajorCause);
        return true;
    }

    /// <summary>Reads the device form; false, with nothing else read, for another format version. Marks the record offline data.</summary>
    public bool LoadLocal(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (reader.ReadInt32() != DEVICE_FORMAT_VERSION) return false;
        IsComplete = reader.ReadBoolean();
        ID = reader.ReadInt32();
        LevelID = reader.ReadInt32();
        UserID = reader.ReadInt32();
        InvSymptomIdentAcc = reader.ReadSingle();
        InvSymptomDescAbility = reader.ReadSingle();
        InvTime = reader.ReadInt32();
        DiagCauseAcc = reader.ReadSingle();
        DiagCauseConf = reader.ReadInt32();
        DiagSymptomAssocAcc = reader.ReadSingle();
        DiagTime = reader.ReadInt32();
        Stars = reader.ReadInt32();
        PlantName = reader.ReadString();
        LevelMajorCause = reader.ReadString();
        SelectedMajorCause = reader.ReadString();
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

    // The difference is taken in whole seconds before it becomes a float.
    static float Efficiency(int seconds, int par) => Math.Clamp(1f - (seconds - par), 0f, 1f);

    int Points(float percent)
    {
        var s = GetScenario();
        if (s is null) return 0;
        float product = percent * s.Score;
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }
}
