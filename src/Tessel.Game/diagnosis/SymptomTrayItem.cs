/*
 * Handles taps and drags on one symptom in the tray. A drag is either forwarded to the tray's
 * ScrollRect or, if the item may leave, the tray makes a UIDragSymptom copy that follows the
 * pointer until OnEndDrag destroys it. OnDrag can switch a gesture from scrolling to dragging, but
 * not back. The group calls OnExpand and OnCollapse to start a tween of position and label colour,
 * which Update carries out; Update also keeps the item's separator dot in place while the group is
 * open.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Framework;
using Tessel.Game.Content;
using Tessel.Game.Localization;

namespace Tessel.Game.Diagnosis;

/// <summary>
/// One found symptom in a tray group: tapped to expand its group or to show the causes it is linked to, dragged
/// onto a cause token to link it. A mostly sideways drag on a scrollable tray scrolls instead, until the finger
/// pulls up past a threshold.
/// </summary>
public sealed class SymptomTrayItem : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float TWEEN_TIME = 0.2f;

    /// <summary>
    /// A drag counts as scrolling when |x| is over 1.5 times |y|: 30 across and 15 up scrolls (30
    /// &gt; 22.5), 30 across and 25 up does not (30 &lt; 37.5).
    /// </summary>
    public float ScrollToDragThresRatio = 1.5f;
    /// <summary>
    /// Measured upward from the press position, not from where scrolling began.
    /// </summary>
    public float DragPulloutThres = 20f;
    public bool CanDrag = true;
    public SymptomData? SymptomData;
    public Image? ImgImage;
    public GameObject? ImgOutline;
    public GameObject? ImgCornerIcon;
    public Text? LblName;
    public Color LabelNameColor = Color.White;

    public SymptomTrayGroup? TrayGroup { get; set; }
    public GameObject? Seperator { get; set; }

    Button? button;
    SymptomType symptomType;
    bool bIsTweening;
    Vector2 tweenStart, tweenTarget;
    float tweenStartTime, tweenDuration;
    Color tweenColorTarget;
    bool bFowardEventsToScrollRect;
    /// <summary>
    /// The copy under the pointer; null when the item is not being dragged, which is what
    /// IsDraggingItem tests.
    /// </summary>
    UIDragSymptom? dragSymptom;

    public SymptomType SymptomType
    {
        get => symptomType;
        set
        {
            // The value is kept even if the catalogue lacks it; only the picture and label stay as
            // they were.
            symptomType = value;
            var info = SymptomData?.GetSymptom(value);
            if (info is null)
            {
                Logger.LogError("The symptom " + value + " is not in the catalogue");
                return;
            }
            var sprite = info.Icon?.GetResource<Sprite>();
            if (sprite is not null && ImgImage is not null) ImgImage.Sprite = sprite;
            else if (sprite is null) Logger.LogError("The symptom " + value + " has no icon");
            if (LblName is null) return;
            if (LblName.GetComponent<LocalizeLabel>() is { } label)
            {
                label.Key = info.Name.ToUpperInvariant();
                label.UpdateText();
            }
            else TextSizeValidator.ValidateTextAndReturn(LblName, info.GetLocalizedName());
        }
    }

    public bool IsTweening => bIsTweening;
    public bool IsForwardingToScroll => bFowardEventsToScrollRect;
    public UIDragSymptom? DragSymptom => dragSymptom;
    /// <summary>
    /// The badge's active state is the only record of use here, so an item without a badge reads as
    /// unused.
    /// </summary>
    public bool IsUsed => ImgCornerIcon is { ActiveSelf: true };
    public bool IsOutlined => ImgOutline is { ActiveSelf: true };
    RectTransform Rect => (RectTransform)Transform;
    CauseElimSymptomTray? Tray => TrayGroup?.SymptomTray;

    protected override void Awake()
    {
        ImgOutline?.SetActive(false);
        Transform.LocalScale = Vector3.One;
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnClick);
    }

    protected override bool NeedsFrames => bIsTweening;

    void OnClick()
    {
        if (TrayGroup is null) return;
        // A tap on a closed group belongs to the group, which decides whether to open; only in an
        // open group does it select the item and pulse the tokens linked to its symptom.
        if (!TrayGroup.IsExpanded)
        {
            TrayGroup.OnClick();
            return;
        }
        Tray?.SelectItem(this);
        var board = Tray?.DialogCauseElimination;
        if (board is null) return;
        foreach (var token in board.CauseItems)
            if (token.HasAttachedSymptom(symptomType)) token.PlayPulseAnim();
    }

    public void OnExpand() => TweenTo(TrayGroup?.GetItemExpandedPos(this) ?? Rect.AnchoredPosition, TWEEN_TIME, LabelNameColor);

    public void OnCollapse() => TweenTo(TrayGroup?.GetItemCollapsedPos(this) ?? Rect.AnchoredPosition, TWEEN_TIME, LabelNameColor with { A = 0 });

    /// <summary>
    /// Takes the label's present colour as the target, so only the position changes.
    /// </summary>
    public void TweenTo(Vector2 target, float duration) => TweenTo(target, duration, LblName?.Color ?? LabelNameColor);

    void TweenTo(Vector2 target, float duration, Color colour)
    {
        tweenStart = Rect.AnchoredPosition;
        tweenTarget = target;
        tweenStartTime = Time.TimeSinceStart;
        tweenDuration = Tessel.Game.Visuals.GlobalAnimationController.MotionSeconds(duration);
        tweenColorTarget = colour;
        bIsTweening = true;
    }

    /// <summary>Puts the item where its group's state says, with no tween (for a group built already expanded or collapsed).</summary>
    internal void Place(Vector2 position, bool expanded)
    {
        // Stops a running tween, whose next step would overwrite the position set here.
        bIsTweening = false;
        Rect.AnchoredPosition = position;
        if (LblName is not null) LblName.Color = expanded ? LabelNameColor : LabelNameColor with { A = 0 };
    }

    protected override void Update()
    {
        if (bIsTweening)
        {
            float t = tweenDuration <= 0 ? 1 : Math.Clamp((Time.TimeSinceStart - tweenStartTime) / tweenDuration, 0, 1);
            float e = -t * (t - 2);
            Rect.AnchoredPosition = tweenStart + (tweenTarget - tweenStart) * e;
            // Blends from the label's present colour, not a stored start, so the fade runs ahead
            // of the movement.
            if (LblName is not null) LblName.Color = Color.Lerp(LblName.Color, tweenColorTarget, e);
            if (t >= 1)
            {
                bIsTweening = false;
                if (LblName is not null) LblName.Color = tweenColorTarget;
            }
        }
        if (Seperator is not null && TrayGroup is { IsExpanded: true }) TrayGroup.PlaceItemSeparator(this);
    }

    public void SetUsed(bool used) => ImgCornerIcon?.SetActive(used);

    public bool IsDraggingItem() => dragSymptom is not null;

    // ---- drag or scroll ----------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData eventData) => Tray?.ScrollRect?.OnInitializePotentialDrag(eventData);

    /// <summary>Whether the item can be taken out of the tray now: its group is open, or it is the group's only item.</summary>
    public bool MayDragOut => CanDrag && TrayGroup is not null && (TrayGroup.IsExpanded || TrayGroup.Items.Count == 1);

    public void OnBeginDrag(PointerEventData eventData)
    {
        var tray = Tray;
        var delta = eventData.Position - eventData.PressPosition;
        if (tray is not null && tray.IsTrayScrollable && MathF.Abs(delta.X) > MathF.Abs(delta.Y * ScrollToDragThresRatio))
        {
            // Stays set until the drag ends or the item is pulled out; OnDrag and OnEndDrag choose
            // their path by it.
            bFowardEventsToScrollRect = true;
            tray.ScrollRect?.OnBeginDrag(eventData);
            return;
        }
        // If the item may not leave, neither path starts and the rest of the gesture does nothing.
        if (MayDragOut) StartSymptomDrag(eventData);
    }

    void StartSymptomDrag(PointerEventData eventData)
    {
        // The tray may return null; then no copy exists and the later drag events are ignored.
        dragSymptom = Tray?.OnBeginDragSymptomItem(this);
        if (dragSymptom is not null) MoveCopy(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (bFowardEventsToScrollRect)
        {
            if (eventData.Position.Y - eventData.PressPosition.Y > DragPulloutThres && MayDragOut)
            {
                // The scroll is ended before the flag is cleared, so the ScrollRect is not left in
                // a drag that OnEndDrag would no longer close.
                Tray?.ScrollRect?.OnEndDrag(eventData);
                bFowardEventsToScrollRect = false;
                StartSymptomDrag(eventData);
            }
            else Tray?.ScrollRect?.OnDrag(eventData);
            return;
        }
        if (dragSymptom is not null) MoveCopy(eventData.Position);
    }

    void MoveCopy(Vector2 screen)
    {
        // Uses the screen position directly as the world position, with z at 0.
        if (dragSymptom is not null) dragSymptom.Transform.Position = new Vector3(screen, 0);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (bFowardEventsToScrollRect) Tray?.ScrollRect?.OnEndDrag(eventData);
        else if (dragSymptom is not null)
        {
            Destroy(dragSymptom.GameObject);
            // Cleared before the tray is told, so IsDraggingItem is already false in its handler.
            // A token's OnDrop tests the same state and so has to run before this.
            dragSymptom = null;
            Tray?.OnEndDragSymptomItem(this);
        }
        bFowardEventsToScrollRect = false;
    }
}
