using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Hosting;

/// <summary>Runs only where fontconfig finds a Latin face without Chinese and a Chinese face (fonts-noto-core, fonts-wqy-microhei).</summary>
public sealed class DesktopFontsFactAttribute : FactAttribute
{
    static readonly string? Missing = Check();

    public DesktopFontsFactAttribute() { if (Missing is not null) Skip = Missing; }

    static string? Check()
    {
        var latin = SystemFonts.Find(SystemFonts.Pattern(FontStyle.Normal));
        var chinese = SystemFonts.Find(SystemFonts.ChinesePattern);
        if (latin is null || chinese is null) return "fontconfig finds no sans-serif or no Chinese face";
        if (latin.HasGlyph('中') || !chinese.HasGlyph('中')) return "the sans-serif face already covers Chinese, or the Chinese one does not";
        return null;
    }
}

/// <summary>Text layout with real fonts; raylib loads and measures fonts without a window.</summary>
public class RaylibGraphicsTests
{
    [DesktopFontsFact]
    public void MeasureText_TakesCharactersTheLatinFaceLacksFromTheChineseFace()
    {
        using var g = new RaylibGraphics();
        float latin = g.MeasureText("Leaf", 20).X;
        float chinese = g.MeasureText("叶片", 20).X;
        float mixed = g.MeasureText("Leaf叶片", 20).X;

        // A Chinese character is one em, a little under the line height; a missing glyph would measure zero.
        Assert.InRange(chinese, 28, 40);
        Assert.Equal(latin + chinese, mixed, 0.5f);
    }

    [DesktopFontsFact]
    public void MeasureText_LoadsEachSizeAndStyleOnItsOwn()
    {
        using var g = new RaylibGraphics();
        var small = g.MeasureText("Diagnosis", 16);
        var large = g.MeasureText("Diagnosis", 48);
        var bold = g.MeasureText("Diagnosis", 16, FontStyle.Bold);

        Assert.Equal(16, small.Y);
        Assert.Equal(48, large.Y);
        Assert.InRange(large.X / small.X, 2.8f, 3.2f);
        Assert.True(bold.X > small.X, $"bold {bold.X} should be wider than regular {small.X}");
    }

    [DesktopFontsFact]
    public void MeasureText_GivesTheWidestLineAndOneLineHeightPerLine()
    {
        using var g = new RaylibGraphics();
        var two = g.MeasureText("ab\nabcd", 20);
        Assert.Equal(g.MeasureText("abcd", 20).X, two.X);
        Assert.Equal(40, two.Y);
    }
}
