using System.Xml;

namespace Tessel.Game.Content;

/// <summary>A mesh decal of a plant part issue; held for authoring, read by no behaviour.</summary>
public sealed class MeshDecalInfo
{
    public string CloseUpImage { get; set; } = "";

    public bool CloseUpUsesLens { get; set; }

    /// <summary>A new blank record; the element's contents are not read.</summary>
    public static MeshDecalInfo FromXml(XmlElement element) => new();
}
