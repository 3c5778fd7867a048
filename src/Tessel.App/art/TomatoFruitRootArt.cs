using System.Numerics;
using Engine;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// A tomato truss: a ripe red fruit, one turning and one still green, glossy and faintly ribbed at the shoulders,
/// each with its star of sepals on a jointed stalk; and the root system: the stem base, a taproot and fibrous
/// laterals branching twice.
/// </summary>
static class TomatoFruitRootArt
{
    public static readonly Color Ripe = Color.FromBytes(0xD8, 0x2B, 0x1C), Turning = Color.FromBytes(0xE5, 0x7A, 0x22), Green = Color.FromBytes(0x8D, 0xB0, 0x4E);

    /// <summary>Where each fruit of the truss sits, how large it is and how ripe.</summary>
    public static readonly (Vector3 Centre, float Radius, Color Colour)[] Fruits =
    [
        (new Vector3(-0.01f, -0.035f, -0.012f), 0.034f, Ripe),
        (new Vector3(0.058f, -0.01f, 0.018f), 0.028f, Turning),
        (new Vector3(-0.07f, 0.012f, 0.03f), 0.022f, Green),
    ];

    static readonly Lazy<Texture2D> skin = new(() => Paint.Texture(512, 256, "Tomato skin", (u, v) =>
    {
        // Near white, so each fruit's vertex colour sets its ripeness; faint speckles and streaks from the shoulders.
        float streak = Noise(u * 60, v * 4, 81);
        float speck = Hash((int)(u * 512), (int)(v * 256), 83) > 0.993f ? 0.12f : 0;
        float shoulder = Smooth(0.78f, 1f, v) * 0.18f;
        float w = 0.93f + 0.06f * streak + speck;
        return Paint.Opaque(new Vector3(w, w * (1 - shoulder * 0.2f) + shoulder * 0.3f, w * (1 - shoulder * 0.5f)));
    }));

    static readonly Lazy<Texture2D> root = new(() => Paint.Texture(256, 512, "Tomato root", (u, v) =>
    {
        var c = Lerp(Rgb("#d8c7a2"), Rgb("#b99d70"), Fbm(u * 6, v * 20, 91));
        c *= 0.9f + 0.15f * Noise(u * 40, v * 160, 93);
        // Soil still clinging in patches.
        float soil = Smooth(0.62f, 0.75f, Fbm(u * 9 + 3, v * 25, 95));
        c = Lerp(c, Rgb("#5a4632"), soil * 0.7f);
        if (Hash((int)(u * 256), (int)(v * 512), 97) > 0.97f) c = Lerp(c, Rgb("#f2ead6"), 0.5f);
        return Paint.Opaque(c);
    }));

    /// <summary>
    /// The skin with blossom-end rot: round the blossom end (v = 0) a dark, dry, leathery patch with a sharp edge, its
    /// rim water-soaked and paler; the vertex colours still tint it by ripeness.
    /// </summary>
    public static readonly Lazy<Texture2D> BlossomEndRotSkin = new(() => Paint.Texture(512, 256, "Tomato skin (blossom-end rot)", (u, v) =>
    {
        float streak = Noise(u * 60, v * 4, 81);
        float w = 0.93f + 0.06f * streak;
        var c = new Vector3(w, w, w * 0.97f);
        float edge = 0.42f + 0.06f * (Noise(u * 8, 0, 85) - 0.5f);
        var leather = Lerp(Rgb("#2a1e14"), Rgb("#4a3522"), Fbm(u * 30, v * 20, 87)) * (0.8f + 0.3f * MathF.Abs(MathF.Sin(Fbm(u * 20, v * 12, 89) * 16)));
        c = Lerp(c, new Vector3(0.75f, 0.72f, 0.55f), (1 - Smooth(edge, edge + 0.06f, v)) * 0.6f);
        c = Lerp(c, leather, 1 - Smooth(edge - 0.04f, edge, v));
        return Paint.Opaque(c);
    }));

    /// <summary>Paints the fruit's and roots' textures, if not yet (any thread).</summary>
    public static void PrepareTextures() => _ = (skin.Value, root.Value);

    public static readonly Lazy<Material> SkinMaterial = new(() => PlantMaterials.Surface("TomatoSkin", skin.Value, specular: 0.55f, shininess: 70f, rim: 0.12f));
    public static readonly Lazy<Material> RootMaterial = new(() => PlantMaterials.Surface("TomatoRoot", root.Value, specular: 0.05f, shininess: 10f, rim: 0.2f));

    // ---- the truss ----------------------------------------------------------------------------------------------

    /// <summary>One fruit about its own centre: an oblate globe, ribbed towards the stalk end.</summary>
    public static Vector3 FruitPoint(float u, float v, float radius)
    {
        // v from the blossom end (0) to the stalk end (1).
        float angle = u * MathF.Tau;
        float polar = v * MathF.PI;
        float ribs = 1 + 0.045f * MathF.Pow(Smooth(0.35f, 0.9f, v), 1.2f) * MathF.Cos(5 * angle + 0.4f);
        float r = radius * MathF.Sin(polar) * ribs;
        float y = -radius * 0.82f * MathF.Cos(polar);
        // The stalk end sits in a shallow dip.
        y -= radius * 0.12f * Smooth(0.88f, 1f, v);
        return new Vector3(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r);
    }

    public static (Mesh Fruit, Mesh Stalks) Truss()
    {
        var fruit = new MeshData();
        var stalks = new MeshData();
        var joint = new Vector3(0.005f, 0.07f, 0.01f);
        stalks.Tube(PlantShapes.Spline(new Vector3(0.02f, 0.14f, -0.01f), new Vector3(0.012f, 0.1f, 0f), joint), (t, _) => 0.0032f - 0.0008f * t, 10, 8, null, null);
        foreach (var (centre, radius, colour) in Fruits)
        {
            var shape = new MeshData().Surface((u, v) => FruitPoint(u, v, radius), 28, 18, (u, v) => new Vector2(u, v), (u, v) =>
            {
                // Paler and yellower round the blossom end of a turning fruit; a soft shade at the stalk dip.
                float ao = 0.82f + 0.18f * Smooth(1f, 0.85f, v);
                return colour * new Color(ao, ao, ao);
            }, flip: true);
            var top = centre + new Vector3(0, radius * 0.7f, 0);
            fruit.Append(shape, Matrix4x4.CreateTranslation(centre));
            // A jointed stalk from the truss to the top of the fruit, and the star of sepals round it.
            var knee = Vector3.Lerp(joint, top, 0.55f) + new Vector3(0, 0.012f, 0);
            stalks.Tube(PlantShapes.Spline(joint, knee, top + new Vector3(0, 0.004f, 0)), (t, _) => 0.0022f - 0.0005f * t, 8, 6, null, null);
            var sepal = new Blade { Length = radius * 0.75f, HalfWidth = radius * 0.1f, Outline = Blade.Ovate(0.25f, 1.4f), Arch = 0.2f, Droop = 0.45f, Cup = 0.3f, Rows = 5, Columns = 2 };
            for (int k = 0; k < 6; k++)
            {
                float a = k * MathF.Tau / 6 + radius * 50;
                var outward = new Vector3(MathF.Cos(a), 0.25f, MathF.Sin(a));
                stalks.Append(sepal.Build(), PlantShapes.Frame(top + new Vector3(0, 0.0015f, 0), outward, Vector3.UnitY));
            }
        }
        return (fruit.ToMesh("Tomato fruit"), stalks.ToMesh("Tomato truss stalks"));
    }

    // ---- the roots ------------------------------------------------------------------------------------------------

    /// <summary>A taproot with fibrous laterals below the stem base.</summary>
    public static Mesh Roots() => new RootSystem().Build("Tomato roots");

    /// <summary>The same root system swollen with root-knot galls.</summary>
    public static Mesh GalledRoots() => new RootSystem { Galls = 1 }.Build("Tomato roots, galled");
}
