namespace Tessel.Game.Visuals;

/// <summary>
/// The float parameters of the plant surface shaders that base materials set, with the ranges the shaders take:
/// "_Hue" turns the colour round the hue circle (−1..1, a quarter turn at the ends), "_VeinContrast" sets how much
/// veins stand out (0 none, 1 as painted, 2 twice), "_Chlorosis" yellows the tissue (0 healthy, 1 pale yellow),
/// "_Sheen" adds the waxy or glossy lustre of a healthy surface (0 dull, 1 full).
/// </summary>
public static class SurfaceParameters
{
    public const string Hue = "_Hue", VeinContrast = "_VeinContrast", Chlorosis = "_Chlorosis", Sheen = "_Sheen";

    static readonly Dictionary<string, (float Min, float Max)> ranges = new(StringComparer.Ordinal)
    {
        [Hue] = (-1, 1),
        [VeinContrast] = (0, 2),
        [Chlorosis] = (0, 1),
        [Sheen] = (0, 1),
    };

    /// <summary>The value kept within the parameter's range; other properties are not limited.</summary>
    public static float Clamp(string name, float value) =>
        ranges.TryGetValue(name, out var r) ? Math.Clamp(value, r.Min, r.Max) : value;
}
