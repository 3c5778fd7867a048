namespace Tessel.Game.Progress;

/// <summary>The weights of the six score terms and the star thresholds.</summary>
/// <remarks>The investigation weights add up to 0.3 and the diagnosis weights to 0.7, so a perfect play is 1.0.</remarks>
public static class ScoreWeightings
{
    public const float INV_SYMPTOM_IDENT_ACCURACY = 0.075f;
    public const float INV_SYMPTOM_DESCR_ABILITY = 0.175f;
    public const float INV_EFFICIENCY = 0.05f;
    public const float DIAG_CAUSE_ACCURACY = 0.4f;
    public const float DIAG_SYMPTOM_ASSOC = 0.25f;
    public const float DIAG_EFFICIENCY = 0.05f;
    public const float PAR_TIME_SCALE_PERCENT = 1.0f;
    public const float RANGE_ONE_STAR = 0.65f;
    public const float RANGE_TWO_STAR = 0.85f;
    public const float RANGE_THREE_STAR = 1.0f;

    /// <summary>0 below 0.65, 1 below 0.85, 2 below 1.0, else 3.</summary>
    /// <remarks>A percent that is not a number earns nothing; it would otherwise fail every comparison and get three stars.</remarks>
    public static int GetStarsFromPercent(float percent)
    {
        if (float.IsNaN(percent) || percent < RANGE_ONE_STAR) return 0;
        if (percent < RANGE_TWO_STAR) return 1;
        if (percent < RANGE_THREE_STAR) return 2;
        return 3;
    }
}
