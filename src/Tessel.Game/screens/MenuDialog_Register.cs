/*
 * Collects the data for a new account, checks it locally and sends it as a RegisterRequest. Edits
 * and selections lead to EvaluateForm, which enables the register button while IsFormValid holds;
 * leaving a text field also marks it valid or invalid with a message. A click or Submit ends in
 * BtnRegister_CLICK, whose success callback keeps the address and password in static fields and,
 * when the reply is a number, moves the menu to the login dialog. A failure is written to
 * lblError.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Framework.Web;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>Creating an account: e-mail address, password, gender and country; the register button waits for a valid form.</summary>
public sealed class MenuDialog_Register : MenuDialog
{
    /// <summary>
    /// The password limits are inclusive and are enforced by CheckPassword; the address is judged
    /// by EmailValidator instead.
    /// </summary>
    public const int MIN_USERNAME_LENGTH = 3;
    public const int MAX_USERNAME_LENGTH = 32;
    public const int MIN_PASSWORD_LENGTH = 8;
    public const int MAX_PASSWORD_LENGTH = 32;
    /// <summary>
    /// Compared with the text of the selected gender item, so it must match that item exactly,
    /// including case.
    /// </summary>
    public const string GENDER_FEMALE = "Female";

    /// <summary>The address and password of the last successful registration, for the login dialog; in memory only.</summary>
    public static string? RegistrationEmail;
    public static string? RegistrationPassword;

    /// <summary>Configured; not used by code.</summary>
    public Color ErrorColor = new(1f, 0.55f, 0.5f);
    public Button? btnRegister;
    public Button? btnBack;
    public UIInputField? InputEmail;
    public UIInputField? InputPassword;
    /// <summary>Configured; not read by code.</summary>
    public UIInputField? InputCode;
    public UIComboBox? cbCountry;
    public UIComboBox? cbGender;
    public Text? lblError;

    UIMainMenu? Menu => UIMain as UIMainMenu;

    protected override void Awake()
    {
        btnRegister?.OnClick.AddListener(BtnRegister_CLICK);
        btnBack?.OnClick.AddListener(BtnBack_CLICK);
        if (InputEmail?.Input is { } email)
        {
            email.OnEndEdit.AddListener(_ => TbEmail_END_EDIT());
            // While typing, only the register button is re-evaluated; the field's mark and message
            // wait for the end of the edit, so a half-typed address is not reported as wrong.
            email.OnValueChanged.AddListener(_ => EvaluateForm());
        }
        if (InputPassword?.Input is { } password)
        {
            password.OnEndEdit.AddListener(_ => TbPassword_END_EDIT());
            password.OnValueChanged.AddListener(_ => TbPassword_VALUE_CHANGED());
        }
        cbGender?.SelectedIndexChanged.AddListener(CbGender_SELECTED_INDEX_CHANGED);
        cbCountry?.SelectedIndexChanged.AddListener(CbCountry_SELECTED_INDEX_CHANGED);
        LocalizationManager.Get().LanguageChanged += LanguageChanged;
    }

    // A message already shown is told again in the new language.
    void LanguageChanged(LocalizationManager.LanguageKeys _)
    {
        // Running the end-edit check again rebuilds the message from the current language. Fields
        // not marked invalid are left alone, so a language change does not flag an untouched form.
        if (InputEmail is { IsInvalid: true }) TbEmail_END_EDIT();
        if (InputPassword is { IsInvalid: true }) TbPassword_END_EDIT();
    }

    protected override void OnDestroy()
    {
        btnRegister?.OnClick.RemoveListener(BtnRegister_CLICK);
        btnBack?.OnClick.RemoveListener(BtnBack_CLICK);
        cbGender?.SelectedIndexChanged.RemoveListener(CbGender_SELECTED_INDEX_CHANGED);
        cbCountry?.SelectedIndexChanged.RemoveListener(CbCountry_SELECTED_INDEX_CHANGED);
        // The localization manager may outlive this dialog, so the handler has to be detached; the
        // check skips this when the services container has no instance.
        if (Framework.ServicesContainer.HasInstance) LocalizationManager.Get().LanguageChanged -= LanguageChanged;
    }

    protected override void Start()
    {
        if (cbCountry is not null)
        {
            // Cleared first, so the list holds just the entries of CountryList whatever was
            // configured before.
            cbCountry.Clear();
            cbCountry.AddRange(CountryList.Items);
        }
        // Sets the button's first state; until a country and a gender are selected it is disabled.
        EvaluateForm();
    }

    /// <summary>The password rule, on the length in UTF-16 units; <paramref name="message"/> is "" when it passes.</summary>
    public static bool CheckPassword(string password, out string message)
    {
        ArgumentNullException.ThrowIfNull(password);
        var localization = LocalizationManager.Get();
        // The message names one less than the minimum: "longer than 7".
        if (password.Length < MIN_PASSWORD_LENGTH) message = Format(localization.GetString("ERR_PASSWORD_TOO_SHORT"), MIN_PASSWORD_LENGTH - 1);
        else if (password.Length > MAX_PASSWORD_LENGTH) message = Format(localization.GetString("ERR_PASSWORD_TOO_LONG"), MAX_PASSWORD_LENGTH);
        else message = "";
        // The verdict is read off the message, so both localized error texts must be non-empty for
        // a bad length to be rejected. Seven characters give the short message with 7, 8 to 32
        // pass, and 33 give the long message with 32.
        return message.Length == 0;
    }

    /// <summary>
    /// Puts the limit into a localized template. A translation with malformed placeholders is
    /// returned as it is, so a bad text cannot break the form check that runs on every edit.
    /// </summary>
    static string Format(string format, int limit)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, limit);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>True while the form can be sent: a valid address and password, a country and a gender chosen.</summary>
    public bool IsFormValid =>
        EmailValidator.Validate(InputEmail?.Text, out _)
        && CheckPassword(InputPassword?.Text ?? "", out _)
        && cbCountry is { SelectedIndex: >= 0 } && cbGender is { SelectedIndex: >= 0 };

    public void EvaluateForm()
    {
        // A missing password field counts as an empty password and a missing combo box as nothing
        // selected, so a form lacking either keeps the button disabled.
        if (btnRegister is not null) btnRegister.Interactable = IsFormValid;
    }

    public void TbEmail_END_EDIT()
    {
        if (InputEmail is null) return;
        bool valid = EmailValidator.Validate(InputEmail.Text, out var message);
        // Also called for a valid address, which is how an earlier mark is taken away.
        InputEmail.SetInvalid(!valid, message);
        EvaluateForm();
    }

    public void TbPassword_END_EDIT()
    {
        if (InputPassword is null) return;
        bool valid = CheckPassword(InputPassword.Text, out var message);
        InputPassword.SetInvalid(!valid, message);
        EvaluateForm();
    }

    public void TbPassword_VALUE_CHANGED() => EvaluateForm();
    public void TbConfPassword_VALUE_CHANGED() => EvaluateForm();
    public void TbConfPassword_END_EDIT() => EvaluateForm();
    public void CbGender_SELECTED_INDEX_CHANGED() => EvaluateForm();
    public void CbCountry_SELECTED_INDEX_CHANGED() => EvaluateForm();

    /// <summary>Enter on the form: sends it when valid, else marks what is wrong.</summary>
    public void Submit()
    {
        // IsInteractable decides between sending and explaining; the else branch marks only the
        // two text fields, not an unselected country or gender.
        if (btnRegister is { } button && button.IsInteractable()) BtnRegister_CLICK();
        else
        {
            TbEmail_END_EDIT();
            TbPassword_END_EDIT();
        }
    }

    public void BtnRegister_CLICK()
    {
        // Checked again here because the method is public and can be called without going through
        // the button's enabled state.
        if (InputEmail is null || InputPassword is null || !IsFormValid) return;
        // Copied to locals, so the callbacks store the values that were sent even if the fields
        // are edited while the request runs.
        var email = InputEmail.Text;
        var password = InputPassword.Text;
        // Sent as a number: 1 when the selected text equals GENDER_FEMALE, 0 for any other item.
        int gender = cbGender?.SelectedItem?.ToString() == GENDER_FEMALE ? 1 : 0;
        var country = cbCountry?.SelectedItem?.ToString() ?? "";
        // Removes the error of an earlier attempt before the new request starts.
        TextSizeValidator.ValidateTextAndReturn(lblError, "");

        new RegisterRequest(email, password, email, gender, country).Invoke(WebAPI.Get(), response =>
        {
            // Stored before GotoLogin, so the values are in place when the login dialog is shown.
            RegistrationEmail = email;
            RegistrationPassword = password;
            var localization = LocalizationManager.Get();
            // A reply such as "42" is taken as the new registration's id and leads to the login;
            // any other reply is shown as a message, localized if it is a known code, and the form
            // stays open.
            if (int.TryParse(response.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                PersistantData.Get().SetLastRegistrateId(id);
                Menu?.GotoLogin();
                Menu?.ShowMessage(localization.GetString(WebAPIService.ERR_LOGIN_EMAIL_NOT_VERIFIED));
            }
            else Menu?.ShowMessage(FixedTexts.LocalizeCodeOrText(response.Data));
        }, (_, text) =>
        {
            if (text == "ERR_PASSWORD_TOO_WEAK") return;
            TextSizeValidator.ValidateTextAndReturn(lblError, LocalizationManager.Get().GetString("MSG_REGISTER_FAILED") + " : " + text);
        });
    }

    public void BtnBack_CLICK() => Menu?.GotoLogin();
}
