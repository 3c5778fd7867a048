using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tessel.TestSupport;

namespace Tessel.Server.Tests;

/// <summary>
/// The service as it is deployed: its built program in a process of its own, on a loopback port and a data folder
/// that outlive the process, so that it can be killed and started again on both.
/// </summary>
public sealed class ServiceProcess : IAsyncDisposable
{
    public const string BasePath = "/api/";

    readonly StringBuilder output = new();
    readonly TestCertificate? https;
    ServiceProgram? process;

    /// <summary>A service on http://, or on https:// with <paramref name="https"/>'s certificate, which its client then trusts.</summary>
    public ServiceProcess(TestCertificate? https = null)
    {
        this.https = https;
        DataDir = Path.Combine(Path.GetTempPath(), "tessel-server-process-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Port = Ports.Free();
        // No pooled connection may outlive a killed process for long, and a stuck call must not stall the run.
        var handler = new SocketsHttpHandler { PooledConnectionIdleTimeout = TimeSpan.FromSeconds(5) };
        if (https is not null) handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) => https.Trusts(certificate, errors);
        Http = new HttpClient(handler)
        {
            BaseAddress = new Uri(Url),
            Timeout = TimeSpan.FromSeconds(30),
        };
    }

    /// <summary>A hard limit on the files the process may open (soft and hard), set by the shell that starts it; null for none.</summary>
    public int? OpenFileLimit { get; init; }
    public string Url => $"{(https is null ? "http" : "https")}://127.0.0.1:{Port}";
    public string DataDir { get; }
    public int Port { get; }
    public HttpClient Http { get; }
    public string Outbox => Path.Combine(DataDir, "outbox");

    /// <summary>The CPU time the service process has used so far.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            Assert.NotNull(process);
            process.Process.Refresh();
            return process.Process.TotalProcessorTime;
        }
    }

    /// <summary>What the service wrote to its console so far, for failure messages.</summary>
    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>Starts the service and waits for its ready line; a port still held by the previous process is retried.</summary>
    public async Task StartAsync(params string[] extra)
    {
        for (int attempt = 0; ; attempt++)
        {
            var started = Launch(["--urls", Url, "--data-dir", DataDir, "--pbkdf2-iterations", "100000",
                .. (extra.Contains("--content") ? [] : new[] { "--content", TestContent.Folder }),
                .. (https is null ? [] : new[] { "--certificate", https.CertificateFile, "--certificate-key", https.KeyFile }), .. extra]);
            var exited = started.Process.WaitForExitAsync();
            var first = await Task.WhenAny(started.Ready, exited, Task.Delay(TimeSpan.FromSeconds(60)));
            if (first == started.Ready)
            {
                process = started;
                return;
            }
            started.Dispose();
            Assert.True(attempt < 5 && first == exited, "the service did not start:\n" + Output);
            await Task.Delay(500);
        }
    }

    /// <summary>Runs the service's program with exactly these arguments to its end: its exit code and what it wrote.</summary>
    public async Task<(int ExitCode, string Output)> RunAsync(params string[] args)
    {
        var before = Output.Length;
        using var run = Launch(args);
        Assert.True(await run.WaitForExitAsync(TimeSpan.FromSeconds(60)), "the service did not end:\n" + Output);
        // The asynchronous readers deliver the last lines once the streams close.
        run.Process.WaitForExit();
        return (run.Process.ExitCode, Output[before..]);
    }

    /// <summary>Waits for the service to end by itself; false if it still runs after the time-out.</summary>
    public async Task<bool> WaitForExitAsync(TimeSpan timeout)
    {
        Assert.NotNull(process);
        return await process.WaitForExitAsync(timeout);
    }

    /// <summary>Ends the process at once with SIGKILL: no shutdown code of the service runs.</summary>
    public async Task KillAsync()
    {
        Assert.NotNull(process);
        await process.KillAsync();
        process.Dispose();
        process = null;
    }

    ServiceProgram Launch(string[] args) =>
        ServiceProgram.Start(args, line => { lock (output) output.AppendLine(line); }, openFileLimit: OpenFileLimit);

    public async Task<JsonObject> PostFormAsync(string method, params (string Key, string Value)[] fields)
    {
        using var response = await Http.PostAsync(BasePath + method,
            new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>Registers, follows the mailed link and signs in.</summary>
    public async Task<Session> SignUpAsync(string email, string country = "Kenya")
    {
        Api.Data(await PostFormAsync("create_user", ("v_api", "1"), ("username", email), ("password", TestService.Password),
            ("email", email), ("gender", "0"), ("country", country)));
        using (var verified = await Http.GetAsync("/account/verify?token=" + VerifyToken(email)))
            Assert.Equal(HttpStatusCode.OK, verified.StatusCode);
        var data = Api.Data(await PostFormAsync("login", ("email", email), ("password", TestService.Password), ("v_api", "1")));
        return new Session(long.Parse(data["user_id"]!.GetValue<string>()), data["token"]!.GetValue<string>(), data["session_id"]!.GetValue<string>());
    }

    string VerifyToken(string email)
    {
        var mail = Directory.GetFiles(Outbox, "*.eml").Select(File.ReadAllText).Single(m => m.Contains("To: " + email + "\r\n"));
        return Regex.Match(mail, @"/account/verify\?token=([A-Za-z0-9_-]{43})").Groups[1].Value;
    }

    public async ValueTask DisposeAsync()
    {
        if (process is not null)
        {
            await process.KillAsync();
            process.Dispose();
        }
        Http.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
