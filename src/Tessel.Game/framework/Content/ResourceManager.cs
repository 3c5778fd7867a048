using Engine;

namespace Framework.Content;

/// <summary>Loads resources by path through a provider and keeps each one for the rest of the run, per type and path.</summary>
/// <remarks>
/// Outside this namespace the name also resolves to the global prefab loader, which wins over a
/// <c>using</c> directive; write <c>Framework.Content.ResourceManager.Get()</c> there.
/// </remarks>
public sealed class ResourceManager : GameService
{
    readonly Dictionary<Type, ResourceCacheRow> resourceCache = new();
    internal IResourceProvider resourceProvider = new EngineResourceProvider();

    public static ResourceManager Get() => ServicesContainer.GetService<ResourceManager>();

    /// <summary>The resource at <paramref name="name"/>, loaded once; null (and a log line) when it does not exist.</summary>
    /// <remarks>Misses are not cached, so a resource that appears later is found then.</remarks>
    public T? Load<T>(string name) where T : class
    {
        if (resourceCache.TryGetValue(typeof(T), out var row))
        {
            var found = row.Get<T>(name, resourceProvider);
            if (found is null) Debug.Log("Failed to find resource: " + name + ", " + typeof(T).FullName);
            return found;
        }

        row = new ResourceCacheRow();
        resourceCache[typeof(T)] = row;
        var loaded = resourceProvider.GetResource(name, typeof(T));
        if (loaded is null)
        {
            Debug.Log("Failed to find resource: " + name);
            return null;
        }
        row.Add(name, loaded);
        return loaded as T;
    }
}
