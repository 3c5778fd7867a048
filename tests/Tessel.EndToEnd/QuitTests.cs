using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>Leaving the game from the menu's quit dialog, or by closing its window, ends the game and the local service it started.</summary>
public sealed partial class QuitTests
{
    // At 1280 x 720: the side panel's quit button, then the quit dialog's quit button. The long wait first
    // gives the service time to come up, so the test sees it running before the game is left.
    const string ByDialog = "wait 420\nmove 224 424\nwait 2\nclick\nwait 30\nmove 769 441\nwait 2\nclick\nwait 600\n";
    // The script's quit is the window being closed.
    const string ByWindow = "wait 420\nquit\n";

    [WindowTheory]
    [InlineData("dialog")]
    [InlineData("window")]
    public void LeavingTheGame_EndsItAndItsLocalService(string how)
    {
        using var game = new GameProcess();
        int port = Ports.Free();
        var script = Path.Combine(game.Root, "leave.txt");
        File.WriteAllText(script, how == "dialog" ? ByDialog : ByWindow);
        var start = game.StartInfo(GameProcess.AppPath,
            ["--scene", "MainMenu", "--hidden", "--width", "1280", "--height", "720", "--input-script", script, "--local-service-port", $"{port}"]);
        start.Environment.Remove("TESSEL_LOCAL_SERVICE");

        using var running = Process.Start(start)!;
        var output = running.StandardOutput.ReadToEndAsync();
        var errors = running.StandardError.ReadToEndAsync();
        bool served = SpinWait.SpinUntil(() => PublishedGameTests.Answers(port) || running.HasExited, TimeSpan.FromSeconds(30)) && !running.HasExited;
        bool exited = running.WaitForExit(60_000);
        if (!exited) running.Kill(entireProcessTree: true);
        running.WaitForExit();
        var log = $"--- stdout\n{output.Result}\n--- stderr\n{errors.Result}";

        Assert.True(served, "the local service never answered before the game ended\n" + log);
        Assert.True(exited, "the game did not end\n" + log);
        Assert.True(running.ExitCode == 0, $"exit {running.ExitCode}\n" + log);
        var started = StartedLine().Match(output.Result + errors.Result);
        Assert.True(started.Success, "the game did not say which service it started\n" + log);
        Assert.Equal(LocalServiceAddress(port), started.Groups["address"].Value);
        int pid = int.Parse(started.Groups["pid"].Value, CultureInfo.InvariantCulture);
        Assert.True(SpinWait.SpinUntil(() => !Alive(pid), TimeSpan.FromSeconds(10)), $"the service (process {pid}) outlived the game\n" + log);
        Assert.False(PublishedGameTests.Answers(port), $"port {port} still answers after the game ended");
    }

    static string LocalServiceAddress(int port) => Tessel.App.LocalService.AddressAt(port);

    static bool Alive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    [GeneratedRegex(@"Started the local training service at (?<address>\S+) \(process (?<pid>\d+),")]
    private static partial Regex StartedLine();
}
