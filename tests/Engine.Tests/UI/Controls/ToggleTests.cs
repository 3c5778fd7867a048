/*
 * Clicks a toggle twice with a silent reset in between, and checks its value, its events and the
 * fade of its check mark.
 */
using Engine.Tests.UI.Events;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.UI.Controls;

public class ToggleTests
{
    [Fact]
    public void Click_FlipsTheValue_RaisesTheEvent_AndFadesTheCheckMark()
    {
        using var ui = new UiScene();
        var box = ui.Box("toggle", 100, 100, 40, 40);
        var toggle = UiScene.Add<Toggle>(box);
        var check = ui.Box("check", 105, 105, 30, 30, box.Transform);
        check.RaycastTarget = false;
        toggle.CheckMark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        ui.Host.Step();
        float hiddenAlpha = check.FadeTint.A;

        ui.Host.Input.Click(ui.Host.Input.NextFrame, 120, 120);
        // Thirty frames let the fade finish before the alpha is read.
        ui.Host.Step(30);
        float shownAlpha = check.FadeTint.A;
        // Turns the toggle off without an event, so the second click turns it on again and seen
        // holds two trues with no false between them.
        toggle.SetIsOnWithoutNotify(false);
        ui.Host.Input.Click(ui.Host.Input.NextFrame, 120, 120);
        ui.Host.Step(2);

        Assert.Equal(0f, hiddenAlpha);
        Assert.Equal(1f, shownAlpha);
        Assert.Equal([true, true], seen);
        Assert.True(toggle.IsOn);
    }
}
