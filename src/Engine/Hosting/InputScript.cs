using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Input to replay at fixed frames, read from a small text file with one command a line:
/// <code>
/// wait N              let N frames pass (the script starts on frame 1)
/// move X Y            point at window pixel (X, Y), counted from the top-left corner like a screenshot's
/// move X Y over N     glide there in N even steps, one a frame; the script goes on from the frame it arrives
/// press [BUTTON]      hold a mouse button: left (the default), right or middle
/// release [BUTTON]
/// click [BUTTON]      press now, release on the next frame
/// wheel DY            turn the wheel DY notches; positive turns it away from the user
/// key NAME            press a key now, release it on the next frame (names as in Key: Enter, End, Tab, A, 4, F11)
/// keydown NAME        hold a key; keyup NAME lets it go
/// text "TEXT"         type the characters; quotes keep spaces and '#', with \" and \\ inside them
/// shot FILE           save this frame's drawing as a PNG (a relative path lies in the host's shots folder); the
///                     script goes on from the next frame, so what follows is not in the picture
/// quit                end the run once this frame is drawn
/// </code>
/// Everything after '#' is a comment. Only <c>wait</c>, a glide and <c>shot</c> move the script's clock: commands
/// between them happen on one frame, in the order written.
/// </summary>
public sealed class InputScript
{
    readonly List<(int Frame, Action<InputState> Apply)> input = new();
    readonly List<(int Frame, string Path)> shots = new();

    InputScript(string source) => Source = source;

    /// <summary>Where the script came from, for messages.</summary>
    public string Source { get; }

    /// <summary>The PNGs to save and the frames (counted from 1) whose drawing they show.</summary>
    public IReadOnlyList<(int Frame, string Path)> Shots => shots;

    /// <summary>The frame after which the run ends, or null to run on once the script is done.</summary>
    public int? QuitFrame { get; private set; }

    /// <summary>The last frame the script does anything on.</summary>
    public int LastFrame { get; private set; }

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"{path}: cannot read the input script: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads a script; a mistake throws <see cref="InputScriptException"/> naming the line and what was expected.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var script = new InputScript(source);
        int frame = 1, lineNumber = 0;
        Vector2? pointer = null;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var words = Split(rawLine, out var error);
            string Where() => $"{source}:{lineNumber}";
            if (error is not null) throw new InputScriptException($"{Where()}: {error}");
            if (words.Count == 0) continue;
            var command = words[0].ToLowerInvariant();
            var args = words.Skip(1).ToList();
            InputScriptException Wrong(string usage) =>
                new($"{Where()}: '{command}' wants {usage}, not '{string.Join(' ', args)}'");

            switch (command)
            {
                case "wait":
                    if (args.Count != 1 || !TryFrames(args[0], out var frames)) throw Wrong("a number of frames (1 or more)");
                    frame += frames;
                    break;
                case "move":
                {
                    if (!(args.Count == 2 || (args.Count == 4 && args[2].Equals("over", StringComparison.OrdinalIgnoreCase)))
                        || !TryNumber(args[0], out var x) || !TryNumber(args[1], out var y))
                        throw Wrong("X Y [over FRAMES] in window pixels");
                    var to = new Vector2(x, y);
                    if (args.Count == 2)
                    {
                        script.Add(frame, s => s.MousePosition = FromTopLeft(to));
                    }
                    else
                    {
                        if (!TryFrames(args[3], out var steps)) throw Wrong("X Y over FRAMES with FRAMES 1 or more");
                        if (pointer is not { } from) throw new InputScriptException($"{Where()}: a glide needs an earlier 'move' to start from");
                        for (int i = 1; i <= steps; i++)
                        {
                            var p = Vector2.Lerp(from, to, i / (float)steps);
                            script.Add(frame + i, s => s.MousePosition = FromTopLeft(p));
                        }
                        frame += steps;
                    }
                    pointer = to;
                    break;
                }
                case "press" or "release" or "click":
                {
                    if (args.Count > 1 || !TryButton(args.Count == 0 ? "left" : args[0], out var button)) throw Wrong("no button, or left, right or middle");
                    if (command != "release") script.Add(frame, s => s.SetButton(button, true));
                    if (command != "press") script.Add(command == "click" ? frame + 1 : frame, s => s.SetButton(button, false));
                    break;
                }
                case "wheel":
                    if (args.Count != 1 || !TryNumber(args[0], out var notches)) throw Wrong("a number of notches, positive away from the user");
                    script.Add(frame, s => s.Wheel += new Vector2(0, notches));
                    break;
                case "key" or "keydown" or "keyup":
                {
                    if (args.Count != 1 || !TryKey(args[0], out var key)) throw Wrong("one key name, as in Engine.Input.Key (Enter, End, A, 4, F11)");
                    if (command != "keyup") script.Add(frame, s => s.SetKey(key, true));
                    if (command != "keydown") script.Add(command == "key" ? frame + 1 : frame, s => s.SetKey(key, false));
                    break;
                }
                case "text":
                {
                    if (args.Count != 1 || args[0].Length == 0) throw Wrong("the text to type, in quotes if it has spaces");
                    var typed = args[0];
                    script.Add(frame, s => s.AddText(typed));
                    break;
                }
                case "shot":
                    if (args.Count != 1 || args[0].Length == 0) throw Wrong("one file name");
                    script.shots.Add((frame, args[0]));
                    script.LastFrame = Math.Max(script.LastFrame, frame);
                    frame++;
                    break;
                case "quit":
                    if (args.Count != 0) throw Wrong("nothing");
                    script.QuitFrame = frame;
                    script.LastFrame = Math.Max(script.LastFrame, frame);
                    break;
                default:
                    throw new InputScriptException(
                        $"{Where()}: unknown command '{words[0]}' (one of wait, move, press, release, click, wheel, key, keydown, keyup, text, shot, quit)");
            }
        }
        return script;
    }

    /// <summary>Schedules the script's input on <paramref name="source"/>, the script's frame 1 being its next poll.</summary>
    public ScriptedInput PlayOn(ScriptedInput source)
    {
        int offset = source.NextFrame - 1;
        foreach (var (frame, apply) in input) source.At(offset + frame, apply);
        return source;
    }

    void Add(int frame, Action<InputState> apply)
    {
        input.Add((frame, apply));
        LastFrame = Math.Max(LastFrame, frame);
    }

    // Scripts speak in window pixels from the top-left, as screenshots and pointer tools do; input is bottom-left, y up.
    static Vector2 FromTopLeft(Vector2 p) => new(p.X, Screen.Height - p.Y);

    static bool TryFrames(string word, out int frames) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames >= 1;

    static bool TryNumber(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    static bool TryButton(string word, out MouseButton button)
    {
        button = word.ToLowerInvariant() switch { "left" => MouseButton.Left, "right" => MouseButton.Right, "middle" => MouseButton.Middle, _ => (MouseButton)(-1) };
        return button >= 0;
    }

    static bool TryKey(string word, out Key key)
    {
        // A digit names its key; any other number would be read as a raw key code.
        if (word.Length == 1 && char.IsAsciiDigit(word[0])) { key = Key.D0 + (word[0] - '0'); return true; }
        key = Key.None;
        return char.IsAsciiLetter(word[0]) && !word.Contains(',') && Enum.TryParse(word, ignoreCase: true, out key) && key != Key.None;
    }

    /// <summary>The words of a line: spaces separate them, quotes keep one together, '#' outside quotes ends the line.</summary>
    static List<string> Split(string line, out string? error)
    {
        error = null;
        var words = new List<string>();
        var word = new StringBuilder();
        bool inWord = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '#') break;
            if (char.IsWhiteSpace(c))
            {
                if (inWord) { words.Add(word.ToString()); word.Clear(); inWord = false; }
                continue;
            }
            if (c == '"')
            {
                if (inWord) { error = "a quote must start a word"; return words; }
                int end = i + 1;
                for (; end < line.Length && line[end] != '"'; end++)
                {
                    if (line[end] != '\\') { word.Append(line[end]); continue; }
                    if (end + 1 >= line.Length || line[end + 1] is not ('"' or '\\')) { error = "inside quotes, '\\' may only come before '\"' or '\\'"; return words; }
                    word.Append(line[++end]);
                }
                if (end >= line.Length) { error = "the quote is not closed"; return words; }
                words.Add(word.ToString());
                word.Clear();
                i = end;
                continue;
            }
            inWord = true;
            word.Append(c);
        }
        if (inWord) words.Add(word.ToString());
        return words;
    }
}

/// <summary>An input script that cannot be read; the message names the file, the line and what was expected there.</summary>
public sealed class InputScriptException(string message) : FormatException(message);
