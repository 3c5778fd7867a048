/*
 * Turns coordinates and a seed into repeatable pseudo-random patterns, and supplies the easing and
 * colour arithmetic around them. The integer hash is the root: value noise blends it between
 * lattice corners, the octave sum layers that noise, and the cell search uses it to place its
 * points. Nothing is stored between calls, so equal arguments give equal results.
 */
using System.Numerics;

namespace Tessel.App.Art;

/// <summary>Noise, easing and colour helpers shared by the procedural meshes and textures.</summary>
static class ArtMath
{
    public static float Smooth(float from, float to, float x)
    {
        // The edges must differ, but may descend: Smooth(1, 0.7, 0.85) gives t = 0.5 on a falling
        // ramp.
        float t = Math.Clamp((x - from) / (to - from), 0, 1);
        return t * t * (3 - 2 * t);
    }

    public static float Hash(int x, int y, int seed = 0)
    {
        // Overflow is meant to wrap here, so this needs unchecked arithmetic.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177;
        // 24 bits fit a float exactly, which keeps the result below 1.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// A two-argument call binds here, so its second argument is the seed, not y.
    /// </summary>
    public static float Hash(int x, int seed = 0) => Hash(x, 0x5bd1e995, seed);

    /// <summary>Smooth value noise in 0..1.</summary>
    public static float Noise(float x, float y, int seed = 0)
    {
        // Floor keeps the fraction in 0..1 below zero: -0.25 gives cell -1 and fraction 0.75.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Four octaves of value noise in 0..1.</summary>
    public static float Fbm(float x, float y, int seed = 0)
    {
        float sum = 0, amplitude = 0.5f, total = 0;
        for (int o = 0; o < 4; o++)
        {
            sum += amplitude * Noise(x, y, seed + o * 31);
            total += amplitude;
            x *= 2.03f; y *= 2.03f; amplitude *= 0.5f;
        }
        // The weights add up to 0.9375; dividing restores the 0..1 range.
        return sum / total;
    }

    /// <summary>Distance to the nearest and second-nearest jittered cell point (cells of size 1), for cells and grains.</summary>
    public static (float Nearest, float Second, float Id) Cells(float x, float y, int seed = 0)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        // 9 exceeds any distance within the 3 by 3 search.
        float best = 9, second = 9, id = 0;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int cx = ix + i, cy = iy + j;
                float px = cx + Hash(cx, cy, seed), py = cy + Hash(cx, cy, seed + 7);
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < best) { second = best; best = d; id = Hash(cx, cy, seed + 13); }
                else if (d < second) second = d;
            }
        return (best, second, id);
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>A colour from a "#RRGGBB" literal as a vector.</summary>
    public static Vector3 Rgb(string hex)
    {
        if (!Engine.Color.TryParseHex(hex, out var c)) throw new ArgumentException($"Not a colour: {hex}", nameof(hex));
        return new Vector3(c.R, c.G, c.B);
    }

    public static Engine.Color ToColor(Vector3 c, float a = 1) =>
        new(Math.Clamp(c.X, 0, 1), Math.Clamp(c.Y, 0, 1), Math.Clamp(c.Z, 0, 1), Math.Clamp(a, 0, 1));
}
