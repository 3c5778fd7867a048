using System.Diagnostics;
using System.Text;

namespace Tessel.TestSupport;

/// <summary>
/// The training service's built program in a process of its own, as it is deployed; its console is collected and
/// its ready line awaited. Disposing ends the process if it still runs.
/// </summary>
public sealed class ServiceProgram : IDisposable
{
    /// <summary>What the service prints once it listens.</summary>
    public const string ReadyLine = "Tessel training service on";

    readonly StringBuilder output = new();
    readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    ServiceProgram(Process process) => Process = process;

    public Process Process { get; }

    /// <summary>Completes when the service has printed <see cref="ReadyLine"/>.</summary>
    public Task Ready => ready.Task;

    /// <summary>What the service wrote to its console so far, for failure messages.</summary>
    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>Runs <c>dotnet Tessel.Server.dll</c> with the arguments; <paramref name="onLine"/> sees each console line.</summary>
    /// <param name="path">Another build of the service than this configuration's.</param>
    /// <param name="openFileLimit">A limit on the files the process may open (soft and hard), set by the shell that starts it.</param>
    public static ServiceProgram Start(IEnumerable<string> args, Action<string>? onLine = null, string? path = null, int? openFileLimit = null)
    {
        var start = new ProcessStartInfo(openFileLimit is null ? "dotnet" : "bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (openFileLimit is { } files)
            foreach (var a in new[] { "-c", $"ulimit -n {files} && exec \"$0\" \"$@\"", "dotnet" }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(path ?? BuildOutputs.Service);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        var program = new ServiceProgram(Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start"));
        void Record(string? line)
        {
            if (line is null) return;
            lock (program.output) program.output.AppendLine(line);
            if (line.Contains(ReadyLine, StringComparison.Ordinal)) program.ready.TrySetResult();
            onLine?.Invoke(line);
        }
        program.Process.OutputDataReceived += (_, e) => Record(e.Data);
        program.Process.ErrorDataReceived += (_, e) => Record(e.Data);
        program.Process.BeginOutputReadLine();
        program.Process.BeginErrorReadLine();
        return program;
    }

    public static ServiceProgram Start(params string[] args) => Start((IEnumerable<string>)args);

    /// <summary>Waits for the ready line; false if the process ended or the time ran out first.</summary>
    public bool WaitUntilReady(TimeSpan timeout) =>
        Task.WhenAny(Ready, Process.WaitForExitAsync(), Task.Delay(timeout)).GetAwaiter().GetResult() == Ready;

    /// <summary>Waits for the process to end by itself; false if it still runs after the time-out.</summary>
    public async Task<bool> WaitForExitAsync(TimeSpan timeout)
    {
        using var limit = new CancellationTokenSource(timeout);
        try { await Process.WaitForExitAsync(limit.Token); return true; }
        catch (OperationCanceledException) { return false; }
    }

    /// <summary>Ends the process at once with SIGKILL: no shutdown code of the service runs.</summary>
    public async Task KillAsync()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        await Process.WaitForExitAsync();
    }

    public void Dispose()
    {
        try
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        Process.Dispose();
    }
}
