using Framework.Content;

namespace Tessel.Game.Content;

/// <summary>A kind of symptom decal scattered over a plant part's decal spots; each decal placed is a hot spot.</summary>
public sealed class TextureDecalInfo
{
    /// <summary>The decal layer it is drawn into.</summary>
    public TextureDecalType DecalType { get; set; }

    /// <summary>Authored; placement does not read it.</summary>
    public DecalSpotSide Side { get; set; } = DecalSpotSide.Both;

    /// <summary>Decal image for the upper face.</summary>
    public ResourceReference? TextureTop { get; set; }

    /// <summary>Decal image for the lower face.</summary>
    public ResourceReference? TextureBottom { get; set; }

    /// <summary>The set of decal spots the decals go to.</summary>
    public DecalLocation Location { get; set; }

    /// <summary>How many spots get the decal: drawn from <see cref="MinAmount"/> inclusive to <see cref="MaxAmount"/> exclusive; equal bounds give exactly that.</summary>
    public int MinAmount { get; set; }

    public int MaxAmount { get; set; }

    public float MinSize { get; set; }

    public float MaxSize { get; set; }

    /// <summary>Rotation range in degrees.</summary>
    public float MinRotation { get; set; }

    public float MaxRotation { get; set; }

    /// <summary>Hot spots sharing a group name count as one group for scoring.</summary>
    public string GroupName { get; set; } = "Default";

    public ResourceReference? CloseUpImage { get; set; }

    /// <summary>Authored; no behaviour reads it.</summary>
    public ResourceReference? CloseUpImageOld { get; set; }

    /// <summary>The symptoms present at these hot spots: the right answers.</summary>
    public SymptomType[] SymptomTypes { get; set; } = [];

    /// <summary>Symptoms present that are acceptable but not required.</summary>
    public SymptomType[] SecondarySymptomTypes { get; set; } = [];

    /// <summary>The group the distractors are drawn from.</summary>
    public SymptomGroupType SymptomGroup { get; set; }
}
