using Engine;
using Framework;
using Framework.DataStore;
using Framework.Web;

namespace Tessel.Game.Progress;

/// <summary>
/// Saves a scored play and brings the device profile level with the server, so that results made offline reach
/// the server later. A record is never dropped: every failed call leaves it queued on the device.
/// </summary>
/// <remarks>The calls run on the web service, so they finish even when the screen that started them is gone.
/// Their answers are applied to the current profile when it is still the same player's.</remarks>
public sealed class ProfileSync : Behaviour
{
    public const string LOG_OUT_OF_SYNC = "LOCAL DATA IS OUT OF SYNC! UPDATE IT!";
    public const string LOG_IN_SYNC = "LOCAL DATA IS IN SYNC!";
    public const string LOG_NEWER_THAN_ONLINE = "LOCAL DATA IS NEWER THAN ONLINE!??!?!?!";
    public const string LOG_HAS_DATA_TO_UPLOAD = "HAS DATA TO UPLOAD!";

    /// <summary>True while a catch-up, started here or by another component, is between its first call and its end.</summary>
    public bool IsCatchingUp => ServicesContainer.FindService<PersistantData>() is { IsCatchingUp: true };

    /// <summary>
    /// Saves the record of a scored play: nothing in a mode that saves nothing or without a signed-in player;
    /// queued on the device when offline; otherwise sent, and queued if sending fails in any way.
    /// </summary>
    /// <param name="completion">Hears true once the service has the record, false once it is queued on the device instead; not called when nothing is saved.</param>
    public void SaveLevelResults(StoredLevelResults record, Action<bool>? completion = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        var data = PersistantData.Get();
        if (!data.ShouldSave) return;
        var profile = data.CurrentProfile;
        if (profile.Username.Length == 0)
        {
            Logger.LogWarning("No player is signed in; the level results are not saved");
            return;
        }

        bool reachable = WebAPI.IsNetworkReachable;
        if (!WebAPI.IsOnline && reachable) SyncProfile();
        if (!WebAPI.IsOnline || !reachable)
        {
            SaveLocal(profile, record);
            completion?.Invoke(false);
            return;
        }

        new SaveLevelResultsRequest(record).Invoke(WebAPI.Get(), response =>
        {
            var live = Live(profile);
            live.OnlineSyncID = response.SyncID;
            SaveToDevice(live);
            completion?.Invoke(true);
        }, (type, message) =>
        {
            // Whatever went wrong, the play must reach the server with the next upload.
            Logger.LogWeb("Saving the level results failed (" + type + "); they are queued on the device");
            SaveLocal(Live(profile), record);
            completion?.Invoke(false);
        });
    }

    /// <summary>Appends the record to the profile's upload queue, once, and writes the profile to the device.</summary>
    public void SaveLocal(PlayerProfile profile, StoredLevelResults record)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(record);
        record.IsOfflineData = true;
        if (!profile.LevelResultsToUpload.Contains(record)) profile.LevelResultsToUpload.Add(record);
        SaveToDevice(profile);
    }

    /// <summary>
    /// The catch-up: compares sync counters, uploads the queue when the server is not ahead, then reloads the
    /// profile from the server. <paramref name="completion"/> hears true when a server copy was loaded.
    /// </summary>
    public void SyncProfile(Action<bool>? completion = null)
    {
        // One catch-up at a time: two would both upload the same queue.
        var data = PersistantData.Get();
        if (data.IsCatchingUp)
        {
            Logger.LogWeb("A data sync is already running");
            completion?.Invoke(false);
            return;
        }
        data.IsCatchingUp = true;
        var profile = data.CurrentProfile;
        void End(bool loaded)
        {
            data.IsCatchingUp = false;
            completion?.Invoke(loaded);
        }

        new GetSyncIDRequest().Invoke(WebAPI.Get(), response =>
        {
            profile = Live(profile);
            if (profile.OnlineSyncID < response.SyncID)
            {
                Logger.LogEvent(LOG_OUT_OF_SYNC);
                LoadPlayerProfile(profile.Username, End);
                return;
            }
            Logger.LogEvent(profile.OnlineSyncID == response.SyncID ? LOG_IN_SYNC : LOG_NEWER_THAN_ONLINE);
            if (profile.HasDataToUpload())
            {
                Logger.LogEvent(LOG_HAS_DATA_TO_UPLOAD);
                if (WebAPI.IsNetworkReachable)
                {
                    Logger.LogInfo("Levels to upload: " + profile.LevelResultsToUpload.Count);
                    UploadLocalData(profile, uploaded =>
                    {
                        if (uploaded) LoadPlayerProfile(profile.Username, End);
                        else End(false);
                    });
                    return;
                }
            }
            LoadPlayerProfile(profile.Username, End);
        }, (_, message) =>
        {
            Logger.LogWeb("Data sync ended: " + message);
            End(false);
        });
    }

    /// <summary>
    /// Sends the profile's whole queue. On success the sent records leave the queue, the answer's counter is kept
    /// and the profile is written to the device; a failure leaves everything queued.
    /// </summary>
    public void UploadLocalData(PlayerProfile profile, Action<bool>? completion)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var sent = profile.LevelResultsToUpload.ToArray();
        new SyncUploadRequest(profile.OnlineSyncID, sent).Invoke(WebAPI.Get(), response =>
        {
            // Only what was sent leaves the queue: records queued meanwhile wait for the next upload.
            var live = Live(profile);
            live.OnlineSyncID = response.SyncID;
            foreach (var record in sent) live.LevelResultsToUpload.Remove(record);
            SaveToDevice(live);
            completion?.Invoke(true);
        }, (_, message) =>
        {
            Logger.LogWeb("Upload of local data failed: " + message);
            completion?.Invoke(false);
        });
    }

    /// <summary>
    /// Loads the signed-in player's profile from the server and makes it the current profile, written to the
    /// device. Records still queued on the device are carried into it and uploaded, so none is lost.
    /// </summary>
    /// <param name="username">The player the copy is for; it is not used when another player (or none) is current by then.</param>
    public void LoadPlayerProfile(string username, Action<bool>? completion = null)
    {
        ArgumentNullException.ThrowIfNull(username);
        new LoadPlayerProfileRequest().Invoke(WebAPI.Get(), loaded =>
        {
            var data = PersistantData.Get();
            var current = data.CurrentProfile;
            if (!SameUser(current.Username, username))
            {
                Logger.LogWeb("The loaded profile is not for the current player; it is not used");
                completion?.Invoke(false);
                return;
            }

            WebAPI.IsOnline = true;
            // The device file is found by the login name; the server's copy keeps it.
            loaded.Username = current.Username;
            foreach (var record in current.LevelResultsToUpload)
            {
                loaded.LevelResultsToUpload.Add(record);
                loaded.UpdateHighscores(record);
            }
            data.CurrentProfile = loaded;
            SaveToDevice(loaded);

            if (loaded.HasDataToUpload() && WebAPI.IsNetworkReachable)
            {
                UploadLocalData(loaded, uploaded =>
                {
                    if (uploaded) LoadPlayerProfile(username, completion);
                    else completion?.Invoke(true);
                });
                return;
            }
            completion?.Invoke(true);
        }, (_, message) =>
        {
            Logger.LogWeb("Loading the player profile failed: " + message);
            completion?.Invoke(false);
        });
    }

    /// <summary>
    /// What follows a successful login: the device copy of the player becomes current and is caught up, or,
    /// without one, the server copy is loaded at once.
    /// </summary>
    public void SyncAfterLogin(string username, Action<bool>? completion = null)
    {
        ArgumentNullException.ThrowIfNull(username);
        var data = PersistantData.Get();
        if (OfflineDataManager.HasProfileForUsername(username)
            && OfflineDataManager.LoadProfile(username, out PlayerProfile? device) && device is not null)
        {
            device.Username = username;
            data.CurrentProfile = device;
            SyncProfile(completion);
            return;
        }
        data.CurrentProfile = new PlayerProfile { Username = username };
        LoadPlayerProfile(username, completion);
    }

    // The answer belongs to the profile it was asked for; if that profile has been replaced by the same
    // player's newer copy, the newer copy takes it.
    static PlayerProfile Live(PlayerProfile profile)
    {
        if (!ServicesContainer.HasInstance) return profile;
        var current = PersistantData.Get().CurrentProfile;
        return SameUser(current.Username, profile.Username) ? current : profile;
    }

    static bool SameUser(string a, string b) => a.Length > 0 && string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    // A failed write is reported and retried by the store and never throws, so every completion call still runs.
    static void SaveToDevice(PlayerProfile profile) => OfflineDataManager.SaveProfile(profile);
}
