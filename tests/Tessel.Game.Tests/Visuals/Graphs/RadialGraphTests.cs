/*
 * Checks the mesh of a RadialGraph, which draws background spokes first, then one triangle per
 * value from the centre to that value's corner and the next one's, then soft fringes if asked for.
 * Expected corners come from At, with the centre at the origin. Unlike the bar and line graphs,
 * this one grows only after ResetAnim, so tests call it before stepping the frames they measure.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tessel.Game.Visuals;
using static Tessel.Game.Tests.Visuals.Graphs.GraphFixture;

namespace Tessel.Game.Tests.Visuals.Graphs;

public class RadialGraphTests
{
    static readonly Color[] Sections = [new(0.2f, 0.5f, 0.2f), new(0.3f, 0.6f, 0.3f), new(0.4f, 0.7f, 0.4f), new(0.5f, 0.8f, 0.5f), new(0.6f, 0.9f, 0.6f)];

    /// <summary>
    /// A 200 unit square with a central pivot gives a radius of 100, so a value of 0.5 puts its
    /// corner 50 from the centre.
    /// </summary>
    static RadialGraph Scores(Action<RadialGraph>? configure = null) => Make<RadialGraph>(200, 200, new Vector2(0.5f), g =>
    {
        g.Values = [1, 0.5f, 0.8f, 0.25f, 0.6f];
        g.SectionColors = Sections;
        g.CenterColor = Color.White;
        g.CenterColorFill = 0.5f;
        g.BackgroundLinesWidth = 1;
        g.BackgroundLinesColor = new Color(1, 1, 1, 0.2f);
        configure?.Invoke(g);
    });

    /// <summary>
    /// Angles run anticlockwise from the right with y upwards, so the negative steps used by the
    /// tests go clockwise.
    /// </summary>
    static Vector2 At(float degrees, float length) => new Vector2(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180)) * length;

    [Fact]
    public void FiveValues_PutTheFirstCornerRight_AndTheNextOnesClockwiseAt72DegreeSteps()
    {
        using var fx = new GraphFixture();
        var graph = Scores();
        fx.Host.Step();
        graph.ResetAnim();
        fx.GrowIn();

        var mesh = graph.Mesh;
        // Five spokes (quads) beneath five wedges (triangles).
        Assert.Equal(5 * 4 + 5 * 3, mesh.VertexCount);
        Assert.Equal(5 * 2 + 5, mesh.TriangleCount);
        for (int i = 0; i < 5; i++)
        {
            var spoke = Quad(mesh, i);
            // A unit step at right angles to the spoke. The line width of 1 is applied on each
            // side, so a spoke is 2 wide, and it reaches the rim whatever its value is.
            var side = At(-72 * i + 90, 1);
            QuadIs(spoke, [-side, side, At(-72 * i, 100) + side, At(-72 * i, 100) - side], UnitUvs);
            Assert.Equal((Color32)graph.BackgroundLinesColor, spoke[0].Color);
        }
        for (int i = 0; i < 5; i++)
        {
            // The wedges start at vertex 20, after five spokes of four. The remainder in the next
            // index joins the last wedge back to the first corner.
            var wedge = mesh.Vertices.Slice(20 + 3 * i, 3);
            Near(Vector2.Zero, wedge[0].Position);
            Near(At(-72 * i, 100 * graph.Values[i]), wedge[1].Position);
            Near(At(-72 * ((i + 1) % 5), 100 * graph.Values[(i + 1) % 5]), wedge[2].Position);
            Assert.Equal((Color32)Color.Lerp(Sections[i], Color.White, 0.5f), wedge[0].Color);
            Assert.Equal((Color32)Sections[i], wedge[1].Color);
        }
    }

    [Fact]
    public void SoftEdges_FadeOutsideTheOutline_ByTheSoftnessFromEachEdge()
    {
        using var fx = new GraphFixture();
        var graph = Scores(g => { g.Values = [1, 0.5f, 0.8f]; g.EdgeSoftness = 2; });
        fx.Host.Step();
        graph.ResetAnim();
        fx.GrowIn();

        var mesh = graph.Mesh;
        // Three spokes with a fringe on each side, three wedges, and a fringe along each of the outline's edges.
        Assert.Equal(3 * 12 + 3 * 3 + 3 * 4, mesh.VertexCount);
        var corners = new[] { At(0, 100), At(-120, 50), At(-240, 80) };
        for (int i = 0; i < 3; i++)
        {
            // The fringes start at vertex 45, after 36 for the spokes and 9 for the wedges.
            // Corners 0 and 1 lie on the outline in full colour, corners 2 and 3 outside it with
            // no alpha.
            var fringe = mesh.Vertices.Slice(3 * 12 + 3 * 3 + 4 * i, 4);
            Vector2 a = corners[i], b = corners[(i + 1) % 3];
            Near(a, fringe[0].Position);
            Near(b, fringe[1].Position);
            Assert.Equal(((Color32)Sections[i]).A, fringe[0].Color.A);
            Assert.Equal((0, 0), (fringe[2].Color.A, fringe[3].Color.A));
            // Both outer corners sit the softness away from the edge's line, on the side away from the centre.
            var normal = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
            // The centre is the origin, so a normal that points away from it has a positive
            // product with any point on the edge; a negative one is turned round.
            if (Vector2.Dot(normal, a) < 0) normal = -normal;
            Assert.Equal(2f, Vector2.Dot(fringe[2].Position - a, normal), 3);
            Assert.Equal(2f, Vector2.Dot(fringe[3].Position - a, normal), 3);
        }
    }

    [Fact]
    public void OffsetAngleAndDynamicRange_TurnAndScaleTheCorners()
    {
        using var fx = new GraphFixture();
        var graph = Scores(g => { g.Values = [2, 4, 6]; g.DynamicRange = true; g.OffsetAngle = -90; });
        graph.ResetAnim();
        fx.GrowIn();
        // Three spokes take vertices 0 to 11, so 13 and 14 are the outer corners of the first
        // wedge and 17 is the far corner of the second, which belongs to the third value.
        var mesh = graph.Mesh;
        // Range 2..6: the first corner sits at the centre, the second halfway out, the third at the rim; from the top.
        Near(Vector2.Zero, mesh.Vertices[12 + 1].Position);
        Near(At(90 - 120, 50), mesh.Vertices[12 + 2].Position);
        Near(At(90 - 240, 100), mesh.Vertices[15 + 2].Position);
    }

    [Fact]
    public void GrowIn_WaitsForResetAnim_RunsOnRealTime_AndIgnoresTheGlobalPause()
    {
        using var fx = new GraphFixture();
        var graph = Scores();
        fx.Host.Step(30);
        // Vertex 21 is the outer corner of the first wedge, whose value of 1 will take it to the
        // rim. Thirty frames without ResetAnim leave it at the centre.
        Near(Vector2.Zero, graph.Mesh.Vertices[21].Position);

        // The flag stays set until the end of the test; the fixture clears it when disposed, so it
        // does not carry over.
        GlobalAnimationController.PauseAllAnimations = true;
        graph.ResetAnim();
        fx.Host.Step(30);
        // Half a second of growth eases to 0.75 although the pause is on.
        Near(new Vector2(75, 0), graph.Mesh.Vertices[21].Position, 0.1f);
        fx.Host.Step(40);
        Near(new Vector2(100, 0), graph.Mesh.Vertices[21].Position);
    }
}
