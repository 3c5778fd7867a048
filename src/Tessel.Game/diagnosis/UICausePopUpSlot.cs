/*
 * Holds one symptom of the cause pop-up and tells the pop-up when the user changes it.
 * SetSymptomType and ClearSlot(false) change only the slot; an accepted drop or ClearSlot(true)
 * also calls OnSlotsUpdated, which reads HasSymptom and GetSymptomType back from the slots.
 */
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Tessel.Game.Content;

namespace Tessel.Game.Diagnosis;

/// <summary>One symptom place in the cause pop-up: shows a linked symptom with its remove control, or the empty look; takes a tray symptom dropped on it.</summary>
public sealed class UICausePopUpSlot : Behaviour, IDropHandler
{
    public Sprite? DefaultSprite;
    public SymptomData? SymptomData;
    public UICausePopUp? CausePopup;
    public Image? SymptomImage;
    public GameObject? BinImage;
    /// <summary>The symptom's name beside its icon.</summary>
    public Text? LblName;

    /// <summary>
    /// Left as it was when the slot is cleared, so it means something only while HasSymptom is
    /// true.
    /// </summary>
    SymptomType symptomType;

    public bool HasSymptom { get; private set; }

    protected override bool NeedsFrames => false;

    public SymptomType GetSymptomType() => symptomType;

    public void SetSymptomType(SymptomType symptom)
    {
        symptomType = symptom;
        var info = SymptomData?.GetSymptom(symptom);
        if (SymptomImage is not null) SymptomImage.Sprite = info?.Icon?.GetResource<Sprite>() ?? DefaultSprite;
        if (LblName is not null) Tessel.Game.Localization.TextSizeValidator.ValidateTextAndReturn(LblName, info?.GetLocalizedName() ?? "");
        BinImage?.SetActive(true);
        HasSymptom = true;
    }

    public void ClearSlot(bool userAction)
    {
        if (SymptomImage is not null) SymptomImage.Sprite = DefaultSprite;
        if (LblName is not null) LblName.Value = "";
        BinImage?.SetActive(false);
        HasSymptom = false;
        if (userAction) CausePopup?.OnSlotsUpdated();
    }

    /// <summary>
    /// A symptom already linked to this cause is refused, so a drop adds no duplicate. A filled
    /// slot accepts a drop and its symptom is replaced: C dropped on A in [A, B] gives [C, B].
    /// </summary>
    public void OnDrop(PointerEventData eventData)
    {
        var item = eventData.PointerDrag?.GetComponent<SymptomTrayItem>();
        if (item is null || !item.IsDraggingItem() || CausePopup is null || CausePopup.HasSymptom(item.SymptomType)) return;
        SetSymptomType(item.SymptomType);
        CausePopup.OnSlotsUpdated();
    }
}
