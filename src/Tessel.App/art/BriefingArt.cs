using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;
using static Tessel.App.Art.Shapes;

namespace Tessel.App.Art;

/// <summary>
/// The briefing's pictures that scenarios name: the weather icons and the field seen from above with where the
/// affected plants stand (<see cref="FieldPictures"/>). Painted from shapes, each edge anti-aliased, and made only
/// when a briefing first asks.
/// </summary>
public static class BriefingArt
{
    public const string Hot = "images/weather/hot", HeavyRain = "images/weather/heavy-rain", Humid = "images/weather/humid",
        Dry = "images/weather/dry", Sunny = "images/weather/sunny", Cool = "images/weather/cool",
        Cloudy = "images/weather/cloudy", Windy = "images/weather/windy", ColdNights = "images/weather/cold-nights",
        Drizzle = "images/weather/drizzle", Heatwave = "images/weather/heatwave";
    public const string PatchesLowGround = "images/field/patches-low-ground";
    /// <summary>Icons are painted at the size the briefing shows them (its slots take their native size).</summary>
    public const int IconSize = 96;
    const int FieldSize = 512;

    public static void Register()
    {
        Resources.RegisterGenerated(Hot, typeof(Texture2D), () => Icon("Weather: hot", HotIcon));
        Resources.RegisterGenerated(HeavyRain, typeof(Texture2D), () => Icon("Weather: heavy rain", HeavyRainIcon));
        Resources.RegisterGenerated(Humid, typeof(Texture2D), () => Icon("Weather: humid", HumidIcon));
        Resources.RegisterGenerated(Dry, typeof(Texture2D), () => Icon("Weather: dry", DryIcon));
        Resources.RegisterGenerated(Sunny, typeof(Texture2D), () => Icon("Weather: sunny", SunnyIcon));
        Resources.RegisterGenerated(Cool, typeof(Texture2D), () => Icon("Weather: cool", CoolIcon));
        Resources.RegisterGenerated(Cloudy, typeof(Texture2D), () => Icon("Weather: cloudy", CloudyIcon));
        Resources.RegisterGenerated(Windy, typeof(Texture2D), () => Icon("Weather: windy", WindyIcon));
        Resources.RegisterGenerated(ColdNights, typeof(Texture2D), () => Icon("Weather: cold nights", ColdNightsIcon));
        Resources.RegisterGenerated(Drizzle, typeof(Texture2D), () => Icon("Weather: drizzle", DrizzleIcon));
        Resources.RegisterGenerated(Heatwave, typeof(Texture2D), () => Icon("Weather: heatwave", HeatwaveIcon));
        Resources.RegisterGenerated(PatchesLowGround, typeof(Texture2D), PaintPatchesLowGround);
        FieldPictures.Register();
    }

    /// <summary>Every weather icon a scenario can name.</summary>
    public static readonly string[] WeatherPaths = [Hot, HeavyRain, Humid, Dry, Sunny, Cool, Cloudy, Windy, ColdNights, Drizzle, Heatwave];

    /// <summary>Every field picture a scenario can name.</summary>
    public static string[] FieldPaths => [PatchesLowGround, .. FieldPictures.Paths];

    static readonly Vector3 SunYellow = Rgb("#f2c14e"), SunOrange = Rgb("#e8833a"), CloudLight = Rgb("#e9eef0"), CloudGrey = Rgb("#aab4ba"),
        RainBlue = Rgb("#5fa8e0"), Soil = Rgb("#b08455"), Frost = Rgb("#bfe3f2"), Mercury = Rgb("#d9534f");

    /// <summary>Paints an icon from layers drawn back to front: each gives a distance in icon pixels (negative inside) and a colour.</summary>
    static object Icon(string name, Func<float, float, (float Distance, Vector3 Colour)[]> layers) =>
        Paint.Texture(IconSize, IconSize, name, (u, v) =>
        {
            float x = u * IconSize, y = (1 - v) * IconSize;
            var colour = Vector3.Zero;
            float alpha = 0;
            foreach (var (d, c) in layers(x, y))
            {
                float a = Math.Clamp(0.5f - d, 0, 1);
                colour = Vector3.Lerp(colour, c, alpha <= 0 ? 1 : a);
                alpha = a + alpha * (1 - a);
            }
            return new Vector4(colour, alpha);
        }, FilterMode.Bilinear, Engine.Rendering.WrapMode.Clamp);

    static (float, Vector3)[] HotIcon(float x, float y) =>
    [
        (Rays(x, y, 40, 48, 28, 42, 12, 5), SunOrange),
        (Circle(x, y, 40, 48, 22), SunYellow),
        // A thermometer at the right, full to the top.
        (Segment(x, y, 76, 20, 76, 70, 14), CloudLight),
        (Circle(x, y, 76, 76, 11), CloudLight),
        (Segment(x, y, 76, 26, 76, 72, 6), Mercury),
        (Circle(x, y, 76, 76, 7), Mercury),
    ];

    static (float, Vector3)[] SunnyIcon(float x, float y) =>
    [
        (Rays(x, y, 48, 48, 30, 44, 8, 6), SunOrange),
        (Circle(x, y, 48, 48, 24), SunYellow),
    ];

    static float Cloud(float x, float y, float cx, float cy, float scale) =>
        MathF.Min(MathF.Min(Circle(x, y, cx - 16 * scale, cy + 4 * scale, 14 * scale), Circle(x, y, cx + 2 * scale, cy - 6 * scale, 19 * scale)),
            MathF.Min(Circle(x, y, cx + 20 * scale, cy + 5 * scale, 13 * scale), Box(x, y, cx + 2 * scale, cy + 10 * scale, 28 * scale, 9 * scale)));

    static (float, Vector3)[] HeavyRainIcon(float x, float y)
    {
        float rain = float.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            float x0 = 22 + i * 13;
            rain = MathF.Min(rain, Segment(x, y, x0, 58 + (i % 2) * 6, x0 - 7, 82 + (i % 2) * 6, 5));
        }
        return [(rain, RainBlue), (Cloud(x, y, 48, 34, 1.15f), CloudGrey)];
    }

    static (float, Vector3)[] HumidIcon(float x, float y)
    {
        // A drop with haze lines: water hanging in warm air.
        float drop = MathF.Max(Circle(x, y, 40, 58, 20), -Circle(x, y, 40, 58, 30) - 100);
        float tip = Triangle(x, y, new Vector2(40, 16), new Vector2(23, 48), new Vector2(57, 48));
        float haze = MathF.Min(Segment(x, y, 66, 34, 86, 34, 6), MathF.Min(Segment(x, y, 62, 50, 88, 50, 6), Segment(x, y, 66, 66, 86, 66, 6)));
        return [(MathF.Min(drop, tip), RainBlue), (haze, CloudGrey), (Circle(x, y, 33, 60, 6), Frost)];
    }

    static (float, Vector3)[] DryIcon(float x, float y)
    {
        // Sun over cracked ground.
        float ground = Box(x, y, 48, 78, 40, 12) - 3;
        float cracks = MathF.Min(MathF.Min(Segment(x, y, 26, 68, 32, 88, 3), Segment(x, y, 48, 68, 44, 80, 3)),
            MathF.Min(Segment(x, y, 44, 80, 52, 90, 3), Segment(x, y, 68, 68, 72, 88, 3)));
        return
        [
            (Rays(x, y, 48, 36, 22, 32, 8, 5), SunOrange),
            (Circle(x, y, 48, 36, 16), SunYellow),
            (ground, Soil),
            (cracks, Rgb("#6e4f30")),
        ];
    }

    static (float, Vector3)[] CoolIcon(float x, float y)
    {
        float flake = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3;
            float dx = MathF.Cos(a) * 30, dy = MathF.Sin(a) * 30;
            flake = MathF.Min(flake, Segment(x, y, 48 - dx, 48 - dy, 48 + dx, 48 + dy, 6));
        }
        return [(flake, Frost), (Circle(x, y, 48, 48, 7), CloudLight)];
    }

    static (float, Vector3)[] CloudyIcon(float x, float y) =>
    [
        (Cloud(x, y, 58, 36, 0.85f), CloudGrey),
        (Cloud(x, y, 42, 56, 1.1f), CloudLight),
    ];

    static (float, Vector3)[] DrizzleIcon(float x, float y)
    {
        // Fewer, shorter and finer drops than heavy rain, from a paler cloud.
        float drops = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            float x0 = 28 + i * 14, y0 = 62 + (i % 2) * 10;
            drops = MathF.Min(drops, Segment(x, y, x0, y0, x0 - 2, y0 + 6, 3.5f));
        }
        return [(drops, RainBlue), (Cloud(x, y, 48, 36, 1.05f), CloudLight)];
    }

    static (float, Vector3)[] WindyIcon(float x, float y)
    {
        // Three gusts, each a stroke that ends in a curl.
        float gusts = MathF.Min(Gust(x, y, 12, 34, 54, 9), MathF.Min(Gust(x, y, 8, 52, 70, 11), Gust(x, y, 18, 70, 46, 8)));
        return [(gusts, CloudGrey)];
    }

    /// <summary>A horizontal stroke from <paramref name="x0"/> of <paramref name="length"/>, curling up and back at its right end.</summary>
    static float Gust(float x, float y, float x0, float y0, float length, float curl)
    {
        float line = Segment(x, y, x0, y0, x0 + length, y0, 6);
        // Three quarters of a ring above the stroke's end, open towards the lower left.
        float cx = x0 + length, cy = y0 - curl;
        float ring = MathF.Abs(Circle(x, y, cx, cy, curl)) - 3;
        bool open = x < cx && y > cy;
        return MathF.Min(line, open ? float.MaxValue : ring);
    }

    static (float, Vector3)[] ColdNightsIcon(float x, float y)
    {
        // A crescent moon with stars, and a thermometer nearly empty.
        float moon = MathF.Max(Circle(x, y, 38, 44, 24), -Circle(x, y, 50, 36, 20));
        float stars = MathF.Min(Star(x, y, 56, 68, 6), MathF.Min(Star(x, y, 20, 76, 4.5f), Star(x, y, 58, 16, 4)));
        return
        [
            (moon, Frost),
            (stars, CloudLight),
            (Segment(x, y, 80, 20, 80, 70, 14), CloudLight),
            (Circle(x, y, 80, 76, 11), CloudLight),
            (Segment(x, y, 80, 62, 80, 72, 6), RainBlue),
            (Circle(x, y, 80, 76, 7), RainBlue),
        ];
    }

    /// <summary>A four-pointed twinkle of radius <paramref name="r"/>.</summary>
    static float Star(float x, float y, float cx, float cy, float r) =>
        MathF.Min(Segment(x, y, cx - r, cy, cx + r, cy, r * 0.45f), Segment(x, y, cx, cy - r, cx, cy + r, r * 0.45f));

    static (float, Vector3)[] HeatwaveIcon(float x, float y)
    {
        // A large sun over three lines of shimmering air, the thermometer past its top.
        float shimmer = MathF.Min(Wave(x, y, 12, 62, 54), MathF.Min(Wave(x, y, 12, 73, 54), Wave(x, y, 12, 84, 54)));
        return
        [
            (Rays(x, y, 36, 30, 20, 28, 10, 5), SunOrange),
            (Circle(x, y, 36, 30, 16), SunYellow),
            (shimmer, SunOrange),
            (Segment(x, y, 80, 12, 80, 70, 14), CloudLight),
            (Circle(x, y, 80, 76, 11), CloudLight),
            (Segment(x, y, 80, 12, 80, 72, 6), Mercury),
            (Circle(x, y, 80, 76, 7), Mercury),
        ];
    }

    /// <summary>A wavy stroke of <paramref name="length"/> from (<paramref name="x0"/>, <paramref name="y0"/>), two waves long.</summary>
    static float Wave(float x, float y, float x0, float y0, float length)
    {
        float best = float.MaxValue;
        const int steps = 16;
        for (int i = 0; i < steps; i++)
        {
            float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
            float ax = x0 + t0 * length, bx = x0 + t1 * length;
            float ay = y0 + 3 * MathF.Sin(t0 * 4 * MathF.PI), by = y0 + 3 * MathF.Sin(t1 * 4 * MathF.PI);
            best = MathF.Min(best, Segment(x, y, ax, ay, bx, by, 4));
        }
        return best;
    }

    // ---- the field from above -----------------------------------------------------------------------------------

    /// <summary>
    /// A field of crop rows seen from above. The ground falls towards the lower left, where it is darker and wetter
    /// (drawn with contour lines); the wilted plants (yellow-brown) stand in patches there, the rest are green.
    /// </summary>
    static object PaintPatchesLowGround() => Paint.Texture(FieldSize, FieldSize, "Field: patches on low ground", (u, v) =>
    {
        // Wetness grows towards the low corner (u 0, v 0), with a soft, irregular edge.
        float low = Math.Clamp(1.25f - 1.6f * MathF.Sqrt(u * u * 0.9f + v * v) + 0.12f * (Fbm(u * 4, v * 4, 31) - 0.5f), 0, 1);
        var soil = Vector3.Lerp(Rgb("#cfa878"), Rgb("#5b4a3c"), low);
        // Contours of the slope, faint.
        float level = (1.6f * MathF.Sqrt(u * u * 0.9f + v * v)) * 6;
        float contour = MathF.Abs(level - MathF.Round(level));
        soil = Vector3.Lerp(soil, soil * 0.82f, Math.Clamp(1 - contour * 22, 0, 1) * 0.6f);

        // Rows run up the picture; a plant every 1/14 along a row.
        const int rows = 11, perRow = 13;
        float ru = u * rows, rv = v * perRow;
        float cu = MathF.Floor(ru) + 0.5f, cv = MathF.Floor(rv) + 0.5f;
        float dx = (ru - cu) / rows, dy = (rv - cv) / perRow;
        float distance = MathF.Sqrt(dx * dx + dy * dy) * FieldSize;
        float radius = 10.5f + 2.5f * Hash((int)cu, (int)cv, 5);
        if (distance > radius + 1) return Paint.Opaque(soil);

        // A plant is affected where the ground is wet, in patches, not everywhere there.
        float plantU = cu / rows, plantV = cv / perRow;
        float plantLow = Math.Clamp(1.25f - 1.6f * MathF.Sqrt(plantU * plantU * 0.9f + plantV * plantV), 0, 1);
        bool wilted = plantLow > 0.35f && Fbm(plantU * 3.5f, plantV * 3.5f, 77) > 0.42f;
        var leaf = wilted ? Vector3.Lerp(Rgb("#f0cf4a"), Rgb("#d79a2e"), Hash((int)cu, (int)cv, 9)) : Vector3.Lerp(Rgb("#3f8a33"), Rgb("#62b04a"), Hash((int)cu, (int)cv, 9));
        // Darker towards the plant's edge, like a crown seen from above.
        leaf *= 1.08f - 0.25f * (distance / radius);
        float coverage = Math.Clamp(radius + 0.5f - distance, 0, 1);
        return Paint.Opaque(Vector3.Lerp(soil, leaf, coverage));
    }, FilterMode.Bilinear, Engine.Rendering.WrapMode.Clamp);

    // ---- shapes -------------------------------------------------------------------------------------------------

    /// <summary><paramref name="count"/> rays from radius <paramref name="inner"/> to <paramref name="outer"/> around a centre.</summary>
    static float Rays(float x, float y, float cx, float cy, float inner, float outer, int count, float width)
    {
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            float a = i * 2 * MathF.PI / count;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            best = MathF.Min(best, Segment(x, y, cx + c * inner, cy + s * inner, cx + c * outer, cy + s * outer, width));
        }
        return best;
    }

    static float Triangle(float x, float y, Vector2 a, Vector2 b, Vector2 c)
    {
        var p = new Vector2(x, y);
        float Edge(Vector2 e0, Vector2 e1)
        {
            var e = e1 - e0;
            var n = Vector2.Normalize(new Vector2(-e.Y, e.X));
            return Vector2.Dot(p - e0, n);
        }
        // Counter-clockwise in rows growing downwards: outside where any edge's distance is positive.
        float d = MathF.Max(Edge(a, b), MathF.Max(Edge(b, c), Edge(c, a)));
        return d;
    }
}
