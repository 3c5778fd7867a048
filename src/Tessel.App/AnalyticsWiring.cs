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
    static LocalizationManager? followed;

    /// <summary>Wires the services as each scene is loaded, once the service container can be made; installing twice changes nothing.</summary>
    public static void Install()
    {
        SceneManager.SceneLoaded -= Wire;
        SceneManager.SceneLoaded += Wire;
    }

    static void Wire(Scene scene)
    {
        var analytics = AnalyticsService.Get();
        if (analytics.Client is not ServiceAnalyticsClient) analytics.Client = new ServiceAnalyticsClient();
        // Made now, so that what an earlier run kept is sent without waiting for a new record.
        AnalyticsUploader.Get().LearnerSource = () => PersistantData.Get().CurrentProfile.UserID;
        var localization = LocalizationManager.Get();
        if (ReferenceEquals(followed, localization)) return;
        followed = localization;
        localization.LanguageChanged += language => AnalyticsHandler.LogLanguage(AnalyticsService.Get().Client, language.ToString());
    }
}
