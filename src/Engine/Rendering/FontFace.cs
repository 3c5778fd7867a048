/*
 * Reads big-endian font tables straight out of one byte array. The constructor checks the tables
 * that layout depends on and keeps only their offsets and counts, so lookups decode bytes on
 * demand instead of building glyph objects. Text goes from a character through GlyphIndex to a
 * glyph number, which Advance and Kerning turn into font units for the caller to scale by
 * UnitsPerEm. A missing or unusable required table throws InvalidDataException, while unreadable
 * kerning data only leaves pairs unkerned. The requested set and the pair cache change after
 * construction and have no locking.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One TrueType or OpenType face held in memory as a standalone file, with what text layout needs from it:
/// the character map, horizontal advances, vertical metrics and pair kerning. Managed code only, so
/// layout is the same headless and in the window.
/// </summary>
public sealed class FontFace
{
    /// <summary>
    /// Held by reference, not copied. The offsets below index into this array, so its contents must
    /// not change after construction.
    /// </summary>
    readonly byte[] data;
    /// <summary>
    /// Absolute offset of the chosen character-map subtable, not of the 'cmap' table that contains
    /// it.
    /// </summary>
    readonly int cmap;
    readonly int cmapFormat;
    readonly int hmtx;
    /// <summary>
    /// Number of 4-byte advance records in 'hmtx'. The constructor rejects 0, because Advance falls
    /// back on the last record.
    /// </summary>
    readonly int horizontalMetrics;
    readonly int glyphCount;
    readonly int kernPairs;
    readonly int kernPairCount;
    readonly HashSet<int> requested = new();
    /// <summary>
    /// Absolute offsets in the order they are tried. When empty, Kerning turns to the old table.
    /// </summary>
    readonly int[] pairSubtables;
    /// <summary>
    /// Keyed by left glyph in the high 16 bits and right glyph in the low 16. Zero results are
    /// stored too, so unkerned pairs are searched once.
    /// </summary>
    readonly Dictionary<uint, short> pairCache = new();

    public string Path { get; }
    public int Index { get; }
    /// <summary>".otf" for CFF outlines, ".ttf" for TrueType ones: the file type the loader is told.</summary>
    public string FileType { get; }
    /// <summary>The standalone face bytes.</summary>
    public ReadOnlySpan<byte> Data => data;
    /// <summary>Font units per em, the unit of every other metric.</summary>
    public int UnitsPerEm { get; }
    /// <summary>Ascender, descender (negative) and line gap in font units, from the horizontal header.</summary>
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    public static FontFace Load(string path, int index) => new(path, index, SystemFonts.ExtractFace(File.ReadAllBytes(path), index));

    /// <summary>
    /// Expects the bytes of a single face, already extracted from any collection; the path and
    /// index are only recorded.
    /// </summary>
    public FontFace(string path, int index, byte[] face)
    {
        Path = path;
        Index = index;
        data = face;
        // The header takes 12 bytes and the table directory starts right after it, so the version
        // and table-count reads need at least this much.
        if (data.Length < 12) throw new InvalidDataException("too short for a font face");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        // 0x4F54544F is the ASCII tag "OTTO", which marks CFF outlines; the other two accepted
        // versions count as TrueType.
        FileType = version == 0x4F54544F ? ".otf" : ".ttf";
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) throw new InvalidDataException("not a TrueType or OpenType face");

        // The minimum length passed with each tag covers the fixed offsets read from that table
        // afterwards, such as hhea + 34 within 36 bytes.
        int head = FindTable("head"u8, 54);
        UnitsPerEm = ReadU16(head + 18);
        if (UnitsPerEm is < 16 or > 16384) throw new InvalidDataException($"face has an unusable {UnitsPerEm} units per em");

        int hhea = FindTable("hhea"u8, 36);
        Ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        Descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        // A negative gap is raised to 0 so that it cannot pull lines together.
        LineGap = Math.Max(0, (int)BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8)));
        // This difference is the divisor in BaselineAt, so it must be positive. Ascender 800 and
        // descender -200 give 1000.
        if (Ascender - Descender <= 0) throw new InvalidDataException("face has no usable line height");
        horizontalMetrics = ReadU16(hhea + 34);
        if (horizontalMetrics == 0) throw new InvalidDataException("face has no horizontal metrics");
        hmtx = FindTable("hmtx"u8, 4 * horizontalMetrics, out int hmtxLength);
        // After the full records come 2-byte bearings for glyphs that share the last advance. With
        // 100 metrics and a 420-byte table, the count is 100 + 20 / 2 = 110.
        glyphCount = horizontalMetrics + (hmtxLength - 4 * horizontalMetrics) / 2;
        int maxp = TryFindTable("maxp"u8, 6, out _);
        // 'maxp' is optional here and can only raise the count.
        if (maxp >= 0) glyphCount = Math.Max(glyphCount, ReadU16(maxp + 4));

        (cmap, cmapFormat) = ChooseCharacterMap(FindTable("cmap"u8, 4));
        (kernPairs, kernPairCount) = FindKerningPairs();
        pairSubtables = FindPairAdjustments();
    }

    /// <summary>Pixels from the top of a line to the baseline at a pixel height, as the glyph rasteriser places it.</summary>
    public int BaselineAt(int pixelHeight) => (int)(Ascender * (pixelHeight / (float)(Ascender - Descender)));

    /// <summary>The rasteriser's pixel height (ascender to descender) that draws this face at an em size in pixels.</summary>
    public int PixelHeightForEm(int emPixels) => Math.Max(1, (int)MathF.Round(emPixels * (Ascender - Descender) / (float)UnitsPerEm));

    /// <summary>Notes a character that text will draw with this face, so the window backend loads it with the next atlas it builds.</summary>
    public void Request(int codepoint)
    {
        // The version moves only when the set really grows, so comparing it with a remembered
        // value reveals new characters without comparing sets.
        if (requested.Add(codepoint)) RequestVersion++;
    }

    /// <summary>Grows each time a new character is requested.</summary>
    public int RequestVersion { get; private set; }

    /// <summary>The characters requested so far; main thread only.</summary>
    public IReadOnlyCollection<int> Requested => requested;

    /// <summary>True when the face draws the character (its glyph is not the missing-glyph box).</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The face's glyph for a character; 0 when it has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        // ChooseCharacterMap returns only format 12 or 4, so the second branch means format 4.
        return cmapFormat == 12 ? LookUpSegmentedCoverage(codepoint) : LookUpSegmentMapping(codepoint);
    }

    /// <summary>The horizontal advance of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        // An unknown glyph takes the advance of glyph 0, the missing-glyph box.
        if (glyph < 0 || glyph >= glyphCount) glyph = 0;
        // Glyphs beyond the last full record share its advance: with 100 metrics, glyph 105 reads
        // record 99.
        int metric = Math.Min(glyph, horizontalMetrics - 1);
        return ReadU16(hmtx + 4 * metric);
    }

    /// <summary>The kerning between two glyphs in font units (negative pulls them together): the pair adjustments of
    /// the 'kern' feature of the positioning table, else the old 'kern' table.</summary>
    public int Kerning(int left, int right)
    {
        // Glyph 0 stands for a missing character and is not kerned.
        if (left <= 0 || right <= 0) return 0;
        // The old table is used only when there are no pair subtables at all, not when they lack
        // this particular pair.
        if (pairSubtables.Length == 0) return OldKerning(left, right);
        uint key = ((uint)left << 16) | (uint)(right & 0xFFFF);
        if (pairCache.TryGetValue(key, out short cached)) return cached;
        int value;
        // A bad offset inside the table makes the span reads throw. The pair then counts as
        // unkerned, and the cached 0 keeps the exception from recurring.
        try { value = PairAdjustment(left, right); }
        catch (ArgumentOutOfRangeException) { value = 0; }
        pairCache[key] = (short)Math.Clamp(value, short.MinValue, short.MaxValue);
        return value;
    }

    int OldKerning(int left, int right)
    {
        if (kernPairCount == 0) return 0;
        // Left above right matches the big-endian layout of a stored pair, so one unsigned
        // comparison follows the table's sort order.
        uint key = ((uint)left << 16) | (uint)right;
        int lo = 0, hi = kernPairCount - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            // Each entry is 6 bytes: left glyph, right glyph, then the signed adjustment.
            int at = kernPairs + 6 * mid;
            uint pair = ReadU32(at);
            if (pair < key) lo = mid + 1;
            else if (pair > key) hi = mid - 1;
            else return BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at + 4));
        }
        return 0;
    }

    // The pair-adjustment subtables (lookup type 2, directly or through extensions) of every 'kern' feature, in lookup order.
    int[] FindPairAdjustments()
    {
        int gpos = TryFindTable("GPOS"u8, 10, out _);
        if (gpos < 0) return [];
        // One out-of-range offset discards the whole list, including subtables already found, and
        // Kerning then uses the old table.
        try
        {
            int features = gpos + ReadU16(gpos + 6), lookups = gpos + ReadU16(gpos + 8);
            // Several features may name the same lookup. The set drops repeats and yields indices
            // in ascending order, which matters because PairAdjustment stops at the first answer.
            var chosen = new SortedSet<int>();
            int featureCount = ReadU16(features);
            for (int i = 0; i < featureCount; i++)
            {
                // Records are a 4-byte tag and a 2-byte offset, after the 2-byte count. Scripts
                // and languages are not consulted, so every 'kern' feature contributes.
                int record = features + 2 + 6 * i;
                if (!data.AsSpan(record, 4).SequenceEqual("kern"u8)) continue;
                int feature = features + ReadU16(record + 4);
                int count = ReadU16(feature + 2);
                for (int k = 0; k < count; k++) chosen.Add(ReadU16(feature + 4 + 2 * k));
            }
            var subtables = new List<int>();
            int lookupCount = ReadU16(lookups);
            foreach (int index in chosen)
            {
                if (index >= lookupCount) continue;
                int lookup = lookups + ReadU16(lookups + 2 + 2 * index);
                int type = ReadU16(lookup), count = ReadU16(lookup + 4);
                for (int k = 0; k < count; k++)
                {
                    int sub = lookup + ReadU16(lookup + 6 + 2 * k);
                    // An extension subtable wraps a pair subtable behind a 32-bit offset counted
                    // from its own start; sub moves on to the wrapped one. Extensions of other
                    // lookup types fall through to the skip.
                    if (type == 9 && ReadU16(sub) == 1 && ReadU16(sub + 2) == 2) sub += (int)ReadU32(sub + 4);
                    else if (type != 2) continue;
                    if (ReadU16(sub) is 1 or 2) subtables.Add(sub);
                }
            }
            return subtables.ToArray();
        }
        catch (ArgumentOutOfRangeException) { return []; }
    }

    /// <summary>
    /// The first subtable that answers wins. A format 1 subtable without the pair passes the search
    /// on, but a format 2 subtable with both classes in range ends it, even with an adjustment of
    /// 0.
    /// </summary>
    int PairAdjustment(int left, int right)
    {
        foreach (int sub in pairSubtables)
        {
            int coverage = CoverageIndex(sub + ReadU16(sub + 2), left);
            if (coverage < 0) continue;
            int format1 = ReadU16(sub + 4), format2 = ReadU16(sub + 6);
            // Each set bit in the low byte of a value format adds one 2-byte field. Formats 4 and
            // 0 give sizes 2 and 0.
            int size1 = 2 * BitOperations.PopCount((uint)(format1 & 0xFF)), size2 = 2 * BitOperations.PopCount((uint)(format2 & 0xFF));
            if (ReadU16(sub) == 1)
            {
                if (coverage >= ReadU16(sub + 8)) continue;
                int set = sub + ReadU16(sub + 10 + 2 * coverage);
                // A record holds the second glyph and both value records, and records are searched
                // by that second glyph.
                int record = 2 + size1 + size2;
                int lo = 0, hi = ReadU16(set) - 1;
                while (lo <= hi)
                {
                    int mid = (lo + hi) >> 1;
                    int at = set + 2 + record * mid;
                    int second = ReadU16(at);
                    if (second < right) lo = mid + 1;
                    else if (second > right) hi = mid - 1;
                    else return XAdvance(at + 2, format1);
                }
                continue;
            }
            int class1 = ClassOf(sub + ReadU16(sub + 8), left), class2 = ClassOf(sub + ReadU16(sub + 10), right);
            int class1Count = ReadU16(sub + 12), class2Count = ReadU16(sub + 14);
            if (class1 >= class1Count || class2 >= class2Count) continue;
            // The matrix is stored row by row, one row per first class. Classes 2 and 3 with 5
            // second classes and 2-byte cells land at sub + 16 + 13 * 2 = sub + 42.
            return XAdvance(sub + 16 + (class1 * class2Count + class2) * (size1 + size2), format1);
        }
        return 0;
    }

    // The advance adjustment of a value record: after the x and y placements, when they are present.
    int XAdvance(int record, int format)
    {
        if ((format & 4) == 0) return 0;
        // Fields appear in bit order, so format 5 skips 2 bytes of x placement and format 4 skips
        // none.
        int skip = ((format & 1) != 0 ? 2 : 0) + ((format & 2) != 0 ? 2 : 0);
        return BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(record + skip, 2));
    }

    /// <summary>
    /// Binary search for a glyph's position in a coverage table, which must be sorted; -1 means the
    /// glyph is not covered.
    /// </summary>
    int CoverageIndex(int table, int glyph)
    {
        int format = ReadU16(table), count = ReadU16(table + 2);
        int lo = 0, hi = count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (format == 1)
            {
                int g = ReadU16(table + 4 + 2 * mid);
                if (g < glyph) lo = mid + 1; else if (g > glyph) hi = mid - 1; else return mid;
            }
            else
            {
                // A range stores its first glyph, last glyph and the index of the first. Range 40
                // to 50 starting at index 7 gives glyph 43 index 10.
                int at = table + 4 + 6 * mid;
                int start = ReadU16(at), end = ReadU16(at + 2);
                if (end < glyph) lo = mid + 1; else if (start > glyph) hi = mid - 1; else return ReadU16(at + 4) + glyph - start;
            }
        }
        return -1;
    }

    /// <summary>
    /// Glyphs that the table does not list belong to class 0, which is a real row or column of the
    /// pair matrix.
    /// </summary>
    int ClassOf(int table, int glyph)
    {
        int format = ReadU16(table);
        if (format == 1)
        {
            int start = ReadU16(table + 2), count = ReadU16(table + 4);
            return glyph >= start && glyph < start + count ? ReadU16(table + 6 + 2 * (glyph - start)) : 0;
        }
        int ranges = ReadU16(table + 2), lo = 0, hi = ranges - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int at = table + 4 + 6 * mid;
            int first = ReadU16(at), last = ReadU16(at + 2);
            if (last < glyph) lo = mid + 1; else if (first > glyph) hi = mid - 1; else return ReadU16(at + 4);
        }
        return 0;
    }

    int FindTable(ReadOnlySpan<byte> tag, int minimumLength) => FindTable(tag, minimumLength, out _);

    /// <summary>
    /// For tables the face cannot do without: turns the -1 of TryFindTable into an exception.
    /// </summary>
    int FindTable(ReadOnlySpan<byte> tag, int minimumLength, out int length)
    {
        int at = TryFindTable(tag, minimumLength, out length);
        if (at < 0) throw new InvalidDataException($"face has no usable '{System.Text.Encoding.ASCII.GetString(tag)}' table");
        return at;
    }

    /// <summary>
    /// Returns -1 with length 0 when the table is absent, shorter than the minimum or runs past the
    /// data. The first record with the tag decides; later duplicates are not tried.
    /// </summary>
    int TryFindTable(ReadOnlySpan<byte> tag, int minimumLength, out int length)
    {
        length = 0;
        int tables = ReadU16(4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (record + 16 > data.Length) break;
            if (!data.AsSpan(record, 4).SequenceEqual(tag)) continue;
            // Held as long because the sum of two 32-bit values could overflow an int; the bounds
            // check then makes the casts below exact.
            long offset = ReadU32(record + 8);
            long size = ReadU32(record + 12);
            if (size < minimumLength || offset + size > data.Length) return -1;
            length = (int)size;
            return (int)offset;
        }
        return -1;
    }

    // The first horizontal format-0 subtable of a version-0 'kern' table; its pairs are sorted by (left, right).
    (int offset, int count) FindKerningPairs()
    {
        int kern = TryFindTable("kern"u8, 4, out int length);
        if (kern < 0 || ReadU16(kern) != 0) return (0, 0);
        int tables = ReadU16(kern + 2), at = kern + 4, end = kern + length;
        // The 14 bytes are the 6-byte subtable header plus the 8-byte search header that precedes
        // the pairs.
        for (int i = 0; i < tables && at + 14 <= end; i++)
        {
            int subLength = ReadU16(at + 2), coverage = ReadU16(at + 4);
            bool horizontal = (coverage & 1) != 0, minimum = (coverage & 2) != 0, cross = (coverage & 4) != 0;
            // The high byte of coverage is the format and the low bits are flags, so 0x0001 is a
            // plain horizontal format 0 subtable.
            if (coverage >> 8 == 0 && horizontal && !minimum && !cross)
            {
                int pairs = ReadU16(at + 6);
                // A pair list that overruns the table is ignored as a whole, so OldKerning needs
                // no bounds check of its own.
                if (at + 14 + 6L * pairs > end) return (0, 0);
                return (at + 14, pairs);
            }
            // A length below the header size cannot lead to a following subtable, so the walk
            // ends.
            if (subLength < 6) break;
            at += subLength;
        }
        return (0, 0);
    }

    // Prefers the full-repertoire Unicode map (format 12), then the basic-plane one (format 4).
    (int offset, int format) ChooseCharacterMap(int table)
    {
        int count = ReadU16(table + 2);
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int record = table + 4 + 8 * i;
            if (record + 8 > data.Length) break;
            int platform = ReadU16(record), encoding = ReadU16(record + 2);
            long sub = table + (long)ReadU32(record + 4);
            if (sub + 4 > data.Length) continue;
            int format = ReadU16((int)sub);
            // Requires the fixed header of the format, so the lookups can read their segment or
            // group count.
            if (sub + (format == 12 ? 16 : 14) > data.Length) continue;
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 0,
                (3, 1, 4) or (0, 3, 4) => 1,
                (0, _, 4) => 2,
                _ => int.MaxValue,
            };
            // The strict comparison keeps the first of equally ranked maps and never accepts an
            // unsupported one, whose rank equals the initial value.
            if (rank < bestRank) { best = (int)sub; bestFormat = format; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("face has no Unicode character map");
        return (best, bestFormat);
    }

    int LookUpSegmentMapping(int codepoint)
    {
        if (codepoint > 0xFFFF) return 0;
        // The field stores twice the segment count.
        int segments = ReadU16(cmap + 6) / 2;
        // Four parallel arrays follow each other, with 2 padding bytes after the ends. Two
        // segments put them at cmap + 14, + 20, + 24 and + 28.
        int ends = cmap + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        if (ranges + 2 * segments > data.Length) return 0;
        int lo = 0, hi = segments - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int end = ReadU16(ends + 2 * mid);
            if (end < codepoint) { lo = mid + 1; continue; }
            int start = ReadU16(starts + 2 * mid);
            if (start > codepoint) { hi = mid - 1; continue; }
            int delta = ReadU16(deltas + 2 * mid);
            int rangeAt = ranges + 2 * mid;
            int range = ReadU16(rangeAt);
            // The delta wraps modulo 65536, which lets it act as negative: character 65 with delta
            // 65507 gives glyph 36.
            if (range == 0) return (codepoint + delta) & 0xFFFF;
            // The range offset counts from its own position in the array. A value of 8 and a
            // character 2 past the start give rangeAt + 12.
            int glyphAt = rangeAt + range + 2 * (codepoint - start);
            if (glyphAt + 2 > data.Length) return 0;
            int glyph = ReadU16(glyphAt);
            // A stored 0 means no glyph and must stay 0, so the delta is not added.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    int LookUpSegmentedCoverage(int codepoint)
    {
        long groups = ReadU32(cmap + 12);
        // Computed in long because the count is a full 32-bit value; passing this check also keeps
        // the group offsets below within int.
        if (cmap + 16 + groups * 12 > data.Length) return 0;
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) >> 1;
            // Groups are 12 bytes: first character, last character and the glyph of the first. A
            // group starting at 0x1F600 with glyph 500 maps 0x1F602 to 502.
            int group = cmap + 16 + (int)mid * 12;
            uint start = ReadU32(group), end = ReadU32(group + 4);
            if ((uint)codepoint < start) hi = mid - 1;
            else if ((uint)codepoint > end) lo = mid + 1;
            else return (int)(ReadU32(group + 8) + ((uint)codepoint - start));
        }
        return 0;
    }

    /// <summary>
    /// Reads outside the array throw ArgumentOutOfRangeException, the type that Kerning and
    /// FindPairAdjustments catch; changing it would let damaged kerning data escape as an error.
    /// </summary>
    int ReadU16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    uint ReadU32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
