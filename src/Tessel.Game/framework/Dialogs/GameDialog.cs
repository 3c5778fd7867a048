namespace Framework.UI;

/// <summary>A dialog of the in-game screens; its flags tell the in-game manager how to dress the screen while it is on top.</summary>
public class GameDialog : Dialog
{
    /// <summary>Hide the top header and the stage navigation while this dialog is on top.</summary>
    public bool HideHeaderAndNav { get; set; }

    /// <summary>Show the darkening overlay behind this dialog.</summary>
    public bool ShowDarkOverlay { get; set; }
}
