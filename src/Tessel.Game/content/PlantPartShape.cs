namespace Tessel.Game.Content;

/// <summary>
/// What a plant part template builds, as the content check needs it: whether it is a part at all, the names of
/// its children, which of them are hot spots and which draw, and what can be touched.
/// </summary>
/// <param name="IsPlantPart">The root carries the part and its symptom tracker.</param>
/// <param name="Descendants">Every object below the root, by name.</param>
/// <param name="DirectChildren">The root's own children that draw a mesh.</param>
/// <param name="Renderers">Objects below the root that draw, by name.</param>
/// <param name="HotSpots">Objects below the root that are hot spots.</param>
/// <param name="HotSpotsWithoutCollider">Hot spots nothing can touch.</param>
/// <param name="Touchable">Something of the part lies on the hot-spot or plant-body layer.</param>
public sealed record PlantPartShape(
    bool IsPlantPart,
    IReadOnlySet<string> Descendants,
    IReadOnlySet<string> DirectChildren,
    IReadOnlySet<string> Renderers,
    IReadOnlySet<string> HotSpots,
    IReadOnlyList<string> HotSpotsWithoutCollider,
    bool Touchable)
{
    /// <summary>The sets of decal spots the part has, which texture decals can go to; null when not known.</summary>
    public IReadOnlySet<DecalLocation>? DecalLocations { get; init; }
}
