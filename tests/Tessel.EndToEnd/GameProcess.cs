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

    /// <summary>Where shots, and the diff images of failed comparisons, are kept after the run: artifacts/end-to-end in the checkout.</summary>
    public static string ArtifactsPath => Repository.Path("artifacts", "end-to-end");

    public string Root { get; } = Directory.CreateTempSubdirectory("tessel-e2e-").FullName;
    public string DataDir => Path.Combine(Root, "data");
    /// <summary>Where a scripted run's shots are written.</summary>
    public string ShotsDir => Path.Combine(Root, "shots");

    /// <summary>
    /// Runs the game with its window hidden, replaying the input script tests/Tessel.EndToEnd/scripts/<paramref name="script"/>
    /// (which ends it), and checks that it ended cleanly.
    /// </summary>
    public GameRun Play(string script, params string[] args) => Play(script, TimeSpan.FromSeconds(180), args);

    /// <summary>As <see cref="Play(string, string[])"/>, for a script that plays long enough to need more than three minutes on a busy machine.</summary>
    public GameRun Play(string script, TimeSpan timeout, params string[] args)
    {
        var run = Run(timeout,
            ["--hidden", "--input-script", Repository.Path("tests", "Tessel.EndToEnd", "scripts", script), "--shots-dir", ShotsDir, .. args]);
        Assert.False(run.TimedOut, run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        return run;
    }

    /// <summary>The path of a shot the last scripted run wrote, after keeping a copy as artefact <paramref name="keepAs"/>.</summary>
    public string Shot(string file, string keepAs)
    {
        var png = Path.Combine(ShotsDir, file);
        Assert.True(File.Exists(png), $"the script wrote no shot {file}");
        KeepArtifact(png, keepAs);
        return png;
    }

    public GameRun Run(TimeSpan timeout, params string[] args)
    {
        var start = StartInfo(AppPath, args);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        bool exited = process.WaitForExit(timeout);
        if (!exited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return new GameRun(exited ? process.ExitCode : -1, !exited, clock.Elapsed, output.Result, errors.Result);
    }

    /// <summary>How to start <paramref name="app"/> (a Tessel.dll) with this run's folders and none of the developer's own settings.</summary>
    public ProcessStartInfo StartInfo(string app, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Repository.Root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Settings from the developer's own environment would change what the test sees.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TESSEL_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        start.Environment["TESSEL_DATA_DIR"] = DataDir;
        // The window tests look at screens; a training service per run would only add a process and a port.
        start.Environment["TESSEL_LOCAL_SERVICE"] = "false";
        // The game's default addresses then lead nowhere: a service another program runs on the usual port must not answer.
        start.Environment["TESSEL_LOCAL_SERVICE_PORT"] = Ports.Free().ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Root, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Root, "share");
        return start;
    }

    /// <summary>Copies a file into <see cref="ArtifactsPath"/>, so it outlives the run's temporary folder.</summary>
    public static string KeepArtifact(string file, string? keepAs = null)
    {
        Directory.CreateDirectory(ArtifactsPath);
        var kept = Path.Combine(ArtifactsPath, keepAs ?? Path.GetFileName(file));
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
