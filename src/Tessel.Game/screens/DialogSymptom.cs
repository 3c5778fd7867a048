using Framework;
using Framework.Tutorial;
using Tessel.Game.Tutorial;
using Framework.UI;
using Tessel.Game.Content;
using Tessel.Game.Investigation;

namespace Tessel.Game.Screens;

/// <summary>
/// The tagging dialog: the symptoms a hot spot offers as tick boxes. It shows the hot spot's earlier answers
/// when it opens and writes the boxes back into them as it closes; the first close with a tick opens the
/// diagnosis stage, and the hot spot's marker follows whether anything is tagged.
/// </summary>
public sealed class DialogSymptom : GameDialog, IHotSpotDialog
{
    public GameDialogManager? GameDialogManager;
    /// <summary>At least <see cref="HotSpotInfo.MAX_SYMPTOMS"/> boxes, in display order.</summary>
    public SymptomCheckbox[] SymptomCheckboxes = [];
    static TutorialManager CurrentTutorial => TutorialManager.Get();

    InteractiveHotSpot? hotSpot;

    public InteractiveHotSpot? HotSpot => hotSpot;

    /// <summary>The hot spot whose symptoms the next opening shows.</summary>
    public void SetHotSpot(InteractiveHotSpot? spot) => hotSpot = spot;

    int OfferedCount => hotSpot?.Info.SymptomOrder.Count ?? 0;

    /// <summary>The number of offered symptoms rounded up to even.</summary>
    public int GetSymptomCountRounded()
    {
        int n = OfferedCount;
        return n + n % 2;
    }

    string CountSuffix => GetSymptomCountRounded() switch { 4 => "4", 6 => "6", _ => "8" };

    public override string GetTweenInLabel() => "TweenIn" + CountSuffix;

    public override string GetTweenOutLabel() => "TweenOut" + CountSuffix;

    public override void OnOpen()
    {
        Logger.Log("Populate symptoms\n\tHotSpot items: " + OfferedCount);
        ShowAnswers();
    }

    /// <summary>Also when a pop-up above this one closes: its focus loss has already written and cleared the boxes.</summary>
    public override void OnGainFocus()
    {
        base.OnGainFocus();
        ShowAnswers();
    }

    void ShowAnswers()
    {
        int count = OfferedCount;
        for (int i = 0; i < SymptomCheckboxes.Length && i < HotSpotInfo.MAX_SYMPTOMS; i++)
        {
            var box = SymptomCheckboxes[i];
            if (box is null) continue;
            if (i < count && hotSpot is not null)
            {
                box.GameObject.SetActive(true);
                var symptom = hotSpot.Info.SymptomOrder[i];
                box.SetSymptomType(symptom);
                box.Selected = hotSpot.Info.Symptoms.TryGetValue(symptom, out var tagged) && tagged;
            }
            else
            {
                box.Deselect();
                box.GameObject.SetActive(false);
            }
        }
    }

    static readonly TutorialState[] closeGatedStates =
        [TutorialState.STATE_TAG_SYMPTOMS_IN_STEM, TutorialState.STATE_INV_PHOTO_TAG_SYMPTOMS_VIA_DIALOG, TutorialState.STATE_TAG_CHEWED_VIA_DIALOG];

    static readonly TutorialState[] advancingStates =
    [
        TutorialState.STATE_TAG_SYMPTOMS_IN_STEM, TutorialState.STATE_TAG_CHEWED_VIA_DIALOG, TutorialState.STATE_CONTEXT_MENU_SELECT_TAG,
        TutorialState.STATE_INV_PHOTO_TAG_SYMPTOMS_VIA_DIALOG, TutorialState.STATE_FREE_PLAY,
    ];

    bool InAny(TutorialState[] states)
    {
        foreach (var state in states)
            if (CurrentTutorial.IsState(state)) return true;
        return false;
    }

    /// <summary>Bound to the close button; in the tutorial's tagging steps it waits for a tick.</summary>
    public void BtnClose_CLICK()
    {
        if (GameDialogManager is null || GameDialogManager.CurrentDialog != this) return;
        if (InAny(closeGatedStates) && !AnyTicked()) return;
        GameDialogManager.PopDialog();
    }

    bool AnyTicked()
    {
        int count = hotSpot?.Info.Symptoms.Count ?? 0;
        for (int i = 0; i < count && i < SymptomCheckboxes.Length; i++)
            if (SymptomCheckboxes[i] is { Selected: true }) return true;
        return false;
    }

    public override void OnLoseFocus()
    {
        Logger.Log("DialogSymptom::OnLoseFocus()");
        base.OnLoseFocus();
        int count = hotSpot?.Info.Symptoms.Count ?? 0;
        var nav = GameDialogManager?.UIScreenNav;
        for (int i = 0; i < SymptomCheckboxes.Length && i < HotSpotInfo.MAX_SYMPTOMS; i++)
        {
            var box = SymptomCheckboxes[i];
            if (box is null) continue;
            if (i < count && hotSpot is not null)
            {
                if (box.Selected && nav is not null && !nav.IsDiagnoseEnabled()) nav.SetDiagnoseEnabled(true);
                bool was = hotSpot.Info.Symptoms.TryGetValue(box.Symptom, out bool tagged) && tagged;
                hotSpot.Info.Symptoms[box.Symptom] = box.Selected;
                if (was != box.Selected) RecordTag(box.Symptom, box.Selected);
            }
            box.Deselect();
        }
        if (hotSpot is null) return;

        if (!hotSpot.HasSymptoms) hotSpot.DestroyMarker();
        else
        {
            Logger.Log("DialogSymptom::OnClose() TutorialManager state = ");
            if (InAny(advancingStates)) CurrentTutorial.GotoNextState();
            hotSpot.CreateMarker();
        }
        // The investigation's label follows what was just tagged here, and lets go of a hot spot left untagged.
        if (GameDialogManager?.DlgInvestigation is DialogInvestigation investigation)
        {
            if (hotSpot.HasSymptoms) investigation.SetSelectedHotSpot(hotSpot);
            else if (investigation.HotSpot == hotSpot) investigation.SetSelectedHotSpot(null);
        }
    }

    void RecordTag(SymptomType symptom, bool tagged)
    {
        var part = hotSpot!.InteractiveObject?.PlantPartData?.Type.ToString() ?? hotSpot.InteractiveObject?.Name ?? "";
        var records = Tessel.Game.Tools.Analytics.LearningRecorder.Get();
        if (tagged) records.SymptomTagged(symptom.ToString(), part, hotSpot.Name);
        else records.SymptomUntagged(symptom.ToString(), part, hotSpot.Name);
    }

    public override void OnClose() => Logger.Log("DialogSymptom::OnClose()");
}
