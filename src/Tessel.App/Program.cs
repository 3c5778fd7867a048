using Engine;
using Engine.Hosting;
using Engine.Platform;
using Tessel.App;
using Tessel.App.Prefabs;
using Tessel.App.Scenes;

Application.Identity = AppIdentity.Tessel;
var settings = Settings.Load(args);
var app = AppStartup.Configure(settings);
foreach (var problem in settings.Problems) Debug.LogWarning(problem);
// A value typed on the command line is fixed by whoever typed it; one from a file or the environment falls back to its default.
if (settings.HasCommandLineProblem) return 2;
if (ContentCheckCommand.IsRequested(args)) return ContentCheckCommand.Run(settings, Console.Out);

if (app.Scene is null)
{
    Console.Error.WriteLine($"Unknown scene '{settings.Get("scene")}'. Scenes: {string.Join(", ", AppStartup.SceneNames)}.");
    return 2;
}

using var service = LocalService.StartIfNeeded(settings);
return new WindowHost(app.Window).Run(() => SceneManager.LoadScene(app.Scene));

namespace Tessel.App
{
    /// <summary>Turns settings into engine and game configuration; kept apart from Main so tests can run it headless.</summary>
    public static class AppStartup
    {
        /// <summary>The scenes by name; a scene with options reads them from the settings the app started with.</summary>
        static readonly (string name, Action<Scene, Settings> build)[] scenes =
        [
            (SplashScene.Name, (scene, _) => SplashScene.Build(scene)),
            (Demo3DScene.Name, Demo3DScene.Build),
            (GalleryScene.Name, (scene, _) => GalleryScene.Build(scene)),
            (GraphGalleryScene.Name, (scene, _) => GraphGalleryScene.Build(scene)),
        ];

        /// <summary>The prefabs the app builds in code, registered before any scene can ask for one.</summary>
        static readonly Func<Template>[] prefabs =
        [
            LoadingOverlayPrefab.Register,
        ];

        public static IEnumerable<string> SceneNames => scenes.Select(s => s.name);

        /// <summary>The chosen first scene (null when the name is unknown) and the window to open.</summary>
        public sealed record Startup(string? Scene, WindowOptions Window);

        public static Startup Configure(Settings settings)
        {
            if (settings.GetPath("data-dir") is { } dataDir) Application.SetPersistentDataPath(dataDir);
            if (settings.GetPath("content-dir") is { } contentDir) Resources.ContentRoot = contentDir;
            GameSettings.Apply(settings);

            foreach (var (name, build) in scenes) SceneManager.Register(name, scene => build(scene, settings));
            foreach (var register in prefabs) register();

            var wanted = settings.Get("scene", SplashScene.Name);
            var scene = scenes.Select(s => s.name).FirstOrDefault(n => n.Equals(wanted, StringComparison.OrdinalIgnoreCase));

            var window = new WindowOptions
            {
                Width = Math.Clamp(settings.GetInt("width", 1280), 320, 7680),
                Height = Math.Clamp(settings.GetInt("height", 720), 240, 4320),
                Fullscreen = settings.GetBool("fullscreen"),
                Hidden = settings.GetBool("hidden"),
                ScreenshotPath = settings.GetPath("screenshot"),
                ScreenshotFrame = Math.Max(1, settings.GetInt("screenshot-frame", 30)),
                ExitAfterScreenshot = settings.GetBool("exit-after-screenshot"),
                PrintFirstFrame = settings.GetBool("print-first-frame"),
                PrintFrameCount = settings.GetBool("print-frame-count"),
                MaxFrames = Math.Max(0, settings.GetInt("max-frames", 0)),
                InputScript = settings.Get("input-script") is { Length: > 0 } script ? Path.GetFullPath(script) : null,
                ShotsFolder = settings.Get("shots-dir") is { Length: > 0 } shots ? Path.GetFullPath(shots) : null,
            };
            return new Startup(scene, window);
        }
    }
}
