/*
 * Console commands for the running scene, which Awake registers by passing this controller to the
 * console; they forward to the parts, dialogs or session.
 */
using Framework.Console;

namespace Tessel.Game.Investigation;

public sealed partial class GameManager
{
    /// <summary>The debug overlay component on the controller's object, when the scene has one.</summary>
    public Engine.Behaviour? DebugTools;

    [Command("Tags the right answers at every hot spot")]
    void TagAll()
    {
        // Covers hidden parts too, since the list holds the whole sample and not just the
        // inspected part.
        foreach (var part in PlantParts) part.SymptomManager?.TagAllSymptoms();
    }

    [Command("Tags every offered symptom at every hot spot")]
    void TagEverything()
    {
        foreach (var part in PlantParts) part.SymptomManager?.TagEverything();
    }

    [Command("Shows or hides the investigation debug overlay")]
    void SetDiag(bool enabled)
    {
        if (DebugTools is null) CommandConsole.Get().Log("This scene has no debug overlay");
        else DebugTools.Enabled = enabled;
    }

    [Command("Shows or hides the frames-per-second counter")]
    void ShowFPS(bool enabled) => DialogManager?.ShowFPS(enabled);

    [Command("Loads a level by id")]
    void LoadLevel(int id)
    {
        var scenario = Session?.GetScenarioById(id);
        if (Session is null || scenario is null)
        {
            CommandConsole.Get().Log("Could not find level: " + id);
            return;
        }
        // Cleared before the scenario begins because BuildScenario reads it: a tutorial scenario
        // already played then loads without its tutorial, while one never played still starts it.
        Session.ShouldPlayTutorial = false;
        Session.BeginScenario(scenario, true);
    }
}
