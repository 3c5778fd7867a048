using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Tessel.Game.Investigation;

/// <summary>
/// Keeps the main camera from coming closer than <see cref="RayZoomBuffer"/> to a surface ahead of it: when one is
/// nearer, the controller's zoom target is pushed back out. The spawn point sits at the world origin, so a
/// surface's distance from the origin is how far along the camera's line it lies.
/// </summary>
public sealed class GameCamera : Behaviour
{
    /// <summary>The closest the camera may come to a surface ahead of it.</summary>
    public const float DEFAULT_RAY_ZOOM_BUFFER = 0.15f;

    public GameManager? GameManager;
    public float RayZoomBuffer = DEFAULT_RAY_ZOOM_BUFFER;

    /// <summary>The guard distance of a camera: its own when it has a guard, else the default.</summary>
    public static float RayZoomBufferOf(Camera camera) =>
        camera.GetComponent<GameCamera>()?.RayZoomBuffer ?? DEFAULT_RAY_ZOOM_BUFFER;

    /// <summary>It only guards moves that other behaviours make in frames they asked for.</summary>
    protected override bool NeedsFrames => false;

    protected override void Update()
    {
        if (GameManager is null) return;
        var eye = Transform;
        if (Physics.Raycast(eye.Position, eye.Forward, out var hit, RayZoomBuffer) && hit.Distance < RayZoomBuffer)
            GameManager.SetZoom(hit.Point.Length() + RayZoomBuffer);
    }
}
