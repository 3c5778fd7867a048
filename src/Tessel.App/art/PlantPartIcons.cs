using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using static Tessel.App.Art.ArtMath;
using static Tessel.App.Art.MenuIcons;

namespace Tessel.App.Art;

/// <summary>
/// The plant-part strip's icons, a glyph on a disc for each kind of part: at rest a cream glyph on the deep
/// green of the cards, selected a light glyph on leaf green in a cream ring. Each icon is in the strip's folder
/// under its name, and its selected form under the name with "_selected"; the parts' content names the plain one.
/// </summary>
public static class PlantPartIcons
{
    public const string Folder = "Textures/PlantParts/gui_plantpart_icons";
    public const string ContentFolder = "images/plant-parts";
    public const string SelectedSuffix = "_selected";
    /// <summary>Drawn for a strip button of 112 canvas units in a 1080-line window.</summary>
    public const int Size = 160;

    public enum Kind { Leaves, Stem, Fruit, Roots }

    static readonly Vector3 Cream = Rgb("#f4f1e6"), CardGreen = Rgb("#364f3c"), Rim = Rgb("#4a6950"), Leaf = Rgb("#4e8f4b"), LeafLight = Rgb("#9cc87a");

    public static void Register()
    {
        foreach (var kind in Enum.GetValues<Kind>())
        {
            string name = kind.ToString().ToLowerInvariant();
            var plain = new Lazy<Sprite>(() => Draw(kind, selected: false, name));
            var selected = new Lazy<Sprite>(() => Draw(kind, selected: true, name + SelectedSuffix));
            Resources.RegisterGenerated(Folder + "/" + name, typeof(Sprite), () => plain.Value);
            Resources.RegisterGenerated(Folder + "/" + name + SelectedSuffix, typeof(Sprite), () => selected.Value);
            // The same sprite, so the strip finds its selected form by the name the part's icon has.
            Resources.RegisterGenerated(ContentFolder + "/" + name, typeof(Sprite), () => plain.Value);
        }
    }

    static Sprite Draw(Kind kind, bool selected, string name)
    {
        var disc = selected ? Leaf : CardGreen;
        var rim = selected ? Cream : Rim;
        var ink = selected ? Cream : LeafLight;
        var texture = Paint.Texture(Size, Size, "Plant part " + name, (u, v) =>
        {
            float px = 2f / Size;
            var p = new Vector2(u * 2 - 1, v * 2 - 1);
            var colour = Over(Vector4.Zero, rim, Coverage(Circle(p, 0.97f), px));
            colour = Over(colour, disc, Coverage(Circle(p, selected ? 0.88f : 0.92f), px));
            return Over(colour, ink, Coverage(Glyph(kind, p), px));
        }, FilterMode.Bilinear, WrapMode.Clamp);
        return Sprite.Create(texture, name: name);
    }

    static float Glyph(Kind kind, Vector2 p) => kind switch
    {
        Kind.Leaves => LeafGlyph(p),
        Kind.Stem => StemGlyph(p),
        Kind.Fruit => FruitGlyph(p),
        _ => RootsGlyph(p),
    };

    /// <summary>A pointed leaf at a slant on its stalk, its midrib and side veins cut out.</summary>
    static float LeafGlyph(Vector2 p)
    {
        var q = Rotate(p - new Vector2(0.04f, 0.04f), -45f);
        // Two offset circles meet in a pointed oval.
        float blade = MathF.Max(Circle(q - new Vector2(0, -0.3f), 0.56f), Circle(q - new Vector2(0, 0.3f), 0.56f));
        float midrib = MathF.Max(MathF.Abs(q.Y) - 0.025f, MathF.Abs(q.X) - 0.36f);
        float veins = 9;
        for (int i = -2; i <= 2; i++)
        {
            float x = i * 0.13f;
            veins = MathF.Min(veins, MathF.Min(Segment(q, new Vector2(x, 0), new Vector2(x + 0.1f, 0.16f)), Segment(q, new Vector2(x, 0), new Vector2(x + 0.1f, -0.16f))) - 0.016f);
        }
        float stalk = Segment(q, new Vector2(-0.36f, 0), new Vector2(-0.62f, 0)) - 0.035f;
        return MathF.Min(MathF.Max(blade, -MathF.Min(midrib, veins)), stalk);
    }

    /// <summary>An upright stem with two nodes, a leaf stalk off each, and a cut end at the bottom.</summary>
    static float StemGlyph(Vector2 p)
    {
        float stem = RoundedBox(p - new Vector2(0, -0.05f), new Vector2(0.085f, 0.6f), 0.05f);
        float nodes = MathF.Min(RoundedBox(p - new Vector2(0, 0.18f), new Vector2(0.12f, 0.035f), 0.03f), RoundedBox(p - new Vector2(0, -0.22f), new Vector2(0.12f, 0.035f), 0.03f));
        float right = MathF.Min(Segment(p, new Vector2(0.06f, 0.2f), new Vector2(0.4f, 0.46f)) - 0.035f, LeafletAt(p, new Vector2(0.42f, 0.5f), 35f));
        float left = MathF.Min(Segment(p, new Vector2(-0.06f, -0.2f), new Vector2(-0.38f, 0.04f)) - 0.035f, LeafletAt(p, new Vector2(-0.42f, 0.08f), 145f));
        // The cut end shows as a notch across the foot of the stem.
        float cut = MathF.Abs(p.Y + 0.6f) - 0.02f;
        return MathF.Max(MathF.Min(MathF.Min(stem, nodes), MathF.Min(left, right)), -cut);
    }

    static float LeafletAt(Vector2 p, Vector2 at, float degrees)
    {
        var q = Rotate(p - at, -degrees);
        return MathF.Max(Circle(q - new Vector2(0, -0.1f), 0.16f), Circle(q - new Vector2(0, 0.1f), 0.16f));
    }

    /// <summary>A round fruit with a star of sepals and a short stalk on top, a highlight cut into it.</summary>
    static float FruitGlyph(Vector2 p)
    {
        float body = Circle((p - new Vector2(0, -0.1f)) * new Vector2(1, 1.1f), 0.5f);
        float sepals = 9;
        for (int i = 0; i < 5; i++)
        {
            float a = (90 + i * 72) * MathF.PI / 180;
            var tip = new Vector2(0, 0.36f) + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.5f) * 0.26f;
            sepals = MathF.Min(sepals, Segment(p, new Vector2(0, 0.36f), tip) - 0.045f);
        }
        float stalk = Segment(p, new Vector2(0, 0.36f), new Vector2(0.08f, 0.66f)) - 0.04f;
        float shine = MathF.Abs(Circle(p - new Vector2(0, -0.1f), 0.34f)) - 0.035f;
        // Only an arc of the ring, low on the left, as light catches a round skin.
        shine = MathF.Max(shine, MathF.Max(p.X + 0.08f, p.Y - 0.05f));
        // A thin gap keeps the sepals apart from the fruit they sit on.
        float calyx = MathF.Min(sepals, stalk);
        body = MathF.Max(body, -(calyx - 0.045f));
        return MathF.Min(MathF.Min(MathF.Max(body, -shine), sepals), stalk);
    }

    /// <summary>A stem foot over a line of soil, and a taproot branching below it.</summary>
    static float RootsGlyph(Vector2 p)
    {
        float stem = RoundedBox(p - new Vector2(0, 0.48f), new Vector2(0.07f, 0.18f), 0.04f);
        float soil = RoundedBox(p - new Vector2(0, 0.28f), new Vector2(0.5f, 0.03f), 0.03f);
        float roots = Segment(p, new Vector2(0, 0.26f), new Vector2(0.02f, -0.66f)) - 0.05f;
        (Vector2 From, Vector2 To, float Width)[] branches =
        [
            (new(0.01f, 0.12f), new(-0.4f, -0.12f), 0.035f), (new(0.01f, 0.1f), new(0.42f, -0.08f), 0.035f),
            (new(0.01f, -0.14f), new(-0.34f, -0.42f), 0.03f), (new(0.02f, -0.18f), new(0.36f, -0.44f), 0.03f),
            (new(-0.22f, -0.01f), new(-0.3f, -0.3f), 0.022f), (new(0.24f, 0.0f), new(0.46f, -0.3f), 0.022f),
        ];
        foreach (var (from, to, width) in branches) roots = MathF.Min(roots, Segment(p, from, to) - width);
        return MathF.Min(MathF.Min(stem, soil), roots);
    }
}
