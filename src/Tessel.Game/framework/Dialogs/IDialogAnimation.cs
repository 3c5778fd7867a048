namespace Framework.UI;

/// <summary>A frame animation on a dialog's panel, as the dialog plays it: labelled segments started by name.</summary>
/// <remarks>The animation player implements it; the dialog names no animation type of its own.</remarks>
public interface IDialogAnimation
{
    bool Enabled { get; }

    /// <summary>The frame each label starts at.</summary>
    IReadOnlyDictionary<string, int> GetFrameLabels();

    void GotoAndPlay(string label);
}
