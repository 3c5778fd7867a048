/*
 * Tracks which of two views of a sliding panel is open, its slide or its remove area, and plays
 * the matching animator state. The button handler goes through ToggleSlide to SlideIn or SlideOut,
 * while ShowHideRemove picks ShowRemove or HideRemove. The two flags are never both true, because
 * each of these four transitions sets both.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Engine.UI.Events;

namespace Tessel.Game.Screens;

/// <summary>
/// A panel that slides in from the side and back ("TweenIn", "TweenOut") and can show its remove area
/// ("ShowRemove", "HideRemove"), played on the animator of its object.
/// </summary>
public sealed class UISlidePanel : Behaviour, Tessel.Game.Diagnosis.ISlidePanel
{
    public const string STATE_TWEEN_IN = "TweenIn";
    public const string STATE_TWEEN_OUT = "TweenOut";
    public const string STATE_SHOW_REMOVE = "ShowRemove";
    public const string STATE_HIDE_REMOVE = "HideRemove";

    bool bIsSlideShowing;
    bool bIsRemoveShowing;

    /// <summary>The drop target among the panel's children (the bin of eliminated causes).</summary>
    public IDropHandler? DropMe;

    public bool IsSlideShowing => bIsSlideShowing;
    public bool IsRemoveShowing => bIsRemoveShowing;

    /// <summary>
    /// A target assigned beforehand is kept; otherwise the search includes inactive children, so a
    /// hidden bin is still found.
    /// </summary>
    protected override void Start() => DropMe ??= GetComponentInChildren<IDropHandler>(includeInactive: true);

    public void BtnToggleSlide_CLICK()
    {
        Debug.Log("UISlidePanel::BtnToggleSlide_CLICK()");
        if (Tessel.Game.Tutorial.TutorialManager.Get().IsState(Framework.Tutorial.TutorialState.STATE_DIAG_OPEN_BIN)) Tessel.Game.Tutorial.TutorialManager.Get().GotoNextState();
        ToggleSlide();
    }

    public void ToggleSlide()
    {
        if (bIsSlideShowing) SlideOut();
        else SlideIn();
    }

    public void SlideIn()
    {
        Play(STATE_TWEEN_IN);
        bIsSlideShowing = true;
        bIsRemoveShowing = false;
    }

    public void SlideOut()
    {
        Play(STATE_TWEEN_OUT);
        bIsSlideShowing = false;
        bIsRemoveShowing = false;
    }

    public void ShowHideRemove()
    {
        if (bIsRemoveShowing) HideRemove();
        else ShowRemove();
    }

    /// <summary>
    /// Clears the slide flag too, so a ToggleSlide after this slides the panel in rather than out.
    /// </summary>
    public void ShowRemove()
    {
        Play(STATE_SHOW_REMOVE);
        bIsRemoveShowing = true;
        bIsSlideShowing = false;
    }

    public void HideRemove()
    {
        Play(STATE_HIDE_REMOVE);
        bIsRemoveShowing = false;
        bIsSlideShowing = false;
    }

    /// <summary>
    /// Skips the animation when the animator is missing, disabled or lacks the state; callers still
    /// update their flags, so the logical state moves on regardless.
    /// </summary>
    void Play(string state)
    {
        var animator = GetComponent<Animator>();
        if (animator is { Enabled: true } && animator.HasState(state)) animator.Play(state);
    }
}
