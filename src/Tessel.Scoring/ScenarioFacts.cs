namespace Tessel.Scoring;

/// <summary>What scoring needs of one level: its id, its skill tier, its points scale and its two par times.</summary>
public sealed record ScenarioFacts(int Id, int GroupId, int Score, int InvestigationTimePar, int DiagnosisTimePar)
{
    /// <summary>The values a scenario file that leaves the field out has.</summary>
    public const int DEFAULT_SCORE = 2500;
    public const int DEFAULT_INVESTIGATION_TIME_PAR = 60;
    public const int DEFAULT_DIAGNOSIS_TIME_PAR = 60;
}
