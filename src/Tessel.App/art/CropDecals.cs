using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// Symptom decals of the tomato, cabbage and cucumber cases that the shared set lacks, in its manner: straight alpha,
/// fading to nothing before the square's edge.
/// </summary>
public static class CropDecals
{
    const int Size = 256;

    /// <summary>Chlorosis: a soft-edged yellow patch where the green fades out of ageing or starved tissue.</summary>
    public const string ChloroticPatch = "images/decals/chlorotic-patch";
    /// <summary>Water-soaked lesion: a large, greasy grey-brown blotch with a pale, wet-looking green margin (late blight).</summary>
    public const string WaterSoakedLesion = "images/decals/water-soaked-lesion";
    /// <summary>V-shaped lesion: a yellow wedge from the leaf margin, browning at its broad end, with blackened veins (black rot).</summary>
    public const string VLesion = "images/decals/v-lesion";
    /// <summary>Angular chlorosis: pale yellow patches held between the small veins, so straight-edged (downy mildew).</summary>
    public const string AngularChlorosis = "images/decals/angular-chlorosis";

    /// <summary>White down below a lesion: the brown dead centre ringed by white sporangia at its living edge (late blight).</summary>
    public const string WhiteDownBelow = "images/decals/white-down-below";
    /// <summary>Larvae: two small pale green caterpillars, tapered at both ends, on a clear window they fed on (diamondback moth).</summary>
    public const string Larvae = "images/decals/larvae";
    /// <summary>Thrips feeding: a silvered patch dotted with black frass, with slender straw-yellow insects on it.</summary>
    public const string ThripsFeeding = "images/decals/thrips-feeding";

    static readonly (string Path, Func<Texture2D> Paint)[] images =
    [
        (ChloroticPatch, PaintChlorotic), (WaterSoakedLesion, PaintWaterSoaked), (VLesion, PaintVLesion), (AngularChlorosis, PaintAngularChlorosis),
        (WhiteDownBelow, PaintWhiteDown), (Larvae, PaintLarvae), (ThripsFeeding, PaintThrips),
    ];

    public static IEnumerable<string> Paths => images.Select(i => i.Path);

    public static Texture2D Make(string path) => images.First(i => i.Path == path).Paint();

    public static void Register()
    {
        foreach (var (path, paint) in images) Resources.RegisterGenerated(path, typeof(Texture2D), () => paint());
    }

    static Texture2D Image(string path, Func<Vector2, Vector4> colour) =>
        Paint.Texture(Size, Size, path[(path.LastIndexOf('/') + 1)..], (u, v) => colour(new Vector2(u - 0.5f, v - 0.5f) * 2),
            FilterMode.Trilinear, WrapMode.Clamp);

    static float Outline(Vector2 p, float radius, float roughness, int seed)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        float wobble = roughness * (Noise(MathF.Cos(angle) * 1.6f + 3, MathF.Sin(angle) * 1.6f + 3, seed) - 0.5f);
        return p.Length() / (radius * (1 + wobble));
    }

    static Vector4 Over(Vector4 under, Vector3 colour, float alpha)
    {
        float a = alpha + under.W * (1 - alpha);
        if (a <= 0) return Vector4.Zero;
        return new Vector4((colour * alpha + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - alpha)) / a, a);
    }

    static Texture2D PaintChlorotic() => Image(ChloroticPatch, p =>
    {
        float r = Outline(p, 0.7f, 0.5f, 401);
        float alpha = (1 - Smooth(0.55f, 1.05f, r)) * 0.92f;
        var colour = Lerp(Rgb("#d2c446"), Rgb("#e6d65e"), Fbm(p.X * 4, p.Y * 4, 403));
        // A few small brown flecks where the oldest tissue starts to die.
        if (Noise(p.X * 16, p.Y * 16, 405) > 0.8f && r < 0.7f) colour = Lerp(colour, Rgb("#8a6a3a"), 0.6f);
        return new Vector4(colour, alpha);
    });

    static Texture2D PaintWaterSoaked() => Image(WaterSoakedLesion, p =>
    {
        float r = Outline(p, 0.6f, 0.45f, 411);
        // The spreading margin: pale, greyish green, looking wet.
        var c = Over(Vector4.Zero, Rgb("#7d9a62"), 0.75f * (1 - Smooth(0.95f, 1.15f, r)));
        float body = 1 - Smooth(0.72f, 0.85f, r);
        var centre = Lerp(Rgb("#4a4232"), Rgb("#6b5a3c"), Fbm(p.X * 5, p.Y * 5, 413));
        centre = Lerp(centre, Rgb("#2f2a20"), 0.5f * Smooth(0.5f, 0.85f, Fbm(p.X * 9 + 2, p.Y * 9, 415)));
        return Over(c, centre, body * 0.95f);
    });

    static Texture2D PaintVLesion() => Image(VLesion, p =>
    {
        // The wedge's broad end at the top (the leaf margin), its point near the centre.
        float y = p.Y + 0.15f;
        float half = 0.08f + 0.55f * Smooth(-0.45f, 0.75f, y);
        float side = MathF.Abs(p.X + 0.05f * MathF.Sin(y * 6)) / half;
        side *= 1 + 0.25f * (Noise(p.X * 5, p.Y * 5, 429) - 0.5f);
        float inside = (1 - Smooth(0.6f, 1.05f, side)) * Smooth(-0.5f, -0.3f, y) * (1 - Smooth(0.75f, 0.9f, y)) * 0.85f;
        var colour = Lerp(Rgb("#c9bd4e"), Rgb("#a9883f"), Smooth(0.3f, 0.8f, y) * 0.8f);
        colour = Lerp(colour, Rgb("#6c4b22"), Smooth(0.55f, 0.8f, y) * 0.7f);
        // Veins inside the wedge run black towards the point.
        float vein = MathF.Abs(((p.X * 3.5f - y * 0.9f) % 1 + 1) % 1 - 0.5f);
        float veins = MathF.Max(1 - Smooth(0.015f, 0.035f, MathF.Abs(p.X)), (1 - Smooth(0.02f, 0.05f, vein)) * 0.8f);
        colour = Lerp(colour, Rgb("#1a1712"), veins * Smooth(1.0f, 0.6f, side));
        return new Vector4(colour, inside * 0.95f);
    });

    static Texture2D PaintAngularChlorosis() => Image(AngularChlorosis, p =>
    {
        float d = 0;
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.Tau / 6 + 0.5f * (Hash(i, 421) - 0.5f);
            float reach = 0.45f + 0.25f * Hash(i, 423);
            d = MathF.Max(d, Vector2.Dot(p, new Vector2(MathF.Cos(angle), MathF.Sin(angle))) / reach);
        }
        // Fading into the green at the edge, patchy inside: the tissue pales unevenly between the veins.
        float alpha = (1 - Smooth(0.75f, 1.0f, d)) * (0.5f + 0.25f * Fbm(p.X * 5, p.Y * 5, 429));
        var colour = Lerp(Rgb("#c8cc5c"), Rgb("#e0d873"), Fbm(p.X * 6, p.Y * 6, 425));
        // Old spots brown in the middle.
        colour = Lerp(colour, Rgb("#9a7a44"), 0.6f * (1 - Smooth(0.1f, 0.45f, d)) * Smooth(0.55f, 0.7f, Noise(p.X * 3, p.Y * 3, 427)));
        return new Vector4(colour, alpha);
    });

    static Texture2D PaintWhiteDown() => Image(WhiteDownBelow, p =>
    {
        float r = Outline(p, 0.6f, 0.45f, 411);
        var c = Over(Vector4.Zero, Lerp(Rgb("#5e4e36"), Rgb("#7a6446"), Fbm(p.X * 5, p.Y * 5, 431)), 0.9f * (1 - Smooth(0.62f, 0.75f, r)));
        // The down stands thickest in a band at the edge of the dead tissue.
        float band = Smooth(0.5f, 0.75f, r) * (1 - Smooth(0.95f, 1.15f, r));
        float hairs = 0.5f + 0.5f * Noise(p.X * 60, p.Y * 60, 433);
        return Over(c, Rgb("#f4f4ec"), Math.Clamp(band * hairs * 1.4f, 0, 0.95f));
    });

    /// <summary>Coverage of a soft tapered body from <paramref name="tail"/> to <paramref name="head"/>, with segment creases; shade is the side lit.</summary>
    static float Body(Vector2 p, Vector2 tail, Vector2 head, float width, int segments, out float shade)
    {
        var axis = head - tail;
        float length = axis.Length();
        var d = axis / length;
        var q = p - tail;
        float t = Vector2.Dot(q, d) / length, off = Vector2.Dot(q, new Vector2(-d.Y, d.X));
        shade = 0;
        if (t < 0 || t > 1) return 0;
        float half = width * MathF.Pow(MathF.Sin(MathF.PI * t), 0.6f);
        if (MathF.Abs(off) > half) return 0;
        shade = off / MathF.Max(half, 1e-5f);
        float crease = 1 - 0.3f * MathF.Pow(MathF.Abs(MathF.Cos(t * segments * MathF.PI)), 12);
        return Smooth(half, half * 0.75f, MathF.Abs(off)) * crease;
    }

    static Texture2D PaintLarvae() => Image(Larvae, p =>
    {
        // The window: the upper skin left clear where the larvae fed from below.
        float r = Outline(p, 0.7f, 0.4f, 441);
        var c = Over(Vector4.Zero, Rgb("#e3ecd8"), 0.6f * (1 - Smooth(0.75f, 1.0f, r)));
        (Vector2 Tail, Vector2 Head)[] larvae = [(new(-0.6f, -0.25f), new(0.25f, 0.3f)), (new(-0.05f, -0.6f), new(0.6f, -0.15f))];
        foreach (var (tail, head) in larvae)
        {
            float cover = Body(p, tail, head, 0.11f, 9, out float shade);
            if (cover <= 0) continue;
            var body = Lerp(Rgb("#8fb848"), Rgb("#c9e07a"), 0.5f - 0.5f * shade);
            if (Vector2.Distance(p, head) < 0.09f) body = Lerp(body, Rgb("#7d6a32"), 0.5f);
            c = Over(c, body, cover);
        }
        return c;
    });

    static Texture2D PaintThrips() => Image(ThripsFeeding, p =>
    {
        float r = Outline(p, 0.72f, 0.5f, 451);
        float inside = 1 - Smooth(0.75f, 1.0f, r);
        var c = Over(Vector4.Zero, Rgb("#d3dccb"), 0.75f * inside);
        // Black specks of frass over the silvered patch.
        var cells = Cells(p.X * 9 + 5, p.Y * 9 + 5, 453);
        if (cells.Id < 0.4f && cells.Nearest < 0.17f) c = Over(c, Rgb("#15140f"), inside);
        (Vector2 Tail, Vector2 Head)[] thrips = [(new(-0.45f, -0.1f), new(-0.05f, 0.2f)), (new(0.1f, -0.45f), new(0.4f, -0.1f)), (new(0.15f, 0.25f), new(0.5f, 0.4f))];
        foreach (var (tail, head) in thrips)
        {
            float cover = Body(p, tail, head, 0.045f, 10, out float shade);
            if (cover > 0) c = Over(c, Lerp(Rgb("#c6a436"), Rgb("#ead06c"), 0.5f - 0.5f * shade), cover);
        }
        return c;
    });
}
