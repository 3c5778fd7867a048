/*
 * Font lookup and reading are tested without installed fonts: ParseMatch takes "file:index" text
 * apart, ExtractFace turns one face of a collection into a file of its own, and FontFace reads
 * character maps, metrics and kerning. The font bytes are built in memory by the static Fonts
 * class below. Its table builders each return one table body, and Lay places the bodies behind
 * their directories with absolute offsets. The numbers the tests expect follow from those
 * builders, so a change to one means a change to the other.
 */
using System.Buffers.Binary;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SystemFontsTests
{
    /// <summary>
    /// The second row has a colon inside a folder name and a newline at the end: only the last
    /// colon separates, and the newline must not spoil the index.
    /// </summary>
    [Theory]
    [InlineData("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf:0", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", 0)]
    [InlineData("/fonts/odd:name/wqy-microhei.ttc:2\n", "/fonts/odd:name/wqy-microhei.ttc", 2)]
    public void ParseMatch_SplitsAtTheLastColon(string output, string path, int index) =>
        Assert.Equal((path, index), SystemFonts.ParseMatch(output));

    /// <summary>
    /// In order: no text, no colon, nothing after the colon, a negative index, and no file name
    /// before the colon.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/fonts/no-index.ttf")]
    [InlineData("/fonts/a.ttf:")]
    [InlineData("/fonts/a.ttf:-1")]
    [InlineData(":0")]
    public void ParseMatch_RejectsAnswersWithoutFileAndIndex(string output) => Assert.Null(SystemFonts.ParseMatch(output));

    [Fact]
    public void ExtractFace_PutsTheChosenFacesDirectoryFirstAndKeepsItsTables()
    {
        var collection = Fonts.Collection(ascenders: [800, 900]);
        var face = SystemFonts.ExtractFace(collection, 1);

        // The length stays that of the whole collection because the chosen directory is written
        // over the start and the tables stay where they are. Their absolute offsets therefore
        // remain valid.
        Assert.Equal(collection.Length, face.Length);
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(face));
        var parsed = new FontFace("test.ttc", 1, face);
        // Only face 1 has ascender 900, so this tells the two faces apart.
        Assert.Equal(900, parsed.Ascender);
        Assert.Equal(".ttf", parsed.FileType);
        Assert.True(parsed.HasGlyph('A'));
        // The input must still begin with "ttcf": the patching has to happen in a copy, as other
        // faces may be extracted from the same bytes.
        Assert.Equal(0x74746366u, BinaryPrimitives.ReadUInt32BigEndian(collection));
    }

    [Fact]
    public void ExtractFace_RejectsMissingFacesAndDamagedCollections()
    {
        var collection = Fonts.Collection(ascenders: [800, 900]);
        // Two faces have the indices 0 and 1, so 2 is just past the end.
        Assert.Throws<InvalidDataException>(() => SystemFonts.ExtractFace(collection, 2));
        // Forty bytes keep the whole header and its offset list, but the second directory starts
        // at byte 96, beyond the cut.
        Assert.Throws<InvalidDataException>(() => SystemFonts.ExtractFace(collection[..40], 1));
        // A file that is not a collection has only face 0.
        Assert.Throws<InvalidDataException>(() => SystemFonts.ExtractFace(Fonts.Single(), 1));

        // A table placed where the patched directory goes would be overwritten.
        var overlapping = (byte[])collection.Clone();
        // The offset list starts at byte 12 with four bytes per face, so byte 16 holds the
        // position of the second face's directory, which is 96 here.
        int directory = (int)BinaryPrimitives.ReadUInt32BigEndian(overlapping.AsSpan(16));
        // Twelve bytes of directory header and eight bytes into the first record is that table's
        // offset field. The value 8 puts the table inside the first 76 bytes, which a directory of
        // four tables (12 + 4 × 16) takes up.
        BinaryPrimitives.WriteUInt32BigEndian(overlapping.AsSpan(directory + 12 + 8), 8);
        Assert.Throws<InvalidDataException>(() => SystemFonts.ExtractFace(overlapping, 1));
    }

    [Fact]
    public void ExtractFace_ReturnsASingleFaceFileAsItIs()
    {
        var single = Fonts.Single();
        // Same, not Equal: no copy is made when there is nothing to patch.
        Assert.Same(single, SystemFonts.ExtractFace(single, 0));
    }

    /// <summary>
    /// These cover each way through the 16-bit map: first and last character of a delta segment, a
    /// character in no segment, a glyph array entry of 0, an entry of 77, and a code point too
    /// large for the map.
    /// </summary>
    [Theory]
    [InlineData('A', 10)]
    [InlineData('C', 12)]
    [InlineData('D', 0)]
    [InlineData(0x4E2D, 0)]
    [InlineData(0x4E2E, 77)]
    [InlineData(0x1F600, 0)]
    public void GlyphIndex_ReadsTheBasicPlaneMap(int codepoint, int glyph) =>
        Assert.Equal(glyph, new FontFace("a.ttf", 0, Fonts.Single()).GlyphIndex(codepoint));

    /// <summary>
    /// 'B' is the telling row: the 16-bit map gives it glyph 11 and the full map lacks it, so 0
    /// shows that the smaller map is not consulted as a fallback. U+1F64F is the last of its group,
    /// 200 + 79 = 279, and the next code point is outside.
    /// </summary>
    [Theory]
    [InlineData('A', 10)]
    [InlineData(0x1F600, 200)]
    [InlineData(0x1F64F, 279)]
    [InlineData(0x1F650, 0)]
    [InlineData('B', 0)]
    public void GlyphIndex_PrefersTheFullRepertoireMap(int codepoint, int glyph) =>
        Assert.Equal(glyph, new FontFace("a.ttf", 0, Fonts.Single(withFullMap: true)).GlyphIndex(codepoint));

    [Fact]
    public void Metrics_ComeFromTheHeaderTablesAndKerningPairs()
    {
        var face = new FontFace("a.ttf", 0, Fonts.Single(lineGap: 90));
        Assert.Equal(1000, face.UnitsPerEm);
        Assert.Equal((800, -200, 90), (face.Ascender, face.Descender, face.LineGap));
        Assert.Equal(510, face.Advance(face.GlyphIndex('A')));
        // The last glyph with its own metrics is 77, so the advance is 577; this catches a reader
        // that stops one entry short.
        Assert.Equal(500 + Fonts.GlyphsWithMetrics - 1, face.Advance(Fonts.GlyphsWithMetrics - 1));
        // A glyph the face does not have measures as its missing-glyph box.
        Assert.Equal(500, face.Advance(5000));
        // The pair is ordered: 'A' before 'B' kerns, 'B' before 'A' does not.
        Assert.Equal(-50, face.Kerning(10, 11));
        Assert.Equal(0, face.Kerning(11, 10));
        // 20 px em on a 1000-unit em spanning 1000 units from ascender to descender: a 20 px rasterised height.
        Assert.Equal(20, face.PixelHeightForEm(20));
    }

    [Fact]
    public void BaselineAt_ScalesTheAscenderToTheLineHeight()
    {
        var face = new FontFace("a.ttf", 0, Fonts.Single());
        Assert.Equal(16, face.BaselineAt(20));
        // An ascender of 800 in a span of 1000 puts the baseline at 0.8 of the height. For 96 that
        // is 76.8, and the expected 76 shows that the fraction is dropped, not rounded.
        Assert.Equal(76, face.BaselineAt(96));
    }

    [Fact]
    public void FontFace_RejectsFilesThatAreNotFonts()
    {
        Assert.Throws<InvalidDataException>(() => new FontFace("x", 0, "not a font at all"u8.ToArray()));
        // The directory is well formed but lists only hhea, so this gets past the check that stops
        // plain text and fails on what is missing.
        var noMap = Fonts.Face([("hhea", Fonts.Hhea(800, -200))]);
        Assert.Throws<InvalidDataException>(() => new FontFace("x", 0, noMap));
    }
}

/// <summary>
/// Tiny font files holding only what the reader looks at: header, horizontal header and metrics, a character
/// map and a kerning table. 1000 units per em; glyph g advances 500 + g units; 'A' then 'B' kern by −50.
/// </summary>
static class Fonts
{
    /// <summary>
    /// Hhea announces this count and Hmtx writes that many entries, so both must use it. At 78 the
    /// highest glyph of the 16-bit map, 77, still has its own advance.
    /// </summary>
    public const int GlyphsWithMetrics = 78;

    /// <summary>
    /// Lay writes directory records in the order given and does not sort, so the tags are listed
    /// alphabetically here, as the font format asks.
    /// </summary>
    public static byte[] Single(bool withFullMap = false, short lineGap = 0) =>
        Face([("cmap", withFullMap ? CmapWithBoth() : Cmap(Format4())), ("head", Head(1000)), ("hhea", Hhea(800, -200, lineGap)), ("hmtx", Hmtx()), ("kern", Kern())]);

    /// <summary>
    /// Only the version and the units per em, at byte 18, are filled in; the other fields stay
    /// zero.
    /// </summary>
    public static byte[] Head(ushort unitsPerEm)
    {
        var t = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(t, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(18), unitsPerEm);
        return t;
    }

    /// <summary>
    /// Ascender, descender and line gap are signed 16-bit values at bytes 4, 6 and 8. The count at
    /// byte 34 tells a reader how many entries hmtx has.
    /// </summary>
    public static byte[] Hhea(short ascender, short descender, short lineGap = 0)
    {
        var t = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(t, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(6), descender);
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(8), lineGap);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(34), GlyphsWithMetrics);
        return t;
    }

    /// <summary>
    /// Each entry takes four bytes, an advance and then a side bearing, which is left at zero.
    /// </summary>
    static byte[] Hmtx()
    {
        var t = new byte[4 * GlyphsWithMetrics];
        for (int g = 0; g < GlyphsWithMetrics; g++) BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(4 * g), (ushort)(500 + g));
        return t;
    }

    /// <summary>
    /// The layout is a 4-byte table header, a 14-byte subtable header and one 6-byte pair. The
    /// subtable length at byte 6 counts its own header, hence 14 + 6. The pair at byte 18 is glyph
    /// 10, glyph 11 and the signed value −50.
    /// </summary>
    static byte[] Kern()
    {
        var t = new byte[4 + 14 + 6];
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(6), 14 + 6);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(10), 1);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(18), 10);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(20), 11);
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(22), -50);
        return t;
    }

    public static byte[] Face((string tag, byte[] body)[] tables) => Lay(0, [tables], out _);

    /// <summary>A collection whose faces share the character map and differ in ascender.</summary>
    public static byte[] Collection(short[] ascenders)
    {
        // Every face gets its own copy of identical cmap bytes, since Lay appends each table it is
        // given.
        var faces = ascenders.Select(a => new[] { ("cmap", Cmap(Format4())), ("head", Head(1000)), ("hhea", Hhea(a, -200)), ("hmtx", Hmtx()) }).ToArray();
        // The header is 12 bytes plus one 4-byte offset per face. Two faces make 20, so with four
        // tables each the directories start at 20 and 96 and the tables at 172.
        int header = 12 + 4 * faces.Length;
        // Lay leaves the first bytes up to the header size at zero, and they are filled in below
        // once the directory positions are known.
        var body = Lay(header, faces, out var directoryOffsets);
        var ttc = new byte[body.Length];
        body.CopyTo(ttc, 0);
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), (uint)faces.Length);
        for (int i = 0; i < faces.Length; i++) BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12 + 4 * i), (uint)directoryOffsets[i]);
        return ttc;
    }

    // Directories first, then every table, as real files are laid out; offsets are absolute.
    static byte[] Lay(int start, (string tag, byte[] body)[][] faces, out int[] directoryOffsets)
    {
        directoryOffsets = new int[faces.Length];
        int at = start;
        // A directory is 12 bytes plus 16 per table. All positions are fixed before any table is
        // added, since the tables come after the last directory.
        for (int f = 0; f < faces.Length; f++) { directoryOffsets[f] = at; at += 12 + 16 * faces[f].Length; }
        // Starting the list with the header and directory space already in it makes bytes.Count
        // the absolute file offset of the next table.
        var bytes = new List<byte>(new byte[at]);
        var tableOffsets = new List<int[]>();
        foreach (var face in faces)
        {
            var offsets = new int[face.Length];
            for (int t = 0; t < face.Length; t++)
            {
                offsets[t] = bytes.Count;
                bytes.AddRange(face[t].body);
                while (bytes.Count % 4 != 0) bytes.Add(0);
            }
            tableOffsets.Add(offsets);
        }
        var file = bytes.ToArray();
        for (int f = 0; f < faces.Length; f++)
        {
            var d = file.AsSpan(directoryOffsets[f]);
            BinaryPrimitives.WriteUInt32BigEndian(d, 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(d[4..], (ushort)faces[f].Length);
            for (int t = 0; t < faces[f].Length; t++)
            {
                var record = d[(12 + 16 * t)..];
                System.Text.Encoding.ASCII.GetBytes(faces[f][t].tag).CopyTo(record);
                BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)tableOffsets[f][t]);
                // The length is that of the body without the zero bytes added to reach a multiple
                // of four. The checksum at byte 4 of the record stays zero.
                BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)faces[f][t].body.Length);
            }
        }
        return file;
    }

    static byte[] Cmap(byte[] format4) => CmapOf([(3, 1, format4)]);
    static byte[] CmapWithBoth() => CmapOf([(3, 1, Format4()), (3, 10, Format12())]);

    static byte[] CmapOf((ushort platform, ushort encoding, byte[] sub)[] subtables)
    {
        var head = new byte[4 + 8 * subtables.Length];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(2), (ushort)subtables.Length);
        // The list takes a copy of head while its records are still empty, so that all.Count gives
        // offsets from the start of the table. With both maps the first subtable is at 20 and the
        // second, after 44 bytes, at 64.
        var all = new List<byte>(head);
        for (int i = 0; i < subtables.Length; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(4 + 8 * i), subtables[i].platform);
            BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(6 + 8 * i), subtables[i].encoding);
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8 + 8 * i), (uint)all.Count);
            all.AddRange(subtables[i].sub);
        }
        var table = all.ToArray();
        // The records were written to head after it was copied into the list, so the finished
        // header has to be put over the empty one; without this every subtable offset would read
        // as zero.
        head.CopyTo(table, 0);
        return table;
    }

    // 'A'..'C' map by delta to 10..12; U+4E2D..U+4E2E go through the glyph array (0 = missing, 77).
    static byte[] Format4()
    {
        // Segments are ordered by end code, and the format requires a last one that ends at
        // 0xFFFF.
        ushort[] ends = [0x43, 0x4E2E, 0xFFFF], starts = [0x41, 0x4E2D, 0xFFFF];
        // A delta is added to the character modulo 65,536: 0x41 + (10 − 0x41) = 10, and in the
        // last segment 0xFFFF + 1 wraps to 0, the missing glyph.
        short[] deltas = [10 - 0x41, 0, 1];
        // A range offset counts bytes from its own position. The second one is at byte 36, so 4
        // leads to byte 40, where the glyph array starts. Adding a segment moves that distance.
        ushort[] ranges = [0, 4, 0], glyphs = [0, 77];
        int n = ends.Length;
        // Sixteen is the 14-byte header plus the 2 bytes of padding between end and start codes,
        // which is why ends begin at 14 and the later arrays count from 16.
        var t = new byte[16 + 8 * n + 2 * glyphs.Length];
        BinaryPrimitives.WriteUInt16BigEndian(t, 4);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(2), (ushort)t.Length);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(6), (ushort)(2 * n));
        for (int i = 0; i < n; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(14 + 2 * i), ends[i]);
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(16 + 2 * n + 2 * i), starts[i]);
            BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(16 + 4 * n + 2 * i), deltas[i]);
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(16 + 6 * n + 2 * i), ranges[i]);
        }
        for (int i = 0; i < glyphs.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(16 + 8 * n + 2 * i), glyphs[i]);
        return t;
    }

    // 'A' → 10 and U+1F600..U+1F64F → 200..279; 'B' is deliberately absent.
    static byte[] Format12()
    {
        (uint start, uint end, uint glyph)[] groups = [(0x41, 0x41, 10), (0x1F600, 0x1F64F, 200)];
        // Sixteen header bytes are followed by groups of three 32-bit values: first character,
        // last character and the glyph of the first. Length and group count are 32-bit here,
        // unlike in format 4.
        var t = new byte[16 + 12 * groups.Length];
        BinaryPrimitives.WriteUInt16BigEndian(t, 12);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(4), (uint)t.Length);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(12), (uint)groups.Length);
        for (int i = 0; i < groups.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(16 + 12 * i), groups[i].start);
            BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(20 + 12 * i), groups[i].end);
            BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(24 + 12 * i), groups[i].glyph);
        }
        return t;
    }
}
