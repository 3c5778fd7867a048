/*
 * Drives a BoardWorld by scripted keys and clicks and checks which part of the game takes an
 * Escape press. Each test brings the world to a stage, opens something above it where the case
 * needs that, and presses Escape through Key, which also steps the frames. The tests end in
 * AssertEscapePausesAndResumes, which shows that the stage is bare again and that Escape there
 * pauses and resumes.
 */
using Engine;
using Engine.Input;
using Engine.UI.Controls;
using Tessel.Game.Content;
using Tessel.Game.Screens;

namespace Tessel.EndToEnd;

/// <summary>
/// Escape on the game's stages through the scripted keyboard: over a bare stage it opens the pause menu and a
/// second press resumes; whatever stands above the stage (the radial menu, a carried cause, the feedback's
/// metric pop-up) takes the press first, and the pause menu does not follow it.
/// </summary>
public sealed class StageEscapeTests
{
    static void Key(BoardWorld world, Key key, int settle = 20)
    {
        // The tap is booked for the coming frame, so it takes effect in the steps that follow;
        // settle leaves time for the dialogs to change.
        world.Host.Input.Tap(world.Host.Input.NextFrame, key);
        world.Host.Step(settle);
    }

    static bool Paused(BoardWorld world) => world.Dialogs.CurrentDialog == world.Dialogs.DlgPauseMenu;

    static void AssertEscapePausesAndResumes(BoardWorld world, Framework.UI.Dialog stage)
    {
        Key(world, Engine.Input.Key.Escape);
        Assert.True(Paused(world), $"Escape on {stage.GameObject.Name} did not open the pause menu");
        Key(world, Engine.Input.Key.Escape, settle: 40);
        // The same stage object must be on top again, not merely some dialog other than the pause
        // menu.
        Assert.Same(stage, world.Dialogs.CurrentDialog);
    }

    static void ToInvestigation(BoardWorld world)
    {
        // The way to the investigation is not open from the start, so wait for it, up to the limit
        // of 900, before going there.
        Assert.True(world.Host.StepUntil(world.Dialogs.UIScreenNav!.IsInvestigateEnabled, 900));
        world.Dialogs.GotoDlgInvestigation();
        world.Host.Step(60);
    }

    static Framework.UI.Dialog ToFeedback(BoardWorld world)
    {
        world.Board.PlaceInMajorSlot(PlantIssueCause.Bacteria);
        world.Host.Step(10);
        return world.Submit();
    }

    /// <summary>
    /// Inactive objects are included so that the pop-up is also found after it has closed, when the
    /// tests check ActiveSelf.
    /// </summary>
    static UITooltipFeedback MetricPopup(BoardWorld world) => Component.FindObjectOfType<UITooltipFeedback>(includeInactive: true)!;

    static void OpenMetric(BoardWorld world)
    {
        world.Click(Component.FindObjectsOfType<UITooltipButtonFeedback>()[0]);
        world.Host.Step(30);
        Assert.True(MetricPopup(world).GameObject.ActiveSelf, "the metric pop-up did not open");
    }

    [Theory]
    [InlineData("briefing")]
    [InlineData("investigation")]
    [InlineData("board")]
    [InlineData("feedback")]
    public void Escape_OnABareStage_OpensThePauseMenu_AndAgainResumes(string stage)
    {
        // The board and feedback cases start with the board open; the other two start before it,
        // and feedback goes on by submitting.
        using var world = new BoardWorld(open: stage is "board" or "feedback");
        if (stage == "briefing") Assert.True(world.Host.StepUntil(world.Dialogs.UIScreenNav!.IsInvestigateEnabled, 900));
        if (stage == "investigation") ToInvestigation(world);
        if (stage == "feedback") ToFeedback(world);
        AssertEscapePausesAndResumes(world, world.Dialogs.CurrentStage!);
    }

    [Fact]
    public void Escape_ClosesTheOpenRadialMenu_BeforeItPauses()
    {
        using var world = new BoardWorld(open: false);
        ToInvestigation(world);
        Key(world, Engine.Input.Key.Right);
        Key(world, Engine.Input.Key.Enter, settle: 40);
        Assert.True(world.Manager.GameContextMenu!.IsOpen, "the keys did not open the radial menu");

        // One press, one effect: the menu closes, and the game must not pause until the next
        // press.
        Key(world, Engine.Input.Key.Escape);
        Assert.False(world.Manager.GameContextMenu.IsOpen);
        Assert.False(Paused(world), "the press that closed the menu also paused");
        AssertEscapePausesAndResumes(world, world.Dialogs.DlgInvestigation!);
    }

    [Fact]
    public void Escape_PutsBackACarriedCause_BeforeItPauses()
    {
        using var world = new BoardWorld();
        KeyboardFocus.Select(world.Token(PlantIssueCause.Bacteria).GetComponent<Engine.UI.Controls.Button>()!);
        Key(world, Engine.Input.Key.Space);
        // Without this the later check for null would pass even if nothing had been picked up.
        Assert.NotNull(KeyboardFocus.Held);

        Key(world, Engine.Input.Key.Escape);
        Assert.Null(KeyboardFocus.Held);
        Assert.False(Paused(world), "the press that put the cause back also paused");
        AssertEscapePausesAndResumes(world, world.Board);
    }

    [Fact]
    public void TheMetricPopup_ClosesByEscape_AndByAClickOutsideIt_WithoutPausing()
    {
        using var world = new BoardWorld();
        var feedback = ToFeedback(world);

        OpenMetric(world);
        Key(world, Engine.Input.Key.Escape, settle: 40);
        Assert.False(MetricPopup(world).GameObject.ActiveSelf, "Escape did not close the metric pop-up");
        Assert.False(Paused(world), "the press that closed the pop-up also paused");

        // Escape closed it, so it is opened again for the second way out.
        OpenMetric(world);
        // The top-left corner of the window lies outside the pop-up's panel.
        world.Click(new System.Numerics.Vector2(20, Screen.Height - 20));
        world.Host.Step(40);
        Assert.False(MetricPopup(world).GameObject.ActiveSelf, "a click outside did not close the metric pop-up");
        Assert.Same(feedback, world.Dialogs.CurrentDialog);

        AssertEscapePausesAndResumes(world, feedback);
    }
}
