/*
 * Finds the nearest triangle a local-space ray meets without testing the whole mesh. The
 * constructor measures each triangle, then Builder.Split recursively reorders a shared index list
 * and appends child nodes, and finally the triangles are copied out in that order, so a leaf is
 * just a start and a count. Raycast walks the nodes with an explicit stack, shrinking its distance
 * at each hit so that farther boxes drop out. The geometry is copied at construction, and
 * MeshCollider builds a new tree when the mesh's version changes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A bounding volume tree over a mesh's triangles in local space, built with the binned surface
/// area heuristic; rays walk it nearest child first and test triangles from both sides.
/// </summary>
sealed class MeshBvh
{
    /// <summary>
    /// Each Vector3 is followed by an int, so a node packs into 32 bytes without padding.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Node
    {
        public Vector3 Min;
        /// <summary>Leaf: first triangle; inner node: left child (the right child follows it).</summary>
        public int Start;
        public Vector3 Max;
        /// <summary>Triangles in a leaf; 0 for an inner node.</summary>
        public int Count;
    }

    /// <summary>
    /// Holds the first corner and the two edges leaving it, which is the form the intersection test
    /// needs, so no corner is looked up or subtracted per ray. Index keeps the triangle's number in
    /// the mesh, since its place in the array follows leaf order.
    /// </summary>
    struct Triangle
    {
        public Vector3 V0, Edge1, Edge2;
        public int Index;
    }

    const int LeafSize = 4;
    const int Bins = 12;
    // Beyond this depth ranges are halved, which bounds the walk's stack.
    const int MaxSahDepth = 48;
    /// <summary>
    /// A descent leaves at most one sibling on the stack per level. Past MaxSahDepth ranges are
    /// halved, and about 30 halvings bring even the largest index array down to LeafSize, so depth
    /// stays under 80.
    /// </summary>
    const int StackSize = 128;

    /// <summary>
    /// Sized for the worst case, so entries from nodeCount onward may be unused.
    /// </summary>
    readonly Node[] nodes;
    readonly Triangle[] triangles;
    int nodeCount;

    public int NodeCount => nodeCount;
    public int TriangleCount => triangles.Length;

    public MeshBvh(Vector3[] vertices, int[] indices)
    {
        // Integer division: one or two leftover indices at the end are ignored.
        int n = indices.Length / 3;
        triangles = new Triangle[n];
        // With one triangle per leaf, n leaves need n - 1 inner nodes: 5 triangles need at most 9
        // nodes. The Max keeps a root for an empty mesh.
        nodes = new Node[Math.Max(1, 2 * n - 1)];
        var order = new int[n];
        var centroids = new Vector3[n];
        var boxMin = new Vector3[n];
        var boxMax = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 a = vertices[indices[3 * i]], b = vertices[indices[3 * i + 1]], c = vertices[indices[3 * i + 2]];
            order[i] = i;
            boxMin[i] = Vector3.Min(a, Vector3.Min(b, c));
            boxMax[i] = Vector3.Max(a, Vector3.Max(b, c));
            centroids[i] = (a + b + c) * (1f / 3f);
        }
        // Slot 0 is taken by the root before Split starts appending children after it.
        nodeCount = 1;
        // With Count 0 this root would read as an inner node whose left child is itself; Raycast
        // returns before the walk when there are no triangles.
        if (n == 0) nodes[0] = new Node { Min = Vector3.Zero, Max = Vector3.Zero, Start = 0, Count = 0 };
        else new Builder(this, order, centroids, boxMin, boxMax).Split(0, 0, n, 0);

        // Triangles are stored in leaf order, so a leaf's triangles sit together in memory.
        for (int i = 0; i < n; i++)
        {
            int t = order[i];
            Vector3 a = vertices[indices[3 * t]], b = vertices[indices[3 * t + 1]], c = vertices[indices[3 * t + 2]];
            triangles[i] = new Triangle { V0 = a, Edge1 = b - a, Edge2 = c - a, Index = t };
        }
    }

    /// <summary>
    /// A readonly struct that carries the build arrays through the recursion; its results go into
    /// the tree's nodes and into the order of the shared list.
    /// </summary>
    readonly struct Builder(MeshBvh bvh, int[] order, Vector3[] centroids, Vector3[] boxMin, Vector3[] boxMax)
    {
        /// <summary>
        /// Builds the subtree for order[start .. start + count) in a node slot already reserved by
        /// the caller. Only entries inside that range are moved, so sibling ranges stay intact.
        /// </summary>
        public void Split(int nodeIndex, int start, int count, int depth)
        {
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            // Centroids get their own box because splitting sorts triangles by centroid; the
            // triangle box can be much wider than the spread of centroids.
            Vector3 cMin = new(float.MaxValue), cMax = new(float.MinValue);
            for (int i = start; i < start + count; i++)
            {
                int t = order[i];
                min = Vector3.Min(min, boxMin[t]); max = Vector3.Max(max, boxMax[t]);
                cMin = Vector3.Min(cMin, centroids[t]); cMax = Vector3.Max(cMax, centroids[t]);
            }
            // The reference stays valid through the recursion because the node array is never
            // reallocated.
            ref var node = ref bvh.nodes[nodeIndex];
            node.Min = min; node.Max = max;

            if (count <= LeafSize) { MakeLeaf(ref node, start, count); return; }

            var extent = cMax - cMin;
            int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
            float lo = Get(cMin, axis), span = Get(extent, axis);
            int mid;
            if (span <= 0)
            {
                // Every centroid in one place: no plane separates them; halve by position in the list.
                mid = start + count / 2;
            }
            else if (depth >= MaxSahDepth)
            {
                mid = start + count / 2;
                var a = axis;
                // A lambda inside a struct cannot capture the primary constructor's parameters, so
                // the array goes through a local.
                var c = centroids;
                Array.Sort(order, start, count, Comparer<int>.Create((x, y) => Get(c[x], a).CompareTo(Get(c[y], a))));
            }
            else
            {
                // A leaf may hold more than LeafSize triangles: up to 16 when splitting would cost
                // no less, or the whole range when no usable plane is found. Above 16 a usable
                // plane is taken even if it looks costlier.
                if (!BestSahSplit(start, count, axis, lo, span, min, max, out int splitBin, out float splitCost, out float leafCost)
                    || (splitCost >= leafCost && count <= 16))
                {
                    MakeLeaf(ref node, start, count);
                    return;
                }
                // Must match the scale in BestSahSplit, so that each triangle falls on the side it
                // was counted on.
                float scale = Bins / span;
                int i = start, j = start + count - 1;
                while (i <= j)
                {
                    if (Bin(Get(centroids[order[i]], axis), lo, scale) <= splitBin) i++;
                    else { (order[i], order[j]) = (order[j], order[i]); j--; }
                }
                mid = i;
                // Both children need at least one triangle: an empty leaf would have Count 0 and
                // be walked as an inner node.
                if (mid == start || mid == start + count) mid = start + count / 2;
            }

            // Both slots are reserved together before recursing, so the right child always sits at
            // left + 1 and one Start serves for both.
            int left = bvh.nodeCount;
            bvh.nodeCount += 2;
            node.Start = left;
            node.Count = 0;
            Split(left, start, mid - start, depth + 1);
            Split(left + 1, mid, start + count - mid, depth + 1);
        }

        static void MakeLeaf(ref Node node, int start, int count) { node.Start = start; node.Count = count; }

        /// <summary>
        /// Sorts centroids into equal bins along the axis and prices the planes between them. Plane
        /// b puts bins 0..b on the left and the rest on the right; false means no plane had
        /// triangles on both sides at a finite cost.
        /// </summary>
        bool BestSahSplit(int start, int count, int axis, float lo, float span, Vector3 min, Vector3 max,
            out int splitBin, out float splitCost, out float leafCost)
        {
            Span<int> binCount = stackalloc int[Bins];
            Span<Vector3> binMin = stackalloc Vector3[Bins];
            Span<Vector3> binMax = stackalloc Vector3[Bins];
            binMin.Fill(new Vector3(float.MaxValue));
            binMax.Fill(new Vector3(float.MinValue));
            float scale = Bins / span;
            for (int i = start; i < start + count; i++)
            {
                int t = order[i];
                int b = Bin(Get(centroids[t], axis), lo, scale);
                binCount[b]++;
                binMin[b] = Vector3.Min(binMin[b], boxMin[t]);
                binMax[b] = Vector3.Max(binMax[b], boxMax[t]);
            }
            // Sweep from the right to know, for each plane, the area and count on the right.
            Span<float> rightArea = stackalloc float[Bins];
            Span<int> rightCount = stackalloc int[Bins];
            Vector3 rMin = new(float.MaxValue), rMax = new(float.MinValue);
            int rc = 0;
            for (int b = Bins - 1; b > 0; b--)
            {
                rc += binCount[b];
                if (binCount[b] > 0) { rMin = Vector3.Min(rMin, binMin[b]); rMax = Vector3.Max(rMax, binMax[b]); }
                rightCount[b] = rc;
                rightArea[b] = rc > 0 ? Area(rMin, rMax) : 0;
            }
            splitBin = -1;
            splitCost = float.MaxValue;
            Vector3 lMin = new(float.MaxValue), lMax = new(float.MinValue);
            int lc = 0;
            for (int b = 0; b < Bins - 1; b++)
            {
                lc += binCount[b];
                if (binCount[b] > 0) { lMin = Vector3.Min(lMin, binMin[b]); lMax = Vector3.Max(lMax, binMax[b]); }
                // A plane with an empty side separates nothing.
                if (lc == 0 || rightCount[b + 1] == 0) continue;
                float cost = lc * Area(lMin, lMax) + rightCount[b + 1] * rightArea[b + 1];
                if (cost < splitCost) { splitCost = cost; splitBin = b; }
            }
            // Costs relative to the parent's area: one box test plus the triangles of each side.
            float parentArea = MathF.Max(Area(min, max), 1e-30f);
            // For example, 8 triangles split 4 and 4 into boxes of half the parent's area cost 0.5
            // + 2 + 2 = 4.5, against 8 as a leaf.
            splitCost = 0.5f + splitCost / parentArea;
            leafCost = count;
            return splitBin >= 0;
        }

        /// <summary>
        /// The largest centroid lands exactly on Bins and is clamped into the last bin: with lo 0
        /// and span 6 the scale is 2, so 2.6 goes to bin 5 and 6 goes to 11 rather than 12.
        /// </summary>
        static int Bin(float value, float lo, float scale) => Math.Clamp((int)((value - lo) * scale), 0, Bins - 1);
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Half the surface area; the missing factor of two cancels because costs only use ratios of
    /// areas.
    /// </summary>
    static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    public Vector3 RootMin => nodes[0].Min;
    public Vector3 RootMax => nodes[0].Max;

    /// <summary>
    /// The nearest triangle the ray meets within <paramref name="maxDistance"/>, from either side.
    /// <paramref name="u"/> and <paramref name="v"/> weigh the triangle's second and third corners.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance,
        out float distance, out int triangle, out float u, out float v, out Vector3 faceNormal)
    {
        distance = maxDistance;
        triangle = -1;
        u = v = 0;
        faceNormal = default;
        if (triangles.Length == 0) return false;

        // Computed once for all the box tests; a zero component becomes an infinity.
        var inverse = Vector3.One / direction;
        Span<int> stack = stackalloc int[StackSize];
        int sp = 0;
        int current = 0;
        if (!Enter(in nodes[0], origin, inverse, distance, out _)) return false;
        int best = -1;

        while (true)
        {
            ref readonly var node = ref nodes[current];
            if (node.Count > 0)
            {
                for (int i = node.Start, end = node.Start + node.Count; i < end; i++)
                {
                    ref readonly var tri = ref triangles[i];
                    var p = Vector3.Cross(direction, tri.Edge2);
                    float det = Vector3.Dot(tri.Edge1, p);
                    // The sign of det tells which side the ray comes from, so testing its size
                    // alone accepts both. Near zero, the ray is parallel to the triangle or the
                    // triangle has no area.
                    if (!(MathF.Abs(det) >= 1e-30f)) continue;
                    float inv = 1f / det;
                    var s = origin - tri.V0;
                    // Tests written to fail on NaN, so a degenerate or NaN triangle is never hit.
                    float tu = Vector3.Dot(s, p) * inv;
                    if (!(tu >= 0 && tu <= 1)) continue;
                    var q = Vector3.Cross(s, tri.Edge1);
                    float tv = Vector3.Dot(direction, q) * inv;
                    if (!(tv >= 0 && tu + tv <= 1)) continue;
                    // With V0 at the origin, edges (1,0,0) and (0,1,0), and a ray from (0.25,
                    // 0.25, -2) along +Z, det is -1, tu and tv are 0.25 and t is 2. t counts in
                    // lengths of direction, which need not be a unit vector.
                    float t = Vector3.Dot(tri.Edge2, q) * inv;
                    if (!(t >= 0 && t <= distance)) continue;
                    distance = t; u = tu; v = tv; best = i;
                }
            }
            else
            {
                int left = node.Start;
                bool hitLeft = Enter(in nodes[left], origin, inverse, distance, out float nearLeft);
                bool hitRight = Enter(in nodes[left + 1], origin, inverse, distance, out float nearRight);
                if (hitLeft && hitRight)
                {
                    // Going to the nearer child first tends to shorten distance early, so the
                    // stacked sibling may be dropped when popped.
                    bool leftFirst = nearLeft <= nearRight;
                    stack[sp++] = leftFirst ? left + 1 : left;
                    current = leftFirst ? left : left + 1;
                    continue;
                }
                if (hitLeft) { current = left; continue; }
                if (hitRight) { current = left + 1; continue; }
            }
            // Pop, skipping boxes that now lie beyond the nearest hit.
            bool found = false;
            while (sp > 0)
            {
                current = stack[--sp];
                if (Enter(in nodes[current], origin, inverse, distance, out _)) { found = true; break; }
            }
            if (!found) break;
        }

        if (best < 0) { distance = 0; return false; }
        ref readonly var hitTri = ref triangles[best];
        triangle = hitTri.Index;
        // Not normalised, and its side follows the corner order, not the ray;
        // Collider.RaycastWorld scales it and turns it against the ray.
        faceNormal = Vector3.Cross(hitTri.Edge1, hitTri.Edge2);
        return true;
    }

    static bool Enter(in Node node, Vector3 origin, Vector3 inverse, float maxDistance, out float near)
    {
        Bounds.SlabTest(origin, inverse, node.Min, node.Max, out near, out float far);
        // An origin inside the box gives a negative near, raised to 0 so the box counts as entered
        // at once. A box wholly behind the ray has far below 0 and fails the next test.
        near = MathF.Max(near, 0);
        return near <= far && near <= maxDistance;
    }
}
