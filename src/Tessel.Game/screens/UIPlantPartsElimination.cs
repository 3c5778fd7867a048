using Engine.UI;
using Tessel.Game.Diagnosis;
using Tessel.Game.Investigation;

namespace Tessel.Game.Screens;

/// <summary>
/// The sample's parts beside the diagnosis board, each icon on a background of its own. The sample itself is hidden
/// there, so nothing is highlighted and no part is switched: a part's button opens that part's group in the tray.
/// </summary>
public class UIPlantPartsElimination : UIPlantParts
{
    /// <summary>One a button, behind it; shown exactly for the parts the sample has.</summary>
    public List<Image> PlantPartBGs = new();
    public CauseElimSymptomTray? SymptomTray;

    // The digits would switch the hidden sample.
    public UIPlantPartsElimination() => NumberKeys = false;

    public override void PopulatePlantParts(List<InteractiveObject> parts)
    {
        base.PopulatePlantParts(parts);
        for (int i = 0; i < PlantPartBGs.Count; i++)
            PlantPartBGs[i]?.GameObject.SetActive(i < parts.Count);
    }

    public override void HighlightPlantPart(int index) { }

    /// <summary>Each button is wired to this with its index: the tray opens the group of that part, when it has symptoms to show.</summary>
    public void ShowPartInTray(int index)
    {
        var parts = GameManager?.PlantParts;
        if (SymptomTray is null || parts is null || (uint)index >= (uint)parts.Count) return;
        foreach (var group in SymptomTray.SymptomGroups)
            if (group.PlantPart == parts[index]) group.OnClick();
    }
}
