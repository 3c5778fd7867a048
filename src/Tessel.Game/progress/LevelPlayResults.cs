using Tessel.Game.Content;

namespace Tessel.Game.Progress;

/// <summary>What one play of a scenario produced: the causes chosen, the symptom links and the times.</summary>
public sealed class LevelPlayResults
{
    public LevelPlayResults()
    {
        foreach (var cause in Enum.GetValues<PlantIssueCause>()) SymptomLinks.Add(cause, new List<SymptomType>());
    }

    public LevelPlayResults(ScenarioData scenario, DateTime startTime) : this()
    {
        Scenario = scenario;
        StartTime = startTime;
    }

    public ScenarioData? Scenario { get; set; }

    public DateTime StartTime { get; set; }

    public DateTime EndTime { get; set; }

    /// <summary>The cause the learner submitted as the most likely.</summary>
    public PlantIssueCause SelectedMajorCause { get; set; }

    public List<PlantIssueCause> SelectedMinorCauses { get; } = new();

    public List<PlantIssueCause> EliminatedCauses { get; } = new();

    /// <summary>The symptoms linked to each cause; one list per cause from the start, in the enumeration's order.</summary>
    public OrderedDictionary<PlantIssueCause, List<SymptomType>> SymptomLinks { get; } = new();

    /// <summary>Seconds spent on the investigation screen.</summary>
    public float TotalInvTime { get; set; }

    /// <summary>Seconds spent on the diagnosis screen.</summary>
    public float TotalDiagTime { get; set; }
}
