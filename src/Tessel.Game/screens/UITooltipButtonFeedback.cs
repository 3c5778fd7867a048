/*
 * Turns the stored results of a scored play into the texts of a metric's pop-up. Show checks the
 * scenario and the dialog, moves the tutorial on if it waits for this click, has Describe compute
 * the numbers and wording for m_Type, copies them into the pop-up and lets the base class open it.
 * Describe is static and takes its record and scenario as arguments, so it needs no button or
 * dialog, only the localization service.
 */
using System.Globalization;
using Framework;
using Framework.Tutorial;
using Tessel.Game.Content;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>What a metric's pop-up says: the summary, the raw score R (none when null), the penalty P (0 or
/// negative), the metric's percentage C and its weight W in the overall score, all whole percents.</summary>
public readonly record struct FeedbackMetricDetail(string Summary, int? RawScore, int Penalty, int Percentage, int Weight);

/// <summary>A metric's info button on the feedback screen: fills the metric pop-up from the screen's scored record and opens it.</summary>
public sealed class UITooltipButtonFeedback : UITooltipButton
{
    public enum E_FEEDBACK_TOOLTIP_TYPES
    {
        FTT_INVEST_EFFICIENCY = 0,
        FTT_SYMP_FINDING_ACC = 1,
        FTT_SYMP_TAG_ABILITY = 2,
        FTT_CAUSE_SYMP_LINKS = 3,
        FTT_CAUSE_ACC = 4,
        FTT_DIAG_EFFICIENCY = 5,
    }

    public E_FEEDBACK_TOOLTIP_TYPES m_Type;
    public DialogFeedback? m_FeedbackDialog;

    /// <summary>
    /// Refreshed by TakeScenario at Start and again on each Show, so the par times used belong to
    /// the scenario current at the click.
    /// </summary>
    ScenarioData? m_scenario;

    protected override void Start() => TakeScenario();

    /// <summary>
    /// True only when both the scenario and the dialog are present; Show relies on that for its
    /// null-forgiving uses of them.
    /// </summary>
    bool TakeScenario()
    {
        m_scenario = PersistantData.Get().GetCurrentScenario();
        if (m_scenario is null)
        {
            Logger.LogError("The Persistant Scenario is null!");
            return false;
        }
        if (m_FeedbackDialog is null)
        {
            Logger.LogError("Feedback property is null! Must be set.");
            return false;
        }
        return true;
    }

    public override void Show()
    {
        if (!TakeScenario()) return;
        if (m_FeedbackDialog!.GameManager?.Tutorial is { } tutorial && tutorial.IsState(TutorialState.STATE_FEEDBACK_CLICK_ON_METRIC)) tutorial.GotoNextState();

        var record = m_FeedbackDialog.LevelResults;
        if (record is null) Logger.LogError("Level Results is null!");
        // Without a record, or with another kind of pop-up, these fields are left untouched and
        // the base call below still runs.
        if (Tooltip is UITooltipFeedback popup && record is not null)
        {
            var detail = Describe(m_Type, record, m_scenario!);
            var loc = LocalizationManager.Get();
            var culture = CultureInfo.InvariantCulture;
            popup.Summary = detail.Summary;
            // A missing raw score or a zero penalty writes an empty string, which clears what an
            // earlier metric may have left in the pop-up.
            popup.PrimaryScore = detail.RawScore is { } raw ? string.Format(culture, loc.GetString("PRIMARY_SCORE"), raw) : "";
            // The penalty is held as zero or negative, so its size alone goes into the localized
            // text: -25 is passed as 25.
            popup.PenaltyScore = detail.Penalty != 0 ? string.Format(culture, loc.GetString("PENALTY_SCORE"), Math.Abs(detail.Penalty)) : "";
            popup.TotalPercentage = string.Format(culture, "{0}%", detail.Percentage);
            popup.PercentageOverallScore = string.Format(culture, loc.GetString("PERCENTAGE_OVERALL_SCORE"), detail.Weight);
        }
        base.Show();
    }

    /// <summary>The pop-up's content for one metric of a scored play, in the current language.</summary>
    public static FeedbackMetricDetail Describe(E_FEEDBACK_TOOLTIP_TYPES type, StoredLevelResults record, ScenarioData scenario)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(scenario);
        var loc = LocalizationManager.Get();
        var culture = CultureInfo.InvariantCulture;
        switch (type)
        {
            case E_FEEDBACK_TOOLTIP_TYPES.FTT_INVEST_EFFICIENCY:
                // Only a time above par is slow; a time equal to par still gets the good text.
                return new(loc.GetString(record.InvTime > scenario.InvestigationTimePar ? "INVEST_EFFICIENCY_SLOW" : "INVEST_EFFICIENCY_GOOD"),
                    null, 0, Percent(record.GetInvestigationTime()), 5);
            case E_FEEDBACK_TOOLTIP_TYPES.FTT_SYMP_FINDING_ACC:
                return new(string.Format(culture, loc.GetString("SYMP_FINDING_SUMMARY"), record.m_foundIssue, record.m_totalIssues),
                    null, 0, Percent(record.InvSymptomIdentAcc), 7);
            case E_FEEDBACK_TOOLTIP_TYPES.FTT_SYMP_TAG_ABILITY:
            {
                int correct = record.m_correctSymptomDescriptors, possible = record.m_totalSymptomDescriptors, wrong = record.m_incorrectSymptomDescriptors;
                var summary = string.Format(culture, loc.GetString("SYMP_TAG_ABILITY_SUMMARY"), correct, possible);
                if (wrong > 0) summary += "\n" + string.Format(culture, loc.GetString("SYMP_TAG_ABILITY_SUMMARY_INCORRECT"), wrong);
                // With nothing correct the raw score is null, which also avoids dividing when
                // there are no possible descriptors.
                int? raw = correct > 0 ? Percent((float)correct / possible) : null;
                int c = Percent(record.InvSymptomDescAbility);
                // The penalty is the drop from the raw score to the stored percentage, and only
                // when there were wrong tags. With 3 of 4 correct, raw is 75; a stored ability of
                // 0.5 gives 50, so the penalty is 50 - 75 = -25. Min keeps it from turning
                // positive when the stored percentage is the higher one.
                return new(summary, raw, wrong > 0 ? Math.Min(0, c - (raw ?? 0)) : 0, c, 17);
            }
            case E_FEEDBACK_TOOLTIP_TYPES.FTT_CAUSE_SYMP_LINKS:
            {
                // Links count only for a fully correct cause: any accuracy other than exactly 1
                // reports 0 percent, whatever link accuracy the record holds.
                if (record.DiagCauseAcc != 1f) return new(loc.GetString("CAUSE_SYMP_LINKS_SUMMARY_INVALID_PROBLEM"), null, 0, 0, 25);
                int linked = record.m_correctlyLinkedSymptoms, required = record.m_totalPrimaryCauseSymptoms, wrong = record.m_incorrectSelectedSymptoms;
                Logger.LogInfo("CorrectLinked: " + linked.ToString(culture) + ", TotalSymptomDesc: " + required.ToString(culture));
                var summary = string.Format(culture, loc.GetString("CAUSE_SYMP_LINKS_SUMMARY"), linked, required);
                if (wrong > 0) summary += "\n" + string.Format(culture, loc.GetString("CAUSE_SYMP_LINKS_SUMMARY_INCORRECT"), wrong);
                int? raw = linked > 0 ? Percent((float)linked / required) : null;
                int c = Percent(record.DiagSymptomAssocAcc);
                // Same rule as for the tags: with no correct link, raw counts as 0 here, so the
                // penalty comes out as 0 even if wrong symptoms were selected.
                return new(summary, raw, wrong > 0 ? Math.Min(0, c - (raw ?? 0)) : 0, c, 25);
            }
            case E_FEEDBACK_TOOLTIP_TYPES.FTT_CAUSE_ACC:
                return new(loc.GetString(record.DiagCauseAcc != 1f ? "CAUSE_ACC_INCORRECT" : "CAUSE_ACC_CORRECT"), null, 0, Percent(record.DiagCauseAcc), 40);
            case E_FEEDBACK_TOOLTIP_TYPES.FTT_DIAG_EFFICIENCY:
                return new(loc.GetString(record.DiagTime > scenario.DiagnosisTimePar ? "DIAG_EFFICIENCY_SLOW" : "DIAG_EFFICIENCY_GOOD"),
                    null, 0, Percent(record.GetDiagnosisTime()), 5);
            default:
                // An unlisted type yields an empty summary and zeros instead of throwing.
                return new("", null, 0, 0, 0);
        }
    }

    /// <summary>A 0..1 value as a whole percent, truncated: 0.999 is 99, not 100.</summary>
    public static int Percent(float value) => (int)(value * 100);
}
