using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Tessel.App.Art;
using Tessel.Game.Content;

namespace Tessel.App.Prefabs;

/// <summary>
/// The tomato's plant part templates ("PlantParts/TomatoLeaves", "...Stem", "...Fruit", "...Roots") and the
/// meshes and materials that tomato scenarios swap in by resource path.
/// </summary>
public static class TomatoPrefabs
{
    public const string Leaves = "PlantParts/TomatoLeaves";
    public const string Stem = "PlantParts/TomatoStem";
    public const string Fruit = "PlantParts/TomatoFruit";
    public const string Roots = "PlantParts/TomatoRoots";

    /// <summary>The shoot drooping as a whole in the heat of the day, still green: bacterial (or fusarium) wilt, or drought.</summary>
    public const string WiltedCanopyMesh = "meshes/tomato/canopy-wilted";

    /// <summary>The stem's section and cut ends with the vessels stained brown: bacterial wilt.</summary>
    public const string BrownedSectionMaterial = "materials/tomato/stem-section-vascular-browning";
    public const string BrownedEndMaterial = "materials/tomato/stem-end-vascular-browning";

    // Decal spots sit on the large leaflets: those get a cell of the composed atlas each, the small ones share one.
    static readonly Lazy<(Mesh Mesh, List<PlacedBlade> Leaflets)> canopy = new(() =>
    {
        var (mesh, leaflets) = TomatoArt.Canopy(0);
        var spotted = Spotted(leaflets);
        return (DecalAtlas.Lay(mesh, 0, spotted.Contains), leaflets);
    });
    static readonly Lazy<Mesh> wiltedCanopy = new(() =>
    {
        var (mesh, leaflets) = TomatoArt.Canopy(1);
        return DecalAtlas.Lay(mesh, 0, Spotted(leaflets).Contains);
    });
    static readonly SplitStem stem = new("Tomato stem", TomatoStemArt.Piece);
    static readonly Lazy<(Mesh Fruit, Mesh Stalks)> truss = new(() =>
    {
        var (fruit, stalks) = TomatoFruitRootArt.Truss();
        return (DecalAtlas.Lay(fruit), stalks);
    });
    static readonly Lazy<Mesh> roots = new(TomatoFruitRootArt.Roots);
    static readonly Lazy<Mesh> galledRoots = new(TomatoFruitRootArt.GalledRoots);
    static readonly Lazy<Material> blossomEndRot = new(() => PlantMaterials.Surface("TomatoSkinBlossomEndRot", TomatoFruitRootArt.BlossomEndRotSkin.Value, specular: 0.45f, shininess: 60f, rim: 0.12f));

    /// <summary>The roots swollen with galls: root-knot nematodes.</summary>
    public const string GalledRootsMesh = "meshes/tomato/roots-galled";

    /// <summary>The fruit's skin with a dark leathery patch at the blossom end: blossom-end rot.</summary>
    public const string BlossomEndRotMaterial = "materials/tomato/fruit-skin-blossom-end-rot";

    static readonly Lazy<Texture2D> sectionTexture = new(() => TomatoStemArt.SectionTexture(false));
    static readonly Lazy<Texture2D> sectionBrownedTexture = new(() => TomatoStemArt.SectionTexture(true));
    static readonly Lazy<Texture2D> endTexture = new(() => TomatoStemArt.EndTexture(false));
    static readonly Lazy<Texture2D> endBrownedTexture = new(() => TomatoStemArt.EndTexture(true));
    static readonly Lazy<Material> section = new(() => PlantMaterials.Surface("TomatoStemCut", sectionTexture.Value, specular: 0.25f, shininess: 30f, rim: 0.05f));
    static readonly Lazy<Material> sectionBrowned = new(() => PlantMaterials.Surface("TomatoStemCutBrowned", sectionBrownedTexture.Value, specular: 0.25f, shininess: 30f, rim: 0.05f));
    static readonly Lazy<Material> end = new(() => PlantMaterials.Surface("TomatoStemEnd", endTexture.Value, specular: 0.25f, shininess: 30f, rim: 0.05f));
    static readonly Lazy<Material> endBrowned = new(() => PlantMaterials.Surface("TomatoStemEndBrowned", endBrownedTexture.Value, specular: 0.25f, shininess: 30f, rim: 0.05f));

    public static void Register()
    {
        Templates.Register(Leaves, BuildLeaves);
        Templates.Register(Stem, BuildStem);
        Templates.Register(Fruit, BuildFruit);
        Templates.Register(Roots, BuildRoots);
        Resources.RegisterGenerated(WiltedCanopyMesh, typeof(Mesh), () => wiltedCanopy.Value);
        Resources.RegisterGenerated(BrownedSectionMaterial, typeof(Material), () => sectionBrowned.Value);
        Resources.RegisterGenerated(BrownedEndMaterial, typeof(Material), () => endBrowned.Value);
        Resources.RegisterGenerated(GalledRootsMesh, typeof(Mesh), () => galledRoots.Value);
        Resources.RegisterGenerated(BlossomEndRotMaterial, typeof(Material), () => blossomEndRot.Value);

        // The art of each part, and what a scenario may swap in for it (the wilted shoot, the browned vessels).
        ArtPreparation.Add(Leaves, () => _ = canopy.Value, () => _ = wiltedCanopy.Value, TomatoArt.PrepareTextures);
        ArtPreparation.Add(Stem, stem.Prepare, TomatoArt.PrepareTextures, JarPrefab.Prepare, () => _ = sectionTexture.Value, () => _ = endTexture.Value,
            () => _ = sectionBrownedTexture.Value, () => _ = endBrownedTexture.Value);
        ArtPreparation.Add(Fruit, () => _ = truss.Value, TomatoArt.PrepareTextures, TomatoFruitRootArt.PrepareTextures, () => _ = TomatoFruitRootArt.BlossomEndRotSkin.Value);
        ArtPreparation.Add(Roots, () => _ = roots.Value, () => _ = galledRoots.Value, TomatoArt.PrepareTextures, TomatoFruitRootArt.PrepareTextures);
    }

    /// <summary>
    /// A shoot top: three compound leaves and two young ones on a hairy stem with a flower truss. "Canopy" is what is
    /// drawn (a scenario may swap its mesh); the hot spot "LeafCanopy" covers all of it; decal spots lie on the leaflets.
    /// </summary>
    static GameObject BuildLeaves()
    {
        var part = new PlantPartBuilder("TomatoLeaves", "tomato-leaves", markerScale: 0.8f);
        var (mesh, leaflets) = canopy.Value;
        var visual = part.Visual("Canopy", mesh, [TomatoArt.LeafMaterial.Value, TomatoArt.StemMaterial.Value, TomatoArt.PetalMaterial.Value]);
        var hotSpot = part.MeshHotSpot("LeafCanopy", visual);
        // The marker stands out of the front of the stem, which stays put when the leaves droop.
        part.Marker(hotSpot, TomatoArt.StemFront(0.4f), tilted: true);
        AddLeafSpots(part, leaflets, 0.012f);
        ComposedSurface.Get("tomato-leaflets", SurfaceKind.Leaf, visual, 0).Dress(part, visual, 0);
        return part.Root;
    }

    /// <summary>A stem piece that splits lengthwise, with the stream test (see <see cref="SplitStem"/>).</summary>
    static GameObject BuildStem()
    {
        var part = new PlantPartBuilder("TomatoStem", "tomato-stem", markerScale: 0.8f);
        stem.Build(part, TomatoArt.StemMaterial.Value, end.Value, section.Value, TomatoArt.HairMaterial.Value, stream: true);
        return part.Root;
    }

    /// <summary>Decal spots round a vertical stem: inner ones on its front, outer ones towards its sides.</summary>
    internal static void AddStemSpots(PlantPartBuilder part, float radius, float length)
    {
        for (int i = 0; i < 6; i++)
        {
            float y = -length * 0.35f + length * 0.7f * i / 5f;
            float angle = (i % 2 == 0 ? 250f : 300f) * MathEx.Deg2Rad + i * 0.3f;
            var normal = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            part.DecalSpot("StemSpot" + i, normal * radius + new Vector3(0, y, 0), normal, i < 3 ? DecalLocation.LeafInner : DecalLocation.LeafOuter, 0.012f);
        }
    }

    /// <summary>A truss of three fruit: ripe, turning and green. The hot spot "FruitSkin" is the ripe one; decal spots lie on all three.</summary>
    static GameObject BuildFruit()
    {
        var part = new PlantPartBuilder("TomatoFruit", "tomato-fruit", markerScale: 0.8f);
        var (fruitMesh, stalkMesh) = truss.Value;
        var fruit = part.Visual("Fruit", fruitMesh, [TomatoFruitRootArt.SkinMaterial.Value]);
        part.Visual("Stalks", stalkMesh, [TomatoArt.StemMaterial.Value], surface: false);
        var (centre, radius, _) = TomatoFruitRootArt.Fruits[0];
        var skin = part.BoxHotSpot("FruitSkin", centre, new Vector3(radius * 2.05f, radius * 1.7f, radius * 2.05f));
        part.Marker(skin, new Vector3(-radius * 0.35f, radius * 0.55f, -radius * 0.75f));
        int n = 0;
        foreach (var (c, r, _) in TomatoFruitRootArt.Fruits)
            for (int k = 0; k < 3; k++)
            {
                float u = 0.55f + 0.12f * k + n * 0.07f, v = 0.35f + 0.15f * k;
                var p = TomatoFruitRootArt.FruitPoint(u, v, r);
                var normal = Vector3.Normalize(p - new Vector3(0, -r * 0.1f, 0));
                part.DecalSpot("FruitSpot" + n++, c + p, normal, k == 0 ? DecalLocation.LeafOuter : DecalLocation.LeafInner, r * 0.5f);
            }
        ComposedSurface.Get("tomato-fruit", SurfaceKind.Fruit, fruit, 0).Dress(part, fruit, 0);
        return part.Root;
    }

    /// <summary>The root system washed out of the soil; the hot spot "RootSystem" covers all of it.</summary>
    static GameObject BuildRoots()
    {
        var part = new PlantPartBuilder("TomatoRoots", "tomato-roots", markerScale: 0.8f);
        var visual = part.Visual("Roots", roots.Value, [TomatoFruitRootArt.RootMaterial.Value, TomatoArt.StemMaterial.Value]);
        var hotSpot = part.MeshHotSpot("RootSystem", visual);
        part.Marker(hotSpot, new Vector3(0.006f, 0.03f, -0.009f));
        return part.Root;
    }

    /// <summary>The leaflets at least half as long as the longest: symptoms are looked for on those, the small ones between are left bare.</summary>
    internal static HashSet<int> Spotted(List<PlacedBlade> leaflets)
    {
        static float Length(PlacedBlade b) => Vector3.Distance(b.Point(0, 0), b.Point(1, 0));
        float longest = leaflets.Max(Length);
        return Enumerable.Range(0, leaflets.Count).Where(i => Length(leaflets[i]) >= 0.5f * longest).ToHashSet();
    }

    /// <summary>Decal spots on the large leaflets: one inside the blade, one near its margin, on alternate sides.</summary>
    internal static void AddLeafSpots(PlantPartBuilder part, List<PlacedBlade> leaflets, float touchSize)
    {
        int n = 0;
        foreach (int i in Spotted(leaflets).Order())
        {
            var leaflet = leaflets[i];
            float side = (n / 2) % 2 == 0 ? -1 : 1;
            part.DecalSpot("LeafSpot" + n++, leaflet.Point(0.45f, 0.35f * side), leaflet.Normal(0.45f, 0.35f * side), DecalLocation.LeafInner, touchSize);
            part.DecalSpot("LeafSpot" + n++, leaflet.Point(0.6f, -0.75f * side), leaflet.Normal(0.6f, -0.75f * side), DecalLocation.LeafOuter, touchSize);
        }
    }
}
