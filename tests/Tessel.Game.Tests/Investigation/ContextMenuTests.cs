/*
 * Checks the radial menu from the tap that opens it to the tool it dispatches. A tap on a hot spot
 * or on the sample's body opens the menu with the actions on offer, the items fly out, and a click
 * on an item that has arrived closes the menu and adds an entry to the scene's Dispatched list.
 * The other tests cover what must not open the menu and what closes it without dispatching: new
 * touches, pinches, an explicit cancel and a change of part.
 */
using System.Numerics;
using Engine.Input;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using static Tessel.Game.Content.HotSpotActionType;

namespace Tessel.Game.Tests.Investigation;

/// <summary>Opening the radial menu with taps, its layout, choosing tools and what closes it.</summary>
public sealed class ContextMenuTests
{
    static InvestigationScene Settled(bool bacterial = true)
    {
        var scene = new InvestigationScene(bacterial: bacterial);
        scene.Settle();
        return scene;
    }

    /// <summary>
    /// Needs an open menu that holds exactly one item for the action; Assert.Single fails on none
    /// or several.
    /// </summary>
    static void ChooseAfterFlyOut(InvestigationScene scene, HotSpotActionType action)
    {
        var item = Assert.Single(scene.Menu.MenuItems, i => i.ActionType == action);
        // The flight takes half a second, 30 frames, and an item can't be chosen before it ends.
        // The screen position is read only afterwards because the item moves until then.
        scene.Host.Step(32);
        var at = scene.ScreenOf(item);
        scene.Host.Input.Click(scene.Host.Input.NextFrame, at.X, at.Y);
        scene.Host.Step(2);
    }

    [Fact]
    public void ATapOnADecalHotSpot_OffersPhotoTagCutAndStream_ClockwiseFromTheTop_AtTheTappedPoint()
    {
        using var scene = Settled();
        var spot = scene.HotSpot("Spot1");
        var at = scene.ScreenOf(spot);

        scene.Tap(at);

        Assert.True(scene.Menu.IsOpen);
        Assert.Same(spot, scene.Menu.HotSpotContext);
        // Opening the menu is enough to mark the hot spot as investigated; no tool has been chosen
        // yet.
        Assert.True(spot.Info.HasInvestigated);
        Assert.Equal([CloseUpPhoto, Symptom, CutSample, BacterialStream], scene.MenuActions);
        Assert.Equal([InvestigationScene.PhotoIcon, InvestigationScene.TagIcon, InvestigationScene.CutIcon, InvestigationScene.StreamIcon],
            scene.Menu.MenuItems.Select(i => i.GetComponent<Engine.UI.Image>()!.Sprite));
        // Four places 30 degrees apart on a circle of radius 100: item i lies at (100 sin 30i, 100
        // cos 30i), so item 1 is at (50, 86.6).
        var expected = new[] { new Vector2(0, 100), new Vector2(50, 86.60254f), new Vector2(86.60254f, 50), new Vector2(100, 0) };
        for (int i = 0; i < 4; i++)
            Assert.True(Vector2.Distance(expected[i], scene.Menu.MenuItems[i].TargetPos) < 1e-3f, $"item {i} at {scene.Menu.MenuItems[i].TargetPos}");
        Assert.True(Vector2.Distance(at, new Vector2(scene.Menu.Transform.Position.X, scene.Menu.Transform.Position.Y)) < 0.5f);

        // The items fly out to their places over half a second.
        scene.Host.Step(32);
        Assert.All(scene.Menu.MenuItems, i => Assert.True(i.IsTweenInComplete));
        Assert.True(Vector2.Distance(at + new Vector2(0, 100), scene.ScreenOf(scene.Menu.MenuItems[0])) < 0.5f);
    }

    [Fact]
    public void ATapOnTheBody_OffersThePartsOwnActions_AndOnAMeshHotSpot_ItsLensCloseUpFirst()
    {
        using var scene = Settled();

        // A point on the front face, below the centre, that hits the body but no hot spot, so
        // there is no context and only the part's own actions are listed.
        scene.Tap(scene.ScreenOf(scene.Part(0).Transform.Position + new Vector3(0, -0.12f, -0.01f)));
        Assert.Null(scene.Menu.HotSpotContext);
        Assert.Equal([CutSample, BacterialStream], scene.MenuActions);

        // Away from the open menu's items first, which would take the touch.
        scene.Tap(new Vector2(40, 40));
        scene.Tap(scene.ScreenOf(scene.HotSpot("Vein")));
        Assert.Equal([CloseUpLens, Symptom, CutSample, BacterialStream], scene.MenuActions);
    }

    /// <summary>
    /// A drift of 11 still counts as a tap and 13 does not. Holding for 27 frames, 0.45 seconds,
    /// still opens the menu, while 30 frames, half a second, is too long.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, true)]
    [InlineData(11f, 3, true)]
    [InlineData(13f, 3, false)]
    [InlineData(0f, 27, true)]
    [InlineData(0f, 30, false)]
    [InlineData(0f, 60, false)]
    public void OnlyAShortStillTap_OpensTheMenu(float drift, int holdFrames, bool opens)
    {
        using var scene = Settled();

        scene.Tap(scene.ScreenOf(scene.HotSpot("Spot0")), holdFrames, drift);

        Assert.Equal(opens, scene.Menu.IsOpen);
    }

    [Fact]
    public void ATapOutsideTheSample_OpensNothing_AndANewTouchClosesAnOpenMenuWithoutDispatching()
    {
        using var scene = Settled();
        scene.Tap(new Vector2(40, 40));
        Assert.False(scene.Menu.IsOpen);

        scene.Tap(scene.ScreenOf(scene.HotSpot("Spot0")));
        // The items are in place and could be chosen, so the empty Dispatched list shows that the
        // new touch chose none of them.
        scene.Host.Step(32);
        scene.Drag(new Vector2(40, 600), new Vector2(300, 600));

        Assert.False(scene.Menu.IsOpen);
        Assert.Empty(scene.Menu.MenuItems);
        Assert.Empty(scene.Dispatched);
    }

    [Fact]
    public void ChoosingATool_ClosesTheMenu_AndDispatchesItForTheHotSpot()
    {
        using var scene = Settled();
        var spot = scene.HotSpot("Spot2");
        scene.Tap(scene.ScreenOf(spot));

        ChooseAfterFlyOut(scene, Symptom);

        Assert.False(scene.Menu.IsOpen);
        Assert.Equal([(spot, Symptom)], scene.Dispatched);
        Assert.Contains("OnContextMenuEvent: Symptom", scene.Fw.TextsOn(Engine.LogChannel.Info));
    }

    [Fact]
    public void AfterTheCut_NoMenuOffersTheCut_ThoughTheHotSpotsStillListIt()
    {
        using var scene = Settled();
        scene.Tap(scene.ScreenOf(scene.HotSpot("Spot0")));

        ChooseAfterFlyOut(scene, CutSample);

        // The spent cut is remembered by the part's action, not by the hot spots. The menu leaves
        // out what can't trigger, so the cut is missing at Spot3 although its list still contains
        // it.
        Assert.False(scene.Part(0).GetComponent<Action_CutSpecimen>()!.CanTrigger);
        scene.Tap(scene.ScreenOf(scene.HotSpot("Spot3")));
        Assert.Equal([CloseUpPhoto, Symptom, BacterialStream], scene.MenuActions);
        Assert.Contains(CutSample, scene.HotSpot("Spot3").Info.ActionTypes);
        scene.Tap(scene.ScreenOf(scene.Part(0).Transform.Position + new Vector3(0, -0.12f, -0.01f)));
        Assert.Equal([BacterialStream], scene.MenuActions);
    }

    [Fact]
    public void ATapOnAnItemBeforeItHasFlownOut_DoesNothing()
    {
        using var scene = Settled();
        var at = scene.ScreenOf(scene.HotSpot("Spot0"));
        scene.Tap(at);
        // Ten of the 30 frames of flight, so the item is about a third of the way through its
        // time.
        scene.Host.Step(10);

        // Where the first item is on its way up; it takes the click but may not be chosen yet.
        var item = scene.Menu.MenuItems[0];
        var now = scene.ScreenOf(item);
        scene.Host.Input.Click(scene.Host.Input.NextFrame, now.X, now.Y);
        scene.Host.Step(2);

        Assert.True(scene.Menu.IsOpen);
        Assert.False(item.IsTweenInComplete);
        Assert.Empty(scene.Dispatched);
    }

    [Fact]
    public void APinch_ClosesAnOpenMenuAsACancel_AndDropsADelayedOpening()
    {
        using var scene = Settled();
        var input = scene.Host.Input;
        scene.Tap(scene.ScreenOf(scene.HotSpot("Spot0")));
        scene.Host.Step(32);

        // The script runs from f to f + 7 and the eight steps below play all of it, including the
        // release of Control.
        int f = input.NextFrame;
        input.KeyDown(f, Key.LeftControl);
        input.Drag(f + 1, new Vector2(900, 300), new Vector2(1000, 300), frames: 4);
        input.KeyUp(f + 7, Key.LeftControl);
        scene.Host.Step(8);
        Assert.False(scene.Menu.IsOpen);
        Assert.Empty(scene.Dispatched);

        // Starts a delayed opening with the menu closed, so that the pinch meets one that is still
        // waiting.
        scene.Manager.BeginOpenContextMenu(new Vector2(640, 360), scene.HotSpot("Spot0"));
        f = input.NextFrame;
        input.KeyDown(f, Key.LeftControl);
        input.Drag(f + 1, new Vector2(900, 300), new Vector2(1000, 300), frames: 4);
        input.KeyUp(f + 7, Key.LeftControl);
        // An undisturbed opening has appeared after 60 frames, as the delay test below shows, so
        // 70 are enough to prove that this one was dropped.
        scene.Host.Step(70);
        Assert.False(scene.Menu.IsOpen);
    }

    [Fact]
    public void ATapThatBecomesAPinch_NeverOpensTheMenu()
    {
        using var scene = Settled();
        var input = scene.Host.Input;
        var at = scene.ScreenOf(scene.HotSpot("Spot0"));

        int f = input.NextFrame;
        // Control is pressed and released while the button is held, so the touch begins and ends
        // as a single finger. Its place and length alone would pass for a tap; the pinch in
        // between must rule it out.
        input.Move(f, at.X, at.Y).Press(f).KeyDown(f + 1, Key.LeftControl).KeyUp(f + 3, Key.LeftControl).Release(f + 4);
        scene.Host.Step(6);

        Assert.False(scene.Menu.IsOpen);
    }

    [Fact]
    public void ADelayedOpening_ShowsNothingWithoutTouchFeedback_ThenOpensAfterItsDelay()
    {
        using var scene = Settled();
        scene.Manager.BeginOpenContextMenu(new Vector2(640, 360), scene.HotSpot("Spot1"));

        // The delay lies between 50 and 60 frames: the menu is still closed after the first wait
        // and open after the second.
        scene.Host.Step(50);
        Assert.False(scene.Menu.IsOpen);
        scene.Host.Step(10);

        Assert.True(scene.Menu.IsOpen);
        Assert.Same(scene.HotSpot("Spot1"), scene.Menu.HotSpotContext);
    }

    [Fact]
    public void AHotSpotWhoseOnlyActionIsASpentCut_OpensAnEmptyMenu_WithoutTheDudFeedback()
    {
        using var scene = Settled();
        var spot = scene.HotSpot("Spot0");
        scene.Tap(scene.ScreenOf(spot));
        ChooseAfterFlyOut(scene, CutSample);
        // Leaves the cut, already spent by the choice above, as the only action of this hot spot.
        spot.Info.ActionTypes.Clear();
        spot.Info.ActionTypes.Add(CutSample);

        scene.Tap(scene.ScreenOf(spot));

        // The menu opens even with nothing to show, because the hot spot does list an action.
        Assert.True(scene.Menu.IsOpen);
        Assert.Empty(scene.Menu.MenuItems);
    }

    [Fact]
    public void ClosingAsACancel_AfterAChoiceInAnEarlierOpening_DispatchesNothing()
    {
        using var scene = Settled();
        scene.Tap(scene.ScreenOf(scene.HotSpot("Spot0")));
        ChooseAfterFlyOut(scene, CloseUpPhoto);
        // Drops the entry of the first choice, so that anything found at the end must come from
        // the second opening.
        scene.Dispatched.Clear();

        scene.Tap(scene.ScreenOf(scene.HotSpot("Spot1")));
        scene.Host.Step(32);
        // Closes as a cancel without a choice in this opening; the photo chosen earlier must not
        // be sent again.
        scene.Menu.Close(true);

        Assert.Empty(scene.Dispatched);
    }

    [Fact]
    public void SwappingParts_ClosesTheMenuAsACancel()
    {
        using var scene = Settled();
        scene.Tap(scene.ScreenOf(scene.HotSpot("Spot0")));

        scene.Manager.OnSelectPlantPartIndex(1);
        scene.Host.Step();

        Assert.False(scene.Menu.IsOpen);
        // After the swap the menu is not only closed but also barred from opening, at least in the
        // frame that follows.
        Assert.False(scene.Manager.ContextMenuCanOpen);
    }
}
