using Engine;
using Engine.Input;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.Game.Content;
using Tessel.Game.Diagnosis;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;
using Tessel.Game.Screens;

namespace Tessel.EndToEnd;

/// <summary>
/// A whole first start and level on the headless host with the keyboard alone: from the splash through the mode
/// choice, the menu, the tier and the level list, the briefing, the investigation (the radial menu by arrows, the
/// tagging dialog by Tab and Enter), the board (symptoms carried to a cause, causes to the bin and the most-likely
/// slot) to the feedback and its expert review. The pointer never moves.
/// </summary>
public sealed class KeyboardPlayTests : IDisposable
{
    readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    void Key(Key key, int settle = 3)
    {
        world.Host.Input.Tap(world.Host.Input.NextFrame, key);
        world.Host.Step(settle);
    }

    static GameObject? Selected => Engine.UI.Events.EventSystem.Current?.CurrentSelectedGameObject;

    /// <summary>Tab until the control named <paramref name="name"/> (and passing <paramref name="also"/>) is selected, with its focus frame shown.</summary>
    void TabTo(string name, Func<GameObject, bool>? also = null)
    {
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            Key(Engine.Input.Key.Tab);
            var at = Selected;
            seen.Add(at?.Name ?? "-");
            if (at is not null && at.Name == name && (also?.Invoke(at) ?? true))
            {
                Assert.Same(at.Transform, KeyboardFocus.Current);
                return;
            }
        }
        Assert.Fail($"Tab never reached {name}: {string.Join(", ", seen)}");
    }

    void Press(string name, int settle = 30)
    {
        TabTo(name);
        Key(Engine.Input.Key.Enter, settle);
    }

    [Fact]
    public void FromTheSplashToTheFeedback_ByKeyboardAlone()
    {
        // The whole app's scenes, the game's included.
        Tessel.App.AppStartup.Configure(Tessel.App.Settings.Load(["--data-dir", world.DataDir, "--seed", "7"], new Dictionary<string, string?>()));
        world.StartFromSplash();
        Press("BtnDemo");
        Press("BtnPlay");
        // One tier on offer: the menu goes straight to its levels.
        if (MenuWorld.Top is MenuDialog_SkillSelect) Press("BtnSelectSkill");
        // Level 1 is the guided tutorial, whose steps gate every screen: the second level is a plain case.
        TabTo("BtnSelect");
        TabTo("BtnSelect");
        Key(Engine.Input.Key.Enter, 10);
        bool started = world.Host.StepUntil(() => SceneManager.ActiveScene.Name == Tessel.App.Scenes.GameScene.Name && Component.FindObjectOfType<GameDialogManager>() is { CurrentStage: DialogScenario }, 900);
        Assert.True(started, "the level did not start");
        var dialogs = Component.FindObjectOfType<GameDialogManager>()!;
        var manager = Component.FindObjectOfType<GameManager>()!;
        Assert.True(world.Host.StepUntil(dialogs.UIScreenNav!.IsInvestigateEnabled, 900), "the briefing did not open the investigation");

        Press("GUIButtonStage_Next", 90);
        Assert.IsType<DialogInvestigation>(dialogs.CurrentStage);
        var keys = Component.FindObjectOfType<InvestigationKeys>()!;

        // The leaves: the canopy's spot, the tag tool, WILTED, then Escape closes the dialog.
        TagAt(manager, dialogs, keys, "LeafCanopy", SymptomType.Wilted);
        // The stem: cut open from the part itself, then the cut face tagged.
        Key(Engine.Input.Key.D2, 60);
        UseToolAt(manager, keys, null, HotSpotActionType.CutSample, 90);
        TagAt(manager, dialogs, keys, "CutSurface", SymptomType.Staining, SymptomType.Ooze);

        // The pause menu from its button in the header, and Escape to resume.
        Press("BtnPause");
        Assert.IsType<DialogPauseMenu>(dialogs.CurrentDialog);
        Key(Engine.Input.Key.Escape, 10);
        Assert.IsType<DialogInvestigation>(dialogs.CurrentDialog);

        Press("GUIButtonStage_Next", 60);
        var board = Assert.IsType<DialogCauseElimination>(dialogs.CurrentStage);
        var boardKeys = board.GetComponent<BoardKeys>()!;

        // Each tagged symptom carried to the bacteria token.
        foreach (var symptom in new[] { SymptomType.Wilted, SymptomType.Staining, SymptomType.Ooze })
        {
            FocusTrayItem(board, symptom);
            Key(Engine.Input.Key.Space);
            Assert.NotNull(boardKeys.Held);
            Assert.Same(boardKeys.Held!.Transform, KeyboardFocus.Held);
            CarryTo(boardKeys, t => t.GetComponent<UICauseEliminate>()?.Cause == PlantIssueCause.Bacteria);
            Key(Engine.Input.Key.Space, 20);
            Assert.Null(boardKeys.Held);
        }
        var results = PersistantData.Get().LevelResults!;
        Assert.Equal([SymptomType.Wilted, SymptomType.Staining, SymptomType.Ooze], results.SymptomLinks[PlantIssueCause.Bacteria]);

        // The virus to the bin, the bacteria to the most-likely slot.
        var bin = board.GetComponent<BoardKeys>()!.Bin!;
        MoveCause(board, PlantIssueCause.Virus, t => t == bin.BinTrans);
        Assert.True(board.CauseItems.Single(c => c.Cause == PlantIssueCause.Virus).Eliminated);
        MoveCause(board, PlantIssueCause.Bacteria, t => t == (RectTransform)board.MajorSlot!.Transform);
        Assert.Same(board.CauseItems.Single(c => c.Cause == PlantIssueCause.Bacteria), board.MajorSlot!.CurrentItem);

        Press(board.BtnDone!.GameObject.Name, 60);
        var feedback = Assert.IsType<DialogFeedback>(dialogs.CurrentStage);
        Assert.True(world.Host.StepUntil(() => feedback.LevelResults is not null, 600));
        Assert.Equal(1f, feedback.LevelResults!.DiagCauseAcc);
        Assert.Equal(1f, feedback.LevelResults.DiagSymptomAssocAcc);

        Press("BtnReview");
        Assert.IsType<DialogExpertReview>(dialogs.CurrentDialog);
        Key(Engine.Input.Key.Escape, 30);
        Assert.Same(feedback, dialogs.CurrentDialog);
        Assert.DoesNotContain(world.Errors, e => !e.Contains("Sound", StringComparison.Ordinal));
    }

    /// <summary>Right until the spot named <paramref name="spot"/> (or the part itself, for null) is in focus, then Enter opens the menu and the arrows pick the tool.</summary>
    void UseToolAt(GameManager manager, InvestigationKeys keys, string? spot, HotSpotActionType tool, int settle)
    {
        for (int i = 0; i < 12 && !(keys.HasPlace && keys.FocusedHotSpot?.Name == spot); i++) Key(Engine.Input.Key.Right);
        Assert.True(keys.HasPlace && keys.FocusedHotSpot?.Name == spot, $"the arrows never reached {spot ?? "the part"}");
        Assert.NotNull(KeyboardFocus.Place);
        Key(Engine.Input.Key.Enter, 40);
        var menu = manager.GameContextMenu!;
        Assert.True(menu.IsOpen);
        for (int i = 0; i < 8 && Selected?.GetComponent<UIContextMenuItem>()?.ActionType != tool; i++) Key(Engine.Input.Key.Right);
        Assert.Equal(tool, Selected?.GetComponent<UIContextMenuItem>()?.ActionType);
        Key(Engine.Input.Key.Enter, settle);
        Assert.False(menu.IsOpen);
    }

    void TagAt(GameManager manager, GameDialogManager dialogs, InvestigationKeys keys, string spot, params SymptomType[] symptoms)
    {
        UseToolAt(manager, keys, spot, HotSpotActionType.Symptom, 30);
        var tagging = Assert.IsType<DialogSymptom>(dialogs.CurrentDialog);
        foreach (var symptom in symptoms)
        {
            TabTo(tagging.SymptomCheckboxes.First(b => b.Symptom == symptom && b.GameObject.ActiveInHierarchy).GameObject.Name,
                g => g.GetComponentInParent<SymptomCheckbox>()?.Symptom == symptom);
            Key(Engine.Input.Key.Enter, 4);
        }
        Key(Engine.Input.Key.Escape, 30);
        Assert.IsType<DialogInvestigation>(dialogs.CurrentDialog);
        Assert.All(symptoms, s => Assert.True(keys.FocusedHotSpot!.Info.Symptoms[s]));
    }

    void FocusTrayItem(DialogCauseElimination board, SymptomType symptom)
    {
        for (int i = 0; i < 30; i++)
        {
            var item = Selected?.GetComponent<SymptomTrayItem>();
            if (item?.SymptomType == symptom && item.MayDragOut) return;
            // On a closed group of the right symptom Space opens it; otherwise the arrows walk the tray.
            if (item?.SymptomType == symptom) Key(Engine.Input.Key.Space, 30);
            else Key(item is null ? Engine.Input.Key.Down : Engine.Input.Key.Right);
        }
        Assert.Fail("the tray never offered " + symptom);
    }

    void CarryTo(BoardKeys keys, Func<RectTransform, bool> target)
    {
        for (int i = 0; i < 16 && !(keys.Target is { } t && target(t)); i++) Key(Engine.Input.Key.Right);
        Assert.True(keys.Target is { } found && target(found), "the carried item never reached its target");
        Assert.Same(keys.Target, KeyboardFocus.Current);
    }

    void MoveCause(DialogCauseElimination board, PlantIssueCause cause, Func<RectTransform, bool> target)
    {
        Key(Engine.Input.Key.Up);
        for (int i = 0; i < 12 && Selected?.GetComponent<UICauseEliminate>()?.Cause != cause; i++) Key(Engine.Input.Key.Right);
        Assert.Equal(cause, Selected?.GetComponent<UICauseEliminate>()?.Cause);
        Key(Engine.Input.Key.Space);
        CarryTo(board.GetComponent<BoardKeys>()!, target);
        Key(Engine.Input.Key.Space, 40);
    }
}
