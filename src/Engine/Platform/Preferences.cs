using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// The user's small settings as typed key-value pairs (int, float, string), kept in
/// <c>preferences.json</c> in <see cref="Application.PersistentDataPath"/>. Loaded on first use;
/// changes are written atomically by <see cref="Save"/> or by the frame loop's <see cref="FlushIfDirty"/>.
/// </summary>
/// <remarks>A damaged file is reported, moved aside and replaced by an empty store; it is never overwritten.
/// Values are never logged.</remarks>
public static class Preferences
{
    public const string FileName = "preferences.json";
    const long RetryDelayMilliseconds = 5000;

    enum Kind { Int, Float, String }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? String)
    {
        public bool SameAs(Entry other) =>
            Kind == other.Kind && Int == other.Int && String == other.String
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float);
    }

    static readonly object gate = new();
    static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    static string? loadedFrom;
    static bool dirty;
    static long retryAfter;
    // A damaged file that could not be moved aside; saving waits until it can be, so it is never overwritten.
    static string? unmovedDamagedFile;

    /// <summary>The file the store reads and writes.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (HasLoneSurrogate(value)) throw new ArgumentException("Text holds a lone surrogate, which cannot be stored.", nameof(value));
        Set(key, new Entry(Kind.String, 0, 0, value));
    }

    /// <summary>The int stored under the key, or <paramref name="defaultValue"/> if absent or of another type.</summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;

    /// <summary>The float stored under the key, or <paramref name="defaultValue"/> if absent or of another type.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;

    /// <summary>The string stored under the key, or <paramref name="defaultValue"/> if absent or of another type.</summary>
    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.String! : defaultValue;

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            return entries.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            if (entries.Remove(key)) dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            EnsureLoaded();
            if (entries.Count == 0) return;
            entries.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the store now. False, with an error logged, if it could not be written; the old file stays.</summary>
    public static bool Save()
    {
        lock (gate)
        {
            EnsureLoaded();
            var path = loadedFrom!;
            if (unmovedDamagedFile is not null)
            {
                if (!MoveAside(unmovedDamagedFile, "still unreadable")) return Failed(path, "the damaged file there could not be moved aside");
                unmovedDamagedFile = null;
            }
            try
            {
                Application.CreateFolder(Path.GetDirectoryName(path)!);
                AtomicFile.Write(path, Serialize());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Failed(path, e.Message);
            }
            dirty = false;
            retryAfter = 0;
            return true;
        }
    }

    static bool Failed(string path, string reason)
    {
        Debug.LogError($"Cannot save preferences to '{path}': {reason}");
        retryAfter = Environment.TickCount64 + RetryDelayMilliseconds;
        return false;
    }

    /// <summary>Saves if anything changed since the last write; the frame loop calls it once per frame.</summary>
    /// <remarks>After a failed write it waits a few seconds before trying again, so a read-only disk does not flood the log.</remarks>
    public static void FlushIfDirty()
    {
        if (!Volatile.Read(ref dirty)) return;
        lock (gate)
        {
            if (!dirty || loadedFrom is null || Environment.TickCount64 < retryAfter) return;
            Save();
        }
    }

    /// <summary>Reads the file again, dropping unsaved changes.</summary>
    public static void Load()
    {
        lock (gate)
        {
            entries.Clear();
            dirty = false;
            retryAfter = 0;
            unmovedDamagedFile = null;
            var path = FilePath;
            loadedFrom = path;
            if (!File.Exists(path)) return;
            string? damage;
            try
            {
                damage = Parse(File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                damage = e.Message;
            }
            if (damage is null) return;
            entries.Clear();
            if (!MoveAside(path, damage)) unmovedDamagedFile = path;
        }
    }

    /// <summary>Forgets everything in memory without writing; the next use loads the file again.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            entries.Clear();
            loadedFrom = null;
            dirty = false;
            retryAfter = 0;
            unmovedDamagedFile = null;
        }
    }

    /// <summary>Saves pending changes, then forgets the store; used when the data folder moves.</summary>
    internal static void Unload()
    {
        lock (gate)
        {
            if (loadedFrom is not null && dirty) Save();
            Reset();
        }
    }

    static void EnsureLoaded()
    {
        if (loadedFrom is null) Load();
    }

    static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (HasLoneSurrogate(key)) throw new ArgumentException("Key holds a lone surrogate, which cannot be stored.", nameof(key));
        lock (gate)
        {
            EnsureLoaded();
            if (entries.TryGetValue(key, out var old) && old.SameAs(entry)) return;
            entries[key] = entry;
            dirty = true;
        }
    }

    static bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            return entries.TryGetValue(key, out entry) && entry.Kind == kind;
        }
    }

    static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }

    /// <summary>Moves a damaged file to <c>name.damaged-yyyyMMddHHmmss</c> and reports it.</summary>
    static bool MoveAside(string path, string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preferences file '{path}' is damaged ({reason}) and cannot be moved aside ({e.Message}); it is left as it is and preferences are not saved.");
            return false;
        }
        Debug.LogError($"Preferences file '{path}' is damaged ({reason}); kept as '{aside}'. Starting with empty preferences.");
        return true;
    }

    // File shape: { "key": { "int": 3 }, "other": { "float": 0.5 }, "name": { "string": "x" } }

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null if they are sound.</summary>
    /// <remarks>Nothing enters the store unless the whole file is sound.</remarks>
    static string? Parse(byte[] bytes)
    {
        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var entry = ParseEntry(property.Value);
                if (entry is null) return $"the value of '{property.Name}' is not one typed int, float or string";
                read[property.Name] = entry.Value;
            }
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        // Names and texts are decoded only when read: a lone surrogate escape or bytes that are not UTF-8 surface here.
        catch (InvalidOperationException)
        {
            return "a key or text is not valid Unicode";
        }
        foreach (var (key, entry) in read) entries[key] = entry;
        return null;
    }

    static Entry? ParseEntry(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) return null;
        Entry? result = null;
        foreach (var typed in value.EnumerateObject())
        {
            if (result is not null) return null;
            var v = typed.Value;
            result = typed.Name switch
            {
                "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) => new Entry(Kind.Int, i, 0, null),
                "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) => new Entry(Kind.Float, 0, f, null),
                "float" when v.ValueKind == JsonValueKind.String && NonFinite(v.GetString()) is { } f => new Entry(Kind.Float, 0, f, null),
                "string" when v.ValueKind == JsonValueKind.String => new Entry(Kind.String, 0, 0, v.GetString()),
                _ => null,
            };
            if (result is null) return null;
        }
        return result;
    }

    // JSON numbers cannot hold NaN or the infinities; they are written as these strings.
    static float? NonFinite(string? text) => text switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };

    static byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                var e = entries[key];
                writer.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: writer.WriteNumber("int", e.Int); break;
                    case Kind.Float when float.IsFinite(e.Float): writer.WriteNumber("float", e.Float); break;
                    case Kind.Float: writer.WriteString("float", float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity"); break;
                    default: writer.WriteString("string", e.String); break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
