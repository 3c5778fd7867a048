using Engine;

namespace Tessel.App;

/// <summary>The app's colours: calm greens and earth tones.</summary>
public static class Palette
{
    public static readonly Color Background = Color.FromBytes(0x1E, 0x2B, 0x22);
    public static readonly Color Band = Color.FromBytes(0x25, 0x36, 0x2A);
    public static readonly Color Line = Color.FromBytes(0x3C, 0x55, 0x40);
    public static readonly Color Leaf = Color.FromBytes(0x5E, 0x9E, 0x5A);
    public static readonly Color LeafLight = Color.FromBytes(0x9C, 0xC8, 0x7A);
    public static readonly Color Soil = Color.FromBytes(0xB0, 0x84, 0x55);
    public static readonly Color Text = Color.FromBytes(0xEE, 0xF2, 0xE6);
    public static readonly Color TextMuted = Color.FromBytes(0xA9, 0xB9, 0xA4);
}
