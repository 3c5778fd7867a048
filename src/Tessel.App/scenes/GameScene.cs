using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Events;
using Tessel.App.Art;
using Tessel.App.Prefabs;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using Tessel.Game.Visuals;

namespace Tessel.App.Scenes;

/// <summary>What the game scene is opened with: a scenario to begin straight away and the part to show first (which opens the scene on the investigation).</summary>
/// <param name="FrameClock">The header's timer follows the frames instead of the wall clock: under a replayed input
/// script, whose frames have a fixed step, so that screenshots repeat.</param>
public sealed record GameSceneOptions(int? ScenarioId = null, int? PartIndex = null, bool FrameClock = false)
{
    /// <summary>From the settings <c>scenario</c> (an id or a scenario's file) and <c>part</c> (a whole number; anything else is reported and left out), and <c>input-script</c>.</summary>
    public static GameSceneOptions From(Settings settings) =>
        new(GameStartOptions.ScenarioId(settings), Whole(settings, "part"), settings.Get("input-script") is { Length: > 0 });

    static int? Whole(Settings settings, string key)
    {
        if (settings.Get(key) is not { } text) return null;
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)) return n;
        settings.Problems.Add($"Setting '{key}' should be a whole number, not '{text}'.");
        return null;
    }
}

/// <summary>
/// The "Game" scene's investigation: the camera on its fixed line through the spawn point (the world origin) with
/// its guard and edge smoothing, the light, a calm backdrop, the scene controller with its input manager, and the
/// radial menu with its tools. Opened with a scenario, that scenario begins at once.
/// </summary>
public static class GameScene
{
    public const string Name = PersistantData.GAME_SCENE;

    /// <summary>The view's field of view and its distance at the start, before the sample's own view is applied.</summary>
    public const float FieldOfView = 32f;
    public const float StartDistance = 0.8f;
    /// <summary>The camera looks a little down on the sample.</summary>
    public const float CameraPitch = 6f;

    /// <summary>The menu's own scale, so its items (at twice their size) sit just apart on the 100-unit circle.</summary>
    public const float MenuScale = 2f;
    public const float ItemSize = 24f;

    public static void Build(Scene scene, Settings settings) => Build(scene, GameSceneOptions.From(settings));

    /// <summary>Why the settings cannot open the game scene as asked (an unknown scenario), or null.</summary>
    public static string? CheckOptions(Settings settings) => GameStartOptions.Problem(settings);

    public static void Build(Scene scene, GameSceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var data = PersistantData.Get();
        if (options.ScenarioId is { } id && data.GetScenarioById(id) is { } scenario) data.BeginScenario(scenario, false);

        // The menu's music stays in the menu: a learner examining a sample works in quiet.
        Framework.Sound.SoundService.Get().MusicSource.Stop();
        DrawList.ClearColor = GameBackdrop.Edge;
        RenderSettings.AmbientLight = new Color(0.36f, 0.38f, 0.37f);

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.02f;
        camera.FarClipPlane = 20;
        camera.BackgroundColor = GameBackdrop.Edge;
        cameraObject.Transform.Rotation = MathEx.Euler(CameraPitch, 0, 0);
        cameraObject.Transform.Position = -cameraObject.Transform.Forward * StartDistance;
        var guard = cameraObject.AddComponent<GameCamera>();
        cameraObject.AddComponent<EdgeSmoothing>();
        var compositor = cameraObject.AddComponent<ProceduralTexture>();
        compositor.ColorLayer = ComposedSurface.ColourLayer.Value;
        compositor.AlphaLayer = ComposedSurface.AlphaLayer.Value;
        compositor.FinalBlendMaterialPrefab = new Material(Shader.Find("Procedural/FinalBlend") ?? throw new InvalidOperationException("The shader 'Procedural/FinalBlend' is missing from content/shaders.")) { Name = "Final blend" };
        compositor.BaseAlphaMaterial = new Material(Shader.Find("Procedural/BaseAlpha") ?? throw new InvalidOperationException("The shader 'Procedural/BaseAlpha' is missing from content/shaders.")) { Name = "Base alpha" };

        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(48, 32, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 0.92f;

        GameBackdrop.Build(cameraObject.Transform);
        var spawn = new GameObject("SpawnPoint");

        var controller = new GameObject("GameManager");
        var input = controller.AddComponent<InputManager>();
        input.TouchTexture = MenuIcons.TouchMark(32);
        var manager = controller.AddComponent<GameManager>();
        controller.AddComponent<ProceduralMaterialGenerator>();
        manager.Session = data;
        manager.SpawnPoint = spawn.Transform;
        manager.BacteriaStreamJarPrefab = JarPrefab.Name;
        manager.BacteriaStreamEffectPrefab = JarPrefab.StreamEffectName;
        manager.CutSound = new Framework.Content.ResourceReference(InvestigationSounds.Cut);
        manager.BacteriaStreamSound = new Framework.Content.ResourceReference(InvestigationSounds.Stream);
        manager.SwapPlantPartSound = new Framework.Content.ResourceReference(InvestigationSounds.Swap);
        guard.GameManager = manager;

        var ui = UiBuilder.Screen("GameUI");
        var tabs = ui.Add<Engine.UI.Controls.TabNavigation>();
        MenuFocus.FocusLayer("KEYS_HELD");
        manager.EventSystem = Component.FindObjectOfType<EventSystem>();
        var dialogs = BuildDialogs(ui, manager, options.PartIndex);
        // A pop-up keeps Tab to itself; over a stage, the stage bar and the header are in the round too.
        tabs.Filter = s => dialogs.CurrentDialog is not { } top || top == dialogs.CurrentStage || s.Transform.IsChildOf(top.Transform);
        if (options.FrameClock) dialogs.UITopHeader!.UtcNow = FrameClock(data);
        manager.DialogManager = options.PartIndex is null ? dialogs : new StartAtInvestigation(dialogs);
        DebugOverlays.AddInvestigationOverlay(controller, manager);
    }

    /// <summary>The level's start time moved on by the game time since it was first asked.</summary>
    static Func<DateTime> FrameClock(PersistantData data)
    {
        DateTime? origin = null;
        float since = 0;
        return () =>
        {
            if (origin is null)
            {
                origin = data.LevelResults?.StartTime ?? DateTime.UtcNow;
                since = Time.TimeSinceStart;
            }
            return origin.Value + TimeSpan.FromSeconds(Time.TimeSinceStart - since);
        };
    }

    /// <summary>
    /// The stages and pop-ups, bottom to top: the dark overlay, the stage dialogs, the radial menu, the stage bar and
    /// the header, then the pop-ups. The manager comes last, so it finds every dialog built (and hides them).
    /// </summary>
    static GameDialogManager BuildDialogs(UiBuilder ui, GameManager manager, int? firstPart)
    {
        var overlay = GameChrome.DarkOverlay(ui);
        var stages = ui.Child("Stages").Fill();
        var menu = BuildMenu(ui, manager);
        manager.GameContextMenu = menu;
        var nav = GameChrome.ScreenNav(ui);
        var header = GameChrome.TopHeader(ui);
        var popups = ui.Child("Popups").Fill();
        var investigation = GameInvestigationDialogs.Build(stages, popups, manager, firstPart);
        var message = GamePopups.MessageBox(popups);
        var pause = GamePopups.PauseMenu(popups);
        var quit = GamePopups.Quit(popups);
        var settings = GamePopups.Settings(popups);

        var dialogs = ui.GameObject.AddComponent<GameDialogManager>();
        dialogs.GameManager = manager;
        dialogs.DarkPanelOverlay = overlay;
        dialogs.LoadingOverlayPrefab = LoadingOverlayPrefab.Template;
        dialogs.UIScreenNav = nav.Component;
        dialogs.UIScreenNavAddictional = nav.Component.UIScreenNavAddictional;
        dialogs.UITopHeader = header.Component;
        header.Component.DialogManager = dialogs;
        nav.Component.StageEnabledSound = new Framework.Content.ResourceReference(InvestigationSounds.Swap);

        dialogs.DlgScenario = GameBriefing.Build(stages, manager, dialogs, nav.Component);
        stages.GameObject.Transform.Find("DlgScenario")!.SetAsFirstSibling();
        dialogs.DlgCauseElimination = DiagnosisView.Build(stages, manager, dialogs);
        dialogs.DlgFeedback = GameFeedbackView.Build(stages, manager, dialogs);
        dialogs.DlgReview = GameReviewView.Build(popups, manager, dialogs);
        dialogs.DlgFinalScreen = GamePopups.FinalScreen(stages);
        ((DialogFinalScreen)dialogs.DlgFinalScreen).GameDialogManager = dialogs;

        GameInvestigationDialogs.Connect(investigation, dialogs);
        var keys = investigation.Investigation.GameObject.AddComponent<InvestigationKeys>();
        keys.GameManager = manager;
        keys.Stage = investigation.Investigation;
        // Sized like the highlight the menu opens with, so the frame shows where a tap would land.
        var cursor = ui.Child("KeyboardSpot").Center(60, 60);
        cursor.GameObject.SetActive(false);
        keys.Cursor = cursor.Rect;
        dialogs.DlgMessageBox = message;
        message.DialogManager = dialogs;
        dialogs.DlgPauseMenu = pause;
        pause.GameDialogManager = dialogs;
        pause.DlgSettings = settings;
        settings.GameDialogManager = dialogs;
        dialogs.DlgQuitGame = quit;
        quit.DialogManager = dialogs;
        dialogs.DlgLogout = BackToMenuDialog.Build(popups, dialogs);
        GameTutorial.Build(ui, popups, manager, dialogs);
        var pauseKey = ui.GameObject.AddComponent<StagePauseKey>();
        pauseKey.Dialogs = dialogs;
        pauseKey.StagePopups.Add(Framework.TransformExtensions.FindRecursive(dialogs.DlgFeedback.Transform, "MetricPopup")!.GameObject);

        nav.Scenario.OnClick.AddListener(dialogs.GotoDlgScenario);
        nav.Investigate.OnClick.AddListener(dialogs.GotoDlgInvestigation);
        nav.Diagnose.OnClick.AddListener(dialogs.GotoCauseElimination);
        nav.Next.OnClick.AddListener(dialogs.NavigateNext);
        nav.Back.OnClick.AddListener(dialogs.NavigateBack);
        // The manager's creation hid every dialog; the chrome starts hidden until the briefing tweens it in.
        nav.Component.GameObject.SetActive(false);
        return dialogs;
    }

    static InteractionContextMenu BuildMenu(UiBuilder ui, GameManager manager)
    {
        var root = ui.Child("ContextMenu").Center(0, 0);
        root.Rect.LocalScale = new Vector3(MenuScale, MenuScale, 1);
        root.Add<CanvasGroup>();
        var menu = root.Add<InteractionContextMenu>();
        menu.GameManager = manager;

        // Icons are drawn at the size they are shown in this window, so their edges stay crisp.
        float scale = root.GameObject.GetComponentInParent<Canvas>()!.ScaleFactor;
        int iconPixels = Math.Max(48, (int)MathF.Round(ItemSize * 2 * MenuScale * scale));
        menu.Icon_CloseUp = MenuIcons.Button(MenuIcons.Glyph.CloseUp, iconPixels, over: false);
        menu.Icon_CloseUpOver = MenuIcons.Button(MenuIcons.Glyph.CloseUp, iconPixels, over: true);
        menu.Icon_Symptom = MenuIcons.Button(MenuIcons.Glyph.Tag, iconPixels, over: false);
        menu.Icon_SymptomOver = MenuIcons.Button(MenuIcons.Glyph.Tag, iconPixels, over: true);
        menu.Icon_CutSample = MenuIcons.Button(MenuIcons.Glyph.Cut, iconPixels, over: false);
        menu.Icon_CutSampleOver = MenuIcons.Button(MenuIcons.Glyph.Cut, iconPixels, over: true);
        menu.Icon_BacterialStreaming = MenuIcons.Button(MenuIcons.Glyph.Stream, iconPixels, over: false);
        menu.Icon_BacterialStreamingOver = MenuIcons.Button(MenuIcons.Glyph.Stream, iconPixels, over: true);
        menu.Icon_Photo = MenuIcons.Button(MenuIcons.Glyph.Photo, iconPixels, over: false);
        menu.Icon_PhotoOver = MenuIcons.Button(MenuIcons.Glyph.Photo, iconPixels, over: true);
        menu.ContextMenuItemPrefab = ContextMenuItemPrefab.Template;

        int ringPixels = Math.Max(48, (int)MathF.Round(40 * MenuScale * scale));
        var highlight = root.Image("HotSpot", Color.White, MenuIcons.Highlight(ringPixels), raycastTarget: false).Center(40, 40);
        menu.HotSpotImage = highlight.Get<Image>();
        AddPop(highlight);
        var dud = root.Image("DudSpot", Color.White, MenuIcons.Dud(ringPixels), raycastTarget: false).Center(40, 40);
        menu.DudSpotImage = dud.Get<Image>();
        AddPop(dud, fadeOut: true);
        return menu;
    }

    /// <summary>A short frame animation that pops the image in (and, for the dud, lets it fade away).</summary>
    static void AddPop(UiBuilder image, bool fadeOut = false)
    {
        var player = image.Add<AnimationPlayer2D>();
        player.PlayOnLoad = false;
        player.Loop = false;
        var track = new AnimationTrack { Transform = image.Rect };
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 0, Scale = new Vector2(0.4f), Alpha = 0, Curve = Animation2D.AnimationCurveType.EaseOutQuad });
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 6, Scale = Vector2.One, Alpha = 1, Curve = Animation2D.AnimationCurveType.EaseOutQuad, StopOnFrame = !fadeOut });
        if (fadeOut) track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 22, Scale = new Vector2(1.15f), Alpha = 0, StopOnFrame = true });
        player.AnimationTracks.Add(track);
    }
}

/// <summary>
/// The manager as the scene controller sees it when the scene is opened on a named part: the briefing is skipped,
/// so the sample's first showing is the investigation's; everything else goes to the manager.
/// </summary>
public sealed class StartAtInvestigation(GameDialogManager dialogs) : IGameDialogs
{
    public void GotoDlgScenario()
    {
        if (dialogs.UIScreenNav is not { } nav) return;
        nav.SetInvestigateEnabled(false);
        dialogs.ShowScreenNav(true);
        nav.TweenInScreenNav();
        dialogs.GotoDlgInvestigation();
    }

    public void GotoDlgPhoto(InteractiveHotSpot? hotSpot) => dialogs.GotoDlgPhoto(hotSpot);
    public void GotoDlgSymptom(InteractiveHotSpot? hotSpot) => dialogs.GotoDlgSymptom(hotSpot);
    public void GotoDlgLens(InteractiveHotSpot? hotSpot) => dialogs.GotoDlgLens(hotSpot);
    public void ClearSelectedHotSpot() => dialogs.ClearSelectedHotSpot();
    public void HideSymptomDetails() => dialogs.HideSymptomDetails();
    public void EnableInvestigateButton() => dialogs.EnableInvestigateButton();
    public void EnableDiagnoseButton() => dialogs.EnableDiagnoseButton();
    public void ShowFPS(bool enabled) => dialogs.ShowFPS(enabled);
}
