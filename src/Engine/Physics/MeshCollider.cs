using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A triangle mesh that rays hit from either side. Its tree is built on the first ray after the
/// mesh is assigned or changed (<see cref="Mesh.Version"/>), so a ray costs microseconds even on
/// tens of thousands of triangles. Hits carry the texture coordinates at the hit point.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? sharedMesh;
    MeshBvh? tree;
    int treeVersion;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set { if (!ReferenceEquals(sharedMesh, value)) { sharedMesh = value; tree = null; } }
    }

    /// <summary>The tree for the current mesh, rebuilt when the mesh has changed; null without a mesh.</summary>
    MeshBvh? Tree
    {
        get
        {
            if (sharedMesh is null) return null;
            if (tree is null || treeVersion != sharedMesh.Version)
            {
                tree = new MeshBvh(sharedMesh.Vertices, sharedMesh.Triangles);
                treeVersion = sharedMesh.Version;
            }
            return tree;
        }
    }

    private protected override bool TryGetLocalBounds(out Vector3 min, out Vector3 max)
    {
        var t = Tree;
        if (t is null || t.TriangleCount == 0) { min = max = default; return false; }
        min = t.RootMin;
        max = t.RootMax;
        return true;
    }

    private protected override Bounds WorldBounds(Matrix4x4 localToWorld) =>
        sharedMesh is null ? new Bounds(Vector3.Transform(Vector3.Zero, localToWorld), Vector3.Zero) : sharedMesh.Bounds.Transformed(localToWorld);

    private protected override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit, out Vector3 localNormal)
    {
        localNormal = default;
        var t = Tree;
        if (t is null || !t.Raycast(origin, direction, maxDistance, out var distance, out var triangle, out var u, out var v, out localNormal))
            return false;
        var mesh = sharedMesh!;
        var indices = mesh.Triangles;
        int a = indices[3 * triangle], b = indices[3 * triangle + 1], c = indices[3 * triangle + 2];
        var weights = new Vector3(1 - u - v, u, v);
        hit.Distance = distance;
        hit.TriangleIndex = triangle;
        hit.BarycentricCoordinate = weights;
        hit.TextureCoord = Interpolate(mesh.Uv, a, b, c, weights);
        hit.TextureCoord2 = Interpolate(mesh.Uv2, a, b, c, weights);
        return true;
    }

    static Vector2 Interpolate(Vector2[] values, int a, int b, int c, Vector3 w) =>
        values.Length == 0 ? Vector2.Zero : values[a] * w.X + values[b] * w.Y + values[c] * w.Z;
}
