/*
 * Builds and animates one plant part's block in the symptom tray. SetPlantPart fills the caption
 * and icon and adds an item for each selected symptom, or a single placeholder item when there are
 * none. A tap runs OnClick, which leads to Expand: the items tween apart, the width is recomputed
 * and the tray is told; Collapse does the reverse. TweenTo slides and fades the whole group, with
 * Update doing the steps. Positions come from an item's index in the list, and the width from the
 * item count and the expanded flag.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.Tutorial;
using Tessel.Game.Tutorial;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Localization;

namespace Tessel.Game.Diagnosis;

/// <summary>The found symptoms of one plant part in the tray: stacked while collapsed, spread out with their names while expanded.</summary>
public sealed class SymptomTrayGroup : Behaviour
{
    public const float PLANT_ICON_WIDTH = 32;

    public CauseElimSymptomTray? SymptomTray { get; set; }
    public GameObject? Seperator { get; set; }

    public float CollapsedItemSpacing = 20;
    public float ExpandedItemSpacing = 100;
    /// <summary>The width an item adds after the last origin.</summary>
    public float ItemWidth = 81;
    public Template? SymptomTrayItemPrefab;
    public Template? SymptomTrayItemNonePrefab;
    public Template? DotSeperatorPrefab;
    public Image? PlantPartIcon;
    /// <summary>The part's name over the group.</summary>
    public Text? LblPartName;
    public RectTransform? SymptomContainer;

    CanvasGroup? canvasGroup;
    bool bIsExpanded;
    readonly List<SymptomTrayItem> items = new();
    /// <summary>
    /// With a dot prefab there is one dot fewer than items, as a dot is made only when a second or
    /// later item arrives.
    /// </summary>
    readonly List<GameObject> seperators = new();
    Button? btnComp;
    bool bHasAnySymptoms;
    bool bIsTweening;
    float tweenStartX, tweenTargetX, tweenStartTime, tweenDuration, tweenStartAlpha, tweenTargetAlpha;

    public bool IsExpanded => bIsExpanded;
    public List<SymptomTrayItem> Items => items;
    public bool HasAnySymptoms => bHasAnySymptoms;
    public bool IsTweening => bIsTweening;
    public float Alpha => Group.Alpha;
    public InteractiveObject? PlantPart { get; private set; }

    CanvasGroup Group => canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    RectTransform Rect => (RectTransform)Transform;
    TutorialManager Tutorial => TutorialManager.Get();

    /// <summary>
    /// The gaps between the items plus one item width: three items give 20 * 2 + 81 = 121 collapsed
    /// and 100 * 2 + 81 = 281 expanded. An empty group keeps the icon's 32.
    /// </summary>
    public float Width => items.Count == 0 ? PLANT_ICON_WIDTH
        : (bIsExpanded ? ExpandedItemSpacing : CollapsedItemSpacing) * (items.Count - 1) + ItemWidth;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        btnComp = GetComponent<Button>();
        btnComp?.OnClick.AddListener(OnClick);
    }

    protected override bool NeedsFrames => bIsTweening;

    /// <summary>
    /// Call it once per group: it adds items and removes none, so a second call would append to the
    /// first's.
    /// </summary>
    public void SetPlantPart(InteractiveObject part)
    {
        PlantPart = part;
        var icon = part.PlantPartData?.Icon?.GetResource<Sprite>();
        if (PlantPartIcon is not null)
        {
            PlantPartIcon.Sprite = icon;
            PlantPartIcon.Enabled = icon is not null;
        }
        if (LblPartName is not null && part.PlantPartData is { } data)
        {
            string key = PartNameKey(data.Type);
            if (LblPartName.GetComponent<LocalizeLabel>() is { } label)
            {
                label.Key = key;
                label.UpdateText();
            }
            else TextSizeValidator.ValidateTextAndReturn(LblPartName, LocalizationManager.Get().GetString(key));
        }
        var status = part.SymptomManager?.GenerateSymptomStatusInfo();
        if (status is null || status.SelectedSymtoms.Count == 0)
        {
            // Keeps OnClick from expanding a group that holds just the placeholder.
            bHasAnySymptoms = false;
            CreateItemNone();
        }
        else
        {
            bHasAnySymptoms = true;
            foreach (var symptom in status.SelectedSymtoms) CreateItem(symptom);
        }
    }

    /// <summary>The key of a part's caption in the tray.</summary>
    public static string PartNameKey(PlantPartType type) => type switch
    {
        PlantPartType.Leaf => "BOARD_PART_LEAVES",
        PlantPartType.Stem => "BOARD_PART_STEM",
        PlantPartType.Fruit => "BOARD_PART_FRUIT",
        _ => "BOARD_PART_ROOTS",
    };

    public SymptomTrayItem? CreateItem(SymptomType symptom)
    {
        var item = SymptomTrayItemPrefab?.Instantiate().GetComponent<SymptomTrayItem>();
        if (item is null) return null;
        item.TrayGroup = this;
        item.SymptomType = symptom;
        AddItem(item);
        return item;
    }

    public SymptomTrayItem? CreateItemNone()
    {
        var item = SymptomTrayItemNonePrefab?.Instantiate().GetComponent<SymptomTrayItem>();
        if (item is null) return null;
        item.TrayGroup = this;
        AddItem(item);
        return item;
    }

    /// <summary>
    /// Order matters here: the dot goes to items[^1] while that is still the previous item, and the
    /// new item joins the list before its position is asked for, since an index of -1 would give x
    /// = -4.
    /// </summary>
    public void AddItem(SymptomTrayItem item)
    {
        if (SymptomContainer is null) return;
        if (items.Count > 0 && DotSeperatorPrefab is not null)
        {
            var dot = DotSeperatorPrefab.Instantiate(SymptomContainer);
            var rect = (RectTransform)dot.Transform;
            rect.AnchoredPosition = new Vector2(0, SymptomContainer.Rect.Height * 0.5f);
            rect.LocalScale = new Vector3(0.575f, 0.575f, 1);
            dot.SetActive(false);
            items[^1].Seperator = dot;
            seperators.Add(dot);
        }
        items.Add(item);
        item.Transform.SetParent(SymptomContainer, false);
        item.Place(GetItemCollapsedPos(item), expanded: false);
        item.Transform.SetAsFirstSibling();
        UpdateWidth();
    }

    /// <summary>
    /// Collapsed origins run 16, 36, 56 and so on; expanded ones 16, 116, 216.
    /// </summary>
    public Vector2 GetItemCollapsedPos(SymptomTrayItem item) => new(CollapsedItemSpacing * items.IndexOf(item) + 16, 0);

    public Vector2 GetItemExpandedPos(SymptomTrayItem item) => new(ExpandedItemSpacing * items.IndexOf(item) + 16, 0);

    /// <summary>
    /// Sets the container to the current Width at its own height, with pivot and anchored position
    /// at zero, and copies the size to the group so that the two agree. Needed after a change to
    /// the items or to the expanded flag.
    /// </summary>
    public void UpdateWidth()
    {
        if (SymptomContainer is null) return;
        SymptomContainer.SizeDelta = new Vector2(Width, SymptomContainer.SizeDelta.Y);
        SymptomContainer.Pivot = Vector2.Zero;
        SymptomContainer.AnchoredPosition = Vector2.Zero;
        Rect.SizeDelta = SymptomContainer.SizeDelta;
    }

    public void OnClick()
    {
        if (!bIsExpanded && bHasAnySymptoms) Expand();
    }

    /// <summary>
    /// The flag is set before UpdateWidth, which reads it through Width, and the tray is told after
    /// that, so it sees the new width. The items themselves are still moving at that point.
    /// </summary>
    public void Expand()
    {
        if (Tutorial.IsState(TutorialState.STATE_SYMPTOM_TRAY_EXPAND_SYMPTOMS)) Tutorial.GotoNextState();
        bIsExpanded = true;
        foreach (var item in items) item.OnExpand();
        UpdateWidth();
        SymptomTray?.OnGroupExpand(this);
        foreach (var dot in seperators) dot.SetActive(true);
    }

    /// <summary>
    /// Here too the flag must change before UpdateWidth. The items can be told first, because their
    /// collapsed positions do not depend on it.
    /// </summary>
    public void Collapse()
    {
        foreach (var item in items) item.OnCollapse();
        bIsExpanded = false;
        UpdateWidth();
        SymptomTray?.OnGroupCollapse(this);
        foreach (var dot in seperators) dot.SetActive(false);
    }

    /// <summary>
    /// Starts from the present position and alpha, so a call during a running tween goes on from
    /// there without a jump.
    /// </summary>
    public void TweenTo(float x, float alpha, float duration)
    {
        tweenStartX = Rect.AnchoredPosition.X;
        tweenTargetX = x;
        tweenStartAlpha = Group.Alpha;
        tweenTargetAlpha = alpha;
        tweenStartTime = Time.TimeSinceStart;
        tweenDuration = Tessel.Game.Visuals.GlobalAnimationController.MotionSeconds(duration);
        bIsTweening = true;
        // A faded group takes no taps.
        Group.BlocksRaycasts = alpha > 0;
    }

    protected override void Update()
    {
        if (bIsTweening)
        {
            // A duration of zero or less gives t = 1, so the tween ends on its first update.
            float t = tweenDuration <= 0 ? 1 : Math.Clamp((Time.TimeSinceStart - tweenStartTime) / tweenDuration, 0, 1);
            // Eases out: at t = 0.5 e is 0.75, and at t = 1 it is 1, so the last step lands on the
            // targets.
            float e = -t * (t - 2);
            Rect.AnchoredPosition = new Vector2(tweenStartX + (tweenTargetX - tweenStartX) * e, Rect.AnchoredPosition.Y);
            Group.Alpha = tweenStartAlpha + (tweenTargetAlpha - tweenStartAlpha) * e;
            if (t >= 1) bIsTweening = false;
        }
        if (Seperator is not null) SymptomTray?.PlaceGroupSeparator(this);
    }

    /// <summary>Puts an item's dot midway between it and the next item.</summary>
    internal void PlaceItemSeparator(SymptomTrayItem item)
    {
        // The last item has no next one, and an item that is not in the list gives -1; both are
        // left alone.
        int i = items.IndexOf(item);
        if (item.Seperator is null || i < 0 || i + 1 >= items.Count) return;
        CauseElimSymptomTray.PlaceBetween(item.Seperator, item.Transform, items[i + 1].Transform);
    }
}
