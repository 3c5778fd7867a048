using Engine.Rendering;
using Framework;
using Tessel.Game.Content;

namespace Tessel.Game.Visuals;

/// <summary>
/// A plant part's base material made from its content record: a fresh copy of the record's material whose
/// properties are fixed or drawn from ranges, and the texture the composed result goes to.
/// </summary>
public sealed class CustomProceduralMaterial
{
    readonly Material? material;
    readonly MaterialInfo materialInfo;

    public CustomProceduralMaterial(MaterialInfo info)
    {
        materialInfo = info ?? throw new ArgumentNullException(nameof(info));
        var source = info.Material?.GetResource<Material>();
        if (source is null) Logger.LogError("Base material " + info.Material + " does not load");
        else material = new Material(source);
        OutputTexture = info.OutputTexture?.GetResource<RenderTexture>();
        Side = info.Side;
        SetBindings();
    }

    /// <summary>The material's own copy; null when the record's material did not load.</summary>
    public Material? Material => material;

    public MaterialInfo MaterialInfo => materialInfo;

    /// <summary>Receives the composed result.</summary>
    public RenderTexture? OutputTexture { get; }

    /// <summary>Which face's decal images are stamped.</summary>
    public DecalSpotSide Side { get; }

    /// <summary>Sets each bound property: a fixed value, or one drawn uniformly from its range (drawn again on every call).</summary>
    public void SetBindings()
    {
        if (material is null) return;
        foreach (var binding in materialInfo.Bindings)
        {
            switch (binding.Type)
            {
                case MaterialBindingType.Float:
                    material.SetFloat(binding.Name, binding.FloatValue);
                    break;
                case MaterialBindingType.FloatRange:
                    material.SetFloat(binding.Name, RandomExtensions.Range(binding.RangeValue.Min, binding.RangeValue.Max));
                    break;
            }
        }
    }
}
