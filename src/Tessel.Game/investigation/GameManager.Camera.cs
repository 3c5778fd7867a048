using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Events;
using Framework.Tutorial;
using Engine.Input;
using EngineInput = Engine.Input.UserInput;
using EngineMouse = Engine.Input.MouseButton;
using MouseButton = Tessel.Game.Investigation.GameManager.MouseButton;

namespace Tessel.Game.Investigation;

public sealed partial class GameManager
{
    /// <summary>Hot spots lie on this physics layer.</summary>
    public const int HOT_SPOT_LAYER = 8;
    /// <summary>The plant body lies on this physics layer.</summary>
    public const int PLANT_BODY_LAYER = 9;
    /// <summary>What a tap's ray can hit: hot spots and the plant body.</summary>
    public const int TOUCH_MASK = (1 << HOT_SPOT_LAYER) | (1 << PLANT_BODY_LAYER);
    /// <summary>How far a tap's ray reaches.</summary>
    public const float TOUCH_RAY_LENGTH = 10f;
    /// <summary>The desktop's wheel reports whole notches; the zoom is tuned for a tenth of a unit per notch.</summary>
    public const float WHEEL_UNITS_PER_NOTCH = 0.1f;
    /// <summary>Wheel units to zoom input.</summary>
    public const float WHEEL_ZOOM_SCALE = 500f;

    /// <summary>
    /// While set, a tap on the sample reports the hot spot it landed on (null for the plant body) instead of opening
    /// the radial menu: a look back at a finished play offers no tools, and must not change its answers.
    /// </summary>
    public Action<InteractiveHotSpot?>? TapHandler;

    /// <summary>How far the reset view sets the part beside the screen's middle, as a fraction of the screen's width
    /// (negative: to the left), for a screen whose side panel would cover part of it.</summary>
    public float ViewShift;

    PointerEventData? uiPointer;
    readonly List<RaycastResult> uiHits = new();
    bool middlePanning;

    /// <summary>Sets the view rotation (Euler degrees), the camera distance and the pan target the view eases to.</summary>
    public void SetCamera(Vector3 orientation, float zoomTarget, Vector3 panTarget)
    {
        if (rotationTarget is not null) rotationTarget.Transform.Rotation = MathEx.Euler(orientation);
        cameraZoomTarget = zoomTarget;
        this.panTarget = panTarget;
    }

    /// <summary>Eases back to the inspected part's initial view.</summary>
    public void ResetCamera()
    {
        if (InspectionObject?.PlantPartData is { } view) SetCamera(view.Orientation, view.InitialZoom, view.Position + Shifted(view.InitialZoom));
        if (Tutorial.IsState(TutorialState.STATE_RESET_CAMERA)) Tutorial.GotoNextState();
    }

    /// <summary>The sideways pan that moves the part by <see cref="ViewShift"/> of the screen's width, seen from <paramref name="distance"/>.</summary>
    Vector3 Shifted(float distance)
    {
        if (ViewShift == 0 || Camera.Main is not { } camera) return Vector3.Zero;
        float width = 2 * distance * MathF.Tan(camera.FieldOfView * 0.5f * MathEx.Deg2Rad) * camera.Aspect;
        return new Vector3(ViewShift * width, 0, 0);
    }

    public void SetZoom(float zoom) => cameraZoomTarget = zoom;

    /// <summary>Jumps the camera distance and its target by <paramref name="delta"/> at once.</summary>
    public void ForceZoom(float delta) => cameraZoomTarget = cameraZoom = cameraZoomTarget + delta;

    /// <summary>Zooms to the distance of <paramref name="target"/> from the part (within the limits) and turns about its parent.</summary>
    public void SetCameraTarget(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (InspectionObject is not null)
            cameraZoomTarget = Math.Clamp(Vector3.Distance(InspectionObject.Transform.Position, target.Position), MinCameraDistance, MaxCameraDistance);
        if (rotationTarget is not null)
        {
            rotationTarget.Transform.Position = (target.Parent ?? target).Position;
            Debug.Log("SetCameraTarget: " + rotationTarget.Transform.Rotation);
        }
    }

    /// <summary>The world point under a screen point, as deep as the inspected part is from the camera.</summary>
    public Vector3 GetTouchWorldPos(Vector2 screenPos)
    {
        var camera = Camera.Main;
        if (camera is null) return Vector3.Zero;
        float depth = InspectionObject is null ? cameraZoom : Vector3.Distance(camera.Transform.Position, InspectionObject.Transform.Position);
        return camera.ScreenToWorldPoint(new Vector3(screenPos, depth));
    }

    public void SetActionState(ActionState state)
    {
        actionState = state;
        // A new drag starts from where the sample is, not from where the last one was heading.
        if (state == ActionState.Rotating && rotationTarget is not null && InspectionObject is not null)
            rotationTarget.Transform.Rotation = InspectionObject.Transform.Rotation;
    }

    public void OnLeaveActionState(ActionState state) { }
    public void UpdateActionState() { }
    public void HandleClick(MouseButton button) { }

    // ---- interpreting input -------------------------------------------------------------------------------------

    public void HandleInput()
    {
        HandleMouse();
        var gesture = inputManager?.GetGesture();
        if (gesture is null) return;
        if (gesture is PinchGestureInfo pinch)
        {
            if (pendingContextMenuOpen || pendingContextMenuPreOpen) CancelContextMenu();
            else if (GameContextMenu is { IsOpen: true } menu) menu.Close(true);
            contextMenuCanOpen = false;
            HandlePinch(pinch);
        }
        else if (gesture.Type == GestureType.Touch) HandleTouch(gesture.Touches[0]);
    }

    /// <summary>The wheel zooms and the middle button pans, as on a desktop.</summary>
    void HandleMouse()
    {
        float wheel = EngineInput.MouseScrollDelta.Y;
        if (wheel != 0) ZoomView(wheel * WHEEL_UNITS_PER_NOTCH * WHEEL_ZOOM_SCALE);

        if (EngineInput.GetMouseButtonDown(EngineMouse.Middle))
        {
            PanStartWorldSpace = GetTouchWorldPos(EngineInput.MousePosition);
            middlePanning = true;
        }
        else if (middlePanning && EngineInput.GetMouseButton(EngineMouse.Middle))
        {
            var world = GetTouchWorldPos(EngineInput.MousePosition);
            panTarget += new Vector3(world.X - PanStartWorldSpace.X, world.Y - PanStartWorldSpace.Y, 0);
            PanStartWorldSpace = world;
        }
        else middlePanning = false;
    }

    public void HandleTouch(TouchInfo touch)
    {
        switch (inputManager?.GetGesture()?.Phase ?? GesturePhase.Begin)
        {
            case GesturePhase.Begin:
                mouseOverUI = IsOverUI(touch);
                if (mouseOverUI) return;
                if (GameContextMenu is { IsOpen: true } menu) menu.Close(false);
                touchBeginPos = touch.Position;
                var camera = Camera.Main;
                // A finger left over from a pinch starts a turn, not a tap: the pinch has cancelled the menu.
                if (camera is not null && touch.Phase == TouchPhase.Began
                    && Physics.Raycast(camera.ScreenPointToRay(new Vector3(touch.GetTransformedScreenPos(), 0)), out var hit, TOUCH_RAY_LENGTH, TOUCH_MASK))
                {
                    var hitObject = hit.GameObject!;
                    contextMenuContext = hitObject.Layer == HOT_SPOT_LAYER ? hitObject.GetComponentInParent<InteractiveHotSpot>() : null;
                    touchStartPos = touch.Position;
                    touchStartTime = Time.TimeSinceStart;
                    contextMenuCanOpen = true;
                }
                RotateStartWorldPos = new Vector3(touch.Position, 0);
                SetActionState(ActionState.Rotating);
                break;

            case GesturePhase.Changed:
                bool beyond = Vector2.Distance(touch.Position, touchBeginPos) > ContextMenuCancelDistance;
                if (beyond) contextMenuCanOpen = false;
                if (actionState == ActionState.Rotating)
                {
                    if (beyond) DialogManager?.HideSymptomDetails();
                    RotateView(touch);
                }
                break;

            case GesturePhase.End:
                // The clock sums float frame times: a hold of exactly the limit must not pass for a shorter one.
                if (contextMenuCanOpen && Time.TimeSinceStart - touchStartTime < TAP_MAX_DURATION - 1e-4f)
                {
                    if (TapHandler is { } tap) tap(contextMenuContext);
                    else OpenContextMenu(touchStartPos, contextMenuContext);
                }
                contextMenuCanOpen = false;
                SetActionState(ActionState.None);
                break;
        }
    }

    /// <summary>Whether the touch is over a UI element that blocks the scene (one not tagged "UINonBlocking").</summary>
    bool IsOverUI(TouchInfo touch)
    {
        var events = EventSystem ?? EventSystem.Current;
        if (events is null) return false;
        uiPointer ??= new PointerEventData(events);
        uiPointer.Position = touch.GetTransformedScreenPos();
        uiHits.Clear();
        events.RaycastAll(uiPointer, uiHits);
        foreach (var hit in uiHits)
            if (hit.GameObject is { } element && !element.CompareTag(EventSystem.NonBlockingTag)) return true;
        return false;
    }

    public void HandlePinch(PinchGestureInfo pinch)
    {
        ArgumentNullException.ThrowIfNull(pinch);
        if (pinch.Phase == GesturePhase.Begin)
        {
            PanStartWorldSpace = GetTouchWorldPos(pinch.CurrentCenter);
            SetActionState(ActionState.Panning);
        }
        else if (pinch.Phase == GesturePhase.Changed) PanView(pinch);
    }

    /// <summary>Turns the view rotation by the drag: a screen width is a full turn about the sample's up axis.</summary>
    public void RotateView(TouchInfo touch)
    {
        if (cameraMode != CameraMode.Normal || rotationTarget is null) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var target = rotationTarget.Transform;
        float dx = touch.Position.X - RotateStartWorldPos.X;
        float dy = touch.Position.Y - RotateStartWorldPos.Y;
        RotateStartWorldPos = new Vector3(touch.Position, 0);

        float horizontal = dx / Screen.Width * 360f;
        if (Tutorial.IsState(TutorialState.STATE_ROTATE_SAMPLE))
        {
            Tutorial.RotateAccum += MathF.Abs(horizontal);
            Debug.Log("RotateAccum: " + Tutorial.RotateAccum);
            if (Tutorial.RotateAccum > 50) Tutorial.GotoNextState();
        }
        if (horizontal != 0) target.RotateAround(target.Position, -target.Up, horizontal);

        float vertical = (TouchInfo.IsMobilePlatform ? -dy : dy) / Screen.Height * 360f;
        var cameraRight = camera.Transform.Right;
        if (vertical != 0) target.RotateAround(target.Position, -cameraRight, vertical);

        // The sample never tips over the top.
        var up = target.Up;
        var cameraUp = camera.Transform.Up;
        float tilt = AngleBetween(up, cameraUp);
        if (tilt > 90f)
        {
            float sign = up.Z - cameraUp.Z >= 0 ? 1f : -1f;
            target.RotateAround(target.Position, -cameraRight, (tilt - 90f) * sign);
        }
    }

    static float AngleBetween(Vector3 a, Vector3 b)
    {
        float cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathEx.Rad2Deg;
    }

    /// <summary>Moves the pan target by the pinch centre's movement in the world, and zooms by the change of its spread.</summary>
    public void PanView(PinchGestureInfo pinch)
    {
        ArgumentNullException.ThrowIfNull(pinch);
        if (cameraMode != CameraMode.Normal) return;
        var world = GetTouchWorldPos(pinch.CurrentCenter);
        float dx = world.X - PanStartWorldSpace.X;
        float dy = world.Y - PanStartWorldSpace.Y;
        // Desktop touch positions count from the top while the camera counts from the bottom.
        if (!TouchInfo.IsMobilePlatform) dy = -dy;
        if (Tutorial.IsState(TutorialState.STATE_PAN_SAMPLE))
        {
            Tutorial.PanAccum += MathF.Abs(dx);
            Debug.Log("PanAccum: " + Tutorial.PanAccum);
            if (Tutorial.PanAccum > 0.2f) Tutorial.GotoNextState();
        }
        panTarget += new Vector3(dx, dy, 0);
        PanStartWorldSpace = world;
        ZoomView(ZoomToScreenRatio * pinch.DeltaDistance / Screen.Width);
    }

    /// <summary>Moves the zoom target in by <c>ZoomSpeed × amount</c> (out when negative), stopping short of a surface ahead, within the limits.</summary>
    public void ZoomView(float amount)
    {
        if (Tutorial.IsState(TutorialState.STATE_PINCH_INOUT_SAMPLE))
        {
            Tutorial.ZoomAccum += MathF.Abs(amount);
            if (Tutorial.ZoomAccum > 0.2f) Tutorial.GotoNextState();
        }
        float move = ZoomSpeed * amount;
        if (move > 0 && Camera.Main is { } camera)
        {
            float buffer = GameCamera.RayZoomBufferOf(camera);
            var eye = camera.Transform;
            if (Physics.Raycast(eye.Position, eye.Forward, out var hit, buffer + move))
                move -= buffer + move - hit.Distance;
        }
        cameraZoomTarget = Math.Clamp(cameraZoomTarget - move, MinCameraDistance, MaxCameraDistance);
    }

    /// <summary>Eases the part towards the pan target and view rotation, and the camera towards its distance.</summary>
    /// <summary>The part has reached its pan and turn targets and the camera its zoom, as closely as <see cref="EaseTowardsTargets"/> cares.</summary>
    bool Settled(Transform part) =>
        Vector3.Distance(part.Position, panTarget) <= 0.001f && MathF.Abs(cameraZoom - cameraZoomTarget) <= 0.0001f
        && (rotationTarget is null || MathF.Abs(Quaternion.Dot(part.Rotation, rotationTarget.Transform.Rotation)) > 0.999999f);

    void EaseTowardsTargets(Transform part)
    {
        float dt = Time.DeltaTime * Tessel.Game.Visuals.GlobalAnimationController.MotionSpeed;
        var position = part.Position;
        if (Vector3.Distance(position, panTarget) > 0.001f)
            part.Position = Vector3.Lerp(position, panTarget, Math.Clamp(dt * PanLerp * GlobalLerpMult, 0f, 1f));

        if (MathF.Abs(cameraZoom - cameraZoomTarget) > 0.0001f)
        {
            cameraZoom += (cameraZoomTarget - cameraZoom) * Math.Min(1f, dt * ZoomLerp * GlobalLerpMult);
            if (Camera.Main is { } camera) camera.Transform.Position = originPos - lockedCameraDir * cameraZoom;
        }

        if (rotationTarget is not null && part.Rotation != rotationTarget.Transform.Rotation)
            part.Rotation = Quaternion.Slerp(part.Rotation, rotationTarget.Transform.Rotation, Math.Clamp(dt * RotationLerp * GlobalLerpMult, 0f, 1f));
    }
}
