using System.Numerics;
using Engine;
using Engine.Rendering;
using Framework;

namespace Tessel.Game.Visuals;

/// <summary>
/// The compositor on the main camera. Once after the next rendered frame, for each base material of the inspected
/// part: draws it into the colour layer and its main texture's alpha into the alpha layer, lets the part's decal
/// renderers stamp the symptoms into them, and joins both layers into the material's output texture.
/// </summary>
public sealed class ProceduralTexture : Behaviour, IProceduralTexture, ICameraPostRender
{
    static readonly Rect unitSquare = new(0, 0, 1, 1);

    /// <summary>Scratch layer holding colour.</summary>
    public RenderTexture? ColorLayer;
    /// <summary>Scratch layer holding alpha.</summary>
    public RenderTexture? AlphaLayer;
    /// <summary>The inspected part's decal renderers; replaced on every part selection.</summary>
    public List<IDecalRenderer> DecalRenderers = new();
    /// <summary>Joins the two layers ("_MainTex" colour, "_AlphaTex" alpha).</summary>
    public Material? FinalBlendMaterialPrefab;
    /// <summary>Draws a base texture's alpha.</summary>
    public Material? BaseAlphaMaterial;

    List<CustomProceduralMaterial> composeMaterials = new();
    Material? finalBlendMaterialInst, baseAlphaMaterialInst;
    bool rebuildTexture;

    /// <summary>Whether a composition waits for the next rendered frame.</summary>
    public bool CompositionRequested => rebuildTexture;

    /// <summary>How long the last composition took, in milliseconds (read by the benchmark).</summary>
    public double LastCompositionMilliseconds { get; private set; }

    protected override void Awake() => MakeInstances();

    void MakeInstances()
    {
        if (finalBlendMaterialInst is null && FinalBlendMaterialPrefab is not null)
        {
            finalBlendMaterialInst = new Material(FinalBlendMaterialPrefab);
            finalBlendMaterialInst.SetTexture("_MainTex", ColorLayer);
            finalBlendMaterialInst.SetTexture("_AlphaTex", AlphaLayer);
        }
        if (baseAlphaMaterialInst is null && BaseAlphaMaterial is not null) baseAlphaMaterialInst = new Material(BaseAlphaMaterial);
    }

    public void SetBaseMaterials(List<CustomProceduralMaterial> materials)
    {
        composeMaterials = materials ?? new List<CustomProceduralMaterial>();
        rebuildTexture = true;
    }

    public void SetDecalRenderers(GameObject part)
    {
        DecalRenderers.Clear();
        if (part is not null) DecalRenderers.AddRange(part.GetComponentsInChildren<IDecalRenderer>());
    }

    public void Rebuild()
    {
        foreach (var material in composeMaterials) material.SetBindings();
        rebuildTexture = true;
    }

    public bool HasWork => rebuildTexture;

    public void OnPostRender(Camera camera)
    {
        if (!rebuildTexture) return;
        rebuildTexture = false;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Compose();
        LastCompositionMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>Composes every base material now; what cannot be drawn is logged and left out, the rest still composes.</summary>
    public void Compose()
    {
        MakeInstances();
        if (composeMaterials.Count == 0) return;
        if (ColorLayer is null || AlphaLayer is null || finalBlendMaterialInst is null || baseAlphaMaterialInst is null)
        {
            Logger.LogError("The procedural texture has no " + (ColorLayer is null || AlphaLayer is null ? "layers" : "blend materials") + ": nothing is composed");
            return;
        }
        foreach (var procedural in composeMaterials)
        {
            try { Compose(procedural); }
            catch (Exception e) { Logger.LogError("Composing " + procedural.MaterialInfo.Material + " failed: " + e.Message); }
        }
    }

    void Compose(CustomProceduralMaterial procedural)
    {
        var material = procedural.Material;
        var output = procedural.OutputTexture;
        if (material is null || output is null)
        {
            Logger.LogError("Base material " + procedural.MaterialInfo.Material + " has no " + (material is null ? "material" : "output texture") + " to compose");
            return;
        }
        var main = material.MainTexture;
        int w = main?.Width ?? 0, h = main?.Height ?? 0;
        if (w < 1 || h < 1)
        {
            // Stamps are then kept square on the output instead.
            Logger.LogWarning("Base material " + material.Name + " has no main texture with a size; stamps are sized for its output");
            w = output.Width;
            h = output.Height;
        }
        float m = Math.Max(w, h);

        ProceduralContentManager.DrawMaterialToTexture(true, Color.White, material, ColorLayer, unitSquare);
        ProceduralContentManager.Clear(AlphaLayer!, new Color(1, 1, 1, 0));
        baseAlphaMaterialInst!.MainTexture = main;
        ProceduralContentManager.DrawMaterialToTexture(false, Color.White, baseAlphaMaterialInst, AlphaLayer, unitSquare);

        var ratio = new Vector2(m / w, m / h);
        foreach (var renderer in DecalRenderers) renderer.Render(ratio, procedural);

        ProceduralContentManager.DrawMaterialToTexture(false, Color.White, finalBlendMaterialInst!, output, unitSquare);
    }
}
