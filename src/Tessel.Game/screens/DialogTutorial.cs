using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework.Tutorial;
using Framework.UI;
using Tessel.Game.Investigation;
using Tessel.Game.Localization;
using Tessel.Game.Tutorial;

namespace Tessel.Game.Screens;

/// <summary>
/// The tutorial's modal message: the welcome before the first step and the farewell after the diagnosis. Closing it
/// moves the tutorial on; closing the farewell also opens the feedback.
/// </summary>
public sealed class DialogTutorial : GameDialog, ITutorialMessage
{
    public GameManager? GameManager;
    public GameDialogManager? GameDialogManager;
    public GameObject? ModalDialog;
    public Text? ModalDialogTitle, ModalDialogText;
    public Button? BtnClose;

    bool subscribed;

    static TutorialManager Tutorial => TutorialManager.Get();

    protected override void Awake()
    {
        BtnClose?.OnClick.AddListener(BtnClose_CLICK);
        Tutorial.OnStateChanged += Tutorial_OnStateChanged;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        BtnClose?.OnClick.RemoveListener(BtnClose_CLICK);
        if (subscribed && TutorialManager.Find() is { } tutorial) tutorial.OnStateChanged -= Tutorial_OnStateChanged;
        subscribed = false;
    }

    protected override bool NeedsFrames => false;

    /// <summary>The one place a message's text is shown.</summary>
    public void SetTitleAndText(string title, string text)
    {
        TextSizeValidator.ValidateTextAndReturn(ModalDialogTitle, title);
        TextSizeValidator.ValidateTextAndReturn(ModalDialogText, text);
        if (text.Length > 0) LocalizedSpeech.SpeakText(title.Length == 0 ? text : title + ". " + text);
    }

    public string Title => ModalDialogTitle?.Value ?? "";
    public string Text => ModalDialogText?.Value ?? "";

    public override void OnOpen()
    {
        GameDialogManager?.ShowScreenNav(false);
        GameDialogManager?.ShowTopHeader(false);
    }

    public void BtnClose_CLICK()
    {
        if (GameDialogManager is { } manager && manager.CurrentDialog == this) manager.PopDialog();
    }

    public override void OnClose()
    {
        SetTitleAndText("", "");
        GameDialogManager?.ShowScreenNav(true);
        if (GameDialogManager is { isTutorialSkipped: false }) GameDialogManager.ShowTopHeader(true);
        var tutorial = Tutorial;
        if (!tutorial.IsActive) return;
        if (tutorial.IsState(TutorialState.STATE_MAIN_INTRO)) tutorial.GotoNextState();
        else if (tutorial.IsState(TutorialState.STATE_MAIN_OUTRO))
        {
            GameDialogManager?.GotoDlgFeedback();
            tutorial.GotoNextState();
        }
    }

    // The diagnosis pushes this message before the tutorial reaches the farewell; it is filled as the farewell begins.
    void Tutorial_OnStateChanged()
    {
        if (!GameObject.ActiveSelf || GameDialogManager is null || !GameDialogManager.IsOpen(this)) return;
        if (Tutorial.IsState(TutorialState.STATE_MAIN_OUTRO)) GameDialogManager.GotoDlgTutorial();
    }
}
