using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Events;
using Tessel.App.Scenes;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Screens;
using static Tessel.Game.Content.PlantIssueCause;
using static Tessel.Game.Content.SymptomType;

namespace Tessel.EndToEnd;

/// <summary>
/// The expert review of the shipped bacterial-wilt level on the headless host: a scripted play tags some spots
/// rightly, one wrongly and one acceptably, links symptoms on the board and submits; the review opened from the
/// feedback shows the sample again with a marker per hot spot carrying its mark, and choosing a spot (by pointer,
/// keys or a tap on the sample) shows its true symptoms with the tag marks; the links and the explanation have tabs.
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
        // The part slides in as in the investigation.
        world.Host.Step(60);
        return Assert.IsType<DialogExpertReview>(world.Dialogs.CurrentDialog);
    }

    /// <summary>The texts shown under an object, in drawing order.</summary>
    static List<string> Texts(string under) =>
        Component.FindObjectsOfType<Text>().Where(t => t.GameObject.ActiveInHierarchy && Path(t.Transform).Contains(under)).Select(t => t.Value).ToList();

    static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    static ReviewMarkers Markers => Component.FindObjectOfType<ReviewMarkers>()!;

    /// <summary>The captions of the markers on show, in the order of the spots.</summary>
    static List<string> ShownMarkers() => Markers.Markers.Where(m => m.Rect.GameObject.ActiveInHierarchy).Select(m => m.Caption.Value).ToList();

    static string Loc(string key) => Tessel.Game.Localization.LocalizationManager.Get().GetString(key);

    static string SpotTitle(string partKey, int number) => string.Format(Loc("REVIEW_SPOT"), Loc(partKey), number);

    static string Marker(int number, string key) => string.Format(Loc("REVIEW_MARKER"), number, Loc(key));

    [Fact]
    public void TheSample_ShowsEverySpotsMarkerWithItsMark_AndClickingOne_ShowsItsTrueSymptoms_ThenBackRestoresTheResults()
    {
        using var world = Start();
        var distractor = Tag(world);
        var review = OpenReview(world, Bacteria, Staining, Wilted, distractor);
        var feedback = world.Dialogs.CurrentStage!;

        // Spot by spot, part by part as the sample is built: true symptoms first, then acceptable ones, then wrong tags.
        var spots = review.Review!.Spots.Select(s => (s.Part, s.Number, string.Join(" ", s.Symptoms.Select(m => $"{m.Symptom}:{m.Mark}")), s.Mark)).ToList();
        Assert.Equal(
        [
            (PlantPartType.Leaf, 1, $"Wilted:Found {distractor}:Wrong", SpotMark.Wrong),
            (PlantPartType.Stem, 1, "Staining:Found Ooze:Missed", SpotMark.Missed),
            (PlantPartType.Stem, 2, "Ooze:Missed", SpotMark.Missed),
            (PlantPartType.Roots, 1, "Rot:Secondary", SpotMark.Secondary),
        ], spots);
        Assert.Equal(["Staining:Counted", "Wilted:Counted", $"{distractor}:Penalised", "Ooze:Missing"],
            review.Review.Links.Select(l => $"{l.Symptom}:{l.Mark}"));

        // The sample is back in view, left of the middle (clear of the side panel); the results are out of sight and reach.
        var shown = world.Manager.InspectionObject!;
        Assert.True(shown.GameObject.ActiveInHierarchy);
        Assert.Equal(CameraMode.Normal, world.Manager.CameraMode);
        Assert.True(Camera.Main!.WorldToScreenPoint(shown.Transform.Position).X < Screen.Width * 0.45f, "the sample is not moved clear of the panel");
        Assert.Equal(0, feedback.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(world.Dialogs.DarkPanelOverlay!.ActiveSelf);

        // Part by part through the strip: one marker per spot of the part on show, its number and its mark in words.
        var expected = new[]
        {
            new[] { Marker(1, "REVIEW_SPOT_WRONG") },
            [Marker(1, "REVIEW_SPOT_MISSED"), Marker(2, "REVIEW_SPOT_MISSED")],
            [Marker(1, "REVIEW_SPOT_SECONDARY")],
        };
        for (int part = 0; part < expected.Length; part++)
        {
            world.Click(world.Find("Part " + (part + 1)).Transform);
            world.Host.Step(60);
            Assert.Same(world.Manager.PlantParts[part], world.Manager.InspectionObject);
            Assert.Equal(expected[part], ShownMarkers());
        }
        // Each verdict is a picture of its own, whatever its colour.
        var sprites = Markers.Markers.Select(m => m.Rect.Find("Disc/Mark")!.GameObject.GetComponent<Image>()!.Sprite!.Name).ToList();
        Assert.Equal(3, sprites.Distinct().Count());

        // Clicking the stem's first marker shows that spot's true symptoms and the learner's tags beside the sample.
        world.Click(world.Find("Part 2").Transform);
        world.Host.Step(60);
        var ooze = Markers.Markers.First(m => m.Spot.Part == PlantPartType.Stem && m.Spot.Number == 2);
        world.Click(ooze.Button);
        Assert.Equal((PlantPartType.Stem, 2), (review.SelectedSpot!.Part, review.SelectedSpot.Number));
        // The stem was never cut: its body hides the cut face from the camera, and that spot's marker stays, dimmed.
        var face = Markers.Markers.First(m => m.Spot.Part == PlantPartType.Stem && m.Spot.Number == 1);
        Assert.True(face.Rect.GameObject.ActiveInHierarchy);
        Assert.True(face.Hidden);
        Assert.Equal(ReviewMarkers.HiddenAlpha, face.Group.Alpha);
        Assert.Equal(1, ooze.Group.Alpha);
        world.Click(face.Button);
        Assert.Equal((PlantPartType.Stem, 1), (review.SelectedSpot!.Part, review.SelectedSpot.Number));
        Assert.Equal(1, face.Group.Alpha);
        var page = Texts("DlgReview/Content/Stage/Panel/Spot");
        Assert.Contains(SpotTitle("BOARD_PART_STEM", 1), page);
        Assert.Contains(Loc("REVIEW_SPOT_MISSED"), page);
        Assert.Single(page, Loc("REVIEW_MARK_FOUND"));
        Assert.Single(page, Loc("REVIEW_MARK_MISSED"));
        Assert.Contains(Loc("SYMPTOM_STAINING"), page);

        // The explanation is a tab away.
        world.Click(world.Find("Tab3").Transform);
        Assert.Contains(Loc("SCENARIO_101_EXPLANATION"), Texts("DlgReview/Content/Stage/Panel/Explanation"));

        world.Host.Input.Tap(world.Host.Input.NextFrame, Key.Escape);
        world.Host.Step(30);
        Assert.Same(feedback, world.Dialogs.CurrentDialog);
        Assert.False(review.GameObject.ActiveSelf);
        Assert.Equal(1, feedback.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(feedback.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.True(world.Dialogs.DarkPanelOverlay!.ActiveSelf);
        Assert.False(world.Manager.InspectionObject!.GameObject.ActiveSelf);
        Assert.Equal(CameraMode.Disabled, world.Manager.CameraMode);
        Assert.Null(world.Manager.TapHandler);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void TheArrowsAndTabReachEverySpot_AndATapOnTheSampleChoosesItsSpot_WithoutTheMenuOrAChangedPlay()
    {
        using var world = Start();
        Tag(world);
        var review = OpenReview(world, Bacteria, Wilted);
        var host = world.Host;
        void Press(Key key)
        {
            host.Input.Tap(host.Input.NextFrame, key);
            host.Step(3);
        }
        (PlantPartType, int) Chosen() => (review.SelectedSpot!.Part, review.SelectedSpot.Number);

        // The review opens on the first spot; Right and Left walk the spots part after part, wrapping, and bring each part into view.
        Assert.Equal((PlantPartType.Leaf, 1), Chosen());
        Press(Key.Right);
        host.Step(60);
        Assert.Equal((PlantPartType.Stem, 1), Chosen());
        Assert.Same(world.Manager.PlantParts[1], world.Manager.InspectionObject);
        Assert.Contains(SpotTitle("BOARD_PART_STEM", 1), Texts("DlgReview/Content/Stage/Panel/Spot"));
        Press(Key.Left);
        Press(Key.Left);
        host.Step(60);
        Assert.Equal((PlantPartType.Roots, 1), Chosen());
        Assert.Same(world.Manager.PlantParts[2], world.Manager.InspectionObject);

        // Tab reaches the marker as a control; Enter chooses it.
        Press(Key.Right);
        host.Step(60);
        Assert.Equal((PlantPartType.Leaf, 1), Chosen());
        review.SelectSpot(null);
        var marker = Assert.Single(Markers.Markers, m => m.Rect.GameObject.ActiveInHierarchy);
        for (int i = 0; i < 20 && EventSystem.Current!.CurrentSelectedGameObject != marker.Rect.GameObject; i++) Press(Key.Tab);
        Assert.Same(marker.Rect.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Press(Key.Enter);
        Assert.Equal((PlantPartType.Leaf, 1), Chosen());

        // A tap on the canopy, away from its marker, chooses its spot; no radial menu opens and no tag changes.
        review.SelectSpot(null);
        host.Step(2);
        var canopy = world.Manager.PlantParts[0].SymptomManager!.GetAllHotSpots().Single();
        var tags = canopy.Info.Symptoms.ToDictionary(p => p.Key, p => p.Value);
        var tap = PointOn(canopy, ((RectTransform)marker.Rect).Position);
        world.Click(tap);
        host.Step(10);
        Assert.Equal((PlantPartType.Leaf, 1), Chosen());
        Assert.False(world.Manager.GameContextMenu!.IsOpen);
        Assert.Equal(tags, canopy.Info.Symptoms.ToDictionary(p => p.Key, p => p.Value));
        Assert.Empty(world.Errors);
    }

    /// <summary>A screen point whose ray meets the hot spot first, clear of the UI and of its marker.</summary>
    static Vector2 PointOn(InteractiveHotSpot hotSpot, Vector3 marker)
    {
        var camera = Camera.Main!;
        var events = EventSystem.Current!;
        var pointer = new PointerEventData(events);
        var hits = new List<RaycastResult>();
        for (float y = 40; y < Screen.Height - 40; y += 12)
            for (float x = 40; x < Screen.Width - 40; x += 12)
            {
                if (Vector2.Distance(new Vector2(x, y), new Vector2(marker.X, marker.Y)) < 160) continue;
                if (!Physics.Raycast(camera.ScreenPointToRay(new Vector3(x, y, 0)), out var hit, GameManager.TOUCH_RAY_LENGTH, GameManager.TOUCH_MASK)) continue;
                if (hit.GameObject!.GetComponentInParent<InteractiveHotSpot>() != hotSpot || hit.GameObject.Layer != GameManager.HOT_SPOT_LAYER) continue;
                pointer.Position = new Vector2(x, y);
                hits.Clear();
                events.RaycastAll(pointer, hits);
                if (hits.Count == 0) return new Vector2(x, y);
            }
        throw new InvalidOperationException("no point of the sample shows the hot spot");
    }

    [Fact]
    public void AWrongCause_CountsNoneOfItsLinks_AndTheReviewNamesTheRightOne()
    {
        using var world = Start();
        Tag(world);
        var review = OpenReview(world, Fungal, Wilted);

        Assert.False(review.Review!.CauseRight);
        Assert.Equal(["Wilted:NotCounted"], review.Review.Links.Select(l => $"{l.Symptom}:{l.Mark}"));
        world.Click(world.Find("Tab2").Transform);
        var verdict = Assert.Single(Texts("DlgReview/Content/Stage/Panel/Links/Verdict"));
        Assert.Contains(Loc("CAUSE_BACTERIA"), verdict);
        Assert.Contains(Loc("CAUSE_FUNGUS"), verdict);
        Assert.Single(Texts("DlgReview/Content/Stage/Panel/Links/View"), Loc("REVIEW_LINK_NOT_COUNTED"));
    }
}
