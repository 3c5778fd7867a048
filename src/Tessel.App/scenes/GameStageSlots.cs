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
/// The diagnosis and feedback stages as the game scene has them until the cause board and the feedback screen are
/// part of the app. The diagnosis offers the catalogue's causes to choose the most likely from (or the console's
/// SubmitCause); the feedback closes the play and leads on.
/// </summary>
static class GameStageSlots
{
    public static DiagnosisStage Diagnosis(UiBuilder ui, GameManager manager, GameDialogManager dialogs)
    {
        var root = ui.Child("DlgCauseElimination").Fill();
        var stage = root.Add<DiagnosisStage>();
        stage.Manager = manager;
        stage.Dialogs = dialogs;
        const float width = 1100, height = 700;
        var card = root.Panel("Card", Palette.Panel.WithAlpha(0.96f), radius: 28, elevation: 14).Center(width, height, 0, -40);
        card.LocLabel("Title", "STAGES_DIAG_TITLE", 46, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(56, 36, width - 112, 68).Shrinkable();
        var causes = Framework.Content.ResourceManager.Get().Load<CauseData>(ContentLibrary.CauseDataResourcePath)?.Causes ?? [];
        const float gap = 20, buttonWidth = (width - 112 - gap) / 2, buttonHeight = 76;
        for (int i = 0; i < causes.Length; i++)
        {
            var cause = causes[i].Cause;
            var button = card.LocButton("Cause" + cause, causes[i].NameLocName, Palette.Card, Palette.Text, 28, () => stage.Choose(cause))
                .At(56 + (i % 2) * (buttonWidth + gap), 128 + (i / 2) * (buttonHeight + 16), buttonWidth, buttonHeight);
            stage.Buttons.Add((cause, button.Get<Image>()));
        }
        stage.Done = card.LocButton("BtnDone", "STAGES_DIAG_DONE", Palette.Action, Palette.Text, 32, stage.Done_CLICK).At((width - 320) / 2, height - 120, 320, 84).Get<Button>();
        stage.Done.GameObject.SetActive(false);
        return stage;
    }

    public static FeedbackStage Feedback(UiBuilder ui, GameDialogManager dialogs)
    {
        var root = ui.Child("DlgFeedback").Fill();
        var stage = root.Add<FeedbackStage>();
        stage.Dialogs = dialogs;
        stage.HideHeaderAndNav = true;
        stage.ShowDarkOverlay = true;
        const float width = 900, height = 460;
        var card = root.Panel("Card", Palette.Panel, radius: 28, elevation: 16).Center(width, height);
        card.LocLabel("Title", "COMPLETE", 56, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(56, 56, width - 112, 80).Shrinkable();
        const float gap = 28, buttonWidth = (width - 112 - gap) / 2;
        card.LocButton("BtnReplay", "STAGES_REPLAY", MenuWidgets.Secondary, Palette.Text, 30, dialogs.ReloadScenario).At(56, height - 156, buttonWidth, 88);
        card.LocButton("BtnContinue", "STAGES_CONTINUE", Palette.Action, Palette.Text, 30, stage.Continue_CLICK).At(56 + buttonWidth + gap, height - 156, buttonWidth, 88);
        Animations.DialogTweens.Attach(root.GameObject);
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
        foreach (var (c, fill) in Buttons) fill.Color = c == cause ? Palette.Action : Palette.Card;
        Done?.GameObject.SetActive(true);
    }

    public void Done_CLICK()
    {
        if (chosen is { } cause && Dialogs is not null && Dialogs.CurrentDialog == this) Dialogs.SubmitCause(cause.ToString());
    }
}

/// <summary>The feedback stage until the feedback screen exists: ends the play and leads to the final screen after the last level, else to the level list.</summary>
public sealed class FeedbackStage : GameDialog
{
    public GameDialogManager? Dialogs;

    public override void OnOpen() => PersistantData.Get().EndScenario(false);

    public void Continue_CLICK()
    {
        var data = PersistantData.Get();
        if (data.GetCurrentScenario() is { } scenario && data.IsLastLevel(scenario)) Dialogs?.GotoDlgFinalScreen();
        else Dialogs?.LoadMain(MainMenuState.LevelSelect);
    }
}
