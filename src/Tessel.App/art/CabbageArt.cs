using System.Numerics;
using Engine;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// Cabbage: a broad, cupped, blue-green waxy outer leaf with a thick pale midrib and veins; a firm head wrapped in
/// its outer leaves, which cuts in half to show the packed layers round the core; the short stalk with the scars
/// of fallen leaves; a taproot with laterals.
/// </summary>
static class CabbageArt
{
    public static readonly LeafLook LeafLook = new()
    {
        Top = Rgb("#6f9a80"), TopEdge = Rgb("#82a98c"), Bottom = Rgb("#a5c1ad"), Vein = Rgb("#cfe0cf"), VeinBelow = Rgb("#e3eee0"),
        Margin = Rgb("#5f8a6e"), VeinPairs = 8, FirstVein = 0.08f, VeinRise = 0.45f, VeinCurve = 0.35f, Midrib = 0.08f, VeinWidth = 0.035f,
        Mottle = 0.08f, Network = 0.2f, Pucker = 0.14f, Hairs = 0, MarginWidth = 0.03f, Seed = 41,
    };

    public static readonly Blade Leaf = new()
    {
        Length = 0.3f, HalfWidth = 0.14f, Outline = Blade.Ovate(0.58f, 0.6f, 0.75f), Arch = 0.05f, Droop = 0.1f, Cup = 0.25f,
        Wave = 0.05f, Waves = 5, Seed = 3, Rows = 24, Columns = 14,
    };

    static readonly Lazy<Texture2D> leafTop = new(() => LeafPainter.Paint(Leaf, LeafLook, lower: false, 512, "Cabbage leaf"));
    static readonly Lazy<Texture2D> leafBottom = new(() => LeafPainter.Paint(Leaf, LeafLook, lower: true, 512, "Cabbage leaf (below)"));
    static readonly Lazy<Texture2D> pale = new(() => Paint.Texture(256, 256, "Cabbage rib", (u, v) =>
        Paint.Opaque(Lerp(Rgb("#dfe9d6"), Rgb("#c4d8c0"), Noise(u * 30, v * 8, 401)) * (0.94f + 0.06f * MathF.Sin(u * 60)))));

    // Waxy: a broad sheen.
    public static readonly Lazy<Material> LeafMaterial = new(() => PlantMaterials.Leaf("Cabbage leaf", leafTop.Value, leafBottom.Value, translucency: 0.25f, specular: 0.3f, shininess: 14f));
    public static readonly Lazy<Material> RibMaterial = new(() => PlantMaterials.Surface("Cabbage rib", pale.Value, specular: 0.3f, shininess: 20f, rim: 0.1f));

    /// <summary>One outer leaf on its short, broad stalk, with the midrib standing out below (sub-mesh 1).</summary>
    public static Mesh OuterLeaf()
    {
        var blade = Leaf.Build();
        var rib = new MeshData();
        rib.Tube(t => Leaf.Point(t * 0.88f, 0) - new Vector3(0, 0.004f * (1 - t), 0), (t, _) => 0.009f * (1 - 0.8f * t) + 0.0015f, 18, 8, null, null);
        rib.Tube(t => new Vector3(0, -0.006f * t, -0.05f * (1 - t)), (t, _) => 0.011f - 0.002f * t, 4, 10, null, null);
        return MeshData.Combine("Cabbage leaf", blade, rib);
    }

    // ---- the head ----------------------------------------------------------------------------------------------

    public const float HeadRadius = 0.085f;

    /// <summary>The head's surface at angle u and height v (0 bottom, 1 top): a slightly flattened ball.</summary>
    public static Vector3 HeadPoint(float u, float v, float grow = 1f)
    {
        float angle = u * MathF.Tau, polar = v * MathF.PI;
        float r = HeadRadius * grow * MathF.Sin(polar) * (1 + 0.02f * MathF.Sin(angle * 5 + v * 3));
        return new Vector3(MathF.Cos(angle) * r, -HeadRadius * 0.88f * grow * MathF.Cos(polar), MathF.Sin(angle) * r);
    }

    static readonly Lazy<Texture2D> headSkin = new(() => Paint.Texture(512, 512, "Cabbage head", (u, v) =>
    {
        // The tight inner leaves: broad pale veins fanning up from the base, edges of overlapping leaves.
        var c = Lerp(Rgb("#a9c99a"), Rgb("#c7dcb4"), Fbm(u * 6, v * 6, 411));
        float fan = MathF.Abs(MathF.Sin((u * 9 + v * 0.8f) * MathF.PI));
        c = Lerp(c, Rgb("#e3eedb"), (1 - Smooth(0.0f, 0.1f, fan)) * 0.6f);
        float edge = MathF.Abs(MathF.Sin((u * 3 - v * 2.2f) * MathF.PI + Noise(u * 8, v * 8, 413) * 2));
        c *= 0.85f + 0.15f * Smooth(0.0f, 0.15f, edge);
        return Paint.Opaque(c);
    }));

    static readonly Lazy<Texture2D> headSection = new(() => Paint.Texture(512, 512, "Cabbage head section", (u, v) =>
    {
        var p = new Vector2(u - 0.5f, (v - 0.5f) / 0.88f) * 2;
        float r = p.Length(), angle = MathF.Atan2(p.Y, p.X);
        // The core rising from the base, and the folded layers packed round it.
        float core = MathF.Abs(p.X) < 0.09f * (1 - 0.5f * (p.Y + 1)) + 0.03f && p.Y < 0.25f ? 1 : 0;
        float layers = MathF.Abs(MathF.Sin((r * 14 + 0.35f * MathF.Sin(angle * 5 + r * 4)) * MathF.PI));
        var c = Lerp(Rgb("#f3f2d6"), Rgb("#e5ebc2"), Noise(u * 40, v * 40, 421));
        c = Lerp(c, Rgb("#b9cf8e"), (1 - Smooth(0.0f, 0.18f, layers)) * 0.7f);
        c = Lerp(c, Rgb("#7fa56f"), Smooth(0.86f, 0.98f, r));
        c = Lerp(c, Rgb("#e9e7c6"), core * 0.9f);
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp));

    public static readonly Lazy<Material> HeadMaterial = new(() => PlantMaterials.Surface("CabbageHead", headSkin.Value, specular: 0.3f, shininess: 18f, rim: 0.15f));
    public static readonly Lazy<Material> SectionMaterial = new(() => PlantMaterials.Surface("CabbageHeadCut", headSection.Value, specular: 0.2f, rim: 0.05f, twoSided: true));

    /// <summary>The head's inner ball, whole or as its back half.</summary>
    public static Mesh Ball(bool backHalf)
    {
        var mesh = new MeshData();
        float span = backHalf ? 0.5f : 1f;
        mesh.Surface((u, v) => HeadPoint(u * span, v), backHalf ? 20 : 40, 20, (u, v) => new Vector2(u * span, v), (u, v) => new Color(0.85f + 0.15f * v, 0.85f + 0.15f * v, 0.85f + 0.15f * v), flip: true);
        return mesh.ToMesh(backHalf ? "Cabbage head, back half" : "Cabbage head");
    }

    /// <summary>The section through the middle of the head, in the plane z = 0, facing the viewer.</summary>
    public static Mesh Section()
    {
        var mesh = new MeshData();
        mesh.Surface((u, v) =>
        {
            var p = HeadPoint(0, v);
            float half = p.X * 0.995f;
            return new Vector3((u * 2 - 1) * half, p.Y, -0.0005f);
        }, 16, 20, (u, v) =>
        {
            var p = HeadPoint(0, v);
            return new Vector2(0.5f + (u * 2 - 1) * p.X / (2 * HeadRadius), 0.5f + p.Y / (2 * HeadRadius * 0.88f) * 0.88f);
        }, null, flip: true);
        return mesh.ToMesh("Cabbage head section");
    }

    /// <summary>
    /// The wrapper leaves: broad leaves hugging the head from its base, each a patch of a slightly larger ball whose
    /// rounded top edge curls out; and two loose outer leaves spreading at its foot.
    /// </summary>
    public static Mesh Wrappers()
    {
        var leaves = new MeshData();
        var outline = Blade.Ovate(0.55f, 0.5f, 0.9f);
        for (int i = 0; i < 5; i++)
        {
            float centre = i * MathF.Tau / 5 + 0.5f, reach = 0.62f + 0.1f * (i % 2);
            leaves.Surface((u, v) =>
            {
                // Shaped like a leaf, from a broad base round the stalk to a rounded top that curls away from the head.
                float width = 0.12f + outline(v);
                float angle = centre / MathF.Tau + (u - 0.5f) * 0.42f * width;
                float curl = Smooth(0.55f, 1f, v);
                float grow = 1.03f + 0.012f * i + 0.16f * curl * curl + 0.006f * MathF.Sin(u * 17 + i) * v;
                return HeadPoint(angle, 0.03f + v * reach * (1 - 0.12f * curl * curl), grow);
            }, 18, 14, (u, v) => new Vector2(0.5f + (u - 0.5f) * (0.12f + outline(v)) * 0.9f, v), (u, v) => new Color(0.75f + 0.25f * v, 0.75f + 0.25f * v, 0.75f + 0.25f * v), flip: true);
        }
        for (int i = 0; i < 2; i++)
        {
            float angle = i * MathF.PI + 0.9f;
            var blade = new Blade
            {
                Length = 0.19f, HalfWidth = 0.1f, Outline = Blade.Ovate(0.58f, 0.6f, 0.75f), Arch = 0.12f, Droop = 0.4f, Cup = 0.3f,
                Wave = 0.05f, Waves = 5, Seed = 9 + i, Rows = 14, Columns = 10,
            };
            var outward = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            var start = new Vector3(0, -HeadRadius * 0.8f, 0) + outward * HeadRadius * 0.4f;
            var direction = Vector3.Normalize(Vector3.UnitY * 0.3f + outward);
            leaves.Append(blade.Build(), PlantShapes.Frame(start, direction, Vector3.Normalize(Vector3.UnitY - outward * 0.3f)));
        }
        return leaves.ToMesh("Cabbage wrapper leaves");
    }

    // ---- the stalk and the roots ---------------------------------------------------------------------------------

    public static readonly StemPiece Stalk = new()
    {
        Length = 0.16f, Radius = 0.017f, Sides = 22, Rings = 30, SkinRepeat = 1,
        Shape = (t, angle) =>
        {
            // The scars of fallen leaves: low crescents in a spiral.
            float scars = 0;
            for (int k = 0; k < 6; k++)
            {
                float dt = (t - (0.12f + 0.15f * k)) / 0.035f, da = MathEx.DeltaAngle(angle * MathEx.Rad2Deg, k * 137.5f) / 28f;
                scars = MathF.Max(scars, MathF.Exp(-dt * dt - da * da));
            }
            return (1.08f - 0.15f * t) * (1 + 0.08f * scars);
        },
    };

    static readonly Lazy<Texture2D> stalkSkin = new(() => Paint.Texture(256, 256, "Cabbage stalk", (u, v) =>
    {
        var c = Lerp(Rgb("#b8c9a4"), Rgb("#d3dcc0"), Fbm(u * 8, v * 8, 431));
        c *= 0.95f + 0.08f * Noise(u * 40, v * 6, 433);
        // The scars of fallen leaves on their low swellings: broad, shallow crescents, darker at the lower rim.
        for (int k = 0; k < 6; k++)
        {
            float du = u - (k * 137.5f % 360f) / 360f;
            du -= MathF.Round(du);
            float x = du * 360f / 30f, y = (v - (0.12f + 0.15f * k)) / 0.016f;
            float curve = y + 0.35f * x * x;
            float band = MathF.Exp(-x * x * 0.5f) * MathF.Exp(-curve * curve * 3f);
            c = Lerp(c, Rgb("#7f8b62"), 0.75f * band);
            c = Lerp(c, Rgb("#e4e9d4"), 0.4f * MathF.Exp(-x * x * 0.5f) * MathF.Exp(-(curve - 0.7f) * (curve - 0.7f) * 4f));
        }
        return Paint.Opaque(c);
    }));
    public static readonly Lazy<Material> StalkMaterial = new(() => PlantMaterials.Surface("Cabbage stalk", stalkSkin.Value, specular: 0.15f, rim: 0.15f));

    /// <summary>The stalk cut lengthwise; with black rot the band of vessels is black, streaked where it runs into the leaf scars.</summary>
    public static Texture2D StalkSection(int width = 256, int height = 512, bool blackRot = false) => Paint.Texture(width, height,
        blackRot ? "Cabbage stalk section (black rot)" : "Cabbage stalk section", (u, v) =>
    {
        float x = MathF.Abs(u - 0.5f) * 2;
        Vector3 vessels = blackRot ? Lerp(Rgb("#1d1a14"), Rgb("#3b3424"), Noise(u * 30, v * 120, 447)) : Rgb("#c6d89c");
        Vector3 c = x > 0.92f ? Rgb("#9fb387") : x > 0.62f ? Lerp(Rgb("#dbe6c6"), Rgb("#e6edd3"), Noise(u * 40, v * 90, 441))
            : x > 0.5f ? vessels : Lerp(Rgb("#f3f3e4"), Rgb("#fafaf0"), Noise(u * 50, v * 100, 443));
        // The stain spreads a little into the pith beside the vessels.
        if (blackRot && x > 0.42f && x <= 0.5f) c = Lerp(c, Rgb("#8a8168"), 0.6f * Smooth(0.42f, 0.5f, x));
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);

    /// <summary>The cut end: pith inside a ring of vessels, black with black rot.</summary>
    public static Texture2D StalkEnd(int size = 256, bool blackRot = false) => Paint.Texture(size, size, blackRot ? "Cabbage stalk end (black rot)" : "Cabbage stalk end", (u, v) =>
    {
        float r = new Vector2(u - 0.5f, v - 0.5f).Length() * 2;
        var ring = blackRot ? Rgb("#1d1a14") : Rgb("#c6d89c");
        Vector3 c = r > 0.92f ? Rgb("#9fb387") : MathF.Abs(r - 0.56f) < (blackRot ? 0.06f : 0.05f) ? ring : Lerp(Rgb("#eff1dd"), Rgb("#f8f8ec"), Noise(u * 40, v * 40, 445));
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);

    public static Mesh Roots() => new RootSystem
    {
        StemTop = 0.14f, Crown = 0.07f, StemRadius = 0.016f, Taproot = true, TaprootLength = 0.24f, TaprootRadius = 0.011f,
        Laterals = 16, Reach = 0.12f, LateralRadius = 0.0022f, RootletsPerLateral = 4, Seed = 13,
    }.Build("Cabbage roots");
}
