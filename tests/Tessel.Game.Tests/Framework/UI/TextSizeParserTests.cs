/*
 * Checks how text is split into lines for a given width, with rich-text tags copied but not
 * measured. Every case goes through Parse, which fixes the font and size so that widths can be
 * worked out by hand.
 */
using Engine.Rendering;
using Engine.UI;
using Framework.UI;

namespace Tessel.Game.Tests.Framework.UI;

public class TextSizeParserTests
{
    // A family without faces measures every character as 0.55 em: 11 units at size 20.
    static readonly Font Even = new("even", null);

    static string Parse(string text, float width) => TextSizeParser.ParseTextLinebreaks(text, width, Even, 20, FontStyle.Normal);

    /// <summary>
    /// At 11 units a character, "ab cd" measures 55: it breaks at width 55 and fits at 56, so
    /// reaching the width already counts as too wide. An existing line feed restarts the
    /// measurement.
    /// </summary>
    [Theory]
    [InlineData("the leaf is wilting", 100, "the leaf\nis\nwilting")]
    [InlineData("the leaf is wilting", 1000, "the leaf is wilting")]
    [InlineData("<color=#c04000>the leaf</color> is wilting", 100, "<color=#c04000>the leaf</color>\nis\nwilting")]
    [InlineData("the <b>leaf</b>", 50, "the <b>\nleaf</b>")]
    [InlineData("ab cd", 55, "ab\ncd")]
    [InlineData("ab cd", 56, "ab cd")]
    [InlineData("aaaa\nbbbb cc", 100, "aaaa\nbbbb cc")]
    [InlineData("", 100, "")]
    public void BreaksBeforeTheWordThatReachesTheWidth(string text, float width, string expected) =>
        Assert.Equal(expected, Parse(text, width));

    [Fact]
    public void FirstWordWiderThanTheLine_StillGetsItsBreak_SoTheResultStartsWithALineFeed() =>
        Assert.Equal("\ntomato\nleaf", Parse("tomato leaf", 30));

    [Fact]
    public void LongTexts_AreKeptWhole()
    {
        var text = string.Join(' ', Enumerable.Repeat("<i>leaf</i>", 150));
        var result = Parse(text, 1e6f);
        Assert.Equal(text, result);
    }

    /// <summary>
    /// "leaf " takes 55 of the 60 units; counting "&lt;b" would make 77 and force a break.
    /// </summary>
    [Fact]
    public void UnclosedTag_IsCopiedAndTakesNoRoom() =>
        Assert.Equal("leaf <b", Parse("leaf <b", 60));
}
