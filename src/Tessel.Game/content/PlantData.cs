namespace Tessel.Game.Content;

/// <summary>The plant of a sample.</summary>
public sealed class PlantData
{
    /// <summary>Copied into level results as the plant's name, and shown in debug overlays.</summary>
    public string Name { get; set; } = "";

    /// <summary>Localization key of the plant's name as readers see it, such as a trainer's report; the results keep <see cref="Name"/>.</summary>
    [LocalizationKey(Optional = true)]
    public string LocName { get; set; } = "";
}
