using System.Numerics;
using static Tessel.App.Art.ArtMath;
using static Tessel.App.Art.CloseUpPainting;

namespace Tessel.App.Art;

/// <summary>The close-ups of the cucumber cases: the two mildews on the leaf, thrips on the leaf and the fruit.</summary>
public static class CucumberCloseUps
{
    public const string LeafDownyAngular = "images/closeups/cucumber-leaf-downy-angular";
    public const string LeafPowdery = "images/closeups/cucumber-leaf-powdery";
    public const string FruitCurled = "images/closeups/cucumber-fruit-curled";
    public const string FruitThripsScars = "images/closeups/cucumber-fruit-thrips-scars";
    public const string LeafThrips = "images/closeups/cucumber-leaf-thrips";

    static readonly Vector3 Leaf = Rgb("#4a8a35"), Vein = Rgb("#8fbf68");

    static readonly Stamp[] powdery =
    [
        new(DecalArt.PowderyGrowth, new(0.3f, 0.6f), 0.26f, 0.3f), new(DecalArt.PowderyGrowth, new(0.66f, 0.32f), 0.3f, 2f),
        new(DecalArt.PowderyGrowth, new(0.75f, 0.8f), 0.15f, 4f),
    ];
    static readonly Stamp[] scars = [new(DecalArt.Scarring, new(0.45f, 0.5f), 0.42f, 0.2f), new(DecalArt.Scarring, new(0.8f, 0.25f), 0.2f, 1.7f)];

    public static void Register()
    {
        CloseUpPainting.Register(LeafDownyAngular, "downy mildew spots", PaintDownyAngular);
        CloseUpPainting.Register(LeafPowdery, "powdery mildew", p => Over(Tissue(p, Leaf, Vein, 701, 7), p, powdery));
        CloseUpPainting.Register(FruitCurled, "curled cucumber", PaintCurled);
        CloseUpPainting.Register(FruitThripsScars, "thrips scars", p => LensShade(Over(Skin(p), p, scars), p));
        CloseUpPainting.Register(LeafThrips, "thrips on a cucumber leaf", PaintThrips);
    }

    /// <summary>Whole network cells gone pale yellow, so each spot has straight edges where veins stop it.</summary>
    static Vector3 PaintDownyAngular(Vector2 p)
    {
        var c = Tissue(p, Leaf, Vein, 711, 6);
        float id = CellId(p, 6, 711);
        float spotted = Smooth(0.45f, 0.55f, Fbm(p.X * 2 + 5, p.Y * 2, 713));
        if (id < 0.6f * spotted)
        {
            var yellow = Lerp(Rgb("#d3cc62"), Rgb("#e2d878"), Noise(p.X * 20, p.Y * 20, 715));
            // The oldest spots brown in the middle.
            if (id < 0.12f) yellow = Lerp(yellow, Rgb("#9c7d45"), 0.55f);
            c = Lerp(c, yellow, 1 - NetworkVein(p, 6, 711) * 0.8f);
        }
        return c;
    }


    static Vector3 Skin(Vector2 p)
    {
        var c = Lerp(Rgb("#2c5420"), Rgb("#3b6a2a"), Fbm(p.X * 6, p.Y * 6, 731));
        float stripe = MathF.Pow(MathF.Abs(MathF.Cos(p.X * MathF.PI * 5 + Noise(p.X * 3, p.Y * 3, 733))), 6);
        c = Lerp(c, Rgb("#7ea055"), stripe * 0.4f);
        var cells = Cells(p.X * 9, p.Y * 9, 735);
        if (cells.Id < 0.5f) c = Lerp(c, Rgb("#94b870"), 0.5f * (1 - Smooth(0.05f, 0.25f, cells.Nearest)));
        return c;
    }

    /// <summary>A fruit curled into a hook, its inner side short, pinched and scarred, against the dark of the crop.</summary>
    static Vector3 PaintCurled(Vector2 p)
    {
        var c = Lerp(Rgb("#2a3622"), Rgb("#3d4c30"), Fbm(p.X * 4, p.Y * 4, 741));
        // The fruit's axis: an arc round a centre to the right; the radius of the fruit tapers towards the tip.
        var centre = new Vector2(0.72f, 0.5f);
        var q = p - centre;
        float angle = MathF.Atan2(q.Y, q.X);
        if (angle < 0) angle += MathF.Tau;
        float t = (angle - 0.9f) / (MathF.Tau - 1.8f);
        if (t < 0 || t > 1) return c;
        float across = q.Length() - 0.36f;
        float half = 0.11f * MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * t)), 0.35f) * (1 - 0.45f * Smooth(0.5f, 1f, t));
        if (MathF.Abs(across) > half) return c;
        float shade = across / half;
        var skin = Skin(new Vector2(t, across * 4)) * (0.6f + 0.5f * MathF.Sqrt(1 - shade * shade));
        // The inner side of the bend, where the thrips fed, corky and brown.
        skin = Lerp(skin, Rgb("#9c8a5c"), Smooth(-0.2f, -0.8f, shade) * Smooth(0.3f, 0.7f, Fbm(t * 12, shade * 3, 743)) * 0.8f);
        return Lerp(c, skin, Smooth(1f, 0.9f, MathF.Abs(shade)));
    }

    /// <summary>Under the lens: silvered patches dotted with black frass, and slender straw-yellow thrips on them.</summary>
    static Vector3 PaintThrips(Vector2 p)
    {
        var c = Tissue(p, Rgb("#5f9446"), Rgb("#a3c982"), 751, 5);
        float silver = Smooth(0.5f, 0.62f, Fbm(p.X * 3, p.Y * 3, 753));
        c = Lerp(c, Rgb("#c9d2c2"), silver * 0.7f);
        var specks = Cells(p.X * 40, p.Y * 40, 755);
        if (silver > 0.3f && specks.Id < 0.35f && specks.Nearest < 0.18f) c = Rgb("#141410");
        (Vector2 Tail, Vector2 Head)[] thrips = [(new(0.25f, 0.3f), new(0.4f, 0.42f)), (new(0.6f, 0.62f), new(0.72f, 0.45f)), (new(0.55f, 0.2f), new(0.68f, 0.26f))];
        foreach (var (tail, head) in thrips)
        {
            float cover = Body(p, tail, head, 0.016f, 0.4f, 10, out float shade);
            if (cover <= 0) continue;
            var body = Lerp(Rgb("#c9a83a"), Rgb("#e8d070"), 0.5f - 0.5f * shade);
            c = Lerp(c, body, cover);
        }
        return LensShade(c, p);
    }
}
