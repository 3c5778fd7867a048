using Engine;
using Engine.Input;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.UI;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>What draws a review: the scene's layout fills its markers and panels from it each time the review opens.</summary>
public interface IExpertReviewLayout
{
    void Show(ExpertReview review);

    /// <summary>Marks the chosen spot on the sample and shows its symptoms beside it; null when nothing is chosen.</summary>
    void ShowSpot(ReviewSpot? spot);
}

/// <summary>
/// The expert review, opened over the feedback screen: the play's sample again, turned, zoomed and panned as in the
/// investigation, with a marker at every hot spot carrying the learner's mark; the chosen spot's true symptoms and
/// the learner's tags, the links that counted and the scenario's explanation beside it. Back (or Escape) returns to
/// the feedback as it was.
/// </summary>
/// <remarks>
/// While the review is open the results beneath are only out of sight and out of the pointer's way, and a tap on
/// the sample chooses a spot instead of opening the radial menu, so the scored play cannot change.
/// </remarks>
public sealed class DialogExpertReview : GameDialog
{
    public GameManager? GameManager;
    public GameDialogManager? GameDialogManager;
    public IExpertReviewLayout? Layout;
    public Button? BtnBack;
    /// <summary>The play reviewed; the persistent data's current play when unset.</summary>
    public LevelPlayResults? Play;
    /// <summary>How far the sample sits left of the screen's middle (a fraction of its width), clear of the side panel.</summary>
    public float ViewShift;

    /// <summary>The review last shown; null before the first opening or without a play.</summary>
    public ExpertReview? Review { get; private set; }

    /// <summary>The spot whose symptoms are shown; null when none is chosen.</summary>
    public ReviewSpot? SelectedSpot { get; private set; }

    /// <summary>Whether the sample is on show for the review.</summary>
    public bool SampleShown => sampleShown;

    bool sampleShown;
    CanvasGroup? stageGroup;
    float stageAlpha = 1;
    bool stageBlocked = true;
    GameObject? overlay;
    bool overlayWasActive;
    Action<InteractiveHotSpot?>? tapHandler;

    protected override void Start() => BtnBack?.OnClick.AddListener(BtnBack_CLICK);

    protected override void OnDestroy() => BtnBack?.OnClick.RemoveListener(BtnBack_CLICK);

    // Keys are input: the frame a key brings runs this.
    protected override bool NeedsFrames => false;

    public override void OnOpen()
    {
        var play = Play ?? PersistantData.Get().LevelResults;
        Review = play is null ? null : ExpertReview.Of(play, GameManager?.PlantParts ?? []);
        SelectedSpot = null;
        if (Review is null)
        {
            Logger.LogError("There is no play to review");
            return;
        }
        ShowSample();
        Layout?.Show(Review);
        int shown = GameManager?.SelectedPlantPartIndex ?? -1;
        SelectSpot(FirstOf(shown < 0 ? 0 : shown) ?? (Review.Spots.Count > 0 ? Review.Spots[0] : null));
    }

    public override void OnLoseFocus()
    {
        base.OnLoseFocus();
        // Closing, not covered: the results come back while the review fades out over them.
        if (GameDialogManager is null || !GameDialogManager.IsOpen(this)) HideSample();
    }

    public override void OnClose() => HideSample();

    /// <summary>Left and Right step through the spots, part after part; Tab and Enter reach the markers as controls.</summary>
    protected override void Update()
    {
        if (!hasFocus || Review is not { Spots.Count: > 0 }) return;
        int step = UserInput.GetKeyDown(Key.Right) ? 1 : UserInput.GetKeyDown(Key.Left) ? -1 : 0;
        if (step != 0) Step(step);
    }

    /// <summary>Chooses the next spot of the sample (the previous one when <paramref name="direction"/> is negative), wrapping.</summary>
    public void Step(int direction)
    {
        if (Review is not { Spots.Count: > 0 } review) return;
        int at = SelectedSpot is null ? -1 : IndexOf(review, SelectedSpot);
        int count = review.Spots.Count;
        int next = at < 0 ? (direction > 0 ? 0 : count - 1) : ((at + Math.Sign(direction)) % count + count) % count;
        SelectSpot(review.Spots[next]);
    }

    /// <summary>Shows a spot's symptoms and marks it on the sample, bringing its part into view first.</summary>
    public void SelectSpot(ReviewSpot? spot)
    {
        SelectedSpot = spot;
        if (spot is { PartIndex: >= 0 } && GameManager is { } game && spot.PartIndex != game.SelectedPlantPartIndex && spot.PartIndex < game.PlantParts.Count)
            game.ShowPlantPart(spot.PartIndex);
        Layout?.ShowSpot(spot);
    }

    /// <summary>Brings a part of the sample into view with its first spot chosen.</summary>
    public void ShowPart(int index)
    {
        if (GameManager is not { } game || (uint)index >= (uint)game.PlantParts.Count) return;
        if (FirstOf(index) is { } spot) SelectSpot(spot);
        else
        {
            game.ShowPlantPart(index);
            SelectSpot(null);
        }
    }

    public void ResetView() => GameManager?.ResetCamera();

    /// <summary>A tap on the sample: the spot it landed on is chosen; the plant body leaves the choice as it is.</summary>
    public void OnSampleTap(InteractiveHotSpot? hotSpot)
    {
        if (hotSpot is null || Review is null) return;
        foreach (var spot in Review.Spots)
            if (spot.HotSpot == hotSpot)
            {
                SelectSpot(spot);
                return;
            }
    }

    public void BtnBack_CLICK()
    {
        if (GameDialogManager is { } dialogs && dialogs.CurrentDialog == this) dialogs.PopDialog();
    }

    ReviewSpot? FirstOf(int partIndex)
    {
        if (Review is null) return null;
        foreach (var spot in Review.Spots)
            if (spot.PartIndex == partIndex) return spot;
        return null;
    }

    static int IndexOf(ExpertReview review, ReviewSpot spot)
    {
        for (int i = 0; i < review.Spots.Count; i++)
            if (ReferenceEquals(review.Spots[i], spot)) return i;
        return -1;
    }

    void ShowSample()
    {
        if (sampleShown || GameManager is not { } game) return;
        sampleShown = true;
        if (GameDialogManager?.CurrentStage is { } stage && stage != this)
        {
            stageGroup = stage.GetComponent<CanvasGroup>() ?? stage.GameObject.AddComponent<CanvasGroup>();
            stageAlpha = stageGroup.Alpha;
            stageBlocked = stageGroup.BlocksRaycasts;
            stageGroup.Alpha = 0;
            stageGroup.BlocksRaycasts = false;
        }
        overlay = GameDialogManager?.DarkPanelOverlay;
        overlayWasActive = overlay is { ActiveSelf: true };
        overlay?.SetActive(false);

        tapHandler ??= OnSampleTap;
        game.TapHandler = tapHandler;
        game.ViewShift = ViewShift;
        if (game.InspectionObject is null) game.ShowPlantPart(0);
        else game.InspectionObject.GameObject.SetActive(true);
        game.SetCameraMode(CameraMode.Normal);
        game.ResetCamera();
    }

    void HideSample()
    {
        if (!sampleShown) return;
        sampleShown = false;
        if (GameManager is { } game)
        {
            if (game.TapHandler == tapHandler) game.TapHandler = null;
            game.ViewShift = 0;
            game.HidePlant();
        }
        if (stageGroup is not null)
        {
            stageGroup.Alpha = stageAlpha;
            stageGroup.BlocksRaycasts = stageBlocked;
            stageGroup = null;
        }
        overlay?.SetActive(overlayWasActive);
        overlay = null;
    }
}
