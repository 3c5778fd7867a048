using Engine;
using Engine.Rendering;
using Tessel.Game.Content;

namespace Tessel.Game.Investigation;

/// <summary>
/// A decal spot: a small projector just above a plant part's surface, pointing at it. When the part is dressed
/// some spots are given a decal image, size and rotation; each of those is also a hot spot.
/// </summary>
public sealed class BakedDecalProjector : Behaviour
{
    /// <summary>Maximum length of the ray to the surface.</summary>
    public float ProjectionDistance = 1f;

    /// <summary>Image stamped on the upper face.</summary>
    public Texture? TextureTop;

    /// <summary>Image stamped on the lower face.</summary>
    public Texture? TextureBottom;

    /// <summary>Side of the stamped square in texture-coordinate units, before aspect correction.</summary>
    public float Size = 0.1f;

    /// <summary>The set of spots this one belongs to.</summary>
    public DecalLocation Location;

    /// <summary>The faces it is stamped on.</summary>
    public DecalSpotSide Side = DecalSpotSide.Both;

    /// <summary>The layer it is stamped into.</summary>
    public TextureDecalType ColorType;

    public bool MaterialNeedsRenderTarget;

    /// <summary>An empty child moved to where the ray meets the surface.</summary>
    public GameObject? HitObject;

    /// <summary>The transform of <see cref="HitObject"/>: the anchor of the spot's marker.</summary>
    public Transform? HitTransform;

    /// <summary>From the spot along its forward direction.</summary>
    public Ray ProjectionRay => new(Transform.Position, Transform.Forward);

    /// <summary>Turns the spot about its local y axis to this many degrees, keeping its x and z angles.</summary>
    public float Rotation
    {
        set
        {
            var euler = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new(euler.X, value, euler.Z);
        }
    }

    // Made on waking rather than at the first frame, so a marker placed while the level is built already has its anchor.
    protected override void Awake()
    {
        HitObject = new GameObject("DecalHit");
        HitObject.Transform.SetParent(Transform, false);
        HitTransform = HitObject.Transform;
    }
}
