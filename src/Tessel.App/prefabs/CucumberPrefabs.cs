/*
 * Builds the cucumber's leaf, vine, fruit and root templates and offers three swap-in assets by
 * resource name. Register ties the names to builder methods, and each builder assembles a part
 * through PlantPartBuilder, with the vine's details left to SplitStem. Leaf and fruit also get
 * decal spots and finish by handing their outer surface to ComposedSurface, which needs the atlas
 * laid on their meshes. Meshes and materials sit in static fields, so built copies share them.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Platform;
using Engine.Rendering;
using Tessel.App.Art;
using Tessel.Game.Content;

namespace Tessel.App.Prefabs;

/// <summary>Cucumber's plant part templates: "PlantParts/CucumberLeaf", "...Stem" (a vine piece, with the stream test), "...Fruit" and "...Roots".</summary>
public static class CucumberPrefabs
{
    public const string Leaf = "PlantParts/CucumberLeaf";
    public const string Stem = "PlantParts/CucumberStem";
    public const string Fruit = "PlantParts/CucumberFruit";
    public const string Roots = "PlantParts/CucumberRoots";

    /// <summary>The vine's section and cut ends with browned strands, for a scenario to swap in.</summary>
    public const string BrownedSectionMaterial = "materials/cucumber/vine-section-vascular-browning";
    public const string BrownedEndMaterial = "materials/cucumber/vine-end-vascular-browning";

    /// <summary>
    /// Goes through DecalAtlas.Lay because ComposedSurface.Get throws for a mesh without an atlas;
    /// the cut face and the roots are not composed and skip this step.
    /// </summary>
    static readonly Lazy<Mesh> leaf = new(() => DecalAtlas.Lay(CucumberArt.LeafMesh()));
    static readonly SplitStem vine = new("Cucumber vine", CucumberArt.Vine);
    static readonly Lazy<Mesh> fruit = new(() => DecalAtlas.Lay(CucumberArt.Fruit(backHalf: false)));
    static readonly Lazy<Mesh> backHalf = new(() => DecalAtlas.Lay(CucumberArt.Fruit(backHalf: true)));
    /// <summary>
    /// No builder draws this mesh; it is handed out under CurledFruitMesh.
    /// </summary>
    static readonly Lazy<Mesh> curled = new(() => DecalAtlas.Lay(CucumberArt.Fruit(backHalf: false, curl: 1)));

    /// <summary>The whole fruit curled and pinched on one side, as thrips feeding on the young fruit leaves it.</summary>
    public const string CurledFruitMesh = "meshes/cucumber/fruit-curled";
    static readonly Lazy<Mesh> section = new(CucumberArt.FruitSection);
    static readonly Lazy<Mesh> roots = new(CucumberArt.Roots);
    static readonly Lazy<Material> hair = new(() => PlantMaterials.Surface("Cucumber hair", Texture2D.Create(1, 1, new Color32(255, 255, 255)), specular: 0.05f, rim: 0.3f, twoSided: true));
    static readonly Lazy<Material> vineSection = new(() => PlantMaterials.Surface("CucumberVineCut", CucumberArt.VineSection(browned: false), specular: 0.2f, rim: 0.05f));
    static readonly Lazy<Material> vineEnd = new(() => PlantMaterials.Surface("CucumberVineEnd", CucumberArt.VineEnd(browned: false), specular: 0.2f, rim: 0.05f));
    /// <summary>
    /// Takes the same name string as the healthy section material, so tell the two apart by
    /// resource path.
    /// </summary>
    static readonly Lazy<Material> brownedSection = new(() => PlantMaterials.Surface("CucumberVineCut", CucumberArt.VineSection(browned: true), specular: 0.2f, rim: 0.05f));
    static readonly Lazy<Material> brownedEnd = new(() => PlantMaterials.Surface("CucumberVineEnd", CucumberArt.VineEnd(browned: true), specular: 0.2f, rim: 0.05f));

    public static void Register()
    {
        Templates.Register(Leaf, BuildLeaf);
        Templates.Register(Stem, BuildStem);
        Templates.Register(Fruit, BuildFruit);
        Templates.Register(Roots, BuildRoots);
        // The lambdas keep registration from touching the Lazy fields: a browned texture is
        // painted when its factory first runs, and later calls return the same material.
        Resources.RegisterGenerated(BrownedSectionMaterial, typeof(Material), () => brownedSection.Value);
        Resources.RegisterGenerated(CurledFruitMesh, typeof(Mesh), () => curled.Value);
        Resources.RegisterGenerated(BrownedEndMaterial, typeof(Material), () => brownedEnd.Value);
    }

    /// <summary>A leaf on its petiole with a tendril: the hot spot "LeafBlade" covers it, decal spots lie over the blade.</summary>
    static GameObject BuildLeaf()
    {
        var part = new PlantPartBuilder("CucumberLeaf", "cucumber-leaf");
        var visual = part.Visual("Leaf", leaf.Value, [CucumberArt.LeafMaterial.Value, CucumberArt.VineMaterial.Value, hair.Value]);
        var hotSpot = part.MeshHotSpot("LeafBlade", visual);
        part.Marker(hotSpot, CucumberArt.OnBlade(-25, 0.45f).Point);
        int n = 0;
        foreach (float angle in new[] { -100f, -60f, -25f, 10f, 45f, 85f })
            for (int k = 0; k < 2; k++)
            {
                // Makes twelve spots, LeafSpot0 to LeafSpot11: k = 0 gives an inner spot at 0.35,
                // k = 1 an outer one at 0.7, turned 12 further. Angle -25 yields LeafSpot4 at
                // (-25, 0.35) and LeafSpot5 at (-13, 0.7).
                var (point, normal) = CucumberArt.OnBlade(angle + 12 * k, 0.35f + 0.35f * k);
                part.DecalSpot("LeafSpot" + n++, point, normal, k == 0 ? DecalLocation.LeafInner : DecalLocation.LeafOuter, 0.02f);
            }
        // Must follow Visual, since Get reads slot 0's texture and the mesh's atlas from it. Dress
        // then puts the composed material in slot 0, leaving the vine and hair slots alone. Later
        // builds reuse the surface stored under this key, so a different surface needs a key of
        // its own.
        ComposedSurface.Get("cucumber-leaf", SurfaceKind.Leaf, visual, 0).Dress(part, visual, 0);
        return part.Root;
    }

    /// <summary>A vine piece that splits lengthwise, with the stream test (see <see cref="SplitStem"/>).</summary>
    static GameObject BuildStem()
    {
        var part = new PlantPartBuilder("CucumberStem", "cucumber-stem");
        vine.Build(part, CucumberArt.VineMaterial.Value, vineEnd.Value, vineSection.Value, hair.Value, stream: true);
        return part.Root;
    }

    /// <summary>
    /// A fruit on its stalk: the hot spot "FruitSkin" covers it. Cut lengthwise, "BackHalf" stays with its section
    /// "CutFace", where the hot spot "CutSurface" lies.
    /// </summary>
    static GameObject BuildFruit()
    {
        var part = new PlantPartBuilder("CucumberFruit", "cucumber-fruit");
        var whole = part.Visual("FruitWhole", fruit.Value, [CucumberArt.SkinMaterial.Value, CucumberArt.VineMaterial.Value]);
        var skin = part.MeshHotSpot("FruitSkin", whole);
        // The factor sets the marker 2% farther from the origin than the skin point itself.
        part.Marker(skin, CucumberArt.FruitPoint(0.75f, 0.6f) * 1.02f, tilted: true);

        var halves = part.Child("FruitHalves");
        var back = part.Visual("BackHalf", backHalf.Value, [CucumberArt.SkinMaterial.Value, CucumberArt.VineMaterial.Value], halves.Transform);
        var face = part.Visual("CutFace", section.Value, [CucumberArt.FruitSectionMaterial.Value], halves.Transform);
        var cut = part.MeshHotSpot("CutSurface", face);
        part.Marker(cut, new Vector3(0.004f, 0.03f, -0.001f), tilted: true);
        // The halves start hidden, and the clip swaps them for the whole fruit by setting one
        // Active to 0 and the other to 1. It names its targets by string, so these must match the
        // names given to Visual and Child.
        halves.SetActive(false);
        var clip = new AnimationClip("Cut");
        clip.SetCurve("FruitWhole", "GameObject.Active", AnimationCurve.Constant(0, 0.5f, 0));
        clip.SetCurve("FruitHalves", "GameObject.Active", AnimationCurve.Constant(0, 0.5f, 1));
        part.Cut(clip, [whole], [back, face]);

        for (int i = 0; i < 6; i++)
        {
            // From i = 0 to 5 the first coordinate goes from 0.68 to 0.83 and the second from 0.25
            // to 0.75.
            var p = CucumberArt.FruitPoint(0.68f + 0.03f * i, 0.25f + 0.1f * i);
            // Dropping Y leaves a horizontal normal pointing away from the vertical axis; its
            // length is the distance from that axis, not 1.
            part.DecalSpot("FruitSpot" + i, p, new Vector3(p.X, 0, p.Z), i % 2 == 0 ? DecalLocation.LeafInner : DecalLocation.LeafOuter, 0.016f);
        }
        // Only the whole fruit is dressed; the back half merely shows the same composed material,
        // so symptoms stamped on the skin are still there after the cut.
        ComposedSurface.Get("cucumber-fruit", SurfaceKind.Fruit, whole, 0).Dress(part, whole, 0).Show(back, 0);
        return part.Root;
    }

    /// <summary>
    /// Has no decal spots or composed surface, and borrows the tomato's root material, so a change
    /// to that material shows here too.
    /// </summary>
    static GameObject BuildRoots()
    {
        var part = new PlantPartBuilder("CucumberRoots", "cucumber-roots");
        var visual = part.Visual("Roots", roots.Value, [TomatoFruitRootArt.RootMaterial.Value, CucumberArt.VineMaterial.Value]);
        var hotSpot = part.MeshHotSpot("RootSystem", visual);
        part.Marker(hotSpot, new Vector3(0, 0.04f, -0.008f), tilted: true);
        return part.Root;
    }
}
