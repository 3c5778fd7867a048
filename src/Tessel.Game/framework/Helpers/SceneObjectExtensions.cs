using Engine;

namespace Framework;

/// <summary>Component look-ups on scene objects.</summary>
public static class SceneObjectExtensions
{
    /// <summary>The component on the object itself, else on the nearest ancestor that has one; null for no object or no match.</summary>
    public static T? FindInParents<T>(this GameObject? obj) where T : class => obj?.GetComponentInParent<T>();
}
