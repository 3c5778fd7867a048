using Engine.UI.Controls;
using Framework.UI;

namespace Tessel.Game.Screens;

/// <summary>The learner's settings opened from the pause menu; the game stays paused beneath it, and Back returns to the pause menu.</summary>
public sealed class DialogGameSettings : GameDialog
{
    public GameDialogManager? GameDialogManager;
    public Button? BtnBack;

    protected override void Awake() => BtnBack?.OnClick.AddListener(BtnBack_CLICK);

    protected override void OnDestroy() => BtnBack?.OnClick.RemoveListener(BtnBack_CLICK);

    public void BtnBack_CLICK()
    {
        if (GameDialogManager is not null && GameDialogManager.CurrentDialog == this) GameDialogManager.PopDialog();
    }
}
