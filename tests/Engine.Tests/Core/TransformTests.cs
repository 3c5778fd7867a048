/*
 * Checks transform arithmetic and the parent-child tree. Positions are compared through Near,
 * which allows for rounding, while tree structure is compared exactly by name, path and order. The
 * hierarchy tests need a HeadlessHost before they create objects; the Euler round trip is pure
 * maths and runs without one.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using static Tessel.TestSupport.Approx;

namespace Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void WorldPosition_ComposesParentRotationScaleAndTranslation()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        // With worldPositionStays false the local values are kept as they are. The child's (0, 0,
        // 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by 10 to give (12, 0, 0).
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Turning 90° about up sends forward (+Z) to right (+X).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        // The reverse way: less the parent's position this is (0, 4, 0), the turn about Y leaves
        // it alone, and halving for the scale gives (0, 2, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void SetParent_KeepsWorldPlacementByDefault()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalEulerAngles = new Vector3(0, 0, 45);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(5, 5, 5);
        child.SetParent(parent);
        Near(new Vector3(5, 5, 5), child.Position);
        // A null parent makes the child a root of the active scene again, with its world position
        // kept.
        child.SetParent(null);
        Near(new Vector3(5, 5, 5), child.Position);
        Assert.Contains(child.GameObject, SceneManager.ActiveScene.RootObjects);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 120, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 15)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        var back = MathEx.Euler(MathEx.ToEuler(q));
        // Compares rotations, not angles, since 350° may come back as -10°. A quaternion and its
        // negative are the same rotation, so the sign of the dot product is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{MathEx.ToEuler(q)}");
    }

    [Fact]
    public void FindAndSiblingOrder()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").Transform;
        foreach (var n in new[] { "a", "b", "c" }) new GameObject(n).Transform.SetParent(root);
        new GameObject("deep").Transform.SetParent(root.Find("b"));
        Assert.Equal("deep", root.Find("b/deep")!.GameObject.Name);
        // Find follows a path one level at a time and does not search deeper, so a grandchild is
        // not found by its bare name.
        Assert.Null(root.Find("deep"));
        Assert.Null(root.Find("b/missing"));

        root.Find("c")!.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, root.Children.Select(t => t.GameObject.Name));
        // The index counts places after the move: taking c out of c, a, b leaves a, b, and putting
        // it at 1 gives a, c, b.
        root.Find("c")!.SetSiblingIndex(1);
        Assert.Equal(new[] { "a", "c", "b" }, root.Children.Select(t => t.GameObject.Name));
        Assert.Equal(2, root.Find("b")!.GetSiblingIndex());
    }

    [Fact]
    public void ParentingUnderOwnDescendant_Throws()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // Accepting this would close a loop in which each is the other's ancestor.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
