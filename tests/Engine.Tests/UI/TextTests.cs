/*
 * Checks the Text component and its cached layout: scaling by the reader's setting, re-layout
 * after changes, visible counts, preferred sizes, rich text and character lookup. Label puts a
 * text at size 10 on a canvas of its own, in the fonts of TestFonts, after the test has opened a
 * HeadlessHost. Text.Scale is static and shared by all labels, so a test that changes it restores
 * it in a finally block.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using static Engine.Tests.UI.UiFixture;

namespace Engine.Tests.UI;

public class TextTests
{
    static Text Label(Vector2 size, string value)
    {
        var text = Add<Text>(Rect(Canvas(mode: ScaleMode.ConstantPixelSize).Transform, "label", size));
        text.Font = TestFonts.Family();
        text.FontSize = 10;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Ten letters are 5 times the size wide: 60 units hold size 12 and 100 hold size 20. With best
    /// fit, the largest size 20 grows to 20 × 1.5 = 30, which needs 150 units.
    /// </summary>
    [Theory]
    // Ten letters half an em wide: at size 10 they fill 50 units.
    [InlineData(false, 1000, 15)]   // room to spare: the full 150 %
    [InlineData(false, 60, 12)]     // as large as still fits on the line
    [InlineData(false, 50, 10)]     // no room: its own size, never smaller
    [InlineData(true, 1000, 30)]    // a best-fit label's largest size grows too
    [InlineData(true, 100, 20)]
    public void TheReadersTextScale_GrowsALabelOnlyAsFarAsItFits(bool bestFit, float width, float expected)
    {
        using var host = new HeadlessHost();
        var label = Label(new Vector2(width, 100), "aaaaaaaaaa");
        label.ResizeTextForBestFit = bestFit;
        (label.ResizeTextMinSize, label.ResizeTextMaxSize) = (4, 20);
        try
        {
            Text.Scale = 1.5f;
            // The labels are marked dirty after each change of the scale, so that the generator is
            // populated again with the new value.
            label.SetAllDirty();
            Assert.Equal(expected, label.CachedTextGenerator.FontSizeUsed);
            Assert.True(label.CachedTextGenerator.Fits);
            Text.Scale = 1f;
            label.SetAllDirty();
            Assert.Equal(bestFit ? 20 : 10, label.CachedTextGenerator.FontSizeUsed);
        }
        finally { Text.Scale = 1f; }
    }

    [Fact]
    public void CachedGenerator_FollowsTheTextAndTheRectangle()
    {
        using var host = new HeadlessHost();
        var label = Label(new Vector2(100, 100), "aaa bbb ccc");
        Assert.Equal(1, label.CachedTextGenerator.LineCount);

        // No SetAllDirty here: changing the rectangle or the value must by itself lead to a new
        // layout. 40 units hold "aaa bbb" (32.5) but not all 50.
        label.RectTransform.SizeDelta = new Vector2(40, 100);
        Assert.Equal(2, label.CachedTextGenerator.LineCount);

        label.Value = "aaa";
        Assert.Equal(1, label.CachedTextGenerator.LineCount);
        // Three characters and the caret position behind them.
        Assert.Equal(4, label.CachedTextGenerator.CharacterCount);
    }

    [Fact]
    public void AllCharactersVisible_WhenTheCountIsTheVisibleCountPlusOne()
    {
        using var host = new HeadlessHost();
        var label = Label(new Vector2(40, 15), "aaa bbb");
        var g = label.CachedTextGenerator;
        Assert.Equal(g.CharacterCountVisible + 1, g.CharacterCount);

        label.Value = "aaa bbb ccc ddd";
        g = label.CachedTextGenerator;
        // The longer text needs a second line, whose baseline at 18 lies below the box of 15, so
        // its characters are not counted as visible.
        Assert.True(g.CharacterCountVisible + 1 < g.CharacterCount);
    }

    [Fact]
    public void PreferredSize_IsTheUnwrappedWidthAndTheWrappedHeight()
    {
        using var host = new HeadlessHost();
        var label = Label(new Vector2(40, 10), "aaa bbb ccc");
        // The preferred width ignores the label's 40 units and is that of the whole text on one
        // line.
        Assert.Equal(50, label.PreferredWidth, 3);
        // The preferred height does depend on the width: at 40 units the text takes two lines of
        // 10, and one line when it may overflow.
        Assert.Equal(20, label.PreferredHeight, 3);

        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(10, label.PreferredHeight, 3);
    }

    [Fact]
    public void WithoutRichText_TagsAreShown()
    {
        using var host = new HeadlessHost();
        var label = Label(new Vector2(500, 100), "<b>x</b>");
        Assert.Single(label.CachedTextGenerator.Glyphs);
        label.SupportRichText = false;
        // All eight characters are drawn: three of the opening tag, the letter and four of the
        // closing tag.
        Assert.Equal(8, label.CachedTextGenerator.Glyphs.Count);
    }

    [Fact]
    public void GetCharacterInfo_GivesAdvancesAndRefusesMissingCharacters()
    {
        var font = TestFonts.Family();
        Assert.True(font.GetCharacterInfo('a', out var a, 20));
        Assert.Equal(10, a.Advance, 3);
        Assert.True(font.GetCharacterInfo('叶', out var leaf, 20));
        Assert.Equal(20, leaf.Advance, 3);
        Assert.Same(TestFonts.Chinese, leaf.Face);
        // é (U+00E9) lies outside the ranges of both faces, so the fallback cannot supply it
        // either.
        Assert.False(font.GetCharacterInfo('é', out _, 20));
        // The width is that of the longest line, 5 + 5 + 2.5 + 5 = 17.5, and the height is two
        // lines of 10.
        Assert.Equal(new Vector2(17.5f, 20), font.MeasureLine("ab c\nd", 10));
    }
}
