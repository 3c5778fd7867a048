namespace Framework.Content;

/// <summary>Where the resource manager loads resources from.</summary>
public interface IResourceProvider
{
    /// <summary>The resource at <paramref name="name"/> loaded as <paramref name="type"/>, or null when there is none.</summary>
    object? GetResource(string name, Type type);
}
