using System.Numerics;
using Framework.Content;

namespace Tessel.Game.Content;

/// <summary>One kind of plant part and the camera view that resetting the view returns to.</summary>
public sealed class PlantPartData
{
    public PlantPartType Type { get; set; }

    /// <summary>Shown in debug overlays only.</summary>
    public string Name { get; set; } = "";

    /// <summary>The part's icon in the plant-part selector and the symptom tray.</summary>
    public ResourceReference? Icon { get; set; }

    /// <summary>Initial view rotation, Euler angles in degrees.</summary>
    public Vector3 Orientation { get; set; }

    /// <summary>Initial pan target: the point the camera looks at.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Initial camera distance.</summary>
    public float InitialZoom { get; set; }
}
