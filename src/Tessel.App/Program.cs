using Engine;
using Engine.Hosting;
using Engine.Platform;
using Tessel.App;
using Tessel.App.Scenes;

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
        static readonly (string name, Action<Scene> build)[] scenes =
        [
            (SplashScene.Name, SplashScene.Build),
            (Demo3DScene.Name, Demo3DScene.Build),
            (GalleryScene.Name, GalleryScene.Build),
            (GraphGalleryScene.Name, GraphGalleryScene.Build),
        ];

        public static IEnumerable<string> SceneNames => scenes.Select(s => s.name);

        /// <summary>The chosen first scene (null when the name is unknown) and the window to open.</summary>
        public sealed record Startup(string? Scene, WindowOptions Window);

        public static Startup Configure(Settings settings)
        {
            if (settings.GetPath("data-dir") is { } dataDir) Application.SetPersistentDataPath(dataDir);
            if (settings.GetPath("content-dir") is { } contentDir) Resources.ContentRoot = contentDir;
            GameSettings.Apply(settings);

            foreach (var (name, build) in scenes) SceneManager.Register(name, build);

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
                MaxFrames = Math.Max(0, settings.GetInt("max-frames", 0)),
            };
            return new Startup(scene, window);
        }
    }
}
