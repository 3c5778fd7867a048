/*
 * Shows one cause at a time and lets its linked symptoms be edited in place. Show(info) stores the
 * cause, hides the header and stage bar, fills the texts and slots, and then opens the object
 * through Show(). The slots report user edits to OnSlotsUpdated, which rewrites the cause's list
 * in the dialog's results, records the differences and refreshes the tray. OnHideComplete
 * deactivates the object and puts back the header and bar states saved on opening.
 */
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.Tutorial;
using Tessel.Game.Tutorial;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Localization;
using Tessel.Game.Tools.Analytics;
using Tessel.Game.Visuals;

namespace Tessel.Game.Diagnosis;

/// <summary>
/// A cause's name, description and icon with the symptoms linked to it, which it edits: a slot's remove control
/// unlinks, a tray symptom dropped on a slot links. The top header and stage bar are hidden while it is open.
/// </summary>
public sealed class UICausePopUp : Behaviour
{
    public const string SHOW_LABEL = "OnShow", HIDE_LABEL = "OnHide";

    public GameManager? GameManager;
    public CauseElimSymptomTray? SymptomTray;
    /// <summary>Whose header and bar are hidden; the game manager's dialog manager when unset.</summary>
    public IDiagnosisStages? Stages;
    public Text? LblLinked;
    public new Text? Name;
    public Text? Desc;
    public Image? Icon;
    public UICausePopUpSlot[] SymptomSlots = [];

    /// <summary>
    /// What ShowTopHeader(false) and ShowScreenNav(false) returned on opening, handed back in
    /// OnHideComplete. The initial true means that closing without a Show(info) before it shows
    /// both.
    /// </summary>
    bool b_prevTopHeaderShowing = true;
    bool b_prevScreenNavShowing = true;
    PlantIssueCauseInfo? causeInfo;
    AnimationPlayer2D? animationPlayer;
    bool setUp;

    public PlantIssueCauseInfo? CauseInfo => causeInfo;
    public bool IsShowing => GameObject.ActiveSelf;

    IDiagnosisStages? StageManager => Stages ?? GameManager?.DialogManager as IDiagnosisStages;
    TutorialManager Tutorial => TutorialManager.Get();

    protected override void Awake() => SetUp();

    protected override bool NeedsFrames => false;

    /// <summary>
    /// Awake and Show(info) both call this, and either may come first; the flag keeps a second call
    /// from adding another click listener to each slot.
    /// </summary>
    void SetUp()
    {
        if (setUp) return;
        setUp = true;
        animationPlayer = GetComponent<AnimationPlayer2D>();
        animationPlayer?.GotoAndStop(1);
        foreach (var slot in SymptomSlots)
        {
            slot.CausePopup = this;
            var target = slot;
            slot.GetComponent<Button>()?.OnClick.AddListener(() => target.ClearSlot(true));
        }
    }

    public void Show(PlantIssueCauseInfo info)
    {
        SetUp();
        causeInfo = info;
        if (StageManager is { } stages)
        {
            b_prevTopHeaderShowing = stages.ShowTopHeader(false);
            b_prevScreenNavShowing = stages.ShowScreenNav(false);
        }
        SetNameWithLocID(info.LocName);
        SetDescWithLocName(info.LocDesc);
        SetIcon(info.EliminationIcon?.GetResource<Sprite>());
        PopulateSlots();
        Show();
    }

    /// <summary>
    /// While a tutorial is active this opens only in STATE_SHOW_CAUSE_POPUP, and then moves the
    /// tutorial on.
    /// </summary>
    public void Show()
    {
        if (Tutorial.IsActive)
        {
            if (!Tutorial.IsState(TutorialState.STATE_SHOW_CAUSE_POPUP)) return;
            Tutorial.GotoNextState();
        }
        animationPlayer?.GotoAndPlay(SHOW_LABEL);
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        UpdateCaption();
    }

    /// <summary>
    /// Without a HIDE_LABEL frame the pop-up closes at once. With one, only the animation starts
    /// here, and the object stays active until OnHideComplete is called.
    /// </summary>
    public void Hide()
    {
        if (animationPlayer is not null && animationPlayer.GetFrameLabels().ContainsKey(HIDE_LABEL)) animationPlayer.GotoAndPlay(HIDE_LABEL);
        else OnHideComplete();
        if (Tutorial.IsState(TutorialState.STATE_DESCRIBE_CAUSE_POPUP)) Tutorial.GotoNextState();
    }

    public void OnHideComplete()
    {
        GameObject.SetActive(false);
        if (StageManager is { } stages)
        {
            stages.ShowTopHeader(b_prevTopHeaderShowing);
            stages.ShowScreenNav(b_prevScreenNavShowing);
        }
    }

    public void ToggleActive() => GameObject.SetActive(!GameObject.ActiveSelf);

    /// <summary>
    /// Returns the list held in the results, not a copy, so editing it edits the stored links. It
    /// is null when no cause is set, when a step from the tray to the links is missing, or when the
    /// cause has no entry.
    /// </summary>
    List<SymptomType>? CauseList()
    {
        if (causeInfo is null) return null;
        var links = SymptomTray?.DialogCauseElimination?.Results?.SymptomLinks;
        return links is not null && links.TryGetValue(causeInfo.Cause, out var list) ? list : null;
    }

    public void PopulateSlots()
    {
        var list = CauseList();
        // Slot i shows entry i: with two entries and four slots, slots 0 and 1 are filled and 2
        // and 3 emptied. Passing false keeps a clear from calling OnSlotsUpdated, which would
        // rewrite the list while it is being read here.
        for (int i = 0; i < SymptomSlots.Length; i++)
        {
            if (list is not null && i < list.Count) SymptomSlots[i].SetSymptomType(list[i]);
            else SymptomSlots[i].ClearSlot(false);
        }
        UpdateCaption();
    }

    public void OnSlotsUpdated()
    {
        var list = CauseList();
        if (list is not null && causeInfo is not null)
        {
            // A copy is needed because the list itself is cleared and refilled from the slots.
            // From [A, B] with slot 0 cleared, the list becomes [B]: A is recorded as unlinked,
            // and B, present in both, gives no record.
            var before = new List<SymptomType>(list);
            list.Clear();
            foreach (var slot in SymptomSlots)
                if (slot.HasSymptom) list.Add(slot.GetSymptomType());
            var records = LearningRecorder.Get();
            string cause = causeInfo.Cause.ToString();
            foreach (var symptom in before)
                if (!list.Contains(symptom)) records.CauseUnlinked(cause, symptom.ToString());
            foreach (var symptom in list)
                if (!before.Contains(symptom)) records.CauseLinked(cause, symptom.ToString());
        }
        UpdateCaption();
        SymptomTray?.UpdateSymptomUsages();
    }

    void UpdateCaption()
    {
        bool any = false;
        foreach (var slot in SymptomSlots) any |= slot.HasSymptom;
        SetText(LblLinked, any ? "LINKED_SYMPTOMS" : "NO_LINKED_SYMPTOMS");
    }

    /// <summary>
    /// Asks the stored links, not the slots; false when the cause has no list.
    /// </summary>
    public bool HasSymptom(SymptomType symptom) => CauseList()?.Contains(symptom) ?? false;

    public void SetName(string name)
    {
        if (Name is not null) TextSizeValidator.ValidateTextAndReturn(Name, string.IsNullOrEmpty(name) ? name : name.ToUpperInvariant());
    }

    public void SetNameWithLocID(string key) => SetText(Name, key);

    public void SetDesc(string desc)
    {
        if (Desc is not null) TextSizeValidator.ValidateTextAndReturn(Desc, desc);
    }

    public void SetDescWithLocName(string key) => SetText(Desc, key);

    /// <summary>
    /// An empty key is logged and blanks the field, so the text of the cause shown before does not
    /// remain. A field with a LocalizeLabel is given the key to resolve; any other gets the string
    /// looked up now.
    /// </summary>
    static void SetText(Text? field, string key)
    {
        if (field is null) return;
        if (string.IsNullOrEmpty(key))
        {
            Logger.LogError("No text for the cause pop-up's " + field.GameObject.Name);
            field.Value = "";
            return;
        }
        if (field.GetComponent<LocalizeLabel>() is { } label)
        {
            label.Key = key;
            label.UpdateText();
        }
        else TextSizeValidator.ValidateTextAndReturn(field, LocalizationManager.Get().GetString(key));
    }

    public void SetIcon(Sprite? sprite)
    {
        // A cause without an icon shows none rather than the icon of the cause shown before.
        if (Icon is null) return;
        Icon.Sprite = sprite;
        Icon.Enabled = sprite is not null;
    }
}
