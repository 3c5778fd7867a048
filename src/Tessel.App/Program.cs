using Engine;
using Engine.Hosting;
using Engine.Platform;
using Tessel.App;
using Tessel.App.Prefabs;
using Tessel.App.Scenes;

if (CommandLine.WantsHelp(args))
{
    Console.Out.Write(CommandLine.Help(AppStartup.SceneNames));
    return 0;
}
var badFlag = CommandLine.Check(args, AppStartup.SceneNames);

Application.Identity = AppIdentity.Tessel;
var settings = Settings.Load(args);
var app = AppStartup.Configure(settings);
foreach (var problem in settings.Problems) Debug.LogWarning(problem);
// A value typed on the command line is fixed by whoever typed it; one from a file or the environment falls back to its default.
if (settings.HasCommandLineProblem) return 2;
// So is a flag the game does not know, or a value outside what a flag takes.
if (badFlag is not null)
{
    Console.Error.WriteLine("tessel: " + badFlag);
    Console.Error.WriteLine("./tessel --help lists the settings.");
    return 2;
}
if (ContentCheckCommand.IsRequested(args)) return ContentCheckCommand.Run(settings, Console.Out);
if (ScenarioTableCommand.IsRequested(args)) return ScenarioTableCommand.Run(Console.Out);

if (app.Scene is null)
{
    Console.Error.WriteLine($"Unknown scene '{settings.Get("scene")}'. Scenes: {string.Join(", ", AppStartup.SceneNames)}.");
    return 2;
}
if (app.Problem is { } startProblem)
{
    Console.Error.WriteLine(startProblem);
    return 2;
}

using var service = LocalService.StartIfNeeded(settings);
var host = new WindowHost(app.Window with
{
    FirstFrameShown = () => Console.Out.WriteLine($"Tessel {Framework.BuildSettings.VersionString} is running in a {app.Window.Width} × {app.Window.Height} window."),
});
int exitCode = host.Run(() => SceneManager.LoadScene(app.Scene));
if (!app.Window.Hidden) WindowMemory.Remember(host.WindowedSize, host.EndedFullScreen);
return exitCode;

namespace Tessel.App
{
    /// <summary>Turns settings into engine and game configuration; kept apart from Main so tests can run it headless.</summary>
    public static class AppStartup
    {
        /// <summary>The scenes by name; a scene with options reads them from the settings the app started with.</summary>
        static readonly (string name, Action<Scene, Settings> build)[] scenes =
        [
            (SplashScene.Name, SplashScene.Build),
            (MainMenuScene.Name, (scene, _) => MainMenuScene.Build(scene)),
            (GameScene.Name, (scene, settings) =>
            {
                GameScene.Build(scene, settings);
                ScenarioWatch.AddIfAsked(settings);
            }),
            (Demo3DScene.Name, Demo3DScene.Build),
            (GalleryScene.Name, (scene, _) => GalleryScene.Build(scene)),
            (GraphGalleryScene.Name, (scene, _) => GraphGalleryScene.Build(scene)),
        ];

        /// <summary>The prefabs the app builds in code, registered before any scene can ask for one.</summary>
        static readonly Func<Template>[] prefabs =
        [
            LoadingOverlayPrefab.Register,
            ContextMenuItemPrefab.Register,
            SymptomMarkerPrefab.Register,
        ];

        public static IEnumerable<string> SceneNames => scenes.Select(s => s.name);

        /// <summary>The chosen first scene (null when the name is unknown), the window to open, and why the game cannot start as asked (exit code 2).</summary>
        public sealed record Startup(string? Scene, WindowOptions Window, string? Problem = null);

        public static Startup Configure(Settings settings)
        {
            if (settings.GetPath("data-dir") is { } dataDir) Application.SetPersistentDataPath(dataDir);
            if (settings.GetPath("content-dir") is { } contentDir) Resources.ContentRoot = contentDir;
            GameSettings.Apply(settings);
            MenuReadyLine.IsOn = settings.GetBool("print-menu-ready");
            ConsolePanel.ShowButton = settings.GetBool("console-button");
            ConsolePanel.InstallInEveryScene();
            StateReport.InstallInEveryScene(settings.GetPath("state-file"));
            AnalyticsWiring.Install();
            TextSizeWiring.Install();
            MenuReadyLine.QuitAfter = settings.GetBool("exit-after-menu-ready");

            foreach (var (name, build) in scenes) SceneManager.Register(name, scene => build(scene, settings));
            foreach (var register in prefabs) register();
            // The plant parts, the jar and their generated meshes, materials, pictures and sounds.
            GamePrefabs.Register();
            var (problem, scenario) = GameStartOptions.Check(settings);
            // A scenario opened straight away: its parts' art is made while the window opens.
            if (scenario is not null) ArtPreparation.Start(scenario.PlantPartsPrefabNames);

            // A scenario asked for opens the game scene unless another scene is named.
            var wanted = settings.Get("scene", settings.Get("scenario") is null ? SplashScene.Name : GameScene.Name);
            var scene = scenes.Select(s => s.name).FirstOrDefault(n => n.Equals(wanted, StringComparison.OrdinalIgnoreCase));
            // The menu's pictures are drawn while the splash shows.
            if (scene == SplashScene.Name) Tessel.App.Art.MenuArt.Prepare();

            if (settings.Get("seed") is not null) Framework.RandomExtensions.Source = new Random(settings.GetInt("seed", 0));
            var window = new WindowOptions
            {
                Width = Math.Clamp(settings.GetInt("width", WindowMemory.Width(1280)), 320, 7680),
                Height = Math.Clamp(settings.GetInt("height", WindowMemory.Height(720)), 240, 4320),
                Fullscreen = settings.GetBool("fullscreen", WindowMemory.FullScreen),
                Hidden = settings.GetBool("hidden"),
                ScreenshotPath = settings.GetPath("screenshot"),
                ScreenshotFrame = Math.Max(1, settings.GetInt("screenshot-frame", 30)),
                ExitAfterScreenshot = settings.GetBool("exit-after-screenshot"),
                PrintFirstFrame = settings.GetBool("print-first-frame"),
                PrintFrameCount = settings.GetBool("print-frame-count"),
                MaxFrames = Math.Max(0, settings.GetInt("max-frames", 0)),
                InputScript = settings.Get("input-script") is { Length: > 0 } script ? Path.GetFullPath(script) : null,
                ShotsFolder = settings.Get("shots-dir") is { Length: > 0 } shots ? Path.GetFullPath(shots) : null,
                IconPng = Tessel.App.Art.MenuArt.WindowIcon(),
            };
            return new Startup(scene, window, problem);
        }
    }
}
