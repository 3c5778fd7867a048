/*
 * Checks that a slider takes its value from the pointer, the keys and direct sets, and that fill,
 * handle and event agree with it. Make builds a slider 200 wide in a new scene and collects the
 * values it raises in a list. The caller owns that scene and must dispose of it, which the tests
 * do with a using declaration.
 */
using Engine.Input;
using Engine.Tests.UI.Events;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.UI.Controls;

public class SliderTests
{
    /// <summary>A 200-wide slider at x 100 with a fill and a handle inside it.</summary>
    static (UiScene Ui, Slider Slider, RectTransform Fill, RectTransform Handle, List<float> Seen) Make()
    {
        var ui = new UiScene();
        var track = ui.Box("slider", 100, 100, 200, 40);
        var slider = UiScene.Add<Slider>(track);
        var fill = (RectTransform)ui.Box("fill", 100, 100, 200, 40, track.Transform).Transform;
        var handle = (RectTransform)ui.Box("handle", 100, 100, 20, 20, track.Transform).Transform;
        // Fill and handle lie over the track and take no rays, so the pointer hits the track
        // itself.
        fill.GetComponent<Image>()!.RaycastTarget = handle.GetComponent<Image>()!.RaycastTarget = false;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        return (ui, slider, fill, handle, seen);
    }

    [Fact]
    public void PressAndDrag_SetTheValueUnderThePointer_AndTheFillAndHandleFollow()
    {
        var (ui, slider, fill, handle, seen) = Make();
        using var _ = ui;
        ui.Host.Step();

        // The track runs from x 100 to 300, so a press at 150 means (150 - 100) / 200 = 0.25. The
        // fill's right anchor and both handle anchors take the same number.
        ui.Host.Input.Click(ui.Host.Input.NextFrame, 150, 120);
        ui.Host.Step(3);
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(0.25f, fill.AnchorMax.X, 3);
        Assert.Equal((0.25f, 0.25f), (handle.AnchorMin.X, handle.AnchorMax.X));

        // Dragged past the end, the value stops at the maximum.
        ui.Host.Input.Drag(ui.Host.Input.NextFrame, new(150, 120), new(400, 120), frames: 5);
        ui.Host.Step(10);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void ArrowKeys_StepTheSelectedSlider_HomeAndEndGoToTheEnds()
    {
        var (ui, slider, _, _, seen) = Make();
        using var _ = ui;
        slider.KeyStep = 0.1f;
        slider.SetValueWithoutNotify(0.5f);
        ui.Host.Step();
        ui.Events.SetSelectedGameObject(slider.GameObject);

        int f = ui.Host.Input.NextFrame;
        // From 0.5 the keys give 0.4, 0.3, 0.4 and 1. Taps start two frames apart, so the first
        // four steps play just the two lefts, hence 0.3 below.
        ui.Host.Input.Tap(f, Key.Left).Tap(f + 2, Key.Left).Tap(f + 4, Key.Right).Tap(f + 6, Key.End);
        ui.Host.Step(4);
        Assert.Equal(0.3f, slider.Value, 3);
        ui.Host.Step(4);
        // Rounded, because repeated float steps of 0.1 don't land exactly on the decimals.
        Assert.Equal(new[] { 0.4f, 0.3f, 0.4f, 1f }, seen.Select(v => MathF.Round(v, 3)));
        ui.Host.Input.Tap(ui.Host.Input.NextFrame, Key.Home);
        ui.Host.Step(2);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void ValuesOutsideTheRangeOrNotANumber_AreClamped_OrIgnored()
    {
        var (ui, slider, _, _, seen) = Make();
        using var _ = ui;
        // 3 is clamped to 1 and -2 to 0, and both raise the event. NaN is ignored without one, and
        // the silent set changes the value but adds nothing to the list.
        slider.Value = 3f;
        slider.Value = float.NaN;
        slider.Value = -2f;
        slider.SetValueWithoutNotify(0.5f);
        Assert.Equal(new[] { 1f, 0f }, seen);
        Assert.Equal(0.5f, slider.Value);
    }
}
