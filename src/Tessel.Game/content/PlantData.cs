namespace Tessel.Game.Content;

/// <summary>The plant of a sample.</summary>
public sealed class PlantData
{
    /// <summary>Copied into level results as the plant's name, and shown in debug overlays.</summary>
    public string Name { get; set; } = "";
}
