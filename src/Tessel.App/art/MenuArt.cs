using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Tessel.App.Art.Shapes;

namespace Tessel.App.Art;

/// <summary>
/// The menu's pictures, drawn in code: the field landscape behind the menu and the icons (sound on and off,
/// lock, stars, the busy ring, the chevron). Shapes are signed-distance functions sampled once per pixel, so
/// every edge is anti-aliased; each picture is made once per process.
/// </summary>
public static class MenuArt
{
    static readonly Dictionary<string, Sprite> cache = new();
    static readonly object gate = new();
    static Task? preparing;

    /// <summary>Starts drawing every picture on a worker thread, so the menu finds them made; the splash shows meanwhile.</summary>
    /// <remarks>Only memory is written off the main thread: the textures reach the GPU when they are first drawn.</remarks>
    public static void Prepare()
    {
        lock (gate) preparing ??= Task.Run(() =>
        {
            Landscape();
            SoundOn(); SoundOff(); Lock(); StarFull(); StarEmpty(); BusyRing(); Chevron(); Play(); Group(); Disc();
        });
    }

    /// <summary>A field of crop rows under a soft evening sky, with hills between: wide enough for any window shape.</summary>
    public static Sprite Landscape() => Cached("menu-landscape", () => Sprite.Create(PaintLandscape(1024, 576)));

    /// <summary>A speaker with sound waves: sound is on, a click mutes.</summary>
    public static Sprite SoundOn() => Cached("icon-sound-on", () => Icon(96, (x, y) => MathF.Min(Speaker(x, y), Waves(x, y))));

    /// <summary>A speaker with a cross: sound is off, a click unmutes.</summary>
    public static Sprite SoundOff() => Cached("icon-sound-off", () => Icon(96, (x, y) => MathF.Min(Speaker(x, y), Cross(x, y))));

    public static Sprite Lock() => Cached("icon-lock", () => Icon(96, LockShape));

    public static Sprite StarFull() => Cached("icon-star-full", () => Icon(96, (x, y) => Star(x, y, 40, 17)));

    /// <summary>An outlined star for a star not earned.</summary>
    public static Sprite StarEmpty() => Cached("icon-star-empty", () => Icon(96, (x, y) => MathF.Abs(Star(x, y, 38, 16)) - 3f));

    /// <summary>Three quarters of a ring with round ends, for the busy indicator to turn.</summary>
    public static Sprite BusyRing() => Cached("icon-busy-ring", () => Icon(128, (x, y) => Arc(x, y, 64, 64, 48, 11, 270, towards: -90)));

    /// <summary>A small downward chevron for drop-down boxes.</summary>
    public static Sprite Chevron() => Cached("icon-chevron", () => Icon(64, (x, y) =>
        MathF.Min(Segment(x, y, 16, 24, 32, 40, 5), Segment(x, y, 32, 40, 48, 24, 5))));

    /// <summary>A rounded "play" triangle pointing right.</summary>
    public static Sprite Play() => Cached("icon-play", () => Icon(128, (x, y) =>
        MathF.Max(MathF.Max(44 - x, (x - 44) * 0.5f + MathF.Abs(y - 64) - 40), x - 100) - 2));

    /// <summary>Three people side by side, for a class led by a trainer.</summary>
    public static Sprite Group() => Cached("icon-group", () => Icon(128, (x, y) =>
    {
        float Person(float cx, float scale) => MathF.Min(
            Circle(x, y, cx, 52 - 6 * scale, 13 * scale),
            MathF.Max(Circle(x, y, cx, 104, 30 * scale), y - 104));
        float middle = Person(64, 1.15f);
        // The side figures stand behind the middle one, cut back so a thin gap outlines it.
        float sides = MathF.Max(MathF.Min(Person(30, 0.9f), Person(98, 0.9f)), -(middle - 5));
        return MathF.Min(middle, sides);
    }));

    /// <summary>A tick, for a request that went through.</summary>
    public static Sprite Tick() => Cached("icon-tick", () => Icon(96, (x, y) =>
        MathF.Min(Segment(x, y, 18, 50, 38, 72, 12), Segment(x, y, 38, 72, 78, 26, 12))));

    /// <summary>A filled circle, for knobs and badges.</summary>
    public static Sprite Disc() => Cached("shape-disc", () => Icon(128, (x, y) => Circle(x, y, 64, 64, 62)));

    /// <summary>A circle's outline only, for a state that is off where <see cref="Disc"/> shows it on.</summary>
    public static Sprite Ring() => Cached("shape-ring", () => Icon(128, (x, y) => MathF.Abs(Circle(x, y, 64, 64, 52)) - 10));

    /// <summary>Tessel's mark on a dark rounded square, as a PNG for the window's icon.</summary>
    public static byte[] WindowIcon()
    {
        const int size = 64;
        var texture = new Texture2D(size, size);
        var back = new Vector3(0.12f, 0.17f, 0.13f);
        var leaf = new Vector3(0.37f, 0.62f, 0.35f);
        var leafLight = new Vector3(0.61f, 0.78f, 0.48f);
        var soil = new Vector3(0.69f, 0.52f, 0.33f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float outside = Box(px, py, 32, 32, 24, 24) - 8;
                var c = back;
                c = Vector3.Lerp(c, leaf, Math.Clamp(0.5f - (Box(px, py, 25, 24, 8, 8) - 4), 0, 1));
                c = Vector3.Lerp(c, leafLight, Math.Clamp(0.5f - (Box(px, py, 37, 36, 8, 8) - 4), 0, 1));
                c = Vector3.Lerp(c, soil, Math.Clamp(0.5f - (Box(px, py, 21, 45, 3, 3) - 2.5f), 0, 1));
                texture.SetPixel(x, y, new Color32(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(Math.Clamp(0.5f - outside, 0, 1))));
            }
        return texture.EncodeToPng();
    }

    static Sprite Cached(string name, Func<Sprite> make)
    {
        // One lock around the making too: a picture asked for while the worker draws it waits for it, and is made once.
        lock (gate)
        {
            if (cache.TryGetValue(name, out var sprite)) return sprite;
            sprite = make();
            sprite.Name = name;
            return cache[name] = sprite;
        }
    }

    /// <summary>A white icon from a distance function in pixels (negative inside), tinted by the image that shows it.</summary>
    static Sprite Icon(int size, Func<float, float, float> distance)
    {
        var texture = new Texture2D(size, size) { WrapMode = WrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = distance(x + 0.5f, y + 0.5f);
                texture.SetPixel(x, y, new Color32(255, 255, 255, Byte(Math.Clamp(0.5f - d, 0, 1))));
            }
        texture.Apply();
        return Sprite.Create(texture);
    }

    // ---- shapes, in the pixels of a 96-pixel icon unless noted ----------------------------------

    static float Speaker(float x, float y)
    {
        float box = Box(x, y, 24, 48, 10, 13) - 3;
        // The cone: a trapezoid widening to the right, as the intersection of four half-planes.
        float cone = MathF.Max(MathF.Max(x - 52, 30 - x), MathF.Abs(y - 48) - (13 + (x - 30) * 1.05f));
        return MathF.Min(box, cone - 1.5f);
    }

    static float Waves(float x, float y) =>
        MathF.Min(Arc(x, y, 50, 48, 16, 6, 90), Arc(x, y, 50, 48, 30, 6, 100));

    static float Cross(float x, float y) =>
        MathF.Min(Segment(x, y, 62, 36, 84, 60, 5), Segment(x, y, 62, 60, 84, 36, 5));

    static float LockShape(float x, float y)
    {
        float body = Box(x, y, 48, 62, 28, 22) - 6;
        float shackle = Arc(x, y, 48, 44, 17, 8, 180, towards: -90);
        float keyhole = Circle(x, y, 48, 58, 6);
        return MathF.Max(MathF.Min(body, shackle), -keyhole);
    }

    /// <summary>A ring stroke of radius <paramref name="r"/> and width <paramref name="width"/> spanning <paramref name="degrees"/>
    /// around the direction <paramref name="towards"/> (degrees from +x, rows growing downwards, so -90 is up), with round ends.</summary>
    static float Arc(float x, float y, float cx, float cy, float r, float width, float degrees, float towards = 0)
    {
        float px = x - cx, py = y - cy;
        float half = degrees / 2 * MathF.PI / 180;
        float centre = towards * MathF.PI / 180;
        float angle = MathF.Atan2(py, px) - centre;
        angle = MathF.Atan2(MathF.Sin(angle), MathF.Cos(angle));
        if (MathF.Abs(angle) <= half) return MathF.Abs(MathF.Sqrt(px * px + py * py) - r) - width / 2;
        float end = float.MaxValue;
        foreach (var a in new[] { centre - half, centre + half })
        {
            float ex = r * MathF.Cos(a) - px, ey = r * MathF.Sin(a) - py;
            end = MathF.Min(end, MathF.Sqrt(ex * ex + ey * ey));
        }
        return end - width / 2;
    }

    /// <summary>A five-pointed star centred in a 96-pixel icon, point up, of outer radius <paramref name="outer"/>.</summary>
    static float Star(float x, float y, float outer, float inner)
    {
        // Distance to the star's outline polygon, signed by the even-odd rule.
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float radius = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(48 + radius * MathF.Cos(a), 50 + radius * MathF.Sin(a));
        }
        var p = new Vector2(x, y);
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = points[j];
            var e = points[i] - a;
            var w = p - a;
            float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            best = MathF.Min(best, (w - e * h).Length());
            if ((points[i].Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - points[i].X) * (p.Y - points[i].Y) / (a.Y - points[i].Y) + points[i].X) inside = !inside;
        }
        return inside ? -best : best;
    }

    // ---- the landscape ------------------------------------------------------------------------

    static Texture2D PaintLandscape(int w, int h)
    {
        var texture = new Texture2D(w, h) { WrapMode = WrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        var skyTop = new Vector3(0.09f, 0.14f, 0.11f);
        var skyLow = new Vector3(0.27f, 0.36f, 0.27f);
        var glow = new Vector3(0.91f, 0.84f, 0.64f);
        var farHill = new Vector3(0.22f, 0.32f, 0.24f);
        var midHill = new Vector3(0.17f, 0.26f, 0.19f);
        var soil = new Vector3(0.27f, 0.22f, 0.15f);
        var crop = new Vector3(0.22f, 0.33f, 0.20f);
        var cropLight = new Vector3(0.28f, 0.40f, 0.23f);
        float vanishX = w * 0.55f, vanishY = h * 0.50f;

        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)h;
                var c = Vector3.Lerp(skyTop, skyLow, MathF.Pow(Math.Clamp(v / 0.6f, 0, 1), 1.6f));
                float gx = (x - w * 0.74f) / h, gy = (y - h * 0.47f) / h;
                c = Vector3.Lerp(c, glow, 0.34f * MathF.Exp(-(gx * gx * 2.2f + gy * gy * 7f) * 9f));

                float far = h * (0.47f + 0.035f * MathF.Sin(x * 0.0062f + 1.1f) + 0.018f * MathF.Sin(x * 0.017f + 0.3f));
                c = Vector3.Lerp(c, Vector3.Lerp(farHill, skyLow, 0.25f), Cover(y - far));
                float mid = h * (0.555f + 0.04f * MathF.Sin(x * 0.0041f + 2.3f) + 0.014f * MathF.Sin(x * 0.013f + 0.7f));
                c = Vector3.Lerp(c, midHill, Cover(y - mid));

                float fieldTop = h * (0.64f + 0.012f * MathF.Sin(x * 0.003f + 0.4f));
                float field = Cover(y - fieldTop);
                if (field > 0)
                {
                    // Crop rows run towards a point on the horizon; each row is a band of plants on bare soil.
                    float depth = (y - vanishY) / (h - vanishY);
                    float u = (x - vanishX) / MathF.Max(y - vanishY, 1) * 6f;
                    float band = u - MathF.Floor(u);
                    // Soft rounded rows rather than hard stripes; far rows blur into one tone.
                    float plant = 0.5f + 0.5f * MathF.Cos(2 * MathF.PI * (band - 0.5f));
                    float pixelsPerBand = MathF.Max(y - vanishY, 1) / 6f;
                    plant = 0.5f + (plant - 0.5f) * Math.Clamp(pixelsPerBand / 24f, 0, 1);
                    var ground = Vector3.Lerp(soil, soil * 0.8f, depth);
                    var leaves = Vector3.Lerp(crop, cropLight, 0.5f + 0.5f * MathF.Sin(x * 0.05f + y * 0.11f) * depth);
                    var fieldColour = Vector3.Lerp(Vector3.Lerp(ground, leaves, plant), midHill, 0.25f);
                    // Haze towards the horizon.
                    fieldColour = Vector3.Lerp(midHill, fieldColour, Math.Clamp(depth * 1.6f, 0, 1));
                    c = Vector3.Lerp(c, fieldColour, field);
                }

                // A soft vignette keeps the eye inside and the panels readable.
                float dx = x / (float)w - 0.5f, dy = v - 0.5f;
                c *= 1f - 0.55f * (dx * dx + dy * dy) - 0.25f * MathF.Max(0, v - 0.8f);
                texture.SetPixel(x, y, new Color32(Byte(c.X), Byte(c.Y), Byte(c.Z), 255));
            }
        texture.Apply();
        return texture;
    }

    /// <summary>How much of a pixel lies below an edge <paramref name="d"/> pixels above it: a one-pixel anti-aliased step.</summary>
    static float Cover(float d) => Math.Clamp(d + 0.5f, 0, 1);

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
