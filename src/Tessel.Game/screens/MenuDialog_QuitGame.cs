using Engine.Platform;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>The menu's quit confirmation: quits the game, or closes itself.</summary>
public sealed class MenuDialog_QuitGame : MenuDialog
{
    public Button? BtnQuitGame;
    public Button? BtnCancel;
    /// <summary>The localization key of the question.</summary>
    public string QuitMsgStringID = "QUIT_GAME_MESSAGE";
    public Text? MessageText;

    protected override void Awake()
    {
        BtnQuitGame?.OnClick.AddListener(BtnQuitGame_CLICK);
        BtnCancel?.OnClick.AddListener(BtnCancel_CLICK);
    }

    protected override void OnDestroy()
    {
        BtnQuitGame?.OnClick.RemoveListener(BtnQuitGame_CLICK);
        BtnCancel?.OnClick.RemoveListener(BtnCancel_CLICK);
    }

    public override void OnOpen() =>
        TextSizeValidator.ValidateTextAndReturn(MessageText, LocalizationManager.Get().GetString(QuitMsgStringID));

    public void BtnQuitGame_CLICK() => Application.Quit();

    public void BtnCancel_CLICK() => UIMain?.PopDialog();
}

/// <summary>The game scene's quit confirmation: quits the game, or closes itself when it is on top.</summary>
public sealed class Dialog_QuitGame : Dialog
{
    /// <summary>The manager that shows this dialog.</summary>
    public DialogManager? DialogManager;
    /// <summary>Configured with the dialog; the dialog does not use it.</summary>
    public Button? BtnPlayOffline;
    public Button? BtnQuitGame;
    public Button? BtnCancel;
    public string QuitMsgStringID = "QUIT_GAME_MESSAGE";
    public Text? MessageText;

    protected override void Awake()
    {
        BtnQuitGame?.OnClick.AddListener(BtnQuitGame_CLICK);
        BtnCancel?.OnClick.AddListener(BtnCancel_CLICK);
    }

    protected override void OnDestroy()
    {
        BtnQuitGame?.OnClick.RemoveListener(BtnQuitGame_CLICK);
        BtnCancel?.OnClick.RemoveListener(BtnCancel_CLICK);
    }

    public override void OnOpen() =>
        TextSizeValidator.ValidateTextAndReturn(MessageText, LocalizationManager.Get().GetString(QuitMsgStringID));

    public void BtnQuitGame_CLICK() => Application.Quit();

    public void BtnCancel_CLICK()
    {
        if (DialogManager is not null && DialogManager.CurrentDialog == this) DialogManager.PopDialog();
    }
}
