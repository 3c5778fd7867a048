namespace Tessel.Game.Content;

/// <summary>A secondary cause of an issue.</summary>
public sealed class WeightedCause
{
    /// <summary>Authored; no behaviour reads it.</summary>
    public float Weight { get; set; } = 1.0f;

    public PlantIssueCause Cause { get; set; }
}
