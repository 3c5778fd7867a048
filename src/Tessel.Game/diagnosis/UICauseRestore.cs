/*
 * Drags an icon as a floating copy made by DragGhost. Beginning the drag hides the icon itself,
 * and each move repositions the copy. Ending over an object tagged as the restore drop zone leaves
 * the icon hidden, while ending elsewhere shows it again. Either way the copy is destroyed and the
 * side panel slides out.
 */
using Engine;
using Engine.UI;
using Engine.UI.Events;
using Framework;
using Framework.UI;

namespace Tessel.Game.Diagnosis;

/// <summary>An icon dragged out of the side panel onto a restore drop zone; hidden until used.</summary>
public sealed class UICauseRestore : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool dragOnSurfaces = true;
    public ISlidePanel? slidePanel;
    Image? m_targetImage;
    GameObject? m_DraggingIcon;
    RectTransform? m_DraggingPlane;
    bool m_bSpotTaken;

    public Image? TargetImage { get => m_targetImage ??= GetComponent<Image>(); set => m_targetImage = value; }
    public bool SpotTaken => m_bSpotTaken;
    public GameObject? DraggingIcon => m_DraggingIcon;

    protected override void Start()
    {
        if (TargetImage is not null) TargetImage.Enabled = false;
    }

    protected override bool NeedsFrames => false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        var image = TargetImage;
        if (image is null) return;
        m_DraggingIcon = DragGhost.Create(this, image, preserveAspect: true, nativeSize: false);
        if (m_DraggingIcon is null) return;
        image.Enabled = false;
        m_bSpotTaken = false;
        // The starting plane is the icon's own transform when dragging on surfaces, else the
        // parent canvas. A null from Place keeps the plane in use.
        m_DraggingPlane = dragOnSurfaces ? (RectTransform)Transform : (RectTransform?)GetComponentInParent<Canvas>()?.Transform;
        m_DraggingPlane = DragGhost.Place(m_DraggingIcon, m_DraggingPlane, eventData, dragOnSurfaces) ?? m_DraggingPlane;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (m_DraggingIcon is not null) m_DraggingPlane = DragGhost.Place(m_DraggingIcon, m_DraggingPlane, eventData, dragOnSurfaces) ?? m_DraggingPlane;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        Logger.Log("UICauseRestore::OnEndDrag()");
        var under = eventData.PointerCurrentRaycast.GameObject;
        // A release over no object at all counts as a miss too. The spot is marked taken exactly
        // when the icon is put back.
        if (under is null || under.Tag != UITags.RestoreDropZone)
        {
            if (TargetImage is not null) TargetImage.Enabled = true;
            m_bSpotTaken = true;
        }
        if (m_DraggingIcon is not null) Destroy(m_DraggingIcon);
        m_DraggingIcon = null;
        slidePanel?.SlideOut();
    }
}
