using Engine;
using Engine.UI;
using Tessel.Game.Content;

namespace Tessel.Game.Diagnosis;

/// <summary>The floating copy of a tray symptom that follows the pointer while it is dragged to a cause.</summary>
public sealed class UIDragSymptom : Behaviour
{
    public Image? SymptomImage;
    public float DragScale = 1.2f;
    SymptomTrayItem? symptomTrayItem;

    public SymptomTrayItem? Item => symptomTrayItem;

    protected override bool NeedsFrames => false;

    public void SetItem(SymptomTrayItem item)
    {
        symptomTrayItem = item;
        if (SymptomImage is not null && item.ImgImage is not null) SymptomImage.Sprite = item.ImgImage.Sprite;
    }

    public SymptomType GetSymptomType() => symptomTrayItem?.SymptomType ?? default;
}
