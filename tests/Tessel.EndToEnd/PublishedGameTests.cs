using System.Diagnostics;
using System.Net.Sockets;
using System.Reflection;
using Tessel.App;
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>The game as it is shipped: <c>dotnet publish</c> into a folder, run from there, the training service beside it.</summary>
public sealed class PublishedGameTests
{
    static readonly string Configuration =
        typeof(PublishedGameTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";

    [WindowFact]
    public async Task PublishedGame_OpensItsWindow_AndStartsTheLocalServiceFromBesideItself()
    {
        // A port of its own, so a game or service running on this machine cannot answer in its place.
        int port = Ports.Free();
        var address = new Uri(LocalService.AddressAt(port));

        using var game = new GameProcess();
        var folder = Path.Combine(game.Root, "published");
        // The build the tests run on, published as a user would publish a release (the README's command, with --no-build).
        var publish = Run(TimeSpan.FromSeconds(120), "dotnet", "publish", Repository.Path("src", "Tessel.App", "Tessel.App.csproj"),
            "-c", Configuration, "--no-build", "-o", folder, "-nologo", "-v", "quiet");
        Assert.True(publish.ExitCode == 0, publish.Output);
        foreach (var file in new[] { "Tessel.dll", "service/Tessel.Server.dll", "service/files/Localization.txt", "content/game.yaml", "content/shaders" })
            Assert.True(File.Exists(Path.Combine(folder, file)) || Directory.Exists(Path.Combine(folder, file)), $"the published folder has no {file}");

        var script = Path.Combine(game.Root, "open.txt");
        File.WriteAllText(script, "wait 29\nshot window.png\nwait 3600\nquit\n");
        // Started outside the checkout, so nothing can be found by walking up to it.
        var start = game.StartInfo(Path.Combine(folder, "Tessel.dll"),
            ["--scene", "gallery", "--hidden", "--input-script", script, "--shots-dir", game.ShotsDir, "--local-service-port", $"{port}"]);
        start.WorkingDirectory = game.Root;
        start.Environment.Remove("TESSEL_LOCAL_SERVICE");
        using var running = Process.Start(start)!;
        var output = running.StandardOutput.ReadToEndAsync();
        var errors = running.StandardError.ReadToEndAsync();
        string Log() => $"--- stdout\n{(output.IsCompleted ? output.Result : "")}\n--- stderr\n{(errors.IsCompleted ? errors.Result : "")}";
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            string? table = null;
            var clock = Stopwatch.StartNew();
            while (table is null && clock.Elapsed < TimeSpan.FromSeconds(40) && !running.HasExited)
            {
                try { table = await http.GetStringAsync(new Uri(address, "files/Localization.txt")); }
                catch (HttpRequestException) { await Task.Delay(100); }
            }
            Assert.True(table is not null, "the local service never answered\n" + Log());
            Assert.StartsWith("key\teng\t", table);
            // The service that answered is the published one, started by this game with its store in the game's data folder.
            var serviceLog = Path.Combine(game.DataDir, "service", "service.log");
            bool Logged(string line) => File.Exists(serviceLog) && File.ReadAllText(serviceLog).Contains(line);
            Assert.True(SpinWait.SpinUntil(() => Logged("Content root path: " + Path.Combine(folder, "service")), TimeSpan.FromSeconds(10)),
                "the service was not started from the published folder\n" + (File.Exists(serviceLog) ? File.ReadAllText(serviceLog) : "(no service.log)"));
            Assert.True(Logged("Tessel training service on " + address.AbsoluteUri.TrimEnd('/')));

            var shot = Path.Combine(game.ShotsDir, "window.png");
            // Until the game has written the whole file, it does not read as a PNG.
            Assert.True(SpinWait.SpinUntil(() => Readable(shot), TimeSpan.FromSeconds(30)), "the window drew no frame\n" + Log());
            GameProcess.KeepArtifact(shot, "published-gallery.png");
            ReferenceImages.Committed.AssertMatches(shot, "gallery-1280x720");
        }
        finally
        {
            // Ended as a desktop ends a program (SIGTERM): the game stops its service on the way out.
            if (!running.HasExited) Run(TimeSpan.FromSeconds(10), "kill", "-TERM", running.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!running.WaitForExit(15_000)) running.Kill(entireProcessTree: true);
        }
        Assert.True(SpinWait.SpinUntil(() => !Answers(address.Port), TimeSpan.FromSeconds(10)), "the service outlived the game");
    }

    static bool Readable(string png)
    {
        try { return File.Exists(png) && Screenshot.Load(png).Width > 0; }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException) { return false; }
    }

    internal static bool Answers(int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync("127.0.0.1", port).Wait(500) && client.Connected;
        }
        catch (AggregateException) { return false; }
        catch (SocketException) { return false; }
    }

    static (int ExitCode, string Output) Run(TimeSpan timeout, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return (p.HasExited ? p.ExitCode : -1, output.Result + errors.Result);
    }
}
