using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Tessel.App.Art.Shapes;

namespace Tessel.App.Art;

/// <summary>
/// The game scene's own icons, drawn in code as white shapes the images tint: pause, the three stages of the bar
/// (a clipboard, a hand lens, linked causes), a tick for a stage done, the Next and Back arrows and the rays
/// behind the final congratulation. Signed distances sampled once per pixel, so every edge is anti-aliased.
/// </summary>
public static class GameArt
{
    static readonly Dictionary<string, Sprite> cache = new();
    static readonly object gate = new();

    public static Sprite Pause() => Cached("icon-pause", 96, (x, y) => MathF.Min(Box(x, y, 34, 48, 8, 26), Box(x, y, 62, 48, 8, 26)) - 3);

    public static Sprite Tick() => Cached("icon-tick", 96, (x, y) => MathF.Min(Segment(x, y, 24, 50, 42, 68, 12), Segment(x, y, 42, 68, 74, 30, 12)));

    /// <summary>A clipboard with two lines of writing: the briefing.</summary>
    public static Sprite Brief() => Cached("icon-brief", 96, (x, y) =>
    {
        float board = MathF.Abs(Box(x, y, 48, 52, 24, 32) - 4) - 4;
        float clip = Box(x, y, 48, 20, 11, 6) - 3;
        float lines = MathF.Min(Segment(x, y, 36, 46, 60, 46, 6), MathF.Min(Segment(x, y, 36, 60, 60, 60, 6), Segment(x, y, 36, 74, 52, 74, 6)));
        return MathF.Min(MathF.Min(board, clip), lines);
    });

    /// <summary>A hand lens: the investigation.</summary>
    public static Sprite Lens() => Cached("icon-lens", 96, (x, y) =>
        MathF.Min(MathF.Abs(Circle(x, y, 42, 42, 22)) - 6, Segment(x, y, 58, 58, 78, 78, 14)));

    /// <summary>Three causes linked to one finding: the diagnosis.</summary>
    public static Sprite Links() => Cached("icon-links", 96, (x, y) =>
    {
        float nodes = MathF.Min(Circle(x, y, 48, 24, 10), MathF.Min(Circle(x, y, 22, 72, 10), Circle(x, y, 74, 72, 10)));
        float links = MathF.Min(Segment(x, y, 48, 24, 22, 72, 6), MathF.Min(Segment(x, y, 48, 24, 74, 72, 6), Segment(x, y, 22, 72, 74, 72, 6)));
        return MathF.Min(nodes, links);
    });

    public static Sprite ArrowRight() => Cached("icon-arrow-right", 96, (x, y) =>
        MathF.Min(Segment(x, y, 22, 48, 72, 48, 10), MathF.Min(Segment(x, y, 52, 26, 74, 48, 10), Segment(x, y, 52, 70, 74, 48, 10))));

    public static Sprite ArrowLeft() => Cached("icon-arrow-left", 96, (x, y) =>
        MathF.Min(Segment(x, y, 24, 48, 74, 48, 10), MathF.Min(Segment(x, y, 44, 26, 22, 48, 10), Segment(x, y, 44, 70, 22, 48, 10))));

    /// <summary>Soft rays around a bright middle, fading to nothing at the edge: the bloom behind the congratulation.</summary>
    public static Sprite Bloom() => CachedSprite("art-bloom", () => Sprite.Create(Paint.Texture(512, 512, "Bloom", (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
        float r = p.Length();
        float rays = 0.5f + 0.5f * MathF.Cos(MathF.Atan2(p.Y, p.X) * 12);
        float a = MathF.Max(0, 1 - r) * (0.35f + 0.65f * rays * rays) * MathF.Min(1, r * 3 + 0.3f);
        return new Vector4(1, 1, 1, Math.Clamp(a, 0, 1));
    }, FilterMode.Bilinear, WrapMode.Clamp)));

    static Sprite Cached(string name, int size, Func<float, float, float> distance) => CachedSprite(name, () =>
    {
        var texture = new Texture2D(size, size, name) { WrapMode = WrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = distance((x + 0.5f) * 96f / size, (y + 0.5f) * 96f / size) * size / 96f;
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)Math.Clamp(MathF.Round((0.5f - d) * 255), 0, 255)));
            }
        texture.Apply();
        return Sprite.Create(texture);
    });

    static Sprite CachedSprite(string name, Func<Sprite> make)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var sprite)) return sprite;
            sprite = make();
            sprite.Name = name;
            return cache[name] = sprite;
        }
    }

    // ---- shapes, in the pixels of a 96-pixel icon, rows growing downwards ----------------------------------------

}
