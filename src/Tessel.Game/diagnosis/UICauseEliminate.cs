/*
 * Moves a cause token between board slots and the bin, and shows the state of its linked symptoms.
 * Dragging lifts the token onto the canvas; OnEndDrag takes an empty slot under the pointer if
 * there is one, then ReturnHome tweens the token to its slot or bin. Eliminate reserves a bin
 * place and gives up the slot. Update runs the single tween, whose callback finishes the move into
 * the bin. UpdateScale derives size and the major flag from this state, and SlotChanged reports a
 * change of place. The links themselves live in the board's results.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Framework;
using Framework.Content;
using Framework.Tutorial;
using Tessel.Game.Tutorial;
using Tessel.Game.Content;
using Tessel.Game.Tools.Analytics;
using Tessel.Game.Visuals;

namespace Tessel.Game.Diagnosis;

/// <summary>
/// A cause token on the diagnosis board: dragged between slots, into the bin and back; symptoms from the tray are
/// dropped on it to link them to its cause. Its scale tells where it sits; grey until a symptom is linked.
/// </summary>
public sealed class UICauseEliminate : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    public delegate void SlotChangedDelegate(UICauseEliminate item);

    public const int CAUSE_MAX_SYMPTOM_SLOTS = 6;
    public const string GRAYSCALE_MATERIAL = "Plants/Shaders/GrayScale";
    public const string PULSE_LABEL = "OnPulse";

    public DialogCauseElimination? DialogCauseElimination { get; set; }
    public RectTransform? ItemContainer;
    public PlantIssueCause Cause;

    public Image? Icon;
    public GameObject? CornerIcon;
    public Text? AssociatedCount;
    public GameObject? ImgBorder;
    /// <summary>The cause's name under the icon.</summary>
    public Text? LblName;

    public ISlidePanel? slidePanel;

    public float DragSlotScale = 0.5f;
    public float DefaultSlotScale = 0.5f;
    public float MajorSlotScale = 0.75f;
    public float MinorSlotScale = 0.57f;
    public float BinSlotScale = 0.35f;

    public ResourceReference? TrashSound, AssociateSound, DropSound, SelectedMajorSound;

    public event SlotChangedDelegate? SlotChanged;

    UICauseEliminationSlot? currentSlot;
    CanvasGroup? group;
    RectTransform? rectTransform;
    AnimationPlayer2D? animationPlayer;
    /// <summary>
    /// Set by UpdateScale from the slot type; SetIsUsed reads it so that a major cause keeps its
    /// colour with no symptom linked.
    /// </summary>
    bool isMajorCause;
    /// <summary>
    /// True while the token glides into the bin icon at full scale, before OnTweenToBinComplete
    /// moves it to its place.
    /// </summary>
    bool bInDisposeIcon;
    /// <summary>
    /// Kept after the token leaves the bin, so test Eliminated to know whether it is in there.
    /// </summary>
    UIDropMe? dropMeContainer;
    /// <summary>
    /// The place held in the bin; it must be freed there before this is set back to -1.
    /// </summary>
    int eliminationSlotIndex = -1;
    bool dragging;

    /// <summary>
    /// From the token's position to the grabbed point, so the token keeps its place under the
    /// pointer instead of jumping to it.
    /// </summary>
    Vector2 dragOffset;
    bool tweening;
    Vector3 tweenStartPos;
    Vector3 tweenTarget;
    Action? tweenCallback;
    const float tweenTimeMax = 0.1f;
    float tweenTimeStart, tweenSeconds = tweenTimeMax;

    public bool Eliminated { get; private set; }

    /// <summary>The slot the token sits in (null while eliminated).</summary>
    public UICauseEliminationSlot? CurrentSlot => currentSlot;

    /// <summary>Its place in the bin while eliminated, else −1.</summary>
    public int EliminationSlotIndex => Eliminated ? eliminationSlotIndex : -1;

    public bool IsTweening => tweening;
    public bool IsDragging => dragging;
    public bool IsMajorCause => isMajorCause;
    public bool IsSelected => ImgBorder is { ActiveSelf: true };

    RectTransform Rect => rectTransform ??= (RectTransform)Transform;
    CanvasGroup Group => group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    TutorialManager Tutorial => TutorialManager.Get();

    protected override void Awake()
    {
        rectTransform = (RectTransform)Transform;
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        animationPlayer = GetComponent<AnimationPlayer2D>();
        CornerIcon?.SetActive(false);
        ImgBorder?.SetActive(false);
    }

    protected override bool NeedsFrames => tweening;

    public void SetIcon(Sprite? sprite)
    {
        if (Icon is not null) Icon.Sprite = sprite;
        SetGrayScale(true);
        SetSmallScale();
    }

    public void SetGrayScale(bool gray)
    {
        if (Icon is null) return;
        Icon.Material = gray ? Framework.Content.ResourceManager.Get().Load<Material>(GRAYSCALE_MATERIAL) : null;
    }

    public void SetIsUsed(int count)
    {
        CornerIcon?.SetActive(count > 0);
        if (AssociatedCount is not null) AssociatedCount.Value = CountText(count);
        if (!isMajorCause) SetGrayScale(count <= 0);
    }

    // Counts never exceed the cap, so the texts are made once.
    static readonly string[] countTexts = Enumerable.Range(0, CAUSE_MAX_SYMPTOM_SLOTS + 1).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    /// <summary>
    /// The unsigned cast turns a negative count into a huge one, so one comparison sends -1 and 7
    /// alike to plain formatting, while 0 to 6 come from the table.
    /// </summary>
    static string CountText(int n) => (uint)n < (uint)countTexts.Length ? countTexts[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetSelected(bool selected) => ImgBorder?.SetActive(selected);

    public void SetVisible(bool visible)
    {
        var image = GetComponent<Image>();
        if (image is not null) image.Enabled = visible;
    }

    // ---- linked symptoms ---------------------------------------------------------------------

    static readonly List<SymptomType> noSymptoms = new();

    /// <summary>The symptoms linked to this token's cause in the current play (an empty list when there is no play).</summary>
    public List<SymptomType> GetAttachedSymptoms()
    {
        // Returns the play's own list, so a change made by a caller changes the links. The shared
        // empty list is cleared before it is handed out, in case an earlier caller added to it.
        var links = DialogCauseElimination?.Results?.SymptomLinks;
        if (links is not null && links.TryGetValue(Cause, out var list)) return list;
        noSymptoms.Clear();
        return noSymptoms;
    }

    public bool IsFull() => GetAttachedSymptoms().Count >= CAUSE_MAX_SYMPTOM_SLOTS;

    public bool CanAcceptSymptom(SymptomType symptom) => !IsFull() && !HasAttachedSymptom(symptom);

    public bool HasAttachedSymptom(SymptomType symptom) => GetAttachedSymptoms().Contains(symptom);

    public void OnBeginDragSymptomItem(SymptomTrayItem item)
    {
        // Dims a token that can take no more symptoms while one is dragged; OnEndDragSymptomItem
        // sets white again whether it was dimmed or not.
        if (IsFull() && Icon is not null) Icon.Color = new Color(0.55f, 0.55f, 0.55f, 1f);
    }

    public void OnEndDragSymptomItem(SymptomTrayItem item)
    {
        if (Icon is not null) Icon.Color = Color.White;
    }

    public void PlayPulseAnim() => animationPlayer?.GotoAndPlay(PULSE_LABEL);

    // ---- slots and scale ---------------------------------------------------------------------

    public void SetSlot(UICauseEliminationSlot slot)
    {
        // Places the token at once, with no tween. The slot held before is not released here, so a
        // caller must clear it first, and currentSlot has to be set before UpdateScale reads it.
        var slotRect = (RectTransform)slot.Transform;
        Rect.AnchoredPosition = slotRect.AnchoredPosition;
        Rect.LocalRotation = slotRect.LocalRotation;
        SetDepth(5);
        slot.CurrentItem = this;
        currentSlot = slot;
        UpdateScale();
    }

    void SetDepth(float z)
    {
        var p = Rect.LocalPosition;
        Rect.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    /// <summary>
    /// The order of the tests matters: bInDisposeIcon is set while Eliminated is also true and must
    /// win, and the bin must win over a slot. So a token gliding into the bin has scale 1 and one
    /// resting there 0.35.
    /// </summary>
    public void UpdateScale()
    {
        if (bInDisposeIcon) { SetScale(1f); return; }
        if (Eliminated) { SetBinScale(); return; }
        if (currentSlot?.SlotType == CauseEliminationSlotType.Minor)
        {
            SetMinorSlotScale();
            isMajorCause = false;
            return;
        }
        if (currentSlot?.SlotType == CauseEliminationSlotType.Major)
        {
            // Plays on each call for a major slot, so also when a dragged token returns to the one
            // it had.
            if (SelectedMajorSound is not null) PlaySound(SelectedMajorSound);
            SetMajorSlotScale();
            SetGrayScale(false);
            isMajorCause = true;
            return;
        }
        SetSmallScale();
        isMajorCause = false;
        SetGrayScale(GetAttachedSymptoms().Count == 0);
    }

    void SetScale(float s) => Rect.LocalScale = new Vector3(s, s, 1);
    public void SetDragScale() => SetScale(DragSlotScale);
    public void SetSmallScale() => SetScale(DefaultSlotScale);
    public void SetMajorSlotScale() => SetScale(MajorSlotScale);
    public void SetMinorSlotScale() => SetScale(MinorSlotScale);
    public void SetBinScale() => SetScale(BinSlotScale);

    void PlaySound(ResourceReference? sound) => DialogCauseElimination?.PlaySound(sound);

    // ---- dragging the token ------------------------------------------------------------------

    public void OnBeginDrag(PointerEventData eventData)
    {
        var canvas = GetComponentInParent<Canvas>();
        // If the drag cannot start, dragging stays false, and OnDrag and OnEndDrag ignore the rest
        // of the gesture.
        if (canvas is null || ItemContainer is null) return;
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(ItemContainer, eventData.Position, out var point)) return;
        dragging = true;
        dragOffset = new Vector2(point.X - Rect.Position.X, point.Y - Rect.Position.Y);
        slidePanel?.ShowRemove();
        // Cancels a running tween, which would pull against the pointer and at its end turn
        // raycasts back on.
        tweening = false;
        tweenCallback = null;
        // Lets the raycast at the drop find the slot or bin beneath instead of the token itself.
        Group.BlocksRaycasts = false;
        Transform.SetParent(canvas.Transform, true);
        Transform.SetAsLastSibling();
        SetDragScale();
        FollowPointer(eventData.Position);
        DialogCauseElimination?.OnBeginDragCauseItem(this);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (dragging) FollowPointer(eventData.Position);
    }

    /// <summary>
    /// Leaves the token where it is if the pointer gives no point on the container's plane;
    /// otherwise subtracts dragOffset: a point at x = 300 with an offset of 12 puts the token at
    /// 288.
    /// </summary>
    void FollowPointer(Vector2 screen)
    {
        if (ItemContainer is null || !RectTransformUtility.ScreenPointToWorldPointInRectangle(ItemContainer, screen, out var point)) return;
        Rect.Position = new Vector3(point.X - dragOffset.X, point.Y - dragOffset.Y, point.Z);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        dragging = false;
        Logger.Log("UICauseEliminate EndDrag");
        var slot = eventData.PointerCurrentRaycast.GameObject?.GetComponentInParent<UICauseEliminationSlot>();
        // If no empty, active slot is under the pointer, the token's state is left alone and
        // ReturnHome takes it back to its slot or its place in the bin.
        if (slot is not null && slot.IsEmpty && slot.GameObject.ActiveInHierarchy)
        {
            if (Eliminated)
            {
                if (Tutorial.IsState(TutorialState.STATE_REINSTATE_CAUSE)) Tutorial.GotoNextState();
                // The bin place is freed while the index still names it.
                dropMeContainer?.FreeSlot(eliminationSlotIndex);
                eliminationSlotIndex = -1;
                LearningRecorder.Get().CauseReinstated(Cause.ToString());
            }
            Eliminated = false;
            currentSlot?.ClearSlot();
            currentSlot = slot;
            slot.CurrentItem = this;
            SlotChanged?.Invoke(this);
        }
        ReturnHome();
        DialogCauseElimination?.OnEndDragCauseItem(this);
    }

    /// <summary>Moves the token to an empty slot without a drag (out of the bin if it is there), as a drop on that slot would.</summary>
    public void MoveToSlot(UICauseEliminationSlot slot)
    {
        // A slot taken by another token is refused; the token's own slot is allowed and just
        // places it again.
        if (!slot.IsEmpty && slot.CurrentItem != this) return;
        if (Eliminated)
        {
            dropMeContainer?.FreeSlot(eliminationSlotIndex);
            eliminationSlotIndex = -1;
            Eliminated = false;
            LearningRecorder.Get().CauseReinstated(Cause.ToString());
        }
        // Must come before SetSlot: when the old and new slot are the same, clearing later would
        // remove the token just placed.
        currentSlot?.ClearSlot();
        bInDisposeIcon = false;
        tweening = false;
        // The tween is dropped, so Update will not turn raycasts back on; this line has to.
        Group.BlocksRaycasts = true;
        if (ItemContainer is not null) Transform.SetParent(ItemContainer, true);
        SetSlot(slot);
        SlotChanged?.Invoke(this);
    }

    /// <summary>Sends the token back where it belongs: its slot, or its place in the bin.</summary>
    void ReturnHome()
    {
        // Each branch sets the parent before TweenTo, which reads its start position relative to
        // the new parent.
        if (Eliminated && dropMeContainer is not null)
        {
            Transform.SetParent(dropMeContainer.BinTrans, true);
            bInDisposeIcon = true;
            TweenTo(Vector3.Zero, OnTweenToBinComplete);
        }
        else
        {
            if (ItemContainer is not null) Transform.SetParent(ItemContainer, true);
            var target = currentSlot is not null ? ((RectTransform)currentSlot.Transform).AnchoredPosition : Rect.AnchoredPosition;
            TweenTo(new Vector3(target, 5), null);
        }
        UpdateScale();
        if (!Eliminated) PlaySound(DropSound);
    }

    void OnTweenToBinComplete()
    {
        Logger.Log("Tween to bin complete");
        bInDisposeIcon = false;
        if (dropMeContainer is null) return;
        // The place's anchored position is applied under the bin's parent, so the token moves
        // there first.
        Transform.SetParent(dropMeContainer.Transform.Parent, true);
        Transform.SetAsLastSibling();
        var place = dropMeContainer.PlaceAt(eliminationSlotIndex);
        if (place is not null) Rect.AnchoredPosition = place.AnchoredPosition;
        SetDepth(5);
        UpdateScale();
    }

    // ---- the bin -----------------------------------------------------------------------------

    /// <summary>Puts the token in the bin without a drag, as letting it go over the bin does; false when the bin is full.</summary>
    public bool EliminateInto(UIDropMe bin)
    {
        ArgumentNullException.ThrowIfNull(bin);
        if (Eliminated) return true;
        Eliminate(bin);
        if (!Eliminated) return false;
        ReturnHome();
        return true;
    }

    /// <summary>Moves the token into <paramref name="bin"/>, taking its first free place.</summary>
    public void Eliminate(UIDropMe bin)
    {
        // Already in this bin: it goes back to the place it holds, with no sound, record or
        // SlotChanged.
        if (Eliminated && dropMeContainer == bin)
        {
            Transform.SetParent(bin.Transform.Parent, true);
            var place = bin.PlaceAt(eliminationSlotIndex);
            TweenTo(place is not null ? new Vector3(place.AnchoredPosition, 5) : Rect.LocalPosition, null);
            return;
        }
        if (bin.GetFreeSlot(out int index) is null)
        {
            // A full bin takes nothing: the token goes back to its slot at the end of the drag.
            Logger.LogWarning("The bin has no free place for " + Cause);
            return;
        }
        dropMeContainer = bin;
        Eliminated = true;
        currentSlot?.ClearSlot();
        currentSlot = null;
        Transform.SetParent(bin.Transform.Parent, true);
        eliminationSlotIndex = index;
        SetBinScale();
        Transform.SetParent(bin.BinTrans, true);
        PlaySound(TrashSound);
        Logger.Log("Tween to bin");
        // No callback here: ReturnHome, which EliminateInto runs next, starts the tween again with
        // the callback that moves the token to its place.
        TweenTo(Vector3.Zero, null);
        bin.UseSlot(index);
        LearningRecorder.Get().CauseEliminated(Cause.ToString());
        // Raised last, so listeners see Eliminated true, CurrentSlot null and the bin place taken.
        SlotChanged?.Invoke(this);
    }

    // ---- tween -------------------------------------------------------------------------------

    public void TweenTo(Vector3 target, Action? callback)
    {
        tweenCallback = callback;
        tweenTimeStart = Time.TimeSinceStart;
        tweenSeconds = GlobalAnimationController.MotionSeconds(tweenTimeMax);
        tweenStartPos = new Vector3(Rect.AnchoredPosition, Rect.LocalPosition.Z);
        tweenTarget = target;
        tweening = true;
        Group.BlocksRaycasts = false;
    }

    protected override void Update()
    {
        if (!tweening) return;
        // No duration gives 2, past the end, so the token lands on the first update. Otherwise the
        // move is linear: halfway through, a token going from x = 0 to 200 is at 100.
        float t = tweenSeconds > 0 ? (Time.TimeSinceStart - tweenTimeStart) / tweenSeconds : 2;
        if (t <= 1)
        {
            float c = Math.Clamp(t, 0, 1);
            Rect.AnchoredPosition = new Vector2(tweenStartPos.X + (tweenTarget.X - tweenStartPos.X) * c, tweenStartPos.Y + (tweenTarget.Y - tweenStartPos.Y) * c);
            return;
        }
        tweening = false;
        Group.BlocksRaycasts = true;
        Rect.AnchoredPosition = new Vector2(tweenTarget.X, tweenTarget.Y);
        SetDepth(5);
        slidePanel?.HideRemove();
        var callback = tweenCallback;
        // Cleared before the call, so that a callback which starts another tween keeps the one it
        // sets.
        tweenCallback = null;
        callback?.Invoke();
    }

    // ---- symptoms dropped from the tray ------------------------------------------------------

    public void OnDrop(PointerEventData eventData)
    {
        var board = DialogCauseElimination;
        // A token let go over a token in the bin is let go over the bin.
        if (Eliminated && dropMeContainer is not null && eventData.PointerDrag?.GetComponent<UICauseEliminate>() is { } other && other != this)
        {
            dropMeContainer.AcceptDrop(eventData);
            return;
        }
        // Only an item with a live drag copy counts, so one that is scrolling the tray links
        // nothing; whether the link is allowed is left to the board.
        var item = eventData.PointerDrag?.GetComponent<SymptomTrayItem>();
        if (board is null || item is null || !item.IsDraggingItem()) return;
        board.AssociateSymptom(this, item);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        // Pulses only if the dragged symptom could be linked here: the token is not full and does
        // not have it already.
        var item = DialogCauseElimination?.DragSymptomItem;
        if (item is not null && CanAcceptSymptom(item.SymptomType)) PlayPulseAnim();
    }

    public void OnPointerExit(PointerEventData eventData) { }

    /// <summary>Links a symptom the board accepted: border on, badge and counts refreshed by the board.</summary>
    internal void OnSymptomLinked()
    {
        SetSelected(true);
        PlaySound(AssociateSound);
    }
}
