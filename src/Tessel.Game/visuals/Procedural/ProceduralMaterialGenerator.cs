using Engine;
using Tessel.Game.Content;

namespace Tessel.Game.Visuals;

/// <summary>Makes a plant part's base materials from their content records; sits beside the scene controller.</summary>
public sealed class ProceduralMaterialGenerator : Behaviour
{
    public CustomProceduralMaterial GenerateMaterial(MaterialInfo info) => new(info);
}
