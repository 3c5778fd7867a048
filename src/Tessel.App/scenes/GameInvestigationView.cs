using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.App.Art;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;
using Tessel.Game.Screens;

namespace Tessel.App.Scenes;

/// <summary>
/// The investigation stage as the game scene has it until the investigation dialogs are part of the app: it shows
/// the sample (on the part asked for, if any) and runs the investigation clock, with a bar along the bottom that
/// stands in for the part selector: a button per part of the sample, the shown one lit; the keys 1 to 9 choose
/// the same.
/// </summary>
public sealed class InvestigationView : GameDialog, IInvestigationStage
{
    public GameManager? Manager;
    public int? FirstPart;
    public RectTransform? PartBar;
    readonly List<Image> partButtons = new();
    int litPart = -2;
    bool shownOnce;

    /// <summary>The bar's left edge; on its right the Back and Next buttons' row is kept free.</summary>
    public const float BarLeft = 40;

    public static InvestigationView Build(UiBuilder ui, GameManager manager, int? firstPart)
    {
        var root = ui.Child("DlgInvestigation").Fill();
        var view = root.Add<InvestigationView>();
        view.Manager = manager;
        view.FirstPart = firstPart;
        view.PartBar = root.Child("PartBar").Get<RectTransform>();
        return view;
    }

    public override void OnOpen()
    {
        if (Manager is null) return;
        if (!shownOnce && FirstPart is { } index && index > 0 && index < Manager.PlantParts.Count)
        {
            Manager.OnSelectPlantPartIndex(index);
            Manager.SetCameraMode(CameraMode.Normal);
        }
        else
        {
            if (!shownOnce && FirstPart is { } wrong && wrong != 0) Framework.Logger.LogError("There is no plant part " + wrong + "; showing the first");
            Manager.ShowPlant();
        }
        shownOnce = true;
        PersistantData.Get().SetInvestigationMode();
        BuildPartBar();
    }

    const float PartButtonWidth = 300, PartButtonHeight = 64, PartGap = 14;

    void BuildPartBar()
    {
        if (Manager is null || PartBar is null || partButtons.Count > 0 || Manager.PlantParts.Count < 2) return;
        int count = Manager.PlantParts.Count;
        // As wide as a caption needs, narrower when many parts must share the room left of the Back and Next buttons.
        float room = UiBuilder.Reference.X - BarLeft - GameChrome.NavRowWidth - 40;
        float buttonWidth = MathF.Min(PartButtonWidth, (room - (count - 1) * PartGap) / count);
        float width = count * buttonWidth + (count - 1) * PartGap;
        var bar = UiBuilder.Of(PartBar.GameObject);
        PartBar.AnchorMin = PartBar.AnchorMax = Vector2.Zero;
        PartBar.Pivot = Vector2.Zero;
        PartBar.SizeDelta = new Vector2(width, PartButtonHeight);
        PartBar.AnchoredPosition = new Vector2(BarLeft, 28);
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

    /// <summary>Shows the part at <paramref name="index"/>, as the part selector would; not while a pop-up is over the stage.</summary>
    public void ChoosePart(int index)
    {
        if (Manager is null || (uint)index >= (uint)Manager.PlantParts.Count || !HasFocus) return;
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
        if (partButtons.Count == 0) return;
        for (int i = 0; i < partButtons.Count && i < 9; i++)
            if (UserInput.GetKeyDown(Key.D1 + i)) ChoosePart(i);
        LightChosenPart();
    }

    public void ClearSelectedHotSpot() { }

    public void HideSymptomDetails() { }
}

/// <summary>
/// The close-up and lens tools as the game scene has them until the investigation dialogs are part of the app: the
/// hot spot's close-up picture full size over a dark veil (in the lens ring for the lens) until clicked away.
/// </summary>
public sealed class CloseUpView : GameDialog, IHotSpotDialog
{
    public GameDialogManager? Dialogs;
    public Image? CloseUpImage;
    public Image? LensRing;
    public bool Lens;
    bool navWasShown, headerWasShown;
    static readonly Lazy<Sprite> lensRing = new(() => MenuIcons.LensRing(512));

    /// <summary>The hot spot whose close-up is shown, or null.</summary>
    public InteractiveHotSpot? ShownCloseUp { get; private set; }

    public static CloseUpView Build(UiBuilder ui, string name, bool lens)
    {
        // The dark veil takes every click while a picture is shown, so the sample stays still.
        var panel = ui.Image(name, new Color(0.04f, 0.07f, 0.05f, 0.82f)).Fill();
        var view = panel.Add<CloseUpView>();
        view.Lens = lens;
        var button = panel.Add<Button>();
        button.Transition = Transition.None;
        button.OnClick.AddListener(view.Close_CLICK);
        var frame = panel.Panel("Frame", Palette.Field, radius: 22, elevation: 14).Center(860, 860);
        view.CloseUpImage = frame.Image("Picture", Color.White, raycastTarget: false).Fill(18).Get<Image>();
        view.CloseUpImage.PreserveAspect = true;
        // The ring is painted the first time the lens is used.
        view.LensRing = frame.Image("Lens", Color.White, null, raycastTarget: false).Fill(18).Get<Image>();
        view.LensRing.GameObject.SetActive(lens);
        return view;
    }

    public void SetHotSpot(InteractiveHotSpot? hotSpot)
    {
        ShownCloseUp = hotSpot;
        var sprite = hotSpot?.Info.CloseUpImage?.GetResource<Sprite>();
        if (CloseUpImage is not null)
        {
            CloseUpImage.Sprite = sprite;
            CloseUpImage.Enabled = sprite is not null;
        }
        if (Lens && LensRing is { Sprite: null }) LensRing.Sprite = lensRing.Value;
    }

    public override void OnOpen()
    {
        if (Dialogs is null) return;
        navWasShown = Dialogs.ShowScreenNav(false);
        headerWasShown = Dialogs.ShowTopHeader(false);
    }

    public override void OnClose()
    {
        ShownCloseUp = null;
        if (Dialogs is null) return;
        Dialogs.ShowScreenNav(navWasShown);
        Dialogs.ShowTopHeader(headerWasShown);
    }

    public void Close_CLICK()
    {
        if (Dialogs is not null && Dialogs.CurrentDialog == this) Dialogs.PopDialog();
    }
}

/// <summary>
/// Tagging a hot spot as the game scene has it until the investigation dialogs are part of the app: the symptoms the
/// hot spot offers as buttons that tick and untick; closing writes the ticks into the hot spot's answers, places or
/// removes its marker and, on the first tick, opens the diagnosis stage.
/// </summary>
public sealed class SymptomTaggingView : GameDialog, IHotSpotDialog
{
    public GameDialogManager? Dialogs;
    public UIScreenNav? ScreenNav;
    public readonly List<(Button Button, Image Fill, Text Label, GameObject Tick)> Boxes = new();
    readonly bool[] ticked = new bool[HotSpotInfo.MAX_SYMPTOMS];
    InteractiveHotSpot? hotSpot;

    public InteractiveHotSpot? HotSpot => hotSpot;

    public const float Width = 1000, Height = 760;

    public static SymptomTaggingView Build(UiBuilder canvas)
    {
        var (root, panel) = canvas.Modal("DlgSymptom", Width, Height);
        var view = root.Add<SymptomTaggingView>();
        panel.LocLabel("Title", "STAGES_TAG_TITLE", 44, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(56, 36, Width - 112, 64).Shrinkable();
        const float gap = 20, boxWidth = (Width - 112 - gap) / 2, boxHeight = 84;
        for (int i = 0; i < HotSpotInfo.MAX_SYMPTOMS; i++)
        {
            int index = i;
            var box = panel.Button("Symptom" + (i + 1), "", MenuWidgets.Secondary, Palette.Text, 28, () => view.Toggle(index))
                .At(56 + (i % 2) * (boxWidth + gap), 124 + (i / 2) * (boxHeight + 18), boxWidth, boxHeight);
            var caption = UiBuilder.Of(box.GameObject.Transform.Find("Caption")!.GameObject).Fill(76, 0, 20, 0).Shrinkable();
            // A tick as well as the colour, so a ticked box reads as ticked without colour vision.
            var well = box.Rounded("Well", Palette.Field, 8, raycastTarget: false).At(22, (boxHeight - 40) / 2, 40, 40);
            var tick = well.Image("Tick", Palette.Action, GameArt.Tick(), raycastTarget: false).Fill(2);
            view.Boxes.Add((box.Get<Button>(), box.Get<Image>(), caption.Get<Text>(), tick.GameObject));
        }
        panel.LocButton("BtnClose", "MENU_OK", Palette.Action, Palette.Text, 30, view.Close_CLICK).At((Width - 280) / 2, Height - 128, 280, 80);
        MenuWidgets.ModalTweens(root, panel);
        return view;
    }

    public void SetHotSpot(InteractiveHotSpot? spot) => hotSpot = spot;

    public override void OnOpen()
    {
        var order = hotSpot?.Info.SymptomOrder ?? [];
        var catalogue = Framework.Content.ResourceManager.Get().Load<SymptomData>(ContentLibrary.SymptomDataResourcePath);
        for (int i = 0; i < Boxes.Count; i++)
        {
            bool offered = i < order.Count;
            Boxes[i].Button.GameObject.SetActive(offered);
            ticked[i] = offered && hotSpot!.Info.Symptoms.TryGetValue(order[i], out var on) && on;
            if (offered)
                Tessel.Game.Localization.TextSizeValidator.ValidateTextAndReturn(Boxes[i].Label,
                    catalogue?.GetSymptom(order[i])?.GetLocalizedName() ?? order[i].ToString());
            Paint(i);
        }
    }

    public void Toggle(int index)
    {
        if ((uint)index >= (uint)Boxes.Count || !HasFocus) return;
        ticked[index] = !ticked[index];
        Paint(index);
    }

    public bool IsTicked(int index) => ticked[index];

    void Paint(int i)
    {
        Boxes[i].Fill.Color = ticked[i] ? Palette.Action : MenuWidgets.Secondary;
        Boxes[i].Tick.SetActive(ticked[i]);
    }

    public void Close_CLICK()
    {
        if (Dialogs is not null && Dialogs.CurrentDialog == this) Dialogs.PopDialog();
    }

    /// <summary>As the dialog is popped, the ticks become the hot spot's answers.</summary>
    public override void OnLoseFocus()
    {
        base.OnLoseFocus();
        if (Dialogs is not null && Dialogs.IsOpen(this)) return;
        if (hotSpot is null) return;
        var order = hotSpot.Info.SymptomOrder;
        for (int i = 0; i < order.Count && i < ticked.Length; i++)
        {
            if (ticked[i] && ScreenNav is { } nav && !nav.IsDiagnoseEnabled()) nav.SetDiagnoseEnabled(true);
            hotSpot.Info.Symptoms[order[i]] = ticked[i];
        }
        if (hotSpot.HasSymptoms) hotSpot.CreateMarker();
        else hotSpot.DestroyMarker();
    }
}
