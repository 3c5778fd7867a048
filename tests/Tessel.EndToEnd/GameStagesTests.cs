/*
 * Plays the shipped level 101 in the game scene on a headless host and checks what its dialogs,
 * session data and header report. Each test builds a Level, which resets the static game state,
 * configures the app with its own data directory, loads the scene and steps ten frames. The test
 * then clicks through pointer input or calls the dialog manager directly, steps the host so that
 * the effect arrives, and asserts. Waits are counted in frames, about 60 to a second of game time.
 * The state that ResetGame clears is shared by the whole process, so two Levels must not be alive
 * at once.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Framework;
using Framework.Console;
using Tessel.App;
using Tessel.App.Scenes;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using Tessel.Game.Visuals;

namespace Tessel.EndToEnd;

/// <summary>
/// The stages of one level in the game scene with the shipped content, on the headless host: the briefing's reveal,
/// the stage bar's Next and Back, tagging, the diagnosis and the feedback; the pause menu; leaving mid-level.
/// </summary>
public sealed class GameStagesTests
{
    sealed class Level : IDisposable
    {
        /// <summary>
        /// A fresh directory for each Level, created before the constructor body runs, so the
        /// settings can name it and no saved profile passes from one test to another.
        /// </summary>
        public readonly string Data = Directory.CreateTempSubdirectory("tessel-stages-").FullName;

        /// <summary>
        /// The callback runs after the configuration and before the scene loads, the window in
        /// which a test can change scenario data that the scene will read. Extra arguments go ahead
        /// of the fixed ones.
        /// </summary>
        public Level(Action? before = null, params string[] args)
        {
            Host = new HeadlessHost(1280, 720);
            // Reset here as well as in Dispose: when a constructor throws, its `using` has nothing
            // to dispose, and the next test would inherit that state.
            ResetGame();
            AppStartup.Configure(Settings.Load([.. args, "--scenario", "101", "--data-dir", Data], new Dictionary<string, string?>()));
            before?.Invoke();
            Host.LoadScene(GameScene.Name);
            Host.Step(10);
            Dialogs = Component.FindObjectOfType<GameDialogManager>()!;
            Manager = Component.FindObjectOfType<GameManager>()!;
        }

        public HeadlessHost Host { get; }
        public GameDialogManager Dialogs { get; }
        public GameManager Manager { get; }
        public UIScreenNav Nav => Dialogs.UIScreenNav!;
        public PersistantData Session => PersistantData.Get();
        public DialogScenario Briefing => (DialogScenario)Dialogs.DlgScenario!;

        /// <summary>
        /// Sends a pointer click to the target's centre instead of invoking its handler, so the
        /// input path is tested too. The target must be active. The default settle of 30 frames is
        /// about half a second.
        /// </summary>
        public void Click(GameObject target, int settle = 30)
        {
            Assert.True(target.ActiveInHierarchy, target.Name + " is not shown");
            var corners = new Vector3[4];
            ((RectTransform)target.Transform).GetWorldCorners(corners);
            // Corners 0 and 2 lie diagonally opposite, so their average is the centre: (100, 200)
            // and (300, 260) give (200, 230).
            var p = (corners[0] + corners[2]) / 2;
            Host.Input.Click(Host.Input.NextFrame, p.X, p.Y);
            Host.Step(settle);
        }

        /// <summary>
        /// Takes the first active object of that name and throws if there is none, so a missing
        /// button fails with its name. It can't be used to show that something is hidden.
        /// </summary>
        public GameObject Find(string name) =>
            Component.FindObjectsOfType<RectTransform>().Select(t => t.GameObject).FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"no active object named '{name}'");

        /// <summary>
        /// Returns on the frame the investigation opens, or fails after 400 frames. The briefing
        /// may still be animating then, so tests that need it at rest step further.
        /// </summary>
        public void RevealBriefing() => Assert.True(Host.StepUntil(Nav.IsInvestigateEnabled, 400), "the briefing's reveal did not open the investigation");

        public void Dispose()
        {
            // The host goes first, so the scene is down before its shared state is reset and its
            // data directory deleted.
            Host.Dispose();
            ResetGame();
            Directory.Delete(Data, recursive: true);
        }
    }

    /// <summary>
    /// These are statics that outlive a host. A test that fails while paused would otherwise leave
    /// the animations stopped for the next one.
    /// </summary>
    static void ResetGame()
    {
        ServicesContainer.ResetForTests();
        Logger.ResetForTests();
        PersistantData.ShouldPlayTutorial = false;
        GlobalAnimationController.PauseAllAnimations = false;
    }

    [Fact]
    public void ALevel_RunsFromTheBriefing_ThroughInvestigationAndDiagnosis_ToTheFeedback()
    {
        // Without a `--part` argument the level starts at its briefing, with the investigation
        // still closed.
        using var level = new Level();
        Assert.IsType<DialogScenario>(level.Dialogs.CurrentStage);
        Assert.False(level.Nav.IsInvestigateEnabled());

        // Before the reveal has opened the investigation, neither Next nor the stage button leaves the briefing.
        Assert.False(level.Nav.UIScreenNavAddictional!.ActiveSelf);
        // The direct call tests the guard in the navigation itself, since the Next button is
        // hidden at this point; the click below tests the stage button.
        level.Dialogs.NavigateNext();
        level.Click(level.Find("InvestigateStage"));
        Assert.IsType<DialogScenario>(level.Dialogs.CurrentStage);

        level.RevealBriefing();
        level.Click(level.Find("GUIButtonStage_Next"), 90);
        Assert.IsType<InvestigationView>(level.Dialogs.CurrentStage);
        Assert.True(level.Manager.InspectionObject!.GameObject.ActiveInHierarchy);
        Assert.True(level.Find("GUIButtonStage_Back").ActiveInHierarchy);
        float investigated = level.Session.CurrentInvestigationTime;
        level.Host.Step(30);
        // Thirty frames add about 0.5 s; asking for 0.4 leaves room for rounding and a late first
        // frame.
        Assert.True(level.Session.CurrentInvestigationTime > investigated + 0.4f);

        // Nothing tagged yet: Next stays on the investigation.
        level.Dialogs.NavigateNext();
        Assert.IsType<InvestigationView>(level.Dialogs.CurrentStage);

        var hotSpot = level.Manager.PlantParts[0].SymptomManager!.GetAllHotSpots()[0];
        // Opened through the manager, so the test needn't aim at a spot on the plant model.
        level.Dialogs.GotoDlgSymptom(hotSpot);
        level.Host.Step(20);
        var tagging = Assert.IsType<SymptomTaggingView>(level.Dialogs.CurrentDialog);
        level.Click(tagging.Boxes[0].Button.GameObject, 5);
        Assert.True(tagging.IsTicked(0));
        level.Click(level.Find("BtnClose"));
        Assert.True(level.Nav.IsDiagnoseEnabled());
        Assert.True(hotSpot.HasMarker);
        // Box 0 belongs to the symptom at SymptomOrder[0], so the flag is looked up through that
        // list and not by the dictionary's own order.
        Assert.True(hotSpot.Info.Symptoms[hotSpot.Info.SymptomOrder[0]]);

        level.Click(level.Find("GUIButtonStage_Next"));
        Assert.IsType<DiagnosisStage>(level.Dialogs.CurrentStage);
        Assert.False(level.Manager.InspectionObject.GameObject.ActiveInHierarchy);
        Assert.Equal(UIScreenNav.DIAGNOSE_BACK_Y, ((RectTransform)level.Find("GUIButtonStage_Back").Transform).AnchoredPosition.Y);
        level.Host.Step(30);
        Assert.True(level.Session.CurrentDiagnosisTime > 0.4f);

        // Back and forth: every enabled stage can be reached again.
        level.Click(level.Find("GUIButtonStage_Back"), 60);
        Assert.IsType<InvestigationView>(level.Dialogs.CurrentStage);
        level.Click(level.Find("DiagnoseStage"));
        Assert.IsType<DiagnosisStage>(level.Dialogs.CurrentStage);

        // The command takes the cause's name in lower case and ends the diagnosis, as the results
        // and the feedback stage below confirm.
        CommandConsole.Get().Execute("submitcause bacteria");
        level.Host.Step(20);
        Assert.IsType<DialogFeedback>(level.Dialogs.CurrentStage);
        Assert.Equal(PlantIssueCause.Bacteria, level.Session.LevelResults!.SelectedMajorCause);
        Assert.False(level.Dialogs.UIScreenNav!.GameObject.ActiveSelf);
        Assert.True(level.Dialogs.DarkPanelOverlay!.ActiveSelf);
    }

    [Theory]
    [InlineData("submitcause bacteria", "The diagnosis is not open")]
    [InlineData("submitcause fungus", "Unknown cause 'fungus'")]
    public void SubmitCause_OutsideTheDiagnosis_OrWithAnUnknownCause_ChangesNothing(string command, string error)
    {
        // With `--part 0` the level starts in the investigation, so no briefing has to be played
        // first.
        using var level = new Level(null, "--part", "0");
        level.Host.Step(20);
        // Disabled explicitly, so the first case doesn't depend on which stages the start option
        // has opened.
        level.Nav.SetDiagnoseEnabled(false);
        // The unknown cause is submitted from the cause elimination, which leaves its name as the
        // reason for the refusal. The known cause is submitted from outside it.
        if (!command.Contains("bacteria")) level.Dialogs.GotoCauseElimination();
        var stage = level.Dialogs.CurrentStage;

        CommandConsole.Get().Execute(command);
        level.Host.Step(5);

        // Compares the instance, not just the type, so reopening the same kind of stage would fail
        // too.
        Assert.Same(stage, level.Dialogs.CurrentStage);
        Assert.Contains(error, CommandConsole.Get().LogText);
    }

    [Fact]
    public void ThePauseMenu_StopsThePlayClocks_WhileTheHeaderTimerRunsOn_AndAStageChangeClosesItAndResumes()
    {
        using var level = new Level(null, "--part", "0");
        level.Host.Step(30);
        var header = level.Dialogs.UITopHeader!;
        var now = level.Session.LevelResults!.StartTime.AddSeconds(10);
        // The header reads the time through this delegate. The lambda captures the variable, so
        // assigning `now` later moves the header's clock without stepping the host.
        header.UtcNow = () => now;
        level.Host.Step(2);
        Assert.Equal("00:10", header.TimerText);

        level.Click(level.Find("BtnPause"), 5);
        Assert.IsType<DialogPauseMenu>(level.Dialogs.CurrentDialog);
        Assert.True(ServicesContainer.Get()!.IsGamePaused);
        Assert.True(GlobalAnimationController.PauseAllAnimations);
        float clock = level.Session.CurrentInvestigationTime;
        now = now.AddSeconds(65);
        level.Host.Step(120);
        // Exact equality is meant: 120 paused frames must add nothing at all.
        Assert.Equal(clock, level.Session.CurrentInvestigationTime);
        // 10 s plus 65 s is 75 s, shown as 01:15.
        Assert.Equal("01:15", header.TimerText);

        level.Dialogs.GotoDlgScenario();
        level.Host.Step(2);
        Assert.False(level.Dialogs.IsOpen(level.Dialogs.DlgPauseMenu));
        Assert.False(level.Dialogs.DlgPauseMenu!.GameObject.ActiveSelf);
        Assert.False(ServicesContainer.Get()!.IsGamePaused);
        Assert.False(GlobalAnimationController.PauseAllAnimations);
        level.Host.Step(30);
        // The investigation clock also runs while the briefing is showing, so its growth proves
        // that play has resumed.
        Assert.True(level.Session.CurrentInvestigationTime > clock);

        // Resume also resumes.
        level.Dialogs.OpenPauseMenu();
        level.Click(level.Find("BtnResume"), 5);
        Assert.False(ServicesContainer.Get()!.IsGamePaused);
        // With the menu closed, CurrentDialog is the stage beneath it again.
        Assert.IsType<DialogScenario>(level.Dialogs.CurrentDialog);
    }

    [Fact]
    public void LeavingMidLevel_ForTheLevelList_OpensTheMenuScene_WithoutSavingThePlay()
    {
        using var level = new Level(null, "--part", "0");
        level.Host.Step(60);
        level.Click(level.Find("BtnPause"), 5);
        level.Click(level.Find("BtnLevels"), 5);

        Assert.True(level.Host.StepUntil(() => SceneManager.ActiveScene.Name == MainMenuScene.Name, 300), "the menu scene did not open");
        level.Host.Step(30);
        Assert.False(ServicesContainer.Get()!.IsGamePaused);
        Assert.Equal(MainMenuState.LevelSelect, level.Session.MainMenuReturnState);
        float clock = level.Session.CurrentInvestigationTime;
        level.Host.Step(60);
        // The pause has already been lifted, as asserted above, so a clock standing still means
        // that leaving the scene stopped it.
        Assert.Equal(clock, level.Session.CurrentInvestigationTime);
        Assert.False(level.Session.CurrentProfile.GetLevelInfo(level.Session.GetScenarioById(101)!).IsPassed);
        var profiles = Path.Combine(level.Data, "Profiles");
        // Either no Profiles folder or an empty one counts as nothing saved.
        Assert.True(!Directory.Exists(profiles) || Directory.GetFiles(profiles).Length == 0, "a profile was written");
    }

    [Fact]
    public void TheBriefing_LaysTheWeekOut_EachTemperatureOverItsRainBar_AndTheSeasonMarkerUnderTheLastWeek()
    {
        using var level = new Level();
        level.RevealBriefing();
        var briefing = level.Briefing;
        var rain = briefing.RainGraph!;
        var temperature = briefing.TempGraph!;
        Assert.Equal(8, rain.Dots.Count);
        Assert.Equal(8, temperature.Dots.Count);
        for (int i = 0; i < 8; i++) Assert.Equal(rain.Dots[i].Transform.Position.X, temperature.Dots[i].Transform.Position.X, 0.5f);

        // The marker stands at the bar's share of its width from its left edge: under the middle of week 8.
        var season = (RectTransform)briefing.GrowthProgressBar!.Transform;
        var corners = new Vector3[4];
        season.GetWorldCorners(corners);
        float marker = corners[0].X + (corners[2].X - corners[0].X) * briefing.GrowthProgressBar.Value / briefing.GrowthProgressBar.MaxValue;
        Assert.Equal(rain.Dots[7].Transform.Position.X, marker, 0.5f);
        Assert.Equal("Week 8 of 12 since transplanting", briefing.LblSeasonWeek!.Value);

        // The line stops at the last value: no part of it lies right of the last point.
        var last = temperature.Dots[7].Transform.Position.X;
        float rightmost = float.MinValue;
        foreach (var vertex in temperature.Mesh.Vertices) rightmost = MathF.Max(rightmost, vertex.Position.X);
        // The mesh vertices are in the graph's local space but the dots give world positions, so
        // the last dot is converted before comparing. The line's own thickness is allowed beyond
        // it.
        var local = temperature.RectTransform.InverseTransformPoint(new Vector3(last, 0, 0)).X;
        Assert.True(rightmost <= local + temperature.LineSize, $"the line runs to {rightmost}, past its last value at {local}");
    }

    [Fact]
    public void TheYieldLoss_CountsUpFromNought_ToThePredictedLoss_InOneSecond()
    {
        using var level = new Level();
        var label = level.Briefing.LblCurrentYieldLoss!;
        Assert.Equal("0%", label.Value);
        Assert.True(level.Host.StepUntil(() => level.Briefing.CurrentYieldLoss!.GameObject.ActiveSelf, 300));
        var seen = new List<string>();
        // Seventy frames cover the one-second count with some to spare, and the label is sampled
        // after each.
        for (int i = 0; i < 70; i++)
        {
            level.Host.Step();
            seen.Add(label.Value);
        }
        Assert.Equal("40%", label.Value);
        // IndexOf counts from zero, so one is added to get frames. If 40% never appeared, -1 would
        // become 0 and fail the range.
        int frames = seen.IndexOf("40%") + 1;
        Assert.InRange(frames, 58, 62);
        // Half of 40% must be seen on the way, give or take one, which rules out a jump to the end
        // value.
        Assert.Contains(seen, s => s is "19%" or "20%" or "21%");
    }

    [Fact]
    public void NavigatingBackToTheBriefing_DoesNotRevealItAgain()
    {
        using var level = new Level();
        level.RevealBriefing();
        level.Host.Step(30);
        level.Dialogs.GotoDlgInvestigation();
        level.Host.Step(30);
        level.Dialogs.NavigateBack();
        level.Host.Step(5);
        Assert.IsType<DialogScenario>(level.Dialogs.CurrentStage);
        Assert.False(level.Briefing.ScenarioGraph!.IsPlaying);
        // Only five frames have passed since the return. A count started again would take about 60
        // and still be below 40%.
        Assert.Equal("40%", level.Briefing.LblCurrentYieldLoss!.Value);
        // Looked up through its parent because Find throws for an inactive object.
        var back = level.Nav.UIScreenNavAddictional!.Transform.Find("GUIButtonStage_Back")!.GameObject;
        Assert.False(back.ActiveInHierarchy);
    }

    [Fact]
    public void ABriefingWithoutWeatherOrFieldPicture_AndWithAnUnknownCrop_StillShows_WithThosePartsLeftOut()
    {
        using var level = new Level(() =>
        {
            var scenario = PersistantData.Get().GetScenarioById(101)!;
            scenario.TempHistory = [];
            scenario.RainHistory = [];
            scenario.WeatherIcons = [];
            scenario.DistributionFieldImg = null;
            // 42 is cast to a value the enum doesn't name. The label must skip it and show Maize
            // alone.
            scenario.CropHistory = [(PreviousCropHistory)42, PreviousCropHistory.PREV_CROP_MAIZE];
        });
        level.RevealBriefing();
        var briefing = level.Briefing;

        Assert.False(briefing.TempSection!.ActiveSelf);
        Assert.False(briefing.RainSection!.ActiveSelf);
        Assert.True(briefing.NoWeatherNote!.ActiveInHierarchy);
        Assert.All(briefing.WeatherIcons, icon => Assert.False(icon.GameObject.ActiveSelf));
        Assert.False(briefing.ImgDistribution!.GameObject.ActiveSelf);
        Assert.True(briefing.NoDistributionNote!.ActiveInHierarchy);
        Assert.Equal("Maize", briefing.LblPreviousCropHistory!.Value);
        Assert.Equal("40%", briefing.LblCurrentYieldLoss!.Value);
        var log = CommandConsole.Get().LogText;
        Assert.Contains("No scenario rain data", log);
        Assert.Contains("No scenario temp data", log);
        Assert.Contains("No distribution field image", log);
    }

    [Fact]
    public void AWebCallThatFails_ShowsItsErrorInTheMessageBox_AndASuccessShowsNothing()
    {
        using var level = new Level(null, "--part", "0");
        level.Host.Step(20);
        // A null error marks success, and the investigation stays the current dialog.
        level.Dialogs.OnWebRequestComplete(null, new Framework.Web.WebAPIResponse());
        Assert.IsType<InvestigationView>(level.Dialogs.CurrentDialog);
        level.Dialogs.OnWebRequestComplete("No connection", null);
        level.Host.Step(20);
        var box = Assert.IsType<DialogMessageBox>(level.Dialogs.CurrentDialog);
        Assert.Equal("No connection", box.Message);
    }
}
