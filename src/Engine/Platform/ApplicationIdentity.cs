namespace Engine.Platform;

/// <summary>
/// Who the engine runs for: the names it gives the window, the data folder, the environment variables it reads,
/// its web requests and the device identifier. The app sets it at start through <see cref="Application.Identity"/>.
/// </summary>
public sealed record ApplicationIdentity
{
    /// <summary>One word (letters, digits, '.', '-', '_'): the window's default title and the product of the HTTP user agent.</summary>
    public required string Name { get; init; }

    /// <summary>The data folder's name under the XDG data home.</summary>
    public required string DataFolderName { get; init; }

    /// <summary>The start of the environment variables read: <c>{prefix}_DATA_DIR</c> and <c>{prefix}_CONTENT_DIR</c>.</summary>
    public required string EnvironmentPrefix { get; init; }

    /// <summary>The key the device identifier is derived with, so it cannot be matched with the raw machine id or
    /// other programs' hashes of it.</summary>
    public required string DeviceIdKey { get; init; }

    /// <summary>Overrides the data folder.</summary>
    public string DataDirVariable => EnvironmentPrefix + "_DATA_DIR";

    /// <summary>Overrides the content folder.</summary>
    public string ContentDirVariable => EnvironmentPrefix + "_CONTENT_DIR";

    internal void Validate()
    {
        if (Name.Length == 0 || !Name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
            throw new ArgumentException($"The application name '{Name}' must be one word of letters, digits, '.', '-' or '_'.");
        if (string.IsNullOrWhiteSpace(DataFolderName) || DataFolderName.IndexOfAny(['/', '\\', '\0']) >= 0 || DataFolderName is "." or "..")
            throw new ArgumentException($"The data folder name '{DataFolderName}' must be a single folder name.");
        if (EnvironmentPrefix.Length == 0 || !EnvironmentPrefix.All(c => char.IsAsciiLetterUpper(c) || char.IsAsciiDigit(c) || c == '_'))
            throw new ArgumentException($"The environment prefix '{EnvironmentPrefix}' must hold upper-case letters, digits and '_' only.");
        ArgumentException.ThrowIfNullOrEmpty(DeviceIdKey);
    }
}
