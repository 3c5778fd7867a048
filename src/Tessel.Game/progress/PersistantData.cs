using Engine;
using Framework;
using Framework.Console;
using Tessel.Game.Content;
using Tessel.Game.Visuals;

namespace Tessel.Game.Progress;

/// <summary>
/// Everything that outlives a scene: the content root, the scenario being played and its play record, the
/// player's profile, the unlock mode, the two play clocks and the state the main menu returns to. Decides
/// which scenarios are locked and changes scenes through the loading overlay.
/// </summary>
public sealed partial class PersistantData : GameService
{
    /// <summary>How the app behaves for a trainer, a workshop or a demonstration; stored as an integer preference.</summary>
    public enum UnlockMode
    {
        None = 0,
        TrainerMode = 1,
        Workshop = 2,
        Demonstration = 3,
        OfflineTrainerMode = 4,
    }

    /// <summary>Which play clock runs.</summary>
    public enum ScreenMode
    {
        None = 0,
        Investigation = 1,
        Diagnosis = 2,
    }

    ScreenMode currentScreenMode;
    readonly Dictionary<int, ScenarioData> scenarioLookup = new();
    GameData? gameData;
    PlayerProfile? currentProfile;
    ScenarioData? currentScenario;
    LevelPlayResults? levelResults;
    float totalInvestigationTime;
    float totalDiagnosisTime;
    bool bUnlockAllLevels;

    bool shouldPlayTutorial;

    /// <summary>Set by the main menu when the learner asks for the tutorial.</summary>
    public static bool ShouldPlayTutorial
    {
        get => Get().shouldPlayTutorial;
        set => Get().shouldPlayTutorial = value;
    }

    /// <summary>True while a catch-up of the current profile with the server runs; there is one at a time.</summary>
    internal bool IsCatchingUp { get; set; }

    public static PersistantData Get() => ServicesContainer.GetService<PersistantData>();

    /// <summary>The state the main menu opens in after a scene change.</summary>
    public MainMenuState MainMenuReturnState { get; set; }

    /// <summary>The skill tier the learner chose.</summary>
    public ScenarioGroup? CurrentScenarioGroup { get; set; }

    /// <summary>Lets scenarios whose content sets <see cref="ScenarioData.ForceUnlocked"/> bypass the lock.</summary>
    public bool AllowForcedUnlock { get; set; }

    /// <summary>Set by the feedback screen when the next skill tier has just been reached; cleared by the skill selection.</summary>
    public bool ShowSkillUnlocked { get; set; }

    /// <summary>
    /// The content root: the configured one, else the resource "Data/GameData", else the content folder,
    /// loaded and published on first use. Setting it configures it and rebuilds the scenario look-up.
    /// </summary>
    /// <exception cref="InvalidOperationException">The content folder has errors: the game must not start on half-loaded content.</exception>
    public GameData GameData
    {
        get
        {
            if (gameData is null)
            {
                gameData = Framework.Content.ResourceManager.Get().Load<GameData>(ContentLibrary.GameDataResourcePath) ?? LoadContent();
                BuildScenarioLookup();
            }
            return gameData;
        }
        set
        {
            gameData = value ?? throw new ArgumentNullException(nameof(value));
            BuildScenarioLookup();
        }
    }

    /// <summary>The signed-in or offline player; an empty profile is made when there is none.</summary>
    public PlayerProfile CurrentProfile
    {
        get => currentProfile ??= new PlayerProfile();
        set => currentProfile = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True when a current profile exists and keeps at least one complete level record.</summary>
    public static bool HasPlayedTutorial =>
        ServicesContainer.HasInstance && Get().currentProfile is { HasPlayedTutorial: true };

    /// <summary>True for the unlock mode <see cref="UnlockMode.None"/> only.</summary>
    public bool IsDemoMode => GetUnlockMode() == UnlockMode.None;

    /// <summary>Whether results of plays are saved in the current unlock mode.</summary>
    public bool ShouldSave => GetUnlockMode() is UnlockMode.TrainerMode or UnlockMode.Workshop or UnlockMode.OfflineTrainerMode;

    protected override void Awake() => CommandConsole.Get().AddScopeBindings(this);

    protected override void Start() => _ = GameData;

    public override void OnPauseStateChanged(bool isPaused) => GlobalAnimationController.PauseAllAnimations = isPaused;

    static GameData LoadContent()
    {
        var result = ContentLoader.Load();
        if (result.Content is not { } content)
        {
            foreach (var error in result.Errors) Logger.LogError("Content: " + error);
            throw new InvalidOperationException("The game content has errors (see the log); the game cannot start on it.");
        }
        content.Publish();
        return content.GameData;
    }

    void BuildScenarioLookup()
    {
        scenarioLookup.Clear();
        if (gameData is null) return;
        foreach (var group in gameData.ScenarioGroups)
            foreach (var scenario in group.Scenarios)
                // Content ids are unique; a repeat is reported and the first kept, as a skipped record.
                if (!scenarioLookup.TryAdd(scenario.ID, scenario) && !ReferenceEquals(scenarioLookup[scenario.ID], scenario))
                    Logger.LogError("Duplicate scenario id: " + scenario.ID);
    }

    /// <summary>The tutorial scenario or the scenario of a group with that id; null, without a message, when there is none.</summary>
    internal ScenarioData? FindScenario(int id)
    {
        var data = GameData;
        if (data.TutorialScenario is { } tutorial && tutorial.ID == id) return tutorial;
        return scenarioLookup.GetValueOrDefault(id);
    }

    /// <summary>The tutorial scenario or the scenario of a group with that id; null, with an error, when there is none.</summary>
    public ScenarioData? GetScenarioById(int id)
    {
        var found = FindScenario(id);
        if (found is null) Debug.LogError("Could not find scenario with id: " + id);
        return found;
    }

    /// <summary>The first scenario of the first group, or null.</summary>
    public ScenarioData? GetDefaultScenario()
    {
        var groups = GameData.ScenarioGroups;
        return groups.Length > 0 && groups[0].Scenarios.Length > 0 ? groups[0].Scenarios[0] : null;
    }

    /// <summary>The first group, in content order, that lists the scenario; null if none.</summary>
    public ScenarioGroup? GetScenarioGroupForScenario(ScenarioData? scenario)
    {
        if (scenario is null) return null;
        foreach (var group in GameData.ScenarioGroups)
            if (group.HasScenario(scenario)) return group;
        return null;
    }

    public bool IsFirstLevel(ScenarioData? scenario)
    {
        var groups = GameData.ScenarioGroups;
        return scenario is not null && groups.Length > 0 && groups[0].Scenarios.Length > 0 && ReferenceEquals(groups[0].Scenarios[0], scenario);
    }

    public bool IsLastLevel(ScenarioData? scenario)
    {
        var groups = GameData.ScenarioGroups;
        return scenario is not null && groups.Length > 0 && groups[^1].Scenarios.Length > 0 && ReferenceEquals(groups[^1].Scenarios[^1], scenario);
    }

    public bool IsLastLevelInScenarioGroup(ScenarioGroup? group, ScenarioData? scenario)
    {
        if (GameData.ScenarioGroups.Length == 0 || group is null || scenario is null) return false;
        return group.Scenarios.Length > 0 && ReferenceEquals(group.Scenarios[^1], scenario);
    }

    /// <summary>
    /// The scenario that must be passed first: the previous one of the same group, or for the first of a
    /// later group the last one of the group before. Null for the very first scenario and for one in no group.
    /// </summary>
    public ScenarioData? GetScenarioPrerequisite(ScenarioData? scenario)
    {
        var group = GetScenarioGroupForScenario(scenario);
        if (group is null) return null;
        int index = group.GetScenarioIndex(scenario);
        if (index < 0) return null;
        if (index > 0) return group.Scenarios[index - 1];

        int groupIndex = GameData.GetScenarioGroupIndex(group);
        if (groupIndex <= 0) return null;
        var previous = GameData.ScenarioGroups[groupIndex - 1];
        if (previous.Scenarios.Length == 0)
        {
            Logger.LogError("Previous group has no scenarios");
            return null;
        }
        return previous.Scenarios[^1];
    }

    /// <summary>The group after the scenario's group; null when it is in no group or the last, or the next group is empty.</summary>
    public ScenarioGroup? GetNextScenarioGroup(ScenarioData? scenario)
    {
        int index = GameData.GetScenarioGroupIndex(GetScenarioGroupForScenario(scenario));
        var groups = GameData.ScenarioGroups;
        if (index < 0 || index == groups.Length - 1) return null;
        var next = groups[index + 1];
        if (next.Scenarios.Length == 0)
        {
            Logger.LogError("Next group has no scenarios");
            return null;
        }
        return next;
    }

    /// <summary>How many of the group's scenarios the current profile has passed; 0 without a profile.</summary>
    public int GetScenariosCompletedInGroup(ScenarioGroup group) =>
        currentProfile?.GetNumLevelsCompleteInGroup(group) ?? 0;

    /// <summary>Whether the scenario cannot be played yet: in a locking mode, until its prerequisite is passed.</summary>
    public bool IsScenarioLocked(int id)
    {
        if (GetUnlockMode() is UnlockMode.None or UnlockMode.Workshop or UnlockMode.Demonstration || bUnlockAllLevels) return false;

        // An id that is in no content cannot be played, so it stays locked.
        if (GetScenarioById(id) is not { } scenario) return true;
        if (IsFirstLevel(scenario) || (AllowForcedUnlock && scenario.ForceUnlocked)) return false;

        // Nothing to pass first (the tutorial, or after an empty group): open.
        if (GetScenarioPrerequisite(scenario) is not { } prerequisite) return false;
        var record = CurrentProfile.GetLevelInfo(prerequisite);
        if (record.IsOfflineData) return false;
        return !record.IsPassed;
    }
}
