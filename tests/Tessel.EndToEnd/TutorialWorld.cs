using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Framework;
using Framework.Tutorial;
using Tessel.App;
using Tessel.App.Scenes;
using Tessel.Game.Content;
using Tessel.Game.Diagnosis;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using Tessel.Game.Tutorial;
using Tessel.Game.Visuals;

namespace Tessel.EndToEnd;

/// <summary>
/// The shipped game on a headless host at 1280 × 720 with the shipped content and tutorial, a learner playing offline
/// with a profile on the device, started at the main menu; every click, drag, wheel turn and key goes through the
/// scripted input, as a learner's would.
/// </summary>
sealed class TutorialWorld : IDisposable
{
    public const string Player = "tutorial@example.org";
    readonly string data = Directory.CreateTempSubdirectory("tessel-tutorial-").FullName;
    readonly bool echo;
    readonly string contentRoot = Resources.ContentRoot;

    /// <param name="steps">Rewrites the shipped tutorial steps: the game then plays a copy of the content with them.</param>
    /// <param name="inGame">Opens the tutorial scenario's game scene at once, with no profile, as <c>--scenario 1</c> does; else the
    /// learner has a profile and starts at the menu.</param>
    public TutorialWorld(Func<string, string>? steps = null, bool inGame = false)
    {
        Host = new HeadlessHost(1280, 720);
        ResetGame();
        echo = Debug.EchoToConsole;
        Debug.EchoToConsole = false;
        Debug.MessageLogged += Record;
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        string[] args = ["--data-dir", data, "--seed", Seed];
        if (inGame) args = [.. args, "--scenario", "1"];
        if (steps is not null) args = [.. args, "--content-dir", CopyContent(Path.Combine(data, "content"), steps)];
        AppStartup.Configure(Settings.Load(args, new Dictionary<string, string?>()));
        Framework.Web.WebAPI.IsOnline = false;
        Tutorial.OnStateChanged += () => { lock (Entered) Entered.Add(Tutorial.GetState()); };
        if (inGame)
        {
            Host.LoadScene(GameScene.Name);
            return;
        }
        PersistantData.Get().CurrentProfile = new PlayerProfile { Username = Player, UserID = 52 };
        PersistantData.Get().SetUnlockMode(PersistantData.UnlockMode.OfflineTrainerMode);
    }

    /// <summary>The chance of the play, fixed so that a window replaying <see cref="Script"/> meets the same sample.</summary>
    public const string Seed = "7";

    // ---- the input, written down as an input script a window can replay --------------------------------------------

    readonly List<(int Frame, string Command, int Glide)> script = new();

    void Write(int frame, string command, int glide = 0) => script.Add((frame, command, glide));

    static string Pixel(Vector2 p) => FormattableString.Invariant($"{MathF.Round(p.X)} {MathF.Round(720 - p.Y)}");

    /// <summary>Saves the window's drawing of the next frame as <paramref name="name"/>.png when the script is replayed.</summary>
    public void Shot(string name) => Write(Host.Input.NextFrame, "shot " + name + ".png");

    /// <summary>Everything given as input so far, as an input script for the window (frames counted from the game scene's first).</summary>
    public string Script()
    {
        var text = new System.Text.StringBuilder("# Written by the headless tutorial run: the same input at the same frames.\n");
        int at = 1;
        foreach (var (frame, command, glide) in script.OrderBy(c => c.Frame))
        {
            if (frame > at) text.Append("wait ").Append(frame - at).Append('\n');
            at = Math.Max(at, frame);
            text.Append(command).Append('\n');
            at += glide + (command.StartsWith("shot", StringComparison.Ordinal) ? 1 : 0);
        }
        return text.Append("wait 30\nquit\n").ToString();
    }

    /// <summary>Copies the shipped content to <paramref name="to"/> with its tutorial steps rewritten; returns the folder.</summary>
    public static string CopyContent(string to, Func<string, string> steps)
    {
        CopyFolder(Resources.ContentRoot, to);
        var file = Path.Combine(to, TutorialScript.StepsFile);
        File.WriteAllText(file, steps(File.ReadAllText(file)));
        return to;
    }

    /// <summary>Every timed step a second long: the steps the learner waits through, shortened for a window's replay.</summary>
    public static string Brisk(string steps) => System.Text.RegularExpressions.Regex.Replace(steps, @"duration: [0-9.]+", "duration: 1");

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public HeadlessHost Host { get; }
    public List<string> Log { get; } = new();
    /// <summary>Every step entered, in order.</summary>
    public List<TutorialState> Entered { get; } = new();
    public static TutorialManager Tutorial => TutorialManager.Get();
    public static GameDialogManager Dialogs => Component.FindObjectOfType<GameDialogManager>()!;
    public static GameManager Manager => Component.FindObjectOfType<GameManager>()!;
    public static UIGestureHints Hints => Component.FindObjectOfType<UIGestureHints>()!;
    public static DialogTutorial Message => (DialogTutorial)Dialogs.DlgTutorial!;

    void Record(LogChannel channel, string text) { lock (Log) Log.Add((channel == LogChannel.Error ? "[error] " : "") + RichText.Strip(text)); }

    public IEnumerable<string> Errors { get { lock (Log) return Log.Where(l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("Error: ", StringComparison.Ordinal)).ToList(); } }

    /// <summary>Opens the main menu on its level menu, as a returning learner sees it.</summary>
    public UIMainMenu OpenMenu()
    {
        PersistantData.Get().MainMenuReturnState = MainMenuState.Menu;
        Host.LoadScene(MainMenuScene.Name);
        Host.Step(30);
        return Component.FindObjectOfType<UIMainMenu>()!;
    }

    /// <summary>Clicks the main menu's tutorial button and steps until the game scene has its tutorial running.</summary>
    public void StartFromMenu()
    {
        Click(Find("BtnTutorial"));
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == PersistantData.GAME_SCENE && Component.FindObjectOfType<GameDialogManager>() is not null, 600),
            "the tutorial button did not open the game scene");
    }

    /// <summary>Steps until the tutorial is in <paramref name="state"/>, then past the step's begin delay so its hint shows.</summary>
    public void Reach(TutorialState state, int maxFrames = 900, int settle = 45)
    {
        Assert.True(Host.StepUntil(() => Tutorial.IsState(state), maxFrames),
            $"the tutorial did not reach {state}; it is in {(Tutorial.IsActive ? Tutorial.GetState() : "no step")} after {string.Join(", ", Entered)}; "
            + string.Join(" | ", Log.TakeLast(15)));
        Host.Step(settle);
    }

    /// <summary>The shown object named <paramref name="name"/>, looked for under <paramref name="under"/> when given.</summary>
    public static GameObject Find(string name, string? under = null)
    {
        foreach (var t in Component.FindObjectsOfType<RectTransform>())
        {
            if (t.GameObject.Name != name || !t.GameObject.ActiveInHierarchy) continue;
            if (under is null || Ancestors(t).Any(a => a.Name == under)) return t.GameObject;
        }
        throw new InvalidOperationException($"no shown object named '{name}'" + (under is null ? "" : " under " + under));
    }

    static IEnumerable<Transform> Ancestors(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent) yield return p;
    }

    /// <summary>The middle of a UI element in screen pixels (bottom-left origin).</summary>
    public static Vector2 At(GameObject ui)
    {
        var r = ((RectTransform)ui.Transform).WorldRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public static Vector2 At(Component c) => At(c.GameObject);

    /// <summary>Where a point of the 3D sample is on screen.</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Click(Vector2 at, int settle = 20)
    {
        int frame = Host.Input.NextFrame;
        Write(frame, "move " + Pixel(at));
        Write(frame, "click");
        Host.Input.Click(frame, at.X, at.Y);
        Host.Step(2 + settle);
    }

    public void Click(GameObject ui, int settle = 20) => Click(At(ui), settle);

    public void Drag(Vector2 from, Vector2 to, int frames = 12, int settle = 20, MouseButton button = MouseButton.Left)
    {
        int frame = Host.Input.NextFrame;
        WriteDrag(frame, from, to, frames, button);
        Host.Input.Drag(frame, from, to, frames, button);
        Host.Step(frames + 2 + settle);
    }

    /// <summary>A drag with Control held: the mouse stands for two fingers moving together (the right button), a pan.</summary>
    public void TwoFingerDrag(Vector2 from, Vector2 to, int frames = 12)
    {
        int start = Host.Input.NextFrame;
        Write(start, "keydown LeftControl");
        WriteDrag(start + 2, from, to, frames, MouseButton.Right);
        Write(start + frames + 6, "keyup LeftControl");
        Host.Input.KeyDown(start, Key.LeftControl);
        Host.Input.Drag(start + 2, from, to, frames, MouseButton.Right);
        Host.Input.KeyUp(start + frames + 6, Key.LeftControl);
        Host.Step(frames + 30);
    }

    void WriteDrag(int frame, Vector2 from, Vector2 to, int frames, MouseButton button)
    {
        string name = button == MouseButton.Right ? " right" : "";
        Write(frame, "move " + Pixel(from));
        Write(frame, "press" + name);
        Write(frame, $"move {Pixel(to)} over {frames}", glide: frames);
        Write(frame + frames + 1, "release" + name);
    }

    public void Wheel(float notches, int settle = 10)
    {
        Write(Host.Input.NextFrame, FormattableString.Invariant($"wheel {notches}"));
        Host.Input.Wheel(Host.Input.NextFrame, notches);
        Host.Step(1 + settle);
    }

    /// <summary>Taps a hot spot of the inspected part and steps until its tools have opened.</summary>
    public InteractionContextMenu OpenTools(InteractiveHotSpot hotSpot)
    {
        Click(ScreenOf(hotSpot.Transform.Position), settle: 0);
        var menu = Manager.GameContextMenu!;
        Assert.True(Host.StepUntil(() => menu.IsOpen, 120), "the tools did not open on " + hotSpot.Name + " at " + ScreenOf(hotSpot.Transform.Position)
            + ": " + string.Join(" | ", Log.TakeLast(12)));
        Host.Step(30);
        return menu;
    }

    public void ChooseTool(HotSpotActionType tool)
    {
        var item = Assert.Single(Manager.GameContextMenu!.MenuItems, i => i.ActionType == tool);
        Click(new Vector2(item.Transform.Position.X, item.Transform.Position.Y), settle: 30);
    }

    /// <summary>Ticks the symptom's box in the open tagging dialog, then presses its Done button.</summary>
    public void TagAndClose(params SymptomType[] symptoms)
    {
        var tagging = Assert.IsType<DialogSymptom>(Dialogs.CurrentDialog);
        foreach (var symptom in symptoms)
        {
            var box = Assert.Single(tagging.SymptomCheckboxes, b => b.GameObject.ActiveSelf && b.Symptom == symptom);
            bool before = box.Selected;
            Click(box.GameObject, settle: 4);
            var hits = new List<Engine.UI.Events.RaycastResult>();
            Engine.UI.Events.EventSystem.Current!.RaycastAll(new Engine.UI.Events.PointerEventData(Engine.UI.Events.EventSystem.Current) { Position = At(box.GameObject) }, hits);
            Assert.True(box.Selected, "the box of " + symptom + " at " + At(box.GameObject) + " was not ticked by a click; before " + before + " top " + string.Join(",", hits.Take(4).Select(h => string.Join("/", Ancestors(h.GameObject!.Transform).Select(a => a.Name).Reverse()) + "/" + h.GameObject.Name)));
        }
        Click(Find("BtnClose", "DlgSymptom"), settle: 30);
    }

    /// <summary>The hot spot of the inspected part that shows <paramref name="symptom"/> nearest the middle of the screen, clear of the chrome.</summary>
    public static InteractiveHotSpot SpotWith(SymptomType symptom)
    {
        var middle = new Vector2(640, 360);
        return Manager.InspectionObject!.SymptomManager!.GetAllHotSpots()
            .Where(h => h.GameObject.ActiveInHierarchy && h.Info.ActualSymptoms?.Contains(symptom) == true)
            .OrderBy(h => Vector2.Distance(middle, ScreenOf(h.Transform.Position)))
            .First();
    }

    public static DialogCauseElimination Board => (DialogCauseElimination)Dialogs.DlgCauseElimination!;

    public static UICauseEliminate Token(PlantIssueCause cause) => Board.CauseItems.Single(t => t.Cause == cause);

    public static void ResetGame()
    {
        ServicesContainer.ResetForTests();
        Logger.ResetForTests();
        PersistantData.ShouldPlayTutorial = false;
        GlobalAnimationController.PauseAllAnimations = false;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= Record;
        Debug.EchoToConsole = echo;
        Host.Dispose();
        ResetGame();
        Application.ReachabilityOverride = null;
        Resources.ContentRoot = contentRoot;
        Directory.Delete(data, recursive: true);
    }
}
