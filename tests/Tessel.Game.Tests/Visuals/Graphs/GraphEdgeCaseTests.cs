/*
 * Feeds empty, null, NaN, zero-range and zero-size data to the bar, line, radial and growth graphs
 * and checks that the corners and labels they build stay finite. A table maps each case name to a
 * factory; the theory receives only the name, looks the factory up and runs it once its
 * GraphFixture exists. A separate test reuses one entry of the table to check the actual shape
 * drawn for a single value.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Game.Visuals;
using static Tessel.Game.Tests.Visuals.Graphs.GraphFixture;

namespace Tessel.Game.Tests.Visuals.Graphs;

/// <summary>Awkward data a screen may hand a graph: nothing may turn into NaN corners, stray labels or exceptions.</summary>
public class GraphEdgeCaseTests
{
    /// <summary>
    /// Several entries aim at a division by zero: a maximum of 0 gives 0 / 0, equal values under
    /// DynamicRange give a range of 5 − 5, and a width of 0 puts equal points on top of each other,
    /// leaving the curve no direction to be widened across. The indexer syntax lets a repeated name
    /// silently replace the earlier entry, so names must stay unique.
    /// </summary>
    static readonly Dictionary<string, Func<Graphic>> Cases = new()
    {
        ["bars, no values"] = () => Make<FillBarGraph>(300, 100, Vector2.Zero, g => { g.Values = []; g.DynamicColumns = true; g.DotPrefab = Dot; }),
        ["bars, zero maximum"] = () => Make<FillBarGraph>(300, 100, Vector2.Zero, g => { g.Values = [0, 0, 0]; g.MaxValue = 0; g.DotPrefab = Dot; }),
        ["bars, NaN value"] = () => Make<FillBarGraph>(300, 100, Vector2.Zero, g => { g.Values = [1, float.NaN, 3]; g.DynamicRange = true; g.DotPrefab = Dot; }),
        ["bars, dynamic range of equal values"] = () => Make<FillBarGraph>(300, 100, Vector2.Zero, g => { g.Values = [5, 5, 5]; g.DynamicRange = true; }),
        ["bars, null values"] = () => Make<FillBarGraph>(300, 100, Vector2.Zero, g => { g.Values = null!; g.DotPrefab = Dot; }),
        ["line, no values"] = () => Make<FillLineGraph>(300, 100, Vector2.Zero, g => { g.Values = []; g.DynamicColumns = true; g.LineStyle = FillLineGraph.GraphLineStyle.Curve; g.CenterPoints = true; }),
        ["line, one value"] = () => Make<FillLineGraph>(300, 100, Vector2.Zero, g => { g.Values = [0.5f]; g.DynamicColumns = true; g.LineStyle = FillLineGraph.GraphLineStyle.Curve; g.CenterPoints = true; }),
        ["line, NaN value"] = () => Make<FillLineGraph>(300, 100, Vector2.Zero, g => { g.Values = [0.2f, float.NaN, 0.4f]; g.LineStyle = FillLineGraph.GraphLineStyle.Curve; g.DotPrefab = Dot; }),
        ["line, zero maximum"] = () => Make<FillLineGraph>(300, 100, Vector2.Zero, g => { g.Values = [0, 0]; g.MaxValue = 0; g.LineStyle = FillLineGraph.GraphLineStyle.Straight; }),
        ["line, equal points"] = () => Make<FillLineGraph>(0, 100, Vector2.Zero, g => { g.Values = [0.5f, 0.5f, 0.5f]; g.LineStyle = FillLineGraph.GraphLineStyle.Curve; }),
        ["radial, no values"] = () => Make<RadialGraph>(100, 100, new Vector2(0.5f), g => g.Values = []),
        ["radial, NaN value and zero range"] = () => Make<RadialGraph>(100, 100, new Vector2(0.5f), g => { g.Values = [float.NaN, 1, 1]; g.DynamicRange = true; }),
        ["radial, fewer colours than values"] = () => Make<RadialGraph>(100, 100, new Vector2(0.5f), g => { g.Values = [0.5f, 1]; g.SectionColors = [Color.Red]; }),
        ["growth, zero maximum"] = () => Make<GrowthProgressBar>(300, 40, Vector2.Zero, g => { g.MaxValue = 0; g.Value = 0; }),
        ["growth, NaN value"] = () => Make<GrowthProgressBar>(300, 40, Vector2.Zero, g => g.Value = float.NaN),
    };

    /// <summary>
    /// Passing names rather than the delegates gives each case a readable, serialisable argument,
    /// so it can be listed and run on its own.
    /// </summary>
    public static TheoryData<string> Names() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void AwkwardData_BuildsOnlyFiniteCorners(string name)
    {
        using var fx = new GraphFixture();
        var graph = Cases[name]();
        fx.Host.Step();
        // A radial graph stays collapsed at its centre until ResetAnim starts its growth, so
        // without this call its corners would be finite whatever the values were.
        if (graph is RadialGraph radial) radial.ResetAnim();
        fx.GrowIn();

        Assert.All(graph.Mesh.Vertices.ToArray(), v => Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y), $"{name}: corner {v.Position}"));
        if (graph is FillGraph fill)
        {
            // With a label template there must be one label per value, so [1, NaN, 3] still has
            // three and null values count as zero. Without a template both sides are the same
            // number and the line passes.
            Assert.Equal(fill.Values?.Length ?? 0, fill.DotPrefab is null ? fill.Values?.Length ?? 0 : fill.Dots.Count);
            Assert.All(fill.Dots, d => Assert.True(float.IsFinite(d.Transform.LocalPosition.Y), $"{name}: label at {d.Transform.LocalPosition}"));
        }
    }

    [Fact]
    public void OneCentredValue_DrawsAFlatLineAcrossTheWholeGraph()
    {
        using var fx = new GraphFixture();
        var graph = (FillLineGraph)Cases["line, one value"]();
        fx.GrowIn();
        // One column would make the spacing 300 / (1 − 1), yet the curve must still run from x = 0
        // to 300 at half height. The first two vertices are its starting edge and the last two its
        // finishing edge.
        var v = graph.Mesh.Vertices;
        Near(new Vector2(0, 50), (v[0].Position + v[1].Position) / 2);
        Near(new Vector2(300, 50), (v[^1].Position + v[^2].Position) / 2);
    }
}
