namespace Tessel.Game.Visuals;

/// <summary>Types of the key-framed animation player.</summary>
public static class Animation2D
{
    /// <summary>Easing from one key frame to the next; the same five curves as the tweens.</summary>
    public enum AnimationCurveType
    {
        Linear = 0,
        EaseOutQuad = 1,
        EaseOutElastic = 2,
        EaseInQuad = 3,
        SineWave = 4,
    }
}
