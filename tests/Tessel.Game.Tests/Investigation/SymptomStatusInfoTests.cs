/*
 * Checks the summary that GenerateSymptomStatusInfo makes of a learner's work on a plant part. The
 * tests dress a part through SetIssues, then act as the learner by setting HasInvestigated and
 * tagging symptoms directly on the hot spots' Info, and finally read the summary. The order
 * matters: the choices exist only after dressing, and a summary does not follow tags made after it
 * was generated.
 */
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using static Tessel.Game.Content.SymptomType;
using static Tessel.Game.Tests.Investigation.PlantPartFixture;

namespace Tessel.Game.Tests.Investigation;

public sealed class SymptomStatusInfoTests : IDisposable
{
    readonly PlantPartFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    static void Tag(InteractiveHotSpot hotSpot, params SymptomType[] symptoms)
    {
        // The symptom must already be among the choices. Setting a key that is not there could add
        // it without complaint, and the test would then score an answer the learner could not have
        // given.
        foreach (var symptom in symptoms)
        {
            Assert.True(hotSpot.Info.Symptoms.ContainsKey(symptom), symptom + " is not offered at " + hotSpot.Name);
            hotSpot.Info.Symptoms[symptom] = true;
        }
    }

    [Fact]
    public void Groups_CountAsInvestigatedWhenAnyOfTheirHotSpotsWas()
    {
        var part = fixture.Build(innerSpots: 1);
        // Both mesh spots keep the group name "Default", and the decal forms "Spots". Only "Tip"
        // is investigated, which is enough for "Default", so 1 of the 2 groups counts as found.
        part.Tracker.SetIssues(Issue([MeshSpot("Lesion", [Spot]), MeshSpot("Tip", [Spot])], [Decal(DecalLocation.LeafInner, 1, 1, [Mosaic], "Spots")]));
        part.HotSpot("Tip").Info.HasInvestigated = true;

        var summary = part.Tracker.GenerateSymptomStatusInfo();

        Assert.Equal(["Default", "Spots"], summary.GroupsInvestigated.Keys);
        Assert.Equal([true, false], summary.GroupsInvestigated.Values);
        Assert.Equal(2, summary.NumSymptomGroups);
        Assert.Equal(1, summary.NumFoundSymptomGroups);
    }

    [Fact]
    public void Answers_TrueSymptomFoundAtOneOfItsHotSpots_WrongTagsCountPerHotSpot_SelectionsOnce()
    {
        var part = fixture.Build(innerSpots: 1);
        part.Tracker.SetIssues(Issue([MeshSpot("Lesion", [Spot]), MeshSpot("Tip", [Spot])], [Decal(DecalLocation.LeafInner, 1, 1, [Mosaic])]));
        // Spot is true at both mesh spots but tagged at one, which is enough to mark it found.
        // Galls is tagged at two, so it appears twice among the wrong answers and once among the
        // selections. The maximum is 2 because Spot and Mosaic are the distinct true symptoms,
        // however many hot spots show them.
        Tag(part.HotSpot("Lesion"), Spot, Galls);
        Tag(part.HotSpot("Tip"), Galls);

        var summary = part.Tracker.GenerateSymptomStatusInfo();

        Assert.Equal([Mosaic, Spot], summary.CorrectAnswerTable.Keys);
        Assert.Equal([false, true], summary.CorrectAnswerTable.Values);
        Assert.Equal([Galls, Galls], summary.IncorrectAnswers);
        Assert.Equal([Spot, Galls], summary.SelectedSymtoms);
        Assert.Equal(1, summary.GetSymptomDescriptionAbilityCorrect());
        Assert.Equal(2, summary.GetMaxDescriptionAbilityCount());
        Assert.Equal(2f, summary.GetMaxDescriptionAbility());
    }

    [Fact]
    public void SecondarySymptomTagged_IsSelectedButNeitherCorrectNorWrong()
    {
        var part = fixture.Build();
        var record = MeshSpot("Lesion", [Spot]);
        // A secondary symptom is set apart from the true ones: tagging it costs nothing, but Spot
        // still counts as not found.
        record.SecondarySymptomTypes = [Yellowed];
        part.Tracker.SetIssues(Issue([record]));
        Tag(part.HotSpot("Lesion"), Yellowed);

        var summary = part.Tracker.GenerateSymptomStatusInfo();

        Assert.Equal([false], summary.CorrectAnswerTable.Values);
        Assert.Empty(summary.IncorrectAnswers);
        Assert.Equal([Yellowed], summary.SelectedSymtoms);
    }

    /// <summary>
    /// The score is correct - wrong / 2, held at zero: 3 correct and 2 wrong give 3 - 1 = 2, while
    /// 3 correct and 8 wrong would give -1 and so score 0.
    /// </summary>
    [Theory]
    [InlineData(3, 8, 0f)]
    [InlineData(3, 2, 2f)]
    [InlineData(1, 1, 0.5f)]
    [InlineData(0, 0, 0f)]
    [InlineData(0, 3, 0f)]
    public void DescriptionAbility_IsCorrectLessHalfPerWrongTag_NeverNegative(int correct, int wrong, float ability)
    {
        var part = fixture.Build();
        SymptomType[] actual = [Spot, Yellowed, Mosaic];
        part.Tracker.SetIssues(Issue([MeshSpot("Lesion", actual), MeshSpot("Tip", [Wilted], SymptomGroupType.LeafBunch)]));
        var lesion = part.HotSpot("Lesion");
        var tip = part.HotSpot("Tip");
        // The true symptoms come first among the choices, so skipping 3 at "Lesion" and 1 at "Tip"
        // leaves the wrong ones. The second hot spot adds further wrong choices for the larger
        // cases, and the count check below stops a case that would tag too few.
        var distractors = lesion.Info.Symptoms.Keys.Skip(actual.Length).Select(s => (lesion, s))
            .Concat(tip.Info.Symptoms.Keys.Skip(1).Select(s => (tip, s))).Take(wrong).ToList();
        Assert.Equal(wrong, distractors.Count);
        Tag(lesion, actual[..correct]);
        foreach (var (hotSpot, symptom) in distractors) Tag(hotSpot, symptom);

        var summary = part.Tracker.GenerateSymptomStatusInfo();

        Assert.Equal(wrong, summary.IncorrectAnswers.Count);
        Assert.Equal(correct, summary.GetSymptomDescriptionAbilityCorrect());
        Assert.Equal(ability, summary.GetSymptomDescriptionAbility());
        // The maximum depends on the records and not on the tags: three true symptoms at "Lesion"
        // and one at "Tip" give 4 in each case.
        Assert.Equal(4, summary.GetMaxDescriptionAbilityCount());
    }

    [Fact]
    public void PartWithoutIssues_SummarisesToZeroes()
    {
        var part = fixture.Build(innerSpots: 2);
        // The part has two decal spots, but without records they form no groups and the summary
        // must still be made without failing.
        part.Tracker.SetIssues(null);

        var summary = part.Tracker.GenerateSymptomStatusInfo();

        Assert.Equal(0, summary.NumSymptomGroups);
        Assert.Equal(0, summary.NumFoundSymptomGroups);
        Assert.Equal(0, summary.GetMaxDescriptionAbilityCount());
        Assert.Equal(0f, summary.GetSymptomDescriptionAbility());
        Assert.Empty(summary.IncorrectAnswers);
        Assert.Empty(summary.SelectedSymtoms);
    }

    [Fact]
    public void Summary_IsASnapshot()
    {
        var part = fixture.Build();
        part.Tracker.SetIssues(Issue([MeshSpot("Lesion", [Spot])]));
        // Taken before the learner does anything. The later tags must not reach it, while a newly
        // generated summary does show Spot as found.
        var summary = part.Tracker.GenerateSymptomStatusInfo();

        Tag(part.HotSpot("Lesion"), Spot, Galls);
        part.HotSpot("Lesion").Info.HasInvestigated = true;

        Assert.Equal([false], summary.CorrectAnswerTable.Values);
        Assert.Empty(summary.IncorrectAnswers);
        Assert.Equal(0, summary.NumFoundSymptomGroups);
        Assert.Equal([true], part.Tracker.GenerateSymptomStatusInfo().CorrectAnswerTable.Values);
    }
}
