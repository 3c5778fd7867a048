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

    [Fact]
    public void CachedGenerator_FollowsTheTextAndTheRectangle()
    {
        using var host = new HeadlessHost();
        var label = Label(new Vector2(100, 100), "aaa bbb ccc");
        Assert.Equal(1, label.CachedTextGenerator.LineCount);

        label.RectTransform.SizeDelta = new Vector2(40, 100);
        Assert.Equal(2, label.CachedTextGenerator.LineCount);

        label.Value = "aaa";
        Assert.Equal(1, label.CachedTextGenerator.LineCount);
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
        Assert.True(g.CharacterCountVisible + 1 < g.CharacterCount);
    }

    [Fact]
    public void PreferredSize_IsTheUnwrappedWidthAndTheWrappedHeight()
    {
        using var host = new HeadlessHost();
        var label = Label(new Vector2(40, 10), "aaa bbb ccc");
        Assert.Equal(50, label.PreferredWidth, 3);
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
        Assert.False(font.GetCharacterInfo('é', out _, 20));
        Assert.Equal(new Vector2(17.5f, 20), font.MeasureLine("ab c\nd", 10));
    }
}
