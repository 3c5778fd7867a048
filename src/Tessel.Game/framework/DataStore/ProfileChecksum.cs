using System.Security.Cryptography;
using System.Text;

namespace Framework.DataStore;

/// <summary>
/// The SHA-256 of a profile file, kept beside it in "Profiles/.checksums/name.profile.sha256", so a file damaged by the
/// disk is noticed although its format has no room for a check. Profiles without one load as before.
/// </summary>
/// <remarks>The two files cannot be replaced as one, so the checksum file is written first and lists both the new
/// content and the one still on disk: a crash between the two writes leaves a profile that matches either way.</remarks>
static class ProfileChecksum
{
    public const string FolderName = ".checksums";
    const string Extension = ".sha256";

    /// <summary>The checksum file of a profile file.</summary>
    public static string PathOf(string profilePath) =>
        Path.Combine(Path.GetDirectoryName(profilePath)!, FolderName, Path.GetFileName(profilePath) + Extension);

    /// <summary>Null when <paramref name="bytes"/> match the checksum saved with the profile, or none was saved; else what is wrong.</summary>
    public static string? Problem(string profilePath, byte[] bytes)
    {
        var file = PathOf(profilePath);
        string text;
        try
        {
            if (!File.Exists(file)) return null;
            text = File.ReadAllText(file, Encoding.ASCII);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"its checksum file '{file}' cannot be read: {e.Message}";
        }
        var known = Hashes(text);
        if (known.Count == 0) return $"its checksum file '{file}' is damaged";
        return known.Contains(Hash(bytes)) ? null : "its content does not match the checksum saved with it";
    }

    /// <summary>Records the checksum of the content about to be written, beside that of the content on disk now.</summary>
    /// <remarks>File system errors propagate: a profile whose checksum cannot be kept is not written either.</remarks>
    public static void Write(string profilePath, byte[] bytes)
    {
        var lines = new StringBuilder(Hash(bytes)).Append('\n');
        try
        {
            if (File.Exists(profilePath)) lines.Append(Hash(File.ReadAllBytes(profilePath))).Append('\n');
        }
        // The old content cannot be listed; only a crash before the profile write would make it look damaged.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var file = PathOf(profilePath);
        var folder = Path.GetDirectoryName(file)!;
        if (!Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Engine.Platform.AtomicFile.Write(file, Encoding.ASCII.GetBytes(lines.ToString()));
    }

    /// <summary>Deletes the checksum file of a profile, if any.</summary>
    public static void Delete(string profilePath)
    {
        var file = PathOf(profilePath);
        if (File.Exists(file)) File.Delete(file);
    }

    static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    static HashSet<string> Hashes(string text)
    {
        var hashes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
            if (line.Length == 64 && line.All(Uri.IsHexDigit)) hashes.Add(line.ToLowerInvariant());
        return hashes;
    }
}
