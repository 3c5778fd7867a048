/*
 * Loads a content folder in two passes. Run first reads the files of each asset kind and the root
 * files, creating empty objects, registering assets by type and id, and queuing each object with
 * its YAML fields in toFill. Once everything is declared it fills the queued objects, so
 * references work whatever the order of the files. Both passes share the session's library and
 * problem list; most failures are added to that list so that loading can go on, and the result
 * withholds the content if any of them is an error.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Tessel.Game.Content;

/// <summary>
/// Reads the content folder's YAML files into shared objects. Each asset is a file (or one entry of a list in a
/// file) with an <c>id</c>; other assets refer to it by that id and all get the same object.
/// </summary>
/// <remarks>
/// Problems are collected, not thrown: one run reports everything wrong with the files, each with its file and
/// line. A result with errors holds no content, so callers cannot start on half-loaded content.
/// </remarks>
public static partial class ContentLoader
{
    /// <summary>
    /// Folder is relative to the content root and Label is the wording for messages. NumericId
    /// means the id is a whole number and also a field of the asset, so it is filled like the
    /// others; otherwise the id lives only in the library.
    /// </summary>
    internal sealed record AssetKind(string Folder, Type Type, string Label, bool NumericId);
    /// <summary>
    /// Path uses forward slashes because it is compared with the output of Relative; Purpose
    /// completes the phrase "this file holds".
    /// </summary>
    internal sealed record RootFile(string Path, Type Type, string Purpose);

    /// <summary>
    /// Sets the order in which folders are read, and so the order of problems in the report.
    /// Conversion also searches it by exact type, which makes a field of one of these types a
    /// reference to an asset.
    /// </summary>
    internal static readonly AssetKind[] Kinds =
    [
        new("groups", typeof(ScenarioGroup), "group", true),
        new("scenarios", typeof(ScenarioData), "scenario", true),
        new("plants", typeof(PlantData), "plant", false),
        new("plant-parts", typeof(PlantPartData), "plant part", false),
        new("issues", typeof(PlantIssueData), "issue", false),
    ];

    /// <summary>
    /// A type added here also needs a case in DeclareRoot, or its object is filled but never stored
    /// in the library.
    /// </summary>
    internal static readonly RootFile[] Roots =
    [
        new("game.yaml", typeof(GameData), "the game's root: its skill tiers, tutorial and demonstration tier"),
        new("catalogue/symptoms.yaml", typeof(SymptomData), "the symptom catalogue"),
        new("catalogue/causes.yaml", typeof(CauseData), "the cause catalogue"),
    ];

    /// <summary>Loads the content folder the resources are read from.</summary>
    public static ContentLoadResult Load() => Load(Engine.Platform.Resources.ContentRoot);

    /// <summary>Loads every content file under <paramref name="contentRoot"/>.</summary>
    public static ContentLoadResult Load(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        // A new session for each load keeps objects and problems of separate loads apart.
        return new Session(Path.GetFullPath(contentRoot)).Run();
    }

    /// <summary>
    /// Falls back on the type's own name for records that are not an asset kind, such as nested
    /// ones.
    /// </summary>
    internal static string Label(Type type)
    {
        foreach (var kind in Kinds)
            if (kind.Type == type) return kind.Label;
        return type.Name;
    }

    /// <summary>The name a field is written with in content files.</summary>
    internal static string FieldName(string property) =>
        property.All(char.IsUpper) ? property.ToLowerInvariant() : char.ToLowerInvariant(property[0]) + property[1..];

    /// <summary>
    /// Shared by all sessions, since the properties of a type do not change while the program runs.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Dictionary<string, PropertyInfo>> fieldsByType = new();

    /// <summary>
    /// Maps names to the properties a file may set: public, with a public setter, not an indexer
    /// and not marked NotAuthored. Lookup ignores case, so "Name" and "name" reach the same
    /// property. Callers get the cached dictionary itself and must not change it.
    /// </summary>
    internal static Dictionary<string, PropertyInfo> FieldsOf(Type type) => fieldsByType.GetOrAdd(type, t =>
    {
        var fields = new Dictionary<string, PropertyInfo>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && p.GetCustomAttribute<NotAuthoredAttribute>() is null)
                fields[p.Name] = p;
        return fields;
    });

    const string YamlFix = "indent with spaces (two per level, never tabs), put a space after every ':' and '-', and close every bracket and quote";

    sealed partial class Session(string root)
    {
        readonly ContentLibrary library = new();
        readonly List<ContentProblem> problems = new();
        /// <summary>
        /// Objects declared but not yet filled, in the order they were read. IdIsField tells Fill
        /// whether to treat the id line as a field or pass over it.
        /// </summary>
        readonly List<(object Asset, YamlMap Fields, string File, bool IdIsField)> toFill = new();

        public ContentLoadResult Run()
        {
            if (!Directory.Exists(root))
            {
                Error(new SourceLocation(root, 0), "the content folder does not exist", "give the path of the folder that holds game.yaml");
                return new ContentLoadResult(library, problems);
            }

            foreach (var kind in Kinds)
                foreach (var file in YamlFiles(kind.Folder))
                {
                    var documents = Read(file);
                    // An empty list means the file was read but holds nothing, which is only a
                    // warning and does not block the content. Null means reading failed and was
                    // reported already.
                    if (documents is { Count: 0 })
                        problems.Add(new ContentProblem(ContentSeverity.Warning, new SourceLocation(file, 0), $"the file holds no {kind.Label}", $"write the fields of a {kind.Label} into it, or delete the file"));
                    foreach (var document in documents ?? [])
                        Declare(kind, document, file);
                }

            foreach (var rootFile in Roots) DeclareRoot(rootFile);
            ReportStrayFiles();

            // Starts only after every declaration, so an asset can name one from a folder read
            // later, and two assets can refer to each other. Nested records are filled by
            // recursion and must not be added to toFill here, as changing the list would break
            // this loop.
            foreach (var (asset, fields, file, idIsField) in toFill) Fill(asset, fields, file, "", skipId: !idIsField);
            return new ContentLoadResult(library, problems);
        }

        void Error(SourceLocation at, string message, string fix) => problems.Add(new ContentProblem(ContentSeverity.Error, at, message, fix));

        void Error(string file, int line, string message, string fix) => Error(new SourceLocation(file, line), message, fix);

        /// <summary>
        /// Forward slashes on every platform keep locations uniform and let paths be compared with
        /// Roots and the kind folders.
        /// </summary>
        string Relative(string full) => Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/');

        IEnumerable<string> YamlFiles(string folder)
        {
            var full = Path.Combine(root, folder);
            // A kind without a folder simply has no assets; this is not reported.
            if (!Directory.Exists(full)) return [];
            try
            {
                // Ordinal sorting makes load order, and which of two duplicate ids counts as
                // first, independent of the file system. The list is built inside the try because
                // enumeration is lazy and would otherwise throw in the caller.
                return Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
                    .Where(IsYaml).Select(Relative).Order(StringComparer.Ordinal).ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Error(folder, 0, "cannot list the folder: " + e.Message, "make the folder readable by the user who runs the game");
                return [];
            }
        }

        static bool IsYaml(string path) =>
            path.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".yml", StringComparison.OrdinalIgnoreCase);

        /// <summary>The documents of the file, or null when it cannot be read (reported).</summary>
        List<YamlValue>? Read(string file)
        {
            string text;
            try
            {
                text = File.ReadAllText(Path.Combine(root, file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Error(file, 0, "cannot read the file: " + e.Message, "make the file readable by the user who runs the game");
                return null;
            }
            try
            {
                return ContentYaml.Parse(text);
            }
            catch (YamlFormatException e)
            {
                Error(file, e.Line, "not valid YAML: " + e.Message, YamlFix);
                return null;
            }
        }

        /// <summary>
        /// A file may hold one asset as a map or several as a list. A bad entry in a list is
        /// reported and the other entries are still declared.
        /// </summary>
        void Declare(AssetKind kind, YamlValue document, string file)
        {
            switch (document)
            {
                case YamlMap map:
                    DeclareAsset(kind, map, file);
                    break;
                case YamlList list:
                    foreach (var item in list.Items)
                        if (item is YamlMap entry) DeclareAsset(kind, entry, file);
                        else Error(file, item.Line, $"each entry of a list of {kind.Label}s must be the fields of one {kind.Label}, not {item.Describe()}",
                            $"write each entry as '- id: ...' followed by its fields, indented under the dash");
                    break;
                default:
                    Error(file, document.Line, $"expected the fields of a {kind.Label} (or a list of them), found {document.Describe()}",
                        $"write one field per line as 'name: value', starting with 'id:'; see the example in content/README.md");
                    break;
            }
        }

        void DeclareAsset(AssetKind kind, YamlMap fields, string file)
        {
            var asset = Activator.CreateInstance(kind.Type)!;
            library.Locate(asset, new SourceLocation(file, fields.Line));
            // Queued before the id is checked, so an asset with a missing or duplicate id still
            // has its other fields checked in the same run.
            toFill.Add((asset, fields, file, kind.NumericId));

            var idValue = fields.Get("id");
            // Covers three cases: no id line, an id line left empty, and an id that is a list or
            // map. The first is reported at the asset's line, the others at the line of the id
            // value.
            if (idValue is not YamlText { IsNull: false } idText)
            {
                Error(file, idValue?.Line ?? fields.Line, idValue is null
                    ? $"this {kind.Label} has no id: add 'id:' so other content can refer to it"
                    : $"id: expected a name, found {idValue.Describe()}", $"give the {kind.Label} an id: 'id: {(kind.NumericId ? "123" : "my-name")}'");
                return;
            }
            var id = idText.Value.Trim();
            if (kind.NumericId)
            {
                // The asset stays unregistered. Its id is converted again as a whole-number field
                // in the second pass, so reporting here would give the same error twice.
                if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                    return; // filling the id field reports it
                // One spelling per number: "007" and "7" both become "7", so they clash as
                // duplicates and a reference in either form finds the asset.
                id = number.ToString(CultureInfo.InvariantCulture);
            }
            // The first asset keeps the id and the later one is not stored under it; the error
            // names the place of the first.
            if (!library.TryRegister(kind.Type, id, asset))
            {
                var first = library.LocationOf(library.Lookup(kind.Type, id)!);
                Error(file, idText.Line, $"id: the {kind.Label} id {id} is already used at {first}", $"give this {kind.Label} an id no other {kind.Label} has");
            }
        }

        /// <summary>
        /// Root files are required, unlike the kind folders. When one is missing or unusable, the
        /// library keeps the default object it was created with.
        /// </summary>
        void DeclareRoot(RootFile rootFile)
        {
            if (!File.Exists(Path.Combine(root, rootFile.Path)))
            {
                Error(rootFile.Path, 0, "missing: this file holds " + rootFile.Purpose, "create it; content/README.md shows what it holds");
                return;
            }
            var documents = Read(rootFile.Path);
            if (documents is null) return;
            // More than one document is refused, since there is a single object to fill.
            if (documents.Count != 1 || documents[0] is not YamlMap fields)
            {
                Error(rootFile.Path, documents.Count == 0 ? 0 : documents[0].Line, "expected one set of fields: this file holds " + rootFile.Purpose,
                    "write its fields one per line as 'name: value', with no '- ' in front and no second document (---)");
                return;
            }
            var asset = Activator.CreateInstance(rootFile.Type)!;
            library.Locate(asset, new SourceLocation(rootFile.Path, fields.Line));
            // Root objects have no id to register, so an id line is treated as any other field.
            toFill.Add((asset, fields, rootFile.Path, true));
            // Stored while still empty; the second pass fills this same object.
            switch (asset)
            {
                case GameData game: library.GameData = game; break;
                case SymptomData symptoms: library.Symptoms = symptoms; break;
                case CauseData causes: library.Causes = causes; break;
            }
        }

        // A file in a folder that is not read would otherwise be ignored without a word.
        void ReportStrayFiles()
        {
            List<string> all;
            try
            {
                all = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Where(IsYaml).Select(Relative).Order(StringComparer.Ordinal).ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }
            foreach (var file in all)
            {
                // The added slash makes the match end at the folder name, so "plants-old/a.yaml"
                // does not pass as part of "plants". The two tutorial files are accepted by name,
                // as they belong to neither table.
                bool known = Roots.Any(r => r.Path == file) || Kinds.Any(k => file.StartsWith(k.Folder + "/", StringComparison.Ordinal))
                    || file is TutorialScript.StepsFile or TutorialScript.HintsFile;
                if (!known)
                    problems.Add(new ContentProblem(ContentSeverity.Warning, new SourceLocation(file, 0),
                        "not read: content files go in game.yaml, catalogue/symptoms.yaml, catalogue/causes.yaml or the folders " +
                        string.Join(", ", Kinds.Select(k => k.Folder + "/")),
                        "move the file into the folder of its kind, or delete it"));
            }
        }
    }
}
