/*
 * Computes the board's icons pixel by pixel as sprites. A picture method gives Paint.Texture a
 * function that maps (u, v) to a point p in −1..1, asks shape functions for a distance that is
 * negative inside the shape, turns it into an opacity with Coverage and stacks the layers with
 * Over, bottom layer first. Shapes combine by arithmetic: Min joins two, Max keeps their overlap,
 * Max(a, -b) cuts b out of a, and subtracting a constant thickens a line. Register only stores
 * factories for the cause, part and symptom icons, so their drawing waits until Resources runs
 * one, while the other sprites are drawn when their method is called. The only shared state is the
 * read-only palette and path tables.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Tessel.Game.Content;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// The diagnosis board's pictures, drawn from signed distances: a round badge per cause with its organism or sign,
/// a leaf card per symptom with the mark it names, a small glyph per plant part, and the bin. Registered under the
/// paths the catalogues name and made on first use.
/// </summary>
public static class BoardArt
{
    /// <summary>
    /// Side lengths in pixels of the registered icons. Shapes are laid out in −1..1 whatever the
    /// size, so changing one of these alters sharpness and cost but not the layout.
    /// </summary>
    public const int CauseIconSize = 256, SymptomIconSize = 128, PartIconSize = 64;

    /// <summary>
    /// Plain colours without alpha; opacity is passed separately to Over.
    /// </summary>
    static readonly Vector3 Cream = Rgb("#f4f1e6"), Ink = Rgb("#1f2a21"), LeafGreen = Rgb("#6aa85f"), LeafDark = Rgb("#3f7a3c");

    /// <summary>The cause icons' paths as the shipped catalogue names them.</summary>
    public static readonly IReadOnlyDictionary<PlantIssueCause, string> CausePaths = new Dictionary<PlantIssueCause, string>
    {
        [PlantIssueCause.Fungal] = "images/causes/fungus",
        [PlantIssueCause.Bacteria] = "images/causes/bacteria",
        [PlantIssueCause.WaterMould] = "images/causes/water-mould",
        [PlantIssueCause.Abiotic] = "images/causes/abiotic",
        [PlantIssueCause.Virus] = "images/causes/virus",
        [PlantIssueCause.Insect] = "images/causes/insect",
        [PlantIssueCause.Nematodes] = "images/causes/nematodes",
        [PlantIssueCause.Phytoplasma] = "images/causes/phytoplasma",
    };

    /// <summary>
    /// Keyed by path, the reverse of CausePaths, so Register unpacks its pairs in the opposite
    /// order and several paths could share one part.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, PlantPartType> PartPaths = new Dictionary<string, PlantPartType>
    {
        ["images/plant-parts/leaves"] = PlantPartType.Leaf,
        ["images/plant-parts/stem"] = PlantPartType.Stem,
        ["images/plant-parts/fruit"] = PlantPartType.Fruit,
        ["images/plant-parts/roots"] = PlantPartType.Roots,
    };

    /// <summary>Registers the cause, plant-part and symptom pictures (symptoms under the paths of <paramref name="symptoms"/>).</summary>
    public static void Register(SymptomData? symptoms)
    {
        // Paths that already have a generated sprite are skipped, so calling Register again leaves
        // the earlier factories in place. The loop variables are new for each pass, so every
        // lambda keeps its own cause.
        foreach (var (cause, path) in CausePaths)
            if (!Resources.IsGenerated(path, typeof(Sprite))) Resources.RegisterGenerated(path, typeof(Sprite), () => CauseIcon(cause, CauseIconSize));
        foreach (var (path, part) in PartPaths)
            if (!Resources.IsGenerated(path, typeof(Sprite))) Resources.RegisterGenerated(path, typeof(Sprite), () => PartIcon(part, PartIconSize));
        // A missing catalogue or a missing list counts as empty: the causes and parts above are
        // still registered and only the symptoms are left out.
        foreach (var info in symptoms?.Symptoms ?? [])
        {
            // An entry without an icon or with an empty path is passed over. When two entries name
            // the same path the first one keeps it, because the check finds it taken.
            var path = info.Icon?.ReferencePath;
            var type = info.SymptomType;
            if (!string.IsNullOrEmpty(path) && !Resources.IsGenerated(path, typeof(Sprite)))
                Resources.RegisterGenerated(path, typeof(Sprite), () => SymptomIcon(type, SymptomIconSize));
        }
    }

    // ---- causes ------------------------------------------------------------------------------------------------

    static Vector3 CauseColour(PlantIssueCause cause) => cause switch
    {
        PlantIssueCause.Fungal => Rgb("#8a6a9e"),
        PlantIssueCause.Bacteria => Rgb("#3f8f8a"),
        PlantIssueCause.WaterMould => Rgb("#3f6fa0"),
        PlantIssueCause.Abiotic => Rgb("#c08a2e"),
        PlantIssueCause.Virus => Rgb("#b0504a"),
        PlantIssueCause.Insect => Rgb("#6f7f34"),
        PlantIssueCause.Nematodes => Rgb("#9a6a44"),
        _ => Rgb("#a05a86"),
    };

    /// <summary>A disc in the cause's colour with a cream rim and the cause's glyph in cream.</summary>
    public static Sprite CauseIcon(PlantIssueCause cause, int size)
    {
        // Looked up once here rather than in the lambda, which runs for each pixel.
        var disc = CauseColour(cause);
        var texture = Paint.Texture(size, size, "Cause " + cause, (u, v) =>
        {
            // Width of one pixel in icon units: the picture is 2 units across, so size 256 gives
            // about 0.0078. Coverage fades edges over this width.
            float px = 2f / size;
            // Moves the origin to the centre, with positive y towards the top of the picture.
            var p = new Vector2(u * 2 - 1, v * 2 - 1);
            // Starting from Vector4.Zero leaves the corners transparent, and stopping at 0.97
            // leaves room for the soft edge inside the texture. The disc laid over it at 0.9
            // leaves a rim 0.07 wide.
            var colour = Over(Vector4.Zero, Cream, Coverage(Circle(p, 0.97f), px));
            colour = Over(colour, disc, Coverage(Circle(p, 0.9f), px));
            // A light from the top left rounds the disc.
            float sheen = (1 - Smooth(0.0f, 1.1f, (p - new Vector2(-0.35f, 0.4f)).Length())) * 0.18f;
            // Multiplying by the disc's coverage keeps the white light off the cream rim.
            colour = Over(colour, Vector3.One, sheen * Coverage(Circle(p, 0.9f), px));
            // Nothing clips the glyph to the disc, so a new glyph has to stay within a radius of
            // 0.9 by its own coordinates.
            colour = Over(colour, Cream, Coverage(CauseGlyph(cause, p), px));
            return colour;
        }, FilterMode.Bilinear, WrapMode.Clamp);
        return Sprite.Create(texture, name: "Cause " + cause);
    }

    /// <summary>
    /// The fallback arm draws Phytoplasma and also takes any value without an arm, in step with the
    /// fallback in CauseColour. A new cause needs an arm in both, plus an entry in CausePaths to be
    /// registered.
    /// </summary>
    static float CauseGlyph(PlantIssueCause cause, Vector2 p) => cause switch
    {
        PlantIssueCause.Fungal => Mushroom(p),
        PlantIssueCause.Bacteria => Rods(p),
        PlantIssueCause.WaterMould => Drop(p),
        PlantIssueCause.Abiotic => Sun(p),
        PlantIssueCause.Virus => VirusParticle(p),
        PlantIssueCause.Insect => Beetle(p),
        PlantIssueCause.Nematodes => Worm(p),
        _ => Cells(p),
    };

    static float Mushroom(Vector2 p)
    {
        // A domed cap over a stalk, with pale gills cut out under the cap.
        float cap = MathF.Max(Ellipse(p - new Vector2(0, 0.05f), new Vector2(0.52f, 0.42f)), -(p.Y - 0.02f));
        // Spans y from −0.58 to 0.02 (centre −0.28, half-height 0.3), so its top just meets the
        // flat underside of the cap.
        float stalk = RoundedBox(p - new Vector2(0, -0.28f), new Vector2(0.13f, 0.3f), 0.08f);
        float spots = MathF.Min(Circle(p - new Vector2(-0.2f, 0.25f), 0.07f), MathF.Min(Circle(p - new Vector2(0.15f, 0.32f), 0.06f), Circle(p - new Vector2(0.3f, 0.12f), 0.05f)));
        // The spots are cut out after the join, so the disc's colour shows through them.
        return MathF.Max(MathF.Min(cap, stalk), -spots);
    }

    static float Rods(Vector2 p)
    {
        // Segment measures to a line with no thickness; taking off 0.11 makes it a rod with round
        // ends of that radius.
        float a = Segment(p, new Vector2(-0.45f, 0.25f), new Vector2(-0.05f, 0.42f)) - 0.11f;
        float b = Segment(p, new Vector2(-0.3f, -0.2f), new Vector2(0.15f, 0.02f)) - 0.11f;
        float c = Segment(p, new Vector2(0.2f, -0.45f), new Vector2(0.42f, 0.0f)) - 0.11f;
        // A lash on each rod.
        float lash = Wave(p, new Vector2(0.15f, 0.02f), new Vector2(0.38f, 0.3f), 0.04f) - 0.025f;
        // The lash starts at (0.15, 0.02), the end point of rod b, so the two have to be moved
        // together.
        return MathF.Min(MathF.Min(a, b), MathF.Min(c, lash));
    }

    static float Drop(Vector2 p)
    {
        // A circle with a triangle as its tip. The triangle's base corners, at x = ±0.29 and y =
        // −0.02, lie inside the circle, which is about 0.32 wide to each side at that height, so
        // no gap shows where they join.
        float drop = MathF.Min(Circle(p - new Vector2(0, -0.12f), 0.34f), Polygon(p, new Vector2(-0.29f, -0.02f), new Vector2(0, 0.55f), new Vector2(0.29f, -0.02f)));
        // Threads of the mould branching inside the drop.
        float thread = MathF.Min(Segment(p, new Vector2(0, -0.32f), new Vector2(0, 0.2f)), MathF.Min(Segment(p, new Vector2(0, -0.1f), new Vector2(-0.18f, 0.06f)), Segment(p, new Vector2(0, -0.2f), new Vector2(0.2f, -0.02f)))) - 0.035f;
        return MathF.Max(drop, -thread);
    }

    static float Sun(Vector2 p)
    {
        float core = Circle(p, 0.26f);
        float angle = MathF.Atan2(p.Y, p.X);
        // Snaps the angle to the nearest multiple of 45 degrees, so measuring one ray stands for
        // all eight. A point at 50 degrees gives 50 / 45 = 1.11, rounds to 1 and is measured
        // against the ray at 45. Angles near 180 and −180 round to the same direction, so there is
        // no seam.
        float sector = MathF.Round(angle / (MathF.PI / 4)) * (MathF.PI / 4);
        var dir = new Vector2(MathF.Cos(sector), MathF.Sin(sector));
        float ray = Segment(p, dir * 0.38f, dir * 0.58f) - 0.055f;
        return MathF.Min(core, ray);
    }

    static float VirusParticle(Vector2 p)
    {
        float body = Circle(p, 0.3f);
        float angle = MathF.Atan2(p.Y, p.X);
        // The same folding as in Sun with steps of 36 degrees, which makes ten spikes: a point at
        // 100 degrees gives 2.78, rounds to 3 and uses the spike at 108.
        float sector = MathF.Round(angle / (MathF.PI / 5)) * (MathF.PI / 5);
        var dir = new Vector2(MathF.Cos(sector), MathF.Sin(sector));
        // The spike begins at 0.28, just inside the body's radius of 0.3, so it is joined to it,
        // and ends in a knob centred at 0.5.
        float spike = MathF.Min(Segment(p, dir * 0.28f, dir * 0.46f) - 0.03f, Circle(p - dir * 0.5f, 0.065f));
        // A ring inside the capsid.
        float ring = MathF.Abs(Circle(p, 0.17f)) - 0.035f;
        // The ring, from radius 0.135 to 0.205, is cut from the body before the spikes are joined
        // on.
        return MathF.Min(MathF.Max(body, -ring), spike);
    }

    static float Beetle(Vector2 p)
    {
        float body = Ellipse(p - new Vector2(0, -0.08f), new Vector2(0.25f, 0.34f));
        float head = Circle(p - new Vector2(0, 0.35f), 0.13f);
        // A start value larger than the distances met in an icon, so the first Min replaces it.
        // The other loops that begin at 9 work the same way.
        float legs = 9;
        for (int i = -1; i <= 1; i++)
        {
            float y = -0.08f + i * 0.18f;
            // Legs leave the body 0.18 apart but their feet are only 0.1 apart: i = −1 runs from y
            // = −0.26 to −0.08, i = 0 from −0.08 to 0.02, and i = 1 from 0.1 to 0.12. The inner
            // ends at x = ±0.2 lie inside the body, so no gap shows.
            legs = MathF.Min(legs, Segment(p, new Vector2(-0.2f, y), new Vector2(-0.48f, y + 0.1f - i * 0.08f)));
            legs = MathF.Min(legs, Segment(p, new Vector2(0.2f, y), new Vector2(0.48f, y + 0.1f - i * 0.08f)));
        }
        float antennae = MathF.Min(Segment(p, new Vector2(-0.05f, 0.45f), new Vector2(-0.2f, 0.62f)), Segment(p, new Vector2(0.05f, 0.45f), new Vector2(0.2f, 0.62f)));
        // A strip 0.036 wide along the middle, bounded above at y = 0.2 so that the head stays
        // whole.
        float split = MathF.Max(MathF.Abs(p.X) - 0.018f, p.Y - 0.2f);
        // Legs and antennae are bare lines until the 0.035 is taken off here. The split is cut
        // last so that it goes through everything joined before it.
        return MathF.Max(MathF.Min(MathF.Min(body, head), MathF.Min(legs, antennae) - 0.035f), -split);
    }

    static float Worm(Vector2 p)
    {
        // A thread-like worm in an S, thick in the middle.
        float best = 9;
        // The curve is measured as 40 straight pieces, for each pixel, so the drawing cost grows
        // with this number.
        const int steps = 40;
        Vector2 prev = WormPoint(0);
        for (int i = 1; i <= steps; i++)
        {
            var next = WormPoint(i / (float)steps);
            // The middle of the piece, used for its thickness: the radius runs from about 0.05 at
            // the ends to 0.09 half way along.
            float t = (i - 0.5f) / steps;
            best = MathF.Min(best, Segment(p, prev, next) - (0.05f + 0.04f * MathF.Sin(t * MathF.PI)));
            prev = next;
        }
        return best;
    }

    /// <summary>
    /// Runs from (−0.55, −0.05) at t = 0 to x = 0.55 at t = 1. The factor 2.2 makes 1.1 full waves,
    /// so the far end finishes on a rise at y ≈ 0.08 and not on the centre line.
    /// </summary>
    static Vector2 WormPoint(float t) => new(-0.55f + 1.1f * t, 0.22f * MathF.Sin(t * MathF.PI * 2.2f) - 0.05f);

    static float Cells(Vector2 p)
    {
        // Irregular wall-less cells in a sieve tube.
        float a = Ellipse(p - new Vector2(-0.18f, 0.16f), new Vector2(0.24f, 0.2f));
        float b = Ellipse(p - new Vector2(0.2f, 0.1f), new Vector2(0.16f, 0.19f));
        float c = Ellipse(p - new Vector2(0.0f, -0.24f), new Vector2(0.26f, 0.16f));
        // Abs makes the distance zero on the outline and positive to both sides, so taking off
        // 0.04 leaves a hollow wall 0.08 thick.
        float outline = MathF.Min(MathF.Abs(a) - 0.04f, MathF.Min(MathF.Abs(b) - 0.04f, MathF.Abs(c) - 0.04f));
        // The dots repeat the centres of the three ellipses above, so a cell and its dot must move
        // together.
        float dots = MathF.Min(Circle(p - new Vector2(-0.18f, 0.16f), 0.06f), MathF.Min(Circle(p - new Vector2(0.2f, 0.1f), 0.05f), Circle(p - new Vector2(0.0f, -0.24f), 0.06f)));
        return MathF.Min(outline, dots);
    }

    // ---- board sprites ----------------------------------------------------------------------------------------

    /// <summary>A white ring for the selection border round a token's disc.</summary>
    public static Sprite Ring(int size) => Sprite.Create(Paint.Texture(size, size, "Board ring", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        // One factor rises between radius 0.7 and 0.86 and the other falls from 0.86 to 1, so the
        // glow peaks at half opacity where they meet and has gone by the texture's edge.
        float glow = (1 - Smooth(0.86f, 1f, p.Length())) * Smooth(0.7f, 0.86f, p.Length()) * 0.5f;
        var colour = new Vector4(Vector3.One, glow);
        // The solid band covers radius 0.85 to 0.95, on top of the glow.
        return Over(colour, Vector3.One, Coverage(MathF.Abs(p.Length() - 0.9f) - 0.05f, px));
    }, FilterMode.Bilinear, WrapMode.Clamp), name: "Board ring");

    /// <summary>The tray's placeholder for a part where nothing was tagged: a pale card with a dash.</summary>
    public static Sprite NoSymptom(int size) => Sprite.Create(Paint.Texture(size, size, "No symptom", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        var grey = Rgb("#8c978a");
        // Only the outline is painted, 0.08 wide; the inside of the card stays transparent.
        var colour = Over(Vector4.Zero, grey, Coverage(MathF.Abs(RoundedBox(p, new Vector2(0.9f), 0.22f)) - 0.04f, px));
        return Over(colour, grey, Coverage(RoundedBox(p, new Vector2(0.32f, 0.06f), 0.05f), px));
    }, FilterMode.Bilinear, WrapMode.Clamp), name: "No symptom");

    /// <summary>The tray item's badge for a symptom linked to a cause: a green disc with two chain links.</summary>
    public static Sprite LinkBadge(int size) => Sprite.Create(Paint.Texture(size, size, "Link badge", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        var colour = Over(Vector4.Zero, Cream, Coverage(Circle(p, 0.98f), px));
        colour = Over(colour, LeafDark, Coverage(Circle(p, 0.86f), px));
        // Both links are laid out along the x axis of this turned frame, so one angle tilts the
        // whole chain.
        var q = Rotate(p, 45);
        // The corner radius equals the half-height, which gives half-round ends. The centre lines
        // of the links span −0.48 to 0.08 and −0.08 to 0.48, and that overlap is what makes them
        // look joined.
        float a = MathF.Abs(RoundedBox(q - new Vector2(-0.2f, 0), new Vector2(0.28f, 0.15f), 0.15f)) - 0.06f;
        float b = MathF.Abs(RoundedBox(q - new Vector2(0.2f, 0), new Vector2(0.28f, 0.15f), 0.15f)) - 0.06f;
        return Over(colour, Cream, Coverage(MathF.Min(a, b), px));
    }, FilterMode.Bilinear, WrapMode.Clamp), name: "Link badge");

    /// <summary>A waste bin with a lid, for the bin's tab.</summary>
    public static Sprite Bin(int size) => Sprite.Create(Paint.Texture(size, size, "Bin", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        float body = Polygon(p, new Vector2(-0.45f, 0.35f), new Vector2(0.45f, 0.35f), new Vector2(0.34f, -0.8f), new Vector2(-0.34f, -0.8f));
        float grooves = 9;
        // The grooves lean inwards towards the bottom, from i * 0.18 to i * 0.14, to follow the
        // taper of the body.
        for (int i = -1; i <= 1; i++) grooves = MathF.Min(grooves, Segment(p, new Vector2(i * 0.18f, 0.15f), new Vector2(i * 0.14f, -0.6f)) - 0.04f);
        // The lid's underside is at 0.43 and the body's top at 0.35, so a transparent gap of 0.08
        // separates them. The handle starts at 0.56, just below the lid's top at 0.57, and so
        // joins it.
        float lid = MathF.Min(RoundedBox(p - new Vector2(0, 0.5f), new Vector2(0.6f, 0.07f), 0.04f), RoundedBox(p - new Vector2(0, 0.64f), new Vector2(0.18f, 0.08f), 0.04f));
        // Grooves are cut from the body alone, before the lid is joined.
        return Over(Vector4.Zero, Cream, Coverage(MathF.Min(MathF.Max(body, -grooves), lid), px));
    }, FilterMode.Bilinear, WrapMode.Clamp), name: "Bin");

    /// <summary>A cross for the pop-up's remove control.</summary>
    public static Sprite Remove(int size) => Sprite.Create(Paint.Texture(size, size, "Remove", (u, v) =>
    {
        float px = 2f / size;
        var p = new Vector2(u * 2 - 1, v * 2 - 1);
        var colour = Over(Vector4.Zero, Rgb("#a8553f"), Coverage(Circle(p, 0.95f), px));
        // Taking 0.1 off after the Min thickens both strokes at once, to a width of 0.2.
        float cross = MathF.Min(Segment(p, new Vector2(-0.38f, -0.38f), new Vector2(0.38f, 0.38f)), Segment(p, new Vector2(-0.38f, 0.38f), new Vector2(0.38f, -0.38f))) - 0.1f;
        return Over(colour, Cream, Coverage(cross, px));
    }, FilterMode.Bilinear, WrapMode.Clamp), name: "Remove");

    // ---- plant parts -------------------------------------------------------------------------------------------

    public static Sprite PartIcon(PlantPartType part, int size)
    {
        var texture = Paint.Texture(size, size, "Part " + part, (u, v) =>
        {
            float px = 2f / size;
            var p = new Vector2(u * 2 - 1, v * 2 - 1);
            // There is no disc or card behind a part, so everything outside the cream glyph stays
            // transparent.
            return Over(Vector4.Zero, Cream, Coverage(PartGlyph(part, p), px));
        }, FilterMode.Bilinear, WrapMode.Clamp);
        return Sprite.Create(texture, name: "Part " + part);
    }

    /// <summary>
    /// The leaf and its vein are turned by the same angle, and the vein is cut out as a slit. Roots
    /// and any value without an arm take the fallback.
    /// </summary>
    static float PartGlyph(PlantPartType part, Vector2 p) => part switch
    {
        PlantPartType.Leaf => MathF.Max(LeafShape(Rotate(p, -35), 0.75f), -(Segment(Rotate(p, -35), new Vector2(0, -0.6f), new Vector2(0, 0.55f)) - 0.05f)),
        PlantPartType.Stem => MathF.Min(RoundedBox(p, new Vector2(0.14f, 0.8f), 0.1f), Segment(p, new Vector2(0.05f, 0.1f), new Vector2(0.55f, 0.5f)) - 0.08f),
        PlantPartType.Fruit => MathF.Min(Circle(p - new Vector2(0, -0.1f), 0.6f), Segment(p, new Vector2(0, 0.4f), new Vector2(0.15f, 0.8f)) - 0.08f),
        _ => Roots(p),
    };

    static float Roots(Vector2 p)
    {
        // The crown reaches down to 0.3 while the roots start at 0.35, so they overlap. The galls
        // mark draws this shape too and places its knots by these lines.
        float crown = Segment(p, new Vector2(0, 0.85f), new Vector2(0, 0.3f)) - 0.12f;
        float a = Segment(p, new Vector2(0, 0.35f), new Vector2(-0.5f, -0.6f)) - 0.07f;
        float b = Segment(p, new Vector2(0, 0.35f), new Vector2(0.05f, -0.85f)) - 0.08f;
        float c = Segment(p, new Vector2(0, 0.35f), new Vector2(0.55f, -0.55f)) - 0.07f;
        return MathF.Min(crown, MathF.Min(a, MathF.Min(b, c)));
    }

    // ---- symptoms ----------------------------------------------------------------------------------------------

    enum Mark { Spots, Rings, Angular, Holes, Chewed, Yellow, Mosaic, Streaks, Stain, Growth, Bodies, Ooze, Frass, Insect, Galls, Swollen, Curled, Small, Broom, Wilt, Dry, Rot, Canker, Scar, Pustules }

    /// <summary>
    /// Several symptoms share a mark and differ by tint, as Spot, Leison and Necrotic do with
    /// Spots. A symptom without an arm becomes a dry leaf instead of failing.
    /// </summary>
    static (Mark Mark, Vector3 Tint) SymptomLook(SymptomType type) => type switch
    {
        SymptomType.AbnormalColor => (Mark.Yellow, Rgb("#b35a9a")),
        SymptomType.Angled => (Mark.Angular, Rgb("#5a3b22")),
        SymptomType.BoreHoles => (Mark.Holes, Rgb("#3a2a1a")),
        SymptomType.Cankers => (Mark.Canker, Rgb("#5b3a24")),
        SymptomType.Chewed => (Mark.Chewed, Rgb("#3a2a1a")),
        SymptomType.Circular => (Mark.Rings, Rgb("#6b4526")),
        SymptomType.Distorted => (Mark.Curled, Rgb("#3f7a3c")),
        SymptomType.Frass => (Mark.Frass, Rgb("#6b4a2a")),
        SymptomType.FruitingBodies => (Mark.Bodies, Rgb("#2a2320")),
        SymptomType.Galls => (Mark.Galls, Rgb("#c9a56b")),
        SymptomType.InsectSeen => (Mark.Insect, Rgb("#2a2a20")),
        SymptomType.Leison => (Mark.Spots, Rgb("#7a4a2a")),
        SymptomType.LittleLeaf => (Mark.Small, Rgb("#3f7a3c")),
        SymptomType.Mosaic => (Mark.Mosaic, Rgb("#d9d46a")),
        SymptomType.Mottled => (Mark.Mosaic, Rgb("#b9c76a")),
        SymptomType.Necrotic => (Mark.Spots, Rgb("#3a2a1e")),
        SymptomType.Ooze => (Mark.Ooze, Rgb("#efe9d8")),
        SymptomType.Rot => (Mark.Rot, Rgb("#4a3324")),
        SymptomType.Secretion => (Mark.Ooze, Rgb("#d9b84a")),
        SymptomType.Spot => (Mark.Spots, Rgb("#5a3b22")),
        SymptomType.Staining => (Mark.Stain, Rgb("#6b3f1e")),
        SymptomType.Streaking => (Mark.Streaks, Rgb("#6b3f1e")),
        SymptomType.SurfaceGrowth => (Mark.Growth, Rgb("#f2f2ec")),
        SymptomType.Swelling => (Mark.Swollen, Rgb("#9cc87a")),
        SymptomType.WitchesBroom => (Mark.Broom, Rgb("#3f7a3c")),
        SymptomType.Wilted => (Mark.Wilt, Rgb("#5e9e5a")),
        SymptomType.Yellowed => (Mark.Yellow, Rgb("#e0cf4a")),
        SymptomType.Misshapen => (Mark.Curled, Rgb("#6aa85f")),
        SymptomType.Pustules => (Mark.Pustules, Rgb("#c0662a")),
        SymptomType.ReducedSize => (Mark.Small, Rgb("#6aa85f")),
        SymptomType.Sclerotia => (Mark.Bodies, Rgb("#1e1a18")),
        SymptomType.Sporilation => (Mark.Growth, Rgb("#9a8aa8")),
        SymptomType.Scarring => (Mark.Scar, Rgb("#8a6a44")),
        _ => (Mark.Dry, Rgb("#a8884a")),
    };

    /// <summary>A cream card with a leaf (or stem, root or fruit, as the symptom is seen) carrying the symptom's mark.</summary>
    public static Sprite SymptomIcon(SymptomType type, int size)
    {
        var (mark, tint) = SymptomLook(type);
        var texture = Paint.Texture(size, size, "Symptom " + type, (u, v) =>
        {
            float px = 2f / size;
            var p = new Vector2(u * 2 - 1, v * 2 - 1);
            var colour = Over(Vector4.Zero, Cream, Coverage(RoundedBox(p, new Vector2(0.94f), 0.24f), px));
            return DrawMark(colour, mark, tint, p, px);
        }, FilterMode.Bilinear, WrapMode.Clamp);
        return Sprite.Create(texture, name: "Symptom " + type);
    }

    /// <summary>
    /// Finishes one pixel: colour is the card painted so far, and the result is that card with the
    /// plant and its mark on top. Shapes placed with p stand upright, while those placed with q lie
    /// in the leaf's own tilted frame.
    /// </summary>
    static Vector4 DrawMark(Vector4 colour, Mark mark, Vector3 tint, Vector2 p, float px)
    {
        var q = Rotate(p, -30);
        // Also serves as the mask for marks: Max(leaf, shape) keeps only what falls on the leaf.
        float leaf = LeafShape(q, 0.72f);
        float vein = Segment(q, new Vector2(0, -0.7f), new Vector2(0, 0.6f)) - 0.025f;
        // Paints the leaf and then its vein, clipped to the leaf and at 80 percent so that the
        // green shows through.
        Vector4 Leaf(Vector4 c, Vector3 green) => Over(Over(c, green, Coverage(leaf, px)), LeafDark, Coverage(MathF.Max(vein, leaf), px) * 0.8f);
        // All the cases share one scope, so a local such as ring or box can't be declared again in
        // another case.
        switch (mark)
        {
            case Mark.Spots:
                colour = Leaf(colour, LeafGreen);
                return Over(colour, tint, Coverage(MathF.Max(leaf, Dots(q, 0.12f, 0.3f)), px));
            case Mark.Rings:
                colour = Leaf(colour, LeafGreen);
                float ring = MathF.Min(Circle(q - new Vector2(-0.1f, 0.1f), 0.2f), Circle(q - new Vector2(0.12f, -0.25f), 0.15f));
                colour = Over(colour, tint, Coverage(MathF.Max(leaf, ring), px));
                // Draws a paler band 0.05 wide, centred 0.07 inside each spot's edge. In the spot
                // of radius 0.2 it covers radius 0.105 to 0.155.
                return Over(colour, Rgb("#a87a4a"), Coverage(MathF.Max(leaf, MathF.Abs(ring + 0.07f) - 0.025f), px));
            case Mark.Angular:
                colour = Leaf(colour, LeafGreen);
                float box = MathF.Min(RoundedBox(Rotate(q - new Vector2(-0.12f, 0.15f), 10), new Vector2(0.12f, 0.09f), 0.01f), RoundedBox(Rotate(q - new Vector2(0.12f, -0.2f), -8), new Vector2(0.1f, 0.13f), 0.01f));
                return Over(colour, tint, Coverage(MathF.Max(leaf, box), px));
            case Mark.Holes:
                colour = Leaf(colour, LeafGreen);
                // The holes are painted in the card's cream and are not transparent, so they have
                // to change along with the card's colour.
                return Over(colour, Cream, Coverage(MathF.Max(leaf, Dots(q, 0.07f, 0.26f)), px));
            case Mark.Chewed:
                // Leaf isn't used here because the bites must be taken out of the green itself.
                // They come no nearer the middle than x = 0.15, so the vein painted next is
                // untouched.
                colour = Over(colour, LeafGreen, Coverage(MathF.Max(leaf, -MathF.Min(Circle(q - new Vector2(0.42f, 0.1f), 0.25f), Circle(q - new Vector2(0.35f, -0.3f), 0.2f))), px));
                return Over(colour, LeafDark, Coverage(MathF.Max(vein, leaf), px) * 0.8f);
            case Mark.Yellow:
                // Keeps a quarter of the green, so the tint reads as a leaf that has changed
                // colour.
                colour = Leaf(colour, Vector3.Lerp(LeafGreen, tint, 0.75f));
                return colour;
            case Mark.Mosaic:
                colour = Leaf(colour, LeafGreen);
                // The class name is needed: a bare Cells would find this class's own cause glyph.
                // The id switches a whole patch on or off, and scaling q by 5 sets the size of the
                // patches.
                var (nearest, _, id) = ArtMath.Cells(q.X * 5, q.Y * 5, 3);
                return Over(colour, tint, Coverage(leaf, px) * (id > 0.5f ? 0.85f : 0) * Smooth(0.0f, 0.1f, nearest));
            case Mark.Streaks:
                colour = Over(colour, LeafGreen, Coverage(RoundedBox(p, new Vector2(0.22f, 0.8f), 0.2f), px));
                // Two upright strips centred at x = ±0.08, then trimmed to the stem and to heights
                // within 0.6 of the centre.
                float streak = MathF.Min(MathF.Abs(p.X + 0.08f) - 0.03f, MathF.Abs(p.X - 0.08f) - 0.03f);
                return Over(colour, tint, Coverage(MathF.Max(RoundedBox(p, new Vector2(0.22f, 0.8f), 0.2f), MathF.Max(streak, MathF.Abs(p.Y) - 0.6f)), px));
            case Mark.Stain:
                colour = Over(colour, Rgb("#e8e0c4"), Coverage(Circle(p, 0.7f), px));
                colour = Over(colour, LeafGreen, Coverage(MathF.Abs(Circle(p, 0.66f)) - 0.05f, px));
                // Eight dots at 45-degree steps on a circle of radius 0.45; i = 2 lands at (0,
                // 0.45), for example.
                float bundles = 9;
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    bundles = MathF.Min(bundles, Circle(p - new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.45f, 0.08f));
                }
                return Over(colour, tint, Coverage(bundles, px));
            case Mark.Growth:
                colour = Leaf(colour, LeafGreen);
                // Noise added to a distance pushes the edge in and out, here by up to 0.06 if
                // Noise stays within 0..1, which makes the round patch ragged.
                float fuzz = Circle(q - new Vector2(0.05f, 0), 0.32f) + (Noise(q.X * 14, q.Y * 14, 5) - 0.5f) * 0.12f;
                return Over(colour, tint, Coverage(MathF.Max(leaf, fuzz), px) * 0.9f);
            case Mark.Bodies:
                colour = Leaf(colour, Rgb("#8a7a5a"));
                return Over(colour, tint, Coverage(MathF.Max(leaf, Dots(q, 0.06f, 0.2f)), px));
            case Mark.Ooze:
                // Water first, then the stem whose lower end dips into it at y = 0.15, then the
                // threads that leave from that height; the order keeps the threads visible.
                colour = Over(colour, Rgb("#7fb2d6"), Coverage(RoundedBox(p - new Vector2(0, -0.25f), new Vector2(0.6f, 0.45f), 0.1f), px) * 0.6f);
                colour = Over(colour, LeafGreen, Coverage(RoundedBox(p - new Vector2(0, 0.5f), new Vector2(0.12f, 0.35f), 0.06f), px));
                float threads = MathF.Min(Wave(p, new Vector2(-0.04f, 0.15f), new Vector2(-0.1f, -0.6f), 0.05f), Wave(p, new Vector2(0.04f, 0.15f), new Vector2(0.12f, -0.55f), 0.05f)) - 0.03f;
                return Over(colour, tint, Coverage(threads, px));
            case Mark.Frass:
                colour = Over(colour, LeafGreen, Coverage(RoundedBox(p - new Vector2(0, 0.1f), new Vector2(0.22f, 0.75f), 0.2f), px));
                colour = Over(colour, Ink, Coverage(Circle(p - new Vector2(0, 0.1f), 0.08f), px));
                // The added term is zero for y between −0.8 and −0.4 and grows beyond that, so the
                // dots shrink and vanish outside this band beneath the hole.
                return Over(colour, tint, Coverage(Dots(p - new Vector2(0, -0.55f), 0.05f, 0.14f) + MathF.Max(0, MathF.Abs(p.Y + 0.6f) - 0.2f), px));
            case Mark.Insect:
                colour = Leaf(colour, LeafGreen);
                // Multiplying the point by 1.9 shrinks the beetle, and dividing the result brings
                // the distance back to icon units. Without the division the soft edge would be
                // narrower than a pixel. The small and wilted leaves do the same with 3 and 2.2.
                return Over(colour, tint, Coverage(Beetle((p - new Vector2(0.1f, -0.05f)) * 1.9f) / 1.9f, px));
            case Mark.Galls:
                // Adding 0.02 thins the roots, so one of radius 0.07 is drawn at 0.05 and the
                // knots stand out.
                colour = Over(colour, Rgb("#c9a56b"), Coverage(Roots(p) + 0.02f, px));
                float knots = MathF.Min(Circle(p - new Vector2(-0.22f, -0.1f), 0.14f), MathF.Min(Circle(p - new Vector2(0.03f, -0.45f), 0.13f), Circle(p - new Vector2(0.3f, -0.2f), 0.12f)));
                return Over(colour, Rgb("#a8804a"), Coverage(knots, px));
            case Mark.Swollen:
                return Over(colour, LeafDark, Coverage(MathF.Min(RoundedBox(p, new Vector2(0.13f, 0.8f), 0.1f), Ellipse(p - new Vector2(0, 0.05f), new Vector2(0.3f, 0.28f))), px));
            case Mark.Curled:
                // Shifts the point sideways by a sine of its height before measuring, which bends
                // the leaf into an S by up to 0.25.
                float curl = LeafShape(Rotate(p, -30) + new Vector2(0.25f * MathF.Sin(q.Y * 5), 0), 0.65f);
                return Over(colour, tint, Coverage(curl, px));
            case Mark.Small:
                colour = Over(colour, LeafDark, Coverage(Segment(p, new Vector2(0, -0.8f), new Vector2(0, 0.7f)) - 0.05f, px));
                float small = MathF.Min(LeafShape(Rotate(p - new Vector2(-0.2f, 0.1f), 40) * 3f, 0.72f) / 3f, LeafShape(Rotate(p - new Vector2(0.2f, -0.25f), -40) * 3f, 0.72f) / 3f);
                return Over(colour, tint, Coverage(small, px));
            case Mark.Broom:
                float broom = Segment(p, new Vector2(0, -0.8f), new Vector2(0, -0.1f)) - 0.05f;
                // Seven twigs fan out from (0, −0.1). The middle one ends at (0, 0.7) and the
                // outermost at (±0.54, 0.46), giving a rounded top.
                for (int i = -3; i <= 3; i++) broom = MathF.Min(broom, Segment(p, new Vector2(0, -0.1f), new Vector2(i * 0.18f, 0.7f - MathF.Abs(i) * 0.08f)) - 0.03f);
                return Over(colour, tint, Coverage(broom, px));
            case Mark.Wilt:
                // With an amplitude of zero Wave draws a straight stalk.
                colour = Over(colour, LeafDark, Coverage(Wave(p, new Vector2(0, -0.8f), new Vector2(0, 0.35f), 0.0f) - 0.05f, px));
                // Turning by 150 degrees, one leaf each way, points their narrow ends downwards so
                // that they hang.
                var l1 = Rotate(p - new Vector2(-0.32f, 0.05f), 150);
                var l2 = Rotate(p - new Vector2(0.32f, 0.05f), -150);
                return Over(colour, tint, Coverage(MathF.Min(LeafShape(l1 * 2.2f, 0.72f) / 2.2f, LeafShape(l2 * 2.2f, 0.72f) / 2.2f), px));
            case Mark.Rot:
                colour = Over(colour, Rgb("#b07a4a"), Coverage(Circle(p - new Vector2(0, -0.05f), 0.66f), px));
                float patch = Circle(p - new Vector2(0.15f, -0.2f), 0.38f) + (Noise(p.X * 8, p.Y * 8, 9) - 0.5f) * 0.2f;
                return Over(colour, tint, Coverage(patch, px));
            case Mark.Canker:
                colour = Over(colour, Rgb("#8a6a44"), Coverage(RoundedBox(p, new Vector2(0.22f, 0.85f), 0.15f), px));
                return Over(colour, tint, Coverage(Ellipse(p - new Vector2(0.04f, 0.05f), new Vector2(0.14f, 0.3f)), px));
            case Mark.Scar:
                colour = Over(colour, Rgb("#d8c08a"), Coverage(Circle(p, 0.66f), px));
                float scars = MathF.Min(Wave(p, new Vector2(-0.45f, 0.25f), new Vector2(0.4f, 0.3f), 0.04f), Wave(p, new Vector2(-0.4f, -0.15f), new Vector2(0.45f, -0.1f), 0.04f)) - 0.035f;
                return Over(colour, tint, Coverage(scars, px));
            case Mark.Pustules:
                colour = Leaf(colour, LeafGreen);
                return Over(colour, tint, Coverage(MathF.Max(leaf, Dots(q, 0.05f, 0.15f)), px));
            // Takes Mark.Dry, the one mark without a case of its own.
            default:
                colour = Leaf(colour, Rgb("#b8a25a"));
                // Positive both outside the leaf and deeper than 0.14 inside it, so only a margin
                // along the edge is tinted.
                float edge = MathF.Max(leaf, -(leaf + 0.14f));
                return Over(colour, tint, Coverage(edge, px));
        }
    }

    /// <summary>Dots of radius <paramref name="r"/> on a jittered grid of pitch <paramref name="pitch"/>.</summary>
    static float Dots(Vector2 p, float r, float pitch)
    {
        var cell = new Vector2(MathF.Floor(p.X / pitch), MathF.Floor(p.Y / pitch));
        float best = 9;
        // A jittered dot can reach over its cell's border, so the neighbours are checked as well.
        // With r = 0.12 and pitch 0.3 a dot has a radius of up to 0.144 and a centre at least 0.09
        // from the border, so it spills over by 0.054 at most, well within one cell. This takes
        // Hash to lie in 0..1.
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                var c = cell + new Vector2(dx, dy);
                int ix = (int)c.X, iy = (int)c.Y;
                // The last argument of Hash differs for x, y, size and presence, so that these
                // vary separately. The centre stays in the middle 0.3 to 0.7 of the cell.
                var centre = (c + new Vector2(0.3f + 0.4f * Hash(ix, iy, 1), 0.3f + 0.4f * Hash(ix, iy, 2))) * pitch;
                float size = r * (0.7f + 0.5f * Hash(ix, iy, 3));
                // Leaves some cells empty to break up the grid. If all nine are empty the result
                // stays 9, which Coverage turns into nothing.
                if (Hash(ix, iy, 4) < 0.35f) continue;
                best = MathF.Min(best, Circle(p - centre, size));
            }
        return best;
    }

    // ---- signed distances in icon units (−1..1) ----------------------------------------------------------------

    /// <summary>A pointed leaf along y, half-length <paramref name="length"/>.</summary>
    static float LeafShape(Vector2 p, float length)
    {
        float t = Math.Clamp(p.Y / length, -1, 1);
        // The last factor makes the leaf narrower towards positive y. For length 0.72 the
        // half-width is 0.30 in the middle, 0.24 at t = 0.5 and 0.29 at t = −0.5. Clamping t keeps
        // the root valid beyond the tips; length must be above zero.
        float half = 0.42f * length * MathF.Sqrt(MathF.Max(0, 1 - t * t)) * (1 - 0.2f * t);
        // Measures sideways and not to the nearest point of the outline, so the sign is right but
        // the size is only approximate, above all near the tips.
        return MathF.Max(MathF.Abs(p.X) - half, MathF.Abs(p.Y) - length);
    }

    static float Circle(Vector2 p, float r) => p.Length() - r;

    static float Ellipse(Vector2 p, Vector2 radii)
    {
        // k is 1 on the outline, so the sign is exact, but scaling by the smaller radius
        // understates the distance along the longer axis. With radii 0.52 and 0.42, the point
        // (0.78, 0) gives 0.21 where the real gap is 0.26. Both radii must be non-zero.
        float k = (p / radii).Length();
        return (k - 1) * MathF.Min(radii.X, radii.Y);
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // How far along the line the nearest point lies, held to 0..1 so that points past an end
        // measure to that end. The two ends must differ, or this divides zero by zero. The result
        // is never negative, so callers take off a radius.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    /// <summary>Distance to a gently waving line from <paramref name="a"/> to <paramref name="b"/>.</summary>
    static float Wave(Vector2 p, Vector2 a, Vector2 b, float amplitude)
    {
        var ba = b - a;
        float len = ba.Length();
        var dir = ba / len;
        var normal = new Vector2(-dir.Y, dir.X);
        var pa = p - a;
        float along = Math.Clamp(Vector2.Dot(pa, dir), 0, len);
        // Three half-waves fit between the ends and the sine is zero at both, so the line still
        // starts at a and finishes at b.
        var onLine = a + dir * along + normal * amplitude * MathF.Sin(along / len * MathF.PI * 3);
        // This is the distance to the curve at the same place along the line, which can exceed the
        // distance to its nearest point. The 0.9 scales it down, and so widens strokes slightly:
        // taking off 0.03 gives a half-width of about 0.033.
        return (p - onLine).Length() * 0.9f;
    }

    static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        // half already includes the rounded corners, so r should not exceed the smaller half side.
        // The first term below measures outside the inner box, the second inside it. At the centre
        // of a box with half (0.6, 0.07) and r = 0.04, q is (−0.56, −0.03) and the result −0.07,
        // the depth to the nearest side.
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    static float Polygon(Vector2 p, params Vector2[] v)
    {
        // Distances stay squared until the end, so a single square root is enough.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        // j trails i and begins at the last corner, which closes the outline. Neighbouring corners
        // must differ, since the edge's squared length is a divisor below.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Flips the sign for each edge that crosses the point's height on one side of it; an
            // odd number of flips means inside. One comparison includes equality and the other
            // does not, so a corner exactly at that height isn't counted twice. The corners may
            // run in either direction.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    static Vector2 Rotate(Vector2 p, float degrees)
    {
        // Turns the point anticlockwise, so the shape measured with it appears turned clockwise.
        // Passing −30 therefore tilts a leaf 30 degrees anticlockwise.
        float a = degrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    /// <summary>
    /// Gives 0.5 exactly on the edge, 1 from half a pixel inside and 0 from half a pixel outside,
    /// so an edge blends over one pixel. pixel must be greater than zero.
    /// </summary>
    static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0, 1);

    static Vector4 Over(Vector4 below, Vector3 colour, float a)
    {
        // Colours are kept unmultiplied by alpha, so the sum below is divided by the combined
        // opacity. Cream at 0.5 over nothing gives pure cream with alpha 0.5, with no dark fringe;
        // over an opaque pixel it is a plain mix. The early return avoids dividing by zero where
        // both layers are empty.
        float outA = a + below.W * (1 - a);
        if (outA <= 1e-6f) return Vector4.Zero;
        var rgb = (colour * a + new Vector3(below.X, below.Y, below.Z) * below.W * (1 - a)) / outA;
        return new Vector4(rgb, outA);
    }
}
