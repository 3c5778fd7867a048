/*
 * Checks how the current tutorial step limits the hot-spot menu, adds up sample rotation and
 * reacts to a step being entered or a plant part being selected. Scene builds a settled
 * InvestigationScene and starts the tutorial in the wanted state; the tests then tap, drag or call
 * the manager, and read the menu and the number of advances. The tutorial is also reached through
 * static members of TutorialSteps, so a step has to be started before any input is sent. Every
 * test disposes its scene through a using variable.
 */
using System.Numerics;
using Tessel.Game.Investigation;
using Framework.Tutorial;
using Tessel.Game.Tests.Tutorial;
using Tessel.Game.Tutorial;
using static Tessel.Game.Content.HotSpotActionType;

namespace Tessel.Game.Tests.Investigation;

/// <summary>What the investigation holds back and advances while a tutorial runs.</summary>
public sealed class TutorialGateTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it.
    /// </summary>
    static (InvestigationScene, TutorialSteps) Scene(TutorialState state)
    {
        var scene = new InvestigationScene();
        // Steps to advance into, so that an advance is counted rather than ending the run.
        var tutorial = TutorialSteps.Start(state, TutorialState.STATE_FREE_PLAY, TutorialState.STATE_FREE_PLAY);
        // Settling comes after the step is started, so whatever runs while the scene settles
        // already meets that step.
        scene.Settle();
        return (scene, tutorial);
    }

    [Theory]
    [InlineData(TutorialState.STATE_CONTEXT_MENU, new[] { Symptom }, 1)]
    [InlineData(TutorialState.STATE_INV_FIND_A_SYMPTOM, new[] { CloseUpPhoto }, 1)]
    [InlineData(TutorialState.STATE_CONTEXT_MENU_SELECT_CUT, new[] { CutSample }, 0)]
    [InlineData(TutorialState.STATE_TAG_SYMPTOMS_IN_STEM, new[] { Symptom, CutSample }, 0)]
    public void TheMenu_OffersOnlyWhatTheStepAllows_AndNeverTheStreamTest(TutorialState state, Tessel.Game.Content.HotSpotActionType[] offered, int advances)
    {
        var (scene, tutorial) = Scene(state);
        using var _ = scene;

        scene.Tap(scene.ScreenOf(scene.HotSpot("Spot0")));

        Assert.Equal(offered, scene.MenuActions);
        Assert.Equal(advances, tutorial.Advances);
    }

    [Fact]
    public void WhenTheStepOffersNothing_TheMenuStaysClosed()
    {
        var (scene, _) = Scene(TutorialState.STATE_ROTATE_SAMPLE);
        using var _s = scene;

        scene.Tap(scene.ScreenOf(scene.HotSpot("Spot0")));

        Assert.False(scene.Menu.IsOpen);
        Assert.Empty(scene.Menu.MenuItems);
    }

    [Fact]
    public void InTheStemStep_AHotSpotThatHoldsTags_GivesTheDudFeedback()
    {
        var (scene, _) = Scene(TutorialState.STATE_TAG_SYMPTOMS_IN_STEM);
        using var _s = scene;
        var spot = scene.HotSpot("Spot0");
        // Untagged, this same spot opens a menu with Symptom and CutSample in the stem step, so
        // the tag set here is what keeps the menu closed.
        spot.Info.Symptoms[spot.Info.SymptomOrder[0]] = true;

        scene.Tap(scene.ScreenOf(spot));

        Assert.False(scene.Menu.IsOpen);
    }

    [Fact]
    public void TurningTheSample_AddsUpInTheRotateStep_AndAdvancesPastFiftyDegrees()
    {
        var (scene, tutorial) = Scene(TutorialState.STATE_ROTATE_SAMPLE);
        using var _ = scene;

        // A horizontal drag of 1280 pixels counts as 360 degrees, so 30 degrees take about 107
        // pixels. The second drag adds 25 degrees, which takes the sum from 30, below the
        // threshold of fifty, to 55.
        scene.Drag(new Vector2(300, 360), new Vector2(300 + 1280 * 30 / 360f, 360), frames: 4);
        Assert.Equal(30f, TutorialSteps.Tutorial.RotateAccum, 2);
        Assert.Equal(0, tutorial.Advances);
        scene.Drag(new Vector2(300, 360), new Vector2(300 + 1280 * 25 / 360f, 360), frames: 4);

        Assert.Equal(55f, TutorialSteps.Tutorial.RotateAccum, 2);
        // Only a lower bound, so the test does not fix how often the step advances once the sum is
        // past the threshold.
        Assert.True(tutorial.Advances >= 1);
        Assert.Contains(scene.Fw.TextsOn(Engine.LogChannel.Info), t => t.StartsWith("RotateAccum: ", StringComparison.Ordinal));
    }

    [Fact]
    public void EnteringTheContextMenuStep_SetsTheListsView_AndSelectingAPartAdvancesTheChangeStep()
    {
        var (scene, tutorial) = Scene(TutorialState.STATE_FREE_PLAY);
        using var _ = scene;
        var list = new Engine.GameObject("Tutorial").AddComponent<TutorialStateList>();
        list.Orientation = new Vector3(0, 90, 0);
        list.ZoomTarget = 0.5f;
        list.PanTarget = new Vector3(0.1f, 0, 0);
        // The list must be assigned before the step is entered, because entering copies its zoom
        // and pan targets to the manager.
        scene.Manager.TutorialStates = list;

        TutorialSteps.Enter(TutorialState.STATE_CONTEXT_MENU);
        Assert.Equal((0.5f, new Vector3(0.1f, 0, 0)), (scene.Manager.CameraZoomTarget, scene.Manager.PanTarget));

        TutorialSteps.Enter(TutorialState.STATE_CHANGE_SAMPLE);
        // Read after Enter, so that only the advance caused by the selection is counted.
        int before = tutorial.Advances;
        scene.Manager.OnSelectPlantPartIndex(1);
        Assert.Equal(before + 1, tutorial.Advances);
    }
}
