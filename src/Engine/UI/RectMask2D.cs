using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Clips the graphics below its object to its rectangle (axis-aligned on screen), and makes ray casts
/// outside it miss them. Masks inside masks clip to the overlap.
/// </summary>
public sealed class RectMask2D : Behaviour, ICanvasRaycastFilter
{
    internal RectMask2D? parentMask;
    internal Rect frameClip;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The mask on '{GameObject.Name}' needs a RectTransform.");

    /// <summary>The clipping rectangle in screen pixels (origin bottom-left), narrowed by the masks above.</summary>
    public Rect ClipRect
    {
        get
        {
            var r = RectTransform.WorldRect;
            for (var p = FindParentMask(); p is not null; p = p.FindParentMask())
                r = Intersect(r, p.RectTransform.WorldRect);
            return r;
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint) => RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint);

    RectMask2D? FindParentMask()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RectMask2D { IsActiveAndEnabled: true } m) return m;
        }
        return null;
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin), yMin = MathF.Max(a.YMin, b.YMin);
        float xMax = MathF.Min(a.XMax, b.XMax), yMax = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    protected internal override void OnEnable() => Canvas.NotifyHierarchyChanged(Transform);
    protected internal override void OnDisable() => Canvas.NotifyHierarchyChanged(Transform);
}
