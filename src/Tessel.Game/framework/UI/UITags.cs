namespace Framework.UI;

/// <summary>Object tags the game's UI marks its elements with and looks for.</summary>
public static class UITags
{
    /// <summary>A drop zone into which a dragged cause is restored; read at the end of the drag.</summary>
    public const string RestoreDropZone = "UIRestoreDropZone";
}
