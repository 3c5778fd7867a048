/*
 * Runs the diagnosis board and writes the player's decisions into the current play's record.
 * BuildBoard creates the tokens once, on whichever comes first of Start, OnOpen or
 * PlaceInMajorSlot, and OnOpen then refills the symptom tray for the current sample. Token moves
 * arrive at OnItemSlotChanged, which decides whether Done is shown. Symptom drops go through
 * AssociateSymptom to LinkSymptom, which changes the record first and then has the tray and tokens
 * redraw from it. The chosen causes are stored on Done, the eliminated ones on closing.
 */
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.Content;
using Framework.Sound;
using Framework.Tutorial;
using Tessel.Game.Tutorial;
using Framework.UI;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Localization;
using Tessel.Game.Progress;
using Tessel.Game.Tools.Analytics;

namespace Tessel.Game.Diagnosis;

/// <summary>
/// The diagnosis stage: a board of cause tokens moved between slots and the bin, the symptom tray along the
/// bottom and the cause pop-up. Links, choices and eliminations go into the current play's record.
/// </summary>
public sealed class DialogCauseElimination : GameDialog
{
    public GameManager? GameManager;
    public CauseData? CauseData;
    public SymptomData? SymptomData;
    public Template? CauseItemPrefab;
    public RectTransform? CauseItemContainer;
    public ISlidePanel? SlidePanel;
    public UICauseEliminationSlot[] CauseSlots = [];
    public Button? BtnDone;
    public CauseElimSymptomTray? SymptomTray;
    public UICausePopUp? CausePopUp;
    /// <summary>
    /// Used only for the tutorial's elimination step, which ends when fewer than this many causes
    /// remain: with 3, at 2 or less.
    /// </summary>
    public int MinNumRemainingCauses = 3;

    /// <summary>Where Done leads and the header the pop-up hides; the game manager's dialog manager when unset.</summary>
    public IDiagnosisStages? Stages;

    /// <summary>
    /// In catalogue order, which is also the order in which eliminated causes are written to the
    /// record.
    /// </summary>
    readonly List<UICauseEliminate> causeItems = new();
    /// <summary>
    /// Set from the start to the end of a symptom drag; AssociateSymptom accepts a drop only of
    /// this very item.
    /// </summary>
    SymptomTrayItem? dragSymptomItem;
    /// <summary>
    /// True while the major slot holds a token, as of the last slot change; Done is visible under
    /// the same condition.
    /// </summary>
    bool m_bCanProceed;
    bool built;

    public UICauseEliminationSlot? MajorSlot;
    public UICauseEliminationSlot? MinorSlot;

    public SymptomTrayItem? DragSymptomItem => dragSymptomItem;
    public bool IsDraggingSymptom => dragSymptomItem is not null;
    public IReadOnlyList<UICauseEliminate> CauseItems => causeItems;
    public bool CanProceed => m_bCanProceed;

    public TutorialManager Tutorial => TutorialManager.Get();

    /// <summary>
    /// An explicitly set Stages wins. If neither source offers the interface this is null, and Done
    /// records the answer without leading to another dialog.
    /// </summary>
    IDiagnosisStages? StageManager => Stages ?? GameManager?.DialogManager as IDiagnosisStages;

    /// <summary>The current play's record, or null when no play is under way.</summary>
    public LevelPlayResults? Results => ServicesContainer.HasInstance ? PersistantData.Get().LevelResults : null;

    protected override void Awake()
    {
        // Gives the tray its way back to the record and the tokens; its links, selection and drags
        // all pass through this reference.
        if (SymptomTray is not null) SymptomTray.DialogCauseElimination = this;
        if (CausePopUp is not null)
        {
            CausePopUp.SymptomTray = SymptomTray;
            // Fills in only what has not been set on the pop-up itself.
            CausePopUp.GameManager ??= GameManager;
            CausePopUp.Stages ??= Stages;
            CausePopUp.GameObject.SetActive(false);
        }
        MinorSlot?.GameObject.SetActive(false);
    }

    protected override void Start() => BuildBoard();

    protected override bool NeedsFrames => false;

    /// <summary>Creates one token per cause of the catalogue, token i in slot i + 2; runs once.</summary>
    void BuildBoard()
    {
        if (built) return;
        // Set before the checks below, so a later call does not try again: the catalogue, template
        // and container have to be assigned before the first build.
        built = true;
        BtnDone?.GameObject.SetActive(false);
        var causes = CauseData?.Causes ?? [];
        if (CauseItemPrefab is null || CauseItemContainer is null) return;
        for (int i = 0; i < causes.Length; i++)
        {
            var entry = causes[i];
            // The first two slots are left free of starting tokens, so twelve slots hold ten
            // causes. Causes beyond that get no token and are logged.
            if (i + 2 >= CauseSlots.Length)
            {
                Logger.LogError("The board has no slot for the cause " + entry.Cause + ": " + CauseSlots.Length + " slots for " + causes.Length + " causes");
                break;
            }
            var token = CauseItemPrefab.Instantiate().GetComponent<UICauseEliminate>();
            if (token is null)
            {
                Logger.LogError("The cause token template has no cause token");
                return;
            }
            token.ItemContainer = CauseItemContainer;
            token.slidePanel = SlidePanel;
            token.Cause = entry.Cause;
            token.DialogCauseElimination = this;
            causeItems.Add(token);
            token.Transform.SetParent(CauseItemContainer, true);
            token.SetIcon(LoadIcon(entry));
            token.GameObject.Name = "Cause_" + entry.Cause;
            SetTokenName(token, entry);
            // The token takes its starting slot before the handler is attached, so filling the
            // board does not count as a player's move in OnItemSlotChanged.
            token.SetSlot(CauseSlots[i + 2]);
            token.SlotChanged += OnItemSlotChanged;
            if (CausePopUp is not null)
            {
                var info = entry;
                token.GetComponent<Button>()?.OnClick.AddListener(() => OnCauseItemClicked(info));
            }
        }
    }

    static Sprite? LoadIcon(PlantIssueCauseInfo entry)
    {
        // A missing icon is logged and gives null; the token is still created and can be used
        // without it.
        if (entry.EliminationIcon is null || string.IsNullOrEmpty(entry.EliminationIcon.ReferencePath))
        {
            Logger.LogError("The cause " + entry.Cause + " has no icon");
            return null;
        }
        var sprite = entry.EliminationIcon.GetResource<Sprite>();
        if (sprite is null) Logger.LogError("The icon of the cause " + entry.Cause + " was not found: " + entry.EliminationIcon.ReferencePath);
        return sprite;
    }

    static void SetTokenName(UICauseEliminate token, PlantIssueCauseInfo entry)
    {
        if (string.IsNullOrEmpty(entry.LocName)) Logger.LogError("The cause " + entry.Cause + " has no name");
        if (string.IsNullOrEmpty(entry.LocDesc)) Logger.LogError("The cause " + entry.Cause + " has no description");
        if (token.LblName is null || string.IsNullOrEmpty(entry.LocName)) return;
        // A label with a localizing component gets the key and updates itself; a plain label gets
        // the translated text once, passed through the size validator.
        if (token.LblName.GetComponent<LocalizeLabel>() is { } label)
        {
            label.Key = entry.LocName;
            label.UpdateText();
        }
        else TextSizeValidator.ValidateTextAndReturn(token.LblName, LocalizationManager.Get().GetString(entry.LocName));
    }

    void OnCauseItemClicked(PlantIssueCauseInfo info)
    {
        CausePopUp?.Show(info);
    }

    public override void OnOpen()
    {
        // OnOpen may come before Start, and the tokens must exist before the tray update below
        // refreshes their icons.
        BuildBoard();
        GameManager?.HidePlant();
        // The minor slot is offered only if at least one issue of the scenario has a secondary
        // cause; without a scenario it stays hidden.
        bool secondary = false;
        var scenario = ServicesContainer.HasInstance ? PersistantData.Get().GetCurrentScenario() : null;
        foreach (var issue in scenario?.Issues ?? [])
            if (issue?.SecondaryCauses is { Length: > 0 }) secondary = true;
        MinorSlot?.GameObject.SetActive(secondary);
        if (SymptomTray is not null)
        {
            // The groups have to exist before their items can be marked as used, so the tray is
            // filled first and its usages are worked out after.
            SymptomTray.SetFromPlantData(GameManager?.PlantParts ?? new List<InteractiveObject>());
            SymptomTray.UpdateSymptomUsages();
            SymptomTray.OnScreenOpen();
        }
        if (ServicesContainer.HasInstance) PersistantData.Get().SetDiagnosisMode();
    }

    public override void OnClose()
    {
        RecordEliminations();
        SymptomTray?.OnScreenClose();
    }

    /// <summary>Rewrites the record's eliminated causes from the board, in token order.</summary>
    public void RecordEliminations()
    {
        var results = Results;
        if (results is null) return;
        // Clearing first means closing the screen repeatedly neither doubles entries nor keeps a
        // cause that was taken back out of the bin.
        results.EliminatedCauses.Clear();
        foreach (var token in causeItems)
            if (token.Eliminated) results.EliminatedCauses.Add(token.Cause);
    }

    public void BtnDone_CLICK()
    {
        var results = Results;
        // Without a token in the major slot the recorded choice is left as it was, minor causes
        // included.
        if (results is not null && MajorSlot?.CurrentItem is { } major)
        {
            results.SelectedMajorCause = major.Cause;
            results.SelectedMinorCauses.Clear();
            // A minor cause counts only while its slot is visible, so a hidden slot adds nothing
            // to the record.
            if (MinorSlot is { CurrentItem: { } minor } && MinorSlot.GameObject.ActiveInHierarchy) results.SelectedMinorCauses.Add(minor.Cause);
        }
        // Reported even when there is no record to write to; only a filled major slot is needed.
        if (MajorSlot?.CurrentItem is { } submitted)
            LearningRecorder.Get().DiagnosisSubmitted(submitted.Cause.ToString(), IsPrimaryCause(submitted.Cause));
        if (Tutorial.IsState(TutorialState.STATE_DIAG_SUBMIT))
        {
            StageManager?.GotoDlgTutorial();
            Tutorial.GotoNextState();
        }
        else StageManager?.GotoDlgFeedback();
    }

    // The scenario's first issue is the one scored, as the level's record does.
    static bool IsPrimaryCause(PlantIssueCause cause)
    {
        var scenario = ServicesContainer.HasInstance ? PersistantData.Get().GetCurrentScenario() : null;
        // No services, no scenario, no issues or an empty first issue all give false.
        return scenario is { Issues.Count: > 0 } && scenario.Issues[0]?.PrimaryCause == cause;
    }

    /// <summary>
    /// Puts the token of <paramref name="cause"/> in the most-likely slot as a drag there would, out of the bin if need
    /// be; a token already there goes to the first free idle slot. False when the board has no such token.
    /// </summary>
    public bool PlaceInMajorSlot(PlantIssueCause cause)
    {
        // Allows a call before the screen has been started or opened, when there would be no
        // tokens to find.
        BuildBoard();
        var token = causeItems.Find(t => t.Cause == cause);
        if (token is null || MajorSlot is null) return false;
        if (MajorSlot.CurrentItem is { } other && other != token)
        {
            // The search runs before anything moves, so the slot that the wanted token now
            // occupies does not count as free. If none is found, the board stays unchanged.
            var free = Array.Find(CauseSlots, s => s.SlotType == CauseEliminationSlotType.None && s.IsEmpty);
            if (free is null) return false;
            // The present token leaves first, so the major slot is empty when the new one arrives.
            other.MoveToSlot(free);
        }
        token.MoveToSlot(MajorSlot);
        return true;
    }

    public void OnItemSlotChanged(UICauseEliminate item)
    {
        UICauseEliminationSlot? major = null;
        // Looks the slot up by type among CauseSlots and takes the first match, independently of
        // the MajorSlot field.
        foreach (var slot in CauseSlots)
            if (slot.SlotType == CauseEliminationSlotType.Major) { major = slot; break; }
        m_bCanProceed = major is { IsEmpty: false };
        if (Tutorial.IsState(TutorialState.STATE_SELECT_MOST_LIKELY_CAUSE) && m_bCanProceed) Tutorial.GotoNextState();
        // With the default of 3 and eight causes, five eliminated leave 3 and the step goes on;
        // the sixth leaves 2 and ends it. The -1 for a fully eliminated board passes as well.
        if (Tutorial.IsState(TutorialState.STATE_ELIMINATE_CAUSE) && GetNumRemainingCauses() <= MinNumRemainingCauses - 1) Tutorial.GotoNextState();
        BtnDone?.GameObject.SetActive(m_bCanProceed);
    }

    public int GetNumEliminatedCauses()
    {
        int n = 0;
        foreach (var token in causeItems) if (token.Eliminated) n++;
        return n;
    }

    /// <summary>
    /// Returns -1, not 0, when all causes are eliminated or the board has no tokens, so callers
    /// must not take the result as a plain count.
    /// </summary>
    public int GetNumRemainingCauses()
    {
        int eliminated = GetNumEliminatedCauses();
        return causeItems.Count > 0 && eliminated < causeItems.Count ? causeItems.Count - eliminated : -1;
    }

    public List<UICauseEliminate> GetCauseItemsWithSymptom(SymptomType symptom)
    {
        var found = new List<UICauseEliminate>();
        foreach (var token in causeItems) if (token.HasAttachedSymptom(symptom)) found.Add(token);
        return found;
    }

    public void OnBeginDragCauseItem(UICauseEliminate item) => SetMajorHighlight(true);

    public void OnEndDragCauseItem(UICauseEliminate item) => SetMajorHighlight(false);

    void SetMajorHighlight(bool on)
    {
        var player = MajorSlot?.GetComponent<Tessel.Game.Visuals.AnimationPlayer2D>();
        if (player is null) return;
        if (on) player.Play();
        else player.GotoAndStop(0);
    }

    public void OnBeginDragSymptomItem(SymptomTrayItem item)
    {
        // Stored before the tokens are told, so a token that asks for the dragged item while
        // reacting already finds it.
        dragSymptomItem = item;
        foreach (var token in causeItems) token.OnBeginDragSymptomItem(item);
    }

    public void OnEndDragSymptomItem(SymptomTrayItem item)
    {
        foreach (var token in causeItems) token.OnEndDragSymptomItem(item);
        // Cleared last, so the tokens can still read the item while they end the drag. A drop that
        // arrives after this is ignored by AssociateSymptom.
        dragSymptomItem = null;
    }

    /// <summary>A tray symptom dropped on a token: linked when the token can take it; a refused drop changes nothing and is silent.</summary>
    internal void AssociateSymptom(UICauseEliminate token, SymptomTrayItem item)
    {
        // Drops are taken only for the drag in progress; any other item is ignored.
        if (dragSymptomItem != item) return;
        LinkSymptom(token, item);
    }

    /// <summary>Links the tray item's symptom to the token as a drop of it there does; false when the token takes no more of it.</summary>
    public bool LinkSymptom(UICauseEliminate token, SymptomTrayItem item)
    {
        ArgumentNullException.ThrowIfNull(token);
        ArgumentNullException.ThrowIfNull(item);
        // The only guard against linking too much: the list below takes whatever gets past it,
        // with no check for duplicates.
        if (!token.CanAcceptSymptom(item.SymptomType)) return false;
        var results = Results;
        // With no play under way there is nowhere to keep the link, so nothing changes and the
        // caller gets false.
        if (results is null) return false;
        // A cause gets its list with its first link, so a missing key means that nothing has been
        // linked to it yet.
        if (!results.SymptomLinks.TryGetValue(token.Cause, out var list)) results.SymptomLinks[token.Cause] = list = new List<SymptomType>();
        list.Add(item.SymptomType);
        LearningRecorder.Get().CauseLinked(token.Cause.ToString(), item.SymptomType.ToString());
        // Has to follow the change to the list, since the tray reads the links back from the
        // record and then refreshes the token icons too.
        SymptomTray?.UpdateSymptomUsages();
        token.OnSymptomLinked();
        if (Tutorial.IsState(TutorialState.STATE_ASSOCIATE_SYMPTOM)) Tutorial.GotoNextState();
        return true;
    }

    public void SelectCausesWithSymptom(SymptomTrayItem? item)
    {
        // Null deselects every token, which is how the tray clears the highlight when its layout
        // changes.
        foreach (var token in causeItems) token.SetSelected(item is not null && token.HasAttachedSymptom(item.SymptomType));
    }

    public void UpdateCauseIcons()
    {
        // Passes on the number of attached symptoms rather than a yes or no, so a token can tell
        // one link from several.
        foreach (var token in causeItems) token.SetIsUsed(token.GetAttachedSymptoms().Count);
    }

    internal void PlaySound(ResourceReference? sound)
    {
        // Stays silent without a sound or without services, so callers need not check either.
        if (sound is null || !ServicesContainer.HasInstance) return;
        SoundService.Get().PlaySound(sound);
    }
}
