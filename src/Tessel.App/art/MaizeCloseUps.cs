using System.Numerics;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;
using static Tessel.App.Art.CloseUpKit;

namespace Tessel.App.Art;

/// <summary>The close-up pictures the maize hot spots name: what the learner sees through the camera or the hand lens.</summary>
public static class MaizeCloseUps
{
    public const string ChloroticStreaks = "images/closeups/maize-leaf-chlorotic-streaks";
    public const string StuntedPlant = "images/closeups/maize-stunted-plant";
    public const string SmallEar = "images/closeups/maize-small-ear";
    public const string HealthyRoots = "images/closeups/maize-roots-healthy";
    public const string ShotHoles = "images/closeups/maize-leaf-shot-holes";
    public const string StalkBoreHole = "images/closeups/maize-stalk-bore-hole";
    public const string StalkTunnel = "images/closeups/maize-stalk-tunnel-larva";
    public const string VYellowing = "images/closeups/maize-leaf-v-yellowing";
    public const string RustPustules = "images/closeups/maize-leaf-rust-pustules";
    public const string SmutGalls = "images/closeups/maize-ear-smut-galls";
    public const string SmutSpores = "images/closeups/maize-ear-smut-spores";
    public const string EarBoreHoles = "images/closeups/maize-ear-bore-holes";
    public const string Reddening = "images/closeups/maize-leaf-reddening";
    public const string Leafhoppers = "images/closeups/maize-whorl-leafhoppers";
    public const string SmallEars = "images/closeups/maize-several-small-ears";
    public const string BlightLesions = "images/closeups/maize-leaf-blight-lesions";
    public const string BlightSpores = "images/closeups/maize-leaf-blight-spores";

    public static readonly string[] Paths = [ChloroticStreaks, StuntedPlant, SmallEar, HealthyRoots, ShotHoles, StalkBoreHole, StalkTunnel, VYellowing, RustPustules, SmutGalls, SmutSpores, EarBoreHoles, Reddening, Leafhoppers, SmallEars, BlightLesions, BlightSpores];

    public static void Register()
    {
        Register(ChloroticStreaks, PaintChloroticStreaks());
        Register(StuntedPlant, PaintStuntedPlant);
        Register(SmallEar, (u, v) => Ear(u, v, filled: 0.62f, gaps: 0.3f));
        Register(HealthyRoots, (u, v) => FibrousRoots(u, v));
        Register(ShotHoles, PaintShotHoles);
        Register(StalkBoreHole, PaintStalkBoreHole());
        Register(StalkTunnel, PaintStalkTunnel);
        Register(VYellowing, PaintVYellowing());
        Register(RustPustules, PaintRustPustules());
        Register(SmutGalls, PaintSmutGalls());
        Register(SmutSpores, PaintSmutSpores);
        Register(EarBoreHoles, PaintEarBoreHoles());
        Register(Reddening, PaintReddening());
        Register(Leafhoppers, PaintLeafhoppers);
        Register(SmallEars, PaintSmallEars);
        Register(BlightLesions, PaintBlightLesions());
        Register(BlightSpores, PaintBlightSpores);
    }

    /// <summary>A painter whose decal images are made once, when the picture is first asked for.</summary>

    /// <summary>Broken pale streaks over the whole blade, each along a vein.</summary>
    static Func<float, float, Vector3> PaintChloroticStreaks() => WithDecals([FieldCropDecals.ChloroticStreaks], (d, u, v) =>
    {
        var c = MaizeLeaf(u, v, out float across);
        if (across < 0 || across > 1) return c;
        for (int k = 0; k < 12; k++)
            c = Stamp(c, u, v, d[0], new Vector2(0.2f + 0.2f * (k % 4) + 0.06f * (k / 4 % 2), 0.16f + 0.34f * (k / 4)), 0.36f, 2);
        return c;
    });

    /// <summary>The sample plant, short and pale-streaked, beside a healthy one of the same sowing.</summary>
    static Vector3 PaintStuntedPlant(float u, float v)
    {
        var c = Lerp(Rgb("#b9d3e0"), Rgb("#e2ecd8"), Smooth(0.3f, 1f, 1 - v));
        if (v < 0.18f + 0.01f * MathF.Sin(u * 20)) return Lerp(Rgb("#8a6a48"), Rgb("#a5835c"), Fbm(u * 8, v * 8, 801));
        c = Plant(c, u, v, 0.3f, 0.18f, 0.95f, healthy: true);
        c = Plant(c, u, v, 0.68f, 0.18f, 0.52f, healthy: false);
        return c;
    }

    /// <summary>A maize plant from the side: a stalk from the ground at <paramref name="x"/> to <paramref name="top"/> with strap leaves arching out.</summary>
    static Vector3 Plant(Vector3 c, float u, float v, float x, float ground, float top, bool healthy)
    {
        float height = top - ground;
        if (MathF.Abs(u - x) < 0.012f && v > ground && v < top) c = Rgb(healthy ? "#4f8a3a" : "#86a552") * (0.85f + 0.15f * MathF.Cos((u - x) * 120));
        for (int k = 0; k < 6; k++)
        {
            float side = k % 2 == 0 ? -1 : 1;
            float y0 = ground + height * (0.15f + 0.14f * k);
            float reach = (healthy ? 0.2f : 0.13f) * (1 - 0.08f * k);
            // The leaf is a thick arc: rising, then drooping at its tip.
            float t = (u - x) * side / reach;
            if (t < 0 || t > 1) continue;
            float y = y0 + reach * (0.9f * t - 0.95f * t * t) * (healthy ? 1.2f : 0.9f);
            float half = 0.013f * (1 - 0.7f * t) + 0.003f;
            if (MathF.Abs(v - y) < half)
            {
                var leaf = Rgb(healthy ? "#3f7431" : "#7f9a4a");
                if (!healthy && Noise(u * 120, v * 30, 803 + k) > 0.55f) leaf = Rgb("#e3dc84");
                c = leaf * (0.9f + 0.15f * (1 - MathF.Abs(v - y) / half));
            }
        }
        return c;
    }

    /// <summary>
    /// An ear with its husk drawn back: kernels to <paramref name="filled"/> of its length, then bare cob to the tip;
    /// <paramref name="gaps"/> of the places hold no kernel.
    /// </summary>
    static Vector3 Ear(float u, float v, float filled, float gaps)
    {
        var c = Background(u, v);
        // The husk leaves drawn down at the base.
        float husk = MathF.Abs(u - 0.5f) - (0.32f - 0.5f * (0.3f - v));
        if (v < 0.3f && husk < 0) c = Lerp(Rgb("#c9c08a"), Rgb("#e3dbab"), MathF.Abs(MathF.Sin(u * 40))) * (0.85f + 0.2f * (0.3f - v));
        float t = (v - 0.2f) / 0.72f;
        if (t < 0 || t > 1) return c;
        float half = 0.2f * MathF.Sqrt(MathF.Sin(MathF.PI * (0.08f + 0.9f * t))) * (1 - 0.35f * t);
        float x = (u - 0.5f) / half;
        if (MathF.Abs(x) > 1) return c;
        float shade = 0.6f + 0.45f * MathF.Sqrt(1 - x * x);
        var cob = Lerp(Rgb("#d9c7a2"), Rgb("#efe2c4"), Noise(u * 60, v * 60, 811)) * shade;
        if (t > filled) return cob;
        var kernels = Kernels(x * 0.5f + 0.5f, t, out float row, out float place);
        if (Hash((int)row, (int)place, 813) < gaps * Smooth(filled * 0.5f, filled, t) * 1.6f) return cob * 0.9f;
        return kernels * shade;
    }

    /// <summary>Rows of small holes across the blade where the larvae fed in the rolled whorl, with a few ragged edges and frass.</summary>
    static Vector3 PaintShotHoles(float u, float v)
    {
        var c = MaizeLeaf(u, v, out float across);
        if (across < 0 || across > 1) return c;
        // Holes in rows across the leaf, as it was bitten through when still rolled.
        foreach (float row in (ReadOnlySpan<float>)[0.3f, 0.55f, 0.78f])
            for (int k = 0; k < 6; k++)
            {
                var at = new Vector2(0.16f + 0.13f * k + 0.03f * Hash(k, (int)(row * 100)), row + 0.03f * (Hash(k, 821) - 0.5f));
                float r = 0.02f + 0.025f * Hash(k, (int)(row * 100) + 1);
                float d = Vector2.Distance(new Vector2(u, v), at) / r * (1 + 0.25f * (Noise(u * 60, v * 60, 823) - 0.5f));
                if (d < 1) return Background(u, v) * 0.7f;
                if (d < 1.35f) c = Lerp(c, Rgb("#b09a62"), 1 - Smooth(1f, 1.35f, d));
            }
        // Frass pellets along the midrib.
        var (near, _, id) = Cells(u * 50, v * 50, 825);
        if (id > 0.9f && near < 0.25f && MathF.Abs(across - 0.42f) < 0.12f) c = Lerp(Rgb("#8a6a3a"), Rgb("#c2a066"), id);
        return c;
    }

    static Func<float, float, Vector3> PaintStalkBoreHole() => WithDecals([DecalArt.BoreHole, DecalArt.Frass], (d, u, v) =>
    {
        var c = MaizeStalk(u, v);
        if (MathF.Abs(u - 0.5f) > 0.3f) return c;
        c = Stamp(c, u, v, d[1], new Vector2(0.5f, 0.5f), 0.42f, 10);
        c = Stamp(c, u, v, d[0], new Vector2(0.5f, 0.55f), 0.24f);
        return Stamp(c, u, v, d[0], new Vector2(0.44f, 0.26f), 0.13f, 40);
    });

    /// <summary>The stalk split open: a brown tunnel eaten up the white pith, frass packed in it and the borer larva at its end.</summary>
    static Vector3 PaintStalkTunnel(float u, float v)
    {
        float x = (u - 0.5f) / 0.34f;
        if (MathF.Abs(x) > 1) return Background(u, v);
        Vector3 c;
        if (MathF.Abs(x) > 0.9f) c = Rgb("#4f8a3a") * (0.9f + 0.1f * Noise(u * 80, v * 10, 831));
        else
        {
            // Pith with the scattered bundles of a grass, as dots and short lengthwise strands.
            var (near, _, _) = Cells(u * 40, v * 12, 833);
            c = Lerp(Rgb("#e9ecd6"), Rgb("#f6f6ea"), Noise(u * 30, v * 30, 835));
            c = Lerp(c, Rgb("#c8cf9e"), 1 - Smooth(0.08f, 0.16f, near));
        }
        // The tunnel: a wavy channel up the middle, browned at its walls.
        float centre = 0.5f + 0.04f * MathF.Sin(v * 9);
        float half = 0.07f + 0.015f * Noise(v * 8, 1, 837);
        float d = MathF.Abs(u - centre);
        if (v > 0.12f && v < 0.82f)
        {
            if (d < half + 0.03f) c = Lerp(c, Rgb("#8a5a2a"), 1 - Smooth(half, half + 0.03f, d));
            if (d < half)
            {
                var (near, _, id) = Cells(u * 70, v * 70, 839);
                c = Lerp(Rgb("#6a4a28"), Rgb("#b58e58"), id) * (near < 0.35f ? 1 : 0.7f);
            }
        }
        c = Larva(c, u, v, new Vector2(centre, 0.8f), new Vector2(0, 1), 0.3f, 0.06f, out _);
        return c;
    }

    static Func<float, float, Vector3> PaintVYellowing() => WithDecals([FieldCropDecals.VYellowing], (d, u, v) =>
    {
        // The tip of an older leaf: the blade narrows to a point at the top.
        float narrow = 0.42f * Smooth(1.02f, 0.35f, v) + 0.02f;
        if (MathF.Abs(u - 0.48f) > narrow) return Background(u, v);
        var c = MaizeLeaf(0.5f + (u - 0.48f) / narrow * 0.42f, v);
        return Stamp(c, u, v, d[0], new Vector2(0.48f, 0.62f), 0.95f);
    });

    static Func<float, float, Vector3> PaintRustPustules() => WithDecals([DecalArt.Pustules], (d, u, v) =>
    {
        var c = MaizeLeaf(u, v, out float across);
        if (across < 0 || across > 1) return c;
        for (int k = 0; k < 9; k++)
        {
            var at = new Vector2(0.2f + 0.3f * (k % 3) + 0.05f * Hash(k, 841), 0.18f + 0.32f * (k / 3) + 0.06f * Hash(k, 843));
            c = Stamp(c, u, v, d[0], at, 0.42f, 360 * Hash(k, 845));
        }
        return c;
    });

    static Func<float, float, Vector3> PaintSmutGalls() => WithDecals([FieldCropDecals.SmutGall], (d, u, v) =>
    {
        var c = Ear(u, v, filled: 0.95f, gaps: 0);
        c = Stamp(c, u, v, d[0], new Vector2(0.5f, 0.6f), 0.55f, 20);
        return Stamp(c, u, v, d[0], new Vector2(0.45f, 0.36f), 0.38f, 200);
    });

    /// <summary>A burst gall through the lens: the torn silvery membrane over a mass of black, powdery spores.</summary>
    static Vector3 PaintSmutSpores(float u, float v)
    {
        var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
        float r = p.Length() * (1 + 0.12f * (Noise(p.X * 3, p.Y * 3, 851) - 0.5f));
        var membrane = Lerp(Rgb("#c9ccc8"), Rgb("#f0f1ee"), Noise(u * 20, v * 20, 853)) * (0.8f + 0.25f * (1 - r));
        float spores = Fbm(u * 60, v * 60, 855);
        var mass = Lerp(Rgb("#0f0d0b"), Rgb("#3a342d"), spores) * (0.9f + 0.2f * Noise(u * 200, v * 200, 857));
        float tear = 0.62f + 0.12f * (Noise(MathF.Atan2(p.Y, p.X) * 2 + 5, 1, 859) - 0.5f);
        var c = r < tear ? mass : membrane;
        // The torn edge curls up, lighter.
        if (MathF.Abs(r - tear) < 0.03f) c = Rgb("#e8e9e4");
        return r > 1.2f ? Kernels(u, v) : c;
    }

    static Func<float, float, Vector3> PaintEarBoreHoles() => WithDecals([DecalArt.BoreHole, DecalArt.Frass], (d, u, v) =>
    {
        var c = Ear(u, v, filled: 0.95f, gaps: 0);
        c = Stamp(c, u, v, d[1], new Vector2(0.5f, 0.72f), 0.4f, 30);
        c = Stamp(c, u, v, d[0], new Vector2(0.52f, 0.74f), 0.16f);
        return Stamp(c, u, v, d[0], new Vector2(0.44f, 0.48f), 0.12f, 70);
    });

    /// <summary>The leaf's margin and tip reddened, a yellow band inside the red.</summary>
    static Func<float, float, Vector3> PaintReddening() => WithDecals([FieldCropDecals.Reddening], (d, u, v) =>
    {
        var c = MaizeLeaf(u, v, out float across);
        if (across < 0 || across > 1) return c;
        for (int k = 0; k < 3; k++) c = Stamp(c, u, v, d[0], new Vector2(0.74f, 0.2f + 0.3f * k), 0.5f, 90 + 4 * k);
        for (int k = 0; k < 3; k++) c = Stamp(c, u, v, d[0], new Vector2(0.26f, 0.25f + 0.3f * k), 0.45f, 270 - 4 * k);
        return c;
    });

    /// <summary>Small, pale straw-yellow leafhoppers in the whorl, two dark spots on the head of each.</summary>
    static Vector3 PaintLeafhoppers(float u, float v)
    {
        // The rolled whorl: leaves curving round a dark centre.
        float r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f));
        var c = MaizeLeaf(0.5f + 0.45f * MathF.Sin(MathF.Atan2(v - 0.5f, u - 0.5f) + r * 9) , r * 2.2f);
        c *= 0.55f + 0.5f * Smooth(0.02f, 0.35f, r);
        for (int k = 0; k < 6; k++)
        {
            var at = new Vector2(0.3f + 0.4f * Hash(k, 861), 0.25f + 0.5f * Hash(k, 863));
            float a = 360 * Hash(k, 865) * MathF.PI / 180;
            var q = new Vector2(u, v) - at;
            float x = (MathF.Cos(a) * q.X + MathF.Sin(a) * q.Y) / 0.018f, y = (-MathF.Sin(a) * q.X + MathF.Cos(a) * q.Y) / 0.06f;
            // A wedge-shaped body, wings folded roof-like over it, narrowing to the rear.
            float body = MathF.Abs(x) - (0.9f - 0.4f * Math.Clamp((y + 1) / 2, 0, 1));
            if (MathF.Abs(y) < 1 && body < 0)
                c = Lerp(Rgb("#d9cf7a"), Rgb("#efe6a0"), 1 - MathF.Abs(x)) * (0.85f + 0.15f * MathF.Cos(y * 3));
            if (y > 0.7f && y < 0.85f && MathF.Abs(MathF.Abs(x) - 0.3f) < 0.12f) c = Rgb("#2a2218");
        }
        return c;
    }

    /// <summary>Several small, poorly filled ears from one node where a healthy plant carries one.</summary>
    static Vector3 PaintSmallEars(float u, float v)
    {
        var c = Background(u, v);
        if (MathF.Abs(u - 0.5f) < 0.05f) c = MaizeStalk(0.5f + (u - 0.5f) * 3, v);
        (float X, float Y, float Scale, float Tilt)[] ears = [(0.3f, 0.55f, 0.5f, 0.5f), (0.7f, 0.5f, 0.45f, -0.45f), (0.36f, 0.2f, 0.42f, 0.35f), (0.66f, 0.18f, 0.38f, -0.3f)];
        foreach (var (x, y, scale, tilt) in ears)
        {
            // In the ear's own frame, so each leans out from the stalk.
            float cu = (u - x) * MathF.Cos(tilt) - (v - y) * MathF.Sin(tilt), cv = (u - x) * MathF.Sin(tilt) + (v - y) * MathF.Cos(tilt);
            float eu = 0.5f + cu / scale, ev = 0.5f + cv / scale;
            if (eu < 0 || eu > 1 || ev < 0.2f || ev > 1) continue;
            var ear = Ear(eu, ev, filled: 0.55f, gaps: 0.35f);
            if (ear != Background(eu, ev)) c = ear;
        }
        return c;
    }

    /// <summary>Long, cigar-shaped grey-green to tan lesions lying along the blade, crossing the veins.</summary>
    static Func<float, float, Vector3> PaintBlightLesions() => WithDecals([DecalArt.Streak], (d, u, v) =>
    {
        var c = MaizeLeaf(u, v, out float across);
        if (across < 0 || across > 1) return c;
        c = Stamp(c, u, v, d[0], new Vector2(0.3f, 0.62f), 0.62f, 3);
        c = Stamp(c, u, v, d[0], new Vector2(0.68f, 0.36f), 0.55f, -4);
        return Stamp(c, u, v, d[0], new Vector2(0.62f, 0.86f), 0.3f, 2);
    });

    /// <summary>A lesion through the lens: dead tan tissue dusted with dark olive-grey spores, thickest in its middle.</summary>
    static Vector3 PaintBlightSpores(float u, float v)
    {
        var c = MaizeLeaf(u, v);
        var q = new Vector2((u - 0.5f) / 0.3f, (v - 0.5f) / 0.62f);
        float r = q.Length() * (1 + 0.1f * (Noise(u * 5, v * 2, 871) - 0.5f));
        if (r > 1.08f) return c;
        var dead = Lerp(Rgb("#9a9270"), Rgb("#c0b48c"), Fbm(u * 18, v * 5, 873));
        dead = Lerp(dead, Rgb("#5a4a30"), Smooth(0.85f, 1f, r));
        // Spores: fine dark specks, denser towards the middle.
        var (near, _, id) = Cells(u * 90, v * 90, 875);
        if (near < 0.3f && id < 0.75f * (1 - r)) dead = Lerp(Rgb("#2f3428"), Rgb("#4a5040"), id);
        return Lerp(c, dead, 1 - Smooth(0.98f, 1.08f, r));
    }

    static void Register(string path, Func<float, float, Vector3> paint) => CloseUpKit.Register(path, paint);
}
