using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Hosting;
using Engine.UI;
using Tessel.Game.Visuals;
using Tessel.TestSupport;

namespace Tessel.Game.Tests.Visuals.Graphs;

/// <summary>A headless host for graph tests that also clears the global animation pause on both ends.</summary>
sealed class GraphFixture : IDisposable
{
    public GraphFixture()
    {
        GlobalAnimationController.PauseAllAnimations = false;
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    /// <summary>Seconds of one frame.</summary>
    public float Frame => Host.FrameStep;

    /// <summary>Enough frames for any grow-in to finish (its clock stops at one second).</summary>
    public void GrowIn() => Host.Step(65);

    /// <summary>A graph on a root UI rectangle of the size and pivot given.</summary>
    public static T Make<T>(float width, float height, Vector2 pivot, Action<T>? configure = null) where T : Component, new()
    {
        var rt = new RectTransform();
        var go = new GameObject(typeof(T).Name, rt);
        rt.Pivot = pivot;
        rt.SizeDelta = new Vector2(width, height);
        var graph = go.AddComponent<T>();
        configure?.Invoke(graph);
        return graph;
    }

    /// <summary>A value label template: a dot with a child "Text" label, as the screens build theirs.</summary>
    public static readonly Template Dot = new("GraphDot", () =>
    {
        var dot = new GameObject("Dot", new RectTransform());
        var text = new GameObject("Text", new RectTransform());
        text.Transform.SetParent(dot.Transform, false);
        text.AddComponent<Text>();
        return dot;
    });

    public static string LabelOf(GameObject dot) => dot.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value;

    public static Vector2 PlaceOf(GameObject dot) => new(dot.Transform.LocalPosition.X, dot.Transform.LocalPosition.Y);

    /// <summary>The corners of quad <paramref name="index"/> (four corners per quad, in the order they were added).</summary>
    public static UIVertex[] Quad(VertexHelper mesh, int index) => mesh.Vertices.Slice(index * 4, 4).ToArray();

    public static void Near(Vector2 expected, Vector2 actual, float eps = Approx.Layout) => Approx.Near(expected, actual, eps);

    public static void Near(float expected, float actual, float eps = Approx.Layout) => Approx.Near(expected, actual, eps);

    /// <summary>Checks a quad's corner positions and texture coordinates in order.</summary>
    public static void QuadIs(UIVertex[] quad, Vector2[] positions, Vector2[] uvs, float eps = 0.01f)
    {
        for (int i = 0; i < 4; i++)
        {
            Near(positions[i], quad[i].Position, eps);
            Near(uvs[i], quad[i].UV, 1e-4f);
        }
    }

    public static readonly Vector2[] UnitUvs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];

    public void Dispose()
    {
        Host.Dispose();
        GlobalAnimationController.PauseAllAnimations = false;
    }
}
