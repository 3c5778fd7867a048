namespace Tessel.Game.Content;

/// <summary>One issue of a plant: the cause to identify, further causes present, and how it shows on each part.</summary>
public sealed class PlantIssueData
{
    /// <summary>Shown in debug overlays.</summary>
    public string Name { get; set; } = "";

    /// <summary>The cause the learner must identify; of the primary issue, its name is stored as the level's major cause.</summary>
    public PlantIssueCause PrimaryCause { get; set; }

    /// <summary>Further causes present; any one gives the diagnosis board its slot for a minor cause.</summary>
    public WeightedCause[] SecondaryCauses { get; set; } = [];

    /// <summary>The symptoms that prove the primary cause; their count is the denominator of the association score.</summary>
    public SymptomType[] PrimaryCauseSymptoms { get; set; } = [];

    /// <summary>How the issue shows on each plant part.</summary>
    public List<PlantPartIssueData> PartIssues { get; set; } = new();

    /// <summary>True when the primary cause or any secondary cause is bacterial, so a cut stem streams in water.</summary>
    public bool HasBacterialStreaming
    {
        get
        {
            if (PrimaryCause == PlantIssueCause.Bacteria) return true;
            foreach (var cause in SecondaryCauses)
                if (cause.Cause == PlantIssueCause.Bacteria) return true;
            return false;
        }
    }

    /// <summary>The acceptable-but-not-required symptoms of every part, without duplicates, in first-seen order.</summary>
    public List<SymptomType> GetSecondarySymptoms()
    {
        var symptoms = new List<SymptomType>();
        foreach (var part in PartIssues) part.GetAllSecondarySymptoms(symptoms);
        return symptoms;
    }
}
