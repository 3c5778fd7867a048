using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Framework;
using Framework.Content;
using Tessel.App.Art;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Visuals;

namespace Tessel.App.Prefabs;

/// <summary>Which base shader composes a surface.</summary>
public enum SurfaceKind { Leaf, Stem, Fruit, Root }

/// <summary>
/// A plant part surface whose look is composed at run time: the organ's sub-mesh laid out as an atlas (one cell per
/// leaflet, fruit or skin), a base material per face drawing the painted texture into every cell with this play's
/// hue, vein contrast, chlorosis and sheen, the symptom decals stamped on top, and the part's material showing the
/// result. Textures and materials are made once per surface and shared by every copy of its template.
/// </summary>
/// <remarks>
/// The composed textures are registered under "textures/composed/KEY-top" and "-bottom", the base materials under
/// "materials/base/KEY-top" and "-bottom", so a scenario's base materials can name them.
/// </remarks>
public sealed class ComposedSurface
{
    /// <summary>The scratch layers every composition draws into (one composition at a time).</summary>
    public static readonly Lazy<RenderTexture> ColourLayer = new(() => Layer("Composed colour layer"));
    public static readonly Lazy<RenderTexture> AlphaLayer = new(() => Layer("Composed alpha layer"));
    public const int LayerSize = 2048;

    static readonly Dictionary<string, ComposedSurface> made = new(StringComparer.Ordinal);
    static readonly Lazy<Material> stamp = new(() => new Material(Find("Decal/Stamp")) { Name = "Decal stamp" });
    static readonly Lazy<Material> erase = new(() => new Material(Find("Decal/Erase")) { Name = "Decal hole" });

    readonly RenderTexture top, bottom;
    readonly Material display, baseTop, baseBottom;

    ComposedSurface(string key, SurfaceKind kind, Material shown, Texture paintedTop, Texture? paintedBottom, DecalAtlas atlas, int size)
    {
        Key = key;
        Kind = kind;
        top = new RenderTexture(size, size, false, key + " (composed)") { FilterMode = FilterMode.Bilinear };
        bottom = paintedBottom is null ? top : new RenderTexture(size, size, false, key + " (composed, below)") { FilterMode = FilterMode.Bilinear };
        baseTop = Base(kind, key + " base", paintedTop, atlas);
        baseBottom = Base(kind, key + " base (below)", paintedBottom ?? paintedTop, atlas);
        Register();

        display = new Material(shown) { Name = shown.Name, MainTexture = top };
        display.SetFloat("_UvSet", 1);
        display.SetFloat("_Cutout", 1);
        if (display.HasProperty("_BackTex")) display.SetTexture("_BackTex", bottom);
    }

    public string Key { get; }
    public SurfaceKind Kind { get; }
    public string TopTexturePath => "textures/composed/" + Key + "-top";
    public string BottomTexturePath => "textures/composed/" + Key + "-bottom";
    public string TopMaterialPath => "materials/base/" + Key + "-top";
    public string BottomMaterialPath => "materials/base/" + Key + "-bottom";
    /// <summary>The composed faces; for a surface with one face, both are the same texture.</summary>
    public RenderTexture Top => top;
    public RenderTexture Bottom => bottom;
    /// <summary>Every composed texture made so far, for the benchmark's memory count.</summary>
    public static IEnumerable<RenderTexture> AllTextures => made.Values.SelectMany(s => new[] { s.top, s.bottom }).Distinct();

    /// <summary>
    /// The surface of <paramref name="key"/>, made on first use from the material slot <paramref name="slot"/> of
    /// <paramref name="visual"/> draws (its painted texture, and the lower face's for a leaf) and the atlas of its mesh.
    /// </summary>
    public static ComposedSurface Get(string key, SurfaceKind kind, GameObject visual, int slot, int size = 1024)
    {
        var renderer = visual.GetComponent<MeshRenderer>() ?? throw new ArgumentException(visual.Name + " draws nothing", nameof(visual));
        var mesh = visual.GetComponent<MeshFilter>()?.SharedMesh;
        var atlas = (mesh is null ? null : DecalAtlas.Of(mesh)) ?? throw new ArgumentException(visual.Name + "'s mesh has no decal atlas", nameof(visual));
        var shown = renderer.SharedMaterials[slot] ?? throw new ArgumentException(visual.Name + " has no material in slot " + slot, nameof(slot));
        var paintedTop = shown.MainTexture ?? Texture2D.Create(1, 1, new Color32(255, 255, 255));
        var paintedBottom = kind == SurfaceKind.Leaf ? shown.GetTexture("_BackTex") : null;
        lock (made)
        {
            if (!made.TryGetValue(key, out var surface)) made[key] = surface = new ComposedSurface(key, kind, shown, paintedTop, paintedBottom, atlas, size);
            else surface.Register();
            return surface;
        }
    }

    // Again on every use: a new content root (tests, the content check) starts without generated resources.
    void Register()
    {
        Resources.RegisterGenerated(TopTexturePath, top);
        Resources.RegisterGenerated(BottomTexturePath, bottom);
        Resources.RegisterGenerated(TopMaterialPath, baseTop);
        Resources.RegisterGenerated(BottomMaterialPath, baseBottom);
    }

    /// <summary>Draws slot <paramref name="slot"/> of <paramref name="visual"/> (a mesh with the same atlas) with the composed look.</summary>
    public ComposedSurface Show(GameObject visual, int slot)
    {
        var renderer = visual.GetComponent<MeshRenderer>()!;
        var materials = renderer.SharedMaterials;
        materials[slot] = display;
        renderer.SharedMaterials = materials;
        return this;
    }

    /// <summary>
    /// Shows the composed look on slot <paramref name="slot"/> of <paramref name="visual"/>, gives the part its healthy
    /// base materials (each play draws its own values) and the decal renderers that stamp symptoms onto it.
    /// </summary>
    internal ComposedSurface Dress(PlantPartBuilder part, GameObject visual, int slot)
    {
        Show(visual, slot);
        var renderer = visual.GetComponent<MeshRenderer>()!;

        part.Part.ProceduralMaterials.Add(new CustomProceduralMaterial(Healthy(TopMaterialPath, TopTexturePath, DecalSpotSide.Top)));
        if (!ReferenceEquals(top, bottom))
            part.Part.ProceduralMaterials.Add(new CustomProceduralMaterial(Healthy(BottomMaterialPath, BottomTexturePath, DecalSpotSide.Bottom)));

        var colour = part.Root.AddComponent<BakedDecalRenderer>();
        colour.ColorType = TextureDecalType.Color;
        colour.Output = ColourLayer.Value;
        colour.Material = stamp.Value;
        colour.SurfaceMesh = renderer;
        var holes = part.Root.AddComponent<BakedDecalRenderer>();
        holes.ColorType = TextureDecalType.Alpha;
        holes.Output = AlphaLayer.Value;
        holes.Material = erase.Value;
        holes.SurfaceMesh = renderer;
        return this;
    }

    /// <summary>What a healthy organ varies by from play to play: a touch of hue and lustre, vein contrast, hardly any yellowing.</summary>
    MaterialInfo Healthy(string material, string output, DecalSpotSide side) => new()
    {
        Material = new ResourceReference(material),
        OutputTexture = new ResourceReference(output),
        Side = side,
        Bindings =
        [
            Range(SurfaceParameters.Hue, -0.05f, 0.05f),
            Range(SurfaceParameters.VeinContrast, 0.85f, 1.25f),
            Range(SurfaceParameters.Chlorosis, 0f, 0.06f),
            Range(SurfaceParameters.Sheen, 0.2f, 0.7f),
        ],
    };

    static MaterialBinding Range(string name, float min, float max) =>
        new() { Type = MaterialBindingType.FloatRange, Name = name, RangeValue = new FloatRange(min, max) };

    static Material Base(SurfaceKind kind, string name, Texture painted, DecalAtlas atlas)
    {
        var material = new Material(Find("Procedural/" + kind)) { Name = name, MainTexture = painted };
        atlas.ApplyTo(material);
        material.SetFloat("_Seed", name.Length);
        return material;
    }

    static RenderTexture Layer(string name) => new(LayerSize, LayerSize, false, name) { FilterMode = FilterMode.Bilinear };

    static Shader Find(string name) => Shader.Find(name) ?? throw new InvalidOperationException($"The shader '{name}' is missing from content/shaders.");
}
