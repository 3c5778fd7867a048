/*
 * Builds a scene around the feedback dialog so that tests can finish a level with a chosen outcome
 * and then read what the dialog displays. The constructor fills the fake provider and
 * PersistantData with texts, causes, symptoms and two tiers of levels. Play then records a result
 * for one level, Show builds and wires the dialogs and opens the feedback, and Reveal runs the
 * frames its animation takes. Play has to come before Show, because the dialog reports on the play
 * that PersistantData holds. All of these steps share one plant part and one headless host, both
 * obtained from the PlantPartFixture.
 */
using Engine;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Localization;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using Tessel.Game.Tests.Investigation;
using Tessel.Game.Tests.Localization;
using Tessel.TestSupport;
using static Tessel.Game.Content.SymptomType;
using static Tessel.Game.Tests.Investigation.PlantPartFixture;

namespace Tessel.Game.Tests.Screens;

/// <summary>
/// The feedback screen over a finished play on a headless host, with the shipped texts: tiers one (101, 102) and two
/// (201, the very last level), each level a bacterial wilt whose one plant part has one spot to find and describe.
/// The screen is shown by the dialog manager, as the stage flow shows it; the menu scene is a stand-in that records nothing.
/// </summary>
sealed class FeedbackScreen : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the data folder is in place before
    /// the fixture is built and the unlock preference is written.
    /// </summary>
    readonly DataFolder data = new();
    readonly Part part;

    public FeedbackScreen(PersistantData.UnlockMode mode = PersistantData.UnlockMode.TrainerMode)
    {
        Parts = new PlantPartFixture();
        Parts.Provider.With(LocalizationManager.BUILT_IN_TABLE, new TextAsset("Localization",
            File.ReadAllText(Path.Combine(Repository.Root, "content", "Text", "Localization.txt"))));
        // Holds the right cause for the levels (Bacteria) and one wrong cause (Fungal). A test
        // that plays a third cause would have no catalogue entry behind it.
        Parts.Provider.With(ContentLibrary.CauseDataResourcePath, new CauseData
        {
            Causes =
            [
                new PlantIssueCauseInfo { Cause = PlantIssueCause.Fungal, LocName = "CAUSE_FUNGUS", LocDesc = "CAUSE_FUNGUS_DESC" },
                new PlantIssueCauseInfo { Cause = PlantIssueCause.Bacteria, LocName = "CAUSE_BACTERIA", LocDesc = "CAUSE_BACTERIA_DESC" },
            ],
        });
        // Wilted and Ooze have entries, but Streaking, which Level also lists as a primary
        // symptom, has none. The key symptoms of a level therefore include one without a catalogue
        // name.
        Parts.Provider.With(ContentLibrary.SymptomDataResourcePath, new SymptomData
        {
            Symptoms = [new PlantSymptomInfo { SymptomType = Wilted, Name = "SYMPTOM_WILTED" }, new PlantSymptomInfo { SymptomType = Ooze, Name = "SYMPTOM_OOZE" }],
        });
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)mode);
        // Level 102 is the last of its tier and 201 the last of all, which gives tests both kinds
        // of ending. The two tiers share one name key, so the skill label cannot tell them apart.
        Data.GameData = new GameData
        {
            ScenarioGroups =
            [
                new ScenarioGroup { ID = 1, Name = "SKILL_BEGINNER", Scenarios = [Level(101), Level(102)] },
                new ScenarioGroup { ID = 2, Name = "SKILL_BEGINNER", Scenarios = [Level(201)] },
            ],
        };
        SceneManager.Register(PersistantData.MAIN_MENU_SCENE, _ => { });
        SceneManager.Register(PersistantData.GAME_SCENE, _ => { });
        // The part is built after the provider has been filled, so whatever it looks up while
        // being built is already there.
        part = Parts.Build();
    }

    public PlantPartFixture Parts { get; }
    public Engine.Hosting.HeadlessHost Host => Parts.Fw.Host;
    public PersistantData Data => PersistantData.Get();
    /// <summary>
    /// Null until Show returns, because Show assigns it in its last statement. A BeforeFeedback
    /// callback can use Flow, Manager, Popup and MessageBox, but not this property.
    /// </summary>
    public DialogFeedback Screen { get; private set; } = null!;
    /// <summary>The in-game dialog manager the screen is a stage of; its final screen is a plain stage dialog.</summary>
    public GameDialogManager Flow { get; private set; } = null!;
    public GameDialog FinalScreen { get; private set; } = null!;
    public DialogMessageBox MessageBox { get; private set; } = null!;
    public UITooltipFeedback Popup { get; private set; } = null!;
    public GameManager Manager { get; private set; } = null!;
    public InvestigationScene.RecordingAnalytics Analytics { get; } = new();
    public List<UITooltipButtonFeedback> MetricButtons { get; } = new();

    /// <summary>
    /// Each call makes new objects, so the levels share no issue state. Both pars are 60 seconds,
    /// the same as Play's default clocks, so a default play lands exactly on par in each stage. The
    /// lesion's own symptom, Spot, is not one of the primary symptoms that belong to the cause.
    /// </summary>
    static ScenarioData Level(int id) => new()
    {
        ID = id, Score = 1000, InvestigationTimePar = 60, DiagnosisTimePar = 60,
        PlantInfo = new PlantData { Name = "Tomato" },
        Issues = [new PlantIssueData { PrimaryCause = PlantIssueCause.Bacteria, PrimaryCauseSymptoms = [Wilted, Ooze, Streaking], PartIssues = Issue([MeshSpot("Lesion", [Spot])]) }],
    };

    /// <summary>Plays level <paramref name="id"/>: the spot found and described when asked, the cause chosen with its links, the clocks at the given seconds.</summary>
    public void Play(int id, PlantIssueCause cause, SymptomType[] links, bool investigated = true, float invSeconds = 60, float diagSeconds = 60)
    {
        // The constructor defines only 101, 102 and 201, so any other id has no scenario to play.
        var scenario = Data.GetScenarioById(id)!;
        Data.BeginScenario(scenario, false);
        // One part object serves all the levels, so its tracker has to take this scenario's issues
        // before the Lesion spot is looked up on it.
        part.Tracker.SetIssues(scenario.Issues[0].PartIssues);
        var spot = part.HotSpot("Lesion").Info;
        // Finding and describing go together: with investigated false the spot stays unfound and
        // its one symptom untagged.
        spot.HasInvestigated = investigated;
        spot.Symptoms[Spot] = investigated;
        var play = Data.LevelResults!;
        play.SelectedMajorCause = cause;
        // The links are filed under the chosen cause, so a play with a wrong cause also ties its
        // symptoms to that wrong cause.
        play.SymptomLinks[cause].AddRange(links);
        // The clocks are the service's own, which the screen reads when it ends the play: one long frame in each stage.
        Spend(PersistantData.ScreenMode.Investigation, invSeconds);
        Spend(PersistantData.ScreenMode.Diagnosis, diagSeconds);
        // Leaves the diagnosis before Show steps any more frames, so those frames run outside both
        // timed stages.
        Data.SwitchScreenMode(PersistantData.ScreenMode.None);
    }

    /// <summary>
    /// Enters a stage and passes all its time in a single frame: with seconds at 60 the host makes
    /// one 60-second step. The usual step is put back afterwards; otherwise each later frame,
    /// including the hundred in Reveal, would last a minute too.
    /// </summary>
    void Spend(PersistantData.ScreenMode mode, float seconds)
    {
        Data.SwitchScreenMode(mode);
        float step = Host.FrameStep;
        Host.FrameStep = seconds;
        Host.Step(1);
        Host.FrameStep = step;
    }

    /// <summary>Builds the screen and its metric pop-up under a dialog manager and shows it.</summary>
    public DialogFeedback Show()
    {
        var canvas = new GameObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var managerObject = new GameObject("Dialogs", new RectTransform());
        managerObject.Transform.SetParent(canvas.Transform, false);
        var screenObject = new GameObject("DlgFeedback", new RectTransform());
        screenObject.Transform.SetParent(managerObject.Transform, false);
        var controller = new GameObject("GameManager").AddComponent<GameManager>();
        // This is the same part that Play marked, so the manager sees the spot as the play left
        // it.
        controller.PlantParts.Add(part.Object);
        var menu = new GameObject("ContextMenu", new RectTransform());
        menu.Transform.SetParent(canvas.Transform, false);
        controller.GameContextMenu = menu.AddComponent<InteractionContextMenu>();
        controller.GameContextMenu.GameManager = controller;
        Manager = controller;

        var finalObject = new GameObject("DlgFinalScreen", new RectTransform());
        finalObject.Transform.SetParent(managerObject.Transform, false);
        FinalScreen = finalObject.AddComponent<GameDialog>();

        var screen = screenObject.AddComponent<DialogFeedback>();
        screen.GameManager = controller;
        screen.Analytics = Analytics;
        screen.TweenGraphDelay = 0.5f;
        screen.LblDiagScore = Label(screenObject, "DiagScore");
        screen.LblInvScore = Label(screenObject, "InvScore");
        screen.LblDiagTime = Label(screenObject, "DiagTime");
        screen.LblInvTime = Label(screenObject, "InvTime");
        screen.LblSkill = Label(screenObject, "Skill");
        screen.LblScore = Label(screenObject, "Score");
        screen.LblLevel = Label(screenObject, "Level");
        screen.LblNewHighscore = Label(screenObject, "Highscore").GameObject;
        screen.LblInvEfficencyPercent = Label(screenObject, "InvEfficiency");
        screen.LblInvIdentityAccPercent = Label(screenObject, "Identification");
        screen.lblInvSymptomDescPercent = Label(screenObject, "Description");
        screen.LblDiagEfficencyPercent = Label(screenObject, "DiagEfficiency");
        screen.LblDiagMainCausePercent = Label(screenObject, "Cause");
        screen.lblDiagCauseSympAssocPercent = Label(screenObject, "Links");
        screen.LblCorrectCause = Label(screenObject, "RightCause");
        screen.LblCauseDescription = Label(screenObject, "CauseDescription");
        screen.LblKeySymptoms = Label(screenObject, "KeySymptoms");
        screen.LblYourCause = Label(screenObject, "YourCause");
        screen.LblSaveStatus = Label(screenObject, "SaveStatus");
        // Full and empty stars are separate sprites, so a test can tell them apart by comparing a
        // star's sprite with these two.
        screen.ImgStarFull = Sprite.Create(new Engine.Rendering.Texture2D(2, 2, "full"));
        screen.ImgStarEmpty = Sprite.Create(new Engine.Rendering.Texture2D(2, 2, "empty"));
        screen.ImgStars = [Star(screenObject, 0), Star(screenObject, 1), Star(screenObject, 2)];
        screen.BtnProgress = Child(screenObject, "BtnProgress").AddComponent<Button>();
        screen.BtnForceSkip = Child(screenObject, "BtnForceSkip").AddComponent<Button>();

        var popupObject = Child(screenObject, "Popup");
        Popup = popupObject.AddComponent<UITooltipFeedback>();
        Popup.Tooltip = Label(popupObject, "Title");
        Popup.SummaryText = Label(popupObject, "Summary");
        Popup.PrimaryScoreText = Label(popupObject, "Raw");
        Popup.PenaltyScoreText = Label(popupObject, "Penalty");
        Popup.TotalPercentageText = Label(popupObject, "Percent");
        Popup.PercentageOverallScoreText = Label(popupObject, "Weight");
        // The pop-up starts hidden, so a test that finds it active knows that something opened it.
        popupObject.SetActive(false);
        // Makes one button for each enum value, so a new metric type gets its button without a
        // change here. They all share one pop-up and one tooltip text, which leaves m_Type as the
        // only setting that distinguishes them.
        foreach (var type in Enum.GetValues<UITooltipButtonFeedback.E_FEEDBACK_TOOLTIP_TYPES>())
        {
            var button = Child(screenObject, "Info " + type);
            button.AddComponent<Button>();
            var info = button.AddComponent<UITooltipButtonFeedback>();
            info.m_Type = type;
            info.m_FeedbackDialog = screen;
            info.Tooltip = Popup;
            info.TooltipText = "FEEDBACK_METRIC_CAUSE";
            MetricButtons.Add(info);
        }

        var messageObject = new GameObject("DlgMessageBox", new RectTransform());
        messageObject.Transform.SetParent(managerObject.Transform, false);
        MessageBox = messageObject.AddComponent<DialogMessageBox>();
        MessageBox.LblMessage = Label(messageObject, "Message");

        // The references run both ways: the manager needs the dialogs in order to open them, and
        // the dialogs need the manager in order to move on. All of them are set before the first
        // frame below.
        Flow = managerObject.AddComponent<GameDialogManager>();
        Flow.DlgMessageBox = MessageBox;
        MessageBox.DialogManager = Flow;
        Flow.GameManager = controller;
        Flow.DlgFeedback = screen;
        Flow.DlgFinalScreen = FinalScreen;
        screen.GameDialogManager = Flow;
        // Gives the new components a frame to start up before the callback changes anything and
        // the dialog opens. The step after GotoDlgFeedback does the same for the opened dialog.
        Host.Step(1);
        BeforeFeedback?.Invoke();
        Flow.GotoDlgFeedback();
        Host.Step(1);
        return Screen = screen;
    }

    /// <summary>Run after the scene is built, just before the screen is shown.</summary>
    public Action? BeforeFeedback;

    /// <summary>Steps past the reveal: the half-second delay, the one-second count-ups and frames to spare.</summary>
    public void Reveal() => Host.Step(100);

    static Text Label(GameObject parent, string name) => Child(parent, name).AddComponent<Text>();

    static Image Star(GameObject parent, int i) => Child(parent, "Star" + i).AddComponent<Image>();

    static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name, new RectTransform());
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// Looks the key up in the shipped table, so expectations follow the content file instead of
    /// repeating its wording.
    /// </summary>
    public static string Text(string key) => LocalizationManager.Get().GetString(key);

    public void Dispose()
    {
        // Releases in the reverse order of creation, so the data folder outlives the host that may
        // still use it.
        Parts.Dispose();
        data.Dispose();
    }
}
