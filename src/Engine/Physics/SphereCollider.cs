using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>A sphere in local space (an ellipsoid under non-uniform scale). A ray that starts inside it does not hit it.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set => field = MathF.Abs(value); } = 0.5f;

    private protected override bool TryGetLocalBounds(out Vector3 min, out Vector3 max)
    {
        min = Center - new Vector3(Radius);
        max = Center + new Vector3(Radius);
        return true;
    }

    private protected override Bounds WorldBounds(Matrix4x4 m)
    {
        // The exact box of the ellipsoid: along world axis i it reaches r × |column i of the linear part|.
        var extents = Radius * new Vector3(
            MathF.Sqrt(m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31),
            MathF.Sqrt(m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32),
            MathF.Sqrt(m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33));
        return new Bounds { Center = Vector3.Transform(Center, m), Extents = extents };
    }

    private protected override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit, out Vector3 localNormal)
    {
        localNormal = default;
        var oc = origin - Center;
        float a = direction.LengthSquared();
        float b = Vector3.Dot(oc, direction);
        float c = oc.LengthSquared() - Radius * Radius;
        if (!(c >= 0 && a > 0)) return false;
        float discriminant = b * b - a * c;
        if (!(discriminant >= 0)) return false;
        float t = (-b - MathF.Sqrt(discriminant)) / a;
        if (!(t >= 0 && t <= maxDistance)) return false;
        localNormal = oc + direction * t;
        hit.Distance = t;
        return true;
    }
}
