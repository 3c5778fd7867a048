using System.Text.Json.Nodes;
using Engine.Platform;
using Framework;
using Framework.DataStore;
using Framework.Web;
using Tessel.Game.Progress;
using Tessel.TestSupport;
using static Tessel.Game.Content.PlantIssueCause;

namespace Tessel.EndToEnd;

/// <summary>
/// A level played through the game's own web client while the training service process is killed, and the service
/// started again on the same port and data: the result waits on the device and reaches the service once, whole.
/// </summary>
public sealed class ServiceRestartPlayTests : IDisposable
{
    const string Email = "baraka.otieno@example.org";

    readonly string serviceDir = Directory.CreateTempSubdirectory("tessel-restart-service-").FullName;
    readonly int port = Ports.Free();
    ServiceProgram service;

    public ServiceRestartPlayTests() => service = StartService();

    public void Dispose()
    {
        service.Dispose();
        Directory.Delete(serviceDir, recursive: true);
    }

    string Url => $"http://127.0.0.1:{port}";

    ServiceProgram StartService()
    {
        for (int attempt = 0; ; attempt++)
        {
            var started = ServiceProgram.Start("--urls", Url, "--data-dir", serviceDir, "--content", Repository.Path("content"));
            if (started.WaitUntilReady(TimeSpan.FromSeconds(30))) return started;
            started.Dispose();
            // The killed process's port may still be held for a moment.
            Assert.True(attempt < 5, "the training service did not start:\n" + started.Output);
            Thread.Sleep(500);
        }
    }

    void KillService()
    {
        service.Process.Kill();
        service.Process.WaitForExit();
        service.Dispose();
    }

    [Fact]
    public void ALevelPlayedWhileTheServiceIsDown_IsQueuedOnTheDevice_AndUploadedOnceWhenItIsBack()
    {
        using var world = new BoardWorld(tag: false, open: false, beforeScene: () =>
        {
            Config.WebApiUrl = Url + "/api/";
            Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            PersistantData.Get().SetUnlockMode(PersistantData.UnlockMode.TrainerMode);
        });
        BoardService.Call(world.Host, new RegisterRequest("Baraka Otieno", BoardService.Password, Email, 1, "Kenya"));
        using (var verify = ServiceProgram.Start("verify", Email, "--data-dir", serviceDir))
            Assert.True(verify.Process.WaitForExit(30_000) && verify.Process.ExitCode == 0, verify.Output);
        LoginResponse? login = null;
        WebAPI.Get().Login(Email, BoardService.Password, r => login = r, (_, m) => Assert.Fail(m));
        Assert.True(world.Host.StepUntil(() => login is not null, 20_000, sleepMilliseconds: 1), "no answer to the login");
        PersistantData.Get().CurrentProfile = new PlayerProfile { Username = Email, UserID = login!.UserID };
        WebAPI.IsOnline = true;

        // The service dies while the learner investigates; the learner goes on and submits.
        world.Investigate(hotSpot => hotSpot.Info.ActualSymptoms ?? []);
        KillService();
        var bacteria = world.Token(Bacteria);
        foreach (var symptom in new[] { Tessel.Game.Content.SymptomType.Wilted, Tessel.Game.Content.SymptomType.Staining }) world.LinkByDrag(symptom, bacteria);
        world.Drag(bacteria, world.Board.MajorSlot!);
        var feedback = world.Submit();
        var played = feedback.LevelResults!;
        Assert.True(world.Host.StepUntil(() => Queue().Count == 1, 20_000, sleepMilliseconds: 1), "the play was not queued on the device");
        Assert.Equal((101, played.Stars, played.GetTotalScore()), (Queue()[0].LevelID, Queue()[0].Stars, Queue()[0].GetTotalScore()));

        service = StartService();
        // The next catch-up (the main menu's, or the feedback's) uploads it; a second one finds nothing left to send.
        for (int round = 0; round < 2; round++)
        {
            feedback.SyncProfile();
            Assert.True(world.Host.StepUntil(() => !PersistantData.Get().IsCatchingUp, 20_000, sleepMilliseconds: 1), "the catch-up did not end");
        }

        Assert.Empty(Queue());
        var levels = ServerLevels(login);
        var stored = Assert.Single(levels);
        Assert.Equal(("101", played.Stars.ToString(), played.GetTotalScore().ToString()),
            (stored!["level_id"]!.GetValue<string>(), stored["stars"]!.GetValue<string>(), stored["score"]!.GetValue<string>()));
    }

    static List<StoredLevelResults> Queue()
    {
        Assert.True(OfflineDataManager.LoadProfile(Email, out PlayerProfile? device));
        return device!.LevelResultsToUpload;
    }

    /// <summary>The plays the service's own profile answer lists, asked without the game's client.</summary>
    JsonArray ServerLevels(LoginResponse login)
    {
        using var http = new HttpClient();
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["v_api"] = "1", ["user_id"] = login.UserID.ToString(), ["token"] = login.Token, ["session_id"] = login.SessionID.ToString(),
        });
        var answer = JsonNode.Parse(http.PostAsync(Url + "/api/load_player_profile", form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
        Assert.True(answer["error"] is null, answer.ToJsonString());
        return answer["data"]!["levels"]!.AsArray();
    }
}
