/*
 * Stores caret and selection rectangles with their colours, and turns them into at most two quads
 * when the mesh is populated. Show, SetSelection and ClearSelection mark the vertices dirty only
 * when something changed, so repeated identical calls cause no rebuild. Follow separately aligns
 * this rectangle with the text's, which the stored positions rely on.
 */
namespace Engine.UI.Controls;

/// <summary>Draws an input field's caret and selection behind its text, in the text's own rectangle space.</summary>
internal sealed class InputFieldCaret : Graphic
{
    Rect caret;
    bool caretShown;
    Color caretColor = Color.Black;
    Color selectionColor = new(0.6f, 0.8f, 1f, 0.5f);
    Rect selection;
    bool hasSelection;

    public void Show(bool caretVisible, Rect caretRect, Color caretTint, Color selectionTint)
    {
        if (caretShown == caretVisible && caret == caretRect && caretColor == caretTint && selectionColor == selectionTint) return;
        caretShown = caretVisible;
        caret = caretRect;
        caretColor = caretTint;
        selectionColor = selectionTint;
        SetVerticesDirty();
    }

    public void ClearSelection()
    {
        if (!hasSelection) return;
        hasSelection = false;
        SetVerticesDirty();
    }

    public void SetSelection(Rect highlight)
    {
        // The flag is tested too because ClearSelection leaves the old rectangle stored, and
        // selecting that same rectangle again must still redraw.
        if (hasSelection && selection == highlight) return;
        hasSelection = true;
        selection = highlight;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        // The selection goes first so that the caret quad draws over it.
        if (hasSelection) vh.AddQuad(selection, new Rect(0, 0, 1, 1), selectionColor);
        if (caretShown) vh.AddQuad(caret, new Rect(0, 0, 1, 1), caretColor);
    }

    /// <summary>Takes the text's rectangle, so local positions of the text's layout draw where the text is.</summary>
    public void Follow(RectTransform text)
    {
        // Anchors are relative to the parent, so the copied values line up only if both parents
        // have matching rectangles.
        var own = RectTransform;
        own.AnchorMin = text.AnchorMin;
        own.AnchorMax = text.AnchorMax;
        own.Pivot = text.Pivot;
        own.SizeDelta = text.SizeDelta;
        own.AnchoredPosition = text.AnchoredPosition;
        if (own.LocalScale != text.LocalScale) own.LocalScale = text.LocalScale;
        if (own.LocalRotation != text.LocalRotation) own.LocalRotation = text.LocalRotation;
    }
}
