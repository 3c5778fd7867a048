namespace Framework.UI;

/// <summary>A dialog of the main menu.</summary>
public class MenuDialog : Dialog
{
    /// <summary>The main menu controller this dialog belongs to; set by the menu when it is created.</summary>
    public DialogManager? UIMain { get; set; }

    /// <summary>Whether the main menu shows its default background behind this dialog.</summary>
    public bool UseDefaultBackground { get; set; }
}
