using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Tessel.Server.Trainer;

/// <summary>What the trainer's pages show of a level: its plant, its true cause and the symptoms its sample shows.</summary>
public sealed record LevelContent(int Id, string Plant, string PrimaryCause, IReadOnlyList<string> Symptoms);

/// <summary>
/// The levels' symptoms and the localization keys of plant, cause and symptom names, read from the game's content folder. Only what the
/// pages show is read; a file that cannot be read leaves its part out (the service's own start-up check is the scenario catalogue's).
/// </summary>
public sealed class ScenarioContent
{
    readonly Dictionary<int, LevelContent> levels = new();
    readonly Dictionary<string, string> causeKeys = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> symptomKeys = new(StringComparer.Ordinal);
    // By the plant's name, as the results keep it.
    readonly Dictionary<string, string> plantKeys = new(StringComparer.OrdinalIgnoreCase);

    public LevelContent? Level(int id) => levels.GetValueOrDefault(id);

    /// <summary>The localization key of a cause's name (a <c>PlantIssueCause</c> name), or null.</summary>
    public string? CauseKey(string cause) => causeKeys.GetValueOrDefault(cause);

    public string? SymptomKey(string symptom) => symptomKeys.GetValueOrDefault(symptom);

    /// <summary>The localization key of a plant's name, from the name a play record keeps, or null.</summary>
    public string? PlantKey(string plantName) => plantKeys.GetValueOrDefault(plantName);

    public static ScenarioContent Load(string contentRoot)
    {
        var content = new ScenarioContent();
        var catalogue = Path.Combine(contentRoot, "catalogue");
        foreach (var (fields, _) in Assets(catalogue, "causes.yaml", "causes"))
            if (Text(fields, "cause") is { } cause && Text(fields, "locName") is { } key) content.causeKeys[cause] = key;
        foreach (var (fields, _) in Assets(catalogue, "symptoms.yaml", "symptoms"))
            if (Text(fields, "symptomType") is { } symptom && Text(fields, "name") is { } key) content.symptomKeys[symptom] = key;

        foreach (var (fields, _) in Folder(contentRoot, "plants")) content.AddPlant(fields);

        var issues = new Dictionary<string, (string Cause, List<string> Symptoms)>(StringComparer.Ordinal);
        foreach (var (fields, _) in Folder(contentRoot, "issues"))
        {
            if (Text(fields, "id") is not { } id) continue;
            var symptoms = new List<string>();
            foreach (var part in Maps(Field(fields, "partIssues")))
                foreach (var spot in Maps(Field(part, "meshHotSpots")).Concat(Maps(Field(part, "textureDecals"))))
                    foreach (var symptom in Texts(Field(spot, "symptomTypes")))
                        if (!symptoms.Contains(symptom)) symptoms.Add(symptom);
            issues[id] = (Text(fields, "primaryCause") ?? "", symptoms);
        }
        foreach (var (fields, _) in Folder(contentRoot, "scenarios"))
        {
            // A scenario may give its plant in place instead of naming a plant file.
            if (Field(fields, "plantInfo") is YamlMappingNode inline) content.AddPlant(inline);
            if (Text(fields, "id") is not { } idText || !int.TryParse(idText, out var id)) continue;
            var named = Texts(Field(fields, "issues")).Where(issues.ContainsKey).Select(i => issues[i]).ToList();
            var symptoms = named.SelectMany(i => i.Symptoms).Distinct().ToList();
            content.levels[id] = new LevelContent(id, Text(fields, "plantInfo") ?? "", named.Count > 0 ? named[0].Cause : "", symptoms);
        }
        return content;
    }

    void AddPlant(YamlMappingNode fields)
    {
        if (Text(fields, "name") is { Length: > 0 } name && Text(fields, "locName") is { Length: > 0 } key) plantKeys.TryAdd(name, key);
    }

    static IEnumerable<(YamlMappingNode Fields, string File)> Folder(string root, string folder)
    {
        var full = Path.Combine(root, folder);
        if (!Directory.Exists(full)) return [];
        return Directory.EnumerateFiles(full, "*.y*ml", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .SelectMany(file => Documents(file).SelectMany(d => d switch
            {
                YamlMappingNode map => [map],
                YamlSequenceNode list => list.Children.OfType<YamlMappingNode>(),
                _ => [],
            }).Select(map => (map, file)));
    }

    /// <summary>A catalogue file holds its entries under one list field.</summary>
    static IEnumerable<(YamlMappingNode Fields, string File)> Assets(string folder, string file, string listField)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) return [];
        return Documents(path).OfType<YamlMappingNode>().SelectMany(d => Maps(Field(d, listField))).Select(map => (map, path));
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
            return [];
        }
        return stream.Documents.Select(d => d.RootNode);
    }

    // Field names are matched without regard to case, as the game's loader does.
    static YamlNode? Field(YamlMappingNode fields, string name)
    {
        foreach (var (key, value) in fields.Children)
            if (key is YamlScalarNode { Value: { } k } && k.Equals(name, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }

    static string? Text(YamlMappingNode fields, string name) => Field(fields, name) is YamlScalarNode { Value: { } v } ? v.Trim() : null;

    static IEnumerable<YamlMappingNode> Maps(YamlNode? node) => node is YamlSequenceNode list ? list.Children.OfType<YamlMappingNode>() : [];

    static IEnumerable<string> Texts(YamlNode? node) => node switch
    {
        YamlSequenceNode list => list.Children.OfType<YamlScalarNode>().Select(s => s.Value?.Trim() ?? "").Where(s => s.Length > 0),
        YamlScalarNode { Value: { } one } when one.Trim().Length > 0 => [one.Trim()],
        _ => [],
    };
}
