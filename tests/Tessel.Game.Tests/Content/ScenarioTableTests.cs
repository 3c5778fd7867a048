/*
 * Checks the scenario table that the content guide carries between two marker lines. One test
 * renders the table afresh from the shipped content and compares it with the README's; the others
 * drive rendering and marker replacement on small inputs. The shipped content is only read, while
 * the row test writes its own into a ContentFolder, which xUnit makes anew with the class for each
 * test.
 */
using Engine.Platform;
using Tessel.Game.Content;

namespace Tessel.Game.Tests.Content;

public sealed class ScenarioTableTests : IDisposable
{
    readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void TheGuidesTable_MatchesTheShippedContent()
    {
        var content = ContentLoader.Load(Resources.ContentRoot).Content;
        Assert.NotNull(content);
        var guide = File.ReadAllText(Path.Combine(Resources.ContentRoot, "README.md"));

        var current = ScenarioTable.Current(guide);

        // Current gives null when it finds no table between markers; testing that first keeps a
        // lost marker from being reported as a stale table.
        Assert.True(current is not null, "content/README.md has lost the marker lines of its scenario table");
        Assert.True(current == ScenarioTable.Render(content, Resources.ContentRoot),
            $"content/README.md's scenario table is out of date: run {ScenarioTable.Command} and commit the README.");
    }

    [Fact]
    public void Rows_FollowThePlayOrder_WithTierNamesInEnglish_AndTheProvingSymptomsInBold()
    {
        // Scenario 7 is made the tutorial and must come first, though its id is the highest
        // written here. Scenario 3 is in no tier and comes last, and its doubled blight must not
        // double the causes or symptoms in its row.
        folder.Write("issues/blight.yaml", ContentFolder.Issue.Replace("primaryCause: Fungal", "primaryCause: Fungal\nsecondaryCauses:\n  - cause: Bacteria")
                + "      - meshName: Stalk\n        symptomGroup: StemOuter\n        symptomTypes: [Leison, Spot]\n")
              .Write("scenarios/two.yaml", ContentFolder.Scenario.Replace("id: 1", "id: 7"))
              .Write("game.yaml", ContentFolder.Game.Replace("tutorialScenario: 1", "tutorialScenario: 7"))
              .Write("scenarios/three.yaml", ContentFolder.Scenario.Replace("id: 1", "id: 3").Replace("issues: [blight]", "issues: [blight, blight]"));
        var content = folder.Load().Content!;

        var table = ScenarioTable.Render(content, folder.Root).Split('\n');

        // Skip(2) drops the two heading lines; the closing empty string comes from splitting after
        // the last newline.
        Assert.Equal([
            "| 7 | Tutorial | Tomato | Fungal | Bacteria | **Spot**, Leison |",
            "| 1 | tier_one eng | Tomato | Fungal | Bacteria | **Spot**, Leison |",
            "| 3 | (in no tier) | Tomato | Fungal | Bacteria | **Spot**, Leison |",
            "",
        ], table.Skip(2));
    }

    /// <summary>
    /// Markers in the wrong order count as no table, just like missing ones: the result is null.
    /// </summary>
    [Theory]
    [InlineData("# Guide\n\n" + ScenarioTable.StartMarker + "\nold\n" + ScenarioTable.EndMarker + "\nafter\n",
        "# Guide\n\n" + ScenarioTable.StartMarker + "\nNEW\n" + ScenarioTable.EndMarker + "\nafter\n")]
    [InlineData("# Guide\n" + ScenarioTable.EndMarker + "\n" + ScenarioTable.StartMarker + "\n", null)]
    [InlineData("# Guide without a table\n", null)]
    public void Replace_ChangesOnlyWhatLiesBetweenTheMarkers(string guide, string? expected)
    {
        Assert.Equal(expected, ScenarioTable.Replace(guide, "NEW\n"));
    }
}
