using Tessel.Game.Content;

namespace Tessel.Game.Investigation;

/// <summary>
/// The play the investigation scene builds: the scenario being played (or the content's first, begun without a
/// scene load when none is), its tier, whether the tutorial is due, and the player, as the persistent data
/// service keeps them. Handed to the scene controller by the scene, since that service lives above this folder.
/// </summary>
public interface IScenarioSession
{
    GameData GameData { get; }
    ScenarioData? GetCurrentScenario();
    ScenarioData? GetDefaultScenario();
    ScenarioData? GetScenarioById(int id);
    ScenarioGroup? GetScenarioGroupForScenario(ScenarioData? scenario);
    void BeginScenario(ScenarioData scenario, bool loadGameScene);

    /// <summary>The player has finished the tutorial before.</summary>
    bool HasPlayedTutorial { get; }

    /// <summary>The main menu asked for the tutorial.</summary>
    bool ShouldPlayTutorial { get; set; }

    /// <summary>The signed-in player's name; empty for an anonymous (demonstration) player.</summary>
    string PlayerName { get; }
}
