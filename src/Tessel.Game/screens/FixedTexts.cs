using Framework;
using Framework.Web;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>
/// The fixed English texts of the web framework and the requests (progress and failure messages) and the
/// localization keys that translate them, so a learner reads them in the chosen language.
/// </summary>
public static class FixedTexts
{
    public const string CHECK_INTERNET_CONNECTION = "Check internet connection";

    static readonly Dictionary<string, string> keys = new(StringComparer.Ordinal)
    {
        ["Loading..."] = "WEB_LOADING",
        ["Logging in..."] = "WEB_LOGGING_IN",
        ["Registering..."] = "WEB_REGISTERING",
        ["Resend verify email..."] = "WEB_RESENDING_EMAIL",
        ["Checking data sync..."] = "WEB_CHECKING_SYNC",
        ["Loading player profile..."] = "WEB_LOADING_PROFILE",
        ["Syncing data..."] = "WEB_SYNCING",
        ["Loading leaderboard..."] = "WEB_LOADING_LEADERBOARD",
        [WebAPIService.NO_CONNECTION] = "WEB_NO_CONNECTION",
        [WebAPIService.NETWORK_ERROR] = "WEB_NETWORK_ERROR",
        [WebAPIService.AN_ERROR_OCCURED] = "WEB_AN_ERROR_OCCURED",
        [WebAPIService.A_SERVER_ERROR_OCCURED] = "WEB_SERVER_ERROR",
        [CHECK_INTERNET_CONNECTION] = "CHECK_INTERNET_CONNECTION",
        [MenuDialog_ResetPassword.EMAIL_FIELD_EMPTY] = "RESET_EMAIL_EMPTY",
    };

    /// <summary>The keys the table must hold, one per fixed text.</summary>
    public static IEnumerable<string> Keys => keys.Values;

    /// <summary>The text in the current language when it is one of the fixed texts, else the text itself.</summary>
    public static string Localize(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!ServicesContainer.HasInstance) return text;
        var localization = LocalizationManager.Get();
        if (keys.TryGetValue(text, out var key) && localization.HasString(key)) return localization.GetString(key);
        return text;
    }

    /// <summary>
    /// The text of a server code or a message: the table's text when it is a key, the translation when it is
    /// a fixed text, else the text as it came, so a learner never reads "[Undefined]" for a message.
    /// </summary>
    public static string LocalizeCodeOrText(string codeOrText)
    {
        ArgumentNullException.ThrowIfNull(codeOrText);
        if (codeOrText.Length == 0 || !ServicesContainer.HasInstance) return codeOrText;
        var localization = LocalizationManager.Get();
        return localization.HasString(codeOrText) ? localization.GetString(codeOrText) : Localize(codeOrText);
    }
}
