using System.Numerics;
using Engine;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// A piece of tomato stem as it is cut from the plant for inspection: round with faint ridges, hairy, a leaf stalk
/// and a side shoot cut off at a node, root initials near its base, both ends cut square. It splits lengthwise
/// into a back half that stays, showing the section, and a front half that is taken away.
/// </summary>
static class TomatoStemArt
{
    public const float Length = 0.3f, Radius = 0.0115f;
    const int Rings = 40, Sides = 20;

    /// <summary>The stem's radius at height y (−L/2..L/2) and angle θ: faint ridges and bumps of root initials near the base.</summary>
    static float RadiusAt(float y, float angle)
    {
        float t = (y + Length / 2) / Length;
        float r = Radius * (1.06f - 0.12f * t);
        r *= 1 + 0.035f * MathF.Cos(6 * angle + 0.6f);
        // Root initials: a few low bumps near the base, where the stem met the soil.
        float initials = MathF.Pow(Noise(angle * 3, t * 18, 41), 8) * 12 * Smooth(0.3f, 0.0f, t);
        return r * (1 + 0.06f * MathF.Min(initials, 1));
    }

    static Vector3 Surface(float y, float angle) => new(MathF.Cos(angle) * RadiusAt(y, angle), y, MathF.Sin(angle) * RadiusAt(y, angle));

    static Color Shade(float u, float v) => new(0.92f + 0.08f * MathF.Sin(u * MathF.Tau), 0.92f + 0.08f * MathF.Sin(u * MathF.Tau), 0.92f + 0.08f * MathF.Sin(u * MathF.Tau));

    /// <summary>The shell from angle <paramref name="from"/> over <paramref name="span"/> radians.</summary>
    static MeshData Shell(float from, float span, int sides)
    {
        var mesh = new MeshData();
        Vector3 At(float u, float v) => Surface(-Length / 2 + Length * v, from + span * u);
        mesh.Surface(At, sides, Rings, (u, v) => new Vector2(from / MathF.Tau + u * span / MathF.Tau, v * 3), Shade, flip: true);
        return mesh;
    }

    /// <summary>The whole stem: its shell and the two stubs, the cut ends (sub-mesh 1, the section's material) and its hairs (2).</summary>
    public static Mesh Whole()
    {
        var skin = Shell(0, MathF.Tau, Sides);
        AddStubs(skin);
        var ends = new MeshData();
        AddEnd(ends, Length / 2, up: true);
        AddEnd(ends, -Length / 2, up: false);
        return MeshData.Combine("Tomato stem", skin, ends, Hairs(0, MathF.Tau));
    }

    /// <summary>The half that stays (z ≥ 0, away from the viewer), with the stubs, which grow on that side, and its hairs (1).</summary>
    public static Mesh BackHalf()
    {
        var skin = Shell(0, MathF.PI, Sides / 2);
        AddStubs(skin);
        return MeshData.Combine("Tomato stem, back half", skin, Hairs(0, MathF.PI));
    }

    /// <summary>The half that is taken away (z ≤ 0): shell, section (1), hairs (2).</summary>
    public static Mesh FrontHalf()
    {
        var skin = Shell(MathF.PI, MathF.PI, Sides / 2);
        var face = Section(facingViewer: false);
        return MeshData.Combine("Tomato stem, front half", skin, face, Hairs(MathF.PI, MathF.PI));
    }

    /// <summary>
    /// The glandular hairs that make a tomato stem look soft: thin slivers standing out of the skin, leaning up,
    /// between angles <paramref name="from"/> and <paramref name="from"/> + <paramref name="span"/>.
    /// </summary>
    static MeshData Hairs(float from, float span)
    {
        var mesh = new MeshData();
        const int count = 900;
        for (int i = 0; i < count; i++)
        {
            float angle = Hash(i, 101) * MathF.Tau;
            if (angle < from || angle > from + span) continue;
            float y = -Length / 2 + 0.004f + (Length - 0.008f) * Hash(i, 103);
            var basePoint = Surface(y, angle);
            var outward = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            float length = 0.0016f + 0.0018f * Hash(i, 107);
            var direction = Vector3.Normalize(outward + new Vector3(0, 0.45f + 0.4f * Hash(i, 109), 0));
            var side = Vector3.Cross(direction, outward);
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * 0.00018f : new Vector3(0.00018f, 0, 0);
            var tip = basePoint + direction * length;
            int a = mesh.Add(basePoint - side, outward, new Vector2(0, 0), new Color(0.75f, 0.85f, 0.6f));
            int b = mesh.Add(basePoint + side, outward, new Vector2(1, 0), new Color(0.75f, 0.85f, 0.6f));
            int c = mesh.Add(tip, outward, new Vector2(0.5f, 1), new Color(0.95f, 0.98f, 0.88f));
            mesh.TriangleFacing(a, b, c, -Vector3.UnitZ);
        }
        return mesh;
    }

    /// <summary>The lengthwise section in the plane z = 0, facing the viewer (−z) or away.</summary>
    public static Mesh CutFace() => Section(facingViewer: true).ToMesh("Tomato stem section");

    static MeshData Section(bool facingViewer)
    {
        var mesh = new MeshData();
        Vector3 At(float u, float v)
        {
            float y = -Length / 2 + Length * v;
            float half = (RadiusAt(y, 0) + RadiusAt(y, MathF.PI)) / 2;
            return new Vector3((u * 2 - 1) * half * 0.995f, y, facingViewer ? -0.0004f : 0.0004f);
        }
        // Cross(∂x, ∂y) = +z for this layout: flip to face −z.
        mesh.Surface(At, 10, Rings, (u, v) => new Vector2(u, v), null, flip: facingViewer);
        return mesh;
    }

    static void AddEnd(MeshData mesh, float y, bool up)
    {
        var disc = new MeshData().Lathe(v => (RadiusAt(y, 0) * (1 - v) * 0.995f, 0), Sides, 4,
            uv: (u, v) => new Vector2(0.5f + 0.5f * (1 - v) * MathF.Cos(u * MathF.Tau), 0.5f + 0.5f * (1 - v) * MathF.Sin(u * MathF.Tau)));
        // A flat lathe faces down; mirrored, it faces up.
        var transform = up ? Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, y, 0) : Matrix4x4.CreateTranslation(0, y, 0);
        mesh.Append(disc, transform);
    }

    /// <summary>A cut leaf stalk and a cut side shoot at the node, both on the back side.</summary>
    static void AddStubs(MeshData skin)
    {
        (float Y, float Azimuth, float Radius, float Length, float Rise)[] stubs = [(0.055f, 55f, 0.0045f, 0.028f, 40f), (0.065f, 150f, 0.0036f, 0.02f, 55f)];
        foreach (var (y, azimuth, radius, length, rise) in stubs)
        {
            float a = azimuth * MathEx.Deg2Rad;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var start = new Vector3(outward.X * Radius * 0.6f, y, outward.Z * Radius * 0.6f);
            var direction = Vector3.Normalize(outward * MathF.Cos(rise * MathEx.Deg2Rad) + Vector3.UnitY * MathF.Sin(rise * MathEx.Deg2Rad));
            var end = start + direction * (length + Radius * 0.4f);
            skin.Tube(PlantShapes.Spline(start, start + direction * length * 0.5f, end), (t, _) => radius * (1.25f - 0.25f * t), 5, 8, (u, v) => new Vector2(u * 0.3f, v * 0.4f), Shade);
            var cap = new MeshData().Lathe(v => (radius * (1 - v), 0), 8, 2);
            skin.Append(cap, Matrix4x4.CreateScale(1, -1, 1) * PlantShapes.Frame(end, Vector3.Cross(direction, Vector3.UnitY), direction));
        }
    }

    // ---- textures -----------------------------------------------------------------------------------------------

    /// <summary>
    /// The lengthwise section: epidermis, green cortex, the vascular strands and the white pith, mirror-symmetric
    /// about the middle; with <paramref name="browning"/> the strands are stained brown in irregular streaks, as
    /// bacteria filling the vessels leave them.
    /// </summary>
    public static Texture2D SectionTexture(bool browning, int width = 256, int height = 1024) => Paint.Texture(width, height,
        browning ? "Tomato stem section, browned" : "Tomato stem section", (u, v) =>
    {
        float x = MathF.Abs(u - 0.5f) * 2;          // 0 centre .. 1 skin
        float grain = Noise(u * 40, v * 300, 51);
        Vector3 c;
        if (x > 0.93f) c = Rgb("#3f6e2b");
        else if (x > 0.76f) c = Lerp(Rgb("#7fae5c"), Rgb("#9cc274"), grain);
        else if (x > 0.5f)
        {
            c = Lerp(Rgb("#c9dca3"), Rgb("#d9e6b8"), grain);
            float strands = 0.5f + 0.5f * MathF.Sin(x * 110 + Noise(u * 8, v * 6, 53) * 3);
            c = Lerp(c, Rgb("#b4cd86"), strands * 0.4f);
            if (browning)
            {
                float stain = Smooth(0.22f, 0.5f, Fbm(u * 14, v * 40, 57)) * (0.7f + 0.3f * strands);
                c = Lerp(c, Lerp(Rgb("#6e4524"), Rgb("#3f2614"), Noise(u * 30, v * 90, 59)), Math.Clamp(stain * 1.3f, 0, 1));
            }
        }
        else
        {
            var cells = Cells(u * 38, v * 140, 61);
            c = Lerp(Rgb("#eef0dc"), Rgb("#f8f8ec"), Smooth(0, 0.5f, cells.Second - cells.Nearest));
            if (browning) c = Lerp(c, Rgb("#c9b38a"), 0.25f * Smooth(0.4f, 0.56f, x) * Fbm(u * 10, v * 30, 63));
        }
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);

    /// <summary>A cut end: the ring of vascular bundles between the green cortex and the pith; browned bundles when diseased.</summary>
    public static Texture2D EndTexture(bool browning, int size = 256) => Paint.Texture(size, size,
        browning ? "Tomato stem end, browned" : "Tomato stem end", (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
        float r = p.Length(), angle = MathF.Atan2(p.Y, p.X);
        Vector3 c;
        if (r > 0.93f) c = Rgb("#3f6e2b");
        else if (r > 0.7f) c = Lerp(Rgb("#86b462"), Rgb("#a0c47a"), Noise(u * 30, v * 30, 67));
        else
        {
            var cells = Cells(u * 30, v * 30, 69);
            c = Lerp(Rgb("#edf0da"), Rgb("#f8f8ec"), Smooth(0, 0.5f, cells.Second - cells.Nearest));
        }
        // The bundles: a ring of lens-shaped strands.
        float bundle = MathF.Abs(r - 0.64f) / 0.07f + MathF.Pow(MathF.Abs(MathF.Sin(angle * 7)), 3) * 0.9f;
        if (bundle < 1)
        {
            var strand = browning ? Lerp(Rgb("#5b3a1d"), Rgb("#8a5a2c"), Noise(u * 40, v * 40, 71)) : Rgb("#c2d894");
            c = Lerp(c, strand, Smooth(1f, 0.6f, bundle));
        }
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);
}
