using System.Globalization;
using System.Text;
using Engine.UI;
using Framework;
using Framework.Console;
using Framework.DataStore;
using Framework.Web;
using Tessel.Game.Content;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

public sealed partial class DialogFeedback
{
    /// <summary>The right cause, in the current language.</summary>
    public Text? LblCorrectCause;
    /// <summary>What the right cause is and how it spreads, from the cause catalogue.</summary>
    public Text? LblCauseDescription;
    /// <summary>The symptoms that tell the right cause.</summary>
    public Text? LblKeySymptoms;
    /// <summary>The learner's own diagnosis and whether it was right.</summary>
    public Text? LblYourCause;
    /// <summary>Where the result was kept, or why it could not be.</summary>
    public Text? LblSaveStatus;

    /// <summary>The cause catalogue; the resource "Data/CauseData" when not set.</summary>
    public CauseData? Causes;
    /// <summary>The symptom catalogue; the resource "Data/SymptomData" when not set.</summary>
    public SymptomData? Symptoms;

    enum SaveState { None, NotSaved, Sending, Sent, Queued }

    SaveState saveState;
    bool saveNoticeDue;

    /// <summary>The save's outcome so far, as the status line shows it: a localization key.</summary>
    public string SaveStatusKey { get; private set; } = "";

    // ---- buttons ---------------------------------------------------------------------------------------------------

    /// <summary>On to the final screen after the very last level; otherwise back to the menu, at the tiers when one was just reached.</summary>
    public void BtnContinue_CLICK()
    {
        var data = PersistantData.Get();
        if (data.IsLastLevel(data.GetCurrentScenario()))
        {
            if (GameDialogManager is null) Logger.LogError("GameDialogManager is null!");
            GameDialogManager?.GotoDlgFinalScreen();
            return;
        }
        data.GotoMainMenu(data.ShowSkillUnlocked ? MainMenuState.SkillSelect : MainMenuState.LevelSelect);
    }

    /// <summary>Lets the learner go on after a failed level: the next level opens as if this one were passed.</summary>
    public void BtnSkipForce_CLICK()
    {
        var data = PersistantData.Get();
        var scenario = data.GetCurrentScenario();
        if (scenario is not null)
        {
            scenario.ForceUnlocked = true;
            if (!data.IsDemoMode && !data.IsLastLevel(scenario) && data.IsLastLevelInScenarioGroup(data.GetScenarioGroupForScenario(scenario), scenario))
                data.ShowSkillUnlocked = true;
        }
        BtnContinue_CLICK();
    }

    /// <summary>The expert review, once the play is scored.</summary>
    public void BtnReview_CLICK()
    {
        if (m_levelResultsData is null) return;
        GameDialogManager?.GotoDlgReview();
    }

    public void BtnReplay_CLICK()
    {
        if (GameDialogManager is null) Logger.LogError("GameDialogManager is null!");
        GameDialogManager?.ReloadScenario();
    }

    public void BtnLevelSelect_CLICK() => PersistantData.Get().GotoMainMenu(MainMenuState.LevelSelect);

    public void BtnMainMenu_CLICK() => PersistantData.Get().GotoMainMenu(MainMenuState.Menu);

    public void BtnReturnToMenu_CLICK() => PersistantData.Get().GotoMainMenu(MainMenuState.Menu);

    /// <summary>Offers the progression button even after a failed level.</summary>
    [Command("Allows user to progress even if they failed level.")]
    public void PassMe()
    {
        Logger.Log("PassMe()");
        if (BtnProgress is not null)
        {
            Logger.Log("   Setting level progression button active.");
            BtnProgress.GameObject.SetActive(true);
        }
        else Logger.LogWarning("   BtnProgress is null");
    }

    // ---- the explanation ----------------------------------------------------------------------------------------

    /// <summary>Names the right cause, says what it is and which symptoms tell it, and puts the learner's choice beside it.</summary>
    void ShowExplanation(ScenarioData scenario, StoredLevelResults record)
    {
        if (scenario.Issues.Count == 0) return;
        var primary = scenario.Issues[0];
        var loc = LocalizationManager.Get();
        var culture = CultureInfo.InvariantCulture;
        var causes = Causes ??= ServicesContainer.HasInstance ? Framework.Content.ResourceManager.Get().Load<CauseData>(ContentLibrary.CauseDataResourcePath) : null;
        var symptoms = Symptoms ??= ServicesContainer.HasInstance ? Framework.Content.ResourceManager.Get().Load<SymptomData>(ContentLibrary.SymptomDataResourcePath) : null;

        var right = CauseInfo(causes, primary.PrimaryCause);
        TextSizeValidator.ValidateTextAndReturn(LblCorrectCause, string.Format(culture, loc.GetString("FEEDBACK_RIGHT_CAUSE"), CauseName(right, primary.PrimaryCause)));
        TextSizeValidator.ValidateTextAndReturn(LblCauseDescription, right is null ? "" : loc.GetString(right.LocDesc));

        var names = new StringBuilder();
        foreach (var symptom in primary.PrimaryCauseSymptoms)
        {
            if (names.Length > 0) names.Append(", ");
            var info = symptoms?.GetSymptom(symptom);
            names.Append(info is null ? symptom.ToString() : loc.GetString(info.Name));
        }
        TextSizeValidator.ValidateTextAndReturn(LblKeySymptoms, names.Length == 0 ? "" : string.Format(culture, loc.GetString("FEEDBACK_KEY_SYMPTOMS"), names));

        var chosen = Enum.TryParse<PlantIssueCause>(record.SelectedMajorCause, out var cause) ? cause : primary.PrimaryCause;
        var verdict = record.DiagCauseAcc == 1f ? "FEEDBACK_YOUR_CAUSE_RIGHT" : "FEEDBACK_YOUR_CAUSE_WRONG";
        TextSizeValidator.ValidateTextAndReturn(LblYourCause, string.Format(culture, loc.GetString(verdict), CauseName(CauseInfo(causes, chosen), chosen)));
        LocalizedSpeech.SpeakText(string.Join("\n", new[] { LblYourCause, LblCorrectCause, LblKeySymptoms, LblCauseDescription }
            .Select(t => t?.Value ?? "").Where(t => t.Length > 0)));
    }

    static PlantIssueCauseInfo? CauseInfo(CauseData? causes, PlantIssueCause cause) =>
        causes?.Causes.FirstOrDefault(c => c.Cause == cause);

    static string CauseName(PlantIssueCauseInfo? info, PlantIssueCause cause) =>
        info is null ? cause.ToString() : LocalizationManager.Get().GetString(info.LocName);

    // ---- saving -----------------------------------------------------------------------------------------------------

    /// <summary>Saves the record through the profile sync: sent, or queued on the device; the status line says which.</summary>
    public void SaveLevelResults(StoredLevelResults record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var data = PersistantData.Get();
        if (!data.ShouldSave || data.CurrentProfile.Username.Length == 0)
        {
            saveState = SaveState.NotSaved;
            SetSaveStatus(data.ShouldSave ? "FEEDBACK_SAVE_SIGNED_OUT" : "FEEDBACK_SAVE_NOT_IN_MODE");
            return;
        }
        saveState = SaveState.Sending;
        SetSaveStatus("SAVING_LEVEL_RESULTS");
        Sync.SaveLevelResults(record, sent =>
        {
            saveState = sent ? SaveState.Sent : SaveState.Queued;
            saveNoticeDue = true;
            if (IsActiveAndEnabled) ShowSaveNotice();
        });
        // Queued at once when offline: the device write has happened by now.
        if (saveState != SaveState.Sending) ShowSaveNotice();
    }

    public void SyncProfile() => Sync.SyncProfile();

    public void UploadLocalData(PlayerProfile profile, Action<bool>? completion) => Sync.UploadLocalData(profile, completion);

    public void LoadPlayerProfile(string username) => Sync.LoadPlayerProfile(username);

    public void SaveLocal(PlayerProfile profile, StoredLevelResults record) => Sync.SaveLocal(profile, record);

    ProfileSync Sync => GetComponent<ProfileSync>() ?? GameObject.AddComponent<ProfileSync>();

    /// <summary>Shows the save's outcome; a device that cannot write the profile says why, over any other outcome.</summary>
    void ShowSaveNotice()
    {
        if (OfflineDataManager.TakeSaveNotice() is not null || (saveState == SaveState.Queued && OfflineDataManager.SaveProblem is not null))
        {
            saveNoticeDue = false;
            SetSaveStatus(SaveFailureKey(OfflineDataManager.SaveProblemKind));
            return;
        }
        if (!saveNoticeDue) return;
        saveNoticeDue = false;
        SetSaveStatus(saveState switch
        {
            SaveState.Sent => "FEEDBACK_SAVE_SENT",
            SaveState.Queued => WebAPI.IsOnline ? "FEEDBACK_SAVE_QUEUED_FAILED" : "FEEDBACK_SAVE_QUEUED_OFFLINE",
            _ => SaveStatusKey,
        });
    }

    /// <summary>The localization key that words a device save fault for the learner.</summary>
    public static string SaveFailureKey(SaveFailure failure) => failure switch
    {
        SaveFailure.NotAllowed => "FEEDBACK_SAVE_FAILED_NOT_ALLOWED",
        SaveFailure.DiskFull => "FEEDBACK_SAVE_FAILED_DISK_FULL",
        SaveFailure.ReadOnly => "FEEDBACK_SAVE_FAILED_READ_ONLY",
        SaveFailure.InTheWay or SaveFailure.DamagedFileInTheWay => "FEEDBACK_SAVE_FAILED_IN_THE_WAY",
        _ => "FEEDBACK_SAVE_FAILED",
    };

    void SetSaveStatus(string key)
    {
        SaveStatusKey = key;
        TextSizeValidator.ValidateTextAndReturn(LblSaveStatus, key.Length == 0 ? "" : LocalizationManager.Get().GetString(key));
    }
}
