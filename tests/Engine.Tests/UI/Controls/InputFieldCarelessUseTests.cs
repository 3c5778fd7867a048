/*
 * Puts input fields through extreme input and checks that they stay correct, bounded and cheap.
 * Field builds a field of a given width and content type, Focus selects it without a pointer, and
 * Paste sends text through the shared static clipboard. Tests that depend on the clipboard's
 * content install a fresh in-memory one first and another at the end, so that no text carries over
 * into other tests.
 */
using Engine.Input;
using Engine.Tests.UI.Events;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.UI.Controls;

/// <summary>Input fields under careless hands: huge texts and pastes, windows too small for a character, invisible characters.</summary>
public class InputFieldCarelessUseTests
{
    static InputField Field(UiScene ui, float width, ContentType type = ContentType.Standard)
    {
        var background = ui.Box("field", 100, 300, width, 40);
        var field = UiScene.Add<InputField>(background);
        var label = new GameObject("text", new RectTransform()).AddComponent<Text>();
        label.Transform.SetParent(background.Transform, false);
        // The label is inset 8 units on each side, so its width is the field's minus 16: a field
        // of 17 leaves 1, and one of 10 leaves -6.
        UiScene.Place(label.RectTransform, 108, 300, width - 16, 40);
        label.FontSize = 20;
        field.TextComponent = label;
        field.ContentType = type;
        return field;
    }

    /// <summary>Focuses the field the way a keyboard user does (no pointer needed, so any width works).</summary>
    static void Focus(UiScene ui, InputField field)
    {
        ui.Host.Step();
        ui.Events.SetSelectedGameObject(field.GameObject);
        ui.Host.Step();
    }

    static void Paste(UiScene ui, string text)
    {
        Clipboard.Current.SetText(text);
        var input = ui.Host.Input;
        int f = input.NextFrame;
        // Ctrl stays down until the frame after V, so this is an ordinary slow shortcut, and the
        // two steps cover press and release.
        input.KeyDown(f, Key.LeftControl).Tap(f, Key.V).KeyUp(f + 1, Key.LeftControl);
        ui.Host.Step(2);
    }

    [Fact]
    public void FocusedFieldWithALongText_LaysItOutOnlyWhenItChanges()
    {
        using var ui = new UiScene();
        var field = Field(ui, 400);
        // The limit has to be raised before the text is set, because 200,000 characters exceed the
        // default, and it leaves room for the one typed later.
        field.CharacterLimit = 300_000;
        field.Text = new string('x', 200_000);
        Focus(ui, field);
        ui.Host.Input.Tap(ui.Host.Input.NextFrame, Key.End);
        ui.Host.Step(3);

        // The counter is static and keeps growing, so only differences between readings mean
        // anything.
        long before = TextGenerator.UnitsLaidOut;
        ui.Host.Step(120);
        long idle = TextGenerator.UnitsLaidOut - before;
        ui.Host.Input.Type(ui.Host.Input.NextFrame, "y");
        ui.Host.Step();
        long typed = TextGenerator.UnitsLaidOut - before - idle;

        Assert.True(field.IsFocused);
        Assert.Equal(0, idle);
        // One layout of the 200,001 characters fits this range. Two full ones would come to
        // 400,002 and fail.
        Assert.InRange(typed, 200_000, 400_000);
    }

    [Theory]
    [InlineData(16, false)]  // a text area of zero width
    [InlineData(10, false)]  // negative: the insets are wider than the field
    [InlineData(17, false)]  // one pixel, narrower than any character
    [InlineData(10, true)]
    public void FieldNarrowerThanACharacter_ShowsNothing_AndNeverThrows(float width, bool caretAtStart)
    {
        using var ui = new UiScene();
        var field = Field(ui, width);
        Focus(ui, field);
        // The emoji takes two UTF-16 units, so the caret and the visible window also have to cope
        // with a surrogate pair when nothing fits.
        ui.Host.Input.Type(ui.Host.Input.NextFrame, "leaf 😀 spot");
        ui.Host.Step();
        if (caretAtStart) ui.Host.Input.Tap(ui.Host.Input.NextFrame, Key.Home);
        // The headless host throws here if any frame did.
        ui.Host.Step(10);

        Assert.Equal("leaf 😀 spot", field.Text);
        Assert.Equal("", field.TextComponent!.Value);
        Assert.Empty(ui.Errors);
    }

    [Fact]
    public void EveryField_HasALimit_ThatAPasteRespectsVisibly()
    {
        Clipboard.Current = new InMemoryClipboard();
        using var ui = new UiScene();
        var plain = Field(ui, 400);
        var email = Field(ui, 400, ContentType.EmailAddress);
        var password = Field(ui, 400, ContentType.Password);
        password.CharacterLimit = 32;
        var refused = new List<int>();
        password.OnCharacterLimitReached.AddListener(refused.Add);
        // Thirteen characters repeated 7000 times make 91,000, more than the default limit, which
        // the last paste relies on to fill the plain field completely.
        var huge = string.Concat(Enumerable.Repeat("Ünïcødé ✓ 叶片 ", 7000));

        Focus(ui, password);
        // The focus tint must finish fading before it is sampled, or the comparison after the
        // flash would be against a colour still in motion.
        ui.Host.Step(30);
        var restingTint = password.TargetGraphic!.FadeTint;
        Paste(ui, huge);
        var flashTint = password.TargetGraphic.FadeTint;
        ui.Host.Step(60);
        var afterASecond = password.TargetGraphic.FadeTint;
        Paste(ui, "more");

        Assert.Equal(huge[..32], password.Text);
        // Each paste reports how many characters were turned away: 91,000 - 32 = 90,968 for the
        // first, and all 4 of "more" because the field was already full.
        Assert.Equal([huge.Length - 32, 4], refused);
        Assert.NotEqual(restingTint, flashTint);
        Assert.Equal(restingTint, afterASecond);
        Assert.Equal(InputField.DefaultCharacterLimit, plain.CharacterLimit);
        Assert.Equal(InputField.EmailCharacterLimit, email.CharacterLimit);

        Focus(ui, plain);
        Paste(ui, huge);
        Assert.Equal(InputField.DefaultCharacterLimit, plain.Text.Length);
        Clipboard.Current = new InMemoryClipboard();
    }

    /// <summary>
    /// The tag character is stored as a surrogate pair, so it is recognised only by its whole code
    /// point, not by looking at single chars.
    /// </summary>
    [Theory]
    [InlineData("grower@exa\u202Eelpmaxe.org", "grower@exaelpmaxe.org")]   // right-to-left override
    [InlineData("grow\u200Ber@example.org", "grower@example.org")]           // zero-width space
    [InlineData("\uFEFFgrower@example.org\u2066", "grower@example.org")]     // byte-order mark, isolate
    [InlineData("grower@example.org\U000E0041", "grower@example.org")]       // a tag character, outside the first plane
    [InlineData("bücher@例え.jp", "bücher@例え.jp")]                           // letters of any script stay
    public void EmailField_RefusesInvisibleFormatCharacters_TypedOrPasted(string input, string kept)
    {
        Clipboard.Current = new InMemoryClipboard();
        using var ui = new UiScene();
        var email = Field(ui, 400, ContentType.EmailAddress);
        Focus(ui, email);
        Paste(ui, input);
        var pasted = email.Text;
        // Clearing the field lets the same input arrive a second time by typing, so both routes
        // are checked separately.
        email.Text = "";
        ui.Host.Input.Type(ui.Host.Input.NextFrame, input);
        ui.Host.Step();

        Assert.Equal(kept, pasted);
        Assert.Equal(kept, email.Text);
        Clipboard.Current = new InMemoryClipboard();
    }
}
