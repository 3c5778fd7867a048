using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A label: text in a font, size and style, aligned and wrapped in its rectangle, with rich-text tags.
/// Glyphs are laid out at the pixel size they are shown with, so text stays crisp at any window size.
/// </summary>
public sealed class Text : Graphic
{
    string text = "";
    Font? font;
    int fontSize = 14;
    FontStyle fontStyle;
    TextAnchor alignment;
    HorizontalWrapMode horizontalOverflow;
    VerticalWrapMode verticalOverflow;
    float lineSpacing = 1f;
    bool richText = true;
    bool bestFit;
    int minSize = 10, maxSize = 40;
    float pixelScale = 1f;
    bool followsReaderScale = true;
    readonly TextGenerator generator = new();
    readonly TextGenerator measuring = new();
    int laidOutVersion = -1;
    float laidOutScale = 1f;

    /// <summary>The text shown; null becomes empty.</summary>
    public string Value { get => text; set { value ??= ""; if (text == value) return; text = value; SetLayoutDirty(); } }

    /// <summary>The family; <see cref="UI.Font.Default"/> unless set.</summary>
    public Font Font { get => font ??= Font.Default; set { if (font == value) return; font = value; SetLayoutDirty(); } }
    /// <summary>The em size in canvas units.</summary>
    public int FontSize { get => fontSize; set { value = Math.Max(0, value); if (fontSize == value) return; fontSize = value; SetLayoutDirty(); } }
    public FontStyle FontStyle { get => fontStyle; set { if (fontStyle == value) return; fontStyle = value; SetLayoutDirty(); } }
    public TextAnchor Alignment { get => alignment; set { if (alignment == value) return; alignment = value; SetLayoutDirty(); } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow == value) return; horizontalOverflow = value; SetLayoutDirty(); } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow == value) return; verticalOverflow = value; SetLayoutDirty(); } }
    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing == value) return; lineSpacing = value; SetLayoutDirty(); } }
    public bool SupportRichText { get => richText; set { if (richText == value) return; richText = value; SetLayoutDirty(); } }
    /// <summary>Picks the largest size from <see cref="ResizeTextMinSize"/> to <see cref="ResizeTextMaxSize"/> at which the text fits.</summary>
    public bool ResizeTextForBestFit { get => bestFit; set { if (bestFit == value) return; bestFit = value; SetLayoutDirty(); } }
    public int ResizeTextMinSize { get => minSize; set { if (minSize == value) return; minSize = value; SetLayoutDirty(); } }
    public int ResizeTextMaxSize { get => maxSize; set { if (maxSize == value) return; maxSize = value; SetLayoutDirty(); } }

    /// <summary>
    /// Whether the reader's text size (<see cref="Scale"/>) applies; off for a label whose size is its meaning,
    /// such as a sample of each text size.
    /// </summary>
    public bool FollowsReaderScale { get => followsReaderScale; set { if (followsReaderScale == value) return; followsReaderScale = value; SetLayoutDirty(); } }

    /// <summary>The layout in the current rectangle, brought up to date first.</summary>
    public TextGenerator CachedTextGenerator { get { EnsureLayout(); return generator; } }

    static float scale = 1f;

    /// <summary>
    /// The reader's text size, 1 to 2, multiplying every label's sizes. A label grows as far as its rectangle has
    /// room and never below its own size, so a layout that fits at 1 fits at any scale.
    /// </summary>
    /// <remarks>Labels already laid out follow once they are marked dirty (<see cref="Graphic.SetAllDirty"/>).</remarks>
    public static float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    /// <summary>The settings this label lays out with, at the reader's text size.</summary>
    public TextSettings GetGenerationSettings()
    {
        var settings = new TextSettings(Font, fontSize)
        {
            Style = fontStyle,
            Alignment = alignment,
            HorizontalOverflow = horizontalOverflow,
            VerticalOverflow = verticalOverflow,
            LineSpacing = lineSpacing,
            RichText = richText,
            Color = Color,
            PixelScale = pixelScale,
            ResizeForBestFit = bestFit,
            MinSize = minSize,
            MaxSize = maxSize,
        };
        if (scale <= 1f || !followsReaderScale) return settings;
        settings.FontSize = fontSize * scale;
        if (bestFit) settings.MaxSize = (int)MathF.Round(maxSize * scale);
        else
        {
            // Grows only where it fits: down to its own size, as it was laid out to fit.
            settings.ResizeForBestFit = true;
            settings.MinSize = fontSize;
            settings.MaxSize = (int)MathF.Round(fontSize * scale);
        }
        return settings;
    }

    /// <summary>Width the text needs on one line per paragraph, in canvas units.</summary>
    public float PreferredWidth => measuring.Preferred(text, GetGenerationSettings(), 0).X;

    /// <summary>Height the text needs wrapped at the rectangle's width, in canvas units.</summary>
    public float PreferredHeight => measuring.Preferred(text, GetGenerationSettings(), RectTransform.Rect.Width).Y;

    /// <summary>Glyphs are drawn from the font, not a texture of the graphic.</summary>
    public override Texture? MainTexture => null;

    void SetLayoutDirty() => SetVerticesDirty();

    public override void SetAllDirty() => SetLayoutDirty();

    void EnsureLayout()
    {
        var rt = RectTransform;
        FollowPixelScale(rt.WorldMatrix);
        if (laidOutVersion == meshVersion && laidOutScale == scale) return;
        laidOutVersion = meshVersion;
        laidOutScale = scale;
        var settings = GetGenerationSettings();
        generator.Populate(text, settings, rt.Rect);
        for (int i = 0; i < generator.Glyphs.Count; i++)
        {
            var g = generator.Glyphs[i];
            g.Face.Request(g.Codepoint);
        }
        if (scale > 1f && followsReaderScale && settings.ResizeForBestFit && generator.FontSizeUsed + 0.5f < settings.MaxSize && text.Length > 0)
            TextRoom.Report(this);
    }

    /// <summary>Lays the text out again; its mesh stays empty, as glyphs are drawn from the layout.</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        EnsureLayout();
    }

    /// <summary>Lays out again when the screen pixels per canvas unit changed (window resized, scaled parent).</summary>
    internal void FollowPixelScale(in Matrix4x4 world)
    {
        float scale = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        if (scale <= 0 || !float.IsFinite(scale) || MathF.Abs(scale - pixelScale) < 1e-4f) return;
        pixelScale = scale;
        SetLayoutDirty();
    }

    /// <summary>Where the laid-out glyphs reach, in world units (y up); empty for no glyphs.</summary>
    internal Rect DrawnBounds()
    {
        EnsureLayout();
        var world = RectTransform.WorldMatrix;
        var bounds = ScreenBounds(world, 0);
        // The screen form counts y down from the given height; with 0 it is the world's y negated.
        return bounds.Width <= 0 ? default : Rect.MinMax(bounds.XMin, -bounds.YMax, bounds.XMax, -bounds.YMin);
    }

    internal Rect ScreenBounds(in Matrix4x4 world, float height)
    {
        var glyphs = generator.Glyphs;
        if (glyphs.Count == 0) return default;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var a = Vector2.Transform(g.Pen + new Vector2(-0.1f * g.EmSize, -0.35f * g.EmSize), world);
            var b = Vector2.Transform(g.Pen + new Vector2(1.1f * g.EmSize, 1.1f * g.EmSize), world);
            xMin = MathF.Min(xMin, MathF.Min(a.X, b.X)); xMax = MathF.Max(xMax, MathF.Max(a.X, b.X));
            yMin = MathF.Min(yMin, MathF.Min(a.Y, b.Y)); yMax = MathF.Max(yMax, MathF.Max(a.Y, b.Y));
        }
        return Rect.MinMax(xMin, height - yMax, xMax, height - yMin);
    }

    /// <summary>Appends the glyphs in window pixels; shadows on the object are drawn first.</summary>
    internal int WriteGlyphs(ref GlyphDraw[] buffer, int at, Color tint, float height)
    {
        var world = RectTransform.WorldMatrix;
        var glyphs = generator.Glyphs;
        var list = GameObject.components;
        for (int c = 0; c < list.Count; c++)
            if (list[c] is Shadow { Enabled: true } shadow)
                at = Write(ref buffer, at, world, height, shadow.EffectDistance, shadow.EffectColor, tint, glyphs, useShadowColor: true);
        return Write(ref buffer, at, world, height, Vector2.Zero, default, tint, glyphs, useShadowColor: false);
    }

    static int Write(ref GlyphDraw[] buffer, int at, in Matrix4x4 world, float height, Vector2 offset, Color shadowColor, Color tint,
        IReadOnlyList<LaidOutGlyph> glyphs, bool useShadowColor)
    {
        float scale = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        CanvasRenderer.EnsureCapacity(ref buffer, at + glyphs.Count);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var p = Vector2.Transform(g.Pen + offset, world);
            var color = useShadowColor ? shadowColor with { A = shadowColor.A * g.Color.A } : g.Color;
            int px = Math.Max(1, (int)MathF.Round(g.EmSize * scale));
            buffer[at++] = new GlyphDraw(g.Face, g.Codepoint, px, new Vector2(p.X, height - p.Y), CanvasRenderer.Multiply(color, tint));
        }
        return at;
    }
}
