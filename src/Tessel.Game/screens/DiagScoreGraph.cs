using Engine;
using Tessel.Game.Visuals;

namespace Tessel.Game.Screens;

/// <summary>The diagnosis's three metrics on the radial graph beside it, shaded from <see cref="StartColor"/> to <see cref="EndColor"/>.</summary>
public sealed class DiagScoreGraph : Behaviour
{
    public const int NUM_DIAG_GRAPH_VALUES = 3;

    public Color StartColor = Color.White, EndColor = Color.White;
    public float CauseSymptomAssoc;
    public float CauseAcc;
    public float Efficiency;

    RadialGraph? graph;

    protected override void Awake() => graph = GetComponent<RadialGraph>();

    protected override void Start() => UpdateValues();

    protected override bool NeedsFrames => false;

    /// <summary>Hands the values, in the order association, cause, efficiency, and their colours to the graph and rebuilds it.</summary>
    public void UpdateValues() => Apply(graph ??= GetComponent<RadialGraph>(), StartColor, EndColor, CauseSymptomAssoc, CauseAcc, Efficiency);

    /// <summary>Grows the graph in from its centre.</summary>
    public void TweenIn() => (graph ??= GetComponent<RadialGraph>())?.ResetAnim();

    /// <summary>Colour i is <paramref name="start"/> blended toward <paramref name="end"/> by i ÷ 3.</summary>
    internal static void Apply(RadialGraph? graph, Color start, Color end, float a, float b, float c)
    {
        if (graph is null) return;
        if (graph.Values.Length != NUM_DIAG_GRAPH_VALUES) graph.Values = new float[NUM_DIAG_GRAPH_VALUES];
        if (graph.SectionColors.Length != NUM_DIAG_GRAPH_VALUES) graph.SectionColors = new Color[NUM_DIAG_GRAPH_VALUES];
        graph.Values[0] = a;
        graph.Values[1] = b;
        graph.Values[2] = c;
        for (int i = 0; i < NUM_DIAG_GRAPH_VALUES; i++) graph.SectionColors[i] = Color.Lerp(start, end, i / 3f);
        graph.UpdateGraph();
    }
}
