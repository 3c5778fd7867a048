using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Engine.Platform;

/// <summary>Writes files so a crash, a power cut or a full disk leaves either the old content or the new, never a mix.</summary>
public static partial class AtomicFile
{
    const string TemporarySuffix = ".tmp";
    const int RandomHexLength = 16;
    // A crashed writer's temporary file is removed by a later write only once it is this old, so a second
    // writer of the same file is never robbed of its temporary file before its rename.
    static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    /// <summary>Wraps the temporary file's stream; tests make it fail the way a full disk does.</summary>
    internal static Func<Stream, Stream> WrapTemporaryStream = stream => stream;

    /// <summary>
    /// Writes to a new temporary file beside the target, flushes it to disk, renames it over the target and
    /// flushes the folder, so a save reported done survives a power cut.
    /// </summary>
    /// <remarks>The temporary file has an unpredictable name and is created exclusively, so nothing planted in
    /// the folder (a link, a folder, a stale file) is written through or blocks the write. A target that is a
    /// symbolic link is written where the link points; the link stays. New files are readable by their owner
    /// only. On failure the target is untouched, the temporary file is removed and the exception rethrown.</remarks>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var target = FinalTarget(Path.GetFullPath(path));
        var folder = Path.GetDirectoryName(target)!;
        var temp = target + "." + RandomHex() + TemporarySuffix;
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        bool created = false;
        try
        {
            using (var file = new FileStream(temp, options))
            {
                created = true;
                using var stream = WrapTemporaryStream(file);
                stream.Write(content);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            if (created) TryDelete(temp);
            throw;
        }
        SyncFolder(folder);
        RemoveLeftovers(target);
    }

    /// <summary>Where a chain of links ends; the path itself when it is no link.</summary>
    static string FinalTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    static string RandomHex() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(RandomHexLength / 2));

    /// <summary>Makes the rename itself durable: on Linux a renamed entry is only safe once its folder is flushed.</summary>
    static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        // .NET refuses to open a folder as a file, so the folder is opened and flushed through libc.
        int fd = Open(folder, ORdOnly);
        if (fd < 0) throw new IOException($"Cannot open the folder '{folder}' to flush it (error {Marshal.GetLastPInvokeError()}).");
        try
        {
            if (Fsync(fd) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                // Some file systems cannot flush a folder; the file itself is already on disk then.
                if (error is not (EInval or ENotSup)) throw new IOException($"Cannot flush the folder '{folder}' to disk (error {error}).", error);
            }
        }
        finally
        {
            Close(fd);
        }
    }

    const int ORdOnly = 0;
    const int EInval = 22;
    const int ENotSup = 95;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>Removes temporary files of this target left by writers that died before their rename.</summary>
    static void RemoveLeftovers(string target)
    {
        var folder = Path.GetDirectoryName(target)!;
        var name = Path.GetFileName(target);
        // The fixed name earlier versions used.
        TryDeleteFile(target + TemporarySuffix, TimeSpan.Zero);
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, name + ".*" + TemporarySuffix))
                if (Path.GetFileName(file).Length == name.Length + 1 + RandomHexLength + TemporarySuffix.Length)
                    TryDeleteFile(file, LeftoverAge);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Only plain files and links are removed, never a folder, which may hold someone's files.
    static void TryDeleteFile(string file, TimeSpan minimumAge)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists && info.LinkTarget is null) return;
            if (info.Attributes.HasFlag(FileAttributes.Directory)) return;
            if (DateTime.UtcNow - info.LastWriteTimeUtc < minimumAge) return;
            info.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
