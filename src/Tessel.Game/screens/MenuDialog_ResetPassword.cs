/*
 * Sends a ResetPasswordRequest for the typed address. BtnSubmit_CLICK first rejects an empty
 * address and then a missing network, each with a message and the dialog left open; only then does
 * it close the dialog and send. The confirmation is shown through the main menu.
 */
using Engine.UI.Controls;
using Framework.UI;
using Framework.Web;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>Asks the service to mail a password reset link to an address.</summary>
public sealed class MenuDialog_ResetPassword : MenuDialog
{
    public const string EMAIL_FIELD_EMPTY = "Email field cannot be empty";

    public InputField? tbEmail;
    public Button? BtnSubmit;
    public Button? BtnClose;

    UIMainMenu? Menu => UIMain as UIMainMenu;

    protected override void Awake()
    {
        BtnSubmit?.OnClick.AddListener(BtnSubmit_CLICK);
        BtnClose?.OnClick.AddListener(BtnClose_CLICK);
    }

    protected override void OnDestroy()
    {
        BtnSubmit?.OnClick.RemoveListener(BtnSubmit_CLICK);
        BtnClose?.OnClick.RemoveListener(BtnClose_CLICK);
    }

    public void BtnSubmit_CLICK()
    {
        // A missing input field is treated like an empty address. Only emptiness is tested here,
        // not the form of the address.
        var email = tbEmail?.Text ?? "";
        if (email.Length == 0)
        {
            Menu?.ShowMessage(FixedTexts.Localize(EMAIL_FIELD_EMPTY));
            return;
        }
        if (!WebAPI.IsNetworkReachable)
        {
            Menu?.ShowMessage(FixedTexts.Localize(FixedTexts.CHECK_INTERNET_CONNECTION));
            return;
        }
        // Closed before the request is sent, so the confirmation arrives without this dialog and
        // is shown by the menu.
        UIMain?.PopDialog();
        new ResetPasswordRequest(email).Invoke(WebAPI.Get(),
            _ => Menu?.ShowMessage(LocalizationManager.Get().GetString("RESET_PASSWORD_RESPONSE")), null);
    }

    public void BtnClose_CLICK()
    {
        // Pops only when this dialog is on top, since PopDialog would otherwise close a different
        // one.
        if (UIMain is { } menu && menu.CurrentDialog == this) menu.PopDialog();
    }
}
