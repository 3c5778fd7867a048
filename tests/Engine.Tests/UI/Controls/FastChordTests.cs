/*
 * Sends key chords that begin and end inside a single frame to input fields and checks that the
 * modifier still counts for the key pressed under it. FocusedField builds a scene with one clicked
 * field, and the tests schedule chords relative to the next frame and step past them. What matters
 * is the order of key events within a frame, since by its end the modifier is up again.
 */
using Engine.Input;
using Engine.Tests.UI.Events;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.UI.Controls;

/// <summary>Shortcuts whose modifier is pressed and released within one frame, as xdotool and fast typists send them.</summary>
public class FastChordTests
{
    static (UiScene ui, InputField field) FocusedField(string text)
    {
        var ui = new UiScene();
        var background = ui.Box("field", 100, 300, 400, 40);
        var field = UiScene.Add<InputField>(background);
        var label = new GameObject("text", new RectTransform()).AddComponent<Text>();
        label.Transform.SetParent(background.Transform, false);
        UiScene.Place(label.RectTransform, 108, 300, 384, 40);
        field.TextComponent = label;
        field.Text = text;
        // The click lands in the middle of the field, and the thirty frames after it let the focus
        // settle. The caller receives the scene and has to dispose it.
        ui.Host.Input.Click(1, 300, 320);
        ui.Host.Step(30);
        return (ui, field);
    }

    [Fact]
    public void CtrlA_WithinOneFrame_SelectsAllEveryTime()
    {
        var (ui, field) = FocusedField("grower@example.org");
        using var _ = ui;
        var input = ui.Host.Input;
        int selected = 0;
        for (int i = 0; i < 20; i++)
        {
            // End collapses the selection of the previous round, so each of the 20 rounds counts
            // only if its own chord worked.
            input.Tap(input.NextFrame, Key.End);
            ui.Host.Step(2);
            input.Chord(input.NextFrame, Key.A, Key.LeftControl);
            ui.Host.Step();
            if (field.SelectedText == field.Text) selected++;
        }

        Assert.Equal(20, selected);
    }

    [Fact]
    public void FastChords_CopyPasteAndMoveByWord()
    {
        Clipboard.Current = new InMemoryClipboard();
        var (ui, field) = FocusedField("leaf spot");
        using var _ = ui;
        var input = ui.Host.Input;

        // No step runs between these calls, so NextFrame is the same base for all and the offsets
        // set the order. Copying "leaf spot" and pasting it at the end gives 18 characters.
        // Ctrl+Left then moves the caret to 14, before the last "spot", and Shift+Left selects the
        // space at 13.
        input.Chord(input.NextFrame, Key.A, Key.RightControl);
        input.Chord(input.NextFrame + 1, Key.C, Key.LeftControl);
        input.Tap(input.NextFrame + 2, Key.End);
        input.Chord(input.NextFrame + 4, Key.V, Key.LeftControl);
        input.Chord(input.NextFrame + 5, Key.Left, Key.LeftControl);
        input.Chord(input.NextFrame + 6, Key.Left, Key.LeftShift);
        ui.Host.Step(8);

        Assert.Equal("leaf spotleaf spot", field.Text);
        Assert.Equal(" ", field.SelectedText);
        Clipboard.Current = new InMemoryClipboard();
    }

    [Fact]
    public void CtrlReleasedBeforeTheLetterWentDown_IsNoShortcut()
    {
        var (ui, field) = FocusedField("wilt");
        using var _ = ui;
        var input = ui.Host.Input;
        input.Tap(input.NextFrame, Key.End);
        ui.Host.Step(2);

        // All four changes fall in one frame, so only their order separates this from a real
        // Ctrl+A, which would have selected "wilt".
        input.At(input.NextFrame, s =>
        {
            s.SetKey(Key.LeftControl, true);
            s.SetKey(Key.LeftControl, false);
            s.SetKey(Key.A, true);
            s.SetKey(Key.A, false);
        });
        ui.Host.Step();

        Assert.Equal("", field.SelectedText);
    }

    [Fact]
    public void ShiftTab_WithinOneFrame_GoesBack()
    {
        using var ui = new UiScene();
        InputField Make(string name, float y)
        {
            var f = UiScene.Add<InputField>(ui.Box(name, 100, y, 300, 40));
            var label = new GameObject(name + " text", new RectTransform()).AddComponent<Text>();
            label.Transform.SetParent(f.Transform, false);
            UiScene.Place(label.RectTransform, 108, y, 284, 40);
            f.TextComponent = label;
            return f;
        }
        var upper = Make("upper", 300);
        var lower = Make("lower", 200);
        // The click focuses the lower field, which covers y 200 to 240. Going back must therefore
        // lead to the upper one at 300.
        ui.Host.Input.Click(1, 150, 220);
        ui.Host.Step(3);

        ui.Host.Input.Chord(ui.Host.Input.NextFrame, Key.Tab, Key.LeftShift);
        ui.Host.Step(2);

        Assert.True(upper.IsFocused);
        Assert.False(lower.IsFocused);
    }
}
