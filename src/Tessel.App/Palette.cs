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
    /// <summary>What is off or out of reach: a neutral grey, apart from every green.</summary>
    public static readonly Color Off = Color.FromBytes(0xB4, 0xB4, 0xB0);

    // The tones of controls: light fields with dark ink, raised cards.
    /// <summary>Panels: a step lighter than the background.</summary>
    public static readonly Color Panel = Color.FromBytes(0x2A, 0x3D, 0x2F);
    /// <summary>Cards and wells on a panel.</summary>
    public static readonly Color Card = Color.FromBytes(0x36, 0x4F, 0x3C);
    public static readonly Color CardHover = Color.FromBytes(0x42, 0x60, 0x48);
    /// <summary>Text fields: a warm off-white.</summary>
    public static readonly Color Field = Color.FromBytes(0xF4, 0xF1, 0xE6);
    public static readonly Color Ink = Color.FromBytes(0x1F, 0x2A, 0x21);
    public static readonly Color InkMuted = Color.FromBytes(0x7D, 0x86, 0x78);
    /// <summary>The main action: leaf green with light text.</summary>
    public static readonly Color Action = Color.FromBytes(0x4E, 0x8F, 0x4B);
    /// <summary>A secondary action: earth brown.</summary>
    public static readonly Color Earth = Color.FromBytes(0xA0, 0x74, 0x48);
}
