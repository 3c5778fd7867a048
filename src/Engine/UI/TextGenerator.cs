using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Lays out text in a rectangle with real font metrics: rich-text styles, explicit line breaks, word wrap
/// (between words and between CJK characters; a word wider than the line keeps a line of its own),
/// alignment, and vertical truncation. The buffers are reused from one layout to the next.
/// </summary>
public sealed class TextGenerator
{
    RichStyle[] styles = new RichStyle[64];
    float[] advances = new float[64];
    float[] ems = new float[64];
    int[] glyphs = new int[64];
    FontFace?[] faces = new FontFace?[64];
    int[] lineOf = new int[64];
    CharacterPosition[] characters = new CharacterPosition[64];
    readonly List<LineInfo> lines = new();
    readonly List<(int Start, int End, float Width)> rawLines = new();
    readonly List<LaidOutGlyph> glyphRun = new();
    int length;

    /// <summary>Characters laid out: every UTF-16 unit of the text plus one place after the last (where a caret at the end stands).</summary>
    public int CharacterCount { get; private set; }
    /// <summary>Units of the text on lines that are shown (all of them unless lines were truncated).</summary>
    public int CharacterCountVisible { get; private set; }
    public int LineCount => lines.Count;
    public IReadOnlyList<LineInfo> Lines => lines;
    /// <summary>One entry per UTF-16 unit of the text, then one for the end.</summary>
    public ReadOnlySpan<CharacterPosition> Characters => characters.AsSpan(0, CharacterCount);
    /// <summary>The glyphs to draw, in text order.</summary>
    public IReadOnlyList<LaidOutGlyph> Glyphs => glyphRun;
    /// <summary>The size the text was laid out at: the font size, or what best fit chose.</summary>
    public float FontSizeUsed { get; private set; }
    /// <summary>Width of the widest line and height of all lines, shown or not.</summary>
    public Vector2 Size { get; private set; }
    /// <summary>True when no line was cut and, with wrapping, no word had to be broken.</summary>
    public bool Fits { get; private set; }

    /// <summary>UTF-16 units laid out by every generator since start, for tests that check layout happens only on change.</summary>
    internal static long UnitsLaidOut;

    /// <summary>Lays out the text in a local rectangle (y up).</summary>
    public void Populate(string text, in TextSettings settings, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(settings.Font);
        UnitsLaidOut += text.Length;
        if (!settings.ResizeForBestFit)
        {
            Layout(text, settings, rect, settings.FontSize);
            return;
        }
        int lo = Math.Max(1, settings.MinSize), hi = Math.Max(lo, settings.MaxSize), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            Layout(text, settings, rect, mid);
            if (Fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        Layout(text, settings, rect, best);
    }

    /// <summary>Width and height the text needs unwrapped (width) and wrapped at a width (height).</summary>
    public Vector2 Preferred(string text, in TextSettings settings, float wrapWidth)
    {
        var unwrapped = settings with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow, ResizeForBestFit = false };
        Layout(text, unwrapped, new Rect(0, 0, 0, 0), settings.FontSize);
        float width = Size.X;
        if (settings.HorizontalOverflow == HorizontalWrapMode.Wrap && wrapWidth > 0)
            Layout(text, unwrapped with { HorizontalOverflow = HorizontalWrapMode.Wrap }, new Rect(0, 0, wrapWidth, 0), settings.FontSize);
        return new Vector2(width, Size.Y);
    }

    void Layout(string text, in TextSettings s, Rect rect, float fontSize)
    {
        var font = s.Font;
        float scale = s.PixelScale > 0 && float.IsFinite(s.PixelScale) ? s.PixelScale : 1;
        fontSize = MathF.Max(0, fontSize);
        FontSizeUsed = fontSize;
        length = text.Length;
        Grow(length + 1);
        lines.Clear();
        rawLines.Clear();
        glyphRun.Clear();
        bool broken = false;

        if (s.RichText) RichTextParser.Parse(text, s.Style, styles);
        else for (int i = 0; i < length; i++) styles[i] = new RichStyle(false, s.Style, 0, false, default);

        // Advances at sizes rounded to whole pixels, the sizes the glyphs are drawn at.
        float tab = font.Advance(' ', LayoutEm(fontSize, scale), s.Style) * 4;
        for (int i = 0; i < length; i++)
        {
            var st = styles[i];
            float em = LayoutEm(st.Size > 0 ? st.Size : fontSize, scale);
            ems[i] = em;
            faces[i] = null;
            glyphs[i] = 0;
            advances[i] = 0;
            if (st.Hidden) continue;
            char c = text[i];
            if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1])) continue;
            if (c is '\n' or '\r') continue;
            if (c == '\t') { advances[i] = tab; continue; }
            int cp = char.IsHighSurrogate(c) && i + 1 < length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(c, text[i + 1]) : c;
            if (!font.HasFaces) { advances[i] = em * 0.55f; continue; }
            if (font.Resolve(cp, st.Style, out var face, out int glyph))
            {
                faces[i] = face;
                glyphs[i] = glyph;
                advances[i] = face.Advance(glyph) * em / face.UnitsPerEm;
            }
        }
        ApplyKerning(text);

        float maxWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity;
        int start = 0;
        for (int i = 0; i <= length; i++)
        {
            if (i < length && (text[i] != '\n' || styles[i].Hidden)) continue;
            broken |= BreakParagraph(text, start, i, maxWidth);
            start = i + 1;
        }

        // Line heights come from the regular face, so a fallback character does not make its line jump.
        float baseEm = LayoutEm(fontSize, scale);
        float spacing = s.LineSpacing;
        float totalHeight = 0, widest = 0;
        Span<float> heights = rawLines.Count <= 256 ? stackalloc float[rawLines.Count] : new float[rawLines.Count];
        Span<float> ascents = rawLines.Count <= 256 ? stackalloc float[rawLines.Count] : new float[rawLines.Count];
        for (int l = 0; l < rawLines.Count; l++)
        {
            var (ls, le, lw) = rawLines[l];
            float em = 0;
            for (int i = ls; i < le; i++) if (!styles[i].Hidden && text[i] != '\n') em = MathF.Max(em, ems[i]);
            if (em == 0) em = StartEm(ls, baseEm);
            heights[l] = font.LineHeight(em, s.Style) * spacing;
            ascents[l] = font.Ascent(em, s.Style);
            widest = MathF.Max(widest, lw);
            totalHeight += heights[l];
        }
        Size = new Vector2(widest, totalHeight);

        // Truncation keeps the lines whose baseline lies inside the rectangle.
        int shown = rawLines.Count;
        float shownHeight = totalHeight;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            float top = 0;
            for (int l = 0; l < rawLines.Count; l++)
            {
                if (top + ascents[l] > rect.Height + 0.01f) { shown = l; shownHeight = top; break; }
                top += heights[l];
            }
        }
        Fits = shown == rawLines.Count && !broken && (s.HorizontalOverflow == HorizontalWrapMode.Wrap || widest <= rect.Width + 0.01f);

        int vertical = (int)s.Alignment / 3, horizontal = (int)s.Alignment % 3;
        float y = vertical switch
        {
            0 => rect.YMax,
            1 => rect.YMax - (rect.Height - shownHeight) / 2,
            _ => rect.YMin + shownHeight,
        };
        CharacterCountVisible = shown == rawLines.Count ? length : rawLines[shown].Start;
        for (int l = 0; l < rawLines.Count; l++)
        {
            var (ls, le, lw) = rawLines[l];
            float x = horizontal switch
            {
                0 => rect.XMin,
                1 => rect.XMin + (rect.Width - lw) / 2,
                _ => rect.XMax - lw,
            };
            float baseline = y - ascents[l];
            lines.Add(new LineInfo(ls, y, heights[l], lw, baseline));
            bool visible = l < shown;
            for (int i = ls; i < le; i++)
            {
                bool drawn = visible && !styles[i].Hidden;
                characters[i] = new CharacterPosition(new Vector2(x, y), advances[i], drawn);
                lineOf[i] = l;
                if (drawn && faces[i] is { } face)
                {
                    int cp = char.IsHighSurrogate(text[i]) && i + 1 < length ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
                    if (cp is not (' ' or '\u00A0' or '\u3000'))
                    {
                        var st = styles[i];
                        var color = st.HasColor ? st.Color with { A = st.Color.A * s.Color.A } : s.Color;
                        glyphRun.Add(new LaidOutGlyph(face, cp, new Vector2(x, baseline), ems[i], color, i));
                    }
                }
                x += advances[i];
            }
            y -= heights[l];
        }
        // The line break characters themselves, and the end, sit at the end of their lines.
        for (int l = 0; l < rawLines.Count; l++)
        {
            int end = rawLines[l].End;
            if (end < length && text[end] == '\n')
            {
                var line = lines[l];
                float endX = end > line.StartCharIndex ? characters[end - 1].CursorPosition.X + characters[end - 1].Advance : LineStartX(s, rect, line);
                characters[end] = new CharacterPosition(new Vector2(endX, line.TopY), 0, l < shown);
            }
        }
        if (lines.Count > 0)
        {
            var last = lines[^1];
            float endX = length > last.StartCharIndex ? characters[length - 1].CursorPosition.X + characters[length - 1].Advance : LineStartX(s, rect, last);
            characters[length] = new CharacterPosition(new Vector2(endX, last.TopY), 0, false);
        }
        CharacterCount = length + 1;
    }

    static float LineStartX(in TextSettings s, Rect rect, LineInfo line) => ((int)s.Alignment % 3) switch
    {
        0 => rect.XMin,
        1 => rect.XMin + (rect.Width - line.Width) / 2,
        _ => rect.XMax - line.Width,
    };

    float StartEm(int index, float fallback) => index < length ? ems[index] : index > 0 ? ems[index - 1] : fallback;

    static float LayoutEm(float size, float scale) => size <= 0 ? 0 : MathF.Max(1, MathF.Round(size * scale)) / scale;

    void ApplyKerning(string text)
    {
        int previous = -1;
        for (int i = 0; i < length; i++)
        {
            if (faces[i] is not { } face) { if (advances[i] > 0 || text[i] == '\n') previous = -1; continue; }
            if (previous >= 0 && faces[previous] == face && ems[previous] == ems[i])
                advances[previous] += face.Kerning(glyphs[previous], glyphs[i]) * ems[i] / face.UnitsPerEm;
            previous = i;
        }
    }

    /// <summary>Splits text[start, end) into lines no wider than the maximum; true when a word alone was wider than a line.</summary>
    /// <remarks>Such a word keeps a line of its own and overflows it rather than being cut.</remarks>
    bool BreakParagraph(string text, int start, int end, float maxWidth)
    {
        bool overflowed = false;
        int lineStart = start;
        while (true)
        {
            float width = 0, contentWidth = 0, breakWidth = 0;
            int breakAt = -1;
            bool wrapped = false;
            for (int i = lineStart; i < end; i++)
            {
                if (styles[i].Hidden) continue;
                char c = text[i];
                bool space = c is ' ' or '\t' or '\u3000';
                if (!space && i > lineStart && CanBreakBefore(text, i)) { breakAt = i; breakWidth = contentWidth; }
                width += advances[i];
                if (space) { breakAt = i + 1; breakWidth = contentWidth; continue; }
                if (width > maxWidth + 0.01f && HasContentBefore(lineStart, i))
                {
                    if (breakAt > lineStart)
                    {
                        rawLines.Add((lineStart, breakAt, breakWidth));
                        lineStart = breakAt;
                        wrapped = true;
                        break;
                    }
                    overflowed = true;
                }
                contentWidth = width;
            }
            if (wrapped) continue;
            rawLines.Add((lineStart, end, contentWidth));
            return overflowed;
        }
    }

    bool HasContentBefore(int lineStart, int i)
    {
        for (int k = lineStart; k < i; k++) if (!styles[k].Hidden && advances[k] > 0) return true;
        return false;
    }

    // Chinese and Japanese text breaks between characters, but not before closing punctuation or after opening punctuation.
    static bool CanBreakBefore(string text, int i)
    {
        char c = text[i];
        int p = i - 1;
        char prev = text[p];
        if (IsClosingPunctuation(c) || IsOpeningPunctuation(prev)) return false;
        return IsIdeographic(c) || IsIdeographic(prev);
    }

    static bool IsIdeographic(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
    static bool IsClosingPunctuation(char c) => "，。、：；！？）」』】〉》”’．,.:;!?)]}%".Contains(c);
    static bool IsOpeningPunctuation(char c) => "（「『【〈《“‘([{".Contains(c);

    /// <summary>The index of the line that holds a character of the text.</summary>
    public int LineOfCharacter(int index)
    {
        if (lines.Count == 0) return 0;
        if (index >= length) return lines.Count - 1;
        return lineOf[Math.Max(0, index)];
    }

    void Grow(int n)
    {
        if (styles.Length >= n) return;
        int size = Math.Max(n, styles.Length * 2);
        Array.Resize(ref styles, size);
        Array.Resize(ref advances, size);
        Array.Resize(ref ems, size);
        Array.Resize(ref glyphs, size);
        Array.Resize(ref faces, size);
        Array.Resize(ref lineOf, size);
        Array.Resize(ref characters, size);
    }
}
