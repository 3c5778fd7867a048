using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.UI;
using Framework;
using Framework.Analytics;
using Framework.Sound;
using Framework.Web;
using Tessel.Game.Content;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

public sealed partial class UIMainMenu
{
    /// <summary>How long the manual may take to arrive before the working dialog says so and lets the user go on.</summary>
    public const float MANUAL_DOWNLOAD_SECONDS = 30f;

    void UIMainMenu_WebRequestStarted(IWebAPIRequest request)
    {
        if (WebLoadingDialog is null) return;
        WebLoadingDialog.SetLoading(request);
        PushOnTop(WebLoadingDialog);
    }

    void UIMainMenu_WebRequestComplete(string? error, WebAPIResponse? response)
    {
        if (response is not null) Logger.LogWeb("Success");
        if (string.IsNullOrEmpty(error)) PopDialog();
        else if (error == WebAPIService.ERR_LOGIN_EMAIL_NOT_VERIFIED)
        {
            PopDialog();
            ShowResendVerifyEmailMessage(LocalizationManager.Get().GetString(error));
        }
        else WebLoadingDialog?.SetError(error);
    }

    /// <summary>Starts a level behind the loading overlay; ignored while a start is under way.</summary>
    public void StartGame(ScenarioData scenario)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        if (isLoading || !CanStartLevels()) return;
        isLoading = true;
        CloseAllDialogs();
        PersistantData.ShouldPlayTutorial = false;
        PersistantData.Get().BeginScenario(scenario, true);
    }

    /// <summary>Starts the tutorial scenario; ignored while a start is under way.</summary>
    public void PlayTutorialScenario()
    {
        if (isLoading || !CanStartLevels()) return;
        isLoading = true;
        CloseAllDialogs();
        var data = PersistantData.Get();
        if (data.GameData.TutorialScenario is not { } tutorial)
        {
            Logger.Log("Could not find tutorial level. Is it set in GameData?");
            return;
        }
        PersistantData.ShouldPlayTutorial = true;
        data.BeginScenario(tutorial, true);
    }

    // Loading a scene the build lacks would fade to black and back to an empty menu: say so instead.
    bool CanStartLevels()
    {
        if (SceneManager.IsRegistered(PersistantData.GAME_SCENE)) return true;
        Logger.LogWarning("The game scene '" + PersistantData.GAME_SCENE + "' is not part of this build; no level can start");
        ShowMessage(LocalizationManager.Get().GetString("MSG_NO_GAME_SCENE"));
        return false;
    }

    /// <summary>Mutes or unmutes all sound; the button shows what a further click does.</summary>
    public void SetSound()
    {
        bool isMuted = !IsMuted;
        SoundService.Get().MuteSounds(isMuted);
        // The learner's mute holds across plays and is the one the settings show; the sound service applies it.
        UserPreferences.Muted = isMuted;
        if (MuteButton?.GetComponent<Image>() is { } image) image.Sprite = isMuted ? SpriteUnMute : SpriteMute;
    }

    /// <summary>
    /// Opens the user manual (a PDF) with the desktop's handler: the copy kept from an earlier download at
    /// once, refreshed in the background; without a copy in the learner's language it is downloaded first while
    /// the working dialog shows (offline, a copy in another language is better than none).
    /// </summary>
    public void ShowUserManual()
    {
        var path = ManualPath;
        var language = LocalizationManager.Get().GetCurrentLanguage().ToString();
        bool haveCopy = IsPdf(path);
        bool inLanguage = haveCopy && Preferences.GetString(MANUAL_LANGUAGE_PREF, language) == language;
        if (inLanguage) Application.OpenUrl(path);
        if (!WebAPI.IsNetworkReachable)
        {
            if (!haveCopy) ShowMessage(FixedTexts.Localize(FixedTexts.CHECK_INTERNET_CONNECTION));
            else if (!inLanguage) Application.OpenUrl(path);
            return;
        }
        StartRoutine(DownloadManual(path, language, openWhenSaved: !inLanguage));
    }

    /// <summary>The preference that holds the language of the kept copy of the manual.</summary>
    public const string MANUAL_LANGUAGE_PREF = "manual_language";

    static string ManualPath => Path.Combine(Application.PersistentDataPath, Config.DigitalManualFileName);

    /// <summary>Downloads the manual in a language over the kept copy and, when a PDF arrived, remembers its language.</summary>
    public static IEnumerator DownloadManualCopy(string language)
    {
        var path = ManualPath;
        var before = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        var download = FileDownloader.DownloadFile(Config.DigitalManualUrlFor(language), Config.DigitalManualFileName, false);
        // Stepped here rather than nested, so that stopping this routine stops the transfer too.
        while (download.MoveNext()) yield return download.Current;
        if (File.Exists(path) && File.GetLastWriteTimeUtc(path) != before && IsPdf(path)) Preferences.SetString(MANUAL_LANGUAGE_PREF, language);
    }

    IEnumerator DownloadManual(string path, string language, bool openWhenSaved)
    {
        var localization = LocalizationManager.Get();
        if (openWhenSaved && WebLoadingDialog is not null)
        {
            WebLoadingDialog.SetLoading(localization.GetString("MANUAL_DOWNLOADING"));
            PushOnTop(WebLoadingDialog);
        }
        var before = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        var download = StartRoutine(DownloadManualCopy(language));
        float waited = 0;
        while (!download.IsDone && waited < MANUAL_DOWNLOAD_SECONDS)
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        if (!openWhenSaved) yield break;

        bool finished = download.IsDone;
        bool arrived = finished && File.Exists(path) && File.GetLastWriteTimeUtc(path) != before;
        if (!finished) StopRoutine(download);
        if (arrived && IsPdf(path))
        {
            if (CurrentDialog == WebLoadingDialog) PopDialog();
            Application.OpenUrl(path);
        }
        else
        {
            // Only a PDF is handed to the desktop: whatever else a server sends stays unopened.
            if (arrived) Logger.LogWarning("The downloaded user manual is not a PDF; it is not opened");
            var message = localization.GetString(finished ? "MANUAL_UNAVAILABLE" : "MANUAL_TIMEOUT");
            if (WebLoadingDialog is not null && CurrentDialog == WebLoadingDialog) WebLoadingDialog.SetError(message);
            else ShowMessage(message);
        }
    }

    static bool IsPdf(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            Span<byte> head = stackalloc byte[5];
            using var file = File.OpenRead(path);
            return file.Read(head) == 5 && head.SequenceEqual("%PDF-"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Shows a document with the desktop's handler (the phone's document viewer on a mobile platform).</summary>
    public void javaIntentView(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        Application.OpenUrl(filePath);
    }

    public void OpenCreditsUrl() => OpenPage(CreditsUrl);
    public void OpenPhotosUrl() => OpenPage(PhotosUrl);
    public void OpenPrivacyUrl() => OpenPage(PrivacyUrl);

    static void OpenPage(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) Logger.LogWarning("No address is configured for this page");
        else Application.OpenUrl(url);
    }

    /// <summary>Ends the application; the host closes the window after this frame.</summary>
    public void QuitGame() => Application.Quit();

    /// <summary>Applies the language whose shown name contains the selected row's text; nothing without a selection.</summary>
    public void LanguageComboBox_SELECTED_INDEX_CHANGED()
    {
        if (LanguagesComboBox?.SelectedItem is not { } item) return;
        var text = item.ToString() ?? "";
        foreach (var (key, name) in LocalizationManager.Languages)
        {
            if (!name.Contains(text, StringComparison.Ordinal)) continue;
            LocalizationManager.Get().SetLanguage(key);
            return;
        }
    }

    /// <summary>Selects the language's row in the combo box, unless it is selected already.</summary>
    public void SetLanguageSelection(LocalizationManager.LanguageKeys key)
    {
        if (LanguagesComboBox is null) return;
        int row = 0;
        foreach (var language in LocalizationManager.Languages.Keys)
        {
            if (language == key)
            {
                if (LanguagesComboBox.SelectedIndex != row) LanguagesComboBox.SelectedIndex = row;
                return;
            }
            row++;
        }
    }

    void LocalizationManager_OnLanguageChanged(LocalizationManager.LanguageKeys key)
    {
        SetLanguageSelection(key);
        // Labels written from code are not localized labels: write them again in the new language.
        var localization = LocalizationManager.Get();
        if (shownProfile is null) TextSizeValidator.ValidateTextAndReturn(LblUserName, localization.GetString("NOT_LOGGED_IN"));
        ShowOnlineState();
    }

    IEnumerator CheckAnalytics(PlayerProfile? profile)
    {
        var check = StartDependencyCheck();
        // The check may finish on another thread; its result is read here, on the main thread.
        while (check is { IsCompleted: false }) yield return null;
        dependencyStatus = check is { IsCompletedSuccessfully: true } ? check.Result : DependencyStatus.UnavailableOther;
        if (dependencyStatus == DependencyStatus.Available)
        {
            if (profile is not null) InitializeAnalytics(profile.UserID.ToString(CultureInfo.InvariantCulture));
        }
        else Logger.LogError("Could not resolve all analytics dependencies: " + dependencyStatus);
    }

    static Task<DependencyStatus>? StartDependencyCheck()
    {
        try
        {
            return AnalyticsService.Get().Client.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Logger.LogError("The analytics dependency check failed: " + e.Message);
            return null;
        }
    }

    /// <summary>Turns on collection for the user: the sign-up property, the user id and a 30-minute visit timeout.</summary>
    public void InitializeAnalytics(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        var client = AnalyticsService.Get().Client;
        client.SetAnalyticsCollectionEnabled(true);
        client.SetUserProperty(AnalyticsService.USER_PROPERTY_SIGN_UP_METHOD, "Google");
        client.SetUserId(userId);
        client.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        analyticsInitialized = true;
    }
}
