using System.Numerics;
using Engine;
using Engine.UI;

namespace Tessel.Game.Visuals;

/// <summary>Makes UI ray casts hit only inside the circle inscribed in the element's width, for round buttons.</summary>
public sealed class UICircularGraphicMask : Behaviour, ICanvasRaycastFilter
{
    /// <summary>Kept for configured content; the hit circle follows the element's width.</summary>
    public float Radius;

    RectTransform? rectTransform;

    protected override void Awake() => rectTransform = Transform as RectTransform;

    RectTransform? Rect => rectTransform ??= Transform as RectTransform;

    /// <summary>True when the point lies less than half the width from the rectangle's centre.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (Rect is not { } rect || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local)) return false;
        var size = rect.Rect.Size;
        var fromCentre = local + (rect.Pivot - new Vector2(0.5f)) * size;
        return fromCentre.Length() < size.X / 2;
    }
}
