/*
 * Lays out the symptom groups in one row, lets one be expanded at a time, and marks which symptoms
 * are already linked to a cause. SetFromPlantData builds the row, and the order of the group list
 * then decides positions, dots and stepping. Groups report through OnGroupExpand and
 * OnGroupCollapse, which change the expanded group and start the routines that lay the row out
 * again with TweenGroupPositions. Usages are rebuilt from the play's record, reached through the
 * dialog, so without a dialog no symptom counts as used. Selection and drags are passed to that
 * dialog, which updates the cause tokens.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.Tutorial;
using Tessel.Game.Tutorial;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Visuals;

namespace Tessel.Game.Diagnosis;

/// <summary>
/// The tray along the bottom of the board: a group per plant part, in the sample's order, with the symptoms found
/// on it. One group at a time is expanded and centred; the others fade out around it.
/// </summary>
public sealed class CauseElimSymptomTray : Behaviour
{
    /// <summary>
    /// Passed to the animation player by the expand and collapse routines, so the labels on its
    /// timeline have to match these strings.
    /// </summary>
    public const string EXPAND_LABEL = "OnExpand", COLLAPSE_LABEL = "OnCollapse";

    public DialogCauseElimination? DialogCauseElimination { get; set; }
    public Template? SymptomGroupPrefab;
    public Template? DragItemPrefab;
    public Template? DotSeperatorPrefab;
    public Button? BtnCollapse;
    /// <summary>The previous and next buttons, shown with the collapse button while a group is expanded.</summary>
    public Button? BtnPrev, BtnNext;
    public RectTransform? GroupContainer;
    public ScrollRect? ScrollRect;
    public float GroupSpacing = 60;
    public float ExpandAnimDelay = 0.25f;
    public float CollapseAnimDuration = 0.25f;

    SymptomTrayGroup? currentExpandedGroup;
    /// <summary>
    /// Kept in row order from left to right; the width sums, the dots and the previous and next
    /// steps all rely on it.
    /// </summary>
    readonly List<SymptomTrayGroup> symptomGroups = new();
    /// <summary>
    /// With a dot template set, n groups have n - 1 dots. Each dot is also held by the group on its
    /// left, so the last group has none.
    /// </summary>
    readonly List<GameObject> seperators = new();
    /// <summary>
    /// True for a linked symptom, false for one that is only shown in the tray; rebuilt as a whole
    /// by UpdateSymptomUsages.
    /// </summary>
    readonly Dictionary<SymptomType, bool> symptomUsages = new();
    /// <summary>
    /// Set by FitContainer and read by TweenGroupPositions to find the centre, so the fit has to
    /// run before the positions are worked out.
    /// </summary>
    float containerWidth;
    /// <summary>
    /// One-shot switches set when stepping between groups. Each routine clears its own as it skips
    /// its animation, so the tray does not play closing and opening for a mere change of group.
    /// </summary>
    bool bBlockCollapseAnim, bBlockExpandAnim;
    AnimationPlayer2D? animationPlayer;

    public List<SymptomTrayGroup> SymptomGroups => symptomGroups;
    public SymptomTrayGroup? CurrentExpandedGroup => currentExpandedGroup;
    TutorialManager Tutorial => TutorialManager.Get();

    protected override void Awake()
    {
        animationPlayer = GetComponent<AnimationPlayer2D>();
        ShowStepButtons(false);
    }

    protected override bool NeedsFrames => false;

    void ShowStepButtons(bool show)
    {
        BtnCollapse?.GameObject.SetActive(show);
        BtnPrev?.GameObject.SetActive(show);
        BtnNext?.GameObject.SetActive(show);
    }

    // ---- building ----------------------------------------------------------------------------

    public void SetFromPlantData(List<InteractiveObject> parts)
    {
        // Removing the old groups first lets the tray be filled again each time the screen opens
        // without doubling the row.
        ClearAllGroups();
        foreach (var part in parts) CreateGroup(part);
    }

    public void ClearAllGroups()
    {
        foreach (var dot in seperators) Destroy(dot);
        foreach (var group in symptomGroups) Destroy(group.GameObject);
        seperators.Clear();
        symptomGroups.Clear();
        // The expanded group has just been destroyed with the rest, so the reference and the step
        // buttons must go with it.
        currentExpandedGroup = null;
        ShowStepButtons(false);
    }

    public SymptomTrayGroup? CreateGroup(InteractiveObject part)
    {
        var group = SymptomGroupPrefab?.Instantiate().GetComponent<SymptomTrayGroup>();
        if (group is null) return null;
        // The tray is assigned before the part, so the group already knows its owner while it is
        // being filled.
        group.SymptomTray = this;
        group.SetPlantPart(part);
        AddGroup(group);
        return group;
    }

    public void AddGroup(SymptomTrayGroup group)
    {
        if (GroupContainer is null) return;
        float x = 0;
        // Sums to the left edge of the new group. After one group 100 wide with a spacing of 60, x
        // is 160 and the dot goes to 130, the middle of the gap from 100 to 160.
        foreach (var g in symptomGroups) x += g.Width + GroupSpacing;
        if (symptomGroups.Count > 0 && DotSeperatorPrefab is not null)
        {
            var dot = DotSeperatorPrefab.Instantiate(GroupContainer);
            ((RectTransform)dot.Transform).AnchoredPosition = new Vector2(x - GroupSpacing * 0.5f, GroupContainer.Rect.Height * 0.5f + 8);
            // Runs before the new group is added, so the last entry is still its left neighbour,
            // which takes the dot.
            symptomGroups[^1].Seperator = dot;
            seperators.Add(dot);
        }
        symptomGroups.Add(group);
        group.Transform.SetParent(GroupContainer, false);
        group.Transform.LocalScale = Vector3.One;
        ((RectTransform)group.Transform).AnchoredPosition = new Vector2(x, -10);
        TweenGroupPositions();
    }

    /// <summary>
    /// The container is as wide as the view, or as what it shows when that is wider (the row, or the expanded
    /// group), so what does not fit scrolls; a newly expanded group is scrolled to the middle.
    /// </summary>
    void FitContainer()
    {
        if (GroupContainer is null) return;
        float view = ScrollRect is not null ? ((RectTransform)ScrollRect.Transform).Rect.Width : GroupContainer.Rect.Width;
        // While a group is expanded the others are faded out, so only its width has to fit. With a
        // view of 800, a group 300 wide needs 420 and the container stays at 800; one 900 wide
        // makes it 1020.
        float shown = currentExpandedGroup is not null ? currentExpandedGroup.Width : GetTotalWidth();
        float width = MathF.Max(view, shown + GroupSpacing * 2);
        bool changed = MathF.Abs(width - GroupContainer.SizeDelta.X) > 0.5f;
        GroupContainer.SizeDelta = new Vector2(width, GroupContainer.SizeDelta.Y);
        containerWidth = width;
        // Only a real change of width, beyond half a unit, stops the scrolling and recentres it;
        // otherwise the player's scroll position is kept.
        if (changed && ScrollRect is not null)
        {
            ScrollRect.Velocity = Vector2.Zero;
            ScrollRect.HorizontalNormalizedPosition = 0.5f;
        }
    }

    public float GetTotalWidth()
    {
        float w = 0;
        foreach (var g in symptomGroups) w += g.Width + GroupSpacing;
        // The loop adds a gap after every group, so the last one is taken off: widths 100, 200 and
        // 100 with a spacing of 60 give 520. An empty row gives 0.
        return w > 0 ? w - GroupSpacing : w;
    }

    /// <summary>
    /// Distance from the start of the row to the expanded group. With none expanded the loop runs
    /// to the end and the result includes the gap after the last group.
    /// </summary>
    public float GetIdlePosition()
    {
        float s = 0;
        foreach (var g in symptomGroups)
        {
            if (g == currentExpandedGroup) break;
            s += g.Width + GroupSpacing;
        }
        return s;
    }

    public void TweenGroupPositions()
    {
        FitContainer();
        float w = GetTotalWidth();
        float origin = containerWidth * 0.5f;
        if (currentExpandedGroup is not null)
        {
            // Shifting the origin back by the group's offset in the row brings that group to the
            // centre. For widths 100, 200 and 100, a spacing of 60 and a container of 1000,
            // expanding the second gives 500 - 160 = 340, and it lands at 340 - 100 + 160 = 400,
            // covering 400 to 600.
            origin = containerWidth * 0.5f - GetIdlePosition();
            w = ((RectTransform)currentExpandedGroup.Transform).Rect.Width;
        }
        float s = 0;
        foreach (var g in symptomGroups)
        {
            bool shown = currentExpandedGroup is null || g == currentExpandedGroup;
            g.TweenTo(origin - w * 0.5f + s, shown ? 1 : 0, 0.2f);
            s += g.Width + GroupSpacing;
        }
        // Every new layout drops the selection, which clears the item outlines and also the
        // highlighted cause tokens.
        SelectItem(null);
    }

    /// <summary>
    /// Places the groups at once from x = 0, without the tween, the centring or the fading of
    /// TweenGroupPositions.
    /// </summary>
    public void UpdateGroupPositions()
    {
        float s = 0;
        foreach (var g in symptomGroups)
        {
            ((RectTransform)g.Transform).AnchoredPosition = new Vector2(s, 0);
            s += g.Width + GroupSpacing;
        }
    }

    /// <summary>Puts a group's dot midway between it and the next group.</summary>
    internal void PlaceGroupSeparator(SymptomTrayGroup group)
    {
        int i = symptomGroups.IndexOf(group);
        // The last group has no right neighbour and a group outside the row has index -1; neither
        // has a gap to place a dot in.
        if (group.Seperator is null || i < 0 || i + 1 >= symptomGroups.Count) return;
        PlaceBetween(group.Seperator, group.Transform, symptomGroups[i + 1].Transform);
    }

    /// <summary>Moves a separator dot across to midway between the right edge of one neighbour and the left edge of the next.</summary>
    internal static void PlaceBetween(GameObject separator, Transform left, Transform right)
    {
        var a = (RectTransform)left;
        var b = (RectTransform)right;
        // The rectangle's own edges are added to the anchored position, so the result holds for
        // any pivot. The dot keeps its height.
        float gapStart = a.AnchoredPosition.X + a.Rect.XMax;
        float gapEnd = b.AnchoredPosition.X + b.Rect.XMin;
        var dot = (RectTransform)separator.Transform;
        dot.AnchoredPosition = new Vector2((gapStart + gapEnd) * 0.5f, dot.AnchoredPosition.Y);
    }

    public void ShowSeperators() { foreach (var dot in seperators) dot.SetActive(true); }

    public void HideSeperators() { foreach (var dot in seperators) dot.SetActive(false); }

    public bool IsTrayScrollable
    {
        get
        {
            if (GroupContainer is null || ScrollRect is null) return false;
            float content = GroupContainer.Rect.Width;
            float view = ((RectTransform)ScrollRect.Transform).Rect.Width;
            Logger.Log(content + " > " + view);
            return content > view;
        }
    }

    // ---- usages ------------------------------------------------------------------------------

    public void UpdateSymptomUsages()
    {
        // Tray symptoms are entered as unused first and the record's links then overwrite them
        // with true, so the order of the two passes matters.
        symptomUsages.Clear();
        foreach (var g in symptomGroups)
            foreach (var item in g.Items)
                if (g.HasAnySymptoms) symptomUsages[item.SymptomType] = false;
        var links = DialogCauseElimination?.Results?.SymptomLinks;
        if (links is not null)
            foreach (var (_, list) in links)
                foreach (var symptom in list) symptomUsages[symptom] = true;
        // Items in a group without symptoms are shown as unused, even if their type is linked
        // somewhere.
        foreach (var g in symptomGroups)
            foreach (var item in g.Items) item.SetUsed(g.HasAnySymptoms && IsSymptomUsed(item.SymptomType));
        // The tokens' icons depend on the same links, so they are refreshed along with the tray.
        DialogCauseElimination?.UpdateCauseIcons();
    }

    /// <summary>
    /// A symptom that is neither in the tray nor linked has no entry and counts as unused.
    /// </summary>
    public bool IsSymptomUsed(SymptomType symptom) => symptomUsages.TryGetValue(symptom, out bool used) && used;

    // ---- expanding and stepping --------------------------------------------------------------

    public void OnScreenOpen() => currentExpandedGroup?.Collapse();

    public void OnScreenClose() => currentExpandedGroup?.Collapse();

    public void BtnCollaseGroup_CLICK() => currentExpandedGroup?.Collapse();

    public void OnGroupExpand(SymptomTrayGroup group)
    {
        if (group == currentExpandedGroup) return;
        // The old group collapses before the new one is stored, because OnGroupCollapse sets the
        // field to null and would otherwise wipe out the new group. Hiding the dots also comes
        // after it, as a collapse can show them again.
        currentExpandedGroup?.Collapse();
        currentExpandedGroup = group;
        ShowStepButtons(true);
        HideSeperators();
        StartRoutine(ExpandSequence());
    }

    IEnumerator ExpandSequence()
    {
        TweenGroupPositions();
        if (animationPlayer is null) yield break;
        if (bBlockExpandAnim)
        {
            bBlockExpandAnim = false;
            yield break;
        }
        // The row starts moving first and the opening animation follows after this delay.
        yield return new WaitForSeconds(ExpandAnimDelay);
        animationPlayer.GotoAndPlay(EXPAND_LABEL);
    }

    public void OnGroupCollapse(SymptomTrayGroup group)
    {
        ShowStepButtons(false);
        currentExpandedGroup = null;
        StartRoutine(CollapseSequence());
    }

    IEnumerator CollapseSequence()
    {
        if (animationPlayer is not null)
        {
            if (bBlockCollapseAnim) bBlockCollapseAnim = false;
            else
            {
                animationPlayer.GotoAndPlay(COLLAPSE_LABEL);
                // Leaves the closing animation time to play before the row spreads out again.
                // Another group may be expanded during this wait, hence the check below.
                yield return new WaitForSeconds(CollapseAnimDuration);
            }
        }
        // Stepping to another group expanded it meanwhile: that group's positions stand.
        if (currentExpandedGroup is null)
        {
            TweenGroupPositions();
            ShowSeperators();
        }
        if (Tutorial.IsState(TutorialState.STATE_SYMPTOM_TRAY_COLLAPSE_SYMPTOMS)) Tutorial.GotoNextState();
    }

    /// <summary>
    /// Gives -1 when nothing is expanded, which makes both checks below false and both step methods
    /// return early.
    /// </summary>
    int ExpandedIndex => currentExpandedGroup is null ? -1 : symptomGroups.IndexOf(currentExpandedGroup);

    public bool CanGoToPrevGroup() => ExpandedIndex > 0;

    public bool CanGoToNextGroup() => ExpandedIndex >= 0 && ExpandedIndex < symptomGroups.Count - 1;

    public void GoToNextGroup()
    {
        int i = ExpandedIndex;
        if (i < 0) return;
        // Wraps from the last group to the first: with four groups, index 3 leads to 0.
        int next = i + 1 >= symptomGroups.Count ? 0 : i + 1;
        // Both switches are set before Expand, since that call leads to the collapse of the old
        // group and the expansion of the new one, whose routines read them.
        bBlockCollapseAnim = bBlockExpandAnim = true;
        symptomGroups[next].Expand();
        if (Tutorial.IsState(TutorialState.STATE_SYMPTOM_TRAY_NEXT_PREV)) Tutorial.GotoNextState();
    }

    public void GoToPrevGroup()
    {
        int i = ExpandedIndex;
        Logger.Log("GotoPrevGroup cindex = " + i);
        if (i < 0) return;
        // Wraps from the first group to the last: with four groups, 0 becomes 4 and the group at
        // index 3 is expanded.
        if (i == 0) i = symptomGroups.Count;
        bBlockCollapseAnim = bBlockExpandAnim = true;
        symptomGroups[i - 1].Expand();
        if (Tutorial.IsState(TutorialState.STATE_SYMPTOM_TRAY_NEXT_PREV)) Tutorial.GotoNextState();
    }

    // ---- items -------------------------------------------------------------------------------

    public void SelectItem(SymptomTrayItem? item)
    {
        foreach (var g in symptomGroups)
            foreach (var i in g.Items) i.ImgOutline?.SetActive(false);
        // Outlines are cleared in all groups first, so at most one item stays outlined; null only
        // clears.
        item?.ImgOutline?.SetActive(true);
        DialogCauseElimination?.SelectCausesWithSymptom(item);
    }

    public UIDragSymptom? OnBeginDragSymptomItem(SymptomTrayItem item)
    {
        SelectItem(item);
        // The dialog learns of the drag before the copy is made, so the drag is registered even
        // when the template yields no copy and null is returned.
        DialogCauseElimination?.OnBeginDragSymptomItem(item);
        var copy = DragItemPrefab?.Instantiate().GetComponent<UIDragSymptom>();
        if (copy is null) return null;
        copy.SetItem(item);
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is not null) copy.Transform.SetParent(canvas.Transform, false);
        // As last sibling the copy is drawn over the rest of the canvas while it follows the
        // pointer.
        copy.Transform.SetAsLastSibling();
        copy.Transform.LocalScale = new Vector3(copy.DragScale, copy.DragScale, 1);
        return copy;
    }

    public void OnEndDragSymptomItem(SymptomTrayItem item) => DialogCauseElimination?.OnEndDragSymptomItem(item);
}
