using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// Ray casts against every live collider. Colliders register themselves when first activated and
/// leave when destroyed, so a cast walks one list with no scene search and allocates nothing.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class Physics
{
    /// <summary>The mask of every layer.</summary>
    public const int AllLayers = -1;

    static readonly List<Collider> colliders = new();

    /// <summary>Registered colliders, live or not (for tools and tests).</summary>
    public static int ColliderCount => colliders.Count;

    internal static void Register(Collider c)
    {
        if (c.registryIndex >= 0) return;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
    }

    internal static void Unregister(Collider c)
    {
        int i = c.registryIndex;
        if (i < 0) return;
        int last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].registryIndex = i;
        colliders.RemoveAt(last);
        c.registryIndex = -1;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        if (!IsCastable(ray, maxDistance)) return false;
        bool any = false;
        float limit = maxDistance;
        foreach (var c in colliders)
        {
            if (!Eligible(c, layerMask) || !c.RaycastWorld(ray, limit, out var h)) continue;
            // Equal distances go to the older collider, so results do not depend on registry order.
            if (any && (h.Distance > hit.Distance || (h.Distance == hit.Distance && c.creationOrder > hit.Collider!.creationOrder))) continue;
            hit = h;
            limit = h.Distance;
            any = true;
        }
        return any;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(new Ray(origin, direction), out _, maxDistance, layerMask);

    /// <summary>Every hit along the ray (one per collider), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var found = new List<RaycastHit>();
        if (!IsCastable(ray, maxDistance)) return [];
        foreach (var c in colliders)
            if (Eligible(c, layerMask) && c.RaycastWorld(ray, maxDistance, out var h)) found.Add(h);
        var result = found.ToArray();
        SortByDistance(result, result.Length);
        return result;
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask);

    /// <summary>
    /// Fills <paramref name="results"/> with the nearest hits, nearest first, and returns how many;
    /// when there are more hits than room, the farthest are dropped. Allocates nothing.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !IsCastable(ray, maxDistance)) return 0;
        int count = 0;
        foreach (var c in colliders)
        {
            if (!Eligible(c, layerMask) || !c.RaycastWorld(ray, maxDistance, out var h)) continue;
            if (count < results.Length) { results[count++] = h; SortByDistance(results, count); }
            else if (Before(h, results[count - 1])) { results[count - 1] = h; SortByDistance(results, count); }
        }
        return count;
    }

    /// <summary>A ray with a direction, finite everywhere, and a range that is not negative or NaN.</summary>
    internal static bool IsCastable(in Ray ray, float maxDistance) =>
        maxDistance >= 0 && ray.Direction != Vector3.Zero
        && float.IsFinite(ray.Origin.X) && float.IsFinite(ray.Origin.Y) && float.IsFinite(ray.Origin.Z)
        && float.IsFinite(ray.Direction.X) && float.IsFinite(ray.Direction.Y) && float.IsFinite(ray.Direction.Z);

    static bool Eligible(Collider c, int layerMask) => c.IsLive && (layerMask & (1 << c.GameObject.Layer)) != 0;

    static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider!.creationOrder < b.Collider!.creationOrder);

    /// <summary>Insertion sort: stable, allocation-free, and hit lists are short.</summary>
    static void SortByDistance(RaycastHit[] hits, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && Before(h, hits[j])) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }
}
