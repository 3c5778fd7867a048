using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using EngineInput = Engine.Input.UserInput;

namespace Tessel.Game.Investigation;

/// <summary>
/// Turns the screen's touches, or on the desktop the mouse, into this frame's list of touches and one current
/// gesture: one finger (a touch) or two (a pinch). Holding Control makes the mouse two fingers mirrored through
/// the screen's centre (moving pinches); the right button then moves both together (pans).
/// </summary>
/// <remarks>
/// Real touches are used whenever the screen reports any that the mouse does not make; otherwise the mouse is
/// emulated. The gesture records are filled again each frame. <see cref="Poll"/> runs once per frame, from this
/// behaviour's update or from the first reader, whichever comes first.
/// </remarks>
public sealed class InputManager : OverlayBehaviour, IStillDrawer
{
    public enum TouchEmulationMode
    {
        None = 0,
        OneTouch = 1,
        TwoTouches = 2,
    }

    public const int FIRST_EMULATED_FINGER = 101;
    public const int SECOND_EMULATED_FINGER = 102;
    const float MarkSize = 16f;

    /// <summary>The mark drawn at each emulated finger while Control is held; none when unset.</summary>
    public Texture? TouchTexture;

    List<TouchInfo> touches = new(4);
    Dictionary<int, TouchInfo> touchLookup = new();
    List<TouchInfo> oldTouches = new(4);
    Dictionary<int, TouchInfo> oldTouchLookup = new();
    Vector2 lastMousePos;
    Vector2 simulatedDoubleTouchOffset;
    Vector2 virtualTouch1Pos;
    TouchEmulationMode touchEmulationMode = TouchEmulationMode.OneTouch;
    bool enableTouchSimulation = true;
    GestureType currentGestureType = GestureType.None;
    GestureInfo? currentGesture;
    Vector2 pinchStartCenter;
    float pinchStartRotation;
    float pinchStartDistance;
    Vector2 pinchLastCenter;
    float pinchLastRotation;
    float pinchLastDistance;

    readonly GestureInfo touchGesture = new() { Type = GestureType.Touch, Touches = new TouchInfo[1] };
    readonly PinchGestureInfo pinchGesture = new() { Type = GestureType.Pinch, Touches = new TouchInfo[2] };
    readonly UIVertex[] markVertices = new UIVertex[4];
    static readonly int[] markIndices = [0, 1, 2, 0, 2, 3];
    int polledFrame = -1;
    bool simulatingThisFrame;
    bool releasePending;

    public InputManager() => DrawOrder = 2500;

    /// <summary>This frame's number of touches.</summary>
    public int NumTouches { get { Poll(); return touches.Count; } }

    /// <summary>The mouse in window pixels from the top-left.</summary>
    public static Vector2 TransformedMousePosition => new(EngineInput.MousePosition.X, Screen.Height - EngineInput.MousePosition.Y);

    public TouchEmulationMode EmulationMode => touchEmulationMode;

    /// <summary>Whether the mouse may stand in for fingers; on by default on the desktop.</summary>
    public bool EnableTouchSimulation { get => enableTouchSimulation; set => enableTouchSimulation = value; }

    /// <summary>This frame's gesture, or null without a touch.</summary>
    public GestureInfo? GetGesture()
    {
        Poll();
        return currentGesture;
    }

    /// <summary>This frame's touch at an index of the list.</summary>
    public TouchInfo GetTouch(int id)
    {
        Poll();
        return touches[id];
    }

    /// <summary>Forgets this frame's touches and switches how the mouse is emulated.</summary>
    public void SetTouchSimMode(TouchEmulationMode mode)
    {
        touches.Clear();
        touchLookup.Clear();
        touchEmulationMode = mode;
    }

    /// <summary>While a finger or button is held: a touch held still turns into a hold with time alone.</summary>
    protected override bool NeedsFrames => touches.Count > 0;

    protected override void Update() => Poll();

    /// <summary>Reads this frame's touches and works out the gesture; later calls in the same frame do nothing.</summary>
    public void Poll()
    {
        if (polledFrame == Time.FrameCount) return;
        polledFrame = Time.FrameCount;

        (oldTouches, touches) = (touches, oldTouches);
        (oldTouchLookup, touchLookup) = (touchLookup, oldTouchLookup);
        touches.Clear();
        touchLookup.Clear();

        simulatingThisFrame = enableTouchSimulation && !AnyRealTouch();
        if (simulatingThisFrame) Emulate();
        else ReadPlatformTouches();
        lastMousePos = TransformedMousePosition;

        var type = touches.Count switch { 0 => GestureType.None, 1 => GestureType.Touch, _ => GestureType.Pinch };
        bool typeChanged = type != currentGestureType;
        currentGestureType = type;
        switch (type)
        {
            case GestureType.None:
                currentGesture = null;
                break;
            case GestureType.Touch:
                touchGesture.Touches[0] = touches[0];
                touchGesture.Phase = typeChanged ? GesturePhase.Begin : PhaseOf(touches[0].Phase);
                currentGesture = touchGesture;
                break;
            default:
                UpdatePinch(typeChanged);
                currentGesture = pinchGesture;
                break;
        }
    }

    static GesturePhase PhaseOf(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => GesturePhase.Begin,
        TouchPhase.Moved => GesturePhase.Changed,
        TouchPhase.Stationary => GesturePhase.Stationary,
        _ => GesturePhase.End,
    };

    void UpdatePinch(bool typeChanged)
    {
        var a = touches[0];
        var b = touches[1];
        var half = (a.Position - b.Position) / 2;
        float distance = 2 * half.Length();
        float rotation = MathF.Atan2(half.Y, half.X);
        var centre = b.Position + half;
        if (typeChanged)
        {
            pinchStartDistance = pinchLastDistance = distance;
            pinchStartRotation = pinchLastRotation = rotation;
            pinchStartCenter = pinchLastCenter = centre;
        }

        var p = pinchGesture;
        p.Touches[0] = a;
        p.Touches[1] = b;
        p.StartDistance = pinchStartDistance;
        p.StartRotation = pinchStartRotation;
        p.StartCenter = pinchStartCenter;
        p.CurrentDistance = distance;
        p.CurrentRotation = rotation;
        p.CurrentCenter = centre;
        // Positions here are already counted from the top; only bottom-left platform positions need the flip.
        var deltaCenter = centre - pinchLastCenter;
        if (!simulatingThisFrame && TouchInfo.IsMobilePlatform) deltaCenter.Y = -deltaCenter.Y;
        p.DeltaCenter = deltaCenter;
        p.DeltaDistance = distance - pinchLastDistance;
        float turn = rotation - pinchLastRotation;
        p.DeltaRotation = MathF.Atan2(MathF.Sin(turn), MathF.Cos(turn));
        pinchLastDistance = distance;
        pinchLastRotation = rotation;
        pinchLastCenter = centre;

        if (typeChanged) p.Phase = GesturePhase.Begin;
        else if (a.Phase == TouchPhase.Moved || b.Phase == TouchPhase.Moved) p.Phase = GesturePhase.Changed;
        else if (a.Phase == TouchPhase.Ended || b.Phase == TouchPhase.Ended) p.Phase = GesturePhase.End;
        else if (a.Phase == TouchPhase.Canceled || b.Phase == TouchPhase.Canceled) p.Phase = GesturePhase.End;
        else if (a.Phase == TouchPhase.Stationary && b.Phase == TouchPhase.Stationary) p.Phase = GesturePhase.Stationary;
        else p.Phase = GesturePhase.Begin;
    }

    // ---- the screen's own touches ---------------------------------------------------------------------------

    static bool AnyRealTouch()
    {
        for (int i = 0; i < EngineInput.TouchCount; i++)
            if (!IsMouse(EngineInput.GetTouch(i))) return true;
        return false;
    }

    /// <summary>Desktop backends may report the held mouse as a touch too; the emulation covers it.</summary>
    static bool IsMouse(Touch touch) =>
        touch.Position == EngineInput.MousePosition
        && (EngineInput.GetMouseButton(MouseButton.Left) || EngineInput.GetMouseButtonDown(MouseButton.Left) || EngineInput.GetMouseButtonUp(MouseButton.Left));

    void ReadPlatformTouches()
    {
        for (int i = 0; i < EngineInput.TouchCount; i++)
        {
            var native = EngineInput.GetTouch(i);
            if (IsMouse(native)) continue;
            // Kept in the desktop's top-left convention, like the emulated touches, so one code path reads both.
            var position = new Vector2(native.Position.X, Screen.Height - native.Position.Y);
            var delta = oldTouchLookup.TryGetValue(native.FingerId, out var old) ? position - old.Position : Vector2.Zero;
            Add(new TouchInfo(position, native.FingerId, Time.DeltaTime, delta, native.Phase, 0));
        }
    }

    // ---- the mouse as fingers ---------------------------------------------------------------------------------

    void Emulate()
    {
        if (EngineInput.Control && touchEmulationMode != TouchEmulationMode.TwoTouches) SetTouchSimMode(TouchEmulationMode.TwoTouches);
        else if (!EngineInput.Control && touchEmulationMode == TouchEmulationMode.TwoTouches) SetTouchSimMode(TouchEmulationMode.OneTouch);

        var mouse = TransformedMousePosition;
        var delta = mouse - lastMousePos;
        if (touchEmulationMode == TouchEmulationMode.OneTouch)
        {
            if (PhaseFromButtons(MouseButton.Left, MouseButton.Left, delta) is { } phase)
                Add(new TouchInfo(mouse, TouchInfo.EMULATED_FINGER, Time.DeltaTime, phase == TouchPhase.Began ? Vector2.Zero : delta, phase, 0));
            return;
        }
        if (touchEmulationMode != TouchEmulationMode.TwoTouches) return;

        var mirror = new Vector2(2 * (Screen.Width / 2) - mouse.X, 2 * (Screen.Height / 2) - mouse.Y);
        // From the press on, the second finger keeps its distance to the first: both move together.
        if (EngineInput.GetMouseButtonDown(MouseButton.Right)) simulatedDoubleTouchOffset = mouse - mirror;
        virtualTouch1Pos = EngineInput.GetMouseButton(MouseButton.Right) ? mouse - simulatedDoubleTouchOffset : mirror;
        if (PhaseFromButtons(MouseButton.Left, MouseButton.Right, delta) is { } both)
        {
            var moved = both == TouchPhase.Began ? Vector2.Zero : delta;
            Add(new TouchInfo(mouse, FIRST_EMULATED_FINGER, Time.DeltaTime, moved, both, 0));
            Add(new TouchInfo(virtualTouch1Pos, SECOND_EMULATED_FINGER, Time.DeltaTime, -moved, both, 0));
        }
    }

    /// <summary>
    /// The phase of emulated fingers held by either button: began on the press, ended on the release, moved or
    /// stationary in between; null with neither held. A press and release within one frame end on the next.
    /// </summary>
    TouchPhase? PhaseFromButtons(MouseButton first, MouseButton second, Vector2 delta)
    {
        bool wasDown = oldTouches.Count > 0 && oldTouches[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled) && !releasePending;
        bool held = EngineInput.GetMouseButton(first) || EngineInput.GetMouseButton(second);
        bool pressed = EngineInput.GetMouseButtonDown(first) || EngineInput.GetMouseButtonDown(second);
        if (releasePending)
        {
            releasePending = false;
            if (!held) return TouchPhase.Ended;
        }
        if (!wasDown && (pressed || held))
        {
            if (!held) releasePending = true;
            return TouchPhase.Began;
        }
        if (wasDown && !held) return TouchPhase.Ended;
        if (!held) return null;
        return delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
    }

    void Add(TouchInfo touch)
    {
        touches.Add(touch);
        touchLookup[touch.FingerId] = touch;
    }

    bool DrawsTouches => TouchTexture is not null && touchEmulationMode == TouchEmulationMode.TwoTouches && simulatingThisFrame;
    bool drewTouches;

    // Drawing nothing now and last frame leaves the frame as it was.
    public bool DrawsAsBefore(IGraphicsBackend graphics) => !DrawsTouches && !drewTouches;

    public override void Draw(IGraphicsBackend graphics)
    {
        drewTouches = DrawsTouches;
        if (!drewTouches) return;
        for (int i = 0; i < touches.Count; i++)
        {
            var at = touches[i].Position;
            float h = MarkSize / 2;
            markVertices[0] = new UIVertex(new Vector2(at.X - h, at.Y - h), Color.White, new Vector2(0, 1));
            markVertices[1] = new UIVertex(new Vector2(at.X + h, at.Y - h), Color.White, new Vector2(1, 1));
            markVertices[2] = new UIVertex(new Vector2(at.X + h, at.Y + h), Color.White, new Vector2(1, 0));
            markVertices[3] = new UIVertex(new Vector2(at.X - h, at.Y + h), Color.White, new Vector2(0, 0));
            graphics.DrawTriangles(TouchTexture, markVertices, markIndices);
        }
    }
}
