/*
 * Checks how a folder of YAML text becomes linked game objects, and what is reported when it
 * can't. A test starts from a ContentFolder that already loads, overwrites, adds or deletes a few
 * of its texts, and then calls Load, which reads what is on disk at that moment. The result
 * carries either Content or errors: one error is enough to leave Content null, while warnings sit
 * beside errors in Problems. Expected line numbers are counted from the fixture texts Scenario,
 * Issue and Group, so adding or moving a line in one of those shifts the numbers here.
 */
using System.Numerics;
using Tessel.Game.Content;

namespace Tessel.Game.Tests.Content;

public sealed class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so what one case writes or
    /// deletes is not seen by the next.
    /// </summary>
    readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Passed as the assertion message, so that a load which should have succeeded fails with its
    /// list of problems instead of a bare "expected False".
    /// </summary>
    static string Describe(ContentLoadResult result) => string.Join("\n", result.Problems);

    [Fact]
    public void Load_BuildsTheObjects_AndAnAssetReferencedTwiceIsOneObject()
    {
        // Write returns the folder, so calls chain. The group is rewritten to list both scenarios;
        // string.Replace changes nothing when its search text is absent, so these literals must
        // keep matching the fixture's spelling exactly.
        folder.Write("scenarios/two.yaml", "id: 2\nplantInfo: tomato\nplantPartsPrefabNames: [Leaf]\nissues: [blight]\n")
              .Write("groups/one.yaml", ContentFolder.Group.Replace("scenarios: [1]", "scenarios: [1, 2]"));

        var result = folder.Load();

        Assert.False(result.HasErrors, Describe(result));
        var content = result.Content!;
        var one = content.Find<ScenarioData>("1")!;
        var two = content.Find<ScenarioData>("2")!;
        // References are compared by identity, not by equal fields: the tutorial entry, the
        // group's list and a lookup by id must all lead to one instance, and both scenarios must
        // share one plant and one issue.
        Assert.Same(one, content.GameData.TutorialScenario);
        Assert.Same(content.GameData.DemoScenarioGroup, content.GameData.ScenarioGroups[0]);
        Assert.Equal([one, two], content.GameData.ScenarioGroups[0].Scenarios);
        Assert.Same(one.PlantInfo, two.PlantInfo);
        Assert.Same(one.Issues[0], two.Issues[0]);
        Assert.Same(content.Find<PlantIssueData>("blight"), one.Issues[0]);

        var hotSpot = one.Issues[0].PartIssues[0].MeshHotSpots[0];
        Assert.Equal(("Blade", SymptomGroupType.Leaf, "Default"), (hotSpot.MeshName, hotSpot.SymptomGroup, hotSpot.GroupName));
        Assert.Equal([SymptomType.Spot], hotSpot.SymptomTypes);
        // The scenario text sets none of these three fields, so the numbers are the defaults that
        // a scenario keeps when its YAML is silent.
        Assert.Equal((2500, 60, 60), (one.Score, one.InvestigationTimePar, one.DiagnosisTimePar));
        Assert.Equal("1", content.IdOf(one));
        Assert.Equal(new SourceLocation("scenarios/one.yaml", 4), content.LocationOf(one, nameof(ScenarioData.Issues)));
        Assert.Equal(34, content.Symptoms.Symptoms.Length);
    }

    [Fact]
    public void Load_ReadsAListOfAssetsInOneFile_WithEveryKindOfField()
    {
        // A text that is a YAML list gives one asset per item, each with its own id. The text
        // appended to the issue depends on its indentation: keys four spaces in continue the last
        // part issue, and secondaryCauses at the margin belongs to the issue again.
        folder.Write("plant-parts/tomato.yaml",
            "- id: leaf\n  type: Leaf\n  orientation: [15, -90, 0.5]\n  initialZoom: 1.25\n  icon: images/leaf\n" +
            "- id: roots\n  type: Roots\n  name: Roots\n")
              .Write("issues/blight.yaml", ContentFolder.Issue +
            "    textureDecals:\n" +
            "      - decalType: Alpha\n        location: LeafOuter\n        minAmount: 2\n        maxAmount: 4\n        minSize: 0.05\n" +
            "        textureTop: images/spot\n        secondarySymptomTypes: [Yellowed]\n" +
            "    baseMaterials:\n" +
            "      - material: materials/leaf\n        side: Top\n        bindings:\n" +
            "          - type: FloatRange\n            name: _Vein\n            rangeValue: { min: 0.2, max: 0.6 }\n" +
            "    meshVisibility:\n      - meshName: Flower\n        visible: false\n" +
            "secondaryCauses:\n  - cause: Bacteria\n    weight: 0.5\n");

        var result = folder.Load();

        Assert.False(result.HasErrors, Describe(result));
        var content = result.Content!;
        var leaf = content.Find<PlantPartData>("leaf")!;
        Assert.Equal((PlantPartType.Leaf, new Vector3(15, -90, 0.5f), 1.25f, "images/leaf"), (leaf.Type, leaf.Orientation, leaf.InitialZoom, leaf.Icon!.ReferencePath));
        Assert.Equal(PlantPartType.Roots, content.Find<PlantPartData>("roots")!.Type);

        var issue = content.Find<PlantIssueData>("blight")!;
        var decal = issue.PartIssues[0].TextureDecals[0];
        // The decal text gives no side, so Both is the default, checked together with the values
        // that were written.
        Assert.Equal((TextureDecalType.Alpha, DecalLocation.LeafOuter, 2, 4, DecalSpotSide.Both), (decal.DecalType, decal.Location, decal.MinAmount, decal.MaxAmount, decal.Side));
        Assert.Equal([SymptomType.Yellowed], decal.SecondarySymptomTypes);
        var binding = issue.PartIssues[0].BaseMaterials[0].Bindings[0];
        Assert.Equal((MaterialBindingType.FloatRange, "_Vein", new global::Framework.FloatRange(0.2f, 0.6f)), (binding.Type, binding.Name, binding.RangeValue));
        Assert.False(issue.PartIssues[0].MeshVisibility[0].Visible);
        Assert.Equal((PlantIssueCause.Bacteria, 0.5f), (issue.SecondaryCauses[0].Cause, issue.SecondaryCauses[0].Weight));
        // The primary cause in the fixture is Fungal, so the answer can only come from the
        // Bacteria entry among the secondary causes.
        Assert.True(issue.HasBacterialStreaming);
        // The location is that of the reference, not of the issue: the fixture has ten lines,
        // textureDecals and its item fill 11 to 18, baseMaterials is 19 and its material is 20.
        Assert.Contains(content.ResourcePaths, u => u.Name == "materials/leaf" && u.At == new SourceLocation("issues/blight.yaml", 20));
    }

    /// <summary>
    /// An entry of issues may be an id or the fields of an issue, and the two can be mixed in one
    /// list without changing its order. An issue written in place can't carry an id.
    /// </summary>
    [Fact]
    public void Load_TakesAnIssueWrittenInPlace_ButNotAnIdForIt()
    {
        folder.Write("scenarios/one.yaml", ContentFolder.Scenario.Replace("issues: [blight]",
            "issues:\n  - name: Wilt\n    primaryCause: Bacteria\n    primaryCauseSymptoms: [Wilted]\n  - blight\n"));
        var content = folder.Load().Content!;

        var scenario = content.Find<ScenarioData>("1")!;
        Assert.Equal(("Wilt", PlantIssueCause.Bacteria), (scenario.Issues[0].Name, scenario.Issues[0].PrimaryCause));
        Assert.Same(content.Find<PlantIssueData>("blight"), scenario.Issues[1]);

        folder.Write("scenarios/one.yaml", ContentFolder.Scenario.Replace("issues: [blight]", "issues:\n  - id: wilt\n    name: Wilt\n"));
        var problem = Assert.Single(folder.Load().Errors);
        Assert.Equal(new SourceLocation("scenarios/one.yaml", 5), problem.At);
        Assert.Contains("has no id", problem.Message);
    }

    public static TheoryData<string, string, int, string> BrokenFiles => new()
    {
        // file, text, line, what the message must say
        { "scenarios/one.yaml", ContentFolder.Scenario + "score: lots\n", 6, "score: expected a whole number, found 'lots'" },
        { "scenarios/one.yaml", ContentFolder.Scenario.Replace("plantInfo: tomato", "plantInfo: potato"), 2, "plantInfo: no plant has the id potato" },
        { "groups/one.yaml", ContentFolder.Group.Replace("[1]", "[1, 7]"), 4, "scenarios[1]: no scenario has the id 7" },
        { "scenarios/one.yaml", ContentFolder.Scenario + "scroe: 10\n", 6, "has no field 'scroe'" },
        { "scenarios/one.yaml", ContentFolder.Scenario + "forceUnlocked: maybe\n", 6, "forceUnlocked: expected true or false" },
        { "scenarios/one.yaml", ContentFolder.Scenario + "sessionID: 4\n", 6, "has no field 'sessionID'" },
        { "scenarios/one.yaml", ContentFolder.Scenario.Replace("PREV_CROP_MAIZE", "PREV_CROP_RICE"), 5, "cropHistory[0]: expected one PreviousCropHistory of PREV_CROP_NONE" },
        { "issues/blight.yaml", ContentFolder.Issue.Replace("symptomTypes: [Spot]", "symptomTypes: [Spots]"), 10, "partIssues[0].meshHotSpots[0].symptomTypes[0]: expected one SymptomType" },
        { "issues/blight.yaml", ContentFolder.Issue.Replace("primaryCause: Fungal", "primaryCause:\n  - Fungal"), 4, "primaryCause: expected one PlantIssueCause" },
        { "scenarios/one.yaml", ContentFolder.Scenario + "tempHistory: [20, warm]\n", 6, "tempHistory[1]: expected a number, found 'warm'" },
        { "scenarios/one.yaml", ContentFolder.Scenario + "plantInfo: tomato\n", 6, "the field 'plantInfo' is given twice (first on line 2)" },
        { "scenarios/one.yaml", ContentFolder.Scenario + "rainHistory: [1, 2\n", 7, "not valid YAML" },
        { "scenarios/one.yaml", "id: 1\n\tplantInfo: tomato\n", 1, "not valid YAML" },
        { "scenarios/two.yaml", ContentFolder.Scenario, 1, "the scenario id 1 is already used at scenarios/one.yaml:1" },
        { "plants/more.yaml", "name: Potato\n", 1, "this plant has no id" },
        { "plants/more.yaml", "- id: potato\n- just a name\n", 2, "must be the fields of one plant" },
        { "scenarios/one.yaml", ContentFolder.Scenario + "weatherIcons: &a [*a]\n", 6, "refers to a value that contains it" },
        { "scenarios/one.yaml", ContentFolder.Scenario + "rainHistory: [1, *nothing]\n", 6, "the alias *nothing names no anchor" },
        { "game.yaml", "- 1\n- 2\n", 1, "expected one set of fields" },
    };

    /// <summary>
    /// Asks for one error with this exact location and this part of the message, and allows others
    /// beside it, since a broken text can also upset the assets that refer to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Load_ReportsTheFileTheLineAndWhatIsWrong(string file, string text, int line, string message)
    {
        folder.Write(file, text);

        var result = folder.Load();

        Assert.True(result.HasErrors);
        Assert.Null(result.Content);
        Assert.Contains(result.Errors, p => p.At == new SourceLocation(file, line) && p.Message.Contains(message));
    }

    /// <summary>
    /// Two texts nest very deeply and one multiplies through aliases: a holds nine values and the
    /// nine levels b to j each repeat the previous one nine times, which is 9 to the power 10,
    /// about 3.5 billion values. The loader has to report an error without recursing or expanding
    /// that far.
    /// </summary>
    public static TheoryData<string> HostileTexts => new()
    {
        new string('[', 100_000),
        string.Concat(Enumerable.Repeat("- ", 5_000)) + "x",
        // Each level refers to the one before nine times: a billion values if expanded.
        "a: &a [x, x, x, x, x, x, x, x, x]\n" + string.Concat(Enumerable.Range(1, 9).Select(i =>
            $"{(char)('a' + i)}: &{(char)('a' + i)} [{string.Join(", ", Enumerable.Repeat("*" + (char)('a' + i - 1), 9))}]\n")),
        "\u0000\u0001\u00ff\ufffd{{{{::]]",
        "",
    };

    /// <summary>
    /// Reaching the assertions is part of the test, because a stack overflow can't be caught in
    /// .NET and would end the whole test process.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void Load_SurvivesAnyText_WithAnErrorAndNoContent(string text)
    {
        folder.Write("game.yaml", text);

        var result = folder.Load();

        Assert.True(result.HasErrors);
        Assert.Contains(result.Errors, p => p.At.File == "game.yaml");
    }

    [Fact]
    public void Load_ReportsMissingRootFiles_AndWarnsOfYamlThatIsNotRead()
    {
        folder.Delete("catalogue/causes.yaml").Write("scenario/typo.yaml", ContentFolder.Scenario);

        var result = folder.Load();

        Assert.Contains(result.Errors, p => p.At == new SourceLocation("catalogue/causes.yaml", 0) && p.Message.StartsWith("missing:"));
        // The folder is named scenario, not scenarios, so its text is not read. That is only a
        // warning, and the message has to name the folder that would have been read.
        var warning = Assert.Single(result.Problems, p => p.Severity == ContentSeverity.Warning);
        Assert.Equal("scenario/typo.yaml", warning.At.File);
        Assert.Contains("scenarios/", warning.Message);
    }

    [Fact]
    public void Publish_MakesTheRootLoadableThroughTheResourceManager()
    {
        // Publishing goes through the resource manager, so the framework host must be running
        // first; it is disposed when the test ends.
        using var fw = new Tessel.Game.Tests.Framework.FrameworkHost();
        var content = folder.Load().Content!;

        content.Publish();

        // The global:: prefix is needed because, inside this namespace, plain Framework would
        // resolve to Tessel.Game.Tests.Framework.
        var resources = global::Framework.Content.ResourceManager.Get();
        Assert.Same(content.GameData, resources.Load<GameData>(ContentLibrary.GameDataResourcePath));
        Assert.Same(content.Symptoms, resources.Load<SymptomData>(ContentLibrary.SymptomDataResourcePath));
        Assert.Same(content.Causes, resources.Load<CauseData>(ContentLibrary.CauseDataResourcePath));
    }

    [Fact]
    public void TheExampleInTheContentGuide_Loads()
    {
        var guide = File.ReadAllText(Path.Combine(Engine.Platform.Resources.ContentRoot, "README.md"));
        // Cuts one example out of the guide: from just after the opening fence, so that the "#
        // folder/" line stays in as a YAML comment, up to the next fence. The search expects bare
        // \n line ends and the folder name right after the #.
        string Block(string folderName)
        {
            int start = guide.IndexOf($"```yaml\n# {folderName}/", StringComparison.Ordinal) + "```yaml\n".Length;
            return guide[start..guide.IndexOf("```", start, StringComparison.Ordinal)];
        }
        // The group refers to 901, so the scenario example in the guide must keep that id, and the
        // issue it names must be the one in the issues example or in the fixture.
        folder.Write("scenarios/example.yaml", Block("scenarios"))
              .Write("issues/example.yaml", Block("issues"))
              .Write("groups/one.yaml", ContentFolder.Group.Replace("[1]", "[1, 901]"));

        var result = folder.Load();

        Assert.False(result.HasErrors, Describe(result));
        Assert.Equal(PlantIssueCause.Nematodes, result.Content!.Find<ScenarioData>("901")!.Issues[0].PrimaryCause);
    }
}
