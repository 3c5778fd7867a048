using System.Collections;
using Engine;
using Engine.Input;
using Engine.Platform;
using Framework;
using Framework.Web;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>
/// The splash scene's controller: starts the downloads of the localization table and the user manual when
/// the network is reachable, holds the splash for <see cref="HoldSplashTime"/> seconds (a click or a key
/// ends the hold early) and then loads the main menu behind the loading overlay.
/// </summary>
/// <remarks>Nothing waits for the downloads: they run on the service container, past the splash, and a
/// table that arrives late is read at the next start.</remarks>
public sealed class UISplashScreen : Behaviour
{
    /// <summary>The loading overlay template.</summary>
    public Template? LoadingOverlayPrefab;
    /// <summary>Seconds the splash is held.</summary>
    public int HoldSplashTime = 300;

    bool skipRequested;
    bool handedOver;

    /// <summary>True once the overlay that loads the main menu has been made.</summary>
    public bool HandedOver => handedOver;

    protected override void Start()
    {
        if (Application.InternetReachability != NetworkReachability.NotReachable && ServicesContainer.Get() is { } container)
        {
            container.StartRoutine(FileDownloader.DownloadFile(Config.LocalizationUrl, Config.LocalizationFileName, false));
            container.StartRoutine(UIMainMenu.DownloadManualCopy(LocalizationManager.Get().GetCurrentLanguage().ToString()));
        }
        PersistantData.Get().MainMenuReturnState = MainMenuState.ModeSelection;
        StartRoutine(HoldSplash());
    }

    protected override void Update()
    {
        // F11 and F12 belong to the window (full screen, screenshot): they leave the splash where it is.
        if (UserInput.AnyKeyDown && !UserInput.GetKeyDown(Key.F11) && !UserInput.GetKeyDown(Key.F12))
            skipRequested = true;
    }

    /// <summary>Waits out the hold (or until skipped), then lets the overlay load the main menu.</summary>
    public IEnumerator HoldSplash()
    {
        Logger.Log("UISplashScreen::HoldSplash() Waiting " + HoldSplashTime + " seconds");
        float waited = 0;
        while (waited < HoldSplashTime && !skipRequested)
        {
            yield return null;
            waited += Time.DeltaTime;
        }

        handedOver = true;
        var overlay = LoadingOverlayPrefab is null ? null : Instantiate(LoadingOverlayPrefab).GetComponentInChildren<UILoadingOverlay>(includeInactive: true);
        if (overlay is null)
        {
            Logger.LogError("The splash has no loading overlay; loading " + PersistantData.MAIN_MENU_SCENE + " directly");
            SceneManager.LoadSceneAsync(PersistantData.MAIN_MENU_SCENE);
            yield break;
        }
        overlay.BeginLoad(PersistantData.MAIN_MENU_SCENE);
    }
}
