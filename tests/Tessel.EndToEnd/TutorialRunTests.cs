/*
 * Plays the tutorial on a headless game through scripted input and checks which step it is in
 * after each action. PlayThrough chains Briefing, Investigation, Diagnosis and Feedback, and each
 * leaves the game where the next one begins, so their order is fixed. Progress is driven by
 * TutorialWorld.Reach, which steps frames until a state is entered, fails after a frame limit,
 * then lets some more frames settle. The window test calls PlayThrough too and replays the input
 * it recorded, so a changed click or wait here changes that replay as well. The other tests cover
 * pausing, skipping and broken step definitions, each in a world of its own.
 */
using System.Numerics;
using Engine;
using Framework.Tutorial;
using Tessel.Game.Content;
using Tessel.Game.Diagnosis;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using static Framework.Tutorial.TutorialState;

namespace Tessel.EndToEnd;

/// <summary>
/// The shipped tutorial played through on the headless host: from the main menu's button, step by step through the
/// briefing, the investigation, the diagnosis and the feedback, by the learner's own clicks, drags and wheel turns,
/// and back to the menu with the tutorial kept as played.
/// </summary>
public sealed class TutorialRunTests
{
    [Fact]
    public void TheWholeTutorial_RunsStepByStep_ToTheFeedback_AndBackInTheMenuItIsPlayed()
    {
        using var world = new TutorialWorld();
        world.OpenMenu();
        Assert.False(PersistantData.HasPlayedTutorial);
        // A newcomer is offered the tutorial on its button.
        Assert.True(TutorialWorld.Find("TutorialOffer").ActiveInHierarchy);
        // Returns as soon as the game scene and its dialog manager exist, without settling, which
        // is why the checks below can still catch the moment before the welcome opens.
        world.StartFromMenu();

        // The welcome comes half a second after the first step is entered, not at once.
        Assert.True(TutorialWorld.Tutorial.IsState(STATE_MAIN_INTRO));
        Assert.False(TutorialWorld.Dialogs.IsOpen(TutorialWorld.Message));
        PlayThrough(world);
        BackToTheMenu(world);

        // Checked last so that it covers errors logged anywhere in the run, the return to the menu
        // included.
        Assert.Empty(world.Errors);
    }

    /// <summary>The learner's part from the welcome to the feedback's last step, with the window's shots marked on the way.</summary>
    internal static void PlayThrough(TutorialWorld world)
    {
        // The default 45 settling frames outlast the half-second delay, so the welcome is open
        // when it is checked.
        world.Reach(STATE_MAIN_INTRO);
        Assert.True(TutorialWorld.Dialogs.IsOpen(TutorialWorld.Message));
        Assert.Equal("WELCOME", TutorialWorld.Message.Title);
        world.Click(TutorialWorld.Find("BtnClose", "DlgTutorial"));

        Briefing(world);
        Investigation(world);
        Diagnosis(world);
        Feedback(world);
    }

    /// <summary>Frames from a step's entry until its hint has typed itself out: the delay, a second's wait and the letters.</summary>
    const int Typed = 200;

    /// <summary>
    /// Ends with the investigation open. Needs a world whose Entered list is still empty before the
    /// tutorial starts, since the list is compared whole.
    /// </summary>
    static void Briefing(TutorialWorld world)
    {
        world.Reach(STATE_LEARN_SCENARIO);
        Assert.True(TutorialWorld.Hints.HintPanel!.ActiveSelf);
        Assert.Equal(Framework.Tutorial.E_GESTURE_HINT_TYPES.SCENARIO_LEARN, TutorialWorld.Hints.CurrentHint!.HintGestureType);
        // The investigation waits for its step; the briefing's timed steps lead there by themselves.
        Assert.False(TutorialWorld.Dialogs.UIScreenNav!.IsInvestigateEnabled());
        // Nothing is clicked here, so the limit of 2400 frames has to cover all the timed steps in
        // between. The wait ends as soon as the state is entered.
        world.Reach(STATE_GOTO_INV, maxFrames: 60 * 40, settle: Typed);
        world.Shot("tutorial-1-tap");
        Assert.True(TutorialWorld.Dialogs.UIScreenNav.IsInvestigateEnabled());
        // An exact comparison: a step skipped, repeated or entered out of order fails here, though
        // Reach alone would not notice it.
        Assert.Equal([STATE_MAIN_INTRO, STATE_LEARN_SCENARIO, STATE_SCENARIO_WEATHER_DATA, STATE_SCENARIO_FIELD_DISTRIBUTION,
            STATE_SCENARIO_CURRENT_YIELD_LOSS, STATE_SCENARIO_OUTRO, STATE_GOTO_INV], world.Entered);
        world.Click(TutorialWorld.Find("InvestigateStage"), settle: 60);
        Assert.IsType<DialogInvestigation>(TutorialWorld.Dialogs.CurrentStage);
    }

    /// <summary>
    /// Works through the sample from turning it to the last tag and ends on the diagnosis stage.
    /// The symptoms tagged here are the ones Diagnosis later finds in the tray.
    /// </summary>
    static void Investigation(TutorialWorld world)
    {
        world.Reach(STATE_INV_INTRO);
        world.Reach(STATE_ROTATE_SAMPLE, maxFrames: 60 * 10, settle: Typed);
        world.Shot("tutorial-2-drag");
        var middle = new Vector2(640, 360);
        // Pixels per degree, taking a drag across the full 1280 pixels as one whole turn: about
        // 3.56, so 30 degrees are some 107 pixels and 25 degrees some 89.
        float degree = 1280 / 360f;
        // 30 degrees are not enough; another 25 take the total past 50.
        world.Drag(middle, middle + new Vector2(30 * degree, 0));
        // The drag has already stepped 34 frames (12 moving, 2 and 20 settling), so the state had
        // time to change and did not.
        Assert.True(TutorialWorld.Tutorial.IsState(STATE_ROTATE_SAMPLE));
        world.Drag(middle, middle + new Vector2(25 * degree, 0));
        world.Reach(STATE_PAN_SAMPLE);

        // Out and back, so the sample is in view again for the next step.
        world.TwoFingerDrag(new Vector2(280, 360), new Vector2(640, 360), frames: 12);
        // Starts after the first pan is over: that call steps 42 frames, while its Control key is
        // released at frame 18.
        world.TwoFingerDrag(new Vector2(640, 360), new Vector2(280, 360), frames: 12);
        world.Reach(STATE_PINCH_INOUT_SAMPLE, settle: Typed);
        world.Shot("tutorial-3-pinch");
        world.Wheel(1);
        world.Reach(STATE_RESET_CAMERA);
        world.Click(TutorialWorld.Find("BtnResetView"));

        // Tagging the chewed leaves.
        world.Reach(STATE_CONTEXT_MENU, settle: 90);
        // SpotWith picks the visible spot nearest the middle of the screen at the moment of the
        // call, so it must run after the view has been reset and has settled.
        world.OpenTools(TutorialWorld.SpotWith(SymptomType.Chewed));
        world.Reach(STATE_CONTEXT_MENU_SELECT_TAG);
        world.ChooseTool(HotSpotActionType.Symptom);
        world.Reach(STATE_TAG_CHEWED_VIA_DIALOG);
        world.TagAndClose(SymptomType.Chewed);
        world.Reach(STATE_COLLECTED_FIRST_SYMPTOM);

        // A close-up photo of the frass, tagged from the photo.
        world.Reach(STATE_INV_FIND_A_SYMPTOM, maxFrames: 60 * 10);
        world.OpenTools(TutorialWorld.SpotWith(SymptomType.Frass));
        world.Reach(STATE_CONTEXT_MENU_SELECT_CAMERA);
        world.ChooseTool(HotSpotActionType.CloseUpPhoto);
        world.Reach(STATE_INV_ACTION_PHOTO_TAG);
        world.Click(TutorialWorld.Find("BtnTag", "DlgPhoto"));
        world.Reach(STATE_INV_PHOTO_TAG_SYMPTOMS_VIA_DIALOG);
        // Closes only the tagging dialog. The photo beneath it stays open and has its own step and
        // its own close button.
        world.TagAndClose(SymptomType.Frass);
        world.Reach(STATE_PHOTO_CLOSE);
        world.Click(TutorialWorld.Find("BtnClose", "DlgPhoto"));

        // The stalk, cut open and tagged inside.
        world.Reach(STATE_CHANGE_SAMPLE);
        world.Click(TutorialWorld.Find("Part2", "PlantParts"), settle: 90);
        world.Reach(STATE_CONTEXT_MENU_SELECT_CUT);
        // Clicks the middle of the screen instead of a hot spot, so OpenTools cannot be used; the
        // next lines repeat its wait of up to 120 frames for the menu and 30 more before a tool is
        // chosen.
        world.Click(new Vector2(640, 360), settle: 0);
        Assert.True(world.Host.StepUntil(() => TutorialWorld.Manager.GameContextMenu!.IsOpen, 120), "the stalk's tools did not open");
        world.Host.Step(30);
        world.ChooseTool(HotSpotActionType.CutSample);
        world.Reach(STATE_TAG_SYMPTOMS_IN_STEM, settle: 90);
        world.OpenTools(TutorialWorld.SpotWith(SymptomType.InsectSeen));
        world.ChooseTool(HotSpotActionType.Symptom);
        // All three boxes are ticked in the one dialog before it is closed, and only then is the
        // next step awaited.
        world.TagAndClose(SymptomType.BoreHoles, SymptomType.Frass, SymptomType.InsectSeen);

        world.Reach(STATE_GOTO_DIAGNOSIS);
        Assert.True(TutorialWorld.Dialogs.UIScreenNav!.IsDiagnoseEnabled());
        world.Click(TutorialWorld.Find("DiagnoseStage"), settle: 60);
        Assert.IsType<DialogCauseElimination>(TutorialWorld.Dialogs.CurrentStage);
    }

    static void Diagnosis(TutorialWorld world)
    {
        var board = TutorialWorld.Board;
        var tray = board.SymptomTray!;
        world.Reach(STATE_DIAG_INTRO);
        world.Reach(STATE_SYMPTOM_TRAY_EXPAND_SYMPTOMS, maxFrames: 60 * 12);
        // Groups without a tagged symptom are passed over. First throws if Investigation left
        // nothing in the tray.
        var leaves = tray.SymptomGroups.First(g => g.HasAnySymptoms);
        world.Click(leaves.Items[0].GameObject, settle: 40);
        world.Reach(STATE_SYMPTOM_TRAY_NEXT_PREV);
        world.Click(TutorialWorld.Find("BtnNext"), settle: 40);
        world.Reach(STATE_ASSOCIATE_SYMPTOM, settle: Typed);
        world.Shot("tutorial-4-link");
        // Looked up afresh instead of reusing the group above, because the next button has been
        // pressed since; only an item that is shown and belongs to an expanded group can be
        // dragged.
        var item = tray.SymptomGroups.SelectMany(g => g.Items).First(i => i.GameObject.ActiveInHierarchy && i.TrayGroup!.IsExpanded);
        world.Drag(TutorialWorld.At(item), TutorialWorld.At(TutorialWorld.Token(PlantIssueCause.Insect)));
        world.Reach(STATE_SYMPTOM_TRAY_COLLAPSE_SYMPTOMS);
        world.Click(TutorialWorld.Find("BtnCollapse"), settle: 60);

        world.Reach(STATE_SHOW_CAUSE_POPUP);
        world.Click(TutorialWorld.Token(PlantIssueCause.Insect).GameObject, settle: 40);
        world.Reach(STATE_DESCRIBE_CAUSE_POPUP);
        world.Click(TutorialWorld.Find("BtnClose", "CausePopUp"), settle: 40);

        // Ruled out until two causes are left.
        world.Reach(STATE_ELIMINATE_CAUSE);
        // A token's drag slides the bin out: the drags aim where it then lies.
        board.SlidePanel!.SlideIn();
        world.Host.Step(30);
        // Measured while the panel is in, after 30 frames of sliding, and kept for all the drags
        // below. Measured with the panel out, it would give the wrong drop point.
        var bin = TutorialWorld.At(Component.FindObjectOfType<UIDropMe>(includeInactive: true)!);
        board.SlidePanel.SlideOut();
        world.Host.Step(30);
        // Insect is left out because it is submitted as the most likely cause, and Fungal is
        // included because it is brought back from the bin afterwards. Each token's position is
        // read just before its own drag.
        foreach (var cause in new[] { PlantIssueCause.Virus, PlantIssueCause.Phytoplasma, PlantIssueCause.WaterMould, PlantIssueCause.Nematodes, PlantIssueCause.Abiotic, PlantIssueCause.Fungal })
            world.Drag(TutorialWorld.At(TutorialWorld.Token(cause)), bin, settle: 40);
        world.Reach(STATE_DIAG_OPEN_BIN);
        world.Click(TutorialWorld.Find("Tab", "BinPanel"), settle: 40);
        world.Reach(STATE_REINSTATE_CAUSE);
        // Slots with a special type are excluded, so Fungal returns as an ordinary candidate and
        // does not land in a slot with a role of its own.
        var free = board.CauseSlots.First(s => s.IsEmpty && s.SlotType == CauseEliminationSlotType.None && s.GameObject.ActiveInHierarchy);
        world.Drag(TutorialWorld.At(TutorialWorld.Token(PlantIssueCause.Fungal)), TutorialWorld.At(free), settle: 40);
        world.Reach(STATE_SELECT_MOST_LIKELY_CAUSE);
        // The first slot is the drop target for the most likely cause; the step moves on to
        // submitting once Insect lies there.
        world.Drag(TutorialWorld.At(TutorialWorld.Token(PlantIssueCause.Insect)), TutorialWorld.At(board.CauseSlots[0]), settle: 40);
        world.Reach(STATE_DIAG_SUBMIT);
        world.Click(board.BtnDone!.GameObject, settle: 10);
    }

    static void Feedback(TutorialWorld world)
    {
        world.Reach(STATE_MAIN_OUTRO, settle: 60);
        world.Shot("tutorial-5-outro");
        Assert.True(TutorialWorld.Dialogs.IsOpen(TutorialWorld.Message));
        Assert.Equal("WELL DONE!", TutorialWorld.Message.Title);
        world.Click(TutorialWorld.Find("BtnClose", "DlgTutorial"), settle: 30);
        Assert.IsType<DialogFeedback>(TutorialWorld.Dialogs.CurrentStage);

        world.Reach(STATE_FEEDBACK_INTRO);
        world.Reach(STATE_FEEDBACK_CLICK_ON_METRIC, maxFrames: 60 * 12, settle: Typed);
        world.Shot("tutorial-6-feedback");
        world.Click(TutorialWorld.Find("Info"), settle: 30);
        world.Reach(STATE_FEEDBACK_VIEW_OTHER_METRICS);
        world.Click(TutorialWorld.Find("Close", "MetricPopup"), settle: 30);
        // Waits on IsActive because there is no further state to reach: the last step runs out by
        // itself, within 1800 frames.
        Assert.True(world.Host.StepUntil(() => !TutorialWorld.Tutorial.IsActive, 60 * 30), "the tutorial did not end after its last step");
    }

    /// <summary>
    /// Kept out of PlayThrough, so the recorded input for the window ends on the feedback.
    /// </summary>
    static void BackToTheMenu(TutorialWorld world)
    {
        world.Click(TutorialWorld.Find("BtnMainMenu"), settle: 0);
        Assert.True(world.Host.StepUntil(() => SceneManager.ActiveScene.Name == PersistantData.MAIN_MENU_SCENE, 600), "the feedback's menu button did not open the menu");
        Assert.True(PersistantData.HasPlayedTutorial);
        world.Host.Step(30);
        Assert.False(Component.FindObjectOfType<UITutorialOffer>()!.Badge!.ActiveSelf);
    }

    /// <summary>
    /// Catches a hint half typed, pauses for longer than the step would last, and compares the text
    /// before, during and after.
    /// </summary>
    [Fact]
    public void Pausing_FreezesATimedStep_AndTheTyping_AndThePauseButtonWaitsUntilTheWelcomeIsRead()
    {
        using var world = new TutorialWorld();
        world.OpenMenu();
        world.StartFromMenu();
        world.Reach(STATE_MAIN_INTRO);
        // Calls the handler directly, so the refusal comes from the handler itself and not from
        // the welcome dialog covering the button.
        TutorialWorld.Dialogs.UITopHeader!.BtnPause_CLICK();
        Assert.False(TutorialWorld.Dialogs.IsOpen(TutorialWorld.Dialogs.DlgPauseMenu));
        world.Click(TutorialWorld.Find("BtnClose", "DlgTutorial"));

        // 90 frames are fewer than the 200 a hint needs, so letters are still missing when the
        // game is paused.
        world.Reach(STATE_LEARN_SCENARIO, settle: 90);
        world.Click(TutorialWorld.Find("BtnPause"));
        Assert.True(TutorialWorld.Dialogs.IsOpen(TutorialWorld.Dialogs.DlgPauseMenu));
        string typed = TutorialWorld.Hints.HintPanelText!.Value;
        // Long enough to prove the freeze: after resuming, the next step must come within 22 + 60
        // + 480 = 562 frames, so an unfrozen step would have run out during these 600.
        world.Host.Step(60 * 10);
        Assert.True(TutorialWorld.Tutorial.IsState(STATE_LEARN_SCENARIO));
        Assert.Equal(typed, TutorialWorld.Hints.HintPanelText.Value);

        world.Click(TutorialWorld.Find("BtnResume"));
        world.Host.Step(60);
        Assert.NotEqual(typed, TutorialWorld.Hints.HintPanelText.Value);
        world.Reach(STATE_SCENARIO_WEATHER_DATA, maxFrames: 60 * 8);
    }

    [Fact]
    public void Skipping_EndsTheTutorialOnTheFeedback_AndTheMenuStartsItAgain()
    {
        using var world = new TutorialWorld();
        world.OpenMenu();
        world.StartFromMenu();
        world.Reach(STATE_MAIN_INTRO);
        world.Click(TutorialWorld.Find("BtnClose", "DlgTutorial"));
        world.Reach(STATE_LEARN_SCENARIO);

        world.Click(TutorialWorld.Find("BtnSkipTutorial"), settle: 60);

        Assert.False(TutorialWorld.Tutorial.IsActive);
        Assert.IsType<DialogFeedback>(TutorialWorld.Dialogs.CurrentStage);
        Assert.True(TutorialWorld.Dialogs.isTutorialSkipped);
        // The feedback stage is shown before its results exist, so they are awaited before leaving
        // for the menu.
        Assert.True(world.Host.StepUntil(() => ((DialogFeedback)TutorialWorld.Dialogs.CurrentStage!).LevelResults is not null, 600));
        world.Host.Step(120);
        world.Click(TutorialWorld.Find("BtnMainMenu"), settle: 0);
        Assert.True(world.Host.StepUntil(() => SceneManager.ActiveScene.Name == PersistantData.MAIN_MENU_SCENE, 600));
        Assert.True(PersistantData.HasPlayedTutorial);

        // Played, it no longer starts by itself, but the menu's button starts it again from the welcome.
        world.Entered.Clear();
        world.Host.Step(30);
        world.StartFromMenu();
        world.Reach(STATE_MAIN_INTRO);
        Assert.True(TutorialWorld.Dialogs.IsOpen(TutorialWorld.Message));
        // The list was cleared in the menu, so it holds the second run alone; otherwise the first
        // run's two steps would still be in it.
        Assert.Equal([STATE_MAIN_INTRO], world.Entered);
    }

    [Fact]
    public void StepsNamingAHintOrScreenThatDoesNotExist_AreLogged_AndPassedOver_SoTheLearnerIsNotHeld()
    {
        // Replace matches the exact text, line break and indent included. If the shipped steps are
        // reworded it changes nothing, and the checks for the two logged errors fail.
        using var world = new TutorialWorld(steps => steps
            .Replace("begin: [hint SCENARIO_GOTO_INVESTIGATION]", "begin: [hint SCENARIO_NO_SUCH_HINT]")
            .Replace("  - state: STATE_INV_INTRO\n    screen: investigation", "  - state: STATE_INV_INTRO\n    screen: greenhouse"));
        world.OpenMenu();
        world.StartFromMenu();
        world.Reach(STATE_MAIN_INTRO);
        world.Click(TutorialWorld.Find("BtnClose", "DlgTutorial"));

        // The step that waits for Investigation has no hint to explain it: it moves on, the button enabled as it was entered.
        world.Reach(STATE_INV_INTRO, maxFrames: 60 * 40, settle: 0);
        Assert.True(TutorialWorld.Dialogs.UIScreenNav!.IsInvestigateEnabled());
        // Only 120 frames, against 600 in the full run: the step with the unknown screen is passed
        // over and not waited out.
        world.Reach(STATE_ROTATE_SAMPLE, maxFrames: 120);

        // All three fragments must be in the same message, so the log names the file, the bad name
        // and what was done about it.
        Assert.Contains(world.Errors, e => e.Contains("steps.yaml") && e.Contains("no hint 'SCENARIO_NO_SUCH_HINT'") && e.Contains("passed over"));
        Assert.Contains(world.Errors, e => e.Contains("steps.yaml") && e.Contains("no screen is named 'greenhouse'") && e.Contains("passed over"));
    }
}
