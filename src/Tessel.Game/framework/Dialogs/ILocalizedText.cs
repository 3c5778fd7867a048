namespace Framework.UI;

/// <summary>A text field that shows a localized string; a dialog that gains the focus asks each one to show its string again.</summary>
/// <remarks>The localized label implements it, so a language chosen in a dialog above shows in the dialog below.</remarks>
public interface ILocalizedText
{
    void UpdateText();
}
