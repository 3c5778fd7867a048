/*
 * Moves the handle's parent panel with the pointer inside the panel's own parent. Pointer down
 * records where panel and pointer started, each drag sets the position from those two values and
 * clamps it, and pointer up fades to an animation state on the outer parent if it has one. If
 * either parent is not a RectTransform, the handlers move nothing.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Engine.UI.Events;
using Framework;

namespace Tessel.Game.Diagnosis;

/// <summary>A handle that drags its parent panel about inside the panel's own parent, never past its edges.</summary>
public sealed class UIDragPanel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string STATE_TWEEN_IN = "TweenIn";

    Vector2 originalLocalPointerPosition;
    Vector3 originalPanelLocalPosition;
    RectTransform? panelRectTransform;
    RectTransform? parentRectTransform;

    protected override void Awake()
    {
        panelRectTransform = Transform.Parent as RectTransform;
        parentRectTransform = panelRectTransform?.Parent as RectTransform;
    }

    protected override bool NeedsFrames => false;

    public void OnPointerDown(PointerEventData data)
    {
        Logger.Log("UIDragPanel::OnPointerDown()");
        if (panelRectTransform is null || parentRectTransform is null) return;
        originalPanelLocalPosition = panelRectTransform.LocalPosition;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parentRectTransform, data.Position, out originalLocalPointerPosition);
    }

    public void OnDrag(PointerEventData data)
    {
        Logger.Log("UIDragPanel::OnDrag()");
        if (panelRectTransform is null || parentRectTransform is null) return;
        Logger.Log("UIDragPanel::OnDrag() panelRectTransform & parentRectTransform not NULL");
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(parentRectTransform, data.Position, out var local))
        {
            // Measured from the press, not from the last event, so errors do not add up over a
            // drag. With the panel at (10, 20), pressed at (100, 50) and now at (130, 40), the
            // offset is (30, -10) and the panel goes to (40, 10).
            var offset = local - originalLocalPointerPosition;
            panelRectTransform.LocalPosition = new Vector3(originalPanelLocalPosition.X + offset.X, originalPanelLocalPosition.Y + offset.Y, originalPanelLocalPosition.Z);
        }
        ClampToWindow();
    }

    public void ClampToWindow()
    {
        if (panelRectTransform is null || parentRectTransform is null) return;
        var pos = panelRectTransform.LocalPosition;
        var panel = panelRectTransform.Rect;
        var area = parentRectTransform.Rect;
        // An area from -400 to 400 and a panel from -100 to 100 allow x from -300 to 300. A panel
        // from -500 to 500 gives a low bound of 100 and a high one of -100; MathF.Max raises the
        // high one to 100, because Math.Clamp throws when min exceeds max, and the left edges then
        // line up.
        float x = Math.Clamp(pos.X, area.XMin - panel.XMin, MathF.Max(area.XMin - panel.XMin, area.XMax - panel.XMax));
        float y = Math.Clamp(pos.Y, area.YMin - panel.YMin, MathF.Max(area.YMin - panel.YMin, area.YMax - panel.YMax));
        panelRectTransform.LocalPosition = new Vector3(x, y, pos.Z);
    }

    public void OnPointerUp(PointerEventData data)
    {
        Logger.Log("UIDragPanel::OnPointerUp()");
        if (panelRectTransform is null || parentRectTransform is null) return;
        var animator = parentRectTransform.GetComponent<Animator>();
        if (animator is { Enabled: true } && animator.HasState(STATE_TWEEN_IN)) animator.CrossFade(STATE_TWEEN_IN, 0.25f);
    }
}
