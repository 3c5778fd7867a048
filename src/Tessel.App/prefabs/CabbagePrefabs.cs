/*
 * Assembles the leaf, head, stalk and roots of a cabbage as plant part templates, from meshes and
 * materials that CabbageArt makes. Register only hands over delegates; the art sits in static Lazy
 * fields, is made on first use and is then shared by the parts built from it. A builder adds
 * visuals to a PlantPartBuilder, lays hot spots, markers and decal spots on them, and returns the
 * builder's root. The black rot materials are not used by the builders but are reached through
 * their resource paths.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Platform;
using Engine.Rendering;
using Tessel.App.Art;
using Tessel.Game.Content;

namespace Tessel.App.Prefabs;

/// <summary>Cabbage's plant part templates: "PlantParts/CabbageLeaf", "...Head" (the harvested head, a fruit), "...Stem" and "...Roots".</summary>
public static class CabbagePrefabs
{
    public const string Leaf = "PlantParts/CabbageLeaf";
    public const string Head = "PlantParts/CabbageHead";
    public const string Stem = "PlantParts/CabbageStem";
    public const string Roots = "PlantParts/CabbageRoots";

    /// <summary>
    /// Lazy runs its factory once even when several threads ask together, and throws a factory's
    /// exception again on later reads. The meshes that are dressed with a composed surface below go
    /// through DecalAtlas.Lay first.
    /// </summary>
    static readonly Lazy<Mesh> leaf = new(() => DecalAtlas.Lay(CabbageArt.OuterLeaf()));
    static readonly Lazy<Mesh> ball = new(() => DecalAtlas.Lay(CabbageArt.Ball(backHalf: false)));
    static readonly Lazy<Mesh> backHalf = new(() => DecalAtlas.Lay(CabbageArt.Ball(backHalf: true)));
    static readonly Lazy<Mesh> section = new(CabbageArt.Section);
    static readonly Lazy<Mesh> wrappers = new(CabbageArt.Wrappers);
    static readonly SplitStem stalk = new("Cabbage stalk", CabbageArt.Stalk);
    static readonly Lazy<Mesh> roots = new(CabbageArt.Roots);
    static readonly Lazy<Material> stalkSection = new(() => PlantMaterials.Surface("CabbageStalkCut", CabbageArt.StalkSection(), specular: 0.2f, rim: 0.05f));
    static readonly Lazy<Material> stalkEnd = new(() => PlantMaterials.Surface("CabbageStalkEnd", CabbageArt.StalkEnd(), specular: 0.2f, rim: 0.05f));
    /// <summary>
    /// Carries the same material name and shading as the healthy section; only the texture differs,
    /// and the resource path tells the two apart.
    /// </summary>
    static readonly Lazy<Material> blackRotSection = new(() => PlantMaterials.Surface("CabbageStalkCut", CabbageArt.StalkSection(blackRot: true), specular: 0.2f, rim: 0.05f));
    static readonly Lazy<Material> blackRotEnd = new(() => PlantMaterials.Surface("CabbageStalkEnd", CabbageArt.StalkEnd(blackRot: true), specular: 0.2f, rim: 0.05f));

    /// <summary>The stalk's section and cut ends with the vessels black: black rot.</summary>
    public const string BlackRotSectionMaterial = "materials/cabbage/stalk-section-black-rot";
    public const string BlackRotEndMaterial = "materials/cabbage/stalk-end-black-rot";

    /// <summary>
    /// The resource delegates return the Lazy's value, so repeated calls give the same material
    /// instance.
    /// </summary>
    public static void Register()
    {
        Templates.Register(Leaf, BuildLeaf);
        Templates.Register(Head, BuildHead);
        Templates.Register(Stem, BuildStem);
        Templates.Register(Roots, BuildRoots);
        Resources.RegisterGenerated(BlackRotSectionMaterial, typeof(Material), () => blackRotSection.Value);
        Resources.RegisterGenerated(BlackRotEndMaterial, typeof(Material), () => blackRotEnd.Value);
    }

    /// <summary>An outer leaf: the hot spot "LeafBlade" covers it, decal spots lie over both halves of the blade.</summary>
    static GameObject BuildLeaf()
    {
        var part = new PlantPartBuilder("CabbageLeaf", "cabbage-leaf");
        var visual = part.Visual("Leaf", leaf.Value, [CabbageArt.LeafMaterial.Value, CabbageArt.RibMaterial.Value]);
        var hotSpot = part.MeshHotSpot("LeafBlade", visual);
        // The leaf visual is not moved within the part, so the identity matrix makes the blade's
        // points match the mesh.
        var blade = new PlacedBlade(CabbageArt.Leaf, Matrix4x4.Identity);
        part.Marker(hotSpot, blade.Point(0.55f, 0.35f));
        int n = 0;
        for (int i = 0; i < 5; i++)
            for (int side = -1; side <= 1; side += 2)
            {
                // Five steps from 0.22 to 0.78, on two sides, with an inner and an outer spot: 20
                // in all. Even numbers are inner and odd ones outer; LeafSpot6, for example, is
                // the inner spot at t = 0.36 on the positive side.
                float t = 0.22f + 0.14f * i;
                part.DecalSpot("LeafSpot" + n++, blade.Point(t, side * 0.45f), blade.Normal(t, side * 0.45f), DecalLocation.LeafInner, 0.025f);
                part.DecalSpot("LeafSpot" + n++, blade.Point(t, side * 0.85f), blade.Normal(t, side * 0.85f), DecalLocation.LeafOuter, 0.025f);
            }
        ComposedSurface.Get("cabbage-leaf", SurfaceKind.Leaf, visual, 0).Dress(part, visual, 0);
        return part.Root;
    }

    /// <summary>
    /// A head in its wrapper leaves: hot spots "HeadSurface" and "WrapperLeaves"; cut in half, "BackHalf" stays
    /// with its section "CutFace", where the hot spot "CutSurface" lies.
    /// </summary>
    static GameObject BuildHead()
    {
        var part = new PlantPartBuilder("CabbageHead", "cabbage-head");
        var head = part.Visual("Head", ball.Value, [CabbageArt.HeadMaterial.Value]);
        var wrap = part.Visual("Wrappers", wrappers.Value, [CabbageArt.LeafMaterial.Value]);
        var surface = part.MeshHotSpot("HeadSurface", head);
        part.Marker(surface, CabbageArt.HeadPoint(0.75f, 0.7f, 1.01f));
        part.MeshHotSpot("WrapperLeaves", wrap);

        var halves = part.Child("HeadHalves");
        var back = part.Visual("BackHalf", backHalf.Value, [CabbageArt.HeadMaterial.Value], halves.Transform);
        var face = part.Visual("CutFace", section.Value, [CabbageArt.SectionMaterial.Value], halves.Transform);
        var cut = part.MeshHotSpot("CutSurface", face);
        part.Marker(cut, new Vector3(0.02f, 0.02f, -0.001f), tilted: true);
        // The halves stay hidden until the cut clip shows them; switching their parent covers both
        // at once.
        halves.SetActive(false);
        var clip = new AnimationClip("Cut");
        // Curves find their objects by name, so these strings must match the names given above.
        // The values are constant from time 0, so whole head and halves change places at once,
        // with no moment showing both.
        clip.SetCurve("Head", "GameObject.Active", AnimationCurve.Constant(0, 0.5f, 0));
        clip.SetCurve("Wrappers", "GameObject.Active", AnimationCurve.Constant(0, 0.5f, 0));
        clip.SetCurve("HeadHalves", "GameObject.Active", AnimationCurve.Constant(0, 0.5f, 1));
        part.Cut(clip, [head, wrap], [back, face]);

        for (int i = 0; i < 6; i++)
        {
            // The point also serves as the normal, since on a ball around the origin the way out
            // from the centre is the way the surface faces.
            var p = CabbageArt.HeadPoint(0.62f + 0.05f * i, 0.5f + 0.06f * i, 1.0f);
            part.DecalSpot("HeadSpot" + i, p, p, i % 2 == 0 ? DecalLocation.LeafInner : DecalLocation.LeafOuter, 0.02f);
        }
        // The back half shows the head's composed surface too, so the outside still matches after
        // the cut.
        ComposedSurface.Get("cabbage-head", SurfaceKind.Leaf, head, 0).Dress(part, head, 0).Show(back, 0);
        return part.Root;
    }

    /// <summary>
    /// SplitStem does the assembly; the stalk's own material is passed for the outside, the other
    /// two for the cut end and the section.
    /// </summary>
    static GameObject BuildStem()
    {
        var part = new PlantPartBuilder("CabbageStem", "cabbage-stem");
        stalk.Build(part, CabbageArt.StalkMaterial.Value, stalkEnd.Value, stalkSection.Value, CabbageArt.StalkMaterial.Value, stream: false);
        return part.Root;
    }

    /// <summary>
    /// Has no cut and no decal spots. The root material is the tomato's, so a change to that one
    /// shows here too.
    /// </summary>
    static GameObject BuildRoots()
    {
        var part = new PlantPartBuilder("CabbageRoots", "cabbage-roots");
        var visual = part.Visual("Roots", roots.Value, [TomatoFruitRootArt.RootMaterial.Value, CabbageArt.StalkMaterial.Value]);
        var hotSpot = part.MeshHotSpot("RootSystem", visual);
        part.Marker(hotSpot, new Vector3(0, 0.05f, -0.011f), tilted: true);
        return part.Root;
    }
}
