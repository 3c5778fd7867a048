using Engine;

namespace Framework;

/// <summary>Searching a transform's descendants by name.</summary>
public static class TransformExtensions
{
    /// <summary>
    /// A direct child by name (or a descendant by relative path); otherwise the first match of a
    /// depth-first search through the children in order; null if none.
    /// </summary>
    public static Transform? FindRecursive(this Transform start, string name)
    {
        var direct = start.Find(name);
        if (direct is not null) return direct;
        foreach (var child in start.Children)
        {
            var found = child.FindRecursive(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The same as <see cref="FindRecursive"/>.</summary>
    public static Transform? FindTransformRecursive(this Transform start, string name) => start.FindRecursive(name);
}
