using Engine.Platform;

namespace Tessel.Game.Content;

/// <summary>A value that content refers to by name (a localization key, a resource path or a template name) and where.</summary>
public sealed record ContentNameUse(object Owner, string Field, string Name, SourceLocation At);

/// <summary>
/// The loaded content: the root, the catalogues and every asset by kind and id, each asset one shared object,
/// with the file and line each object and field came from.
/// </summary>
/// <remarks>Read-only at run time, except the per-play fields the game sets (a scenario's session number).</remarks>
public sealed class ContentLibrary
{
    /// <summary>The resource path under which <see cref="Publish"/> makes the root loadable.</summary>
    public const string GameDataResourcePath = "Data/GameData";
    public const string SymptomDataResourcePath = "Data/SymptomData";
    public const string CauseDataResourcePath = "Data/CauseData";
    /// <summary>Where <see cref="Publish"/> puts each kind of plant part, by its id: the templates find their part data there.</summary>
    public const string PlantPartDataResourceFolder = "Data/PlantParts/";

    readonly Dictionary<(Type, string), object> byId = new();
    readonly Dictionary<Type, List<object>> byKind = new();
    readonly Dictionary<object, string> ids = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, SourceLocation> objectLocations = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(object, string), SourceLocation> fieldLocations = new(FieldKeyComparer.Instance);

    public GameData GameData { get; internal set; } = new();
    public SymptomData Symptoms { get; internal set; } = new();
    public CauseData Causes { get; internal set; } = new();

    /// <summary>Every localization key the content uses.</summary>
    public IReadOnlyList<ContentNameUse> LocalizationKeys => localizationKeys;
    /// <summary>Every resource path the content uses (pictures, meshes, materials, textures).</summary>
    public IReadOnlyList<ContentNameUse> ResourcePaths => resourcePaths;
    /// <summary>Every object template name the content uses.</summary>
    public IReadOnlyList<ContentNameUse> TemplateNames => templateNames;

    internal readonly List<ContentNameUse> localizationKeys = new();
    internal readonly List<ContentNameUse> resourcePaths = new();
    internal readonly List<ContentNameUse> templateNames = new();

    /// <summary>The asset of type <typeparamref name="T"/> with the id, or null.</summary>
    public T? Find<T>(string id) where T : class => byId.TryGetValue((typeof(T), id), out var asset) ? (T)asset : null;

    /// <summary>Every asset of type <typeparamref name="T"/> that has an id, in load order (files in name order).</summary>
    public IReadOnlyList<T> All<T>() where T : class =>
        byKind.TryGetValue(typeof(T), out var list) ? list.Cast<T>().ToList() : [];

    /// <summary>The id the asset was given in its file, or null for inline and nested records.</summary>
    public string? IdOf(object asset) => ids.GetValueOrDefault(asset);

    /// <summary>Where an object was defined, or null for one not read from a file.</summary>
    public SourceLocation? LocationOf(object record) => objectLocations.TryGetValue(record, out var at) ? at : null;

    /// <summary>Where a field of an object was given, else where the object was defined.</summary>
    public SourceLocation? LocationOf(object record, string field) =>
        fieldLocations.TryGetValue((record, field), out var at) ? at : LocationOf(record);

    /// <summary>Makes the root, the catalogues and the kinds of plant part loadable through the resource manager by their resource paths.</summary>
    public void Publish()
    {
        Resources.RegisterGenerated(GameDataResourcePath, GameData);
        Resources.RegisterGenerated(SymptomDataResourcePath, Symptoms);
        Resources.RegisterGenerated(CauseDataResourcePath, Causes);
        foreach (var part in All<PlantPartData>()) Resources.RegisterGenerated(PlantPartDataResourceFolder + IdOf(part), part);
    }

    internal bool TryRegister(Type type, string id, object asset)
    {
        if (!byId.TryAdd((type, id), asset)) return false;
        ids[asset] = id;
        if (!byKind.TryGetValue(type, out var list)) byKind[type] = list = new List<object>();
        list.Add(asset);
        return true;
    }

    internal object? Lookup(Type type, string id) => byId.GetValueOrDefault((type, id));

    /// <summary>Whether the field was written in the file (it may still have failed to load).</summary>
    internal bool WasGiven(object record, string field) => fieldLocations.ContainsKey((record, field));

    internal void Locate(object record, SourceLocation at) => objectLocations.TryAdd(record, at);

    internal void Locate(object record, string field, SourceLocation at) => fieldLocations[(record, field)] = at;

    sealed class FieldKeyComparer : IEqualityComparer<(object, string)>
    {
        public static readonly FieldKeyComparer Instance = new();
        public bool Equals((object, string) a, (object, string) b) => ReferenceEquals(a.Item1, b.Item1) && a.Item2 == b.Item2;
        public int GetHashCode((object, string) key) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Item1), key.Item2);
    }
}

/// <summary>What loading the content gave: the content when nothing is wrong, and every problem found.</summary>
public sealed class ContentLoadResult
{
    internal ContentLoadResult(ContentLibrary library, List<ContentProblem> problems)
    {
        Partial = library;
        Problems = problems;
        HasErrors = problems.Exists(p => p.Severity == ContentSeverity.Error);
    }

    /// <summary>The loaded content, or null when any error was found: the game must not start on half-loaded content.</summary>
    public ContentLibrary? Content => HasErrors ? null : Partial;

    /// <summary>What could be read, errors or not; for reporting further problems only.</summary>
    public ContentLibrary Partial { get; }

    public IReadOnlyList<ContentProblem> Problems { get; }

    public bool HasErrors { get; }

    public IEnumerable<ContentProblem> Errors => Problems.Where(p => p.Severity == ContentSeverity.Error);
}
