namespace Engine;

/// <summary>A named object template: a factory that builds a fresh object tree each time.</summary>
public sealed class Template
{
    readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build) { Name = name; this.build = build; }

    public string Name { get; }

    /// <summary>Builds the tree (awoken after it is fully configured), optionally under a parent.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        GameObject go;
        using (World.Build())
        {
            go = build();
            if (parent is not null) go.Transform.SetParent(parent, false);
        }
        return go;
    }
}

/// <summary>The registry of templates by name.</summary>
public static class Templates
{
    static readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);

    public static Template Register(string name, Func<GameObject> build) => byName[name] = new Template(name, build);

    public static Template? Find(string name) => byName.TryGetValue(name, out var t) ? t : null;

    public static IReadOnlyCollection<string> Names => byName.Keys;
}
