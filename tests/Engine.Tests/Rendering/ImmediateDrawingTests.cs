/*
 * Checks immediate-mode drawing: stamps, material rectangles, blits, the GL calls and render
 * textures. A headless host records each draw and clear, and the tests read those records for
 * target, pass, vertices and matrix instead of looking at pixels. GL and RenderTexture keep static
 * state such as the active target, the matrices and the current pass, so a drawing call has to
 * leave the target as it found it. The tests also cover misuse of that state and drawing without a
 * host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderFixtures;
using static Tessel.TestSupport.Approx;

namespace Engine.Tests.Rendering;

public class ImmediateDrawingTests
{
    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Where a vertex lands in the target's unit square under the record's matrix.</summary>
    static Vector2 OnTarget(RenderRecord r, ImmediateVertex v)
    {
        // Transforms to clip space, divides by W and maps -1 to 1 onto 0 to 1, so results can be
        // compared without regard to the matrix used.
        var clip = Vector4.Transform(new Vector4(v.Position, 1), r.Matrix);
        return new Vector2((clip.X / clip.W + 1) / 2, (clip.Y / clip.W + 1) / 2);
    }

    [Fact]
    public void Stamp_TurnedAQuarter_CoversTheSquareAroundItsPosition_CornerByCorner()
    {
        using var host = new HeadlessHost();
        var layer = new RenderTexture(64, 64, name: "spots");
        Graphics.Stamp(layer, TestMaterial("stamp"), new Vector2(0.5f, 0.5f), new Vector2(0.1f, 0.1f), 90);

        var r = Assert.Single(host.Renderer.Immediates);
        Assert.Same(layer, r.Target);
        Assert.Equal(6, r.Vertices.Length);
        // Corner (−w/2, −h/2) turned a quarter counter-clockwise is (w/2, −h/2): unit corner (0, 0) sits bottom-right.
        Vector2[] corners = [new(0.55f, 0.45f), new(0.55f, 0.55f), new(0.45f, 0.55f), new(0.45f, 0.45f)];
        Vector2[] unit = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // Two triangles share the diagonal between corners 0 and 2, so six vertices cover four
        // corners.
        int[] order = [0, 1, 2, 2, 3, 0];
        for (int i = 0; i < 6; i++)
        {
            var v = r.Vertices[i];
            Near(corners[order[i]], OnTarget(r, v), Fine);
            // The second coordinate set holds the place on the target, while the first runs over
            // the stamp's own square and turns with it.
            Near(corners[order[i]], v.Uv2, Fine);
            Near(unit[order[i]], v.Uv, Fine);
            Assert.Equal(new Color32(255, 255, 255), v.Color);
        }
    }

    [Theory]
    [InlineData(1, 2, 0.1f, 0.2f)]
    [InlineData(2, 1, 0.2f, 0.1f)]
    public void Stamp_ScalesItsSquare_SoItStaysSquareOnANonSquareTarget(float sx, float sy, float width, float height)
    {
        using var host = new HeadlessHost();
        // The scale multiplies the size axis by axis: (1, 2) turns 0.1 by 0.1 into 0.1 by 0.2, and
        // the centre stays at (0.3, 0.6).
        Graphics.Stamp(new RenderTexture(8, 8), TestMaterial("stamp"), new Vector2(0.3f, 0.6f), new Vector2(0.1f, 0.1f), 0, new Vector2(sx, sy));

        var r = Assert.Single(host.Renderer.Immediates);
        var xs = r.Vertices.Select(v => v.Position.X).ToList();
        var ys = r.Vertices.Select(v => v.Position.Y).ToList();
        Assert.Equal(width, xs.Max() - xs.Min(), 5);
        Assert.Equal(height, ys.Max() - ys.Min(), 5);
        Assert.Equal(0.3f, (xs.Max() + xs.Min()) / 2, 5);
        Assert.Equal(0.6f, (ys.Max() + ys.Min()) / 2, 5);
    }

    [Fact]
    public void Stamp_DrawsEveryPassInOrder_AndPutsTheActiveTargetBack()
    {
        using var host = new HeadlessHost();
        var outer = new RenderTexture(4, 4, name: "outer");
        var layer = new RenderTexture(4, 4, name: "layer");
        // A target is made active beforehand so that the test can tell restoring the earlier one
        // from merely setting null.
        RenderTexture.PushActive(outer);

        Graphics.Stamp(layer, TestMaterial("three", passes: 3), new Vector2(0.5f, 0.5f), new Vector2(0.2f, 0.2f));

        Assert.Equal([0, 1, 2], host.Renderer.Immediates.Select(r => r.Pass));
        Assert.All(host.Renderer.Immediates, r => Assert.Same(layer, r.Target));
        Assert.Same(outer, RenderTexture.Active);
        RenderTexture.PopActive();
        Assert.Null(RenderTexture.Active);
    }

    [Fact]
    public void DrawMaterial_ClearsWhenAsked_ThenCoversTheRectangleWithTwoTriangles()
    {
        using var host = new HeadlessHost();
        var output = new RenderTexture(8, 8, name: "out");
        Graphics.DrawMaterial(output, TestMaterial("base"), Rect.MinMax(0.25f, 0.5f, 0.75f, 1f), clearFirst: true, clearColor: Color.White);

        // The clear has to be recorded first, since it would otherwise wipe out the rectangle.
        Assert.Equal([RenderRecordKind.Clear, RenderRecordKind.Immediate], host.Renderer.Records.Select(r => r.Kind));
        var clear = host.Renderer.Records[0];
        Assert.Equal((output, true, true, Color.White), (clear.Target, clear.ClearColor, clear.ClearDepth, clear.Background));
        var v = host.Renderer.Records[1].Vertices;
        // Positions are fractions of the target and cover only the given rectangle, while the
        // texture coordinates below still run over the full 0 to 1.
        Assert.Equal([new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.75f, 1f), new(0.75f, 1f), new(0.25f, 1f), new Vector2(0.25f, 0.5f)], v.Select(x => Flat(x.Position)));
        Assert.Equal([new(0, 0), new(1, 0), new(1, 1), new(1, 1), new(0, 1), new Vector2(0, 0)], v.Select(x => x.Uv));
    }

    [Fact]
    public void GL_DrawsTrianglesAndQuadsIntoTheActiveTarget_WithTheCurrentMatrices()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(200, 100);
        var material = TestMaterial("lines", passes: 2);
        RenderTexture.Active = target;
        GL.PushMatrix();
        // The pixel matrix takes its size from the active target, so the target is set first;
        // (200, 100) then lands on the far corner (1, 1). PushMatrix saved the earlier matrices,
        // which PopMatrix brings back as identity.
        GL.LoadPixelMatrix();
        Assert.True(material.SetPass(1));
        // Two passes have the indices 0 and 1, so 2 is refused, and the pass chosen before it
        // stays current, as the record shows.
        Assert.False(material.SetPass(2));
        GL.Begin(GL.TRIANGLES);
        // Colour and texture coordinate are set once and carried by every vertex that follows.
        GL.Color(Color.Red);
        GL.TexCoord2(0.5f, 0.5f);
        GL.Vertex3(0, 0, 0); GL.Vertex3(200, 0, 0); GL.Vertex3(200, 100, 0);
        // A fourth vertex does not complete a second triangle, so it is dropped and three are
        // recorded.
        GL.Vertex3(1, 1, 0);
        GL.End();
        GL.PopMatrix();
        RenderTexture.Active = null;

        var r = Assert.Single(host.Renderer.Immediates);
        Assert.Equal((target, 1, "lines"), (r.Target, r.Pass, r.MaterialName));
        Assert.Equal(3, r.Vertices.Length);
        Near(new Vector2(1, 1), OnTarget(r, r.Vertices[2]), Fine);
        Assert.All(r.Vertices, v => Assert.Equal((new Color32(255, 0, 0), new Vector2(0.5f, 0.5f)), (v.Color, v.Uv)));
        Assert.Equal(Matrix4x4.Identity, GL.Projection);
    }

    public static TheoryData<string, Action> Misuses => new()
    {
        { "End without Begin", () => GL.End() },
        { "Vertex outside Begin", () => GL.Vertex3(0, 0, 0) },
        { "Begin inside Begin", () => { GL.Begin(GL.QUADS); GL.Begin(GL.QUADS); } },
        { "an unknown mode", () => GL.Begin(5) },
        { "End before any SetPass", () => { GL.Begin(GL.TRIANGLES); GL.End(); } },
        { "PopMatrix without PushMatrix", () => GL.PopMatrix() },
        { "PopActive without PushActive", () => RenderTexture.PopActive() },
        { "a third texture coordinate set", () => GL.MultiTexCoord2(2, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void GL_RefusesMisuse(string what, Action misuse)
    {
        // A new host has to start from clean drawing state: one case leaves a Begin open, and
        // another counts on no pass having been set.
        using var host = new HeadlessHost();
        var e = Record.Exception(misuse);
        // Either exception type will do; the label serves only to name the failing case in the
        // message.
        Assert.True(e is InvalidOperationException or ArgumentOutOfRangeException, $"{what}: {e?.GetType().Name ?? "no exception"}");
        Assert.Empty(host.Renderer.Records);
    }

    [Fact]
    public void Drawing_WithNoHostRunning_SaysWhy()
    {
        // Removes any host an earlier test may have left, so that the drawing below really has
        // none.
        GameLoop.ResetEngine();
        TestMaterial("any").SetPass(0);
        GL.Begin(GL.TRIANGLES);
        GL.Vertex3(0, 0, 0); GL.Vertex3(1, 0, 0); GL.Vertex3(1, 1, 0);
        // Choosing a pass and collecting vertices work without a host; the failure comes at End,
        // where the finished triangle needs a renderer.
        var e = Assert.Throws<InvalidOperationException>(() => GL.End());
        Assert.Contains("running host", e.Message);
        // End threw, so the static drawing state is reset again before another test uses it.
        GameLoop.ResetEngine();
    }

    [Fact]
    public void Blit_CoversTheWholeTargetWithEveryPass_ShowingTheSource()
    {
        using var host = new HeadlessHost();
        var source = new Texture2D(4, 4, "source");
        var target = new RenderTexture(4, 4, name: "target");
        var material = TestMaterial("filter", passes: 2);

        Graphics.Blit(source, target, material);

        // Blit assigns the source to the material itself, and the assignment is still there after
        // the call.
        Assert.Same(source, material.MainTexture);
        Assert.Equal([0, 1], host.Renderer.Immediates.Select(r => r.Pass));
        var r = host.Renderer.Immediates[0];
        Assert.Same(target, r.Target);
        var reach = r.Vertices.Select(v => OnTarget(r, v)).ToList();
        Assert.Equal((0f, 1f, 0f, 1f), (reach.Min(p => p.X), reach.Max(p => p.X), reach.Min(p => p.Y), reach.Max(p => p.Y)));
        // Reading from and writing to the same texture is refused before anything is drawn.
        Assert.Throws<ArgumentException>(() => Graphics.Blit(target, target, material));
    }

    [Fact]
    public void RenderTexture_IsCreatedByUse_ReadsBackItsClearColourHeadless_AndCanBeReleased()
    {
        using var host = new HeadlessHost();
        var layer = new RenderTexture(4, 2, name: "layer");
        // Constructing the texture only describes it; making it the active target is what creates
        // it.
        Assert.False(layer.IsCreated);
        RenderTexture.PushActive(layer);
        Assert.True(layer.IsCreated);
        GL.Clear(true, true, new Color(1, 1, 1, 0));
        RenderTexture.PopActive();

        var copy = layer.ToTexture2D();
        Assert.Equal((4, 2, "layer"), (copy.Width, copy.Height, copy.Name));
        // The clear colour (1, 1, 1, 0) comes back as bytes 255, 255, 255, 0, with the zero alpha
        // kept.
        Assert.All(copy.GetPixels(), p => Assert.Equal(new Color32(255, 255, 255, 0), p));
        // 2 by 4 has as many pixels as 4 by 2, so the check compares width and height and not just
        // the total.
        Assert.Throws<ArgumentException>(() => layer.ReadPixels(new Texture2D(2, 4)));

        layer.Release();
        Assert.False(layer.IsCreated);
        Assert.Contains(host.Renderer.Records, r => r.Kind == RenderRecordKind.Release && r.Target == layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 4));
    }
}
