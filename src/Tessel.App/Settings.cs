using System.Globalization;
using System.Text.Json;

namespace Tessel.App;

/// <summary>
/// The app's settings: a JSON settings file, then <c>TESSEL_*</c> environment variables, then
/// command-line flags, each overriding the one before. Keys are lower-case with dashes
/// ("service-url"); the environment form is upper-case with underscores ("TESSEL_SERVICE_URL").
/// </summary>
/// <remarks>A value that cannot be used is reported with where it came from (the file, the variable or the command
/// line), the key and the problem, and the default is used instead.</remarks>
public sealed class Settings
{
    const string CommandLine = "command line";

    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    // Where each value came from, for the messages about it.
    readonly Dictionary<string, string> origins = new(StringComparer.Ordinal);

    /// <summary>Where the settings file was looked for.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Problems met while reading: shown in the log, never fatal.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>True once a value given on the command line has been refused: the person who typed it is there to fix it.</summary>
    public bool HasCommandLineProblem { get; private set; }

    public static Settings Load(string[] args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var s = new Settings();
        environment ??= Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
            .ToDictionary(e => (string)e.Key, e => (string?)e.Value);
        var flags = ParseFlags(args, s.Problems);

        s.FilePath = flags.GetValueOrDefault("settings")
            ?? environment.GetValueOrDefault("TESSEL_SETTINGS")
            ?? Path.Combine(environment.GetValueOrDefault("XDG_CONFIG_HOME") is { Length: > 0 } xdg
                ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config"), "Tessel", "settings.json");
        s.ReadFile(s.FilePath);

        foreach (var (key, value) in environment)
            if (key.StartsWith("TESSEL_", StringComparison.Ordinal) && value is not null)
                s.Set(key["TESSEL_".Length..].ToLowerInvariant().Replace('_', '-'), value, key);
        foreach (var (key, value) in flags) s.Set(key, value, CommandLine);
        return s;
    }

    static Dictionary<string, string> ParseFlags(string[] args, List<string> problems)
    {
        var flags = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2) { problems.Add($"Ignored argument '{a}'."); continue; }
            var key = a[2..];
            var eq = key.IndexOf('=');
            if (eq >= 0) flags[key[..eq]] = key[(eq + 1)..];
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) flags[key] = args[++i];
            else flags[key] = "true";
        }
        return flags;
    }

    void Set(string key, string value, string origin)
    {
        values[key] = value;
        origins[key] = origin;
    }

    void ReadFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Problems.Add($"{path}: the settings file must hold one JSON object."); return; }
            foreach (var p in doc.RootElement.EnumerateObject()) ReadEntry(path, p);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Problems.Add($"{path}: {e.Message}");
        }
    }

    // Names and texts are decoded only when read; one that is not valid Unicode (a lone surrogate escape) costs
    // only its own entry.
    void ReadEntry(string path, JsonProperty p)
    {
        string key;
        try
        {
            key = p.Name;
        }
        catch (InvalidOperationException)
        {
            Problems.Add($"{path}: the entry {Shown(p.ToString())} has a key that is not valid Unicode (a lone surrogate); it is ignored.");
            return;
        }
        try
        {
            Set(key, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText(), path);
        }
        catch (InvalidOperationException)
        {
            Problems.Add($"{path}: setting '{Shown(key)}' is not valid Unicode (a lone surrogate); the default is used.");
        }
    }

    /// <summary>Reports that the value of <paramref name="key"/> cannot be used, naming where it came from.</summary>
    public void Refuse(string key, string problem)
    {
        var origin = origins.GetValueOrDefault(key, "settings");
        if (origin == CommandLine) HasCommandLineProblem = true;
        // Read in more than one place, a value is still reported once.
        var message = $"{origin}: setting '{Shown(key)}' {problem}.";
        if (!Problems.Contains(message)) Problems.Add(message);
    }

    /// <summary>A value as it may be shown in a message: control characters escaped, long values cut.</summary>
    public static string Shown(string value)
    {
        var sb = new System.Text.StringBuilder(Math.Min(value.Length, 80));
        foreach (var c in value.Length > 80 ? value[..77] + "..." : value)
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }

    public string? Get(string key) => values.TryGetValue(key, out var v) ? v : null;
    public string Get(string key, string fallback) => Get(key) ?? fallback;

    public int GetInt(string key, int fallback)
    {
        var v = Get(key);
        if (v is null) return fallback;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        Refuse(key, $"should be a whole number, not '{Shown(v)}'");
        return fallback;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; any other value is reported and the fallback used.</summary>
    public int GetInt(string key, int fallback, int min, int max)
    {
        var v = Get(key);
        if (v is null) return fallback;
        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
        Refuse(key, $"should be a whole number from {min} to {max}, not '{Shown(v)}'");
        return fallback;
    }

    public bool GetBool(string key, bool fallback = false)
    {
        var v = Get(key);
        if (v is null) return fallback;
        if (v is "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase) || v.Equals("yes", StringComparison.OrdinalIgnoreCase)) return true;
        if (v is "0" || v.Equals("false", StringComparison.OrdinalIgnoreCase) || v.Equals("no", StringComparison.OrdinalIgnoreCase)) return false;
        Refuse(key, $"should be true or false, not '{Shown(v)}'");
        return fallback;
    }

    /// <summary>The value as a full path; null when absent or empty, or when it names no possible path (reported).</summary>
    public string? GetPath(string key)
    {
        var v = Get(key);
        if (string.IsNullOrEmpty(v)) return null;
        if (v.Contains('\0'))
        {
            Refuse(key, "holds a NUL character, which no path can");
            return null;
        }
        if (string.IsNullOrWhiteSpace(v))
        {
            Refuse(key, "is blank");
            return null;
        }
        try
        {
            return Path.GetFullPath(v);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Refuse(key, $"is not a usable path ({e.Message})");
            return null;
        }
    }
}
