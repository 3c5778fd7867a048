using System.Numerics;
using Engine;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// Tomato: a shoot of compound leaves with toothed, lobed leaflets and a truss of yellow star flowers on a hairy
/// stem; a stem piece that splits lengthwise to show its vascular ring; a truss of glossy fruit with star calyces;
/// a taproot with fibrous laterals. Everything is made once per run.
/// </summary>
static class TomatoArt
{
    public static readonly LeafLook LeafLook = new()
    {
        Top = Rgb("#3b6b2a"), TopEdge = Rgb("#467a31"), Bottom = Rgb("#7f9d68"), Vein = Rgb("#7fa257"), VeinBelow = Rgb("#c3d3a6"),
        Margin = Rgb("#2f5624"), VeinPairs = 6, FirstVein = 0.1f, VeinRise = 0.6f, VeinCurve = 0.3f, Pucker = 0.16f, Hairs = 0.7f, Seed = 11,
    };

    static readonly Blade[] leaflets = Enumerable.Range(0, 3).Select(i => new Blade
    {
        Length = 0.072f, HalfWidth = 0.026f, Outline = Blade.Ovate(0.36f, 1.2f, 0.7f), Teeth = 7, ToothDepth = 0.14f,
        Lobes = 2, LobeDepth = 0.28f, Arch = 0.05f, Droop = 0.14f, Cup = 0.35f, Wave = 0.12f, Waves = 4, Twist = (i - 1) * 8, Seed = 3 + i, Rows = 10, Columns = 4,
    }).ToArray();

    static readonly Lazy<Texture2D> leafTop = new(() => LeafPainter.Paint(leaflets[0], LeafLook, lower: false, 512, "Tomato leaflet"));
    static readonly Lazy<Texture2D> leafBottom = new(() => LeafPainter.Paint(leaflets[0], LeafLook, lower: true, 512, "Tomato leaflet (below)"));
    static readonly Lazy<Texture2D> stemTexture = new(() => HairyStem(256, 512, Rgb("#4f7f34"), Rgb("#6f9a45"), "Tomato stem"));
    static readonly Lazy<Texture2D> petalTexture = new(() => Petal(128, "Tomato petal"));

    /// <summary>Paints the shoot's and stem's textures, if not yet (any thread).</summary>
    public static void PrepareTextures() => _ = (leafTop.Value, leafBottom.Value, stemTexture.Value, petalTexture.Value);

    public static readonly Lazy<Material> LeafMaterial = new(() => PlantMaterials.Leaf("Tomato leaf", leafTop.Value, leafBottom.Value));
    public static readonly Lazy<Material> StemMaterial = new(() => PlantMaterials.Surface("Tomato stem", stemTexture.Value, specular: 0.08f, rim: 0.22f));
    /// <summary>Stem hairs: thin slivers seen from both sides, their colour from the vertices.</summary>
    public static readonly Lazy<Material> HairMaterial = new(() => PlantMaterials.Surface("Tomato hair", Texture2D.Create(1, 1, new Color32(255, 255, 255)), specular: 0.05f, rim: 0.3f, twoSided: true));
    public static readonly Lazy<Material> PetalMaterial = new(() => PlantMaterials.Leaf("Tomato petal", petalTexture.Value, petalTexture.Value, translucency: 0.6f, specular: 0.05f));

    // ---- the shoot ----------------------------------------------------------------------------------------------

    /// <summary>The leaves part's shoot: leaflets (sub-mesh 0), stems (1), flowers (2); <paramref name="wilt"/> 0 healthy to 1 collapsed.</summary>
    public static (Mesh Mesh, List<PlacedBlade> Leaflets) Canopy(float wilt)
    {
        var leaves = new MeshData();
        var stems = new MeshData();
        var flowers = new MeshData();
        var placed = new List<PlacedBlade>();

        var stemPath = StemPath(wilt);
        stems.Tube(stemPath, PlantShapes.Taper(0.006f, 0.0028f, 0.08f, 12, 5), 24, 10, (u, v) => new Vector2(u, v * 4), Shade);

        (float T, float Azimuth, float Length, float Size)[] nodes =
        [
            (0.1f, 70f, 0.25f, 1f), (0.3f, 290f, 0.25f, 1f), (0.5f, 115f, 0.22f, 0.95f), (0.68f, 245f, 0.19f, 0.85f),
            (0.84f, 20f, 0.13f, 0.65f), (0.94f, 170f, 0.07f, 0.4f), (0.99f, 300f, 0.045f, 0.28f),
        ];
        int seed = 0;
        foreach (var (t, azimuth, length, size) in nodes)
        {
            var at = stemPath(t);
            float elevation = (size < 0.5f ? 55f : 38f) - 30f * wilt;
            var direction = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(-elevation, azimuth, 0));
            CompoundLeaf(leaves, stems, placed, at, direction, length, size, wilt, seed++);
        }
        FlowerTruss(stems, flowers, stemPath(0.6f), Vector3.Transform(Vector3.UnitZ, MathEx.Euler(-20 + 30 * wilt, 200f, 0)), wilt);

        var mesh = MeshData.Combine(wilt > 0 ? "Tomato canopy (wilted)" : "Tomato canopy", leaves, stems, flowers);
        return (mesh, placed);
    }

    /// <summary>The main stem, nodding over at the tip when wilted; the same below the middle either way.</summary>
    static Func<float, Vector3> StemPath(float wilt) => PlantShapes.Spline(
        new Vector3(0, -0.17f, 0), new Vector3(0.004f, -0.08f, 0.002f), new Vector3(-0.003f, 0.01f, 0),
        new Vector3(0.002f + 0.03f * wilt, 0.09f - 0.02f * wilt, 0), new Vector3(0.01f + 0.07f * wilt, 0.15f - 0.07f * wilt, 0.004f));

    /// <summary>A point on the front of the main stem at t along it (0 base, 1 tip), below the middle where wilting does not move it.</summary>
    public static Vector3 StemFront(float t) => StemPath(0)(t) - new Vector3(0, 0, 0.006f * (1 - 0.53f * t) + 0.0003f);

    /// <summary>Darker towards the base and the shaded side, as a soft ambient occlusion.</summary>
    static Color Shade(float u, float v)
    {
        float ao = 0.8f + 0.2f * Smooth(0, 0.3f, v) - 0.06f * MathF.Cos(u * MathF.Tau);
        return new Color(ao, ao, ao);
    }

    /// <summary>An odd-pinnate leaf: a rachis arching out from the stem, three pairs of leaflets with small ones between, and a terminal leaflet.</summary>
    static void CompoundLeaf(MeshData leaves, MeshData stems, List<PlacedBlade> placed, Vector3 origin, Vector3 direction, float length, float size, float wilt, int seed)
    {
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        var lift = Vector3.Normalize(Vector3.Cross(direction, side));
        float arch = 0.18f - 0.22f * wilt, droop = 0.35f + 0.45f * wilt;
        Vector3 Rachis(float t) => origin + direction * (t * length) + lift * (length * (arch * MathF.Sin(MathF.PI * t) - droop * t * t))
            + side * (length * 0.06f * MathF.Sin(t * 3 + seed));
        stems.Tube(Rachis, PlantShapes.Taper(0.0028f * MathF.Max(size, 0.6f), 0.0011f), 14, 6, (u, v) => new Vector2(u, v * 2), Shade);

        (float T, float Scale, int Sides)[] leaflets =
        [
            (0.28f, 0.6f, 2), (0.37f, 0.22f, 2), (0.46f, 0.8f, 2), (0.55f, 0.25f, 2), (0.64f, 0.92f, 2), (0.81f, 0.95f, 2), (1f, 1.1f, 1),
        ];
        foreach (var (t, scale, sides) in leaflets)
            for (int k = 0; k < sides; k++)
            {
                float sign = sides == 1 ? 0 : (k == 0 ? -1 : 1);
                var tangent = PlantShapes.Tangent(Rachis, MathF.Min(t, 0.99f));
                var across = Vector3.Normalize(Vector3.Cross(lift, tangent));
                float angle = sides == 1 ? 0 : (58f + 10 * Hash(seed, k + (int)(t * 10))) * MathEx.Deg2Rad;
                var forward = tangent * MathF.Cos(angle) + across * sign * MathF.Sin(angle);
                // Wilted leaflets hang from their stalks.
                forward = Vector3.Normalize(forward - Vector3.UnitY * (0.6f * wilt) - Vector3.UnitY * 0.15f);
                var up = Vector3.Normalize(lift + across * sign * 0.25f * (1 - 2 * wilt) - forward * Vector3.Dot(lift, forward));
                var stalkEnd = Rachis(t) + forward * (0.006f * size * scale);
                stems.Tube(PlantShapes.Spline(Rachis(t), stalkEnd), (_, _) => 0.0009f, 2, 4, null, Shade);
                var blade = BladeFor(seed + k, wilt);
                var placement = PlantShapes.Frame(stalkEnd, forward, up, size * scale * (0.9f + 0.2f * Hash(seed * 7 + k, 3)));
                leaves.Append(blade.Build(), placement);
                placed.Add(new PlacedBlade(blade, placement));
            }
    }

    static Blade BladeFor(int seed, float wilt)
    {
        var source = leaflets[Math.Abs(seed) % leaflets.Length];
        if (wilt <= 0) return source;
        // Limp leaflets fold down along the midrib and droop to the tip.
        return new Blade
        {
            Length = source.Length, HalfWidth = source.HalfWidth, Outline = source.Outline, Teeth = source.Teeth, ToothDepth = source.ToothDepth,
            Lobes = source.Lobes, LobeDepth = source.LobeDepth, Arch = source.Arch * (1 - wilt), Droop = source.Droop + 0.45f * wilt,
            Cup = source.Cup - 0.85f * wilt, Wave = source.Wave, Waves = source.Waves, Twist = source.Twist, Seed = source.Seed,
            Rows = source.Rows, Columns = source.Columns,
        };
    }

    /// <summary>A short truss of yellow star flowers with swept-back petals, the tomato's unmistakable mark.</summary>
    static void FlowerTruss(MeshData stems, MeshData flowers, Vector3 origin, Vector3 direction, float wilt)
    {
        var end = origin + direction * 0.045f + Vector3.UnitY * 0.01f;
        stems.Tube(PlantShapes.Spline(origin, origin + direction * 0.025f + Vector3.UnitY * 0.012f, end), PlantShapes.Taper(0.0016f, 0.0011f), 6, 5, null, Shade);
        var petal = new Blade { Length = 0.016f, HalfWidth = 0.004f, Outline = Blade.Ovate(0.4f, 1.3f), Arch = -0.05f, Droop = 0.35f, Cup = 0.3f, Rows = 5, Columns = 2 };
        var sepal = new Blade { Length = 0.009f, HalfWidth = 0.0011f, Outline = Blade.Ovate(0.3f, 1.5f), Arch = 0.05f, Droop = 0.3f, Cup = 0.2f, Rows = 3, Columns = 2 };
        for (int i = 0; i < 4; i++)
        {
            float turn = (i - 1.5f) * 40f;
            var stalkDirection = Vector3.Normalize(Vector3.Transform(direction, MathEx.Euler(0, turn, 0)) - Vector3.UnitY * (0.5f + 0.6f * wilt));
            var flowerAt = end + stalkDirection * (0.016f + 0.006f * (i % 2));
            stems.Tube(PlantShapes.Spline(end, end + stalkDirection * 0.008f + Vector3.UnitY * 0.002f, flowerAt), (_, _) => 0.0007f, 4, 4, null, Shade);
            // The flower faces along its stalk: petals spread round it and sweep back.
            var facing = stalkDirection;
            var refer = MathF.Abs(facing.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
            var a = Vector3.Normalize(Vector3.Cross(facing, refer));
            var b = Vector3.Cross(facing, a);
            for (int p = 0; p < 6; p++)
            {
                float angle = p * MathF.Tau / 6 + i;
                var outward = a * MathF.Cos(angle) + b * MathF.Sin(angle);
                var petalForward = Vector3.Normalize(outward * 0.9f - facing * 0.2f);
                flowers.Append(petal.Build(), PlantShapes.Frame(flowerAt + facing * 0.002f, petalForward, facing));
                var sepalForward = Vector3.Normalize(outward * 0.7f - facing * 0.7f);
                stems.Append(sepal.Build(), PlantShapes.Frame(flowerAt, sepalForward, -facing));
            }
            // The cone of anthers in the middle.
            var cone = new MeshData().Lathe(v => (0.0024f * (1 - v * 0.75f), v * 0.009f), 8, 3, null, null, (u, v) => new Color(0.92f, 0.75f, 0.2f));
            var coneFrame = PlantShapes.Frame(flowerAt, Vector3.Cross(facing, a), facing);
            flowers.Append(cone, Matrix4x4.CreateFromQuaternion(Quaternion.Identity) * coneFrame);
        }
    }

    // ---- textures -----------------------------------------------------------------------------------------------

    /// <summary>A green stem skin with fine lengthwise streaks and the glint of glandular hairs.</summary>
    public static Texture2D HairyStem(int width, int height, Vector3 dark, Vector3 light, string name) => Paint.Texture(width, height, name, (u, v) =>
    {
        float streak = Fbm(u * 24, v * 3, 21);
        var c = Lerp(dark, light, 0.35f + 0.5f * streak);
        c *= 0.92f + 0.16f * Noise(u * 60, v * 120, 23);
        int px = (int)(u * width), py = (int)(v * height);
        float hair = Hash(px, py, 29);
        if (hair > 0.985f) c = Lerp(c, new Vector3(0.93f, 0.96f, 0.86f), 0.8f);
        else if (hair > 0.965f) c = Lerp(c, new Vector3(0.85f, 0.9f, 0.75f), 0.35f);
        return Paint.Opaque(c);
    });

    static Texture2D Petal(int size, string name) => Paint.Texture(size, size, name, (u, v) =>
    {
        float x = MathF.Abs(u - 0.5f) * 2;
        var c = Lerp(Rgb("#f6d22f"), Rgb("#e9b714"), Smooth(0.2f, 1f, x) * 0.6f + 0.3f * (1 - v));
        c *= 0.95f + 0.1f * Noise(u * 30, v * 12, 31);
        float vein = 1 - Smooth(0.01f, 0.05f, MathF.Abs(u - 0.5f));
        c = Lerp(c, Rgb("#fbe26a"), vein * 0.5f);
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);
}
