using System.Numerics;
using Engine;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// Cucumber: a broad, rough, shallowly five-lobed leaf with a heart-shaped base on a long hollow petiole, a tendril
/// coiling beside it; a five-angled bristly vine piece whose section shows the hollow centre and the two rings of
/// vascular strands; a fruit striped pale from the flower end and set with spiny warts, which cuts lengthwise to
/// show its pale flesh and rows of seeds; a shallow spreading root system.
/// </summary>
static class CucumberArt
{
    public static readonly LeafLook LeafLook = new()
    {
        Top = Rgb("#3d6a2b"), TopEdge = Rgb("#467532"), Bottom = Rgb("#86a36d"), Vein = Rgb("#87a760"), VeinBelow = Rgb("#d0dcb5"),
        Margin = Rgb("#345d26"), VeinPairs = 5, Midrib = 0.09f, VeinWidth = 0.06f, Mottle = 0.08f, Network = 0.3f, Pucker = 0.14f,
        Hairs = 0.8f, MarginWidth = 0.04f, Seed = 61,
    };

    public static readonly PalmateLeaf Leaf = new() { Size = 0.11f, Seed = 5 };

    static readonly Lazy<Texture2D> leafTop = new(() => Leaf.Paint(LeafLook, lower: false, 512, "Cucumber leaf"));
    static readonly Lazy<Texture2D> leafBottom = new(() => Leaf.Paint(LeafLook, lower: true, 512, "Cucumber leaf (below)"));
    static readonly Lazy<Texture2D> vine = new(() => TomatoArt.HairyStem(256, 512, Rgb("#4f7e35"), Rgb("#79a34e"), "Cucumber vine"));

    public static readonly Lazy<Material> LeafMaterial = new(() => PlantMaterials.Leaf("Cucumber leaf", leafTop.Value, leafBottom.Value, translucency: 0.4f, specular: 0.08f, shininess: 14f));
    public static readonly Lazy<Material> VineMaterial = new(() => PlantMaterials.Surface("Cucumber vine", vine.Value, specular: 0.1f, rim: 0.22f));

    /// <summary>Where the petiole meets the blade, and how the blade lies there: facing the viewer, tipped back.</summary>
    public static readonly Matrix4x4 BladePlacement = PlantShapes.Frame(new Vector3(0, -0.02f, 0), Vector3.Normalize(new Vector3(0, 0.92f, 0.38f)), Vector3.Normalize(new Vector3(0, 0.38f, -0.92f)));

    /// <summary>The leaf (sub-mesh 0), its petiole and the tendril (1), hairs on the petiole (2).</summary>
    public static Mesh LeafMesh()
    {
        var blade = new MeshData().Append(Leaf.Build(), BladePlacement);
        var stalks = new MeshData();
        var attach = Vector3.Transform(Vector3.Zero, BladePlacement);
        // The petiole comes up from behind, five-angled and hollow-looking, bending to hold the blade.
        var petiole = PlantShapes.Spline(new Vector3(-0.02f, -0.21f, 0.05f), new Vector3(-0.008f, -0.13f, 0.03f), attach + new Vector3(0, -0.04f, 0.012f), attach + new Vector3(0, 0, 0.001f));
        stalks.Tube(petiole, (t, a) => 0.0036f * (1 - 0.25f * t) * (1 + 0.1f * MathF.Cos(a * MathF.Tau * 5)), 24, 15, (u, v) => new Vector2(u, v * 2), null);
        // The tendril: from the petiole's base, straight at first, then a tight coil.
        var from = petiole(0.05f);
        stalks.Tube(t =>
        {
            float straight = MathF.Min(t / 0.35f, 1), coil = MathF.Max(0, t - 0.35f) / 0.65f;
            var p = from + new Vector3(-0.05f * straight, 0.05f * straight, -0.01f * straight);
            float turns = coil * 4.5f * MathF.Tau, radius = 0.009f * (1 - 0.5f * coil);
            return p + new Vector3(-0.035f * coil, 0.012f * coil + radius * (MathF.Cos(turns) - 1), radius * MathF.Sin(turns));
        }, (t, _) => 0.0011f * (1 - 0.5f * t) + 0.0003f, 80, 5, (u, v) => new Vector2(u * 0.3f, v), (u, v) => new Color(0.9f, 1f, 0.8f));
        var hairs = new MeshData();
        for (int i = 0; i < 160; i++)
        {
            float t = 0.05f + 0.9f * Hash(i, 601), angle = Hash(i, 603) * MathF.Tau;
            var centre = petiole(t);
            var tangent = PlantShapes.Tangent(petiole, t);
            var side = Vector3.Normalize(Vector3.Cross(tangent, Vector3.UnitX));
            var binormal = Vector3.Cross(tangent, side);
            var outward = side * MathF.Cos(angle) + binormal * MathF.Sin(angle);
            var basePoint = centre + outward * 0.0034f;
            var tip = basePoint + Vector3.Normalize(outward + tangent * 0.6f) * 0.0022f;
            var across = Vector3.Normalize(Vector3.Cross(tangent, outward)) * 0.00018f;
            int a = hairs.Add(basePoint - across, outward, Vector2.Zero, new Color(0.78f, 0.86f, 0.64f));
            int b = hairs.Add(basePoint + across, outward, Vector2.One, new Color(0.78f, 0.86f, 0.64f));
            int c = hairs.Add(tip, outward, new Vector2(0.5f, 1), new Color(0.96f, 0.98f, 0.9f));
            hairs.TriangleFacing(a, b, c, -Vector3.UnitZ);
        }
        return MeshData.Combine("Cucumber leaf", blade, stalks, hairs);
    }

    /// <summary>A point on the upper face of the blade, at angle θ (degrees) and fraction ρ of the way out, and its normal.</summary>
    public static (Vector3 Point, Vector3 Normal) OnBlade(float thetaDegrees, float rho)
    {
        var flat = Leaf.Flat(thetaDegrees * MathEx.Deg2Rad, rho);
        return (Vector3.Transform(Leaf.Bend(flat), BladePlacement), Vector3.Normalize(Vector3.TransformNormal(Leaf.Normal(flat), BladePlacement)));
    }

    // ---- the vine ----------------------------------------------------------------------------------------------

    public static readonly StemPiece Vine = new()
    {
        Length = 0.24f, Radius = 0.0076f, Sides = 30, Rings = 30, SkinRepeat = 2, Hairs = 420, Seed = 67,
        HairBase = new Color(0.74f, 0.84f, 0.6f), HairTip = new Color(0.96f, 0.98f, 0.9f),
        // Five blunt angles with shallow furrows between them.
        Shape = (t, angle) => 1 + 0.2f * MathF.Pow(MathF.Abs(MathF.Cos(angle * 2.5f)), 3) - 0.08f + 0.07f * (1 - Smooth(0, 0.12f, MathF.Abs(t - 0.55f))),
        Stubs = [(0.012f, 25f, 0.003f, 0.016f, 35f), (0.018f, 150f, 0.0012f, 0.012f, 50f)],
    };

    /// <summary>The vine's lengthwise section: green skin and cortex, two rings of strands, white flesh, and the hollow in the middle.</summary>
    public static Texture2D VineSection(bool browned, int width = 256, int height = 1024) => Paint.Texture(width, height, browned ? "Cucumber vine section (browned)" : "Cucumber vine section", (u, v) =>
    {
        float x = MathF.Abs(u - 0.5f) * 2;
        var strand = browned ? Rgb("#8a5a2a") : Rgb("#d9dc9a");
        Vector3 c;
        if (x > 0.93f) c = Rgb("#497a2f");
        else if (x > 0.78f) c = Lerp(Rgb("#a9c77f"), Rgb("#bcd493"), Noise(u * 30, v * 80, 611));
        else if (x > 0.32f)
        {
            c = Lerp(Rgb("#eef2dc"), Rgb("#f6f8ea"), Noise(u * 40, v * 120, 613));
            float outer = MathF.Abs(x - 0.68f), inner = MathF.Abs(x - 0.48f);
            c = Lerp(c, strand, 1 - Smooth(0.02f, 0.045f, MathF.Min(outer, inner)));
        }
        else if (x > 0.26f) c = Rgb("#dfe6c8");
        else c = Lerp(Rgb("#7f8f66"), Rgb("#97a57c"), Smooth(0, 0.26f, x)) * (0.9f + 0.1f * Noise(u * 10, v * 40, 615));
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);

    public static Texture2D VineEnd(bool browned, int size = 256) => Paint.Texture(size, size, browned ? "Cucumber vine end (browned)" : "Cucumber vine end", (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
        float r = p.Length(), angle = MathF.Atan2(p.Y, p.X);
        var strand = browned ? Rgb("#8a5a2a") : Rgb("#d9dc9a");
        Vector3 c;
        if (r > 0.93f) c = Rgb("#497a2f");
        else if (r > 0.78f) c = Rgb("#b0cc86");
        else if (r > 0.3f)
        {
            c = Rgb("#f1f4e2");
            // Ten bundles, five in each ring, the outer ones under the angles.
            for (int k = 0; k < 5; k++)
            {
                var outer = new Vector2(MathF.Cos(k * MathF.Tau / 5), MathF.Sin(k * MathF.Tau / 5)) * 0.66f;
                var inner = new Vector2(MathF.Cos((k + 0.5f) * MathF.Tau / 5), MathF.Sin((k + 0.5f) * MathF.Tau / 5)) * 0.48f;
                float d = MathF.Min((p - outer).Length(), (p - inner).Length());
                c = Lerp(c, strand, 1 - Smooth(0.06f, 0.09f, d));
            }
        }
        else c = Rgb("#8a9a70") * (0.9f + 0.1f * MathF.Sin(angle * 3));
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);

    // ---- the fruit ---------------------------------------------------------------------------------------------

    public const float FruitLength = 0.2f, FruitRadius = 0.024f;

    /// <summary>The fruit's radius at t (0 the stalk end, 1 the flower end): a long cylinder, narrowed at the neck, blunt at the tip.</summary>
    static float Profile(float t) =>
        FruitRadius * MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * Math.Clamp(t, 0, 1))), 0.32f) * (0.82f + 0.18f * Smooth(0, 0.35f, t)) * (1 - 0.04f * t);

    static float Wart(float u, float v)
    {
        var cells = Cells(u * 14, v * 36, 621);
        return cells.Id < 0.55f ? 1 - Smooth(0.05f, 0.22f, cells.Nearest) : 0;
    }

    /// <summary>A point of the fruit's skin at angle u and t along its axis (y, centred on the origin); warts raise the skin a little.</summary>
    public static Vector3 FruitPoint(float u, float t) => FruitPoint(u, t, 0);

    /// <summary>
    /// A point of a fruit curled towards -x by <paramref name="curl"/> (0 straight): the flower half bends and its inner side,
    /// where feeding scarred the young fruit, stays short and pinched.
    /// </summary>
    public static Vector3 FruitPoint(float u, float t, float curl)
    {
        float angle = u * MathF.Tau;
        float bend = curl * Smooth(0.55f, 1f, t);
        float pinch = 1 - 0.25f * bend * Smooth(0, 1, 0.5f + 0.5f * -MathF.Cos(angle));
        float r = Profile(t) * pinch * (1 + 0.035f * Wart(u, t)) * (1 + 0.02f * MathF.Cos(angle * 3));
        float x = MathF.Cos(angle) * r - bend * bend * FruitLength * 0.22f;
        return new Vector3(x, -FruitLength / 2 + FruitLength * t - bend * bend * FruitLength * 0.05f, MathF.Sin(angle) * r);
    }

    static readonly Lazy<Texture2D> skin = new(() => Paint.Texture(512, 512, "Cucumber skin", (u, v) =>
    {
        // Dark glossy green, paler stripes running from the flower end, the warts pale with a dark spine.
        var c = Lerp(Rgb("#2c5420"), Rgb("#3b6a2a"), Fbm(u * 8, v * 10, 623));
        float stripe = MathF.Pow(MathF.Abs(MathF.Cos(u * MathF.PI * 10 + Noise(u * 4, v * 6, 625) * 1.2f)), 6);
        c = Lerp(c, Rgb("#88ab5f"), stripe * (0.25f + 0.55f * Smooth(0.4f, 1f, v)));
        c = Lerp(c, Rgb("#c8d49a"), 0.5f * Smooth(0.85f, 1f, v));
        float wart = Wart(u, v);
        c = Lerp(c, Rgb("#9fc27a"), 0.55f * wart);
        var cells = Cells(u * 14, v * 36, 621);
        if (cells.Id < 0.55f && cells.Nearest < 0.06f) c = Lerp(c, Rgb("#1e2a14"), 0.8f);
        return Paint.Opaque(c);
    }));

    static Texture2D FruitSectionTexture() => Paint.Texture(256, 1024, "Cucumber fruit section", (u, v) =>
    {
        float x = (u - 0.5f) * 2, t = v;
        float half = Profile(t) / FruitRadius;
        float ax = MathF.Abs(x) / MathF.Max(half, 1e-3f);
        if (ax > 1) return Paint.Opaque(Rgb("#2c5420"));
        var c = ax > 0.94f ? Rgb("#3f6a2c") : ax > 0.86f ? Lerp(Rgb("#a9c985"), Rgb("#d5e6b4"), (0.94f - ax) / 0.08f) : Lerp(Rgb("#e4efc9"), Rgb("#eef4d9"), Noise(u * 30, v * 90, 631));
        // The seed cavity: translucent jelly down the middle, with flat white seeds set in rows along it.
        float cavity = 1 - Smooth(0.38f, 0.46f, ax);
        float inFruit = Smooth(0.05f, 0.12f, t) * Smooth(0.97f, 0.9f, t);
        c = Lerp(c, Rgb("#cfdcaa"), cavity * inFruit * 0.8f);
        for (int row = -1; row <= 1; row++)
        {
            // Flat oval seeds, in millimetres: those off the middle lean out towards the skin, the middle ones lie edge on.
            float rowX = row * 0.2f * half;
            float along = (t - 0.1f) / 0.8f * 22;
            float k = MathF.Round(along + row * 0.5f) - row * 0.5f;
            var d = new Vector2((x - rowX) * FruitRadius * 1000, (along - k) * 0.8f * FruitLength * 1000 / 22);
            float tilt = row * 0.7f;
            var e = new Vector2(d.X * MathF.Cos(tilt) - d.Y * MathF.Sin(tilt), d.X * MathF.Sin(tilt) + d.Y * MathF.Cos(tilt));
            float r = new Vector2(e.X / (row == 0 ? 1.1f : 1.6f), e.Y / 3.4f).Length();
            c = Lerp(c, Rgb("#f6f2de"), (1 - Smooth(0.75f, 1f, r)) * inFruit);
            c = Lerp(c, Rgb("#c6bf95"), (1 - Smooth(0.0f, 0.15f, MathF.Abs(r - 0.9f))) * inFruit * 0.6f);
        }
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);

    public static readonly Lazy<Material> SkinMaterial = new(() => PlantMaterials.Surface("Cucumber skin", skin.Value, specular: 0.45f, shininess: 40f, rim: 0.12f));
    public static readonly Lazy<Material> FruitSectionMaterial = new(() => PlantMaterials.Surface("CucumberFruitCut", FruitSectionTexture(), specular: 0.35f, shininess: 40f, rim: 0.05f, twoSided: true));

    /// <summary>The whole fruit with its stalk (sub-mesh 1) and the dry flower at its tip, or its back half (z ≥ 0) alone.</summary>
    public static Mesh Fruit(bool backHalf, float curl = 0)
    {
        float span = backHalf ? 0.5f : 1f;
        var body = new MeshData().Surface((u, v) => FruitPoint(u * span, v, curl), backHalf ? 24 : 48, 44, (u, v) => new Vector2(u * span, v), null, flip: true);
        var stalk = new MeshData();
        if (!backHalf)
        {
            stalk.Tube(PlantShapes.Spline(new Vector3(0, -FruitLength / 2 + 0.004f, 0), new Vector3(0.002f, -FruitLength / 2 - 0.012f, 0), new Vector3(0.006f, -FruitLength / 2 - 0.026f, 0.002f)),
                (t, a) => 0.0032f * (1 - 0.2f * t) * (1 + 0.1f * MathF.Cos(a * MathF.Tau * 5)), 8, 10, null, null);
            var tip = FruitPoint(0, 1, curl) - FruitPoint(0, 1, 0);
            stalk.Tube(PlantShapes.Spline(tip + new Vector3(0, FruitLength / 2 - 0.002f, 0), tip + new Vector3(0, FruitLength / 2 + 0.004f, -0.001f), tip + new Vector3(0.002f, FruitLength / 2 + 0.009f, -0.002f)),
                (t, a) => 0.0022f * (1 - 0.6f * t), 5, 8, null, (u, v) => new Color(0.75f, 0.62f, 0.35f));
        }
        else
        {
            int a = stalk.Add(Vector3.Zero, Vector3.UnitY, Vector2.Zero, Color.White);
            stalk.Triangle(a, a, a);
        }
        return MeshData.Combine(backHalf ? "Cucumber fruit, back half" : curl > 0 ? "Cucumber fruit, curled" : "Cucumber fruit", body, stalk);
    }

    /// <summary>The lengthwise section in the plane z = 0, facing the viewer.</summary>
    public static Mesh FruitSection()
    {
        var mesh = new MeshData();
        mesh.Surface((u, v) =>
        {
            float half = (FruitPoint(0, v).X - FruitPoint(0.5f, v).X) / 2 * 0.995f;
            return new Vector3((u * 2 - 1) * half, -FruitLength / 2 + FruitLength * v, -0.0004f);
        }, 12, 60, (u, v) => new Vector2(0.5f + (u - 0.5f) * Profile(v) / FruitRadius, v), null, flip: true);
        return mesh.ToMesh("Cucumber fruit section");
    }

    // ---- the roots ---------------------------------------------------------------------------------------------

    public static Mesh Roots() => new RootSystem
    {
        StemTop = 0.15f, Crown = 0.07f, StemRadius = 0.0068f, Taproot = true, TaprootLength = 0.15f, TaprootRadius = 0.005f,
        Laterals = 20, Reach = 0.15f, LateralRadius = 0.0018f, RootletsPerLateral = 4, Seed = 19,
    }.Build("Cucumber roots");
}
