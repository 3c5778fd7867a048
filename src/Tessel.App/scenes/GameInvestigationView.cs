using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Tessel.App.Art;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;

namespace Tessel.App.Scenes;

/// <summary>
/// The investigation as the game scene opens it while the in-game stages are not part of the app: the sample is
/// shown at once (on the part asked for, if any) and the investigation clock runs; the close-up and lens tools
/// show the hot spot's close-up picture full size until clicked away. The symptom dialog is not among these
/// screens, so tagging is logged. A bar along the bottom stands in for the investigation dialog's part selector:
/// a button per part of the sample, the shown one lit; the keys 1 to 9 choose the same.
/// </summary>
public sealed class InvestigationView : Behaviour, IGameDialogs
{
    public GameManager? Manager;
    public int? FirstPart;
    public GameObject? CloseUpPanel;
    public Image? CloseUpImage;
    public Image? LensRing;
    public RectTransform? PartBar;
    /// <summary>The frames-per-second counter the console's "showfps" shows and hides.</summary>
    public GameObject? FpsCounter;
    readonly List<Image> partButtons = new();
    int litPart = -2;
    static readonly Lazy<Sprite> lensRing = new(() => MenuIcons.LensRing(512));

    /// <summary>The hot spot whose close-up is shown, or null.</summary>
    public InteractiveHotSpot? ShownCloseUp { get; private set; }

    public static InvestigationView Build(UiBuilder ui, GameManager manager, int? firstPart)
    {
        var view = ui.GameObject.AddComponent<InvestigationView>();
        view.Manager = manager;
        view.FirstPart = firstPart;
        // Under the close-up's veil; filled once the sample's parts are known.
        view.PartBar = ui.Child("PartBar").Get<RectTransform>();

        // Above the menu; the dark veil takes every click while a picture is shown, so the sample stays still.
        var panel = ui.Image("CloseUp", new Color(0.04f, 0.07f, 0.05f, 0.82f)).Fill();
        var button = panel.Add<Button>();
        button.Transition = Transition.None;
        button.OnClick.AddListener(view.HideCloseUp);
        var frame = panel.Panel("Frame", Palette.Field, radius: 22, elevation: 14).Center(860, 860);
        view.CloseUpImage = frame.Image("Picture", Color.White, raycastTarget: false).Fill(18).Get<Image>();
        view.CloseUpImage.PreserveAspect = true;
        // The ring is painted the first time the lens is used.
        view.LensRing = frame.Image("Lens", Color.White, null, raycastTarget: false).Fill(18).Get<Image>();
        view.CloseUpPanel = panel.GameObject;
        panel.GameObject.SetActive(false);
        return view;
    }

    public void GotoDlgScenario()
    {
        if (Manager is null) return;
        if (FirstPart is { } index && index > 0 && index < Manager.PlantParts.Count)
        {
            Manager.OnSelectPlantPartIndex(index);
            Manager.SetCameraMode(CameraMode.Normal);
        }
        else
        {
            if (FirstPart is { } wrong && wrong != 0) Framework.Logger.LogError("There is no plant part " + wrong + "; showing the first");
            Manager.ShowPlant();
        }
        PersistantData.Get().SetInvestigationMode();
        BuildPartBar();
    }

    const float PartButtonWidth = 300, PartButtonHeight = 64, PartGap = 14;

    void BuildPartBar()
    {
        if (Manager is null || PartBar is null || partButtons.Count > 0 || Manager.PlantParts.Count < 2) return;
        int count = Manager.PlantParts.Count;
        // As wide as a caption needs, narrower when many parts must share the window's width.
        float buttonWidth = MathF.Min(PartButtonWidth, (UiBuilder.Reference.X - 120 - (count - 1) * PartGap) / count);
        float width = count * buttonWidth + (count - 1) * PartGap;
        var bar = UiBuilder.Of(PartBar.GameObject);
        PartBar.AnchorMin = PartBar.AnchorMax = new Vector2(0.5f, 0);
        PartBar.Pivot = new Vector2(0.5f, 0);
        PartBar.SizeDelta = new Vector2(width, PartButtonHeight);
        PartBar.AnchoredPosition = new Vector2(0, 28);
        for (int i = 0; i < count; i++)
        {
            int index = i;
            var part = Manager.PlantParts[i];
            string caption = buttonWidth < 200 ? (i + 1).ToString() : $"{i + 1}  {part.PlantPartData?.Name ?? part.Name}";
            var button = bar.Button("Part" + (i + 1), caption, Palette.Card, Palette.Text, 26, () => ChoosePart(index))
                .At(i * (buttonWidth + PartGap), 0, buttonWidth, PartButtonHeight);
            partButtons.Add(button.Get<Image>());
        }
        LightChosenPart();
    }

    /// <summary>Shows the part at <paramref name="index"/>, as the part selector would.</summary>
    public void ChoosePart(int index)
    {
        if (Manager is null || (uint)index >= (uint)Manager.PlantParts.Count || CloseUpPanel is { ActiveSelf: true }) return;
        Manager.OnSelectPlantPartIndex(index);
        LightChosenPart();
    }

    void LightChosenPart()
    {
        if (Manager is null || Manager.SelectedPlantPartIndex == litPart) return;
        litPart = Manager.SelectedPlantPartIndex;
        int shown = Math.Max(0, litPart);
        for (int i = 0; i < partButtons.Count; i++) partButtons[i].Color = i == shown ? Palette.Action : Palette.Card;
    }

    /// <summary>Answers only keys, which bring their own frames.</summary>
    protected override bool NeedsFrames => false;

    protected override void Update()
    {
        // Digits typed into a text field (the console's input line) are not part choices.
        if (partButtons.Count == 0 || EventSystem.Current?.CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true }) return;
        for (int i = 0; i < partButtons.Count && i < 9; i++)
            if (UserInput.GetKeyDown(Key.D1 + i)) ChoosePart(i);
        LightChosenPart();
    }

    public void GotoDlgPhoto(InteractiveHotSpot? hotSpot) => ShowCloseUp(hotSpot, lens: false);

    public void GotoDlgLens(InteractiveHotSpot? hotSpot) => ShowCloseUp(hotSpot, lens: true);

    public void GotoDlgSymptom(InteractiveHotSpot? hotSpot) =>
        Debug.Log("Symptom dialog for " + (hotSpot?.Name ?? "the sample") + ": not among this build's screens");

    void ShowCloseUp(InteractiveHotSpot? hotSpot, bool lens)
    {
        var sprite = hotSpot?.Info.CloseUpImage?.GetResource<Sprite>();
        if (sprite is null || CloseUpPanel is null || CloseUpImage is null) return;
        CloseUpImage.Sprite = sprite;
        if (lens && LensRing is { Sprite: null }) LensRing.Sprite = lensRing.Value;
        LensRing?.GameObject.SetActive(lens);
        CloseUpPanel.SetActive(true);
        ShownCloseUp = hotSpot;
    }

    public void HideCloseUp()
    {
        CloseUpPanel?.SetActive(false);
        ShownCloseUp = null;
    }

    public void ClearSelectedHotSpot() { }
    public void HideSymptomDetails() { }
    public void EnableInvestigateButton() { }
    public void EnableDiagnoseButton() { }
    public void ShowFPS(bool enabled) => FpsCounter?.SetActive(enabled);
}
