/*
 * Drives the feedback screen that follows a finished level and checks its stars, captions,
 * explanations, metric details, analytics event and onward buttons. A test sets up the profile or
 * mode, calls Play with a level, a chosen cause and linked symptoms, then Show, which opens the
 * screen with the scored result. From there it reads labels, steps frames or clicks buttons, and
 * looks at the data service or the flow for the outcome. The metric tests call Describe directly
 * with hand-made records and need no screen.
 */
using Framework.DataStore;
using Tessel.Game.Content;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using static Tessel.Game.Content.SymptomType;
using static Tessel.Game.Screens.UITooltipButtonFeedback.E_FEEDBACK_TOOLTIP_TYPES;
using static Tessel.Game.Tests.Screens.FeedbackScreen;

namespace Tessel.Game.Tests.Screens;

public sealed class DialogFeedbackTests : IDisposable
{
    /// <summary>
    /// One fixture for each test case, since xUnit creates the class anew every time; it holds the
    /// data service, the frame host, the flow and the pop-ups that the tests inspect.
    /// </summary>
    readonly FeedbackScreen f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The fixture's right cause is bacteria with three symptoms, and its plays are within par.
    /// Each missing link costs a third of the 0.25 for links: two links give 0.917 and 2 stars, one
    /// gives 0.833 and 1 star. A wrong cause loses 0.40, which leaves at most 0.60, below the 0.65
    /// needed to pass.
    /// </summary>
    public static TheoryData<string, PlantIssueCause, SymptomType[], int, bool> Results => new()
    {
        // case, chosen cause, links | stars, passed
        { "perfect", PlantIssueCause.Bacteria, [Wilted, Ooze, Streaking], 3, true },
        { "two of three links", PlantIssueCause.Bacteria, [Wilted, Ooze], 2, true },
        { "one link", PlantIssueCause.Bacteria, [Wilted], 1, true },
        { "wrong cause", PlantIssueCause.Fungal, [Wilted, Ooze, Streaking], 0, false },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void AFinishedPlay_IsScoredOnce_AndShowsItsStarsCaptionAndButtons(string @case, PlantIssueCause cause, SymptomType[] links, int stars, bool passed)
    {
        f.Play(101, cause, links);
        var screen = f.Show();
        var record = screen.LevelResults!;

        // Assert.True is used for its message, which names the failing case.
        Assert.True(stars == record.Stars, @case);
        // Stars beyond the count are hidden, not shown empty.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars).ToArray(), screen.ImgStars.Select(s => s.GameObject.ActiveSelf).ToArray());
        Assert.All(screen.ImgStars.Take(stars), s => Assert.Same(screen.ImgStarFull, s.Sprite));
        // Exactly one of the two buttons is visible: progress after a pass, the forced skip after
        // a failure.
        Assert.Equal((passed, !passed), (screen.BtnProgress!.GameObject.ActiveSelf, screen.BtnForceSkip!.GameObject.ActiveSelf));
        var status = Text(passed ? "COMPLETE" : "INCOMPLETE").ToUpperInvariant();
        // The caption numbers the level 1 although its id is 101.
        Assert.Equal($"{Text("LEVEL").ToUpperInvariant()} 1 - {status}", screen.LblLevel!.Value);
        Assert.Equal(Text("SKILL_BEGINNER").ToUpperInvariant(), screen.LblSkill!.Value);
        // Both phases last a minute, exactly at par, so the plays of this fixture earn the full
        // time shares.
        Assert.Equal(("01:00", "01:00"), (screen.LblInvTime!.Value, screen.LblDiagTime!.Value));
        Assert.True(screen.LblNewHighscore!.ActiveSelf);
        // The profile holds the very object the screen shows, so a later change to the one is seen
        // in the other.
        Assert.Same(record, f.Data.CurrentProfile.GetLevelInfo(101));

        // Shown again (after a pop-up above it), it keeps the same record.
        f.Screen.OnOpen();
        Assert.Same(record, screen.LevelResults);
    }

    [Fact]
    public void TheReveal_CountsEveryMetricAndTheTotal_ToTheirTruncatedPercents()
    {
        f.Play(101, PlantIssueCause.Bacteria, [Wilted, Ooze]);
        var screen = f.Show();
        var record = screen.LevelResults!;
        // The score stays blank until the reveal has run, so a test that reads the numbers has to
        // call Reveal first.
        Assert.Equal("", screen.LblScore!.Value);

        f.Reveal();

        // Two of three links are 66.67 percent, which is cut to 66 and not rounded to 67.
        Assert.Equal(["100%", "100%", "100%", "100%", "100%", "66%"],
            new[] { screen.LblInvEfficencyPercent, screen.LblInvIdentityAccPercent, screen.lblInvSymptomDescPercent,
                screen.LblDiagEfficencyPercent, screen.LblDiagMainCausePercent, screen.lblDiagCauseSympAssocPercent }.Select(l => l!.Value));
        Assert.Equal(record.GetTotalScore().ToString(), screen.LblScore.Value);
        Assert.Equal((record.GetInvestigativeScore().ToString(), record.GetDiagnosisScore().ToString()), (screen.LblInvScore!.Value, screen.LblDiagScore!.Value));
        // The investigation gives 300 of 1000. The diagnosis gives 0.40 + 0.1667 + 0.05 = 0.6167,
        // rounded to 617 points, and the sum is 917.
        Assert.Equal(917, record.GetTotalScore());
    }

    [Theory]
    [InlineData("", PlantIssueCause.Fungal, 1, "incomplete")]
    [InlineData("ann@example.org", PlantIssueCause.Bacteria, 0, "complete")]
    public void TheLevelEnd_IsReported_WithTheTierTheLevelAndTheVerdict(string user, PlantIssueCause cause, int demo, string status)
    {
        // An empty username is a visitor, reported as is_demo 1; a named one is reported as 0. The
        // profile has to be in place before Show, which sends the event.
        f.Data.CurrentProfile = new PlayerProfile { Username = user };
        f.Play(102, cause, [Wilted, Ooze, Streaking]);
        f.Show();

        // Assert.Single also proves that the end of the level is reported just once.
        var (name, parameters) = Assert.Single(f.Analytics.Events, e => e.Name == DialogFeedback.LEVEL_END_EVENT);
        // Names, order and values must all match. The level is sent as its id, 102, and the tier
        // and verdict as localized words in lower case, where the screen shows capitals.
        Assert.Equal([("is_demo", (object)demo), ("difficult", Text("SKILL_BEGINNER").ToLowerInvariant()), ("level", 102), ("status", Text(status.ToUpperInvariant()).ToLowerInvariant())],
            parameters.Select(p => (p.Name, p.Value)));
    }

    [Fact]
    public void ARadialMenuLeftFromTheInvestigation_DoesNotOpenOverTheScreen()
    {
        f.Play(101, PlantIssueCause.Bacteria, [Wilted]);
        f.BeforeFeedback = () =>
        {
            // The last touch of the investigation, on a spot with a tool: its menu is due to open a moment later.
            var spot = f.Manager.PlantParts[0].SymptomManager!.GetAllHotSpots()[0];
            // Gives the spot an action, so that there is a menu that could open and the check at
            // the end means something.
            spot.Info.ActionTypes.Add(HotSpotActionType.Symptom);
            f.Manager.InspectionObject = f.Manager.PlantParts[0];
            f.Manager.BeginOpenContextMenu(new System.Numerics.Vector2(640, 360), spot);
        };

        f.Show();
        // Lets enough frames pass for the delayed opening to come due; without them the menu would
        // be closed merely because its time had not come.
        f.Host.Step(120);

        Assert.False(f.Manager.GameContextMenu!.IsOpen);
    }

    [Fact]
    public void TheExplanation_NamesTheRightCause_ItsSymptoms_AndTheLearnersWrongChoice()
    {
        // Bacteria is right and fungus is chosen, so the right and the chosen cause differ in
        // every text checked below. Just one symptom is linked, yet all three key symptoms must be
        // listed.
        f.Play(101, PlantIssueCause.Fungal, [Wilted]);
        var screen = f.Show();

        Assert.Equal(string.Format(Text("FEEDBACK_RIGHT_CAUSE"), Text("CAUSE_BACTERIA")), screen.LblCorrectCause!.Value);
        Assert.Equal(Text("CAUSE_BACTERIA_DESC"), screen.LblCauseDescription!.Value);
        // A symptom the catalogue does not name still shows, by its own name.
        Assert.Equal(string.Format(Text("FEEDBACK_KEY_SYMPTOMS"), $"{Text("SYMPTOM_WILTED")}, {Text("SYMPTOM_OOZE")}, Streaking"), screen.LblKeySymptoms!.Value);
        Assert.Equal(string.Format(Text("FEEDBACK_YOUR_CAUSE_WRONG"), Text("CAUSE_FUNGUS")), screen.LblYourCause!.Value);
    }

    /// <summary>
    /// Level 102 ends the first tier and 201 ends the last. A first pass of 102 unlocks the next
    /// skill, while 201 has no tier after it and leads to the final screen instead. With unlock
    /// mode None the same pass of 102 unlocks nothing and returns to the level list.
    /// </summary>
    public static TheoryData<string, int, bool, bool, PersistantData.UnlockMode, bool, string> Progressions => new()
    {
        // case, level, passed before, passes now, mode | skill unlocked, where Continue leads
        { "first pass of a tier's last level", 102, false, true, PersistantData.UnlockMode.TrainerMode, true, "SkillSelect" },
        { "replay after a pass", 102, true, true, PersistantData.UnlockMode.TrainerMode, false, "LevelSelect" },
        { "failing a tier's last level", 102, false, false, PersistantData.UnlockMode.TrainerMode, false, "LevelSelect" },
        { "not the tier's last level", 101, false, true, PersistantData.UnlockMode.TrainerMode, false, "LevelSelect" },
        { "the very last level", 201, false, true, PersistantData.UnlockMode.TrainerMode, false, "final screen" },
        { "no tiers in the demonstration", 102, false, true, PersistantData.UnlockMode.None, false, "LevelSelect" },
    };

    /// <summary>
    /// The earlier pass is a record with full diagnosis accuracies, nothing for the investigation
    /// and both times far over par: 0.40 + 0.25 = 0.65, just enough. It has to be in the profile
    /// before Play, so that the new result is not the first pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Progressions))]
    public void SkillUnlocked_OnlyOnTheFirstPassOfATiersLastLevel_AndContinueLeadsOn(string @case, int level, bool passedBefore, bool passes,
        PersistantData.UnlockMode mode, bool unlocked, string continuesTo)
    {
        Engine.Platform.Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)mode);
        // A profile's record of at least 0.65 is a pass.
        if (passedBefore) f.Data.CurrentProfile.UpdateHighscores(new StoredLevelResults { LevelID = level, DiagCauseAcc = 1, DiagSymptomAssocAcc = 1, InvTime = 1000, DiagTime = 1000 });
        f.Play(level, passes ? PlantIssueCause.Bacteria : PlantIssueCause.Fungal, [Wilted, Ooze, Streaking]);
        var screen = f.Show();

        // The flag is set by showing the screen, before any button is clicked.
        Assert.True(unlocked == f.Data.ShowSkillUnlocked, @case);
        f.Host.Step(1);
        // The click handler is invoked directly, so this works in the failing case too, where the
        // button is hidden.
        screen.BtnProgress!.OnClick.Invoke();
        // The final screen is a stage of its own, while the other destinations are noted as the
        // state the main menu returns to, so the two are read from different places.
        Assert.Equal(continuesTo, f.Flow.CurrentStage == f.FinalScreen ? "final screen" : f.Data.MainMenuReturnState.ToString());
    }

    [Fact]
    public void SkippingAFailedTiersLastLevel_UnlocksItsNextLevel_AndGoesToTheTiers()
    {
        f.Play(102, PlantIssueCause.Fungal, []);
        var screen = f.Show();
        // Failing alone unlocks nothing; the change below has to come from the skip button.
        Assert.False(f.Data.ShowSkillUnlocked);

        f.Host.Step(1);
        screen.BtnForceSkip!.OnClick.Invoke();

        // The mark is put on the skipped level itself, not on the level that follows it.
        Assert.True(f.Data.GetScenarioById(102)!.ForceUnlocked);
        Assert.True(f.Data.ShowSkillUnlocked);
        Assert.Equal(MainMenuState.SkillSelect, f.Data.MainMenuReturnState);
    }

    [Fact]
    public void ReplayAndTheMenuButtons_LeadWhereTheySay_AndPassMeOffersProgress()
    {
        f.Play(101, PlantIssueCause.Fungal, []);
        var screen = f.Show();

        // Kept before the replay, because the replay puts a new object in the data service.
        var play = f.Data.LevelResults;
        screen.BtnReplay_CLICK();
        // A fresh play of the same level, in a fresh game scene.
        Assert.NotSame(play, f.Data.LevelResults);
        Assert.Same(f.Data.GetScenarioById(101), f.Data.LevelResults!.Scenario);
        // The handlers are called one after another on the same screen, and each overwrites the
        // menu state left by the one before.
        screen.BtnLevelSelect_CLICK();
        Assert.Equal(MainMenuState.LevelSelect, f.Data.MainMenuReturnState);
        screen.BtnMainMenu_CLICK();
        Assert.Equal(MainMenuState.Menu, f.Data.MainMenuReturnState);

        // The play failed, so the progress button was hidden until this command; the next command
        // changes the stars shown without a new play.
        global::Framework.Console.CommandConsole.Get().Execute("passme");
        Assert.True(screen.BtnProgress!.GameObject.ActiveSelf);
        global::Framework.Console.CommandConsole.Get().Execute("setnumstars 2");
        Assert.Equal([true, true, false], screen.ImgStars.Select(s => s.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Builds a record from raw counts. The accuracies are passed in separately and are not worked
    /// out from the counts, so a caller has to give values that fit together.
    /// </summary>
    static StoredLevelResults Counted(int correct, int possible, int wrong, float ability, float causeAcc = 1, int linked = 0, int required = 3, int wrongLinks = 0, float association = 0) => new()
    {
        LevelID = 101,
        m_correctSymptomDescriptors = correct,
        m_totalSymptomDescriptors = possible,
        m_incorrectSymptomDescriptors = wrong,
        InvSymptomDescAbility = ability,
        DiagCauseAcc = causeAcc,
        m_correctlyLinkedSymptoms = linked,
        m_totalPrimaryCauseSymptoms = required,
        m_incorrectSelectedSymptoms = wrongLinks,
        DiagSymptomAssocAcc = association,
    };

    /// <summary>
    /// A wrong item costs half of a right one. With 3 of 4 described and 2 wrong, the raw score is
    /// 75, the penalty 2 × 0.5 / 4 = 25 and the result 50. With 2 of 3 linked and 1 wrong, 66.67
    /// less 16.67 is 50, shown as 66, -16 and 50 because fractions are cut. A null raw score means
    /// that there is none to show.
    /// </summary>
    public static TheoryData<string, UITooltipButtonFeedback.E_FEEDBACK_TOOLTIP_TYPES, StoredLevelResults, int?, int, int, int> Details => new()
    {
        // case, metric, record | raw score, penalty, percentage, weight
        { "3 of 4 described, 2 wrong", FTT_SYMP_TAG_ABILITY, Counted(3, 4, 2, (3 - 1f) / 4), 75, -25, 50, 17 },
        { "nothing described right", FTT_SYMP_TAG_ABILITY, Counted(0, 4, 1, 0), null, 0, 0, 17 },
        { "0.999 is not rounded up", FTT_SYMP_TAG_ABILITY, Counted(4, 4, 0, 0.999f), 100, 0, 99, 17 },
        { "2 of 3 linked, 1 wrong", FTT_CAUSE_SYMP_LINKS, Counted(0, 0, 0, 0, linked: 2, wrongLinks: 1, association: 0.5f), 66, -16, 50, 25 },
        { "links of a wrong cause", FTT_CAUSE_SYMP_LINKS, Counted(0, 0, 0, 0, causeAcc: 0, linked: 2), null, 0, 0, 25 },
        { "cause", FTT_CAUSE_ACC, Counted(0, 0, 0, 0), null, 0, 100, 40 },
        { "unknown metric", (UITooltipButtonFeedback.E_FEEDBACK_TOOLTIP_TYPES)9, Counted(0, 0, 0, 0), null, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Details))]
    public void MetricDetails_FollowTheScoringTable(string @case, UITooltipButtonFeedback.E_FEEDBACK_TOOLTIP_TYPES type, StoredLevelResults record,
        int? raw, int penalty, int percentage, int weight)
    {
        var detail = UITooltipButtonFeedback.Describe(type, record, f.Data.GetScenarioById(101)!);

        // Compares all four numbers at once; the message adds the case and the whole detail, since
        // a failed Assert.True would not show them.
        Assert.True((raw, penalty, percentage, weight) == (detail.RawScore, detail.Penalty, detail.Percentage, detail.Weight),
            $"{@case}: got {detail}");
    }

    [Theory]
    [InlineData(60, "INVEST_EFFICIENCY_GOOD", 100)]
    [InlineData(61, "INVEST_EFFICIENCY_SLOW", 0)]
    public void InvestigationEfficiency_IsGoodAtParAndSlowOneSecondOver(int seconds, string key, int percentage)
    {
        // The par of 60 seconds itself still counts as good. The weight stays 5 in both rows,
        // because it is the metric's share of the total and not what was earned.
        var detail = UITooltipButtonFeedback.Describe(FTT_INVEST_EFFICIENCY, new StoredLevelResults { LevelID = 101, InvTime = seconds }, f.Data.GetScenarioById(101)!);

        Assert.Equal((Text(key), percentage, 5), (detail.Summary, detail.Percentage, detail.Weight));
    }

    [Fact]
    public void TheTagAbilityPopUp_ShowsTheSummaryRawScorePenaltyPercentageAndWeight()
    {
        f.Play(101, PlantIssueCause.Bacteria, [Wilted]);
        var screen = f.Show();
        var record = screen.LevelResults!;
        (record.m_correctSymptomDescriptors, record.m_totalSymptomDescriptors, record.m_incorrectSymptomDescriptors) = (3, 4, 2);
        // The record is changed after the screen has opened, so the pop-up has to read it when its
        // button is pressed. The ability 0.5 fits the counts: (3 - 2 × 0.5) / 4.
        record.InvSymptomDescAbility = 0.5f;

        f.MetricButtons.Single(b => b.m_Type == FTT_SYMP_TAG_ABILITY).Show();

        Assert.True(f.Popup.GameObject.ActiveSelf);
        Assert.Equal(string.Format(Text("SYMP_TAG_ABILITY_SUMMARY"), 3, 4) + "\n" + string.Format(Text("SYMP_TAG_ABILITY_SUMMARY_INCORRECT"), 2), f.Popup.SummaryText!.Value);
        Assert.Equal(string.Format(Text("PRIMARY_SCORE"), 75), f.Popup.PrimaryScoreText!.Value);
        // The penalty is shown without its sign: 25 here, where Describe gives -25.
        Assert.Equal(string.Format(Text("PENALTY_SCORE"), 25), f.Popup.PenaltyScoreText!.Value);
        Assert.Equal("50%", f.Popup.TotalPercentageText!.Value);
        Assert.Equal(string.Format(Text("PERCENTAGE_OVERALL_SCORE"), 17), f.Popup.PercentageOverallScoreText!.Value);
        Assert.Equal(Text("FEEDBACK_METRIC_CAUSE").ToUpperInvariant(), f.Popup.Tooltip!.Value);

        // The cause links of a wrong cause show no raw score and no penalty: those lines are gone.
        record.DiagCauseAcc = 0;
        // Closes the first pop-up before another metric opens in the same pop-up object, whose
        // texts are then replaced.
        f.Popup.OnHide();
        f.MetricButtons.Single(b => b.m_Type == FTT_CAUSE_SYMP_LINKS).Show();
        Assert.Equal(Text("CAUSE_SYMP_LINKS_SUMMARY_INVALID_PROBLEM"), f.Popup.SummaryText.Value);
        // The two lines are switched off as objects, not just emptied, because this metric has no
        // raw score.
        Assert.False(f.Popup.PrimaryScoreText.GameObject.ActiveSelf);
        Assert.False(f.Popup.PenaltyScoreText.GameObject.ActiveSelf);
        Assert.Equal("0%", f.Popup.TotalPercentageText.Value);
    }
}
