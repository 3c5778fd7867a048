using System.Numerics;
using static Tessel.App.Art.ArtMath;
using static Tessel.App.Art.CloseUpPainting;

namespace Tessel.App.Art;

/// <summary>The close-ups of the cabbage cases: caterpillar feeding, black rot in the leaf and stalk, white mould on the head.</summary>
public static class CabbageCloseUps
{
    public const string LeafChewed = "images/closeups/cabbage-leaf-chewed";
    public const string LeafFrass = "images/closeups/cabbage-leaf-frass";
    public const string LeafLarvae = "images/closeups/cabbage-leaf-larvae";
    public const string HeadFeeding = "images/closeups/cabbage-head-feeding";
    public const string LeafBlackRot = "images/closeups/cabbage-leaf-black-rot";
    public const string StalkBlackRing = "images/closeups/cabbage-stalk-black-ring";
    public const string HeadWhiteMould = "images/closeups/cabbage-head-white-mould";
    public const string HeadWateryRot = "images/closeups/cabbage-head-watery-rot";

    static readonly Vector3 Leaf = Rgb("#6f9a7a"), Vein = Rgb("#c9dcc0"), Head = Rgb("#b7cf92"), HeadVein = Rgb("#e4eccb");

    static readonly Stamp[] headFeeding = [new(DecalArt.Chewed, new(0.35f, 0.6f), 0.22f, 0.5f), new(DecalArt.Chewed, new(0.7f, 0.3f), 0.16f, 2.2f), new(DecalArt.Frass, new(0.62f, 0.7f), 0.1f)];
    static readonly Stamp[] whiteMould = [new(DecalArt.Sclerotia, new(0.45f, 0.45f), 0.45f, 0.3f), new(DecalArt.Sclerotia, new(0.8f, 0.8f), 0.2f, 2f)];
    static readonly Stamp[] wateryRot = [new(DecalArt.Rot, new(0.48f, 0.45f), 0.48f, 1f)];

    public static void Register()
    {
        CloseUpPainting.Register(LeafChewed, "chewed cabbage leaf", PaintChewed);
        CloseUpPainting.Register(LeafFrass, "frass on a cabbage leaf", PaintFrass);
        CloseUpPainting.Register(LeafLarvae, "larvae under a cabbage leaf", PaintLarvae);
        CloseUpPainting.Register(HeadFeeding, "feeding on a cabbage head", p => Over(Tissue(p, Head, HeadVein, 601, 6), p, headFeeding));
        CloseUpPainting.Register(LeafBlackRot, "black rot lesion", PaintBlackRot);
        CloseUpPainting.Register(StalkBlackRing, "blackened stalk vessels", PaintStalkRing);
        CloseUpPainting.Register(HeadWhiteMould, "white mould on a cabbage head", p => Over(Tissue(p, Head * 0.9f, HeadVein, 603, 6), p, whiteMould));
        CloseUpPainting.Register(HeadWateryRot, "watery rot of a cabbage head", p => Over(Tissue(p, Head, HeadVein, 605, 6), p, wateryRot));
    }

    /// <summary>Ragged holes eaten right through, showing the soil below, and "windows" where only the clear upper skin is left.</summary>
    static Vector3 PaintChewed(Vector2 p)
    {
        var c = Tissue(p, Leaf, Vein, 611, 8);
        var cells = Cells(p.X * 5, p.Y * 5, 613);
        float ragged = cells.Nearest + 0.06f * Noise(p.X * 40, p.Y * 40, 615);
        if (cells.Id < 0.3f && ragged < 0.3f)
        {
            // A hole: the dark soil far below, the cut edge a little brown.
            var soil = Lerp(Rgb("#2e261d"), Rgb("#4a3d2e"), Fbm(p.X * 6, p.Y * 6, 617));
            return ragged > 0.26f ? Lerp(c, Rgb("#8d8a5c"), 0.7f) : soil;
        }
        if (cells.Id > 0.3f && cells.Id < 0.55f && ragged < 0.24f)
            c = Lerp(c, Rgb("#e4ecd6"), 0.75f * Smooth(0.24f, 0.18f, ragged));
        return c;
    }

    /// <summary>Dark green pellets of frass lying in the hollow beside the midrib.</summary>
    static Vector3 PaintFrass(Vector2 p)
    {
        var c = Tissue(p, Leaf, Vein, 621, 5);
        var cells = Cells(p.X * 22, p.Y * 22, 623);
        float cluster = Smooth(0.35f, 0.6f, Fbm(p.X * 3 + 1, p.Y * 3, 625));
        if (cells.Id < 0.55f * cluster && cells.Nearest < 0.3f)
        {
            float shade = 1 - cells.Nearest / 0.3f;
            c = Lerp(Rgb("#2c3a1c"), Rgb("#56653a"), shade * 0.8f);
        }
        return LensShade(c, p);
    }

    /// <summary>The lower face under the lens: two pale green larvae, tapered at both ends, on loose silk beside a window they ate.</summary>
    static Vector3 PaintLarvae(Vector2 p)
    {
        var c = Tissue(p, Rgb("#8fb59b"), Rgb("#d3e2cf"), 631, 6);
        float window = Outline(p - new Vector2(0.68f, 0.7f), 0.16f);
        c = Lerp(c, Rgb("#e6eedb"), 0.7f * (1 - Smooth(0.85f, 1f, window)));
        // Silk: fine bright threads.
        for (int k = 0; k < 6; k++)
        {
            var a = new Vector2(Hash(k, 633), Hash(k, 635));
            var b = new Vector2(Hash(k, 637), Hash(k, 639));
            var d = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0, 1);
            c = Lerp(c, Rgb("#f7f7f0"), 0.5f * (1 - Smooth(0.0015f, 0.004f, Vector2.Distance(p, a + d * t))));
        }
        (Vector2 Tail, Vector2 Head)[] larvae = [(new(0.18f, 0.25f), new(0.52f, 0.46f)), (new(0.62f, 0.2f), new(0.86f, 0.42f))];
        foreach (var (tail, head) in larvae)
        {
            float cover = Body(p, tail, head, 0.04f, 0.55f, 9, out float shade);
            if (cover <= 0) continue;
            var body = Lerp(Rgb("#9fc45a"), Rgb("#d2e68c"), 0.5f - 0.5f * shade) * (0.8f + 0.2f * (1 - MathF.Abs(shade)));
            // The head capsule a little browner; a few fine hairs show as specks.
            if (Vector2.Distance(p, head) < 0.03f) body = Lerp(body, Rgb("#8c7a3a"), 0.5f);
            c = Lerp(c, body, cover);
        }
        return LensShade(c, p);
    }

    static float Outline(Vector2 p, float radius)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        return p.Length() / (radius * (1 + 0.3f * (Noise(MathF.Cos(angle) * 1.5f + 4, MathF.Sin(angle) * 1.5f + 4, 641) - 0.5f)));
    }

    /// <summary>The leaf margin along the top, a yellow wedge from it narrowing towards the midrib, the veins in it black.</summary>
    static Vector3 PaintBlackRot(Vector2 p)
    {
        var c = Tissue(p, Leaf, Vein, 651, 8, veinAngle: -1.35f);
        float margin = 0.9f + 0.025f * MathF.Sin(p.X * 30) + 0.015f * Noise(p.X * 20, 0, 653);
        if (p.Y > margin) return Lerp(Rgb("#3b4a34"), Rgb("#55644a"), Fbm(p.X * 5, p.Y * 5, 655));
        float depth = (margin - p.Y) / 0.75f;
        float half = 0.32f * (1 - depth) + 0.02f;
        float side = MathF.Abs(p.X - 0.5f - 0.04f * MathF.Sin(p.Y * 8)) / half;
        if (depth < 1)
        {
            float inside = 1 - Smooth(0.8f, 1.05f, side);
            var lesion = Lerp(Rgb("#d6c54c"), Rgb("#b99b45"), Smooth(0.7f, 0.1f, depth));
            lesion = Lerp(lesion, Rgb("#7a5a2c"), Smooth(0.25f, 0.0f, depth) * 0.8f);
            float vein = NetworkVein(p, 8, 651);
            lesion = Lerp(lesion, Rgb("#1c1a14"), vein * 0.85f);
            c = Lerp(c, lesion, inside);
        }
        return c;
    }


    /// <summary>The stalk cut across under the lens: creamy pith and cortex, the ring of vessel bundles between them black.</summary>
    static Vector3 PaintStalkRing(Vector2 p)
    {
        var q = p - new Vector2(0.5f);
        float r = q.Length() / 0.42f;
        if (r > 1) return LensShade(Lerp(Rgb("#2a2a24"), Rgb("#3a3a32"), Fbm(p.X * 5, p.Y * 5, 671)), p);
        var c = r > 0.93f ? Rgb("#8aa070") : Lerp(Rgb("#e7e6c8"), Rgb("#f3f1dc"), Noise(p.X * 60, p.Y * 60, 673));
        float angle = MathF.Atan2(q.Y, q.X);
        // Bundles in a ring; each black, the tissue round them greyed.
        float bundle = MathF.Abs(((angle / MathF.Tau * 22) % 1 + 1) % 1 - 0.5f);
        float ring = 1 - Smooth(0.04f, 0.09f, MathF.Abs(r - 0.66f));
        c = Lerp(c, Rgb("#9a9480"), ring * 0.5f);
        c = Lerp(c, Rgb("#151310"), ring * (1 - Smooth(0.18f, 0.32f, bundle)));
        return LensShade(c, p);
    }
}
