namespace Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> turns the screen size into the canvas's scale factor.</summary>
public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Sets the scale factor of the canvas on its object, so layouts made for one resolution fit any window.</summary>
public sealed class CanvasScaler : Behaviour
{
    float match;

    public ScaleMode ScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    /// <summary>The resolution the layout was designed for.</summary>
    public System.Numerics.Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 follows the width, 1 the height; between, a logarithmic blend of the two.</summary>
    public float MatchWidthOrHeight { get => match; set => match = Math.Clamp(value, 0f, 1f); }
    /// <summary>The factor used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The scale factor for a screen of this many pixels.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        // Blending the logarithms keeps the factor at 1 for the reference size and symmetric for halving and doubling.
        float logWidth = MathF.Log2(Math.Max(1, screenWidth) / ReferenceResolution.X);
        float logHeight = MathF.Log2(Math.Max(1, screenHeight) / ReferenceResolution.Y);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * match);
    }
}
