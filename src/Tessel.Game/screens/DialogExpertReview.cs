using Engine.UI.Controls;
using Framework;
using Framework.UI;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>What draws a review: the scene's layout fills its rows from it each time the review opens.</summary>
public interface IExpertReviewLayout
{
    void Show(ExpertReview review);
}

/// <summary>
/// The expert review, opened over the feedback screen: the sample's hot spots with their true symptoms and the
/// learner's tags marked, the links that counted and the scenario's explanation; Back (or Escape) returns to the feedback.
/// </summary>
public sealed class DialogExpertReview : GameDialog
{
    public GameManager? GameManager;
    public GameDialogManager? GameDialogManager;
    public IExpertReviewLayout? Layout;
    public Button? BtnBack;
    /// <summary>The play reviewed; the persistent data's current play when unset.</summary>
    public LevelPlayResults? Play;

    /// <summary>The review last shown; null before the first opening or without a play.</summary>
    public ExpertReview? Review { get; private set; }

    protected override void Start() => BtnBack?.OnClick.AddListener(BtnBack_CLICK);

    protected override void OnDestroy() => BtnBack?.OnClick.RemoveListener(BtnBack_CLICK);

    protected override bool NeedsFrames => false;

    public override void OnOpen()
    {
        var play = Play ?? PersistantData.Get().LevelResults;
        Review = play is null ? null : ExpertReview.Of(play, GameManager?.PlantParts ?? []);
        if (Review is null)
        {
            Logger.LogError("There is no play to review");
            return;
        }
        Layout?.Show(Review);
    }

    public void BtnBack_CLICK()
    {
        if (GameDialogManager is { } dialogs && dialogs.CurrentDialog == this) dialogs.PopDialog();
    }
}
