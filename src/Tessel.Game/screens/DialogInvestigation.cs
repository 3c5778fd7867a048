using Framework.UI;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>The investigation stage: the sample on show and the label of the selected hot spot.</summary>
public sealed class DialogInvestigation : GameDialog, IInvestigationStage
{
    public GameManager? GameManager;
    public SymptomDetailsLine? DetailsLine;
    public UIScreenNav? ScreenNav;

    /// <summary>The part the first opening shows instead of the first one (a scene opened on a named part); null for the first.</summary>
    public int? FirstPlantPart;

    InteractiveHotSpot? hotSpot;
    bool openedOnce;

    public InteractiveHotSpot? HotSpot => hotSpot;

    public override void OnOpen()
    {
        if (GameManager is not null)
        {
            int? first = openedOnce ? null : FirstPlantPart;
            if (first is { } index && index > 0 && index < GameManager.PlantParts.Count)
            {
                GameManager.OnSelectPlantPartIndex(index);
                GameManager.SetCameraMode(CameraMode.Normal);
            }
            else
            {
                if (first is { } wrong && wrong != 0) Framework.Logger.LogError("There is no plant part " + wrong + "; showing the first");
                GameManager.ShowPlant();
            }
        }
        openedOnce = true;
        PersistantData.Get().SetInvestigationMode();
    }

    public override void OnClose() { }

    public void SetSelectedHotSpot(InteractiveHotSpot? spot)
    {
        hotSpot = spot;
        DetailsLine?.SetHotSpot(spot);
    }

    /// <summary>The scene controller's part switch: the label lets go of the hot spot.</summary>
    public void ClearSelectedHotSpot() => SetSelectedHotSpot(null);

    /// <summary>The scene controller's turn of the sample: the label makes way until a hot spot is selected again.</summary>
    public void HideSymptomDetails() => DetailsLine?.Hide();
}
