/*
 * Reads the JSON state the game writes and answers questions about it for a player that polls.
 * Read turns the file into a GameState over a detached JSON tree; its properties look members up
 * in that tree on every call, and Box.Of turns an element's x, y, w and h into a rectangle.
 * Optional parts such as the menu, game, board and results come back as null when absent, while
 * members read with GetProperty must exist or the lookup throws KeyNotFoundException.
 */
using System.Text.Json;

namespace Tessel.TestSupport.Player;

/// <summary>A rectangle in window pixels from the top left.</summary>
public readonly record struct Box(double X, double Y, double W, double H)
{
    public double CentreX => X + W / 2;
    public double CentreY => Y + H / 2;

    /// <summary>
    /// The right and bottom edges are outside: with X 10 and W 5, x = 10 is in and 15 is not. A box
    /// of no size contains nothing.
    /// </summary>
    public bool Contains(double x, double y) => x >= X && x < X + W && y >= Y && y < Y + H;

    public static Box? Of(JsonElement e, string? member = null)
    {
        // The out argument replaces e with the member, so the lines below read the element itself
        // or its member alike.
        if (member is not null && !e.TryGetProperty(member, out e)) return null;
        // Without an x there is no place, hence null; once x is there, y is required.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("x", out var x)) return null;
        // A point is a box of no size.
        double Size(string name) => e.TryGetProperty(name, out var v) ? v.GetDouble() : 0;
        return new Box(x.GetDouble(), e.GetProperty("y").GetDouble(), Size("w"), Size("h"));
    }

    public override string ToString() => $"{X:F0},{Y:F0} {W:F0}×{H:F0}";
}

/// <summary>One report of the game's state file (the game's <c>state-file</c> setting): what its screen shows and where.</summary>
public sealed class GameState(JsonElement root)
{
    public JsonElement Root { get; } = root;

    public int Sequence => Root.GetProperty("seq").GetInt32();
    public int Frame => Root.GetProperty("frame").GetInt32();
    public string Scene => Root.GetProperty("scene").GetString() ?? "";
    public bool Overlay => Root.GetProperty("overlay").GetBoolean();

    public JsonElement? Menu => Root.TryGetProperty("menu", out var m) ? m : null;
    public string? MenuTop => Menu is { } m && m.TryGetProperty("top", out var t) ? t.GetString() : null;
    public bool MenuReady => Menu is { } m && m.GetProperty("ready").GetBoolean();

    public JsonElement? Game => Root.TryGetProperty("game", out var g) ? g : null;
    public string? Stage => Game is { } g ? g.GetProperty("stage").GetString() : null;
    public string? Dialog => Game is { } g ? g.GetProperty("dialog").GetString() : null;
    public JsonElement? Board => Game is { } g && g.TryGetProperty("board", out var b) ? b : null;
    public JsonElement? Results => Game is { } g && g.TryGetProperty("results", out var r) ? r : null;

    /// <summary>The shown controls named <paramref name="name"/> (and, when given, in the field <paramref name="field"/>), in the game's order.</summary>
    public IEnumerable<(Box Box, bool On)> Controls(string name, string? field = null)
    {
        foreach (var c in Root.GetProperty("controls").EnumerateArray())
        {
            if (c.GetProperty("name").GetString() != name) continue;
            if (field is not null && (!c.TryGetProperty("field", out var f) || f.GetString() != field)) continue;
            yield return (Box.Of(c)!.Value, c.GetProperty("on").GetBoolean());
        }
    }

    /// <summary>
    /// The cast to Box? makes an empty search give null; a plain Box would default to a rectangle
    /// at 0,0.
    /// </summary>
    public Box? Control(string name, string? field = null) => Controls(name, field).Select(c => (Box?)c.Box).FirstOrDefault();

    public bool IsOn(string name, string? field = null) => Controls(name, field).Any(c => c.On);

    /// <summary>
    /// A null element, a missing member and a value that is no array all give an empty sequence, so
    /// callers can query without checking first.
    /// </summary>
    public static IEnumerable<JsonElement> Array(JsonElement? e, string member) =>
        e is { } o && o.TryGetProperty(member, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : [];

    public static string Text(JsonElement e, string member) => e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    public static List<string> Texts(JsonElement e, string member) => Array(e, member).Select(v => v.GetString() ?? "").ToList();

    /// <summary>Reads the last report; null while the file does not exist yet or is being replaced.</summary>
    public static GameState? Read(string path)
    {
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(path));
            // Clone detaches the tree from the document, which is disposed on return; without it,
            // later lookups through Root would throw.
            return new GameState(json.RootElement.Clone());
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { return null; }
    }

    public override string ToString() =>
        $"seq {Sequence}, frame {Frame}, scene {Scene}{(Overlay ? " (overlay)" : "")}, menu {MenuTop ?? "-"}, stage {Stage ?? "-"}, dialog {Dialog ?? "-"}";
}
