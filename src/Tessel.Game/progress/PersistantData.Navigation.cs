using Engine;
using Engine.Platform;
using Framework;
using Framework.DataStore;
using Framework.Web;

namespace Tessel.Game.Progress;

public sealed partial class PersistantData
{
    public const string MAIN_MENU_SCENE = "MainMenu";
    public const string GAME_SCENE = "Game";
    public const string LOADING_OVERLAY_RESOURCE = "GUI/GUIOverlayLoadingBlack";

    public const string PREF_UNLOCK_MODE = "UnlockMode";
    public const string PREF_IS_APPROVED = "SetIsApproved";
    public const string PREF_LAST_USER_NAME = "LastUserName";
    // The web client recovers a restarted app's session from these two, so they are its keys.
    public const string PREF_LAST_USER_ID = WebAPI.PREF_LAST_USER_ID;
    public const string PREF_LAST_TOKEN = WebAPI.PREF_LAST_TOKEN;
    public const string PREF_LAST_REG_ID = "LastRegId";

    Template? loadingOverlayPrefab;

    /// <summary>The loading overlay template: the configured one, else the resource "GUI/GUIOverlayLoadingBlack"; null when neither exists.</summary>
    public Template? LoadingOverlayPrefab
    {
        get => loadingOverlayPrefab ??= Framework.Content.ResourceManager.Get().Load<Template>(LOADING_OVERLAY_RESOURCE);
        set => loadingOverlayPrefab = value;
    }

    /// <summary>Sends the main menu to a state: at once in the menu scene, else after loading it behind the overlay.</summary>
    public void GotoMainMenu(MainMenuState state)
    {
        Logger.LogEvent("GotoMainMenu: " + state);
        if (SceneManager.ActiveScene.Name != MAIN_MENU_SCENE)
        {
            Logger.LogEvent("Have to change scene");
            MainMenuReturnState = state;
            LoadSceneBehindOverlay(MAIN_MENU_SCENE);
            return;
        }

        var menu = FindObjectOfType<IMainMenu>();
        if (menu is null) Logger.LogError("GotoMainMenu: the main menu scene has no main menu controller");
        else menu.GotoState(state);
    }

    /// <summary>Returns to the mode selection screen; the web client is online again if the device has a network.</summary>
    public void BackToMain()
    {
        WebAPI.IsOnline = WebAPI.IsNetworkReachable;
        GotoMainMenu(MainMenuState.ModeSelection);
    }

    /// <summary>Forgets the player: an empty profile and no stored name or token; then, if asked, the login screen.</summary>
    public void Logout(bool gotoLogin)
    {
        // The service ends the session too; the call takes its token now, before it is forgotten below.
        if (WebAPI.IsOnline && (WebAPI.Get().HasSessionToken || GetLastToken().Length > 0))
            new LogoutRequest().Invoke(WebAPI.Get(), null, null);
        WebAPI.IsOnline = false;
        currentProfile = new PlayerProfile();
        SetLastUserName("");
        SetLastToken("");
        if (gotoLogin) GotoMainMenu(MainMenuState.Login);
    }

    /// <summary>Creates a loading overlay that fades to black, loads the scene and fades back in.</summary>
    void LoadSceneBehindOverlay(string sceneName)
    {
        var template = LoadingOverlayPrefab;
        var instance = template is null ? null : Instantiate(template);
        var overlay = instance?.GetComponentInChildren<ILoadingOverlay>(includeInactive: true);
        if (overlay is null)
        {
            // Without an overlay the scene change must still happen, only without the fade.
            Logger.LogError("No loading overlay (" + LOADING_OVERLAY_RESOURCE + "); loading " + sceneName + " directly");
            if (instance is not null) Destroy(instance);
            SceneManager.LoadSceneAsync(sceneName);
            return;
        }
        overlay.BeginLoad(sceneName);
    }

    public UnlockMode GetUnlockMode() => (UnlockMode)Preferences.GetInt(PREF_UNLOCK_MODE, 0);

    /// <summary>Stores the mode and sends the main menu to the mode's screen.</summary>
    public void SetUnlockMode(UnlockMode mode)
    {
        Logger.LogEvent("SetUnlockMode: " + mode);
        Preferences.SetInt(PREF_UNLOCK_MODE, (int)mode);
        ActivateUnlockMode(mode);
    }

    /// <summary>Sends the main menu to the screen a mode starts on; a value outside the known modes does nothing.</summary>
    public void ActivateUnlockMode(UnlockMode mode)
    {
        MainMenuState? state = mode switch
        {
            UnlockMode.None or UnlockMode.OfflineTrainerMode => MainMenuState.ModeSelection,
            UnlockMode.TrainerMode or UnlockMode.Workshop => MainMenuState.Login,
            UnlockMode.Demonstration => MainMenuState.SkillSelect,
            _ => null,
        };
        if (state is { } target) GotoMainMenu(target);
    }

    public void SetIsApproved(bool approved)
    {
        Logger.LogEvent("SetIsApproved: " + (approved ? "True" : "False"));
        PlayerPrefsExtensions.SetBool(PREF_IS_APPROVED, approved);
    }

    public bool GetIsApproved() => Preferences.GetInt(PREF_IS_APPROVED, 0) == 1;

    public void SetLastUserName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Logger.LogEvent("LastUserName: " + name);
        Preferences.SetString(PREF_LAST_USER_NAME, name);
    }

    public string GetLastUsername() => Preferences.GetString(PREF_LAST_USER_NAME, "");

    public void SetLastUserId(int id)
    {
        Logger.LogEvent("LastUserId: " + id);
        Preferences.SetInt(PREF_LAST_USER_ID, id);
    }

    public int GetLastUserId() => Preferences.GetInt(PREF_LAST_USER_ID, 0);

    /// <summary>Stores the session token; its value is never logged.</summary>
    public void SetLastToken(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        Preferences.SetString(PREF_LAST_TOKEN, token);
    }

    public string GetLastToken() => Preferences.GetString(PREF_LAST_TOKEN, "");

    public void SetLastRegistrateId(int id)
    {
        Logger.LogEvent("LastRegId: " + id);
        Preferences.SetInt(PREF_LAST_REG_ID, id);
    }

    public int GetLastRegistrateId() => Preferences.GetInt(PREF_LAST_REG_ID, 0);
}
