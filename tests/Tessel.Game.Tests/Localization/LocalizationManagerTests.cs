/*
 * Tests the localization service from loading its table to looking up texts, switching language
 * and remembering the choice. Each test runs on a temporary data folder, a framework host and a
 * fake resource provider that supplies the built-in table and the default language. The service
 * reads its table on first use and keeps it, so resources, preferences and a downloaded file must
 * be in place before the first lookup. Restart imitates quitting and starting the app, which
 * carries only the saved preferences over.
 */
using Engine;
using Engine.Platform;
using Framework;
using Tessel.Game.Tests.Framework;
using static Tessel.Game.Localization.LocalizationManager;
using LocalizationManager = Tessel.Game.Localization.LocalizationManager;

namespace Tessel.Game.Tests.Localization;

public sealed class LocalizationManagerTests : IDisposable
{
    /// <summary>
    /// The French cell of FIELD is empty on purpose, and there is no chi column, which makes
    /// Chinese a language the service knows but this table cannot serve.
    /// </summary>
    const string Table =
        "key\teng\tfre\tspa\n" +
        "GREETING\tHello\tBonjour\tHola\n" +
        "FIELD\tField\t\tCampo\n";

    /// <summary>
    /// Field initializers run in this order, so the empty data folder is set up before the
    /// framework host starts. Dispose goes the other way round.
    /// </summary>
    readonly DataFolder data = new();
    FrameworkHost fw = new();
    FakeResourceProvider provider = null!;

    public LocalizationManagerTests() => Install(Table);

    public void Dispose()
    {
        fw.Dispose();
        data.Dispose();
    }

    /// <summary>Ships <paramref name="table"/> as the built-in table (none when null) and names the default language.</summary>
    void Install(string? table, string? defaultLanguage = "eng")
    {
        // A new provider each time, so a later Install inherits nothing from the earlier one; a
        // null argument really leaves that resource out.
        provider = new FakeResourceProvider();
        if (defaultLanguage is not null) provider.With(DEFAULT_LANGUAGE_RESOURCE, new TextAsset("DefaultLanguage", defaultLanguage + "\n"));
        if (table is not null) provider.With(BUILT_IN_TABLE, new TextAsset("Localization", table));
        provider.Install();
    }

    /// <summary>Ends the run with its preferences saved and starts a fresh one, as quitting and starting the app does.</summary>
    void Restart(string? defaultLanguage)
    {
        // The old host goes first, then the preferences are written and forgotten, so the new host
        // can only learn the language from the saved file.
        fw.Dispose();
        data.SavePreferencesAndForget();
        fw = new FrameworkHost();
        Install(Table, defaultLanguage);
    }

    /// <summary>
    /// Missing and duplicate keys are logged on the Error channel, while the service's other errors
    /// arrive on the Info channel as red marked-up text, hence two separate lists.
    /// </summary>
    List<string> EngineErrors => fw.TextsOn(LogChannel.Error).ToList();
    List<string> LoggedErrors => fw.TextsOn(LogChannel.Info).Where(t => t.StartsWith("<color=red>Error: ")).ToList();

    [Theory]
    [InlineData(LanguageKeys.eng, "GREETING", "Hello")]
    [InlineData(LanguageKeys.fre, "GREETING", "Bonjour")]
    [InlineData(LanguageKeys.spa, "FIELD", "Campo")]
    // An empty cell is a text of its own: present, and no fallback to English.
    [InlineData(LanguageKeys.fre, "FIELD", "")]
    public void GetString_GivesTheTextOfTheCurrentLanguage(LanguageKeys language, string key, string text)
    {
        var localization = Get();
        localization.SetLanguage(language);

        Assert.Equal(text, localization.GetString(key));
        Assert.True(localization.HasString(key));
        Assert.Empty(EngineErrors);
    }

    [Fact]
    public void KeyTheCurrentLanguageLacks_ShowsTheEnglishText_LogsTheError_AndHasStringIsFalse()
    {
        var localization = Get();
        localization.SetLanguage(LanguageKeys.fre);
        // An empty cell would still count as a text, so the entry is taken out of the French
        // lookup to make the key truly missing. SetLanguage has filled the lookup by then.
        localization.languageLookup[LanguageKeys.fre].Remove("GREETING");

        Assert.False(localization.HasString("GREETING"));
        Assert.Equal("Hello", localization.GetString("GREETING"));
        // Exactly one error for the two calls above: asking and looking up do not each report the
        // key.
        Assert.Equal(["Current language does not have localization for key 'GREETING'"], EngineErrors);
    }

    [Fact]
    public void KeyNoLanguageHas_IsUndefined()
    {
        var localization = Get();
        localization.SetLanguage(LanguageKeys.spa);

        Assert.False(localization.HasString("NOWHERE"));
        Assert.Equal("[Undefined]", localization.GetString("NOWHERE"));
        Assert.Equal(["Current language does not have localization for key 'NOWHERE'"], EngineErrors);
    }

    [Fact]
    public void WithoutAnyTable_EveryTextIsUndefined_AndTheMissingTableIsLogged()
    {
        // Replaces the resources the constructor installed, which works because nothing has asked
        // for a text yet.
        Install(table: null);

        Assert.Equal("[Undefined]", Get().GetString("GREETING"));
        Assert.False(Get().HasString("GREETING"));
        Assert.Contains(LoggedErrors, e => e.Contains("built-in localization table 'Text/Localization' is missing"));
    }

    [Fact]
    public void DuplicateKeysAndLanguageColumns_AreLogged_AndTheFirstWins()
    {
        Install("key\teng\tfre\tfre\tklingon\n" +
                "A\tfirst\tpremier\tautre\tx\n" +
                "A\tsecond\tsecond\tautre\tx\n");
        var localization = Get();
        localization.SetLanguage(LanguageKeys.fre);

        Assert.Equal("premier", localization.GetString("A"));
        // The repeated key is reported once for each column that is kept, eng and fre. The second
        // fre column and klingon are rejected, so they add no further reports.
        Assert.Equal(["Found duplicate key: A", "Found duplicate key: A"], EngineErrors);
        Assert.Contains("<color=red>Error: Duplicate languageKey: fre</color>", LoggedErrors);
        Assert.Contains(LoggedErrors, e => e.Contains("headed 'klingon', which is not a language code"));
    }

    [Fact]
    public void FirstStart_IsInTheDefaultLanguage_AndTheChosenLanguageIsTheNextStartsLanguage()
    {
        Restart(defaultLanguage: "fre");
        Assert.Equal(LanguageKeys.fre, Get().GetCurrentLanguage());
        Assert.Equal("Bonjour", Get().GetString("GREETING"));

        Get().SetLanguage(LanguageKeys.spa);
        Assert.Equal((int)LanguageKeys.spa, Preferences.GetInt(LANGUAGE_PREF));

        // The default stays French, so Spanish can only come from the stored preference.
        Restart(defaultLanguage: "fre");
        Assert.Equal(LanguageKeys.spa, Get().GetCurrentLanguage());
        Assert.Equal("Hola", Get().GetString("GREETING"));
    }

    /// <summary>
    /// The stored values 42 and chi cannot be served, so the default language spa is taken. A
    /// stored 0 means that no preference is written; there the default is unusable or missing as
    /// well, and English is the last resort.
    /// </summary>
    [Theory]
    [InlineData(42, "spa", LanguageKeys.spa)]
    [InlineData((int)LanguageKeys.chi, "spa", LanguageKeys.spa)]
    [InlineData(0, "chi", LanguageKeys.eng)]
    [InlineData(0, "MAX", LanguageKeys.eng)]
    [InlineData(0, null, LanguageKeys.eng)]
    public void StartingLanguage_SkipsChoicesTheTableCannotServe(int storedLanguage, string? defaultLanguage, LanguageKeys expected)
    {
        // Must be set before Restart, which saves the preferences and loads them again for the new
        // run.
        if (storedLanguage != 0) Preferences.SetInt(LANGUAGE_PREF, storedLanguage);
        Restart(defaultLanguage);

        Assert.Equal(expected, Get().GetCurrentLanguage());
        Assert.NotEqual("[Undefined]", Get().GetString("GREETING"));
    }

    [Fact]
    public void SetLanguage_BroadcastsOnlyWhenTheLanguageChanges()
    {
        var localization = Get();
        // Loads up front and clears the log below, so that nothing written while loading is
        // counted.
        localization.LoadData();
        var heard = new List<LanguageKeys>();
        LanguageChangedDelegate listener = heard.Add;
        localization.LanguageChanged += listener;
        fw.Lines.Clear();

        localization.SetLanguage(LanguageKeys.eng);
        localization.SetLanguage(LanguageKeys.spa);
        localization.SetLanguage(LanguageKeys.spa);
        localization.LanguageChanged -= listener;
        localization.SetLanguage(LanguageKeys.fre);

        // Of the four calls, the first and third keep the language and stay silent. Spanish is
        // heard; French is broadcast too, but only after the listener was removed, which gives one
        // language heard and two broadcasts logged.
        Assert.Equal([LanguageKeys.spa], heard);
        Assert.Equal(2, fw.Lines.Count(l => l.Text.Contains("LocalizationManager::BroadcastLanguageChanged")));
        Assert.Contains(fw.Lines, l => l.Text.Contains("LocalizationManager::SetLanguage: spa"));
    }

    [Fact]
    public void SetLanguage_WithoutAColumnInTheTable_IsRefusedAndChangesNothing()
    {
        var localization = Get();
        localization.SetLanguage(LanguageKeys.spa);
        var heard = new List<LanguageKeys>();
        localization.LanguageChanged += heard.Add;

        // Chinese is a valid language key without a column here. The refusal must leave the
        // current language, the texts, the stored preference and the listeners untouched.
        localization.SetLanguage(LanguageKeys.chi);

        Assert.Equal(LanguageKeys.spa, localization.currentLanguage);
        Assert.Equal("Hola", localization.GetString("GREETING"));
        Assert.Equal((int)LanguageKeys.spa, Preferences.GetInt(LANGUAGE_PREF));
        Assert.Empty(heard);
        Assert.Contains(LoggedErrors, e => e.Contains("no texts for 'chi'"));
        Assert.False(localization.HasLanguage(LanguageKeys.chi));
    }

    /// <summary>
    /// Each entry holds the downloaded text, the greeting then shown and whether a rejection is
    /// logged. Empty and blank files are passed over silently, whereas a web page or an unclosed
    /// quote is reported; in all four cases the built-in greeting remains.
    /// </summary>
    public static TheoryData<string, string, bool> DownloadedTables => new()
    {
        { "key\teng\nGREETING\tHello from the web\n", "Hello from the web", false },
        { "", "Hello", false },
        { " \r\n", "Hello", false },
        { "<!DOCTYPE html>\n<html><body>Sign in to the network</body></html>\n", "Hello", true },
        { "key\teng\nGREETING\t\"Hello from the web\n", "Hello", true },
    };

    [Theory]
    [MemberData(nameof(DownloadedTables))]
    public void DownloadedTable_WinsWhenItIsAReadableTable(string downloaded, string greeting, bool rejected)
    {
        // Written before the first Get, since a file that arrives after loading is ignored until
        // the next start.
        File.WriteAllText(data.File(Config.LocalizationFileName), downloaded);

        Assert.Equal(greeting, Get().GetString("GREETING"));
        Assert.Equal(rejected, LoggedErrors.Any(e => e.Contains("downloaded localization table cannot be used")));
    }

    [Fact]
    public void Table_IsReadOnce_EvenWhenANewDownloadArrivesLater()
    {
        var localization = Get();
        Assert.Equal("Hello", localization.GetString("GREETING"));
        File.WriteAllText(data.File(Config.LocalizationFileName), "key\teng\nGREETING\tHello from the web\n");

        localization.LoadData();
        Assert.True(localization.HasString("GREETING"));
        Assert.Equal("Hello", localization.GetString("GREETING"));

        // The explicit second LoadData neither requests the built-in table again nor logs another
        // load.
        Assert.Single(provider.Requests, r => r.Name == BUILT_IN_TABLE);
        Assert.Single(fw.Lines, l => l.Text.Contains("LocalizationManager::LoadData"));
    }

    [Fact]
    public void Languages_ListsTheFiveLanguagesInChooserOrder()
    {
        Assert.Equal(
            [(LanguageKeys.eng, "English"), (LanguageKeys.fre, "Français"), (LanguageKeys.spa, "Español"), (LanguageKeys.chi, "中文"), (LanguageKeys.swa, "Swahili")],
            LocalizationManager.Languages.Select(pair => (pair.Key, pair.Value)));
    }
}
