using Framework.Content;
using Tessel.Game.Content;

namespace Tessel.Game.Tests.Content;

/// <summary>
/// A small, valid content folder in a temporary directory: one tier, one scenario with one issue, full catalogues
/// and a localization table holding every key. Tests overwrite a file to break one thing; deleted on dispose.
/// </summary>
sealed class ContentFolder : IDisposable
{
    public const string Game = "tutorialScenario: 1\nscenarioGroups: [1]\ndemoScenarioGroup: 1\n";
    public const string Group = "id: 1\nname: TIER_ONE\nimage: images/tier\nscenarios: [1]\n";
    public const string Plant = "id: tomato\nname: Tomato\n";
    /// <summary>
    /// Ends inside the single part issue, so text appended with four spaces of indent becomes a
    /// further field of that part. Tests also rely on its line numbers.
    /// </summary>
    public const string Issue =
        "id: blight\n" +
        "name: Early blight\n" +
        "primaryCause: Fungal\n" +
        "primaryCauseSymptoms: [Spot]\n" +
        "partIssues:\n" +
        "  - plantPartPrefabStr: Leaf\n" +
        "    meshHotSpots:\n" +
        "      - meshName: Blade\n" +
        "        symptomGroup: Leaf\n" +
        "        symptomTypes: [Spot]\n";
    public const string Scenario =
        "id: 1\n" +
        "plantInfo: tomato\n" +
        "plantPartsPrefabNames: [Leaf, Stem]\n" +
        "issues: [blight]\n" +
        "cropHistory: [PREV_CROP_MAIZE]\n";
    /// <summary>
    /// The hint named here must match a type in TutorialHints, whose title and text keys are in the
    /// table written by the constructor.
    /// </summary>
    public const string TutorialSteps =
        "states:\n" +
        "  - state: STATE_ROTATE_SAMPLE\n" +
        "    screen: investigation\n" +
        "    begin: [hint INV_ROTATE_SAMPLE]\n" +
        "    end: [stopHint]\n";
    public const string TutorialHints =
        "hints:\n" +
        "  - type: INV_ROTATE_SAMPLE\n" +
        "    title: H_TITLE\n" +
        "    text: H_TEXT\n" +
        "    hand: Hands/Swipe\n";

    /// <summary>
    /// With valid false the directory is created but left empty.
    /// </summary>
    public ContentFolder(bool valid = true)
    {
        Directory.CreateDirectory(Root);
        if (!valid) return;
        Write("game.yaml", Game);
        Write("groups/one.yaml", Group);
        Write("plants/tomato.yaml", Plant);
        Write("issues/blight.yaml", Issue);
        Write("scenarios/one.yaml", Scenario);
        Write(TutorialScript.StepsFile, TutorialSteps);
        Write(TutorialScript.HintsFile, TutorialHints);
        Write("catalogue/symptoms.yaml", "symptoms:\n" + string.Concat(Enum.GetValues<SymptomType>().Select(s =>
            $"  - symptomType: {s}\n    name: S_{s}\n    icon: images/symptoms/{s}\n")));
        // Only two causes are on the board; tests use another, such as Virus, to provoke an error.
        Write("catalogue/causes.yaml", "causes:\n" + string.Concat(new[] { PlantIssueCause.Fungal, PlantIssueCause.Bacteria }.Select(c =>
            $"  - cause: {c}\n    locName: C_{c}\n    locDesc: C_{c}_DESC\n    eliminationIcon: images/causes/{c}\n")));
        var keys = new[] { "TIER_ONE", "PREV_CROP_MAIZE", "C_Fungal", "C_Fungal_DESC", "C_Bacteria", "C_Bacteria_DESC", "H_TITLE", "H_TEXT" }
            .Concat(Enum.GetValues<SymptomType>().Select(s => $"S_{s}"));
        // Every cell gets a text of its own, such as "tier_one chi", so no language is blank.
        Write(ContentCheck.LocalizationTableFile, "key\t" + string.Join('\t', ContentCheck.Languages) + "\n"
            + string.Concat(keys.Select(k => k + string.Concat(ContentCheck.Languages.Select(l => $"\t{k.ToLowerInvariant()} {l}")) + "\n")));
    }

    /// <summary>
    /// Set before the constructor body runs, which needs it. The GUID keeps folders of different
    /// instances apart.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tessel-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creates missing subfolders, replaces an existing file and returns the folder so that calls
    /// can be chained.
    /// </summary>
    public ContentFolder Write(string file, string text)
    {
        var path = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public ContentFolder Delete(string file)
    {
        File.Delete(Path.Combine(Root, file));
        return this;
    }

    public ContentLoadResult Load() => ContentLoader.Load(Root);

    public void Dispose()
    {
        // The test makes a second Dispose harmless.
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}

/// <summary>Answers every request with an object (all art present) or with nothing.</summary>
sealed class StubResources(bool present) : IResourceProvider
{
    public List<(string Name, Type Type)> Requests { get; } = new();

    public object? GetResource(string name, Type type)
    {
        // Recorded before the answer is chosen, so requests for absent art are listed too.
        Requests.Add((name, type));
        return present ? new object() : null;
    }
}
