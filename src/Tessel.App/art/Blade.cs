using System.Numerics;
using Engine;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// A leaf blade (or leaflet, petal, sepal): an outline along a midrib and the way the blade bends, as a grid mesh.
/// Blade space: the base at the origin, the midrib along +z, the upper face towards +y, x across. Texture
/// coordinates: v from base (0) to tip (1), u across the widest width (0.5 on the midrib), so a texture painted
/// from the same outline lines up with the mesh.
/// </summary>
sealed class Blade
{
    /// <summary>Length along the midrib.</summary>
    public float Length = 0.1f;
    /// <summary>Half the widest width.</summary>
    public float HalfWidth = 0.03f;
    /// <summary>Half width at t (0 base, 1 tip) as a fraction of <see cref="HalfWidth"/>.</summary>
    public Func<float, float> Outline = Ovate(0.35f);
    /// <summary>Teeth along each margin and their depth as a fraction of the local half width.</summary>
    public int Teeth;
    public float ToothDepth = 0.1f;
    /// <summary>Lobes along each margin (deep, rounded) and their depth.</summary>
    public int Lobes;
    public float LobeDepth;
    /// <summary>Lift of the midrib at mid-length (an arch), and droop towards the tip, both times the length.</summary>
    public float Arch = 0.06f;
    public float Droop = 0.05f;
    /// <summary>Upward curl of the halves: the margin lift times the half width (negative folds them down).</summary>
    public float Cup = 0.25f;
    /// <summary>Ripple of the margin, times the half width.</summary>
    public float Wave;
    public int Waves = 5;
    /// <summary>Turn about the midrib from base to tip, degrees.</summary>
    public float Twist;
    /// <summary>Sideways sweep of the tip (asymmetric leaflets), times the length.</summary>
    public float Sweep = 0;
    public int Seed;
    public int Rows = 20, Columns = 8;

    /// <summary>Where the texture's u = 0..1 reaches across, a little beyond the widest point.</summary>
    public float TextureHalfWidth => HalfWidth * 1.08f;

    /// <summary>A rounded blade widest at <paramref name="widest"/> (0..1 from the base), pointed at the tip.</summary>
    public static Func<float, float> Ovate(float widest, float tipSharpness = 1f, float baseRound = 0.6f) => t =>
    {
        t = Math.Clamp(t, 0, 1);
        float rise = t < widest ? MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI / 2 * t / widest)), baseRound) : 1;
        float fall = t > widest ? MathF.Pow(MathF.Max(0, MathF.Cos(MathF.PI / 2 * (t - widest) / (1 - widest))), tipSharpness) : 1;
        return rise * fall;
    };

    /// <summary>A long strap narrowing to a fine tip, clasping at the base (grass leaves).</summary>
    public static Func<float, float> Strap(float baseWidth = 0.75f) => t =>
    {
        t = Math.Clamp(t, 0, 1);
        float body = baseWidth + (1 - baseWidth) * Smooth(0, 0.25f, t);
        return body * MathF.Pow(MathF.Max(0, 1 - t), 0.55f) * Smooth(0, 0.02f, 1 - t + 0.001f);
    };

    /// <summary>The outline with teeth and lobes: the half width at t, as a fraction of <see cref="HalfWidth"/>.</summary>
    public float MarginAt(float t, float side)
    {
        float w = Outline(t);
        if (Lobes > 0)
        {
            float phase = t * Lobes + (side > 0 ? 0.25f : 0) + Hash(Seed, 3) * 0.2f;
            float lobe = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
            w *= 1 - LobeDepth * (1 - lobe) * Smooth(0.05f, 0.2f, t) * Smooth(1f, 0.7f, t);
        }
        if (Teeth > 0)
        {
            float phase = t * Teeth + (side > 0 ? 0.5f : 0) + Hash(Seed, 5);
            float saw = phase - MathF.Floor(phase);
            // Teeth point towards the tip: a slow rise and a sharp drop.
            float tooth = saw < 0.8f ? saw / 0.8f : (1 - saw) / 0.2f;
            w *= 1 - ToothDepth * (1 - tooth) * Smooth(0.03f, 0.15f, t) * Smooth(1f, 0.9f, t);
        }
        return MathF.Max(w, 0);
    }

    /// <summary>The point of the blade at t along and s across (−1 left margin, +1 right margin).</summary>
    public Vector3 Point(float t, float s)
    {
        float half = HalfWidth * MarginAt(t, s);
        float x = s * half;
        float along = t * Length;
        float y = Arch * Length * MathF.Sin(MathF.PI * t) - Droop * Length * t * t;
        float edge = s * s;
        y += Cup * HalfWidth * edge * Outline(t);
        if (Wave != 0) y += Wave * HalfWidth * edge * MathF.Sin((t * Waves + Hash(Seed, 9)) * MathF.Tau + (s > 0 ? 1.3f : 0));
        x += Sweep * Length * t * t;
        if (Twist != 0)
        {
            float a = Twist * MathEx.Deg2Rad * t;
            (x, y) = (x * MathF.Cos(a) - y * MathF.Sin(a), x * MathF.Sin(a) + y * MathF.Cos(a));
        }
        return new Vector3(x, y, along);
    }

    public Vector2 Uv(float t, float s)
    {
        float x = s * HalfWidth * MarginAt(t, s);
        return new Vector2(0.5f + x / (2 * TextureHalfWidth), t);
    }

    /// <summary>The blade's grid, its front the upper face; <paramref name="shade"/> darkens the base and the fold as ambient occlusion would.</summary>
    public MeshData Build(Func<float, float, Color>? shade = null)
    {
        var mesh = new MeshData();
        // u runs across (s from −1 to 1), v along: Cross(∂across, ∂along) points up for this layout.
        mesh.Surface((u, v) => Point(v, u * 2 - 1), Columns, Rows,
            (u, v) => Uv(v, u * 2 - 1),
            shade is null ? DefaultShade : (u, v) => shade(v, u * 2 - 1),
            flip: true);
        return mesh;
    }

    static Color DefaultShade(float u, float v)
    {
        float t = v, s = u * 2 - 1;
        float ao = 0.78f + 0.22f * Smooth(0f, 0.25f, t) * (0.85f + 0.15f * s * s);
        return new Color(ao, ao, ao);
    }

    /// <summary>Whether a point of the blade's texture (u, v) lies inside the outline, and how far in (0 margin, 1 midrib).</summary>
    public float Inside(float u, float v)
    {
        float x = (u - 0.5f) * 2 * TextureHalfWidth;
        float half = HalfWidth * MarginAt(v, x);
        if (half <= 1e-6f) return -1;
        return 1 - MathF.Abs(x) / half;
    }
}
