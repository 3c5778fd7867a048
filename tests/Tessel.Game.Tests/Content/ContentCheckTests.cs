/*
 * Runs ContentCheck over two kinds of input: the shipped content, which must come out without
 * errors, and a small temporary ContentFolder that a test damages in one way before checking it
 * again. Most tests follow the same path: write or delete files in the folder, call Check, then
 * compare the report's problems with the expected file, line, severity and wording. Check answers
 * art lookups from a stub, so those results do not depend on real pictures. Because expected line
 * numbers count lines in the ContentFolder constants, a change to those texts shifts the
 * expectations here.
 */
using Engine.Platform;
using Tessel.Game.Content;
using Tessel.Game.Tests.Framework;

namespace Tessel.Game.Tests.Content;

public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts from an
    /// undamaged folder and Dispose removes it afterwards.
    /// </summary>
    readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Reads the folder anew on each call, so a test can check, rewrite a file and check again.
    /// With artPresent false the stub finds nothing, which brings out the missing-art problems.
    /// </summary>
    ContentCheckReport Check(bool artPresent = true, bool strict = false) =>
        new ContentCheck { Resources = new StubResources(artPresent), Strict = strict }.Run(folder.Root);

    /// <summary>
    /// Serves as the failure message of the assertions, so that a failed run lists the problems and
    /// not just a false value.
    /// </summary>
    static string Describe(ContentCheckReport report) => string.Join("\n", report.Problems);

    /// <summary>
    /// Passed tolerates warnings when the check is not strict, so this test only guards against
    /// errors; the next one looks at the warnings.
    /// </summary>
    [Fact]
    public void TheShippedContent_PassesTheCheck()
    {
        using var fw = new FrameworkHost();

        var report = new ContentCheck().Run(Resources.ContentRoot);

        Assert.True(report.Passed, Describe(report));
    }

    /// <summary>
    /// The exemptions are matched by fragments of the message text. Rewording either message in the
    /// checker makes the exempted warnings count here, and a new message containing one of the
    /// fragments would slip through.
    /// </summary>
    [Fact]
    public void TheShippedContent_WarnsOfNothingButArtStillToCome()
    {
        using var fw = new FrameworkHost();

        // Pictures and templates made by the app are not registered here; everything else must pass strict.
        var warnings = new ContentCheck().Run(Resources.ContentRoot).Problems
            .Where(p => p.Severity == ContentSeverity.Warning)
            .Where(p => !p.Message.Contains("nothing is at the resource path", StringComparison.Ordinal)
                        && !p.Message.Contains("template is named", StringComparison.Ordinal))
            .ToList();

        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
    }

    /// <summary>
    /// Checks facts of plant pathology that tie symptoms to causes, directly on the loaded data and
    /// without ContentCheck.
    /// </summary>
    [Fact]
    public void TheShippedContent_IsAgronomicallyConsistent()
    {
        var content = ContentLoader.Load(Resources.ContentRoot).Partial;
        // Without any scenario the loop below would have little or nothing to examine and could
        // pass for that reason.
        Assert.NotEmpty(content.All<ScenarioData>());

        // Takes issues from the catalogue and those reached through scenarios. One that is reached
        // both ways is simply tested twice.
        foreach (var issue in content.All<PlantIssueData>().Concat(content.All<ScenarioData>().SelectMany(s => s.Issues)))
        {
            // Gathers the symptoms of all parts of the issue, so a proving symptom may be shown on
            // any one of them.
            var shown = issue.PartIssues.SelectMany(p => p.GetAllSymptoms()).ToHashSet();
            // Bacterial ooze streams only from bacterial infections; root galls only come from root-knot nematodes.
            Assert.True(!shown.Contains(SymptomType.Ooze) || issue.HasBacterialStreaming, issue.Name);
            // Reads as an implication: an issue without galls passes whatever its cause, and one
            // with galls passes only if nematodes are the primary cause.
            Assert.True(!shown.Contains(SymptomType.Galls) || issue.PrimaryCause == PlantIssueCause.Nematodes, issue.Name);
            Assert.True(issue.PrimaryCauseSymptoms.All(shown.Contains), issue.Name);
        }
        // Compares whole sequences, so a cause that is missing from the board fails and so does
        // one listed twice. Sorting makes the order on the board irrelevant.
        Assert.Equal(Enum.GetValues<PlantIssueCause>(), content.Causes.Causes.Select(c => c.Cause).Order());
    }

    [Fact]
    public void AValidFolder_Passes_AndEveryNameIsLookedUp()
    {
        // The stub is kept in a variable because the test later reads which names and types the
        // check asked for.
        var resources = new StubResources(present: true);

        var report = new ContentCheck { Resources = resources }.Run(folder.Root);

        Assert.True(report.Passed, Describe(report));
        Assert.Empty(report.Problems);
        // Plant parts are looked up as templates, while a tier's image is asked for as a plain
        // object.
        Assert.Contains(("Leaf", typeof(Engine.Template)), resources.Requests);
        Assert.Contains(("images/tier", typeof(object)), resources.Requests);
    }

    public static TheoryData<string, string, string, int, string> BrokenContent => new()
    {
        // file written, its text, then where the error is reported and what it says
        { "scenarios/one.yaml", ContentFolder.Scenario.Replace("issues: [blight]", "issues: []"),
            "scenarios/one.yaml", 4, "issues: a scenario needs at least one issue" },
        { "scenarios/one.yaml", ContentFolder.Scenario.Replace("[Leaf, Stem]", "[Leaf, Stem, Leaf]"),
            "scenarios/one.yaml", 3, "plantPartsPrefabNames: 'Leaf' is listed twice" },
        { "issues/blight.yaml", ContentFolder.Issue.Replace("plantPartPrefabStr: Leaf", "plantPartPrefabStr: Fruit"),
            "issues/blight.yaml", 6, "plantPartPrefabStr: 'Fruit' is not a plant part of scenario 1" },
        { "scenarios/two.yaml", ContentFolder.Scenario,
            "scenarios/two.yaml", 1, "id: the scenario id 1 is already used at scenarios/one.yaml:1" },
        { "game.yaml", ContentFolder.Game.Replace("tutorialScenario: 1", "tutorialScenario: 5") + "",
            "game.yaml", 1, "no scenario has the id 5" },
        { "scenarios/one.yaml", ContentFolder.Scenario.Replace("plantInfo: tomato\n", ""),
            "scenarios/one.yaml", 1, "plantInfo: a scenario needs its plant" },
        { "issues/blight.yaml", ContentFolder.Issue.Replace("primaryCause: Fungal", "primaryCause: Virus"),
            "issues/blight.yaml", 3, "primaryCause: Virus is not on the cause board" },
        { "issues/blight.yaml", ContentFolder.Issue.Replace("primaryCauseSymptoms: [Spot]", "primaryCauseSymptoms: [Spot, Mosaic]"),
            "issues/blight.yaml", 4, "primaryCauseSymptoms: Mosaic is shown at no hot spot of scenario 1" },
        { "issues/blight.yaml", ContentFolder.Issue.Replace("primaryCauseSymptoms: [Spot]", "primaryCauseSymptoms: []"),
            "issues/blight.yaml", 4, "the symptom association score divides by their count" },
        { "issues/blight.yaml", ContentFolder.Issue + "    textureDecals:\n      - minAmount: 4\n        maxAmount: 2\n",
            "issues/blight.yaml", 12, "minAmount: 4 with maxAmount 2" },
        { "groups/one.yaml", ContentFolder.Group.Replace("TIER_ONE", "TIER_UNKNOWN"),
            "groups/one.yaml", 2, "name: the localization key 'TIER_UNKNOWN' is not in Text/Localization.txt" },
        { "groups/one.yaml", ContentFolder.Group.Replace("name: TIER_ONE\n", ""),
            "groups/one.yaml", 1, "name: no localization key is given" },
        { "scenarios/one.yaml", ContentFolder.Scenario.Replace("PREV_CROP_MAIZE", "PREV_CROP_CASSAVA"),
            "scenarios/one.yaml", 5, "cropHistory: the localization key 'PREV_CROP_CASSAVA' is not in Text/Localization.txt" },
        { "catalogue/symptoms.yaml", "symptoms:\n  - symptomType: Spot\n    name: S_Spot\n",
            "catalogue/symptoms.yaml", 1, "symptoms: Galls has no entry" },
        { "catalogue/causes.yaml", "causes:\n  - cause: Fungal\n    locName: C_Fungal\n    locDesc: C_Fungal_DESC\n  - cause: Fungal\n    locName: C_Fungal\n    locDesc: C_Fungal_DESC\n",
            "catalogue/causes.yaml", 5, "cause: Fungal is on the cause board twice" },
        { "groups/one.yaml", ContentFolder.Group.Replace("[1]", "[1, 1]"),
            "groups/one.yaml", 4, "scenarios: scenario 1 is listed twice in this tier" },
        { "groups/one.yaml", ContentFolder.Group.Replace("images/tier", "../../etc/passwd"),
            "groups/one.yaml", 3, "image: '../../etc/passwd' must be a path inside the content folder" },
        { "Text/Localization.txt", "key\teng\n\"TIER_ONE\tnever closed\n",
            "Text/Localization.txt", 0, "cannot read the localization table" },
        // Unknown fields and values of the wrong type.
        { "scenarios/one.yaml", ContentFolder.Scenario.Replace("plantInfo:", "plantInfoo:"),
            "scenarios/one.yaml", 2, "plantInfoo: scenario has no field 'plantInfoo'" },
        { "scenarios/one.yaml", ContentFolder.Scenario + "investigationTimePar: soon\n",
            "scenarios/one.yaml", 6, "investigationTimePar: expected a whole number, found 'soon'" },
        { "issues/blight.yaml", ContentFolder.Issue.Replace("primaryCause: Fungal", "primaryCause: Fungus"),
            "issues/blight.yaml", 3, "primaryCause: expected one PlantIssueCause of Fungal, Bacteria" },
        { "issues/blight.yaml", ContentFolder.Issue.Replace("symptomTypes: [Spot]", "symptomTypes: Spot"),
            "issues/blight.yaml", 10, "partIssues[0].meshHotSpots[0].symptomTypes: expected a list, found 'Spot'" },
        // Scenarios that cannot be won.
        { "scenarios/one.yaml", ContentFolder.Scenario + "score: 0\n",
            "scenarios/one.yaml", 6, "score: 0 must be more than 0, or no play of scenario 1 can earn points or stars" },
        { "scenarios/one.yaml", ContentFolder.Scenario + "diagnosisTimePar: -5\n",
            "scenarios/one.yaml", 6, "diagnosisTimePar: -5 must be more than 0" },
        { "issues/blight.yaml", ContentFolder.Issue.Replace("primaryCauseSymptoms: [Spot]", "primaryCauseSymptoms: [Spot, Spot]"),
            "issues/blight.yaml", 4, "primaryCauseSymptoms: Spot is listed twice; it can be linked to the cause once" },
        { "issues/blight.yaml", ContentFolder.Issue.Replace("symptomTypes: [Spot]", "symptomTypes: []\n        secondarySymptomTypes: [Spot]"),
            "issues/blight.yaml", 4, "primaryCauseSymptoms: Spot is shown at no hot spot of scenario 1, so no learner can find it and the scenario cannot be won" },
        { "issues/blight.yaml", ContentFolder.Issue + "    textureDecals:\n      - minAmount: 0\n        maxAmount: 1\n        symptomTypes: [Spot]\n",
            "issues/blight.yaml", 13, "maxAmount: 1 with minAmount 0 places no decal, so its symptoms cannot be found" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void ABrokenFolder_Fails_NamingTheFileLineAndField(string file, string text, string reportedFile, int line, string message)
    {
        folder.Write(file, text);

        var report = Check();

        Assert.False(report.Passed);
        // Exactly one error must match place and text together. Other problems may stand beside
        // it, as when a symptom catalogue with a single entry lacks many others.
        var problem = Assert.Single(report.Problems, p => p.Severity == ContentSeverity.Error && p.At == new SourceLocation(reportedFile, line) && p.Message.Contains(message));
        // An error must also tell the content author what to do about it.
        Assert.False(string.IsNullOrWhiteSpace(problem.Fix), problem + " has no fix");
    }

    [Fact]
    public void ATextMissingInOneLanguage_IsAnError_OnItsRowOfTheTable()
    {
        var table = Path.Combine(folder.Root, ContentCheck.LocalizationTableFile);
        var lines = File.ReadAllLines(table);
        // Matching the key with its tab keeps a longer key that starts with TIER_ONE from being
        // taken for it.
        int row = Array.FindIndex(lines, l => l.StartsWith("TIER_ONE\t", StringComparison.Ordinal));
        var cells = lines[row].Split('\t');
        // Cell 0 holds the key, so a language's cell lies one past its index in Languages.
        cells[Array.IndexOf(ContentCheck.Languages, "chi") + 1] = "";
        lines[row] = string.Join('\t', cells);
        File.WriteAllLines(table, lines);

        // The blank cell must be the only problem, with no second report from the tier that uses
        // the key.
        var problem = Assert.Single(Check().Problems);

        Assert.Equal($"Text/Localization.txt:{row + 1}: 'TIER_ONE' has no Chinese (chi) text; it is used at groups/one.yaml:2", problem.ToString());
        Assert.Equal("fill in the chi column of the row TIER_ONE", problem.Fix);
    }

    [Fact]
    public void ATableWithoutALanguageColumn_IsAnError()
    {
        // Keeps the key and the first language of every row under a shortened header. The argument
        // is built completely before Write runs, so the old table is read before it is
        // overwritten.
        folder.Write(ContentCheck.LocalizationTableFile, "key\teng\n" + string.Concat(File.ReadAllLines(Path.Combine(folder.Root, ContentCheck.LocalizationTableFile))
            .Skip(1).Select(l => string.Join('\t', l.Split('\t').Take(2)) + "\n")));

        // The missing columns give one problem on the header line, not one for every row and
        // language.
        var report = Check();

        Assert.Equal(["Text/Localization.txt:1: the table has no column for fre, spa, chi, swa"], report.Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void StrictMode_TurnsEveryWarningIntoAnError()
    {
        // Decals that may be 0 leave some plays without the proving symptom, and a cause cannot be both primary and secondary.
        folder.Write("issues/blight.yaml", ContentFolder.Issue.Replace("symptomTypes: [Spot]", "symptomTypes: [Yellowed]")
            .Replace("primaryCause: Fungal", "primaryCause: Fungal\nsecondaryCauses:\n  - cause: Fungal")
            + "    textureDecals:\n      - minAmount: 0\n        maxAmount: 3\n        symptomTypes: [Spot]\n");

        // Both runs read the same damaged folder, so the strict flag is their only difference.
        var relaxed = Check();
        var strict = Check(strict: true);

        Assert.True(relaxed.Passed, Describe(relaxed));
        Assert.Equal([
            "issues/blight.yaml:4: warning: secondaryCauses: Fungal is the primary cause too; the board cannot take one cause as both",
            "issues/blight.yaml:6: warning: primaryCauseSymptoms: Spot is shown only by decals whose count may be 0, so some plays of scenario 1 cannot be won",
        ], relaxed.Problems.Select(p => p.ToString()));
        Assert.False(strict.Passed);
        Assert.Equal(2, strict.ErrorCount);
        Assert.Equal(0, strict.WarningCount);
    }

    [Fact]
    public void EveryPlayableScenario_MustBeInATierOfTheGame()
    {
        folder.Write("scenarios/more.yaml", "- " + ContentFolder.Scenario.Replace("id: 1", "id: 5").Replace("\n", "\n  ").TrimEnd() +
                                            "\n- " + ContentFolder.Scenario.Replace("id: 1", "id: 6").Replace("\n", "\n  ").TrimEnd() + "\n")
              .Write("groups/demo.yaml", "id: 2\nname: TIER_ONE\nscenarios: [6]\n")
              .Write("game.yaml", "tutorialScenario: 5\nscenarioGroups: [1]\ndemoScenarioGroup: 2\n");

        var report = Check();

        // Scenario 5 is reached only as the tutorial and scenario 6 only through the demonstration
        // tier. Neither is in tier 1, the one entry of scenarioGroups, so both are errors.
        Assert.Equal([
            "game.yaml:1: tutorialScenario: scenario 5 is in no group of scenarioGroups; the investigation scene reads the name of its group",
            "groups/demo.yaml:3: scenarios: scenario 6 of the demonstration tier is in no group of game.yaml's scenarioGroups; the investigation scene reads the name of its group",
        ], report.Problems.Select(p => p.ToString()));

        // With the valid root restored, nothing refers to group 2 or to scenarios 5 and 6. They
        // can no longer be started, so the same files now give warnings only.
        folder.Write("game.yaml", ContentFolder.Game);
        Assert.Equal([
            "groups/demo.yaml:1: warning: group 2 is not in game.yaml, so its scenarios are not offered",
            "scenarios/more.yaml:1: warning: scenario 5 is in no group of game.yaml's scenarioGroups, so it cannot be played",
            "scenarios/more.yaml:6: warning: scenario 6 is in no group of game.yaml's scenarioGroups, so it cannot be played",
        ], Check().Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void MissingArt_IsAWarning_UnlessStrict()
    {
        // The content itself is valid here, so the problems come from the stub finding no art.
        var relaxed = Check(artPresent: false);
        var strict = Check(artPresent: false, strict: true);

        Assert.True(relaxed.Passed, Describe(relaxed));
        Assert.Contains(relaxed.Problems, p => p.ToString() == "groups/one.yaml:3: warning: image: nothing is at the resource path 'images/tier'");
        Assert.Contains(relaxed.Problems, p => p.ToString() == "scenarios/one.yaml:3: warning: plantPartsPrefabNames: no plant part template is named 'Stem'");
        // Strict mode must raise each warning to an error without adding or losing any.
        Assert.Equal(relaxed.WarningCount, strict.ErrorCount);
        Assert.False(strict.Passed);
    }

    [Fact]
    public void AMissingTableOrRoot_IsReportedOnce_WithoutFollowOnNoise()
    {
        // Removes the two files that much of the other content refers to. Every text key could
        // then be reported as unknown, and the test demands one error per missing file instead.
        folder.Delete(ContentCheck.LocalizationTableFile).Delete("game.yaml");

        var report = Check();

        // Ordinal sorting puts upper case before lower case, so Text comes before game.yaml.
        // Warnings are filtered out and may still occur.
        Assert.Equal(["Text/Localization.txt: missing: the localization table that every text key of the content must be in",
                      "game.yaml: missing: this file holds the game's root: its skill tiers, tutorial and demonstration tier"],
            report.Problems.Where(p => p.Severity == ContentSeverity.Error).Select(p => p.ToString()).Order(StringComparer.Ordinal));
    }
}
