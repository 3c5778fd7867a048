using System.Text;
using Tessel.Game.Localization;

namespace Tessel.Game.Content;

/// <summary>
/// The table of every scenario (tier, crop, causes, symptoms) that the trainer's guide carries between two marker
/// lines, made from the content so that it cannot drift from what is played.
/// </summary>
public static class ScenarioTable
{
    public const string StartMarker = "<!-- scenario-table: made by ./tessel --scenario-table; do not edit by hand -->";
    public const string EndMarker = "<!-- /scenario-table -->";

    /// <summary>The command that rewrites the table in content/README.md.</summary>
    public const string Command = "./tessel --scenario-table";

    /// <summary>The table as Markdown: scenarios in order of play (the tutorial first when it is in no tier, then each tier), then any in no tier.</summary>
    /// <param name="english">The English text of a localization key, or null when the table has none.</param>
    public static string Render(ContentLibrary content, Func<string, string?> english)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(english);
        var rows = new List<(ScenarioData Scenario, string Tier)>();
        var listed = new HashSet<ScenarioData>(ReferenceEqualityComparer.Instance);
        void Add(ScenarioData scenario, string tier)
        {
            if (listed.Add(scenario)) rows.Add((scenario, tier));
        }

        var tutorial = content.GameData.TutorialScenario;
        var groups = content.GameData.ScenarioGroups;
        if (tutorial is not null && !groups.Any(g => g.HasScenario(tutorial))) Add(tutorial, "Tutorial");
        foreach (var group in groups)
            foreach (var scenario in group.Scenarios)
                Add(scenario, (english(group.Name) ?? group.Name) + (ReferenceEquals(scenario, tutorial) ? " (and the tutorial)" : ""));
        foreach (var scenario in content.All<ScenarioData>().OrderBy(s => s.ID)) Add(scenario, "(in no tier)");

        var text = new StringBuilder();
        text.Append("| Id | Tier | Crop | Primary cause | Secondary causes | Symptoms (**proving the cause**) |\n");
        text.Append("|---:|---|---|---|---|---|\n");
        foreach (var (scenario, tier) in rows)
        {
            var primary = scenario.Issues.Count > 0 ? scenario.Issues[0] : null;
            var secondary = scenario.Issues.SelectMany(i => i.SecondaryCauses.Select(c => c.Cause))
                .Concat(scenario.Issues.Skip(1).Select(i => i.PrimaryCause))
                .Where(c => primary is null || c != primary.PrimaryCause).Distinct().ToList();
            var proving = primary?.PrimaryCauseSymptoms.ToHashSet() ?? [];
            var shown = new List<SymptomType>();
            foreach (var issue in scenario.Issues)
                foreach (var part in issue.PartIssues)
                    if (scenario.PlantPartsPrefabNames.Contains(part.PlantPartPrefabStr))
                        foreach (var symptom in part.GetAllSymptoms())
                            if (!shown.Contains(symptom)) shown.Add(symptom);
            text.Append("| ").Append(scenario.ID)
                .Append(" | ").Append(Cell(tier))
                .Append(" | ").Append(Cell(scenario.PlantInfo?.Name ?? ""))
                .Append(" | ").Append(primary?.PrimaryCause.ToString() ?? "")
                .Append(" | ").Append(secondary.Count > 0 ? string.Join(", ", secondary) : "none")
                .Append(" | ").Append(string.Join(", ", shown.Select(s => proving.Contains(s) ? $"**{s}**" : s.ToString())))
                .Append(" |\n");
        }
        return text.ToString();
    }

    /// <summary>The table from the content folder, with tier names in English from its localization table.</summary>
    public static string Render(ContentLibrary content, string contentRoot)
    {
        var english = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = Path.Combine(contentRoot, ContentCheck.LocalizationTableFile);
        if (File.Exists(file))
        {
            var table = CSVParser.Parse(File.ReadAllText(file));
            int column = Array.IndexOf(table.Columns, "eng");
            if (column > 0)
                foreach (var row in table.Rows) english.TryAdd(row[0], row[column]);
        }
        return Render(content, key => english.GetValueOrDefault(key));
    }

    /// <summary>The guide's text with the part between the markers replaced by the table; null when the markers are not there, in order.</summary>
    public static string? Replace(string guide, string table)
    {
        ArgumentNullException.ThrowIfNull(guide);
        int start = guide.IndexOf(StartMarker, StringComparison.Ordinal);
        int end = start < 0 ? -1 : guide.IndexOf(EndMarker, start, StringComparison.Ordinal);
        if (end < 0) return null;
        var head = guide[..(start + StartMarker.Length)];
        return head + "\n" + table + guide[end..];
    }

    /// <summary>What stands between the markers now, or null without them.</summary>
    public static string? Current(string guide)
    {
        int start = guide.IndexOf(StartMarker, StringComparison.Ordinal);
        int end = start < 0 ? -1 : guide.IndexOf(EndMarker, start, StringComparison.Ordinal);
        return end < 0 ? null : guide[(start + StartMarker.Length)..end].TrimStart('\n');
    }

    static string Cell(string text) => text.Replace("|", "\\|").Replace("\n", " ");
}
