/*
 * Offers a way on after a failed connection and hands the choice back to the login dialog. A
 * caller passes the playable profile through SetProfile, which also decides whether the offline
 * button is visible. Offline play and retry both close this dialog first and then call into
 * MenuDialog_Login.
 */
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>Offered when the service cannot be reached: play the profile kept on this computer, try again, or cancel.</summary>
public sealed class MenuDialog_PlayOffline : MenuDialog, IProfileDialog
{
    /// <summary>Shown only while a profile is set.</summary>
    public Button? BtnPlayOffline;
    public Button? BtnRetry;
    public Button? BtnCancel;
    public string ErrorMsgStringID = "PLAY_OFFLINE_MESSAGE";
    public Text? ErrorMessageText;
    PlayerProfile? profile;

    /// <summary>The profile that can be played offline, if any.</summary>
    public PlayerProfile? Profile => profile;

    UIMainMenu? Menu => UIMain as UIMainMenu;
    /// <summary>
    /// Null when there is no main menu or its login dialog is of another type; the buttons then
    /// close this dialog and start nothing.
    /// </summary>
    MenuDialog_Login? Login => Menu?.LoginDialog as MenuDialog_Login;

    protected override void Awake()
    {
        BtnPlayOffline?.OnClick.AddListener(BtnPlayOffline_CLICK);
        BtnRetry?.OnClick.AddListener(BtnRetry_CLICK);
        BtnCancel?.OnClick.AddListener(BtnCancel_CLICK);
    }

    protected override void OnDestroy()
    {
        BtnPlayOffline?.OnClick.RemoveListener(BtnPlayOffline_CLICK);
        BtnRetry?.OnClick.RemoveListener(BtnRetry_CLICK);
        BtnCancel?.OnClick.RemoveListener(BtnCancel_CLICK);
    }

    /// <summary>
    /// The interface accepts only a real profile; the public overload it forwards to also accepts
    /// null, which clears the choice.
    /// </summary>
    void IProfileDialog.SetProfile(PlayerProfile profile) => SetProfile(profile);

    public void SetProfile(PlayerProfile? p)
    {
        profile = p;
        BtnPlayOffline?.GameObject.SetActive(p is not null);
    }

    public override void OnOpen()
    {
        if (ErrorMessageText is null) return;
        // The localized text carries its line breaks as tokens: "A[PARA]B[NEWLINE]C" becomes A, an
        // empty line, B, and C on the line below.
        var text = LocalizationManager.Get().GetString(ErrorMsgStringID).Replace("[NEWLINE]", "\r\n").Replace("[PARA]", "\r\n\r\n");
        TextSizeValidator.ValidateTextAndReturn(ErrorMessageText, text);
    }

    public void BtnPlayOffline_CLICK()
    {
        // Without a profile the click is ignored and the dialog stays open. The local p keeps the
        // profile for the call made after the pop.
        if (profile is not { } p) return;
        UIMain?.PopDialog();
        Login?.PlayOfflineWithProfile(p);
    }

    public void BtnRetry_CLICK()
    {
        UIMain?.PopDialog();
        // Retrying runs the login button's own handler, so it follows the same path as a click
        // there.
        Login?.BtnLogin_CLICK();
    }

    public void BtnCancel_CLICK() => UIMain?.PopDialog();
}
