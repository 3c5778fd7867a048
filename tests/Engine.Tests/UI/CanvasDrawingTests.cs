/*
 * Canvases are built in a HeadlessHost, stepped, and judged by the draw commands, vertices and
 * glyphs recorded in host.Graphics. The tests cover placement, batching and draw order, clipping,
 * fading, text size and per-frame allocation. A change to the scene shows only after the next
 * host.Step, so each test changes something, steps and then reads. Canvases in ConstantPixelSize
 * mode have one unit per pixel, which keeps expected rectangles easy to work out; the others scale
 * with the window.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using static Engine.Tests.UI.UiFixture;

namespace Engine.Tests.UI;

public class CanvasDrawingTests
{
    /// <summary>
    /// The texture's name is what the tests use to recognise a batch, so sprites that must not
    /// merge get different names and textures.
    /// </summary>
    static Sprite SpriteOf(int size = 8, string name = "s") => Sprite.Create(Texture2D.Create(size, size, new Color32(255, 255, 255), name));

    /// <summary>
    /// Clip commands are left out. The query is lazy and reads the commands again on each
    /// enumeration, so call it after the step of interest and use ToList to hold on to a frame.
    /// </summary>
    static IEnumerable<DrawCommand> Draws(HeadlessHost host) =>
        host.Graphics.Commands.Where(c => c.Kind is DrawKind.Triangles or DrawKind.Glyphs);

    [Fact]
    public void Images_DrawInWindowPixelsWithTheOriginAtTheTop()
    {
        using var host = new HeadlessHost(1280, 720);
        var root = Canvas(mode: ScaleMode.ConstantPixelSize).Transform;
        var image = Add<Image>(Rect(root, "i", new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(200, 100)));
        image.Color = new Color(1, 0, 0, 0.5f);
        host.Step();

        var draw = Assert.Single(Draws(host));
        Assert.Equal(DrawKind.Triangles, draw.Kind);
        // Bottom-left (100, 50) in UI space is 720 − 50 − 100 = 570 from the top.
        Near(new Rect(100, 570, 200, 100), draw.Rect);
        // Half alpha is 127.5 of 255 and rounds up to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), host.Graphics.VerticesOf(draw)[0].Color);
        // Two triangles make the rectangle.
        Assert.Equal(6, draw.IndexCount);
    }

    [Fact]
    public void LaterSiblingsDrawOnTopAndOverlapsKeepTheirOrder()
    {
        using var host = new HeadlessHost();
        var root = Canvas(mode: ScaleMode.ConstantPixelSize).Transform;
        var a = SpriteOf(name: "a");
        // Each image is 100 units wide and shifted by 20, so all three overlap.
        var b = SpriteOf(name: "b");
        // a, b, a overlapping one another: three batches, as merging the two a's would cover b.
        for (int i = 0; i < 3; i++) Add<Image>(Rect(root, "x" + i, new Vector2(100, 100), new Vector2(20 * i, 0))).Sprite = i == 1 ? b : a;
        host.Step();
        Assert.Equal(["a", "b", "a"], Draws(host).Select(d => d.Texture!.Name));

        // Moving the last one to the front puts it first.
        root.GetChild(2).SetAsFirstSibling();
        host.Step();
        // The order is now a, a, b. Nothing lies between the two a's, so they share a batch.
        Assert.Equal(["a", "b"], Draws(host).Select(d => d.Texture!.Name));
        // Four vertices per image: the first batch holds two images.
        Assert.Equal(2, host.Graphics.VerticesOf(Draws(host).First()).Length / 4);
    }

    [Fact]
    public void AScreenOfThreeHundredElements_TakesAHandfulOfDrawCalls()
    {
        using var host = new HeadlessHost();
        var root = Canvas().Transform;
        var panel = SpriteOf(name: "panel");
        var icon = SpriteOf(name: "icon");
        var font = TestFonts.Family();
        Add<Image>(Rect(root, "background", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero)).Color = Color.Gray;
        // 100 cards in a grid, each a panel, an icon and a label.
        for (int i = 0; i < 100; i++)
        {
            // The column is i % 10 and the row i / 10. A pitch of 190 by 100 for cards of 180 by
            // 90 leaves gaps of 10, so cards never overlap and equal parts of different cards can
            // merge.
            var card = Rect(root, "card" + i, new(0, 1), new(0, 1), new(0, 1), new(20 + 190 * (i % 10), -20 - 100 * (i / 10)), new(180, 90));
            Add<Image>(card).Sprite = panel;
            Add<Image>(Rect(card, "icon", new Vector2(40, 40), new Vector2(-60, 0))).Sprite = icon;
            // Measured from the card's centre, the icon spans −80 to −40 and the label −25 to 85,
            // so the two stay apart.
            var label = Add<Text>(Rect(card, "label", new Vector2(110, 40), new Vector2(30, 0)));
            label.Font = font;
            label.Value = "Card " + i;
            label.FontSize = 20;
        }
        host.Step();

        var canvas = root.GameObject.GetComponent<Canvas>()!;
        // One background and three graphics on each of 100 cards.
        Assert.Equal(301, canvas.Graphics.Count);
        // The background, then every panel, then icons and labels side by side (they never overlap).
        Assert.Equal(4, canvas.LastDrawCalls);
        // The background has no sprite, hence the null name.
        Assert.Equal([null, "panel", "icon"], Draws(host).Where(d => d.Kind == DrawKind.Triangles).Select(d => d.Texture?.Name));
        // "Card 0" … "Card 99": four letters and one or two digits each.
        Assert.Equal(100 * 4 + 10 + 90 * 2, Draws(host).Single(d => d.Kind == DrawKind.Glyphs).Count);
    }

    /// <summary>
    /// The seeds are fixed, so a failure can be repeated. The largest row has 1,200 images, or
    /// 719,400 pairs in the plain comparison.
    /// </summary>
    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 300)]
    [InlineData(3, 1200)]
    public void ManyOverlappingImages_DrawInTheOrderOfAComparisonWithEveryEarlierOne(int seed, int count)
    {
        using var host = new HeadlessHost(1280, 720);
        var root = Canvas(mode: ScaleMode.ConstantPixelSize).Transform;
        var sprites = new[] { SpriteOf(name: "a"), SpriteOf(name: "b"), SpriteOf(name: "c") };
        var random = new Random(seed);
        var placed = new List<(Rect Bounds, int Sprite)>();
        for (int i = 0; i < count; i++)
        {
            // Mostly small, some screen-wide, a few partly off the screen: many cells, many layers.
            float w = random.Next(10) == 0 ? random.Next(300, 1400) : random.Next(8, 90), h = random.Next(10) == 0 ? random.Next(200, 800) : random.Next(8, 60);
            float x = random.Next(-100, 1280), y = random.Next(-100, 720);
            int s = random.Next(3);
            var rt = Rect(root, "i" + i, new(0, 0), new(0, 0), new(0, 0), new(x, y), new(w, h));
            Add<Image>(rt).Sprite = sprites[s];
            // Bounds are kept with the origin at the top. Entry i must stay in step with child i
            // of the root, as the move below uses one index for both.
            placed.Add((new Rect(x, 720 - y - h, w, h), s));
        }
        host.Step();
        // A batch is compared by texture name and number of images, four vertices each. Images
        // entirely off the screen count too, since Expected does not leave them out.
        Assert.Equal(Expected(placed), Draws(host).Select(d => (d.Texture!.Name, host.Graphics.VerticesOf(d).Length / 4)));

        // Still: the same frame again. Then one image moves and the order follows it.
        host.Step();
        Assert.Equal(Expected(placed), Draws(host).Select(d => (d.Texture!.Name, host.Graphics.VerticesOf(d).Length / 4)));
        var moved = (RectTransform)root.GetChild(count / 2);
        moved.AnchoredPosition = new Vector2(600, 300);
        // Only the position changes; size and sprite are carried over. The sibling index stays the
        // same, so the image keeps its place in the drawing order.
        placed[count / 2] = (new Rect(600, 720 - 300 - moved.SizeDelta.Y, moved.SizeDelta.X, moved.SizeDelta.Y), placed[count / 2].Sprite);
        host.Step();
        Assert.Equal(Expected(placed), Draws(host).Select(d => (d.Texture!.Name, host.Graphics.VerticesOf(d).Length / 4)));

        // The batches of a plain pairwise plan: each image one layer above every earlier overlapping one of another sprite.
        static List<(string?, int)> Expected(List<(Rect Bounds, int Sprite)> placed)
        {
            // Overlapping images a, b, a get layers 0, 1, 2, while a, a, b get 0, 0, 1: images of
            // one sprite may share a layer because their order inside a batch is kept.
            var layers = new int[placed.Count];
            for (int i = 0; i < placed.Count; i++)
                for (int j = 0; j < i; j++)
                    if (placed[j].Bounds.Overlaps(placed[i].Bounds))
                        layers[i] = Math.Max(layers[i], layers[j] + (placed[j].Sprite == placed[i].Sprite ? 0 : 1));
            // Sprites batch in the order they first appear on the screen.
            var keyOrder = placed.Select(p => p.Sprite).Distinct().ToList();
            // Each pair of layer and sprite is one batch. Lower layers draw first, and within a
            // layer the sprites follow keyOrder.
            return Enumerable.Range(0, placed.Count)
                .GroupBy(i => (layers[i], keyOrder.IndexOf(placed[i].Sprite)))
                .OrderBy(g => g.Key.Item1).ThenBy(g => g.Key.Item2)
                .Select(g => ((string?)"abc"[placed[g.First()].Sprite].ToString(), g.Count())).ToList();
        }
    }

    [Fact]
    public void AStillScreen_DrawsTheSameAgain_AndEveryChangeAfterItShows()
    {
        using var host = new HeadlessHost(1280, 720);
        var root = Canvas(mode: ScaleMode.ConstantPixelSize).Transform;
        var image = Add<Image>(Rect(root, "i", new Vector2(200, 100)));
        var label = Add<Text>(Rect(root, "t", new Vector2(300, 60), new Vector2(0, 200)));
        label.Font = TestFonts.Family();
        label.Value = "Still";
        label.FontSize = 20;
        var shadow = Add<Shadow>((RectTransform)label.Transform);
        // The second and third frames repeat an unchanged screen, so what is read next comes from
        // a still frame, not from the first build.
        host.Step(3);
        var first = Draws(host).ToList();
        // "Still" has five letters, drawn once for the shadow and once for the text.
        Assert.Equal(10, host.Graphics.GlyphsOf(first.Single(d => d.Kind == DrawKind.Glyphs)).Length);

        // Two unrelated changes in one frame: the shadow's glyphs must go and the image must take
        // its new colour.
        shadow.Enabled = false;
        image.Color = Color.Red;
        host.Step();
        Assert.Equal(5, host.Graphics.GlyphsOf(Draws(host).Single(d => d.Kind == DrawKind.Glyphs)).Length);
        Assert.Equal(new Color32(255, 0, 0, 255), host.Graphics.VerticesOf(Draws(host).Single(d => d.Kind == DrawKind.Triangles))[0].Color);

        // Adding a component, not just setting a property, must also reach a screen that was
        // still. The alpha of 255 is halved to 128.
        Add<CanvasGroup>((RectTransform)image.Transform).Alpha = 0.5f;
        host.Step();
        Assert.Equal(128, host.Graphics.VerticesOf(Draws(host).Single(d => d.Kind == DrawKind.Triangles))[0].Color.A);
    }

    [Fact]
    public void Masks_ClipTheirContentAndNestedMasksIntersect()
    {
        using var host = new HeadlessHost(1280, 720);
        var root = Canvas(mode: ScaleMode.ConstantPixelSize).Transform;
        var outer = Rect(root, "outer", new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(400, 300));
        Add<RectMask2D>(outer);
        // The position is relative to outer, so inner starts at x = 100 + 300 = 400 and reaches
        // 100 past outer's right edge.
        var inner = Rect(outer, "inner", new(0, 0), new(0, 0), new(0, 0), new(300, 0), new(200, 100));
        Add<RectMask2D>(inner);
        Add<Image>(Rect(inner, "content", new Vector2(500, 500)));
        // Entirely outside the outer mask: not drawn at all.
        Add<Image>(Rect(outer, "hidden", new(0, 0), new(0, 0), new(0, 0), new(1000, 1000), new(50, 50)));
        host.Step();

        // Just one clip is pushed, already cut to both masks. The outer mask's own clip is not
        // needed, because its only direct image is out of sight.
        var push = Assert.Single(host.Graphics.Commands, c => c.Kind == DrawKind.PushClip);
        // Inner (400..600, 100..200) inside outer (100..500, 100..400): x 400..500, y 100..200, flipped to the top.
        Near(new Rect(400, 520, 100, 100), push.Rect);
        var draw = Assert.Single(Draws(host));
        // The clip has to be active before the content draws, and the pop at the end keeps it from
        // affecting what follows.
        Assert.True(host.Graphics.Commands.ToList().IndexOf(draw) > host.Graphics.Commands.ToList().IndexOf(push));
        Assert.Equal(DrawKind.PopClip, host.Graphics.Commands[^1].Kind);
    }

    [Fact]
    public void CanvasGroupAlpha_FadesTheGraphicsBelowIt()
    {
        using var host = new HeadlessHost();
        var root = Canvas().Transform;
        var panel = Rect(root, "panel", new Vector2(200, 200));
        var group = Add<CanvasGroup>(panel);
        Add<Image>(Rect(panel, "i", new Vector2(50, 50)));
        group.Alpha = 0.25f;
        host.Step();
        // A quarter of 255 is 63.75, which rounds to 64.
        Assert.Equal(64, host.Graphics.VerticesOf(Assert.Single(Draws(host)))[0].Color.A);

        group.Alpha = 0;
        host.Step();
        // At zero alpha the image is skipped altogether, not drawn with invisible vertices.
        Assert.Empty(Draws(host));
    }

    [Fact]
    public void CrossFadeColor_ReachesItsTargetOverTheDuration()
    {
        using var host = new HeadlessHost(frameStep: 0.1f);
        var image = Add<Image>(Rect(Canvas().Transform, "i", new Vector2(50, 50)));
        image.CrossFadeColor(new Color(0, 0, 0, 1), 0.4f, ignoreTimeScale: true);
        // Scaled time stands still from here, so the fade can only advance if ignoreTimeScale is
        // honoured.
        Time.TimeScale = 0;
        host.Step(2);
        // Two frames of 0.1 s are half of the 0.4 s, so red is halfway from 1 to 0.
        Assert.Equal(0.5f, image.FadeTint.R, 3);
        // Five frames make 0.5 s, past the end of the fade: the tint must stop at the target and
        // not overshoot.
        host.Step(3);
        Assert.Equal(new Color(0, 0, 0, 1), image.FadeTint);
        Assert.Equal(new Color32(0, 0, 0, 255), host.Graphics.VerticesOf(Assert.Single(Draws(host)))[0].Color);
    }

    [Fact]
    public void Text_DrawsItsGlyphsAtTheScreenPixelSize()
    {
        using var host = new HeadlessHost(1280, 720);
        var label = Add<Text>(Rect(Canvas().Transform, "t", new Vector2(600, 100)));
        label.Font = TestFonts.Family();
        label.Value = "ab中";
        label.FontSize = 30;
        label.Color = Color.Black;
        host.Step();

        var glyphs = host.Graphics.GlyphsOf(Assert.Single(Draws(host))).ToArray();
        // 30 canvas units at 2/3 pixel each: 20 px; letters 10 px apart, the ideograph after them.
        Assert.All(glyphs, g => Assert.Equal(20, g.PixelSize));
        Assert.Equal([10f, 10f], [glyphs[1].Pen.X - glyphs[0].Pen.X, glyphs[2].Pen.X - glyphs[1].Pen.X]);
        // The ideograph comes from another face of the family than a missing-glyph box would, so
        // this checks the fallback for each character.
        Assert.Same(TestFonts.Chinese, glyphs[2].Face);

        // A bigger window lays it out again at the new pixel size.
        host.Graphics.Width = 1920;
        host.Graphics.Height = 1080;
        host.Step();
        // At this size one canvas unit is one pixel, so 30 units give 30 px.
        Assert.All(host.Graphics.GlyphsOf(Assert.Single(Draws(host))).ToArray(), g => Assert.Equal(30, g.PixelSize));
    }

    [Fact]
    public void AStaticScreen_AllocatesNothingPerFrame()
    {
        using var host = new HeadlessHost();
        var root = Canvas().Transform;
        var sprite = SpriteOf();
        var viewport = Rect(root, "viewport", new Vector2(800, 600));
        Add<RectMask2D>(viewport);
        Add<CanvasGroup>(viewport).Alpha = 0.9f;
        for (int i = 0; i < 60; i++)
        {
            // With 45 units per item in a viewport 600 high, items 0 to 13 are at least partly
            // visible and the other 46 are clipped away, so both paths are measured.
            var item = Rect(viewport, "item" + i, new Vector2(700, 40), new Vector2(0, 280 - 45 * i));
            var image = Add<Image>(item);
            image.Sprite = sprite;
            image.Type = ImageType.Sliced;
            var label = Add<Text>(Rect(item, "label", new Vector2(600, 40)));
            // Markup, digits and Chinese characters bring tag parsing and more than one script
            // into the measured frames.
            label.Value = "<b>Item</b> " + i + " 叶片";
        }
        // Building the layout, the batches and their buffers allocates, so a few frames run before
        // counting starts.
        host.Step(5);

        // The counter covers this thread alone, so work on other threads does not disturb it. Both
        // readings must be taken on the thread that steps the host.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
