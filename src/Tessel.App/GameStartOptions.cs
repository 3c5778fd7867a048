using System.Globalization;
using Engine.Platform;
using Tessel.Game.Content;

namespace Tessel.App;

/// <summary>
/// Checks the game scene's <c>scenario</c> setting against the content before any window opens: an id the content
/// does not have (or one that is not a number) is a problem to report, with the ids it does have.
/// </summary>
public static class GameStartOptions
{
    /// <summary>Why the scenario asked for cannot be opened, or null when it can (or none was asked for).</summary>
    public static string? Problem(Settings settings) => Check(settings).Problem;

    /// <summary>The scenario asked for when it can be opened, or why it cannot; neither when none was asked for.</summary>
    public static (string? Problem, ScenarioData? Scenario) Check(Settings settings)
    {
        var scenarioText = settings.Get("scenario");
        if (scenarioText is null) return (null, null);

        var load = ContentLoader.Load(Resources.ContentRoot);
        if (load.Content is not { } content)
            return ($"The content in {Resources.ContentRoot} has errors, so no scenario can be opened: run ./tessel --check-content.", null);

        var known = Known(content);
        if (int.TryParse(scenarioText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && known.Find(s => s.ID == id) is { } found) return (null, found);
        var list = string.Join(", ", known.Select(Describe));
        return ($"Unknown scenario '{scenarioText}'. Scenarios: {(list.Length > 0 ? list : "none")}.", null);
    }

    static List<ScenarioData> Known(ContentLibrary content)
    {
        var all = new List<ScenarioData>(content.All<ScenarioData>());
        if (content.GameData.TutorialScenario is { } tutorial && !all.Contains(tutorial)) all.Add(tutorial);
        return all.OrderBy(s => s.ID).ToList();
    }

    static string Describe(ScenarioData s)
    {
        var issue = s.Issues.Count > 0 ? s.Issues[0].Name : "";
        return issue.Length > 0 ? $"{s.ID} ({issue})" : s.ID.ToString(CultureInfo.InvariantCulture);
    }
}
