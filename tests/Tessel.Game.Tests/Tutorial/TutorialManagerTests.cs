/*
 * Drives the real tutorial service through short step lists on a headless host and checks the
 * order in which steps are announced, begun and ended. Step builds a step that writes its begin
 * and end into a list, TutorialSteps.Start runs the list and records each change notice, and time
 * moves only through the host's Step. The step counts take 60 host steps as one second, so the
 * begin delay is about 30 steps.
 */
using Engine;
using Engine.UI;
using Framework;
using Framework.Tutorial;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Tutorial;
using Tessel.Game.Visuals;
using static Framework.Tutorial.TutorialState;

namespace Tessel.Game.Tests.Tutorial;

/// <summary>The tutorial service walking its steps: the change notice, the begin delay, timed steps, advancing, ending.</summary>
public sealed class TutorialManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each runs on its own host.
    /// </summary>
    readonly FrameworkHost fw = new();

    public void Dispose()
    {
        // The pause flag is static: a test that fails while paused would otherwise freeze the
        // animations of the tests after it.
        GlobalAnimationController.PauseAllAnimations = false;
        fw.Dispose();
    }

    static TutorialManager Tutorial => TutorialManager.Get();

    /// <summary>
    /// Markup is stripped from the logged lines so that the tests can compare plain text.
    /// </summary>
    IEnumerable<string> Logged() => fw.Lines.Select(l => RichText.Strip(l.Text));

    /// <summary>
    /// With a duration of 0 the step does not time out and stays current until GotoNextState is
    /// called.
    /// </summary>
    static TutorialStateData Step(TutorialState state, List<string> events, float duration = 0)
    {
        var step = new TutorialStateData { State = state, Duration = duration };
        step.OnStateBegin.AddListener(() => events.Add("begin " + state));
        step.OnStateEnd.AddListener(() => events.Add("end " + state));
        return step;
    }

    [Fact]
    public void AStep_IsAnnouncedAtOnce_AndBeginsAfterHalfASecondOfUnpausedTime()
    {
        var events = new List<string>();
        var run = TutorialSteps.Start(Step(STATE_ROTATE_SAMPLE, events));
        // No host step has run yet, so the change notice is raised inside the start call itself.
        Assert.Equal([STATE_ROTATE_SAMPLE], run.Entered);

        fw.Host.Step(20);
        Assert.Empty(events);
        // The delay is animation time: it stands still while animations are paused.
        GlobalAnimationController.PauseAllAnimations = true;
        fw.Host.Step(60);
        Assert.Empty(events);
        GlobalAnimationController.PauseAllAnimations = false;
        // Unpaused steps so far are 20 + 5 = 25, short of the 30 needed; the 10 below make 35. The
        // 60 paused ones count for nothing.
        fw.Host.Step(5);
        Assert.Empty(events);
        fw.Host.Step(10);
        Assert.Equal(["begin STATE_ROTATE_SAMPLE"], events);
    }

    [Fact]
    public void AStepLeftBeforeItsDelay_NeverBegins_ButStillEnds()
    {
        var events = new List<string>();
        TutorialSteps.Start(Step(STATE_ROTATE_SAMPLE, events), Step(STATE_PAN_SAMPLE, events));
        fw.Host.Step(10);

        Tutorial.GotoNextState();
        // Ten steps were too few for the first step to begin; these 40 cover the full delay of the
        // second, which starts afresh.
        fw.Host.Step(40);

        Assert.Equal(["end STATE_ROTATE_SAMPLE", "begin STATE_PAN_SAMPLE"], events);
    }

    [Fact]
    public void TwoAdvancesInOneFrame_MoveTwoStepsOn()
    {
        var run = TutorialSteps.Start(STATE_CONTEXT_MENU, STATE_CONTEXT_MENU_SELECT_TAG, STATE_TAG_CHEWED_VIA_DIALOG);

        // No host step runs between the calls, so each must move on immediately; an advance put
        // off to the next frame could merge the two.
        Tutorial.GotoNextState();
        Tutorial.GotoNextState();

        Assert.True(Tutorial.IsState(STATE_TAG_CHEWED_VIA_DIALOG));
        Assert.Equal([STATE_CONTEXT_MENU, STATE_CONTEXT_MENU_SELECT_TAG, STATE_TAG_CHEWED_VIA_DIALOG], run.Entered);
    }

    [Fact]
    public void ATimedStep_MovesOnAfterItsDuration_AndStandsStillWhileTheGameIsPaused()
    {
        var events = new List<string>();
        TutorialSteps.Start(Step(STATE_INV_INTRO, events, duration: 2), Step(STATE_ROTATE_SAMPLE, events));

        fw.Host.Step(60);
        ServicesContainer.Get()!.SetPaused(true);
        fw.Host.Step(120);
        Assert.True(Tutorial.IsState(STATE_INV_INTRO));
        ServicesContainer.Get()!.SetPaused(false);
        // The duration counts from entering the step, not from its delayed begin: 60 + 58 = 118
        // unpaused steps fall just short of two seconds, and four more pass them.
        fw.Host.Step(58);
        Assert.True(Tutorial.IsState(STATE_INV_INTRO));
        fw.Host.Step(4);

        Assert.True(Tutorial.IsState(STATE_ROTATE_SAMPLE));
        Assert.Equal(0, Tutorial.DelayDuration, 3);
    }

    [Fact]
    public void AdvancingPastTheLastStep_EndsTheTutorial_AndNoStepIsCurrentAfter()
    {
        var events = new List<string>();
        TutorialSteps.Start(Step(STATE_FEEDBACK_OUTRO, events));

        Tutorial.GotoNextState();
        // Runs well past the begin delay, which shows that ending also drops a begin that was
        // still pending.
        fw.Host.Step(60);

        Assert.False(Tutorial.IsActive);
        Assert.All(Enum.GetValues<TutorialState>(), s => Assert.False(Tutorial.IsState(s)));
        Assert.Equal(["end STATE_FEEDBACK_OUTRO"], events);
        Assert.Contains(Logged(), t => t == "Event: TutorialManager::GotoNextState() Ending Tutorial");
    }

    [Theory]
    [InlineData(false, 0, "No state list")]
    [InlineData(true, 3, "is outside the state list")]
    [InlineData(true, -1, "is outside the state list")]
    public void AMissingListOrAStartOutsideIt_IsLogged_AndLeavesTheTutorialInactive(bool withList, int start, string error)
    {
        TutorialStateList? list = null;
        if (withList)
        {
            list = new GameObject("Steps").AddComponent<TutorialStateList>();
            list.TutorialStates.Add(new TutorialStateData { State = STATE_MAIN_INTRO });
            // The list holds a single step, so 0 is the only valid start; 3 and -1 miss it on
            // either side.
            list.StartStateIndex = start;
        }

        Tutorial.StartTutorial(list);

        Assert.False(Tutorial.IsActive);
        Assert.Contains(Logged(), t => t.StartsWith("Error: ", StringComparison.Ordinal) && t.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void AGroup_IsUsableOnlyInItsSteps_AndKeepsTheLastStepsChoiceAfterTheEnd()
    {
        _ = Tutorial;
        var panel = new GameObject("Panel", new RectTransform());
        var canvas = panel.AddComponent<CanvasGroup>();
        var group = panel.AddComponent<TutorialGroup>();
        group.InteractableStates.Add(STATE_CHANGE_SAMPLE);

        TutorialSteps.Start(STATE_ROTATE_SAMPLE, STATE_CHANGE_SAMPLE, STATE_GOTO_DIAGNOSIS);
        Assert.False(canvas.Interactable || canvas.BlocksRaycasts);
        Tutorial.GotoNextState();
        Assert.True(canvas.Interactable && canvas.BlocksRaycasts);
        Tutorial.GotoNextState();
        // The last step is not in the group's list, so the group is already blocked here, and
        // ending must not open it again.
        Tutorial.EndTutorial();

        Assert.False(canvas.Interactable || canvas.BlocksRaycasts);
    }
}
