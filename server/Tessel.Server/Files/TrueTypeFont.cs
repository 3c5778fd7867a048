/*
 * Reads a TrueType face out of a byte array and cuts smaller font files from it for PDF embedding.
 * The constructor does the parsing once: it finds the face, records where its tables lie, then
 * loads metrics, advances, the character map and the name, so lookups afterwards need only memory.
 * PdfWriter calls GlyphOf while text is drawn, gathers the glyph numbers, and hands them to Subset
 * when the document is built. Subset goes back to the original bytes, follows composite glyphs to
 * their parts, and assembles a new file with fresh offsets and checksums.
 */
using System.Buffers.Binary;

namespace Tessel.Server.Files;

/// <summary>
/// One TrueType face (from a .ttf, or one face of a .ttc collection) as a PDF needs it: glyphs by character,
/// advance widths, the metrics of the font descriptor, and a subset of the file that holds only the glyphs used.
/// </summary>
/// <remarks>Only faces with TrueType outlines ('glyf') can be embedded this way; CFF faces are refused.</remarks>
public sealed class TrueTypeFont
{
    /// <summary>
    /// The caller's array itself, not a copy. Subset reads outlines from it long after
    /// construction, so its content must stay unchanged while the font is in use.
    /// </summary>
    readonly byte[] data;
    /// <summary>
    /// Offsets count from the start of the data, also for a face inside a collection, so they index
    /// the array directly.
    /// </summary>
    readonly Dictionary<string, (int Offset, int Length)> tables = new(StringComparer.Ordinal);
    readonly Dictionary<int, ushort> glyphOf = new();
    readonly ushort[] advances;
    readonly int glyphCount;
    /// <summary>
    /// Whether the source loca table holds 32-bit byte offsets or 16-bit offsets in units of two
    /// bytes; only GlyphSpan depends on it.
    /// </summary>
    readonly bool longLoca;

    /// <summary>
    /// PdfWriter puts this into PDF names and also searches it for "Bold" to decide whether bold
    /// text needs thickening, so a change here can alter how text looks.
    /// </summary>
    public string Name { get; }
    public int UnitsPerEm { get; }
    public short Ascent { get; }
    public short Descent { get; }
    public (short XMin, short YMin, short XMax, short YMax) Box { get; }

    /// <exception cref="InvalidDataException">The bytes are not a TrueType face this can embed.</exception>
    public TrueTypeFont(byte[] file, int faceIndex = 0)
    {
        data = file;
        int start = 0;
        // A collection starts with a 12-byte header followed by one 32-bit offset per face: face 2
        // has its offset at byte 20. For a single-face file start stays 0 and the index is not
        // looked at.
        if (Tag(0) == "ttcf")
        {
            int faces = (int)U32(8);
            if (faceIndex < 0 || faceIndex >= faces) throw new InvalidDataException($"the collection has {faces} faces, not {faceIndex + 1}");
            start = (int)U32(12 + 4 * faceIndex);
        }
        int tableCount = U16(start + 4);
        for (int i = 0; i < tableCount; i++)
        {
            int record = start + 12 + 16 * i;
            tables[Tag(record)] = ((int)U32(record + 8), (int)U32(record + 12));
        }
        // Checked before anything else is read, because the code below indexes these tables
        // without testing for them.
        foreach (var needed in new[] { "head", "hhea", "maxp", "hmtx", "loca", "glyf", "cmap" })
            if (!tables.ContainsKey(needed)) throw new InvalidDataException($"the face has no '{needed}' table (only TrueType outlines can be embedded)");

        int head = tables["head"].Offset;
        UnitsPerEm = U16(head + 18);
        Box = (S16(head + 36), S16(head + 38), S16(head + 40), S16(head + 42));
        longLoca = S16(head + 50) == 1;
        int hhea = tables["hhea"].Offset;
        Ascent = S16(hhea + 4);
        Descent = S16(hhea + 6);
        int metrics = U16(hhea + 34);
        glyphCount = U16(tables["maxp"].Offset + 4);
        advances = new ushort[glyphCount];
        int hmtx = tables["hmtx"].Offset;
        // Only the first `metrics` glyphs have a 4-byte record of their own; later ones share the
        // last advance. With 3 records, glyph 7 reads record 2, at hmtx + 8.
        for (int g = 0; g < glyphCount; g++) advances[g] = U16(hmtx + 4 * Math.Min(g, metrics - 1));
        ReadCmap();
        Name = ReadName() ?? "Embedded";
    }

    /// <summary>The glyph of a character, 0 (the missing glyph) when the face has none.</summary>
    public ushort GlyphOf(int codePoint) => glyphOf.GetValueOrDefault(codePoint);

    /// <summary>
    /// Tells an unmapped character apart, where GlyphOf can only answer 0.
    /// </summary>
    public bool Covers(int codePoint) => glyphOf.ContainsKey(codePoint);

    /// <summary>The advance of a glyph in thousandths of the font size, as PDF widths are given.</summary>
    public float Advance(ushort glyph) => advances[Math.Min(glyph, (ushort)(glyphCount - 1))] * 1000f / UnitsPerEm;

    /// <summary>The width of a text at a font size, in points.</summary>
    public float Measure(string text, float size)
    {
        // Summed in thousandths of the font size: two glyphs of 500 at size 12 come to 12 points.
        float units = 0;
        foreach (var rune in text.EnumerateRunes()) units += Advance(GlyphOf(rune.Value));
        return units * size / 1000f;
    }

    /// <summary>
    /// A TrueType file that keeps the glyph numbering but only the outlines of <paramref name="used"/> (and the
    /// parts composite glyphs are built from); every other glyph is empty. Text drawn with glyph ids keeps working.
    /// </summary>
    public byte[] Subset(IEnumerable<ushort> used)
    {
        var keep = new HashSet<ushort> { 0 };
        var pending = new Stack<ushort>(used);
        while (pending.Count > 0)
        {
            var g = pending.Pop();
            // Skips numbers outside the face and glyphs already handled, which also ends the walk
            // when composites refer to each other. Glyph 0 is in the set from the start, so Add
            // returns false for it; the exception lets its parts be followed too.
            if (g >= glyphCount || !keep.Add(g) && g != 0) continue;
            foreach (var part in Components(g)) if (!keep.Contains(part)) pending.Push(part);
        }

        var glyf = new MemoryStream();
        // One entry more than there are glyphs, since a glyph's length is the next entry minus its
        // own.
        var loca = new byte[4 * (glyphCount + 1)];
        for (int g = 0; g < glyphCount; g++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * g), (uint)glyf.Length);
            // A dropped glyph writes no bytes, so its entry equals the next one and its length
            // reads as zero. That is how the numbering survives.
            if (!keep.Contains((ushort)g)) continue;
            var (offset, length) = GlyphSpan(g);
            glyf.Write(data, offset, length);
            while (glyf.Length % 4 != 0) glyf.WriteByte(0);
        }
        BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * glyphCount), (uint)glyf.Length);

        var head = Table("head");
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(50), 1); // long offsets in the new loca
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), 0); // checksum adjustment, recomputed below
        // Ordinal order matters because a font's table directory must be sorted by tag. The cmap
        // table is left out, as PdfWriter draws by glyph number.
        var output = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["head"] = head, ["hhea"] = Table("hhea"), ["maxp"] = Table("maxp"), ["hmtx"] = Table("hmtx"),
            ["loca"] = loca, ["glyf"] = glyf.ToArray(),
        };
        // Kept outlines may carry hinting instructions that rely on "cvt ", "fpgm" and "prep".
        foreach (var optional in new[] { "cvt ", "fpgm", "prep", "OS/2", "name" })
            if (tables.ContainsKey(optional)) output[optional] = Table(optional);
        var file = Assemble(output);
        // The format wants the whole file to sum to 0xB1B0AFBA, so the sum is taken while the
        // field is still zero and the difference stored in it. Any later change to the file would
        // invalidate it.
        uint adjustment = 0xB1B0AFBA - Checksum(file);
        int headAt = FindTable(file, "head");
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(headAt + 8), adjustment);
        return file;
    }

    /// <summary>
    /// Lays out the directory and the tables, each starting on a multiple of four bytes.
    /// </summary>
    static byte[] Assemble(SortedDictionary<string, byte[]> output)
    {
        int count = output.Count;
        int power = 1, log = 0;
        // Finds the largest power of two within the table count for the directory's search fields.
        // For 11 tables: power 8 and log 3, giving 128, 3 and 48.
        while (power * 2 <= count) { power *= 2; log++; }
        var file = new MemoryStream();
        var header = new byte[12 + 16 * count];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)count);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(6), (ushort)(power * 16));
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(8), (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(10), (ushort)(count * 16 - power * 16));
        // Reserves the space while the header is still incomplete, so that file.Length gives true
        // table offsets; the finished header is copied over it at the end.
        file.Write(header);
        int i = 0;
        foreach (var (tag, bytes) in output)
        {
            int record = 12 + 16 * i++;
            for (int c = 0; c < 4; c++) header[record + c] = (byte)tag[c];
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(record + 4), Checksum(bytes));
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(record + 8), (uint)file.Length);
            // The length without padding, though the next table starts after the padding.
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(record + 12), (uint)bytes.Length);
            file.Write(bytes);
            while (file.Length % 4 != 0) file.WriteByte(0);
        }
        var result = file.ToArray();
        header.CopyTo(result, 0);
        return result;
    }

    static int FindTable(byte[] file, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int record = 12 + 16 * i;
            if (file[record] == tag[0] && file[record + 1] == tag[1] && file[record + 2] == tag[2] && file[record + 3] == tag[3])
                return (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(record + 8));
        }
        throw new InvalidDataException("no table " + tag);
    }

    /// <summary>
    /// Adds big-endian 32-bit words, wrapping on overflow and filling a short last word with zeros:
    /// 01 02 03 04 05 gives 0x01020304 + 0x05000000 = 0x06020304.
    /// </summary>
    static uint Checksum(byte[] bytes)
    {
        uint sum = 0;
        for (int i = 0; i < bytes.Length; i += 4)
        {
            uint word = 0;
            for (int b = 0; b < 4; b++) word = (word << 8) | (i + b < bytes.Length ? bytes[i + b] : 0u);
            sum += word;
        }
        return sum;
    }

    (int Offset, int Length) GlyphSpan(int glyph)
    {
        int loca = tables["loca"].Offset, glyf = tables["glyf"].Offset;
        // Short entries are halved offsets: 100 and 130 mean an outline at byte 200, 60 bytes
        // long. Entry glyph + 1 is read as well, so the glyph must be below glyphCount.
        int from = longLoca ? (int)U32(loca + 4 * glyph) : 2 * U16(loca + 2 * glyph);
        int to = longLoca ? (int)U32(loca + 4 * glyph + 4) : 2 * U16(loca + 2 * glyph + 2);
        return (glyf + from, Math.Max(0, to - from));
    }

    /// <summary>The glyphs a composite glyph is made of; none for a simple one.</summary>
    IEnumerable<ushort> Components(ushort glyph)
    {
        var (offset, length) = GlyphSpan(glyph);
        // An outline opens with a 10-byte header whose first number is the contour count; only a
        // negative count marks a composite.
        if (length < 10 || S16(offset) >= 0) yield break;
        int at = offset + 10;
        while (true)
        {
            int flags = U16(at);
            yield return U16(at + 2);
            // The flags give the record's size: 0x0001 means two 16-bit arguments instead of two
            // bytes, the next three tests a scale of 2, 4 or 8 bytes, and 0x0020 that another part
            // follows. Flags 0x0021 advance by 8 bytes and continue.
            at += 4 + ((flags & 0x0001) != 0 ? 4 : 2);
            if ((flags & 0x0008) != 0) at += 2;
            else if ((flags & 0x0040) != 0) at += 4;
            else if ((flags & 0x0080) != 0) at += 8;
            if ((flags & 0x0020) == 0) break;
        }
    }

    void ReadCmap()
    {
        int cmap = tables["cmap"].Offset;
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
            int offset = cmap + (int)U32(cmap + 8 + 8 * i);
            int format = U16(offset);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || format is not (4 or 12)) continue;
            // Format 12 wins over 4 because it reaches beyond U+FFFF; among maps of equal format
            // the first stays.
            if (format > bestFormat) (best, bestFormat) = (offset, format);
        }
        if (best < 0) throw new InvalidDataException("the face has no Unicode character map");
        if (bestFormat == 12)
        {
            long groups = U32(best + 12);
            for (long g = 0; g < groups; g++)
            {
                int at = best + 16 + (int)(12 * g);
                uint first = U32(at), last = U32(at + 4), glyph = U32(at + 8);
                // The upper bound keeps c within Unicode and also stops it wrapping round when
                // last is the largest uint.
                for (uint c = first; c <= last && c <= 0x10FFFF; c++) glyphOf.TryAdd((int)c, (ushort)(glyph + c - first));
            }
            return;
        }
        int segments = U16(best + 6) / 2;
        // Four parallel arrays follow the 14-byte header, with two unused bytes between the ends
        // and the starts.
        int ends = best + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(ends + 2 * s), begin = U16(starts + 2 * s);
            short delta = S16(deltas + 2 * s);
            int rangeAt = ranges + 2 * s, range = U16(rangeAt);
            // 0xFFFF is skipped, as it only closes the segment list.
            for (int c = begin; c <= end && c != 0xFFFF; c++)
            {
                // Without a range the glyph is character plus delta, modulo 65536: 65 with delta
                // -29 gives 36. Otherwise the range counts bytes from its own position to a glyph
                // array, where 0 means missing and takes no delta.
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(rangeAt + range + 2 * (c - begin));
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) glyphOf.TryAdd(c, (ushort)glyph);
            }
        }
    }

    /// <summary>The PostScript name (name id 6), in a form PDF names take.</summary>
    string? ReadName()
    {
        if (!tables.TryGetValue("name", out var name)) return null;
        int count = U16(name.Offset + 2), strings = name.Offset + U16(name.Offset + 4);
        for (int i = 0; i < count; i++)
        {
            int record = name.Offset + 6 + 12 * i;
            if (U16(record + 6) != 6) continue;
            int platform = U16(record), length = U16(record + 8), offset = strings + U16(record + 10);
            var text = platform is 0 or 3
                ? System.Text.Encoding.BigEndianUnicode.GetString(data, offset, length)
                : System.Text.Encoding.Latin1.GetString(data, offset, length);
            // Removes spaces, non-ASCII characters and PDF delimiters, so the rest can follow a
            // slash unescaped: "Some Sans (X)" becomes "SomeSansX". If nothing remains, the next
            // record is tried.
            var clean = new string(text.Where(c => c is > ' ' and < '\x7f' and not ('/' or '(' or ')' or '<' or '>' or '[' or ']' or '{' or '}' or '%' or '#')).ToArray());
            if (clean.Length > 0) return clean;
        }
        return null;
    }

    /// <summary>
    /// Returns a copy, which lets Subset patch the head table without touching the source data.
    /// </summary>
    byte[] Table(string tag)
    {
        var (offset, length) = tables[tag];
        return data.AsSpan(offset, length).ToArray();
    }

    string Tag(int at) => System.Text.Encoding.ASCII.GetString(data, at, 4);
    ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
    short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));
    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
}
