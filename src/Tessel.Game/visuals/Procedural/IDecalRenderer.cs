using System.Numerics;

namespace Tessel.Game.Visuals;

/// <summary>Stamps a plant part's symptom decals into one layer of the texture being composed.</summary>
public interface IDecalRenderer
{
    /// <summary>
    /// Stamps every active decal spot below it; <paramref name="scaleRatio"/> keeps stamps square on a non-square
    /// texture, and <paramref name="proceduralMaterial"/>'s side picks which face's images are stamped.
    /// </summary>
    void Render(Vector2 scaleRatio, CustomProceduralMaterial proceduralMaterial);
}
