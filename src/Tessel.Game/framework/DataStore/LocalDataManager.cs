using System.Text;
using Engine.Platform;

namespace Framework.DataStore;

/// <summary>
/// Binds binary records to files under the persistent data folder. Numbers are little-endian, strings
/// carry a 7-bit-group length of their UTF-8 bytes (the platform's binary reader and writer).
/// </summary>
/// <remarks>Main thread only. Saving never truncates the previous file: the record is encoded in memory,
/// written beside the target, flushed and renamed over it, so a crash leaves either the old file or the new.</remarks>
public static class LocalDataManager
{
    static readonly UTF8Encoding encoding = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The persistent data folder joined with <paramref name="name"/>.</summary>
    public static string GetFilePath(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Path.Combine(Application.PersistentDataPath, name);
    }

    /// <summary>The bytes <paramref name="store"/> writes, or null if its <c>SaveLocal</c> reports failure.</summary>
    public static byte[]? Encode(ILocalDataStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, encoding, leaveOpen: true))
        {
            if (!store.SaveLocal(writer)) return null;
        }
        return buffer.ToArray();
    }

    /// <summary>Reads <paramref name="store"/> from <paramref name="bytes"/>; false if they are not in a form it knows.</summary>
    /// <remarks>Bytes that end early or hold a malformed string are a refusal, not an exception.</remarks>
    public static bool Decode(ILocalDataStore store, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(bytes);
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), encoding);
        try
        {
            return store.LoadLocal(reader);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            Logger.LogIO($"Data is not in a known form ({e.Message})");
            return false;
        }
    }

    /// <summary>Writes the record to the named file, creating its folder; the result of <c>SaveLocal</c>.</summary>
    /// <remarks>When <c>SaveLocal</c> fails nothing is written and the old file stays. File system errors propagate;
    /// the old file is intact then too.</remarks>
    public static bool SaveDataStore(string name, ILocalDataStore store)
    {
        var bytes = Encode(store);
        if (bytes is null) return false;
        WriteFile(name, bytes);
        return true;
    }

    /// <summary>Writes encoded bytes to the named file atomically, creating its folder. File system errors propagate.</summary>
    public static void WriteFile(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var path = GetFilePath(name);
        CreateFolderOf(path);
        AtomicFile.Write(path, bytes);
    }

    /// <summary>Reads the named file into a new <typeparamref name="T"/>; false if the file is missing or refused.</summary>
    /// <remarks>A refused record is still handed out, in whatever state reading left it. File system errors propagate.</remarks>
    public static bool LoadDataStore<T>(string name, out T? store) where T : ILocalDataStore, new() =>
        LoadDataStore(name, out store, out _);

    /// <summary>As <see cref="LoadDataStore{T}(string, out T)"/>, also handing out the bytes read (null when there was no file).</summary>
    public static bool LoadDataStore<T>(string name, out T? store, out byte[]? bytes) where T : ILocalDataStore, new()
    {
        Logger.LogIO($"LoadDataStore: ({typeof(T).Name}) {name}");
        var fresh = new T();
        var path = GetFilePath(name);
        if (!File.Exists(path))
        {
            Logger.LogIO("File does not exist '" + path + "'");
            store = default;
            bytes = null;
            return false;
        }
        bytes = File.ReadAllBytes(path);
        store = fresh;
        return Decode(fresh, bytes);
    }

    /// <summary>Deletes the named file if it exists.</summary>
    public static void DeleteDataStore(string name)
    {
        var path = GetFilePath(name);
        if (File.Exists(path)) File.Delete(path);
    }

    static void CreateFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (Directory.Exists(folder)) return;
        // Profiles hold the learner's results and login name: private to the owner, like the data folder.
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
