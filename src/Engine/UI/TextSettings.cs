using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What happens to lines wider than the rectangle.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>What happens to lines below the rectangle.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Everything that decides how a text is laid out.</summary>
public record struct TextSettings
{
    public Font Font;
    /// <summary>The em size in local units.</summary>
    public float FontSize;
    public FontStyle Style;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing;
    public bool RichText;
    public Color Color;
    /// <summary>Screen pixels per local unit. Sizes are rounded to whole pixels at this scale, so what is drawn matches the layout.</summary>
    public float PixelScale;
    public bool ResizeForBestFit;
    public int MinSize, MaxSize;

    public TextSettings(Font font, float fontSize)
    {
        Font = font;
        FontSize = fontSize;
        LineSpacing = 1;
        RichText = true;
        Color = Color.White;
        PixelScale = 1;
        MinSize = 10;
        MaxSize = 40;
    }
}

/// <summary>The laid-out place of one UTF-16 unit of the text.</summary>
/// <param name="CursorPosition">The pen at the top of its line (local units, y up): where a caret before it stands.</param>
/// <param name="Advance">Its width; 0 for tag characters and line breaks.</param>
/// <param name="Visible">False for tag characters and characters of truncated lines.</param>
public readonly record struct CharacterPosition(Vector2 CursorPosition, float Advance, bool Visible);

/// <summary>One laid-out line.</summary>
/// <param name="StartCharIndex">Index in the text of its first character.</param>
/// <param name="TopY">Its top edge in local units (y up).</param>
/// <param name="Height">Distance from its top to the next line's top.</param>
/// <param name="Width">Width of its characters, without trailing spaces.</param>
public readonly record struct LineInfo(int StartCharIndex, float TopY, float Height, float Width, float Baseline);

/// <summary>One glyph to draw, in local units: the pen on the baseline and the em size.</summary>
public readonly record struct LaidOutGlyph(FontFace Face, int Codepoint, Vector2 Pen, float EmSize, Color Color, int CharIndex);
