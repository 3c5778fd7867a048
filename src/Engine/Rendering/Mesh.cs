using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle geometry in local space: per-vertex attributes and index lists, one per sub-mesh.
/// A triangle's front face winds clockwise as seen from the front, so its normal is
/// Cross(b − a, c − a) (left-handed axes: +X right, +Y up, +Z forward).
/// </summary>
/// <remarks>
/// Getters return the mesh's own arrays for speed; after editing one in place, assign it again so
/// <see cref="Version"/> moves on and the GPU copy and collider trees are rebuilt.
/// Attribute arrays are empty when absent, or exactly <see cref="VertexCount"/> long.
/// </remarks>
public sealed class Mesh
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector4[] tangents = [];
    Vector2[] uv = [];
    Vector2[] uv2 = [];
    Color[]? colors;
    readonly List<int[]> subMeshes = [Array.Empty<int>()];
    int[]? allTriangles;
    Bounds bounds;

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }

    /// <summary>Moves on with every change, so copies made from the mesh know when to refresh.</summary>
    public int Version { get; private set; } = 1;

    public int VertexCount => vertices.Length;

    /// <summary>Triangles over all sub-meshes.</summary>
    public int TriangleCount
    {
        get { int n = 0; foreach (var s in subMeshes) n += s.Length; return n / 3; }
    }

    /// <summary>
    /// Setting a different count drops the other attributes (they no longer match) and recomputes
    /// <see cref="Bounds"/>. Shrinking below an index the triangles still use is refused.
    /// </summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != vertices.Length)
            {
                foreach (var s in subMeshes)
                    foreach (var index in s)
                        if (index >= value.Length)
                            throw new ArgumentException($"Mesh '{Name}': the triangles use vertex {index}, but only {value.Length} vertices were given; call Clear() first to rebuild the mesh.", nameof(value));
                normals = []; tangents = []; uv = []; uv2 = []; colors = null;
            }
            vertices = value;
            RecalculateBounds();
        }
    }

    public Vector3[] Normals { get => normals; set { normals = CheckAttribute(value, nameof(Normals)); Changed(); } }
    /// <summary>Tangent direction in xyz; w (±1) says which way the bitangent points.</summary>
    public Vector4[] Tangents { get => tangents; set { tangents = CheckAttribute(value, nameof(Tangents)); Changed(); } }
    public Vector2[] Uv { get => uv; set { uv = CheckAttribute(value, nameof(Uv)); Changed(); } }
    /// <summary>A second set of texture coordinates (for example decal or detail mapping).</summary>
    public Vector2[] Uv2 { get => uv2; set { uv2 = CheckAttribute(value, nameof(Uv2)); Changed(); } }
    /// <summary>Per-vertex colours, or null for none.</summary>
    public Color[]? Colors { get => colors; set { colors = value is null ? null : CheckAttribute(value, nameof(Colors)); Changed(); } }

    /// <summary>All sub-meshes' indices in order; setting replaces them with one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (allTriangles is not null) return allTriangles;
            if (subMeshes.Count == 1) return allTriangles = subMeshes[0];
            var all = new int[TriangleCount * 3];
            int at = 0;
            foreach (var s in subMeshes) { s.CopyTo(all, at); at += s.Length; }
            return allTriangles = all;
        }
        set
        {
            var checkedValue = CheckTriangles(value);
            subMeshes.Clear();
            subMeshes.Add(checkedValue);
            allTriangles = null;
            Changed();
        }
    }

    /// <summary>Number of index lists (one per material); growing adds empty ones, shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            while (subMeshes.Count < value) subMeshes.Add([]);
            if (subMeshes.Count > value) subMeshes.RemoveRange(value, subMeshes.Count - value);
            allTriangles = null;
            Changed();
        }
    }

    /// <summary>Replaces one sub-mesh's indices; the mesh keeps the array.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        CheckSubMesh(subMesh);
        subMeshes[subMesh] = CheckTriangles(triangles);
        allTriangles = null;
        Changed();
    }

    /// <summary>One sub-mesh's indices; the mesh's own array, not to be edited.</summary>
    public int[] GetTriangles(int subMesh) { CheckSubMesh(subMesh); return subMeshes[subMesh]; }

    /// <summary>Where a sub-mesh's indices begin in <see cref="Triangles"/>.</summary>
    public int GetIndexStart(int subMesh)
    {
        CheckSubMesh(subMesh);
        int start = 0;
        for (int i = 0; i < subMesh; i++) start += subMeshes[i].Length;
        return start;
    }

    public int GetIndexCount(int subMesh) { CheckSubMesh(subMesh); return subMeshes[subMesh].Length; }

    /// <summary>The local box around the vertices; kept up to date when vertices are set.</summary>
    public Bounds Bounds { get => bounds; set { bounds = value; Changed(); } }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) bounds = default;
        else
        {
            Vector3 min = vertices[0], max = vertices[0];
            foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            bounds = Bounds.FromMinMax(min, max);
        }
        Changed();
    }

    /// <summary>
    /// Smooth normals: each vertex gets the sum of the face normals of the triangles that use it,
    /// weighted by their area. Vertices at the same place with different indices stay apart (hard edges).
    /// </summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        foreach (var s in subMeshes)
            for (int i = 0; i < s.Length; i += 3)
            {
                int a = s[i], b = s[i + 1], c = s[i + 2];
                // The cross product's length is twice the area: that is the weighting.
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                result[a] += face; result[b] += face; result[c] += face;
            }
        for (int i = 0; i < result.Length; i++)
        {
            var lengthSquared = result[i].LengthSquared();
            result[i] = lengthSquared > 1e-30f ? result[i] / MathF.Sqrt(lengthSquared) : Vector3.UnitY;
        }
        normals = result;
        Changed();
    }

    /// <summary>
    /// Tangents along increasing u for normal mapping, from <see cref="Uv"/> and <see cref="Normals"/>
    /// (both must be present), orthogonalised against the normal.
    /// </summary>
    public void RecalculateTangents()
    {
        if (uv.Length != vertices.Length || normals.Length != vertices.Length)
            throw new InvalidOperationException($"Mesh '{Name}': tangents need texture coordinates and normals.");
        var tan = new Vector3[vertices.Length];
        var bitan = new Vector3[vertices.Length];
        foreach (var s in subMeshes)
            for (int i = 0; i < s.Length; i += 3)
            {
                int a = s[i], b = s[i + 1], c = s[i + 2];
                Vector3 e1 = vertices[b] - vertices[a], e2 = vertices[c] - vertices[a];
                Vector2 d1 = uv[b] - uv[a], d2 = uv[c] - uv[a];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-20f) continue;
                float r = 1f / det;
                var t = (e1 * d2.Y - e2 * d1.Y) * r;
                var bt = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += t; tan[b] += t; tan[c] += t;
                bitan[a] += bt; bitan[b] += bt; bitan[c] += bt;
            }
        var result = new Vector4[vertices.Length];
        for (int i = 0; i < result.Length; i++)
        {
            var n = normals[i];
            var t = tan[i] - n * Vector3.Dot(n, tan[i]);
            if (t.LengthSquared() < 1e-20f)
                t = Vector3.Cross(MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, n);
            t = Vector3.Normalize(t);
            float w = Vector3.Dot(Vector3.Cross(n, t), bitan[i]) < 0 ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        tangents = result;
        Changed();
    }

    /// <summary>Removes every vertex, attribute and triangle; one empty sub-mesh remains.</summary>
    public void Clear()
    {
        vertices = []; normals = []; tangents = []; uv = []; uv2 = []; colors = null;
        subMeshes.Clear();
        subMeshes.Add([]);
        allTriangles = null;
        bounds = default;
        Changed();
    }

    void Changed() => Version++;

    T[] CheckAttribute<T>(T[] value, string what)
    {
        ArgumentNullException.ThrowIfNull(value, what);
        if (value.Length != 0 && value.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {what} has {value.Length} entries but the mesh has {vertices.Length} vertices; set the vertices first.", what);
        return value;
    }

    int[] CheckTriangles(int[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {value.Length} indices is not a whole number of triangles.", nameof(value));
        for (int i = 0; i < value.Length; i++)
            if ((uint)value[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {value[i]} at position {i} is outside the {vertices.Length} vertices.", nameof(value));
        return value;
    }

    void CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Mesh '{Name}' has {subMeshes.Count} sub-meshes; raise SubMeshCount first.");
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
