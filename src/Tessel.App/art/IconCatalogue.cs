using Tessel.Game.Content;

namespace Tessel.App.Art;

/// <summary>
/// Every game-wide picture the catalogues and tier groups name by path (causes, plant parts, symptoms, tiers), in one
/// place, so that the screens showing them and the content check find the same drawings.
/// </summary>
public static class IconCatalogue
{
    /// <summary>Supplies the pictures by path, symptoms under the paths <paramref name="symptoms"/> gives; drawn when first shown.</summary>
    public static void Register(SymptomData? symptoms)
    {
        BoardArt.Register(symptoms);
        TierArt.Register();
    }
}
