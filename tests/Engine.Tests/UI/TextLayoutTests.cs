using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// The rectangle runs from y = -height up to 0, so lines go down into negative y and the first
    /// line's top is 0 when aligned to the top.
    /// </summary>
    static TextGenerator Lay(string text, float width, float height = 1000, TextAnchor alignment = TextAnchor.UpperLeft,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vertical = VerticalWrapMode.Truncate, Font? font = null)
    {
        var settings = new TextSettings(font ?? TestFonts.Family(), 10)
        {
            Alignment = alignment, HorizontalOverflow = wrap, VerticalOverflow = vertical,
        };
        var g = new TextGenerator();
        g.Populate(text, settings, new Rect(0, -height, width, height));
        return g;
    }

    /// <summary>
    /// A line ends where the next one starts, and the last at the end of the text. Indices count
    /// source characters, so tags and the space at a break stay in the result; only the newline is
    /// trimmed.
    /// </summary>
    static string[] LinesOf(TextGenerator g, string text)
    {
        var result = new string[g.LineCount];
        for (int l = 0; l < g.LineCount; l++)
        {
            int start = g.Lines[l].StartCharIndex;
            int end = l + 1 < g.LineCount ? g.Lines[l + 1].StartCharIndex : text.Length;
            result[l] = text[start..end].TrimEnd('\n');
        }
        return result;
    }

    /// <summary>
    /// "aaa bbb" is 15 + 2.5 + 15 = 32.5 wide, so it fits a line of exactly 32.5: the space at the
    /// break does not count. In "中文，中" at 25, two ideographs take 20 and the comma would make 30;
    /// as it may not start a line, 文 moves down with it.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 40, new[] { "aaa bbb ", "ccc" })]
    [InlineData("aaa bbb ccc", 32.5f, new[] { "aaa bbb ", "ccc" })]
    [InlineData("aaa bbb ccc", 1000, new[] { "aaa bbb ccc" })]
    [InlineData("one\n\ntwo", 1000, new[] { "one", "", "two" })]
    // A first word wider than the line keeps a line of its own; the next word starts the next line.
    [InlineData("abcdefghij kl", 20, new[] { "abcdefghij ", "kl" })]
    [InlineData("ab cdefghijkl", 20, new[] { "ab ", "cdefghijkl" })]
    // Ideographs break anywhere, but never before closing punctuation.
    [InlineData("中文中文中文", 25, new[] { "中文", "中文", "中文" })]
    [InlineData("中文，中", 25, new[] { "中", "文，", "中" })]
    // Tags take no room: this fits on one line of 40.
    [InlineData("<b>aaa</b> <color=red>bbb</color>", 40, new[] { "<b>aaa</b> <color=red>bbb</color>" })]
    public void Wrap_BreaksBetweenWordsAndIdeographs(string text, float width, string[] lines) =>
        Assert.Equal(lines, LinesOf(Lay(text, width), text));

    /// <summary>
    /// The line keeps its full 50 units (nine letters and two spaces) in a box of 20, so Fits is
    /// false although nothing wrapped.
    /// </summary>
    [Fact]
    public void OverflowMode_NeverWraps()
    {
        var g = Lay("aaa bbb ccc", 20, wrap: HorizontalWrapMode.Overflow);
        Assert.Equal(1, g.LineCount);
        Assert.Equal(50, g.Lines[0].Width, 3);
        Assert.False(g.Fits);
    }

    /// <summary>
    /// The free room is 100 - 15 = 85 across and 100 - 10 = 90 down: centre and middle take half of
    /// it, right and lower take it all.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 42.5f, 0)]
    [InlineData(TextAnchor.MiddleRight, 85, -45)]
    [InlineData(TextAnchor.LowerCenter, 42.5f, -90)]
    public void Alignment_PlacesTheBlockInTheRectangle(TextAnchor anchor, float x, float top)
    {
        // "aaa" is 15 wide and one line 10 high, in a box 100 × 100 whose top edge is y = 0.
        var g = Lay("aaa", 100, 100, anchor);
        Assert.Equal(x, g.Characters[0].CursorPosition.X, 3);
        Assert.Equal(top, g.Lines[0].TopY, 3);
        // The baseline sits an ascender (8) below the top.
        Assert.Equal(top - 8, g.Glyphs[0].Pen.Y, 3);
    }

    /// <summary>
    /// A width of 16 holds one word of 15, so the text makes three lines, in a box only 25 high.
    /// </summary>
    [Fact]
    public void Truncate_DropsLinesWhoseBaselineFallsOutside()
    {
        const string text = "aaa bbb ccc";
        var g = Lay(text, 16, 25);
        // The line count includes the line that is cut off; only the visible count and the glyphs
        // leave it out.
        Assert.Equal(3, g.LineCount);
        // Baselines at 8 and 18 are inside; the third at 28 is not.
        Assert.Equal(text.IndexOf("ccc"), g.CharacterCountVisible);
        // One entry more than the text has characters: the last is the caret position behind the
        // final character.
        Assert.Equal(text.Length + 1, g.CharacterCount);
        Assert.DoesNotContain(g.Glyphs, glyph => glyph.CharIndex >= text.IndexOf("ccc"));
        Assert.False(g.Characters[text.IndexOf("ccc")].Visible);
        Assert.False(g.Fits);

        // The same box with vertical overflow shows the third line too, so only the closing caret
        // entry separates the two counts.
        var all = Lay(text, 16, 25, vertical: VerticalWrapMode.Overflow);
        Assert.Equal(text.Length, all.CharacterCountVisible);
        Assert.Equal(all.CharacterCount, all.CharacterCountVisible + 1);
    }

    /// <summary>
    /// The newline at index 2 has its caret at the end of its own line (10, 0), and index 5, one
    /// past the text, has the final caret at (10, -10).
    /// </summary>
    [Fact]
    public void Characters_GiveCaretPositionsThroughTheText()
    {
        const string text = "ab\ncd";
        var g = Lay(text, 100);
        float[] xs = [0, 5, 10, 0, 5, 10];
        float[] tops = [0, 0, 0, -10, -10, -10];
        for (int i = 0; i <= text.Length; i++)
        {
            Assert.Equal(xs[i], g.Characters[i].CursorPosition.X, 3);
            Assert.Equal(tops[i], g.Characters[i].CursorPosition.Y, 3);
        }
        Assert.Equal(1, g.LineOfCharacter(4));
    }

    [Fact]
    public void Fallback_DrawsIdeographsFromTheChineseFaceOnTheSameBaseline()
    {
        var g = Lay("ab中文", 1000);
        // Assert.Equal finds the same face objects here because Family passes the shared static
        // faces on.
        Assert.Equal([TestFonts.Latin, TestFonts.Latin, TestFonts.Chinese, TestFonts.Chinese], g.Glyphs.Select(x => x.Face));
        // Each pen position is the sum of the advances before it: 5 + 5 = 10 for 中, then 10 more
        // for 文.
        Assert.Equal([0f, 5, 10, 20], g.Glyphs.Select(x => x.Pen.X));
        Assert.Single(g.Glyphs.Select(x => x.Pen.Y).Distinct());
    }

    /// <summary>
    /// A line is as high as its largest size, so the first is 20 although its second letter is back
    /// at size 10.
    /// </summary>
    [Fact]
    public void SizeTags_GrowTheirLineAndGlyphs()
    {
        const string text = "<size=20>A</size>a\nb";
        var g = Lay(text, 1000);
        Assert.Equal(20, g.Lines[0].Height, 3);
        Assert.Equal(10, g.Lines[1].Height, 3);
        Assert.Equal([20f, 10, 10], g.Glyphs.Select(x => x.EmSize));
        // The second letter starts after an "A" half an em wide at size 20, which is 10 units.
        Assert.Equal(10, g.Glyphs[1].Pen.X, 3);
        // The ascender at size 20 is 0.8 × 20 = 16, which puts the baseline of the first line at
        // -16.
        Assert.Equal(-16, g.Glyphs[0].Pen.Y, 3);
    }

    [Fact]
    public void ColorTags_ColourTheirGlyphsAndKeepTheTextAlpha()
    {
        var settings = new TextSettings(TestFonts.Family(), 10) { Color = new Color(1, 1, 1, 0.5f) };
        var g = new TextGenerator();
        g.Populate("a<color=#00ff00>b</color>", settings, new Rect(0, -100, 100, 100));
        Assert.Equal(new Color(1, 1, 1, 0.5f), g.Glyphs[0].Color);
        // The tag gives red, green and blue; the alpha 0.5 still comes from the settings, as for
        // the letter without a tag.
        Assert.Equal(new Color(0, 1, 0, 0.5f), g.Glyphs[1].Color);
    }

    [Fact]
    public void BestFit_PicksTheLargestSizeThatFits()
    {
        var settings = new TextSettings(TestFonts.Family(), 10) { ResizeForBestFit = true, MinSize = 4, MaxSize = 40 };
        var g = new TextGenerator();
        // Ten letters in 100 units: 20 fits exactly (10 × 10 units wide), 21 wraps or overflows.
        g.Populate("aaaaaaaaaa", settings, new Rect(0, -100, 100, 100));
        // The result may lie above the settings' own size of 10, because the search runs from
        // MinSize to MaxSize.
        Assert.Equal(20, g.FontSizeUsed);
        Assert.True(g.Fits);
    }

    [Fact]
    public void PixelScale_RoundsSizesToWholePixels()
    {
        // At 1.5 pixels per unit, size 10 is 15 px: exact. At 1.55 it is 15.5 px, drawn at 16: layout follows the drawn size.
        var g = new TextGenerator();
        g.Populate("aa", new TextSettings(TestFonts.Family(), 10) { PixelScale = 1.55f }, new Rect(0, -100, 100, 100));
        // 10 × 1.55 = 15.5 pixels is drawn at 16, and dividing by the scale gives an em of about
        // 10.32 units.
        Assert.Equal(16 / 1.55f, g.Glyphs[0].EmSize, 3);
        // The second letter follows one half-em advance, 8 pixels or about 5.16 units, so advances
        // come from the rounded size too.
        Assert.Equal(8 / 1.55f, g.Glyphs[1].Pen.X, 3);
    }

    [DesktopFontsFact]
    public void DefaultFont_CoversFrenchSpanishSwahiliAndChinese()
    {
        var font = Font.Default;
        foreach (var text in new[] { "Feuille jaunie, tâches brûlées : œuf à Noël", "¿Añublo? ¡Sí! Pequeña niña", "Majani yamenyauka; ugonjwa wa mizizi", "叶片发黄，根部腐烂：诊断。" })
            foreach (char c in text)
                Assert.True(font.HasCharacter(c), $"'{c}' (U+{(int)c:X4}) has no face");
        Assert.NotNull(font.Fallback);
        // Having a face is not enough: the ideograph must come from the fallback and not from the
        // main face.
        Assert.True(font.Resolve('叶', FontStyle.Normal, out var face, out _));
        Assert.Same(font.Fallback, face);
    }

    [DesktopFontsFact]
    public void RealMetrics_WrapAFirstWordWiderThanTheLineOntoItsOwnLine()
    {
        const string text = "Phytophthora root rot";
        var settings = new TextSettings(Font.Default, 24);
        var g = new TextGenerator();
        float word = Font.Default.MeasureLine("Phytophthora", 24).X;
        // Wide enough for "root ro" but not "root rot", and far narrower than the first word.
        float width = Font.Default.MeasureLine("root ro", 24).X;
        // Guards the setup: with a first word hardly wider than the line, the test would not show
        // the overlong case.
        Assert.True(width < word * 0.8f);
        g.Populate(text, settings, new Rect(0, -500, width, 500));

        Assert.Equal(new[] { "Phytophthora ", "root ", "rot" }, LinesOf(g, text));
        // The line's width equals the measured word alone, so the space at its end is not counted.
        Assert.Equal(word, g.Lines[0].Width, 2);
        Assert.Equal(text.Length, g.CharacterCountVisible);
        // Spaces have advances but no glyphs, hence the comparison with the text stripped of them.
        Assert.Equal(text.Replace(" ", "").Length, g.Glyphs.Count);
    }

    [DesktopFontsFact]
    public void RealMetrics_KernPairsFromThePositioningTable()
    {
        var font = Font.Default;
        var face = font.Face(FontStyle.Normal)!;
        int a = face.GlyphIndex('A'), v = face.GlyphIndex('V');
        Assert.True(face.Kerning(a, v) < 0, $"A–V kerning is {face.Kerning(a, v)}");
        float apart = font.MeasureLine("A", 100).X + font.MeasureLine("V", 100).X;
        // The pair must be more than 1 unit narrower at size 100, so a mere rounding difference
        // does not pass.
        Assert.True(font.MeasureLine("AV", 100).X < apart - 1);
        Assert.Equal(0, face.Kerning(face.GlyphIndex('H'), face.GlyphIndex('H')));
    }

    [DesktopFontsFact]
    public void RealMetrics_BoldIsWiderAndChineseIsOneEm()
    {
        var font = Font.Default;
        float regular = font.MeasureLine("Diagnosis", 20).X;
        float bold = font.MeasureLine("Diagnosis", 20, FontStyle.Bold).X;
        Assert.True(bold > regular, $"bold {bold} should be wider than regular {regular}");
        Assert.Equal(40, font.MeasureLine("叶片", 20).X, 1);
        // Two ideographs at size 20 add exactly 40, so the change of face within a line adds no
        // extra space.
        Assert.Equal(font.MeasureLine("Leaf", 20).X + 40, font.MeasureLine("Leaf叶片", 20).X, 2);
    }
}
