namespace Engine.Platform;

/// <summary>Writes files so a crash or a full disk leaves either the old content or the new, never a mix.</summary>
public static class AtomicFile
{
    /// <summary>Writes to <c>path.tmp</c> beside the target, flushes it to disk, then renames it over the target.</summary>
    /// <remarks>New files are readable by their owner only. On failure the target is untouched, the temporary
    /// file (if this call opened it) is removed and the exception rethrown.</remarks>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        // A fixed name, so a temporary file left by a crash is reused rather than piling up; the exclusive
        // share makes a second writer fail instead of mixing its bytes in.
        var temp = full + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        bool opened = false;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                opened = true;
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            if (opened) TryDelete(temp);
            throw;
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
