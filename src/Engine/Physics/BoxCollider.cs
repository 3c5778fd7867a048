using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>A box in local space. A ray that starts inside it does not hit it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set => field = Vector3.Abs(value); } = Vector3.One;

    private protected override bool TryGetLocalBounds(out Vector3 min, out Vector3 max)
    {
        var half = Size * 0.5f;
        min = Center - half;
        max = Center + half;
        return true;
    }

    private protected override Bounds WorldBounds(Matrix4x4 localToWorld) => new Bounds(Center, Size).Transformed(localToWorld);

    private protected override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit, out Vector3 localNormal)
    {
        localNormal = default;
        var half = Size * 0.5f;
        if (!Bounds.SlabTest(origin, Vector3.One / direction, Center - half, Center + half, out var near, out _, out var axis)
            || !(near >= 0 && near <= maxDistance) || axis < 0) return false;
        // The face of the slab entered last is the one the ray went through.
        localNormal = axis switch
        {
            0 => new Vector3(-MathF.Sign(direction.X), 0, 0),
            1 => new Vector3(0, -MathF.Sign(direction.Y), 0),
            _ => new Vector3(0, 0, -MathF.Sign(direction.Z)),
        };
        hit.Distance = near;
        return true;
    }
}
