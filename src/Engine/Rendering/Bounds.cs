using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 Center { get; set; }
    /// <summary>Half the size along each axis.</summary>
    public Vector3 Extents { get; set; }
    public Vector3 Size { readonly get => Extents * 2f; set => Extents = Vector3.Abs(value) * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max) { Center = (min + max) * 0.5f; Extents = Vector3.Abs(max - min) * 0.5f; }

    /// <summary>True for points inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>Grows the box to include the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box to include another box.</summary>
    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Grows the size by <paramref name="amount"/> along every axis.</summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    /// <summary>
    /// Distance along the ray to where it enters the box; 0 when the origin is inside.
    /// False when the ray misses or the box lies behind it.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0;
        if (ray.Direction == Vector3.Zero) return false;
        if (!SlabTest(ray.Origin, Vector3.One / ray.Direction, Min, Max, out var near, out var far) || far < 0) return false;
        distance = MathF.Max(near, 0);
        return true;
    }

    /// <summary>
    /// Entry and exit parameters of the line origin + t · direction against the box, given
    /// <paramref name="inverse"/> = 1 / direction per component (infinite where a component is 0).
    /// <paramref name="axis"/> is the axis whose planes set the entry, or −1 when none does.
    /// </summary>
    /// <remarks>
    /// Scalar on purpose: a line parallel to an axis lying exactly on a face gives 0 × ∞ = NaN, and the
    /// comparisons below skip NaN, so such a line counts as inside that slab (faces are part of the box).
    /// </remarks>
    internal static bool SlabTest(Vector3 origin, Vector3 inverse, Vector3 min, Vector3 max, out float near, out float far, out int axis)
    {
        near = float.NegativeInfinity;
        far = float.PositiveInfinity;
        axis = -1;
        Slab(origin.X, inverse.X, min.X, max.X, 0, ref near, ref far, ref axis);
        Slab(origin.Y, inverse.Y, min.Y, max.Y, 1, ref near, ref far, ref axis);
        Slab(origin.Z, inverse.Z, min.Z, max.Z, 2, ref near, ref far, ref axis);
        return near <= far;
    }

    internal static bool SlabTest(Vector3 origin, Vector3 inverse, Vector3 min, Vector3 max, out float near, out float far) =>
        SlabTest(origin, inverse, min, max, out near, out far, out _);

    static void Slab(float origin, float inverse, float min, float max, int index, ref float near, ref float far, ref int axis)
    {
        float t0 = (min - origin) * inverse, t1 = (max - origin) * inverse;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > near) { near = t0; axis = index; }
        if (t1 < far) far = t1;
    }

    /// <summary>The axis-aligned box around this box after a transform (System.Numerics row-vector order).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var center = Vector3.Transform(Center, m);
        var e = Extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { Center = center, Extents = extents };
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}
