using Engine.UI;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>The feedback screen's metric pop-up: what the learner did, the raw score, the penalty, the metric's
/// percentage and its weight in the overall score. Each setter writes its text at once.</summary>
public sealed class UITooltipFeedback : UITooltip
{
    public Text? SummaryText, PrimaryScoreText, PenaltyScoreText, TotalScoreText, TotalPercentageText, PercentageOverallScoreText;

    public string Summary { set => Write(SummaryText, value); }
    public string PrimaryScore { set => Write(PrimaryScoreText, value); }
    public string PenaltyScore { set => Write(PenaltyScoreText, value); }
    public string TotalScore { set => Write(TotalScoreText, value); }
    public string TotalPercentage { set => Write(TotalPercentageText, value); }
    public string PercentageOverallScore { set => Write(PercentageOverallScoreText, value); }

    static void Write(Text? field, string value)
    {
        if (field is null) return;
        TextSizeValidator.ValidateTextAndReturn(field, value);
        // An empty line takes no room, so the lines below move up.
        field.GameObject.SetActive(value.Length > 0);
    }
}
