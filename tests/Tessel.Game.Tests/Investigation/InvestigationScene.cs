/*
 * Gives tests a running game scene that they steer by mouse and inspect afterwards. The
 * constructor installs resources and templates, then the session data, then the camera, controller
 * and menu, and finally steps the host twice, so a test begins after the first frames. Tap and
 * Drag queue input from the next frame on and step far enough to consume it, while the ScreenOf
 * overloads supply the coordinates to aim at. What the controller asks for comes back through
 * recorders: Dialogs fills Dispatched and RecordingAnalytics fills Events.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Framework.Content;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Tests.Localization;
using Framework.Analytics;

namespace Tessel.Game.Tests.Investigation;

/// <summary>
/// A small game scene on a headless host: a camera 0.8 in front of the spawn point (the world origin), the scene
/// controller with its input manager, the radial menu on a screen canvas, and a scenario of two flat test parts
/// ("PlantParts/Panel" with four decal spots, the mesh hot spot "Vein", a cut and a stream action with sockets at
/// (±0.05, −0.1, 0), and "PlantParts/Plain" without actions). Input goes through the host's scripted mouse.
/// </summary>
sealed class InvestigationScene : IDisposable
{
    public const string Panel = "PlantParts/InvestigationTests/Panel";
    public const string Plain = "PlantParts/InvestigationTests/Plain";
    public const string Jar = "InvestigationTests/Jar";
    public const string CloseUp = "images/investigation-tests/closeup";
    /// <summary>Where the panel's decal spots sit, in its own space (its front face is at z = −0.01).</summary>
    public static readonly Vector3[] SpotPositions = [new(-0.08f, 0.08f, -0.013f), new(0.08f, 0.08f, -0.013f), new(-0.08f, -0.08f, -0.013f), new(0.08f, -0.08f, -0.013f)];

    /// <summary>
    /// Created by its field initializer, before the framework host in the constructor body, and
    /// disposed after that host.
    /// </summary>
    readonly DataFolder data = new();

    /// <summary>
    /// The bacterial flag matters only when no scenario is passed, since it just selects the cause
    /// in the default one.
    /// </summary>
    public InvestigationScene(ScenarioData? scenario = null, bool bacterial = true)
    {
        Fw = new FrameworkHost();
        // Has to know the close-up path, because the default scenario's decals and its mesh hot
        // spot refer to that image.
        Provider = new FakeResourceProvider()
            .With(CloseUp, new Texture2D(4, 4, "closeup"))
            .Install();
        // Templates are registered as factories, so a part is built when the game asks for it and
        // not here. This must happen before the host steps, since the controller looks the names
        // up while it builds the scenario.
        Templates.Register(Panel, () => BuildPart("Panel", actions: true));
        Templates.Register(Plain, () => BuildPart("Plain", actions: false));
        Templates.Register(Jar, () => new GameObject("Jar"));

        Scenario = scenario ?? DefaultScenario(bacterial);
        // The group's name is the tier that the level start event reports in lower case, so
        // changing it changes what the analytics test expects.
        Content = new GameData { ScenarioGroups = [new ScenarioGroup { ID = 7, Name = "SKILL_TEST", Scenarios = [Scenario] }] };
        PersistantData.Get().GameData = Content;
        // The session has to hold the scenario before the controller runs its first frame, because
        // the parts to build are read from it.
        PersistantData.Get().BeginScenario(Scenario, false);

        // The components refer to one another, so they are created and wired inside one build
        // scope, with the references in place before the first step.
        using (World.Build())
        {
            var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
            // The distance of 0.8 equals the InitialZoom of the parts, so the camera already
            // stands where the settled view will put it.
            cameraObject.Transform.Position = new Vector3(0, 0, -0.8f);
            Camera = cameraObject.AddComponent<Camera>();
            Camera.FieldOfView = 40;
            Camera.NearClipPlane = 0.02f;
            Guard = cameraObject.AddComponent<GameCamera>();

            var spawn = new GameObject("SpawnPoint");
            var controller = new GameObject("GameManager");
            Input = controller.AddComponent<InputManager>();
            Manager = controller.AddComponent<GameManager>();
            Manager.Session = PersistantData.Get();
            Manager.SpawnPoint = spawn.Transform;
            Manager.BacteriaStreamJarPrefab = Jar;
            Manager.Analytics = Analytics;
            Guard.GameManager = Manager;

            Menu = BuildMenu(Manager);
            Manager.GameContextMenu = Menu;
        }
        // Tests that count frames must add these two: 31 further steps, for example, bring the
        // scene to frame 33.
        Host.Step(2);
    }

    public FrameworkHost Fw { get; }
    public HeadlessHost Host => Fw.Host;
    public FakeResourceProvider Provider { get; }
    public ScenarioData Scenario { get; }
    public GameData Content { get; }
    public Camera Camera { get; }
    public GameCamera Guard { get; }
    public InputManager Input { get; }
    public GameManager Manager { get; }
    public InteractionContextMenu Menu { get; }
    public RecordingAnalytics Analytics { get; } = new();
    /// <summary>
    /// Filled by Dialogs in the order in which the controller opens dialogs, with the hot spot each
    /// call was made for.
    /// </summary>
    public List<(InteractiveHotSpot? HotSpot, HotSpotActionType Action)> Dispatched { get; } = new();

    /// <summary>
    /// One separate sprite per menu action, so a test can tell by reference which icon an item
    /// received.
    /// </summary>
    public static readonly Sprite PhotoIcon = Icon("photo"), TagIcon = Icon("tag"), CutIcon = Icon("cut"), StreamIcon = Icon("stream");

    static Sprite Icon(string name) => Sprite.Create(Texture2D.Create(4, 4, new Color32(255, 255, 255), name));

    /// <summary>The panel part: decal spots on layer 8 in front of its body on layer 9, and the "Vein" hot spot.</summary>
    public static ScenarioData DefaultScenario(bool bacterial, params TextureDecalInfo[] decals) => new()
    {
        ID = 501,
        PlantPartsPrefabNames = [Panel, Plain],
        Issues =
        [
            new PlantIssueData
            {
                Name = "Test spot",
                PrimaryCause = bacterial ? PlantIssueCause.Bacteria : PlantIssueCause.Fungal,
                PartIssues =
                [
                    new PlantPartIssueData
                    {
                        // The path must match an entry of PlantPartsPrefabNames; an issue for a
                        // part that is not listed is ignored.
                        PlantPartPrefabStr = Panel,
                        TextureDecals = decals.Length > 0 ? decals : [Decal(4)],
                        MeshHotSpots =
                        [
                            new MeshHotSpotInfo { MeshName = "Vein", SymptomTypes = [SymptomType.Ooze], SymptomGroup = SymptomGroupType.StemInner,
                                CloseUpImage = new ResourceReference(CloseUp), CloseUpUsesLens = true },
                        ],
                    },
                ],
            },
        ],
    };

    /// <summary>
    /// Minimum and maximum are equal for both amount and size, which leaves no room for chance:
    /// Decal(4) asks for four decals, one for each spot of the panel. The location must stay the
    /// one given to the spots' projectors in BuildPart.
    /// </summary>
    public static TextureDecalInfo Decal(int count) => new()
    {
        Location = DecalLocation.LeafInner,
        MinAmount = count,
        MaxAmount = count,
        MinSize = 0.05f,
        MaxSize = 0.05f,
        SymptomTypes = [SymptomType.Spot],
        SymptomGroup = SymptomGroupType.Leaf,
        CloseUpImage = new ResourceReference(CloseUp),
    };

    /// <summary>
    /// Builds one part the way a template would. Root and body sit on the body layer, spots and
    /// vein on the hot spot layer, and with actions set the part also gets the cut and the stream
    /// test.
    /// </summary>
    static GameObject BuildPart(string name, bool actions)
    {
        var root = new GameObject(name) { Layer = GameManager.PLANT_BODY_LAYER };
        var interactive = root.AddComponent<InteractiveObject>();
        interactive.PlantPartData = new PlantPartData { Name = name, Orientation = Vector3.Zero, Position = Vector3.Zero, InitialZoom = 0.8f };
        root.AddComponent<SymptomManager>();
        var body = root.AddComponent<BoxCollider>();
        // A depth of 0.02 around the centre puts the front face at z = −0.01, facing the camera on
        // the negative z side.
        body.Size = new Vector3(0.3f, 0.3f, 0.02f);

        for (int i = 0; i < SpotPositions.Length; i++)
        {
            var spot = new GameObject("Spot" + i) { Layer = GameManager.HOT_SPOT_LAYER };
            spot.Transform.SetParent(root.Transform, false);
            spot.Transform.LocalPosition = SpotPositions[i];
            spot.AddComponent<BakedDecalProjector>().Location = DecalLocation.LeafInner;
            spot.AddComponent<InteractiveHotSpot>();
            // The spot is 0.004 deep and centred at −0.013, so it spans −0.015 to −0.011 and lies
            // just in front of the body. A ray from the camera therefore meets the spot first.
            spot.AddComponent<BoxCollider>().Size = new Vector3(0.04f, 0.04f, 0.004f);
        }

        var vein = new GameObject("Vein") { Layer = GameManager.HOT_SPOT_LAYER };
        vein.Transform.SetParent(root.Transform, false);
        // The vein spans x ±0.01 and y ±0.05, clear of the spots, which begin at 0.06 from the
        // centre on both axes. Keep that gap when moving things, or taps may hit the wrong hot
        // spot.
        vein.Transform.LocalPosition = new Vector3(0, 0, -0.012f);
        vein.AddComponent<InteractiveHotSpot>();
        vein.AddComponent<BoxCollider>().Size = new Vector3(0.02f, 0.1f, 0.004f);

        if (actions)
        {
            // Automatic play is off, so a playing animation in a test proves that an action
            // started it.
            root.AddComponent<Animation>().PlayAutomatically = false;
            root.AddComponent<Action_CutSpecimen>().CutAnimation = new AnimationClip("Cut");
            var stream = root.AddComponent<Action_BacteriaStream>();
            // The sockets lie symmetrically about x = 0, so their mean in the part's space is (0,
            // −0.1, 0), the height the jar tests expect it to rise to.
            stream.OozeSockets = [Socket(root, new Vector3(-0.05f, -0.1f, 0)), Socket(root, new Vector3(0.05f, -0.1f, 0))];
            // A bare object without a hot spot component: tests only look at whether the stream
            // action has made it active.
            var ooze = new GameObject("OozeToTag");
            ooze.Transform.SetParent(root.Transform, false);
            stream.HotSpotsToEnable = [ooze];
        }
        return root;
    }

    /// <summary>
    /// Creates a place where ooze comes out, with its own animation ready but stopped.
    /// </summary>
    static GameObject Socket(GameObject root, Vector3 at)
    {
        var socket = new GameObject("Socket");
        socket.Transform.SetParent(root.Transform, false);
        socket.Transform.LocalPosition = at;
        var animation = socket.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        var clip = new AnimationClip("Ooze");
        // Grows the socket's height scale from 0 to 1 over three seconds.
        clip.SetCurve("", "localScale.y", AnimationCurve.Linear(0, 0, 3, 1));
        animation.Clip = clip;
        return socket;
    }

    /// <summary>
    /// Builds the event system, canvas and radial menu, and as a side effect also gives the manager
    /// its dialog recorder. It must therefore run before the host steps, as the briefing goes
    /// through that recorder.
    /// </summary>
    InteractionContextMenu BuildMenu(GameManager manager)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Canvas", new RectTransform());
        canvasObject.AddComponent<Canvas>();
        // Needed for scripted clicks to find the menu's items on the canvas.
        canvasObject.AddComponent<GraphicRaycaster>();

        var menuObject = new GameObject("ContextMenu", new RectTransform());
        menuObject.Transform.SetParent(canvasObject.Transform, false);
        menuObject.AddComponent<CanvasGroup>();
        var menu = menuObject.AddComponent<InteractionContextMenu>();
        menu.GameManager = manager;
        // The factory makes a fresh item per call, so items share no state.
        menu.ContextMenuItemPrefab = new Template("ContextMenuItem", () =>
        {
            var item = new GameObject("Item", new RectTransform());
            ((RectTransform)item.Transform).SizeDelta = new Vector2(20, 20);
            var image = item.AddComponent<Image>();
            // The image is fully transparent but still serves as the button's target graphic,
            // giving the click something to land on.
            image.Color = new Color(1, 1, 1, 0);
            item.AddComponent<Button>().TargetGraphic = image;
            item.AddComponent<CanvasGroup>();
            item.AddComponent<UIContextMenuItem>();
            return item;
        });
        menu.Icon_CloseUp = PhotoIcon;
        menu.Icon_Symptom = TagIcon;
        menu.Icon_CutSample = CutIcon;
        menu.Icon_BacterialStreaming = StreamIcon;
        manager.DialogManager = new Dialogs(this);
        return menu;
    }

    /// <summary>Records what the controller asks of the dialog manager.</summary>
    public sealed class Dialogs(InvestigationScene scene) : IGameDialogs
    {
        public int Briefings;
        /// <summary>
        /// Skips the briefing: it counts the request and shows the plant at once, so a scene gets
        /// going without a test having to close a dialog.
        /// </summary>
        public void GotoDlgScenario() { Briefings++; scene.Manager.ShowPlant(); }
        public void GotoDlgPhoto(InteractiveHotSpot? hotSpot) => scene.Dispatched.Add((hotSpot, HotSpotActionType.CloseUpPhoto));
        public void GotoDlgSymptom(InteractiveHotSpot? hotSpot) => scene.Dispatched.Add((hotSpot, HotSpotActionType.Symptom));
        public void GotoDlgLens(InteractiveHotSpot? hotSpot) => scene.Dispatched.Add((hotSpot, HotSpotActionType.CloseUpLens));
        public void ClearSelectedHotSpot() { }
        public void HideSymptomDetails() { }
        public void EnableInvestigateButton() { }
        public void EnableDiagnoseButton() { }
        public void ShowFPS(bool enabled) { }
    }

    public sealed class RecordingAnalytics : IAnalyticsClient
    {
        public List<(string Name, (string Name, object Value)[] Parameters)> Events { get; } = new();
        /// <summary>
        /// Returns a completed task, so analytics count as available without waiting.
        /// </summary>
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void SetUserProperty(string name, string value) { }
        public void SetUserId(string userId) { }
        public void SetSessionTimeoutDuration(TimeSpan timeout) { }
        /// <summary>
        /// Copies the parameters, so a caller reusing its array cannot change an event already
        /// recorded.
        /// </summary>
        public void LogEvent(string name, params (string Name, object Value)[] parameters) => Events.Add((name, parameters.ToArray()));
    }

    // ---- looking and touching ---------------------------------------------------------------------------------

    public InteractiveObject Part(int index) => Manager.PlantParts[index];

    /// <summary>Steps until the first part has slid in and the view has settled.</summary>
    public void Settle(int frames = 90) => Host.Step(frames);

    /// <summary>Where a world point is on screen (bottom-left origin), as the mouse is given.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        // The third component is dropped, since the mouse has just two coordinates.
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Searches the first part only and expects the name to exist; a wrong name ends in a null
    /// reference. The global prefix is needed because Framework would otherwise mean the Framework
    /// namespace of these tests.
    /// </summary>
    public InteractiveHotSpot HotSpot(string name) =>
        global::Framework.TransformExtensions.FindRecursive(Part(0).Transform, name)!.GetComponent<InteractiveHotSpot>()!;

    public Vector2 ScreenOf(InteractiveHotSpot hotSpot) => ScreenOf(hotSpot.Transform.Position);

    /// <summary>Presses, waits <paramref name="holdFrames"/> frames (moving by <paramref name="drift"/> pixels on the way) and releases.</summary>
    public void Tap(Vector2 at, int holdFrames = 3, float drift = 0)
    {
        var input = Host.Input;
        // Read once, so that press, drift and release are placed relative to the same frame.
        int frame = input.NextFrame;
        input.Move(frame, at.X, at.Y).Press(frame);
        if (drift != 0) input.Move(frame + 1, at.X + drift, at.Y);
        input.Release(frame + holdFrames);
        // Covers the press frame through the release frame: holding for 3 frames takes 4 steps. A
        // drift needs a hold of at least one frame, or its move falls beyond the last step.
        Host.Step(holdFrames + 1);
    }

    /// <summary>Drags the mouse in even steps, pressing at the start and releasing one frame after the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Host.Input.Drag(Host.Input.NextFrame, from, to, frames);
        // With 10 frames the press is step 1, the end point step 11 and the release step 12.
        Host.Step(frames + 2);
    }

    /// <summary>Where an open item is on screen.</summary>
    public Vector2 ScreenOf(UIContextMenuItem item)
    {
        // The transform's position is used as pixels directly, without going through the camera as
        // world points do.
        var p = item.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A new list on each read, so it shows the menu as it is now and a copy kept earlier does not
    /// change.
    /// </summary>
    public List<HotSpotActionType> MenuActions => Menu.MenuItems.Select(i => i.ActionType).ToList();

    /// <summary>The error lines the game logged, without prefix or colour.</summary>
    public List<string> Errors =>
        Fw.Lines.Select(l => RichText.Strip(l.Text)).Where(t => t.StartsWith("Error: ")).Select(t => t["Error: ".Length..]).ToList();

    public void Dispose()
    {
        // The host goes first, so the data folder outlives the game running on it.
        Fw.Dispose();
        data.Dispose();
    }
}
