using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>
/// A text input of the account dialogs with its validity shown: the field's background tinted, a warning icon
/// and a tooltip with the message while it is invalid.
/// </summary>
public class UIInputField : Behaviour
{
    public const string STR_LOC_REQUIRED = "REQUIRED";

    public Color FieldNormalColor = Color.White;
    public Color FieldErrorColor = new(1f, 0.78f, 0.74f);
    /// <summary>The field's caption; configured, not written here.</summary>
    public Text? TxtFieldName;
    public GameObject? InvalidTooltip;
    public Text? InvalidTooltipText;
    public GameObject? InvalidIcon;

    InputField? input;
    Image? background;
    bool invalid;

    /// <summary>The wrapped text input on the same object.</summary>
    public InputField? Input => input ??= GetComponent<InputField>();

    /// <summary>True while the field is marked invalid.</summary>
    public bool IsInvalid => invalid;

    /// <summary>The message the tooltip shows while invalid.</summary>
    public string ErrorText => InvalidTooltipText?.Value ?? "";

    public string Text
    {
        get => Input?.Text ?? "";
        set { if (Input is not null) Input.Text = value ?? ""; }
    }

    protected override void Awake()
    {
        background = GetComponent<Image>();
        SetInvalid(false, "");
    }

    public void Clear() => Text = "";

    /// <summary>Marks the field: a non-empty text is valid, an empty one is invalid with the localized "REQUIRED" text.</summary>
    public virtual bool ValidateField()
    {
        if (Text.Length > 0)
        {
            SetInvalid(false, "");
            return true;
        }
        SetInvalid(true, LocalizationManager.Get().GetString(STR_LOC_REQUIRED));
        return false;
    }

    public void SetInvalid(bool a_bIsInvalid, string a_errString)
    {
        invalid = a_bIsInvalid;
        TextSizeValidator.ValidateTextAndReturn(InvalidTooltipText, "");
        InvalidTooltip?.SetActive(a_bIsInvalid);
        InvalidIcon?.SetActive(a_bIsInvalid);
        background ??= GetComponent<Image>();
        if (background is null) return;
        if (a_bIsInvalid)
        {
            TextSizeValidator.ValidateTextAndReturn(InvalidTooltipText, a_errString ?? "");
            background.Color = FieldErrorColor;
        }
        else background.Color = FieldNormalColor;
    }
}
