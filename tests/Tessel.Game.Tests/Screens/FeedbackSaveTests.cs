/*
 * Follows a level's result from the feedback screen to where it is kept: the device's queue, the
 * training service, or nowhere, with the reason shown. A test sets reachability, mode and profile
 * first, then plays and shows the screen, which starts the save, and steps frames until the status
 * key settles. Restart and a fresh load then prove that the result was really stored and not just
 * held in memory. The online test runs the service as a separate process, with content matching
 * the fixture's levels.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Platform;
using Framework;
using Framework.DataStore;
using Framework.Web;
using Tessel.Game.Content;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using Tessel.TestSupport;
using static Tessel.Game.Content.SymptomType;
using static Tessel.Game.Tests.Screens.FeedbackScreen;

namespace Tessel.Game.Tests.Screens;

/// <summary>The feedback screen's save: kept on the device offline, sent to the real training service online, and
/// found again by a fresh start of the game; a device that cannot write says so and loses nothing.</summary>
public sealed class FeedbackSaveTests : IDisposable
{
    /// <summary>
    /// The same address registers, verifies and logs in the learner, and names the device profile
    /// that the online test deletes.
    /// </summary>
    const string Email = "ann.feedback@example.org";
    const string Password = "Gr33n-Leaf!";

    readonly FeedbackScreen f = new();

    /// <summary>
    /// The flag is static and would carry over from another test. Field initializers run before
    /// this body, so the fixture already exists when it is cleared.
    /// </summary>
    public FeedbackSaveTests() => WebAPI.IsOnline = false;

    public void Dispose()
    {
        // The override is static too, so it is cleared here or it would decide the reachability
        // seen by later tests.
        Application.ReachabilityOverride = null;
        f.Dispose();
    }

    /// <summary>Ends this run of the game and starts a fresh one on the same device: new services, nothing in memory.</summary>
    static void Restart()
    {
        // Preferences are written out before the reset drops them from memory, or the new run
        // would not find them. Services fetched earlier belong to the ended run, so after this
        // call the tests load from the device or call Get again.
        Assert.True(Preferences.Save());
        ServicesContainer.ResetForTests();
        Preferences.Reset();
    }

    [Fact]
    public void Offline_TheResultIsQueuedOnTheDevice_AndFoundAfterARestart()
    {
        // Has to be set before Show, because the screen saves as it opens and picks its way by the
        // reachability it finds.
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        f.Data.CurrentProfile = new PlayerProfile { Username = "ann@example.org", UserID = 7 };
        f.Play(101, PlantIssueCause.Bacteria, [Wilted, Ooze]);
        var screen = f.Show();
        var record = screen.LevelResults!;

        Assert.Equal("FEEDBACK_SAVE_QUEUED_OFFLINE", screen.SaveStatusKey);
        Assert.Equal(Text("FEEDBACK_SAVE_QUEUED_OFFLINE"), screen.LblSaveStatus!.Value);

        Restart();
        Assert.True(OfflineDataManager.LoadProfile("ann@example.org", out PlayerProfile? device));
        // The queue is read from the loaded device profile, a different object from the one played
        // with, so a match proves that the result was written.
        var queued = Assert.Single(device!.LevelResultsToUpload);
        Assert.Equal((101, record.Stars, record.DiagSymptomAssocAcc, record.InvTime, "Bacteria"),
            (queued.LevelID, queued.Stars, queued.DiagSymptomAssocAcc, queued.InvTime, queued.SelectedMajorCause));
        // The device profile also keeps the result as the level's own record, apart from the
        // upload queue.
        Assert.Equal(record.GetTotalScore(), device.GetLevelInfo(101)!.GetTotalScore());
    }

    [Fact]
    public void ADeviceThatCannotSave_SaysWhyInTheLearnersLanguage_AndSavesTheResultOnceItCan()
    {
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        LocalizationManager().SetLanguage(Tessel.Game.Localization.LocalizationManager.LanguageKeys.swa);
        f.Data.CurrentProfile = new PlayerProfile { Username = "ann@example.org" };
        // A file where the profiles folder should be fails every save.
        var blocker = Path.Combine(Application.PersistentDataPath, OfflineDataManager.PROFILE_CACHE_DIR);
        File.WriteAllText(blocker, "");
        // With no delay the next attempt is due in the following frames, so the test need not wait
        // in real time.
        OfflineDataManager.RetryDelay = TimeSpan.Zero;
        f.Play(101, PlantIssueCause.Bacteria, [Wilted]);

        var screen = f.Show();

        // The key names the particular cause, something standing in the folder's place, and the
        // label gives it in Swahili, the language set above.
        Assert.Equal("FEEDBACK_SAVE_FAILED_IN_THE_WAY", screen.SaveStatusKey);
        Assert.StartsWith("Faili moja", screen.LblSaveStatus!.Value);
        // The failed write leaves the result queued in memory, which is what the later attempt
        // saves.
        Assert.Equal([101], f.Data.CurrentProfile.LevelResultsToUpload.Select(r => r.LevelID));

        File.Delete(blocker);
        // The retry runs from the frame loop, without any action by the player, once the blocking
        // file is gone.
        f.Host.Step(2);
        Assert.True(OfflineDataManager.LoadProfile("ann@example.org", out PlayerProfile? device));
        Assert.Equal([101], device!.LevelResultsToUpload.Select(r => r.LevelID));
    }

    [Fact]
    public void ASaveTheServiceRefuses_ShowsTheWebError_AndKeepsTheResultQueuedOnTheDevice()
    {
        using var service = new Tessel.Game.Tests.WebApi.ApiServer();
        // Answers the save request with a server error, so the connection works but the result is
        // refused.
        service.On("save_level_results", Tessel.Game.Tests.WebApi.ApiServer.Reply.WithStatus(500));
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Config.WebApiUrl = service.BaseUrl;
        // Set by hand, because this test does not log in.
        WebAPI.IsOnline = true;
        f.Data.CurrentProfile = new PlayerProfile { Username = "ann@example.org" };
        f.Play(101, PlantIssueCause.Bacteria, [Wilted]);

        var screen = f.Show();
        // The request runs over real HTTP while frames are stepped, so the short sleeps give it
        // time to finish; 3000 steps are the upper limit.
        Assert.True(f.Host.StepUntil(() => screen.SaveStatusKey != "SAVING_LEVEL_RESULTS", 3000, sleepMilliseconds: 2), "the save did not end");

        Assert.Equal("FEEDBACK_SAVE_QUEUED_FAILED", screen.SaveStatusKey);
        Assert.Same(f.MessageBox, f.Flow.CurrentDialog);
        Assert.NotEmpty(f.MessageBox.Message);
        // The refused result must be queued both in memory and in the device's profile, so that
        // closing the game does not lose it.
        Assert.Equal([101], f.Data.CurrentProfile.LevelResultsToUpload.Select(r => r.LevelID));
        Assert.True(OfflineDataManager.LoadProfile("ann@example.org", out PlayerProfile? device));
        Assert.Equal([101], device!.LevelResultsToUpload.Select(r => r.LevelID));

        // Closing the error gives the screen back, its result and status as they were.
        f.MessageBox.BtnClose_CLICK();
        // The flow gets some frames to take the message box away before the current dialog is
        // checked.
        f.Host.Step(20);
        Assert.Same(screen, f.Flow.CurrentDialog);
        Assert.Equal("FEEDBACK_SAVE_QUEUED_FAILED", screen.SaveStatusKey);
    }

    static Tessel.Game.Localization.LocalizationManager LocalizationManager() => Tessel.Game.Localization.LocalizationManager.Get();

    [Theory]
    [InlineData(PersistantData.UnlockMode.TrainerMode, "", "FEEDBACK_SAVE_SIGNED_OUT")]
    [InlineData(PersistantData.UnlockMode.Demonstration, "ann@example.org", "FEEDBACK_SAVE_NOT_IN_MODE")]
    public void AResultThatIsNotSaved_SaysWhy(PersistantData.UnlockMode mode, string user, string key)
    {
        // The two rows separate the reasons: the first allows saving but has no user, the second
        // has a user in a mode that does not save.
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)mode);
        f.Data.CurrentProfile = new PlayerProfile { Username = user };
        f.Play(101, PlantIssueCause.Bacteria, [Wilted]);

        var screen = f.Show();

        Assert.Equal(key, screen.SaveStatusKey);
        Assert.Empty(f.Data.CurrentProfile.LevelResultsToUpload);
        Assert.False(OfflineDataManager.HasProfileForUsername("ann@example.org"));
    }

    [Fact]
    public void Online_TheResultReachesTheRealService_AndIsLoadedAgainAfterARestart()
    {
        // The random part of the name keeps parallel or earlier runs from sharing a data folder.
        var dataDir = Path.Combine(Path.GetTempPath(), "tessel-feedback-service-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        int port = Ports.Free();
        // WriteContent runs while the arguments are evaluated, so the content files exist before
        // the process starts.
        using var server = ServiceProgram.Start("--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--content", WriteContent(dataDir));
        try
        {
            Assert.True(server.WaitUntilReady(TimeSpan.FromSeconds(30)), "the training service did not start:\n" + server.Output);
            Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            Config.WebApiUrl = $"http://127.0.0.1:{port}/api/";
            SignIn(dataDir);
            f.Play(102, PlantIssueCause.Bacteria, [Wilted, Ooze]);

            var screen = f.Show();
            // On a timeout the message shows the last status key, which tells how far the save
            // got.
            Assert.True(f.Host.StepUntil(() => screen.SaveStatusKey == "FEEDBACK_SAVE_SENT", 10_000, sleepMilliseconds: 2), "saved: " + screen.SaveStatusKey);
            var record = screen.LevelResults!;
            Assert.Equal(Text("FEEDBACK_SAVE_SENT"), screen.LblSaveStatus!.Value);
            // A result the service has accepted leaves the queue, so it is not sent twice.
            Assert.Empty(f.Data.CurrentProfile.LevelResultsToUpload);

            Restart();
            // Without the device's copy, only the service can give the result back.
            OfflineDataManager.DeleteProfile(Email);
            // The restart gave up the services and their state, so the connection is set up again
            // from the start; the service process kept running and still has the account.
            WebAPI.IsOnline = false;
            Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            Config.WebApiUrl = $"http://127.0.0.1:{port}/api/";
            SignIn(dataDir, register: false);
            // Fetched through Get, because f.Data belongs to the run before the restart.
            var loaded = PersistantData.Get().CurrentProfile.GetLevelInfo(102);
            Assert.NotNull(loaded);
            Assert.Equal((record.Stars, record.DiagSymptomAssocAcc, record.InvTime, record.DiagTime, "Bacteria"),
                (loaded!.Stars, loaded.DiagSymptomAssocAcc, loaded.InvTime, loaded.DiagTime, loaded.SelectedMajorCause));
        }
        finally
        {
            // The service must stop before its folder is deleted, as it may still hold files
            // there. The using declaration disposes it a second time when the method ends.
            server.Dispose();
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Registers (the first time) and verifies the learner, logs in and loads the profile, as the menu does.</summary>
    void SignIn(string dataDir, bool register = true)
    {
        var api = WebAPI.Get();
        if (register)
        {
            // Null means that no answer has come yet; the callbacks arrive while frames are
            // stepped, so the wait below watches for a value.
            bool? registered = null;
            new RegisterRequest("Ann", Password, Email, 1, "Kenya").Invoke(api, _ => registered = true, (_, m) => Assert.Fail("register: " + m));
            Assert.True(f.Host.StepUntil(() => registered is not null, 10_000, sleepMilliseconds: 2));
            // Verifies the address by running the service program once more as a command on the
            // same data folder, while the server is up.
            using var verify = ServiceProgram.Start("verify", Email, "--data-dir", dataDir);
            Assert.True(verify.Process.WaitForExit(30_000) && verify.Process.ExitCode == 0, verify.Output);
        }
        bool? loggedIn = null;
        api.Login(Email, Password, _ => loggedIn = true, (_, m) => Assert.Fail("login: " + m));
        Assert.True(f.Host.StepUntil(() => loggedIn is not null, 10_000, sleepMilliseconds: 2));
        bool? loaded = null;
        // ProfileSync is a component and needs a game object to live on.
        var sync = new GameObject("sync").AddComponent<ProfileSync>();
        sync.SyncAfterLogin(Email, ok => loaded = ok);
        Assert.True(f.Host.StepUntil(() => loaded is not null, 10_000, sleepMilliseconds: 2));
        // The wait ends on success and failure alike, so the outcome is checked separately.
        Assert.True(loaded);
    }

    /// <summary>The fixture's levels as the service reads them: the same tiers, scale and pars.</summary>
    static string WriteContent(string dataDir)
    {
        // These files must agree with the fixture's levels in ids, tiers, score scale and pars;
        // otherwise the service and the game would judge the same play differently.
        var root = Path.Combine(dataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "groups"));
        Directory.CreateDirectory(Path.Combine(root, "scenarios"));
        File.WriteAllText(Path.Combine(root, "game.yaml"), "scenarioGroups: [1, 2]\n");
        File.WriteAllText(Path.Combine(root, "groups", "tiers.yaml"), "- id: 1\n  scenarios: [101, 102]\n- id: 2\n  scenarios: [201]\n");
        // One entry for each of the three levels, all with the same scale of 1000 and pars of 60
        // seconds.
        File.WriteAllText(Path.Combine(root, "scenarios", "all.yaml"),
            string.Concat(new[] { 101, 102, 201 }.Select(id => $"- id: {id}\n  score: 1000\n  investigationTimePar: 60\n  diagnosisTimePar: 60\n")));
        return root;
    }
}
