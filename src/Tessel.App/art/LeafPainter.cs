using System.Numerics;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>The colours and vein layout of one crop's leaves, upper and lower face.</summary>
sealed class LeafLook
{
    public Vector3 Top = Rgb("#3f6f2c");
    public Vector3 TopEdge = Rgb("#4d7d33");
    public Vector3 Bottom = Rgb("#7c9a62");
    public Vector3 Vein = Rgb("#8aa85a");
    public Vector3 VeinBelow = Rgb("#b9cc9a");
    public Vector3 Margin = Rgb("#33592a");
    /// <summary>Pairs of side veins from base to tip, where the first leaves the midrib, and how steeply they rise.</summary>
    public int VeinPairs = 7;
    public float FirstVein = 0.08f;
    public float VeinRise = 0.55f;
    public float VeinCurve = 0.25f;
    /// <summary>Width of the midrib at the base and of the side veins, as fractions of the half width.</summary>
    public float Midrib = 0.07f;
    public float VeinWidth = 0.028f;
    /// <summary>Side veins run parallel to the midrib instead (grasses).</summary>
    public bool Parallel = false;
    public int ParallelVeins = 14;
    public float Mottle = 0.12f;
    public float Network = 0.25f;
    /// <summary>Light between the veins on the upper face (a puckered blade).</summary>
    public float Pucker = 0.1f;
    /// <summary>Hairs on the lower face (and a few on the upper), as fine light speckles.</summary>
    public float Hairs = 0.3f;
    public float MarginWidth = 0.05f;
    public int Seed = 1;
}

/// <summary>Paints the upper and lower face of a blade from its outline and a crop's leaf look.</summary>
static class LeafPainter
{
    public static Texture2D Paint(Blade blade, LeafLook look, bool lower, int size, string name)
    {
        float aspect = blade.Length / blade.TextureHalfWidth;
        return Art.Paint.Texture(size, size, name, (u, v) =>
        {
            float inside = blade.Inside(u, v);
            float x = (u - 0.5f) * 2;                    // −1..1 across the texture's half width
            float ax = MathF.Abs(x);
            var c = lower ? look.Bottom : Lerp(look.Top, look.TopEdge, Smooth(0.2f, 1f, ax));
            float mottle = Fbm(u * 9, v * 9 * aspect / 3, look.Seed);
            c *= 1 - look.Mottle + 2 * look.Mottle * mottle;

            // Veinlets: thin ridges of a noise field between the main veins.
            float net = MathF.Abs(Noise(u * 70, v * 70 * aspect / 3, look.Seed + 3) - 0.5f);
            float netLine = 1 - Smooth(0.0f, 0.07f, net);
            var veinColour = lower ? look.VeinBelow : look.Vein;
            c = Lerp(c, veinColour, look.Network * netLine * (lower ? 0.9f : 0.6f));

            float veins = VeinStrength(look, x, v, aspect);
            float midrib = 1 - Smooth(look.Midrib * (1 - 0.75f * v) * 0.4f, look.Midrib * (1 - 0.75f * v), ax);
            float strength = MathF.Max(midrib, veins);
            if (!lower && look.Pucker > 0) c *= 1 + look.Pucker * (1 - strength) * Smooth(0.1f, 0.6f, 1 - netLine * 0.5f);
            c = Lerp(c, veinColour, strength * (lower ? 0.95f : 0.8f));
            // Raised veins below cast a faint shadow beside them.
            if (lower) c *= 1 - 0.12f * Smooth(0.3f, 0.9f, strength) * (1 - strength);

            if (look.Hairs > 0 && Hash((int)(u * size), (int)(v * size), look.Seed + 11) > 1 - 0.06f * look.Hairs * (lower ? 1 : 0.35f))
                c = Lerp(c, new Vector3(0.92f, 0.95f, 0.85f), 0.45f);

            if (inside >= 0 && inside < look.MarginWidth) c = Lerp(c, look.Margin, 0.6f * (1 - inside / look.MarginWidth));
            return Art.Paint.Opaque(c);
        });
    }

    static float VeinStrength(LeafLook look, float x, float t, float aspect)
    {
        float ax = MathF.Abs(x);
        if (look.Parallel)
        {
            // Grass leaves: veins run from base to tip at fixed fractions of the local width.
            float lines = ax * look.ParallelVeins;
            float d = MathF.Abs(lines - MathF.Round(lines)) / look.ParallelVeins;
            return (1 - Smooth(look.VeinWidth * 0.25f, look.VeinWidth * 0.6f, d)) * 0.55f * Smooth(0.02f, 0.06f, ax);
        }
        float spacing = (1 - look.FirstVein) / look.VeinPairs;
        float rise = look.VeinRise * ax + look.VeinCurve * x * x;
        float slope = (look.VeinRise + 2 * look.VeinCurve * ax) * aspect;
        int k = (int)MathF.Round((t - rise - look.FirstVein) / spacing);
        float best = 0;
        for (int n = k - 1; n <= k + 1; n++)
        {
            if (n < 0 || n >= look.VeinPairs) continue;
            float along = MathF.Abs(t - (look.FirstVein + n * spacing) - rise) * aspect / MathF.Sqrt(1 + slope * slope);
            float width = look.VeinWidth * (1 - 0.6f * ax);
            float strength = (1 - Smooth(width * 0.3f, width, along)) * (1 - Smooth(0.75f, 0.98f, ax)) * Smooth(0.02f, 0.08f, ax);
            best = MathF.Max(best, strength * 0.85f);
        }
        return best;
    }
}
