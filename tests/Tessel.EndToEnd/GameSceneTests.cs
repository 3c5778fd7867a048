/*
 * Plays the game scene in process, without a window, and checks what a player would meet: parts,
 * menus, tools, dialogs and texts, and also what a frame costs. Many tests make a nested
 * GameScene, which configures the app, loads the scene and lets it settle; they then queue clicks
 * or keys and step frames until the effect can be read. Others need only a configured app, or run
 * the engine's loop themselves, and do that set-up by hand. The game's services are shared by the
 * process, so ResetGame comes before each configuration, and a scene is disposed before another is
 * made.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Tessel.App;
using Tessel.App.Prefabs;
using Tessel.App.Scenes;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;
using Tessel.TestSupport;
using static Tessel.Game.Content.HotSpotActionType;

namespace Tessel.EndToEnd;

/// <summary>The game scene with the shipped content and the real plant parts, on the headless host, driven by the scripted mouse.</summary>
public sealed partial class GameSceneTests
{
    /// <summary>The game scene of <paramref name="args"/> loaded and settled (the first part slid in).</summary>
    sealed class GameScene : IDisposable
    {
        /// <summary>
        /// Each scene gets a data folder of its own, so saved progress does not pass from one test
        /// to the next; Dispose deletes it.
        /// </summary>
        readonly string data = Directory.CreateTempSubdirectory("tessel-game-").FullName;

        /// <summary>
        /// The order matters: the host, the reset of the services, the configuration, the hook,
        /// then the scene. A reset after Configure could drop what it had set up, and a hook run
        /// after LoadScene would come too late to choose the scenario.
        /// </summary>
        public GameScene(params string[] args)
        {
            Host = new HeadlessHost();
            ResetGame();
            // Naming a part opens the scene on the investigation, past the briefing.
            if (!args.Contains("--part")) args = [.. args, "--part", "0"];
            var settings = Settings.Load([.. args, "--data-dir", data], new Dictionary<string, string?>());
            AppStartup.Configure(settings);
            Before?.Invoke();
            // Written out in full because the nested class of the same name hides the scene type
            // here.
            Host.LoadScene(Tessel.App.Scenes.GameScene.Name);
            // Sixty frames let the first part slide in. The manager is looked up afterwards, as it
            // comes with the loaded scene.
            Host.Step(60);
            Manager = Component.FindObjectOfType<GameManager>()!;
        }

        /// <summary>Run after the app is configured and before the scene loads: a test may begin a scenario of its own.</summary>
        public static Action? Before;

        public HeadlessHost Host { get; }
        public GameManager Manager { get; }
        public Camera Camera => Camera.Main!;
        public InteractionContextMenu Menu => Manager.GameContextMenu!;
        /// <summary>
        /// Read from the manager each time, so it follows the part on show: after a click on the
        /// strip the same property gives the new part.
        /// </summary>
        public InteractiveObject Part => Manager.InspectionObject!;

        /// <summary>
        /// Searches below the part on show, so a name on another part is out of reach until that
        /// part is chosen. Inactive objects are found too: the cutting test reads StemWhole after
        /// it has been switched off.
        /// </summary>
        public GameObject Find(string name) => Framework.TransformExtensions.FindRecursive(Part.Transform, name)!.GameObject;

        public Vector2 ScreenOf(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// Queues the click for the coming frame, then steps three frames so that it is read and
        /// answered before the caller looks at the menu.
        /// </summary>
        public void Tap(Vector2 at)
        {
            Host.Input.Click(Host.Input.NextFrame, at.X, at.Y);
            Host.Step(3);
        }

        /// <summary>
        /// Fails unless exactly one menu item has this action. The position is read after the 32
        /// frames, not before, so an item that moves while the menu opens is clicked where it comes
        /// to rest. It serves as a screen point as it stands, with no projection through the
        /// camera.
        /// </summary>
        public void Choose(HotSpotActionType action)
        {
            var item = Assert.Single(Menu.MenuItems, i => i.ActionType == action);
            Host.Step(32);
            var p = item.Transform.Position;
            Host.Input.Click(Host.Input.NextFrame, p.X, p.Y);
            Host.Step(2);
        }

        /// <summary>
        /// Kept in menu order, which the tests compare as well as the contents.
        /// </summary>
        public List<HotSpotActionType> Offered => Menu.MenuItems.Select(i => i.ActionType).ToList();

        /// <summary>
        /// Clears the hook first, as it is static and would otherwise run in the next scene too.
        /// The host is disposed before the data folder is deleted, so the game is no longer running
        /// on that folder.
        /// </summary>
        public void Dispose()
        {
            Before = null;
            Host.Dispose();
            ResetGame();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The game's services are made once per process; each test starts from none.</summary>
    static void ResetGame()
    {
        Framework.ServicesContainer.ResetForTests();
        Framework.Logger.ResetForTests();
        // A static flag, set here so that no test opens on the tutorial because of one that ran
        // earlier.
        PersistantData.ShouldPlayTutorial = false;
    }

    [Fact]
    public void TheShippedScenario_BuildsItsThreeParts_WithTheWiltedCanopyAndEveryHotSpotInPlay()
    {
        using var scene = new GameScene("--scenario", "101");

        // The sequence is compared in order, and the order counts: 0 is the leaves, 1 the stem and
        // 2 the roots, which is what --part and the indexes in other tests refer to.
        Assert.Equal(["TomatoLeaves", "TomatoStem", "TomatoRoots"], scene.Manager.PlantParts.Select(p => p.Name));
        Assert.Equal("Tomato leaves", scene.Part.PlantPartData!.Name);
        var canopy = scene.Find("Canopy").GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal("Tomato canopy (wilted)", canopy.Name);
        // The touch area follows the wilted shape, not the healthy one it was built with.
        Assert.Same(canopy, scene.Find("LeafCanopy").GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Equal(["LeafCanopy"], scene.Part.SymptomManager!.GetAllHotSpots().Select(h => h.Name));
        Assert.Equal(["CutSurface", "OozeStream"], scene.Manager.PlantParts[1].SymptomManager!.GetAllHotSpots().Select(h => h.Name));
        Assert.Equal(["RootSystem"], scene.Manager.PlantParts[2].SymptomManager!.GetAllHotSpots().Select(h => h.Name));
        // Adds up the triangles of a part's renderers, where one without a mesh adds none. Each
        // part by itself must stay under 25,000, and its name is the failure message.
        Assert.All(scene.Manager.PlantParts, p => Assert.True(p.GetComponentsInChildren<Renderer>().Sum(r => r.GetComponent<MeshFilter>()?.SharedMesh?.TriangleCount ?? 0) < 25_000, p.Name));
    }

    [Fact]
    public void TappingTheWiltedCanopy_OpensItsTools_WithThePhotoFirst()
    {
        using var scene = new GameScene("--scenario", "101");
        var marker = scene.Find("LeafCanopyMarker").Transform.Position;

        scene.Tap(scene.ScreenOf(marker));

        Assert.True(scene.Menu.IsOpen);
        Assert.Equal("LeafCanopy", scene.Menu.HotSpotContext?.Name);
        Assert.Equal([CloseUpPhoto, Symptom], scene.Offered);
    }

    [Fact]
    public void CuttingTheStem_ShowsTheBrownedSection_WhichOffersTheLens()
    {
        using var scene = new GameScene("--scenario", "101", "--part", "1");
        Assert.Equal("TomatoStem", scene.Part.Name);
        // Aims at the stem's surface, not its axis: 0.06 below the part's origin and one radius
        // along negative Z.
        scene.Tap(scene.ScreenOf(scene.Part.Transform.Position + new Vector3(0, -0.06f, -TomatoStemArtRadius)));
        // No hot spot is in the menu's context, so the tools offered are those of the stem as a
        // whole.
        Assert.Null(scene.Menu.HotSpotContext);
        Assert.Equal([CutSample, BacterialStream], scene.Offered);

        scene.Choose(CutSample);
        // Gives the cut time to play out before the halves are checked.
        scene.Host.Step(60);

        Assert.False(scene.Find("StemWhole").ActiveSelf);
        // The back half has to be visible with its parents counted, hence ActiveInHierarchy; for
        // the hidden pieces it is enough that their own switch is off.
        Assert.True(scene.Find("BackHalf").ActiveInHierarchy);
        Assert.False(scene.Find("FrontHalf").ActiveSelf);
        var section = scene.Find("CutFace").GetComponent<MeshRenderer>()!;
        // Only the start of the name is checked, which leaves room for a suffix on the material in
        // use.
        Assert.StartsWith("TomatoStemCutBrowned", section.Materials[0]!.Name);
        scene.Tap(scene.ScreenOf(scene.Find("CutSurfaceMarker").Transform.Position));
        Assert.Equal("CutSurface", scene.Menu.HotSpotContext?.Name);
        Assert.Equal([CloseUpLens, Symptom, BacterialStream], scene.Offered);
    }

    /// <summary>
    /// The test's own literal for how far the taps sit from the stem's axis; it does not follow the
    /// model if the stem is made thicker.
    /// </summary>
    const float TomatoStemArtRadius = 0.012f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStreamTest_RaisesTheJarOntoTheCutEnd_AndTheOozeStreamsOnlyForBacterialWilt(bool bacterial)
    {
        // Has to be set before the scene is made, as the constructor runs the hook. Dispose clears
        // it again.
        if (!bacterial)
            GameScene.Before = () =>
            {
                // The same stem in a scenario whose cause is a fungus.
                var data = PersistantData.Get();
                var scenario = new ScenarioData { ID = 9001, PlantPartsPrefabNames = [TomatoPrefabs.Stem], Issues = [new PlantIssueData { PrimaryCause = PlantIssueCause.Fungal }] };
                data.GameData.ScenarioGroups[0].Scenarios = [.. data.GameData.ScenarioGroups[0].Scenarios, scenario];
                data.BeginScenario(scenario, false);
            };
        // The shipped scenario has its stem as part 1. The fungal one holds nothing but the stem,
        // so there it is part 0, which the constructor asks for by default.
        using var scene = bacterial ? new GameScene("--scenario", "101", "--part", "1") : new GameScene();
        var socket = scene.Find("OozeSocket");

        scene.Tap(scene.ScreenOf(scene.Part.Transform.Position + new Vector3(0, 0.03f, -TomatoStemArtRadius)));
        scene.Choose(BacterialStream);

        var jar = scene.Manager.BacteriaStreamJar;
        Assert.NotNull(jar);
        Assert.Equal(CameraMode.BacteriaStreaming, scene.Manager.CameraMode);
        // The jar has 125 frames to reach the socket, two sixties and five to spare. The stream is
        // judged at that moment.
        scene.Host.Step(2 * 60 + 5);
        Assert.True(Vector3.Distance(socket.Transform.Position, jar.Transform.Position) < 1e-4f, "the jar is not at the sockets' mean");
        Assert.Equal(bacterial, scene.Find("FullStream").ActiveInHierarchy);
        // OozeStream is the stem's hot spot for the ooze, so it has to be switched on together
        // with the stream and stay off for the fungus.
        Assert.Equal(bacterial, scene.Find("OozeStream").ActiveSelf);
        // After another 180 frames the camera has to be back to normal with no further input.
        scene.Host.Step(3 * 60);
        Assert.Equal(CameraMode.Normal, scene.Manager.CameraMode);
    }

    /// <summary>
    /// A still sample asks for no frames of its own (only the play clock, counting investigation time, does); a
    /// wheel notch asks for frames until the zoom has eased in.
    /// </summary>
    [Fact]
    public void AStillSample_NeedsNoFramesOfItsOwn_UntilTheWheelZooms()
    {
        using var scene = new GameScene("--scenario", "101");
        // Long enough for the opening movements to end; a behaviour still easing would be listed
        // as well.
        scene.Host.Step(240);
        Assert.Equal(["PersistantData"], BehavioursNeedingFrames());

        scene.Host.Input.Wheel(scene.Host.Input.NextFrame, 1);
        // After two frames the notch has been read and the zoom is still easing. The 300 frames
        // further down let it finish.
        scene.Host.Step(2);
        Assert.Contains("GameManager", BehavioursNeedingFrames());
        scene.Host.Step(300);
        Assert.Equal(["PersistantData"], BehavioursNeedingFrames());
    }

    /// <summary>The types of the active behaviours with an update that say they need frames.</summary>
    static List<string> BehavioursNeedingFrames()
    {
        // Covers public and non-public instance members, so neither an update method nor
        // NeedsFrames is missed for its visibility.
        const System.Reflection.BindingFlags any = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance;
        var needsFrames = typeof(Behaviour).GetProperty("NeedsFrames", any)!;
        // The name pattern binds before the &&: a method counts if it has one of the three names
        // and is not declared by Behaviour itself. A type that merely inherits the base's version
        // is left out, whatever its NeedsFrames says. Distinct gives one name however many
        // instances there are.
        return Component.FindObjectsOfType<Behaviour>()
            .Where(b => b.IsActiveAndEnabled && b.GetType().GetMethods(any).Any(m => m.Name is "Update" or "LateUpdate" or "FixedUpdate" && m.DeclaringType != typeof(Behaviour)))
            .Where(b => (bool)needsFrames.GetValue(b)!)
            .Select(b => b.GetType().Name).Distinct().ToList();
    }

    /// <summary>
    /// The plant-part strip: a button a part with its icon and its kind's name; a click on one shows that part (its icon
    /// in the selected form, the others faded) and opens no menu on the sample; a number key does the same.
    /// </summary>
    [Fact]
    public void ThePlantPartStrip_ShowsThePartClicked_OrTheOneOfTheNumberKey()
    {
        using var scene = new GameScene("--scenario", "101");
        var strip = Component.FindObjectOfType<Tessel.Game.Screens.UIPlantParts>()!;
        // Keeps the active buttons, as the strip may hold more than the scenario has parts. The
        // list is made once, so 0, 1 and 2 go on meaning leaves, stem and roots after the part
        // changes.
        var shown = strip.PlantPartButtons.Where(b => b.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, shown.Count);
        Assert.Equal(["Leaves", "Stem", "Roots"], strip.PlantPartLabels.Take(3).Select(l => l.Value));
        // Reads the sprite at each call, so the same helper shows the icons before and after a
        // click.
        string Icon(int i) => shown[i].GetComponent<Engine.UI.Image>()!.Sprite!.Name;
        Assert.Equal(["leaves_selected", "stem", "roots"], [Icon(0), Icon(1), Icon(2)]);

        var stem = shown[1].Transform.Position;
        scene.Host.Input.Click(scene.Host.Input.NextFrame, stem.X, stem.Y);
        scene.Host.Step(90);
        Assert.Equal("TomatoStem", scene.Part.Name);
        Assert.False(scene.Menu.IsOpen);
        Assert.Equal(["leaves", "stem_selected", "roots"], [Icon(0), Icon(1), Icon(2)]);
        Assert.Equal(0.5f, shown[0].GetComponent<Engine.UI.Image>()!.Color.A);

        // The number keys count from one: D3 is the third part, index 2.
        scene.Host.Input.Tap(scene.Host.Input.NextFrame, Engine.Input.Key.D3);
        scene.Host.Step(90);
        Assert.Equal("TomatoRoots", scene.Part.Name);
        Assert.Equal(["leaves", "stem", "roots_selected"], [Icon(0), Icon(1), Icon(2)]);
    }

    /// <summary>Every text shown under <paramref name="root"/> that does not show all its characters in its rectangle, runs past its sides, or breaks a word across lines.</summary>
    static List<string> Clipped(GameObject root) =>
        root.GetComponentsInChildren<Engine.UI.Text>()
            .Where(t => t.Value.Length > 0 && (!Tessel.Game.Localization.TextSizeValidator.Validate(t) || Overflows(t)))
            .Select(t => $"{t.GameObject.Name}: '{t.Value}'").ToList();

    // Latin words wrap at spaces; Chinese may wrap between any two characters.
    static bool Overflows(Engine.UI.Text text)
    {
        // Works on the lines as they were laid out and looks for two things: a line wider than the
        // rectangle by more than half a unit, and a line that starts in the middle of a word.
        var lines = text.CachedTextGenerator.Lines;
        // A letter or digit below U+2E80, where the CJK blocks begin, so é counts and a Chinese
        // character does not. A hyphen does not count either, so a break after one is accepted.
        static bool Latin(char c) => char.IsLetterOrDigit(c) && c < 0x2E80;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Width > text.RectTransform.Rect.Width + 0.5f) return true;
            // Where in the text this line starts. In "leaf spot" a line starting at 5 follows a
            // space and passes; one starting at 7 has p before it and o at it, so the word is
            // split.
            int at = lines[i].StartCharIndex;
            // The first line follows no break, but its width has been checked by now.
            if (i == 0) continue;
            // The two bounds keep both lookups inside the text: a line starting at 0 has no
            // character before it, and one starting at the text's end has none at it.
            if (at > 0 && at < text.Value.Length && Latin(text.Value[at - 1]) && Latin(text.Value[at])) return true;
        }
        return false;
    }

    /// <summary>
    /// The investigation's texts in every language: every symptom of the catalogue in a tick box (eight at a time),
    /// eight tagged ones in the hot spot's label, the dialogs' titles, hints and buttons and the strip's captions:
    /// each shows whole in its place.
    /// </summary>
    [Fact]
    public void EveryInvestigationText_ShowsWholeInItsPlace_InEveryLanguage()
    {
        using var scene = new GameScene("--scenario", "101");
        var dialogs = Component.FindObjectOfType<Tessel.Game.Screens.GameDialogManager>()!;
        var symptom = (Tessel.Game.Screens.DialogSymptom)dialogs.DlgSymptom!;
        var investigation = (Tessel.Game.Screens.DialogInvestigation)dialogs.DlgInvestigation!;
        var catalogue = Framework.Content.ResourceManager.Get().Load<SymptomData>(ContentLibrary.SymptomDataResourcePath)!;
        var every = catalogue.Symptoms.Select(e => e.SymptomType).Distinct().ToList();
        // This one hot spot of the leaves serves for the whole test; its symptoms are swapped for
        // each batch.
        var spot = scene.Manager.PlantParts[0].SymptomManager!.GetAllHotSpots()[0];
        var problems = new List<string>();
        foreach (var language in new[] { "eng", "fre", "spa", "chi", "swa" })
        {
            Tessel.Game.Localization.LocalizationManager.Get().SetLanguage(Enum.Parse<Tessel.Game.Localization.LocalizationManager.LanguageKeys>(language));
            // Walks the catalogue in batches the size of a hot spot's limit. With a limit of 8, 20
            // symptoms would make batches of 8, 8 and 4.
            for (int start = 0; start < every.Count; start += HotSpotInfo.MAX_SYMPTOMS)
            {
                // Symptoms holds a flag for each type and SymptomOrder their order. Both are
                // emptied and refilled together so that they name the same types.
                spot.Info.Symptoms.Clear();
                spot.Info.SymptomOrder.Clear();
                foreach (var type in every.Skip(start).Take(HotSpotInfo.MAX_SYMPTOMS))
                {
                    spot.Info.Symptoms.Add(type, false);
                    spot.Info.SymptomOrder.Add(type);
                }
                dialogs.GotoDlgSymptom(spot);
                scene.Host.Step(20);
                // Makes sure the dialog shows one box a symptom, since a text that is not shown
                // could not be found clipped.
                Assert.Equal(spot.Info.SymptomOrder.Count, symptom.SymptomCheckboxes.Count(b => b.GameObject.ActiveSelf));
                problems.AddRange(Clipped(symptom.GameObject).Select(p => $"{language} tagging: {p}"));
                // Ticks them all, so the label checked after closing has to carry the whole batch.
                foreach (var box in symptom.SymptomCheckboxes) box.Selected = true;
                // Calls the close button's handler directly, without a click on the screen. It
                // must lead back to the investigation of the same hot spot, which is checked next.
                symptom.BtnClose_CLICK();
                scene.Host.Step(20);
                Assert.Same(spot, investigation.HotSpot);
                problems.AddRange(Clipped(investigation.GameObject).Select(p => $"{language} stage: {p}"));
            }
            // These dialogs are opened outside the symptom loop, once a language. Each is popped
            // before the next is pushed, so the next language starts from the same stage.
            foreach (var view in new[] { dialogs.DlgCloseUp!, dialogs.DlgPhoto! })
            {
                dialogs.PushDialog(view);
                scene.Host.Step(20);
                problems.AddRange(Clipped(view.GameObject).Select(p => $"{language} {view.GameObject.Name}: {p}"));
                dialogs.PopDialog();
                scene.Host.Step(20);
            }
        }
        // Checked at the end, so that one run lists the clipped texts of all five languages, each
        // tagged with its language and place.
        Assert.Empty(problems);
    }

    [Fact]
    public void TheFirstPart_CanBeChosen_AndAPartThatDoesNotExistLeavesTheFirst()
    {
        // Each scene is disposed at the end of its block, before the next is made. The scenario
        // has parts 0 to 2, so 7 falls back to the leaves.
        using (var scene = new GameScene("--scenario", "101", "--part", "2"))
            Assert.Equal("TomatoRoots", scene.Part.Name);
        using (var scene = new GameScene("--scenario", "101", "--part", "7"))
            Assert.Equal("TomatoLeaves", scene.Part.Name);
    }

    [Theory]
    [InlineData("999")]
    [InlineData("bacterial")]
    public void AnUnknownScenario_IsAProblemThatListsTheKnownOnes(string id)
    {
        using var host = new HeadlessHost();
        ResetGame();
        // Configure does not throw for a bad id: it returns the scene's name along with a problem
        // text. A word is treated like an unknown number.
        var app = AppStartup.Configure(Settings.Load(["--scenario", id], new Dictionary<string, string?>()));

        Assert.Equal(Tessel.App.Scenes.GameScene.Name, app.Scene);
        Assert.StartsWith($"Unknown scenario '{id}'. Scenarios: ", app.Problem);
        Assert.Contains("101 (Bacterial wilt of tomato)", app.Problem);
        // Reads the scenarios from the content folder, so a newly added one must turn up in the
        // message with no change here. The bracket after the number keeps 101 from passing for 10.
        foreach (var scenario in ContentLoader.Load(Repository.Path("content")).Content!.All<ScenarioData>())
            Assert.Contains($"{scenario.ID} (", app.Problem);
    }

    /// <summary>
    /// Makes one test case for each name in GamePrefabs.PlantParts, so a part added there is
    /// covered at once.
    /// </summary>
    public static TheoryData<string> PlantPartTemplates => [.. GamePrefabs.PlantParts];

    /// <summary>Every crop's part is a part, touchable, every hot spot with a collider, and within its share of the frame's triangles.</summary>
    [Theory]
    [MemberData(nameof(PlantPartTemplates))]
    public void EveryPlantPartTemplate_IsAPart_WithTouchableHotSpots_WithinTheTriangleBudget(string template)
    {
        using var host = new HeadlessHost();
        ResetGame();
        AppStartup.Configure(Settings.Load([], new Dictionary<string, string?>()));

        var shape = PlantPartInspector.Describe(template);
        Assert.NotNull(shape);
        Assert.True(shape.IsPlantPart);
        Assert.True(shape.Touchable);
        Assert.NotEmpty(shape.HotSpots);
        Assert.Empty(shape.HotSpotsWithoutCollider);
        // Made only to be counted. Inactive children are included, so pieces hidden at the start
        // count toward the budget too, and the copy is destroyed before the assert can end the
        // test.
        var root = Resources.Load<Template>(template)!.Instantiate();
        int triangles = root.GetComponentsInChildren<Renderer>(includeInactive: true).Sum(r => r.GetComponent<MeshFilter>()?.SharedMesh?.TriangleCount ?? 0);
        Component.Destroy(root);
        // The lower bound catches a template that came out all but empty.
        Assert.InRange(triangles, 500, 20_000);
    }

    /// <summary>A level begun from the menu (the play record started, the game scene loaded behind the overlay) opens on its briefing, and Next then shows its sample.</summary>
    [Fact]
    public void ALevelBegunFromTheMenu_OpensTheGameSceneOnItsBriefing_ThenItsSample()
    {
        using var host = new HeadlessHost();
        ResetGame();
        AppStartup.Configure(Settings.Load(["--data-dir", Directory.CreateTempSubdirectory("tessel-game-").FullName], new Dictionary<string, string?>()));
        // The menu is loaded first, and this test does not load the game scene itself: beginning
        // the scenario with true has to bring it up.
        host.LoadScene(Tessel.App.Scenes.MainMenuScene.Name);
        host.Step(10);

        var data = PersistantData.Get();
        data.BeginScenario(data.GetScenarioById(101)!, true);
        // Covers the change of scene and the briefing's reveal, which has to be over for the
        // investigation to be enabled.
        host.Step(240);

        var manager = Component.FindObjectOfType<GameManager>();
        Assert.NotNull(manager);
        Assert.Equal(["TomatoLeaves", "TomatoStem", "TomatoRoots"], manager.PlantParts.Select(p => p.Name));
        var dialogs = Component.FindObjectOfType<Tessel.Game.Screens.GameDialogManager>()!;
        Assert.IsType<Tessel.Game.Screens.DialogScenario>(dialogs.CurrentStage);
        Assert.True(dialogs.UIScreenNav!.IsInvestigateEnabled(), "the briefing's reveal did not open the investigation");
        dialogs.NavigateNext();
        host.Step(90);
        Assert.Equal("TomatoLeaves", manager.InspectionObject?.Name);
        Assert.True(manager.InspectionObject!.GameObject.ActiveInHierarchy);
        // This test was set up without GameScene, so there is no Dispose of its own to reset the
        // services.
        ResetGame();
    }

    /// <summary>The shipped scenario's parts have their art made ahead on worker threads; names it does not know are passed over.</summary>
    [Fact]
    public void TheArtOfTheShippedScenariosParts_IsMadeAhead_OffTheMainThread()
    {
        using var host = new HeadlessHost();
        ResetGame();
        AppStartup.Configure(Settings.Load([], new Dictionary<string, string?>()));

        // With no known name there is nothing to make, so the task is already complete when Start
        // returns.
        Assert.True(ArtPreparation.Start(["PlantParts/NoSuchPart"]).IsCompleted);
        string[] parts = [TomatoPrefabs.Leaves, TomatoPrefabs.Stem, TomatoPrefabs.Roots];
        Assert.All(parts, p => Assert.True(ArtPreparation.Knows(p), p));
        int mainThread = Environment.CurrentManagedThreadId;
        // The unknown name is mixed in to show that it does not stop the others. Wait returns
        // false when the minute runs out, which fails the assert instead of hanging the run.
        Assert.True(ArtPreparation.Start([.. parts, "PlantParts/NoSuchPart"]).Wait(TimeSpan.FromSeconds(60)));
        Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
        foreach (var name in parts) Assert.NotNull(PlantPartInspector.Describe(name));
    }

    [Fact]
    public void TheShippedContent_PassesTheCheck_AgainstTheRealTemplates()
    {
        using var host = new HeadlessHost();
        ResetGame();
        AppStartup.Configure(Settings.Load([], new Dictionary<string, string?>()));

        // The check looks at plant parts through this delegate; giving it the inspector holds the
        // content against the templates the app really builds.
        var report = new ContentCheck { PlantParts = PlantPartInspector.Describe }.Run(Resources.ContentRoot);

        Assert.True(report.Passed, string.Join("\n", report.Problems.Where(p => p.Severity == ContentSeverity.Error)));
    }

    /// <summary>Backends that keep nothing, so the frames' own allocations can be measured.</summary>
    sealed class Discarding : IGraphicsBackend, IRenderBackend, Engine.Input.IInputSource
    {
        public int Width => 1280;
        public int Height => 720;
        public int TrianglesLastFrame => 0;
        public int DrawCallsLastFrame => 0;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public void FillRect(Rect rect, Color color) { }
        public void FillRoundedRect(Rect rect, float radius, Color color) { }
        public void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Normal) { }
        /// <summary>
        /// Gives the layout a plausible size without a font: half the text size a character, so 4
        /// characters at size 20 measure 40 by 20.
        /// </summary>
        public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal) => new(text.Length * size * 0.5f, size);
        public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Material? material = null) { }
        public void DrawGlyphs(ReadOnlySpan<GlyphDraw> glyphs) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public void BeginFrame() { }
        public void BeginCamera(in CameraPass pass) { }
        public void EndCamera() { }
        public void Clear(RenderTexture? target, bool color, bool depth, Color background) { }
        public int Meshes;
        /// <summary>
        /// The one thing kept from a frame: a plain counter, which allocates nothing and shows that
        /// something was drawn.
        /// </summary>
        public void DrawMesh(Mesh mesh, int subMesh, Material material, int pass, in Matrix4x4 localToWorld) => Meshes++;
        public void DrawImmediate(RenderTexture? target, Material material, int pass, in Matrix4x4 matrix, ReadOnlySpan<ImmediateVertex> triangles) { }
        public void ReadPixels(RenderTexture source, Texture2D into) { }
        public void Release(Texture texture) { }
        /// <summary>
        /// Holds the pointer still at the middle of the 1280 by 720 screen and presses nothing.
        /// </summary>
        public void Poll(Engine.Input.InputState state) => state.MousePosition = new Vector2(640, 360);
    }

    [Fact]
    public void SteadyFramesOfTheInvestigation_AllocateNothing()
    {
        // There is no HeadlessHost here, as it records draws, so the engine is reset by hand
        // before the run and after it.
        GameLoop.ResetEngine();
        ResetGame();
        var data = Directory.CreateTempSubdirectory("tessel-game-").FullName;
        try
        {
            // One object fills all three roles: graphics, rendering and input.
            var backend = new Discarding();
            var loop = new GameLoop(backend, backend, backend);
            AppStartup.Configure(Settings.Load(["--scenario", "101", "--part", "0", "--data-dir", data], new Dictionary<string, string?>()));
            SceneManager.LoadScene(Tessel.App.Scenes.GameScene.Name);
            float t = 0;
            // Runs n frames of a sixtieth of a second. The clock t is advanced in the call itself,
            // so time goes on from one use of Frames to the next.
            void Frames(int n) { for (int i = 0; i < n; i++) loop.RunFrame(1f / 60f, t += 1f / 60f); }
            // A warm-up, so that the opening movements and whatever is allocated once, on first
            // use, fall outside the measurement.
            Frames(120);

            // A still view is kept, not drawn again: the light flickers between two levels so every measured frame draws it.
            var ambient = RenderSettings.AmbientLight;
            // Counts the allocations of this thread alone; work on other threads does not enter
            // the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++)
            {
                RenderSettings.AmbientLight = i % 2 == 0 ? ambient : ambient with { R = ambient.R * 0.99f };
                Frames(1);
            }
            // Taken before the asserts, which may allocate themselves.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // Rules out a zero that comes from drawing nothing. The counter has run since the
            // first frame, warm-up included, and has to pass 360.
            Assert.True(backend.Meshes > 120 * 3, "the sample was not drawn");
        }
        finally
        {
            GameLoop.ResetEngine();
            ResetGame();
            Directory.Delete(data, recursive: true);
        }
    }
}
