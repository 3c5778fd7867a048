using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tessel.Game.Investigation;

/// <summary>Turns its object to face the main camera about its own up direction only.</summary>
public sealed class Billboard : Behaviour
{
    /// <summary>It only follows the camera, which moves only in frames something else asked for.</summary>
    protected override bool NeedsFrames => false;

    protected override void Update()
    {
        if (Camera.Main is not { } camera) return;
        var toCamera = camera.Transform.Position - Transform.Position;
        if (toCamera.LengthSquared() < 1e-12f) return;
        Transform.Rotation = MathEx.LookRotation(toCamera, Transform.Up);
        var euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(0, euler.Y, 0);
    }
}
