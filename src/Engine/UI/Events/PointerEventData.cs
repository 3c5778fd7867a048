using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI.Events;

/// <summary>
/// One pointer (the mouse with one of its buttons, or a finger) as the input module tracks it from frame
/// to frame. The same object is handed to every handler of that pointer; positions are screen pixels,
/// origin bottom-left, y up.
/// </summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>-1, -2, -3 for the mouse's left, right and middle buttons; the finger id for touches.</summary>
    public int PointerId { get; set; } = -1;
    public Vector2 Position { get; set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }
    /// <summary>Wheel movement this frame; y positive when turned away from the user.</summary>
    public Vector2 ScrollDelta { get; set; }
    public MouseButton Button { get; set; }

    /// <summary>The deepest object the pointer is over, as last walked for enter and exit.</summary>
    public GameObject? PointerEnter { get; set; }
    /// <summary>The object that took the press: the handler of the down event, else the nearest click handler.</summary>
    public GameObject? PointerPress { get; set; }
    /// <summary>The press object of the previous press, for counting clicks.</summary>
    public GameObject? LastPress { get; set; }
    /// <summary>The object hit when the press began, whether or not it handles anything.</summary>
    public GameObject? RawPointerPress { get; set; }
    /// <summary>The drag handler found under the press, dragging or not yet.</summary>
    public GameObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast;
    public RaycastResult PointerPressRaycast;

    /// <summary>Every object the pointer is inside of, from the deepest up to the common ancestor walked last.</summary>
    public List<GameObject> Hovered { get; } = new();

    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    /// <summary>When false, a drag begins on the first movement; a handler may clear it in its potential-drag callback.</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>Clicks in a row on the same object, each within 0.3 s of the one before.</summary>
    public int ClickCount { get; set; }
    /// <summary>Unscaled time of the last press, in seconds.</summary>
    public float ClickTime { get; set; }

    /// <summary>The camera that draws what the press hit; null for overlay canvases.</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;
    /// <summary>The camera that draws what the pointer is over; null for overlay canvases.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    /// <summary>True between the frame the button went down and the frame it came up, as the input module saw it.</summary>
    public bool ButtonHeld { get; internal set; }
    internal bool HasPosition;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"}{(Dragging ? " (dragging)" : "")} over {PointerCurrentRaycast}";
}
