/*
 * Checks the questions that content objects answer about themselves: which symptoms and causes
 * they hold, where a scenario or group stands, their localized texts, their prefabs, and the XML
 * reading helpers. Objects are built directly in code, so no YAML is loaded. The framework host,
 * the persistent data path and the preferences are process-wide state that the constructor sets up
 * and Dispose clears away. Tests of localized text must also install a table with ShipTable before
 * they ask for a text.
 */
using System.Numerics;
using System.Xml;
using Engine;
using Engine.Platform;
using Tessel.Game.Content;
using LocalizationManager = Tessel.Game.Localization.LocalizationManager;
using Tessel.Game.Tests.Framework;
using static Tessel.Game.Content.SymptomType;

namespace Tessel.Game.Tests.Content;

public sealed class ContentQueriesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already up when the data
    /// path and preferences are set.
    /// </summary>
    readonly FrameworkHost fw = new();
    /// <summary>
    /// The GUID gives each test case a folder of its own, so deleting it can't touch another run's
    /// data.
    /// </summary>
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "tessel-e-tests-" + Guid.NewGuid().ToString("N"));

    public ContentQueriesTests()
    {
        // A downloaded table in the real data folder would win over the one these tests ship.
        Directory.CreateDirectory(dataFolder);
        Application.SetPersistentDataPath(dataFolder);
        // Clears stored preferences before the test, and Dispose does so again after it, so that
        // no setting carries over between tests.
        Preferences.Reset();
    }

    public void Dispose()
    {
        fw.Dispose();
        Preferences.Reset();
        // Deletion has to be recursive, because Directory.Delete otherwise throws when a test has
        // left anything in the folder.
        Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>
    /// Installs a fake provider that answers for two resources: the default language, eng, and the
    /// built-in table. The table is tab-separated, with a header row naming the key column and then
    /// the languages.
    /// </summary>
    void ShipTable(string table) => new FakeResourceProvider()
        .With("DefaultLanguage", new TextAsset("DefaultLanguage", "eng\n"))
        .With(LocalizationManager.BUILT_IN_TABLE, new TextAsset("Localization", table))
        .Install();

    /// <summary>
    /// Builds a part with exactly one decal and one mesh hot spot, so the order between the two
    /// sources can be seen in the results.
    /// </summary>
    static PlantPartIssueData Part(SymptomType[] decal, SymptomType[] decalSecondary, SymptomType[] mesh, SymptomType[] meshSecondary) => new()
    {
        TextureDecals = [new TextureDecalInfo { SymptomTypes = decal, SecondarySymptomTypes = decalSecondary }],
        MeshHotSpots = [new MeshHotSpotInfo { SymptomTypes = mesh, SecondarySymptomTypes = meshSecondary }],
    };

    /// <summary>
    /// Rot occurs in both lists but keeps its place from the decals, and only Ooze is added by the
    /// hot spot.
    /// </summary>
    [Fact]
    public void GetAllSymptoms_ListsDecalsThenMeshHotSpots_FirstOccurrenceFixingTheOrder()
    {
        var part = Part([Spot, Rot], [], [Rot, Ooze], []);

        Assert.Equal([Spot, Rot, Ooze], part.GetAllSymptoms());
    }

    /// <summary>
    /// The first part gives Yellowed, Drying and Mosaic, its second Drying being skipped; the
    /// second part then adds only Frass, as Mosaic is already there.
    /// </summary>
    [Fact]
    public void SecondarySymptoms_AreCollectedOverAllParts_SkippingThoseAlreadyListed()
    {
        var first = Part([Spot], [Yellowed, Drying], [Rot], [Drying, Mosaic]);
        var second = Part([Wilted], [Mosaic, Frass], [], []);
        var issue = new PlantIssueData { PartIssues = [first, second] };

        Assert.Equal([Yellowed, Drying, Mosaic, Frass], issue.GetSecondarySymptoms());

        // The overload that takes a list appends to it and respects what it holds: Drying stays
        // first and is not added again.
        var list = new List<SymptomType> { Drying };
        first.GetAllSecondarySymptoms(list);
        Assert.Equal([Drying, Yellowed, Mosaic], list);
    }

    /// <summary>
    /// The primary cause or any secondary one is enough, and a secondary weight of only 0.1 still
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(PlantIssueCause.Bacteria, new PlantIssueCause[0], true)]
    [InlineData(PlantIssueCause.Fungal, new[] { PlantIssueCause.Bacteria }, true)]
    [InlineData(PlantIssueCause.Fungal, new[] { PlantIssueCause.Virus, PlantIssueCause.Insect }, false)]
    [InlineData(PlantIssueCause.WaterMould, new PlantIssueCause[0], false)]
    public void HasBacterialStreaming_IsTrueWhenAnyCauseIsBacterial(PlantIssueCause primary, PlantIssueCause[] secondary, bool streams)
    {
        var issue = new PlantIssueData
        {
            PrimaryCause = primary,
            SecondaryCauses = secondary.Select(c => new WeightedCause { Cause = c, Weight = 0.1f }).ToArray(),
        };

        Assert.Equal(streams, issue.HasBacterialStreaming);
    }

    /// <summary>
    /// The lookalike has the same ID as the second scenario yet is not found, so callers must pass
    /// the very instance the group holds. Absence gives -1.
    /// </summary>
    [Fact]
    public void GroupAndScenarioPositions_CompareByIdentity()
    {
        var first = new ScenarioData { ID = 1 };
        var second = new ScenarioData { ID = 2 };
        var lookalike = new ScenarioData { ID = 2 };
        var group = new ScenarioGroup { Scenarios = [first, second] };
        var other = new ScenarioGroup();
        var game = new GameData { ScenarioGroups = [other, group] };

        Assert.Equal(1, group.GetScenarioIndex(second));
        Assert.True(group.HasScenario(first));
        Assert.Equal(-1, group.GetScenarioIndex(lookalike));
        Assert.False(group.HasScenario(lookalike));
        Assert.Equal(1, game.GetScenarioGroupIndex(group));
        Assert.Equal(-1, game.GetScenarioGroupIndex(new ScenarioGroup()));
    }

    /// <summary>
    /// Two entries share the type Galls, and the earlier in the array wins. A type without an entry
    /// gives null, which callers have to expect.
    /// </summary>
    [Fact]
    public void SymptomData_GetSymptom_GivesTheFirstEntryOrNull()
    {
        var first = new PlantSymptomInfo { SymptomType = Galls, Name = "A" };
        var data = new SymptomData { Symptoms = [new PlantSymptomInfo { SymptomType = Rot }, first, new PlantSymptomInfo { SymptomType = Galls, Name = "B" }] };

        Assert.Same(first, data.GetSymptom(Galls));
        Assert.Null(data.GetSymptom(Ooze));
    }

    [Fact]
    public void LocalizedTexts_ComeFromTheTableInTheCurrentLanguage()
    {
        ShipTable("key\teng\tfre\n" +
                  "PREV_CROP_MAIZE\tMaize\tMaïs\n" +
                  "PREV_CROP_TOMATO\tTomato\tTomate\n" +
                  "SYMPTOM_GALLS\tGalls\tGalles\n" +
                  "CAUSE_VIRUS\tVirus\tVirus\n" +
                  "CAUSE_VIRUS_DESC\tTiny particles.\tDe minuscules particules.\n");
        var scenario = new ScenarioData { CropHistory = [PreviousCropHistory.PREV_CROP_MAIZE, PreviousCropHistory.PREV_CROP_TOMATO] };
        var symptom = new PlantSymptomInfo { SymptomType = Galls, Name = "SYMPTOM_GALLS" };
        var cause = new PlantIssueCauseInfo { Cause = PlantIssueCause.Virus, LocName = "CAUSE_VIRUS", LocDesc = "CAUSE_VIRUS_DESC" };

        // Crop names follow the order of CropHistory, joined by \r\n on every platform, with no
        // separator after the last.
        Assert.Equal("Maize\r\nTomato", scenario.PreviousCropHistoryText);
        Assert.Equal("", new ScenarioData().PreviousCropHistoryText);
        Assert.Equal("SYMPTOM_GALLS", symptom.GetLocaleStringID());
        // Symptom names come back in upper case ("Galls" becomes "GALLS"), whereas the cause texts
        // below keep the table's casing.
        Assert.Equal("GALLS", symptom.GetLocalizedName());
        Assert.Equal(("CAUSE_VIRUS", "CAUSE_VIRUS_DESC"), (cause.NameLocName, cause.DescriptionLocName));
        Assert.Equal(("Virus", "Tiny particles."), (cause.Name, cause.Description));

        // The same objects are asked again after the switch, so the texts must be looked up at
        // each call and not remembered.
        LocalizationManager.Get().SetLanguage(LocalizationManager.LanguageKeys.fre);
        Assert.Equal("Maïs\r\nTomate", scenario.PreviousCropHistoryText);
        Assert.Equal("GALLES", symptom.GetLocalizedName());
    }

    [Fact]
    public void LoadPrefabs_LoadsEachPartTemplateInOrder_LeavingAGapForAMissingOne()
    {
        var leaf = Templates.Register("Tests/Leaf", () => new GameObject("Leaf"));
        var roots = Templates.Register("Tests/Roots", () => new GameObject("Roots"));
        var scenario = new ScenarioData { PlantPartsPrefabNames = ["Tests/Roots", "Tests/Nothing", "Tests/Leaf"] };

        // The missing template leaves a null in its slot, so an index in the result still matches
        // the index in PlantPartsPrefabNames. The failure is logged, not thrown.
        Assert.Equal([roots, null, leaf], scenario.LoadPrefabs());
        Assert.Contains(fw.TextsOn(LogChannel.Error), t => t.Contains("Could not find: 'Tests/Nothing'"));
        Assert.Same(leaf, new PlantPartIssueData { PlantPartPrefabStr = "Tests/Leaf" }.PlantPartPrefab);
    }

    static XmlElement Xml(string text)
    {
        var doc = new XmlDocument();
        doc.LoadXml(text);
        return doc.DocumentElement!;
    }

    /// <summary>
    /// ParseEnum is stricter than Enum.Parse: it refuses a wrong case and also the number 6, which
    /// Enum.Parse would accept. For a missing value, the flag decides between the given default
    /// (true) and null (false).
    /// </summary>
    [Fact]
    public void XmlHelper_ReadsEnumsStringsAndAttributes()
    {
        var issue = Xml("<issue kind='a'><cause>Nematodes</cause><name>Galls</name></issue>");

        Assert.Equal(PlantIssueCause.Nematodes, XmlHelper.ParseEnum<PlantIssueCause>(issue["cause"]!));
        Assert.Throws<FormatException>(() => XmlHelper.ParseEnum<PlantIssueCause>(Xml("<c>nematodes</c>")));
        Assert.Throws<FormatException>(() => XmlHelper.ParseEnum<PlantIssueCause>(Xml("<c>6</c>")));
        Assert.Equal("Galls", XmlHelper.ReadChildString(issue, "name", false, null));
        Assert.Equal("a", XmlHelper.ReadAttributeString(issue, "kind", false, null));
        Assert.Equal("fallback", XmlHelper.ReadChildString(issue, "missing", true, "fallback"));
        Assert.Null(XmlHelper.ReadAttributeString(issue, "missing", false, "ignored"));
        Assert.Contains(fw.Lines, l => l.Text.Contains("Could not find child string: 'missing'"));
    }

    /// <summary>
    /// Spaces around a number and exponents such as 1e1 are accepted. A wrong count or an
    /// unreadable number gives (1, 1, 1) and exactly one logged error, never a partly read vector.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", 1f, 2f, 3f, false)]
    [InlineData("0.5, -2 ,1e1", 0.5f, -2f, 10f, false)]
    [InlineData("1,2", 1f, 1f, 1f, true)]
    [InlineData("1,2,3,4", 1f, 1f, 1f, true)]
    [InlineData("1,x,3", 1f, 1f, 1f, true)]
    public void XmlHelper_ReadVector3_GivesOnesAndAnErrorForAnythingButThreeNumbers(string text, float x, float y, float z, bool error)
    {
        Assert.Equal(new Vector3(x, y, z), XmlHelper.ReadVector3(text));
        Assert.Equal(error ? 1 : 0, fw.Lines.Count(l => l.Text.Contains("Error reading vector3")));
    }
}
