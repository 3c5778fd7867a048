using System.Globalization;
using System.Text.Json;

namespace Tessel.App;

/// <summary>
/// The app's settings: a JSON settings file, then <c>TESSEL_*</c> environment variables, then
/// command-line flags, each overriding the one before. Keys are lower-case with dashes
/// ("service-url"); the environment form is upper-case with underscores ("TESSEL_SERVICE_URL").
/// </summary>
public sealed class Settings
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>Where the settings file was looked for.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Problems met while reading: shown in the log, never fatal.</summary>
    public List<string> Problems { get; } = new();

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
                s.values[key["TESSEL_".Length..].ToLowerInvariant().Replace('_', '-')] = value;
        foreach (var (key, value) in flags) s.values[key] = value;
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

    void ReadFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Problems.Add($"{path}: the settings file must hold one JSON object."); return; }
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Problems.Add($"{path}: {e.Message}");
        }
    }

    public string? Get(string key) => values.TryGetValue(key, out var v) ? v : null;
    public string Get(string key, string fallback) => Get(key) ?? fallback;

    public int GetInt(string key, int fallback)
    {
        var v = Get(key);
        if (v is null) return fallback;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        Problems.Add($"Setting '{key}' should be a whole number, not '{v}'.");
        return fallback;
    }

    public bool GetBool(string key, bool fallback = false)
    {
        var v = Get(key);
        if (v is null) return fallback;
        if (v is "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase) || v.Equals("yes", StringComparison.OrdinalIgnoreCase)) return true;
        if (v is "0" || v.Equals("false", StringComparison.OrdinalIgnoreCase) || v.Equals("no", StringComparison.OrdinalIgnoreCase)) return false;
        Problems.Add($"Setting '{key}' should be true or false, not '{v}'.");
        return fallback;
    }
}
