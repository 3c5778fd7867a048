using System.Numerics;
using Engine;
using Engine.UI;
using Framework.Content;
using Framework.Sound;
using Tessel.Game.Progress;
using Tessel.Game.Visuals;

namespace Tessel.Game.Screens;

/// <summary>
/// The stage bar of the game scene: the briefing, investigation and diagnosis buttons in a row, a bar showing how
/// far the learner may go and where they are, and the Next and Back buttons. Enabling a stage is one-way.
/// </summary>
public sealed class UIScreenNav : Behaviour
{
    public enum STAGE_STATES
    {
        SS_NONE = 0,
        SS_DISABLED = 1,
        SS_ENABLED = 2,
        SS_SELECTED = 3,
        SS_COMPLETE = 4,
        SS_COUNT = 5,
    }

    /// <summary>Where the Back button stands on the diagnosis stage, where the Next button is hidden.</summary>
    public const float DIAGNOSE_BACK_Y = 217.3f;

    static readonly Color UnselectedLabelColor = Color.FromBytes(146, 146, 146);

    public GameObject? ScenarioStage, InvestigateStage, DiagnoseStage;
    public float BarStageSectionWidth = 532;
    public GameObject? BarAllowedPath;
    public GameObject? BarSelection;
    public float BarSelectionStartSize = 60;
    public string DisabledIconName = "DisabledIcon";
    public string EnabledIconName = "EnabledIcon";
    public string SelectedIconName = "SelectedIcon";
    public string CompleteIconName = "CompleteIcon";
    public string ButtonLabelName = "lblButton";
    public AnimationPlayer2D? InvestigateEnabledPulseAnim, DiagnoseEnabledPulseAnim;
    public string NextButtonName = "GUIButtonStage_Next";
    public string BackButtonName = "GUIButtonStage_Back";
    public GameObject? UIScreenNavAddictional;
    public ResourceReference? StageEnabledSound;
    /// <summary>Where investigation time is switched on; the persistent data service when unset.</summary>
    public PersistantData? Session;

    public float originalX, originalY;
    bool m_bIsInvestigateEnabled, m_bIsDiagnoseEnabled, m_bIsShowing;

    public bool IsInvestigateEnabled() => m_bIsInvestigateEnabled;
    public bool IsDiagnoseEnabled() => m_bIsDiagnoseEnabled;
    public bool IsShowing() => m_bIsShowing;

    // Every change comes from a call; the bar itself never changes between frames.
    protected override bool NeedsFrames => false;

    /// <summary>Shows the look of one stage button: which icon is shown and how its label is coloured.</summary>
    public void SetStage(GameObject? stage, STAGE_STATES state)
    {
        if (stage is null) return;
        SetChildActive(stage, EnabledIconName, state == STAGE_STATES.SS_ENABLED);
        SetChildActive(stage, DisabledIconName, state == STAGE_STATES.SS_DISABLED);
        if (SetChildActive(stage, SelectedIconName, state == STAGE_STATES.SS_SELECTED)
            && Child(stage, ButtonLabelName)?.GetComponent<Text>() is { } label)
            label.Color = state == STAGE_STATES.SS_SELECTED ? Color.White : UnselectedLabelColor;
        SetChildActive(stage, CompleteIconName, state == STAGE_STATES.SS_COMPLETE);
    }

    /// <summary>The briefing is the current stage.</summary>
    public void SetScenarioActive()
    {
        SetStage(ScenarioStage, STAGE_STATES.SS_SELECTED);
        SetStage(InvestigateStage, m_bIsInvestigateEnabled ? STAGE_STATES.SS_ENABLED : STAGE_STATES.SS_DISABLED);
        SetStage(DiagnoseStage, m_bIsDiagnoseEnabled ? STAGE_STATES.SS_ENABLED : STAGE_STATES.SS_DISABLED);
        SetWidth(BarSelection, BarSelectionStartSize);
        SetActive(NextButton, true);
        if (BackButton is { } back)
        {
            CaptureBackHome(back);
            back.AnchoredPosition = new Vector2(originalX, originalY);
            back.GameObject.SetActive(false);
        }
    }

    /// <summary>The investigation is the current stage; nothing until it is enabled.</summary>
    public void SetInvestigateActive()
    {
        if (!m_bIsInvestigateEnabled) return;
        SetStage(ScenarioStage, STAGE_STATES.SS_COMPLETE);
        SetStage(InvestigateStage, STAGE_STATES.SS_SELECTED);
        SetStage(DiagnoseStage, m_bIsDiagnoseEnabled ? STAGE_STATES.SS_ENABLED : STAGE_STATES.SS_DISABLED);
        SetWidth(BarSelection, BarStageSectionWidth);
        SetActive(NextButton, true);
        PlaceBack(diagnosis: false, true);
        InvestigateEnabledPulseAnim?.GameObject.SetActive(false);
    }

    /// <summary>The diagnosis is the current stage; nothing until it is enabled.</summary>
    public void SetDiagnoseActive()
    {
        if (!m_bIsDiagnoseEnabled) return;
        SetStage(ScenarioStage, STAGE_STATES.SS_COMPLETE);
        SetStage(InvestigateStage, STAGE_STATES.SS_COMPLETE);
        SetStage(DiagnoseStage, STAGE_STATES.SS_SELECTED);
        SetWidth(BarSelection, 2 * BarStageSectionWidth);
        SetActive(NextButton, false);
        PlaceBack(diagnosis: true, true);
        DiagnoseEnabledPulseAnim?.GameObject.SetActive(false);
    }

    /// <summary>Opens the investigation stage for good and starts its clock; <paramref name="pulse"/> draws the eye to its button.</summary>
    public void SetInvestigateEnabled(bool pulse)
    {
        m_bIsInvestigateEnabled = true;
        SetStage(InvestigateStage, STAGE_STATES.SS_ENABLED);
        PlayEnabledSound();
        SetWidth(BarAllowedPath, BarStageSectionWidth);
        if (pulse) Pulse(InvestigateEnabledPulseAnim);
        (Session ?? PersistantData.Get()).SetInvestigationMode();
        if (UIScreenNavAddictional is { ActiveSelf: false } holder) holder.SetActive(true);
    }

    /// <summary>Opens the diagnosis stage for good; its clock starts when the board opens.</summary>
    public void SetDiagnoseEnabled(bool pulse)
    {
        m_bIsDiagnoseEnabled = true;
        SetStage(DiagnoseStage, STAGE_STATES.SS_ENABLED);
        PlayEnabledSound();
        SetWidth(BarAllowedPath, 2 * BarStageSectionWidth);
        if (pulse) Pulse(DiagnoseEnabledPulseAnim);
    }

    /// <summary>Shows or hides the Next button and shows or hides the Back button at its own place.</summary>
    /// <param name="isOrigPosition">Not read: the Back button always returns to its own place.</param>
    public void SetAddictionButtons(bool isNextActive, bool isBackActive, bool isOrigPosition)
    {
        SetActive(NextButton, isNextActive);
        PlaceBack(diagnosis: false, isBackActive);
    }

    public void TweenInScreenNav()
    {
        if (GetComponent<AnimationPlayer2D>() is not { } player) return;
        player.GotoAndPlay("TweenIn");
        m_bIsShowing = true;
    }

    public void TweenOutScreenNav()
    {
        if (GetComponent<AnimationPlayer2D>() is not { } player) return;
        player.GotoAndPlay("TweenOut");
        m_bIsShowing = false;
    }

    RectTransform? NextButton => UIScreenNavAddictional is null ? null : Child(UIScreenNavAddictional, NextButtonName)?.Transform as RectTransform;
    RectTransform? BackButton => UIScreenNavAddictional is null ? null : Child(UIScreenNavAddictional, BackButtonName)?.Transform as RectTransform;

    /// <summary>Remembers where Back was laid out, the first time it is asked (x 0 counts as not yet).</summary>
    void CaptureBackHome(RectTransform back)
    {
        if (originalX != 0) return;
        originalX = back.AnchoredPosition.X;
        originalY = back.AnchoredPosition.Y;
    }

    /// <summary>Puts Back at its own place, or at the diagnosis height; a scene opened past the briefing takes its place first.</summary>
    void PlaceBack(bool diagnosis, bool active)
    {
        if (BackButton is not { } back) return;
        CaptureBackHome(back);
        back.AnchoredPosition = new Vector2(originalX, diagnosis ? DIAGNOSE_BACK_Y : originalY);
        back.GameObject.SetActive(active);
    }

    void PlayEnabledSound()
    {
        if (StageEnabledSound is { ReferencePath.Length: > 0 } sound) SoundService.Get().PlaySound(sound);
    }

    static void Pulse(AnimationPlayer2D? player)
    {
        if (player is null) return;
        player.GameObject.SetActive(true);
        player.GotoAndPlay(0);
    }

    static void SetWidth(GameObject? bar, float width)
    {
        if (bar?.Transform is RectTransform rect) rect.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
    }

    static void SetActive(RectTransform? element, bool active) => element?.GameObject.SetActive(active);

    /// <summary>Sets a named child's activity; false when there is no such child.</summary>
    static bool SetChildActive(GameObject parent, string name, bool active)
    {
        if (Child(parent, name) is not { } child) return false;
        child.SetActive(active);
        return true;
    }

    static GameObject? Child(GameObject parent, string name) => Framework.TransformExtensions.FindRecursive(parent.Transform, name)?.GameObject;
}
