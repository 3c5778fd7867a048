/*
 * Checks how level results travel between the profile kept on the device and the web service,
 * online, offline and when a step fails. A test sets up the device profile and the online state,
 * starts a save, sync or logout, and steps frames through the fixture until a callback, a request
 * or a log line shows the outcome. The fake service answers on the fixture's server and starts at
 * sync id 4, so device ids are to be read against that number. Outcomes are checked in the
 * requests sent, in the current profile in memory and in the profile read back from the device.
 */
using Engine;
using Engine.Platform;
using Framework.DataStore;
using Framework.Web;
using Tessel.Game.Progress;
using Tessel.Game.Tests.Progress;
using static Tessel.Game.Tests.WebApi.ApiServer;

namespace Tessel.Game.Tests.WebApi;

public sealed class ProfileSyncTests : IDisposable
{
    const string Email = "ann@example.org";

    readonly WebApiFixture f = new();
    readonly FakeTrainingService service;

    public ProfileSyncTests()
    {
        // An accepted save or upload moves the service on from 4 to 5. A device at 4 is therefore
        // level with it, and a device at 2 is behind.
        service = new FakeTrainingService(f.Server, syncId: 4);
        // The mode has to be one that saves: under None or Demonstration a result is neither
        // queued nor sent, and the waits below would not end.
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)PersistantData.UnlockMode.TrainerMode);
    }

    public void Dispose() => f.Dispose();

    static StoredLevelResults Play(int level) => PersistantDataFixture.Record(level, 0.5f);

    /// <summary>
    /// Sets the profile in memory only. Nothing reaches the device's storage until the sync code
    /// saves, which is why a test can later assert that no stored profile exists.
    /// </summary>
    PlayerProfile DeviceProfile(int syncId)
    {
        var profile = new PlayerProfile { Username = Email, UserID = 12, OnlineSyncID = syncId };
        f.Data.Service.CurrentProfile = profile;
        return profile;
    }

    /// <summary>
    /// Loads the profile from storage on each call, so an assertion on it proves that the change
    /// was saved and not just made in memory.
    /// </summary>
    static PlayerProfile OnDevice()
    {
        Assert.True(OfflineDataManager.LoadProfile(Email, out PlayerProfile? profile));
        return profile!;
    }

    /// <summary>
    /// Waits for the started condition as well as for idle routines, because zero running routines
    /// alone would also be true before the work has begun.
    /// </summary>
    void RunUntilIdle(Func<bool> started) => f.Run(() => started() && Routines.RunningCount == 0);

    [Fact]
    public void LoginChain_WithoutADeviceProfile_LoadsTheServerCopy_AndKeepsItOnTheDevice()
    {
        service.Stored.Add((101, false));
        f.Login(Email);
        // Null means the callback has not come yet, which keeps a reported failure (false) apart
        // from no answer at all.
        bool? loaded = null;

        f.Sync.SyncAfterLogin(Email, ok => loaded = ok);
        f.Run(() => loaded is not null);

        Assert.True(loaded);
        // With no profile on the device there is no sync id to compare, so the chain goes from
        // login straight to the load.
        Assert.Equal(["/api/login", "/api/load_player_profile"], f.Server.Requests.Select(r => r.Path));
        Assert.Equal("v_api=1&user_id=12&token=tok%22en-5e3cr3t&session_id=34", f.Server.Requests.Last().Body);
        var current = f.Data.Service.CurrentProfile;
        Assert.Equal((Email, 12, 4, 2), (current.Username, current.UserID, current.OnlineSyncID, current.GetLevelInfo(101)!.Stars));
        Assert.Equal((12, 4), (OnDevice().UserID, OnDevice().OnlineSyncID));
        Assert.Equal([101], OnDevice().HighscoreLevels.Keys);
        Assert.True(WebAPI.IsOnline);
    }

    [Fact]
    public void OfflinePlayOfTwoLevels_QueuesBoth_AndTheNextCatchUpUploadsBothInOrder_ThenReloads()
    {
        DeviceProfile(syncId: 4);
        WebAPI.IsOnline = false;
        Application.ReachabilityOverride = NetworkReachability.NotReachable;

        f.Sync.SaveLevelResults(Play(101));
        f.Sync.SaveLevelResults(Play(102));

        Assert.Empty(f.Server.Requests);
        Assert.Equal([101, 102], OnDevice().LevelResultsToUpload.Select(r => r.LevelID));
        // The offline flag is set when the record is queued and travels with it: the service later
        // stores (101, true), while a direct online save stores (101, false).
        Assert.All(OnDevice().LevelResultsToUpload, r => Assert.True(r.IsOfflineData));

        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        f.Login(Email);
        bool? loaded = null;
        f.Sync.SyncAfterLogin(Email, ok => loaded = ok);
        f.Run(() => loaded is not null);

        Assert.True(loaded);
        Assert.Equal(["/api/login", "/api/get_sync_id", "/api/sync_upload", "/api/load_player_profile"], f.Server.Requests.Select(r => r.Path));
        Assert.Equal([(101, true), (102, true)], service.Stored);
        // A single entry shows that both records went up in one upload, sent with the id the
        // device held before it.
        Assert.Equal([4], service.UploadSyncIds);
        Assert.Contains("Event: " + ProfileSync.LOG_IN_SYNC, f.Data.Log);
        Assert.Contains("Event: " + ProfileSync.LOG_HAS_DATA_TO_UPLOAD, f.Data.Log);
        Assert.Contains("Info: Levels to upload: 2", f.Data.Log);
        Assert.Empty(f.Data.Service.CurrentProfile.LevelResultsToUpload);
        Assert.Equal((5, 0, 2), (OnDevice().OnlineSyncID, OnDevice().LevelResultsToUpload.Count, OnDevice().HighscoreLevels.Count));
    }

    [Fact]
    public void OnlineSave_KeepsTheAnswersSyncId_OnTheDevice()
    {
        DeviceProfile(syncId: 4);

        f.Sync.SaveLevelResults(Play(101));
        // The service stores the record before the client has handled the reply, so the wait goes
        // on until the routines that save the new sync id are done.
        RunUntilIdle(() => service.Stored.Count == 1);

        Assert.Equal([(101, false)], service.Stored);
        Assert.Equal((5, 0), (OnDevice().OnlineSyncID, OnDevice().LevelResultsToUpload.Count));
    }

    [Fact]
    public void ServerAhead_WithQueuedRecords_TakesTheServerCopy_ThenStillUploadsTheQueue()
    {
        var profile = DeviceProfile(syncId: 2);
        f.Sync.SaveLocal(profile, Play(103));
        bool? loaded = null;

        f.Sync.SyncProfile(ok => loaded = ok);
        f.Run(() => loaded is not null);

        Assert.Contains("Event: " + ProfileSync.LOG_OUT_OF_SYNC, f.Data.Log);
        // The device is at 2 and the service at 4, so the server copy is loaded first. The queue
        // has to survive that replacement; it is then uploaded with id 4, taken from the loaded
        // copy, and a second load fetches the result.
        Assert.Equal(["/api/get_sync_id", "/api/load_player_profile", "/api/sync_upload", "/api/load_player_profile"], f.Server.Requests.Select(r => r.Path));
        Assert.Equal([4], service.UploadSyncIds);
        Assert.Equal([(103, true)], service.Stored);
        Assert.Equal((5, 0), (OnDevice().OnlineSyncID, OnDevice().LevelResultsToUpload.Count));
        Assert.Equal([103], OnDevice().HighscoreLevels.Keys);
    }

    /// <summary>
    /// The flag is the online state at the start. A direct save is attempted only when online; the
    /// other three calls belong to the catch-up, which is reached by starting offline with a
    /// reachable network.
    /// </summary>
    public static TheoryData<string, bool> FailingSteps => new()
    {
        { "save_level_results", true },
        { "get_sync_id", false },
        { "sync_upload", false },
        { "load_player_profile", false },
    };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void AFailingCallAtAnyStep_NeverDropsTheRecord(string failing, bool startOnline)
    {
        DeviceProfile(syncId: 4);
        WebAPI.IsOnline = startOnline;
        service.Fail(failing, Reply.Error("ERR_BOOM", "true"));

        f.Sync.SaveLevelResults(Play(101));
        RunUntilIdle(() => f.Server.Calls(failing).Count > 0);

        // Exactly once: queued on the device, or stored by the service and out of the queue.
        int queued = OnDevice().LevelResultsToUpload.Count(r => r.LevelID == 101);
        int stored = service.Stored.Count(s => s.Level == 101);
        // A sum of 0 would be a lost record and 2 a duplicate. When load_player_profile fails, for
        // example, the upload before it has succeeded, so stored is 1 and queued is 0.
        Assert.Equal(1, queued + stored);
        Assert.Equal(queued, f.Data.Service.CurrentProfile.LevelResultsToUpload.Count(r => r.LevelID == 101));
        Assert.False(f.Sync.IsCatchingUp);
    }

    [Fact]
    public void ADeviceThatCannotSave_StillEndsTheCatchUp_TellsTheLearnerOnce_AndSavesOnceItCan()
    {
        var profile = DeviceProfile(syncId: 4);
        profile.LevelResultsToUpload.Add(Play(101));
        // A file where the profiles folder should be fails every save, whoever runs the test.
        var blocker = Path.Combine(Application.PersistentDataPath, OfflineDataManager.PROFILE_CACHE_DIR);
        File.WriteAllText(blocker, "");
        // With no delay between retries, the single host step after the blocker is deleted is
        // enough to save again.
        OfflineDataManager.RetryDelay = TimeSpan.Zero;
        bool? loaded = null;

        f.Sync.SyncProfile(ok => loaded = ok);
        f.Run(() => loaded is not null);

        Assert.True(loaded);
        Assert.False(f.Sync.IsCatchingUp);
        Assert.Equal(["/api/get_sync_id", "/api/sync_upload", "/api/load_player_profile"], f.Server.Requests.Select(r => r.Path));
        Assert.Equal(5, f.Data.Service.CurrentProfile.OnlineSyncID);
        Assert.Equal([101], f.Data.Service.CurrentProfile.HighscoreLevels.Keys);
        Assert.StartsWith("Your progress could not be saved: ", OfflineDataManager.TakeSaveNotice());
        // Taking the notice also clears it, so the learner is told once even though several saves
        // failed.
        Assert.Null(OfflineDataManager.TakeSaveNotice());

        File.Delete(blocker);
        f.Data.Fw.Host.Step();

        Assert.Null(OfflineDataManager.SaveProblem);
        Assert.Equal(5, OnDevice().OnlineSyncID);
        Assert.Equal([101], OnDevice().HighscoreLevels.Keys);
    }

    [Fact]
    public void ANetworkErrorDuringASave_QueuesTheRecord_ForTheNextCatchUp()
    {
        DeviceProfile(syncId: 4);
        // Closing the server makes the call fail at the connection, unlike the error replies of
        // the theory above. No request can be counted then, so the wait watches the log.
        f.Server.Dispose();

        f.Sync.SaveLevelResults(Play(101));
        RunUntilIdle(() => f.Data.Log.Any(l => l.Contains("are queued on the device")));

        Assert.Equal([101], OnDevice().LevelResultsToUpload.Select(r => r.LevelID));
    }

    [Theory]
    [InlineData(PersistantData.UnlockMode.None)]
    [InlineData(PersistantData.UnlockMode.Demonstration)]
    public void ModesThatSaveNothing_NeitherQueueNorSend(PersistantData.UnlockMode mode)
    {
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)mode);
        DeviceProfile(syncId: 4);

        f.Sync.SaveLevelResults(Play(101));
        // Gives any routine that was wrongly started a frame to run before the absence of requests
        // is asserted.
        f.Data.Fw.Host.Step();

        Assert.Empty(f.Server.Requests);
        Assert.Empty(f.Data.Service.CurrentProfile.LevelResultsToUpload);
        Assert.False(OfflineDataManager.HasProfileForUsername(Email));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Logout_EndsTheSessionAtTheServiceWhenOnline_AndSendsNothingOffline(bool online)
    {
        f.Login();
        f.Server.On("logout", ApiServer.Reply.Data("{}"));
        WebAPI.IsOnline = online;

        f.Data.Service.Logout(false);
        RunUntilIdle(() => true);

        var calls = f.Server.Calls("logout");
        Assert.Equal(online ? 1 : 0, calls.Count);
        // The request must carry the token although logout also clears the stored one, so the
        // token has to be read before it is cleared.
        if (online) Assert.Contains("token=tok%22en-5e3cr3t", calls[0].Body);
        Assert.False(WebAPI.IsOnline);
        Assert.Equal("", f.Data.Service.GetLastToken());
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    [InlineData(NetworkReachability.NotReachable, false)]
    public void BackToMain_FollowsTheNetwork_AndLogoutTakesTheClientOffline(NetworkReachability network, bool online)
    {
        SceneManager.Register(PersistantData.MAIN_MENU_SCENE, _ => new GameObject("Menu"));
        f.Data.Fw.Host.LoadScene(PersistantData.MAIN_MENU_SCENE);
        Application.ReachabilityOverride = network;
        // Starts from the opposite state, so the assertion holds only if BackToMain really sets
        // the flag.
        WebAPI.IsOnline = !online;

        f.Data.Service.BackToMain();
        Assert.Equal(online, WebAPI.IsOnline);

        // Set again because the unreachable case has just left it false, and logout would then
        // have nothing to change.
        WebAPI.IsOnline = true;
        f.Data.Service.Logout(false);
        Assert.False(WebAPI.IsOnline);
    }
}
