/*
 * Feeds scripted mouse, touch and key input through the event system and compares the messages
 * that arrive, in their exact order. Handler puts a recorder on a box and gives it the test's log,
 * where entries read "name:event". A test queues input by frame number, steps the host through
 * those frames and checks the log. Some tests instead ask the event system what lies under the
 * pointer, and small behaviours declared between the tests cover what a recorder can't show, such
 * as a handler that throws.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Tests.UI.Events;

public class EventSystemTests
{
    /// <summary>
    /// Recorders in one test share a list, so the order of events across objects can be checked as
    /// well as on a single one. The box's name becomes the prefix of its entries. Tests about
    /// dragging ask for a DragRecorder, the others for a plain Recorder.
    /// </summary>
    static T Handler<T>(UiScene ui, string name, float x, float y, float w, float h, List<string> log, Transform? parent = null) where T : Recorder, new()
    {
        var r = UiScene.Add<T>(ui.Box(name, x, y, w, h, parent));
        r.Log = log;
        return r;
    }

    [Fact]
    public void Click_SendsEnterDownUpClick_ThenExitWhenThePointerLeaves()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        Handler<Recorder>(ui, "button", 100, 100, 200, 50, log);

        // Each frame has its part: 1 brings the enter, 2 the down, 3 the up and then the click, 4
        // the exit.
        ui.Host.Input.Move(1, 150, 120).Press(2).Release(3).Move(4, 500, 500);
        ui.Host.Step(4);

        Assert.Equal(["button:enter", "button:down", "button:up", "button:click", "button:exit"], log);
    }

    [Fact]
    public void DragWithDrop_SendsDownPotentialBeginDragDropEndUp_InThatOrder_AndNoClick()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        Handler<DragRecorder>(ui, "source", 100, 100, 100, 100, log);
        Handler<DragRecorder>(ui, "target", 400, 100, 100, 100, log);

        // Press at x 150, then five moves of 60 px to x 450, release over the target.
        ui.Host.Input.Drag(1, new Vector2(150, 150), new Vector2(450, 150), frames: 5);
        ui.Host.Step(7);

        // The first move reaches 210, past both the threshold and the source's edge at 200, so the
        // exit comes just before begin. The fourth move ends at 390 and the fifth at 450, so the
        // target is entered in the last one, ahead of that frame's drag. On release the target
        // gets its drop before the source gets end and up.
        Assert.Equal([
            "source:enter", "source:down", "source:potential",
            "source:exit", "source:begin", "source:drag",
            "source:drag", "source:drag", "source:drag",
            "target:enter", "source:drag",
            "target:drop(source)", "source:end", "source:up",
        ], log);
    }

    /// <summary>
    /// The threshold is 10 and is met at exactly 10: a move of 9 still ends in a click, while a
    /// move of 10 begins a drag and gives up the click.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void PointerMovedLessThanTheThreshold_StaysAClick(float distance, bool drags)
    {
        using var ui = new UiScene();
        var log = new List<string>();
        Handler<DragRecorder>(ui, "item", 100, 100, 100, 100, log);

        // The pointer ends at x 129 or 130, still on the item, so the distance alone decides the
        // outcome.
        ui.Host.Input.Move(1, 120, 120).Press(1).Move(2, 120 + distance, 120).Release(3);
        ui.Host.Step(3);

        Assert.Equal(drags, log.Contains("item:begin"));
        Assert.Equal(!drags, log.Contains("item:click"));
    }

    [Fact]
    public void Events_BubbleToTheNearestAncestorWithAHandler_AndNoFurther()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var outer = Handler<Recorder>(ui, "outer", 0, 0, 400, 400, log);
        var inner = Handler<Recorder>(ui, "inner", 50, 50, 300, 300, log, outer.Transform);
        // The label has no recorder, yet it is what the pointer hits at (120, 110). The events
        // have to climb from it to inner.
        ui.Box("label", 100, 100, 100, 40, inner.Transform);

        ui.Host.Input.Click(1, 120, 110);
        ui.Host.Step(2);

        // Enter entries are left out here because they follow another rule, checked below. Down,
        // up and click stop at inner, and outer gets none of them.
        Assert.Equal(["inner:down", "inner:up", "inner:click"], log.Where(e => !e.EndsWith(":enter")));
        // Enter walks every ancestor the pointer came into, deepest first.
        Assert.Equal(["inner:enter", "outer:enter"], log.Where(e => e.EndsWith(":enter")));
    }

    [Fact]
    public void MovingBetweenSiblings_ExitsAndEntersOnlyBelowTheirCommonAncestor()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var row = Handler<Recorder>(ui, "row", 0, 0, 400, 100, log);
        Handler<Recorder>(ui, "left", 0, 0, 200, 100, log, row.Transform);
        Handler<Recorder>(ui, "right", 200, 0, 200, 100, log, row.Transform);

        // Both points lie within row, so row is entered once and not left when the pointer crosses
        // from left to right.
        ui.Host.Input.Move(1, 50, 50).Move(2, 300, 50);
        ui.Host.Step(2);

        Assert.Equal(["left:enter", "row:enter", "left:exit", "right:enter"], log);
    }

    [Fact]
    public void UiMovingUnderAStillPointer_SendsExitAndEnter()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var a = Handler<Recorder>(ui, "a", 100, 100, 100, 100, log);
        var b = Handler<Recorder>(ui, "b", 600, 100, 100, 100, log);
        // The mouse moves just this once. Afterwards the boxes move and the pointer doesn't, so
        // exit and enter depend on a new raycast in each frame, not on mouse movement.
        ui.Host.Input.Move(1, 150, 150);
        ui.Host.Step();

        UiScene.Place((RectTransform)a.Transform, 300, 300, 100, 100);
        ui.Host.Step();
        UiScene.Place((RectTransform)b.Transform, 120, 120, 100, 100);
        ui.Host.Step();

        Assert.Equal(["a:enter", "a:exit", "b:enter"], log);
    }

    [Fact]
    public void RaycastAll_OrdersByCanvasSortOrderThenDrawOrder_TopmostFirst()
    {
        // The point (50, 50) lies in all four boxes. Canvas order comes first, so other, on the
        // canvas with order 0, is last although it was added last. Within the canvas with order 5,
        // a later box lies over an earlier one and a child over its parent: front, child, back.
        using var ui = new UiScene(sortingOrder: 5);
        var below = ui.AddCanvas("below", sortingOrder: 0);
        var back = ui.Box("back", 0, 0, 300, 300);
        ui.Box("child", 10, 10, 100, 100, back.Transform);
        ui.Box("front", 0, 0, 200, 200);
        var other = ui.Box("other", 0, 0, 500, 500, below.Transform);
        ui.Host.Step();

        var results = new List<RaycastResult>();
        ui.Events.RaycastAll(new PointerEventData(ui.Events) { Position = new Vector2(50, 50) }, results);

        Assert.Equal(["front", "child", "back", "other"], results.Select(r => r.GameObject!.Name));
        // A result carries the sorting order of its own canvas: 0 for other and 5 for the rest.
        Assert.All(results, r => Assert.Equal(r.GameObject == other.GameObject ? 0 : 5, r.SortingOrder));
    }

    [Fact]
    public void CanvasGroupThatBlocksNoRays_LetsTheClickReachWhatIsBelow()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        Handler<Recorder>(ui, "below", 0, 0, 400, 400, log);
        var panel = Handler<Recorder>(ui, "panel", 0, 0, 400, 400, log);
        Handler<Recorder>(ui, "panelChild", 50, 50, 100, 100, log, panel.Transform);
        // The group sits on the panel but covers its child too. The click at (60, 60) is inside
        // both and goes through to below, with not even an enter for either.
        UiScene.Add<CanvasGroup>(panel).BlocksRaycasts = false;

        ui.Host.Input.Click(1, 60, 60);
        ui.Host.Step(2);

        Assert.Equal(["below:enter", "below:down", "below:up", "below:click"], log);
    }

    [Fact]
    public void NonBlockingTag_LetsPointerRaysPassThrough_AndDoesNotCountAsOverTheUi()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        Handler<Recorder>(ui, "button", 0, 0, 100, 100, log);
        var hint = Handler<Recorder>(ui, "hint", 0, 0, 400, 400, log);
        // The hint is added after the button and covers all of it, so without the tag it would
        // take the click.
        hint.Tag = EventSystem.NonBlockingTag;

        // After two frames the pointer is on the button and the answer is true. The third frame
        // puts it at (300, 300), over nothing but the hint, and the answer is false.
        ui.Host.Input.Click(1, 50, 50).Move(3, 300, 300);
        ui.Host.Step(2);
        bool overButton = ui.Events.IsPointerOverGameObject();
        ui.Host.Step();

        Assert.Equal(["button:enter", "button:down", "button:up", "button:click", "button:exit"], log);
        Assert.True(overButton);
        Assert.False(ui.Events.IsPointerOverGameObject());
    }

    /// <summary>
    /// Asks in its own Update and keeps one answer for each frame.
    /// </summary>
    sealed class OverUiProbe : Behaviour
    {
        public readonly List<bool> Seen = new();
        protected internal override void Update() => Seen.Add(EventSystem.Current!.IsPointerOverGameObject());
    }

    [Fact]
    public void IsPointerOverGameObject_AskedBeforeTheEventSystemUpdates_CastsAtThisFramesMouse()
    {
        using var ui = new UiScene(withEventSystem: false);
        // The probe has to exist before the event system for its Update to run first, which is why
        // the scene is made without one and gets it on the next line.
        var probe = new GameObject("probe").AddComponent<OverUiProbe>();
        ui.AddEventSystem();
        ui.Box("panel", 0, 0, 100, 100);

        ui.Host.Input.Move(1, 50, 50).Move(2, 500, 500).Move(3, 60, 60);
        ui.Host.Step(3);

        // The mouse is inside the panel in frames 1 and 3 and outside in frame 2. Answers left
        // over from the frame before would lag by one and read false, true, false.
        Assert.Equal([true, false, true], probe.Seen);
    }

    /// <summary>Drags a ghost that lets rays through, and notes what was under the pointer when the drag ended.</summary>
    sealed class GhostDragger : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Image? Ghost;
        public string? EndedOver;

        public void OnBeginDrag(PointerEventData e)
        {
            var go = new GameObject("ghost", new RectTransform());
            // The ghost goes under the canvas and not under the icon, so it is no part of the
            // object being dragged.
            go.Transform.SetParent(GetComponentInParent<Canvas>()!.Transform, false);
            Ghost = go.AddComponent<Image>();
            // The ghost stays centred on the pointer, so if it blocked rays it would be hit in
            // place of the zone and the drop would not get there.
            go.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            Move(e);
        }

        public void OnDrag(PointerEventData e) => Move(e);

        /// <summary>
        /// Subtracting 50 centres the 100 × 100 ghost on the pointer.
        /// </summary>
        void Move(PointerEventData e) => UiScene.Place(Ghost!.RectTransform, e.Position.X - 50, e.Position.Y - 50, 100, 100);

        public void OnEndDrag(PointerEventData e)
        {
            // Notes the tag of the object under the pointer as the drag ends, or null if there is
            // none. The ghost has done its work by then and is destroyed here.
            EndedOver = e.PointerCurrentRaycast.GameObject?.Tag;
            Destroy(Ghost!.GameObject);
        }
    }

    const string DropZoneTag = "DropZone";

    [Fact]
    public void DraggedGhostThatLetsRaysThrough_LetsTheDropZoneBeSeenUnderThePointer()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var icon = UiScene.Add<GhostDragger>(ui.Box("icon", 0, 0, 100, 100));
        var zone = Handler<DragRecorder>(ui, "zone", 400, 0, 200, 200, log);
        zone.Tag = DropZoneTag;

        // The drag ends at (500, 100), inside the zone, which spans 400 to 600 across and 0 to 200
        // up. Both the drop and the raycast seen by the icon must name the zone, although the
        // ghost covers that point.
        ui.Host.Input.Drag(1, new Vector2(50, 50), new Vector2(500, 100), frames: 4);
        ui.Host.Step(6);

        Assert.Contains("zone:drop(icon)", log);
        Assert.Equal(DropZoneTag, icon.EndedOver);
    }

    /// <summary>
    /// Throws on the click alone, so enter, down and up run as usual before it.
    /// </summary>
    sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("handler failed");
    }

    /// <summary>
    /// Counts its updates, which shows whether the frames went on after the exception.
    /// </summary>
    sealed class FrameCounter : Behaviour
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }

    [Fact]
    public void HandlerThatThrows_IsLogged_AndTheOtherHandlersAndTheFrameGoOn()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var box = ui.Box("box", 0, 0, 100, 100);
        // Thrower and recorder sit on the same box, so both are due the click. The "box:click"
        // entry shows that the exception didn't cost the recorder its turn, and "box:exit" that
        // later frames still send events.
        UiScene.Add<Thrower>(box);
        UiScene.Add<Recorder>(box).Log = log;
        var counter = new GameObject("counter").AddComponent<FrameCounter>();

        ui.Host.Input.Click(1, 50, 50).Move(3, 500, 500);
        ui.Host.Step(3);

        Assert.Contains(ui.Errors, e => e.Contains("handler failed"));
        Assert.Equal(["box:enter", "box:down", "box:up", "box:click", "box:exit"], log);
        Assert.Equal(3, counter.Frames);
    }

    [Fact]
    public void FirstTouch_DrivesThePointerLikeTheMouse()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        Handler<Recorder>(ui, "button", 100, 100, 100, 100, log);
        var at = new Vector2(150, 150);

        // The mouse is parked away from the button first, so the enter can come only from the
        // touch.
        ui.Host.Input.Move(1, 900, 600)
            .TouchAt(2, new Touch(7, at, Vector2.Zero, TouchPhase.Began))
            .TouchAt(3, new Touch(7, at, Vector2.Zero, TouchPhase.Ended));
        // The steps run one frame past the end of the touch. No further move is queued, so the
        // exit at the end of the list comes from the finger being lifted.
        ui.Host.Step(4);

        Assert.Equal(["button:enter", "button:down", "button:up", "button:click", "button:exit"], log);
    }

    [Fact]
    public void PressingOutsideTheSelection_Deselects()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var field = Handler<Recorder>(ui, "field", 0, 0, 100, 100, log);
        ui.Events.SetSelectedGameObject(field.GameObject);

        // Nothing lies at (500, 500), and a press there clears the selection.
        ui.Host.Input.Click(1, 500, 500);
        ui.Host.Step(2);

        Assert.Equal(["field:select", "field:deselect"], log);
        Assert.Null(ui.Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void EnterAndEscape_SubmitAndCancelTheSelectedObject()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var field = Handler<Recorder>(ui, "field", 0, 0, 100, 100, log);
        // The pointer rests off the field, so Enter and Escape can reach it only through the
        // selection. That is set after frame 1 and before the Enter in frame 2, and the four
        // further steps take in the Escape in frame 4.
        ui.Host.Input.Move(1, 500, 500).Tap(2, Key.Enter).Tap(4, Key.Escape);
        ui.Host.Step();
        ui.Events.SetSelectedGameObject(field.GameObject);
        ui.Host.Step(4);

        Assert.Equal(["field:select", "field:submit", "field:cancel"], log);
    }
}
