using System.Numerics;

namespace Engine.UI.Events;

/// <summary>One object under a screen point, as a raycaster found it.</summary>
public struct RaycastResult
{
    /// <summary>The object hit (the one carrying the graphic).</summary>
    public GameObject? GameObject;
    /// <summary>The raycaster that found it.</summary>
    public BaseRaycaster? Module;
    /// <summary>Distance from the camera; 0 for overlay canvases.</summary>
    public float Distance;
    /// <summary>Place among the hits of its raycaster, in the order found.</summary>
    public int Index;
    /// <summary>Draw order within its canvas; higher is drawn later, on top.</summary>
    public int Depth;
    /// <summary>Sort order of its canvas; higher is on top.</summary>
    public int SortingOrder;
    /// <summary>The screen point that was tested (bottom-left origin, y up).</summary>
    public Vector2 ScreenPosition;

    public readonly bool IsValid => GameObject is not null && Module is not null;

    public void Clear() => this = default;

    public override readonly string ToString() =>
        IsValid ? $"{GameObject!.Name} (order {SortingOrder}, depth {Depth}, index {Index})" : "(nothing)";
}
