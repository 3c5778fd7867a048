/*
 * Checks scene ray casts against box, sphere and mesh colliders: what a hit reports, which
 * colliders take part, and which rays are refused. Each test opens a HeadlessHost, places
 * colliders with Make, mostly on the z axis, and casts AlongZ or a ray of its own through Physics.
 * Distances can then be read off as z + 10. Colliders stay in play until they are deactivated,
 * disabled or destroyed, so tests that reuse the axis clear the earlier shape first. The last test
 * checks that repeated casts allocate no memory.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;
using static Tessel.TestSupport.Approx;

public class RaycastTests
{
    /// <summary>
    /// Puts the collider on a new object of its own. Layer and position are set before the
    /// component is added, so it starts out in its final place.
    /// </summary>
    static T Make<T>(string name, Vector3 position, int layer = 0) where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    [Fact]
    public void Box_Sphere_AndMesh_ReportPointNormalAndDistance()
    {
        using var host = new HeadlessHost();
        var box = Make<BoxCollider>("box", new Vector3(0, 0, 0));
        box.Size = new Vector3(2, 2, 2);
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(box, hit.Collider);
        // Size 2 puts the near face at z = −1, and −1 + 10 = 9.
        Assert.Equal(9f, hit.Distance, 4);
        Near(new Vector3(0, 0, -1), hit.Point);
        Near(-Vector3.UnitZ, hit.Normal);
        // Only mesh hits have a triangle to name; other shapes report −1.
        Assert.Equal(-1, hit.TriangleIndex);
        // Taken out of play because the sphere that follows sits at the same place.
        box.GameObject.SetActive(false);

        var sphere = Make<SphereCollider>("sphere", new Vector3(0, 0, 0));
        sphere.Radius = 1.5f;
        var slanted = new Ray(new Vector3(1, 0, -10), Vector3.UnitZ);
        Assert.True(Physics.Raycast(slanted, out hit));
        Assert.Same(sphere, hit.Collider);
        // At x = 1 the sphere x² + z² = 1.5² is entered at z = −√1.25 ≈ −1.118. With its centre at
        // the origin, the normal is simply the hit point made unit length.
        var z = -MathF.Sqrt(1.5f * 1.5f - 1);
        Near(new Vector3(1, 0, z), hit.Point);
        Near(Vector3.Normalize(new Vector3(1, 0, z)), hit.Normal);
        sphere.GameObject.SetActive(false);

        var mesh = Make<MeshCollider>("mesh", new Vector3(0, 0, 2));
        mesh.SharedMesh = Shapes.Quad(2);
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(12f, hit.Distance, 4);
        Near(-Vector3.UnitZ, hit.Normal);
        Assert.Same(mesh.Transform, hit.Transform);
    }

    [Fact]
    public void LayerMask_SelectsLayers_AndTheNearestMaskedHitWins()
    {
        using var host = new HeadlessHost();
        var hotSpot = Make<SphereCollider>("hot spot", new Vector3(0, 0, 0), layer: 8);
        var body = Make<BoxCollider>("body", new Vector3(0, 0, 3), layer: 9);
        var surface = Make<BoxCollider>("surface", new Vector3(0, 0, -3), layer: 11);

        Assert.Same(surface, Cast(Physics.AllLayers));
        Assert.Same(hotSpot, Cast(LayerMask.GetMask(8, 9)));
        // A mask has one bit per layer: 2⁸ + 2⁹ = 256 + 512 = 768.
        Assert.Equal(768, LayerMask.GetMask(8, 9));
        Assert.Same(body, Cast(1 << 9));
        // The three objects are on layers 8, 9 and 11, so a mask for layer 0 finds none of them.
        Assert.Null(Cast(1 << 0));
        Assert.False(Physics.Raycast(AlongZ, 5f, 1 << 9)); // body is 11.5 away

        // Creation order differs from distance order, so this shows that the hits are sorted. The
        // near faces of surface and body are at z = −3.5 and 2.5, which is 6.5 and 12.5 away, with
        // the hot spot between them.
        var all = Physics.RaycastAll(AlongZ);
        Assert.Equal([surface, hotSpot, body], all.Select(h => h.Collider).ToArray());
        Assert.True(all[0].Distance < all[1].Distance && all[1].Distance < all[2].Distance);

        // Three colliders lie on the ray but the buffer holds two: the count stops at its length,
        // and the nearest two are the ones kept.
        var two = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(AlongZ, two));
        Assert.Equal([surface, hotSpot], two.Select(h => h.Collider).ToArray());

        static Collider? Cast(int mask) => Physics.Raycast(AlongZ, out var hit, 100, mask) ? hit.Collider : null;
    }

    [Fact]
    public void InactiveObjects_DisabledAndDestroyedColliders_AreIgnored()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var near = Make<BoxCollider>("near", new Vector3(0, 0, -2));
        near.Transform.SetParent(parent.Transform);
        var mid = Make<BoxCollider>("mid", new Vector3(0, 0, 0));
        var far = Make<BoxCollider>("far", new Vector3(0, 0, 2));

        // The near box is not switched off itself; it drops out because its parent is inactive,
        // and comes back when the parent does.
        parent.SetActive(false);
        Assert.Same(mid, First());
        mid.Enabled = false;
        Assert.Same(far, First());
        // Casting at one collider directly obeys Enabled as well, not only casts through the whole
        // scene.
        Assert.False(mid.Raycast(AlongZ, 100, out _));
        Component.Destroy(far.GameObject);
        // The cast is made after a step, so the test does not rely on destruction taking effect at
        // once.
        host.Step();
        Assert.Null(First());

        parent.SetActive(true);
        Assert.Same(near, First());

        // A collider first activated later joins then.
        var late = new GameObject("late");
        // Deactivated before the collider is added, so the collider has never been active. It lies
        // in front of the near box, so it would win the next cast if it were already registered.
        late.SetActive(false);
        var lateBox = late.AddComponent<BoxCollider>();
        late.Transform.Position = new Vector3(0, 0, -5);
        Assert.Same(near, First());
        late.SetActive(true);
        Assert.Same(lateBox, First());

        static Collider? First() => Physics.Raycast(AlongZ, out var hit) ? hit.Collider : null;
    }

    [Fact]
    public void RotatedAndNonUniformlyScaledColliders_HitInWorldSpace()
    {
        using var host = new HeadlessHost();
        // A unit box stretched to 4 along its x, then turned 90° about y: 4 deep along world z.
        var box = Make<BoxCollider>("box", new Vector3(0, 0, 0));
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        // Half of the 4 units puts the near face at z = −2, 8 from the origin of the ray. Without
        // the turn it would be at −0.5.
        Assert.Equal(8f, hit.Distance, 4);
        Near(-Vector3.UnitZ, hit.Normal);
        Near(new Vector3(0.5f, 0.5f, 2), box.Bounds.Extents);
        box.GameObject.SetActive(false);

        // A unit sphere scaled (2, 1, 1) is the ellipsoid x²/4 + y² = 1; its normal goes by the inverse transpose.
        var sphere = Make<SphereCollider>("ellipsoid", Vector3.Zero);
        sphere.Radius = 1;
        sphere.Transform.LocalScale = new Vector3(2, 1, 1);
        var ray = new Ray(new Vector3(-10, 0.6f, 0), Vector3.UnitX);
        Assert.True(Physics.Raycast(ray, out hit));
        // At y = 0.6, x²/4 = 1 − 0.36 = 0.64, so the ray coming from −x enters at x = −1.6.
        Near(new Vector3(-1.6f, 0.6f, 0), hit.Point);
        Near(Vector3.Normalize(new Vector3(-1.6f / 4, 0.6f, 0)), hit.Normal);
        Near(new Vector3(2, 1, 1), sphere.Bounds.Extents);

        // The same under a rotated parent: the mesh quad of size 2 scaled to 6 wide.
        var parent = new GameObject("parent").Transform;
        parent.EulerAngles = new Vector3(0, 0, 90);
        var mesh = Make<MeshCollider>("mesh", Vector3.Zero);
        mesh.SharedMesh = Shapes.Quad(2);
        // Keeping the local values lets the parent's rotation act on the mesh; keeping the world
        // pose would cancel it.
        mesh.Transform.SetParent(parent, worldPositionStays: false);
        mesh.Transform.LocalScale = new Vector3(3, 1, 1);
        mesh.Transform.LocalPosition = new Vector3(0, 0, 4);
        // Local x now runs along world y: the quad spans y in [−3, 3] at z = 4, and x only in [−1, 1].
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 2.5f, -10), Vector3.UnitZ), out hit));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(14f, hit.Distance, 4);
        // The unrotated quad would reach x = ±3 and be hit at 2.5, so a miss shows that the
        // parent's turn was applied.
        Assert.False(Physics.Raycast(new Ray(new Vector3(2.5f, 0, -10), Vector3.UnitZ), out _, 100, 1));
    }

    /// <summary>
    /// A ray that starts inside a collider does not hit it, unlike Bounds.IntersectRay, which
    /// reports distance 0 there. In the second row the face is 9 away, just past the range of 8.9.
    /// </summary>
    [Theory]
    [InlineData("starting inside", 0, 0, 0, 100)]
    [InlineData("too short", 0, 0, -10, 8.9f)]
    [InlineData("pointing away", 0, 0, 5, 100)]
    public void Box_IsMissedByRaysThatDoNotEnterItInRange(string what, float x, float y, float z, float maxDistance)
    {
        using var host = new HeadlessHost();
        Make<BoxCollider>("box", Vector3.Zero).Size = new Vector3(2, 2, 2);
        Assert.False(Physics.Raycast(new Ray(new Vector3(x, y, z), Vector3.UnitZ), out _, maxDistance), what);
        // Shows that the box is there and can be hit, so the miss above comes from the ray and not
        // from the setup.
        Assert.True(Physics.Raycast(AlongZ, out _, 9.01f));
    }

    /// <summary>
    /// Each ray has one bad part. The infinite origin is paired with an infinite range so that the
    /// range limit alone cannot turn it down.
    /// </summary>
    public static TheoryData<string, Ray, float> Unusable => new()
    {
        { "zero direction", new Ray(new Vector3(0, 0, -5), Vector3.Zero), 100 },
        { "negative range", AlongZ, -1 },
        { "NaN range", AlongZ, float.NaN },
        { "NaN origin", new Ray(new Vector3(float.NaN, 0, -5), Vector3.UnitZ), 100 },
        { "NaN direction", new Ray(new Vector3(0, 0, -5), new Vector3(0, float.NaN, 1)), 100 },
        { "infinite origin", new Ray(new Vector3(0, 0, float.NegativeInfinity), Vector3.UnitZ), float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void UnusableRays_HitNothing(string what, Ray ray, float maxDistance)
    {
        using var host = new HeadlessHost();
        Make<BoxCollider>("box", Vector3.Zero);
        Make<SphereCollider>("sphere", new Vector3(0, 0, 2));
        Make<MeshCollider>("mesh", new Vector3(0, 0, 4)).SharedMesh = Shapes.Quad(2);
        Assert.False(Physics.Raycast(ray, out _, maxDistance), what);
        Assert.Empty(Physics.RaycastAll(ray, maxDistance));
    }

    [Fact]
    public void CollidersWithNaNInTheirTransformOrMesh_AreNotHitThere()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("broken parent");
        parent.Transform.LocalScale = new Vector3(float.NaN, 1, 1);
        var lost = Make<BoxCollider>("lost", Vector3.Zero);
        // The local pose is kept, so the NaN reaches the box only through its parent's matrix.
        lost.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var mesh = Shapes.Quad(2);
        var vertices = mesh.Vertices;
        vertices[1] = new Vector3(float.NaN, 1, 0); // spoils triangle 0 only
        mesh.Vertices = vertices;
        var quad = Make<MeshCollider>("quad", new Vector3(0, 0, 1));
        quad.SharedMesh = mesh;

        // This point lies in the upper left half, which is triangle 0. The next ray goes through
        // the lower right half, whose corners 0, 2 and 3 are all still finite.
        Assert.False(Physics.Raycast(new Ray(new Vector3(-0.5f, 0.5f, -10), Vector3.UnitZ), out _));
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.5f, -0.5f, -10), Vector3.UnitZ), out var hit));
        Assert.Same(quad, hit.Collider);
        Assert.Equal(1, hit.TriangleIndex);
        Assert.True(float.IsFinite(hit.TextureCoord.X) && float.IsFinite(hit.TextureCoord.Y));
    }

    [Fact]
    public void Raycast_AllocatesNothing()
    {
        using var host = new HeadlessHost();
        Make<BoxCollider>("box", Vector3.Zero);
        Make<SphereCollider>("sphere", new Vector3(0, 0, 3));
        Make<MeshCollider>("mesh", new Vector3(0, 0, 6)).SharedMesh = Shapes.Grid(20, 1f);
        var results = new RaycastHit[4];
        // One call of each kind comes before the count, so that one-time work on first use, such
        // as preparing the mesh for casting, is not measured.
        Physics.Raycast(AlongZ, out _);
        Physics.RaycastNonAlloc(AlongZ, results);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int hits = 0;
        for (int i = 0; i < 1000; i++)
        {
            // The x offset grows to at most 0.0999, so each ray differs a little but still meets a
            // collider.
            if (Physics.Raycast(new Ray(new Vector3(i * 0.0001f, 0, -10), Vector3.UnitZ), out _, 100, Physics.AllLayers)) hits++;
            hits += Physics.RaycastNonAlloc(AlongZ, results);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each round adds 1 for the single cast and 3 for the three colliders on the axis: 1000 ×
        // 4.
        Assert.Equal(4000, hits);
    }
}
