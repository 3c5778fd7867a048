/*
 * Checks when FrameDemand says another frame is due, so that a window can sleep between changes.
 * The tests build a HeadlessHost or a UiScene, step it by hand and sample Due() around a change.
 * The samples go into locals and are asserted at the end, because the answer depends on the moment
 * it is asked. Stepping also moves the real clock, by about 1/60 s a frame, so seconds can be
 * counted in steps.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Tests.UI.Events;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.Core;

/// <summary>When the game asks for frames, so the window can wait while nothing moves.</summary>
public class FrameDemandTests
{
    sealed class Still : Behaviour
    {
        public bool Moving;
        protected internal override bool NeedsFrames => Moving;
        protected internal override void Update() { }
    }

    sealed class RoutineHost : Behaviour { }

    /// <summary>
    /// NextFrameDue gives a moment on the real clock. A frame is due when that moment is not later
    /// than now; a later one means the window may wait until then.
    /// </summary>
    static bool Due() => FrameDemand.NextFrameDue() <= Time.RealTimeSinceStart;

    [Fact]
    public void AnyUpdatingBehaviour_NeedsFramesUnlessItSaysOtherwise()
    {
        using var host = new HeadlessHost();
        var still = new GameObject("still").AddComponent<Still>();
        host.Step(2);
        bool quiet = !Due();
        still.Moving = true;
        bool moving = Due();
        still.Moving = false;
        // Probe overrides Update but not NeedsFrames, so it shows the default answer: frames are
        // wanted before its Start has run and afterwards too.
        new GameObject("polls").AddComponent<Probe>();
        bool waitingToStart = Due();
        host.Step(2);
        bool polling = Due();

        Assert.True(quiet);
        Assert.True(moving);
        Assert.True(waitingToStart);
        Assert.True(polling);
    }

    [Fact]
    public void Routines_NeedFrames_ButAWaitOnTheRealClockOnlyItsEnd()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("routines").AddComponent<RoutineHost>();
        IEnumerator RealWait() { yield return new WaitForSecondsRealtime(2); }
        IEnumerator GameWait() { yield return new WaitForSeconds(2); }

        var real = owner.StartRoutine(RealWait());
        host.Step();
        // Read one step into a two-second wait, so roughly 1.98 s ahead of the clock. The range
        // asserted below takes the 130 later steps off the final clock to get back to this moment.
        float due = FrameDemand.NextFrameDue();
        var game = owner.StartRoutine(GameWait());
        bool gameTimeWait = Due();
        game.Stop();
        host.Step(130);

        Assert.InRange(due, Time.RealTimeSinceStart - 130 / 60f + 1.9f, Time.RealTimeSinceStart - 130 / 60f + 2.1f);
        Assert.True(gameTimeWait);
        Assert.True(real.IsDone);
        Assert.False(Due());
    }

    [Fact]
    public void StillUi_NeedsNoFrames_ATintFadeDoesUntilItEnds_AndAFocusedCaretWakesAtEachBlink()
    {
        using var ui = new UiScene();
        var button = UiScene.Add<Button>(ui.Box("button", 100, 100, 200, 60));
        var background = ui.Box("field", 100, 300, 300, 40);
        var field = UiScene.Add<InputField>(background);
        var label = new GameObject("text", new RectTransform()).AddComponent<Text>();
        label.Transform.SetParent(background.Transform, false);
        UiScene.Place(label.RectTransform, 108, 300, 284, 40);
        field.TextComponent = label;
        ui.Host.Step(30);
        bool settled = !Due();

        // The point lies inside the button (x 100 to 300, y 100 to 160), so the pointer's arrival
        // starts the tint fade; the 30 frames after it, half a second, outlast the fade.
        ui.Host.Input.Move(ui.Host.Input.NextFrame, 150, 120);
        ui.Host.Step();
        bool fading = Due();
        ui.Host.Step(30);
        bool fadeDone = !Due();

        ui.Host.Input.Click(ui.Host.Input.NextFrame, 200, 320);
        ui.Host.Step(40);
        float blinkAt = FrameDemand.NextFrameDue();

        Assert.True(settled);
        Assert.True(fading);
        Assert.True(fadeDone);
        Assert.True(field.IsFocused);
        // The lower bound proves that the wake-up lies ahead rather than being due now; the upper
        // one is half a blink period, the longest the caret keeps one state.
        Assert.InRange(blinkAt - Time.RealTimeSinceStart, 0.001f, 0.5f / field.CaretBlinkRate + 0.001f);
        Assert.NotNull(button);
    }

    [Fact]
    public void PlayingParticlesAndAnAskingRequest_NeedFrames_ThenStop()
    {
        using var host = new HeadlessHost();
        var particles = new GameObject("spores").AddComponent<ParticleSystem>();
        host.Step(2);
        bool idle = !Due();
        particles.Emit(10);
        bool emitted = Due();
        // 600 frames are ten seconds, enough for the ten emitted particles to die.
        host.Step(600);
        bool burnedOut = !Due();
        FrameDemand.Request();
        bool asked = Due();
        host.Step();

        Assert.True(idle);
        Assert.True(emitted);
        Assert.True(burnedOut);
        Assert.True(asked);
        Assert.False(Due());
    }
}
