namespace Tessel.Scoring;

/// <summary>
/// The rules a level's score follows, for the game and the training service alike: the weights of the six terms, the star
/// thresholds and the formulas. Every formula is single precision, in the order written, so both sides get the same bits.
/// </summary>
public static class ScoreRules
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

    /// <summary>1 at or under par, 0 from one second over; the difference is taken in whole seconds before it becomes a float.</summary>
    public static float Efficiency(int seconds, int par) => Math.Clamp(1f - (seconds - par), 0f, 1f);

    public static float InvestigativePercent(float identificationAccuracy, float descriptionAbility, float efficiency)
    {
        float identification = identificationAccuracy * INV_SYMPTOM_IDENT_ACCURACY;
        float description = descriptionAbility * INV_SYMPTOM_DESCR_ABILITY;
        float time = efficiency * INV_EFFICIENCY;
        float firstTwo = identification + description;
        return firstTwo + time;
    }

    /// <summary>Cause confidence takes no part.</summary>
    public static float DiagnosisPercent(float causeAccuracy, float associationAccuracy, float efficiency)
    {
        float cause = causeAccuracy * DIAG_CAUSE_ACCURACY;
        float association = associationAccuracy * DIAG_SYMPTOM_ASSOC;
        float time = efficiency * DIAG_EFFICIENCY;
        float firstTwo = cause + association;
        return firstTwo + time;
    }

    public static float TotalPercent(float investigativePercent, float diagnosisPercent) => investigativePercent + diagnosisPercent;

    /// <summary>The percent of a level's points scale, halves to the even neighbour.</summary>
    public static int Points(float percent, int scale)
    {
        float product = percent * scale;
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }

    /// <summary>The whole score of a play of a level: both percents, both rounded parts and the stars.</summary>
    public static LevelScore Score(PlayFigures play, ScenarioFacts level)
    {
        ArgumentNullException.ThrowIfNull(level);
        float investigative = InvestigativePercent(play.InvSymptomIdentAcc, play.InvSymptomDescAbility,
            Efficiency(play.InvTime, level.InvestigationTimePar));
        float diagnosis = DiagnosisPercent(play.DiagCauseAcc, play.DiagSymptomAssocAcc, Efficiency(play.DiagTime, level.DiagnosisTimePar));
        return new LevelScore(investigative, diagnosis, Points(investigative, level.Score), Points(diagnosis, level.Score));
    }

    /// <summary>The most points a play of the level can give: those of a perfect play (which, rounded in two parts, may pass the scale by one).</summary>
    public static int MaxPoints(ScenarioFacts level) => Score(PlayFigures.Perfect(level), level).TotalScore;
}

/// <summary>The members of a play record that its score follows from.</summary>
public readonly record struct PlayFigures(float InvSymptomIdentAcc, float InvSymptomDescAbility, int InvTime,
    float DiagCauseAcc, float DiagSymptomAssocAcc, int DiagTime)
{
    /// <summary>Everything found and described, the right cause with every symptom linked, both stages at par.</summary>
    public static PlayFigures Perfect(ScenarioFacts level) => new(1f, 1f, level.InvestigationTimePar, 1f, 1f, level.DiagnosisTimePar);
}

/// <summary>A play's score: the two percents, the two rounded parts of the points, and what follows from them.</summary>
public readonly record struct LevelScore(float InvestigativePercent, float DiagnosisPercent, int InvestigativeScore, int DiagnosisScore)
{
    public float TotalPercent => ScoreRules.TotalPercent(InvestigativePercent, DiagnosisPercent);

    /// <summary>The sum of the two rounded parts, not the rounded total.</summary>
    public int TotalScore => InvestigativeScore + DiagnosisScore;

    public int Stars => ScoreRules.GetStarsFromPercent(TotalPercent);

    public bool IsPassed => InvestigativePercent + DiagnosisPercent >= ScoreRules.RANGE_ONE_STAR;
}
