using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tessel.App.Art;

/// <summary>
/// The leaderboard's world map, drawn in code: the continents and larger islands as coarse coastlines in
/// longitude and latitude, filled on an equirectangular grid from 84° N to 58° S with 4 × 4 samples per pixel,
/// so coasts are anti-aliased. White on clear; the image that shows it gives the colour.
/// </summary>
public static class WorldMap
{
    public const float North = 84, South = -58;
    /// <summary>Width over height of the map.</summary>
    public const float Aspect = 360f / (North - South);

    static readonly object gate = new();
    static Sprite? sprite;
    static Task? preparing;

    /// <summary>Starts drawing the map on a worker thread, so the leaderboard finds it made; only memory is written there.</summary>
    public static void Prepare()
    {
        lock (gate) preparing ??= Task.Run(Sprite);
    }

    /// <summary>The map, 2048 pixels wide, made once per process.</summary>
    public static Sprite Sprite()
    {
        lock (gate)
        {
            if (sprite is not null) return sprite;
            const int width = 2048;
            int height = (int)MathF.Round(width / Aspect);
            var coverage = Rasterize(width, height);
            var texture = new Texture2D(width, height, "world-map") { WrapMode = WrapMode.Clamp, FilterMode = FilterMode.Bilinear };
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(coverage[y * width + x] * 255)));
            texture.Apply();
            sprite = Engine.UI.Sprite.Create(texture);
            sprite.Name = "world-map";
            return sprite;
        }
    }

    /// <summary>Where a longitude and latitude lie on the map, from (0, 0) at its top-left corner to (1, 1) at its bottom-right.</summary>
    public static Vector2 Place(float longitude, float latitude) =>
        new((longitude + 180) / 360, (North - latitude) / (North - South));

    /// <summary>The share of each pixel (row by row from the top) that is land.</summary>
    internal static float[] Rasterize(int width, int height)
    {
        const int samples = 4;
        var coverage = new float[width * height];
        var row = new bool[width * samples];
        var crossings = new List<float>();
        var land = Outlines.Land.Select(p => ToPixels(p, width, height, samples)).ToArray();
        var water = Outlines.Water.Select(p => ToPixels(p, width, height, samples)).ToArray();
        for (int sy = 0; sy < height * samples; sy++)
        {
            float y = (sy + 0.5f) / samples;
            Array.Clear(row);
            foreach (var polygon in land) Span(polygon, y, crossings, row, true);
            foreach (var polygon in water) Span(polygon, y, crossings, row, false);
            int py = sy / samples;
            for (int i = 0; i < row.Length; i++)
                if (row[i]) coverage[py * width + i / samples] += 1f / (samples * samples);
        }
        return coverage;
    }

    static Vector2[] ToPixels(double[] lonLat, int width, int height, int samples)
    {
        var points = new Vector2[lonLat.Length / 2];
        for (int i = 0; i < points.Length; i++)
        {
            var p = Place((float)lonLat[2 * i], (float)lonLat[2 * i + 1]);
            // x in sub-pixels, y in pixels.
            points[i] = new Vector2(p.X * width * samples, p.Y * height);
        }
        return points;
    }

    // Even-odd fill of one polygon along the row at height y, in sub-pixels.
    static void Span(Vector2[] polygon, float y, List<float> crossings, bool[] row, bool value)
    {
        crossings.Clear();
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > y) == (b.Y > y)) continue;
            crossings.Add(a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X));
        }
        crossings.Sort();
        for (int k = 0; k + 1 < crossings.Count; k += 2)
        {
            int from = Math.Max(0, (int)MathF.Ceiling(crossings[k] - 0.5f));
            int to = Math.Min(row.Length - 1, (int)MathF.Floor(crossings[k + 1] - 0.5f));
            for (int x = from; x <= to; x++) row[x] = value;
        }
    }
}
