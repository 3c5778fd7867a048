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
    public static bool HasLoadedLocalProfile => ServicesContainer.HasInstance && State.HasLoadedLocalProfile;

    /// <summary>What the profile store remembers while the service container lives; a new container starts with none of it.</summary>
    sealed class DeviceProfiles
    {
        public bool HasLoadedLocalProfile;
        // Profiles whose last save failed, by file name; the retry writes them.
        public readonly Dictionary<string, IDeviceProfile> Unsaved = new(StringComparer.Ordinal);
        // Damaged files that could be neither copied nor moved aside: no save may replace them.
        public readonly HashSet<string> Unkept = new(StringComparer.Ordinal);
        public string? SaveProblem;
        public SaveFailure SaveProblemKind;
        public bool NoticeDue;
        public long RetryAfter;
        public TimeSpan RetryDelay = TimeSpan.FromSeconds(10);
    }

    static DeviceProfiles State => ServicesContainer.GetState<DeviceProfiles>();

    // After shutdown began there is no run left to remember a load in, retry a save or show a notice, so such a
    // load or save keeps its bookkeeping in an object of its own that ends with it.
    static DeviceProfiles StateOrFresh() => ServicesContainer.Get() is not null ? State : new DeviceProfiles();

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
    /// <remarks>A profile whose level records could only be read in part, or whose bytes differ from the checksum saved
    /// with them, is handed out with what was read (see <see cref="IDeviceProfile.LoadProblem"/>). Any damage, and a file
    /// that cannot be read at all, is reported as an error and the file is kept aside as "name.profile.damaged-stamp"
    /// (copied, or moved when it cannot be copied); a file that cannot be kept aside is never overwritten.</remarks>
    public static bool LoadProfile<T>(string username, out T? profile) where T : class, IDeviceProfile, new()
    {
        var fileName = GetProfileFileName(username);
        Logger.LogIO("Loading profile: " + fileName);
        var path = LocalDataManager.GetFilePath(fileName);
        var state = StateOrFresh();
        bool existed = File.Exists(path);
        bool loaded;
        byte[]? bytes;
        try
        {
            loaded = LocalDataManager.LoadDataStore(fileName, out profile, out bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(state, path, "it cannot be read: " + e.Message);
            profile = null;
            return false;
        }
        if (!loaded)
        {
            if (existed) KeepAside(state, path, "it is not a profile this version can read");
            profile = null;
            return false;
        }
        profile!.LoadProblem ??= ProfileChecksum.Problem(path, bytes!);
        if (profile.LoadProblem is { } problem) KeepAside(state, path, problem);
        Logger.LogIO("Profile sync id = " + profile.OnlineSyncID.ToString(CultureInfo.InvariantCulture));
        state.HasLoadedLocalProfile = true;
        return true;
    }

    /// <summary>Writes the profile under the file name of its <see cref="IDeviceProfile.Username"/>, replacing the old file atomically.</summary>
    /// <remarks>False when it could not be written, with the reason logged and kept in <see cref="SaveProblem"/>; the
    /// profile is kept in memory and saved again by <see cref="RetryUnsavedProfiles"/> until that succeeds.</remarks>
    public static bool SaveProfile(IDeviceProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        Logger.LogIO("Saving profile: " + profile.Username);
        var fileName = GetProfileFileName(profile.Username);
        var bytes = LocalDataManager.Encode(profile);
        if (bytes is null) return false;
        var path = LocalDataManager.GetFilePath(fileName);
        var state = StateOrFresh();
        string? reason = null;
        var kind = SaveFailure.DamagedFileInTheWay;
        if (state.Unkept.Contains(path) && StillThere(path))
        {
            KeepAside(state, path, "it was damaged when loaded");
            if (state.Unkept.Contains(path)) reason = "the damaged profile file there could not be kept aside";
        }
        if (reason is null)
        {
            try
            {
                ProfileChecksum.Write(path, bytes);
                LocalDataManager.WriteFile(fileName, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = Reason(e);
                kind = Kind(e);
            }
        }
        if (reason is not null)
        {
            SaveFailed(state, fileName, profile, reason, kind);
            return false;
        }
        state.Unkept.Remove(path);
        state.Unsaved.Remove(fileName);
        if (state.SaveProblem is not null && state.Unsaved.Count == 0)
        {
            Logger.LogInfo("Profiles are saved again");
            state.SaveProblem = null;
            state.NoticeDue = false;
        }
        return true;
    }

    /// <summary>Why profiles cannot be saved at the moment, in words for the learner; null while saves succeed.</summary>
    public static string? SaveProblem => ServicesContainer.HasInstance ? State.SaveProblem : null;

    /// <summary>What kind of fault <see cref="SaveProblem"/> describes, so a screen can say it in the learner's language; <see cref="SaveFailure.None"/> while saves succeed.</summary>
    public static SaveFailure SaveProblemKind => ServicesContainer.HasInstance && State.SaveProblem is not null ? State.SaveProblemKind : SaveFailure.None;

    /// <summary>The notice that profiles cannot be saved, once: the first call after saves start failing gives it, any
    /// later call null until saves have succeeded and failed again. A screen shows what it gets.</summary>
    public static string? TakeSaveNotice()
    {
        if (!ServicesContainer.HasInstance) return null;
        var state = State;
        if (!state.NoticeDue) return null;
        state.NoticeDue = false;
        return state.SaveProblem;
    }

    /// <summary>Tries again to save the profiles whose last save failed, a few seconds apart; the frame loop calls it.</summary>
    public static void RetryUnsavedProfiles()
    {
        if (!ServicesContainer.HasInstance) return;
        var state = State;
        if (state.Unsaved.Count == 0 || Environment.TickCount64 < state.RetryAfter) return;
        foreach (var (fileName, profile) in state.Unsaved.ToArray())
        {
            state.Unsaved.Remove(fileName);
            SaveProfile(profile);
        }
    }

    public static void DeleteProfile(IDeviceProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        DeleteProfile(profile.Username);
    }

    public static void DeleteProfile(string username)
    {
        Logger.LogIO("Delete profile: " + username);
        var fileName = GetProfileFileName(username);
        // A deleted profile must not come back with the next retry.
        if (ServicesContainer.HasInstance) State.Unsaved.Remove(fileName);
        LocalDataManager.DeleteDataStore(fileName);
        ProfileChecksum.Delete(LocalDataManager.GetFilePath(fileName));
    }

    /// <summary>How long a failed save waits before it is tried again, so a broken disk does not flood the log.</summary>
    internal static TimeSpan RetryDelay
    {
        get => State.RetryDelay;
        set => State.RetryDelay = value;
    }

    static void SaveFailed(DeviceProfiles state, string fileName, IDeviceProfile profile, string reason, SaveFailure kind)
    {
        state.SaveProblemKind = kind;
        Logger.LogError($"Cannot save the profile '{fileName}': {reason}. It is kept in memory and saved again later.");
        state.Unsaved[fileName] = profile;
        state.RetryAfter = Environment.TickCount64 + (long)state.RetryDelay.TotalMilliseconds;
        if (state.SaveProblem is null) state.NoticeDue = true;
        state.SaveProblem = "Your progress could not be saved: " + reason + ". It is kept while the game runs and saved as soon as that is possible again.";
    }

    /// <summary>The cause of a failed write in words a learner can act on.</summary>
    static string Reason(Exception e) => (e, e.HResult) switch
    {
        (UnauthorizedAccessException, _) => "the game may not write to its data folder",
        (IOException, ENOSPC or EDQUOT) => "the disk is full",
        (IOException, EROFS) => "the disk is read-only",
        (IOException, EACCES or EPERM) => "the game may not write to its data folder",
        (DirectoryNotFoundException, _) or (IOException, EISDIR or ENOTDIR or EEXIST) => "a file or folder in the data folder is in the way (" + e.Message + ")",
        _ => e.Message,
    };

    static SaveFailure Kind(Exception e) => (e, e.HResult) switch
    {
        (UnauthorizedAccessException, _) or (IOException, EACCES or EPERM) => SaveFailure.NotAllowed,
        (IOException, ENOSPC or EDQUOT) => SaveFailure.DiskFull,
        (IOException, EROFS) => SaveFailure.ReadOnly,
        (DirectoryNotFoundException, _) or (IOException, EISDIR or ENOTDIR or EEXIST) => SaveFailure.InTheWay,
        _ => SaveFailure.Other,
    };

    const int EPERM = 1, EACCES = 13, EEXIST = 17, ENOTDIR = 20, EISDIR = 21, ENOSPC = 28, EROFS = 30, EDQUOT = 122;

    static bool StillThere(string path) => File.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>Keeps a damaged file as "name.damaged-stamp": a copy, or the file itself moved when it cannot be copied.</summary>
    static void KeepAside(DeviceProfiles state, string path, string problem)
    {
        string? failure;
        var aside = AsidePath(path);
        try
        {
            File.Copy(path, aside);
            state.Unkept.Remove(path);
            Logger.LogError($"Profile file '{path}' could not be read in full ({problem}); a copy is kept as '{aside}'.");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A copy cut short by an unreadable file is worth nothing beside the original.
            TryDelete(aside);
            failure = e.Message;
        }
        // A file that cannot be read (or a link to nothing) can still be moved: the folder decides that.
        try
        {
            aside = AsidePath(path);
            File.Move(path, aside);
            state.Unkept.Remove(path);
            Logger.LogError($"Profile file '{path}' could not be read in full ({problem}) nor copied ({failure}); it is moved to '{aside}'.");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
        }
        state.Unkept.Add(path);
        Logger.LogError($"Profile file '{path}' could not be read in full ({problem}) and could not be kept aside ({failure}); it is not overwritten until it can be.");
    }

    static string AsidePath(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        return aside;
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>Why profiles cannot be saved on the device, as a screen words it for the learner.</summary>
public enum SaveFailure
{
    None,
    NotAllowed,
    DiskFull,
    ReadOnly,
    InTheWay,
    DamagedFileInTheWay,
    Other,
}
