using System.Diagnostics;
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>What one run of the game printed and how it ended.</summary>
public sealed record GameRun(int ExitCode, bool TimedOut, TimeSpan Elapsed, string Output, string Errors)
{
    /// <summary>Everything needed to see why a run failed, for assertion messages.</summary>
    public override string ToString() =>
        $"exit {(TimedOut ? "(timed out)" : ExitCode.ToString())} after {Elapsed.TotalSeconds:F1} s\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>
/// Runs the built game (this configuration's build of src/Tessel.App) as its own process, with a fresh data folder
/// and settings folder, so nothing of the machine's real profile is read or changed. Disposing deletes them.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static string AppPath => BuildOutputs.Of(typeof(GameProcess).Assembly, "Tessel.App");

    /// <summary>Where screenshots are kept after the run, beside the test assembly.</summary>
    public static string ArtifactsPath => Path.Combine(AppContext.BaseDirectory, "artifacts");

    public string Root { get; } = Directory.CreateTempSubdirectory("tessel-e2e-").FullName;
    public string DataDir => Path.Combine(Root, "data");

    public GameRun Run(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Repository.Root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(AppPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Settings from the developer's own environment would change what the test sees.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TESSEL_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        start.Environment["TESSEL_DATA_DIR"] = DataDir;
        // The window tests look at screens; a training service per run would only add a process and a port.
        start.Environment["TESSEL_LOCAL_SERVICE"] = "false";
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Root, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Root, "share");

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        bool exited = process.WaitForExit(timeout);
        if (!exited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return new GameRun(exited ? process.ExitCode : -1, !exited, clock.Elapsed, output.Result, errors.Result);
    }

    /// <summary>Copies a file into <see cref="ArtifactsPath"/>, so it outlives the run's temporary folder.</summary>
    public static string KeepArtifact(string file)
    {
        Directory.CreateDirectory(ArtifactsPath);
        var kept = Path.Combine(ArtifactsPath, Path.GetFileName(file));
        File.Copy(file, kept, overwrite: true);
        return kept;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
