/*
 * Decodes a PNG into packed 0xRRGGBB pixels and answers questions about their colours. Load hands
 * the file's bytes to Decode, which joins the compressed chunks, inflates them and has Unfilter
 * restore the rows from the top down; Create fills the same kind of array from a function, and
 * ToPng writes it out again. The array is not written to after construction. Background,
 * DistinctColours and Fraction clip their region to the image through Pixels, while MeanX needs
 * one that lies inside it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tessel.EndToEnd;

/// <summary>A screenshot read from a PNG file (8-bit grey, grey-alpha, RGB or RGBA, not interlaced), with pixel statistics.</summary>
public sealed class Screenshot
{
    /// <summary>
    /// Row by row from the top, with pixel (x, y) at y * Width + x. The top byte stays zero, since
    /// Create masks it off and Decode packs three bytes, so equal colours are equal numbers.
    /// </summary>
    readonly uint[] pixels;

    public int Width { get; }
    public int Height { get; }

    Screenshot(int width, int height, uint[] pixels) { Width = width; Height = height; this.pixels = pixels; }

    /// <summary>An image made in code: <paramref name="pixel"/> gives 0xRRGGBB at (x, y), top-left origin.</summary>
    public static Screenshot Create(int width, int height, Func<int, int, uint> pixel)
    {
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = pixel(x, y) & 0xFFFFFF;
        return new Screenshot(width, height, pixels);
    }

    /// <summary>The image as an opaque RGBA PNG file.</summary>
    public byte[] ToPng()
    {
        var rgba = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            rgba[i * 4] = (byte)(pixels[i] >> 16);
            rgba[i * 4 + 1] = (byte)(pixels[i] >> 8);
            rgba[i * 4 + 2] = (byte)pixels[i];
            rgba[i * 4 + 3] = 255;
        }
        return Engine.Rendering.Png.Encode(Width, Height, rgba);
    }

    /// <summary>Whether every channel of two colours (0xRRGGBB) is within <paramref name="tolerance"/>.</summary>
    public static bool Near(uint a, uint b, int tolerance = 6) => ChannelDelta(a, b) <= tolerance;

    /// <summary>The largest difference between the channels of two colours.</summary>
    public static int ChannelDelta(uint a, uint b) =>
        Math.Max(Math.Abs((int)(a >> 16 & 0xFF) - (int)(b >> 16 & 0xFF)),
            Math.Max(Math.Abs((int)(a >> 8 & 0xFF) - (int)(b >> 8 & 0xFF)), Math.Abs((int)(a & 0xFF) - (int)(b & 0xFF))));

    /// <summary>The pixel at (x, y), top-left origin, as 0xRRGGBB (alpha dropped: the screen is opaque).</summary>
    public uint this[int x, int y] => pixels[y * Width + x];

    /// <summary>The most common colour of a region: the background a scene was cleared to.</summary>
    public uint Background(Region? region = null)
    {
        var counts = new Dictionary<uint, int>();
        foreach (var p in Pixels(region ?? Whole)) counts[p] = counts.GetValueOrDefault(p) + 1;
        // A region with no pixel inside the image leaves no counts, and MaxBy then throws
        // InvalidOperationException.
        return counts.MaxBy(c => c.Value).Key;
    }

    public int DistinctColours(Region? region = null) => Pixels(region ?? Whole).Distinct().Count();

    /// <summary>The share of a region's pixels that pass the test.</summary>
    public double Fraction(Region region, Func<uint, bool> test)
    {
        long hits = 0, all = 0;
        foreach (var p in Pixels(region)) { all++; if (test(p)) hits++; }
        // Pixels outside the image count in neither number, and a region with none inside gives 0
        // rather than NaN.
        return all == 0 ? 0 : hits / (double)all;
    }

    /// <summary>The mean x of the region's pixels that pass the test, or NaN if none do.</summary>
    public double MeanX(Region region, Func<uint, bool> test)
    {
        double sum = 0; long n = 0;
        for (int y = region.Y; y < region.Y + region.Height; y++)
            for (int x = region.X; x < region.X + region.Width; x++)
                if (test(this[x, y])) { sum += x; n++; }
        return n == 0 ? double.NaN : sum / n;
    }

    /// <summary>
    /// The weights add up to 1, so the result runs from 0 for black to 255 for white.
    /// </summary>
    public static double Luminance(uint rgb) => 0.2126 * (rgb >> 16 & 0xFF) + 0.7152 * (rgb >> 8 & 0xFF) + 0.0722 * (rgb & 0xFF);

    Region Whole => new(0, 0, Width, Height);

    IEnumerable<uint> Pixels(Region r)
    {
        // The bounds are clipped: a region with X = -5 and Width = 10 yields columns 0 to 4 on an
        // image at least 5 wide.
        for (int y = Math.Max(0, r.Y); y < Math.Min(Height, r.Y + r.Height); y++)
            for (int x = Math.Max(0, r.X); x < Math.Min(Width, r.X + r.Width); x++)
                yield return this[x, y];
    }

    public static Screenshot Load(string path) => Decode(File.ReadAllBytes(path));

    public static Screenshot Decode(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks are pieces of one zlib stream, cut at any byte, so they are joined
        // before inflating.
        using var compressed = new MemoryStream();
        for (int at = 8; at + 8 <= png.Length;)
        {
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, hence 12
            // + length to the next: the 13-byte header at 8 puts the second chunk at 33.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (length < 0 || at + 12 + length > png.Length) throw new InvalidDataException("PNG chunk runs past the end");
            var body = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8], colour = body[9], interlace = body[12];
                // Colour types outside these four, such as palette images, give 0 channels and are
                // refused below.
                channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                    throw new NotSupportedException($"PNG with depth {depth}, colour type {colour}, interlace {interlace}");
            }
            else if (type == "IDAT") compressed.Write(body);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG has no image header");

        compressed.Position = 0;
        using var inflated = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // Zeros stand in for the row above the first one, as the PNG filters expect.
        var previous = new byte[stride];
        var row = new byte[stride];
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            // At the end of the data this is -1, and ReadExactly then throws before the value is
            // used.
            int filter = inflated.ReadByte();
            inflated.ReadExactly(row);
            Unfilter(filter, row, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                pixels[y * width + x] = channels < 3
                    ? (uint)(row[i] << 16 | row[i] << 8 | row[i])
                    : (uint)(row[i] << 16 | row[i + 1] << 8 | row[i + 2]);
            }
            (previous, row) = (row, previous);
        }
        return new Screenshot(width, height, pixels);
    }

    static void Unfilter(int filter, byte[] row, byte[] above, int bpp)
    {
        // Works in place from left to right, because the byte to the left must already be restored
        // when it is read. The byte addition wraps at 256: with filter 1 and one channel, 250, 10
        // becomes 250, 4.
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0, up = above[i], corner = i >= bpp ? above[i - bpp] : 0;
            row[i] += filter switch
            {
                0 => 0,
                1 => (byte)left,
                2 => (byte)up,
                3 => (byte)((left + up) / 2),
                4 => Paeth(left, up, corner),
                _ => throw new InvalidDataException($"PNG row filter {filter}"),
            };
        }
    }

    static byte Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, at distances 8, 2 and 6, so 20 is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }
}

/// <summary>A rectangle of pixels, top-left origin.</summary>
public readonly record struct Region(int X, int Y, int Width, int Height);
