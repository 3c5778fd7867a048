/*
 * Converts between PNG files and RGBA8 pixel arrays. Decoding walks the chunks in one pass,
 * checking each CRC and collecting palette, transparency and compressed data, then inflates the
 * data into one buffer, undoes the row filters in place and expands the samples to four bytes per
 * pixel. That order matters, since samples mean nothing until their row is unfiltered. Encoding
 * runs the other way but writes a single format, 8-bit RGBA, filtering and compressing row by row
 * before wrapping the result in chunks. The CRC table is the one piece of shared state and is
 * read-only after start-up.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>How <see cref="Png.Encode"/> filters rows before compression.</summary>
public enum PngFilter
{
    /// <summary>Rows unfiltered: fastest to write.</summary>
    None,
    /// <summary>Each row takes the filter with the smallest sum of signed bytes, which usually compresses best.</summary>
    Adaptive,
}

/// <summary>
/// A managed PNG codec. Decodes non-interlaced images of every colour type and bit depth (16-bit samples are
/// reduced to 8) into RGBA8 with row 0 at the top; encodes RGBA8. Damaged input throws
/// <see cref="InvalidDataException"/> with the reason.
/// </summary>
public static class Png
{
    /// <summary>Largest width or height accepted, and the largest pixel count (guards against decompression bombs).</summary>
    public const int MaxDimension = 16384;
    /// <summary>
    /// Equals 67,108,864, so an RGBA8 buffer is at most 268,435,456 bytes. The int arithmetic on
    /// pixel offsets, such as width * height * 4, relies on this limit to stay clear of overflow.
    /// </summary>
    public const long MaxPixels = 1L << 26;

    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly uint[] CrcTable = MakeCrcTable();

    readonly record struct Header(int Width, int Height, int Depth, int ColourType)
    {
        /// <summary>
        /// Samples per pixel. A palette image (3) stores one index, not three colours, and the
        /// default covers type 6 because ReadHeader lets no other value through.
        /// </summary>
        public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        public int BitsPerPixel => Channels * Depth;
        /// <summary>
        /// Rounds up to whole bytes, since each row starts on a byte boundary: 10 pixels of 1 bit
        /// give (10 + 7) / 8 = 2 bytes. The filter byte in front of each row is not included.
        /// </summary>
        public int RowBytes => (int)(((long)Width * BitsPerPixel + 7) / 8);
    }

    /// <summary>Decodes a PNG file into RGBA8 pixels, 4 bytes per pixel, row 0 at the top.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> png, out int width, out int height)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw Damaged("the PNG signature is missing");
        Header? header = null;
        byte[]? palette = null, paletteAlpha = null;
        int[]? transparentKey = null;
        using var compressed = new MemoryStream();
        int pos = Signature.Length;
        for (bool ended = false; !ended;)
        {
            // A chunk takes 12 bytes even when its body is empty: length, type and CRC at 4 bytes
            // each.
            if (pos + 12 > png.Length) throw Damaged("the file ends before its IEND chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            // The 12L makes the sum a long, so a huge length cannot wrap round and pass. After
            // this check the casts of length to int and the slices below stay in range.
            if (length > int.MaxValue || pos + 12L + length > png.Length) throw Damaged($"the chunk at byte {pos} is truncated");
            var type = png.Slice(pos + 4, 4);
            var body = png.Slice(pos + 8, (int)length);
            var name = ChunkName(type, pos);
            // The CRC covers the type and the body but not the length field, hence the slice of 4
            // + length bytes from the type.
            if (Crc(png.Slice(pos + 4, 4 + (int)length)) != BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]))
                throw Damaged($"the CRC of chunk {name} does not match");
            // Guarantees a header for all later chunks, which is what allows the header!.Value
            // uses below.
            if (header is null && name != "IHDR") throw Damaged("the first chunk is not IHDR");
            // Moves past the whole chunk before the switch; body and type are already sliced, so
            // they are unaffected. After a 13-byte IHDR, pos goes from 8 to 33.
            pos += 12 + (int)length;
            switch (name)
            {
                case "IHDR":
                    if (header is not null) throw Damaged("it has two IHDR chunks");
                    header = ReadHeader(body);
                    break;
                case "PLTE":
                    if (length == 0 || length % 3 != 0 || length / 3 > 256) throw Damaged("the palette has a bad length");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // For palette images this needs PLTE to have been read already, as the alpha
                    // list is checked against the palette's size.
                    ReadTransparency(body, header!.Value, palette, ref paletteAlpha, ref transparentKey);
                    break;
                case "IDAT":
                    // The IDAT bodies are pieces of one zlib stream that may be cut anywhere, so
                    // they are joined here and decompressed only after the last chunk.
                    compressed.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // Bit 5 of the first letter marks ancillary chunks, which may be skipped.
                    if ((type[0] & 0x20) == 0) throw Damaged($"it has the unknown critical chunk {name}");
                    break;
            }
        }
        var h = header!.Value;
        if (h.ColourType == 3 && palette is null) throw Damaged("the palette is missing");
        if (compressed.Length == 0) throw Damaged("it has no image data");
        // The extra byte per row is the filter type that precedes the row's data.
        var raw = Inflate(compressed, (long)h.Height * (h.RowBytes + 1));
        Unfilter(raw, h);
        width = h.Width;
        height = h.Height;
        return ToRgba(raw, h, palette, paletteAlpha, transparentKey);
    }

    static InvalidDataException Damaged(string reason) => new($"Damaged PNG: {reason}.");

    static string ChunkName(ReadOnlySpan<byte> type, int pos)
    {
        foreach (var b in type)
            if (!char.IsAsciiLetter((char)b)) throw Damaged($"the chunk at byte {pos} has an invalid type");
        return System.Text.Encoding.ASCII.GetString(type);
    }

    static Header ReadHeader(ReadOnlySpan<byte> body)
    {
        if (body.Length != 13) throw Damaged("the IHDR chunk has a bad length");
        // Read as unsigned so that values above int.MaxValue fail the size check below instead of
        // turning negative.
        uint w = BinaryPrimitives.ReadUInt32BigEndian(body), hgt = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        int depth = body[8], colour = body[9];
        if (w == 0 || hgt == 0) throw Damaged("the image is empty");
        // Both limits are needed: 16384 × 16384 passes the dimension test but is four times
        // MaxPixels.
        if (w > MaxDimension || hgt > MaxDimension || (long)w * hgt > MaxPixels)
            throw new InvalidDataException($"PNG image of {w} × {hgt} pixels is larger than supported.");
        bool valid = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!valid) throw Damaged($"colour type {colour} with bit depth {depth} is not a valid combination");
        if (body[10] != 0 || body[11] != 0) throw Damaged("it names an unknown compression or filter method");
        if (body[12] == 1) throw new InvalidDataException("Interlaced PNG images are not supported; save the image without interlacing.");
        if (body[12] != 0) throw Damaged("it names an unknown interlace method");
        return new Header((int)w, (int)hgt, depth, colour);
    }

    /// <summary>
    /// Fills one of the two outputs, depending on colour type: an alpha per palette entry, or a
    /// single colour to be made transparent. The key keeps the file's own sample values, not scaled
    /// to 8 bits, because ToRgba compares it with unscaled samples.
    /// </summary>
    static void ReadTransparency(ReadOnlySpan<byte> body, Header h, byte[]? palette, ref byte[]? paletteAlpha, ref int[]? key)
    {
        switch (h.ColourType)
        {
            case 3:
                // The list may be shorter than the palette; ToRgba treats the entries it leaves
                // out as opaque.
                if (palette is null || body.Length > palette.Length / 3) throw Damaged("the transparency chunk does not fit the palette");
                paletteAlpha = body.ToArray();
                break;
            case 0:
                if (body.Length != 2) throw Damaged("the transparency chunk has a bad length");
                key = [BinaryPrimitives.ReadUInt16BigEndian(body)];
                break;
            case 2:
                if (body.Length != 6) throw Damaged("the transparency chunk has a bad length");
                key = [BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..])];
                break;
            // Colour types with an alpha channel may not carry tRNS; an extra one is ignored.
        }
    }

    static byte[] Inflate(MemoryStream compressed, long expected)
    {
        // Sized from the header, so however far the stream would expand, no more than this many
        // bytes are kept.
        var raw = new byte[expected];
        compressed.Position = 0;
        int got;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress, leaveOpen: true);
            // A decompression stream may return less than asked for, so this keeps reading until
            // the buffer is full. An early end gives a short count rather than an exception,
            // letting the check below report how much arrived.
            got = z.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Damaged PNG: the image data cannot be decompressed ({e.Message}).", e);
        }
        if (got < expected) throw Damaged($"the image data is truncated ({got} of {expected} bytes)");
        return raw;
    }

    /// <summary>
    /// Turns stored differences back into real bytes, in place. Rows must go top to bottom and
    /// bytes left to right, because each prediction uses neighbours that have already been
    /// restored.
    /// </summary>
    static void Unfilter(byte[] raw, Header h)
    {
        // bpp is the distance in bytes to the matching byte of the pixel on the left. It is 6 for
        // 16-bit RGB; for 1-bit images 1 / 8 gives 0, so it is raised to 1 and the previous byte
        // is used.
        int rowBytes = h.RowBytes, stride = rowBytes + 1, bpp = Math.Max(1, h.BitsPerPixel / 8);
        for (int y = 0; y < h.Height; y++)
        {
            int start = y * stride + 1;
            var row = raw.AsSpan(start, rowBytes);
            var up = y > 0 ? raw.AsSpan(start - stride, rowBytes) : Span<byte>.Empty;
            int filter = raw[start - 1];
            switch (filter)
            {
                case 0: break;
                case 1:
                    // Starts at bpp because the first pixel has no left neighbour and counts it as
                    // 0. Additions wrap modulo 256, as the filters require: 200 + 100 gives 44.
                    for (int i = bpp; i < rowBytes; i++) row[i] += row[i - bpp];
                    break;
                case 2:
                    if (y > 0) for (int i = 0; i < rowBytes; i++) row[i] += up[i];
                    break;
                case 3:
                    // The average is taken in int, so the carry of a sum such as 255 + 255 is kept
                    // before halving.
                    for (int i = 0; i < rowBytes; i++)
                        row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + (y > 0 ? up[i] : 0)) >> 1);
                    break;
                case 4:
                    for (int i = 0; i < rowBytes; i++)
                        row[i] += Paeth(i >= bpp ? row[i - bpp] : (byte)0, y > 0 ? up[i] : (byte)0, i >= bpp && y > 0 ? up[i - bpp] : (byte)0);
                    break;
                default:
                    throw Damaged($"row {y} has the unknown filter type {filter}");
            }
        }
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and upper left (c) is closest to a + b - c. With a =
    /// 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins. Ties go to
    /// a, then b; decoder and encoder share this method, so they agree on that order.
    /// </summary>
    static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static byte[] ToRgba(byte[] raw, Header h, byte[]? palette, byte[]? paletteAlpha, int[]? key)
    {
        var rgba = new byte[(long)h.Width * h.Height * 4];
        int stride = h.RowBytes + 1, channels = h.Channels, depth = h.Depth;
        int paletteCount = palette is null ? 0 : palette.Length / 3;
        for (int y = 0; y < h.Height; y++)
        {
            var row = raw.AsSpan(y * stride + 1, h.RowBytes);
            for (int x = 0; x < h.Width; x++)
            {
                var px = rgba.AsSpan((y * h.Width + x) * 4, 4);
                int first = x * channels;
                switch (h.ColourType)
                {
                    case 0:
                    {
                        int g = Sample(row, first, depth);
                        px[0] = px[1] = px[2] = To8(g, depth);
                        // Compared before reduction to 8 bits, since different 16-bit values can
                        // end up as the same byte.
                        px[3] = key is not null && g == key[0] ? (byte)0 : (byte)255;
                        break;
                    }
                    case 2:
                    {
                        int r = Sample(row, first, depth), g = Sample(row, first + 1, depth), b = Sample(row, first + 2, depth);
                        px[0] = To8(r, depth); px[1] = To8(g, depth); px[2] = To8(b, depth);
                        px[3] = key is not null && r == key[0] && g == key[1] && b == key[2] ? (byte)0 : (byte)255;
                        break;
                    }
                    case 3:
                    {
                        int i = Sample(row, first, depth);
                        // An index can exceed the palette: 4-bit pixels reach 15 even when only 4
                        // entries were stored.
                        if (i >= paletteCount) throw Damaged($"pixel ({x}, {y}) uses palette entry {i} of {paletteCount}");
                        px[0] = palette![i * 3]; px[1] = palette[i * 3 + 1]; px[2] = palette[i * 3 + 2];
                        px[3] = paletteAlpha is not null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                    }
                    case 4:
                        px[0] = px[1] = px[2] = To8(Sample(row, first, depth), depth);
                        px[3] = To8(Sample(row, first + 1, depth), depth);
                        break;
                    default:
                        for (int c = 0; c < 4; c++) px[c] = To8(Sample(row, first + c, depth), depth);
                        break;
                }
            }
        }
        return rgba;
    }

    /// <summary>The sample at the given index of a row, at its own depth.</summary>
    static int Sample(ReadOnlySpan<byte> row, int index, int depth)
    {
        switch (depth)
        {
            case 8: return row[index];
            case 16: return BinaryPrimitives.ReadUInt16BigEndian(row[(index * 2)..]);
            default:
                // Samples below 8 bits are packed with the leftmost in the high bits. For depth 2
                // and index 5, bit is 10, so byte 1 is shifted right by 8 - 2 - 2 = 4 and masked
                // with 3.
                int bit = index * depth;
                return (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Maps the full range of a depth onto 0 to 255. Low depths divide exactly (a 2-bit 2 becomes
    /// 170), while 16-bit values are rounded to nearest by adding half the divisor, so 32768
    /// becomes 128.
    /// </summary>
    static byte To8(int sample, int depth) => depth switch
    {
        8 => (byte)sample,
        16 => (byte)((sample * 255 + 32767) / 65535),
        _ => (byte)(sample * 255 / ((1 << depth) - 1)),
    };

    /// <summary>Encodes RGBA8 pixels (4 bytes per pixel, row 0 at the top) as a PNG file.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, PngFilter filter = PngFilter.Adaptive, CompressionLevel compression = CompressionLevel.Optimal)
    {
        // Has to come before the length check, whose int product is only certain not to overflow
        // within these limits.
        if (width < 1 || height < 1 || width > MaxDimension || height > MaxDimension || (long)width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"A PNG of {width} × {height} pixels cannot be written.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA pixels, got {rgba.Length}.", nameof(rgba));

        using var data = new MemoryStream();
        // The inner scope matters: disposing the stream writes out the end of the compressed data,
        // which must happen before data is read below. leaveOpen keeps data usable afterwards.
        using (var z = new ZLibStream(data, compression, leaveOpen: true))
        {
            int rowBytes = width * 4;
            // One buffer per filter type, reused for every row; each has room for the filter byte
            // in front.
            var candidates = new byte[5][];
            for (int f = 0; f < 5; f++) candidates[f] = new byte[rowBytes + 1];
            for (int y = 0; y < height; y++)
            {
                var row = rgba.Slice(y * rowBytes, rowBytes);
                // Predictions use the source pixels of the row above, not its filtered bytes,
                // because those are the values a decoder has restored by then.
                var up = y > 0 ? rgba.Slice((y - 1) * rowBytes, rowBytes) : ReadOnlySpan<byte>.Empty;
                if (filter == PngFilter.None)
                {
                    z.WriteByte(0);
                    z.Write(row);
                    continue;
                }
                int best = 0;
                long bestCost = long.MaxValue;
                for (int f = 0; f < 5; f++)
                {
                    long cost = FilterRow(f, row, up, candidates[f]);
                    // The strict comparison lets the lowest filter number win a tie, so a row of
                    // zeros under another row of zeros stays unfiltered.
                    if (cost < bestCost) { bestCost = cost; best = f; }
                }
                z.Write(candidates[best]);
            }
        }

        using var file = new MemoryStream();
        file.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        // Eight bits per sample and, in the next byte, colour type 6 (RGBA), matching the 4-byte
        // pixels that FilterRow assumes.
        ihdr[8] = 8;
        ihdr[9] = 6;
        WriteChunk(file, "IHDR"u8, ihdr);
        // GetBuffer avoids copying the data but exposes the stream's whole capacity, so it is cut
        // to the written length.
        WriteChunk(file, "IDAT"u8, data.GetBuffer().AsSpan(0, (int)data.Length));
        WriteChunk(file, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    /// <summary>Writes the filter byte and the filtered row; returns the row's cost (sum of |signed byte|).</summary>
    static long FilterRow(int filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> up, byte[] output)
    {
        const int bpp = 4;
        output[0] = (byte)filter;
        long cost = 0;
        for (int i = 0; i < row.Length; i++)
        {
            byte a = i >= bpp ? row[i - bpp] : (byte)0, b = up.IsEmpty ? (byte)0 : up[i], c = i >= bpp && !up.IsEmpty ? up[i - bpp] : (byte)0;
            byte predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (byte)((a + b) >> 1), _ => Paeth(a, b, c) };
            // Wraps modulo 256, which the decoder's wrapping addition undoes: 10 - 250 is stored
            // as 16, and 250 + 16 gives 10 again.
            byte v = (byte)(row[i] - predicted);
            output[i + 1] = v;
            // Read as signed, a byte of 255 is a difference of -1 and costs 1. The widening to int
            // comes first because Math.Abs on an sbyte of -128 would throw.
            cost += Math.Abs((int)(sbyte)v);
        }
        return cost;
    }

    /// <summary>
    /// Writes length, type, body and CRC, all numbers big-endian. The length counts the body alone,
    /// whereas the CRC also covers the type.
    /// </summary>
    static void WriteChunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        file.Write(type);
        file.Write(body);
        // The running value goes through both spans and is inverted once at the end, giving the
        // same result as one pass over the joined bytes.
        uint crc = Crc(type, 0xFFFFFFFFu);
        crc = Crc(body, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    static uint Crc(ReadOnlySpan<byte> bytes) => Crc(bytes, 0xFFFFFFFFu) ^ 0xFFFFFFFFu;

    /// <summary>
    /// Continues a running CRC without the starting value or the final inversion, which are left to
    /// the caller so that calls can be chained.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> bytes, uint crc)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Precomputes what eight single-bit CRC steps do to each byte value, so Crc can handle a byte
    /// per lookup. The constant is the CRC-32 polynomial in reflected form; entry 128 shifts down
    /// to 1 in seven steps, and the eighth leaves exactly that constant.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
