using Engine;
using Framework.Content;
using Tessel.Game.Localization;
using Tessel.Scoring;

namespace Tessel.Game.Content;

/// <summary>One level: the plant sample, its issues, the briefing's background, the scoring scale and par times.</summary>
public sealed class ScenarioData
{
    /// <summary>Unique over all scenarios, the tutorial included; stored in results and sent to the web service.</summary>
    public int ID { get; set; }

    /// <summary>The player's session number of the current play; set when a play begins.</summary>
    [NotAuthored]
    public int SessionID { get; set; }

    public PlantData? PlantInfo { get; set; }

    /// <summary>Template names of the plant parts of the sample, in the order of the plant-part selector.</summary>
    [TemplateName]
    public List<string> PlantPartsPrefabNames { get; set; } = new();

    /// <summary>The issues affecting the plant; the first is the primary issue, which scoring reads.</summary>
    public List<PlantIssueData> Issues { get; set; } = new();

    /// <summary>Playable without its prerequisite where forced unlocking is allowed.</summary>
    public bool ForceUnlocked { get; set; }

    /// <summary>Points scale: the investigative and diagnosis scores are percentages of it.</summary>
    public int Score { get; set; } = ScenarioFacts.DEFAULT_SCORE;

    /// <summary>Par time of the investigation stage, in seconds.</summary>
    public int InvestigationTimePar { get; set; } = ScenarioFacts.DEFAULT_INVESTIGATION_TIME_PAR;

    /// <summary>Par time of the diagnosis stage, in seconds.</summary>
    public int DiagnosisTimePar { get; set; } = ScenarioFacts.DEFAULT_DIAGNOSIS_TIME_PAR;

    /// <summary>Predicted yield loss in percent.</summary>
    public int PredictedYieldLoss { get; set; }

    public float[] TempHistory { get; set; } = [];

    public float[] RainHistory { get; set; } = [];

    /// <summary>Weather icons of the briefing, matched by position with the screen's icon slots.</summary>
    public ResourceReference[] WeatherIcons { get; set; } = [];

    /// <summary>Picture of how the problem is distributed in the field.</summary>
    public ResourceReference? DistributionFieldImg { get; set; }

    /// <summary>The crops grown before, in the order authored.</summary>
    [LocalizationKey]
    public PreviousCropHistory[] CropHistory { get; set; } = [];

    /// <summary>Localization key of the expert's account of the diagnosis: what proves it and what rules out the look-alikes.</summary>
    [LocalizationKey(Optional = true)]
    public string Explanation { get; set; } = "";

    /// <summary>The templates of <see cref="PlantPartsPrefabNames"/>, in order; a name that loads nothing gives null there.</summary>
    public List<Template?> LoadPrefabs()
    {
        var prefabs = new List<Template?>(PlantPartsPrefabNames.Count);
        foreach (var name in PlantPartsPrefabNames) prefabs.Add(ResourceManager.LoadPrefab(name));
        return prefabs;
    }

    /// <summary>The localized previous crops, one per line ("\r\n" between them); empty for none.</summary>
    public string PreviousCropHistoryText
    {
        get
        {
            if (CropHistory.Length == 0) return "";
            var localization = LocalizationManager.Get();
            var texts = new string[CropHistory.Length];
            for (int i = 0; i < CropHistory.Length; i++) texts[i] = localization.GetString(CropHistory[i].ToString());
            return string.Join("\r\n", texts);
        }
    }
}
