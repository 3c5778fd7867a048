using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;
using Tessel.Game.Screens;

namespace Tessel.App.Scenes;

/// <summary>
/// The diagnosis stage as the game scene has it until the cause board is part of the app: it offers the catalogue's
/// causes to choose the most likely from (or the console's SubmitCause).
/// </summary>
static class GameStageSlots
{
    public static DiagnosisStage Diagnosis(UiBuilder ui, GameManager manager, GameDialogManager dialogs)
    {
        var root = ui.Child("DlgCauseElimination").Fill();
        var stage = root.Add<DiagnosisStage>();
        stage.Manager = manager;
        stage.Dialogs = dialogs;
        // Left of the place Back rises to on this stage.
        const float width = 1000, height = 700;
        var card = root.Panel("Card", Palette.Panel.WithAlpha(0.96f), radius: 28, elevation: 14).Center(width, height, -260, -40);
        card.LocLabel("Title", "STAGES_DIAG_TITLE", 46, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(56, 36, width - 112, 68).Shrinkable();
        var causes = Framework.Content.ResourceManager.Get().Load<CauseData>(ContentLibrary.CauseDataResourcePath)?.Causes ?? [];
        const float gap = 20, buttonWidth = (width - 112 - gap) / 2, buttonHeight = 76;
        for (int i = 0; i < causes.Length; i++)
        {
            var cause = causes[i].Cause;
            var button = card.LocButton("Cause" + cause, causes[i].NameLocName, MenuWidgets.Secondary, Palette.Text, 28, () => stage.Choose(cause))
                .At(56 + (i % 2) * (buttonWidth + gap), 128 + (i / 2) * (buttonHeight + 16), buttonWidth, buttonHeight);
            stage.Buttons.Add((cause, button.Get<Image>()));
        }
        stage.Done = card.LocButton("BtnDone", "STAGES_DIAG_DONE", Palette.Action, Palette.Text, 32, stage.Done_CLICK).At((width - 320) / 2, height - 120, 320, 84).Get<Button>();
        stage.Done.GameObject.SetActive(false);
        return stage;
    }
}

/// <summary>The diagnosis stage until the cause board exists: hides the sample, runs the diagnosis clock, and submits the cause chosen.</summary>
public sealed class DiagnosisStage : GameDialog
{
    public GameManager? Manager;
    public GameDialogManager? Dialogs;
    public Button? Done;
    public readonly List<(PlantIssueCause Cause, Image Fill)> Buttons = new();
    PlantIssueCause? chosen;

    public override void OnOpen()
    {
        Manager?.HidePlant();
        PersistantData.Get().SetDiagnosisMode();
    }

    public void Choose(PlantIssueCause cause)
    {
        chosen = cause;
        foreach (var (c, fill) in Buttons) fill.Color = c == cause ? Palette.Action : MenuWidgets.Secondary;
        Done?.GameObject.SetActive(true);
    }

    public void Done_CLICK()
    {
        if (chosen is { } cause && Dialogs is not null && Dialogs.CurrentDialog == this) Dialogs.SubmitCause(cause.ToString());
    }
}
