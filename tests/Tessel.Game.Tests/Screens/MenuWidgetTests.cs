/*
 * Exercises the small menu widgets in a running frame loop and checks what they show, store and
 * raise. Fixtures are assembled inside a World.Build() scope, and the test then steps fw.Host so
 * the widgets can react to what was set or clicked. Box and Switch build whole widgets, Node and
 * Place position rectangles in pixels, and Click sends a pointer press through the host's input,
 * so the event system and raycaster take part. Tests share no state of their own, because xUnit
 * creates a new instance, and with it a new host, for each one.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Framework.UI;
using Tessel.Game.Screens;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Visuals;

namespace Tessel.Game.Tests.Screens;

/// <summary>The small menu widgets: the drop-down box, the switch, the busy indicator, the slide panel and the input filters.</summary>
public sealed class MenuWidgetTests : IDisposable
{
    readonly FrameworkHost fw = new();

    public void Dispose() => fw.Dispose();

    /// <summary>A box on a canvas, with the children it looks up by name and a row template of 40-unit rows.</summary>
    static UIComboBox Box(string name = "Box", string defaultItems = "", float left = 100)
    {
        using (World.Build())
        {
            // A second box in the same test finds the canvas made for the first and joins it. Both
            // then answer to one event system, which the test that moves the selection between two
            // boxes depends on.
            var canvas = Component.FindObjectOfType<Canvas>()?.GameObject;
            if (canvas is null)
            {
                new GameObject("EventSystem").AddComponent<EventSystem>();
                canvas = new GameObject("Canvas", new RectTransform());
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<GraphicRaycaster>();
            }
            var box = Node(name, canvas.Transform, left, 600, 200, 40);
            var open = Node("BtnOpen", box.Transform, 0, 0, 200, 40);
            open.AddComponent<Image>();
            open.AddComponent<Button>();
            // The caption covers the same 200 × 40 area as BtnOpen and is a later sibling, so it
            // lies on top. With RaycastTarget left on, it could take the click meant for the
            // button.
            Node("Text", box.Transform, 0, 0, 200, 40).AddComponent<Text>().RaycastTarget = false;
            // With a bottom-left pivot, y = -170 and height 160 put the top edge at -10. For a box
            // at y 600 the list spans 430 to 590, just below it, with room for four 40-unit rows.
            var popup = Node("PopupList", box.Transform, 0, -170, 200, 160);
            Node("PopupListScroll", popup.Transform, 0, 0, 200, 160);
            var combo = box.AddComponent<UIComboBox>();
            combo.DefaultItems = defaultItems;
            // The function builds a new row with its own label on every call, so rows made from it
            // share no objects. The label ignores raycasts to leave the click to the row's button.
            combo.UIComboBoxItemPrefab = new Template("Row", () =>
            {
                var row = new GameObject("Row", new RectTransform());
                Place(row, 0, 0, 200, 40);
                row.AddComponent<Image>();
                row.AddComponent<Button>();
                var item = row.AddComponent<UIComboBoxItem>();
                var label = new GameObject("Text", new RectTransform());
                label.Transform.SetParent(row.Transform, false);
                item.Text = label.AddComponent<Text>();
                item.Text.RaycastTarget = false;
                return row;
            });
            return combo;
        }
    }

    static GameObject Node(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, new RectTransform());
        // Passing false keeps the local values instead of the world position, so the placement
        // that follows is relative to the parent.
        go.Transform.SetParent(parent, false);
        Place(go, x, y, w, h);
        return go;
    }

    /// <summary>Bottom-left anchored placement in pixels of the 1280 × 720 screen.</summary>
    static void Place(GameObject go, float x, float y, float w, float h)
    {
        var rect = (RectTransform)go.Transform;
        // With anchors and pivot at zero, AnchoredPosition is the offset between the bottom-left
        // corners of parent and child, and SizeDelta is the full size. Under the canvas, (100,
        // 600, 200, 40) covers x 100 to 300 and y 600 to 640.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>
    /// Reads the caption from the child object, so a test sees the text on screen and not the box's
    /// own idea of its selection.
    /// </summary>
    static string Shown(UIComboBox box) => box.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void AComboBoxFilledButNeverSelected_ShowsNoText_AndHasNoSelectedItem()
    {
        var box = Box();
        box.AddRange(["Maize", "Cassava"]);
        fw.Host.Step(2);

        Assert.Equal(-1, box.SelectedIndex);
        Assert.Null(box.SelectedItem);
        Assert.Equal("", Shown(box));
        Assert.Equal(["", "Maize", "Cassava"], box.Items.Cast<string>());
    }

    [Fact]
    public void Selecting_RaisesTheEventOnce_ShowsTheRow_AndSelectingItAgainRaisesNothing()
    {
        var box = Box(defaultItems: "Maize,Cassava,Tomato");
        int raised = 0;
        box.SelectedIndexChanged.AddListener(() => raised++);

        box.SelectedItem = "Cassava";
        // Cassava is already row 1, so this assignment names the current selection through the
        // other property and must not raise the event a second time.
        box.SelectedIndex = 1;
        fw.Host.Step(2);

        Assert.Equal(1, raised);
        Assert.Equal("Cassava", Shown(box));
        // A text that matches no row leaves the selection where it was, at index 1.
        box.SelectedItem = "Potato";
        Assert.Equal(1, box.SelectedIndex);
    }

    [Fact]
    public void ClearingAndRefillingWithFewerRows_KeepsTheIndex_ButNoRowIsSelected()
    {
        var box = Box(defaultItems: "a,b,c");
        box.SelectedIndex = 2;
        box.Clear();
        box.AddItem("x");
        fw.Host.Step(2);

        // Index 2 survives Clear, but the refilled list ends at index 0. SelectedItem therefore
        // has to be null, not "x" and not an out-of-range failure.
        Assert.Equal(2, box.SelectedIndex);
        Assert.Null(box.SelectedItem);
        Assert.Single(box.ItemObjects);
    }

    [Fact]
    public void OpeningAndClickingARow_SelectsItAndCloses_ThroughThePointer()
    {
        var box = Box(defaultItems: "Maize,Cassava,Tomato");
        fw.Host.Step();
        Click(box.Transform.Find("BtnOpen")!.GameObject);

        Assert.True(box.IsMenuOpen);
        // While open, the list hangs directly under the canvas instead of under its box. Closing
        // has to hand it back, which is checked after the row is clicked.
        Assert.Same(Component.FindObjectOfType<Canvas>()!.Transform, box.PopupList!.Transform.Parent);
        Assert.Equal(3, box.ItemObjects.Count);
        // Rows stack downwards from the top of the list.
        Assert.True(((RectTransform)box.ItemObjects[1].Transform).WorldRect.Y < ((RectTransform)box.ItemObjects[0].Transform).WorldRect.Y);

        Click(box.ItemObjects[2]);

        Assert.False(box.IsMenuOpen);
        Assert.Equal("Tomato", box.SelectedItem);
        Assert.Same(box.Transform, box.PopupList!.Transform.Parent);
        Assert.False(box.PopupList.ActiveSelf);
    }

    [Fact]
    public void TheList_ClosesWhenTheSelectionMovesToAnotherBox_OrToNothing()
    {
        var first = Box("First", "a,b");
        var second = Box("Second", "c,d", left: 700);
        fw.Host.Step();

        first.OpenMenu();
        fw.Host.Step(2);
        // Selecting the other box stands in for the player moving on. The first box notices in the
        // next frame, so a step is needed before the check.
        EventSystem.Current!.SetSelectedGameObject(second.GameObject);
        fw.Host.Step();
        Assert.False(first.IsMenuOpen);

        first.OpenMenu();
        fw.Host.Step(2);
        // A click on empty canvas clears the selection instead of moving it, which is the other
        // way for the list to lose it.
        Click(null);
        Assert.False(first.IsMenuOpen);

        first.OpenMenu();
        // OpenMenu on an open list closes it, so two calls in a row end closed, even with no frame
        // between them.
        first.OpenMenu();
        Assert.False(first.IsMenuOpen);
    }

    [Fact]
    public void ABoxWithoutItsPopup_ReportsIt_AndStaysWithoutRows()
    {
        UIComboBox box;
        using (World.Build())
        {
            var go = new GameObject("Bare", new RectTransform());
            box = go.AddComponent<UIComboBox>();
            box.DefaultItems = "a,b";
        }
        // The bare object has no children at all. Opening it must not throw, and its two default
        // items must not become rows.
        box.OpenMenu();
        fw.Host.Step(2);

        Assert.Contains("UIComboBox has no child PopupList", fw.TextsOn(LogChannel.Error));
        Assert.Empty(box.Items);
        Assert.False(box.IsMenuOpen);
    }

    void Click(GameObject? target)
    {
        // A null target means empty space: (5, 5) lies outside the widgets placed here, which
        // start at x = 100. A real target is hit at its centre.
        var at = target is null ? new Vector2(5, 5) : ((RectTransform)target.Transform).WorldRect.Center;
        // The click is queued for the coming frame, so the steps after it are what deliver it and
        // let the widget respond.
        fw.Host.Input.Click(fw.Host.Input.NextFrame, at.X, at.Y);
        fw.Host.Step(3);
    }

    /// <summary>A switch whose two labels move an image: 0 at the off position, 100 at the on position.</summary>
    static (UIToggleSwitch Switch, RectTransform Knob) Switch()
    {
        using (World.Build())
        {
            var root = new GameObject("Switch", new RectTransform());
            var knob = new GameObject("Knob", new RectTransform());
            knob.Transform.SetParent(root.Transform, false);
            knob.AddComponent<Image>();
            var player = root.AddComponent<AnimationPlayer2D>();
            player.PlayOnLoad = false;
            player.Loop = false;
            var track = new AnimationTrack { Transform = (RectTransform)knob.Transform };
            // One track holds two runs. Frames 0 to 4 carry the knob from 100 to 0 and frames 5 to
            // 9 carry it from 0 to 100. StopOnFrame ends each run, so the first does not continue
            // into the second.
            track.KeyFrames.AddRange([
                new AnimationKeyFrame { FrameIndex = 0, Label = "ToOption1", Position = new Vector2(100, 0), Scale = Vector2.One, Alpha = 1 },
                new AnimationKeyFrame { FrameIndex = 4, Position = Vector2.Zero, Scale = Vector2.One, Alpha = 1, StopOnFrame = true },
                new AnimationKeyFrame { FrameIndex = 5, Label = "ToOption2", Position = Vector2.Zero, Scale = Vector2.One, Alpha = 1 },
                new AnimationKeyFrame { FrameIndex = 9, Position = new Vector2(100, 0), Scale = Vector2.One, Alpha = 1, StopOnFrame = true }]);
            player.AnimationTracks.Add(track);
            // The switch is added last, when the player and its labelled track are already in
            // place on the same object.
            return (root.AddComponent<UIToggleSwitch>(), (RectTransform)knob.Transform);
        }
    }

    [Fact]
    public void TheSwitch_MovesToThePositionOfItsState_AndRaisesOnToggleOnlyOnAChange()
    {
        var (toggle, knob) = Switch();
        int raised = 0;
        toggle.OnToggle.AddListener(() => raised++);
        // Twenty frames are more than either five-frame run needs, so the knob has come to rest
        // before its position is read.
        fw.Host.Step(20);
        Assert.Equal(0, knob.AnchoredPosition.X, 0.01f);

        toggle.Toggle();
        fw.Host.Step(20);
        Assert.True(toggle.IsToggled);
        Assert.Equal(100, knob.AnchoredPosition.X, 0.01f);

        // The switch is already on, so this assignment is no change and the count stays at 1.
        toggle.IsToggled = true;
        Assert.Equal(1, raised);
    }

    [Fact]
    public void ADisabledSwitch_IgnoresToggleAndSetting()
    {
        var (toggle, _) = Switch();
        int raised = 0;
        toggle.OnToggle.AddListener(() => raised++);
        fw.Host.Step();
        toggle.Enabled = false;

        // Both routes to a new state, the method and the property setter, have to be blocked while
        // the component is disabled.
        toggle.Toggle();
        toggle.IsToggled = true;

        Assert.False(toggle.IsToggled);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void TheBusyIndicator_TurnsClockwise_AFullTurnIn1Point6Seconds()
    {
        var spinner = new GameObject("Spinner", new RectTransform()).AddComponent<LoadingSpinner>();
        fw.Host.FrameStep = 0.1f;

        // Four frames of 0.1 s make 0.4 s, a quarter of 1.6 s, hence 90 degrees. The sign is
        // negative because positive Z rotation runs anticlockwise.
        fw.Host.Step(4);
        Assert.Equal(-90f, spinner.Rotation, 0.01f);
        Assert.Equal(-90f, MathEx.DeltaAngle(0, spinner.Transform.EulerAngles.Z), 0.1f);

        fw.Host.Step(12);
        // Sixteen frames in total complete the turn. DeltaAngle compares modulo 360, so a rotation
        // of -360 counts as 0.
        Assert.Equal(0f, MathEx.DeltaAngle(0, spinner.Rotation), 0.01f);
    }

    [Fact]
    public void IgnoreInput_LetsClicksThroughToTheButtonBelow_AndTheToggler_FlipsItsObject()
    {
        Button below;
        GameObject cover;
        using (World.Build())
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = new GameObject("Canvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<GraphicRaycaster>();
            var button = Node("Button", canvas.Transform, 100, 100, 200, 80);
            button.AddComponent<Image>();
            below = button.AddComponent<Button>();
            // The cover has the same rectangle as the button and is a later sibling, so its image
            // would catch the click if UIIgnoreInput did not let it pass.
            cover = Node("Cover", canvas.Transform, 100, 100, 200, 80);
            cover.AddComponent<Image>();
            cover.AddComponent<UIIgnoreInput>();
        }
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);

        Click(below.GameObject);
        Assert.Equal(1, clicks);

        var toggler = cover.AddComponent<UIActiveStateToggler>();
        toggler.ToggleActive();
        Assert.False(cover.ActiveSelf);
    }

    [Fact]
    public void TheSlidePanel_PlaysItsStates_AndKeepsItsFlags()
    {
        UISlidePanel panel;
        Animator animator;
        using (World.Build())
        {
            var go = new GameObject("Panel", new RectTransform());
            animator = go.AddComponent<Animator>();
            // Each state the panel can play must exist in the animator by name, because the test
            // reads the current state's name back.
            foreach (var state in new[] { UISlidePanel.STATE_TWEEN_IN, UISlidePanel.STATE_TWEEN_OUT, UISlidePanel.STATE_SHOW_REMOVE, UISlidePanel.STATE_HIDE_REMOVE })
                animator.AddState(state, new AnimationClip(state));
            panel = go.AddComponent<UISlidePanel>();
        }
        fw.Host.Step();

        panel.BtnToggleSlide_CLICK();
        Assert.Equal((true, false), (panel.IsSlideShowing, panel.IsRemoveShowing));
        Assert.Equal(UISlidePanel.STATE_TWEEN_IN, animator.GetCurrentStateName());
        // Showing the remove view also drops the slide flag. A second call clears the remove flag
        // without bringing the slide back, so the next ToggleSlide slides in again.
        panel.ShowHideRemove();
        Assert.Equal((false, true), (panel.IsSlideShowing, panel.IsRemoveShowing));
        panel.ShowHideRemove();
        Assert.Equal((false, false), (panel.IsSlideShowing, panel.IsRemoveShowing));
        Assert.Equal(UISlidePanel.STATE_HIDE_REMOVE, animator.GetCurrentStateName());
        panel.ToggleSlide();
        Assert.Equal(UISlidePanel.STATE_TWEEN_IN, animator.GetCurrentStateName());
        panel.ToggleSlide();
        Assert.Equal(UISlidePanel.STATE_TWEEN_OUT, animator.GetCurrentStateName());
        Assert.Contains("UISlidePanel::BtnToggleSlide_CLICK()", fw.TextsOn(LogChannel.Info));
    }

    [Fact]
    public void TheGameScenesQuitDialog_CancelClosesOnlyWhenOnTop()
    {
        DialogManager manager;
        Dialog_QuitGame quit;
        Dialog other;
        using (World.Build())
        {
            var root = new GameObject("Game", new RectTransform());
            quit = Child<Dialog_QuitGame>(root, "Quit");
            other = Child<Dialog>(root, "Other");
            manager = root.AddComponent<DialogManager>();
            quit.DialogManager = manager;
        }
        manager.PushDialog(quit);
        manager.PushDialog(other);

        // The other dialog was pushed later and covers this one, so Cancel must leave both open.
        // Once that dialog is popped, the same call closes the quit dialog.
        quit.BtnCancel_CLICK();
        Assert.Equal(2, manager.NumOpenDialogs);
        manager.PopDialog();
        quit.BtnCancel_CLICK();
        Assert.Equal(0, manager.NumOpenDialogs);
    }

    static T Child<T>(GameObject parent, string name) where T : Dialog, new()
    {
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }
}
