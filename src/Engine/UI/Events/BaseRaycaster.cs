using Engine.Rendering;

namespace Engine.UI.Events;

/// <summary>Finds the objects under a screen point for the event system; enabled raycasters register themselves.</summary>
public abstract class BaseRaycaster : Behaviour
{
    static readonly List<BaseRaycaster> enabledRaycasters = new();

    /// <summary>The raycasters enabled now, in the order they were enabled.</summary>
    public static IReadOnlyList<BaseRaycaster> All => enabledRaycasters;

    /// <summary>Appends the hits under <see cref="PointerEventData.Position"/>, topmost first or in any order (the event system sorts).</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>The camera whose view the hits are in; null for overlay canvases.</summary>
    public virtual Camera? EventCamera => null;

    /// <summary>Rank between raycasters: higher is tested as being on top.</summary>
    public virtual int SortOrderPriority => 0;

    /// <summary>Rank between raycasters of equal <see cref="SortOrderPriority"/>: higher is drawn later, on top.</summary>
    public virtual int RenderOrderPriority => 0;

    protected internal override void OnEnable() => enabledRaycasters.Add(this);
    protected internal override void OnDisable() => enabledRaycasters.Remove(this);
}
