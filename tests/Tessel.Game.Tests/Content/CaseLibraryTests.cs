using Framework.Content;
using Tessel.Game.Localization;
using Tessel.Game.Content;
using Tessel.TestSupport;

namespace Tessel.Game.Tests.Content;

/// <summary>
/// The shipped case library is enough to teach a course: enough cases over enough crops in three tiers, every cause
/// the answer somewhere, further causes in the upper tiers, every catalogue symptom found somewhere, and the expert's
/// explanation of every case in every language.
/// </summary>
public sealed class CaseLibraryTests
{
    static readonly ContentLibrary Content = ContentLoader.Load(Repository.Path("content")).Content!;
    static readonly GameData Game = Content.GameData;

    // The cases of the tiers, the tutorial aside: it teaches the controls, not a diagnosis.
    static IEnumerable<ScenarioData> Cases =>
        Game.ScenarioGroups.SelectMany(g => g.Scenarios).Where(s => !ReferenceEquals(s, Game.TutorialScenario)).Distinct();

    /// <summary>Every symptom that is true at some hot spot of the scenario: required or acceptable, on a part of its sample.</summary>
    static IEnumerable<SymptomType> TrueSymptoms(ScenarioData scenario) =>
        scenario.Issues.SelectMany(i => i.PartIssues).Where(p => scenario.PlantPartsPrefabNames.Contains(p.PlantPartPrefabStr))
            .SelectMany(p => p.TextureDecals.SelectMany(d => d.SymptomTypes.Concat(d.SecondarySymptomTypes))
                .Concat(p.MeshHotSpots.SelectMany(h => h.SymptomTypes.Concat(h.SecondarySymptomTypes))));

    [Fact]
    public void TheTiers_HoldAtLeastSixteenCasesOverAtLeastFiveCrops()
    {
        Assert.True(Game.ScenarioGroups.Length >= 3, $"{Game.ScenarioGroups.Length} tiers");
        Assert.All(Game.ScenarioGroups, g => Assert.NotEmpty(g.Scenarios));
        var cases = Cases.ToList();
        Assert.True(cases.Count >= 16, $"{cases.Count} cases: {string.Join(", ", cases.Select(s => s.ID))}");
        var crops = cases.Select(s => s.PlantInfo!.Name).Distinct().ToList();
        Assert.True(crops.Count >= 5, "crops: " + string.Join(", ", crops));
    }

    [Fact]
    public void EveryCauseOfTheCatalogue_IsThePrimaryCauseOfSomeCase()
    {
        var answered = Cases.Select(s => s.Issues[0].PrimaryCause).ToHashSet();
        Assert.Empty(Enum.GetValues<PlantIssueCause>().Where(c => !answered.Contains(c)));
    }

    [Fact]
    public void EveryTierAfterTheFirst_HasACaseWithAFurtherCause()
    {
        foreach (var tier in Game.ScenarioGroups.Skip(1))
            Assert.True(tier.Scenarios.Any(s => s.Issues[0].SecondaryCauses.Length > 0), $"no case of tier {tier.ID} has a secondary cause");
    }

    [Fact]
    public void EverySymptomOfTheCatalogue_IsTrueAtAHotSpotOfSomeCase()
    {
        var found = Cases.SelectMany(TrueSymptoms).ToHashSet();
        Assert.Empty(Content.Symptoms.Symptoms.Select(s => s.SymptomType).Where(s => !found.Contains(s)));
    }

    [Fact]
    public void EveryScenario_HasTheExpertsExplanationInEveryLanguage()
    {
        var table = CSVParser.Parse(File.ReadAllText(Repository.Path("content", "Text", "Localization.txt")));
        var rows = table.Rows.GroupBy(r => r[0]).ToDictionary(g => g.Key, g => g.First());
        foreach (var scenario in Content.All<ScenarioData>())
        {
            Assert.True(scenario.Explanation.Length > 0, $"scenario {scenario.ID} has no explanation");
            Assert.True(rows.TryGetValue(scenario.Explanation, out var row), $"{scenario.Explanation} is not in the table");
            Assert.True(row.Length == 6 && row.Skip(1).All(text => text.Trim().Length > 0), $"{scenario.Explanation} lacks a language");
        }
    }
}
