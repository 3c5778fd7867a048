/*
 * Turns YAML text into trees of texts, lists and maps that remember their lines, so later readers
 * can point at the place of a mistake. Parse walks the parser's events in one loop: Open starts a
 * collection, Add hangs each node on the innermost open one, and Close totals its size. Two stacks
 * move in step, one holding the open collections and one the field name each is waiting to fill.
 * Malformed YAML and broken limits both reach the caller as YamlFormatException with a line.
 */
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Tessel.Game.Content;

/// <summary>A parsed YAML value with the line it starts on.</summary>
internal abstract class YamlValue(int line)
{
    public int Line { get; } = line;

    /// <summary>Nodes below and including this one, aliases counted as often as they are used.</summary>
    public long Size { get; protected set; } = 1;

    public abstract string Describe();
}

internal sealed class YamlText(int line, string value, bool plain) : YamlValue(line)
{
    public string Value { get; } = value;

    /// <summary>An unquoted empty, "~" or "null": no value given.</summary>
    public bool IsNull { get; } = plain && value is "" or "~" or "null" or "Null" or "NULL";

    public override string Describe() => IsNull ? "nothing" : $"'{Value}'";
}

internal sealed class YamlList(int line) : YamlValue(line)
{
    public List<YamlValue> Items { get; } = new();

    /// <summary>
    /// Run once, when the list ends: Size is 1 until then, and a second run would count the items
    /// twice. Items must already be sealed, which holds because inner collections end first.
    /// </summary>
    public void Seal() { foreach (var item in Items) Size += item.Size; }

    public override string Describe() => "a list";
}

internal sealed class YamlMap(int line) : YamlValue(line)
{
    public List<(YamlText Key, YamlValue Value)> Entries { get; } = new();

    /// <summary>
    /// The extra 1 per entry is its key. For "a: [1, 2]" the list has size 3, so the map has 1 + 1
    /// + 3 = 5.
    /// </summary>
    public void Seal() { foreach (var (_, value) in Entries) Size += 1 + value.Size; }

    /// <summary>
    /// Ignores case; at most one entry can match, because Parse rejects names differing only in
    /// case. Null means the field is absent, while a field written without a value gives a YamlText
    /// whose IsNull is true.
    /// </summary>
    public YamlValue? Get(string key)
    {
        foreach (var (k, v) in Entries)
            if (string.Equals(k.Value, key, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    public override string Describe() => "a set of fields";
}

/// <summary>A YAML text that cannot be read, with the line where reading stopped.</summary>
internal sealed class YamlFormatException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}

/// <summary>
/// Reads YAML into <see cref="YamlValue"/> trees, one per document, without recursion, so no file can exhaust
/// the stack, and with a bound on nesting and on how far aliases expand.
/// </summary>
internal static class ContentYaml
{
    /// <summary>
    /// Counts collections open at once: the 64th opens, the 65th throws.
    /// </summary>
    public const int MaxDepth = 64;
    public const long MaxNodes = 200_000;

    /// <exception cref="YamlFormatException">The text is not valid YAML, or is nested or expands too far.</exception>
    public static List<YamlValue> Parse(string text)
    {
        var documents = new List<YamlValue>();
        var parser = new Parser(new StringReader(text));
        var open = new Stack<YamlValue>();
        // One entry per open collection: null while a map awaits a field name, else the name
        // awaiting its value. Lists keep an unused null so that both stacks pop together.
        var pendingKeys = new Stack<YamlText?>();
        var anchors = new Dictionary<string, YamlValue>(StringComparer.Ordinal);
        YamlValue? root = null;
        int lastLine = 1;

        try
        {
            while (parser.MoveNext())
            {
                var e = parser.Current!;
                lastLine = (int)Math.Max(1, e.End.Line);
                int line = (int)Math.Max(1, e.Start.Line);
                switch (e)
                {
                    case DocumentStart:
                        root = null;
                        // Anchors belong to one document, so an alias cannot reach into an earlier
                        // one.
                        anchors.Clear();
                        break;
                    case DocumentEnd:
                        if (root is not null) documents.Add(root);
                        break;
                    case Scalar s:
                        Add(new YamlText(line, s.Value, s.Style == ScalarStyle.Plain), s.Anchor, line);
                        break;
                    case AnchorAlias alias:
                        if (!anchors.TryGetValue(alias.Value.Value, out var target))
                            throw new YamlFormatException(line, $"the alias *{alias.Value.Value} names no anchor");
                        // A collection's anchor is registered before its contents are read, so an
                        // alias inside it is found. Letting it through would make the tree a
                        // cycle.
                        if (open.Contains(target))
                            throw new YamlFormatException(line, $"the alias *{alias.Value.Value} refers to a value that contains it");
                        // The same node object is shared, not copied, so its Line stays that of
                        // the anchored value and a change to it shows at every use.
                        Add(target, AnchorName.Empty, line);
                        break;
                    case SequenceStart seq:
                        Open(new YamlList(line), seq.Anchor, line);
                        break;
                    case MappingStart map:
                        Open(new YamlMap(line), map.Anchor, line);
                        break;
                    case SequenceEnd or MappingEnd:
                        Close(open.Pop(), line);
                        pendingKeys.Pop();
                        break;
                }
            }
        }
        catch (YamlException ex)
        {
            // Only the parser's own errors land here; a YamlFormatException thrown in the loop
            // derives straight from Exception and passes both handlers unchanged.
            throw new YamlFormatException((int)Math.Max(1, ex.Start.Line), ex.Message);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // The parser gives up on some broken flow collections without a position; the last good event is close.
            throw new YamlFormatException(lastLine, "the YAML is malformed here (an unclosed bracket or quote?)");
        }
        return documents;

        void Open(YamlValue node, AnchorName anchor, int line)
        {
            if (open.Count >= MaxDepth) throw new YamlFormatException(line, $"nested deeper than {MaxDepth} levels");
            // Add must come before the push, or the node would be attached to itself instead of
            // its parent.
            Add(node, anchor, line);
            open.Push(node);
            pendingKeys.Push(null);
        }

        void Close(YamlValue node, int line)
        {
            if (node is YamlList list) list.Seal();
            else if (node is YamlMap map) map.Seal();
            // Checked as each collection closes, so nested aliases that multiply are stopped at
            // the first level past the limit.
            if (node.Size > MaxNodes) throw new YamlFormatException(line, $"more than {MaxNodes} values (aliases expand too far)");
        }

        void Add(YamlValue node, AnchorName anchor, int line)
        {
            if (!anchor.IsEmpty) anchors[anchor.Value] = node;
            if (open.Count == 0)
            {
                root = node;
                return;
            }
            switch (open.Peek())
            {
                case YamlList list:
                    list.Items.Add(node);
                    break;
                case YamlMap map:
                    // Each node in a map is a name or a value in turn: the slot is popped here and
                    // refilled below, with the name or with null.
                    var key = pendingKeys.Pop();
                    if (key is null)
                    {
                        if (node is not YamlText text) throw new YamlFormatException(line, "a field name must be a plain word");
                        foreach (var (existing, _) in map.Entries)
                            if (string.Equals(existing.Value, text.Value, StringComparison.OrdinalIgnoreCase))
                                throw new YamlFormatException(line, $"the field '{text.Value}' is given twice (first on line {existing.Line})");
                        pendingKeys.Push(text);
                    }
                    else
                    {
                        map.Entries.Add((key, node));
                        pendingKeys.Push(null);
                    }
                    break;
            }
        }
    }
}
