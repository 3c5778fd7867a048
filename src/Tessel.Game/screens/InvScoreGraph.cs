using Engine;
using Tessel.Game.Visuals;

namespace Tessel.Game.Screens;

/// <summary>The investigation's three metrics on the radial graph beside it, shaded from <see cref="StartColor"/> to <see cref="EndColor"/>.</summary>
public sealed class InvScoreGraph : Behaviour
{
    public Color StartColor = Color.White, EndColor = Color.White;
    /// <summary>Investigation efficiency, 0..1.</summary>
    public float Time;
    public float Accuracy;
    public float DescAbility;

    RadialGraph? graph;

    protected override void Awake() => graph = GetComponent<RadialGraph>();

    protected override void Start() => UpdateValues();

    protected override bool NeedsFrames => false;

    /// <summary>Hands the values, in the order time, accuracy, description, and their colours to the graph and rebuilds it.</summary>
    public void UpdateValues() => DiagScoreGraph.Apply(graph ??= GetComponent<RadialGraph>(), StartColor, EndColor, Time, Accuracy, DescAbility);

    /// <summary>Grows the graph in from its centre.</summary>
    public void TweenIn() => (graph ??= GetComponent<RadialGraph>())?.ResetAnim();
}
