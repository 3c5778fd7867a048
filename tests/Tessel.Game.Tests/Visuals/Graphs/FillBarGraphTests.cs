/*
 * Checks the mesh and labels that a FillBarGraph builds on a headless host. Each test opens a
 * GraphFixture, makes its graph, steps frames and then reads corners by index: a bar is four
 * vertices, in the order bottom left, top left, top right, bottom right. Vertex 4 * 5 + 1 is
 * therefore the top left corner of the sixth and tallest bar, which the animation tests follow as
 * it grows.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tessel.Game.Visuals;
using static Tessel.Game.Tests.Visuals.Graphs.GraphFixture;

namespace Tessel.Game.Tests.Visuals.Graphs;

public class FillBarGraphTests
{
    /// <summary>
    /// Six columns share 600 units, 100 each, and a range of 0 to 60 over a height of 100 turns 12
    /// mm into 20 units. The configure callback runs last, so a test can override what is set here,
    /// even clear DotPrefab.
    /// </summary>
    static FillBarGraph Rainfall(Action<FillBarGraph>? configure = null) => Make<FillBarGraph>(600, 100, Vector2.Zero, g =>
    {
        g.Values = [0, 12, 24, 36, 48, 60];
        g.MinValue = 0;
        g.MaxValue = 60;
        g.DotPrefab = Dot;
        g.Color = new Color(0.4f, 0.6f, 0.3f);
        configure?.Invoke(g);
    });

    [Fact]
    public void GrownIn_FillsEachColumnToItsValue_WithTheLabelAtTheBarTop()
    {
        using var fx = new GraphFixture();
        var graph = Rainfall();
        fx.GrowIn();

        var mesh = graph.Mesh;
        Assert.Equal(6 * 4, mesh.VertexCount);
        Assert.Equal(6 * 2, mesh.TriangleCount);
        for (int i = 0; i < 6; i++)
        {
            // For i = 3 the value 36 is 36 / 60 of the height, so the bar spans x 300 to 400 with
            // its top at 60.
            float left = 100 * i, right = 100 * (i + 1), top = 20 * i;
            QuadIs(Quad(mesh, i), [new(left, 0), new(left, top), new(right, top), new(right, 0)], UnitUvs);
            Assert.All(Quad(mesh, i), v => Assert.Equal((Color32)graph.Color, v.Color));
            Assert.Equal($"{12 * i}mm", LabelOf(graph.Dots[i]));
            Near(new Vector2(50 + 100 * i, top), PlaceOf(graph.Dots[i]));
        }
        Assert.All(graph.Dots, d => Assert.Same(graph.Transform, d.Transform.Parent));
    }

    [Fact]
    public void GlobalPause_FreezesTheGrowIn_AndItResumesFromTheSameTime()
    {
        using var fx = new GraphFixture();
        var graph = Rainfall();
        fx.Host.Step(15);
        float before = graph.Mesh.Vertices[4 * 5 + 1].Position.Y;
        var label = PlaceOf(graph.Dots[5]);

        GlobalAnimationController.PauseAllAnimations = true;
        fx.Host.Step(30);
        // Compared without a tolerance, since a paused frame must not advance the growth even
        // slightly.
        Assert.Equal(before, graph.Mesh.Vertices[4 * 5 + 1].Position.Y);
        Assert.Equal(label, PlaceOf(graph.Dots[5]));

        GlobalAnimationController.PauseAllAnimations = false;
        fx.Host.Step(15);
        // Thirty unpaused frames: half a second, eased to 0.5 × (2 − 0.5).
        Near(75, graph.Mesh.Vertices[4 * 5 + 1].Position.Y, 0.05f);
        Near(75, PlaceOf(graph.Dots[5]).Y, 0.05f);
    }

    /// <summary>
    /// The growth is t × (2 − t), where t is the clock over the tween time, so 1 / 2 gives 0.75.
    /// For 0.5 the clock reaches t = 2, which would ease to 0 if t were not held at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f)]
    [InlineData(2f, 75f)]     // the clock stops at one second, so a two-second tween ends three quarters grown
    [InlineData(0.5f, 100f)]  // a short tween stays full instead of easing back down past its end
    [InlineData(0f, 100f)]
    public void GrowIn_EndsAfterOneSecond_AtTheEasedFractionOfTheTweenTime(float tweenInTime, float tallest)
    {
        using var fx = new GraphFixture();
        var graph = Rainfall(g => g.TweenInTime = tweenInTime);
        fx.GrowIn();
        Near(tallest, graph.Mesh.Vertices[4 * 5 + 1].Position.Y);
        fx.Host.Step(30);
        Near(tallest, graph.Mesh.Vertices[4 * 5 + 1].Position.Y);
    }

    [Fact]
    public void ResetAnim_GrowsTheBarsInAgainFromTheBottom()
    {
        using var fx = new GraphFixture();
        var graph = Rainfall();
        fx.GrowIn();
        graph.ResetAnim();
        // Read before another frame is stepped, so the reset has to show in the mesh at once.
        Near(0, graph.Mesh.Vertices[4 * 5 + 1].Position.Y);
        fx.Host.Step(6);
        // Six frames are a tenth of a second, eased to 0.1 × 1.9 = 0.19, so the bar is about 19
        // high.
        float early = graph.Mesh.Vertices[4 * 5 + 1].Position.Y;
        Assert.InRange(early, 1, 50);
    }

    [Fact]
    public void RebuildPoints_TakesNewValues_WithDynamicColumnsAndRange()
    {
        using var fx = new GraphFixture();
        var graph = Rainfall();
        fx.GrowIn();
        graph.Values = [10, 30, 20, 50];
        graph.DynamicColumns = true;
        graph.DynamicRange = true;
        graph.RebuildPoints();
        fx.Host.Step(); // the replaced labels go at the end of the frame

        var mesh = graph.Mesh;
        Assert.Equal(4 * 4, mesh.VertexCount);
        // The range is now 10 to 50, so 30 becomes (30 − 10) / 40 of the height, and four columns
        // are 150 wide each. The bars stand at full height after one frame because RebuildPoints
        // does not restart the grow-in.
        float[] tops = [0, 50, 25, 100];
        for (int i = 0; i < 4; i++)
            QuadIs(Quad(mesh, i), [new(150 * i, 0), new(150 * i, tops[i]), new(150 * (i + 1), tops[i]), new(150 * (i + 1), 0)], UnitUvs);
        Assert.Equal(["10mm", "30mm", "20mm", "50mm"], graph.Dots.Select(LabelOf));
        Assert.Equal(4, graph.Transform.ChildCount);
    }

    [Fact]
    public void CentredPivot_PlacesBarsFromTheLeftEdge_AndSubtractsThePivotFractionFromHeights()
    {
        using var fx = new GraphFixture();
        var graph = Make<FillBarGraph>(200, 100, new Vector2(0.5f, 0.5f), g => { g.Values = [1, 0.5f]; g.ColumnCount = 2; });
        fx.GrowIn();
        // x0 = −100, y0 = −50; the heights are 100 and 50, less the plain pivot fraction 0.5.
        QuadIs(Quad(graph.Mesh, 0), [new(-100, -50), new(-100, 49.5f), new(0, 49.5f), new(0, -50)], UnitUvs);
        QuadIs(Quad(graph.Mesh, 1), [new(0, -50), new(0, -0.5f), new(100, -0.5f), new(100, -50)], UnitUvs);
    }

    [Fact]
    public void WithoutALabelTemplate_MakesNoLabels()
    {
        using var fx = new GraphFixture();
        var graph = Rainfall(g => g.DotPrefab = null);
        fx.GrowIn();
        Assert.Empty(graph.Dots);
        Assert.Equal(24, graph.Mesh.VertexCount);
    }
}
