using System.Numerics;
using Engine;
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
/// screens, so tagging is logged.
/// </summary>
public sealed class InvestigationView : Behaviour, IGameDialogs
{
    public GameManager? Manager;
    public int? FirstPart;
    public GameObject? CloseUpPanel;
    public Image? CloseUpImage;
    public Image? LensRing;

    /// <summary>The hot spot whose close-up is shown, or null.</summary>
    public InteractiveHotSpot? ShownCloseUp { get; private set; }

    public static InvestigationView Build(UiBuilder ui, GameManager manager, int? firstPart)
    {
        var view = ui.GameObject.AddComponent<InvestigationView>();
        view.Manager = manager;
        view.FirstPart = firstPart;

        // Above the menu; the dark veil takes every click while a picture is shown, so the sample stays still.
        var panel = ui.Image("CloseUp", new Color(0.04f, 0.07f, 0.05f, 0.82f)).Fill();
        var button = panel.Add<Button>();
        button.Transition = Transition.None;
        button.OnClick.AddListener(view.HideCloseUp);
        var frame = panel.Panel("Frame", Palette.Field, radius: 22, elevation: 14).Center(860, 860);
        view.CloseUpImage = frame.Image("Picture", Color.White, raycastTarget: false).Fill(18).Get<Image>();
        view.CloseUpImage.PreserveAspect = true;
        view.LensRing = frame.Image("Lens", Color.White, MenuIcons.LensRing(512), raycastTarget: false).Fill(18).Get<Image>();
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
    public void ShowFPS(bool enabled) { }
}
