/*
 * Writes small TrueType files into byte arrays and hands them to FontFace, so tests work with
 * glyph advances they can add up by hand. Face turns a list of character ranges and an advance
 * function into the tables cmap, head, hhea and hmtx, and Assemble joins them behind a table
 * directory. Glyph numbers tie the tables together: cmap gives them out range by range from 1, and
 * hmtx is indexed by the same numbers. The two faces are static fields shared by the tests, which
 * compare them by reference, while Family wraps them in a new Font on each call.
 */
using System.Buffers.Binary;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Font faces built in memory with round metrics, so layouts can be checked to the unit: 1000 units per em,
/// ascender 800, descender −200. The Latin face has printable ASCII, 500 units wide (space 250); the
/// Chinese face has the CJK ideographs and full-width punctuation, 1000 units wide, and no Latin.
/// </summary>
static class TestFonts
{
    /// <summary>
    /// Glyph 1 is the first character of the first range, here 0x20, so the space is the one that
    /// gets 250.
    /// </summary>
    public static readonly FontFace Latin = Face("latin.ttf", [(0x20, 0x7E)], glyph => glyph == 1 ? 250 : 500);
    public static readonly FontFace Chinese = Face("chinese.ttf", [(0x3000, 0x303F), (0x4E00, 0x9FFF), (0xFF00, 0xFF5E)], _ => 1000);

    /// <summary>At size 10: Latin letters 5 wide, spaces 2.5, ideographs 10; lines 10 high.</summary>
    public static Font Family() => new("test", Latin, fallback: Chinese);

    static FontFace Face(string name, (int First, int Last)[] ranges, Func<int, int> advance)
    {
        // Counting starts at 1 because glyph 0 is kept for missing characters: Latin has 1 + 95 =
        // 96 glyphs.
        int glyphs = 1;
        foreach (var (f, l) in ranges) glyphs += l - f + 1;
        var cmap = new byte[4 + 8 + 16 + 12 * ranges.Length];
        // One subtable, for platform 3 and encoding 10 (Windows, full Unicode), starting at byte
        // 12, right after this header.
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 10);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        var sub = cmap.AsSpan(12);
        // Format 12 lists groups of 12 bytes each: first character, last character and the glyph
        // of the first.
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);
        BinaryPrimitives.WriteUInt32BigEndian(sub[4..], (uint)(16 + 12 * ranges.Length));
        BinaryPrimitives.WriteUInt32BigEndian(sub[12..], (uint)ranges.Length);
        int next = 1;
        for (int i = 0; i < ranges.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(sub[(16 + 12 * i)..], (uint)ranges[i].First);
            BinaryPrimitives.WriteUInt32BigEndian(sub[(20 + 12 * i)..], (uint)ranges[i].Last);
            BinaryPrimitives.WriteUInt32BigEndian(sub[(24 + 12 * i)..], (uint)next);
            next += ranges[i].Last - ranges[i].First + 1;
        }
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        // As many full metrics as glyphs, so hmtx needs a 4-byte record for each; the side
        // bearings stay zero.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)glyphs);
        var hmtx = new byte[4 * glyphs];
        for (int g = 0; g < glyphs; g++) BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4 * g), (ushort)advance(g));
        return new FontFace(name, 0, Assemble([("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx)]));
    }

    static byte[] Assemble((string Tag, byte[] Body)[] tables)
    {
        int at = 12 + 16 * tables.Length;
        var offsets = new int[tables.Length];
        // Tables start on 4-byte boundaries: a 54-byte head takes up 56, while its directory
        // record keeps the length 54.
        for (int i = 0; i < tables.Length; i++) { offsets[i] = at; at += (tables[i].Body.Length + 3) & ~3; }
        var file = new byte[at];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), (ushort)tables.Length);
        for (int i = 0; i < tables.Length; i++)
        {
            var record = file.AsSpan(12 + 16 * i);
            System.Text.Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(record);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)offsets[i]);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)tables[i].Body.Length);
            tables[i].Body.CopyTo(file, offsets[i]);
        }
        return file;
    }
}
