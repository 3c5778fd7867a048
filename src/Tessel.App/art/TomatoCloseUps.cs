/*
 * Computes close-up pictures of diseased tomato leaves, fruit, canopy and roots as a colour for
 * each point p, with y pointing up. Nothing is handed to CloseUpPainting until Register runs; it
 * passes on a key, a label and a painter function for each picture. The leaf pictures lay a fixed
 * list of stamps over generated tissue. The others start from a background and blend layers onto
 * it, so the order of statements decides what covers what. The painters share only read-only
 * colours and stamp lists.
 */
using System.Numerics;
using static Tessel.App.Art.ArtMath;
using static Tessel.App.Art.CloseUpPainting;

namespace Tessel.App.Art;

/// <summary>The close-ups of the tomato cases: leaf spots and blights, the fruit's blossom end, the galled roots.</summary>
public static class TomatoCloseUps
{
    /// <summary>
    /// Each key is passed to CloseUpPainting once, in Register, so a new picture needs both a
    /// constant here and a line there.
    /// </summary>
    public const string EarlyBlightTargetSpots = "images/closeups/tomato-early-blight-target-spots";
    public const string EarlyBlightYellowing = "images/closeups/tomato-early-blight-yellowing";
    public const string BlossomEndRot = "images/closeups/tomato-fruit-blossom-end-rot";
    public const string LateBlightLesion = "images/closeups/tomato-late-blight-lesion";
    public const string LateBlightFruit = "images/closeups/tomato-late-blight-fruit";
    public const string WiltedYellowishCanopy = "images/closeups/tomato-wilted-yellowish-canopy";
    public const string GalledRoots = "images/closeups/tomato-roots-galls";

    static readonly Vector3 Leaf = Rgb("#4f7d35"), Vein = Rgb("#8db265");

    static readonly Stamp[] targets =
    [
        new(DecalArt.TargetSpot, new(0.32f, 0.62f), 0.2f, 0.4f), new(DecalArt.TargetSpot, new(0.68f, 0.35f), 0.16f, 2f),
        new(DecalArt.TargetSpot, new(0.72f, 0.78f), 0.11f, 4f), new(DecalArt.SpotHalo, new(0.25f, 0.22f), 0.07f),
    ];
    static readonly Stamp[] yellowing =
    [
        new(CropDecals.ChloroticPatch, new(0.3f, 0.4f), 0.45f), new(CropDecals.ChloroticPatch, new(0.2f, 0.75f), 0.3f, 1.3f),
        new(DecalArt.TargetSpot, new(0.35f, 0.45f), 0.11f, 1f), new(DecalArt.TargetSpot, new(0.62f, 0.7f), 0.08f, 3f),
        new(DecalArt.WiltingTissue, new(0.1f, 0.12f), 0.18f),
    ];
    static readonly Stamp[] lesion = [new(CropDecals.WaterSoakedLesion, new(0.45f, 0.5f), 0.42f, 0.8f), new(CropDecals.WaterSoakedLesion, new(0.85f, 0.15f), 0.18f, 2.5f)];

    public static void Register()
    {
        // The class name is needed in these calls: a bare Register would find this class's own
        // parameterless method before the statically imported one. Each leaf picture passes its
        // own seed to Tissue.
        CloseUpPainting.Register(EarlyBlightTargetSpots, "early blight target spots", p => Over(Tissue(p, Leaf, Vein, 501), p, targets));
        CloseUpPainting.Register(EarlyBlightYellowing, "early blight yellowing", p => Over(Tissue(p, Leaf, Vein, 503), p, yellowing));
        CloseUpPainting.Register(BlossomEndRot, "blossom-end rot", PaintBlossomEndRot);
        CloseUpPainting.Register(LateBlightLesion, "late blight lesion", p => Over(Tissue(p, Leaf * 0.95f, Vein, 507), p, lesion));
        CloseUpPainting.Register(LateBlightFruit, "late blight fruit rot", PaintLateBlightFruit);
        CloseUpPainting.Register(WiltedYellowishCanopy, "wilted yellowish canopy", PaintWiltedYellowish);
        CloseUpPainting.Register(GalledRoots, "galled roots", PaintGalledRoots);
    }

    /// <summary>Shading of a fruit seen from the side: its disc, a highlight up left, darker towards the rim.</summary>
    static float FruitDisc(Vector2 p, Vector2 centre, Vector2 radius, out Vector2 local, out float light)
    {
        // Dividing by the radii turns the ellipse into a unit circle, so callers place patches in
        // fruit units: the rim is at length 1 and the bottom at y = -1.
        local = (p - centre) / radius;
        float r = local.Length();
        // Max keeps the square root real outside the disc. The tilt term moves the brightest point
        // off centre: light is about 0.75 in the middle and peaks near 0.79 up left, so it does
        // not reach 1.
        light = MathF.Sqrt(MathF.Max(0, 1 - r * r)) * (0.75f + 0.25f * Vector2.Dot(Vector2.Normalize(new Vector2(-0.6f, 0.8f)), local + new Vector2(0, 0.001f)));
        return 1 - Smooth(0.985f, 1f, r);
    }

    /// <summary>A green fruit from the side, its lower end flattened and dark: a dry, leathery, sunken patch with a sharp edge.</summary>
    static Vector3 PaintBlossomEndRot(Vector2 p)
    {
        var c = Lerp(Rgb("#5a4a36"), Rgb("#7b6a4c"), Fbm(p.X * 5, p.Y * 5, 511));
        float inside = FruitDisc(p, new Vector2(0.5f, 0.52f), new Vector2(0.4f, 0.36f), out var q, out float light);
        if (inside <= 0) return c;
        var skin = Lerp(Rgb("#7da648"), Rgb("#b8cf6a"), light) * (0.55f + 0.5f * light);
        // The stalk scar and a few streaks of ripening at the shoulder.
        skin = Lerp(skin, Rgb("#cf6a2a"), 0.35f * Smooth(0.2f, 0.8f, q.Y) * Fbm(p.X * 8, p.Y * 3, 513));
        // The patch is centred at y = -0.85, close to the bottom rim, so the fruit's edge cuts it
        // off and only its upper part shows.
        float patch = Outline(q - new Vector2(0.05f, -0.85f), 0.55f, 515);
        float dark = 1 - Smooth(0.92f, 1.0f, patch);
        var leather = Lerp(Rgb("#2e2116"), Rgb("#4d3722"), Fbm(p.X * 14, p.Y * 14, 517)) * (0.7f + 0.4f * light);
        // Wrinkles where the dead tissue has shrunk and dried.
        leather *= 0.85f + 0.3f * MathF.Abs(MathF.Sin(Fbm(p.X * 10, p.Y * 10, 519) * 18));
        // The pale rim is full strength up to the outline and fades out at 1.2 times it. It has to
        // come before the leather, which then covers the inside and leaves just a ring.
        skin = Lerp(skin, Rgb("#8a9b52") * (0.6f + 0.4f * light), (1 - Smooth(1.0f, 1.2f, patch)) * 0.7f);
        skin = Lerp(skin, leather, dark);
        return Lerp(c, skin, inside);
    }

    /// <summary>
    /// Returns the distance from the patch centre as a fraction of a wavy radius: below 1 is
    /// inside, 1 is the edge. Noise is sampled round a circle instead of by angle, so there is no
    /// seam where Atan2 jumps from pi to -pi. With noise from 0 to 1 the radius varies by 12.5%
    /// either way.
    /// </summary>
    static float Outline(Vector2 p, float radius, int seed)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        return p.Length() / (radius * (1 + 0.25f * (Noise(MathF.Cos(angle) * 1.5f + 2, MathF.Sin(angle) * 1.5f + 2, seed) - 0.5f)));
    }


    /// <summary>A green fruit with a large firm, greasy, marbled brown patch spreading from the shoulder.</summary>
    static Vector3 PaintLateBlightFruit(Vector2 p)
    {
        var c = Lerp(Rgb("#3a4a2c"), Rgb("#566b3c"), Fbm(p.X * 4, p.Y * 4, 531));
        float inside = FruitDisc(p, new Vector2(0.5f, 0.48f), new Vector2(0.42f, 0.38f), out var q, out float light);
        if (inside <= 0) return c;
        var skin = Lerp(Rgb("#7fa94a"), Rgb("#b5d070"), light) * (0.55f + 0.5f * light);
        float patch = Outline(q - new Vector2(-0.25f, 0.35f), 0.75f, 533);
        float marble = Fbm(p.X * 9, p.Y * 9, 535);
        var rot = Lerp(Rgb("#5c4125"), Rgb("#8a6436"), marble) * (0.65f + 0.45f * light);
        skin = Lerp(skin, rot, 1 - Smooth(0.85f, 1.0f, patch));
        // A greasy sheen on the rotten skin.
        skin += new Vector3(0.18f) * MathF.Pow(light, 8) * (1 - Smooth(0.8f, 1f, patch));
        return Lerp(c, skin, inside);
    }

    /// <summary>Limp, pale, yellowish leaflets hanging from drooping stalks: a starved plant wilting in the afternoon.</summary>
    static Vector3 PaintWiltedYellowish(Vector2 p)
    {
        var c = Lerp(Rgb("#8a7a56"), Rgb("#b0a07a"), Fbm(p.X * 3, p.Y * 3, 541)) * (0.85f + 0.15f * p.Y);
        (Vector2 Start, Vector2 Bend, Vector2 End)[] stalks = [(new(0.08f, 0.95f), new(0.42f, 0.88f), new(0.58f, 0.42f)), (new(0.98f, 0.82f), new(0.74f, 0.74f), new(0.52f, 0.22f))];
        foreach (var (a, b, e) in stalks)
        {
            for (int k = 0; k <= 20; k++)
            {
                float t = k / 20f;
                // Three nested Lerps give the point at t on a quadratic curve from a to e, pulled
                // towards b; the leaflets below use the same formula, so they hang from the stalk.
                var at = Vector2.Lerp(Vector2.Lerp(a, b, t), Vector2.Lerp(b, e, t), t);
                if (Vector2.Distance(p, at) < 0.01f - 0.004f * t) c = Lerp(Rgb("#7d8f3e"), Rgb("#6a7a34"), t);
            }
            for (int k = 0; k < 5; k++)
            {
                // The five leaflets sit at t = 0.25, 0.42, 0.59, 0.76 and 0.93; a sixth would pass
                // the stalk's end at 1.
                float t = 0.25f + 0.17f * k;
                var at = Vector2.Lerp(Vector2.Lerp(a, b, t), Vector2.Lerp(b, e, t), t);
                var hang = Vector2.Normalize(new Vector2(k % 2 == 0 ? -0.3f : 0.3f, -1));
                float cover = Body(p, at, at + hang * (0.17f - 0.012f * k), 0.045f, 0.45f, 0, out float shade);
                if (cover <= 0) continue;
                // Older leaflets yellower, with brown margins curling in.
                var leaf = Lerp(Rgb("#9aa447"), Rgb("#c9c25a"), k / 4f) * (shade > 0 ? 0.8f : 1.05f);
                leaf = Lerp(leaf, Rgb("#8a6b3a"), Smooth(0.7f, 1f, MathF.Abs(shade)) * 0.6f);
                c = Lerp(c, leaf, cover);
            }
        }
        return c;
    }

    /// <summary>Roots washed out of sandy soil, swollen with knobbly galls along them, some fused into large lumps.</summary>
    static Vector3 PaintGalledRoots(Vector2 p)
    {
        var c = Lerp(Rgb("#6b5a42"), Rgb("#8c7656"), Fbm(p.X * 6, p.Y * 6, 551));
        if (Hash((int)(p.X * 320), (int)(p.Y * 320), 553) > 0.9f) c = Lerp(c, Rgb("#c9b58c"), 0.5f);
        for (int k = 0; k < 9; k++)
        {
            float x0 = 0.08f + 0.1f * k + 0.04f * Hash(k, 555);
            // The root's centre is a function of height, so each root runs through the whole
            // picture, and its thickness is measured horizontally.
            float x = x0 + 0.07f * MathF.Sin(p.Y * (3 + k % 3) + Hash(k, 557) * 6);
            float width = 0.008f + 0.008f * Hash(k, 559);
            // Galls: swellings along the root, up to four times its width.
            float bead = MathF.Pow(MathF.Max(0, MathF.Sin(p.Y * (14 + 6 * Hash(k, 561)) + k)), 3);
            width *= 1 + 3f * bead * Smooth(0.3f, 0.6f, Noise(p.Y * 4, k, 563));
            float d = MathF.Abs(p.X - x);
            // Leaving here also keeps the square root below from going negative.
            if (d >= width) continue;
            float shade = MathF.Sqrt(1 - (d / width) * (d / width));
            var root = Lerp(Rgb("#c7b088"), Rgb("#eadcb8"), shade) * (0.75f + 0.25f * shade);
            root *= 0.92f + 0.12f * Noise(p.X * 120, p.Y * 120, 565);
            // Roots with a higher k cover earlier ones almost fully where swollen neighbours
            // overlap.
            c = Lerp(c, root, 0.97f);
        }
        return c;
    }
}
