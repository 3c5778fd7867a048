/*
 * Builds the small plant parts that the investigation tests dress, and the records they dress them
 * with. Creating a PlantPartFixture starts a framework host and installs a resource provider;
 * Build then makes a part from a template and returns it wrapped in a Part, which finds its
 * components and children by name. The static helpers MeshSpot, Decal and Issue make the records a
 * test passes to SetIssues. Errors reads back what the game logged through the host. Tests depend
 * on the names, nesting and order of the children, so a change to the hierarchy can change their
 * expected results.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Framework.Content;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Tests.Framework;

namespace Tessel.Game.Tests.Investigation;

/// <summary>
/// A headless world with the resources plant-part content refers to, and small plant parts built by hand from a
/// template the way the scene controller creates them.
/// </summary>
sealed class PlantPartFixture : IDisposable
{
    public const string CloseUpPath = "images/closeup";
    public const string DecalTopPath = "decals/spot-top";
    public const string DecalBottomPath = "decals/spot-bottom";
    public const string CutMeshPath = "meshes/cut";
    public const string RottenMaterialPath = "materials/rotten";

    public PlantPartFixture()
    {
        // Property initializers run before this body, so the textures, the mesh and the material
        // already exist when they are registered below. Registering the same objects that the
        // properties expose lets a test check with Assert.Same that the game used the loaded
        // resource. A path left out here, such as "images/not-there", acts as a missing resource.
        Fw = new FrameworkHost();
        Provider = new FakeResourceProvider()
            .With(InteractiveHotSpot.MARKER_RESOURCE, MarkerTemplate())
            .With(CloseUpPath, new Texture2D(4, 4, "closeup"))
            .With(DecalTopPath, DecalTop)
            .With(DecalBottomPath, DecalBottom)
            .With(CutMeshPath, CutMesh)
            .With(RottenMaterialPath, Rotten)
            .Install();
    }

    public FrameworkHost Fw { get; }
    public FakeResourceProvider Provider { get; }
    public Texture2D DecalTop { get; } = new(4, 4, "spot-top");
    public Texture2D DecalBottom { get; } = new(4, 4, "spot-bottom");
    public Mesh CutMesh { get; } = new("Cut");
    public Material Rotten { get; } = TestMaterial("Rotten");

    /// <summary>The text of every error the game logged, without prefix or colour.</summary>
    public List<string> Errors =>
        Fw.Lines.Select(l => RichText.Strip(l.Text)).Where(t => t.StartsWith("Error: ")).Select(t => t["Error: ".Length..]).ToList();

    /// <summary>
    /// The shader has one pass with empty vertex and fragment functions, just enough to parse. The
    /// name matters more than the look, since material replacement finds its slot by material name.
    /// </summary>
    public static Material TestMaterial(string name) =>
        new(Shader.Parse(name, "@pass P\n@vertex\nvoid main() {}\n@fragment\nvoid main() {}\n")) { Name = name };

    /// <summary>A marker with a mesh of its own material and a particle burst.</summary>
    static Template MarkerTemplate() => new("SymptomMarker", () =>
    {
        var marker = new GameObject("Marker");
        marker.AddComponent<MeshFilter>();
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = TestMaterial("MarkerSkin");
        var component = marker.AddComponent<SymptomMarker>();
        // The template has no saved asset behind it, so the marker's links to its renderer and
        // burst are set in code.
        component.Renderer = renderer;
        component.CollisionEffect = new Template("Burst", () =>
        {
            var burst = new GameObject("Burst");
            burst.AddComponent<ParticleSystem>();
            return burst;
        });
        return marker;
    });

    /// <summary>
    /// Builds a part: "Blade" (mesh renderer with the materials "LeafSkin" and "Veins") with the hot spot "Lesion"
    /// below it; the hot spot "Tip" whose marker anchor is its child "TipAnchor"; "Fruit" (skinned renderer);
    /// "Bare" (no renderer); the hot spot "Ooze"; "Socket" with an animation; and the decal spots "Inner0".. and
    /// "Outer0".. that are hot spots too. Optionally a cut action (with an animation player) and a stream
    /// action whose socket is "Socket" and whose hot spot to show is "Ooze".
    /// </summary>
    public Part Build(int innerSpots = 0, int outerSpots = 0, bool cut = false, bool stream = false, ScenarioData? scenario = null)
    {
        // The children are added in the order in which tests expect hot spots to be listed:
        // "Lesion", under "Blade", comes before "Tip", and the decal spots come last.
        var template = new Template("PlantParts/Test", () =>
        {
            var root = new GameObject("Part");
            root.AddComponent<InteractiveObject>().SymptomMarkerScale = 2f;
            root.AddComponent<SymptomManager>().CurrentScenario = scenario;

            var blade = Child(root, "Blade");
            blade.AddComponent<MeshFilter>().SharedMesh = new Mesh("BladeMesh");
            // Slot 0 is "LeafSkin" and slot 1 is "Veins". The replacement tests look at both the
            // names and these positions.
            blade.AddComponent<MeshRenderer>().SharedMaterials = [TestMaterial("LeafSkin"), TestMaterial("Veins")];
            // "Lesion" sits one level deeper than the other hot spots, so finding it shows that
            // the search goes below the root's direct children.
            Child(blade, "Lesion").AddComponent<InteractiveHotSpot>();

            var tip = Child(root, "Tip").AddComponent<InteractiveHotSpot>();
            tip.MarkerPosition = Child(tip.GameObject, "TipAnchor");

            Child(root, "Fruit").AddComponent<SkinnedMeshRenderer>().SharedMesh = new Mesh("FruitMesh");
            Child(root, "Bare");
            var ooze = Child(root, "Ooze");
            ooze.AddComponent<InteractiveHotSpot>();
            var socket = Child(root, "Socket");
            var clip = new AnimationClip("Drip");
            socket.AddComponent<Animation>().Clip = clip;
            // With automatic play off, the "Drip" clip does not start merely because the part was
            // created.
            socket.GetComponent<Animation>()!.PlayAutomatically = false;

            // Numbering starts at 0, so innerSpots: 2 gives "Inner0" and "Inner1". With the
            // default of 0 the part has no decal spots at that location.
            for (int i = 0; i < innerSpots; i++) Spot(root, "Inner" + i, DecalLocation.LeafInner);
            for (int i = 0; i < outerSpots; i++) Spot(root, "Outer" + i, DecalLocation.LeafOuter);

            if (cut)
            {
                var player = root.AddComponent<Animation>();
                player.PlayAutomatically = false;
                var action = root.AddComponent<Action_CutSpecimen>();
                action.CutAnimation = new AnimationClip("Cut");
                // The action is given the renderer of "Blade" from this same instance, so it
                // refers to the mesh of the part being built.
                action.MeshesToHide.Add(blade.GetComponent<MeshRenderer>()!);
            }
            if (stream)
            {
                var action = root.AddComponent<Action_BacteriaStream>();
                action.OozeSockets = [socket];
                action.HotSpotsToEnable = [ooze];
            }
            return root;
        });
        return new Part(template.Instantiate());
    }

    static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// Puts the projector and the hot spot on one object, so Part.Spot and Part.HotSpot reach the
    /// same place by the same name. The location decides which decal records may use it.
    /// </summary>
    static void Spot(GameObject parent, string name, DecalLocation location)
    {
        var spot = Child(parent, name);
        spot.AddComponent<BakedDecalProjector>().Location = location;
        spot.AddComponent<InteractiveHotSpot>();
    }

    /// <summary>
    /// Records that keep the default group name fall into one group, "Default". A null closeUp
    /// leaves the image reference null, and the hot spot then offers no close-up action.
    /// </summary>
    public static MeshHotSpotInfo MeshSpot(string meshName, SymptomType[] actual, SymptomGroupType group = SymptomGroupType.Leaf,
        string groupName = "Default", string? closeUp = null, bool lens = false) => new()
    {
        MeshName = meshName,
        SymptomTypes = actual,
        SymptomGroup = group,
        GroupName = groupName,
        CloseUpImage = closeUp is null ? null : new ResourceReference(closeUp),
        CloseUpUsesLens = lens,
    };

    /// <summary>
    /// The number placed is drawn from min up to but not including max, so 1 and 4 give 1, 2 or 3;
    /// equal bounds give exactly that number. The size and rotation ranges here are the ones
    /// ChosenDecalSpot_GetsTheRecordsImagesSizeRotationLayerAndAnswers checks, so change them
    /// together. The close-up path is registered, so a decal hot spot offers the photo.
    /// </summary>
    public static TextureDecalInfo Decal(DecalLocation location, int min, int max, SymptomType[] actual, string groupName = "Default") => new()
    {
        Location = location,
        MinAmount = min,
        MaxAmount = max,
        SymptomTypes = actual,
        SymptomGroup = SymptomGroupType.Leaf,
        GroupName = groupName,
        DecalType = TextureDecalType.Alpha,
        TextureTop = new ResourceReference(DecalTopPath),
        TextureBottom = new ResourceReference(DecalBottomPath),
        MinSize = 0.2f,
        MaxSize = 0.3f,
        MinRotation = 10,
        MaxRotation = 80,
        CloseUpImage = new ResourceReference(CloseUpPath),
    };

    /// <summary>One part issue holding all the given records.</summary>
    public static List<PlantPartIssueData> Issue(MeshHotSpotInfo[]? meshSpots = null, TextureDecalInfo[]? decals = null) =>
        [new PlantPartIssueData { PlantPartPrefabStr = "PlantParts/Test", MeshHotSpots = meshSpots ?? [], TextureDecals = decals ?? [] }];

    public void Dispose() => Fw.Dispose();
}

/// <summary>Handles on a built plant part.</summary>
sealed class Part(GameObject root)
{
    public GameObject Root { get; } = root;
    /// <summary>
    /// The components are looked up on each access and are expected to exist, because Build adds
    /// both to the root.
    /// </summary>
    public SymptomManager Tracker => Root.GetComponent<SymptomManager>()!;
    public InteractiveObject Object => Root.GetComponent<InteractiveObject>()!;
    /// <summary>
    /// Null unless the part was built with cut: true; Stream depends on stream: true in the same
    /// way.
    /// </summary>
    public Action_CutSpecimen? Cut => Root.GetComponent<Action_CutSpecimen>();
    public Action_BacteriaStream? Stream => Root.GetComponent<Action_BacteriaStream>();

    /// <summary>
    /// The global:: prefix is needed because, inside this namespace, plain Framework would mean
    /// Tessel.Game.Tests.Framework. The name must exist in the part, otherwise the lookup fails
    /// with a null reference.
    /// </summary>
    public GameObject Find(string name) => global::Framework.TransformExtensions.FindRecursive(Root.Transform, name)!.GameObject;
    public InteractiveHotSpot HotSpot(string name) => Find(name).GetComponent<InteractiveHotSpot>()!;
    public BakedDecalProjector Spot(string name) => Find(name).GetComponent<BakedDecalProjector>()!;

    /// <summary>
    /// Inactive objects are included because dressing switches off the spots it does not use, and
    /// they would otherwise drop out of the list.
    /// </summary>
    public List<BakedDecalProjector> Spots => Root.GetComponentsInChildren<BakedDecalProjector>(includeInactive: true);
    public List<BakedDecalProjector> ActiveSpots => Spots.Where(s => s.GameObject.ActiveSelf).ToList();
}
