using Tessel.Scoring;

namespace Tessel.Game.Progress;

/// <summary>The weights of the six score terms and the star thresholds, as the training service applies them too.</summary>
/// <remarks>The investigation weights add up to 0.3 and the diagnosis weights to 0.7, so a perfect play is 1.0.</remarks>
public static class ScoreWeightings
{
    public const float INV_SYMPTOM_IDENT_ACCURACY = ScoreRules.INV_SYMPTOM_IDENT_ACCURACY;
    public const float INV_SYMPTOM_DESCR_ABILITY = ScoreRules.INV_SYMPTOM_DESCR_ABILITY;
    public const float INV_EFFICIENCY = ScoreRules.INV_EFFICIENCY;
    public const float DIAG_CAUSE_ACCURACY = ScoreRules.DIAG_CAUSE_ACCURACY;
    public const float DIAG_SYMPTOM_ASSOC = ScoreRules.DIAG_SYMPTOM_ASSOC;
    public const float DIAG_EFFICIENCY = ScoreRules.DIAG_EFFICIENCY;
    public const float PAR_TIME_SCALE_PERCENT = ScoreRules.PAR_TIME_SCALE_PERCENT;
    public const float RANGE_ONE_STAR = ScoreRules.RANGE_ONE_STAR;
    public const float RANGE_TWO_STAR = ScoreRules.RANGE_TWO_STAR;
    public const float RANGE_THREE_STAR = ScoreRules.RANGE_THREE_STAR;

    /// <summary>0 below 0.65, 1 below 0.85, 2 below 1.0, else 3; a percent that is not a number earns nothing.</summary>
    public static int GetStarsFromPercent(float percent) => ScoreRules.GetStarsFromPercent(percent);
}
