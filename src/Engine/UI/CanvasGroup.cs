using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Fades, disables and hides from ray casts everything on and below its object at once. Groups nest:
/// alphas multiply and the flags must all allow, up to and including a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    float alpha = 1f;
    internal CanvasGroup? parentGroup;

    /// <summary>Opacity in 0..1 multiplied into every graphic below.</summary>
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>Whether controls below accept input.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Whether graphics below can be hit by UI ray casts.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Stops the groups above from affecting the objects below this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    public bool IsRaycastLocationValid(Vector2 screenPoint) => BlocksRaycasts;

    /// <summary>The product of the alphas of the enabled groups governing an object.</summary>
    public static float GroupAlpha(GameObject gameObject)
    {
        float a = 1f;
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.components;
            bool stop = false;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is CanvasGroup { IsActiveAndEnabled: true } g) { a *= g.alpha; stop |= g.IgnoreParentGroups; }
            if (stop) break;
        }
        return a;
    }

    /// <summary>True unless an enabled group governing the object is not interactable.</summary>
    public static bool IsInteractable(GameObject gameObject) => AllGroups(gameObject, static g => g.Interactable);

    /// <summary>True unless an enabled group governing the object blocks no ray casts.</summary>
    public static bool AllowsRaycasts(GameObject gameObject) => AllGroups(gameObject, static g => g.BlocksRaycasts);

    static bool AllGroups(GameObject gameObject, Func<CanvasGroup, bool> allows)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.components;
            bool stop = false;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!allows(g)) return false;
                    stop |= g.IgnoreParentGroups;
                }
            if (stop) break;
        }
        return true;
    }

    protected internal override void OnEnable() => Canvas.NotifyHierarchyChanged(Transform);
    protected internal override void OnDisable() => Canvas.NotifyHierarchyChanged(Transform);
}
