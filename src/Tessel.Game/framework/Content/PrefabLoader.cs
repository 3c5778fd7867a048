using Engine;

/// <summary>Loads object templates (prefabs) for scenario content by path.</summary>
public static class ResourceManager
{
    /// <summary>The template at <paramref name="name"/>; instantiating it builds a fresh object tree. Null (and an error) if none.</summary>
    public static Template? LoadPrefab(string name)
    {
        Debug.Log("ResourceManager:LoadPrefab: " + name);
        var template = Engine.Platform.Resources.Load<Template>(name);
        if (template is null) Debug.LogError(string.Format("ResourceManager::LoadPrefab - Could not find: '{0}'", name));
        return template;
    }
}
