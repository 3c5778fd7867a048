/*
 * Starts the built bench program as a child process and judges it by its exit code and the report
 * it prints. Each test hands Bench a verb and a small budget, and gets the exit code, timing and
 * both output streams back as a GameRun. The patterns follow the report's wording and spacing, so
 * a change to that text must be matched here.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>Short runs of the bench's fuzz and kill-save verbs: no reader of outside input (the game's and the service's)
/// crashes or hangs, and a save killed at any moment loses nothing that was reported saved.</summary>
public sealed class FileFaultTests
{
    static string BenchPath => Path.Combine(Repository.Root, "bench", "Tessel.Bench", "bin", "Debug", "net10.0", "Tessel.Bench.dll");

    /// <summary>
    /// These must equal the report's row labels; a reader missing here has no row checked.
    /// </summary>
    static readonly string[] Readers =
    [
        "settings", "preferences", "profile", "level-record (device)", "level-record (JSON)", "localization table", "content", "web answers",
        "profile file", "analytics outbox", "tutorial lists", "content check", "service request", "learning record (service)", "trainer content (service)",
        "page texts (service)",
    ];

    [Fact]
    public void FuzzedInputs_CrashOrHangNoReader()
    {
        var run = Bench("fuzz", "--seconds", "3");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The count must start with 1 to 9, so a reader that was fed 0 inputs fails although it
        // had 0 crashes.
        foreach (var reader in Readers)
            Assert.Matches(new Regex("^  " + Regex.Escape(reader) + @" +[1-9][0-9,]* inputs +0 crashes +0 hangs +0 over the memory limit;", RegexOptions.Multiline), run.Output);
    }

    [Fact]
    public void ChildKilledWhileSaving_LosesNoRecordOrRoundItReportedSaved()
    {
        var run = Bench("kill-save", "--kills", "4");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(new Regex(@"^  profile +4 kills, [1-9][0-9,]* records kept, 0 lost, 0 damaged files", RegexOptions.Multiline), run.Output);
        Assert.Matches(new Regex(@"^  preferences +4 kills, [1-9][0-9,]* rounds kept, 0 lost, 0 damaged files", RegexOptions.Multiline), run.Output);
        // Unlike the two rows above, this one accepts 0 records kept.
        Assert.Matches(new Regex(@"^  outbox +4 kills, [0-9,]+ records kept, 0 lost, 0 damaged files; [0-9]+ appends cut short by the kill, kept aside; 0 settled records back", RegexOptions.Multiline), run.Output);
    }

    internal static GameRun Bench(params string[] args)
    {
        if (!File.Exists(BenchPath)) throw new FileNotFoundException($"Build the solution first (dotnet build Tessel.sln): {BenchPath} is missing.", BenchPath);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(BenchPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Both streams are drained while the child runs; a full, unread pipe would block it until
        // the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        bool exited = process.WaitForExit(TimeSpan.FromSeconds(120));
        if (!exited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        // A timeout gives exit code -1, so the tests' check for 0 catches it too.
        return new GameRun(exited ? process.ExitCode : -1, !exited, clock.Elapsed, output.Result, errors.Result);
    }
}
