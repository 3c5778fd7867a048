namespace Tessel.Game.Content;

/// <summary>The field holds localization keys: a string key, or enumeration values whose names are keys.</summary>
/// <remarks>The content check looks every such key up in the localization table.</remarks>
[AttributeUsage(AttributeTargets.Property)]
public sealed class LocalizationKeyAttribute : Attribute
{
    /// <summary>The field may be left out; a key that is given is still looked up.</summary>
    public bool Optional { get; init; }
}

/// <summary>The field holds names of object templates that the resource manager must be able to load.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class TemplateNameAttribute : Attribute { }

/// <summary>The field is set while the game runs; content files cannot give it a value.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class NotAuthoredAttribute : Attribute { }
