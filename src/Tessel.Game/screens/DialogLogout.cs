/*
 * Asks for confirmation before leaving the level: Awake wires the two buttons, OnOpen fills in the
 * message, and each click handler either leaves for the menu or pops the dialog.
 */
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.UI;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>The game scene's back-to-menu confirmation: returns to the main buttons, still signed in, or closes itself.</summary>
public sealed class DialogLogout : Dialog
{
    /// <summary>The game scene's dialog manager.</summary>
    public DialogManager? DialogManager;
    /// <summary>Configured; not used.</summary>
    public Button? BtnPlayOffline;
    public Button? BtnLogout;
    public Button? BtnCancel;
    public string QuitMsgStringID = "BACK_TO_MENU_MESSAGE";
    public Text? MessageText;

    protected override void Awake()
    {
        BtnLogout?.OnClick.AddListener(BtnLogout_CLICK);
        BtnCancel?.OnClick.AddListener(BtnCancel_CLICK);
    }

    protected override void OnDestroy()
    {
        BtnLogout?.OnClick.RemoveListener(BtnLogout_CLICK);
        BtnCancel?.OnClick.RemoveListener(BtnCancel_CLICK);
    }

    /// <summary>
    /// Looks the text up at each opening, so a changed QuitMsgStringID shows the next time.
    /// </summary>
    public override void OnOpen() =>
        TextSizeValidator.ValidateTextAndReturn(MessageText, LocalizationManager.Get().GetString(QuitMsgStringID));

    public void BtnLogout_CLICK()
    {
        PersistantData.Get().GotoMainMenu(MainMenuState.Menu);
        // Lifts the pause DialogPauseMenu sets on opening, as its BtnLevels_CLICK does after the
        // same call.
        ServicesContainer.Get()?.SetPaused(false);
    }

    public void BtnCancel_CLICK()
    {
        // PopDialog names no dialog, so this check keeps a click from popping another one on top.
        if (DialogManager is not null && DialogManager.CurrentDialog == this) DialogManager.PopDialog();
    }
}
