namespace Tessel.Game.Progress;

/// <summary>The screens the main menu can be sent to; stored across scene loads in <see cref="PersistantData.MainMenuReturnState"/>.</summary>
public enum MainMenuState
{
    /// <summary>No explicit target: the menu chooses from the unlock mode.</summary>
    None = 0,
    Login = 1,
    LevelSelect = 2,
    SkillSelect = 3,
    Menu = 4,
    ModeSelection = 5,
}

/// <summary>The main menu controller of the menu scene, as the persistent data service sends it to a state.</summary>
public interface IMainMenu
{
    void GotoState(MainMenuState state);
}

/// <summary>The loading overlay in the overlay template, as the persistent data service has it change scenes behind a black screen.</summary>
public interface ILoadingOverlay
{
    /// <summary>Names the scene to load once the screen is black.</summary>
    void BeginLoad(string levelName);
}
