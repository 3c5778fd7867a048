/*
 * Checks which characters RichTextParser treats as tags and which style it gives the others. The
 * Parse helper yields one RichStyle per character of the source, tags included, so styles are
 * looked up by position in the tagged text. StripTags is tested separately, by the plain text it
 * returns.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextParserTests
{
    /// <summary>
    /// Starts from the Normal style. The array must match the text's length because it is indexed
    /// by source position; hidden receives the number of characters taken up by tags.
    /// </summary>
    static RichStyle[] Parse(string text, out int hidden)
    {
        var styles = new RichStyle[text.Length];
        hidden = RichTextParser.Parse(text, FontStyle.Normal, styles);
        return styles;
    }

    [Theory]
    [InlineData("<b>bold</b>", "bold")]
    [InlineData("a <color=#ff0000>red</color> b", "a red b")]
    [InlineData("<size=30><i>big</i></size>", "big")]
    [InlineData("<color=red><b>x</b></color>", "x")]
    [InlineData("<COLOR=\"#00FF0080\">x</COLOR>", "x")]
    // Unclosed, unopened, unknown or malformed tags stay as text.
    [InlineData("<b>never closed", "<b>never closed")]
    [InlineData("closed</b> only", "closed</b> only")]
    [InlineData("<u>under</u>", "<u>under</u>")]
    [InlineData("<size=big>x</size>", "<size=big>x</size>")]
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>")]
    [InlineData("<color=plaid>x</color>", "<color=plaid>x</color>")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<<b>x</b>>", "<x>")]
    // Crossed tags: the outer pair wins and the inner opener has no partner.
    [InlineData("<b><i>x</b></i>", "<i>x</i>")]
    public void StripTags_KeepsOnlyWhatIsShown(string text, string shown) => Assert.Equal(shown, RichTextParser.StripTags(text));

    [Fact]
    public void Styles_NestAndUnwindInOrder()
    {
        const string text = "a<b>b<i>c<size=20>d</size>e</i>f</b>g";
        var styles = Parse(text, out int hidden);
        // Finds the first shown occurrence of a letter. Skipping hidden characters matters because
        // b, i and e also occur inside the tags: the first b in the text belongs to the opening
        // tag.
        RichStyle At(char c)
        {
            for (int i = 0; i < text.Length; i++) if (text[i] == c && !styles[i].Hidden) return styles[i];
            throw new InvalidOperationException($"'{c}' is not shown");
        }

        // The seven letters a to g are all that remain once the tag characters are taken away.
        Assert.Equal(7, text.Length - hidden);
        Assert.Equal(FontStyle.Normal, At('a').Style);
        Assert.Equal(FontStyle.Bold, At('b').Style);
        Assert.Equal(FontStyle.Bold | FontStyle.Italic, At('c').Style);
        Assert.Equal(20, At('d').Size);
        // Size 0 means that no size tag applies, so closing the tag must bring back 0 while bold
        // and italic stay on.
        Assert.Equal(0, At('e').Size);
        Assert.Equal(FontStyle.Bold | FontStyle.Italic, At('e').Style);
        Assert.Equal(FontStyle.Bold, At('f').Style);
        Assert.Equal(FontStyle.Normal, At('g').Style);
        Assert.True(styles[1].Hidden);
    }

    /// <summary>
    /// Six hex digits leave alpha at 255, eight set it, and in three each digit is doubled, so f00
    /// gives 255, 0, 0. In the last row the inner blue must not leak out to x.
    /// </summary>
    [Theory]
    [InlineData("<color=#336699>x</color>", 0x33, 0x66, 0x99, 0xFF)]
    [InlineData("<color=#33669980>x</color>", 0x33, 0x66, 0x99, 0x80)]
    [InlineData("<color=red>x</color>", 255, 0, 0, 255)]
    [InlineData("<color=#f00>x<color=blue>y</color></color>", 255, 0, 0, 255)]
    public void Colors_ComeFromHexOrNames(string text, int r, int g, int b, int a)
    {
        var styles = Parse(text, out _);
        var x = styles[text.IndexOf('x')];
        Assert.True(x.HasColor);
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)x.Color);
    }

    [Fact]
    public void InnerColor_WinsAndTheOuterComesBack()
    {
        const string text = "<color=red>a<color=#0000ff>b</color>c</color>";
        var styles = Parse(text, out _);
        // No tag before it contains a b, so IndexOf lands on the shown letter, whose nearest
        // enclosing colour is blue.
        Assert.Equal(new Color32(0, 0, 255), (Color32)styles[text.IndexOf('b')].Color);
        Assert.Equal(new Color32(255, 0, 0), (Color32)styles[text.IndexOf('c')].Color);
    }
}
