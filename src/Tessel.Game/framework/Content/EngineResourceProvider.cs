namespace Framework.Content;

/// <summary>Loads resources by path from the content folder through the platform; sprites come from the texture at the path too.</summary>
public sealed class EngineResourceProvider : IResourceProvider
{
    public object? GetResource(string name, Type type) =>
        type == typeof(Engine.UI.Sprite) ? Engine.UI.Sprites.Load(name) : Engine.Platform.Resources.Load(name, type);
}
