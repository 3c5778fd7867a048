using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Framework.Web;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>A message with a close button; the resend variant also offers to send the verification e-mail again.</summary>
public sealed class DialogMessageBox : Dialog
{
    /// <summary>The main menu; null in the game scene.</summary>
    public UIMainMenu? UIMain;
    /// <summary>The manager that shows this box.</summary>
    public DialogManager? DialogManager;
    public Text? LblMessage;
    public Button? BtnClose;
    /// <summary>The resend button of the resend variant; null on a plain box.</summary>
    public Button? BtnResendVerifyEmail;

    /// <summary>The text shown.</summary>
    public string Message => LblMessage?.Value ?? "";

    protected override void Awake()
    {
        BtnClose?.OnClick.AddListener(BtnClose_CLICK);
        BtnResendVerifyEmail?.OnClick.AddListener(BtnResendVerifyEmail_CLICK);
    }

    protected override void OnDestroy()
    {
        BtnClose?.OnClick.RemoveListener(BtnClose_CLICK);
        BtnResendVerifyEmail?.OnClick.RemoveListener(BtnResendVerifyEmail_CLICK);
    }

    public void SetText(string text) => TextSizeValidator.ValidateTextAndReturn(LblMessage, text ?? "");

    public void BtnClose_CLICK()
    {
        if (DialogManager is not null && DialogManager.CurrentDialog == this) DialogManager.PopDialog();
    }

    public void BtnResendVerifyEmail_CLICK()
    {
        BtnClose_CLICK();
        ResendVerifyEmail();
    }

    static bool IsKey(string code) => code.Length > 0 && LocalizationManager.Get().HasString(code);

    /// <summary>Sends the verification e-mail again for the last registration; the answer or the error is shown in a new box.</summary>
    public void ResendVerifyEmail()
    {
        new ResendVerifyEmailRequest(PersistantData.Get().GetLastRegistrateId()).Invoke(WebAPI.Get(),
            response =>
            {
                // The service's code is a number ("0"); its message is the key of the text a learner reads.
                if (response is not null) UIMain?.ShowMessage(FixedTexts.LocalizeCodeOrText(IsKey(response.Code) ? response.Code : response.Message));
            },
            (_, message) => UIMain?.ShowResendVerifyEmailMessage(FixedTexts.LocalizeCodeOrText(message)));
    }
}
