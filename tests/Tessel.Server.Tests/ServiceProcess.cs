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
    ServiceProgram? process;

    public ServiceProcess()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "tessel-server-process-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Port = Ports.Free();
        // No pooled connection may outlive a killed process for long, and a stuck call must not stall the run.
        Http = new HttpClient(new SocketsHttpHandler { PooledConnectionIdleTimeout = TimeSpan.FromSeconds(5) })
        {
            BaseAddress = new Uri($"http://127.0.0.1:{Port}"),
            Timeout = TimeSpan.FromSeconds(30),
        };
    }

    public string DataDir { get; }
    public int Port { get; }
    public HttpClient Http { get; }
    public string Outbox => Path.Combine(DataDir, "outbox");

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
            var started = ServiceProgram.Start(["--urls", $"http://127.0.0.1:{Port}", "--data-dir", DataDir, "--pbkdf2-iterations", "100000", .. extra],
                line => { lock (output) output.AppendLine(line); });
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
