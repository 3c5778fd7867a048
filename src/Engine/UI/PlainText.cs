using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Plain text for the immediate drawing calls of a backend (<c>DrawText</c>, <c>MeasureText</c>), where the size
/// is the line height in pixels. Both backends measure through here, so headless and window runs agree.
/// </summary>
public static class PlainText
{
    /// <summary>Width of the widest line and the height of all lines (one size per line).</summary>
    public static Vector2 Measure(Font font, string text, float size, FontStyle style)
    {
        ArgumentNullException.ThrowIfNull(font);
        int lines = 1;
        if (string.IsNullOrEmpty(text)) return new Vector2(0, PixelSize(size));
        foreach (char c in text) if (c == '\n') lines++;
        var m = font.MeasureLine(text, EmFor(font, size, style), style);
        return new Vector2(m.X, lines * PixelSize(size));
    }

    /// <summary>Writes the glyphs of a text whose first line's top-left is given; returns how many it wrote.</summary>
    public static int Layout(Font font, string text, Vector2 topLeft, float size, FontStyle style, Color color, ref GlyphDraw[] buffer)
    {
        ArgumentNullException.ThrowIfNull(font);
        var primary = font.Face(style);
        if (primary is null || string.IsNullOrEmpty(text)) return 0;
        int px = PixelSize(size);
        float em = EmFor(font, size, style);
        int emPixels = Math.Max(1, (int)MathF.Round(em));
        float baseline = primary.BaselineAt(primary.PixelHeightForEm(emPixels));
        float x = topLeft.X, y = topLeft.Y;
        int n = 0;
        Color32 c32 = color;
        int previousGlyph = -1;
        FontFace? previousFace = null;
        for (int i = 0; i < text.Length;)
        {
            int cp = TextLayout.NextCodepoint(text, ref i);
            if (cp == '\n') { x = topLeft.X; y += px; previousFace = null; continue; }
            if (!font.Resolve(cp, style, out var face, out int glyph)) continue;
            if (face == previousFace) x += face.Kerning(previousGlyph, glyph) * em / face.UnitsPerEm;
            if (cp is not (' ' or '\t'))
            {
                CanvasRenderer.EnsureCapacity(ref buffer, n + 1);
                buffer[n++] = new GlyphDraw(face, cp, emPixels, new Vector2(x, y + baseline), c32);
            }
            x += face.Advance(glyph) * em / face.UnitsPerEm;
            previousFace = face;
            previousGlyph = glyph;
        }
        return n;
    }

    static int PixelSize(float size) => Math.Max(1, (int)MathF.Round(size));

    // The em that makes the face's ascender-to-descender span one line of the given height.
    static float EmFor(Font font, float size, FontStyle style)
    {
        float px = PixelSize(size);
        return font.Face(style) is { } f ? px * f.UnitsPerEm / (f.Ascender - f.Descender) : px;
    }
}
