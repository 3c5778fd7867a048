using Framework.Content;

namespace Tessel.Game.Content;

/// <summary>A material swapped on a named mesh of a plant part.</summary>
public sealed class MaterialReplacementInfo
{
    /// <summary>A descendant of the part, searched recursively.</summary>
    public string MeshName { get; set; } = "";

    /// <summary>The slot to replace, compared with the current material's name up to its first blank.</summary>
    public string MaterialName { get; set; } = "";

    /// <summary>Resolves to the new material.</summary>
    public ResourceReference? NewMaterial { get; set; }
}

/// <summary>A mesh swapped on a named child of a plant part.</summary>
public sealed class MeshReplacementInfo
{
    /// <summary>A direct child of the part.</summary>
    public string MeshName { get; set; } = "";

    /// <summary>Resolves to the new mesh.</summary>
    public ResourceReference? NewMesh { get; set; }
}

/// <summary>A named mesh of a plant part shown or hidden.</summary>
public sealed class MeshVisibilityInfo
{
    /// <summary>A descendant of the part, searched recursively.</summary>
    public string MeshName { get; set; } = "";

    /// <summary>Whether its renderer is enabled.</summary>
    public bool Visible { get; set; }
}
