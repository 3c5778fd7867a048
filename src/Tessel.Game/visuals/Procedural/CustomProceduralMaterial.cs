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

    /// <summary>
    /// Sets each bound property: a fixed value, or one drawn uniformly from its range (drawn again on every call).
    /// A value that is not a number, or lies outside what the surface shaders take, is logged; the rest still apply.
    /// </summary>
    public void SetBindings()
    {
        if (material is null) return;
        foreach (var binding in materialInfo.Bindings)
        {
            float value;
            switch (binding.Type)
            {
                case MaterialBindingType.Float:
                    value = binding.FloatValue;
                    break;
                case MaterialBindingType.FloatRange:
                    var (min, max) = (binding.RangeValue.Min, binding.RangeValue.Max);
                    if (!float.IsFinite(min) || !float.IsFinite(max))
                    {
                        Logger.LogError("Base material " + material.Name + ": the range of " + binding.Name + " is not a number; left as it was");
                        continue;
                    }
                    value = min + (max - min) * RandomExtensions.Range(0f, 1f);
                    break;
                default:
                    continue;
            }
            if (!float.IsFinite(value))
            {
                Logger.LogError("Base material " + material.Name + ": " + binding.Name + " is not a number; left as it was");
                continue;
            }
            if (!material.HasProperty(binding.Name))
                Logger.LogWarning("Base material " + material.Name + " has no property " + binding.Name);
            else if (SurfaceParameters.Clamp(binding.Name, value) is var clamped && clamped != value)
            {
                Logger.LogError("Base material " + material.Name + ": " + binding.Name + " = " + value.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + " is out of range; " + clamped.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is used");
                value = clamped;
            }
            material.SetFloat(binding.Name, value);
        }
    }
}
