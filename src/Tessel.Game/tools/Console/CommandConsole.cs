using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;
using Engine.Input;

namespace Framework.Console;

/// <summary>
/// The developer console: runs registered commands by name with typed arguments and keeps the text
/// log that every logger line is appended to. Its on-screen view reads the state exposed here.
/// </summary>
/// <remarks>It subscribes to the logger when it is made, and is handed the lines logged before then.</remarks>
public sealed class CommandConsole : GameService, ILogSink
{
    /// <summary>The name of the input control the view focuses while the console is shown.</summary>
    public const string INPUT_CONTROL_NAME = "CommandConsoleInput";

    const BindingFlags COMMAND_METHOD_FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Ordinal: names are lower-cased on the way in.
    readonly Dictionary<string, CommandBinding> commandBindings = new(StringComparer.Ordinal);
    // A builder, as the log only ever grows and is read far less often than written.
    readonly StringBuilder logText = new();
    string? logTextSnapshot = "";
    string focusControl = "";
    string inputText = "";
    bool visible;
    Vector2 scrollPos;

    public static CommandConsole Get() => ServicesContainer.GetService<CommandConsole>();

    /// <summary>Every logged line, each after a line feed.</summary>
    public string LogText => logTextSnapshot ??= logText.ToString();

    /// <summary>The text in the input line.</summary>
    public string InputText { get => inputText; set => inputText = value ?? ""; }

    public bool Visible => visible;

    /// <summary>The control the view should focus; empty while hidden.</summary>
    public string FocusControl => focusControl;

    /// <summary>The control the view has focused, as it reports it.</summary>
    public string FocusedControl { get; set; } = "";

    /// <summary>The log view's scroll position; y is set past the end after each line, for the view to clamp.</summary>
    public Vector2 ScrollPos { get => scrollPos; set => scrollPos = value; }

    public IReadOnlyDictionary<string, CommandBinding> CommandBindings => commandBindings;

    protected override void Awake()
    {
        AddScopeBindings(this);
        DontDestroyOnLoad(GameObject);
        SetVisible(false);
        Logger.Subscribe(this);
    }

    protected override void OnDestroy() => Logger.Unsubscribe(this);

    // Only a key opens or closes it.
    protected override bool NeedsFrames => false;

    protected override void Update()
    {
        if (UserInput.GetKeyUp(Key.BackQuote)) SetVisible(!visible);
    }

    /// <summary>Binds every instance method of the scope's class marked with <see cref="CommandAttribute"/>; a name already bound is replaced.</summary>
    public void AddScopeBindings(object scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        foreach (var method in scope.GetType().GetMethods(COMMAND_METHOD_FLAGS))
        {
            var attribute = method.GetCustomAttribute<CommandAttribute>();
            if (attribute is null) continue;
            AddCommandBinding(new CommandBinding(scope, method, method.Name.ToLowerInvariant(), attribute.Description));
        }
    }

    public void AddCommandBinding(CommandBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        commandBindings[binding.Name] = binding;
    }

    /// <summary>Runs a command line: the first word, in any case, names the command; the other words are its arguments.</summary>
    public void Execute(string commandStr)
    {
        commandStr ??= "";
        Log(commandStr);

        // Runs of spaces separate words like one space does, so "help " is still "help".
        var pieces = commandStr.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var name = pieces.Length > 0 ? pieces[0].ToLowerInvariant() : "";
        if (!commandBindings.TryGetValue(name, out var binding))
        {
            LogError("Unknown command: '" + name + "'");
            return;
        }
        if (binding.Execute(pieces[1..], out var error)) return;
        LogError(error);
        Log("Usage: " + binding.Help);
    }

    /// <summary>Appends a line to the log and scrolls to its end.</summary>
    public void Log(string text)
    {
        logText.Append('\n').Append(text);
        logTextSnapshot = null;
        scrollPos = new Vector2(scrollPos.X, float.MaxValue);
    }

    void ILogSink.Write(EngineLogStream stream, string text) => Log(text);

    /// <summary>Writes the error to the engine's error log and appends it to the log in red.</summary>
    public void LogError(string text)
    {
        Debug.LogError("ERROR: " + text);
        logText.Append("\n<color=red>ERROR: ").Append(text).Append("</color>");
        logTextSnapshot = null;
        scrollPos = new Vector2(scrollPos.X, float.MaxValue);
    }

    /// <summary>Shows or hides the console; showing clears the input and asks for its focus.</summary>
    public void SetVisible(bool show)
    {
        visible = show;
        if (show)
        {
            inputText = "";
            focusControl = INPUT_CONTROL_NAME;
        }
        else focusControl = "";
    }

    public void BtnExecute_CLICK()
    {
        var command = inputText;
        inputText = "";
        Execute(command);
    }

    public void BtnShow_CLICK() => SetVisible(true);
    public void BtnHide_CLICK() => SetVisible(false);

    [Command("Logs all command bindings")]
    void Help()
    {
        foreach (var binding in commandBindings.Values) Log(binding.Help);
    }
}
