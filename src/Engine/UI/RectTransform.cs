using System.Numerics;

namespace Engine.UI;

/// <summary>One of the two axes of a UI rectangle.</summary>
public enum Axis { Horizontal = 0, Vertical = 1 }

/// <summary>An edge of the parent rectangle, for <see cref="RectTransform.SetInsetAndSizeFromParentEdge"/>.</summary>
public enum Edge { Left, Right, Top, Bottom }

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle by anchors, a pivot, an anchored
/// position and a size delta. Units are canvas units; under a screen-space canvas the world space is
/// screen pixels with the origin at the bottom-left and y up.
/// </summary>
/// <remarks>
/// The anchored position and size delta are the stored values; the local position follows from them and
/// the parent's rectangle, and is kept in step whenever either changes. Setting the local or world
/// position directly moves the anchored position to match. Children of a UI rectangle should be UI
/// rectangles themselves: changes of a plain transform in between are not followed.
/// </remarks>
public sealed class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);
    RectTransform? syncedParent;
    bool syncing;
    Rect rect;
    bool rectDirty = true;
    Matrix4x4 world;
    bool worldDirty = true;
    readonly Vector3[] corners = new Vector3[4];
    bool cornersDirty = true;
    int version;

    /// <summary>Raised after this rectangle's size, pivot or anchors changed, directly or through its parent.</summary>
    public event Action<RectTransform>? RectChanged;

    /// <summary>Grows whenever the rectangle or its placement on screen changes; graphics compare it to skip work.</summary>
    public int Version => version;

    /// <summary>The parent as a UI rectangle, or null at a root or under a plain transform.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; anchorMin = value; Relayout(); } }
    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; anchorMax = value; Relayout(); } }
    /// <summary>The point the rectangle is placed and rotated by, as a fraction of its own size.</summary>
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; Relayout(); } }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' point at the pivot fraction).</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition == value) return; anchoredPosition = value; PlaceLocally(); } }

    /// <summary>The size beyond the span between the anchors.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; Relayout(); } }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Relayout();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Relayout();
        }
    }

    /// <summary>The rectangle in local space, whose origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            SyncWithParent();
            if (rectDirty)
            {
                var size = sizeDelta;
                if (ParentRect is { } p) size += p.Rect.Size * (anchorMax - anchorMin);
                rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
                rectDirty = false;
            }
            return rect;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        float parentSize = ParentRect is { } p ? Component(p.Rect.Size, i) : 0;
        var d = sizeDelta;
        SetComponent(ref d, i, size - parentSize * (Component(anchorMax, i) - Component(anchorMin, i)));
        SizeDelta = d;
    }

    /// <summary>Anchors to one parent edge, with an inset from it and a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int i = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool far = edge is Edge.Top or Edge.Right;
        float anchor = far ? 1 : 0;
        SetComponent(ref anchorMin, i, anchor);
        SetComponent(ref anchorMax, i, anchor);
        SetComponent(ref sizeDelta, i, size);
        float p = Component(pivot, i);
        SetComponent(ref anchoredPosition, i, far ? -inset - size * (1 - p) : inset + size * p);
        Relayout();
    }

    /// <summary>Brings the rectangle, its local position and its children up to date now.</summary>
    public void ForceUpdateRectTransforms()
    {
        EnsureCanvasSynced();
        rectDirty = true;
        Relayout();
    }

    /// <summary>The matrix from this rectangle's space to the canvas's world space (screen pixels for an overlay).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            EnsureCanvasSynced();
            return CachedWorld();
        }
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        ArgumentNullException.ThrowIfNull(fourCorners);
        if (fourCorners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(fourCorners));
        EnsureCanvasSynced();
        if (cornersDirty)
        {
            var r = Rect;
            var m = CachedWorld();
            corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
            corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
            corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
            cornersDirty = false;
        }
        Array.Copy(corners, fourCorners, 4);
    }

    /// <summary>The four corners in local space, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        ArgumentNullException.ThrowIfNull(fourCorners);
        var r = Rect;
        fourCorners[0] = new(r.XMin, r.YMin, 0);
        fourCorners[1] = new(r.XMin, r.YMax, 0);
        fourCorners[2] = new(r.XMax, r.YMax, 0);
        fourCorners[3] = new(r.XMax, r.YMin, 0);
    }

    /// <summary>The axis-aligned bounds of the world corners, in world (screen) units.</summary>
    public Rect WorldRect
    {
        get
        {
            EnsureCanvasSynced();
            if (cornersDirty) GetWorldCorners(corners);
            float xMin = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
            float xMax = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
            float yMin = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
            float yMax = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
            return Rect.MinMax(xMin, yMin, xMax, yMax);
        }
    }

    Matrix4x4 CachedWorld()
    {
        if (worldDirty)
        {
            SyncWithParent();
            world = Parent switch
            {
                RectTransform p => LocalMatrix * p.CachedWorld(),
                { } p => LocalMatrix * p.LocalToWorldMatrix,
                null => LocalMatrix,
            };
            worldDirty = false;
        }
        return world;
    }

    /// <summary>Lets the root canvas follow the screen before anything below it is measured.</summary>
    void EnsureCanvasSynced()
    {
        RectTransform top = this;
        for (var t = ParentRect; t is not null; t = t.ParentRect) top = t;
        top.GameObject.GetComponent<Canvas>()?.SyncToScreen();
    }

    protected override void Changed()
    {
        if (syncing) { MarkWorldDirty(); return; }
        if (syncedParent != ParentRect) AdoptParentKeepingSize();
        else anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - AnchorReference();
        MarkWorldDirty();
    }

    protected internal override void SiblingOrderChanged()
    {
        // A child parented here without keeping its world place keeps its anchored values instead.
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && child.syncedParent != this)
            {
                child.syncedParent = this;
                child.rectDirty = true;
                child.Relayout();
            }
        Canvas.NotifyHierarchyChanged(this);
    }

    /// <summary>Reparented with its world place kept: keep the size too, and read the anchored position off the new place.</summary>
    void AdoptParentKeepingSize()
    {
        var size = sizeDelta + (syncedParent is { } old ? old.Rect.Size * (anchorMax - anchorMin) : Vector2.Zero);
        syncedParent = ParentRect;
        sizeDelta = size - (syncedParent is { } p ? p.Rect.Size * (anchorMax - anchorMin) : Vector2.Zero);
        anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - AnchorReference();
        Relayout();
    }

    void SyncWithParent()
    {
        if (syncedParent == ParentRect) return;
        syncedParent = ParentRect;
        rectDirty = true;
        Relayout();
    }

    Vector2 AnchorReference()
    {
        if (ParentRect is not { } p) return Vector2.Zero;
        var pr = p.Rect;
        return pr.Min + pr.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);
    }

    /// <summary>Size, pivot or anchors changed: recompute the rectangle, the local position and every child.</summary>
    void Relayout()
    {
        rectDirty = true;
        cornersDirty = true;
        syncedParent = ParentRect;
        PlaceLocally();
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child)
            {
                child.syncedParent = this;
                child.Relayout();
            }
        if (owner is null) return;
        for (int i = 0; i < owner.components.Count; i++)
            if (owner.components[i] is Graphic g) g.SetVerticesDirty();
        RectChanged?.Invoke(this);
    }

    void PlaceLocally()
    {
        var reference = AnchorReference() + anchoredPosition;
        var local = LocalPosition;
        if (local.X != reference.X || local.Y != reference.Y)
        {
            syncing = true;
            try { LocalPosition = new Vector3(reference, local.Z); }
            finally { syncing = false; }
        }
        MarkWorldDirty();
    }

    void MarkWorldDirty()
    {
        worldDirty = true;
        cornersDirty = true;
        version++;
        for (int i = 0; i < children.Count; i++) MarkWorldDirtyBelow(children[i]);
    }

    static void MarkWorldDirtyBelow(Transform t)
    {
        if (t is RectTransform r) { r.MarkWorldDirty(); return; }
        for (int i = 0; i < t.children.Count; i++) MarkWorldDirtyBelow(t.children[i]);
    }

    static float Component(Vector2 v, int i) => i == 0 ? v.X : v.Y;
    static void SetComponent(ref Vector2 v, int i, float value) { if (i == 0) v.X = value; else v.Y = value; }
}
