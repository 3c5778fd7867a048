/*
 * Presses Tab and Shift+Tab in a scene of buttons and notes which object is selected after each
 * press. One test narrows the walk with Filter, the other orders it with Group. A press is queued
 * at NextFrame and stepped before the selection is read, so each list entry belongs to one press.
 */
using Engine.Input;
using Engine.Tests.UI.Events;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.UI.Controls;

public class TabNavigationTests
{
    [Fact]
    public void WithAFilter_TabCyclesOnlyTheControlsItLets()
    {
        using var ui = new UiScene();
        var behind = UiScene.Add<Button>(ui.Box("behind", 100, 600, 100, 40));
        var popup = ui.Box("popup", 300, 100, 400, 400);
        popup.RaycastTarget = false;
        // y grows upwards, so first, at 400, lies above second, at 300, and comes before it in
        // reading order.
        var first = UiScene.Add<Button>(ui.Box("first", 320, 400, 100, 40, popup.Transform));
        var second = UiScene.Add<Button>(ui.Box("second", 320, 300, 100, 40, popup.Transform));
        UiScene.Add<TabNavigation>(popup).Filter = s => s.Transform.IsChildOf(popup.Transform);
        ui.Host.Step();
        // The selection starts on a button the filter leaves out. The first Tab must still enter
        // the popup, and the third must wrap round inside it.
        ui.Events.SetSelectedGameObject(behind.GameObject);

        var seen = new List<GameObject?>();
        for (int i = 0; i < 3; i++)
        {
            ui.Host.Input.Tap(ui.Host.Input.NextFrame, Key.Tab);
            ui.Host.Step(2);
            seen.Add(ui.Events.CurrentSelectedGameObject);
        }

        Assert.Equal(new GameObject?[] { first.GameObject, second.GameObject, first.GameObject }, seen);
    }

    [Fact]
    public void WithGroups_TabFinishesOneAreaBeforeTheNext_AndShiftTabWalksBack()
    {
        using var ui = new UiScene();
        var left = ui.Box("left", 0, 0, 300, 720);
        left.RaycastTarget = false;
        // Two columns whose rows line up: reading order alone would go across them.
        var a1 = UiScene.Add<Button>(ui.Box("a1", 20, 600, 100, 40, left.Transform));
        var a2 = UiScene.Add<Button>(ui.Box("a2", 20, 400, 100, 40, left.Transform));
        var b1 = UiScene.Add<Button>(ui.Box("b1", 400, 600, 100, 40));
        var b2 = UiScene.Add<Button>(ui.Box("b2", 400, 400, 100, 40));
        // The lower group is walked first. Without it the rows would give a1, b1, a2, b2.
        UiScene.Add<TabNavigation>(left).Group = s => s.Transform.IsChildOf(left.Transform) ? 0 : 1;
        ui.Host.Step();

        List<GameObject?> Walk(int presses, bool back)
        {
            var seen = new List<GameObject?>();
            for (int i = 0; i < presses; i++)
            {
                if (back) ui.Host.Input.Chord(ui.Host.Input.NextFrame, Key.Tab, Key.LeftShift);
                else ui.Host.Input.Tap(ui.Host.Input.NextFrame, Key.Tab);
                ui.Host.Step(2);
                seen.Add(ui.Events.CurrentSelectedGameObject);
            }
            return seen;
        }

        // With nothing selected yet, the first Tab picks a1, and the fifth wraps from b2 back to
        // it.
        Assert.Equal(new GameObject?[] { a1.GameObject, a2.GameObject, b1.GameObject, b2.GameObject, a1.GameObject }, Walk(5, back: false));
        // This walk goes on from a1, where the one above ended, so the first step back wraps to
        // b2. The two walks can't change places.
        Assert.Equal(new GameObject?[] { b2.GameObject, b1.GameObject, a2.GameObject }, Walk(3, back: true));
    }
}
