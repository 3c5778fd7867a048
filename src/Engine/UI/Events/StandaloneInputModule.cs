using System.Numerics;
using Engine.Input;

namespace Engine.UI.Events;

/// <summary>
/// Turns the frame's mouse, touches and keys into event-system events; its <see cref="EventSystem"/>
/// calls <see cref="Process"/> once per frame.
/// </summary>
/// <remarks>
/// Per frame: the selected object's update event, then submit (Enter) or cancel (Escape) unless that
/// update used the event; then each pointer: ray cast, enter/exit walked to the common ancestor (also
/// when the pointer is still and the UI moved), press, release, drag, and the wheel. A press sends down,
/// then potential-drag to the drag handler; moving past the threshold sends begin-drag and drag; a
/// release sends drop to the object under the pointer, end-drag, up to the pressed object, and click when
/// released over the pressed handler without a drag. The first finger on a touch screen drives the same
/// pointer as the left mouse button.
/// </remarks>
public sealed class StandaloneInputModule : Behaviour
{
    public const int MouseLeftId = -1, MouseRightId = -2, MouseMiddleId = -3;
    const float DoubleClickTime = 0.3f;

    readonly PointerEventData[] mouse = new PointerEventData[3];
    readonly Dictionary<int, PointerEventData> fingers = new();
    readonly List<RaycastResult> raycastResults = new();
    readonly List<GameObject> newHover = new();
    BaseEventData? keyData;
    EventSystem? system;
    int? primaryFinger;
    int processedFrame = -1;
    bool focused = true;

    /// <summary>The key that submits the selected object.</summary>
    public Key SubmitKey { get; set; } = Key.Enter;
    /// <summary>The key that cancels on the selected object.</summary>
    public Key CancelKey { get; set; } = Key.Escape;

    EventSystem System => system ??= GetComponent<EventSystem>() ?? throw new InvalidOperationException("The input module needs an event system on its object.");

    /// <summary>The mouse pointer of a button (left, right or middle).</summary>
    public PointerEventData GetMousePointer(MouseButton button)
    {
        int i = (int)button;
        return mouse[i] ??= new PointerEventData(System) { PointerId = -1 - i, Button = button };
    }

    /// <summary>The object a pointer is over as of this frame's processing; false when the frame is not processed yet or the pointer is unknown.</summary>
    public bool TryGetCurrentHit(int pointerId, out GameObject? hit)
    {
        hit = null;
        if (processedFrame != Time.FrameCount) return false;
        PointerEventData? data = pointerId is >= MouseMiddleId and <= MouseLeftId ? mouse[-1 - pointerId] : fingers.GetValueOrDefault(pointerId);
        if (data is null) return false;
        hit = data.PointerCurrentRaycast.GameObject;
        return true;
    }

    /// <summary>Sends this frame's events.</summary>
    public void Process()
    {
        processedFrame = Time.FrameCount;
        // A window that loses the focus never sees the button's release: what was held is let go over nothing.
        if (focused && !UserInput.Focused) ReleaseAll();
        focused = UserInput.Focused;
        bool used = SendUpdateToSelected();
        if (System.SendNavigationEvents && !used) SendSubmitOrCancel();
        bool primaryByTouch = ProcessTouches();
        if (!primaryByTouch) ProcessMouse();
    }

    bool SendUpdateToSelected()
    {
        var selected = System.CurrentSelectedGameObject;
        if (selected is null) return false;
        var data = keyData ??= new BaseEventData(System);
        data.Reset();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
        return data.Used;
    }

    void SendSubmitOrCancel()
    {
        var selected = System.CurrentSelectedGameObject;
        if (selected is null) return;
        var data = keyData ??= new BaseEventData(System);
        if (UserInput.GetKeyDown(SubmitKey))
        {
            data.Reset();
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SubmitHandler);
        }
        if (UserInput.GetKeyDown(CancelKey))
        {
            data.Reset();
            ExecuteEvents.Execute(selected, data, ExecuteEvents.CancelHandler);
        }
    }

    /// <summary>Returns true when a finger drove the primary pointer this frame.</summary>
    bool ProcessTouches()
    {
        bool primaryUsed = false;
        int count = UserInput.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = UserInput.GetTouch(i);
            if (IsEmulatedByMouse(touch)) continue;
            if (primaryFinger is null && touch.Phase == TouchPhase.Began && !GetMousePointer(MouseButton.Left).ButtonHeld)
                primaryFinger = touch.FingerId;
            bool primary = touch.FingerId == primaryFinger;
            var data = primary ? GetMousePointer(MouseButton.Left) : Finger(touch.FingerId);
            bool ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            UpdatePosition(data, touch.Position, UserInput.MouseScrollDelta, present: true);
            HandleEnterExit(data, data.PointerCurrentRaycast.GameObject);
            ProcessPress(data, touch.Phase == TouchPhase.Began, ended);
            ProcessDrag(data);
            if (ended)
            {
                // A lifted finger hovers over nothing.
                HandleEnterExit(data, null);
                if (primary) primaryFinger = null;
                else fingers.Remove(touch.FingerId);
            }
            primaryUsed |= primary;
        }
        return primaryUsed;
    }

    // Desktop backends may report the held mouse as a touch as well; the mouse path already covers it.
    static bool IsEmulatedByMouse(Touch touch) =>
        touch.Position == UserInput.MousePosition
        && (UserInput.GetMouseButton(MouseButton.Left) || UserInput.GetMouseButtonDown(MouseButton.Left) || UserInput.GetMouseButtonUp(MouseButton.Left));

    PointerEventData Finger(int id)
    {
        if (!fingers.TryGetValue(id, out var data))
            fingers[id] = data = new PointerEventData(System) { PointerId = id, Button = MouseButton.Left };
        return data;
    }

    void ProcessMouse()
    {
        var left = GetMousePointer(MouseButton.Left);
        bool present = UserInput.MousePresent;
        UpdatePosition(left, UserInput.MousePosition, UserInput.MouseScrollDelta, present);
        HandleEnterExit(left, left.PointerCurrentRaycast.GameObject);
        ProcessPress(left, UserInput.GetMouseButtonDown(MouseButton.Left), UserInput.GetMouseButtonUp(MouseButton.Left));
        ProcessDrag(left);

        for (int b = 1; b < 3; b++)
        {
            var button = (MouseButton)b;
            var data = GetMousePointer(button);
            data.Delta = left.Delta;
            data.Position = left.Position;
            data.ScrollDelta = Vector2.Zero;
            data.PointerCurrentRaycast = left.PointerCurrentRaycast;
            ProcessPress(data, UserInput.GetMouseButtonDown(button), UserInput.GetMouseButtonUp(button));
            ProcessDrag(data);
        }

        if (left.IsScrolling())
        {
            var target = ExecuteEvents.GetEventHandler<IScrollHandler>(left.PointerCurrentRaycast.GameObject);
            ExecuteEvents.ExecuteHierarchy(target, left, ExecuteEvents.ScrollHandler);
        }
    }

    void UpdatePosition(PointerEventData data, Vector2 position, Vector2 scroll, bool present)
    {
        data.Reset();
        data.Delta = data.HasPosition ? position - data.Position : Vector2.Zero;
        data.Position = position;
        data.HasPosition = true;
        data.ScrollDelta = scroll;
        if (present) System.RaycastAll(data, raycastResults);
        else raycastResults.Clear();
        data.PointerCurrentRaycast = raycastResults.Count > 0 ? raycastResults[0] : default;
        raycastResults.Clear();
    }

    void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var current = data.PointerCurrentRaycast.GameObject;
        // A press seen twice (the mouse and the touch it emulates) is one press.
        if (pressed && !data.ButtonHeld)
        {
            data.ButtonHeld = true;
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;

            // Pressing outside what is selected ends that selection.
            if (ExecuteEvents.GetEventHandler<ISelectHandler>(current) != System.CurrentSelectedGameObject)
                System.SetSelectedGameObject(null, data);

            var pressedObject = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            float now = Time.RealTimeSinceStart;
            data.ClickCount = pressedObject is not null && pressedObject == data.LastPress && now - data.ClickTime < DoubleClickTime ? data.ClickCount + 1 : 1;
            data.ClickTime = now;
            data.PointerPress = pressedObject;
            data.RawPointerPress = current;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
        }

        if (released && data.ButtonHeld)
        {
            data.ButtonHeld = false;
            bool wasDragging = data.Dragging && data.PointerDrag is not null;
            if (wasDragging)
            {
                ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.DropHandler);
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            }
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            if (!wasDragging && data.EligibleForClick && data.PointerPress is not null && data.PointerPress == clickHandler)
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
            if (data.PointerPress is not null) data.LastPress = data.PointerPress;
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
            data.Dragging = false;
            data.PointerDrag = null;
        }
    }

    void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.ButtonHeld || !data.IsPointerMoving()) return;
        if (!data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // Whatever took the press is released once something else drags (a button inside a scroll view).
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    bool ShouldStartDrag(PointerEventData data)
    {
        if (!data.UseDragThreshold) return true;
        float threshold = System.PixelDragThreshold;
        return (data.PressPosition - data.Position).LengthSquared() >= threshold * threshold;
    }

    /// <summary>Sends exit to what the pointer left and enter to what it came over, below their common ancestor.</summary>
    void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        var hovered = data.Hovered;
        if (target == data.PointerEnter && target is not null && !HoverChanged(hovered, target)) return;

        newHover.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent) newHover.Add(t.GameObject);

        for (int i = 0; i < hovered.Count; i++)
        {
            var old = hovered[i];
            if (!newHover.Contains(old)) ExecuteEvents.Execute(old, data, ExecuteEvents.PointerExitHandler);
        }
        data.PointerEnter = target;
        for (int i = 0; i < newHover.Count; i++)
        {
            var now = newHover[i];
            if (!hovered.Contains(now)) ExecuteEvents.Execute(now, data, ExecuteEvents.PointerEnterHandler);
        }
        hovered.Clear();
        hovered.AddRange(newHover);
        newHover.Clear();
    }

    // The same deepest object with another chain above it: it was moved under a new parent.
    static bool HoverChanged(List<GameObject> hovered, GameObject target)
    {
        int i = 0;
        for (var t = target.Transform; t is not null; t = t.Parent, i++)
            if (i >= hovered.Count || hovered[i] != t.GameObject) return true;
        return i != hovered.Count;
    }

    /// <summary>Ends every press, drag and hover over nothing, as when the event system is turned off or the window loses the focus.</summary>
    public void ReleaseAll()
    {
        foreach (var data in mouse)
            if (data is not null) Release(data);
        foreach (var data in fingers.Values) Release(data);
        fingers.Clear();
        primaryFinger = null;
    }

    void Release(PointerEventData data)
    {
        // Nothing is under a pointer let go this way, so an end-drag handler finds no target to move to.
        data.PointerCurrentRaycast = default;
        if (data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        if (data.ButtonHeld) ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        data.ButtonHeld = false;
        data.Dragging = false;
        data.PointerDrag = null;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.EligibleForClick = false;
        HandleEnterExit(data, null);
        data.PointerCurrentRaycast = default;
    }
}
