namespace Tessel.Game.Investigation;

/// <summary>
/// The in-game dialog manager as the investigation scene calls it: the briefing, the close-up, lens and symptom
/// dialogs for a hot spot, the investigation screen's selected hot spot and details line, the stage buttons and
/// the frame counter of the top header.
/// </summary>
public interface IGameDialogs
{
    /// <summary>Opens the scenario's briefing, the first stage of a level.</summary>
    void GotoDlgScenario();

    void GotoDlgPhoto(InteractiveHotSpot? hotSpot);
    void GotoDlgSymptom(InteractiveHotSpot? hotSpot);
    void GotoDlgLens(InteractiveHotSpot? hotSpot);

    /// <summary>Forgets the hot spot the investigation screen shows details of.</summary>
    void ClearSelectedHotSpot();

    /// <summary>Hides the investigation screen's symptom details line.</summary>
    void HideSymptomDetails();

    void EnableInvestigateButton();
    void EnableDiagnoseButton();

    /// <summary>Shows or hides the frame counter of the top header.</summary>
    void ShowFPS(bool enabled);
}
