using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using static Engine.Tests.UI.UiFixture;

namespace Engine.Tests.UI;

/// <summary>A left-aligned label on a panel, outgrown by the reader's 150 %, with a neighbour at a distance to its right.</summary>
public class TextRoomTests
{
    [Theory]
    // Ten letters half an em wide at size 10: 50 units, 75 at 150 %.
    [InlineData(400f, 15f)]  // the neighbour far off: the full size
    [InlineData(20f, 12f)]   // it grows up to the gap before the neighbour (12 units), and its text as far as that allows
    [InlineData(4f, 10f)]    // the neighbour close by: nothing to give
    public void ALabelTakesTheRoomBesideIt_ShortOfItsNeighbour_AndGetsItsRectangleBackAt100(float neighbourGap, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(mode: ScaleMode.ConstantPixelSize);
        var panel = Rect(canvas.Transform, "panel", new Vector2(1000, 200));
        Add<Image>(panel);
        var label = Add<Text>(Rect(panel, "label", new Vector2(50, 20), new Vector2(-300, 0)));
        label.Font = TestFonts.Family();
        label.FontSize = 10;
        label.Value = "aaaaaaaaaa";
        // Its neighbour starts neighbourGap to the right of the label's right edge (-275).
        float neighbourLeft = -275 + neighbourGap;
        Add<Image>(Rect(panel, "neighbour", new Vector2(100, 60), new Vector2(neighbourLeft + 50, 0)));
        new GameObject("room").AddComponent<TextRoom>();
        host.Step();
        var built = WorldRect(label.RectTransform);
        try
        {
            Text.Scale = 1.5f;
            label.SetAllDirty();
            _ = label.CachedTextGenerator;
            host.Step(4);
            Assert.Equal(expected, label.CachedTextGenerator.FontSizeUsed, 0.01);
            var grown = WorldRect(label.RectTransform);
            // Grown only to the right, where its text runs, and never over the neighbour.
            Assert.Equal(built.XMin, grown.XMin, 0.01);
            Assert.True(grown.XMax <= WorldRect((RectTransform)panel.Find("neighbour")!).XMin, $"over the neighbour: {grown}");

            Text.Scale = 1f;
            label.SetAllDirty();
            host.Step(2);
            Near(built, WorldRect(label.RectTransform));
            Assert.Equal(10f, label.CachedTextGenerator.FontSizeUsed, 0.01);
        }
        finally { Text.Scale = 1f; }
    }
}
