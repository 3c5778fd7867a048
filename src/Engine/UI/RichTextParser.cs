using Engine.Rendering;

namespace Engine.UI;

/// <summary>The look of one character of a rich text, as its enclosing tags set it.</summary>
/// <param name="Hidden">True for the characters of a tag, which are not drawn and take no room.</param>
/// <param name="Size">The font size in force; 0 for the text's own size.</param>
/// <param name="HasColor">True when a colour tag sets <paramref name="Color"/>.</param>
public readonly record struct RichStyle(bool Hidden, FontStyle Style, float Size, bool HasColor, Color Color);

/// <summary>
/// Reads the rich-text tags <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=N&gt;</c> and <c>&lt;color=#RRGGBB|#RRGGBBAA|name&gt;</c>,
/// nested. A tag counts only when it is closed by its matching end tag in the right order; unknown tags,
/// malformed values, and tags without a partner are shown as text.
/// </summary>
public static class RichTextParser
{
    enum TagKind { Bold, Italic, Size, Color }

    readonly record struct Tag(int Start, int End, TagKind Kind, bool Closing, float Size, Color Color);

    [ThreadStatic] static List<Tag>? tagsScratch;
    [ThreadStatic] static List<int>? openScratch;
    [ThreadStatic] static List<int>? partnerScratch;

    /// <summary>Fills one style per UTF-16 unit of the text; returns how many units are hidden tag characters.</summary>
    public static int Parse(string text, FontStyle baseStyle, Span<RichStyle> styles)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (styles.Length < text.Length) throw new ArgumentException("One style per character is needed.", nameof(styles));
        var tags = tagsScratch ??= new List<Tag>();
        var open = openScratch ??= new List<int>();
        var partner = partnerScratch ??= new List<int>();
        tags.Clear(); open.Clear(); partner.Clear();

        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '<') continue;
            int end = text.IndexOf('>', i + 1);
            if (end < 0) break;
            if (TryReadTag(text, i, end, out var tag)) { tags.Add(tag); partner.Add(-1); i = end; }
        }

        // Pair each end tag with the innermost open tag of its kind; tags opened inside that pair and left open lose.
        for (int t = 0; t < tags.Count; t++)
        {
            if (!tags[t].Closing) { open.Add(t); continue; }
            int match = -1;
            for (int k = open.Count - 1; k >= 0; k--)
                if (tags[open[k]].Kind == tags[t].Kind) { match = k; break; }
            if (match < 0) continue;
            partner[open[match]] = t;
            partner[t] = open[match];
            open.RemoveRange(match, open.Count - match);
        }

        int hidden = 0, next = 0;
        Span<int> stack = stackalloc int[Math.Min(64, tags.Count + 1)];
        int depth = 0;
        var style = new RichStyle(false, baseStyle, 0, false, default);
        for (int i = 0; i < text.Length; i++)
        {
            while (next < tags.Count && tags[next].Start < i) next++;
            if (next < tags.Count && tags[next].Start == i && partner[next] >= 0)
            {
                var tag = tags[next];
                if (!tag.Closing && depth < stack.Length) stack[depth++] = next;
                else if (tag.Closing) depth = Math.Max(0, Unwind(stack, depth, partner[next]));
                style = StyleOf(tags, stack[..depth], baseStyle);
                for (int j = tag.Start; j <= tag.End; j++) styles[j] = style with { Hidden = true };
                hidden += tag.End - tag.Start + 1;
                i = tag.End;
                next++;
                continue;
            }
            styles[i] = style;
        }
        return hidden;
    }

    static int Unwind(Span<int> stack, int depth, int opener)
    {
        for (int k = depth - 1; k >= 0; k--)
            if (stack[k] == opener) return k;
        return depth;
    }

    static RichStyle StyleOf(List<Tag> tags, ReadOnlySpan<int> stack, FontStyle baseStyle)
    {
        var style = baseStyle;
        float size = 0;
        bool hasColor = false;
        Color color = default;
        foreach (int t in stack)
        {
            var tag = tags[t];
            switch (tag.Kind)
            {
                case TagKind.Bold: style |= FontStyle.Bold; break;
                case TagKind.Italic: style |= FontStyle.Italic; break;
                case TagKind.Size: size = tag.Size; break;
                case TagKind.Color: hasColor = true; color = tag.Color; break;
            }
        }
        return new RichStyle(false, style, size, hasColor, color);
    }

    /// <summary>The text without its valid tags: what a reader sees.</summary>
    public static string StripTags(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var styles = new RichStyle[text.Length];
        if (Parse(text, FontStyle.Normal, styles) == 0) return text;
        var kept = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++) if (!styles[i].Hidden) kept.Append(text[i]);
        return kept.ToString();
    }

    static bool TryReadTag(string text, int start, int end, out Tag tag)
    {
        tag = default;
        var body = text.AsSpan(start + 1, end - start - 1);
        bool closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..];
        int eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..]);
        TagKind kind;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Italic;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Size;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Color;
        else return false;

        float size = 0;
        Color color = default;
        if (closing || kind is TagKind.Bold or TagKind.Italic)
        {
            if (eq >= 0) return false;
        }
        else if (kind == TagKind.Size)
        {
            if (!float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out size) || !(size > 0) || size > 1000) return false;
        }
        else if (!TryParseColor(value, out color)) return false;
        tag = new Tag(start, end, kind, closing, size, color);
        return true;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    /// <summary>A colour from "#RGB", "#RRGGBB", "#RRGGBBAA" or a name (red, green, blue, black, white, yellow, cyan, magenta, grey, orange, purple, brown, lime, navy, teal, olive, maroon, silver).</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            if (value.Length is not (4 or 7 or 9)) return false;
            foreach (var c in value[1..]) if (!char.IsAsciiHexDigit(c)) return false;
            return Color.TryParseHex(value.ToString(), out color);
        }
        Span<char> lower = stackalloc char[Math.Min(16, value.Length)];
        if (value.Length > 16) return false;
        value.ToLowerInvariant(lower);
        (byte r, byte g, byte b)? rgb = lower switch
        {
            "red" => (255, 0, 0),
            "green" => (0, 128, 0),
            "blue" => (0, 0, 255),
            "black" => (0, 0, 0),
            "white" => (255, 255, 255),
            "yellow" => (255, 255, 0),
            "cyan" or "aqua" => (0, 255, 255),
            "magenta" or "fuchsia" => (255, 0, 255),
            "grey" or "gray" => (128, 128, 128),
            "orange" => (255, 165, 0),
            "purple" => (128, 0, 128),
            "brown" => (165, 42, 42),
            "lime" => (0, 255, 0),
            "navy" => (0, 0, 128),
            "teal" => (0, 128, 128),
            "olive" => (128, 128, 0),
            "maroon" => (128, 0, 0),
            "silver" => (192, 192, 192),
            "darkblue" => (0, 0, 160),
            "lightblue" => (173, 216, 230),
            _ => null,
        };
        if (rgb is not { } v) return false;
        color = Color.FromBytes(v.r, v.g, v.b);
        return true;
    }
}
