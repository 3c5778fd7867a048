namespace Framework.Content;

/// <summary>A resource named by its path, so content stays small and the resource loads on demand.</summary>
public sealed class ResourceReference
{
    public ResourceReference() { }

    public ResourceReference(string referencePath) { ReferencePath = referencePath; }

    /// <summary>The path of the resource under the content folder.</summary>
    public string ReferencePath { get; set; } = "";

    /// <summary>The resource through the resource manager's cache, or null when it does not exist.</summary>
    public T? GetResource<T>() where T : class => ResourceManager.Get().Load<T>(ReferencePath);

    public override string ToString() => ReferencePath;
}
