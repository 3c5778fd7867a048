using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Tessel.Scoring;

/// <summary>
/// The levels that can be played, read from a content folder: the scenarios of the skill tiers that game.yaml lists,
/// with the facts scoring needs. The game reads the whole content model; this reads only these fields, the same way.
/// </summary>
public sealed class ScenarioCatalogue
{
    readonly Dictionary<int, ScenarioFacts> levels;

    ScenarioCatalogue(Dictionary<int, ScenarioFacts> levels) => this.levels = levels;

    public IReadOnlyCollection<ScenarioFacts> Levels => levels.Values;

    /// <summary>The level of that id, or null when no tier of the content has it.</summary>
    public ScenarioFacts? Find(int id) => levels.GetValueOrDefault(id);

    /// <summary>Reads game.yaml, groups/ and scenarios/ under <paramref name="contentRoot"/>.</summary>
    /// <exception cref="InvalidDataException">The folder or a file is missing or cannot be read, with the file and what is wrong.</exception>
    public static ScenarioCatalogue Load(string contentRoot)
    {
        var root = Path.GetFullPath(contentRoot);
        var game = Path.Combine(root, "game.yaml");
        if (!File.Exists(game)) throw new InvalidDataException($"{root} is not a content folder: it has no game.yaml");

        var gameFields = Documents(game).SingleOrDefault() as YamlMappingNode
            ?? throw new InvalidDataException(game + ": expected the fields of the game");
        var tiers = IntList(gameFields, "scenarioGroups", game);
        int? tutorial = Field(gameFields, "tutorialScenario") is { } t ? Int(t, "tutorialScenario", game) : null;

        var groups = new Dictionary<int, (int[] Members, string File)>();
        foreach (var (fields, file) in Assets(root, "groups"))
            groups[Int(Required(fields, "id", file), "id", file)] = (IntList(fields, "scenarios", file), file);

        var scenarios = new Dictionary<int, (YamlMappingNode Fields, string File)>();
        foreach (var (fields, file) in Assets(root, "scenarios"))
            scenarios[Int(Required(fields, "id", file), "id", file)] = (fields, file);

        var levels = new Dictionary<int, ScenarioFacts>();
        foreach (var tier in tiers)
        {
            if (!groups.TryGetValue(tier, out var group)) throw new InvalidDataException($"{game}: the skill tier {tier} has no file in groups/");
            foreach (var id in group.Members)
                levels.TryAdd(id, Facts(id, tier, scenarios, group.File));
        }
        // The tutorial is played before any tier is open; the content check puts it in one, so this is only a fallback.
        if (tutorial is { } tutorialId && !levels.ContainsKey(tutorialId)) levels[tutorialId] = Facts(tutorialId, 0, scenarios, game);
        return new ScenarioCatalogue(levels);
    }

    static ScenarioFacts Facts(int id, int tier, Dictionary<int, (YamlMappingNode Fields, string File)> scenarios, string namedIn)
    {
        if (!scenarios.TryGetValue(id, out var scenario)) throw new InvalidDataException($"{namedIn}: the scenario {id} has no file in scenarios/");
        var (fields, file) = scenario;
        int Optional(string name, int fallback) => Field(fields, name) is { } node ? Int(node, name, file) : fallback;
        return new ScenarioFacts(id, tier, Optional("score", ScenarioFacts.DEFAULT_SCORE),
            Optional("investigationTimePar", ScenarioFacts.DEFAULT_INVESTIGATION_TIME_PAR),
            Optional("diagnosisTimePar", ScenarioFacts.DEFAULT_DIAGNOSIS_TIME_PAR));
    }

    /// <summary>Each asset of a folder: a file holds one set of fields or a list of them; sub-folders are read in name order.</summary>
    static IEnumerable<(YamlMappingNode Fields, string File)> Assets(string root, string folder)
    {
        var full = Path.Combine(root, folder);
        if (!Directory.Exists(full)) yield break;
        var files = Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".yml", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);
        foreach (var file in files)
            foreach (var document in Documents(file))
                switch (document)
                {
                    case YamlMappingNode map: yield return (map, file); break;
                    case YamlSequenceNode list:
                        foreach (var item in list.Children)
                            yield return (item as YamlMappingNode ?? throw new InvalidDataException($"{file}:{item.Start.Line}: expected the fields of one entry"), file);
                        break;
                    default: throw new InvalidDataException($"{file}:{document.Start.Line}: expected fields or a list of them");
                }
    }

    static IEnumerable<YamlNode> Documents(string file)
    {
        var stream = new YamlStream();
        try
        {
            using var reader = new StreamReader(file);
            stream.Load(reader);
        }
        // Some malformed files escape as other exceptions: an open flow list across a comment, a NUL in a comment.
        catch (Exception e) when (e is YamlException or InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{file}: cannot be read: {e.Message}", e);
        }
        return stream.Documents.Select(d => d.RootNode);
    }

    // Field names are matched without regard to case, and a field given no value keeps its default, as the game's loader does.
    static YamlNode? Field(YamlMappingNode fields, string name)
    {
        foreach (var (key, value) in fields.Children)
            if (key is YamlScalarNode { Value: { } k } && k.Equals(name, StringComparison.OrdinalIgnoreCase))
                return IsNull(value) ? null : value;
        return null;
    }

    static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain, Value: null or "" or "~" or "null" or "Null" or "NULL" };

    static YamlNode Required(YamlMappingNode fields, string name, string file) =>
        Field(fields, name) ?? throw new InvalidDataException($"{file}:{fields.Start.Line}: no {name}");

    static int Int(YamlNode node, string name, string file) =>
        node is YamlScalarNode { Value: { } text } && int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new InvalidDataException($"{file}:{node.Start.Line}: {name}: expected a whole number");

    static int[] IntList(YamlMappingNode fields, string name, string file) => Field(fields, name) switch
    {
        null => [],
        YamlSequenceNode list => list.Children.Select(item => Int(item, name, file)).ToArray(),
        var other => throw new InvalidDataException($"{file}:{other.Start.Line}: {name}: expected a list of ids"),
    };
}
