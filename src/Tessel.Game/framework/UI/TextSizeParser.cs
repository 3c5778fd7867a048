using System.Text;
using Engine.Rendering;
using Engine.UI;

namespace Framework.UI;

/// <summary>Breaks a rich text into lines that fit a width, for text typed into a box of fixed width.</summary>
public static class TextSizeParser
{
    /// <summary>
    /// The text with "\n" inserted before every word that would reach or pass <paramref name="maxLineWidth"/>.
    /// Tags from "&lt;" to "&gt;" are copied as they are and take no width; a word runs to the next space
    /// or tag and carries the space before it, which is dropped where the line breaks. Line breaks already
    /// in the text start a new line.
    /// </summary>
    /// <remarks>A first word wider than the line still gets its break, so the result then starts with "\n".</remarks>
    public static string ParseTextLinebreaks(string text, float maxLineWidth, Font font, int fontSize, FontStyle fontStyle)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (string.IsNullOrEmpty(text)) return "";
        font.RequestCharactersInTexture(text, fontSize, fontStyle);

        var output = new StringBuilder(text.Length + 16);
        float lineWidth = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int end = close < 0 ? text.Length : close + 1;
                output.Append(text, i, end - i);
                i = end;
                continue;
            }
            if (c == '\n')
            {
                output.Append(c);
                lineWidth = 0;
                i++;
                continue;
            }

            int wordEnd = i + 1;
            while (wordEnd < text.Length && text[wordEnd] is not (' ' or '<' or '\n')) wordEnd++;
            float width = Width(text, i, wordEnd, font, fontSize, fontStyle);
            lineWidth += width;
            if (lineWidth >= maxLineWidth)
            {
                output.Append('\n');
                int start = i;
                if (text[start] == ' ')
                {
                    width -= Advance(' ', font, fontSize, fontStyle);
                    start++;
                }
                output.Append(text, start, wordEnd - start);
                lineWidth = width;
            }
            else output.Append(text, i, wordEnd - i);
            i = wordEnd;
        }
        return output.ToString();
    }

    static float Width(string text, int from, int to, Font font, int size, FontStyle style)
    {
        float width = 0;
        for (int i = from; i < to; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < to && char.IsLowSurrogate(text[i + 1]))
                codepoint = char.ConvertToUtf32(text[i], text[++i]);
            width += Advance(codepoint, font, size, style);
        }
        return width;
    }

    // Characters the font lacks take no room.
    static float Advance(int codepoint, Font font, int size, FontStyle style) => font.Advance(codepoint, size, style);
}
