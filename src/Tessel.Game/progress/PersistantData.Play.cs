using Engine;
using Framework;
using Tessel.Game.Content;

namespace Tessel.Game.Progress;

public sealed partial class PersistantData
{
    /// <summary>The play record of the current or last play; kept for the feedback screen and a replay until the next begin.</summary>
    public LevelPlayResults? LevelResults => levelResults;

    /// <summary>Seconds in the investigation screen of the current play, paused time excluded.</summary>
    public float CurrentInvestigationTime => totalInvestigationTime;

    /// <summary>Seconds in the diagnosis screen of the current play, paused time excluded.</summary>
    public float CurrentDiagnosisTime => totalDiagnosisTime;

    public ScenarioData? GetCurrentScenario() => currentScenario;

    /// <summary>Starts a fresh play record for the scenario and, when asked, loads the game scene behind the loading overlay.</summary>
    public void BeginScenario(ScenarioData scenario, bool loadGameScene)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        Logger.LogEvent("BeginScenario: " + scenario.ID + " loadGameScene: " + (loadGameScene ? "True" : "False"));
        currentScenario = scenario;
        levelResults = new LevelPlayResults(scenario, DateTime.UtcNow);
        if (currentProfile is not null) scenario.SessionID = currentProfile.GetSessionId();
        totalInvestigationTime = 0;
        totalDiagnosisTime = 0;
        if (loadGameScene) LoadSceneBehindOverlay(GAME_SCENE);
    }

    /// <summary>Stops the clocks and writes the end time and both totals into the play record.</summary>
    /// <param name="wasQuit">Has no effect: a quit play is closed the same way.</param>
    public void EndScenario(bool wasQuit)
    {
        currentScreenMode = ScreenMode.None;
        if (levelResults is null) return;
        levelResults.EndTime = DateTime.UtcNow;
        levelResults.TotalInvTime = totalInvestigationTime;
        levelResults.TotalDiagTime = totalDiagnosisTime;
    }

    public void SetInvestigationMode() => SwitchScreenMode(ScreenMode.Investigation);

    public void SetDiagnosisMode() => SwitchScreenMode(ScreenMode.Diagnosis);

    public void SwitchScreenMode(ScreenMode mode) => currentScreenMode = mode;

    // The play clocks count game time, which moves only with frames.
    protected override bool NeedsFrames => currentScreenMode is ScreenMode.Investigation or ScreenMode.Diagnosis;

    protected override void Update()
    {
        Framework.DataStore.OfflineDataManager.RetryUnsavedProfiles();
        if (ServicesContainer.Get() is { IsGamePaused: true }) return;
        if (currentScreenMode == ScreenMode.Investigation) totalInvestigationTime += Time.DeltaTime;
        else if (currentScreenMode == ScreenMode.Diagnosis) totalDiagnosisTime += Time.DeltaTime;
    }

    /// <summary>
    /// Decides the skill-unlocked flag after a play is scored: set when not in demo mode, the scenario is the
    /// last of its group but not the last of all, and its record from before this play was not passed.
    /// </summary>
    /// <param name="recordBeforePlay">The profile's record of the scenario taken before the new play was entered.</param>
    public void UpdateShowSkillUnlocked(ScenarioData scenario, StoredLevelResults recordBeforePlay)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        ArgumentNullException.ThrowIfNull(recordBeforePlay);
        ShowSkillUnlocked = false;
        if (!IsDemoMode && !IsLastLevel(scenario) && !recordBeforePlay.IsPassed
            && IsLastLevelInScenarioGroup(GetScenarioGroupForScenario(scenario), scenario))
            ShowSkillUnlocked = true;
    }
}
