using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Engine.UI.Events;

namespace Tessel.Game.Investigation;

/// <summary>
/// One touch in one frame. On the desktop every position is in window pixels from the top-left (the mouse's
/// emulated touches and the screen's real touches alike), and <see cref="DeltaPosition"/> points right and down.
/// </summary>
public readonly record struct TouchInfo(Vector2 Position, int FingerId, float DeltaTime, Vector2 DeltaPosition, TouchPhase Phase, int TapCount)
{
    /// <summary>The finger id of the one emulated touch.</summary>
    public const int EMULATED_FINGER = -1;

    /// <summary>Whether positions are counted from the bottom-left as the platform's own touches are; false on the desktop.</summary>
    public const bool IsMobilePlatform = false;

    /// <summary>A platform touch as it is: position, finger, delta time, delta and phase (the desktop keeps no tap count).</summary>
    public static TouchInfo FromNativeTouch(Touch touch, float deltaTime) =>
        new(touch.Position, touch.FingerId, deltaTime, touch.DeltaPosition, touch.Phase, 0);

    /// <summary>The position in screen coordinates (bottom-left origin), as cameras and the UI take it.</summary>
    public Vector2 GetTransformedScreenPos() => IsMobilePlatform ? Position : new Vector2(Position.X, Screen.Height - Position.Y);

    /// <summary>A UI pointer event at <see cref="GetTransformedScreenPos"/>.</summary>
    public PointerEventData ToPointerData(EventSystem eventSystem) => new(eventSystem) { Position = GetTransformedScreenPos() };

    /// <summary>The first UI element under the touch, or null.</summary>
    public Engine.GameObject? RayCast(EventSystem eventSystem, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventSystem);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        eventSystem.RaycastAll(ToPointerData(eventSystem), results);
        return results.Count > 0 ? results[0].GameObject : null;
    }
}

/// <summary>Where a gesture is in its course.</summary>
public enum GesturePhase
{
    Begin = 0,
    Changed = 1,
    Stationary = 2,
    End = 3,
}

/// <summary>One finger, or two.</summary>
public enum GestureType
{
    None = 0,
    Touch = 1,
    Pinch = 2,
}

/// <summary>The current gesture: one touch, or the first two of several.</summary>
/// <remarks>The input manager fills the same record again every frame: read it in the frame it is handed out.</remarks>
public class GestureInfo
{
    public GesturePhase Phase { get; set; }
    public GestureType Type { get; set; }
    public TouchInfo[] Touches { get; set; } = [];
}

/// <summary>A two-finger gesture: distance, centre and angle between the fingers at the start, now and since the last frame.</summary>
public sealed class PinchGestureInfo : GestureInfo
{
    public float StartDistance { get; set; }
    public Vector2 StartCenter { get; set; }
    /// <summary>Radians.</summary>
    public float StartRotation { get; set; }
    public float CurrentDistance { get; set; }
    public Vector2 CurrentCenter { get; set; }
    public float CurrentRotation { get; set; }
    public float DeltaDistance { get; set; }
    public Vector2 DeltaCenter { get; set; }
    /// <summary>Radians, in (−π, π].</summary>
    public float DeltaRotation { get; set; }
}
