namespace Tessel.EndToEnd;

public class GraphGalleryTests
{
    const uint Background = 0x1E2B22, PanelFill = 0x2A3D2F, Leaf = 0x5E9E5A, Soil = 0xB08455, Rust = 0xC87C4C, Line = 0x3C5540;

    /// <summary>The panels in layout units of the 1920 × 1080 reference (left, top, width, height).</summary>
    static readonly (string Name, float X, float Y, float W, float H)[] Panels =
    [
        ("weather", 80, 164, 1100, 456),
        ("scores", 1210, 164, 630, 456),
        ("yield loss", 80, 650, 760, 390),
        ("distribution", 870, 650, 620, 390),
        ("round button", 1520, 650, 320, 390),
    ];

    /// <summary>
    /// Every widget, grown in: rain bars as tall as their rainfall and none past the weeks measured, the
    /// temperature and yield-loss curves, a ring filled counter-clockwise from the left, the score wedges and a round button.
    /// </summary>
    [WindowFact]
    public void GraphGallery_At1280x720_DrawsEveryWidgetGrownIn()
    {
        using var game = new GameProcess();
        game.Play("graphs.txt", "--scene", "graphs", "--width", "1280", "--height", "720");
        var png = game.Shot("graphs.png", "graphs-1280x720.png");
        var shot = Screenshot.Load(png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        static Region At(float x, float y, float w, float h) => new((int)(x * 2 / 3f), (int)(y * 2 / 3f), (int)(w * 2 / 3f), (int)(h * 2 / 3f));

        Assert.Equal(Background, shot[1, 1]);
        foreach (var (name, x, y, w, h) in Panels)
        {
            var fill = shot.Background(At(x + w - 100, y + 20, 70, 36));
            Assert.True(Near(fill, PanelFill, 3), $"{name}: panel colour {fill:X6}");
            Assert.True(shot.Fraction(At(x + 24, y + 16, w / 2, 52), Bright) > 0.03, $"{name}: no heading");
        }

        // Rain bars on 80-unit columns from x 190, bottom at y 540: week 3 (45 of 50 mm) stands 126 tall,
        // week 4 (12 mm) 34, and week 10 has no value yet.
        Assert.True(shot.Fraction(At(360, 424, 60, 100), p => Near(p, Leaf, 12)) > 0.9, "week 3's bar is missing or short");
        Assert.True(shot.Fraction(At(440, 424, 60, 60), p => Near(p, Leaf, 12)) < 0.02, "week 4's bar is too tall");
        Assert.True(shot.Fraction(At(446, 512, 60, 24), p => Near(p, Leaf, 12)) > 0.9, "week 4's bar is missing");
        Assert.Equal(0.0, shot.Fraction(At(910, 400, 80, 136), p => Near(p, Leaf, 12)));
        Assert.True(shot.Fraction(At(360, 392, 60, 22), Bright) > 0.05, "no value label on week 3's bar");

        Assert.True(shot.Fraction(At(190, 264, 640, 110), p => Near(p, Soil, 20)) > 0.01, "no temperature curve");
        Assert.True(shot.Fraction(At(176, 740, 620, 200), p => Near(p, Rust, 20)) > 0.01, "no yield-loss curve");

        // The 62 % ring (150 units at 911, 750) runs from the left down and round: just below the left middle it is filled, its top is not.
        Assert.True(shot.Fraction(At(913, 832, 12, 20), p => Near(p, Rust, 24)) > 0.5, "the ring does not start on the left");
        Assert.True(shot.Fraction(At(980, 752, 12, 12), p => Near(p, Rust, 24)) < 0.05, "the ring covers its top");
        Assert.True(shot.Fraction(At(980, 752, 12, 12), p => Near(p, Line, 10)) > 0.5, "no track under the ring");

        // Score wedges fill the space around the radial graph's centre (1525, 434).
        Assert.True(shot.Fraction(At(1505, 414, 40, 40), p => !Near(p, PanelFill, 6)) > 0.9, "no score wedges");

        // The round button is green in the middle and leaves its rectangle's corners to the panel.
        Assert.True(shot.Fraction(At(1650, 806, 60, 20), Greenish) > 0.9, "no round button face");
        Assert.True(shot.Fraction(At(1592, 748, 14, 14), p => Near(p, PanelFill, 4)) > 0.9, "the button is not round");

        foreach (var edge in new[] { new Region(0, 0, 1280, 3), new Region(0, 717, 1280, 3), new Region(0, 0, 3, 720), new Region(1277, 0, 3, 720) })
            Assert.Equal(0.0, shot.Fraction(edge, p => Screenshot.Luminance(p) > 70));

        ReferenceImages.Committed.AssertMatches(png, "graphs-1280x720");
    }

    static bool Bright(uint p) => Screenshot.Luminance(p) > 170;

    static bool Greenish(uint p) => (int)(p >> 8 & 0xFF) > (int)(p >> 16 & 0xFF) + 40 && (int)(p >> 8 & 0xFF) > (int)(p & 0xFF) + 40;

    static bool Near(uint a, uint b, int tolerance = 6) => Screenshot.Near(a, b, tolerance);
}
