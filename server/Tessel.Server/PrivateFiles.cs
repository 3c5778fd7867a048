namespace Tessel.Server;

/// <summary>
/// The data folder, the database and the outbox hold reset links and accounts: only the service's own user may read them
/// (folders 0700, files 0600). Earlier folders and files are tightened when the service opens them.
/// </summary>
public static class PrivateFiles
{
    const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode File = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        Directory.CreateDirectory(path, Folder);
        System.IO.File.SetUnixFileMode(path, Folder);
    }

    /// <summary>Creates an empty file readable by the owner only, or tightens the one there.</summary>
    public static void Touch(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (System.IO.File.Exists(path)) System.IO.File.SetUnixFileMode(path, File);
        else using (Create(path)) { }
    }

    /// <summary>A new file readable by the owner only, for writing.</summary>
    public static FileStream Create(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = File;
        return new FileStream(path, options);
    }
}
