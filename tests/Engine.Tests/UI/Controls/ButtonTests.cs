/*
 * Drives buttons through simulated input and checks the clicks they raise, the selection state
 * they report and the tint or sprite they show. A test schedules input for numbered frames, steps
 * the host past them, then reads the button, so nothing scheduled takes effect before a step.
 * Tints fade over several frames, which is why tests that compare exact colours step 20 or 30
 * frames first. Clicks use the point (150, 120), inside the button's 100 to 300 by 100 to 160 box.
 */
using Engine.Input;
using Engine.Tests.UI.Events;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.UI.Controls;

public class ButtonTests
{
    static Button MakeButton(UiScene ui, out int[] clicks)
    {
        var button = UiScene.Add<Button>(ui.Box("button", 100, 100, 200, 60));
        // A lambda cannot capture an out parameter, so the counter lives in a one-element array
        // that the listener and the caller share.
        var count = new int[1];
        button.OnClick.AddListener(() => count[0]++);
        clicks = count;
        return button;
    }

    [Fact]
    public void LeftClick_RaisesOnClickOnce_RightClickDoesNot()
    {
        using var ui = new UiScene();
        MakeButton(ui, out var clicks);

        // The clicks are three frames apart and six frames are stepped, so both have been handled
        // by the time the count is read.
        ui.Host.Input.Click(1, 150, 120).Click(4, 150, 120, MouseButton.Right);
        ui.Host.Step(6);

        Assert.Equal(1, clicks[0]);
    }

    public enum Gate { OwnFlag, CanvasGroup, CanvasGroupOfAParent }

    [Theory]
    [InlineData(Gate.OwnFlag)]
    [InlineData(Gate.CanvasGroup)]
    [InlineData(Gate.CanvasGroupOfAParent)]
    public void NotInteractable_IgnoresClicks_AndShowsDisabled(Gate gate)
    {
        using var ui = new UiScene();
        var panel = ui.Box("panel", 0, 0, 600, 600);
        var button = UiScene.Add<Button>(ui.Box("button", 100, 100, 200, 60, panel.Transform));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        switch (gate)
        {
            // Each gate closes interaction at a different level: the button's own flag, a group on
            // the same object, or a group on the panel that contains it. The expected outcome is
            // identical for the three.
            case Gate.OwnFlag: button.Interactable = false; break;
            case Gate.CanvasGroup: UiScene.Add<CanvasGroup>(button).Interactable = false; break;
            case Gate.CanvasGroupOfAParent: UiScene.Add<CanvasGroup>(panel).Interactable = false; break;
        }

        ui.Host.Input.Click(1, 150, 120);
        ui.Host.Step(30);

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic!.FadeTint);
    }

    [Fact]
    public void ParentGroupTurningInteractableAgain_BringsTheButtonBack()
    {
        using var ui = new UiScene();
        var panel = ui.Box("panel", 0, 0, 600, 600);
        var group = UiScene.Add<CanvasGroup>(panel);
        var button = UiScene.Add<Button>(ui.Box("button", 100, 100, 200, 60, panel.Transform));
        group.Interactable = false;
        // These frames let the button take on the disabled state, so the later assertions prove a
        // return and not a button that never changed.
        ui.Host.Step(2);
        group.Interactable = true;
        ui.Host.Step(30);

        Assert.Equal(SelectionState.Normal, button.CurrentSelectionState);
        Assert.Equal(button.Colors.Normal, button.TargetGraphic!.FadeTint);
    }

    [Fact]
    public void Tint_FadesThroughHoverPressAndBack()
    {
        using var ui = new UiScene();
        var button = MakeButton(ui, out _);
        // Highlighted, pressed and selected get colours of their own, so a tint left over from the
        // previous state cannot pass for the right one.
        var colors = button.Colors with { Highlighted = new Color(0.9f, 1, 0.9f), Pressed = new Color(0.5f, 0.6f, 0.5f), Selected = new Color(0.8f, 0.8f, 1f) };
        button.Colors = colors;
        var seen = new List<(SelectionState, Color)>();
        void Note() => seen.Add((button.CurrentSelectionState, button.TargetGraphic!.FadeTint));

        ui.Host.Input.Move(1, 150, 120);
        ui.Host.Step(20); Note();
        ui.Host.Input.Press(ui.Host.Input.NextFrame);
        // The twenty frames of this phase are split 1 + 19 so that the tint can be sampled just
        // after the press, while it is still moving.
        ui.Host.Step(1);
        var midFade = button.TargetGraphic!.FadeTint;
        ui.Host.Step(19); Note();
        // The pointer leaves in the frame of the release. The button then settles on Selected and
        // not Normal, because the press had selected it.
        ui.Host.Input.Release(ui.Host.Input.NextFrame).Move(ui.Host.Input.NextFrame, 600, 600);
        ui.Host.Step(20); Note();

        Assert.Equal([
            (SelectionState.Highlighted, colors.Highlighted),
            (SelectionState.Pressed, colors.Pressed),
            (SelectionState.Selected, colors.Selected),
        ], seen);
        // A tenth-of-a-second fade: one frame in, the tint lies between the two states.
        Assert.InRange(midFade.R, colors.Pressed.R + 0.01f, colors.Highlighted.R - 0.01f);
    }

    [Fact]
    public void NewTints_ShowAtOnceInTheCurrentState_WithoutThePointerMoving()
    {
        using var ui = new UiScene();
        var button = MakeButton(ui, out _);
        ui.Host.Input.Move(1, 150, 120);
        ui.Host.Step(20);
        // Only the highlighted colour differs from the current set, and the pointer stays put, so
        // the new tint can come only from the assignment.
        var ticked = button.Colors with { Highlighted = new Color(0.3f, 0.6f, 0.3f) };

        button.Colors = ticked;
        ui.Host.Step(20);

        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        Assert.Equal(ticked.Highlighted, button.TargetGraphic!.FadeTint);
    }

    [Fact]
    public void SpriteSwap_ShowsTheStateSprite_AndKeepsASpriteSetFromOutside()
    {
        using var ui = new UiScene();
        var button = MakeButton(ui, out _);
        Sprite Make(string name) => Sprite.Create(new Engine.Rendering.Texture2D(4, 4, name));
        Sprite normal = Make("normal"), hover = Make("hover"), muted = Make("muted");
        button.Image!.Sprite = normal;
        button.Transition = Transition.SpriteSwap;
        // Only a hover sprite is given. Once the pointer is away the button must show the image's
        // own sprite again.
        button.SpriteState = new SpriteState(Highlighted: hover);

        ui.Host.Input.Move(1, 150, 120);
        ui.Host.Step();
        var underPointer = button.Image.Sprite;
        ui.Host.Input.Move(2, 600, 600);
        ui.Host.Step();
        var away = button.Image.Sprite;
        // The outside change happens while the button is in its normal state. The hover and leave
        // that follow would bring back the old sprite if the button kept restoring the one it saw
        // first.
        button.Image.Sprite = muted;
        ui.Host.Input.Move(3, 150, 120).Move(4, 600, 600);
        ui.Host.Step(2);

        Assert.Same(hover, underPointer);
        Assert.Same(normal, away);
        Assert.Same(muted, button.Image.Sprite);
    }

    [Fact]
    public void Enter_ClicksTheSelectedButton()
    {
        using var ui = new UiScene();
        var button = MakeButton(ui, out var clicks);
        ui.Host.Step();
        button.Select();
        // No pointer is involved: Enter reaches this button only because it was selected
        // beforehand.
        ui.Host.Input.Tap(ui.Host.Input.NextFrame, Key.Enter);
        ui.Host.Step(3);

        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void ButtonConfiguredBeforeItWakes_ShowsItsStateOnceAwake()
    {
        using var ui = new UiScene();
        Button disabled, pinned;
        // Both buttons are configured inside this scope, before they wake, so the settings must be
        // kept and applied when it ends.
        using (World.Build())
        {
            disabled = UiScene.Add<Button>(ui.Box("disabled", 0, 0, 100, 40));
            disabled.Interactable = false;
            pinned = UiScene.Add<Button>(ui.Box("pinned", 0, 100, 100, 40));
            // A preview state changes only what is drawn: the tint becomes the pressed one while
            // CurrentSelectionState stays Normal.
            pinned.PreviewState = SelectionState.Pressed;
        }
        ui.Host.Step();

        // One step is far shorter than the fade, so exact colours here show that the first state
        // appears without fading in.
        Assert.Equal(disabled.Colors.Disabled, disabled.TargetGraphic!.FadeTint);
        Assert.Equal(pinned.Colors.Pressed, pinned.TargetGraphic!.FadeTint);
        Assert.Equal(SelectionState.Normal, pinned.CurrentSelectionState);
    }
}
