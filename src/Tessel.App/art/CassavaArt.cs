using System.Numerics;
using Engine;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// Cassava: a palmate leaf of seven narrow lobes fanned from the top of a long red petiole; a woody stem piece with
/// the knobbly scars of fallen leaves in a spiral, which splits to show the white pith in its wood; the stem base
/// with swollen storage roots in corky brown bark, one of which cuts across to show its starchy white flesh
/// inside the pinkish peel.
/// </summary>
static class CassavaArt
{
    public static readonly LeafLook LeafLook = new()
    {
        Top = Rgb("#2f5d29"), TopEdge = Rgb("#386a2f"), Bottom = Rgb("#8aa287"), Vein = Rgb("#a4b46a"), VeinBelow = Rgb("#d6cfae"),
        Margin = Rgb("#2a5024"), VeinPairs = 14, FirstVein = 0.04f, VeinRise = 0.3f, VeinCurve = 0.15f, Midrib = 0.12f, VeinWidth = 0.03f,
        Mottle = 0.08f, Network = 0.15f, Pucker = 0.05f, Hairs = 0, MarginWidth = 0.04f, Seed = 51,
    };

    /// <summary>The lobes from the left round to the right: the angle from the leaf's axis (degrees) and the length as a fraction of the middle one.</summary>
    static readonly (float Angle, float Length)[] lobes = [(-128, 0.5f), (-86, 0.78f), (-43, 0.95f), (0, 1f), (43, 0.95f), (86, 0.78f), (128, 0.5f)];

    static Blade Lobe(float scale, int seed) => new()
    {
        Length = 0.14f * scale, HalfWidth = 0.024f * scale, Outline = Blade.Ovate(0.58f, 1.1f, 1.6f), Arch = 0.04f, Droop = 0.18f, Cup = 0.2f,
        Wave = 0.05f, Waves = 3, Seed = seed, Rows = 22, Columns = 8,
    };

    static readonly Blade reference = Lobe(1, 1);
    static readonly Lazy<Texture2D> leafTop = new(() => LeafPainter.Paint(reference, LeafLook, lower: false, 512, "Cassava leaf"));
    static readonly Lazy<Texture2D> leafBottom = new(() => LeafPainter.Paint(reference, LeafLook, lower: true, 512, "Cassava leaf (below)"));
    static readonly Lazy<Texture2D> petiole = new(() => Paint.Texture(128, 256, "Cassava petiole", (u, v) =>
    {
        // Wine red with darker lengthwise streaks, greener where it meets the blade.
        var c = Lerp(Rgb("#7d2435"), Rgb("#a8465a"), Noise(u * 24, v * 3, 501));
        c *= 0.9f + 0.1f * MathF.Sin(u * 90);
        return Paint.Opaque(Lerp(c, Rgb("#7f8a45"), Smooth(0.92f, 1f, v) * 0.6f));
    }));

    public static readonly Lazy<Material> LeafMaterial = new(() => PlantMaterials.Leaf("Cassava leaf", leafTop.Value, leafBottom.Value, translucency: 0.4f, specular: 0.14f, shininess: 22f));
    public static readonly Lazy<Material> PetioleMaterial = new(() => PlantMaterials.Surface("Cassava petiole", petiole.Value, specular: 0.25f, shininess: 30f, rim: 0.15f));

    /// <summary>Where the lobes meet, the top of the petiole.</summary>
    public static readonly Vector3 LeafCentre = new(0, 0.03f, 0);

    /// <summary>How a leaf has grown: healthy; warped by mosaic (narrow, pinched, crinkled and twisted lobes, smaller); or limp.</summary>
    public enum LeafForm { Healthy, Mosaic, Wilted }

    /// <summary>The leaf facing the viewer, tilted back a little: its lobes (sub-mesh 0) and petiole (1).</summary>
    /// <remarks>Every form has the same grid, so the decal atlas laid on one fits the others.</remarks>
    public static (Mesh Mesh, List<PlacedBlade> Lobes) Leaf(LeafForm form = LeafForm.Healthy)
    {
        var blades = new MeshData();
        var stalk = new MeshData();
        var placed = new List<PlacedBlade>();
        var normal = Vector3.Normalize(new Vector3(0, 0.4f, -0.92f));
        var right = Vector3.UnitX;
        var up = Vector3.Normalize(Vector3.Cross(right, normal));
        for (int i = 0; i < lobes.Length; i++)
        {
            var (angle, length) = lobes[i];
            float a = angle * MathEx.Deg2Rad;
            var direction = Vector3.Normalize(right * MathF.Sin(a) + up * MathF.Cos(a) + normal * 0.08f);
            // The lower lobes hang a little more; each starts just off the centre so their bases do not fight.
            var start = LeafCentre + direction * 0.004f + normal * (0.0004f * i);
            var blade = Lobe(length, 7 + i);
            blade.Droop = 0.18f + 0.12f * MathF.Abs(angle) / 128f;
            if (form == LeafForm.Mosaic)
            {
                blade.Length *= 0.85f;
                blade.HalfWidth *= 0.72f;
                blade.Lobes = 3;
                blade.LobeDepth = 0.35f;
                blade.Wave = 0.3f;
                blade.Waves = 6;
                blade.Twist = (i % 2 == 0 ? 1 : -1) * 22;
            }
            var placement = PlantShapes.Frame(start, direction, normal);
            if (form == LeafForm.Wilted)
            {
                // Limp: each side lobe bends down in the leaf's plane, towards whichever of its edges faces the ground.
                var across = Vector3.TransformNormal(Vector3.UnitX, placement);
                blade.Sweep = (Vector3.Dot(across, -Vector3.UnitY) > 0 ? 1 : -1) * 0.45f * MathF.Abs(MathF.Sin(a));
                blade.Droop += 0.25f;
                blade.Cup += 0.25f;
            }
            blades.Append(blade.Build(), placement);
            placed.Add(new PlacedBlade(blade, placement));
        }
        // The petiole comes up from behind and below, and swells a little where it holds the blade.
        stalk.Tube(PlantShapes.Spline(new Vector3(0.03f, -0.2f, 0.06f), new Vector3(0.012f, -0.09f, 0.035f), new Vector3(0.002f, -0.01f, 0.012f), LeafCentre + new Vector3(0, 0, 0.002f)),
            (t, _) => 0.0027f - 0.0005f * t + 0.0012f * Smooth(0.85f, 1f, t), 22, 8, (u, v) => new Vector2(u, v), null);
        return (MeshData.Combine("Cassava leaf", blades, stalk), placed);
    }

    /// <summary>
    /// A witches' broom where the leaf was: many thin shoots from one point of the stem, each with a few tiny leaves
    /// (sub-mesh 0) on its thin stalk (1), so it takes the leaf's materials.
    /// </summary>
    public static Mesh WitchesBroom()
    {
        var leaves = new MeshData();
        var shoots = new MeshData();
        var origin = new Vector3(0, -0.1f, 0.01f);
        shoots.Tube(t => new Vector3(0.01f * t, -0.22f + 0.12f * t, 0.02f - 0.01f * t), (t, _) => 0.0042f - 0.0008f * t, 8, 8, (u, v) => new Vector2(u, v), null);
        const int count = 13;
        for (int k = 0; k < count; k++)
        {
            float a = (-62 + 124f * k / (count - 1) + 8 * (Hash(k, 521) - 0.5f)) * MathEx.Deg2Rad;
            float length = 0.13f + 0.08f * Hash(k, 523);
            float lean = 0.25f * (Hash(k, 525) - 0.5f);
            var direction = Vector3.Normalize(new Vector3(MathF.Sin(a), MathF.Cos(a), lean - 0.15f));
            var bend = Vector3.Normalize(direction + new Vector3(0.15f * MathF.Sin(a), -0.1f, -0.1f));
            var path = PlantShapes.Spline(origin, origin + direction * (length * 0.5f), origin + direction * (length * 0.6f) + bend * (length * 0.4f));
            shoots.Tube(path, (t, _) => 0.0013f * (1 - 0.5f * t), 10, 5, (u, v) => new Vector2(u, v), null);
            for (int l = 0; l < 5; l++)
            {
                float t = 0.35f + 0.15f * l;
                var at = path(t);
                var tangent = PlantShapes.Tangent(path, t);
                var side = Vector3.Normalize(Vector3.Cross(tangent, new Vector3(0, 0, -1))) * (l % 2 == 0 ? 1 : -1);
                var leaf = new Blade
                {
                    Length = 0.016f + 0.006f * Hash(k * 5 + l, 527), HalfWidth = 0.0055f, Outline = Blade.Ovate(0.5f, 1.1f, 1.2f),
                    Arch = 0.05f, Droop = 0.1f, Cup = 0.15f, Seed = k * 5 + l, Rows = 5, Columns = 3,
                };
                leaves.Append(leaf.Build(), PlantShapes.Frame(at, Vector3.Normalize(side + tangent * 0.6f), new Vector3(0, 0.3f, -1)));
            }
        }
        return MeshData.Combine("Cassava witches' broom", leaves, shoots);
    }

    // ---- the stem ------------------------------------------------------------------------------------------------

    /// <summary>The leaf scars, at t along the piece and an azimuth (degrees), two fifths of a turn apart.</summary>
    public static readonly (float T, float Azimuth)[] Scars = Enumerable.Range(0, 8).Select(k => (0.08f + 0.12f * k, (k * 144f + 200f) % 360f)).ToArray();

    static float ScarBump(float t, float angle)
    {
        float bump = 0;
        foreach (var (st, azimuth) in Scars)
        {
            float dt = (t - st) / 0.04f, da = MathEx.DeltaAngle(angle * MathEx.Rad2Deg, azimuth) / 30f;
            bump = MathF.Max(bump, MathF.Exp(-dt * dt - da * da));
        }
        return bump;
    }

    public static readonly StemPiece Stem = new()
    {
        Length = 0.26f, Radius = 0.0125f, Sides = 24, Rings = 48, SkinRepeat = 1,
        Shape = (t, angle) => (1.04f - 0.08f * t) * (1 + 0.42f * ScarBump(t, angle)),
        Stubs = [(0.045f, 60f, 0.0035f, 0.01f, 40f)],
    };

    static readonly Lazy<Texture2D> bark = new(() => Paint.Texture(256, 512, "Cassava stem", (u, v) =>
    {
        // Silvery grey-brown bark with pale lenticels; each leaf scar a dark crescent on its knob.
        var c = Lerp(Rgb("#8d8068"), Rgb("#b2a78d"), Fbm(u * 10, v * 18, 511));
        c = Lerp(c, Rgb("#6f8a4e"), 0.25f * Smooth(0.5f, 0.8f, Fbm(u * 4 + 7, v * 6, 513)));
        var cells = Cells(u * 18, v * 60, 515);
        if (cells.Nearest < 0.12f && cells.Id < 0.35f) c = Lerp(c, Rgb("#d8d0b8"), 1 - Smooth(0.05f, 0.12f, cells.Nearest));
        foreach (var (st, azimuth) in Scars)
        {
            // On each knob, the leaf scar: a dark, broad crescent with a paler rim, and the dormant bud just above.
            float du = u - azimuth / 360f;
            du -= MathF.Round(du);
            float x = du * 360f / 24f, y = (v - st) / 0.02f;
            float crescent = MathF.Exp(-x * x - MathF.Pow(y + 0.25f * x * x - 0.1f, 2) * 2.5f);
            float rim = MathF.Exp(-x * x * 0.8f - MathF.Pow(y + 0.25f * x * x - 0.1f, 2) * 0.9f);
            c = Lerp(c, Rgb("#c9bd9c"), 0.5f * rim * (1 - crescent));
            c = Lerp(c, Rgb("#3d2f22"), 0.95f * Smooth(0.25f, 0.6f, crescent));
            float bud = MathF.Exp(-(x * x * 4 + MathF.Pow((v - st - 0.024f) / 0.006f, 2)));
            c = Lerp(c, Rgb("#5d4a33"), 0.8f * bud);
        }
        return Paint.Opaque(c);
    }));
    public static readonly Lazy<Material> StemMaterial = new(() => PlantMaterials.Surface("Cassava stem", bark.Value, specular: 0.12f, shininess: 16f, rim: 0.15f));

    /// <summary>The lengthwise section: thin bark, a green cortex, cream wood with rays, and a wide white pith.</summary>
    public static Texture2D StemSection(int width = 256, int height = 1024) => Paint.Texture(width, height, "Cassava stem section", (u, v) =>
    {
        float x = MathF.Abs(u - 0.5f) * 2;
        Vector3 c;
        if (x > 0.95f) c = Rgb("#7c6a52");
        else if (x > 0.86f) c = Lerp(Rgb("#a7b777"), Rgb("#bcc78d"), Noise(u * 30, v * 100, 521));
        else if (x > 0.42f)
        {
            c = Lerp(Rgb("#e6dcc0"), Rgb("#efe7cf"), Noise(u * 60, v * 40, 523));
            c *= 0.94f + 0.06f * MathF.Sin(u * 500 + Noise(u * 4, v * 12, 525) * 3);
        }
        else if (x > 0.38f) c = Rgb("#d7cda6");
        else c = Lerp(Rgb("#f8f6ee"), Rgb("#fdfcf6"), Noise(u * 50, v * 120, 527));
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);

    public static Texture2D StemEnd(int size = 256) => Paint.Texture(size, size, "Cassava stem end", (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
        float r = p.Length(), angle = MathF.Atan2(p.Y, p.X);
        Vector3 c;
        if (r > 0.95f) c = Rgb("#7c6a52");
        else if (r > 0.86f) c = Rgb("#a7b777");
        else if (r > 0.42f) c = Lerp(Rgb("#e6dcc0"), Rgb("#efe7cf"), Noise(u * 40, v * 40, 531)) * (0.95f + 0.05f * MathF.Abs(MathF.Sin(angle * 30)));
        else if (r > 0.38f) c = Rgb("#d7cda6");
        else c = Rgb("#fafaf2");
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);

    // ---- the storage roots ---------------------------------------------------------------------------------------

    /// <summary>Where along the cut root the knife goes.</summary>
    public const float CutAt = 0.42f;

    /// <summary>The storage roots: each a path from the stem base, and its widest radius. The first, lying towards the viewer, is the one cut.</summary>
    public static readonly (Func<float, Vector3> Path, float Radius)[] StorageRoots = MakeRoots();

    static (Func<float, Vector3>, float)[] MakeRoots()
    {
        (float Azimuth, float Reach, float Drop, float Radius)[] roots = [(262, 0.19f, 0.09f, 0.024f), (20, 0.2f, 0.12f, 0.022f), (120, 0.18f, 0.15f, 0.02f), (190, 0.14f, 0.2f, 0.018f), (320, 0.12f, 0.17f, 0.016f)];
        return roots.Select((r, i) =>
        {
            float a = r.Azimuth * MathEx.Deg2Rad;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var start = new Vector3(0, StemBase, 0) + outward * 0.01f;
            Func<float, Vector3> path = PlantShapes.Spline(start, start + outward * r.Reach * 0.3f + new Vector3(0, -r.Drop * 0.15f, 0),
                start + outward * r.Reach * 0.7f + new Vector3(0.01f * (i % 2 - 0.5f), -r.Drop * 0.55f, 0), start + outward * r.Reach + new Vector3(0, -r.Drop, 0));
            return (path, r.Radius);
        }).ToArray();
    }

    public const float StemBase = 0.0f;

    /// <summary>A storage root's radius at t: a narrow neck, a long swelling, a tapering tail.</summary>
    public static float RootRadius(float t, float widest, float around) =>
        widest * (0.16f + 0.84f * MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * MathF.Pow(Math.Clamp(t, 0, 1), 0.75f))), 0.7f)) * (1 - 0.9f * Smooth(0.8f, 1f, t))
        * (1 + 0.03f * MathF.Sin(around * MathF.Tau * 3 + t * 9)) + 0.0008f;

    static readonly Lazy<Texture2D> rootBark = new(() => Paint.Texture(256, 512, "Cassava root", (u, v) =>
    {
        // Corky brown bark, rough, with crossways cracks and paler scuffs.
        var c = Lerp(Rgb("#4f3320"), Rgb("#7a5535"), Fbm(u * 10, v * 30, 541));
        // Short, broken crossways cracks in the cork, not rings.
        float ring = MathF.Abs(MathF.Sin(v * 90 + Noise(u * 9, v * 14, 543) * 7));
        float broken = Smooth(0.45f, 0.6f, Noise(u * 14, v * 40, 547));
        c *= 1 - 0.3f * (1 - Smooth(0.0f, 0.18f, ring)) * broken;
        c = Lerp(c, Rgb("#a88462"), 0.35f * Smooth(0.62f, 0.85f, Fbm(u * 16 + 5, v * 40, 545)));
        c *= 0.9f + 0.2f * Noise(u * 80, v * 160, 549);
        return Paint.Opaque(c);
    }));
    public static readonly Lazy<Material> RootMaterial = new(() => PlantMaterials.Surface("Cassava root", rootBark.Value, specular: 0.05f, shininess: 10f, rim: 0.2f));

    /// <summary>The cut face of a storage root: corky skin, a pinkish peel, the cambium, white starchy flesh with faint rays and the central fibre.</summary>
    public static Texture2D RootSection(bool necrotic, int size = 512) => Paint.Texture(size, size, necrotic ? "Cassava root section (necrosis)" : "Cassava root section", (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
        float r = p.Length(), angle = MathF.Atan2(p.Y, p.X);
        Vector3 c;
        if (r > 0.95f) c = Rgb("#5e4128");
        else if (r > 0.83f) c = Lerp(Rgb("#e9c9b8"), Rgb("#dcb3a3"), Noise(u * 30, v * 30, 551));
        else if (r > 0.8f) c = Rgb("#d9d2aa");
        else
        {
            c = Lerp(Rgb("#f7f4e8"), Rgb("#fffdf5"), Noise(u * 60, v * 60, 553));
            c *= 0.96f + 0.04f * MathF.Abs(MathF.Sin(angle * 24 + r * 3));
            if (r < 0.07f) c = Rgb("#e3d9a8");
            if (necrotic)
            {
                // Brown streak: dry, corky, yellow-brown to dark brown patches in the flesh.
                float patch = Smooth(0.5f, 0.68f, Fbm(u * 5 + 2, v * 5, 557)) * Smooth(0.8f, 0.55f, r);
                c = Lerp(c, Lerp(Rgb("#9a6a33"), Rgb("#5a3a1c"), Noise(u * 20, v * 20, 559)), patch);
            }
        }
        return Paint.Opaque(c);
    }, FilterMode.Trilinear, WrapMode.Clamp);

    /// <summary>The cut face of a storage root rotted by a water mould: soft, watery grey-brown decay eating in from the peel.</summary>
    public static Texture2D RottedRootSection(int size = 512)
    {
        var healthy = RootSection(necrotic: false, size);
        return Paint.Texture(size, size, "Cassava root section (soft rot)", (u, v) =>
        {
            var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
            float r = p.Length();
            var c = healthy.GetPixel((int)(u * size), (int)((1 - v) * size));
            var under = new Vector3(c.R, c.G, c.B) / 255f;
            if (r > 0.95f) return Paint.Opaque(Rgb("#3e2a1a"));
            // The rot front is ragged and reaches furthest in on one side.
            float reach = 0.35f + 0.25f * Fbm(MathF.Atan2(p.Y, p.X) * 1.5f + 3, 1, 561) + 0.2f * MathF.Max(0, p.X);
            float rot = Smooth(1 - reach - 0.06f, 1 - reach + 0.06f, r);
            var decay = Lerp(Rgb("#6b5a48"), Rgb("#8e7a62"), Noise(u * 25, v * 25, 563));
            // Wet sheen in the decay, darker at its front.
            decay = Lerp(decay, Rgb("#4a3a2c"), (1 - Smooth(0, 0.12f, MathF.Abs(r - (1 - reach)))) * 0.6f);
            return Paint.Opaque(Lerp(under, decay, rot));
        }, FilterMode.Trilinear, WrapMode.Clamp);
    }

    /// <summary>The roots part without the cut root's far end: stem base (sub-mesh 1), storage roots (0), fine roots (2).</summary>
    /// <remarks><paramref name="girth"/> scales the storage roots' thickness (thin roots of a stunted plant), the same grid throughout.</remarks>
    public static Mesh Roots(float girth = 1)
    {
        var roots = new MeshData();
        var stem = new MeshData();
        var fine = new MeshData();
        stem.Tube(PlantShapes.Spline(new Vector3(0, 0.16f, 0), new Vector3(0.002f, 0.08f, 0), new Vector3(0, StemBase - 0.01f, 0)),
            (t, a) => 0.015f * (1 + 0.25f * Smooth(0.7f, 1f, t)) * (1 + 0.3f * ScarBump(1 - t * 0.8f, a * 360f * MathEx.Deg2Rad)), 20, 16, (u, v) => new Vector2(u, 0.3f + v * 0.6f), null);
        for (int i = 0; i < StorageRoots.Length; i++)
        {
            var (path, widest) = StorageRoots[i];
            float until = i == 0 ? CutAt : 1f;
            roots.Tube(t => path(t * until), (t, a) => RootRadius(t * until, widest * girth, a), (int)(30 * until) + 2, 14, (u, v) => new Vector2(u, v * until * 2), null);
        }
        var random = new Random(17);
        for (int i = 0; i < 18; i++)
        {
            var (path, widest) = StorageRoots[i % StorageRoots.Length];
            float t0 = i < StorageRoots.Length ? 0.97f : (float)(0.05 + random.NextDouble() * 0.2);
            if (i % StorageRoots.Length == 0 && t0 > CutAt) t0 = 0.1f;
            var from = path(t0);
            var side = Vector3.Normalize(Vector3.Cross(PlantShapes.Tangent(path, t0), Vector3.UnitY) + new Vector3(0, -0.3f, 0)) * (i % 2 == 0 ? 1 : -1);
            float length = 0.03f + 0.04f * (float)random.NextDouble();
            fine.Tube(PlantShapes.Spline(from, from + side * length * 0.5f + new Vector3(0, -length * 0.3f, 0), from + side * length + new Vector3(0, -length, 0)),
                (t, _) => 0.0011f * (1 - 0.7f * t) + 0.0002f, 6, 4, null, null);
        }
        return MeshData.Combine(girth == 1 ? "Cassava roots" : "Cassava roots (thin)", roots, stem, fine);
    }

    /// <summary>The cut root's far end, in its own space with the cut at the origin: bark (sub-mesh 0) and its cut face (1).</summary>
    public static Mesh RootEnd(float girth = 1)
    {
        var (path, widest) = StorageRoots[0];
        widest *= girth;
        var origin = path(CutAt);
        var bark = new MeshData().Tube(t => path(CutAt + (1 - CutAt) * t) - origin, (t, a) => RootRadius(CutAt + (1 - CutAt) * t, widest, a), 20, 14,
            (u, v) => new Vector2(u, v * (1 - CutAt) * 2), null);
        var face = new MeshData();
        AddCap(face, Vector3.Zero, -PlantShapes.Tangent(path, CutAt), RootRadius(CutAt, widest, 0));
        return MeshData.Combine("Cassava root, far end", bark, face);
    }

    /// <summary>The cut face on the root that stays, facing the far end: it carries the section material.</summary>
    public static Mesh CutFace(float girth = 1)
    {
        var (path, widest) = StorageRoots[0];
        widest *= girth;
        var face = new MeshData();
        AddCap(face, path(CutAt) + PlantShapes.Tangent(path, CutAt) * 0.0003f, PlantShapes.Tangent(path, CutAt), RootRadius(CutAt, widest, 0));
        return face.ToMesh("Cassava root section");
    }

    /// <summary>A disc at <paramref name="centre"/> facing <paramref name="facing"/>, its texture polar about the centre.</summary>
    static void AddCap(MeshData mesh, Vector3 centre, Vector3 facing, float radius)
    {
        var disc = new MeshData().Lathe(v => (radius * (1 - v) * 1.01f, 0), 28, 6,
            uv: (u, v) => new Vector2(0.5f + 0.5f * (1 - v) * MathF.Cos(u * MathF.Tau), 0.5f + 0.5f * (1 - v) * MathF.Sin(u * MathF.Tau)));
        var side = Vector3.Normalize(Vector3.Cross(facing, MathF.Abs(facing.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        mesh.Append(disc, Matrix4x4.CreateScale(1, -1, 1) * PlantShapes.Frame(centre, side, facing));
    }
}
