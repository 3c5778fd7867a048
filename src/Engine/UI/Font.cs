using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What <see cref="Font.GetCharacterInfo"/> tells of one character at a size and style.</summary>
/// <param name="Codepoint">The character.</param>
/// <param name="Advance">How far the pen moves after it, in the units of the size asked for.</param>
/// <param name="Face">The face that draws it (the fallback face for characters the styled face lacks).</param>
public readonly record struct CharacterInfo(int Codepoint, float Advance, int Size, FontStyle Style, FontFace Face);

/// <summary>
/// A family of faces: regular, bold, italic, bold italic, and a fallback face for characters the styled
/// face lacks (Chinese). Styles without a face of their own use the regular one.
/// </summary>
public sealed class Font
{
    static Font? defaultFont;
    static readonly object defaultLock = new();
    readonly FontFace?[] faces = new FontFace?[4];

    public string Name { get; }
    /// <summary>The face used for characters the styled face lacks; null when none.</summary>
    public FontFace? Fallback { get; }

    /// <summary>A family from faces already loaded; every face but the regular one may be null.</summary>
    public Font(string name, FontFace? regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null, FontFace? fallback = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        faces[0] = regular;
        faces[1] = bold ?? regular;
        faces[2] = italic ?? regular;
        faces[3] = boldItalic ?? bold ?? italic ?? regular;
        Fallback = fallback;
    }

    /// <summary>The desktop's sans-serif family with a Chinese fallback, found through fontconfig once per process.</summary>
    /// <remarks>Without fontconfig or fonts, a family with no faces: text then measures by an even-width estimate and the window draws raylib's built-in font.</remarks>
    public static Font Default
    {
        get
        {
            if (defaultFont is { } f) return f;
            lock (defaultLock) return defaultFont ??= LoadDefault();
        }
    }

    static Font LoadDefault()
    {
        var regular = SystemFonts.Find(SystemFonts.Pattern(FontStyle.Normal));
        if (regular is null)
        {
            Debug.LogWarning(SystemFonts.FontconfigMissing
                ? "fc-match is not installed: text uses an estimate of its width and raylib's built-in font (install fontconfig)."
                : "No sans-serif font was found: text uses an estimate of its width and raylib's built-in font.");
            return new Font("fallback", null);
        }
        FontFace? Styled(FontStyle s)
        {
            var face = SystemFonts.Find(SystemFonts.Pattern(s));
            return face is null || Same(face, regular) ? null : face;
        }
        var chinese = SystemFonts.Find(SystemFonts.ChinesePattern);
        if (chinese is not null && Same(chinese, regular)) chinese = null;
        return new Font("sans", regular, Styled(FontStyle.Bold), Styled(FontStyle.Italic), Styled(FontStyle.BoldAndItalic), chinese);
    }

    static bool Same(FontFace a, FontFace b) => a.Path == b.Path && a.Index == b.Index;

    /// <summary>The face of a style; null only for a family without faces.</summary>
    public FontFace? Face(FontStyle style) => faces[(int)style & 3];

    /// <summary>True when the family has real faces (false for the estimate used without fonts).</summary>
    public bool HasFaces => faces[0] is not null;

    /// <summary>Finds the face and glyph that draw a character: the styled face, else the fallback; false when neither has it.</summary>
    public bool Resolve(int codepoint, FontStyle style, out FontFace face, out int glyph)
    {
        var primary = faces[(int)style & 3];
        face = primary!;
        glyph = 0;
        if (primary is null) return false;
        glyph = primary.GlyphIndex(codepoint);
        if (glyph != 0) return true;
        if (Fallback is { } fb && (glyph = fb.GlyphIndex(codepoint)) != 0) { face = fb; return true; }
        return false;
    }

    /// <summary>True when some face of the family draws the character.</summary>
    public bool HasCharacter(int codepoint) => Resolve(codepoint, FontStyle.Normal, out _, out _);

    /// <summary>Ascender of the regular face at a size (em) in the same units.</summary>
    public float Ascent(float size, FontStyle style = FontStyle.Normal) =>
        Face(style) is { } f ? f.Ascender * size / f.UnitsPerEm : size * 0.8f;

    /// <summary>Descender (positive, below the baseline) at a size.</summary>
    public float Descent(float size, FontStyle style = FontStyle.Normal) =>
        Face(style) is { } f ? -f.Descender * size / f.UnitsPerEm : size * 0.2f;

    /// <summary>Baseline-to-baseline distance at a size, before any line spacing factor.</summary>
    public float LineHeight(float size, FontStyle style = FontStyle.Normal) =>
        Face(style) is { } f ? (f.Ascender - f.Descender + f.LineGap) * size / f.UnitsPerEm : size * 1.2f;

    /// <summary>The advance of a character at a size; characters no face has advance nothing (estimated without faces).</summary>
    public float Advance(int codepoint, float size, FontStyle style = FontStyle.Normal)
    {
        if (!HasFaces) return codepoint is '\n' or '\r' ? 0 : size * 0.55f;
        return Resolve(codepoint, style, out var face, out int glyph) ? face.Advance(glyph) * size / face.UnitsPerEm : 0;
    }

    /// <summary>Notes the characters of a text so the window backend loads them with the next atlas it builds.</summary>
    public void RequestCharactersInTexture(string text, int size = 0, FontStyle style = FontStyle.Normal)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (int i = 0; i < text.Length;)
        {
            int cp = TextLayout.NextCodepoint(text, ref i);
            if (Resolve(cp, style, out var face, out _)) face.Request(cp);
        }
    }

    /// <summary>The advance of a character at a size and style; false when no face of the family has it.</summary>
    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal) =>
        GetCharacterInfo((int)ch, out info, size, style);

    public bool GetCharacterInfo(int codepoint, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
    {
        if (size <= 0) size = 14;
        if (Resolve(codepoint, style, out var face, out int glyph))
        {
            info = new CharacterInfo(codepoint, face.Advance(glyph) * size / (float)face.UnitsPerEm, size, style, face);
            return true;
        }
        info = default;
        return false;
    }

    /// <summary>Width of the widest line and the height of all lines of plain text (no rich-text tags) at a size.</summary>
    public Vector2 MeasureLine(string text, float size, FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, LineHeight(size, style));
        float widest = 0, width = 0;
        int lines = 1, previousGlyph = -1;
        FontFace? previousFace = null;
        for (int i = 0; i < text.Length;)
        {
            int cp = TextLayout.NextCodepoint(text, ref i);
            if (cp == '\n') { widest = MathF.Max(widest, width); width = 0; lines++; previousFace = null; continue; }
            if (!HasFaces) { width += size * 0.55f; continue; }
            if (!Resolve(cp, style, out var face, out int glyph)) continue;
            if (face == previousFace) width += face.Kerning(previousGlyph, glyph) * size / face.UnitsPerEm;
            width += face.Advance(glyph) * size / face.UnitsPerEm;
            previousFace = face;
            previousGlyph = glyph;
        }
        return new Vector2(MathF.Max(widest, width), lines * LineHeight(size, style));
    }

    public override string ToString() => Name;
}
