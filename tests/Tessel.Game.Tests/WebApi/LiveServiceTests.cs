using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Platform;
using Framework;
using Framework.Web;
using Tessel.Game.Progress;
using Tessel.Game.Tests.Progress;

namespace Tessel.Game.Tests.WebApi;

/// <summary>The client against the real training service, started from its build on a free loopback port with its own data folder.</summary>
public sealed class LiveServiceTests : IDisposable
{
    const string Email = "ann.live@example.org";
    const string Password = "Gr33n-Leaf!";

    readonly WebApiFixture f = new();
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "tessel-live-service-" + Guid.NewGuid().ToString("N"));
    readonly string serverDll;
    readonly Process server;

    public LiveServiceTests()
    {
        serverDll = Path.Combine(RepoRoot(), "server", "Tessel.Server", "bin", "Debug", "net10.0", "Tessel.Server.dll");
        Assert.True(File.Exists(serverDll), "the training service is not built: " + serverDll);
        Directory.CreateDirectory(dataDir);
        int port = FreePort();
        server = StartServer("--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir);
        var ready = new TaskCompletionSource();
        server.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Tessel training service on", StringComparison.Ordinal) == true) ready.TrySetResult();
        };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        Assert.True(ready.Task.Wait(TimeSpan.FromSeconds(30)), "the training service did not start");
        Config.WebApiUrl = $"http://127.0.0.1:{port}/api/";
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)PersistantData.UnlockMode.TrainerMode);
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill(entireProcessTree: true);
        server.WaitForExit(10_000);
        server.Dispose();
        f.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void RegisterVerifyLoginSyncSave_AgainstTheRealService_KeepsEveryRecord()
    {
        var registered = f.Call(new RegisterRequest("Ann", Password, Email, 1, "Kenya"));
        Assert.Null(registered.Message);

        var unverified = Login();
        Assert.Equal((WebAPIErrorType.UserError, "ERR_LOGIN_EMAIL_NOT_VERIFIED"), (unverified.Type!.Value, unverified.Message!));

        using (var verify = StartServer("verify", Email, "--data-dir", dataDir))
        {
            Assert.True(verify.WaitForExit(30_000));
            Assert.Equal(0, verify.ExitCode);
        }
        Assert.Null(Login().Message);
        Assert.True(f.Api.UserID > 0);

        bool? loaded = null;
        f.Sync.SyncAfterLogin(Email, ok => loaded = ok);
        f.Run(() => loaded is not null, maxFrames: 10_000);
        Assert.True(loaded);
        var profile = f.Data.Service.CurrentProfile;
        Assert.Equal((Email, f.Api.UserID, 0), (profile.Username, profile.UserID, profile.HighscoreLevels.Count));

        // One play sent at once, one played offline and caught up on the way back.
        int syncBefore = profile.OnlineSyncID;
        f.Sync.SaveLevelResults(PersistantDataFixture.Record(101, 0.5f, session: 1));
        f.Run(() => profile.OnlineSyncID > syncBefore && Routines.RunningCount == 0, maxFrames: 10_000);

        WebAPI.IsOnline = false;
        loaded = null;
        f.Sync.SaveLevelResults(PersistantDataFixture.Record(102, 1f, session: 2));
        Assert.Equal([102], f.Data.Service.CurrentProfile.LevelResultsToUpload.Select(r => r.LevelID));
        f.Run(() => !ProfileSync.IsCatchingUp && Routines.RunningCount == 0, maxFrames: 10_000);

        var synced = f.Data.Service.CurrentProfile;
        Assert.True(WebAPI.IsOnline);
        Assert.Empty(synced.LevelResultsToUpload);
        Assert.Equal([101, 102], synced.HighscoreLevels.Keys.Order());
        Assert.Equal(1f, synced.GetLevelInfo(102)!.DiagSymptomAssocAcc);
        Assert.DoesNotContain(Password, f.AllLogText);
    }

    WebApiFixture.Outcome<LoginResponse> Login()
    {
        WebApiFixture.Outcome<LoginResponse>? outcome = null;
        f.Api.Login(Email, Password, r => outcome = new(r, null, null), (t, m) => outcome = new(null, t, m));
        f.Run(() => outcome is not null, maxFrames: 10_000);
        return outcome!;
    }

    Process StartServer(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(serverDll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tessel.sln"))) return dir.FullName;
        throw new InvalidOperationException("Tessel.sln not found above " + AppContext.BaseDirectory);
    }
}
