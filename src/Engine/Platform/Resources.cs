using System.Runtime.CompilerServices;
using Engine.Audio;

namespace Engine.Platform;

/// <summary>
/// Assets loaded by a path relative to <see cref="ContentRoot"/>, with or without extension: text, WAV clips,
/// registered templates, generated assets and any type with a registered loader (PNG textures register theirs).
/// Each asset is loaded once and shared; a missing asset is null and the caller decides what to log.
/// </summary>
/// <remarks>Paths come from content files, so they are confined: a rooted path or one leading out of the
/// content root is refused with a warning.</remarks>
public static class Resources
{
    sealed record Loader(string[] Extensions, bool AnyExtension, Func<string, object?> Load);

    static readonly object gate = new();
    static readonly Dictionary<(string Key, Type Type), object> cache = new();
    static readonly Dictionary<string, List<object>> generated = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<(Type Type, Func<object> Make)>> factories = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, Loader> loaders = new()
    {
        [typeof(TextAsset)] = new([".txt", ".json", ".tsv", ".csv", ".xml", ".md"], true,
            file => new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file))),
        [typeof(AudioClip)] = new([".wav"], false,
            file => AudioClip.FromWav(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file))),
    };
    static string? contentRoot;

    /// <summary>The folder content paths are relative to.</summary>
    /// <remarks>By default the identity's <c>{prefix}_CONTENT_DIR</c>, else the first folder named <c>content</c> walking up
    /// from the program's folder, else <c>content</c> in the working folder. Setting it empties the cache.</remarks>
    public static string ContentRoot
    {
        get
        {
            lock (gate)
                return contentRoot ??= DefaultContentRoot(Environment.GetEnvironmentVariable(Application.Identity.ContentDirVariable),
                    AppContext.BaseDirectory, Environment.CurrentDirectory);
        }
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            lock (gate)
            {
                contentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
                cache.Clear();
            }
        }
    }

    internal static string DefaultContentRoot(string? environmentValue, string baseDirectory, string workingDirectory)
    {
        if (!string.IsNullOrWhiteSpace(environmentValue)) return Path.TrimEndingDirectorySeparator(Path.GetFullPath(environmentValue));
        for (var dir = new DirectoryInfo(baseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(Path.GetFullPath(workingDirectory), "content");
    }

    public static T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    /// <summary>The asset of the given type at the path, or null if there is none or it cannot be read.</summary>
    /// <remarks>Types without a file loader (meshes, materials) come only from <see cref="RegisterGenerated"/>; a path with none gives null.</remarks>
    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        RegisterOwnLoader(type);
        lock (gate)
        {
            var root = ContentRoot;
            var relative = Confine(root, path);
            if (relative is null) return null;

            if (FindGenerated(relative, type) is { } made) return made;
            if (type == typeof(Template))
                return Templates.Find(path) ?? Templates.Find(relative) ?? Templates.Find(WithoutExtension(relative));
            if (cache.TryGetValue((relative, type), out var known)) return known;

            var loader = FindLoader(type);
            if (loader is null) return null;
            var file = Resolve(Path.Combine(root, relative), loader);
            if (file is null) return null;
            if (cache.TryGetValue((file, type), out known))
            {
                cache[(relative, type)] = known;
                return known;
            }

            object? asset;
            try
            {
                asset = loader.Load(file);
            }
            catch (Exception e)
            {
                // Content is outside input: a bad file is reported and yields nothing, it does not stop the caller.
                Debug.LogError($"Cannot load '{file}' as {type.Name}: {e.Message}");
                return null;
            }
            if (asset is null) return null;
            if (!type.IsInstanceOfType(asset))
            {
                Debug.LogError($"The loader for {type.Name} returned a {asset.GetType().Name} for '{file}'.");
                return null;
            }
            cache[(file, type)] = asset;
            cache[(relative, type)] = asset;
            return asset;
        }
    }

    /// <summary>Supplies an asset made in code (procedural art) under a path; it wins over any file there.</summary>
    public static void RegisterGenerated(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(asset);
        lock (gate)
        {
            var relative = Normalize(path) ?? throw new ArgumentException($"'{path}' is not a path inside the content root.", nameof(path));
            var key = WithoutExtension(relative);
            if (!generated.TryGetValue(key, out var list)) generated[key] = list = new List<object>();
            list.RemoveAll(a => a.GetType() == asset.GetType());
            list.Add(asset);
            if (factories.TryGetValue(key, out var pending)) pending.RemoveAll(f => f.Type == asset.GetType());
        }
    }

    /// <summary>
    /// Supplies an asset made in code on first request: <paramref name="make"/> runs once, when the path is first
    /// loaded as <paramref name="type"/> (or a base of it), and its result is then kept like <see cref="RegisterGenerated(string, object)"/>.
    /// </summary>
    /// <remarks>Costly procedural art registers this way, so only what a scene shows is ever made.</remarks>
    public static void RegisterGenerated(string path, Type type, Func<object> make)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(make);
        lock (gate)
        {
            var relative = Normalize(path) ?? throw new ArgumentException($"'{path}' is not a path inside the content root.", nameof(path));
            var key = WithoutExtension(relative);
            if (!factories.TryGetValue(key, out var list)) factories[key] = list = new();
            list.RemoveAll(f => f.Type == type);
            list.Add((type, make));
            if (generated.TryGetValue(key, out var made)) made.RemoveAll(a => a.GetType() == type);
        }
    }

    /// <summary>
    /// Whether code supplies an asset of the type (or one derived from it) at the path, made already or to be made on
    /// first load, without making it: a cheap check for assets that are costly to generate.
    /// </summary>
    public static bool IsGenerated(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        lock (gate)
        {
            var relative = Normalize(path);
            if (relative is null) return false;
            var key = WithoutExtension(relative);
            if (generated.TryGetValue(key, out var list) && list.Exists(type.IsInstanceOfType)) return true;
            return factories.TryGetValue(key, out var made) && made.Exists(f => type.IsAssignableFrom(f.Type));
        }
    }

    /// <summary>
    /// Every asset of the type directly in a folder: its files (by the type's loader) and the assets generated under it,
    /// each once, ordered by name (ordinal); an empty list when there are none or the folder is not allowed.
    /// </summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        ArgumentNullException.ThrowIfNull(folder);
        var found = new List<T>();
        foreach (var name in ListNames(folder, typeof(T)))
            if (Load(name, typeof(T)) is T asset && !found.Contains(asset)) found.Add(asset);
        return found;
    }

    /// <summary>The resource paths (without extension) of the assets of a type directly in a folder, ordered (ordinal).</summary>
    public static List<string> ListNames(string folder, Type type)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(type);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        RegisterOwnLoader(type);
        lock (gate)
        {
            var root = ContentRoot;
            var relative = Confine(root, folder);
            if (relative is null) return new List<string>();
            var prefix = relative + "/";
            foreach (var (key, assets) in generated)
                if (InFolder(key, prefix) && assets.Exists(type.IsInstanceOfType)) names.Add(key);
            foreach (var (key, made) in factories)
                if (InFolder(key, prefix) && made.Exists(f => type.IsAssignableFrom(f.Type))) names.Add(key);
            if (FindLoader(type) is { } loader)
            {
                var directory = Path.Combine(root, relative);
                try
                {
                    if (Directory.Exists(directory))
                        foreach (var file in Directory.EnumerateFiles(directory))
                            if (loader.AnyExtension || loader.Extensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
                                names.Add(prefix + Path.GetFileNameWithoutExtension(file));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogWarning($"Cannot list '{directory}': {e.Message}");
                }
            }
        }
        return names.ToList();
    }

    static bool InFolder(string key, string prefix) =>
        key.StartsWith(prefix, StringComparison.Ordinal) && key.IndexOf('/', prefix.Length) < 0;

    /// <summary>Loads a further type (or replaces a built-in loader) from a file's full path; null means "not loadable".</summary>
    /// <remarks>With extensions, a path may leave one of them out and only those are tried; without, a path without
    /// extension finds any file of that name in its folder.</remarks>
    public static void RegisterLoader(Type type, Func<string, object?> loader, params string[] extensions)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(extensions);
        // The type's own loader goes in first, so a replacement given here is not overwritten by it later.
        RegisterOwnLoader(type);
        lock (gate)
        {
            loaders[type] = new Loader([.. extensions], extensions.Length == 0, loader);
            foreach (var key in cache.Keys.Where(k => k.Type == type).ToList()) cache.Remove(key);
        }
    }

    /// <summary>Runs the type's static constructor, where a type of a higher layer (a texture) registers the loader
    /// that reads it; this layer cannot name such types itself.</summary>
    /// <remarks>Called outside the lock: a constructor running on another thread waits for the lock, so holding it while
    /// waiting for that constructor would deadlock.</remarks>
    static void RegisterOwnLoader(Type type) => RuntimeHelpers.RunClassConstructor(type.TypeHandle);

    /// <summary>Forgets every loaded asset; the next load reads the file again.</summary>
    public static void ClearCache()
    {
        lock (gate) cache.Clear();
    }

    /// <summary>Forgets loaded and generated assets; loaders and the content root stay.</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            cache.Clear();
            generated.Clear();
            factories.Clear();
        }
    }

    /// <summary>The path relative to the root with '/' separators, or null (with a warning) if it is not allowed.</summary>
    static string? Confine(string root, string path)
    {
        var relative = Normalize(path);
        if (relative is null)
        {
            Debug.LogWarning($"Resource path '{path}' refused: it must be a relative path inside the content folder.");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var inside = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal))
        {
            Debug.LogWarning($"Resource path '{path}' refused: it leads out of the content folder.");
            return null;
        }
        return Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>Checks the shape of a path without touching the disk; null if rooted, escaping or malformed.</summary>
    static string? Normalize(string path)
    {
        var p = path.Trim().Replace('\\', '/');
        if (p.Length == 0 || p.StartsWith('/') || Path.IsPathRooted(p) || p.IndexOfAny(['\0', '*', '?']) >= 0) return null;
        // Resolve "." and ".." against a virtual root so escapes are caught before any file system call.
        var parts = new List<string>();
        foreach (var part in p.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                if (parts.Count == 0) return null;
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(part);
        }
        return parts.Count == 0 ? null : string.Join('/', parts);
    }

    static string WithoutExtension(string relative)
    {
        int slash = relative.LastIndexOf('/'), dot = relative.LastIndexOf('.');
        return dot > slash + 1 ? relative[..dot] : relative;
    }

    static object? FindGenerated(string relative, Type type)
    {
        var key = WithoutExtension(relative);
        if (generated.TryGetValue(key, out var list))
            for (int i = list.Count - 1; i >= 0; i--)
                if (type.IsInstanceOfType(list[i])) return list[i];
        if (!factories.TryGetValue(key, out var made)) return null;
        for (int i = made.Count - 1; i >= 0; i--)
        {
            if (!type.IsAssignableFrom(made[i].Type)) continue;
            var (madeType, make) = made[i];
            made.RemoveAt(i);
            object asset;
            try
            {
                asset = make();
            }
            catch (Exception e)
            {
                Debug.LogError($"Cannot make the generated {madeType.Name} '{key}': {e.Message}");
                return null;
            }
            if (!madeType.IsInstanceOfType(asset))
            {
                Debug.LogError($"The generated asset '{key}' is a {asset.GetType().Name}, not a {madeType.Name}.");
                return null;
            }
            if (!generated.TryGetValue(key, out list)) generated[key] = list = new List<object>();
            list.Add(asset);
            return asset;
        }
        return null;
    }

    static Loader? FindLoader(Type type)
    {
        if (loaders.TryGetValue(type, out var exact)) return exact;
        foreach (var (t, loader) in loaders)
            if (type.IsAssignableFrom(t)) return loader;
        return null;
    }

    /// <summary>The file the path names: as given, else with one of the type's extensions, else any extension if allowed.</summary>
    static string? Resolve(string full, Loader loader)
    {
        try
        {
            if (File.Exists(full)) return full;
            foreach (var ext in loader.Extensions)
                if (File.Exists(full + ext)) return full + ext;
            if (!loader.AnyExtension) return null;
            var folder = Path.GetDirectoryName(full);
            if (folder is null || !Directory.Exists(folder)) return null;
            return Directory.EnumerateFiles(folder, Path.GetFileName(full) + ".*")
                .Order(StringComparer.Ordinal)
                .FirstOrDefault();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot look for '{full}': {e.Message}");
            return null;
        }
    }
}
