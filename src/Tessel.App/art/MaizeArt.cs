using System.Numerics;
using Engine;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// Maize: long strap leaves with wavy margins and a pale midrib, two-ranked on a jointed stalk and clasping it with
/// their sheaths; a stalk piece whose section shows the scattered bundles of a grass; an ear half out of its husk
/// with rows of yellow kernels and its silk; fibrous roots with brace roots from the lowest nodes.
/// </summary>
static class MaizeArt
{
    public static readonly LeafLook LeafLook = new()
    {
        Top = Rgb("#3f7431"), TopEdge = Rgb("#4a8038"), Bottom = Rgb("#6f9a5a"), Vein = Rgb("#5c8a45"), VeinBelow = Rgb("#8fb277"),
        Margin = Rgb("#6e9a48"), Parallel = true, ParallelVeins = 16, VeinWidth = 0.05f, Midrib = 0.09f, Mottle = 0.06f, Network = 0.05f,
        Pucker = 0, Hairs = 0.1f, MarginWidth = 0.04f, Seed = 21,
    };

    static Blade LeafBlade(float length, int seed) => new()
    {
        Length = length, HalfWidth = 0.042f, Outline = Blade.Strap(0.7f), Arch = 0.2f, Droop = 0.5f, Cup = 0.18f,
        Wave = 0.09f, Waves = 11, Twist = 10, Seed = seed, Rows = 32, Columns = 6,
    };

    static readonly Blade reference = LeafBlade(0.42f, 1);
    static readonly Lazy<Texture2D> leafTop = new(() => LeafPainter.Paint(reference, LeafLook, lower: false, 512, "Maize leaf"));
    static readonly Lazy<Texture2D> leafBottom = new(() => LeafPainter.Paint(reference, LeafLook, lower: true, 512, "Maize leaf (below)"));
    static readonly Lazy<Texture2D> stalk = new(() => Paint.Texture(256, 512, "Maize stalk", (u, v) =>
    {
        var c = Lerp(Rgb("#5b8d3c"), Rgb("#7aa852"), 0.4f + 0.6f * Noise(u * 90, v * 2, 301));
        // Fine lengthwise striations and a waxy bloom.
        c *= 0.9f + 0.15f * MathF.Abs(MathF.Sin(u * 180));
        c = Lerp(c, Rgb("#a7c08e"), 0.15f * Fbm(u * 8, v * 6, 303));
        return Paint.Opaque(c);
    }));

    public static readonly Lazy<Material> LeafMaterial = new(() => PlantMaterials.Leaf("Maize leaf", leafTop.Value, leafBottom.Value, translucency: 0.4f, specular: 0.18f, shininess: 26f));
    public static readonly Lazy<Material> StalkMaterial = new(() => PlantMaterials.Surface("Maize stalk", stalk.Value, specular: 0.3f, shininess: 40f, rim: 0.15f));

    /// <summary>The stalk of the leaves part: from y = −0.2 up, nodes at these heights.</summary>
    static readonly float[] nodes = [-0.14f, -0.02f, 0.09f];

    /// <summary>A stalk top with three leaves, left, right, left, and the rolled young leaf of the whorl.</summary>
    public static (Mesh Mesh, List<PlacedBlade> Leaves) Leaves()
    {
        var blades = new MeshData();
        var stems = new MeshData();
        var placed = new List<PlacedBlade>();
        stems.Tube(t => new Vector3(0.002f * MathF.Sin(t * 5), -0.2f + 0.38f * t, 0), (t, a) => 0.0095f - 0.003f * t, 16, 12, (u, v) => new Vector2(u, v * 2), null);
        for (int i = 0; i < nodes.Length; i++)
        {
            float y = nodes[i];
            float side = i % 2 == 0 ? -1 : 1;
            // The sheath: a slightly wider tube clasping the stalk up to the collar.
            float collar = y + 0.075f;
            stems.Tube(t => new Vector3(0, y + (collar - y) * t, 0), (t, a) => 0.0112f - 0.0022f * t + 0.0006f * MathF.Sin(a * MathF.Tau * 3), 5, 12, (u, v) => new Vector2(u, v),
                (u, v) => new Color(1.1f, 1.12f, 1f));
            var blade = LeafBlade(0.42f - 0.06f * i, 3 + i);
            // Two-ranked, each blade arching out to one side with its upper face turned up and towards the viewer.
            var direction = Vector3.Normalize(new Vector3(side * 0.62f, 0.72f, -0.2f));
            var start = new Vector3(side * 0.008f, collar, 0);
            var placement = PlantShapes.Frame(start, direction, Vector3.Normalize(new Vector3(-side * 0.6f, 0.4f, -0.7f)));
            blades.Append(blade.Build(), placement);
            placed.Add(new PlacedBlade(blade, placement));
        }
        // The whorl: the youngest leaf still rolled into a spike.
        stems.Tube(t => new Vector3(0.004f * t, 0.18f + 0.09f * t, 0), (t, a) => 0.006f * (1 - 0.85f * t), 8, 8, (u, v) => new Vector2(u, v), null);
        return (MeshData.Combine("Maize leaves", blades, stems), placed);
    }

    // ---- the stalk piece ----------------------------------------------------------------------------------------------

    public static readonly StemPiece Stalk = new()
    {
        Length = 0.3f, Radius = 0.0135f, Sides = 22, SkinRepeat = 2,
        Shape = (t, angle) =>
        {
            // Swollen nodes, and in the internodes a shallow groove on the side the ear would grow from.
            float node = MathF.Max(1 - Smooth(0, 0.05f, MathF.Abs(t - 0.22f)), 1 - Smooth(0, 0.05f, MathF.Abs(t - 0.74f)));
            float groove = MathF.Pow(MathF.Max(0, MathF.Cos(angle - MathF.PI / 2)), 6) * (1 - node) * Smooth(0.26f, 0.3f, t) * Smooth(0.7f, 0.66f, t);
            return 1 + 0.07f * node - 0.16f * groove;
        },
    };

    /// <summary>A grass stalk's section: a thin green rind and white pith strewn with bundles, denser towards the rind.</summary>
    public static Texture2D SectionTexture(int width = 256, int height = 1024) => SectionTexture(tunnel: false, width, height);

    /// <summary>
    /// The section, optionally with a borer's tunnel: a wavy channel eaten up the pith, browned at its walls and
    /// packed with frass, the larva at its upper end.
    /// </summary>
    public static Texture2D SectionTexture(bool tunnel, int width = 256, int height = 1024) => Paint.Texture(width, height, tunnel ? "Maize stalk section (tunnel)" : "Maize stalk section", (u, v) =>
    {
        if (tunnel && Tunnel(u, v) is { } eaten) return Paint.Opaque(eaten);
        float x = MathF.Abs(u - 0.5f) * 2;
        if (x > 0.93f) return Paint.Opaque(Rgb("#4e8033"));
        var c = Lerp(Rgb("#eef0dc"), Rgb("#f8f8ee"), Noise(u * 40, v * 120, 311));
        var cells = Cells(u * 26, v * 90, 313);
        float density = 0.15f + 0.55f * x * x;
        if (cells.Id < density && cells.Nearest < 0.2f) c = Lerp(c, Rgb("#c9d49f"), 1 - Smooth(0.1f, 0.2f, cells.Nearest));
        // Nodes cross the section as firmer bands.
        float node = MathF.Max(1 - Smooth(0, 0.02f, MathF.Abs(v - 0.22f)), 1 - Smooth(0, 0.02f, MathF.Abs(v - 0.74f)));
        return Paint.Opaque(Lerp(c, Rgb("#d8dfb8"), node * 0.8f));
    }, FilterMode.Trilinear, WrapMode.Clamp);

    /// <summary>The tunnel's colour at (u, v) of the section, or null outside it; the section is about eleven times longer than wide.</summary>
    static Vector3? Tunnel(float u, float v)
    {
        if (v < 0.3f || v > 0.86f) return null;
        float centre = 0.5f + 0.12f * MathF.Sin(v * 26);
        float half = 0.2f + 0.05f * Noise(v * 30, 1, 317);
        // Rounded ends.
        half *= MathF.Sqrt(Smooth(0.3f, 0.33f, v) * Smooth(0.86f, 0.83f, v));
        float d = MathF.Abs(u - centre);
        if (d > half + 0.1f) return null;
        if (d > half) return Lerp(Rgb("#eef0dc"), Rgb("#9a6a34"), 1 - Smooth(half, half + 0.1f, d));
        // The larva lies in the top of the tunnel, its head up.
        if (v > 0.74f && v < 0.83f && d < half * 0.8f)
        {
            float along = (v - 0.74f) / 0.09f;
            var body = Lerp(Rgb("#d9c3a8"), Rgb("#efdcc6"), 1 - d / half);
            body *= 0.85f + 0.15f * MathF.Abs(MathF.Sin(along * MathF.PI * 6));
            return along > 0.88f ? Rgb("#6b3f1c") : body;
        }
        var (near, _, id) = Cells(u * 30, v * 300, 319);
        return Lerp(Rgb("#6a4a28"), Rgb("#b58e58"), id) * (near < 0.35f ? 1 : 0.7f);
    }

    public static Texture2D EndTexture(int size = 256) => Paint.Texture(size, size, "Maize stalk end", (u, v) =>
    {
        float r = new Vector2(u - 0.5f, v - 0.5f).Length() * 2;
        if (r > 0.93f) return Paint.Opaque(Rgb("#4e8033"));
        var c = Rgb("#f1f2e0");
        var cells = Cells(u * 22, v * 22, 317);
        if (cells.Id < 0.15f + 0.6f * r * r && cells.Nearest < 0.22f) c = Lerp(c, Rgb("#c2ce94"), 1 - Smooth(0.1f, 0.22f, cells.Nearest));
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);

    // ---- the ear ---------------------------------------------------------------------------------------------------

    public const float EarLength = 0.19f, EarRadius = 0.024f;
    const int KernelRows = 14, KernelsAlong = 38;

    static readonly Lazy<Texture2D> kernels = new(() => Paint.Texture(512, 512, "Maize kernels", (u, v) =>
    {
        float fu = u * KernelRows, fv = v * KernelsAlong;
        // Rows are straight; each kernel a rounded cushion with a dent and a soft highlight.
        float ku = fu - MathF.Floor(fu) - 0.5f, kv = fv - MathF.Floor(fv) - 0.5f;
        float d = MathF.Sqrt(ku * ku * 1.4f + kv * kv);
        float cushion = 1 - Smooth(0.32f, 0.5f, d);
        var c = Lerp(Rgb("#c98a1d"), Rgb("#f2c53d"), cushion);
        c = Lerp(c, Rgb("#fbe8a0"), (1 - Smooth(0, 0.18f, new Vector2(ku + 0.12f, kv - 0.1f).Length())) * 0.6f);
        c *= 0.9f + 0.1f * Hash((int)fu, (int)fv, 321);
        return Paint.Opaque(c);
    }));
    static readonly Lazy<Texture2D> husk = new(() => Paint.Texture(256, 512, "Maize husk", (u, v) =>
    {
        var c = Lerp(Rgb("#9fbe72"), Rgb("#c7d89a"), Noise(u * 70, v * 3, 331));
        c = Lerp(c, Rgb("#dcd59a"), Smooth(0.6f, 1f, v) * 0.5f);
        return Paint.Opaque(c * (0.92f + 0.08f * MathF.Sin(u * 140)));
    }));
    public static readonly Lazy<Material> KernelMaterial = new(() => PlantMaterials.Surface("MaizeKernels", kernels.Value, specular: 0.45f, shininess: 50f, rim: 0.1f));
    public static readonly Lazy<Material> HuskMaterial = new(() => PlantMaterials.Leaf("Maize husk", husk.Value, husk.Value, translucency: 0.5f, specular: 0.1f));
    public static readonly Lazy<Material> SilkMaterial = new(() => PlantMaterials.Surface("Maize silk", Texture2D.Create(1, 1, new Color32(255, 255, 255)), specular: 0.2f, rim: 0.2f, twoSided: true));

    /// <summary>A point of the cob at angle u and height v (0 butt, 1 tip), about its own axis along y.</summary>
    public static Vector3 CobPoint(float u, float v)
    {
        float angle = u * MathF.Tau;
        float profile = MathF.Pow(MathF.Sin(MathF.PI * (0.08f + 0.86f * v)), 0.35f) * (1 - 0.35f * v);
        float fu = u * KernelRows, fv = v * KernelsAlong;
        float ku = fu - MathF.Floor(fu) - 0.5f, kv = fv - MathF.Floor(fv) - 0.5f;
        float bump = 0.05f * (1 - Smooth(0.2f, 0.5f, MathF.Sqrt(ku * ku + kv * kv)));
        float r = EarRadius * profile * (1 + bump);
        return new Vector3(MathF.Cos(angle) * r, -EarLength / 2 + EarLength * v, MathF.Sin(angle) * r);
    }

    /// <summary>The cob (sub-mesh 0), the husk leaves peeled half back (1) and the silk and shank (2).</summary>
    public static Mesh Ear() => Ear(1);

    /// <summary>The ear at <paramref name="scale"/> of its full size, the same grid throughout: a stunted plant's small ear.</summary>
    public static Mesh Ear(float scale)
    {
        var cob = new MeshData().Surface(CobPoint, KernelRows * 3, KernelsAlong * 3 / 2, (u, v) => new Vector2(u, v), null, flip: true);
        var husks = new MeshData();
        for (int i = 0; i < 5; i++)
        {
            float angle = i * MathF.Tau / 5 + 0.3f;
            var blade = new Blade { Length = EarLength * 0.85f, HalfWidth = EarRadius * 0.95f, Outline = Blade.Ovate(0.3f, 0.8f, 0.3f), Arch = -0.02f, Droop = -0.05f, Cup = -1.1f, Rows = 14, Columns = 6, Seed = i };
            var outward = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            // Wrapped close round the butt, the front ones peeled away from the tip.
            bool peeled = i is 0 or 1;
            var direction = Vector3.Normalize(Vector3.UnitY * (peeled ? 0.75f : 1f) + outward * (peeled ? 0.55f : 0.12f));
            husks.Append(blade.Build(), PlantShapes.Frame(new Vector3(0, -EarLength / 2, 0) + outward * EarRadius * 0.7f, direction, outward));
        }
        var silk = new MeshData();
        for (int i = 0; i < 26; i++)
        {
            float angle = Hash(i, 341) * MathF.Tau, lean = 0.3f + 0.6f * Hash(i, 343);
            var from = new Vector3(0, EarLength / 2 - 0.004f, 0);
            var to = from + new Vector3(MathF.Cos(angle) * lean * 0.04f, 0.035f + 0.02f * Hash(i, 345), MathF.Sin(angle) * lean * 0.04f);
            silk.Tube(PlantShapes.Spline(from, Vector3.Lerp(from, to, 0.5f) + new Vector3(0, 0.01f, 0), to + new Vector3(0, -0.02f * lean, 0)),
                (t, _) => 0.0005f, 6, 3, null, (u, v) => Color.Lerp(new Color(0.9f, 0.85f, 0.55f), new Color(0.55f, 0.32f, 0.18f), v));
        }
        silk.Tube(t => new Vector3(0, -EarLength / 2 - 0.05f * (1 - t), 0), (t, _) => 0.007f, 4, 10, null, (u, v) => new Color(0.62f, 0.75f, 0.45f));
        if (scale != 1)
        {
            var size = Matrix4x4.CreateScale(scale);
            (cob, husks, silk) = (new MeshData().Append(cob, size), new MeshData().Append(husks, size), new MeshData().Append(silk, size));
        }
        return MeshData.Combine(scale == 1 ? "Maize ear" : "Maize ear (small)", cob, husks, silk);
    }

    public static Mesh Roots() => new RootSystem
    {
        StemTop = 0.16f, Crown = 0.05f, StemRadius = 0.012f, Taproot = false, Laterals = 24, Reach = 0.12f, LateralRadius = 0.0022f,
        RootletsPerLateral = 3, BraceRoots = 9, BraceRadius = 0.0032f, Seed = 5,
    }.Build("Maize roots");

    static readonly Lazy<Texture2D> root = new(() => Paint.Texture(256, 512, "Maize root", (u, v) =>
    {
        var c = Lerp(Rgb("#eadfbf"), Rgb("#cdb98c"), Fbm(u * 6, v * 20, 351));
        c = Lerp(c, Rgb("#6a5338"), Smooth(0.65f, 0.78f, Fbm(u * 9 + 3, v * 25, 353)) * 0.6f);
        return Paint.Opaque(c);
    }));
    public static readonly Lazy<Material> RootMaterial = new(() => PlantMaterials.Surface("MaizeRoot", root.Value, specular: 0.05f, shininess: 10f, rim: 0.2f));
}
