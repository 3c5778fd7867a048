using System.Numerics;
using Engine.Input;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// A one-line text input. A click focuses it and places the caret; Tab moves to the next field (Shift+Tab
/// back) and selects its text. While focused it takes typed text, Backspace and Delete (with Ctrl, by
/// word), Left and Right (Shift selects, Ctrl moves by word), Home and End, Ctrl+A, Ctrl+C, Ctrl+X and
/// Ctrl+V through <see cref="Clipboard"/>; editing keys repeat while held. Enter, Escape or losing the
/// focus ends the edit and raises <see cref="OnEndEdit"/>.
/// </summary>
/// <remarks>The text component shows the part of the text around the caret that fits its rectangle; password text shows as '*' and is never copied.</remarks>
public class InputField : Selectable, IUpdateSelectedHandler, ISubmitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    const float RepeatDelay = 0.45f, RepeatInterval = 1f / 30f;
    static readonly Key[] RepeatingKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End];

    /// <summary>The limit of a field that sets none: room for any line a person types, not for a pasted book.</summary>
    public const int DefaultCharacterLimit = 256;
    /// <summary>The limit of an e-mail field that sets none: the longest address mail can carry.</summary>
    public const int EmailCharacterLimit = 254;

    readonly LineEditor editor = new() { CharacterLimit = DefaultCharacterLimit };
    bool limitSet;
    readonly float[] nextRepeat = new float[RepeatingKeys.Length];
    readonly TextGenerator measure = new();
    InputFieldCaret? caret;
    bool focused, displayDirty = true, dragSelecting;
    float blinkStart;
    int drawStart;
    string shownText = "";
    string displayCache = "";
    string displayOf = "";

    /// <summary>The label that shows the text; its rich text is turned off.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public ContentType ContentType
    {
        get => editor.ContentType;
        set
        {
            editor.ContentType = value;
            if (!limitSet) editor.CharacterLimit = value == ContentType.EmailAddress ? EmailCharacterLimit : DefaultCharacterLimit;
            displayDirty = true;
        }
    }

    /// <summary>The most UTF-16 units the text may hold; a lower limit cuts the text. Every field has one: 0 or less gives <see cref="DefaultCharacterLimit"/>.</summary>
    public int CharacterLimit
    {
        get => editor.CharacterLimit;
        set
        {
            limitSet = value > 0;
            var before = editor.Text;
            editor.CharacterLimit = value > 0 ? value : DefaultCharacterLimit;
            Changed(before);
        }
    }

    /// <summary>The colour the field flashes when typing or a paste is cut at the limit.</summary>
    public Color LimitColor { get; set; } = new(1f, 0.62f, 0.55f);
    /// <summary>Raised with the number of UTF-16 units left out when typing or a paste is cut at the limit.</summary>
    public GameEvent<int> OnCharacterLimitReached { get; } = new();
    public char AsteriskChar { get; set; } = '*';
    /// <summary>Whether Tab moves to the next field here; off where a screen keeps its own order of controls.</summary>
    public bool TabMovesFocus { get; set; } = true;

    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 2f;
    public Color CaretColor { get; set; } = new(0.1f, 0.12f, 0.1f);
    public Color SelectionColor { get; set; } = new(0.6f, 0.78f, 0.55f, 0.55f);

    /// <summary>Raised with the text after every change.</summary>
    public GameEvent<string> OnValueChanged { get; } = new();
    /// <summary>Raised with the text when an edit ends: Enter, Escape, or the focus moving away.</summary>
    public GameEvent<string> OnEndEdit { get; } = new();

    /// <summary>The text; setting it keeps what the content type and limit allow and raises <see cref="OnValueChanged"/> if it changed.</summary>
    public string Text
    {
        get => editor.Text;
        set { var before = editor.Text; editor.SetText(value); Changed(before); }
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) { editor.SetText(value); displayDirty = true; }

    /// <summary>True while the field takes keys.</summary>
    public bool IsFocused => focused;
    public int CaretPosition { get => editor.Caret; set { editor.MoveTo(value); ResetBlink(); } }
    public int SelectionAnchorPosition => editor.Anchor;
    public int SelectionFocusPosition => editor.Caret;
    public string SelectedText => editor.SelectedText;

    /// <summary>Selects a range of the text (the caret at <paramref name="to"/>).</summary>
    public void Select(int from, int to) { editor.Select(from, to); ResetBlink(); }

    protected internal override void Start()
    {
        if (TextComponent is { } text)
        {
            text.SupportRichText = false;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            // Made now rather than on first focus, so focusing allocates nothing.
            caret ??= CreateCaret(text);
        }
        displayDirty = true;
    }

    protected internal override void OnDisable()
    {
        if (focused) DeactivateInputField();
        dragSelecting = false;
        base.OnDisable();
    }

    /// <summary>Starts editing: the caret shows and keys go to the field.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || focused) return;
        focused = true;
        for (int i = 0; i < nextRepeat.Length; i++) nextRepeat[i] = float.MaxValue;
        ResetBlink();
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        dragSelecting = false;
        displayDirty = true;
        OnEndEdit.Invoke(editor.Text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
        // Focus from the keyboard selects everything, ready to be typed over.
        if (eventData is not PointerEventData) editor.SelectAll();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (focused || !IsActiveAndEnabled || !IsInteractable()) return;
        ActivateInputField();
        editor.SelectAll();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != MouseButton.Left || !IsInteractable()) return;
        if (!focused) ActivateInputField();
        if (!focused) return;
        editor.MoveTo(IndexAt(eventData.Position), select: UserInput.Shift);
        ResetBlink();
    }

    /// <summary>A double click selects the word under the pointer.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!focused || eventData.Button != MouseButton.Left || eventData.ClickCount != 2) return;
        int at = IndexAt(eventData.Position);
        editor.MoveTo(at);
        editor.MoveLeft(word: true);
        int start = editor.Caret;
        editor.MoveTo(start);
        editor.MoveRight(word: true);
        editor.Select(start, editor.Caret);
        ResetBlink();
    }

    public void OnBeginDrag(PointerEventData eventData) => dragSelecting = focused && eventData.Button == MouseButton.Left;

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragSelecting) return;
        editor.MoveTo(IndexAt(eventData.Position), select: true);
        ResetBlink();
    }

    public void OnEndDrag(PointerEventData eventData) => dragSelecting = false;

    /// <summary>Reads the frame's keys and text while focused; uses the event so Enter is not also a submit.</summary>
    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        eventData.Use();
        var before = editor.Text;
        int caretBefore = editor.Caret, anchorBefore = editor.Anchor;
        if (UserInput.GetKeyDown(Key.Enter) || UserInput.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        if (TabMovesFocus && UserInput.GetKeyDown(Key.Tab))
        {
            MoveFocus(UserInput.GetKeyDown(Key.Tab, KeyModifiers.Shift) ? -1 : 1);
            return;
        }

        // Each shortcut reads the modifiers held when its own key went down, so fast chords count.
        if (UserInput.GetKeyDown(Key.A, KeyModifiers.Control)) editor.SelectAll();
        if (UserInput.GetKeyDown(Key.C, KeyModifiers.Control) && editor.CanCopy && editor.HasSelection) Clipboard.SetText(editor.SelectedText);
        if (UserInput.GetKeyDown(Key.X, KeyModifiers.Control) && editor.CanCopy && editor.HasSelection)
        {
            Clipboard.SetText(editor.SelectedText);
            editor.DeleteSelection();
        }
        if (UserInput.GetKeyDown(Key.V, KeyModifiers.Control)) { editor.Insert(Clipboard.GetText()); NoteLimit(); }

        float now = Time.RealTimeSinceStart;
        for (int k = 0; k < RepeatingKeys.Length; k++)
        {
            var key = RepeatingKeys[k];
            bool act;
            if (UserInput.GetKeyDown(key)) { act = true; nextRepeat[k] = now + RepeatDelay; }
            else if (UserInput.GetKey(key) && now >= nextRepeat[k]) { act = true; nextRepeat[k] = MathF.Max(nextRepeat[k] + RepeatInterval, now - RepeatInterval); }
            else { act = false; if (!UserInput.GetKey(key)) nextRepeat[k] = float.MaxValue; }
            if (!act) continue;
            var modifiers = UserInput.ModifiersOf(key);
            bool ctrl = (modifiers & KeyModifiers.Control) != 0, shift = (modifiers & KeyModifiers.Shift) != 0;
            switch (key)
            {
                case Key.Backspace: editor.Backspace(ctrl); break;
                case Key.Delete: editor.Delete(ctrl); break;
                case Key.Left: editor.MoveLeft(shift, ctrl); break;
                case Key.Right: editor.MoveRight(shift, ctrl); break;
                case Key.Home: editor.MoveHome(shift); break;
                case Key.End: editor.MoveEnd(shift); break;
            }
        }

        var typed = UserInput.InputString;
        if (typed.Length > 0) { editor.Insert(typed); NoteLimit(); }

        if (editor.Caret != caretBefore || editor.Anchor != anchorBefore) ResetBlink();
        Changed(before);
    }

    void Changed(string before)
    {
        // Laying out a long text is the costly part of a frame: only a real change pays for it.
        if (editor.Text == before) return;
        displayDirty = true;
        ResetBlink();
        OnValueChanged.Invoke(editor.Text);
    }

    // What was cut is shown, not silently dropped: the field flashes and listeners hear how much.
    void NoteLimit()
    {
        int refused = editor.LastRefusedByLimit;
        if (refused == 0) return;
        Flash(LimitColor, 0.6f);
        OnCharacterLimitReached.Invoke(refused);
    }

    void ResetBlink()
    {
        blinkStart = Time.RealTimeSinceStart;
        displayDirty = true;
    }

    /// <summary>Focuses the next (or previous) interactable field in reading order: top to bottom, then left to right.</summary>
    void MoveFocus(int direction)
    {
        InputField? best = null;
        InputField? wrap = null;
        var here = ReadingKey(this);
        foreach (var s in All)
        {
            if (s is not InputField field || field == this || !field.IsActiveAndEnabled || !field.IsInteractable()) continue;
            var key = ReadingKey(field);
            int order = Compare(key, here) * direction;
            if (order > 0 && (best is null || Compare(key, ReadingKey(best)) * direction < 0)) best = field;
            if (order < 0 && (wrap is null || Compare(key, ReadingKey(wrap)) * direction < 0)) wrap = field;
        }
        var next = best ?? wrap;
        if (next is null) return;
        var es = EventSystem.Current;
        if (es is null) return;
        es.SetSelectedGameObject(next.GameObject);
    }

    static (float top, float left) ReadingKey(InputField f)
    {
        var r = f.Transform is RectTransform rt ? rt.WorldRect : default;
        return (r.YMax, r.XMin);
    }

    // Rows within a few pixels of each other count as one row.
    static int Compare((float top, float left) a, (float top, float left) b)
    {
        if (MathF.Abs(a.top - b.top) > 4f) return a.top > b.top ? -1 : 1;
        return a.left.CompareTo(b.left);
    }

    protected internal override void LateUpdate()
    {
        if (focused && CaretBlinkRate > 0)
        {
            // The next moment the caret turns on or off: the only change a still, focused field shows.
            float half = 0.5f / CaretBlinkRate;
            float since = Time.RealTimeSinceStart - blinkStart;
            FrameDemand.RequestAt(blinkStart + (MathF.Floor(since / half) + 1) * half);
        }
        if (TextComponent is not { } text) return;
        if (displayDirty) RefreshDisplay(text);
        UpdateCaret(text);
    }

    /// <summary>The characters as shown: the text, or one asterisk per character of a password.</summary>
    string Display()
    {
        if (ContentType != ContentType.Password) return editor.Text;
        if (displayOf != editor.Text)
        {
            displayOf = editor.Text;
            displayCache = new string(AsteriskChar, ToDisplay(displayOf.Length));
        }
        return displayCache;
    }

    int ToDisplay(int textIndex)
    {
        if (ContentType != ContentType.Password) return textIndex;
        var t = editor.Text;
        int n = 0;
        for (int i = 0; i < textIndex && i < t.Length; i++, n++)
            if (char.IsHighSurrogate(t[i]) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1])) i++;
        return n;
    }

    int ToText(int displayIndex)
    {
        if (ContentType != ContentType.Password) return displayIndex;
        var t = editor.Text;
        int i = 0;
        for (int n = 0; n < displayIndex && i < t.Length; n++)
            i += char.IsHighSurrogate(t[i]) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1]) ? 2 : 1;
        return i;
    }

    /// <summary>Chooses the part of the text that fits, keeping the caret in view, and shows it.</summary>
    void RefreshDisplay(Text text)
    {
        displayDirty = false;
        var display = Display();
        var settings = text.GetGenerationSettings() with { HorizontalOverflow = HorizontalWrapMode.Overflow, RichText = false, ResizeForBestFit = false };
        var area = text.RectTransform.Rect;
        measure.Populate(display, settings, area);
        var chars = measure.Characters;
        float width = area.Width;
        int caretAt = Math.Min(ToDisplay(editor.Caret), display.Length);
        drawStart = Math.Clamp(drawStart, 0, display.Length);
        if (caretAt < drawStart) drawStart = caretAt;
        while (drawStart < caretAt && X(chars, caretAt) - X(chars, drawStart) > width) drawStart++;
        // Shrunk text: show more of what came before rather than leave room at the end.
        while (drawStart > 0 && X(chars, display.Length) - X(chars, drawStart - 1) <= width) drawStart--;
        int drawEnd = drawStart;
        while (drawEnd < display.Length && X(chars, drawEnd + 1) - X(chars, drawStart) <= width) drawEnd++;
        // Never start inside a pair; stepping forward keeps the window within the width (a field
        // narrower than one character shows nothing, and its window may stand at the very end).
        if (drawStart > 0 && drawStart < display.Length && char.IsLowSurrogate(display[drawStart])) drawEnd = Math.Max(drawEnd, ++drawStart);
        if (drawEnd < display.Length && drawEnd > 0 && char.IsHighSurrogate(display[drawEnd - 1])) drawEnd++;

        shownText = drawStart == 0 && drawEnd == display.Length ? display : display[drawStart..drawEnd];
        text.Value = shownText;
        if (Placeholder is { } placeholder && placeholder.Enabled != (editor.Text.Length == 0)) placeholder.Enabled = editor.Text.Length == 0;
    }

    static float X(ReadOnlySpan<CharacterPosition> chars, int i) => chars[Math.Clamp(i, 0, chars.Length - 1)].CursorPosition.X;

    void UpdateCaret(Text text)
    {
        if (caret is null)
        {
            if (!focused) return;
            caret = CreateCaret(text);
        }
        caret.Follow(text.RectTransform);
        if (!focused)
        {
            caret.Show(false, default, CaretColor, SelectionColor);
            caret.ClearSelection();
            return;
        }
        var layout = text.CachedTextGenerator;
        var chars = layout.Characters;
        float lineTop, lineHeight;
        if (layout.LineCount > 0) { lineTop = layout.Lines[0].TopY; lineHeight = layout.Lines[0].Height; }
        else
        {
            var r = text.RectTransform.Rect;
            lineHeight = text.Font.LineHeight(text.FontSize);
            lineTop = r.Center.Y + lineHeight / 2;
        }

        float period = CaretBlinkRate > 0 ? 1f / CaretBlinkRate : 0;
        bool on = period == 0 || (Time.RealTimeSinceStart - blinkStart) % period < period * 0.5f;
        float x = CaretX(text, chars, editor.Caret);
        caret.Show(on && !editor.HasSelection, new Rect(x - CaretWidth / 2, lineTop - lineHeight, CaretWidth, lineHeight), CaretColor, SelectionColor);
        if (editor.HasSelection)
        {
            float a = CaretX(text, chars, editor.SelectionStart), b = CaretX(text, chars, editor.SelectionEnd);
            caret.SetSelection(new Rect(a, lineTop - lineHeight, b - a, lineHeight));
        }
        else caret.ClearSelection();
    }

    float CaretX(Text text, ReadOnlySpan<CharacterPosition> chars, int textIndex) =>
        chars.Length == 0 ? text.RectTransform.Rect.XMin : X(chars, ToDisplay(textIndex) - drawStart);

    InputFieldCaret CreateCaret(Text text)
    {
        var go = new GameObject("Caret", new RectTransform());
        var textTransform = text.RectTransform;
        go.Transform.SetParent(textTransform.Parent, false);
        go.Transform.SetSiblingIndex(textTransform.GetSiblingIndex());
        var c = go.AddComponent<InputFieldCaret>();
        c.RaycastTarget = false;
        return c;
    }

    /// <summary>The text index nearest to a screen point, by the shown characters.</summary>
    int IndexAt(Vector2 screenPoint)
    {
        if (TextComponent is not { } text) return editor.Text.Length;
        if (displayDirty) RefreshDisplay(text);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(text.RectTransform, screenPoint, out var local)) return editor.Caret;
        var chars = text.CachedTextGenerator.Characters;
        int best = 0;
        for (int i = 1; i < chars.Length; i++)
        {
            float mid = (chars[i - 1].CursorPosition.X + chars[i].CursorPosition.X) / 2;
            if (local.X >= mid) best = i;
        }
        return ToText(drawStart + best);
    }
}
