using Framework.Content;

namespace Tessel.Game.Tests.Framework;

/// <summary>Resources held in memory by path and type, counting every request.</summary>
sealed class FakeResourceProvider : IResourceProvider
{
    readonly Dictionary<(string, Type), object> resources = new();

    public List<(string Name, Type Type)> Requests { get; } = new();

    public FakeResourceProvider With<T>(string name, T resource) where T : class
    {
        resources[(name, typeof(T))] = resource;
        return this;
    }

    public object? GetResource(string name, Type type)
    {
        Requests.Add((name, type));
        return resources.GetValueOrDefault((name, type));
    }

    /// <summary>Makes this the provider of the resource manager service.</summary>
    public FakeResourceProvider Install()
    {
        global::Framework.Content.ResourceManager.Get().resourceProvider = this;
        return this;
    }
}
