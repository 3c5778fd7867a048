using System.Diagnostics;
using System.Net.Sockets;
using Engine;
using Engine.Platform;
using Debug = Engine.Debug;

namespace Tessel.App;

/// <summary>
/// The training service on this machine: when no service address is configured, the game starts the
/// service beside it on 127.0.0.1 with its SQLite store in the data folder, so accounts, sync and the
/// leaderboard work out of the box, and stops it when the game ends.
/// </summary>
public sealed class LocalService : IDisposable
{
    public const int DefaultPort = 5080;

    /// <summary>The address of the service on this machine at <paramref name="port"/>.</summary>
    public static string AddressAt(int port) => $"http://127.0.0.1:{port.ToString(System.Globalization.CultureInfo.InvariantCulture)}/";

    /// <summary>The port of the setting <c>local-service-port</c>, else <see cref="DefaultPort"/>.</summary>
    public static int Port(Settings settings) => settings.GetInt("local-service-port", DefaultPort, 1, 65535);

    Process? process;

    LocalService(Process process) => this.process = process;

    /// <summary>Starts the service unless settings name one or turn it off, or one already listens; null when none was started.</summary>
    public static LocalService? StartIfNeeded(Settings settings)
    {
        if (!string.IsNullOrWhiteSpace(settings.Get("service-url")) || !settings.GetBool("local-service", true)) return null;
        int port = Port(settings);
        var address = AddressAt(port);
        if (IsListening(port)) return null;

        var dll = FindServer(settings.Get("server-dll"));
        if (dll is null)
        {
            Debug.LogWarning($"The training service is not beside the game ({BesideTheGame}); the game plays offline. Build the game with ./tessel, or set service-url.");
            return null;
        }
        var folder = Path.Combine(Application.PersistentDataPath, "service");
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        // The service accepts results of the levels the game plays, so it reads the game's own content folder.
        foreach (var a in new[] { dll, "--urls", address.TrimEnd('/'), "--data-dir", folder, "--content", Resources.ContentRoot,
                     "--parent-pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        try
        {
            var child = Process.Start(start);
            if (child is null) return null;
            // The service's own log goes beside its database; the game's console stays the game's.
            var log = new ServiceLog(Path.Combine(folder, "service.log"));
            child.OutputDataReceived += (_, e) => log.Write(e.Data);
            child.ErrorDataReceived += (_, e) => log.Write(e.Data);
            child.EnableRaisingEvents = true;
            child.Exited += (_, _) => log.Close();
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            var service = new LocalService(child);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => service.Dispose();
            Debug.Log($"Started the local training service at {address} (process {child.Id}, data in {folder}).");
            return service;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not start the local training service: {e.Message}. The game plays offline.");
            return null;
        }
    }

    public void Dispose()
    {
        var p = Interlocked.Exchange(ref process, null);
        if (p is null) return;
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(3000);
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    static bool IsListening(int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync("127.0.0.1", port).Wait(200) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException) { return false; }
    }

    /// <summary>Where the build and <c>dotnet publish</c> of the game put the service: service/ beside the game's own files.</summary>
    public static string BesideTheGame => Path.Combine(AppContext.BaseDirectory, "service", "Tessel.Server.dll");

    /// <summary>The service the setting <c>server-dll</c> names, else the one beside the game; null when there is none.</summary>
    static string? FindServer(string? configured)
    {
        var dll = string.IsNullOrWhiteSpace(configured) ? BesideTheGame : Path.GetFullPath(configured);
        return File.Exists(dll) ? dll : null;
    }
}

/// <summary>The local service's output, appended to its log file from the process's reader threads.</summary>
/// <remarks>The exit can be raised before the last redirected lines arrive: a line after the close is dropped, not written to the closed file (which threw on a pool thread and ended the game).</remarks>
public sealed class ServiceLog(string path)
{
    readonly StreamWriter writer = new(path, append: true) { AutoFlush = true };
    bool closed;

    public void Write(string? line)
    {
        if (line is null) return;
        lock (writer) if (!closed) writer.WriteLine(line);
    }

    public void Close()
    {
        lock (writer)
        {
            closed = true;
            writer.Dispose();
        }
    }
}
