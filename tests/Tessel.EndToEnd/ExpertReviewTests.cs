using Engine;
using Engine.Input;
using Engine.UI;
using Tessel.Game.Content;
using Tessel.Game.Screens;
using static Tessel.Game.Content.PlantIssueCause;
using static Tessel.Game.Content.SymptomType;

namespace Tessel.EndToEnd;

/// <summary>
/// The expert review of the shipped bacterial-wilt level on the headless host: a scripted play tags some spots
/// rightly, one wrongly and one acceptably, links symptoms on the board and submits; the review opened from the
/// feedback shows every spot's true symptoms with the tag marks, the links as they were scored and the explanation.
/// </summary>
public sealed class ExpertReviewTests
{
    static BoardWorld Start() => new(tag: false, open: false, beforeScene: () =>
    {
        Engine.Platform.Application.ReachabilityOverride = Engine.Platform.NetworkReachability.NotReachable;
        Framework.Web.WebAPI.IsOnline = false;
    });

    /// <summary>The canopy's wilting and one distractor, the cut face's staining (its ooze left), the roots' acceptable rot.</summary>
    static SymptomType Tag(BoardWorld world)
    {
        var spots = world.Manager.PlantParts.SelectMany(p => p.SymptomManager!.GetAllHotSpots()).ToDictionary(h => h.Name);
        var canopy = spots["LeafCanopy"].Info;
        var distractor = canopy.SymptomOrder.First(s => s != Wilted);
        foreach (var s in new[] { Wilted, distractor }) canopy.Symptoms[s] = true;
        spots["CutSurface"].Info.Symptoms[Staining] = true;
        spots["RootSystem"].Info.Symptoms[Rot] = true;
        foreach (var spot in spots.Values) spot.Info.HasInvestigated = true;
        return distractor;
    }

    static DialogExpertReview OpenReview(BoardWorld world, PlantIssueCause chosen, params SymptomType[] links)
    {
        world.Open();
        var token = world.Token(chosen);
        foreach (var s in links) world.LinkByDrag(s, token);
        world.Drag(token, world.Board.MajorSlot!);
        world.Click(world.Board.BtnDone!);
        var feedback = Assert.IsType<DialogFeedback>(world.Dialogs.CurrentStage);
        Assert.True(world.Host.StepUntil(() => feedback.LevelResults is not null, 600), "the feedback did not score the play");
        world.Host.Step(30);
        world.Click(world.Find("BtnReview").Transform);
        world.Host.Step(30);
        return Assert.IsType<DialogExpertReview>(world.Dialogs.CurrentDialog);
    }

    /// <summary>The texts the review shows under an object, in drawing order.</summary>
    static List<string> Texts(string under) =>
        Component.FindObjectsOfType<Text>().Where(t => t.GameObject.ActiveInHierarchy && Path(t.Transform).Contains(under)).Select(t => t.Value).ToList();

    static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    [Fact]
    public void EverySpot_ShowsItsTrueSymptoms_WithTheTagsMarked_AndTheScoredLinks_ThenBackReturnsToTheResults()
    {
        using var world = Start();
        var distractor = Tag(world);
        var review = OpenReview(world, Bacteria, Staining, Wilted, distractor);
        var loc = Tessel.Game.Localization.LocalizationManager.Get();

        // Spot by spot, part by part as the sample is built: true symptoms first, then acceptable ones, then wrong tags.
        var spots = review.Review!.Spots.Select(s => (s.Part, s.Number, string.Join(" ", s.Symptoms.Select(m => $"{m.Symptom}:{m.Mark}")))).ToList();
        Assert.Equal(
        [
            (PlantPartType.Leaf, 1, $"Wilted:Found {distractor}:Wrong"),
            (PlantPartType.Stem, 1, "Staining:Found Ooze:Missed"),
            (PlantPartType.Stem, 2, "Ooze:Missed"),
            (PlantPartType.Roots, 1, "Rot:Secondary"),
        ], spots);
        Assert.Equal(["Staining:Counted", "Wilted:Counted", $"{distractor}:Penalised", "Ooze:Missing"],
            review.Review.Links.Select(l => $"{l.Symptom}:{l.Mark}"));

        // On screen every mark has its words beside its shape: the verdicts read without colour.
        var shown = Texts("DlgReview/Content/Stage/Spots");
        Assert.Equal(2, shown.Count(t => t == loc.GetString("REVIEW_MARK_FOUND")));
        Assert.Equal(2, shown.Count(t => t == loc.GetString("REVIEW_MARK_MISSED")));
        Assert.Single(shown, loc.GetString("REVIEW_MARK_WRONG"));
        Assert.Single(shown, loc.GetString("REVIEW_MARK_SECONDARY"));
        Assert.Contains(string.Format(loc.GetString("REVIEW_SPOT"), loc.GetString("BOARD_PART_STEM"), 2), shown);
        var linkTexts = Texts("DlgReview/Content/Stage/Links");
        Assert.Equal(2, linkTexts.Count(t => t == loc.GetString("REVIEW_LINK_COUNTED")));
        Assert.Single(linkTexts, loc.GetString("REVIEW_LINK_PENALISED"));
        Assert.Single(linkTexts, loc.GetString("REVIEW_LINK_MISSING"));
        Assert.Contains(loc.GetString("SCENARIO_101_EXPLANATION"), Texts("DlgReview/Content/Stage/Explanation"));
        // Each chip's mark is a different picture for a different verdict.
        var marks = Component.FindObjectsOfType<Image>().Where(i => i.GameObject.Name == "Mark" && i.GameObject.ActiveInHierarchy).Select(i => i.Sprite!.Name).Distinct().ToList();
        Assert.Equal(4, marks.Count);

        world.Host.Input.Tap(world.Host.Input.NextFrame, Key.Escape);
        world.Host.Step(30);
        Assert.IsType<DialogFeedback>(world.Dialogs.CurrentDialog);
        Assert.False(review.GameObject.ActiveSelf);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void AWrongCause_CountsNoneOfItsLinks_AndTheReviewNamesTheRightOne()
    {
        using var world = Start();
        Tag(world);
        var review = OpenReview(world, Fungal, Wilted);
        var loc = Tessel.Game.Localization.LocalizationManager.Get();

        Assert.False(review.Review!.CauseRight);
        Assert.Equal(["Wilted:NotCounted"], review.Review.Links.Select(l => $"{l.Symptom}:{l.Mark}"));
        var verdict = Assert.Single(Texts("DlgReview/Content/Stage/Links/Verdict"));
        Assert.Contains(loc.GetString("CAUSE_BACTERIA"), verdict);
        Assert.Contains(loc.GetString("CAUSE_FUNGUS"), verdict);
        Assert.Single(Texts("DlgReview/Content/Stage/Links/View"), loc.GetString("REVIEW_LINK_NOT_COUNTED"));
    }
}
