/*
 * Checks the ribbon of quads that a FillLineGraph draws through its values, for each line style,
 * and where its labels go. The first two corners of a quad are the lower and upper ends of its
 * starting edge, the last two the upper and lower ends of its finishing edge, so the average of
 * either pair is a point on the line itself. Straight draws one quad per pair of values, Curve
 * several quads per spline segment, and None leaves the mesh empty. Each test steps its graph
 * through a GraphFixture before reading the mesh.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tessel.Game.Visuals;
using static Tessel.Game.Tests.Visuals.Graphs.GraphFixture;

namespace Tessel.Game.Tests.Visuals.Graphs;

public class FillLineGraphTests
{
    /// <summary>
    /// DynamicColumns makes the column count follow the number of values, and the points lie width
    /// / (columns − 1) apart: four values over 300 units are 100 apart. With a range of 0 to 40
    /// over a height of 100, a value of 10 sits at 25.
    /// </summary>
    static FillLineGraph Temperatures(float width, float[] values, FillLineGraph.GraphLineStyle style, Action<FillLineGraph>? configure = null) =>
        Make<FillLineGraph>(width, 100, Vector2.Zero, g =>
        {
            g.Values = values;
            g.DynamicColumns = true;
            g.MinValue = 0;
            g.MaxValue = 40;
            g.LineStyle = style;
            g.LineSize = 4;
            g.LineColor = new Color(0.8f, 0.5f, 0.2f);
            configure?.Invoke(g);
        });

    [Fact]
    public void Straight_JoinsEachPairOfValues_WithAQuadLineSizeTallMeasuredVertically()
    {
        using var fx = new GraphFixture();
        var graph = Temperatures(300, [10, 30, 20, 40], FillLineGraph.GraphLineStyle.Straight);
        fx.GrowIn();

        var mesh = graph.Mesh;
        Assert.Equal(3 * 4, mesh.VertexCount);
        float[] y = [25, 75, 50, 100];
        // Half the line size is added straight up and down, not across the slope, so a steep piece
        // looks thinner than a flat one. The first quad runs from 23 and 27 at x = 0 to 73 and 77
        // at x = 100.
        for (int i = 0; i < 3; i++)
            QuadIs(Quad(mesh, i),
                [new(100 * i, y[i] - 2), new(100 * i, y[i] + 2), new(100 * (i + 1), y[i + 1] + 2), new(100 * (i + 1), y[i + 1] - 2)], UnitUvs);
        Assert.All(mesh.Vertices.ToArray(), v => Assert.Equal((Color32)graph.LineColor, v.Color));
    }

    [Fact]
    public void Curve_WithTwoValues_IsOneSmoothSegmentOfCurveSegmentsQuads_EdgeToEdge()
    {
        using var fx = new GraphFixture();
        var graph = Temperatures(300, [10, 30], FillLineGraph.GraphLineStyle.Curve, g => g.CurveSegments = 5);
        fx.GrowIn();

        var mesh = graph.Mesh;
        Assert.Equal(5 * 4, mesh.VertexCount);
        Vector2 a = new(0, 25), b = new(300, 75);
        // With the end points doubled as control points the spline runs along the chord, eased.
        static float Along(float s) => 0.5f * s + 1.5f * s * s - s * s * s;
        // Unlike the straight style, the curve is widened at right angles to its direction, by
        // half the line size of 4 on each side.
        var normal = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X)) * 2;
        for (int q = 0; q < 5; q++)
        {
            // Equal steps of q are not equal distances: Along(0.2) = 0.1 + 0.06 − 0.008 = 0.152,
            // so the first quad ends at x = 45.6 rather than 60.
            var start = Vector2.Lerp(a, b, Along(q / 5f));
            var end = Vector2.Lerp(a, b, Along((q + 1) / 5f));
            QuadIs(Quad(mesh, q), [start - normal, start + normal, end + normal, end - normal],
                [new(0.1f, 0.1f), new(0.1f, 0.9f), new(0.9f, 0.9f), new(0.9f, 0.1f)]);
        }
        Near(b, (Quad(mesh, 4)[2].Position + Quad(mesh, 4)[3].Position) / 2);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(7, 7)]
    public void Curve_DrawsAtLeastTwoQuadsPerSegment(int curveSegments, int quadsPerSegment)
    {
        using var fx = new GraphFixture();
        var graph = Temperatures(300, [10, 30, 20, 40], FillLineGraph.GraphLineStyle.Curve, g => g.CurveSegments = curveSegments);
        fx.GrowIn();
        // Four values make three segments, so a setting of 0 or 1 is raised to 2 and gives 3 × 2 ×
        // 4 = 24 vertices, while 7 gives 84.
        Assert.Equal(3 * quadsPerSegment * 4, graph.Mesh.VertexCount);
    }

    [Fact]
    public void Curve_ThroughCentredPoints_StartsAndEndsHalfASectionBeyondTheValues_AndPassesThroughEach()
    {
        using var fx = new GraphFixture();
        var graph = Temperatures(200, [20, 40, 0], FillLineGraph.GraphLineStyle.Curve, g => { g.CurveSegments = 4; g.CenterPoints = true; g.DotPrefab = Dot; });
        fx.GrowIn();

        // w = 200 / 2 = 100: the values at 50, 150 and 250, the end points at 0 and 300.
        var mesh = graph.Mesh;
        // Three values make four segments here: a half section before the first value, two between
        // the values and a half section after the last. At four quads each that is 16 quads.
        Assert.Equal(4 * 4 * 4, mesh.VertexCount);
        // Passing 0 averages corners 0 and 1, the starting edge; passing 2 averages corners 2 and
        // 3, the finishing edge.
        Vector2 Mid(int quad, int first) => (Quad(mesh, quad)[first].Position + Quad(mesh, quad)[first == 0 ? 1 : 3].Position) / 2;
        Near(new(0, 50), Mid(0, 0));
        Near(new(50, 50), Mid(3, 2));
        Near(new(150, 100), Mid(7, 2));
        Near(new(250, 0), Mid(11, 2));
        Near(new(300, 0), Mid(15, 2));
        // Every quad starts on the edge the previous one ended with.
        for (int q = 1; q < 16; q++)
        {
            // Neighbouring quads must share both corners of their joint, or the curve would show
            // gaps or overlaps where it bends.
            Near(Quad(mesh, q - 1)[3].Position, Quad(mesh, q)[0].Position, 1e-4f);
            Near(Quad(mesh, q - 1)[2].Position, Quad(mesh, q)[1].Position, 1e-4f);
        }
        Assert.Equal(["20°C", "40°C", "0°C"], graph.Dots.Select(LabelOf));
        Near(new(150, 100), PlaceOf(graph.Dots[1]));
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    public void Curve_ThroughCentredPoints_EndingAtTheValues_RunsFromTheFirstValueToTheLast(int values, int segments)
    {
        using var fx = new GraphFixture();
        float[] all = [20, 40, 0];
        var data = all[..values];
        var graph = Temperatures(200, data, FillLineGraph.GraphLineStyle.Curve, g => { g.CurveSegments = 4; g.CenterPoints = true; g.EndAtValues = true; });
        fx.GrowIn();

        // w = 200 / (columns - 1); the values at w / 2, 3w / 2 ...: the line starts on the first and stops on the last.
        var mesh = graph.Mesh;
        Assert.Equal(segments * 4 * 4, mesh.VertexCount);
        // A single value leaves nothing to join, so there are no quads for Mid to read.
        if (segments == 0) return;
        Vector2 Mid(int quad, int first) => (Quad(mesh, quad)[first].Position + Quad(mesh, quad)[first == 0 ? 1 : 3].Position) / 2;
        Near(new(50, 50), Mid(0, 0));
        Near(new(150, 100), Mid(3, 2));
        Near(new(250, 0), Mid(7, 2));
        // The widened edge can reach at most 2 units to either side of the line, so a margin of 3
        // passes, while end pieces reaching out to 0 and 300 would fail.
        foreach (var vertex in mesh.Vertices) Assert.InRange(vertex.Position.X, 50 - 3, 250 + 3);
    }

    [Fact]
    public void Straight_KeepsUncentredPositions_EvenWithCenterPoints()
    {
        using var fx = new GraphFixture();
        var graph = Temperatures(300, [10, 30, 20, 40], FillLineGraph.GraphLineStyle.Straight, g => g.CenterPoints = true);
        fx.GrowIn();
        // The first value stays at x = 0 with its lower corner at 25 − 2; centring would have
        // moved it to x = 50.
        Near(new(0, 23), Quad(graph.Mesh, 0)[0].Position);
        Near(new(300, 102), Quad(graph.Mesh, 2)[2].Position);
    }

    [Fact]
    public void None_DrawsNoLine_ButKeepsTheLabels()
    {
        using var fx = new GraphFixture();
        var graph = Temperatures(300, [10, 30, 20, 40], FillLineGraph.GraphLineStyle.None, g => g.DotPrefab = Dot);
        fx.GrowIn();
        Assert.Equal(0, graph.Mesh.VertexCount);
        Assert.Equal(4, graph.Dots.Count);
        // The label sits half a section in, at 100 / 2, although CenterPoints is not set here.
        Near(new(50, 25), PlaceOf(graph.Dots[0]));
    }

    [Fact]
    public void GlobalPause_FreezesTheCurve()
    {
        using var fx = new GraphFixture();
        var graph = Temperatures(300, [10, 30, 20, 40], FillLineGraph.GraphLineStyle.Curve);
        fx.Host.Step(10);
        // The vertices are copied because the comparison needs the old corners after the graph has
        // moved on. Ten frames stop the growth partway, where a clock that kept running would
        // change them.
        var frozen = graph.Mesh.Vertices.ToArray();
        GlobalAnimationController.PauseAllAnimations = true;
        fx.Host.Step(20);
        Assert.Equal(frozen, graph.Mesh.Vertices.ToArray());
        GlobalAnimationController.PauseAllAnimations = false;
        fx.Host.Step();
        Assert.NotEqual(frozen, graph.Mesh.Vertices.ToArray());
    }
}
