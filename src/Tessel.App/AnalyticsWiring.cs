using Engine;
using Framework.Analytics;
using Tessel.Game.Localization;
using Tessel.Game.Progress;
using Tessel.Game.Tools;
using Tessel.Game.Tools.Analytics;

namespace Tessel.App;

/// <summary>Gives the game its own analytics client and starts the uploader, whose records belong to the current profile's account.</summary>
public static class AnalyticsWiring
{
    static bool installed, languageFollowed;

    /// <summary>Wires the services when the first scene is loaded, once the service container can be made.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        SceneManager.SceneLoaded += _ => Wire();
    }

    static void Wire()
    {
        var analytics = AnalyticsService.Get();
        if (analytics.Client is not ServiceAnalyticsClient) analytics.Client = new ServiceAnalyticsClient();
        // Made now, so that what an earlier run kept is sent without waiting for a new record.
        AnalyticsUploader.Get().LearnerSource = () => PersistantData.Get().CurrentProfile.UserID;
        if (languageFollowed) return;
        languageFollowed = true;
        LocalizationManager.Get().LanguageChanged += language => AnalyticsHandler.LogLanguage(AnalyticsService.Get().Client, language.ToString());
    }
}
