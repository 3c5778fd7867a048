/*
 * Drags an icon as a floating copy while the icon itself is hidden. Beginning the drag slides the
 * panel in and creates the copy, each move repositions it through SetDraggedPosition, and the end
 * destroys it and slides the panel out. The icon comes back unless the release hit the causes
 * panel.
 */
using Engine;
using Engine.UI;
using Engine.UI.Events;
using Framework;

namespace Tessel.Game.Diagnosis;

/// <summary>An icon dragged out of the side panel as a floating copy and dropped onto the causes panel.</summary>
public sealed class UIDragMe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string CAUSES_PANEL_NAME = "PNL_Causes";

    public bool dragOnSurfaces = true;
    public ISlidePanel? slidePanel;
    GameObject? m_DraggingIcon;
    RectTransform? m_DraggingPlane;

    public GameObject? DraggingIcon => m_DraggingIcon;

    protected override bool NeedsFrames => false;

    public void SetVisible(bool visible)
    {
        var image = GetComponent<Image>();
        if (image is not null) image.Enabled = visible;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var image = GetComponent<Image>();
        // Without an image or a parent canvas nothing starts: this returns before the panel slides
        // or the icon is hidden.
        if (image is null || GetComponentInParent<Canvas>() is not { } canvas) return;
        slidePanel?.SlideIn();
        m_DraggingIcon = DragGhost.Create(this, image, preserveAspect: false, nativeSize: true);
        SetVisible(false);
        m_DraggingPlane = dragOnSurfaces ? (RectTransform)Transform : (RectTransform)canvas.Transform;
        SetDraggedPosition(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (m_DraggingIcon is not null) SetDraggedPosition(eventData);
    }

    public void SetDraggedPosition(PointerEventData data)
    {
        if (m_DraggingIcon is not null) m_DraggingPlane = DragGhost.Place(m_DraggingIcon, m_DraggingPlane, data, dragOnSurfaces) ?? m_DraggingPlane;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var under = eventData.PointerCurrentRaycast.GameObject;
        if (under is not null) Logger.Log("Caller: " + under.Name);
        // The name only has to contain PNL_Causes, case-sensitively: PNL_Causes_2 counts,
        // pnl_causes does not. The test looks at the object hit, not at its parents.
        if (under is null || !under.Name.Contains(CAUSES_PANEL_NAME, StringComparison.Ordinal)) SetVisible(true);
        if (m_DraggingIcon is not null) Destroy(m_DraggingIcon);
        m_DraggingIcon = null;
        slidePanel?.SlideOut();
    }
}
