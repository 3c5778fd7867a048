using System.Collections.ObjectModel;
using Engine;
using Engine.Platform;
using Framework;

namespace Tessel.Game.Localization;

/// <summary>
/// The localization service: reads the table once on first use (a downloaded copy wins over the built-in
/// one), holds the current language, answers look-ups with an English fallback and announces language changes.
/// </summary>
/// <remarks>Main thread only. Look-ups never throw: a missing text is logged and comes back in English or as
/// <see cref="UNDEFINED_TEXT"/>.</remarks>
public sealed class LocalizationManager : GameService
{
    /// <summary>The languages; the names are also the column headers of the table.</summary>
    public enum LanguageKeys
    {
        eng = 1,
        fre = 2,
        spa = 3,
        chi = 4,
        swa = 5,
        MAX = 6,
    }

    public delegate void LanguageChangedDelegate(LanguageKeys languageKey);

    /// <summary>The text of a key that no language has.</summary>
    public const string UNDEFINED_TEXT = "[Undefined]";
    /// <summary>The preference holding the last chosen language as its <see cref="LanguageKeys"/> value.</summary>
    public const string LANGUAGE_PREF = "language";
    /// <summary>The built-in table, a text resource under the content folder.</summary>
    public const string BUILT_IN_TABLE = "Text/Localization";
    /// <summary>The text resource whose text, a language code, names the language of a first start.</summary>
    public const string DEFAULT_LANGUAGE_RESOURCE = "DefaultLanguage";

    /// <summary>The languages in the order the language chooser lists them, with the names it shows.</summary>
    public static readonly IReadOnlyDictionary<LanguageKeys, string> Languages =
        new ReadOnlyDictionary<LanguageKeys, string>(new OrderedDictionary<LanguageKeys, string>
        {
            [LanguageKeys.eng] = "English",
            [LanguageKeys.fre] = "Français",
            [LanguageKeys.spa] = "Español",
            [LanguageKeys.chi] = "中文",
            [LanguageKeys.swa] = "Swahili",
        });

    bool loaded;
    bool bIsLanguageSet;
    // Internal so tests can shape a language that lacks a key, which one rectangular table cannot.
    internal readonly Dictionary<LanguageKeys, Dictionary<string, string>> languageLookup = new();
    Dictionary<string, string>? currentLanguageStrings;

    /// <summary>Raised after the current language changed; not raised when the current language is set again.</summary>
    public event LanguageChangedDelegate? LanguageChanged;

    public static LocalizationManager Get() => ServicesContainer.GetService<LocalizationManager>();

    /// <summary>The language of the texts; English until the table is read.</summary>
    public LanguageKeys currentLanguage { get; private set; } = LanguageKeys.eng;

    /// <summary>The current language, reading the table first if that has not happened yet.</summary>
    public LanguageKeys GetCurrentLanguage()
    {
        if (!loaded) LoadData();
        return currentLanguage;
    }

    /// <summary>Whether the table has a column for the language, so that it can be chosen.</summary>
    public bool HasLanguage(LanguageKeys languageKey)
    {
        if (!loaded) LoadData();
        return languageLookup.ContainsKey(languageKey);
    }

    /// <summary>The text of the key in the current language, else in English (with an error logged), else "[Undefined]".</summary>
    public string GetString(string key)
    {
        if (!loaded) LoadData();
        if (key is null)
        {
            Debug.LogError("LocalizationManager::GetString: no key given");
            return UNDEFINED_TEXT;
        }
        if (currentLanguageStrings is not null && currentLanguageStrings.TryGetValue(key, out var text)) return text;

        Debug.LogError(string.Format("Current language does not have localization for key '{0}'", key));
        if (bIsLanguageSet && languageLookup.TryGetValue(LanguageKeys.eng, out var english) && english.TryGetValue(key, out text))
            return text;
        return UNDEFINED_TEXT;
    }

    /// <summary>Whether the current language itself has the key; English is not consulted.</summary>
    public bool HasString(string key)
    {
        if (!loaded) LoadData();
        return key is not null && currentLanguageStrings is not null && currentLanguageStrings.ContainsKey(key);
    }

    /// <summary>Makes the language current, remembers it for the next start and announces the change.</summary>
    /// <remarks>A language the table has no column for is refused with an error; the current one stays.</remarks>
    public void SetLanguage(LanguageKeys languageKey)
    {
        if (!loaded) LoadData();
        Logger.LogInfo("LocalizationManager::SetLanguage: " + languageKey);
        if (languageKey == currentLanguage && bIsLanguageSet) return;
        if (!languageLookup.TryGetValue(languageKey, out var strings))
        {
            Logger.LogError($"LocalizationManager::SetLanguage: the localization table has no texts for '{languageKey}'; the language stays '{currentLanguage}'.");
            return;
        }

        currentLanguageStrings = strings;
        currentLanguage = languageKey;
        Preferences.SetInt(LANGUAGE_PREF, (int)languageKey);
        bIsLanguageSet = true;
        BroadcastLanguageChanged(languageKey);
    }

    void BroadcastLanguageChanged(LanguageKeys languageKey)
    {
        Logger.LogInfo("LocalizationManager::BroadcastLanguageChanged");
        LocalizeLabel.UpdateAllLabels();
        LanguageChanged?.Invoke(languageKey);
    }

    /// <summary>Takes every text from a new table, such as an author's edit of the content's, keeping the current language; labels are refreshed.</summary>
    /// <remarks>A table without the current language falls back to English, as at start.</remarks>
    public void ReplaceTable(CSVData table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (!loaded) LoadData();
        languageLookup.Clear();
        BuildLookup(table);
        var language = languageLookup.ContainsKey(currentLanguage) ? currentLanguage : LanguageKeys.eng;
        currentLanguageStrings = languageLookup.GetValueOrDefault(language);
        currentLanguage = language;
        BroadcastLanguageChanged(language);
    }

    /// <summary>Reads the table and sets the starting language; does nothing after the first call.</summary>
    public void LoadData()
    {
        if (loaded) return;
        // Set first, so the look-ups made while loading (log lines, listeners) do not read the table again.
        loaded = true;
        Logger.LogInfo("LocalizationManager::LoadData");

        var table = ReadTable();
        if (table is not null) BuildLookup(table);
        SetLanguage(StartingLanguage());
    }

    /// <summary>The downloaded table when it is there, not empty and readable; otherwise the built-in one.</summary>
    static CSVData? ReadTable()
    {
        var downloaded = ReadDownloadedTable();
        if (downloaded is not null)
        {
            var problem = TryParse(downloaded, out var table);
            if (problem is null) return table;
            // A captive portal or a broken upload must not cost the learner every text.
            Logger.LogError($"The downloaded localization table cannot be used ({problem}); the built-in table is used instead.");
        }

        var builtIn = Framework.Content.ResourceManager.Get().Load<TextAsset>(BUILT_IN_TABLE);
        if (builtIn is null)
        {
            Logger.LogError($"The built-in localization table '{BUILT_IN_TABLE}' is missing; texts show as {UNDEFINED_TEXT}.");
            return null;
        }
        var builtInProblem = TryParse(builtIn.Text, out var builtInTable);
        if (builtInProblem is null) return builtInTable;
        Logger.LogError($"The built-in localization table cannot be read: {builtInProblem}");
        return null;
    }

    static string? ReadDownloadedTable()
    {
        var path = Path.Combine(Application.PersistentDataPath, Config.LocalizationFileName);
        try
        {
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path);
            return string.IsNullOrWhiteSpace(text) ? null : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"Cannot read the downloaded localization table '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Null when the text is a usable table; otherwise what is wrong with it.</summary>
    static string? TryParse(string text, out CSVData? table)
    {
        table = null;
        try
        {
            table = CSVParser.Parse(text);
        }
        catch (FormatException e)
        {
            return e.Message;
        }
        if (Array.IndexOf(table.Columns, nameof(LanguageKeys.eng), 1) < 0)
        {
            table = null;
            return "it has no column 'eng'";
        }
        if (table.DroppedCells > 0)
            Logger.LogWarning($"The localization table ends with {table.DroppedCells} cells that do not fill a row; they are ignored.");
        return null;
    }

    void BuildLookup(CSVData table)
    {
        for (int column = 1; column < table.Columns.Length; column++)
        {
            var code = table.Columns[column];
            if (!TryLanguage(code, out var language))
            {
                Logger.LogError($"The localization table's column {column + 1} is headed '{code}', which is not a language code; it is ignored.");
                continue;
            }
            if (languageLookup.ContainsKey(language))
            {
                Logger.LogError("Duplicate languageKey: " + code);
                continue;
            }

            var strings = new Dictionary<string, string>(table.Rows.Count, StringComparer.Ordinal);
            foreach (var row in table.Rows)
            {
                if (!strings.TryAdd(row[0], row[column])) Debug.LogError("Found duplicate key: " + row[0]);
            }
            languageLookup[language] = strings;
        }
    }

    /// <summary>The stored choice; else the "DefaultLanguage" resource; else English. Only languages the table has count.</summary>
    LanguageKeys StartingLanguage()
    {
        int stored = Preferences.GetInt(LANGUAGE_PREF, 0);
        if (Enum.IsDefined((LanguageKeys)stored) && languageLookup.ContainsKey((LanguageKeys)stored))
            return (LanguageKeys)stored;
        if (Preferences.HasKey(LANGUAGE_PREF))
            Logger.LogWarning($"The stored language {stored} is not in the localization table; the default language is used.");

        var reference = Framework.Content.ResourceManager.Get().Load<TextAsset>(DEFAULT_LANGUAGE_RESOURCE);
        if (reference is null)
        {
            Logger.LogWarning($"No default language is configured ('{DEFAULT_LANGUAGE_RESOURCE}'); English is used.");
            return LanguageKeys.eng;
        }
        var code = reference.Text.Trim();
        if (TryLanguage(code, out var configured) && languageLookup.ContainsKey(configured)) return configured;
        Logger.LogError($"The default language '{code}' is not a language of the localization table; English is used.");
        return LanguageKeys.eng;
    }

    /// <summary>Reads a language code by its exact name; numbers and the count marker are not codes.</summary>
    static bool TryLanguage(string code, out LanguageKeys language)
    {
        foreach (var key in Languages.Keys)
        {
            if (string.Equals(code, key.ToString(), StringComparison.Ordinal))
            {
                language = key;
                return true;
            }
        }
        language = LanguageKeys.eng;
        return false;
    }
}
