using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Framework;
using Tessel.Game.Content;
using Tessel.Game.Investigation;

namespace Tessel.App.Prefabs;

/// <summary>
/// Assembles a plant part template's object tree the way every part is laid out: a root with the part and its
/// symptom tracker; visible meshes on the plant-body layer (9) with a twin on the surface layer (11) that decal
/// spots project onto; hot spots on layer 8 whose colliders share a mesh but draw nothing, so a scenario that does
/// not use one only switches off a touch area; decal spots just above the surfaces; and the part's actions.
/// </summary>
sealed class PlantPartBuilder
{
    public const int SurfaceLayer = 11;
    /// <summary>How far above its surface a decal spot sits, and the thickness of its touch box.</summary>
    public const float SpotHeight = 0.004f, SpotDepth = 0.005f;

    public PlantPartBuilder(string name, string partDataId, float markerScale = 1f)
    {
        Root = new GameObject(name);
        Part = Root.AddComponent<InteractiveObject>();
        Part.SymptomMarkerScale = markerScale;
        Part.PlantPartData = Resources.Load<PlantPartData>(ContentLibrary.PlantPartDataResourceFolder + partDataId);
        if (Part.PlantPartData is null)
        {
            // A part still shows without its content record, from a plain view.
            Logger.LogError("No plant part data '" + partDataId + "' in the content for " + name);
            Part.PlantPartData = new PlantPartData { Name = name, InitialZoom = 0.8f };
        }
        Root.AddComponent<SymptomManager>();
    }

    public GameObject Root { get; }
    public InteractiveObject Part { get; }

    /// <summary>A visible mesh under <paramref name="parent"/> (the root when null), touchable as plant body and projectable.</summary>
    public GameObject Visual(string name, Mesh mesh, Material[] materials, Transform? parent = null, bool body = true, bool surface = true)
    {
        var go = Child(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterials = materials;
        var shape = go.AddComponent<ShapeColliders>();
        if (body)
        {
            go.Layer = GameManager.PLANT_BODY_LAYER;
            shape.Body = go.AddComponent<MeshCollider>();
            shape.Body.SharedMesh = mesh;
        }
        if (surface)
        {
            var twin = Child(name + "Surface", go.Transform);
            twin.Layer = SurfaceLayer;
            shape.Surface = twin.AddComponent<MeshCollider>();
            shape.Surface.SharedMesh = mesh;
        }
        return go;
    }

    /// <summary>A hot spot touched through the shape of <paramref name="shape"/>'s mesh (kept in step if a scenario swaps that mesh).</summary>
    public InteractiveHotSpot MeshHotSpot(string name, GameObject shape)
    {
        var go = Child(name, shape.Transform);
        go.Layer = GameManager.HOT_SPOT_LAYER;
        var collider = go.AddComponent<MeshCollider>();
        collider.SharedMesh = shape.GetComponent<MeshFilter>()?.SharedMesh;
        var hotSpot = go.AddComponent<InteractiveHotSpot>();
        shape.GetComponent<ShapeColliders>()?.HotSpots.Add(collider);
        return hotSpot;
    }

    /// <summary>Where the hot spot's marker stands: a child named after the hot spot, at <paramref name="position"/> in
    /// the hot spot's space; <paramref name="tilted"/> turns it −90° about X, to stand out of a surface facing −Z.</summary>
    public void Marker(InteractiveHotSpot hotSpot, Vector3 position, bool tilted = false)
    {
        hotSpot.MarkerPosition = Child(hotSpot.Name + "Marker", hotSpot.Transform);
        hotSpot.MarkerPosition.Transform.LocalPosition = position;
        if (tilted) hotSpot.MarkerPosition.Transform.LocalRotation = MathEx.Euler(-90, 0, 0);
    }

    /// <summary>A hot spot touched through a box in the part's space.</summary>
    public InteractiveHotSpot BoxHotSpot(string name, Vector3 centre, Vector3 size, Transform? parent = null)
    {
        var go = Child(name, parent);
        go.Layer = GameManager.HOT_SPOT_LAYER;
        go.Transform.LocalPosition = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go.AddComponent<InteractiveHotSpot>();
    }

    /// <summary>
    /// A decal spot <see cref="SpotHeight"/> above a surface point, looking at it, with a thin touch box lying on the
    /// surface and an anchor for its marker there. It sits in a frame whose up is the surface normal (turned 90° about
    /// x, it looks down that frame's y), so the decal's rotation, a turn about the spot's y, spins it on the surface.
    /// </summary>
    public BakedDecalProjector DecalSpot(string name, Vector3 point, Vector3 normal, DecalLocation location, float touchSize, Transform? parent = null)
    {
        normal = Vector3.Normalize(normal);
        var frame = Child(name + "Frame", parent);
        frame.Transform.LocalPosition = point;
        var along = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY));
        frame.Transform.LocalRotation = MathEx.LookRotation(along, normal);
        var go = Child(name, frame.Transform);
        go.Layer = GameManager.HOT_SPOT_LAYER;
        go.Transform.LocalPosition = new Vector3(0, SpotHeight, 0);
        go.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var spot = go.AddComponent<BakedDecalProjector>();
        spot.Location = location;
        spot.ProjectionDistance = 0.05f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(touchSize, touchSize, SpotDepth);
        box.Center = new Vector3(0, 0, SpotHeight - SpotDepth / 2);
        go.AddComponent<InteractiveHotSpot>();
        return spot;
    }

    /// <summary>Cutting the specimen open: shows and hides renderers and plays the cut clip on the root.</summary>
    public Action_CutSpecimen Cut(AnimationClip clip, IEnumerable<GameObject> hide, IEnumerable<GameObject> show)
    {
        var player = Root.AddComponent<Animation>();
        player.PlayAutomatically = false;
        player.AddClip(clip, clip.Name);
        var cut = Root.AddComponent<Action_CutSpecimen>();
        cut.CutAnimation = clip;
        foreach (var go in hide) if (go.GetComponent<MeshRenderer>() is { } r) cut.MeshesToHide.Add(r);
        foreach (var go in show) if (go.GetComponent<MeshRenderer>() is { } r) cut.MeshesToShow.Add(r);
        return cut;
    }

    /// <summary>The stream test: ooze from the sockets when the cause is bacterial, and the ooze to tag.</summary>
    public Action_BacteriaStream Stream(GameObject[] sockets, GameObject[] hotSpotsToEnable)
    {
        var stream = Root.AddComponent<Action_BacteriaStream>();
        stream.OozeSockets = sockets;
        stream.HotSpotsToEnable = hotSpotsToEnable;
        return stream;
    }

    public GameObject Child(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Root.Transform, false);
        return go;
    }
}

/// <summary>
/// The colliders made from one visible mesh: its plant-body and surface colliders and the hot spots that share its
/// shape. When the part is first shown (after the scenario has dressed it) they take the mesh then drawn, since a
/// scenario may swap it (a wilted canopy for a healthy one); and where a hot spot of the same shape is in play,
/// the body collider steps aside so touches find the hot spot rather than an identical surface in front of it.
/// </summary>
public sealed class ShapeColliders : Behaviour
{
    public MeshCollider? Body;
    public MeshCollider? Surface;
    public List<MeshCollider> HotSpots = new();

    protected override void Start()
    {
        var mesh = GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null) return;
        if (Body is not null) Body.SharedMesh = mesh;
        if (Surface is not null) Surface.SharedMesh = mesh;
        bool hotSpotInPlay = false;
        foreach (var collider in HotSpots)
        {
            collider.SharedMesh = mesh;
            hotSpotInPlay |= collider.GameObject.ActiveSelf;
        }
        if (Body is not null) Body.Enabled = !hotSpotInPlay;
    }
}
