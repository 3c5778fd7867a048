using Framework.Content;

namespace Tessel.Game.Content;

/// <summary>A named mesh of a plant part that becomes a hot spot.</summary>
public sealed class MeshHotSpotInfo
{
    /// <summary>A descendant of the part (searched recursively) that carries a hot spot component.</summary>
    public string MeshName { get; set; } = "";

    /// <summary>Hot spots sharing a group name count as one group for scoring.</summary>
    public string GroupName { get; set; } = "Default";

    /// <summary>Close-up picture, loaded as an image when set.</summary>
    public ResourceReference? CloseUpImage { get; set; }

    /// <summary>Authored; no behaviour reads it.</summary>
    public ResourceReference? CloseUpImageOld { get; set; }

    /// <summary>The close-up is looked at through the hand lens.</summary>
    public bool CloseUpUsesLens { get; set; }

    /// <summary>The symptoms present: the right answers.</summary>
    public SymptomType[] SymptomTypes { get; set; } = [];

    /// <summary>Acceptable extra symptoms.</summary>
    public SymptomType[] SecondarySymptomTypes { get; set; } = [];

    /// <summary>The group the distractors are drawn from.</summary>
    public SymptomGroupType SymptomGroup { get; set; }
}
