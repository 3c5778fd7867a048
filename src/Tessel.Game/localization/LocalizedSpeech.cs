using Framework;
using Framework.Sound;

namespace Tessel.Game.Localization;

/// <summary>Read-aloud in the learner's current language: what screens call for a hint, a briefing, a symptom name or feedback.</summary>
public static class LocalizedSpeech
{
    /// <summary>The current language's table column name, which is what the read-aloud service speaks.</summary>
    public static string CurrentLanguage => LocalizationManager.Get().GetCurrentLanguage().ToString();

    /// <summary>Reads a text already localized (it may hold markers and rich-text tags) when the learner asked for read-aloud.</summary>
    public static bool SpeakText(string text) =>
        // Asked first, so a learner who never turned it on never starts the voice service.
        UserPreferences.ReadAloud && ReadAloud.Get().Speak(text, CurrentLanguage);

    /// <summary>Reads the text of a localization key in the current language when the learner asked for read-aloud.</summary>
    public static bool SpeakKey(string key) => SpeakText(LocalizationManager.Get().GetString(key));

    /// <summary>Whether the current language has a voice (the settings grey read-aloud out when not).</summary>
    public static bool IsAvailable => ReadAloud.Get().IsAvailable(CurrentLanguage);
}
