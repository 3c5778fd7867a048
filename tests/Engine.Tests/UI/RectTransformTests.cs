/*
 * Checks the layout arithmetic of RectTransform, the canvas scaler and RectTransformUtility
 * against rectangles worked out by hand. Tests build a canvas and its children with the UiFixture
 * helpers, then compare local values in canvas units or world rectangles in screen pixels,
 * measured from the bottom left. The default canvas is laid out for 1920 by 1080, so on the
 * default 1280 by 720 host one unit is 2/3 pixel. Tests that ask for ConstantPixelSize have one
 * unit per pixel instead.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using static Engine.Tests.UI.UiFixture;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Each row holds the width, height, match and expected scale. Match 0 uses the width ratio
    /// alone and match 1 the height ratio alone.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // Width matched: the canvas is 1920 units wide at any window.
        { 1280, 720, 0f, 1280 / 1920f },
        { 1024, 768, 0f, 1024 / 1920f },
        // Half-way: the geometric mean of the width and height ratios.
        { 1024, 768, 0.5f, MathF.Sqrt(1024 / 1920f * (768 / 1080f)) },
        { 1280, 720, 1f, 720 / 1080f },
    };

    [Theory, MemberData(nameof(Screens))]
    public void Scaler_SizesTheCanvasToTheScreenInReferenceUnits(int width, int height, float match, float scale)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = Canvas(match);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The canvas size in units is the screen divided by the scale: 1024 by 768 with match 0
        // gives 1920 by 1440. Whatever the scale, the world rectangle on the next line must equal
        // the screen.
        Near(new Vector2(width / scale, height / scale), canvas.RectTransform.Rect.Size, 0.05f);
        Near(new Rect(0, 0, width, height), WorldRect(canvas.RectTransform));
    }

    [Theory, MemberData(nameof(Screens))]
    public void AnchorsAndPivots_PlaceRectanglesInScreenPixels(int width, int height, float match, float s)
    {
        using var host = new HeadlessHost(width, height);
        var root = Canvas(match).Transform;

        // Pinned 20 units in from the top-right corner, pivot on that corner.
        var corner = Rect(root, "corner", new(1, 1), new(1, 1), new(1, 1), new(-20, -20), new(300, 200));
        // The far edges lie at inset plus size, 20 + 300 = 320 and 20 + 200 = 220 units from the
        // right and top, and s turns them into pixels.
        Near(Engine.Rect.MinMax(width - 320 * s, height - 220 * s, width - 20 * s, height - 20 * s), WorldRect(corner));

        // Stretched over the parent with a 10-unit inset on every side.
        var fill = Rect(root, "fill", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20));
        // With stretched anchors the size delta is added to the parent's size. The centre pivot
        // splits the -20 evenly, which leaves 10 on each side.
        Near(Engine.Rect.MinMax(10 * s, 10 * s, width - 10 * s, height - 10 * s), WorldRect(fill));

        // Bottom-centre anchor, pivot at the bottom: a bar resting 5 units above the bottom edge.
        var bar = Rect(fill, "bar", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 5), new(100, 40));
        // The parent is fill, whose bottom already lies 10 units up, so the bar starts at 10 + 5 =
        // 15 and ends at 15 + 40 = 55.
        Near(Engine.Rect.MinMax(width / 2f - 50 * s, 15 * s, width / 2f + 50 * s, 55 * s), WorldRect(bar));
    }

    [Fact]
    public void ResizingTheWindow_MovesAnchoredRectanglesAndKeepsTheirAnchoredValues()
    {
        using var host = new HeadlessHost(1280, 720);
        var root = Canvas().Transform;
        // A column on the right edge, 200 wide and 10 in from the side. Its height follows the
        // parent less 40, so 20 is left free at top and bottom.
        var right = Rect(root, "right", new(1, 0), new(1, 1), new(1, 0.5f), new(-10, 0), new(200, -40));
        host.Step();
        float s = 1280 / 1920f;
        Near(Engine.Rect.MinMax(1280 - 210 * s, 20 * s, 1280 - 10 * s, 720 - 20 * s), WorldRect(right));

        host.Graphics.Width = 1024;
        host.Graphics.Height = 768;
        // The new size is set on the backend only, so a frame has to run before the canvas and its
        // children can be expected to follow it.
        host.Step();
        s = 1024 / 1920f;
        Near(Engine.Rect.MinMax(1024 - 210 * s, 20 * s, 1024 - 10 * s, 768 - 20 * s), WorldRect(right));
        // Only the pixels moved; the values in canvas units must come through the resize
        // untouched.
        Near(new Vector2(-10, 0), right.AnchoredPosition);
        Near(new Vector2(200, -40), right.SizeDelta);
    }

    [Fact]
    public void Rect_IsRelativeToThePivotAndFollowsAStretchedParent()
    {
        using var host = new HeadlessHost();
        var parent = Rect(Canvas().Transform, "parent", new Vector2(400, 300));
        var child = Rect(parent, "child", new(0, 0), new(1, 0.5f), new(0.25f, 1), Vector2.Zero, new(10, 20));

        // The anchors span 400 by 150 of the parent and the size delta adds 10 by 20, giving 410
        // by 170. The pivot is a quarter across and at the top, so the rectangle starts at -102.5
        // and -170.
        Near(new Rect(-0.25f * 410, -170, 410, 170), child.Rect);
        parent.SizeDelta = new Vector2(600, 100);
        // Read without a frame in between, so the child's rectangle must already reflect the
        // parent's new size: 600 + 10 by 50 + 20.
        Near(new Rect(-0.25f * 610, -70, 610, 70), child.Rect);
    }

    [Fact]
    public void Offsets_MoveTheCornersAndAgreeWithAnchoredPositionAndSize()
    {
        using var host = new HeadlessHost();
        // The lopsided pivot is deliberate input: the offsets describe corners, so they must come
        // out the same wherever the pivot lies.
        var rt = Rect(Canvas().Transform, "r", Vector2.Zero, Vector2.One, new(0.2f, 0.7f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);

        Near(new Vector2(10, 20), rt.OffsetMin);
        Near(new Vector2(-30, -40), rt.OffsetMax);
        // The size delta is the upper offset minus the lower: -30 - 10 = -40 and -40 - 20 = -60.
        Near(new Vector2(-40, -60), rt.SizeDelta);
        Near(Engine.Rect.MinMax(10, 20, 1920 - 30, 1080 - 40), Scaled(WorldRect(rt), 1920 / 1280f));
    }

    /// <summary>
    /// Inset and size are in canvas units. From the left, 15 + 100 ends at 115; from the right, the
    /// same span is counted back from 1920.
    /// </summary>
    [Theory]
    [InlineData(Edge.Left, 15, 100, 15, 115)]
    [InlineData(Edge.Right, 15, 100, 1920 - 115, 1920 - 15)]
    public void SetInsetAndSizeFromParentEdge_PinsToThatEdge(Edge edge, float inset, float size, float xMin, float xMax)
    {
        using var host = new HeadlessHost();
        var rt = Rect(Canvas().Transform, "r", new Vector2(50, 50));
        rt.SetInsetAndSizeFromParentEdge(edge, inset, size);
        var r = Scaled(WorldRect(rt), 1920 / 1280f);
        Assert.Equal(xMin, r.XMin, 2);
        Assert.Equal(xMax, r.XMax, 2);
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_GivesTheSizeWhateverTheAnchors()
    {
        using var host = new HeadlessHost();
        // The anchors span 960 by 1080 units, so reaching 300 by 50 takes size deltas of -660 and
        // -1030, not the sizes themselves.
        var rt = Rect(Canvas().Transform, "r", new(0.25f, 0), new(0.75f, 1), new(0.5f), Vector2.Zero, Vector2.Zero);
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 300);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, 50);
        Near(new Vector2(300, 50), rt.Rect.Size);
    }

    [Fact]
    public void WorldCorners_FollowRotationAndScaleOfParents()
    {
        using var host = new HeadlessHost();
        var root = Canvas(mode: ScaleMode.ConstantPixelSize).Transform;
        var parent = Rect(root, "p", new Vector2(100, 100), new Vector2(100, 0));
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = Rect(parent, "c", new Vector2(10, 20), new Vector2(30, 0));
        // GetWorldCorners fills the caller's array. Index 0 is the bottom left and index 2 the
        // corner opposite, so their mean is the centre under any rotation.
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);

        // Centre: screen centre + (100, 0) + a quarter turn of 2 · (30, 0).
        var center = (corners[0] + corners[2]) / 2;
        Near(new Vector2(740, 420), new Vector2(center.X, center.Y));
        // Bottom-left corner (-5, -10) scaled and turned a quarter: (20, -10).
        Near(new Vector2(760, 410), new Vector2(corners[0].X, corners[0].Y));
    }

    [Fact]
    public void SettingThePosition_UpdatesTheAnchoredPosition()
    {
        using var host = new HeadlessHost();
        var root = Canvas(mode: ScaleMode.ConstantPixelSize).Transform;
        var rt = Rect(root, "r", new(0, 0), new(0, 0), new(0.5f), new(50, 50), new(20, 20));
        rt.Position = new Vector3(300, 200, 0);
        Near(new Vector2(300, 200), rt.AnchoredPosition);
        // Local position is measured from the canvas centre, anchored position here from its
        // bottom-left corner: -600 + 640 = 40 and -300 + 360 = 60.
        rt.LocalPosition = new Vector3(-600, -300, 0);
        Near(new Vector2(40, 60), rt.AnchoredPosition);
    }

    [Fact]
    public void ReparentingKeepingTheWorldPlace_KeepsTheRectangleOnScreen()
    {
        using var host = new HeadlessHost();
        var root = Canvas().Transform;
        var slot = Rect(root, "slot", new Vector2(300, 200), new Vector2(-400, 100));
        var item = Rect(slot, "item", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20));
        var before = WorldRect(item);

        // The item is 280 by 180 and must stay so under a far larger parent, which means its size
        // delta has to be rewritten. Moving it back the same way restores the -20 that is checked
        // below.
        item.SetParent(root, worldPositionStays: true);
        Near(before, WorldRect(item));

        // Without keeping the world place, the anchored values stay and it stretches over the new parent.
        item.SetParent(slot, worldPositionStays: true);
        item.SetParent(root, worldPositionStays: false);
        Near(new Vector2(-20, -20), item.SizeDelta);
        Near(new Vector2(1900, 1060), item.Rect.Size, 0.05f);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(49.9f, 24.9f, true)]
    [InlineData(51, 0, false)]
    [InlineData(0, -26, false)]
    public void ContainsScreenPoint_TestsAgainstTheDrawnRectangle(float dx, float dy, bool inside)
    {
        using var host = new HeadlessHost();
        var rt = Rect(Canvas(mode: ScaleMode.ConstantPixelSize).Transform, "r", new Vector2(100, 50), new Vector2(100, 50));
        // The screen centre (640, 360) plus the offset (100, 50). The rectangle reaches 50 to each
        // side and 25 up and down, so 51 and -26 fall just outside.
        var center = new Vector2(740, 410);
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(rt, center + new Vector2(dx, dy)));
    }

    [Fact]
    public void ScreenPointToLocalPoint_UndoesScaleRotationAndPivot()
    {
        using var host = new HeadlessHost();
        var root = Canvas().Transform;
        // The pivot is the bottom-left corner and sits at the screen centre, so local zero is at
        // pixel (640, 360) and the rotation turns about it.
        var rt = Rect(root, "r", new(0.5f), new(0.5f), new(0, 0), Vector2.Zero, new(100, 100));
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        // One canvas unit is 2/3 pixel; local +x points up the screen after the quarter turn.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(640, 360 + 20), out var local));
        Near(new Vector2(30, 0), local);
        // Ten pixels left is 10 / (2/3) = 15 units, and after the quarter turn left on the screen
        // is local +y.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(640 - 10, 360), out local));
        Near(new Vector2(0, 15), local);
    }

    /// <summary>
    /// Scales position and size alike about the screen origin. With 1920 / 1280 = 1.5 it turns
    /// pixels back into canvas units.
    /// </summary>
    static Rect Scaled(Rect r, float k) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);
}
