/*
 * Checks the two searches over the object tree: downwards by name or path, and upwards for a
 * component. Each test builds a small tree with repeated names or components, so that only the
 * right search order returns the expected object.
 */
using Engine;
using Framework;

namespace Tessel.Game.Tests.Framework;

public class SceneSearchTests
{
    sealed class Marker : Behaviour { }

    /// <summary>
    /// Passing false to SetParent keeps the child's local placement instead of its world position;
    /// only the hierarchy matters here.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    [Fact]
    public void FindRecursive_PrefersADirectChildOrPath_ThenSearchesDepthFirstInOrder()
    {
        using var fw = new FrameworkHost();
        var root = new GameObject("root");
        var a = Child(root, "A");
        var ab = Child(a, "B");
        var deep = Child(ab, "Target");
        var c = Child(root, "C");
        var inC = Child(c, "Target");
        var only = Child(c, "OnlyInC");
        var direct = Child(root, "Direct");
        // A plain depth-first walk would meet this decoy under A before root's own "Direct", so
        // finding the latter proves that direct children are tried first.
        Child(a, "Direct");

        Assert.Same(direct.Transform, root.Transform.FindRecursive("Direct"));
        Assert.Same(deep.Transform, root.Transform.FindRecursive("Target"));
        Assert.Same(inC.Transform, c.Transform.FindRecursive("Target"));
        Assert.Same(only.Transform, root.Transform.FindTransformRecursive("OnlyInC"));
        Assert.Same(deep.Transform, root.Transform.FindRecursive("A/B/Target"));
        Assert.Null(root.Transform.FindRecursive("Nowhere"));
        // The object where the search starts is not itself a candidate, even when its name
        // matches.
        Assert.Null(deep.Transform.FindRecursive("Target"));
    }

    [Fact]
    public void FindInParents_TakesTheObjectsOwnComponentFirst_ThenTheNearestAncestors()
    {
        using var fw = new FrameworkHost();
        var root = new GameObject("root");
        var rootMarker = root.AddComponent<Marker>();
        var middle = Child(root, "middle");
        var middleMarker = middle.AddComponent<Marker>();
        var leaf = Child(middle, "leaf");
        var stranger = new GameObject("stranger");

        Assert.Same(middleMarker, middle.FindInParents<Marker>());
        Assert.Same(middleMarker, leaf.FindInParents<Marker>());
        Assert.Same(rootMarker, root.FindInParents<Marker>());
        Assert.Null(stranger.FindInParents<Marker>());
        // The cast selects the extension method on a null object, which must return null and not
        // throw.
        Assert.Null(((GameObject?)null).FindInParents<Marker>());
    }
}
