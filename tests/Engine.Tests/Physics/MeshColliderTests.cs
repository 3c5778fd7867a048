/*
 * Checks ray hits on mesh colliders, first on a small quad with known answers, then on random
 * triangle soups. The quad tests build a collider inside a HeadlessHost, cast through the static
 * Physics class and compare the hit's weights, texture coordinates, normal and distance with
 * hand-worked values. The soup test moves the same vertices to world space itself and compares
 * each cast with BruteForce, which tries each triangle through TriangleDistance. That reference
 * shares no intersection code with the collider, so an error in one is not hidden by the other.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;
using static Tessel.TestSupport.Approx;

public class MeshColliderTests
{
    static MeshCollider MakeQuad(bool twoSubMeshes = false)
    {
        var mesh = Shapes.Quad(2);
        if (twoSubMeshes)
        {
            // The same two triangles are split over two submeshes. The expected TriangleIndex
            // stays 0 or 1, so the index must count on across submeshes and not restart in each.
            mesh.SubMeshCount = 2;
            mesh.SetTriangles([0, 1, 2], 0);
            mesh.SetTriangles([0, 2, 3], 1);
        }
        var collider = new GameObject("quad").AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        return collider;
    }

    // Quad corners: 0 (−1, −1) uv (0, 0); 1 (−1, 1) uv (0, 1); 2 (1, 1) uv (1, 1); 3 (1, −1) uv (1, 0).
    // Triangle 0 is (0, 1, 2), triangle 1 is (0, 2, 3).
    [Theory]
    [InlineData("at corner 1", -1f, 1f, 0, 0f, 1f, 0f, 0f, 1f)]
    [InlineData("at corner 3", 1f, -1f, 1, 0f, 0f, 1f, 1f, 0f)]
    [InlineData("mid top edge", 0f, 1f, 0, 0f, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData("centroid of triangle 1", 1f / 3, -1f / 3, 1, 1f / 3, 1f / 3, 1f / 3, 2f / 3, 1f / 3)]
    public void Hit_InterpolatesTextureCoordinatesByBarycentricWeights(string where, float x, float y, int triangle,
        float w0, float w1, float w2, float u, float v)
    {
        using var host = new HeadlessHost();
        foreach (var twoSubMeshes in new[] { false, true })
        {
            var quad = MakeQuad(twoSubMeshes);
            Assert.True(Physics.Raycast(new Ray(new Vector3(x, y, -5), Vector3.UnitZ), out var hit), where);
            Assert.Equal(triangle, hit.TriangleIndex);
            Near(new Vector3(w0, w1, w2), hit.BarycentricCoordinate);
            Near(new Vector2(u, v), hit.TextureCoord);
            // Uv2 holds half of Uv at each corner, so the same weights must give exactly half the
            // result.
            Near(new Vector2(u, v) / 2, hit.TextureCoord2);
            Near(new Vector3(x, y, 0), hit.Point);
            // Both passes put their quad in the same place, so the first one has to be gone before
            // the second is cast at.
            Component.Destroy(quad.GameObject);
            host.Step();
        }
    }

    [Fact]
    public void Hit_FromBehind_CountsWithTheNormalTowardTheRay()
    {
        using var host = new HeadlessHost();
        MakeQuad();
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.5f, -0.5f, 5), -Vector3.UnitZ), out var hit));
        Assert.Equal(5f, hit.Distance, 4);
        // The quad faces −Z, but the ray comes from +Z, so the reported normal is flipped to +Z.
        // The uv follows from the position: ((0.5 + 1) / 2, (−0.5 + 1) / 2) = (0.75, 0.25).
        Near(Vector3.UnitZ, hit.Normal);
        Near(new Vector2(0.75f, 0.25f), hit.TextureCoord);
    }

    [Fact]
    public void ChangedMesh_IsHitWhereItIsNow()
    {
        using var host = new HeadlessHost();
        var quad = MakeQuad();
        var mesh = quad.SharedMesh!;
        var ray = new Ray(new Vector3(0, 0, -5), Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(5f, hit.Distance, 4);

        var moved = mesh.Vertices;
        for (int i = 0; i < moved.Length; i++) moved[i].Z = 3;
        // Only the mesh changes here; the collider is not assigned again. It must notice the new
        // vertices by itself, or the next cast would still report 5 and not 5 + 3 = 8.
        mesh.Vertices = moved;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(8f, hit.Distance, 4);

        // The new quad spans only ±0.25, so a ray at x = 0.5 misses it but would have hit the old
        // one, which reached ±1.
        quad.SharedMesh = Shapes.Quad(0.5f);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0.5f, 0, -5), Vector3.UnitZ), out _));
        quad.SharedMesh = null;
        Assert.False(Physics.Raycast(ray, out _));
    }

    [Theory]
    [InlineData(1, 3000, 1500)]
    [InlineData(7, 200, 1500)]
    [InlineData(42, 20000, 300)]
    public void Tree_AgreesWithTestingEveryTriangle(int seed, int triangles, int rays)
    {
        using var host = new HeadlessHost();
        var mesh = Shapes.Soup(seed, triangles);
        var collider = new GameObject("soup").AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        var t = collider.Transform;
        t.Position = new Vector3(1, -2, 3);
        t.EulerAngles = new Vector3(25, 40, -10);
        t.LocalScale = new Vector3(1.5f, 0.7f, 2f);
        var toWorld = t.LocalToWorldMatrix;
        // The reference works on vertices already in world space, so the collider's handling of
        // rotation and uneven scale is tested along with its search.
        var world = mesh.Vertices.Select(v => Vector3.Transform(v, toWorld)).ToArray();
        var indices = mesh.Triangles;

        // A seed other than the soup's keeps the rays from repeating the number sequence that
        // placed the triangles.
        var random = new Random(seed * 31 + 5);
        int hits = 0;
        for (int r = 0; r < rays; r++)
        {
            // Origins fall within ±14 and targets within ±6 on each axis, so rays start both
            // outside and inside the soup, which is centred within ±5 before the transform.
            var origin = new Vector3(Next(14), Next(14), Next(14));
            var towards = new Vector3(Next(6), Next(6), Next(6));
            var ray = new Ray(origin, towards - origin);
            float expected = BruteForce(world, indices, ray, out int expectedTriangle);
            bool hit = Physics.Raycast(ray, out var h);
            Assert.Equal(!float.IsPositiveInfinity(expected), hit);
            if (!hit) continue;
            hits++;
            Assert.True(MathF.Abs(expected - h.Distance) < 1e-3f, $"ray {r}: {h.Distance}, expected {expected}");
            // On a tie the tree may report the other triangle, but never a farther one.
            if (h.TriangleIndex != expectedTriangle)
                Assert.True(MathF.Abs(expected - TriangleDistance(world, indices, h.TriangleIndex, ray)) < 1e-3f, $"ray {r}: triangle {h.TriangleIndex}");
        }
        // Guards against a run in which nearly all rays miss and agreement means little: 1500 rays
        // need more than 75 hits, 300 rays more than 15.
        Assert.True(hits > rays / 20, $"only {hits} rays hit; the test would prove little");

        float Next(float half) => ((float)random.NextDouble() * 2 - 1) * half;
    }

    /// <summary>
    /// Returns positive infinity and triangle −1 when nothing is hit. The strict comparison keeps
    /// the lowest index when two triangles are equally near, as on a shared edge.
    /// </summary>
    static float BruteForce(Vector3[] v, int[] indices, Ray ray, out int triangle)
    {
        float best = float.PositiveInfinity;
        triangle = -1;
        for (int i = 0; i < indices.Length / 3; i++)
        {
            float d = TriangleDistance(v, indices, i, ray);
            if (d < best) { best = d; triangle = i; }
        }
        return best;
    }

    /// <summary>Ray–plane distance, then an inside test by edge signs: a different method from the collider's.</summary>
    static float TriangleDistance(Vector3[] v, int[] indices, int i, Ray ray)
    {
        Vector3 a = v[indices[3 * i]], b = v[indices[3 * i + 1]], c = v[indices[3 * i + 2]];
        // The normal is left unnormalised: its length appears above and below the division for t
        // and cancels, and the edge tests need only signs.
        var n = Vector3.Cross(b - a, c - a);
        float denominator = Vector3.Dot(n, ray.Direction);
        // Near zero when the ray runs parallel to the plane or the triangle has almost no area;
        // dividing would give a useless distance.
        if (MathF.Abs(denominator) < 1e-12f) return float.PositiveInfinity;
        float t = Vector3.Dot(n, a - ray.Origin) / denominator;
        if (t < 0) return float.PositiveInfinity;
        var p = ray.GetPoint(t);
        float s0 = Vector3.Dot(Vector3.Cross(b - a, p - a), n);
        float s1 = Vector3.Dot(Vector3.Cross(c - b, p - b), n);
        float s2 = Vector3.Dot(Vector3.Cross(a - c, p - c), n);
        // Each value is positive on the inner side of one edge. They are measured against the
        // triangle's own normal, so the test holds from both sides, and zero counts a point on an
        // edge as inside.
        return s0 >= 0 && s1 >= 0 && s2 >= 0 ? t : float.PositiveInfinity;
    }
}
