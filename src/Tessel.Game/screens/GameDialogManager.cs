using Engine;
using Framework;
using Framework.Console;
using Framework.Tutorial;
using Tessel.Game.Tutorial;
using Framework.UI;
using Framework.Web;
using Tessel.Game.Investigation;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>
/// The game scene's dialogs: selects the stage dialog (briefing, investigation, diagnosis, feedback, final screen),
/// pushes the pop-ups over it, keeps the stage bar and the header in step with the dialog on top, and leaves the
/// scene for the menu or plays the level again.
/// </summary>
/// <remarks>
/// Every reference is configured by the scene; a stage or pop-up left unset is logged when asked for and skipped.
/// A stage change goes through <see cref="SelectDialog"/>, which closes every pop-up, the pause menu included.
/// The console commands are in GameDialogManager.Commands.cs.
/// </remarks>
public sealed partial class GameDialogManager : DialogManager, IGameDialogs, Tessel.Game.Diagnosis.IDiagnosisStages
{
    public GameObject? DarkPanelOverlay;
    public Template? LoadingOverlayPrefab;

    public GameDialog? DlgScenario, DlgInvestigation, DlgCauseElimination, DlgFeedback, DlgFinalScreen;
    /// <summary>The hand-lens and photo views and the symptom dialog; each is told its hot spot when it implements <see cref="IHotSpotDialog"/>.</summary>
    public GameDialog? DlgCloseUp, DlgPhoto, DlgSymptom;
    /// <summary>The tutorial's message; filled for the framing steps when it implements <see cref="ITutorialMessage"/>.</summary>
    public GameDialog? DlgTutorial;
    public GameDialog? DlgPauseMenu;
    /// <summary>The expert review, opened over the feedback.</summary>
    public GameDialog? DlgReview;
    public DialogMessageBox? DlgMessageBox;
    /// <summary>The back-to-menu confirmation; without one, the menu is opened at once.</summary>
    public Dialog? DlgLogout;
    public Dialog? DlgQuitGame;

    public GameObject? UIScreenNavAddictional;
    public UIScreenNav? UIScreenNav;
    public UITopHeader? UITopHeader;
    public bool isTutorialSkipped;

    /// <summary>The scene controller: the tutorial the stages follow, and the sample the diagnosis hides.</summary>
    public GameManager? GameManager;
    /// <summary>The play's persistent data; the service when unset.</summary>
    public PersistantData? Session;

    PersistantData Data => Session ?? PersistantData.Get();

    /// <summary>The tutorial the stages follow: the scene controller's, else none.</summary>
    public TutorialManager Tutorial => TutorialManager.Get();

    /// <summary>The dialogs on the stack, the stage first.</summary>
    public IEnumerable<Dialog> OpenDialogs => dialogStack.Reverse();

    /// <summary>The stage dialog: the bottom of the stack, or null before the first stage.</summary>
    public GameDialog? CurrentStage
    {
        get
        {
            // The bottom of the stack; asked every frame, so walked without an allocated enumerator.
            Dialog? bottom = null;
            foreach (var dialog in dialogStack) bottom = dialog;
            return bottom as GameDialog;
        }
    }

    /// <summary>Whether the dialog is on the stack, shown or covered.</summary>
    public bool IsOpen(Dialog? dialog) => dialog is not null && dialogStack.Contains(dialog);

    bool webSubscribed;

    protected override void Start() => CommandConsole.Get().AddScopeBindings(this);

    protected override void OnEnable()
    {
        if (!ServicesContainer.HasInstance) return;
        WebAPI.Get().WebRequestComplete += OnWebRequestComplete;
        webSubscribed = true;
    }

    protected override void OnDisable()
    {
        if (webSubscribed && ServicesContainer.HasInstance) WebAPI.Get().WebRequestComplete -= OnWebRequestComplete;
        webSubscribed = false;
    }

    protected override void OnDestroy()
    {
        // Leaving mid-level (for the menu or a reload) must not leave a play clock running outside the scene.
        if (ServicesContainer.HasInstance && (Session ?? ServicesContainer.FindService<PersistantData>()) is { } data)
            data.SwitchScreenMode(PersistantData.ScreenMode.None);
        if (ServicesContainer.HasInstance && ServicesContainer.Get() is { IsGamePaused: true } container) container.SetPaused(false);
    }

    // Everything happens in calls and events.
    protected override bool NeedsFrames => false;

    // ---- stages -------------------------------------------------------------------------------------------------

    /// <summary>Makes <paramref name="dlg"/> the stage: closes everything, opens it, and dresses the chrome for it.</summary>
    public void SelectDialog(GameDialog dlg)
    {
        ArgumentNullException.ThrowIfNull(dlg);
        SetDialog(dlg);
        ShowScreenNav(!dlg.HideHeaderAndNav);
        ShowTopHeader(!dlg.HideHeaderAndNav);
        DarkPanelOverlay?.SetActive(dlg.ShowDarkOverlay);
    }

    public void GotoDlgScenario()
    {
        if (UIScreenNav is not null)
        {
            UIScreenNav.SetScenarioActive();
            if (!Tutorial.IsActive && !UIScreenNav.IsShowing())
            {
                ShowScreenNav(true);
                UIScreenNav.TweenInScreenNav();
            }
        }
        if (!Select(DlgScenario, nameof(DlgScenario))) return;
        SetBackButtonActive(false);
    }

    public void GotoDlgInvestigation()
    {
        if (UIScreenNav is null || !UIScreenNav.IsInvestigateEnabled()) return;
        UIScreenNav.SetInvestigateActive();
        if (!Select(DlgInvestigation, nameof(DlgInvestigation))) return;
        if (Tutorial.IsState(TutorialState.STATE_GOTO_INV) || Tutorial.IsState(TutorialState.STATE_FREE_PLAY)) Tutorial.GotoNextState();
        SetBackButtonActive(true);
    }

    public void GotoCauseElimination()
    {
        if (UIScreenNav is null || !UIScreenNav.IsDiagnoseEnabled()) return;
        UIScreenNav.SetDiagnoseActive();
        if (!Select(DlgCauseElimination, nameof(DlgCauseElimination))) return;
        if (Tutorial.IsState(TutorialState.STATE_GOTO_DIAGNOSIS)) Tutorial.GotoNextState();
    }

    public void GotoDlgFeedback() => Select(DlgFeedback, nameof(DlgFeedback));

    public void GotoDlgFinalScreen() => Select(DlgFinalScreen, nameof(DlgFinalScreen));

    /// <summary>Opens the expert review over the feedback; its Back returns there.</summary>
    public void GotoDlgReview()
    {
        if (IsCurrentStage(DlgFeedback)) PushNamed(DlgReview, nameof(DlgReview));
    }

    /// <summary>The Next button: from the briefing to the investigation, from there to the diagnosis.</summary>
    public void NavigateNext()
    {
        if (IsCurrentStage(DlgScenario)) GotoDlgInvestigation();
        else if (IsCurrentStage(DlgInvestigation)) GotoCauseElimination();
    }

    /// <summary>The Back button: from the investigation to the briefing, from the diagnosis to the investigation.</summary>
    public void NavigateBack()
    {
        if (IsCurrentStage(DlgInvestigation)) GotoDlgScenario();
        else if (IsCurrentStage(DlgCauseElimination)) GotoDlgInvestigation();
    }

    /// <summary>The tutorial's skip button: ends the tutorial and goes straight to the feedback.</summary>
    public void Btn_SkipTutorial()
    {
        isTutorialSkipped = true;
        Tutorial.EndTutorial();
        CloseAllDialogs();
        GotoDlgFeedback();
    }

    // A stage closing with its tween is still active for a few frames; only the one on the stack counts.
    bool IsCurrentStage(GameDialog? dialog) => dialog is { IsActiveAndEnabled: true } && IsOpen(dialog);

    bool Select(GameDialog? dialog, string name)
    {
        if (dialog is null)
        {
            Logger.LogError("GameDialogManager: " + name + " is not set");
            return false;
        }
        SelectDialog(dialog);
        return true;
    }

    void SetBackButtonActive(bool active)
    {
        if (UIScreenNavAddictional is null || UIScreenNav is null) return;
        TransformExtensions.FindRecursive(UIScreenNavAddictional.Transform, UIScreenNav.BackButtonName)?.GameObject.SetActive(active);
    }

    // ---- pop-ups ------------------------------------------------------------------------------------------------

    public void GotoDlgLens(InteractiveHotSpot? hotSpot) => PushHotSpotDialog(DlgCloseUp, nameof(DlgCloseUp), hotSpot);

    public void GotoDlgPhoto(InteractiveHotSpot? hotSpot) => PushHotSpotDialog(DlgPhoto, nameof(DlgPhoto), hotSpot);

    public void GotoDlgSymptom(InteractiveHotSpot? hotSpot) => PushHotSpotDialog(DlgSymptom, nameof(DlgSymptom), hotSpot);

    void PushHotSpotDialog(GameDialog? dialog, string name, InteractiveHotSpot? hotSpot)
    {
        if (dialog is null)
        {
            Logger.LogError("GameDialogManager: " + name + " is not set");
            return;
        }
        (dialog as IHotSpotDialog)?.SetHotSpot(hotSpot);
        PushDialog(dialog);
    }

    /// <summary>Pushes the tutorial's message, filled with the framing texts at the tutorial's first and last step.</summary>
    public void GotoDlgTutorial()
    {
        if (!Tutorial.IsActive || DlgTutorial is null) return;
        if (DlgTutorial is ITutorialMessage message)
        {
            if (Tutorial.IsState(TutorialState.STATE_MAIN_INTRO)) message.SetTitleAndText(Title("TUT_MAIN_INTRO_TITLE"), Body("TUT_MAIN_INTRO_TEXT"));
            else if (Tutorial.IsState(TutorialState.STATE_MAIN_OUTRO)) message.SetTitleAndText(Title("TUT_MAIN_OUTRO_TITLE"), Body("TUT_MAIN_OUTRO_TEXT"));
        }
        PushDialog(DlgTutorial);
    }

    static string Title(string key) => LocalizationManager.Get().GetString(key).ToUpperInvariant();

    static string Body(string key) => ReplaceBreaks(LocalizationManager.Get().GetString(key));

    /// <summary>"[NEWLINE]" becomes one line break, "[PARA]" two.</summary>
    public static string ReplaceBreaks(string text) => text.Replace("[NEWLINE]", "\r\n").Replace("[PARA]", "\r\n\r\n");

    public void OpenPauseMenu() => PushNamed(DlgPauseMenu, nameof(DlgPauseMenu));

    /// <summary>The back-to-menu confirmation; a scene without one goes to the menu at once, keeping the learner signed in.</summary>
    public void OpenLogoutDialog()
    {
        if (DlgLogout is not null)
        {
            PushDialog(DlgLogout);
            return;
        }
        LoadMain(MainMenuState.Menu);
        ServicesContainer.Get()?.SetPaused(false);
    }

    public void OpenQuitDialog() => PushNamed(DlgQuitGame, nameof(DlgQuitGame));

    public void ShowMessage(string text)
    {
        if (DlgMessageBox is null)
        {
            Logger.LogError("GameDialogManager: no message box for: " + text);
            return;
        }
        DlgMessageBox.SetText(text);
        PushDialog(DlgMessageBox);
    }

    void PushNamed(Dialog? dialog, string name)
    {
        if (dialog is null) Logger.LogError("GameDialogManager: " + name + " is not set");
        else PushDialog(dialog);
    }

    /// <summary>Shows a failed web call's error in the message box; a success shows nothing.</summary>
    public void OnWebRequestComplete(string? error, WebAPIResponse? response)
    {
        if (!string.IsNullOrEmpty(error)) ShowMessage(error);
    }

    // ---- chrome -------------------------------------------------------------------------------------------------

    /// <summary>Shows or hides the stage bar; returns whether it was shown before.</summary>
    public bool ShowScreenNav(bool show)
    {
        if (UIScreenNav is null) return false;
        bool was = UIScreenNav.GameObject.ActiveInHierarchy;
        UIScreenNav.GameObject.SetActive(show);
        return was;
    }

    /// <summary>Shows or hides the header, with its tween when it has one; returns whether it was shown before.</summary>
    public bool ShowTopHeader(bool show)
    {
        if (UITopHeader is null) return false;
        bool was = UITopHeader.GameObject.ActiveInHierarchy;
        UITopHeader.GameObject.SetActive(show);
        if (UITopHeader.GetComponent<Visuals.AnimationPlayer2D>() is { } player) player.GotoAndPlay(show ? "TweenIn" : "TweenOut");
        return was;
    }

    // ---- scene changes ------------------------------------------------------------------------------------------

    [Command("Load Splash")]
    public void LoadSplash()
    {
        var instance = LoadingOverlayPrefab is null ? null : Instantiate(LoadingOverlayPrefab);
        var overlay = instance?.GetComponentInChildren<ILoadingOverlay>(includeInactive: true);
        if (overlay is null)
        {
            Logger.LogError("GameDialogManager: no loading overlay; loading Splash directly");
            if (instance is not null) Destroy(instance);
            SceneManager.LoadSceneAsync("Splash");
            return;
        }
        overlay.BeginLoad("Splash");
    }

    public void LoadMain(MainMenuState state) => Data.GotoMainMenu(state);

    /// <summary>A fresh play of the same level, in a fresh game scene.</summary>
    [Command("Reload current scenario")]
    public void ReloadScenario()
    {
        if (Data.GetCurrentScenario() is { } scenario) Data.BeginScenario(scenario, true);
        else Logger.LogError("GameDialogManager: there is no scenario to play again");
    }

    /// <summary>Starts the briefing's opening reveal (the briefing calls it from its tutorial step).</summary>
    public void StartScenario() => (DlgScenario as DialogScenario)?.StartTweenInAnims();

    // ---- the scene controller's requests ------------------------------------------------------------------------

    public void ClearSelectedHotSpot() => (DlgInvestigation as IInvestigationStage)?.ClearSelectedHotSpot();

    public void HideSymptomDetails() => (DlgInvestigation as IInvestigationStage)?.HideSymptomDetails();

    public void EnableInvestigateButton() => UIScreenNav?.SetInvestigateEnabled(true);

    public void EnableDiagnoseButton() => UIScreenNav?.SetDiagnoseEnabled(true);

    public void ShowFPS(bool enabled) => UITopHeader?.ShowFPS(enabled);
}

/// <summary>A pop-up about one hot spot (the close-up and photo views, the symptom dialog), told its hot spot before it opens.</summary>
public interface IHotSpotDialog
{
    void SetHotSpot(InteractiveHotSpot? hotSpot);
}

/// <summary>The investigation stage as the scene controller reaches it through the manager.</summary>
public interface IInvestigationStage
{
    void ClearSelectedHotSpot();
    void HideSymptomDetails();
}

/// <summary>The tutorial's message pop-up, as the manager fills it for the tutorial's first and last step.</summary>
public interface ITutorialMessage
{
    /// <summary>Shows a title and a text, each through the text-size validator.</summary>
    void SetTitleAndText(string title, string text);
}
