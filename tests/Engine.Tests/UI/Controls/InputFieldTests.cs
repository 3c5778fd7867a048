/*
 * Exercises the everyday behaviour of input fields: editing keys, clipboard, passwords, focus
 * changes, key repeat, caret placement, scrolling and placeholder. Field builds a field with its
 * label, Focused adds a scene and a click, and Press and Type schedule input for the next frame
 * and step the host until it has been handled. Sixty frames make up a second here, so step counts
 * are also durations, for double clicks and repeating keys among others. Tests that use the
 * clipboard replace the shared static one and leave a fresh one behind.
 */
using System.Numerics;
using Engine.Input;
using Engine.Tests.UI.Events;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.UI.Controls;

public class InputFieldTests
{
    /// <summary>A field with a background image and a text label inset 8 units, like the account dialogs' fields.</summary>
    static InputField Field(UiScene ui, string name, float x, float y, float width = 300)
    {
        var background = ui.Box(name, x, y, width, 40);
        var field = UiScene.Add<InputField>(background);
        var label = new GameObject(name + " text", new RectTransform()).AddComponent<Text>();
        label.Transform.SetParent(background.Transform, false);
        UiScene.Place(label.RectTransform, x + 8, y, width - 16, 40);
        label.FontSize = 20;
        label.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = label;
        return field;
    }

    static (UiScene ui, InputField field) Focused(string text = "", ContentType type = ContentType.Standard)
    {
        var ui = new UiScene();
        var field = Field(ui, "field", 100, 300);
        field.ContentType = type;
        // The starting text is set without notification, so listeners see only the changes that a
        // test makes itself.
        field.SetTextWithoutNotify(text);
        // The field spans x 100 to 400, so 380 is near its right edge and the caret lands behind a
        // short text.
        ui.Host.Input.Click(1, 400 - 20, 320);
        // Past the double-click time, so the test's own first click is a single one.
        ui.Host.Step(30);
        Assert.True(field.IsFocused);
        return (ui, field);
    }

    /// <summary>Presses a key (with Ctrl or Shift held) on the next frame and releases all a frame later.</summary>
    static void Press(UiScene ui, Key key, bool ctrl = false, bool shift = false)
    {
        var input = ui.Host.Input;
        int f = input.NextFrame;
        // The modifier is scheduled before the key in the same frame and released one frame later,
        // so it is already held when the key goes down.
        if (ctrl) input.KeyDown(f, Key.LeftControl).KeyUp(f + 1, Key.LeftControl);
        if (shift) input.KeyDown(f, Key.LeftShift).KeyUp(f + 1, Key.LeftShift);
        input.Tap(f, key);
        ui.Host.Step(2);
    }

    static void Type(UiScene ui, string text)
    {
        ui.Host.Input.Type(ui.Host.Input.NextFrame, text);
        ui.Host.Step();
    }

    [Fact]
    public void KeysEditTheFocusedField()
    {
        var (ui, field) = Focused();
        using var _ = ui;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        // "leaf spot" loses its "t", Ctrl+Left goes to the start of "spo" and Ctrl+Delete removes
        // it, leaving "leaf ". After "blight" is typed, Home and Shift+Right select the "l", which
        // "L" replaces in a single change. Caret moves raise no event, and text typed in one frame
        // raises one.
        Type(ui, "leaf spot");
        Press(ui, Key.Backspace);
        Press(ui, Key.Left, ctrl: true);
        Press(ui, Key.Delete, ctrl: true);
        Type(ui, "blight");
        Press(ui, Key.Home);
        Press(ui, Key.Right, shift: true);
        Type(ui, "L");
        Press(ui, Key.End);
        Type(ui, "!");

        Assert.Equal("Leaf blight!", field.Text);
        Assert.Equal(["leaf spot", "leaf spo", "leaf ", "leaf blight", "Leaf blight", "Leaf blight!"], changes);
    }

    [Fact]
    public void CopyCutAndPaste_GoThroughTheClipboard()
    {
        var clipboard = new InMemoryClipboard();
        Clipboard.Current = clipboard;
        var (ui, field) = Focused("wilt");
        using var _ = ui;

        // "wilt" is copied and pasted behind itself, then the doubled text is cut. The clipboard
        // therefore ends with "wiltwilt" and the field empty.
        Press(ui, Key.A, ctrl: true);
        Press(ui, Key.C, ctrl: true);
        Press(ui, Key.End);
        Press(ui, Key.V, ctrl: true);
        Press(ui, Key.A, ctrl: true);
        Press(ui, Key.X, ctrl: true);

        Assert.Equal("wiltwilt", clipboard.GetText());
        Assert.Equal("", field.Text);
        Clipboard.Current = new InMemoryClipboard();
    }

    [Fact]
    public void Password_ShowsAsterisks_AndIsNeverCopied()
    {
        var clipboard = new InMemoryClipboard();
        clipboard.SetText("before");
        Clipboard.Current = clipboard;
        var (ui, field) = Focused(type: ContentType.Password);
        using var _ = ui;

        Type(ui, "s3cret😀");
        Press(ui, Key.A, ctrl: true);
        Press(ui, Key.C, ctrl: true);
        Press(ui, Key.X, ctrl: true);

        // Six letters and digits plus one emoji give seven asterisks: the mask counts the emoji
        // once although it occupies two chars in the string.
        Assert.Equal("*******", field.TextComponent!.Value);
        Assert.Equal("s3cret😀", field.Text);
        // The earlier content survives, so neither copy nor cut wrote to the clipboard, and the
        // text above shows that cut deleted nothing either.
        Assert.Equal("before", clipboard.GetText());
        Clipboard.Current = new InMemoryClipboard();
    }

    [Fact]
    public void Tab_MovesToTheNextFieldBelow_SelectingItsText_AndShiftTabGoesBack()
    {
        using var ui = new UiScene();
        // The lower field is created first, so Tab from the upper one has to find it by position
        // rather than by order of creation.
        var password = Field(ui, "password", 100, 200);
        var email = Field(ui, "email", 100, 300);
        password.SetTextWithoutNotify("old");
        var ended = new List<string>();
        email.OnEndEdit.AddListener(t => ended.Add("email:" + t));
        password.OnEndEdit.AddListener(t => ended.Add("password:" + t));

        ui.Host.Input.Click(1, 150, 320).Type(3, "a@b.org");
        ui.Host.Step(3);
        Press(ui, Key.Tab);
        bool passwordFocused = password.IsFocused && !email.IsFocused;
        // Typing over "old" yields just "new", which proves that Tab had selected the whole text
        // and not merely placed the caret.
        Type(ui, "new");
        Press(ui, Key.Tab, shift: true);

        Assert.True(passwordFocused);
        Assert.True(email.IsFocused);
        Assert.Equal("new", password.Text);
        Assert.Equal(["email:a@b.org", "password:new"], ended);
    }

    [Fact]
    public void EndEdit_IsRaisedOnEnter_AndWhenTheFocusMovesAway()
    {
        using var ui = new UiScene();
        var field = Field(ui, "field", 100, 300);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        ui.Host.Input.Click(1, 150, 320).Type(3, "one");
        ui.Host.Step(3);
        Press(ui, Key.Enter);
        bool focusedAfterEnter = field.IsFocused;
        // Waiting keeps the next click from pairing with an earlier one. A double click would
        // select "one", and " two" would then replace it instead of following it.
        ui.Host.Step(30);
        ui.Host.Input.Click(ui.Host.Input.NextFrame, 150, 320).Type(ui.Host.Input.NextFrame + 2, " two");
        ui.Host.Step(3);
        ui.Host.Input.Click(ui.Host.Input.NextFrame, 900, 600);
        ui.Host.Step(2);

        Assert.False(focusedAfterEnter);
        Assert.False(field.IsFocused);
        // Enter and the click on empty space each raise the event once, with the full text at that
        // moment.
        Assert.Equal(["one", "one two"], ended);
    }

    [Fact]
    public void HeldBackspace_RepeatsAfterADelay()
    {
        var (ui, field) = Focused(new string('x', 40));
        using var _ = ui;
        var input = ui.Host.Input;

        input.KeyDown(input.NextFrame, Key.Backspace);
        // Eighteen frames, about 0.3 seconds, must give just the first deletion. After 42 more the
        // key has been held for a second and repeats have brought the total to between 14 and 22,
        // well within the 40 characters available.
        ui.Host.Step(18);
        int afterShortHold = 40 - field.Text.Length;
        ui.Host.Step(42);
        int afterASecond = 40 - field.Text.Length;
        input.KeyUp(input.NextFrame, Key.Backspace);
        ui.Host.Step(30);

        Assert.Equal(1, afterShortHold);
        Assert.InRange(afterASecond, 14, 22);
        // Thirty frames after the release the count is unchanged, so repeating stops with the key.
        Assert.Equal(afterASecond, 40 - field.Text.Length);
    }

    [Fact]
    public void Click_PutsTheCaretNearestToThePointer()
    {
        var (ui, field) = Focused("tomato");
        using var _ = ui;
        var chars = field.TextComponent!.CachedTextGenerator.Characters;
        // Screen x of the gap between the second and third letters: the label starts at x 108.
        float gap = 108 + chars[2].CursorPosition.X - field.TextComponent.RectTransform.Rect.XMin;

        // One unit right of the gap is still nearest to it, so the caret goes to 2, between "to"
        // and "mato".
        ui.Host.Input.Click(ui.Host.Input.NextFrame, gap + 1, 320);
        ui.Host.Step(30);
        int middle = field.CaretPosition;
        // x 104 is on the field but left of the label's start at 108, so the caret is clamped to
        // 0. The thirty frames before keep this click single, while the next one follows within
        // two frames and makes a double click.
        ui.Host.Input.Click(ui.Host.Input.NextFrame, 104, 320);
        ui.Host.Step(2);
        int start = field.CaretPosition;
        ui.Host.Input.Click(ui.Host.Input.NextFrame, 104, 320);
        ui.Host.Step(2);

        Assert.Equal(2, middle);
        Assert.Equal(0, start);
        // Two clicks in quick succession select the word.
        Assert.Equal("tomato", field.SelectedText);
    }

    [Fact]
    public void TextLongerThanTheField_ShowsThePartAroundTheCaret()
    {
        using var ui = new UiScene();
        var field = Field(ui, "field", 100, 300, width: 120);
        string text = "the quick brown fox jumps over the lazy dog";
        ui.Host.Input.Click(1, 150, 320).Type(3, text);
        ui.Host.Step(4);
        var shownAtEnd = field.TextComponent!.Value;
        Press(ui, Key.Home);
        var shownAtStart = field.TextComponent.Value;

        Assert.True(shownAtEnd.Length < text.Length);
        // The first argument is the expected ending: the visible part must be a suffix of the text
        // with the caret at the end, and a prefix after Home.
        Assert.EndsWith(shownAtEnd, text);
        Assert.StartsWith(shownAtStart, text);
        // A field 120 wide leaves 120 - 16 = 104 for the label, and half a unit over is tolerated.
        Assert.True(field.TextComponent.CachedTextGenerator.Size.X <= 104 + 0.5f);
    }

    [Fact]
    public void FieldUnderAGroupThatIsNotInteractable_TakesNoFocusAndNoText()
    {
        using var ui = new UiScene();
        var field = Field(ui, "field", 100, 300);
        UiScene.Add<CanvasGroup>(field).Interactable = false;

        // The text is typed after the click would have focused the field, so an empty result shows
        // that no input reached it.
        ui.Host.Input.Click(1, 150, 320).Type(3, "typed");
        ui.Host.Step(3);

        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Placeholder_ShowsOnlyWhileTheTextIsEmpty()
    {
        var (ui, field) = Focused();
        using var _ = ui;
        var hint = new GameObject("hint", new RectTransform()).AddComponent<Text>();
        hint.Transform.SetParent(field.Transform, false);
        field.Placeholder = hint;
        // The field switches the hint's Enabled flag as frames run, so a step is needed before the
        // flag is read.
        ui.Host.Step();
        bool shownWhenEmpty = hint.Enabled;

        Type(ui, "x");
        ui.Host.Step();

        Assert.True(shownWhenEmpty);
        Assert.False(hint.Enabled);
    }
}
