using System.Globalization;
using System.Numerics;

namespace Tessel.Game.Content;

/// <summary>One step of the tutorial as written in content/tutorial/steps.yaml: the step's name, the screen it
/// takes place on, where the hint's hand points, how long it lasts by itself, and what it does as it begins and ends.</summary>
public sealed class TutorialStepInfo
{
    public string State = "";
    /// <summary>The screen the step takes place on (one of <see cref="TutorialScript.Screens"/>).</summary>
    public string Screen = "";
    /// <summary>The name of the object on that screen the hand and tick are placed at; empty leaves them where the hint panel puts them.</summary>
    public string At = "";
    /// <summary>In reference-screen units (1920 × 1080), right and up.</summary>
    public float OffsetX, OffsetY, OffsetRotation;
    public float Duration;
    /// <summary>The tool (a <see cref="HotSpotActionType"/> name) whose use moves the step on; empty for none.</summary>
    public string AdvanceOn = "";
    /// <summary>Commands, each "hint NAME", "stopHint", "hideHint", "message" or "reveal PANEL".</summary>
    public List<string> Begin = new(), End = new();
    public int Line;
}

/// <summary>One hint of content/tutorial/hints.yaml: its type's name, the keys of its title and text, its hand and flags.</summary>
public sealed class TutorialHintInfo
{
    public string Type = "";
    public string Title = "";
    public string Text = "";
    /// <summary>The template of the animated hand; empty for none.</summary>
    public string Hand = "";
    public bool PlayTick;
    public bool HideOnComplete;
    public int Line;
}

/// <summary>The guided tutorial's configured content: its steps, in order, and its hint catalogue.</summary>
public sealed class TutorialScript
{
    public const string StepsFile = "tutorial/steps.yaml";
    public const string HintsFile = "tutorial/hints.yaml";

    /// <summary>The screens a step can take place on.</summary>
    public static readonly IReadOnlyList<string> Screens = ["briefing", "investigation", "diagnosis", "feedback", "message"];

    /// <summary>The panels of the briefing a "reveal" command can name.</summary>
    public static readonly IReadOnlyList<string> RevealPanels = ["previousCrop", "yieldLoss"];

    public int StartStateIndex;
    public Vector3 Orientation;
    public float ZoomTarget = 0.5f;
    public Vector3 PanTarget;
    public List<TutorialStepInfo> Steps = new();
    public List<TutorialHintInfo> Hints = new();

    /// <summary>What could not be read, as file:line and a message; the rest is still loaded.</summary>
    public List<ContentProblem> Problems = new();

    /// <summary>Reads both files under <paramref name="contentRoot"/>; a missing or unreadable file leaves its part empty and is reported.</summary>
    public static TutorialScript Load(string contentRoot)
    {
        var script = new TutorialScript();
        if (Root(script, contentRoot, StepsFile) is { } steps) script.ReadSteps(steps);
        if (Root(script, contentRoot, HintsFile) is { } hints) script.ReadHints(hints);
        return script;
    }

    static YamlMap? Root(TutorialScript script, string contentRoot, string file)
    {
        var path = Path.Combine(contentRoot, file);
        try
        {
            var documents = ContentYaml.Parse(File.ReadAllText(path));
            if (documents.Count == 1 && documents[0] is YamlMap map) return map;
            script.Problem(file, 1, "the file must hold one set of fields");
        }
        catch (YamlFormatException e) { script.Problem(file, e.Line, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { script.Problem(file, 0, "cannot be read: " + e.Message); }
        return null;
    }

    void Problem(string file, int line, string message) =>
        Problems.Add(new ContentProblem(ContentSeverity.Error, new SourceLocation(file, line), message));

    void ReadSteps(YamlMap root)
    {
        StartStateIndex = (int)Number(root, "startStateIndex", StepsFile, 0);
        Orientation = Vector(root, "orientation", StepsFile);
        ZoomTarget = Number(root, "zoomTarget", StepsFile, ZoomTarget);
        PanTarget = Vector(root, "panTarget", StepsFile);
        foreach (var item in Items(root, "states", StepsFile))
        {
            if (item is not YamlMap map) { Problem(StepsFile, item.Line, "each state is a set of fields"); continue; }
            Steps.Add(new TutorialStepInfo
            {
                State = Word(map, "state"),
                Screen = Word(map, "screen"),
                At = Word(map, "at"),
                OffsetX = Number(map, "offsetX", StepsFile, 0),
                OffsetY = Number(map, "offsetY", StepsFile, 0),
                OffsetRotation = Number(map, "offsetRotation", StepsFile, 0),
                Duration = Number(map, "duration", StepsFile, 0),
                AdvanceOn = Word(map, "advanceOn"),
                Begin = Words(map, "begin", StepsFile),
                End = Words(map, "end", StepsFile),
                Line = map.Line,
            });
        }
    }

    void ReadHints(YamlMap root)
    {
        foreach (var item in Items(root, "hints", HintsFile))
        {
            if (item is not YamlMap map) { Problem(HintsFile, item.Line, "each hint is a set of fields"); continue; }
            Hints.Add(new TutorialHintInfo
            {
                Type = Word(map, "type"),
                Title = Word(map, "title"),
                Text = Word(map, "text"),
                Hand = Word(map, "hand"),
                PlayTick = Flag(map, "playTick"),
                HideOnComplete = Flag(map, "hideOnComplete"),
                Line = map.Line,
            });
        }
    }

    IEnumerable<YamlValue> Items(YamlMap map, string key, string file)
    {
        switch (map.Get(key))
        {
            case YamlList list: return list.Items;
            case null: Problem(file, map.Line, key + ": missing"); return [];
            case var other: Problem(file, other.Line, key + ": a list is needed, not " + other.Describe()); return [];
        }
    }

    static string Word(YamlMap map, string key) => map.Get(key) is YamlText { IsNull: false } t ? t.Value.Trim() : "";

    static bool Flag(YamlMap map, string key) => map.Get(key) is YamlText t && t.Value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase);

    float Number(YamlMap map, string key, string file, float fallback)
    {
        if (map.Get(key) is not { } value) return fallback;
        if (value is YamlText t && float.TryParse(t.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && float.IsFinite(n)) return n;
        Problem(file, value.Line, key + ": a number is needed, not " + value.Describe());
        return fallback;
    }

    Vector3 Vector(YamlMap map, string key, string file)
    {
        if (map.Get(key) is not { } value) return Vector3.Zero;
        var parts = value is YamlList { Items.Count: 3 } list ? list.Items : null;
        var xyz = new float[3];
        for (int i = 0; parts is not null && i < 3; i++)
            if (parts[i] is not YamlText t || !float.TryParse(t.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out xyz[i])) parts = null;
        if (parts is null)
        {
            Problem(file, value.Line, key + ": three numbers are needed, as [x, y, z]");
            return Vector3.Zero;
        }
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    List<string> Words(YamlMap map, string key, string file)
    {
        var words = new List<string>();
        switch (map.Get(key))
        {
            case null: break;
            case YamlText { IsNull: true }: break;
            case YamlText t: words.Add(t.Value.Trim()); break;
            case YamlList list:
                foreach (var item in list.Items)
                    if (item is YamlText { IsNull: false } w) words.Add(w.Value.Trim());
                    else Problem(file, item.Line, key + ": each command is a text");
                break;
            case var other: Problem(file, other.Line, key + ": a list of commands is needed, not " + other.Describe()); break;
        }
        return words;
    }

    /// <summary>The hint of the type named <paramref name="type"/>, or null.</summary>
    public TutorialHintInfo? Hint(string type) => Hints.FirstOrDefault(h => h.Type == type);

    /// <summary>Splits a command into its verb and its argument (empty when it has none).</summary>
    public static (string Verb, string Argument) Command(string command)
    {
        int space = command.IndexOf(' ');
        return space < 0 ? (command, "") : (command[..space], command[(space + 1)..].Trim());
    }
}
