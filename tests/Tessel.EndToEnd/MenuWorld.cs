using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using Framework;
using Framework.DataStore;
using Framework.UI;
using Framework.Web;
using Tessel.App.Scenes;
using Tessel.Game.Content;
using Tessel.Game.Localization;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>
/// The app's splash and main menu scenes on a headless host at 1280 × 720, with the shipped content and
/// localization table, a fresh data folder and the device reported offline unless a test says otherwise.
/// Clicks go through the scripted input and the event system, as a learner's would.
/// </summary>
sealed class MenuWorld : IDisposable
{
    readonly bool echo;

    public MenuWorld()
    {
        Host = new HeadlessHost(1280, 720);
        ResetGame();
        Directory.CreateDirectory(DataDir);
        Application.SetPersistentDataPath(DataDir);
        Preferences.Reset();
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        echo = Debug.EchoToConsole;
        Debug.EchoToConsole = false;
        Debug.MessageLogged += Record;
        SceneManager.Register(SplashScene.Name, scene => SplashScene.Build(scene));
        SceneManager.Register(MainMenuScene.Name, MainMenuScene.Build);
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "tessel-menu-tests-" + Guid.NewGuid().ToString("N"));
    public List<string> Log { get; } = new();

    void Record(LogChannel channel, string text) { lock (Log) Log.Add((channel == LogChannel.Error ? "[error] " : "") + RichText.Strip(text)); }

    /// <summary>Lines of the engine's error channel and the game's error lines.</summary>
    public IEnumerable<string> Errors
    {
        get { lock (Log) return Log.Where(l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("Error: ", StringComparison.Ordinal)).ToList(); }
    }

    /// <summary>Two tiers, the second the demonstration tier, and a tutorial: enough to tell the groups apart.</summary>
    public static GameData TwoGroups() => new()
    {
        TutorialScenario = new ScenarioData { ID = 1 },
        ScenarioGroups = [Group(10, "SKILL_BEGINNER", 101, 102), Group(20, "SKILL_BEGINNER", 201)],
    };

    static ScenarioGroup Group(int id, string name, params int[] scenarios) =>
        new() { ID = id, Name = name, Scenarios = scenarios.Select(s => new ScenarioData { ID = s }).ToArray() };

    /// <summary>Uses <paramref name="content"/> instead of the shipped content, its last group as the demonstration tier.</summary>
    public void UseContent(GameData content)
    {
        content.DemoScenarioGroup ??= content.ScenarioGroups[^1];
        PersistantData.Get().GameData = content;
    }

    /// <summary>A profile kept on the device for the last signed-in user, as a returning learner has.</summary>
    public void StoreReturningUser(string username, int userId = 77)
    {
        Assert.True(OfflineDataManager.SaveProfile(new PlayerProfile { Username = username, UserID = userId }));
        PersistantData.Get().SetLastUserName(username);
    }

    /// <summary>Starts at the splash, as the app does, and steps until the menu is shown and the overlay gone.</summary>
    public UIMainMenu StartFromSplash(int maxFrames = 600)
    {
        Host.LoadScene(SplashScene.Name);
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == MainMenuScene.Name && OverlayGone, maxFrames), "the menu did not come up");
        Settle();
        return Menu;
    }

    /// <summary>Loads the menu scene directly with the menu state given, as returning from a level does.</summary>
    public UIMainMenu OpenMenu(MainMenuState state = MainMenuState.ModeSelection)
    {
        PersistantData.Get().MainMenuReturnState = state;
        Host.LoadScene(MainMenuScene.Name);
        Settle();
        return Menu;
    }

    public static bool OverlayGone => Component.FindObjectOfType<UILoadingOverlay>(includeInactive: true) is null;

    public static UIMainMenu Menu => Component.FindObjectOfType<UIMainMenu>() ?? throw new InvalidOperationException("no main menu in the scene");

    /// <summary>Lets tweens and deferred changes finish.</summary>
    public void Settle(int frames = 30) => Host.Step(frames);

    /// <summary>The names of the dialogs on the stack, bottom first.</summary>
    public static string[] Stack => Menu.OpenDialogs.Select(d => d.GetType().Name).ToArray();

    public static Dialog? Top => Menu.CurrentDialog;

    /// <summary>The active object with the name under the active dialogs (and the canvas), searched depth first.</summary>
    public static GameObject Find(string name) =>
        Component.FindObjectsOfType<RectTransform>().Select(t => t.GameObject).FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"no active object named '{name}'");

    public static GameObject Find(Dialog dialog, string name) =>
        dialog.GetComponentsInChildren<RectTransform>().Select(t => t.GameObject).FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"no active object named '{name}' in {dialog.GetType().Name}");

    /// <summary>Clicks the middle of the object through the pointer and waits for the tweens it starts.</summary>
    public void Click(GameObject target, int settle = 30)
    {
        var rect = ((RectTransform)target.Transform).WorldRect;
        var at = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Host.Input.Click(Host.Input.NextFrame, at.X, at.Y);
        Host.Step(2);
        Host.Step(settle);
    }

    public void Click(string name, int settle = 30) => Click(Find(name), settle);

    public void Click(Dialog dialog, string name, int settle = 30) => Click(Find(dialog, name), settle);

    /// <summary>The text of the key in a language, read from the shipped table.</summary>
    public static string Text(string key, LocalizationManager.LanguageKeys language = LocalizationManager.LanguageKeys.eng)
    {
        var table = CSVParser.Parse(File.ReadAllText(Repository.Path("content", "Text", "Localization.txt")));
        int column = Array.IndexOf(table.Columns, language.ToString());
        return table.Rows.First(r => r[0] == key)[column];
    }

    static void ResetGame()
    {
        ServicesContainer.ResetForTests();
        Logger.ResetForTests();
        Config.ResetForTests();
        PersistantData.ShouldPlayTutorial = false;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= Record;
        Debug.EchoToConsole = echo;
        Application.ReachabilityOverride = null;
        Host.Dispose();
        ResetGame();
        SceneManager.ClearRegistrations();
        Preferences.Reset();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
