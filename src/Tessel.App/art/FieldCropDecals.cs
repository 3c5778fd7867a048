using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// Symptom decals of maize and cassava that the common set lacks, painted the same way: straight alpha over the
/// surface, fading to nothing before the square's edge so a stamp shows no frame.
/// </summary>
public static class FieldCropDecals
{
    const int Size = 256;

    /// <summary>Narrow, broken, pale-yellow streaks running along the veins (maize streak virus).</summary>
    public const string ChloroticStreaks = "images/decals/maize-chlorotic-streaks";
    /// <summary>Yellowing in a V from the tip down the midrib, the margins still green (nitrogen deficiency).</summary>
    public const string VYellowing = "images/decals/maize-v-yellowing";
    /// <summary>Swollen, silvery-grey galls bursting to show black powdery spores (common smut).</summary>
    public const string SmutGall = "images/decals/maize-smut-gall";
    /// <summary>Brown, narrow, sunken lesions running along a green stem (cassava brown streak).</summary>
    public const string BrownStreak = "images/decals/cassava-brown-streak";
    /// <summary>Yellow bands along the side veins, feathery at their edges (cassava brown streak on the leaf).</summary>
    public const string FeatheryChlorosis = "images/decals/cassava-feathery-chlorosis";

    /// <summary>Red-purple colour spreading in from the margin and the tip, over pale yellow (maize bushy stunt).</summary>
    public const string Reddening = "images/decals/maize-reddening";
    /// <summary>A colony of white, waxy mealybugs with their cottony egg sacs (cassava mealybug).</summary>
    public const string Mealybugs = "images/decals/cassava-mealybugs";

    static readonly (string Path, Func<Texture2D> Paint)[] images =
    [
        (ChloroticStreaks, PaintChloroticStreaks), (VYellowing, PaintVYellowing), (SmutGall, PaintSmutGall),
        (BrownStreak, PaintBrownStreak), (FeatheryChlorosis, PaintFeatheryChlorosis), (Mealybugs, PaintMealybugs),
        (Reddening, PaintReddening),
    ];

    /// <summary>Every decal image's resource path.</summary>
    public static IEnumerable<string> Paths => images.Select(i => i.Path);

    /// <summary>Paints the decal image of <paramref name="path"/> afresh (one of <see cref="Paths"/>).</summary>
    public static Texture2D Make(string path) => images.First(i => i.Path == path).Paint();

    public static void Register()
    {
        foreach (var (path, paint) in images) Resources.RegisterGenerated(path, typeof(Texture2D), () => paint());
    }

    /// <summary>The stamp's own frame: p from −1 to 1 across, the stamp's up along +y.</summary>
    static Texture2D Image(string path, Func<Vector2, Vector4> colour) =>
        Paint.Texture(Size, Size, path[(path.LastIndexOf('/') + 1)..], (u, v) => colour(new Vector2(u - 0.5f, v - 0.5f) * 2),
            FilterMode.Trilinear, WrapMode.Clamp);

    /// <summary>Fades out towards the square's edge, all of it gone by <paramref name="outer"/> from the centre.</summary>
    static float Reach(Vector2 p, float inner = 0.55f, float outer = 0.95f) => 1 - Smooth(inner, outer, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));

    static Texture2D PaintChloroticStreaks() => Image(ChloroticStreaks, p =>
    {
        // Streaks follow the veins (lengthwise), each broken into dashes of different lengths.
        float lane = p.X * 9;
        int index = (int)MathF.Floor(lane);
        float within = MathF.Abs(lane - index - 0.5f);
        float dash = Noise(index * 3.1f, p.Y * 3.5f, 701);
        float on = Smooth(0.42f, 0.5f, dash) * (1 - Smooth(0.18f, 0.3f, within)) * (Hash(index, 703) > 0.2f ? 1 : 0);
        var colour = Lerp(Rgb("#e6e07a"), Rgb("#f2eda0"), Noise(p.X * 30, p.Y * 10, 705));
        return new Vector4(colour, on * 0.92f * Reach(p, 0.6f, 0.96f));
    });

    static Texture2D PaintVYellowing() => Image(VYellowing, p =>
    {
        // The tip is at the top (+y); the yellow narrows downwards along the midrib.
        float halfWidth = Math.Clamp((p.Y + 0.7f) * 0.55f, 0, 0.9f);
        float inside = 1 - Smooth(halfWidth - 0.12f, halfWidth + 0.05f, MathF.Abs(p.X));
        var colour = Lerp(Rgb("#e8d25a"), Rgb("#f3e08a"), Smooth(-0.4f, 0.8f, p.Y));
        // Browning right at the tip, where it has gone furthest.
        colour = Lerp(colour, Rgb("#b8903e"), Smooth(0.55f, 0.85f, p.Y) * (1 - MathF.Abs(p.X)));
        float fadeBelow = Smooth(-0.75f, -0.35f, p.Y);
        return new Vector4(colour, inside * fadeBelow * Reach(p, 0.7f, 0.97f) * 0.95f);
    });

    static Texture2D PaintSmutGall() => Image(SmutGall, p =>
    {
        var c = Vector4.Zero;
        (Vector2 At, float R)[] galls = [(new(-0.2f, 0.05f), 0.42f), (new(0.28f, -0.15f), 0.34f), (new(0.1f, 0.42f), 0.26f), (new(-0.15f, -0.45f), 0.22f)];
        foreach (var (at, radius) in galls)
        {
            var q = (p - at) / radius;
            float r = q.Length() * (1 + 0.08f * (Noise(q.X * 3 + at.X * 9, q.Y * 3, 711) - 0.5f));
            if (r > 1.05f) continue;
            float cover = 1 - Smooth(0.92f, 1.02f, r);
            // Lit from the upper left like a raised swelling; a silvery membrane.
            float light = 0.75f + 0.35f * Math.Clamp(-q.X * 0.5f + q.Y * 0.6f, -1, 1) * MathF.Sqrt(Math.Clamp(1 - r * r, 0, 1));
            var skin = Lerp(Rgb("#cfd2cf"), Rgb("#eef0ec"), Noise(q.X * 6, q.Y * 6, 713)) * light;
            // Split open: black powdery spores in a ragged crack.
            float crack = MathF.Abs(q.Y - 0.3f * MathF.Sin(q.X * 3) + 0.1f) - 0.18f * (1 - r) - 0.05f * Noise(q.X * 9, q.Y * 9, 715);
            if (radius > 0.3f && crack < 0) skin = Lerp(Rgb("#141210"), Rgb("#2e2a26"), Noise(q.X * 30, q.Y * 30, 717));
            float a = cover + c.W * (1 - cover);
            c = new Vector4((skin * cover + new Vector3(c.X, c.Y, c.Z) * c.W * (1 - cover)) / MathF.Max(a, 1e-4f), a);
        }
        return c;
    });

    static Texture2D PaintBrownStreak() => Image(BrownStreak, p =>
    {
        // Two or three narrow lesions side by side, long along y.
        float best = 0;
        for (int k = 0; k < 3; k++)
        {
            float x0 = -0.3f + 0.3f * k + 0.05f * (Hash(k, 721) - 0.5f);
            float length = 0.55f + 0.3f * Hash(k, 723);
            var q = new Vector2((p.X - x0) / 0.07f, (p.Y - 0.1f * (Hash(k, 725) - 0.5f)) / length);
            best = MathF.Max(best, 1 - Smooth(0.8f, 1f, q.Length()));
        }
        var colour = Lerp(Rgb("#4a2e18"), Rgb("#6e4626"), Noise(p.X * 20, p.Y * 6, 727));
        return new Vector4(colour, best * 0.95f * Reach(p, 0.7f, 0.97f));
    });

    static Texture2D PaintFeatheryChlorosis() => Image(FeatheryChlorosis, p =>
    {
        // Bands along side veins leaving the midrib (the stamp's y axis) at an angle, frayed at their edges.
        float vein = (p.Y - MathF.Abs(p.X) * 0.6f) * 4;
        float band = MathF.Abs(vein - MathF.Round(vein));
        float feather = 0.12f + 0.06f * Noise(p.X * 24, p.Y * 24, 731);
        float on = 1 - Smooth(feather, feather + 0.1f, band);
        var colour = Lerp(Rgb("#d9d65c"), Rgb("#ece98a"), Noise(p.X * 8, p.Y * 8, 733));
        return new Vector4(colour, on * 0.85f * Reach(p, 0.5f, 0.92f) * Smooth(0.03f, 0.12f, MathF.Abs(p.X)));
    });

    static Texture2D PaintMealybugs() => Image(Mealybugs, p =>
    {
        var c = Vector4.Zero;
        // Cottony wax round the colony, fading out.
        float cotton = (1 - Smooth(0.35f, 0.85f, p.Length())) * Smooth(0.45f, 0.7f, Fbm(p.X * 8, p.Y * 8, 741));
        c = new Vector4(Rgb("#f1efe8"), cotton * 0.8f);
        for (int k = 0; k < 7; k++)
        {
            var at = new Vector2(0.55f * (Hash(k, 743) - 0.5f) * 2, 0.55f * (Hash(k, 745) - 0.5f) * 2);
            float a = Hash(k, 747) * MathF.PI;
            var q = p - at;
            float x = (MathF.Cos(a) * q.X + MathF.Sin(a) * q.Y) / 0.09f, y = (-MathF.Sin(a) * q.X + MathF.Cos(a) * q.Y) / 0.16f;
            float r = MathF.Sqrt(x * x + y * y);
            if (r > 1.3f) continue;
            // A segmented waxy oval with a short fringe of filaments.
            float fringe = Smooth(0.5f, 0.9f, MathF.Abs(MathF.Sin(MathF.Atan2(y, x) * 8))) * (1 - Smooth(1f, 1.3f, r));
            float body = 1 - Smooth(0.9f, 1f, r);
            var wax = Rgb("#ece8de") * (0.88f + 0.12f * MathF.Abs(MathF.Cos(y * 7)));
            float alpha = MathF.Max(body, fringe * 0.8f);
            float total = alpha + c.W * (1 - alpha);
            c = new Vector4((wax * alpha + new Vector3(c.X, c.Y, c.Z) * c.W * (1 - alpha)) / MathF.Max(total, 1e-4f), total);
        }
        return c;
    });

    static Texture2D PaintReddening() => Image(Reddening, p =>
    {
        // A long, soft blotch of red-purple along the blade, ringed by pale yellow where the green is going.
        var q = new Vector2(p.X / 0.5f, p.Y / 0.85f);
        float r = q.Length() * (1 + 0.25f * (Fbm(p.X * 3 + 7, p.Y * 2, 751) - 0.5f));
        float red = 1 - Smooth(0.45f, 0.8f, r), yellow = (1 - Smooth(0.75f, 1f, r)) * (1 - red);
        var purple = Lerp(Rgb("#8e2f4a"), Rgb("#b0456a"), Noise(p.X * 12, p.Y * 12, 753));
        var colour = Lerp(Rgb("#d8c860"), purple, red / MathF.Max(red + yellow, 1e-3f));
        return new Vector4(colour, MathF.Max(red * 0.85f, yellow * 0.7f) * Reach(p, 0.7f, 0.97f));
    });
}
