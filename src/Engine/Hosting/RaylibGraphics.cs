using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Hosting;

/// <summary>
/// Draws the frame into the raylib window. Text uses the desktop's sans-serif faces, each loaded at the
/// pixel size it is shown with only the characters in use; characters the Latin face lacks come from a
/// Chinese face, aligned on the same baseline.
/// </summary>
/// <remarks>Drawing needs an open window (construct after <c>InitWindow</c>, dispose before <c>CloseWindow</c>); measuring works without one.</remarks>
public sealed unsafe class RaylibGraphics : IGraphicsBackend, IDisposable
{
    readonly FaceSlot?[] styles = new FaceSlot?[4];
    FaceSlot? chinese;
    bool chineseLooked;
    readonly List<Font> retired = new();

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public int FramesDrawn { get; private set; }

    /// <summary>Raised at the end of each frame once everything is drawn, before the buffers swap: the moment to read the screen.</summary>
    public event Action? Presenting;

    public void BeginFrame(Engine.Color clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clear));
    }

    public void EndFrame()
    {
        if (Presenting is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Presenting.Invoke();
        }
        Raylib.EndDrawing();
        // Fonts replaced during the frame may still be referenced by drawing queued before the swap.
        foreach (var font in retired) Raylib.UnloadFont(font);
        retired.Clear();
        FramesDrawn++;
    }

    public void FillRect(Rect rect, Engine.Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));

    public void FillRoundedRect(Rect rect, float radius, Engine.Color color)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0 || shorter <= 0) { FillRect(rect, color); return; }
        // Zero segments lets raylib pick enough for the corner's size.
        Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), MathF.Min(1f, 2 * radius / shorter), 0, ToRaylib(color));
    }

    public void DrawText(string text, Vector2 topLeft, float size, Engine.Color color, FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0) return;
        int px = PixelSize(size);
        var primary = Style(style);
        Prepare(text, primary, px);
        var main = primary.Atlas(px);
        var tint = ToRaylib(color);
        // Whole pixels: glyphs are rasterised at this size, so any fraction would only blur them.
        float startX = MathF.Round(topLeft.X), x = startX, y = MathF.Round(topLeft.Y);
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { x = startX; y += px; continue; }
            var atlas = Pick(cp, primary, px);
            int glyph = atlas.GlyphOf(cp, retired);
            if (cp is not (' ' or '\t')) atlas.Draw(glyph, x, y + main.Baseline - atlas.Baseline, tint);
            x += atlas.Advance(glyph);
        }
    }

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal)
    {
        int px = PixelSize(size);
        if (string.IsNullOrEmpty(text)) return new Vector2(0, px);
        var primary = Style(style);
        Prepare(text, primary, px);
        float widest = 0, width = 0;
        int lines = 1, glyphs = 0;
        GlyphAtlas? last = null;
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                widest = MathF.Max(widest, LineWidth(width, glyphs, last));
                width = 0; glyphs = 0; lines++;
                continue;
            }
            last = Pick(cp, primary, px);
            width += last.Advance(last.GlyphOf(cp, retired));
            glyphs++;
        }
        return new Vector2(MathF.Max(widest, LineWidth(width, glyphs, last)), lines * px);
    }

    // Spacing follows each glyph when drawn but is not counted after the last one.
    static float LineWidth(float advances, int glyphs, GlyphAtlas? atlas) => glyphs == 0 || atlas is null ? 0 : advances - atlas.Spacing;

    static int PixelSize(float size) => Math.Max(1, (int)MathF.Round(size));

    void Prepare(string text, FaceSlot primary, int px)
    {
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp != '\n') Pick(cp, primary, px).Require(cp);
        }
    }

    GlyphAtlas Pick(int codepoint, FaceSlot primary, int px)
    {
        if (primary.Face is null || codepoint < 32 || primary.Face.HasGlyph(codepoint)) return primary.Atlas(px);
        var fallback = Chinese();
        return fallback?.Face is { } face && face.HasGlyph(codepoint) ? fallback.Atlas(px) : primary.Atlas(px);
    }

    FaceSlot Style(FontStyle style)
    {
        int key = (int)style & 3;
        if (styles[key] is { } slot) return slot;
        if (key == 0)
        {
            var face = SystemFonts.Find(SystemFonts.Pattern(FontStyle.Normal));
            if (face is null)
                Debug.LogWarning(SystemFonts.FontconfigMissing
                    ? "fc-match is not installed: text is drawn with raylib's built-in font (install fontconfig)."
                    : "No sans-serif font was found: text is drawn with raylib's built-in font.");
            return styles[0] = new FaceSlot(face);
        }
        var regular = Style(FontStyle.Normal);
        // Without fontconfig every style would fail the same way; do not ask again.
        var styled = regular.Face is null ? null : SystemFonts.Find(SystemFonts.Pattern(style));
        return styles[key] = styled is null ? regular : new FaceSlot(styled);
    }

    FaceSlot? Chinese()
    {
        if (chineseLooked) return chinese;
        chineseLooked = true;
        var face = SystemFonts.Find(SystemFonts.ChinesePattern);
        if (face is not null && styles[0]?.Face is { } regular && regular.Path == face.Path && regular.Index == face.Index)
            face = null;
        chinese = face is null ? null : new FaceSlot(face);
        return chinese;
    }

    static int NextCodepoint(string text, ref int i)
    {
        char c = text[i++];
        if (char.IsHighSurrogate(c) && i < text.Length && char.IsLowSurrogate(text[i])) return char.ConvertToUtf32(c, text[i++]);
        return c;
    }

    static RColor ToRaylib(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        var slots = new HashSet<FaceSlot>();
        foreach (var s in styles) if (s is not null) slots.Add(s);
        if (chinese is not null) slots.Add(chinese);
        foreach (var s in slots) s.Unload();
        foreach (var font in retired) Raylib.UnloadFont(font);
        retired.Clear();
        Array.Clear(styles);
        chinese = null;
        chineseLooked = false;
    }

    /// <summary>A face and its atlases by pixel size; a null face stands for raylib's built-in font.</summary>
    sealed class FaceSlot(FontFace? face)
    {
        readonly Dictionary<int, GlyphAtlas> bySize = new();
        public FontFace? Face { get; } = face;

        public GlyphAtlas Atlas(int px)
        {
            if (!bySize.TryGetValue(px, out var atlas)) bySize[px] = atlas = new GlyphAtlas(Face, px);
            return atlas;
        }

        public void Unload()
        {
            foreach (var atlas in bySize.Values) atlas.Unload();
            bySize.Clear();
        }
    }

    /// <summary>One face rasterised at one pixel size for a growing set of characters, reloaded when the set grows.</summary>
    sealed class GlyphAtlas
    {
        readonly FontFace? face;
        readonly int pixelSize;
        readonly HashSet<int> codepoints = new();
        readonly Dictionary<int, int> glyphOf = new();
        Font font;
        bool loaded, dirty, builtIn;
        int fallbackGlyph;

        public float Scale { get; private set; } = 1f;
        public float Spacing { get; private set; }
        public int Baseline { get; private set; }

        public GlyphAtlas(FontFace? face, int pixelSize)
        {
            this.face = face;
            this.pixelSize = pixelSize;
            if (face is null) UseBuiltIn();
            else
            {
                // Printable ASCII up front, so ordinary text never waits for a reload.
                for (int c = 32; c < 127; c++) codepoints.Add(c);
                dirty = true;
                Baseline = face.BaselineAt(pixelSize);
            }
        }

        public void Require(int codepoint)
        {
            if (!builtIn && codepoints.Add(codepoint)) dirty = true;
        }

        public int GlyphOf(int codepoint, List<Font> retired)
        {
            if (dirty) Reload(retired);
            return glyphOf.TryGetValue(codepoint, out int index) ? index : fallbackGlyph;
        }

        public float Advance(int index)
        {
            var g = font.Glyphs[index];
            return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width + g.OffsetX) * Scale + Spacing;
        }

        public void Draw(int index, float x, float y, RColor tint)
        {
            var g = font.Glyphs[index];
            var r = font.Recs[index];
            if (r.Width <= 0 || r.Height <= 0) return;
            float pad = font.GlyphPadding;
            var source = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            var target = new Rectangle(x + (g.OffsetX - pad) * Scale, y + (g.OffsetY - pad) * Scale, source.Width * Scale, source.Height * Scale);
            Raylib.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0, tint);
        }

        void Reload(List<Font> retired)
        {
            dirty = false;
            var list = new int[codepoints.Count];
            codepoints.CopyTo(list);
            Array.Sort(list);
            Font next;
            var type = face!.FileType == ".otf" ? ".otf\0"u8 : ".ttf\0"u8;
            fixed (byte* data = face.Data)
            fixed (byte* fileType = type)
            fixed (int* cps = list)
                next = Raylib.LoadFontFromMemory((sbyte*)fileType, data, face.Data.Length, pixelSize, cps, list.Length);
            // On failure raylib hands back its built-in font instead of an error.
            if (next.Recs == null || next.Recs == Raylib.GetFontDefault().Recs || next.GlyphCount != list.Length)
            {
                Debug.LogWarning($"Cannot rasterise font '{face.Path}' at {pixelSize} px: its text is drawn with raylib's built-in font.");
                if (loaded) retired.Add(font);
                UseBuiltIn();
                return;
            }
            if (loaded) retired.Add(font);
            font = next;
            loaded = true;
            // Without a window fonts still load for measuring, but have no texture to set up.
            if (font.Texture.Id != 0) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            Index();
        }

        void UseBuiltIn()
        {
            builtIn = true;
            dirty = false;
            loaded = false;
            font = Raylib.GetFontDefault();
            // The built-in font is a 10 px bitmap with one pixel of spacing per 10 px of size.
            Scale = pixelSize / (float)Math.Max(1, font.BaseSize);
            Spacing = Math.Max(1, pixelSize / 10);
            Baseline = 0;
            Index();
        }

        void Index()
        {
            glyphOf.Clear();
            for (int i = 0; i < font.GlyphCount; i++) glyphOf[font.Glyphs[i].Value] = i;
            fallbackGlyph = glyphOf.TryGetValue('?', out int q) ? q : 0;
        }

        public void Unload()
        {
            if (loaded) Raylib.UnloadFont(font);
            loaded = false;
        }
    }
}
