/*
 * Makes real disk faults for the store tests and turns them into theory rows. A test constructs a
 * DiskFault, writes any files it needs, calls Break, and then Mend if it wants the disk to
 * recover; Dispose undoes what would hinder deleting the folder. Where permissions cannot produce
 * the fault, a tmpfs is mounted on the folder, and the mounted flag then steers Break, Mend and
 * Dispose. DiskFaultAttribute asks CannotMake beforehand, so that a case the machine cannot
 * produce is skipped with a reason.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Xunit.Sdk;

namespace Tessel.Game.Tests.DataStore;

/// <summary>
/// A real fault of the disk under a folder, made and mended by the test: a read-only or full file system, or a file
/// or folder where the store expects the other. As root, which writes through any permission, the read-only and
/// full cases mount a small tmpfs on the folder.
/// </summary>
sealed class DiskFault : IDisposable
{
    public const string ReadOnlyFolder = "a read-only folder";
    public const string FullDisk = "a full disk";
    public const string FolderInTheWayOfTheFile = "a folder where the file should be";
    public const string FileInTheWayOfTheFolder = "a file where the folder should be";
    public const string LeftoverTemporaryFolder = "a folder left at the old temporary name";
    public const string LinkToNothing = "a link to nothing";
    public const string UnreadableFile = "a file its owner may not read";

    readonly string fault, folder, file;
    readonly bool mounted;
    /// <summary>
    /// Path of the file that used up the space; null until Fill has run, so Mend for a full disk
    /// needs Break first.
    /// </summary>
    string? filler;

    /// <summary>Prepares <paramref name="folder"/> (created if missing) for the fault on <paramref name="file"/> inside it; <see cref="Break"/> makes it.</summary>
    public DiskFault(string fault, string folder, string file)
    {
        (this.fault, this.folder, this.file) = (fault, folder, file);
        Directory.CreateDirectory(folder);
        // The mount hides whatever the folder already held, so files for these faults must be
        // written after construction.
        if (fault is FullDisk || (fault is ReadOnlyFolder && IsRoot))
        {
            Run("mount", "-t", "tmpfs", "-o", "size=64k,mode=0700", "tmpfs", folder);
            mounted = true;
        }
    }

    /// <summary>Why the fault cannot be made here, or null when it can.</summary>
    public static string? CannotMake(string fault) => fault switch
    {
        FullDisk when !CanMount => "filling a disk needs a small tmpfs, which only root can mount (AtomicFile's own test fills one through its seam)",
        ReadOnlyFolder when IsRoot && !CanMount => "root writes through permissions, and no read-only tmpfs can be mounted here",
        UnreadableFile when IsRoot => "root reads any file, so no file can be made unreadable to it",
        _ => null,
    };

    public void Break()
    {
        switch (fault)
        {
            // The guarded case must stand before the plain one: root ignores permission bits, so a
            // mounted folder has to be remounted read-only instead.
            case ReadOnlyFolder when mounted: Run("mount", "-o", "remount,ro", folder); break;
            case ReadOnlyFolder: File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute); break;
            case FullDisk: Fill(); break;
            // Needs the file to be absent, since a directory cannot be created over an existing
            // file.
            case FolderInTheWayOfTheFile: Directory.CreateDirectory(file); break;
            case FileInTheWayOfTheFolder:
                Directory.Delete(folder, recursive: true);
                File.WriteAllText(folder, "");
                break;
            case LeftoverTemporaryFolder: Directory.CreateDirectory(file + ".tmp"); break;
            case LinkToNothing:
                File.Delete(file);
                File.CreateSymbolicLink(file, Path.Combine(folder, "gone"));
                break;
            case UnreadableFile: File.SetUnixFileMode(file, UnixFileMode.None); break;
            default: throw new ArgumentException("Unknown fault: " + fault);
        }
    }

    /// <summary>
    /// Undoes the faults listed here; for the others it does nothing. The folder that was replaced
    /// by a file comes back empty.
    /// </summary>
    public void Mend()
    {
        switch (fault)
        {
            case ReadOnlyFolder when mounted: Run("mount", "-o", "remount,rw", folder); break;
            case ReadOnlyFolder: File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); break;
            case FullDisk: File.Delete(filler!); break;
            case FolderInTheWayOfTheFile: Directory.Delete(file); break;
            case FileInTheWayOfTheFolder:
                File.Delete(folder);
                Directory.CreateDirectory(folder);
                break;
        }
    }

    public void Dispose()
    {
        // A test that stops before Mend leaves the folder unwritable, and its contents could not
        // then be deleted. A mounted folder needs only the unmount, which discards the tmpfs with
        // its files.
        if (fault is ReadOnlyFolder && !mounted && Directory.Exists(folder)) Mend();
        if (mounted) Run("umount", folder);
    }

    void Fill()
    {
        filler = Path.Combine(folder, "filler");
        var page = new byte[4096];
        using var stream = new FileStream(filler, FileMode.CreateNew);
        try
        {
            // 64 pages of 4096 bytes are 256 KiB, four times the 64 KiB mount, so a write must
            // fail before the loop ends. Getting past the loop means the size limit did not hold,
            // and the test would prove nothing.
            for (int i = 0; i < 64; i++)
            {
                stream.Write(page);
                // Hands the page to the file system now, so that lack of space shows up inside the
                // try.
                stream.Flush();
            }
        }
        catch (IOException) { return; }
        throw new InvalidOperationException("The tmpfs did not fill up.");
    }

    static void Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading to the end before waiting keeps the child from blocking on a full error pipe.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{command} {string.Join(' ', args)} failed: {errors}");
    }

    static bool IsRoot => !OperatingSystem.IsWindows() && GetEffectiveUserId() == 0;

    /// <summary>
    /// Probes once per test run by really mounting and unmounting, because root inside a container
    /// may still be refused. A failing or missing mount command counts as no.
    /// </summary>
    static readonly Lazy<bool> canMount = new(() =>
    {
        if (!IsRoot) return false;
        var probe = Directory.CreateTempSubdirectory("tessel-mount-probe-").FullName;
        try
        {
            Run("mount", "-t", "tmpfs", "-o", "size=4k", "tmpfs", probe);
            Run("umount", probe);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
        finally { Directory.Delete(probe); }
    });

    static bool CanMount => canMount.Value;

    [DllImport("libc", EntryPoint = "geteuid")]
    static extern uint GetEffectiveUserId();
}

/// <summary>One theory case per disk fault, skipped with the reason where the fault cannot be made.</summary>
sealed class DiskFaultAttribute : DataAttribute
{
    readonly object[] row;

    public DiskFaultAttribute(string fault, params object[] more)
    {
        row = [fault, .. more];
        // Skip stays null when the fault can be made, and xUnit then runs the row.
        Skip = DiskFault.CannotMake(fault)!;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [row];
}
