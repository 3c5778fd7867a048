/*
 * Assembles the leaf, stem and storage roots of a cassava plant as plant part templates, and
 * offers diseased meshes and sections as generated resources. Register hands over delegates only;
 * meshes and materials wait in static Lazy fields until a builder or a resource request reads
 * them, and are shared from then on. The builders place hot spots, markers and decal spots from
 * the same paths and lobes that CassavaArt supplies, so these follow the shape. BuildRoots also
 * makes the animation that takes the end of one root away.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Tessel.App.Art;
using Tessel.Game.Content;

namespace Tessel.App.Prefabs;

/// <summary>Cassava's plant part templates: "PlantParts/CassavaLeaf", "...Stem" and "...Roots" (the storage roots, one of which cuts across).</summary>
public static class CassavaPrefabs
{
    public const string Leaf = "PlantParts/CassavaLeaf";
    public const string Stem = "PlantParts/CassavaStem";
    public const string Roots = "PlantParts/CassavaRoots";

    /// <summary>The root section a scenario swaps in for cassava brown streak: brown, corky patches in the flesh.</summary>
    public const string NecroticRootSectionMaterial = "materials/cassava/root-section-necrosis";
    /// <summary>The root section a scenario swaps in for a water mould's root rot: soft, watery decay from the peel inwards.</summary>
    public const string RottedRootSectionMaterial = "materials/cassava/root-section-soft-rot";

    /// <summary>Leaf meshes a scenario swaps in: warped by mosaic, limp, or a witches' broom of thin shoots with tiny leaves.</summary>
    public const string MosaicLeafMesh = "meshes/cassava/leaf-mosaic", WiltedLeafMesh = "meshes/cassava/leaf-wilted", WitchesBroomMesh = "meshes/cassava/witches-broom";

    /// <summary>Thin storage roots of a stunted plant: the roots, the cut root's far end and its section, swapped together.</summary>
    public const string ThinRootsMesh = "meshes/cassava/roots-thin", ThinRootEndMesh = "meshes/cassava/root-end-thin", ThinRootFaceMesh = "meshes/cassava/root-face-thin";
    /// <summary>
    /// Passed to the thin roots, the thin end and the thin face alike; with differing values the
    /// cut pieces would not fit the root.
    /// </summary>
    const float ThinGirth = 0.55f;

    /// <summary>
    /// Keeps the lobes together with the mesh they came from, because BuildLeaf needs them to place
    /// the marker and decal spots.
    /// </summary>
    static readonly Lazy<(Mesh Mesh, List<PlacedBlade> Lobes)> leaf = new(() =>
    {
        var (mesh, lobes) = CassavaArt.Leaf();
        return (DecalAtlas.Lay(mesh), lobes);
    });
    /// <summary>
    /// The swapped-in leaf forms are laid out by DecalAtlas just as the healthy leaf is, since they
    /// take its place.
    /// </summary>
    static readonly Lazy<Mesh> mosaicLeaf = new(() => DecalAtlas.Lay(CassavaArt.Leaf(CassavaArt.LeafForm.Mosaic).Mesh));
    static readonly Lazy<Mesh> wiltedLeaf = new(() => DecalAtlas.Lay(CassavaArt.Leaf(CassavaArt.LeafForm.Wilted).Mesh));
    static readonly Lazy<Mesh> broom = new(() => DecalAtlas.Lay(CassavaArt.WitchesBroom()));
    /// <summary>
    /// Only the roots go through DecalAtlas.Lay, as in the healthy set below; the end and the face
    /// are used as they come.
    /// </summary>
    static readonly Lazy<Mesh> thinRoots = new(() => DecalAtlas.Lay(CassavaArt.Roots(ThinGirth)));
    static readonly Lazy<Mesh> thinRootEnd = new(() => CassavaArt.RootEnd(ThinGirth));
    static readonly Lazy<Mesh> thinRootFace = new(() => CassavaArt.CutFace(ThinGirth));
    static readonly SplitStem stem = new("Cassava stem", CassavaArt.Stem);
    static readonly Lazy<Mesh> roots = new(() => DecalAtlas.Lay(CassavaArt.Roots()));
    static readonly Lazy<Mesh> rootEnd = new(() => CassavaArt.RootEnd());
    static readonly Lazy<Mesh> rootFace = new(() => CassavaArt.CutFace());
    static readonly Lazy<Material> stemSection = new(() => PlantMaterials.Surface("CassavaStemCut", CassavaArt.StemSection(), specular: 0.15f, rim: 0.05f));
    static readonly Lazy<Material> stemEnd = new(() => PlantMaterials.Surface("CassavaStemEnd", CassavaArt.StemEnd(), specular: 0.15f, rim: 0.05f));
    static readonly Lazy<Material> rootSection = new(() => PlantMaterials.Surface("CassavaRootCut", CassavaArt.RootSection(necrotic: false), specular: 0.25f, shininess: 30f, rim: 0.05f));
    /// <summary>
    /// The rotted and necrotic sections carry the healthy one's material name. Rot gets a higher
    /// specular (0.45 against 0.25) and shininess, which makes it look wet.
    /// </summary>
    static readonly Lazy<Material> rottedSection = new(() => PlantMaterials.Surface("CassavaRootCut", CassavaArt.RottedRootSection(), specular: 0.45f, shininess: 40f, rim: 0.05f));
    static readonly Lazy<Material> necroticSection = new(() => PlantMaterials.Surface("CassavaRootCut", CassavaArt.RootSection(necrotic: true), specular: 0.2f, shininess: 30f, rim: 0.05f));

    /// <summary>
    /// Builders are filed under template names, the variants under resource paths. Reading a
    /// variant's path makes its art at that moment; a variant nobody asks for costs nothing.
    /// </summary>
    public static void Register()
    {
        Templates.Register(Leaf, BuildLeaf);
        Templates.Register(Stem, BuildStem);
        Templates.Register(Roots, BuildRoots);
        Engine.Platform.Resources.RegisterGenerated(NecroticRootSectionMaterial, typeof(Material), () => necroticSection.Value);
        Engine.Platform.Resources.RegisterGenerated(RottedRootSectionMaterial, typeof(Material), () => rottedSection.Value);
        Engine.Platform.Resources.RegisterGenerated(MosaicLeafMesh, typeof(Mesh), () => mosaicLeaf.Value);
        Engine.Platform.Resources.RegisterGenerated(WiltedLeafMesh, typeof(Mesh), () => wiltedLeaf.Value);
        Engine.Platform.Resources.RegisterGenerated(WitchesBroomMesh, typeof(Mesh), () => broom.Value);
        Engine.Platform.Resources.RegisterGenerated(ThinRootsMesh, typeof(Mesh), () => thinRoots.Value);
        Engine.Platform.Resources.RegisterGenerated(ThinRootEndMesh, typeof(Mesh), () => thinRootEnd.Value);
        Engine.Platform.Resources.RegisterGenerated(ThinRootFaceMesh, typeof(Mesh), () => thinRootFace.Value);
    }

    /// <summary>One leaf on its petiole: the hot spot "LeafBlade" covers it, decal spots lie along the lobes.</summary>
    static GameObject BuildLeaf()
    {
        var part = new PlantPartBuilder("CassavaLeaf", "cassava-leaf");
        var (mesh, lobes) = leaf.Value;
        var visual = part.Visual("Leaf", mesh, [CassavaArt.LeafMaterial.Value, CassavaArt.PetioleMaterial.Value]);
        var hotSpot = part.MeshHotSpot("LeafBlade", visual);
        // Needs at least four lobes.
        part.Marker(hotSpot, lobes[3].Point(0.5f, 0.3f));
        int n = 0;
        foreach (var lobe in lobes)
            for (int k = 0; k < 2; k++)
            {
                // Two spots to a lobe, on opposite sides of its midline: k = 0 gives an inner one
                // at t = 0.35, k = 1 an outer one at t = 0.65. The fourth lobe thus gets LeafSpot6
                // and LeafSpot7.
                float t = 0.35f + 0.3f * k, s = k == 0 ? 0.4f : -0.4f;
                part.DecalSpot("LeafSpot" + n++, lobe.Point(t, s), lobe.Normal(t, s), k == 0 ? DecalLocation.LeafInner : DecalLocation.LeafOuter, 0.016f);
            }
        ComposedSurface.Get("cassava-leaf", SurfaceKind.Leaf, visual, 0).Dress(part, visual, 0);
        return part.Root;
    }

    /// <summary>
    /// SplitStem does the assembly, with the stem's own material outside and separate ones for the
    /// cut end and the section.
    /// </summary>
    static GameObject BuildStem()
    {
        var part = new PlantPartBuilder("CassavaStem", "cassava-stem");
        stem.Build(part, CassavaArt.StemMaterial.Value, stemEnd.Value, stemSection.Value, CassavaArt.StemMaterial.Value, stream: false);
        return part.Root;
    }

    /// <summary>
    /// The stem base with its storage roots: the hot spot "StorageRoots" covers them. Cut, the far end of the front
    /// root ("RootEnd") is taken away and its section "RootFace", where the hot spot "CutSurface" lies, shows.
    /// </summary>
    static GameObject BuildRoots()
    {
        var part = new PlantPartBuilder("CassavaRoots", "cassava-roots");
        // The order of the materials must match the mesh's submeshes. The third is maize's root
        // material, so a change there shows here too.
        var visual = part.Visual("Roots", roots.Value, [CassavaArt.RootMaterial.Value, CassavaArt.StemMaterial.Value, MaizeArt.RootMaterial.Value]);
        var hotSpot = part.MeshHotSpot("StorageRoots", visual);
        // Root 0 is the one that gets cut. The marker starts on its centre line and moves one
        // radius towards negative z, which brings it from inside the root to its front surface.
        var (path, widest) = CassavaArt.StorageRoots[0];
        part.Marker(hotSpot, path(0.3f) + new Vector3(0, 0, -CassavaArt.RootRadius(0.3f, widest, 0)));

        var end = part.Visual("RootEnd", rootEnd.Value, [CassavaArt.RootMaterial.Value, rootSection.Value], surface: false);
        // The end is moved to the cut point, so its mesh is modelled around that point. Set this
        // before the clip is made, which reads it as the start of the slide.
        end.Transform.LocalPosition = path(CassavaArt.CutAt);
        // Not moved, unlike the end: its mesh already has to lie at the cut in the part's space.
        // It shares the section material with the end, so both sides of the cut match.
        var face = part.Visual("RootFace", rootFace.Value, [rootSection.Value]);
        var cut = part.MeshHotSpot("CutSurface", face);
        var tangent = PlantShapes.Tangent(path, CassavaArt.CutAt);
        // The small step along the root lifts the marker just off the face, so the two do not
        // coincide.
        part.Marker(cut, path(CassavaArt.CutAt) + tangent * 0.001f);
        face.SetActive(false);

        // Where the end slides to: 0.05 further along the root, plus a shift sideways, down and to
        // the front that uncovers the face.
        var away = path(CassavaArt.CutAt) + tangent * 0.05f + new Vector3(0.03f, -0.02f, -0.02f);
        var clip = new AnimationClip("Cut");
        // The face is on from time 0, while the end still covers it, so no gap shows when the end
        // begins to move.
        clip.SetCurve("RootFace", "GameObject.Active", AnimationCurve.Constant(0, 0.8f, 1));
        clip.SetCurve("RootEnd", "localPosition.x", AnimationCurve.EaseInOut(0, end.Transform.LocalPosition.X, 0.6f, away.X));
        clip.SetCurve("RootEnd", "localPosition.y", AnimationCurve.EaseInOut(0, end.Transform.LocalPosition.Y, 0.6f, away.Y));
        clip.SetCurve("RootEnd", "localPosition.z", AnimationCurve.EaseInOut(0, end.Transform.LocalPosition.Z, 0.6f, away.Z));
        // Falls from 1 to 0 in the last 0.02 seconds of the slide, so the end disappears as it
        // arrives.
        clip.SetCurve("RootEnd", "GameObject.Active", AnimationCurve.Linear(0.58f, 1, 0.6f, 0));
        part.Cut(clip, [], [face]);

        for (int i = 0; i < 6; i++)
        {
            // Walks through roots 1, 2, 3, 4, 1, 2 and leaves out root 0, whose end is cut away;
            // at least five roots are needed. t grows from 0.35 to 0.75, so the second visit to a
            // root lands further along it: root 1 has spots at 0.35 and 0.67.
            var (p, w) = CassavaArt.StorageRoots[1 + i % 4];
            float t = 0.35f + 0.08f * i;
            var centre = p(t);
            // A direction square to the root and to the vertical, pulled towards negative z. For a
            // vertical root the cross product is zero, and the added term alone gives (0, 0, -1),
            // so there is still something to normalise.
            var normal = Vector3.Normalize(Vector3.Cross(PlantShapes.Tangent(p, t), Vector3.UnitY) + new Vector3(0, 0, -0.8f));
            part.DecalSpot("RootSpot" + i, centre + normal * CassavaArt.RootRadius(t, w, 0), normal, i % 2 == 0 ? DecalLocation.LeafInner : DecalLocation.LeafOuter, 0.018f);
        }
        ComposedSurface.Get("cassava-roots", SurfaceKind.Root, visual, 0).Dress(part, visual, 0);
        return part.Root;
    }
}
