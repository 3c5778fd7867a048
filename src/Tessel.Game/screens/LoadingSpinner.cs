using System.Numerics;
using Engine;

namespace Tessel.Game.Screens;

/// <summary>The busy indicator of the working dialog: turns its element clockwise, a full turn in 1.6 s.</summary>
public sealed class LoadingSpinner : Behaviour
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public const float DEGREES_PER_SECOND = -225f;

    Transform? rectTransform;
    float rotation;

    /// <summary>The angle about z last written, in degrees.</summary>
    public float Rotation => rotation;

    protected override void Awake()
    {
        rectTransform = Transform;
        rotation = 0;
    }

    protected override void Update()
    {
        // Kept within one turn, so a spinner left running for hours keeps its precision.
        rotation = (rotation + DEGREES_PER_SECOND * Time.DeltaTime) % 360f;
        if (rectTransform is not null) rectTransform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * MathF.PI / 180f);
    }
}
