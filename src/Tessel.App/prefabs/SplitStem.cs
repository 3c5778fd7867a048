using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Tessel.App.Art;

namespace Tessel.App.Prefabs;

/// <summary>
/// A stem piece template's tree, the same for every crop: "StemWhole" (shell, stubs, cut ends, hairs) is cut
/// lengthwise into "StemHalves": "BackHalf" stays with its section "CutFace", where the hot spot "CutSurface" lies,
/// and "FrontHalf" is lifted away. With the stream test, the jar rises onto the lower cut end ("OozeSocket"), from
/// which ooze streams when the cause is bacterial; the ooze is then the hot spot "OozeStream".
/// </summary>
/// <remarks>The section's material is the slot a scenario replaces to show stained vessels; its name must hold no blank.</remarks>
sealed class SplitStem(string name, StemPiece piece)
{
    // The skin (the first piece) has the atlas to itself, the stubs share a cell; the halves show the same skin.
    readonly Lazy<Mesh> whole = new(() => DecalAtlas.Lay(piece.Whole(name), 0, p => p == 0, sharedCell: true));
    readonly Lazy<Mesh> back = new(() => DecalAtlas.Lay(piece.BackHalf(name + ", back half"), 0, p => p == 0, sharedCell: true));
    readonly Lazy<Mesh> front = new(() => DecalAtlas.Lay(piece.FrontHalf(name + ", front half"), 0, p => p == 0, sharedCell: true));
    readonly Lazy<Mesh> face = new(() => piece.CutFace(name + " section"));

    public StemPiece Piece => piece;

    /// <summary>Makes the four meshes, if not yet (any thread).</summary>
    public void Prepare() => _ = (whole.Value, back.Value, front.Value, face.Value);

    public void Build(PlantPartBuilder part, Material skin, Material end, Material section, Material hair, bool stream)
    {
        var wholeObject = part.Visual("StemWhole", whole.Value, [skin, end, hair]);
        var halves = part.Child("StemHalves");
        var backObject = part.Visual("BackHalf", back.Value, [skin, hair], halves.Transform);
        var faceObject = part.Visual("CutFace", face.Value, [section], halves.Transform);
        var cut = part.MeshHotSpot("CutSurface", faceObject);
        part.Marker(cut, new Vector3(0.002f, piece.Length * 0.13f, -0.0008f), tilted: true);
        var frontObject = part.Visual("FrontHalf", front.Value, [skin, section, hair], halves.Transform, body: false);
        halves.SetActive(false);

        var clip = new AnimationClip("Cut");
        clip.SetCurve("StemWhole", "GameObject.Active", AnimationCurve.Constant(0, 0.8f, 0));
        clip.SetCurve("StemHalves", "GameObject.Active", AnimationCurve.Constant(0, 0.8f, 1));
        clip.SetCurve("StemHalves/FrontHalf", "localPosition.x", AnimationCurve.EaseInOut(0, 0, 0.6f, piece.Radius * 5));
        clip.SetCurve("StemHalves/FrontHalf", "localPosition.z", AnimationCurve.EaseInOut(0, 0, 0.6f, -piece.Radius * 4));
        clip.SetCurve("StemHalves/FrontHalf", "localEulerAngles.y", AnimationCurve.EaseInOut(0, 0, 0.6f, -30));
        clip.SetCurve("StemHalves/FrontHalf", "GameObject.Active", AnimationCurve.Linear(0.58f, 1, 0.6f, 0));
        part.Cut(clip, [wholeObject], [backObject, faceObject, frontObject]);

        if (stream)
        {
            var socket = part.Child("OozeSocket");
            socket.Transform.LocalPosition = new Vector3(0, -piece.Length / 2, 0);
            JarPrefab.AddOozeTo(socket);
            var ooze = part.BoxHotSpot("OozeStream", new Vector3(0, -piece.Length / 2 - JarPrefab.ThreadLength / 2, 0),
                new Vector3(0.028f, JarPrefab.ThreadLength, 0.028f));
            part.Stream([socket], [ooze.GameObject]);
        }
        TomatoPrefabs.AddStemSpots(part, piece.Radius, piece.Length);
        ComposedSurface.Get(name.ToLowerInvariant().Replace(' ', '-') + "-skin", SurfaceKind.Stem, wholeObject, 0).Dress(part, wholeObject, 0)
            .Show(backObject, 0).Show(frontObject, 0);
    }
}
