using Engine;
using Engine.UI;
using Framework;
using Framework.Analytics;
using Framework.Content;
using Framework.DataStore;
using Framework.UI;
using Framework.Web;
using Tessel.Game.Content;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>
/// The main menu's dialog manager: shows the screen for a menu state and the unlock mode, the working dialog
/// while a web request runs, message boxes, and starts levels and the tutorial. A side panel lies at the
/// bottom of the stack for the screens beside it; the skill, level and leaderboard screens replace the stack.
/// </summary>
/// <remarks>Configured fields may be left empty where a screen does not exist in the build: a state whose
/// screen is missing is logged and leaves the menu where it is.</remarks>
public sealed partial class UIMainMenu : DialogManager, IMainMenu
{
    MenuDialog? currentDialog;
    bool isLoading;

    /// <summary>The menu background, shown with the screens beside the side panel.</summary>
    public GameObject? DefaultMenuBackground;
    /// <summary>The title logos, shown and hidden with the background.</summary>
    public GameObject? TitleLogos;
    /// <summary>The sound button; its image shows <see cref="SpriteMute"/> or <see cref="SpriteUnMute"/>.</summary>
    public GameObject? MuteButton;
    public Sprite? SpriteMute;
    public Sprite? SpriteUnMute;
    public Text? LblVersionDebug;
    public Text? LblUserName;
    public Text? LblIsOfflineText;
    /// <summary>Optional marks beside <see cref="LblIsOfflineText"/>: exactly one shows, so the state reads without the words.</summary>
    public GameObject? OnlineMark;
    public GameObject? OfflineMark;

    public MenuDialog? SidePanelDialog;
    public MenuDialog? MainButtonsDialog;
    public MenuDialog? SettingsDialog;
    public MenuDialog? SkillSelectDialog;
    public MenuDialog_LevelSelect? LevelSelectDialog;
    public MenuDialog? LoginDialog;
    public MenuDialog? SecurityCodeDialog;
    public MenuDialog? SignupDialog;
    public MenuDialog? AnalyticsDialog;
    public MenuDialog? LeaderboardDialog;
    /// <summary>Optional: the learner's classes, opened from the main buttons.</summary>
    public MenuDialog? ClassesDialog;
    /// <summary>The offer to play offline; it is given the profile of <see cref="SetUser"/> when it takes one.</summary>
    public MenuDialog? PlayOfflineDialog;
    public MenuDialog_Credits? CreditsDialog;
    public MenuDialog_PrivacyPolicy? PrivacyDialog;
    public MenuDialog_QuitGame? QuitGameDialog;
    public MenuDialog? LogoutDialog;
    /// <summary>Optional: shown only on the login and registration screens.</summary>
    public GameObject? PrivacyPolicyButton;
    /// <summary>Optional: shown when the menu is created.</summary>
    public GameObject? UserManualButton;
    /// <summary>Shown only while a named user is set.</summary>
    public GameObject? LogoutButton;
    public MenuDialog? ResetPasswordDialog;
    public MenuDialog? ModeSelectionDialog;
    public Dialog? SkillUnlockedDialog;
    public DialogMessageBox? MessageBoxDialog;
    public DialogMessageBox? ResendEmailBoxDialog;
    public DialogWebLoading? WebLoadingDialog;
    public string CreditsUrl = "";
    public string PhotosUrl = "";
    public string PrivacyUrl = "";
    /// <summary>Optional menu music.</summary>
    public ResourceReference? MusicResource;
    public UIComboBox? LanguagesComboBox;

    WebAPI? webAPI;
    DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    bool analyticsInitialized;
    // What the user labels show, so a language change can write them again.
    PlayerProfile? shownProfile;
    // The screen the settings were opened from, where their back button returns.
    MenuDialog? screenBeforeSettings;

    /// <summary>The screen last shown beside the side panel.</summary>
    public MenuDialog? CurrentMenuScreen => currentDialog;

    /// <summary>True once a level or the tutorial is being started; further starts are ignored.</summary>
    public bool IsLoading => isLoading;
    public bool IsMuted => UserPreferences.Muted;
    public bool AnalyticsInitialized => analyticsInitialized;
    public DependencyStatus AnalyticsDependencyStatus => dependencyStatus;

    /// <summary>The dialogs on the stack, from the bottom up.</summary>
    public IReadOnlyList<Dialog> OpenDialogs => dialogStack.Reverse().ToArray();

    // Replaces the base creation step: only menu dialogs are hidden, and each learns which menu it belongs to.
    protected override void Awake()
    {
        webAPI = WebAPI.Get();
        LocalizationManager.Get().LanguageChanged += LocalizationManager_OnLanguageChanged;

        foreach (var dialog in GetComponentsInChildren<MenuDialog>(includeInactive: true))
        {
            dialog.GameObject.SetActive(false);
            dialog.UIMain = this;
        }
        WebLoadingDialog?.GameObject.SetActive(false);
        MessageBoxDialog?.GameObject.SetActive(false);
        ResetPasswordDialog?.GameObject.SetActive(false);

        PrivacyPolicyButton?.SetActive(false);
        UserManualButton?.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (webAPI is not null)
        {
            webAPI.WebRequestStarted += UIMainMenu_WebRequestStarted;
            webAPI.WebRequestComplete += UIMainMenu_WebRequestComplete;
            webAPI.OnlineChanged += WebAPI_OnlineChanged;
        }
        SetLanguageSelection(LocalizationManager.Get().GetCurrentLanguage());
    }

    protected override void OnDisable()
    {
        if (webAPI is null) return;
        webAPI.WebRequestStarted -= UIMainMenu_WebRequestStarted;
        webAPI.WebRequestComplete -= UIMainMenu_WebRequestComplete;
        webAPI.OnlineChanged -= WebAPI_OnlineChanged;
    }

    // The localization service outlives the menu scene; a language chosen later must not reach a destroyed menu.
    protected override void OnDestroy()
    {
        if (ServicesContainer.HasInstance) LocalizationManager.Get().LanguageChanged -= LocalizationManager_OnLanguageChanged;
    }

    protected override void Start()
    {
        if (LanguagesComboBox is not null)
        {
            LanguagesComboBox.Clear();
            foreach (var name in LocalizationManager.Languages.Values) LanguagesComboBox.AddItem(name);
        }
        if (MusicResource is { ReferencePath.Length: > 0 }) Framework.Sound.SoundService.Get().PlayMusic(MusicResource);
        if (SidePanelDialog is not null) PushDialog(SidePanelDialog);

        var data = PersistantData.Get();
        PlayerProfile? profile = null;
        var lastUser = data.GetLastUsername();
        bool profileRead = lastUser.Length > 0 && OfflineDataManager.LoadProfile(lastUser, out profile);
        if (profileRead && data.MainMenuReturnState == MainMenuState.ModeSelection) data.MainMenuReturnState = MainMenuState.Menu;

        SetUser(profileRead ? profile : null);
        GotoState(data.MainMenuReturnState);
        StartRoutine(CheckAnalytics(profileRead ? profile : null));
    }

    /// <summary>Shows the screen for the state and the stored unlock mode.</summary>
    public void GotoState(MainMenuState state)
    {
        Logger.LogEvent("GotoState: " + state);
        var data = PersistantData.Get();
        var mode = data.GetUnlockMode();
        Logger.LogInfo("Current unlock mode: " + mode);

        switch (state)
        {
            case MainMenuState.Login:
                if (mode is PersistantData.UnlockMode.None or PersistantData.UnlockMode.Demonstration)
                    data.SetUnlockMode(PersistantData.UnlockMode.None);
                else GotoLogin();
                break;
            case MainMenuState.LevelSelect:
                GotoLevelSelect(mode == PersistantData.UnlockMode.None ? data.GameData.DemoScenarioGroup : data.CurrentScenarioGroup);
                break;
            case MainMenuState.SkillSelect:
                if (mode == PersistantData.UnlockMode.None) GotoLevelSelect(data.GameData.DemoScenarioGroup);
                else GotoSkillSelect();
                break;
            case MainMenuState.Menu:
                GotoMenu();
                break;
            case MainMenuState.ModeSelection:
                GotoModeSelection();
                break;
            default:
                if (mode is PersistantData.UnlockMode.TrainerMode or PersistantData.UnlockMode.Workshop) GotoLogin();
                else if (mode == PersistantData.UnlockMode.Demonstration) GotoSkillSelect();
                else GotoModeSelection();
                break;
        }
    }

    /// <summary>The login screen; a build without one goes to the main buttons, where a workshop starts without an account.</summary>
    public void GotoLogin()
    {
        if (LoginDialog is null)
        {
            Logger.LogInfo("No login screen in this build: showing the main buttons");
            GotoMenu();
            return;
        }
        SetDialogWithSidepanel(LoginDialog);
        PrivacyPolicyButton?.SetActive(true);
    }

    public void GotoSignup()
    {
        SetDialogWithSidepanel(SignupDialog);
        PrivacyPolicyButton?.SetActive(true);
    }

    public void GotoMenu()
    {
        SetDialogWithSidepanel(MainButtonsDialog);
        PrivacyPolicyButton?.SetActive(false);
    }

    public void GotoModeSelection()
    {
        SetDialogWithSidepanel(ModeSelectionDialog);
        PrivacyPolicyButton?.SetActive(false);
    }

    public void GotoSettings()
    {
        if (CurrentDialog is MenuDialog top && top != SettingsDialog && top != SidePanelDialog) screenBeforeSettings = top;
        SetDialogWithSidepanel(SettingsDialog);
    }

    /// <summary>Goes back from the settings to the screen they were opened from (the main buttons if none).</summary>
    public void ReturnFromSettings()
    {
        var back = screenBeforeSettings;
        screenBeforeSettings = null;
        if (back is not null && back != SettingsDialog) SetDialogWithSidepanel(back);
        else GotoState(MainMenuState.None);
    }

    public void GotoAnalytics() => SetDialogWithSidepanel(AnalyticsDialog);

    public void GotoSkillSelect()
    {
        if (!Configured(SkillSelectDialog, nameof(SkillSelectDialog))) return;
        ShowBackground(false);
        SetDialog(SkillSelectDialog!);
    }

    /// <summary>The full-screen level list of a group; in unlock mode None always the demonstration group.</summary>
    public void GotoLevelSelect(ScenarioGroup? group)
    {
        var data = PersistantData.Get();
        if (data.GetUnlockMode() == PersistantData.UnlockMode.None) group = data.GameData.DemoScenarioGroup;
        data.CurrentScenarioGroup = group;
        if (!Configured(LevelSelectDialog, nameof(LevelSelectDialog))) return;
        LevelSelectDialog!.SetGroup(group);
        ShowBackground(false);
        SetDialog(LevelSelectDialog);
    }

    public void GotoLeaderboard()
    {
        if (Configured(LeaderboardDialog, nameof(LeaderboardDialog))) SetDialog(LeaderboardDialog!);
    }

    /// <summary>The learner's classes beside the side panel; the screen itself says what joining needs when it cannot work.</summary>
    public void GotoClasses()
    {
        if (Configured(ClassesDialog, nameof(ClassesDialog))) SetDialogWithSidepanel(ClassesDialog);
    }

    public void GotoSecurityCodeEntry() => Push(SecurityCodeDialog, nameof(SecurityCodeDialog));
    public void OpenResetPassword() => Push(ResetPasswordDialog, nameof(ResetPasswordDialog));
    public void ShowCredits() => Push(CreditsDialog, nameof(CreditsDialog));
    public void ShowPrivacy() => Push(PrivacyDialog, nameof(PrivacyDialog));
    public void ShowSkillUnlocked() => Push(SkillUnlockedDialog, nameof(SkillUnlockedDialog));
    public void ShowQuitGameDialog() => Push(QuitGameDialog, nameof(QuitGameDialog));

    /// <summary>The logout confirmation, only while a named player is current.</summary>
    public void ShowLogoutDialog()
    {
        if (PersistantData.Get().CurrentProfile.Username.Length > 0) Push(LogoutDialog, nameof(LogoutDialog));
    }

    public void ShowMessage(string text)
    {
        if (!Configured(MessageBoxDialog, nameof(MessageBoxDialog))) return;
        MessageBoxDialog!.SetText(text);
        PushOnTop(MessageBoxDialog);
    }

    /// <summary>A message box that also offers to resend the verification e-mail.</summary>
    public void ShowResendVerifyEmailMessage(string text)
    {
        if (!Configured(ResendEmailBoxDialog, nameof(ResendEmailBoxDialog))) return;
        ResendEmailBoxDialog!.SetText(text);
        PushOnTop(ResendEmailBoxDialog);
    }

    /// <summary>Shows the user name (or that nobody is signed in), the logout button and the online indicator.</summary>
    public void SetUser(PlayerProfile? profile)
    {
        var localization = LocalizationManager.Get();
        if (profile is { Username.Length: > 0 })
        {
            LogoutButton?.SetActive(true);
            TextSizeValidator.ValidateTextAndReturn(LblUserName, profile.Username);
            if (PlayOfflineDialog is IProfileDialog offline) offline.SetProfile(profile);
            PersistantData.Get().CurrentProfile = profile;
            shownProfile = profile;
        }
        else
        {
            LogoutButton?.SetActive(false);
            TextSizeValidator.ValidateTextAndReturn(LblIsOfflineText, "");
            TextSizeValidator.ValidateTextAndReturn(LblUserName, localization.GetString("NOT_LOGGED_IN"));
            shownProfile = null;
        }
        ShowOnlineState();
    }

    /// <summary>True while the game can reach the service: the device has a network and the web client is not offline.</summary>
    public static bool ShowsOnline => WebAPI.IsNetworkReachable && WebAPI.IsOnline;

    /// <summary>Writes the online line and shows its mark.</summary>
    void ShowOnlineState()
    {
        bool online = ShowsOnline;
        TextSizeValidator.ValidateTextAndReturn(LblIsOfflineText, LocalizationManager.Get().GetString(online ? "ONLINE" : "OFFLINE"));
        OnlineMark?.SetActive(online);
        OfflineMark?.SetActive(!online);
    }

    void WebAPI_OnlineChanged(bool _) => ShowOnlineState();

    /// <summary>Shows the dialog beside the side panel, over the menu background: every other screen leaves the stack.</summary>
    void SetDialogWithSidepanel(MenuDialog? dialog)
    {
        if (dialog is null)
        {
            Logger.LogError("SetDialogWithSidepanel: the screen is not part of this menu");
            return;
        }
        if (CurrentDialog == dialog) return;
        Logger.LogInfo("SetDialogWithSidepanel: " + dialog.GetType().Name);
        ShowBackground(true);
        while (NumOpenDialogs > 0 && CurrentDialog != SidePanelDialog) PopDialog();
        if (NumOpenDialogs == 0 && SidePanelDialog is not null) PushDialog(SidePanelDialog);
        PushDialog(dialog);
        currentDialog = dialog;
    }

    void ShowBackground(bool show)
    {
        DefaultMenuBackground?.SetActive(show);
        TitleLogos?.SetActive(show);
    }

    void Push(Dialog? dialog, string field)
    {
        if (Configured(dialog, field)) PushOnTop(dialog!);
    }

    /// <summary>Pushes a pop-up and draws it above every other one, so the dialog on top is also the one in front.</summary>
    void PushOnTop(Dialog dialog)
    {
        PushDialog(dialog);
        dialog.Transform.SetAsLastSibling();
    }

    static bool Configured(object? dialog, string field)
    {
        if (dialog is not null) return true;
        Logger.LogError("UIMainMenu: " + field + " is not part of this menu");
        return false;
    }
}

/// <summary>A menu dialog that is told which player profile is current.</summary>
public interface IProfileDialog
{
    void SetProfile(PlayerProfile profile);
}
