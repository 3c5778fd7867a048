using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen points and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>True when a screen point (pixels, origin bottom-left) falls inside the rectangle as drawn.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && Contains(rect.Rect, local);
    }

    /// <summary>The point in the rectangle's local space (origin at its pivot) under a screen point; false when the
    /// rectangle is seen edge-on and no point is under it.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        if (!Matrix4x4.Invert(rect.WorldMatrix, out var toLocal)) return false;
        // The screen looks along +z: intersect that line with the rectangle's plane (local z = 0).
        var near = Vector3.Transform(new Vector3(screenPoint, 0), toLocal);
        var far = Vector3.Transform(new Vector3(screenPoint, 1), toLocal);
        float dz = far.Z - near.Z;
        if (MathF.Abs(dz) < 1e-6f)
        {
            if (MathF.Abs(near.Z) > 1e-4f) return false;
            localPoint = new Vector2(near.X, near.Y);
            return true;
        }
        float t = -near.Z / dz;
        var hit = near + (far - near) * t;
        localPoint = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>The world point on the rectangle's plane under a screen point; false when the rectangle is seen edge-on.</summary>
    /// <remarks>Screen-space canvases only: their world space is the screen's, so no camera is needed.</remarks>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = default;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local)) return false;
        worldPoint = Vector3.Transform(new Vector3(local, 0), rect.WorldMatrix);
        return true;
    }

    /// <summary>The screen point of a world point of a screen-space canvas (its x and y).</summary>
    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    // Inclusive on every edge, so a click on the border of a button counts.
    static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
