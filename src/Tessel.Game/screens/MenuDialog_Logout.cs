/*
 * Asks for confirmation before a logout. OnOpen fills in the question, and the logout button ends
 * the session in PersistantData and then clears the user on the main menu. Cancel only closes the
 * dialog.
 */
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>The menu's logout confirmation: signs the player out and shows the login screen, or closes itself.</summary>
public sealed class MenuDialog_Logout : MenuDialog
{
    public Button? BtnLogout;
    public Button? BtnCancel;
    public string MsgStringId = "LOGOUT_MESSAGE";
    public Text? MessageText;

    /// <summary>
    /// Null when the dialog is hosted by another kind of UIMain; the logout then still runs, but no
    /// menu is updated.
    /// </summary>
    UIMainMenu? Menu => UIMain as UIMainMenu;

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

    public override void OnOpen() =>
        TextSizeValidator.ValidateTextAndReturn(MessageText, LocalizationManager.Get().GetString(MsgStringId));

    public void BtnLogout_CLICK()
    {
        PersistantData.Get().Logout(true);
        Menu?.SetUser(null);
    }

    public void BtnCancel_CLICK()
    {
        // PopDialog removes whatever is on top, so without this check a click arriving while
        // another dialog covers this one would close that other dialog.
        if (UIMain is { } menu && menu.CurrentDialog == this) menu.PopDialog();
    }
}
