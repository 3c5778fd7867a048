/*
 * Checks the three quads of a GrowthProgressBar: the filled part of a wedge, the rest of it, and a
 * marker at the boundary between them. The wedge rises from nothing at the left to full height at
 * the right, and the marker travels with the animated value. Tests make the bar through Season and
 * step it with GraphFixture.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tessel.Game.Visuals;
using static Tessel.Game.Tests.Visuals.Graphs.GraphFixture;

namespace Tessel.Game.Tests.Visuals.Graphs;

public class GrowthProgressBarTests
{
    static GrowthProgressBar Season(Action<GrowthProgressBar>? configure = null) => Make<GrowthProgressBar>(400, 40, Vector2.Zero, g =>
    {
        g.BarColor = new Color(0.4f, 0.7f, 0.3f);
        g.Color = new Color(0.3f, 0.25f, 0.2f);
        g.NotchWidth = 2;
        g.NotchHeight = 6;
        configure?.Invoke(g);
    });

    [Fact]
    public void HalfValue_FillsHalfTheWedge_AndPutsTheMarkerInTheMiddle()
    {
        // No Value is set, so the bar's own default has to be half of its maximum. At x = 200 of
        // 400 the wedge is 20 of 40 high, and the texture coordinates follow the same fractions.
        using var fx = new GraphFixture();
        var bar = Season();
        fx.GrowIn();

        var mesh = bar.Mesh;
        Assert.Equal(12, mesh.VertexCount);
        var filled = Quad(mesh, 0);
        QuadIs(filled, [new(0, 0), new(0, 0), new(200, 20), new(200, 0)], [new(0, 0), new(0, 0), new(0.5f, 0.5f), new(0.5f, 0)]);
        Assert.All(filled, v => Assert.Equal((Color32)bar.BarColor, v.Color));
        var rest = Quad(mesh, 1);
        QuadIs(rest, [new(200, 0), new(200, 20), new(400, 40), new(400, 0)], [new(0.5f, 0), new(0.5f, 0.5f), new(1, 1), new(1, 0)]);
        Assert.All(rest, v => Assert.Equal((Color32)bar.Color, v.Color));
        var marker = Quad(mesh, 2);
        // NotchWidth is added on both sides of x = 200 and NotchHeight both below 0 and above 40,
        // so the marker is 4 wide and 52 high.
        Near(new(198, -6), marker[0].Position);
        Near(new(198, 46), marker[1].Position);
        Near(new(202, 46), marker[2].Position);
        Near(new(202, -6), marker[3].Position);
        Assert.Equal((Color32)bar.BarColor, marker[0].Color);
    }

    [Fact]
    public void GlobalPause_HoldsTheMarker_AndItResumesFromTheSameTime()
    {
        using var fx = new GraphFixture();
        var bar = Season(b => b.Value = 100);
        fx.Host.Step(15);
        GlobalAnimationController.PauseAllAnimations = true;
        // Vertex 8 is the marker's lower left corner, after two quads of four.
        float held = bar.Mesh.Vertices[8].Position.X;
        fx.Host.Step(45);
        Assert.Equal(held, bar.Mesh.Vertices[8].Position.X);
        GlobalAnimationController.PauseAllAnimations = false;
        fx.Host.Step(15);
        // Only the 15 frames before and the 15 after the pause count: half a second eases to 0.75,
        // less the notch width of 2.
        Near(0.75f * 400 - 2, bar.Mesh.Vertices[8].Position.X, 0.1f);

        bar.ResetAnim();
        Near(-2, bar.Mesh.Vertices[8].Position.X);
    }
}
