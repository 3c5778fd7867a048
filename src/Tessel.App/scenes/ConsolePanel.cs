using Engine;
using Engine.Input;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Framework.Console;
using Tessel.Game.Localization;

namespace Tessel.App.Scenes;

/// <summary>
/// The developer console's panel, built into every scene over everything else: the log scrolled to its end, an input line
/// with a run button, and a hide button. The back-quote key shows and hides it; with the setting <c>console-button</c>
/// (for screens without a keyboard) a small button in the top-right corner does too.
/// </summary>
public static class ConsolePanel
{
    public const int SortingOrder = 30000;
    public const float Height = 600;

    /// <summary>Whether the corner button is shown while the console is hidden.</summary>
    public static bool ShowButton { get; set; }

    /// <summary>From now on every scene loaded gets the panel; installing twice changes nothing.</summary>
    public static void InstallInEveryScene()
    {
        SceneManager.SceneLoaded -= BuildInto;
        SceneManager.SceneLoaded += BuildInto;
    }

    static void BuildInto(Scene scene)
    {
        using (World.Build()) Build();
    }

    /// <summary>Builds the panel into the scene just loaded; its state is the console service's, so nothing is lost between scenes.</summary>
    public static ConsoleView Build()
    {
        var ui = UiBuilder.Screen("CommandConsoleView", SortingOrder);
        var view = ui.Add<ConsoleView>();

        var open = ui.Button("BtnShow", ">_", Palette.Card.WithAlpha(0.9f), Palette.Text, 26, view.Show).At(1920 - 96, 16, 80, 56);
        view.ShowButton = open.GameObject;

        var panel = ui.Image("Panel", Palette.Background.WithAlpha(0.94f)).At(0, 0, 1920, Height);
        panel.Image("Edge", Palette.Leaf, raycastTarget: false).At(0, Height - 4, 1920, 4);
        panel.LocLabel("Title", "CONSOLE_TITLE", 28, Palette.LeafLight, style: Engine.Rendering.FontStyle.Bold).At(32, 14, 900, 44).Shrinkable();
        panel.LocButton("BtnHide", "CONSOLE_HIDE", MenuWidgets.Secondary, Palette.Text, 24, view.Hide).At(1920 - 232, 12, 200, 52);

        var logView = panel.Rounded("Log", Palette.Ink.WithAlpha(0.7f), 12).At(32, 76, 1856, Height - 76 - 112);
        logView.Add<RectMask2D>();
        var scroll = logView.Add<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        var content = logView.Child("Content").At(0, 0, 1856, Height - 188);
        scroll.Content = content.Rect;
        var text = content.Label("Text", "", 22, Palette.Text, TextAnchor.UpperLeft).At(20, 12, 1816, Height - 212);
        text.Get<Text>().SupportRichText = true;
        var fit = content.Add<FitContentToText>();
        fit.Label = text.Get<Text>();
        fit.Margin = 24;

        var input = panel.InputField(CommandConsole.INPUT_CONTROL_NAME, "", ContentType.Standard, 26, 512).At(32, Height - 92, 1856 - 232, 64);
        var hint = input.GameObject.GetComponentInChildren<InputField>()!.Placeholder!.GameObject;
        hint.AddComponent<LocalizeLabel>().Key = "CONSOLE_PLACEHOLDER";
        panel.LocButton("BtnExecute", "CONSOLE_RUN", Palette.Action, Palette.Text, 26, view.Run).At(1920 - 232, Height - 92, 200, 64);

        view.Panel = panel.GameObject;
        view.Scroll = scroll;
        view.LogLabel = text.Get<Text>();
        view.Input = input.GameObject.GetComponentInChildren<InputField>();
        view.Input!.OnEndEdit.AddListener(view.InputEnded);
        return view;
    }
}

/// <summary>Follows the console service: shown while it is visible, its log text and its input line kept in step.</summary>
public sealed class ConsoleView : Behaviour
{
    /// <summary>The longest tail of the log shown; the service keeps all of it.</summary>
    public const int SHOWN_LOG_CHARACTERS = 12000;

    public GameObject? Panel;
    public GameObject? ShowButton;
    public ScrollRect? Scroll;
    public Text? LogLabel;
    public InputField? Input;
    string? shownLog;
    bool shown;
    // Frames left in which the log is scrolled to its end: the content is refitted to a new text only late in a frame.
    int scrollFrames;
    float contentHeight = -1;

    CommandConsole Console => CommandConsole.Get();

    public void Show() => Console.BtnShow_CLICK();
    public void Hide() => Console.BtnHide_CLICK();

    /// <summary>Runs the input line, as the run button and the Enter key do.</summary>
    public void Run()
    {
        if (Input is not null) Console.InputText = Clean(Input.Text);
        if (Console.InputText.Trim().Length == 0) return;
        Console.BtnExecute_CLICK();
        Input?.SetTextWithoutNotify("");
        Focus();
    }

    public void InputEnded(string _)
    {
        if (UserInput.GetKeyDown(Key.Enter)) Run();
    }

    protected override void Start()
    {
        Console.AddScopeBindings(this);
        Follow(force: true);
    }

    [Command("Shows or hides the analytics test panel (while it exists, Escape ends the game)")]
    void AnalyticsPanel(bool enabled)
    {
        var panel = FindObjectOfType<Tessel.Game.Tools.AnalyticsHandler>();
        if (enabled && panel is null)
        {
            panel = new GameObject("AnalyticsHandler").AddComponent<Tessel.Game.Tools.AnalyticsHandler>();
            panel.DrawOrder = 3000;
        }
        if (panel is null) return;
        if (enabled) panel.EnableUI();
        else Destroy(panel.GameObject);
    }

    // Hidden, only the back-quote key (which brings its own frame) opens it.
    protected override bool NeedsFrames => shown || scrollFrames > 0;

    protected override void LateUpdate() => Follow(force: false);

    void Follow(bool force)
    {
        var console = Console;
        if (force || console.Visible != shown)
        {
            shown = console.Visible;
            Panel?.SetActive(shown);
            ShowButton?.SetActive(!shown && ConsolePanel.ShowButton);
            if (shown)
            {
                Input?.SetTextWithoutNotify(console.InputText);
                Focus();
            }
            else if (EventSystem.Current is { } events && Input is not null && events.CurrentSelectedGameObject == Input.GameObject)
                events.SetSelectedGameObject(null);
        }
        if (!shown) return;
        // The key that closes the console must not land in its input line.
        if (Input is not null && Input.Text.Contains('`')) Input.SetTextWithoutNotify(Clean(Input.Text));
        if (Input is not null) console.InputText = Input.Text;
        var log = console.LogText;
        if (!ReferenceEquals(log, shownLog) && LogLabel is not null)
        {
            shownLog = log;
            LogLabel.Value = Tail(log);
            scrollFrames = 2;
        }
        if (console.ScrollPos.Y == float.MaxValue)
        {
            scrollFrames = Math.Max(scrollFrames, 2);
            console.ScrollPos = new System.Numerics.Vector2(console.ScrollPos.X, 0);
        }
        // The content is refitted once the text has been drawn at the window's scale, perhaps frames after it changed.
        if (Scroll?.Content is { } content && content.SizeDelta.Y != contentHeight)
        {
            contentHeight = content.SizeDelta.Y;
            scrollFrames = Math.Max(scrollFrames, 2);
        }
        if (scrollFrames > 0 && Scroll is not null)
        {
            scrollFrames--;
            Scroll.VerticalNormalizedPosition = 0;
        }
    }

    void Focus()
    {
        if (Input is null || EventSystem.Current is not { } events) return;
        events.SetSelectedGameObject(Input.GameObject);
        Input.ActivateInputField();
        Console.FocusedControl = CommandConsole.INPUT_CONTROL_NAME;
    }

    static string Clean(string text) => text.Replace("`", "");

    /// <summary>The end of the log from a line start, without its first line feed.</summary>
    static string Tail(string log)
    {
        if (log.Length > SHOWN_LOG_CHARACTERS)
        {
            int start = log.IndexOf('\n', log.Length - SHOWN_LOG_CHARACTERS);
            log = start >= 0 ? log[start..] : log[^SHOWN_LOG_CHARACTERS..];
        }
        return log.StartsWith('\n') ? log[1..] : log;
    }
}
