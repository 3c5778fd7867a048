using Framework;
using Framework.Content;

namespace Tessel.Game.Content;

/// <summary>A procedural base material generated for a plant part.</summary>
public sealed class MaterialInfo
{
    /// <summary>Resolves to the material whose properties the bindings set.</summary>
    public ResourceReference? Material { get; set; }

    public MaterialBinding[] Bindings { get; set; } = [];

    /// <summary>Resolves to the render target the material is drawn into.</summary>
    public ResourceReference? OutputTexture { get; set; }

    /// <summary>The leaf face this material is for; picks which decal image is stamped.</summary>
    public DecalSpotSide Side { get; set; }
}

/// <summary>A value given to one property of a base material.</summary>
public sealed class MaterialBinding
{
    public MaterialBindingType Type { get; set; }

    /// <summary>The material property's name.</summary>
    public string Name { get; set; } = "";

    public float FloatValue { get; set; }

    public FloatRange RangeValue { get; set; }
}

/// <summary>Whether a binding sets a fixed value or one drawn from a range.</summary>
public enum MaterialBindingType
{
    Float = 0,
    FloatRange = 1,
}
