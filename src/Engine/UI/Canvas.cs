using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a screen-space UI drawn over the scene. Its rectangle covers the screen in canvas units
/// (screen pixels divided by <see cref="ScaleFactor"/>); the graphics below it draw in hierarchy order,
/// later ones on top, after the 3D pass and in ascending <see cref="SortingOrder"/> among canvases.
/// </summary>
/// <remarks>A canvas below another canvas draws as part of the root one.</remarks>
public sealed class Canvas : Behaviour, IStillDrawer
{
    int sortingOrder;
    float scaleFactor = 1f;
    bool registered;
    internal bool orderDirty = true;
    readonly List<Graphic> graphics = new();
    readonly List<RectMask2D> masks = new();
    int syncedWidth = -1, syncedHeight = -1;
    float syncedScale = -1;
    bool syncingScreen;
    CanvasRenderer? renderer;

    /// <summary>Canvases draw in ascending order; ties in the order they were enabled.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            if (registered) { DrawList.Unregister(this); DrawList.Register(this); }
        }
    }

    /// <summary>Draws after the scene (order 0) and before debug overlays (2000).</summary>
    public int DrawOrder => 1000 + sortingOrder;

    /// <summary>Screen pixels per canvas unit: from the <see cref="CanvasScaler"/> on this object, else as set.</summary>
    public float ScaleFactor
    {
        get => GameObject.GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : scaleFactor;
        set => scaleFactor = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A scale factor must be positive.");
    }

    /// <summary>The topmost enabled canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var list = t.GameObject.components;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is Canvas { IsActiveAndEnabled: true } c) root = c;
            }
            return root;
        }
    }

    public bool IsRootCanvas => RootCanvas == this;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas on '{GameObject.Name}' needs a RectTransform.");

    /// <summary>The active graphics of this root canvas in draw order (later on top).</summary>
    public IReadOnlyList<Graphic> Graphics { get { EnsureOrder(); return graphics; } }

    internal List<RectMask2D> Masks => masks;

    /// <summary>Draw calls the last frame of this canvas took (batches of one texture, material and clip).</summary>
    public int LastDrawCalls => renderer?.DrawCalls ?? 0;

    /// <summary>Makes the rectangle cover the screen at the current scale; cheap when nothing changed.</summary>
    public void SyncToScreen()
    {
        if (syncingScreen || !IsRootCanvas) return;
        int w = Screen.Width, h = Screen.Height;
        float s = ScaleFactor;
        var rt = RectTransform;
        if (w == syncedWidth && h == syncedHeight && s == syncedScale) return;
        syncingScreen = true;
        try
        {
            syncedWidth = w;
            syncedHeight = h;
            syncedScale = s;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(w / s, h / s);
            rt.LocalRotation = Quaternion.Identity;
            rt.LocalScale = new Vector3(s, s, 1);
            rt.AnchoredPosition = new Vector2(w / 2f, h / 2f);
            if (rt.Parent is not null) rt.Position = new Vector3(w / 2f, h / 2f, 0);
        }
        finally { syncingScreen = false; }
    }

    /// <summary>Marks the draw order of the canvas above a changed object as stale.</summary>
    internal static void NotifyHierarchyChanged(Transform changed)
    {
        for (var t = changed; t is not null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Canvas c) c.orderDirty = true;
        }
    }

    /// <summary>Walks the hierarchy again if it changed since the last walk.</summary>
    internal void EnsureOrder()
    {
        if (!orderDirty) return;
        orderDirty = false;
        for (int i = 0; i < graphics.Count; i++) { graphics[i].depth = -1; graphics[i].mask = null; graphics[i].group = null; }
        graphics.Clear();
        masks.Clear();
        Walk(Transform, null, null);
    }

    void Walk(Transform t, RectMask2D? mask, CanvasGroup? group)
    {
        var go = t.GameObject;
        if (!go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case RectMask2D { Enabled: true } m:
                    m.parentMask = mask;
                    mask = m;
                    masks.Add(m);
                    break;
                case CanvasGroup { Enabled: true } g:
                    g.parentGroup = group;
                    group = g;
                    break;
            }
        }
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Graphic { Enabled: true } graphic && !graphic.destroyed)
            {
                graphic.depth = graphics.Count;
                graphic.mask = mask;
                graphic.group = group;
                graphics.Add(graphic);
            }
        for (int i = 0; i < t.children.Count; i++) Walk(t.children[i], mask, group);
    }

    public bool DrawsAsBefore(IGraphicsBackend backend)
    {
        // A nested canvas draws nothing of its own.
        if (!IsRootCanvas) return true;
        SyncToScreen();
        EnsureOrder();
        renderer ??= new CanvasRenderer();
        return renderer.DrawsAsBefore(this, graphics, backend);
    }

    public void Draw(IGraphicsBackend backend)
    {
        if (!IsRootCanvas) return;
        SyncToScreen();
        EnsureOrder();
        renderer ??= new CanvasRenderer();
        renderer.Draw(this, graphics, backend);
    }

    protected internal override void OnEnable()
    {
        DrawList.Register(this);
        registered = true;
        orderDirty = true;
        NotifyHierarchyChanged(Transform);
        SyncToScreen();
    }

    protected internal override void OnDisable()
    {
        DrawList.Unregister(this);
        registered = false;
        NotifyHierarchyChanged(Transform);
    }
}
