using Engine;

namespace Framework.Content;

/// <summary>The loaded resources of one type, by path.</summary>
public sealed class ResourceCacheRow
{
    readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);

    /// <summary>The cached resource, else one loaded through the provider and kept; null when the provider has none.</summary>
    public T? Get<T>(string name, IResourceProvider provider) where T : class
    {
        if (cache.TryGetValue(name, out var cached)) return cached as T;
        var loaded = provider.GetResource(name, typeof(T));
        if (loaded is null)
        {
            Debug.Log(" Asset not found");
            return null;
        }
        Add(name, loaded);
        return loaded as T;
    }

    public void Add(string name, object resource) => cache[name] = resource;
}
