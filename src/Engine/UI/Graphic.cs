using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws: a rectangle's worth of triangles in a colour, hit by UI ray casts where
/// its rectangle is. The mesh is built by <see cref="OnPopulateMesh"/> only after something changed.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color color = Color.White;
    Material? material;
    internal readonly VertexHelper mesh = new();
    internal bool verticesDirty = true;
    internal int meshVersion;
    internal int depth = -1;
    internal RectMask2D? mask;
    internal CanvasGroup? group;
    // Screen-space copy of the mesh (window pixels, y down), redone when the mesh or the placement changes.
    internal UIVertex[] screenVertices = [];
    internal int screenMeshVersion = -1, screenPlaceVersion = -1;
    internal Rect screenBounds;

    // Cross-fade tint, multiplied into the colour at draw time.
    Color tint = Color.White, fadeFrom = Color.White, fadeTo = Color.White;
    float fadeElapsed, fadeDuration;
    bool fading, fadeUnscaled;

    /// <summary>The base colour, multiplied into the sprite or texture.</summary>
    public Color Color { get => color; set { if (color == value) return; color = value; SetVerticesDirty(); } }

    /// <summary>A material drawn with instead of the plain UI one (such as a grayscale material); null for none.</summary>
    public Material? Material { get => material; set { if (material == value) return; material = value; SetVerticesDirty(); } }

    /// <summary>Whether UI ray casts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The texture sampled by the mesh's UVs; null draws untextured.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The mesh as last built, in local space.</summary>
    public VertexHelper Mesh { get { RebuildIfDirty(); return mesh; } }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The graphic on '{GameObject.Name}' needs a RectTransform: create its object with new GameObject(name, new RectTransform()).");

    /// <summary>The nearest canvas above (or on) this object; null when it is on none.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The position in its root canvas's draw order (later draws on top); -1 when not drawn.</summary>
    public int Depth
    {
        get
        {
            Canvas?.RootCanvas.EnsureOrder();
            return depth;
        }
    }

    /// <summary>The current cross-fade tint (white when none ran).</summary>
    public Color FadeTint => tint;

    /// <summary>Asks for the mesh to be built again before the next draw.</summary>
    public void SetVerticesDirty()
    {
        verticesDirty = true;
        meshVersion++;
    }

    /// <summary>Same as <see cref="SetVerticesDirty"/>; for graphics whose layout and material changed too.</summary>
    public virtual void SetAllDirty() => SetVerticesDirty();

    /// <summary>Fills the mesh in local space. The base fills the rectangle with the colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        vh.AddQuad(RectTransform.Rect, new Rect(0, 0, 1, 1), color);
    }

    internal void RebuildIfDirty()
    {
        if (!verticesDirty) return;
        verticesDirty = false;
        mesh.Clear();
        OnPopulateMesh(mesh);
        var list = GameObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IMeshModifier { } m && list[i] is Behaviour { Enabled: true }) m.ModifyMesh(mesh);
    }

    /// <summary>True when the point hits this graphic: active, a ray-cast target, inside the rectangle, and
    /// allowed by every canvas group and ray-cast filter above it.</summary>
    /// <param name="screenPoint">Screen pixels, origin bottom-left.</param>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!IsActiveAndEnabled || !RaycastTarget) return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint)) return false;
        bool ignoreParentGroups = false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.components;
            bool stop = false;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not ICanvasRaycastFilter filter || list[i] is Behaviour { IsActiveAndEnabled: false }) continue;
                if (list[i] is CanvasGroup g)
                {
                    if (ignoreParentGroups) continue;
                    if (!g.IsRaycastLocationValid(screenPoint)) return false;
                    stop |= g.IgnoreParentGroups;
                }
                else if (!filter.IsRaycastLocationValid(screenPoint)) return false;
            }
            ignoreParentGroups |= stop;
        }
        return true;
    }

    /// <summary>Fades the tint to a colour over a duration (0: at once); a new fade replaces a running one.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = true)
    {
        if (!useAlpha) target = target with { A = tint.A };
        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint's alpha over a duration, keeping its colour.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        StartFade(tint with { A = alpha }, duration, ignoreTimeScale);

    void StartFade(Color target, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0 || target == tint)
        {
            tint = target;
            fading = false;
            return;
        }
        fadeFrom = tint;
        fadeTo = target;
        fadeElapsed = 0;
        fadeDuration = duration;
        fadeUnscaled = ignoreTimeScale;
        fading = true;
        FrameDemand.Request();
    }

    /// <summary>Advances a running cross-fade by one frame; called by the canvas before it draws.</summary>
    internal void AdvanceFade()
    {
        if (!fading) return;
        fadeElapsed += fadeUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
        tint = Color.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1f) fading = false;
        else FrameDemand.Request();
    }

    protected internal override void OnEnable()
    {
        SetVerticesDirty();
        Canvas.NotifyHierarchyChanged(Transform);
    }

    protected internal override void OnDisable() => Canvas.NotifyHierarchyChanged(Transform);
}

/// <summary>A component that rewrites the mesh of the graphic on its object after it is built (shadows, outlines).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
