using System.Numerics;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>How a scroll view's content may move past the edges of its viewport.</summary>
public enum MovementType
{
    /// <summary>Anywhere.</summary>
    Unrestricted,
    /// <summary>Past the edges with growing resistance, springing back on release.</summary>
    Elastic,
    /// <summary>Never past the edges.</summary>
    Clamped,
}

/// <summary>
/// Moves its content rectangle inside a viewport by dragging and by the wheel, with inertia after a
/// release and an elastic or clamped edge. The drag handlers are public so a child that takes the
/// press (a tray item) can pass a drag on to the scroll view.
/// </summary>
/// <remarks>The content should be a child of the viewport. Motion settles in <c>LateUpdate</c>, after the frame's events.</remarks>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    readonly Vector3[] corners = new Vector3[4];
    Vector2 pointerStartLocal, contentStartPosition, velocity, previousPosition;
    Rect viewBounds, contentBounds;
    bool dragging, scrolling, hasPrevious;

    /// <summary>The rectangle that moves.</summary>
    public RectTransform? Content { get; set; }
    /// <summary>The visible area; this object's own rectangle when null.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back inside the edges (elastic movement).</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>Whether the content keeps moving after a drag is released.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    /// <summary>True between a begin-drag and its end-drag.</summary>
    public bool IsDragging => dragging;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content or the viewport moved.</summary>
    public GameEvent<Vector2> OnValueChanged { get; } = new();

    RectTransform ViewRect => Viewport ?? Transform as RectTransform
        ?? throw new InvalidOperationException($"The scroll view on '{GameObject.Name}' needs a RectTransform.");

    /// <summary>Scroll position: 0 at the left or bottom, 1 at the right or top, for each axis.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get { UpdateBounds(); return GetNormalized(0); } set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get { UpdateBounds(); return GetNormalized(1); } set => SetNormalized(1, value); }

    /// <summary>Stops any coasting: a finger landing on moving content holds it.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left) return;
        velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left || !IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        // From the press, not from where the threshold was passed: the content stays under the finger.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, out pointerStartLocal)) return;
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != Input.MouseButton.Left || !IsActiveAndEnabled || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var local)) return;
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left) return;
        dragging = false;
    }

    /// <summary>The wheel moves the content; on a view that scrolls one way only, either wheel axis moves it that way.</summary>
    public void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is null || dragging) return;
        UpdateBounds();
        // Turning the wheel toward the user moves the view down (or right): the content moves up (or left).
        var delta = new Vector2(-data.ScrollDelta.X, -data.ScrollDelta.Y);
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition;
        position.X -= delta.X * ScrollSensitivity;
        position.Y += delta.Y * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        scrolling = true;
    }

    protected internal override void OnEnable() => hasPrevious = false;

    protected internal override void OnDisable()
    {
        dragging = false;
        scrolling = false;
        velocity = Vector2.Zero;
    }

    /// <summary>While dragged, gliding or springing back into bounds.</summary>
    protected internal override bool NeedsFrames =>
        Content is not null && (dragging || velocity != Vector2.Zero || !hasPrevious || CalculateOffset(Vector2.Zero) != Vector2.Zero);

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Get(offset, axis), speed = Get(velocity, axis), at = Get(position, axis);
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    float smooth = scrolling ? Elasticity * 3f : Elasticity;
                    at = SmoothDamp(at, at + off, ref speed, smooth, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (Inertia)
                {
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    at += speed * dt;
                }
                else speed = 0;
                Set(ref velocity, axis, speed);
                Set(ref position, axis, at);
            }
            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia)
        {
            var now = (Content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, now, MathF.Min(1f, dt * 10f));
        }
        var current = Content.AnchoredPosition;
        if (!hasPrevious || current != previousPosition)
        {
            if (hasPrevious) OnValueChanged.Invoke(NormalizedPosition);
            previousPosition = current;
            hasPrevious = true;
        }
        scrolling = false;
    }

    void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>The content's bounds in the viewport's space; content smaller than the view is padded to its size about its pivot.</summary>
    void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (Content is null) { contentBounds = viewBounds; return; }
        if (!Matrix4x4.Invert(view.WorldMatrix, out var toView)) return;
        Content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var center = (min + max) / 2;
        var excess = viewBounds.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.Width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to lie within the edges.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        if (Horizontal)
        {
            float minOffset = viewBounds.XMin - (contentBounds.XMin + delta.X);
            float maxOffset = viewBounds.XMax - (contentBounds.XMax + delta.X);
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            // Content shorter than the view sits at the top.
            float minOffset = viewBounds.YMin - (contentBounds.YMin + delta.Y);
            float maxOffset = viewBounds.YMax - (contentBounds.YMax + delta.Y);
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    float GetNormalized(int axis)
    {
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float contentSize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float viewSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        if (contentSize <= viewSize) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        UpdateBounds();
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float hidden = (axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height);
        float wantedMin = viewMin - value * hidden;
        var position = Content.AnchoredPosition;
        float moved = Get(position, axis) + wantedMin - contentMin;
        if (MathF.Abs(moved - Get(position, axis)) <= 0.01f) return;
        Set(ref position, axis, moved);
        Content.AnchoredPosition = position;
        velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
        UpdateBounds();
    }

    /// <summary>Resistance past an edge: the further out, the less the content follows.</summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward <paramref name="target"/>.</summary>
    static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        if (target - current > 0 == output > target)
        {
            output = target;
            speed = 0;
        }
        return output;
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }
}
