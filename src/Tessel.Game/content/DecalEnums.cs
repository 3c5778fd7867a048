namespace Tessel.Game.Content;

/// <summary>The decal layer a symptom decal is stamped into.</summary>
public enum TextureDecalType
{
    Color = 0,
    Alpha = 1,
}

/// <summary>The leaf face a decal or base material applies to.</summary>
public enum DecalSpotSide
{
    Top = 0,
    Bottom = 1,
    Both = 2,
}

/// <summary>The set of decal spots on a plant part that a decal goes to.</summary>
public enum DecalLocation
{
    LeafInner = 0,
    LeafOuter = 1,
}
