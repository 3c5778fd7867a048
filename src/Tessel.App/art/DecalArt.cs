using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Tessel.Game.Content;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// The symptom decals stamped into plant surfaces, painted from shapes and noise: each image is a symptom as an
/// extension fact sheet describes it, fading to nothing before its square's edge so a stamp shows no frame. Colour
/// decals are straight alpha over the surface; the hole masks are stamped into the alpha layer (white where the
/// tissue is gone). Made on first use, under the resource paths content names (<see cref="Paths"/>).
/// </summary>
public static class DecalArt
{
    const int Size = 256;

    /// <summary>Spot with a yellow halo: a dark brown, slightly sunken centre with a darker rim, ringed by chlorotic tissue (bacterial spot, septoria).</summary>
    public const string SpotHalo = "images/decals/spot-halo";
    public const string SpotHaloBelow = "images/decals/spot-halo-below";
    /// <summary>Target spot: brown with dark concentric rings like a target board, inside a yellow halo (early blight).</summary>
    public const string TargetSpot = "images/decals/target-spot";
    public const string TargetSpotBelow = "images/decals/target-spot-below";
    /// <summary>Angular lesion: straight-edged, held between the small veins, tan with a water-soaked margin (angular leaf spot).</summary>
    public const string AngularLesion = "images/decals/angular-lesion";
    public const string AngularLesionBelow = "images/decals/angular-lesion-below";
    /// <summary>Mosaic: a patchwork of light yellow-green and dark green areas (virus).</summary>
    public const string Mosaic = "images/decals/mosaic";
    /// <summary>Powdery growth: white, talc-like round colonies that merge (powdery mildew).</summary>
    public const string PowderyGrowth = "images/decals/powdery-growth";
    /// <summary>Downy growth on the lower face: grey-violet fuzz of sporangia under a yellow patch (downy mildew).</summary>
    public const string DownyGrowthBelow = "images/decals/downy-growth-below";
    /// <summary>Rot: a sunken, dark, water-soaked lesion with wrinkled concentric zones (fruit and soft rots).</summary>
    public const string Rot = "images/decals/rot";
    /// <summary>Frass: sawdust-like pellets of insect excrement round an entry hole.</summary>
    public const string Frass = "images/decals/frass";
    /// <summary>Bore hole: a clean round hole with a brown, corky rim; drawn on surfaces that cannot show a hole.</summary>
    public const string BoreHole = "images/decals/bore-hole";
    /// <summary>The hole itself, stamped into the alpha layer so the blade is open there.</summary>
    public const string BoreHoleMask = "images/decals/bore-hole-mask";
    /// <summary>Chewed: an irregular hole with ragged, browned edges eaten by larvae.</summary>
    public const string Chewed = "images/decals/chewed";
    public const string ChewedMask = "images/decals/chewed-mask";
    /// <summary>Wilting tissue: dry, papery, tan-brown dead tissue with a yellow front, as in marginal scorch.</summary>
    public const string WiltingTissue = "images/decals/wilting-tissue";
    /// <summary>Galls: knobbly swellings of the same colour as the root, lit as raised bumps (root-knot).</summary>
    public const string Galls = "images/decals/galls";
    /// <summary>Pustules: raised, powdery cinnamon-brown pustules in a cluster (rust).</summary>
    public const string Pustules = "images/decals/pustules";
    /// <summary>Streak: a long, cigar-shaped grey-tan lesion with a darker edge, along the veins (leaf blight, streak).</summary>
    public const string Streak = "images/decals/streak";
    /// <summary>Canker: a sunken, cracked dark lesion with a raised callus margin (stems).</summary>
    public const string Canker = "images/decals/canker";
    /// <summary>Ooze droplets: shiny amber beads of bacterial exudate.</summary>
    public const string Ooze = "images/decals/ooze";
    /// <summary>Scarring: corky, tan russet lines and patches on a fruit's skin.</summary>
    public const string Scarring = "images/decals/scarring";
    /// <summary>White cottony growth with hard black sclerotia in it (white mould).</summary>
    public const string Sclerotia = "images/decals/sclerotia";

    static readonly (string Path, Func<Texture2D> Paint)[] images =
    [
        (SpotHalo, () => PaintSpot(SpotHalo, below: false)), (SpotHaloBelow, () => PaintSpot(SpotHaloBelow, below: true)),
        (TargetSpot, () => PaintTarget(TargetSpot, below: false)), (TargetSpotBelow, () => PaintTarget(TargetSpotBelow, below: true)),
        (AngularLesion, () => PaintAngular(AngularLesion, below: false)), (AngularLesionBelow, () => PaintAngular(AngularLesionBelow, below: true)),
        (Mosaic, PaintMosaic), (PowderyGrowth, PaintPowdery), (DownyGrowthBelow, PaintDowny), (Rot, PaintRot), (Frass, PaintFrass),
        (BoreHole, PaintBoreHole), (BoreHoleMask, () => PaintHoleMask(BoreHoleMask, ragged: false)),
        (Chewed, PaintChewed), (ChewedMask, () => PaintHoleMask(ChewedMask, ragged: true)),
        (WiltingTissue, PaintWiltingTissue), (Galls, PaintGalls), (Pustules, PaintPustules), (Streak, PaintStreak),
        (Canker, PaintCanker), (Ooze, PaintOoze), (Scarring, PaintScarring), (Sclerotia, PaintSclerotia),
    ];

    /// <summary>Every decal image's resource path.</summary>
    public static IEnumerable<string> Paths => images.Select(i => i.Path);

    /// <summary>The decal that shows each symptom seen on a surface (upper face, lower face); symptoms of the whole
    /// plant or of its inside (wilting, stunting, staining of the vessels) have none.</summary>
    public static readonly IReadOnlyDictionary<SymptomType, (string Top, string Bottom)> ForSymptom = new Dictionary<SymptomType, (string, string)>
    {
        [SymptomType.Spot] = (SpotHalo, SpotHaloBelow),
        [SymptomType.Circular] = (TargetSpot, TargetSpotBelow),
        [SymptomType.Angled] = (AngularLesion, AngularLesionBelow),
        [SymptomType.Leison] = (SpotHalo, SpotHaloBelow),
        [SymptomType.Necrotic] = (WiltingTissue, WiltingTissue),
        [SymptomType.Drying] = (WiltingTissue, WiltingTissue),
        [SymptomType.Mosaic] = (Mosaic, Mosaic),
        [SymptomType.Mottled] = (Mosaic, Mosaic),
        [SymptomType.SurfaceGrowth] = (PowderyGrowth, DownyGrowthBelow),
        [SymptomType.Sporilation] = (DownyGrowthBelow, DownyGrowthBelow),
        [SymptomType.FruitingBodies] = (Pustules, Pustules),
        [SymptomType.Pustules] = (Pustules, Pustules),
        [SymptomType.Rot] = (Rot, Rot),
        [SymptomType.Frass] = (Frass, Frass),
        [SymptomType.BoreHoles] = (BoreHole, BoreHole),
        [SymptomType.Chewed] = (Chewed, Chewed),
        [SymptomType.Galls] = (Galls, Galls),
        [SymptomType.Swelling] = (Galls, Galls),
        [SymptomType.Streaking] = (Streak, Streak),
        [SymptomType.Cankers] = (Canker, Canker),
        [SymptomType.Ooze] = (Ooze, Ooze),
        [SymptomType.Secretion] = (Ooze, Ooze),
        [SymptomType.Scarring] = (Scarring, Scarring),
        [SymptomType.Sclerotia] = (Sclerotia, Sclerotia),
    };

    /// <summary>Paints the decal image of <paramref name="path"/> afresh (one of <see cref="Paths"/>).</summary>
    public static Texture2D Make(string path) => images.First(i => i.Path == path).Paint();

    public static void Register()
    {
        foreach (var (path, paint) in images) Resources.RegisterGenerated(path, typeof(Texture2D), () => paint());
    }

    static Texture2D Image(string path, Func<Vector2, Vector4> colour) =>
        Paint.Texture(Size, Size, path[(path.LastIndexOf('/') + 1)..], (u, v) => colour(new Vector2(u - 0.5f, v - 0.5f) * 2),
            FilterMode.Trilinear, WrapMode.Clamp);

    /// <summary>Distance from the centre relative to a noisy outline: 1 on the outline.</summary>
    static float Outline(Vector2 p, float radius, float roughness, int seed, int lobes = 5)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        float wobble = roughness * (Noise(MathF.Cos(angle) * 1.6f + 3, MathF.Sin(angle) * 1.6f + 3, seed) - 0.5f)
            + roughness * 0.3f * MathF.Sin(angle * lobes + seed);
        return p.Length() / (radius * (1 + wobble));
    }

    static Vector4 Over(Vector4 under, Vector3 colour, float alpha)
    {
        float a = alpha + under.W * (1 - alpha);
        if (a <= 0) return Vector4.Zero;
        var c = (colour * alpha + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - alpha)) / a;
        return new Vector4(c, a);
    }

    static readonly Vector3 Halo = Rgb("#d8cf4a"), Necrotic = Rgb("#3e2a17"), Tan = Rgb("#9c7a4e"), Dark = Rgb("#24170c");

    static Texture2D PaintSpot(string path, bool below) => Image(path, p =>
    {
        float r = Outline(p, 0.42f, 0.18f, 3);
        // Halo: yellow, fading into the green beyond.
        var c = Over(Vector4.Zero, Halo, (below ? 0.35f : 0.7f) * (1 - Smooth(0.9f, 2.1f, r)) * Smooth(0.6f, 1f, r + 0.4f));
        float body = 1 - Smooth(0.92f, 1.02f, r);
        float grain = Fbm(p.X * 9, p.Y * 9, 5);
        var centre = Lerp(below ? Rgb("#6b5335") : Necrotic, below ? Rgb("#8a7350") : Rgb("#6a4a2a"), Smooth(0.2f, 0.9f, 1 - r) * 0.6f * grain);
        // A darker rim where the dead tissue meets the living.
        centre = Lerp(centre, Dark, Smooth(0.65f, 0.95f, r) * (1 - Smooth(0.95f, 1.02f, r)) * 0.8f);
        if (!below && Hash((int)((p.X + 1) * 60), (int)((p.Y + 1) * 60), 9) > 0.97f && r < 0.6f) centre = Rgb("#17100a");
        return Over(c, centre, body * 0.97f);
    });

    static Texture2D PaintTarget(string path, bool below) => Image(path, p =>
    {
        float r = Outline(p, 0.5f, 0.12f, 7);
        var c = Over(Vector4.Zero, Halo, (below ? 0.3f : 0.75f) * (1 - Smooth(0.85f, 1.9f, r)) * Smooth(0.5f, 1f, r + 0.3f));
        float body = 1 - Smooth(0.94f, 1.02f, r);
        // Concentric rings, a little uneven, darker on the ridges.
        float ring = 0.5f + 0.5f * MathF.Cos(r * MathF.PI * 7.5f + 2 * Noise(p.X * 4, p.Y * 4, 11));
        var colour = Lerp(below ? Rgb("#7b6440") : Rgb("#7a5632"), below ? Rgb("#5a4630") : Dark, Smooth(0.45f, 0.95f, ring) * (below ? 0.45f : 0.85f));
        colour *= 0.9f + 0.2f * Fbm(p.X * 12, p.Y * 12, 13);
        colour = Lerp(colour, Dark, Smooth(0.85f, 0.98f, r) * (1 - Smooth(0.98f, 1.02f, r)));
        return Over(c, colour, body);
    });

    static Texture2D PaintAngular(string path, bool below) => Image(path, p =>
    {
        // Bounded by veinlets: the largest of a few straight-edged distances makes a polygon.
        float d = 0;
        for (int i = 0; i < 7; i++)
        {
            float angle = i * MathF.Tau / 7 + 0.6f * (Hash(i, 17) - 0.5f);
            float reach = 0.4f + 0.3f * Hash(i, 19);
            d = MathF.Max(d, Vector2.Dot(p, new Vector2(MathF.Cos(angle), MathF.Sin(angle))) / reach);
        }
        float soaked = (1 - Smooth(1.0f, 1.25f, d)) * (below ? 0.75f : 0.45f);
        var c = Over(Vector4.Zero, below ? Rgb("#5f7d4d") : Rgb("#6f8a4e"), soaked);
        float body = 1 - Smooth(0.93f, 1.0f, d);
        var colour = below ? Lerp(Rgb("#b2a27a"), Rgb("#d9d0b4"), Fbm(p.X * 10, p.Y * 10, 21) * 0.6f)
            : Lerp(Rgb("#7d5e36"), Rgb("#b08d5c"), Fbm(p.X * 8, p.Y * 8, 23) * 0.8f);
        // Dry centres crack and fall out in old lesions: paler flecks.
        if (!below && Noise(p.X * 14, p.Y * 14, 27) > 0.78f) colour = Lerp(colour, Rgb("#e2d6b8"), 0.6f);
        return Over(c, colour, body * 0.95f);
    });

    static Texture2D PaintMosaic() => Image(Mosaic, p =>
    {
        float reach = 1 - Smooth(0.45f, 0.95f, p.Length());
        // Irregular light and dark areas with soft borders, the dark ones a deeper green than healthy tissue.
        float field = Fbm(p.X * 2.6f + 4, p.Y * 2.6f + 4, 31) + 0.25f * Noise(p.X * 7, p.Y * 7, 35);
        float light = Smooth(0.52f, 0.62f, field), dark = 1 - Smooth(0.38f, 0.46f, field);
        var colour = Lerp(Rgb("#9fbd4c"), Rgb("#cfd36a"), Fbm(p.X * 6, p.Y * 6, 33));
        var c = Over(Vector4.Zero, Rgb("#285419"), reach * dark * 0.55f);
        return Over(c, colour, reach * light * 0.8f);
    });

    static Texture2D PaintPowdery() => Image(PowderyGrowth, p =>
    {
        var c = Vector4.Zero;
        // A few round colonies of different sizes that merge.
        (Vector2 At, float R)[] colonies = [(new(-0.2f, 0.1f), 0.45f), (new(0.3f, -0.15f), 0.35f), (new(0.05f, -0.45f), 0.25f), (new(0.35f, 0.4f), 0.22f)];
        float cover = 0;
        foreach (var (at, radius) in colonies) cover = MathF.Max(cover, 1 - Smooth(0.7f, 1.05f, Outline(p - at, radius, 0.25f, (int)(radius * 100))));
        float powder = 0.55f + 0.45f * Fbm(p.X * 30, p.Y * 30, 41);
        float hyphae = MathF.Abs(Noise(p.X * 40, p.Y * 40, 43) - 0.5f) < 0.04f ? 0.25f : 0;
        return Over(c, Lerp(Rgb("#e9ece6"), Rgb("#ffffff"), powder), cover * (0.55f + 0.35f * powder + hyphae));
    });

    static Texture2D PaintDowny() => Image(DownyGrowthBelow, p =>
    {
        float r = Outline(p, 0.6f, 0.3f, 47);
        var c = Over(Vector4.Zero, Rgb("#c9c45c"), 0.5f * (1 - Smooth(0.8f, 1.05f, r)));
        float fuzz = Fbm(p.X * 35, p.Y * 35, 49);
        return Over(c, Lerp(Rgb("#6e6778"), Rgb("#a59bb0"), fuzz), (1 - Smooth(0.6f, 0.95f, r)) * (0.4f + 0.5f * fuzz));
    });

    static Texture2D PaintRot() => Image(Rot, p =>
    {
        float r = Outline(p, 0.55f, 0.2f, 53);
        var c = Over(Vector4.Zero, Rgb("#5a4a2a"), 0.55f * (1 - Smooth(0.9f, 1.25f, r)));
        float zones = 0.5f + 0.5f * MathF.Sin(r * 16 + 3 * Fbm(p.X * 3, p.Y * 3, 55));
        var colour = Lerp(Rgb("#3a2616"), Rgb("#1d130b"), Smooth(0.3f, 0.9f, 1 - r) * 0.7f) * (0.85f + 0.25f * zones);
        // A wet sheen on the sunken middle.
        colour = Lerp(colour, Rgb("#6d5a40"), 0.25f * Smooth(0.6f, 0.9f, Noise(p.X * 7, p.Y * 7, 57)) * (1 - r));
        return Over(c, colour, 1 - Smooth(0.9f, 1.0f, r));
    });

    static Texture2D PaintFrass() => Image(Frass, p =>
    {
        var c = Vector4.Zero;
        float hole = p.Length() / 0.16f;
        c = Over(c, Rgb("#1a120b"), 1 - Smooth(0.9f, 1.05f, hole));
        // Pellets: small rounded grains, thicker below the hole where they fall.
        var (near, _, id) = Cells(p.X * 11 + 5, p.Y * 11 + 5, 61);
        float spread = 1 - Smooth(0.2f, 0.7f, (p + new Vector2(0, 0.2f)).Length() * (1.1f + 0.3f * id));
        if (id < spread * 0.9f && hole > 1.1f)
        {
            float grain = 1 - Smooth(0.18f, 0.3f, near);
            var colour = Lerp(Rgb("#8f6a3c"), Rgb("#c9a56a"), Hash((int)(id * 1000), 63)) * (0.85f + 0.3f * (1 - near * 2.5f));
            c = Over(c, colour, grain);
        }
        return c;
    });

    static Texture2D PaintBoreHole() => Image(BoreHole, p =>
    {
        float r = Outline(p, 0.32f, 0.08f, 67);
        var c = Over(Vector4.Zero, Rgb("#6f4f2c"), (1 - Smooth(1.3f, 1.7f, r)) * Smooth(0.85f, 1.0f, r));
        // Inside: the dark tunnel, lighter at its lit upper edge.
        var inside = Lerp(Rgb("#0f0a06"), Rgb("#3a2818"), Smooth(-0.3f, 0.6f, p.Y / 0.32f) * 0.5f);
        return Over(c, inside, 1 - Smooth(0.92f, 1.0f, r));
    });

    static Texture2D PaintChewed() => Image(Chewed, p =>
    {
        float r = Outline(p, 0.5f, 0.55f, 71, lobes: 7);
        // Browned, dried edges round the hole that the alpha mask cuts.
        return new Vector4(Lerp(Rgb("#8a6a38"), Rgb("#5a3e20"), Fbm(p.X * 9, p.Y * 9, 73)), (1 - Smooth(1.05f, 1.22f, r)) * Smooth(0.8f, 0.98f, r));
    });

    static Texture2D PaintHoleMask(string path, bool ragged) => Image(path, p =>
    {
        float r = ragged ? Outline(p, 0.5f, 0.55f, 71, lobes: 7) : Outline(p, 0.32f, 0.08f, 67);
        return new Vector4(1, 1, 1, 1 - Smooth(0.96f, 1.0f, r));
    });

    static Texture2D PaintWiltingTissue() => Image(WiltingTissue, p =>
    {
        float r = Outline(p, 0.62f, 0.45f, 79, lobes: 3);
        var c = Over(Vector4.Zero, Rgb("#c8bd45"), 0.7f * (1 - Smooth(0.95f, 1.3f, r)));
        float paper = Fbm(p.X * 10, p.Y * 10, 81);
        var colour = Lerp(Rgb("#8b6a3e"), Rgb("#b89463"), paper) * (0.9f + 0.15f * Noise(p.X * 40, p.Y * 6, 83));
        return Over(c, colour, 1 - Smooth(0.85f, 1.0f, r));
    });

    static Texture2D PaintGalls() => Image(Galls, p =>
    {
        var c = Vector4.Zero;
        (Vector2 At, float R)[] bumps = [(new(0, 0), 0.42f), (new(-0.38f, 0.2f), 0.26f), (new(0.36f, -0.22f), 0.3f), (new(0.15f, 0.42f), 0.2f), (new(-0.22f, -0.4f), 0.18f)];
        foreach (var (at, radius) in bumps)
        {
            var q = (p - at) / radius;
            float d = q.Length();
            if (d >= 1.05f) continue;
            // A dome lit from the upper left: light on that side, shadow on the other, a pale bloom at the top.
            float h = MathF.Sqrt(MathF.Max(0, 1 - d * d));
            var normal = Vector3.Normalize(new Vector3(q.X, q.Y, h + 0.05f));
            float light = Math.Clamp(Vector3.Dot(normal, Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0.65f))), 0, 1);
            var colour = Lerp(Rgb("#8c7252"), Rgb("#e4d2b0"), 0.25f + 0.75f * light) * (0.92f + 0.12f * Fbm(q.X * 5, q.Y * 5, 89));
            c = Over(c, colour, 1 - Smooth(0.9f, 1.05f, d));
        }
        return c;
    });

    static Texture2D PaintPustules() => Image(Pustules, p =>
    {
        var c = Over(Vector4.Zero, Rgb("#c8c05a"), 0.35f * (1 - Smooth(0.5f, 1f, p.Length())));
        var (near, _, id) = Cells(p.X * 6 + 3, p.Y * 6 + 3, 97);
        if (id < (1 - Smooth(0.2f, 0.7f, p.Length())) * 0.9f)
        {
            // Oval, raised, split open to show the powdery spores.
            float pustule = 1 - Smooth(0.22f, 0.32f, near);
            var colour = Lerp(Rgb("#8e3f14"), Rgb("#d0702a"), Smooth(0.3f, 0.0f, near)) * (0.85f + 0.3f * Noise(p.X * 50, p.Y * 50, 99));
            c = Over(c, colour, pustule);
        }
        return c;
    });

    static Texture2D PaintStreak() => Image(Streak, p =>
    {
        // Long along v (the stamp's own up), narrow across.
        var q = new Vector2(p.X / 0.3f, p.Y / 0.92f);
        float r = q.Length() * (1 + 0.12f * (Noise(p.Y * 6, 1, 101) - 0.5f));
        var c = Over(Vector4.Zero, Rgb("#9ca35e"), 0.45f * (1 - Smooth(0.95f, 1.3f, r)));
        var colour = Lerp(Rgb("#8d8a6c"), Rgb("#b5ab85"), Fbm(p.X * 20, p.Y * 4, 103)) ;
        colour = Lerp(colour, Rgb("#4e3b25"), Smooth(0.75f, 0.97f, r) * 0.8f);
        return Over(c, colour, 1 - Smooth(0.93f, 1.0f, r));
    });

    static Texture2D PaintCanker() => Image(Canker, p =>
    {
        var q = new Vector2(p.X / 0.55f, p.Y / 0.85f);
        float r = q.Length() * (1 + 0.25f * (Fbm(p.X * 3, p.Y * 3, 107) - 0.5f));
        var c = Over(Vector4.Zero, Rgb("#8a7a4a"), 0.8f * (1 - Smooth(0.95f, 1.15f, r)) * Smooth(0.8f, 0.95f, r));
        var colour = Lerp(Rgb("#2e1f12"), Rgb("#4d3520"), Fbm(p.X * 8, p.Y * 8, 109));
        // Cracks along the lesion.
        float crack = MathF.Abs(Noise(p.X * 9, p.Y * 3, 113) - 0.5f) < 0.03f ? 1 : 0;
        colour = Lerp(colour, Rgb("#0c0805"), crack * 0.8f);
        return Over(c, colour, 1 - Smooth(0.85f, 0.97f, r));
    });

    static Texture2D PaintOoze() => Image(Ooze, p =>
    {
        var c = Vector4.Zero;
        (Vector2 At, float R)[] beads = [(new(-0.2f, 0.15f), 0.28f), (new(0.25f, -0.1f), 0.22f), (new(0.05f, -0.42f), 0.16f), (new(0.3f, 0.38f), 0.12f)];
        foreach (var (at, radius) in beads)
        {
            var q = (p - at) / radius;
            float d = q.Length();
            if (d >= 1.05f) continue;
            // A glossy drop: amber, darker at the rim, a small bright highlight.
            var colour = Lerp(Rgb("#e3b35a"), Rgb("#9c6a26"), Smooth(0.3f, 1f, d));
            if ((q - new Vector2(-0.35f, 0.35f)).Length() < 0.22f) colour = Lerp(colour, Vector3.One, 0.8f);
            c = Over(c, colour, (1 - Smooth(0.9f, 1.05f, d)) * 0.9f);
        }
        return c;
    });

    static Texture2D PaintScarring() => Image(Scarring, p =>
    {
        float reach = 1 - Smooth(0.55f, 0.95f, p.Length());
        float lines = MathF.Abs(Noise(p.X * 5, p.Y * 5, 127) - 0.5f);
        float cork = (1 - Smooth(0.04f, 0.12f, lines)) * reach;
        var colour = Lerp(Rgb("#a88a5c"), Rgb("#cdb588"), Fbm(p.X * 25, p.Y * 25, 131));
        return new Vector4(colour, Math.Clamp(cork + reach * 0.25f * Fbm(p.X * 6, p.Y * 6, 137), 0, 1));
    });

    static Texture2D PaintSclerotia() => Image(Sclerotia, p =>
    {
        float r = Outline(p, 0.7f, 0.3f, 139);
        float cotton = Fbm(p.X * 16, p.Y * 16, 141);
        var c = Over(Vector4.Zero, Lerp(Rgb("#dcdcd4"), Rgb("#ffffff"), cotton), (1 - Smooth(0.6f, 1f, r)) * (0.5f + 0.45f * cotton));
        var (near, _, id) = Cells(p.X * 4 + 2, p.Y * 4 + 2, 143);
        if (id > 0.72f && r < 0.75f) c = Over(c, Rgb("#14110e"), 1 - Smooth(0.18f, 0.28f, near));
        return c;
    });
}
