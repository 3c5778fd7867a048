/*
 * Compares two separate readings of the same content folder: the scenario facts from
 * ScenarioCatalogue and the objects from ContentLoader. The game's objects are flattened into
 * ScenarioFacts, and both sides are sorted by id, so a difference in value or membership fails but
 * a difference in order does not. A default or parsing rule changed in one reader has to be
 * changed in the other.
 */
using Engine.Platform;
using Tessel.Game.Content;
using Tessel.Scoring;

namespace Tessel.Game.Tests.Content;

/// <summary>The facts the training service reads from a content folder are the ones the game loads from it.</summary>
public sealed class ScenarioCatalogueTests
{
    /// <summary>
    /// Walks from groups to scenarios, so a scenario in no group is left out and the group's ID
    /// becomes part of the facts. Content is null after a load error, so the folder must be valid.
    /// </summary>
    static IEnumerable<ScenarioFacts> AsTheGameLoadsThem(string root)
    {
        var content = ContentLoader.Load(root).Content!;
        return content.GameData.ScenarioGroups.SelectMany(g => g.Scenarios.Select(s =>
            new ScenarioFacts(s.ID, g.ID, s.Score, s.InvestigationTimePar, s.DiagnosisTimePar)));
    }

    [Fact]
    public void TheShippedContent_GivesTheSameLevelsTiersScalesAndPars()
    {
        var catalogue = ScenarioCatalogue.Load(Resources.ContentRoot);

        var expected = AsTheGameLoadsThem(Resources.ContentRoot).ToList();
        // Two empty lists would compare as equal, so this makes sure that there is something to
        // compare.
        Assert.NotEmpty(expected);
        Assert.Equal(expected.OrderBy(f => f.Id), catalogue.Levels.OrderBy(f => f.Id));
    }

    [Fact]
    public void ListFilesDefaultsAndLevelsOutsideEveryTier_AreReadAsTheGameReadsThem()
    {
        using var folder = new ContentFolder();
        // Scenarios 7 and 8 come from one list in a subfolder, and each leaves some numbers to
        // their defaults. Score is written with a capital and must still be read: 7 gets 900 and
        // 30, plus the default diagnosis par. Scenario 9 is in no group, so Find gives null.
        folder.Write("game.yaml", ContentFolder.Game.Replace("scenarioGroups: [1]", "scenarioGroups: [1, 2]"))
            .Write("groups/more.yaml", "- id: 2\n  name: TIER_ONE\n  image: images/tier\n  scenarios: [7, 8]\n")
            .Write("scenarios/more/list.yaml",
                "- id: 7\n  plantInfo: tomato\n  plantPartsPrefabNames: [Leaf]\n  issues: [blight]\n  Score: 900\n  investigationTimePar: 30\n" +
                "- id: 8\n  plantInfo: tomato\n  plantPartsPrefabNames: [Leaf]\n  issues: [blight]\n  diagnosisTimePar: 45\n")
            .Write("scenarios/spare.yaml", "id: 9\nplantInfo: tomato\nplantPartsPrefabNames: [Leaf]\nissues: [blight]\n");

        var catalogue = ScenarioCatalogue.Load(folder.Root);

        Assert.Equal(AsTheGameLoadsThem(folder.Root).OrderBy(f => f.Id), catalogue.Levels.OrderBy(f => f.Id));
        Assert.Equal(new ScenarioFacts(7, 2, 900, 30, ScenarioFacts.DEFAULT_DIAGNOSIS_TIME_PAR), catalogue.Find(7));
        Assert.Null(catalogue.Find(9));
    }

    [Fact]
    public void FieldsGivenNoValue_KeepTheirDefaults_AsInTheGame()
    {
        using var folder = new ContentFolder();
        // "scenarios:" with nothing after it and "score: ~" are both YAML nulls. They count as not
        // given: an empty group and the default score, not an error or zero.
        folder.Write("game.yaml", ContentFolder.Game.Replace("scenarioGroups: [1]", "scenarioGroups: [1, 2]"))
            .Write("groups/later.yaml", "id: 2\nname: TIER_ONE\nimage: images/tier\nscenarios:\n")
            .Write("scenarios/one.yaml", "id: 1\nplantInfo: tomato\nplantPartsPrefabNames: [Leaf]\nissues: [blight]\nscore: ~\n");

        var catalogue = ScenarioCatalogue.Load(folder.Root);

        Assert.Equal(AsTheGameLoadsThem(folder.Root).OrderBy(f => f.Id), catalogue.Levels.OrderBy(f => f.Id));
        Assert.Equal(ScenarioFacts.DEFAULT_SCORE, catalogue.Find(1)!.Score);
    }

    /// <summary>
    /// A null text means that the file is deleted instead of written. The catalogue throws at a
    /// problem, unlike the loader, which collects problems in its result.
    /// </summary>
    [Theory]
    [InlineData("game.yaml", null, "no game.yaml")]
    [InlineData("scenarios/one.yaml", "id: 1\nscore: lots\n", "score: expected a whole number")]
    [InlineData("groups/one.yaml", "id: 1\nscenarios: [1, 5]\n", "the scenario 5 has no file")]
    [InlineData("scenarios/one.yaml", "id: 1\nscore: [1\n", "cannot be read")]
    public void BrokenContent_IsRefusedWithTheFileAndWhatIsWrong(string file, string? text, string message)
    {
        using var folder = new ContentFolder();
        if (text is null) folder.Delete(file);
        else folder.Write(file, text);

        var error = Assert.Throws<InvalidDataException>(() => ScenarioCatalogue.Load(folder.Root));

        Assert.Contains(message, error.Message);
        // In the row with the deleted file, the expected message already contains the name, so
        // only the others need this check.
        if (text is not null) Assert.Contains(Path.GetFileName(file), error.Message);
    }
}
