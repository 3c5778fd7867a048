/*
 * Console commands that change preferences, the profile, network emulation and level locks while
 * the game runs. Awake hands this object to the command console. The mode commands go through
 * SetUnlockMode, which stores the mode and then sends the main menu to its screen, loading the
 * menu scene if another is active.
 */
using Engine.Platform;
using Framework;
using Framework.Console;
using Framework.DataStore;
using Framework.Web;

namespace Tessel.Game.Progress;

public sealed partial class PersistantData
{
    static void ConsoleLog(string text) => CommandConsole.Get().Log(text);

    [Command("Simulates internet enabled")]
    void SetNetwork(bool enabled) => WebAPIService.EmulateNoConnection = !enabled;

    [Command("Clears all player prefs")]
    void PrefsClearAll()
    {
        // The stored unlock mode, user name and session token go too; the profile in memory stays.
        Preferences.DeleteAll();
        Logger.LogEvent("Cleared all prefs");
        ConsoleLog("Done.");
    }

    [Command("Deletes a specific player pref")]
    void PrefsClear(string key)
    {
        Preferences.DeleteKey(key);
        Logger.LogEvent("Cleared " + key);
        ConsoleLog("Done.");
    }

    [Command("Sets a player prefs boolean")]
    void PrefSetBool(string key, bool val)
    {
        PlayerPrefsExtensions.SetBool(key, val);
        Logger.LogEvent("Done.");
        ConsoleLog("Done.");
    }

    [Command("Delete local profile")]
    void DeleteLocalProfile(string username)
    {
        ConsoleLog("Deleting local profile...");
        OfflineDataManager.DeleteProfile(username);
        ConsoleLog("Done.");
    }

    [Command("Delete local profile")]
    void DeleteLevelSave(int id)
    {
        ConsoleLog("Deleting level save...");
        // Takes the kept record out of memory only; records queued for upload stay and still count
        // in GetSessionId.
        CurrentProfile.DeleteLevelSave(id);
        ConsoleLog("Done.");
    }

    [Command("Unlock all levels")]
    void UnlockAllLevels()
    {
        ConsoleLog("Unlocking levels...");
        // A toggle: a second call brings the locks back. The flag is not stored, and
        // IsScenarioLocked tests it before any progress.
        bUnlockAllLevels = !bUnlockAllLevels;
        ConsoleLog("Done.");
    }

    [Command("Clears the unlock mode back to 'none'")]
    void ClearUnlockMode()
    {
        // With None stored, IsDemoMode is true, ShouldSave is false and no level is locked.
        SetUnlockMode(UnlockMode.None);
        ConsoleLog("Done.");
    }

    [Command("Set if training mode unlocked")]
    void SetTrainingMode()
    {
        SetUnlockMode(UnlockMode.TrainerMode);
        ConsoleLog("Done.");
    }

    [Command("Set workshop mode")]
    void SetWorkshopMode()
    {
        SetUnlockMode(UnlockMode.Workshop);
        ConsoleLog("Done.");
    }

    [Command("Set demonstration mode")]
    void SetDemoMode()
    {
        SetUnlockMode(UnlockMode.Demonstration);
        ConsoleLog("Done.");
    }
}
