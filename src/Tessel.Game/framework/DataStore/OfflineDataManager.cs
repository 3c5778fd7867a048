using System.Globalization;
using System.Text;

namespace Framework.DataStore;

/// <summary>The learner profiles kept on the device, one file per user name under "Profiles".</summary>
/// <remarks>A profile file that cannot be read in full is copied aside before anything can replace it, so a
/// later save never destroys results that a future version, or a person, could still recover.</remarks>
public static class OfflineDataManager
{
    public const string PROFILE_CACHE_DIR = "Profiles";

    /// <summary>Declared for cached level data; nothing is stored there.</summary>
    public const string LEVEL_CACHE_DIR = "LevelCache";

    public const string PROFILE_EXTENSION = ".profile";

    /// <summary>True once a profile saved on the device has been loaded while the current service container lives.</summary>
    public static bool HasLoadedLocalProfile =>
        ServicesContainer.HasInstance && ServicesContainer.GetState<DeviceProfiles>().HasLoadedLocalProfile;

    sealed class DeviceProfiles
    {
        public bool HasLoadedLocalProfile;
    }

    /// <summary>"Profiles/" + the user name with every character that is not a letter or digit made "_", lower-cased, + ".profile".</summary>
    /// <remarks>Only letters, digits and "_" reach the path, so no user name can leave the folder.</remarks>
    public static string GetProfileFileName(string username)
    {
        ArgumentNullException.ThrowIfNull(username);
        var name = new StringBuilder(username.Length + PROFILE_EXTENSION.Length);
        foreach (var c in username) name.Append(char.IsLetterOrDigit(c) ? c : '_');
        return Path.Combine(PROFILE_CACHE_DIR, name.ToString().ToLowerInvariant() + PROFILE_EXTENSION);
    }

    public static bool HasProfileForUsername(string username) =>
        File.Exists(LocalDataManager.GetFilePath(GetProfileFileName(username)));

    /// <summary>Reads the user's profile from the device; false (and no profile) when there is none or it is refused.</summary>
    /// <remarks>A profile whose level records could only be read in part is handed out with what was read
    /// (see <see cref="IDeviceProfile.LoadProblem"/>). Either kind of damage is reported as an error and the file
    /// is kept aside as "name.profile.damaged-stamp".</remarks>
    public static bool LoadProfile<T>(string username, out T? profile) where T : class, IDeviceProfile, new()
    {
        var fileName = GetProfileFileName(username);
        Logger.LogIO("Loading profile: " + fileName);
        var path = LocalDataManager.GetFilePath(fileName);
        bool existed = File.Exists(path);
        bool loaded = LocalDataManager.LoadDataStore(fileName, out profile);
        if (!loaded)
        {
            if (existed) KeepAside(path, "it is not a profile this version can read");
            profile = null;
            return false;
        }
        if (profile!.LoadProblem is { } problem) KeepAside(path, problem);
        Logger.LogIO("Profile sync id = " + profile.OnlineSyncID.ToString(CultureInfo.InvariantCulture));
        // Loading after shutdown began is not remembered: there is nothing left to remember it for.
        if (ServicesContainer.Get() is not null) ServicesContainer.GetState<DeviceProfiles>().HasLoadedLocalProfile = true;
        return true;
    }

    /// <summary>Writes the profile under the file name of its <see cref="IDeviceProfile.Username"/>, replacing the old file atomically.</summary>
    public static bool SaveProfile(IDeviceProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        Logger.LogIO("Saving profile: " + profile.Username);
        return LocalDataManager.SaveDataStore(GetProfileFileName(profile.Username), profile);
    }

    public static void DeleteProfile(IDeviceProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        DeleteProfile(profile.Username);
    }

    public static void DeleteProfile(string username)
    {
        Logger.LogIO("Delete profile: " + username);
        LocalDataManager.DeleteDataStore(GetProfileFileName(username));
    }

    static void KeepAside(string path, string problem)
    {
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Copy(path, aside);
            Logger.LogError($"Profile file '{path}' could not be read in full ({problem}); a copy is kept as '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"Profile file '{path}' could not be read in full ({problem}) and could not be copied aside ({e.Message}).");
        }
    }
}
