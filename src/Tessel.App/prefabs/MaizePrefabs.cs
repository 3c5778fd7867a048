using System.Numerics;
using Engine;
using Engine.Rendering;
using Tessel.App.Art;
using Tessel.Game.Content;

namespace Tessel.App.Prefabs;

/// <summary>Maize's plant part templates: "PlantParts/MaizeLeaves", "...Stem", "...Ear" (a fruit) and "...Roots".</summary>
public static class MaizePrefabs
{
    public const string Leaves = "PlantParts/MaizeLeaves";
    public const string Stem = "PlantParts/MaizeStem";
    public const string Ear = "PlantParts/MaizeEar";
    public const string Roots = "PlantParts/MaizeRoots";

    /// <summary>The stalk's section with a stalk borer's tunnel, frass and larva in the pith.</summary>
    public const string TunnelledSectionMaterial = "materials/maize/stalk-section-tunnel";

    /// <summary>A stunted plant's ear, two thirds of the full size.</summary>
    public const string SmallEarMesh = "meshes/maize/ear-small";

    static readonly Lazy<(Mesh Mesh, List<PlacedBlade> Leaves)> leaves = new(() =>
    {
        var (mesh, blades) = MaizeArt.Leaves();
        return (DecalAtlas.Lay(mesh), blades);
    });
    static readonly SplitStem stalk = new("Maize stalk", MaizeArt.Stalk);
    static readonly Lazy<Mesh> ear = new(() => DecalAtlas.Lay(MaizeArt.Ear()));
    static readonly Lazy<Mesh> smallEar = new(() => DecalAtlas.Lay(MaizeArt.Ear(0.66f)));
    static readonly Lazy<Mesh> roots = new(MaizeArt.Roots);
    static readonly Lazy<Material> section = new(() => PlantMaterials.Surface("MaizeStalkCut", MaizeArt.SectionTexture(), specular: 0.2f, rim: 0.05f));
    static readonly Lazy<Material> tunnelled = new(() => PlantMaterials.Surface("MaizeStalkCutTunnel", MaizeArt.SectionTexture(tunnel: true), specular: 0.2f, rim: 0.05f));
    static readonly Lazy<Material> end = new(() => PlantMaterials.Surface("MaizeStalkEnd", MaizeArt.EndTexture(), specular: 0.2f, rim: 0.05f));

    public static void Register()
    {
        Templates.Register(Leaves, BuildLeaves);
        Templates.Register(Stem, BuildStem);
        Templates.Register(Ear, BuildEar);
        Templates.Register(Roots, BuildRoots);
        Engine.Platform.Resources.RegisterGenerated(TunnelledSectionMaterial, typeof(Material), () => tunnelled.Value);
        Engine.Platform.Resources.RegisterGenerated(SmallEarMesh, typeof(Mesh), () => smallEar.Value);
    }

    /// <summary>Three leaves on the stalk top; the hot spot "LeafCanopy" covers them, decal spots lie along the blades.</summary>
    static GameObject BuildLeaves()
    {
        var part = new PlantPartBuilder("MaizeLeaves", "maize-leaves", markerScale: 0.9f);
        var (mesh, blades) = leaves.Value;
        var visual = part.Visual("Canopy", mesh, [MaizeArt.LeafMaterial.Value, MaizeArt.StalkMaterial.Value]);
        var hotSpot = part.MeshHotSpot("LeafCanopy", visual);
        part.Marker(hotSpot, new Vector3(0, 0.02f, -0.0095f), tilted: true);
        int n = 0;
        foreach (var blade in blades)
            for (int k = 0; k < 4; k++)
            {
                float t = 0.2f + 0.17f * k, s = k % 2 == 0 ? 0.4f : -0.5f;
                part.DecalSpot("LeafSpot" + n++, blade.Point(t, s), blade.Normal(t, s), k % 2 == 0 ? DecalLocation.LeafInner : DecalLocation.LeafOuter, 0.014f);
            }
        ComposedSurface.Get("maize-leaves", SurfaceKind.Leaf, visual, 0).Dress(part, visual, 0);
        return part.Root;
    }

    /// <summary>A stalk piece between two nodes that splits lengthwise (see <see cref="SplitStem"/>); no stream test, which tells nothing in a grass.</summary>
    static GameObject BuildStem()
    {
        var part = new PlantPartBuilder("MaizeStem", "maize-stem", markerScale: 0.9f);
        stalk.Build(part, MaizeArt.StalkMaterial.Value, end.Value, section.Value, MaizeArt.StalkMaterial.Value, stream: false);
        return part.Root;
    }

    /// <summary>An ear half out of its husk: hot spots "Kernels" (the cob) and "Husk"; decal spots on the kernels.</summary>
    static GameObject BuildEar()
    {
        var part = new PlantPartBuilder("MaizeEar", "maize-ear", markerScale: 0.9f);
        var visual = part.Visual("Ear", ear.Value, [MaizeArt.KernelMaterial.Value, MaizeArt.HuskMaterial.Value, MaizeArt.SilkMaterial.Value]);
        var kernels = part.BoxHotSpot("Kernels", new Vector3(0, 0.02f, 0), new Vector3(MaizeArt.EarRadius * 2.1f, MaizeArt.EarLength * 0.7f, MaizeArt.EarRadius * 2.1f));
        part.Marker(kernels, new Vector3(0, 0.03f, -MaizeArt.EarRadius * 1.02f), tilted: true);
        part.MeshHotSpot("Husk", visual);
        for (int i = 0; i < 6; i++)
        {
            float u = 0.62f + 0.05f * i, v = 0.45f + 0.08f * i;
            var p = MaizeArt.CobPoint(u, v);
            part.DecalSpot("KernelSpot" + i, p, new Vector3(p.X, 0, p.Z), i % 2 == 0 ? DecalLocation.LeafInner : DecalLocation.LeafOuter, 0.012f);
        }
        ComposedSurface.Get("maize-kernels", SurfaceKind.Fruit, visual, 0).Dress(part, visual, 0);
        return part.Root;
    }

    /// <summary>The stalk base with its brace roots and the fibrous roots below; the hot spot "RootSystem" covers them.</summary>
    static GameObject BuildRoots()
    {
        var part = new PlantPartBuilder("MaizeRoots", "maize-roots", markerScale: 0.9f);
        var visual = part.Visual("Roots", roots.Value, [MaizeArt.RootMaterial.Value, MaizeArt.StalkMaterial.Value]);
        var hotSpot = part.MeshHotSpot("RootSystem", visual);
        part.Marker(hotSpot, new Vector3(0, 0.12f, -0.0125f), tilted: true);
        return part.Root;
    }
}
