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
        var first = UiScene.Add<Button>(ui.Box("first", 320, 400, 100, 40, popup.Transform));
        var second = UiScene.Add<Button>(ui.Box("second", 320, 300, 100, 40, popup.Transform));
        UiScene.Add<TabNavigation>(popup).Filter = s => s.Transform.IsChildOf(popup.Transform);
        ui.Host.Step();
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
}
