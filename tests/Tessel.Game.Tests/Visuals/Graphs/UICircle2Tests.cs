/*
 * Checks the mesh UICircle2 builds for rings and pies: how many quads, where their corners lie,
 * and when it is built again. Each test creates its own GraphFixture, sets the component up
 * through Make, steps the host a frame and reads the Mesh. Expected corners come from At, and
 * GraphFixture's helpers compare them with the actual quads.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tessel.Game.Visuals;
using static Tessel.Game.Tests.Visuals.Graphs.GraphFixture;

namespace Tessel.Game.Tests.Visuals.Graphs;

public class UICircle2Tests
{
    static readonly Vector2[] RingUvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];

    /// <summary>
    /// Turns an angle and a length into a point. A negative length lands on the opposite side, so
    /// At(0, -100) is (-100, 0) and At(90, -100) is (0, -100).
    /// </summary>
    static Vector2 At(float degrees, float length) => new Vector2(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180)) * length;

    [Fact]
    public void HalfRing_Draws180Quads_FromTheLeftCounterClockwise_JoiningEachToTheLast()
    {
        using var fx = new GraphFixture();
        var ring = Make<UICircle2>(200, 200, new Vector2(0.5f), c => { c.fillPercent = 50; c.fill = false; c.thikness = 20; c.segments = 360; });
        fx.Host.Step();

        var mesh = ring.Mesh;
        // ⌊0.5 × 361⌋ = 180 quads, each with four vertices and two triangles of its own.
        Assert.Equal(180 * 4, mesh.VertexCount);
        Assert.Equal(180 * 2, mesh.TriangleCount);
        // The radius is −px·W, so angle 0 lands on the left and 90° at the bottom.
        QuadIs(Quad(mesh, 0), [Vector2.Zero, new(-100, 0), new(-80, 0), Vector2.Zero], RingUvs);
        // Each quad starts at the edge where the previous one ended; the inner radius is 100 − 20
        // = 80. Quad 0 has no predecessor, so its joining corners stay at zero.
        for (int i = 1; i < 180; i++)
            QuadIs(Quad(mesh, i), [At(i - 1, -100), At(i, -100), At(i, -80), At(i - 1, -80)], RingUvs);
        Near(new(0, -100), Quad(mesh, 90)[1].Position);
        Assert.All(mesh.Vertices.ToArray(), v => Assert.Equal((Color32)ring.Color, v.Color));
    }

    [Fact]
    public void Pie_JoinsEveryQuadToTheCentre()
    {
        using var fx = new GraphFixture();
        var pie = Make<UICircle2>(100, 100, new Vector2(0.5f), c => { c.fillPercent = 25; c.segments = 8; });
        fx.Host.Step();
        // ⌊0.25 × 9⌋ = 2 quads.
        var mesh = pie.Mesh;
        Assert.Equal(8, mesh.VertexCount);
        QuadIs(Quad(mesh, 1), [At(0, -50), At(45, -50), Vector2.Zero, Vector2.Zero], RingUvs);
    }

    [Fact]
    public void EveryFrame_KeepsTheThicknessWithinHalfTheWidth_AndPicksUpChangedSettings()
    {
        using var fx = new GraphFixture();
        var ring = Make<UICircle2>(100, 100, new Vector2(0.5f), c => { c.fill = false; c.thikness = 80; c.segments = 4; });
        fx.Host.Step();
        // The thickness of 80 is cut to 100 / 2 = 50 on the component itself, which leaves an
        // inner radius of zero.
        Assert.Equal(50, ring.thikness);
        Assert.Equal(5 * 4, ring.Mesh.VertexCount);
        Near(Vector2.Zero, Quad(ring.Mesh, 1)[2].Position);

        ring.fillPercent = 40;
        fx.Host.Step();
        // ⌊0.4 × 5⌋ = 2 quads.
        Assert.Equal(2 * 4, ring.Mesh.VertexCount);

        ring.segments = 0;
        fx.Host.Step();
        // The fill is still 40 percent, so ⌊0.4 × 1⌋ = 0 quads.
        Assert.Equal(0, ring.Mesh.VertexCount);
    }

    [Fact]
    public void SettingADifferentTexture_RebuildsTheMesh()
    {
        using var fx = new GraphFixture();
        var ring = Make<UICircle2>(100, 100, new Vector2(0.5f));
        fx.Host.Step();
        _ = ring.Mesh;
        var texture = new Texture2D(4, 4);
        ring.texture = texture;
        Assert.Same(texture, ring.MainTexture);
        Assert.True(ring.Mesh.VertexCount > 0);
        Assert.Null(Make<UICircle2>(10, 10, Vector2.Zero).MainTexture);
    }
}
