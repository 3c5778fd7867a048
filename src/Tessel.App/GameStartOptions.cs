using System.Globalization;
using Engine.Platform;
using Tessel.Game.Content;

namespace Tessel.App;

/// <summary>
/// Checks the game scene's <c>scenario</c> setting against the content before any window opens: it names a scenario
/// by id or by its file; an id the content does not have, or a file that holds none, is a problem to report.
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
        if (File.Exists(scenarioText))
        {
            var relative = Path.GetRelativePath(Resources.ContentRoot, Path.GetFullPath(scenarioText)).Replace('\\', '/');
            if (relative.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(relative))
                return ($"The file '{scenarioText}' is not in the content folder {Resources.ContentRoot}; give --content-dir the folder it is in.", null);
            if (known.Find(s => content.LocationOf(s)?.File == relative) is { } inFile) return (null, inFile);
            return ($"The file '{scenarioText}' holds no scenario.", null);
        }
        var list = string.Join(", ", known.Select(Describe));
        return ($"Unknown scenario '{scenarioText}'. Scenarios: {(list.Length > 0 ? list : "none")}.", null);
    }

    /// <summary>The id of the scenario the <c>scenario</c> setting names by id or by file, or null when it names none.</summary>
    /// <remarks>A file is read anew each time, so a scenario whose id an author changes is still found.</remarks>
    public static int? ScenarioId(Settings settings)
    {
        var text = settings.Get("scenario");
        if (text is null) return null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return id;
        return Check(settings).Scenario?.ID;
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
