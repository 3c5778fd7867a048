/*
 * Checks the geometry that Image produces when sliced, filled, tiled or held to its aspect ratio,
 * along with sprite creation and a hand-written MeshGraphic. The image tests get an Image from
 * Make, set its properties and read image.Mesh, or the rectangle in the native size test. They
 * then compare vertex positions, UVs and index counts, or the covered surface summed by Area.
 * Vertex positions are local with zero at the centre of the rectangle, so a 300-unit width runs
 * from -150 to 150.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using static Engine.Tests.UI.UiFixture;

namespace Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// Builds the image on a canvas at one unit per pixel, so sizes in the tests can be read as
    /// pixels. The caller sets Type and the fill options afterwards, before reading Mesh.
    /// </summary>
    static Image Make(HeadlessHost host, Vector2 size, Sprite? sprite = null)
    {
        var image = Add<Image>(Rect(Canvas(mode: ScaleMode.ConstantPixelSize).Transform, "i", size));
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// Takes the indices three at a time and adds half the absolute cross product of two edges, so
    /// winding does not matter: (0,0), (10,0), (0,10) gives 100 / 2 = 50. Overlapping triangles
    /// count twice, and a mesh without indices gives 0.
    /// </summary>
    static float Area(VertexHelper vh)
    {
        float area = 0;
        var v = vh.Vertices;
        var idx = vh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector2 a = v[idx[i]].Position, b = v[idx[i + 1]].Position, c = v[idx[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        return area;
    }

    [Fact]
    public void Sliced_KeepsTheCornersAtTheirPixelSize()
    {
        using var host = new HeadlessHost();
        var texture = new Texture2D(64, 32);
        // The border runs left 10, bottom 6, right 12, top 8. The four differ so that a swapped
        // side would show in the coordinates below.
        var image = Make(host, new Vector2(300, 100), Sprite.Create(texture, new Vector4(10, 6, 12, 8)));
        image.Type = ImageType.Sliced;

        var mesh = image.Mesh;
        // Nine cells of two triangles each, at six indices per cell.
        Assert.Equal(9 * 6, mesh.IndexCount);
        // Neighbouring cells share their edges, so the distinct sorted values are the four cut
        // lines: -150, -150 + 10, 150 - 12 and 150.
        var xs = mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        var ys = mesh.Vertices.ToArray().Select(v => v.Position.Y).Distinct().Order().ToArray();
        Assert.Equal([-150f, -140, 138, 150], xs);
        Assert.Equal([-50f, -44, 42, 50], ys);
        // The cuts in the texture use the same borders over its 64 pixels: 10 / 64 from the left
        // and (64 - 12) / 64 for the right.
        var us = mesh.Vertices.ToArray().Select(v => v.UV.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 10 / 64f, 52 / 64f, 1], us);

        // Mesh was already read once, so this also shows that changing a property gives a new
        // mesh, now without the middle cell.
        image.FillCenter = false;
        Assert.Equal(8 * 6, image.Mesh.IndexCount);
    }

    [Fact]
    public void Sliced_ShrinksBordersThatDoNotFit()
    {
        using var host = new HeadlessHost();
        var image = Make(host, new Vector2(10, 100), Sprite.Create(new Texture2D(64, 64), new Vector4(20, 20, 20, 20)));
        image.Type = ImageType.Sliced;
        var xs = image.Mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        // Both 20-unit borders shrink to 5 to meet in the middle; the empty middle column is dropped.
        Assert.Equal([-5f, 0, 5], xs);
        // The full 10 by 100 surface must still be covered; a gap or an overlap left by the
        // shrinking would shift the sum.
        Assert.Equal(100 * 10, Area(image.Mesh), 2);
    }

    /// <summary>
    /// The square measures 100 by 100, so the expected area is the amount times 10000: 0.625 gives
    /// 6250. Changing the origin moves the filled part but not its area, and the amounts 0 and 1
    /// test both ends.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 2500)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 5000)]
    [InlineData(FillMethod.Radial360, 0, 0.125f, 1250)]
    // The sweep is by angle, so eighths of a turn are eighths of the square.
    [InlineData(FillMethod.Radial360, 2, 0.625f, 6250)]
    [InlineData(FillMethod.Radial360, 3, 1f, 10000)]
    [InlineData(FillMethod.Radial360, 1, 0f, 0)]
    public void Filled_CoversTheFractionOfASquare(FillMethod method, int origin, float amount, float area)
    {
        using var host = new HeadlessHost();
        var image = Make(host, new Vector2(100, 100), Sprite.Create(new Texture2D(8, 8)));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        Assert.Equal(area, Area(image.Mesh), 1);
    }

    [Fact]
    public void Radial_StartsAtItsOriginAndTurnsClockwise()
    {
        using var host = new HeadlessHost();
        var image = Make(host, new Vector2(100, 100), Sprite.Create(new Texture2D(8, 8)));
        image.Type = ImageType.Filled;
        // FillMethod is not set here, so the expected quarter rests on the default being a
        // full-turn radial sweep. Origin 2 starts that sweep at the top.
        image.FillOrigin = 2;
        image.FillAmount = 0.25f;
        // A quarter clockwise from the top is the square's upper-right quarter.
        var points = image.Mesh.Vertices.ToArray().Select(v => v.Position).ToArray();
        Assert.All(points, p => Assert.True(p.X >= -0.01f && p.Y >= -0.01f, $"{p} lies outside the upper-right quarter"));
        // An empty mesh would pass the position check above, so the area proves that the quarter
        // is really filled.
        Assert.Equal(2500, Area(image.Mesh), 1);
    }

    [Fact]
    public void Tiled_RepeatsTheSpriteAndCutsTheLastTiles()
    {
        using var host = new HeadlessHost();
        var image = Make(host, new Vector2(50, 20), Sprite.Create(new Texture2D(20, 20)));
        image.Type = ImageType.Tiled;
        // 2.5 tiles across, one down: three quads, the last showing half the sprite.
        Assert.Equal(3 * 6, image.Mesh.IndexCount);
        // Each quad has four vertices, so skipping eight leaves the third tile. It shows 10 of the
        // sprite's 20 units, hence a largest U of 0.5.
        Assert.Equal(0.5f, image.Mesh.Vertices[8..].ToArray().Max(v => v.UV.X), 3);
        Assert.Equal(1000, Area(image.Mesh), 2);
    }

    [Fact]
    public void SetNativeSize_UsesTheSpritePixels()
    {
        using var host = new HeadlessHost();
        var texture = new Texture2D(128, 64);
        // The region is smaller than the texture, so the result must come from 96 by 48 and not
        // 128 by 64. At 200 pixels per unit it is halved to 48 by 24.
        var image = Make(host, new Vector2(10, 10), Sprite.Create(texture, new Rect(0, 0, 96, 48), new Vector2(0.5f), pixelsPerUnit: 200));
        image.SetNativeSize();
        Near(new Vector2(48, 24), image.RectTransform.Rect.Size);
    }

    [Fact]
    public void PreserveAspect_FitsTheSpriteInsideTheRectangle()
    {
        using var host = new HeadlessHost();
        var image = Make(host, new Vector2(200, 100), Sprite.Create(new Texture2D(10, 10)));
        image.PreserveAspect = true;
        var xs = image.Mesh.Vertices.ToArray().Select(v => v.Position.X).ToArray();
        // The square sprite is limited by the height of 100, so it is drawn 100 wide and centred
        // in the 200 available.
        Assert.Equal(-50, xs.Min(), 3);
        Assert.Equal(50, xs.Max(), 3);
    }

    [Fact]
    public void SpriteCreate_RejectsRegionsAndBordersThatDoNotFit()
    {
        var texture = new Texture2D(32, 32);
        // Assert.Throws wants the exact exception type. This region ends at 16 + 32 = 48 in a
        // texture 32 wide, and the borders on the next line add up to 40.
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(16, 0, 32, 32), new Vector2(0.5f)));
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Vector4(20, 0, 20, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(0, 0, 8, 8), Vector2.Zero, pixelsPerUnit: 0));
    }

    sealed class Triangle : MeshGraphic
    {
        /// <summary>
        /// AddVert returns the index of the new vertex, which AddTriangle then uses. The blue apex
        /// goes in last, and the test below looks for it at index 2.
        /// </summary>
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            var r = RectTransform.Rect;
            int a = vh.AddVert(r.Min, new Color32(255, 0, 0), Vector2.Zero);
            int b = vh.AddVert(new Vector2(r.XMax, r.YMin), new Color32(0, 255, 0), Vector2.Zero);
            int c = vh.AddVert(new Vector2(r.Center.X, r.YMax), new Color32(0, 0, 255), Vector2.Zero);
            vh.AddTriangle(a, b, c);
        }
    }

    [Fact]
    public void MeshGraphic_DrawsTheTrianglesItsSubclassBuilds()
    {
        using var host = new HeadlessHost(1280, 720);
        var graphic = Add<Triangle>(Rect(Canvas(mode: ScaleMode.ConstantPixelSize).Transform, "t", new Vector2(100, 60)));
        host.Step();
        var draw = Assert.Single(host.Graphics.Commands, c => c.Kind == DrawKind.Triangles);
        Assert.Equal(3, draw.IndexCount);
        // The 100 by 60 rectangle is centred on a 1280 by 720 screen: 640 - 50 = 590 and 360 - 30
        // = 330.
        Near(new Rect(590, 330, 100, 60), draw.Rect);
        Assert.Equal(new Color32(0, 0, 255), host.Graphics.VerticesOf(draw)[2].Color);
        // The mesh holds three vertices, so index 7 is out of range and must be refused when the
        // triangle is added.
        Assert.Throws<ArgumentOutOfRangeException>(() => graphic.Mesh.AddTriangle(0, 1, 7));
    }
}
