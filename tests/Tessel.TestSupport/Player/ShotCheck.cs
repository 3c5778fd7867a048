namespace Tessel.TestSupport.Player;

/// <summary>What a stage's screenshot must show: a drawn picture, changed since the last stage, with the thing the state places at a rectangle drawn there.</summary>
public static class ShotCheck
{
    /// <summary>Why the PNG is not a good picture of its stage, or null when it is.</summary>
    /// <param name="previous">The PNG of the stage before, which this one must differ from; null for the first.</param>
    /// <param name="mustShow">Where something stands out from the screen's background colour (a button, a token, the sample).</param>
    public static string? Problem(byte[] png, byte[]? previous, Box? mustShow)
    {
        var rgba = Engine.Rendering.Png.Decode(png, out int width, out int height);
        int n = width * height;
        int dark = 0;
        var colours = new HashSet<uint>();
        var counts = new Dictionary<uint, int>();
        for (int i = 0; i < n; i++)
        {
            uint p = Pixel(rgba, i);
            if (Luminance(p) < 12) dark++;
            if (colours.Count < 4096) colours.Add(p);
            // The background is the commonest colour at a coarse grain, so gradients and noise still count as one.
            uint coarse = p & 0xF0F0F0;
            counts[coarse] = counts.GetValueOrDefault(coarse) + 1;
        }
        if (dark > n * 0.6) return $"is black ({dark * 100 / n}% of pixels dark)";
        if (colours.Count < 64) return $"is nearly flat ({colours.Count} colours)";
        if (previous is not null)
        {
            var before = Engine.Rendering.Png.Decode(previous, out int w0, out int h0);
            if (w0 == width && h0 == height)
            {
                int changed = 0;
                for (int i = 0; i < n; i++)
                    if (Delta(Pixel(rgba, i), Pixel(before, i)) > 24) changed++;
                if (changed < n / 400) return "shows the same picture as the stage before";
            }
        }
        if (mustShow is { } box)
        {
            uint background = counts.MaxBy(c => c.Value).Key;
            int x0 = Math.Clamp((int)box.X, 0, width - 1), y0 = Math.Clamp((int)box.Y, 0, height - 1);
            int x1 = Math.Clamp((int)(box.X + box.W), x0 + 1, width), y1 = Math.Clamp((int)(box.Y + box.H), y0 + 1, height);
            int inside = 0, standsOut = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    inside++;
                    if (Delta(Pixel(rgba, y * width + x) & 0xF0F0F0, background) > 32) standsOut++;
                }
            if (standsOut < inside * 0.15) return $"shows nothing at {box} where the state places it ({standsOut * 100 / Math.Max(inside, 1)}% stands out from the background)";
        }
        return null;
    }

    static uint Pixel(byte[] rgba, int i) => (uint)(rgba[i * 4] << 16 | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2]);

    static int Luminance(uint p) => (int)((p >> 16 & 0xFF) * 299 + (p >> 8 & 0xFF) * 587 + (p & 0xFF) * 114) / 1000;

    static int Delta(uint a, uint b) =>
        Math.Max(Math.Abs((int)(a >> 16 & 0xFF) - (int)(b >> 16 & 0xFF)),
            Math.Max(Math.Abs((int)(a >> 8 & 0xFF) - (int)(b >> 8 & 0xFF)), Math.Abs((int)(a & 0xFF) - (int)(b & 0xFF))));
}
