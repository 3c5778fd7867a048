namespace Framework.Content;

/// <summary>Loads resources by path from the content folder through the platform.</summary>
public sealed class EngineResourceProvider : IResourceProvider
{
    public object? GetResource(string name, Type type) => Engine.Platform.Resources.Load(name, type);
}
