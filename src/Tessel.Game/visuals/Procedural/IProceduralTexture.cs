using Engine;

namespace Tessel.Game.Visuals;

/// <summary>
/// The compositor on the main camera that draws the inspected part's base materials and symptom decals into the
/// textures its materials show, once after the next rendered frame.
/// </summary>
public interface IProceduralTexture
{
    /// <summary>The base materials to compose: the part's own list, shared; requests a composition.</summary>
    void SetBaseMaterials(List<CustomProceduralMaterial> materials);

    /// <summary>Replaces the decal renderers with all of those found under <paramref name="part"/>.</summary>
    void SetDecalRenderers(GameObject part);

    /// <summary>Draws the ranged properties again and requests a composition.</summary>
    void Rebuild();
}
