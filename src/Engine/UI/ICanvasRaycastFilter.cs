using System.Numerics;

namespace Engine.UI;

/// <summary>A component that can refuse UI ray casts at some points of the graphics on or below its object.</summary>
public interface ICanvasRaycastFilter
{
    /// <summary>False when a ray cast at this screen point (pixels, origin bottom-left) must miss.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
