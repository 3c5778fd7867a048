/*
 * Tests how a finished play is turned into a stored result: accuracies, star count, total score,
 * log entries and high scores. The shared scenario has a bacterial cause with three primary
 * symptoms, one secondary symptom and a par of 60 seconds for each phase. Play describes what the
 * player chose in the diagnosis, PerfectPart supplies a flawless investigation, and both go to
 * StoredLevelResults. Tests of the investigation itself build their own parts with the fixture,
 * flag spots and only then take the status snapshot.
 */
using Engine;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;
using Tessel.Game.Tests.Investigation;
using static Tessel.Game.Content.SymptomType;
using static Tessel.Game.Tests.Investigation.PlantPartFixture;

namespace Tessel.Game.Tests.Progress;

public sealed class FinishedPlayScoringTests : IDisposable
{
    readonly PlantPartFixture fixture = new();
    /// <summary>
    /// Each test gets its own instance of the class, so a test may change the scenario without
    /// affecting others. A perfect play earns the whole Score of 2500.
    /// </summary>
    readonly ScenarioData scenario = new()
    {
        ID = 9, SessionID = 4, Score = 2500, InvestigationTimePar = 60, DiagnosisTimePar = 60,
        PlantInfo = new PlantData { Name = "Tomato" },
        Issues =
        [
            new PlantIssueData
            {
                PrimaryCause = PlantIssueCause.Bacteria,
                PrimaryCauseSymptoms = [Wilted, Ooze, Streaking],
                PartIssues = Issue([SecondaryYellowed()]),
            },
        ],
    };

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Yellowed is only a secondary symptom of this spot, so linking it to the cause neither earns
    /// nor costs anything.
    /// </summary>
    static MeshHotSpotInfo SecondaryYellowed()
    {
        var spot = MeshSpot("Lesion", [Spot]);
        spot.SecondarySymptomTypes = [Yellowed];
        return spot;
    }

    /// <summary>
    /// Colour markup is stripped, so the tests compare plain entries such as "Info: Stars: 2".
    /// </summary>
    List<string> Log => fixture.Fw.Lines.Select(l => RichText.Strip(l.Text)).ToList();

    /// <summary>A part whose one symptom group was investigated and whose one true symptom was tagged.</summary>
    SymptomStatusInfo PerfectPart()
    {
        var part = fixture.Build();
        // The issues come first, then the flags, and the snapshot last, since it reports the flags
        // as they stand at that moment.
        part.Tracker.SetIssues(Issue([MeshSpot("Lesion", [Spot])]));
        part.HotSpot("Lesion").Info.HasInvestigated = true;
        part.HotSpot("Lesion").Info.Symptoms[Spot] = true;
        return part.Tracker.GenerateSymptomStatusInfo();
    }

    /// <summary>
    /// The default times equal the par, so time costs no star unless a test passes more.
    /// </summary>
    LevelPlayResults Play(PlantIssueCause selected, SymptomType[] links, float invSeconds = 60f, float diagSeconds = 60f)
    {
        var play = new LevelPlayResults(scenario, new DateTime(2021, 3, 5, 14, 0, 0))
        {
            EndTime = new DateTime(2021, 3, 5, 14, 2, 0),
            SelectedMajorCause = selected,
            TotalInvTime = invSeconds,
            TotalDiagTime = diagSeconds,
        };
        // The links are filed under the selected cause, even when that cause is wrong.
        play.SymptomLinks[selected].AddRange(links);
        return play;
    }

    /// <summary>
    /// Association is correct links minus half a point for each wrong one, divided by the three
    /// primary symptoms. Two right and one wrong give (2 - 0.5) / 3 = 0.5; two right and five wrong
    /// give -0.5, which is raised to 0. A wrong cause voids all links. Times lose their fraction
    /// before the comparison, so 60.9 still meets the par of 60, while 61 costs a star.
    /// </summary>
    public static TheoryData<string, PlantIssueCause, SymptomType[], float, float, float, float, int, int, int> Plays => new()
    {
        // case, selected cause, links, inv s, diag s | cause acc, association, stars, correct links, wrong links
        { "perfect", PlantIssueCause.Bacteria, [Wilted, Ooze, Streaking], 60f, 60f, 1f, 1f, 3, 3, 0 },
        { "seconds are truncated", PlantIssueCause.Bacteria, [Wilted, Ooze, Streaking], 60.9f, 60.9f, 1f, 1f, 3, 3, 0 },
        { "one second over par", PlantIssueCause.Bacteria, [Wilted, Ooze, Streaking], 61f, 60f, 1f, 1f, 2, 3, 0 },
        { "wrong cause", PlantIssueCause.Fungal, [Wilted, Ooze, Streaking], 60f, 60f, 0f, 0f, 0, 0, 0 },
        { "secondary symptom ignored", PlantIssueCause.Bacteria, [Wilted, Yellowed, Ooze, Streaking], 60f, 60f, 1f, 1f, 3, 3, 0 },
        { "half a point per wrong link", PlantIssueCause.Bacteria, [Wilted, Ooze, Galls], 60f, 60f, 1f, 0.5f, 2, 2, 1 },
        { "never negative", PlantIssueCause.Bacteria, [Wilted, Ooze, Galls, Mosaic, Rot, Cankers, Frass], 60f, 60f, 1f, 0f, 1, 2, 5 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void FinishedPlay_IsScored(string @case, PlantIssueCause selected, SymptomType[] links, float invSeconds, float diagSeconds,
        float causeAccuracy, float association, int stars, int correctLinks, int wrongLinks)
    {
        var record = StoredLevelResults.FromFinishedPlay(Play(selected, links, invSeconds, diagSeconds), [PerfectPart()]);

        // Compared without tolerance, which works because 0, 0.5 and 1 are exact as floats. The
        // message names the case and the values found.
        Assert.True((causeAccuracy, association, stars) == (record.DiagCauseAcc, record.DiagSymptomAssocAcc, record.Stars),
            $"{@case}: got cause {record.DiagCauseAcc}, association {record.DiagSymptomAssocAcc}, stars {record.Stars}");
        Assert.Equal((correctLinks, wrongLinks), (record.m_correctlyLinkedSymptoms, record.m_incorrectSelectedSymptoms));
        Assert.Equal(((int)invSeconds, (int)diagSeconds), (record.InvTime, record.DiagTime));
        // The investigation is perfect in every case, so a mistake in the diagnosis must not lower
        // these two.
        Assert.Equal((1f, 1f), (record.InvSymptomIdentAcc, record.InvSymptomDescAbility));
    }

    [Fact]
    public void PerfectPlay_TotalsExactlyOne_FullScore()
    {
        var record = StoredLevelResults.FromFinishedPlay(Play(PlantIssueCause.Bacteria, [Wilted, Ooze, Streaking]), [PerfectPart()]);

        // Exact on purpose: the parts of the score must add up to 1 with no rounding loss, so that
        // the full 2500 is awarded.
        Assert.Equal(1.0f, record.GetTotalScorePercent());
        Assert.Equal(2500, record.GetTotalScore());
        Assert.True(record.IsPassed);
    }

    [Fact]
    public void WrongCause_CannotPass_EvenWithAPerfectInvestigation()
    {
        var record = StoredLevelResults.FromFinishedPlay(Play(PlantIssueCause.Virus, [Wilted, Ooze, Streaking]), [PerfectPart()]);

        // A wrong cause may leave a small remainder of the diagnosis score, but never enough for a
        // pass, however good the investigation was.
        Assert.True(record.GetDiagnosisScorePercent() <= 0.05f);
        Assert.False(record.IsPassed);
        Assert.Contains("Info: Primary cause incorrect", Log);
    }

    [Fact]
    public void InvestigationCounters_AreSummedOverEveryPlantPart()
    {
        var first = fixture.Build();
        // Two symptom groups, of which only Lesion is investigated; Tip stays unfound and its
        // Mosaic untagged.
        first.Tracker.SetIssues(Issue([MeshSpot("Lesion", [Spot]), MeshSpot("Tip", [Mosaic], groupName: "Tips")]));
        var lesion = first.HotSpot("Lesion").Info;
        lesion.HasInvestigated = true;
        lesion.Symptoms[Spot] = true;
        // Adds one wrong tag, choosing a symptom that belongs to neither group.
        lesion.Symptoms[lesion.Symptoms.Keys.First(s => s is not Spot and not Mosaic)] = true;
        var second = fixture.Build();
        second.Tracker.SetIssues(Issue([MeshSpot("Lesion", [Spot])]));
        second.HotSpot("Lesion").Info.HasInvestigated = true;
        second.HotSpot("Lesion").Info.Symptoms[Spot] = true;

        var record = StoredLevelResults.FromFinishedPlay(Play(PlantIssueCause.Bacteria, []),
            [first.Tracker.GenerateSymptomStatusInfo(), second.Tracker.GenerateSymptomStatusInfo()]);

        // The first part gives 1 of 2 groups, 1 of 2 descriptors and 1 wrong tag; the second gives
        // 1 of 1 for both and no wrong tag. Together that is 2 of 3, 2 of 3 and 1 wrong. The last
        // 3 is the number of primary cause symptoms in the scenario.
        Assert.Equal((2, 3, 2, 3, 1, 3), (record.m_foundIssue, record.m_totalIssues, record.m_correctSymptomDescriptors,
            record.m_totalSymptomDescriptors, record.m_incorrectSymptomDescriptors, record.m_totalPrimaryCauseSymptoms));
        Assert.Equal(2f / 3f, record.InvSymptomIdentAcc);
        // Wrong tags cost half a point here too: (2 - 1 * 0.5) / 3 = 0.5.
        Assert.Equal(0.5f, record.InvSymptomDescAbility);
        Assert.Equal((9, 4, "Tomato", "Bacteria", "Bacteria"), (record.LevelID, record.SessienID, record.PlantName, record.LevelMajorCause, record.SelectedMajorCause));
        Assert.Equal((new DateTime(2021, 3, 5, 14, 0, 0), new DateTime(2021, 3, 5, 14, 2, 0)), (record.StartTime, record.EndTime));
        Assert.Equal((true, true, false), (record.IsComplete, record.IsHighscore, record.IsOfflineData));
    }

    [Fact]
    public void DescriptionAbility_IsNeverNegative()
    {
        var part = fixture.Build();
        part.Tracker.SetIssues(Issue([MeshSpot("Lesion", [Spot])]));
        var info = part.HotSpot("Lesion").Info;
        // Spot stays untagged and three wrong symptoms are tagged, so the sum is 0 - 1.5 and must
        // be raised to 0. ToList takes the keys before the loop writes to the same collection.
        foreach (var wrong in info.Symptoms.Keys.Where(s => s != Spot).Take(3).ToList()) info.Symptoms[wrong] = true;

        var record = StoredLevelResults.FromFinishedPlay(Play(PlantIssueCause.Bacteria, []), [part.Tracker.GenerateSymptomStatusInfo()]);

        Assert.Equal(0f, record.InvSymptomDescAbility);
    }

    [Fact]
    public void AssociationScore_LogsEachLinkedSymptomAndTheSum()
    {
        StoredLevelResults.FromFinishedPlay(Play(PlantIssueCause.Bacteria, [Wilted, Yellowed, Galls, Ooze]), [PerfectPart()]);

        // Entries before this event are skipped, and the nine from here on must match in order.
        // Wilted and Ooze count, Yellowed is optional and Galls costs half a point, which gives (2
        // - 0.5) / 3 = 0.5.
        var from = Log.IndexOf("Event: CalculateSymtpomAssocScorePercent");
        Assert.Equal(
        [
            "Event: CalculateSymtpomAssocScorePercent",
            "Info: Primary cause correct",
            "Info: Correct symptom: Wilted",
            "Info: Optional symptom: Yellowed",
            "Info: Incorrect symptom: Galls",
            "Info: Correct symptom: Ooze",
            "Info: Correct: 2/3",
            "Info: Subtract: 1*0.5",
            "Info: Final score: 0.5",
        ], Log.Skip(from).Take(9));
        Assert.Contains(Log, l => l.StartsWith("Info: Percent: 0."));
        Assert.Contains("Info: Stars: 2", Log);
    }

    [Fact]
    public void ScenarioWithoutPlant_IsReported_AndStillScored()
    {
        // Cleared before the play is built. The gap is logged and the plant name becomes empty,
        // but the three stars stay.
        scenario.PlantInfo = null;

        var record = StoredLevelResults.FromFinishedPlay(Play(PlantIssueCause.Bacteria, [Wilted, Ooze, Streaking]), [PerfectPart()]);

        Assert.Contains("Error: Scenario does not have a plantInfo", Log);
        Assert.Equal(("", 3), (record.PlantName, record.Stars));
    }

    [Fact]
    public void PartsWithNothingToFind_GiveZeroAccuracy_NotANumber()
    {
        var empty = fixture.Build();
        // With no issues the totals are zero, and a plain float division of 0 by 0 would give NaN
        // and spoil the total score.
        empty.Tracker.SetIssues([]);

        var record = StoredLevelResults.FromFinishedPlay(Play(PlantIssueCause.Bacteria, [Wilted, Ooze, Streaking]), [empty.Tracker.GenerateSymptomStatusInfo()]);

        Assert.Equal((0f, 0f), (record.InvSymptomIdentAcc, record.InvSymptomDescAbility));
        Assert.False(float.IsNaN(record.GetTotalScorePercent()));
    }

    [Fact]
    public void WithAProfile_ThePreviousPassIsReported_AndTheHighScoresUpdated()
    {
        var profile = new PlayerProfile();
        var earlier = StoredLevelResults.FromFinishedPlay(Play(PlantIssueCause.Bacteria, [Wilted, Ooze, Streaking]), [PerfectPart()]);
        // Stores the perfect play as the best for level 9, the scenario's ID, so the next play has
        // an earlier pass to be compared with.
        profile.UpdateHighscores(earlier);

        var worse = StoredLevelResults.ScoreFinishedPlay(Play(PlantIssueCause.Fungal, []), [PerfectPart()], profile, out var passedBefore);
        Assert.True(passedBefore);
        Assert.False(worse.IsHighscore);
        // The same instance must still be there: a worse play does not replace the stored record.
        Assert.Same(earlier, profile.GetLevelInfo(9));

        // Without a profile there is no earlier result to consult, so no previous pass is
        // reported.
        StoredLevelResults.ScoreFinishedPlay(Play(PlantIssueCause.Fungal, []), [PerfectPart()], profile: null, out var withoutProfile);
        Assert.False(withoutProfile);
    }
}
