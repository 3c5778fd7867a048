using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;
using static Tessel.App.Art.Shapes;

namespace Tessel.App.Art;

/// <summary>
/// The field from above for each way a problem can be spread: the same rows of plant crowns on the same soil as
/// the low-ground picture, healthy ones green, affected ones yellow to brown by how badly, so the pattern is what
/// tells them apart.
/// </summary>
public static class FieldPictures
{
    public const string Scattered = "images/field/scattered", WholeField = "images/field/whole-field", FieldEdge = "images/field/field-edge",
        AlongRows = "images/field/along-rows", SpreadingFromFocus = "images/field/spreading-from-focus", WindwardSide = "images/field/windward-side",
        NearIrrigation = "images/field/near-irrigation", SandyPatches = "images/field/sandy-patches";

    public static readonly string[] Paths = [Scattered, WholeField, FieldEdge, AlongRows, SpreadingFromFocus, WindwardSide, NearIrrigation, SandyPatches];

    const int Size = 512, Rows = 11, PerRow = 13;

    static readonly Vector3 DrySoil = Rgb("#cfa878"), WetSoil = Rgb("#5b4a3c"), Sand = Rgb("#eadbb4"), Grass = Rgb("#4f7a3a"),
        Water = Rgb("#4f93c9"), Bank = Rgb("#8d6c48"), Arrow = Rgb("#f4f1e8");

    public static void Register()
    {
        Resources.RegisterGenerated(Scattered, typeof(Texture2D), () => Field("Field: scattered plants", Soil, p => Hash(p.Row, p.Place, 41) > 0.86f ? 0.6f + 0.2f * Hash(p.Row, p.Place, 42) : 0));
        Resources.RegisterGenerated(WholeField, typeof(Texture2D), () => Field("Field: the whole field", Soil, p => 0.42f + 0.12f * Hash(p.Row, p.Place, 43)));
        Resources.RegisterGenerated(FieldEdge, typeof(Texture2D), () => Field("Field: along the edge", MarginSoil, FromEdge));
        Resources.RegisterGenerated(AlongRows, typeof(Texture2D), () => Field("Field: along rows", Soil, p => p.Row is 2 or 3 or 7 ? 0.6f + 0.15f * Hash(p.Row, p.Place, 47) : 0));
        Resources.RegisterGenerated(SpreadingFromFocus, typeof(Texture2D), () => Field("Field: spreading from a focus", Soil, FromFocus));
        Resources.RegisterGenerated(WindwardSide, typeof(Texture2D), () => Field("Field: the windward side", MarginSoil, FromWind, WindArrows));
        Resources.RegisterGenerated(NearIrrigation, typeof(Texture2D), () => Field("Field: near the irrigation channel", ChannelSoil, FromChannel));
        Resources.RegisterGenerated(SandyPatches, typeof(Texture2D), () => Field("Field: sandy patches", SandySoil, OnSand));
    }

    /// <summary>One plant of the grid: its row (left to right), its place in the row (bottom to top) and its centre in texture coordinates.</summary>
    readonly record struct Plant(int Row, int Place, float U, float V);

    /// <summary>
    /// Paints the field: <paramref name="soil"/> gives the ground's colour (or none where nothing is planted),
    /// <paramref name="severity"/> how badly each plant is affected (0 healthy, 1 worst), and
    /// <paramref name="over"/> may draw on top of everything.
    /// </summary>
    static object Field(string name, Func<float, float, (Vector3 Colour, bool Planted)> soil, Func<Plant, float> severity,
        Func<float, float, Vector3, Vector3>? over = null) => Paint.Texture(Size, Size, name, (u, v) =>
    {
        var (ground, _) = soil(u, v);
        float ru = u * Rows, rv = v * PerRow;
        float cu = MathF.Floor(ru) + 0.5f, cv = MathF.Floor(rv) + 0.5f;
        var plant = new Plant((int)cu, (int)cv, cu / Rows, cv / PerRow);
        var colour = ground;
        if (soil(plant.U, plant.V).Planted)
        {
            float dx = (ru - cu) / Rows, dy = (rv - cv) / PerRow;
            float distance = MathF.Sqrt(dx * dx + dy * dy) * Size;
            float s = Math.Clamp(severity(plant), 0, 1);
            // Affected plants are smaller as well as paler: most problems here stunt the crop.
            float radius = (10.5f + 2.5f * Hash(plant.Row, plant.Place, 5)) * (1 - 0.12f * s);
            if (distance <= radius + 1)
            {
                float shade = Hash(plant.Row, plant.Place, 9);
                var healthy = Lerp(Rgb("#3f8a33"), Rgb("#62b04a"), shade);
                var yellow = Lerp(Rgb("#f0cf4a"), Rgb("#d79a2e"), shade);
                var leaf = s < 0.6f ? Lerp(healthy, yellow, s / 0.6f) : Lerp(yellow, Rgb("#c07a34"), (s - 0.6f) / 0.4f);
                leaf *= 1.08f - 0.25f * (distance / radius);
                colour = Lerp(ground, leaf, Math.Clamp(radius + 0.5f - distance, 0, 1));
            }
        }
        return Paint.Opaque(over is null ? colour : over(u, v, colour));
    }, FilterMode.Bilinear, Engine.Rendering.WrapMode.Clamp);

    static (Vector3, bool) Soil(float u, float v) => (Lerp(DrySoil, DrySoil * 0.9f, Fbm(u * 5, v * 5, 61)), true);

    /// <summary>A grassy margin along the left side, where nothing is planted.</summary>
    static (Vector3, bool) MarginSoil(float u, float v)
    {
        float edge = 0.085f + 0.015f * (Fbm(v * 9, 0.3f, 63) - 0.5f);
        if (u >= edge) return Soil(u, v);
        // Tufts of grass: darker clumps in a lighter sward.
        var (near, _, id) = Cells(u * 40, v * 40, 65);
        var sward = Lerp(Grass * 1.1f, Grass * 0.75f, Fbm(u * 20, v * 20, 66));
        return (Lerp(sward, Grass * (0.6f + 0.25f * id), 1 - Smooth(0.25f, 0.45f, near)), false);
    }

    /// <summary>Affected plants thin out from the grassy margin into the field.</summary>
    static float FromEdge(Plant p)
    {
        float chance = 1 - Smooth(0.08f, 0.42f, p.U);
        return Hash(p.Row, p.Place, 51) < chance * 0.95f ? 0.55f + 0.35f * chance : 0;
    }

    /// <summary>Worst at one spot and milder outwards, with a ragged front.</summary>
    static float FromFocus(Plant p)
    {
        float d = Vector2.Distance(new Vector2(p.U, p.V), new Vector2(0.6f, 0.58f)) + 0.08f * (Fbm(p.U * 6, p.V * 6, 53) - 0.5f);
        return 1 - Smooth(0.06f, 0.38f, d);
    }

    /// <summary>Many affected plants on the windward (left) side, fewer and milder downwind.</summary>
    static float FromWind(Plant p)
    {
        float chance = 1 - Smooth(0.1f, 0.85f, p.U);
        return Hash(p.Row, p.Place, 55) < chance ? 0.45f + 0.4f * chance : 0;
    }

    /// <summary>Three arrows on the margin pointing into the field: the wind's direction.</summary>
    static Vector3 WindArrows(float u, float v, Vector3 colour)
    {
        float x = u * Size, y = (1 - v) * Size;
        float d = float.MaxValue;
        foreach (float cy in (ReadOnlySpan<float>)[120, 256, 392])
        {
            d = MathF.Min(d, Segment(x, y, 6, cy, 58, cy, 7));
            d = MathF.Min(d, Segment(x, y, 60, cy, 44, cy - 14, 7));
            d = MathF.Min(d, Segment(x, y, 60, cy, 44, cy + 14, 7));
        }
        // A dark rim first, so the arrows read on grass and on crowns alike.
        colour = Lerp(colour, colour * 0.45f, Math.Clamp(2.5f - d, 0, 1));
        return Lerp(colour, Arrow, Math.Clamp(0.5f - d, 0, 1));
    }

    /// <summary>An irrigation channel along the bottom, the ground darker and wetter beside it.</summary>
    static (Vector3, bool) ChannelSoil(float u, float v)
    {
        float bank = 0.12f + 0.008f * MathF.Sin(u * 17);
        if (v < bank - 0.03f)
        {
            float ripple = 0.5f + 0.5f * MathF.Sin(u * 90 + 12 * Fbm(u * 8, v * 30, 67));
            return (Lerp(Water, Water * 1.15f, ripple * 0.5f), false);
        }
        if (v < bank) return (Lerp(Bank, Bank * 0.8f, Fbm(u * 40, v * 40, 69)), false);
        var (dry, _) = Soil(u, v);
        return (Lerp(Lerp(WetSoil, dry, 0.35f), dry, Smooth(bank, bank + 0.35f, v)), true);
    }

    /// <summary>Affected plants in the rows next to the channel, a few further up.</summary>
    static float FromChannel(Plant p)
    {
        float chance = 1 - Smooth(0.16f, 0.55f, p.V);
        return Hash(p.Row, p.Place, 57) < chance ? 0.5f + 0.4f * chance : 0;
    }

    static float SandAt(float u, float v) => Fbm(u * 3.2f + 4, v * 3.2f + 1, 71);

    /// <summary>Light, grainy patches of sand in the darker loam.</summary>
    static (Vector3, bool) SandySoil(float u, float v)
    {
        var loam = Lerp(Rgb("#a98457"), Rgb("#96744c"), Fbm(u * 5, v * 5, 61));
        float sand = Smooth(0.53f, 0.57f, SandAt(u, v));
        var sandy = Sand * (0.93f + 0.07f * Hash((int)(u * Size), (int)(v * Size), 73));
        return (Lerp(loam, sandy, sand), true);
    }

    /// <summary>Plants on sand are pale and small; those on loam are healthy.</summary>
    static float OnSand(Plant p)
    {
        float sand = SandAt(p.U, p.V);
        return sand > 0.55f ? 0.5f + 0.3f * Smooth(0.55f, 0.65f, sand) : 0;
    }
}
