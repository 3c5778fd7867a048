/*
 * Draws each cassava close-up as a function from a point (u, v), with v rising towards the top, to
 * a colour. Register hands every path and its painter to CloseUpKit. A painter starts from a base
 * picture (leaf lobe, stem, root bunch or background), works out by simple shape tests where the
 * point lies, and lays the symptom over it. Painters that use decals are wrapped by WithDecals,
 * and the two cut-root pictures sample a texture from CassavaArt that they build at the first
 * point painted. Scattered details come from Hash with fixed numbers, because a painter runs
 * afresh for each point and must find them in the same places.
 */
using System.Numerics;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;
using static Tessel.App.Art.CloseUpKit;

namespace Tessel.App.Art;

/// <summary>The close-up pictures the cassava hot spots name: what the learner sees through the camera or the hand lens.</summary>
public static class CassavaCloseUps
{
    public const string Mosaic = "images/closeups/cassava-leaf-mosaic";
    public const string Whiteflies = "images/closeups/cassava-leaf-whiteflies";
    public const string SmallRoots = "images/closeups/cassava-roots-small";
    public const string HealthyRoots = "images/closeups/cassava-roots-healthy";
    public const string AngularSpots = "images/closeups/cassava-leaf-angular-spots";
    public const string WiltedShoot = "images/closeups/cassava-wilted-shoot";
    public const string StemGum = "images/closeups/cassava-stem-gum";
    public const string StemCanker = "images/closeups/cassava-stem-canker";
    public const string RootNecrosis = "images/closeups/cassava-root-brown-necrosis";
    public const string RootConstriction = "images/closeups/cassava-root-constriction";
    public const string StemBrownStreaks = "images/closeups/cassava-stem-brown-streaks";
    public const string FeatheryChlorosis = "images/closeups/cassava-leaf-feathery-chlorosis";
    public const string WitchesBroom = "images/closeups/cassava-witches-broom";
    public const string Mealybugs = "images/closeups/cassava-shoot-mealybugs";
    public const string SoftRotSection = "images/closeups/cassava-root-soft-rot";
    public const string RottingRoots = "images/closeups/cassava-roots-rotting";
    public const string Yellowing = "images/closeups/cassava-leaf-yellowing";

    /// <summary>
    /// Holds the same pictures as Register below, so a new close-up needs its constant, an entry
    /// here and a Register call.
    /// </summary>
    public static readonly string[] Paths = [Mosaic, Whiteflies, SmallRoots, HealthyRoots, AngularSpots, WiltedShoot, StemGum, StemCanker, RootNecrosis, RootConstriction, StemBrownStreaks, FeatheryChlorosis, WitchesBroom, Mealybugs, SoftRotSection, RottingRoots, Yellowing];

    /// <summary>
    /// Names without parentheses are painters passed as they stand. Those with parentheses are
    /// called here once and return the painter, which lets them keep decals or a texture between
    /// points.
    /// </summary>
    public static void Register()
    {
        Register(Mosaic, PaintMosaic());
        Register(Whiteflies, PaintWhiteflies);
        Register(SmallRoots, (u, v) => StorageRoots(u, v, small: true));
        Register(HealthyRoots, (u, v) => StorageRoots(u, v, small: false));
        Register(AngularSpots, PaintAngularSpots());
        Register(WiltedShoot, PaintWiltedShoot);
        Register(StemGum, PaintStemGum());
        Register(StemCanker, PaintStemCanker());
        Register(RootNecrosis, PaintRootNecrosis());
        Register(RootConstriction, PaintRootConstriction);
        Register(StemBrownStreaks, PaintStemBrownStreaks());
        Register(FeatheryChlorosis, PaintFeatheryChlorosis());
        Register(WitchesBroom, PaintWitchesBroom);
        Register(Mealybugs, PaintMealybugs);
        Register(SoftRotSection, PaintSoftRotSection());
        Register(RottingRoots, PaintRottingRoots());
        Register(Yellowing, PaintYellowing);
    }

    /// <summary>Narrow, twisted lobes in a patchwork of yellow and green: the blade is warped where it could not grow.</summary>
    static Func<float, float, Vector3> PaintMosaic() => WithDecals([DecalArt.Mosaic], (d, u, v) =>
    {
        // The lobe's centre line wanders and its width pinches, as the yellow parts stay small.
        float shift = 0.05f * MathF.Sin(v * 7 + 1) + 0.025f * MathF.Sin(v * 17);
        // Runs between 0.5 and 0.9, so the lobe is narrower than normal all the way along and is
        // never pinched shut.
        float pinch = 0.7f + 0.2f * MathF.Sin(v * 11 + 2) * MathF.Sin(v * 5);
        // Warps the lookup, not the lobe: dividing by pinch reads further out than the point
        // really is. At pinch 0.5, a point 0.1 from the shifted centre reads the lobe at 0.2, so
        // the lobe comes out half as wide.
        float x = 0.5f + (u - 0.5f - shift) / pinch;
        var c = CassavaLobe(x, v, out float across);
        // An across beyond 1 either way is off the blade. The background is taken at the true u,
        // since c was read at the warped x.
        if (MathF.Abs(across) > 1) return Background(u, v);
        // Five stamps at v 0.12, 0.32 and so on to 0.92, each turned 70 degrees further. Their
        // size exceeds the 0.2 spacing, so they overlap into a patchwork, and adding shift keeps
        // them on the wandering centre line.
        for (int k = 0; k < 5; k++) c = Stamp(c, u, v, d[0], new Vector2(0.5f + shift, 0.12f + 0.2f * k), 0.42f, 70 * k);
        // Light areas are puckered: a little shadow beside them.
        return c * (0.92f + 0.1f * Noise(u * 14, v * 14, 901));
    });

    static Vector3 PaintWhiteflies(float u, float v)
    {
        // The lower face: paler, with raised veins; the flies sit in a loose group by the midrib.
        var c = CassavaLobe(u, v, out float across);
        if (MathF.Abs(across) > 1) return c;
        // Comes after the edge test so that only the blade is paled, not what lies around it.
        c = Lerp(c, Rgb("#8aa287"), 0.7f);
        (Vector2, float, float)[] flies = new (Vector2, float, float)[9];
        // Keeps the flies within u 0.38 to 0.62 and v 0.2 to 0.8, near the midrib and clear of the
        // lobe's ends.
        for (int k = 0; k < flies.Length; k++)
            flies[k] = (new Vector2(0.38f + 0.24f * Hash(k, 911), 0.2f + 0.6f * Hash(k, 913)), 0.022f + 0.006f * Hash(k, 915), 360 * Hash(k, 917));
        return Insects(c, u, v, flies, mealybugs: false);
    }

    /// <summary>The storage roots at the stem base, lifted and washed: a few short, thin ones, or a healthy bunch of plump ones.</summary>
    static Vector3 StorageRoots(float u, float v, bool small)
    {
        var c = Lerp(Rgb("#4a3b2c"), Rgb("#6b5640"), Fbm(u * 5, v * 5, 921));
        // The stem base at the top.
        if (MathF.Abs(u - 0.5f) < 0.06f && v > 0.78f) return Rgb("#8c7a62") * (0.8f + 0.2f * MathF.Cos((u - 0.5f) * 25));
        (float Angle, float Length, float Width)[] roots = small
            ? [(-35, 0.38f, 0.05f), (10, 0.3f, 0.04f), (48, 0.34f, 0.045f)]
            : [(-62, 0.55f, 0.11f), (-30, 0.66f, 0.12f), (2, 0.6f, 0.13f), (30, 0.68f, 0.12f), (60, 0.5f, 0.1f)];
        // A root overwrites the colour beneath it, so where two overlap the later entry lies in
        // front.
        foreach (var (angle, length, width) in roots)
        {
            float a = angle * MathF.PI / 180;
            // Angle 0 points straight down and positive angles swing to the right.
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Measured from the lower end of the stem base, which is drawn above v 0.78. Move both
            // together or the roots come away from the stem.
            var q = new Vector2(u - 0.5f, v - 0.78f);
            // Turns the point into root space: t is the fraction of the root's length, side the
            // signed distance from its axis in units of width.
            float t = Vector2.Dot(q, dir) / length, side = (q.X * dir.Y - q.Y * dir.X) / width;
            // Also keeps a negative t out of the fractional power below, which would give NaN.
            if (t < 0 || t > 1) continue;
            // Zero at both ends and 1 where t^0.7 is 0.5, at t of about 0.37, so the root is
            // fattest nearer the stem and width is its greatest half-width.
            float half = MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
            // The strict test fails when half is 0, so the division in the shading is not reached
            // there. Brightness falls from 1.1 on the axis to 0.75 at the edge, which makes the
            // root look round.
            if (MathF.Abs(side) < half)
                c = Lerp(Rgb("#6a4a2e"), Rgb("#8d6a46"), Noise(u * 40, v * 40, 923)) * (0.75f + 0.35f * MathF.Sqrt(1 - side * side / (half * half)));
        }
        return c;
    }

    static Func<float, float, Vector3> PaintAngularSpots() => WithDecals([DecalArt.AngularLesion], (d, u, v) =>
    {
        var c = CassavaLobe(u, v, out float across);
        if (MathF.Abs(across) > 1) return c;
        for (int k = 0; k < 7; k++)
        {
            // Centres stay within u 0.36 to 0.64 and v 0.15 to 0.85, so the spots gather along the
            // middle of the lobe.
            var at = new Vector2(0.36f + 0.28f * Hash(k, 931), 0.15f + 0.7f * Hash(k, 933));
            c = Stamp(c, u, v, d[0], at, 0.14f + 0.06f * Hash(k, 935), 360 * Hash(k, 937));
        }
        return c;
    });

    /// <summary>A shoot whose leaves hang limp and dry from the tip down.</summary>
    static Vector3 PaintWiltedShoot(float u, float v)
    {
        var c = Background(u, v);
        // The stem leans from u 0.5 at the top to 0.55 at the bottom.
        if (MathF.Abs(u - 0.5f - 0.05f * (1 - v)) < 0.018f) c = Rgb("#7a6a3a");
        for (int k = 0; k < 6; k++)
        {
            float side = k % 2 == 0 ? -1 : 1;
            // Leaves sit at v 0.85 down to 0.2, on alternate sides. The u part repeats the stem's
            // lean at that height, so a change to the lean must be made in both places.
            var at = new Vector2(0.5f + 0.05f * (1 - (0.85f - 0.13f * k)) + side * 0.02f, 0.85f - 0.13f * k);
            // Each leaf: a petiole drooping out, its lobes hanging straight down.
            var q = new Vector2(u, v) - at;
            // The factors multiply out to 1, so the petiole follows y = -x², about 0.02 lower at
            // its far end. A negative result means within 0.006 of that curve.
            float petiole = MathF.Abs(q.Y + 0.4f * q.X * q.X / 0.02f * 0.05f) - 0.006f;
            if (q.X * side > 0 && q.X * side < 0.14f && petiole < 0) c = Rgb("#8a3a3a");
            // The lobes fan out from the petiole's end and hang.
            var hub = at + new Vector2(side * 0.14f, -0.01f);
            // Five lobes at 0.3 radian steps either side of straight down, the middle one 0.17
            // long and the outermost 0.13.
            for (int l = -2; l <= 2; l++)
            {
                float a = l * 0.3f;
                var down = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                var lobe = new Vector2(u, v) - hub;
                float along = Vector2.Dot(lobe, down) / (0.17f - 0.02f * MathF.Abs(l));
                // This is worked out before along is tested, hence the clamp. The added 0.001
                // keeps the divisor above zero at the lobe's ends, where the sine vanishes.
                float across = (lobe.X * down.Y - lobe.Y * down.X) / (0.018f * MathF.Sin(MathF.PI * Math.Clamp(along, 0, 1)) + 0.001f);
                if (along > 0 && along < 1 && MathF.Abs(across) < 1)
                {
                    // The edges run from high to low, so the top leaf (k = 0) gets 0.9 and the
                    // lowest two get 0, plus up to 0.3 towards each lobe's tip. The sum can reach
                    // 1.2, so it is clamped below. The cast avoids integer division, which would
                    // make every leaf as dry as the top one.
                    float dry = Smooth(0.6f, 0.1f, (float)k / 6) * 0.9f + 0.3f * along;
                    c = Lerp(Rgb("#4f6a33"), Rgb("#a8844a"), Math.Clamp(dry, 0, 1)) * (0.85f + 0.15f * (1 - MathF.Abs(across)));
                }
            }
        }
        return c;
    }

    /// <summary>A young green stem with beads of amber gum oozing from it.</summary>
    static Func<float, float, Vector3> PaintStemGum() => WithDecals([DecalArt.Ooze], (d, u, v) =>
    {
        var c = YoungStem(u, v);
        // Matches the stem's half-width in YoungStem, so that gum is not stamped on the
        // background.
        if (MathF.Abs(u - 0.5f) > 0.26f) return c;
        c = Stamp(c, u, v, d[0], new Vector2(0.48f, 0.6f), 0.3f, 10);
        return Stamp(c, u, v, d[0], new Vector2(0.54f, 0.3f), 0.22f, 130);
    });

    /// <summary>The green upper stem, before it turns woody.</summary>
    static Vector3 YoungStem(float u, float v)
    {
        float x = (u - 0.5f) / 0.26f;
        if (MathF.Abs(x) > 1) return Background(u, v);
        var c = Lerp(Rgb("#6f8f4a"), Rgb("#8aa65e"), Noise(u * 40, v * 6, 941));
        c = Lerp(c, Rgb("#8a4a42"), 0.25f * Smooth(0.3f, 0.8f, Fbm(u * 4, v * 10, 943)));
        // Shades the stem as a cylinder, from 1.1 in the middle to 0.65 at the edges. The early
        // return above keeps the root's argument from going negative.
        return c * (0.65f + 0.45f * MathF.Sqrt(1 - x * x));
    }

    /// <summary>A sunken canker on the woody stem, the fungus's tiny dark fruiting bodies in rings on it.</summary>
    static Func<float, float, Vector3> PaintStemCanker() => WithDecals([DecalArt.Canker], (d, u, v) =>
    {
        var c = CassavaStem(u, v);
        if (MathF.Abs(u - 0.5f) > 0.28f) return c;
        c = Stamp(c, u, v, d[0], new Vector2(0.5f, 0.45f), 0.5f);
        // Scales the canker to an ellipse around the same centre as the decal. Dots are kept
        // inside 0.85 of it, short of the rim.
        var q = new Vector2((u - 0.5f) / 0.16f, (v - 0.45f) / 0.26f);
        if (q.Length() < 0.85f)
        {
            var (near, _, id) = Cells(u * 45, v * 45, 951);
            // The cell's id decides whether it has a dot and of which colour: up to 0.45 none, up
            // to 0.85 near black, above that mostly orange-brown.
            if (id > 0.45f && near < 0.2f) c = Lerp(Rgb("#1a120c"), Rgb("#c8783a"), id > 0.85f ? 0.8f : 0);
        }
        return c;
    });

    static Func<float, float, Vector3> PaintRootNecrosis()
    {
        Texture2D? section = null;
        object gate = new();
        return (u, v) =>
        {
            // The first test skips the lock once the texture exists. The second, inside it, stops
            // painters that arrive together from each building one.
            if (section is null) lock (gate) section ??= CassavaArt.RootSection(necrotic: true, 640);
            var p = new Vector2(u - 0.5f, v - 0.5f);
            if (p.Length() > 0.46f) return Background(u, v);
            // 0.92 is twice the disc's radius of 0.46, so the disc fills the texture: an offset of
            // 0.46 reads at 1, the edge. Change the two numbers together.
            var s = Sample(section, 0.5f + p.X / 0.92f, 0.5f + p.Y / 0.92f);
            return new Vector3(s.X, s.Y, s.Z);
        };
    }

    /// <summary>A storage root pinched in two places: constrictions where it could not swell.</summary>
    static Vector3 PaintRootConstriction(float u, float v)
    {
        var c = Lerp(Rgb("#4a3b2c"), Rgb("#6b5640"), Fbm(u * 5, v * 5, 961));
        // The root lies on its side, with t running from 0 at u 0.08 to 1 at u 0.92.
        float t = (u - 0.08f) / 0.84f;
        if (t < 0 || t > 1) return c;
        float half = 0.2f * MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f));
        // Two narrow dips: at t 0.38 the root keeps 45% of its thickness, at t 0.7 it keeps 60%.
        half *= 1 - 0.55f * MathF.Exp(-MathF.Pow((t - 0.38f) / 0.04f, 2)) - 0.4f * MathF.Exp(-MathF.Pow((t - 0.7f) / 0.035f, 2));
        float y = v - 0.5f - 0.05f * MathF.Sin(t * 4);
        if (MathF.Abs(y) > half) return c;
        float round = MathF.Sqrt(1 - y * y / (half * half));
        var bark = Lerp(Rgb("#6a4a2e"), Rgb("#9a7650"), Fbm(u * 30, v * 30, 963));
        // Darkens thin lines where the noise passes through 0.5. The noise changes five times
        // faster along the root than across it, so the lines tend to run crossways.
        bark = Lerp(bark, Rgb("#4a321c"), (1 - Smooth(0.02f, 0.05f, MathF.Abs(Noise(u * 25, v * 5, 965) - 0.5f))) * 0.5f);
        return bark * (0.6f + 0.5f * round);
    }

    static Func<float, float, Vector3> PaintStemBrownStreaks() => WithDecals([FieldCropDecals.BrownStreak], (d, u, v) =>
    {
        var c = YoungStem(u, v);
        // Same half-width as YoungStem, which keeps the streaks off the background.
        if (MathF.Abs(u - 0.5f) > 0.26f) return c;
        c = Stamp(c, u, v, d[0], new Vector2(0.46f, 0.62f), 0.42f);
        return Stamp(c, u, v, d[0], new Vector2(0.56f, 0.3f), 0.34f, 4);
    });

    static Func<float, float, Vector3> PaintFeatheryChlorosis() => WithDecals([FieldCropDecals.FeatheryChlorosis], (d, u, v) =>
    {
        var c = CassavaLobe(u, v, out float across);
        if (MathF.Abs(across) > 1) return c;
        // Two large stamps, low and high, so the pattern runs along most of the lobe.
        c = Stamp(c, u, v, d[0], new Vector2(0.5f, 0.35f), 0.55f);
        return Stamp(c, u, v, d[0], new Vector2(0.5f, 0.7f), 0.5f);
    });

    /// <summary>Many thin shoots from one point of the stem, each with tiny pale leaves: a broom.</summary>
    static Vector3 PaintWitchesBroom(float u, float v)
    {
        var c = Background(u, v);
        // The woody stem up to the point the broom grows from.
        var origin = new Vector2(0.5f, 0.3f);
        if (v < origin.Y && MathF.Abs(u - 0.5f) < 0.045f) c = Rgb("#8c7a62") * (0.8f + 0.25f * MathF.Cos((u - 0.5f) * 30));
        for (int k = 0; k < 14; k++)
        {
            // Fans the 14 shoots from -70 to 70 degrees off upright (k ends at 13, hence the
            // divisor), each nudged by up to 4 degrees so the spacing looks uneven.
            float a = (-70 + 140 * k / 13f + 8 * (Hash(k, 971) - 0.5f)) * MathF.PI / 180;
            float length = 0.4f + 0.22f * Hash(k, 973);
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var q = new Vector2(u, v) - origin;
            float t = Vector2.Dot(q, dir) / length;
            // Skips the shoot's leaves as well. None is cut off by this, because the leaves sit
            // further from both ends than their radius of at most 0.02.
            if (t < 0 || t > 1) continue;
            float side = q.X * dir.Y - q.Y * dir.X;
            if (MathF.Abs(side - 0.02f * MathF.Sin(t * 6 + k)) < 0.006f * (1 - 0.5f * t)) c = Rgb("#7d5a3a");
            // Small leaves along the shoot: little ovals, alternately left and right.
            for (int l = 1; l <= 4; l++)
            {
                // Dividing by 4.5 rather than 4 puts the last leaf at 0.89 of the length, short of
                // the tip.
                float tl = l / 4.5f;
                // The offset is at right angles to the shoot's straight axis and ignores its sway.
                // Even leaves go to the right of an upright shoot, odd ones to the left.
                var leafAt = origin + dir * (length * tl) + new Vector2(dir.Y, -dir.X) * ((l % 2 == 0 ? 1 : -1) * 0.022f);
                float dl = Vector2.Distance(new Vector2(u, v), leafAt) / (0.016f + 0.004f * Hash(k * 7 + l, 975));
                if (dl < 1) c = Lerp(Rgb("#7a9a4a"), Rgb("#b8c46a"), Hash(k, l)) * (0.8f + 0.2f * (1 - dl));
            }
        }
        return c;
    }

    /// <summary>The shoot tip bunched up, with white, waxy mealybugs in the folds.</summary>
    static Vector3 PaintMealybugs(float u, float v)
    {
        var c = CassavaLobe(u, v, out float across);
        if (MathF.Abs(across) > 1) return c;
        c *= 0.85f + 0.2f * Noise(u * 10, v * 10, 981);
        (Vector2, float, float)[] bugs = new (Vector2, float, float)[8];
        // Turned only between 80 and 100 degrees, so the bugs lie nearly parallel, unlike the
        // whiteflies, which face any way.
        for (int k = 0; k < bugs.Length; k++)
            bugs[k] = (new Vector2(0.4f + 0.2f * Hash(k, 983), 0.2f + 0.6f * Hash(k, 985)), 0.05f + 0.02f * Hash(k, 987), 80 + 20 * Hash(k, 989));
        return Insects(c, u, v, bugs, mealybugs: true);
    }

    static Func<float, float, Vector3> PaintSoftRotSection()
    {
        Texture2D? section = null;
        object gate = new();
        return (u, v) =>
        {
            // Built on first use under the same double test as in PaintRootNecrosis.
            if (section is null) lock (gate) section ??= CassavaArt.RottedRootSection(640);
            var p = new Vector2(u - 0.5f, v - 0.5f);
            if (p.Length() > 0.46f) return Background(u, v);
            var s = Sample(section, 0.5f + p.X / 0.92f, 0.5f + p.Y / 0.92f);
            // Watery: a few glistening drops on the decay.
            var c = new Vector3(s.X, s.Y, s.Z);
            var (near, _, id) = Cells(u * 30, v * 30, 991);
            // The test on red keeps drops off the pale flesh: the decay colours have red between
            // about 0.42 and 0.56, healthy flesh about 0.97.
            if (id > 0.93f && near < 0.12f && c.X < 0.6f) c = Lerp(c, Rgb("#d8cfc0"), 0.6f);
            return c;
        };
    }

    /// <summary>Storage roots with dark, soft, sunken patches and a white mould on them.</summary>
    static Func<float, float, Vector3> PaintRottingRoots() => WithDecals([DecalArt.Rot, DecalArt.PowderyGrowth], (d, u, v) =>
    {
        var c = StorageRoots(u, v, small: false);
        // The stamps do not test for root beneath them, so moving a root in StorageRoots means
        // moving these centres too.
        c = Stamp(c, u, v, d[0], new Vector2(0.36f, 0.42f), 0.3f, 20);
        c = Stamp(c, u, v, d[0], new Vector2(0.62f, 0.34f), 0.26f, 150);
        // Stamped last so the mould lies over the rot. The index follows the order of the array
        // given to WithDecals.
        return Stamp(c, u, v, d[1], new Vector2(0.4f, 0.36f), 0.16f, 60);
    });

    /// <summary>A lobe going yellow all over, the veins the last to stay green: a plant short of water in its roots.</summary>
    static Vector3 PaintYellowing(float u, float v)
    {
        var c = CassavaLobe(u, v, out float across);
        if (MathF.Abs(across) > 1) return c;
        // The last term favours the lower end: where the noise is 0.5, the bottom turns fully
        // yellow and the top only half.
        float yellow = Smooth(0.3f, 0.7f, Fbm(u * 3, v * 3, 995) + 0.25f * (1 - v));
        var pale = Lerp(Rgb("#c9c457"), Rgb("#ddd67a"), Noise(u * 20, v * 20, 997));
        // At most 85% yellow, so the lobe's own veins and shading still show through.
        return Lerp(c, pale * (0.9f + 0.12f * (1 - MathF.Abs(across))), yellow * 0.85f);
    }

    /// <summary>
    /// Needed because a class's own Register methods hide one brought in by using static, so the
    /// two-argument calls above would not compile without it.
    /// </summary>
    static void Register(string path, Func<float, float, Vector3> paint) => CloseUpKit.Register(path, paint);
}
