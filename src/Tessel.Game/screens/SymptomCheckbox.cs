using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Framework;
using Tessel.Game.Content;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>One tick box of the symptom dialog: a button showing a symptom's name, tinted while it is ticked. The name
/// is read aloud as the pointer or the keyboard comes to it, when the learner asked for read-aloud.</summary>
public sealed class SymptomCheckbox : Behaviour, IPointerEnterHandler, ISelectHandler
{
    public ColorBlock NormalColors = ColorBlock.Default;
    public ColorBlock SelectedColors = ColorBlock.Default;
    /// <summary>Shows the symptom's icon when the catalogue gives one.</summary>
    public Image? SymptomImage;
    public SymptomData? SymptomData;
    public Color SelectedTextColor = Color.White;
    /// <summary>The tick drawn in the box; shown exactly while ticked.</summary>
    public GameObject? TickMark;

    Button? button;
    Text? label;
    bool selected;
    SymptomType symptom;
    Color originalTextColor;

    public SymptomType Symptom => symptom;

    public bool Selected
    {
        get => selected;
        set
        {
            selected = value;
            if (button is not null) button.Colors = value ? SelectedColors : NormalColors;
            if (label is not null) label.Color = value ? SelectedTextColor : originalTextColor;
            if (TickMark is not null && TickMark.ActiveSelf != value) TickMark.SetActive(value);
        }
    }

    protected override void Awake()
    {
        button = GetComponent<Button>();
        label = GetComponentInChildren<Text>(includeInactive: true);
        if (label is null)
        {
            Logger.LogError("Text Component missing on child!");
            return;
        }
        TextSizeValidator.ValidateTextAndReturn(label, "");
        originalTextColor = label.Color;
    }

    // The dialog may tick a box in the frame it first shows it, before this runs: keep that tick rather than
    // clearing it, or the learner's earlier answer would be shown, and then written back, as unticked.
    protected override void Start() => Selected = selected;

    public void SetSymptomType(SymptomType type)
    {
        symptom = type;
        if (!GameObject.ActiveInHierarchy) return;
        var entry = SymptomData?.GetSymptom(type);
        if (entry is null) Logger.LogError("Symptom not found: " + type);
        string name = entry is null ? SymptomDetailsLine.DisplayName(type) : entry.GetLocalizedName();
        if (label is not null) TextSizeValidator.ValidateTextAndReturn(label, name);
        if (SymptomImage is not null)
        {
            // A box reused for a symptom without a picture must not keep the last one's.
            var icon = entry?.Icon?.GetResource<Sprite>();
            SymptomImage.Sprite = icon;
            SymptomImage.Enabled = icon is not null;
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => SpeakName();

    public void OnSelect(BaseEventData eventData) => SpeakName();

    void SpeakName()
    {
        if (label is not null && label.Value.Length > 0) LocalizedSpeech.SpeakText(label.Value);
    }

    public void Select() => Selected = true;

    public void Deselect() => Selected = false;

    /// <summary>Bound to the button's click.</summary>
    public void Toggle() => Selected = !selected;
}
