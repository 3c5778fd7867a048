using Tessel.Game.Content;
using Tessel.TestSupport.Player;

namespace Tessel.EndToEnd.Player;

/// <summary>The cases of a content folder as the window player plays them, with the answers read from the content. Shared with the bench.</summary>
public static class PlayerCases
{
    /// <summary>Every scenario in a tier, in the tiers' order; the guided tutorial's case is left to the tutorial's own run.</summary>
    public static IReadOnlyList<PlayerCase> FromContent(string contentRoot)
    {
        var content = ContentLoader.Load(contentRoot).Content ?? throw new InvalidOperationException($"the content in {contentRoot} has errors");
        int tutorial = content.GameData.TutorialScenario?.ID ?? -1;
        return content.GameData.ScenarioGroups
            .SelectMany(group => group.Scenarios.Where(s => s.ID != tutorial).Select(s => Of(s, group.ID)))
            .ToList();
    }

    static PlayerCase Of(ScenarioData scenario, int tier)
    {
        var issue = scenario.Issues[0];
        return new PlayerCase(scenario.ID, tier, issue.PrimaryCause.ToString(),
            issue.PrimaryCauseSymptoms.Distinct().Select(s => s.ToString()).ToList(),
            issue.SecondaryCauses.Length > 0 ? issue.SecondaryCauses[0].Cause.ToString() : null);
    }
}
