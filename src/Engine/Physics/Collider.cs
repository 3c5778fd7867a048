using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A shape that rays can hit, in its object's local space under the object's full transform
/// (non-uniform scale included). Registered with <see cref="Physics"/> from its first activation
/// until it is destroyed; skipped while disabled or while its object is inactive.
/// </summary>
public abstract class Collider : Component
{
    internal int registryIndex = -1;

    /// <summary>A disabled collider is invisible to ray casts.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when ray casts can hit it: enabled, alive and on an active object.</summary>
    public bool IsLive => Enabled && !IsDestroyed && owner is { ActiveInHierarchy: true };

    /// <summary>The world-space axis-aligned box around the collider.</summary>
    public Bounds Bounds => WorldBounds(Transform.LocalToWorldMatrix);

    /// <summary>Casts a ray against this collider alone (layers play no part); false when it is not live.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!IsLive || !Physics.IsCastable(ray, maxDistance)) return false;
        return RaycastWorld(ray, maxDistance, out hit);
    }

    protected internal override void Awake() => Physics.Register(this);
    protected internal override void OnDestroy() => Physics.Unregister(this);

    /// <summary>The collider's box in its own space, for the cheap test before the exact one.</summary>
    private protected abstract bool TryGetLocalBounds(out Vector3 min, out Vector3 max);

    private protected abstract Bounds WorldBounds(Matrix4x4 localToWorld);

    /// <summary>
    /// The exact test in local space. The direction is the world unit direction carried into local
    /// space and not renormalised, so the ray parameter t is the world distance.
    /// </summary>
    private protected abstract bool RaycastLocal(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit, out Vector3 localNormal);

    /// <summary>Moves the ray into local space, runs the box test, then the exact one, and brings the hit back.</summary>
    internal bool RaycastWorld(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        // A transform holding NaN or infinity (a bad scale or an unset value upstream) places the collider nowhere.
        if (!IsFinite(origin) || !IsFinite(direction)) return false;

        if (!TryGetLocalBounds(out var min, out var max)) return false;
        if (!Bounds.SlabTest(origin, Vector3.One / direction, min, max, out var near, out var far)
            || far < 0 || near > maxDistance) return false;

        hit.TriangleIndex = -1;
        if (!RaycastLocal(origin, direction, maxDistance, ref hit, out var localNormal)) return false;

        // Normals go by the inverse transpose; in row-vector form that is n · (M⁻¹)ᵀ.
        var normal = new Vector3(
            toLocal.M11 * localNormal.X + toLocal.M12 * localNormal.Y + toLocal.M13 * localNormal.Z,
            toLocal.M21 * localNormal.X + toLocal.M22 * localNormal.Y + toLocal.M23 * localNormal.Z,
            toLocal.M31 * localNormal.X + toLocal.M32 * localNormal.Y + toLocal.M33 * localNormal.Z);
        var lengthSquared = normal.LengthSquared();
        normal = lengthSquared > 0 ? normal / MathF.Sqrt(lengthSquared) : -ray.Direction;
        if (Vector3.Dot(normal, ray.Direction) > 0) normal = -normal;

        hit.Normal = normal;
        hit.Point = ray.GetPoint(hit.Distance);
        hit.Collider = this;
        return true;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
