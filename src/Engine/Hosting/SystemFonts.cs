using System.Buffers.Binary;
using System.ComponentModel;
using System.Diagnostics;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// Finds the desktop's font faces through fontconfig and reads what text layout needs from them:
/// a standalone face from a collection, its character map and its vertical metrics. No native or GL call.
/// </summary>
public static class SystemFonts
{
    /// <summary>The fontconfig patterns asked for each style; the Chinese face backs up every style.</summary>
    public static string Pattern(FontStyle style) => style switch
    {
        FontStyle.Bold => "sans:bold",
        FontStyle.Italic => "sans:italic",
        FontStyle.Bold | FontStyle.Italic => "sans:bold:italic",
        _ => "sans",
    };

    public const string ChinesePattern = "sans:lang=zh-cn";

    /// <summary>True when the <c>fc-match</c> command could not be started at all.</summary>
    public static bool FontconfigMissing { get; private set; }

    /// <summary>The face fontconfig picks for a pattern, loaded; null when none can be found or read.</summary>
    public static FontFace? Find(string pattern)
    {
        var match = Match(pattern);
        if (match is not { } m) return null;
        try
        {
            return FontFace.Load(m.Path, m.Index);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogWarning($"Cannot use font '{m.Path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Runs <c>fc-match</c> for one pattern; null if it is not installed, fails or names no file.</summary>
    public static (string Path, int Index)? Match(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}:%{index}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var stderr = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            // A first run may build fontconfig's cache, which takes seconds on a cold disk.
            if (!process.WaitForExit(15000))
            {
                process.Kill();
                return null;
            }
            _ = stderr.Result;
            return process.ExitCode == 0 ? ParseMatch(output) : null;
        }
        catch (Win32Exception)
        {
            FontconfigMissing = true;
            return null;
        }
    }

    /// <summary>Reads fc-match's "file:index" answer; the file name itself may hold colons.</summary>
    public static (string Path, int Index)? ParseMatch(string output)
    {
        var text = output.Trim();
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), out int index) || index < 0) return null;
        return (text[..colon], index);
    }

    /// <summary>
    /// The bytes of one face as a standalone font file. A collection (.ttc) is patched in place: the face's
    /// table directory is copied over the collection header; table offsets are absolute, so they stay valid.
    /// </summary>
    public static byte[] ExtractFace(byte[] file, int index)
    {
        if (file.Length < 12) throw new InvalidDataException("too short for a font file");
        if (!file.AsSpan(0, 4).SequenceEqual("ttcf"u8))
        {
            if (index != 0) throw new InvalidDataException($"face {index} asked of a single-face font");
            return file;
        }
        uint count = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
        if (index >= count || 12 + 4L * (index + 1) > file.Length) throw new InvalidDataException($"collection has no face {index}");
        long directory = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + 4 * index));
        if (directory + 12 > file.Length) throw new InvalidDataException("face directory lies outside the file");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan((int)directory + 4));
        int length = 12 + 16 * tables;
        if (directory + length > file.Length) throw new InvalidDataException("face directory lies outside the file");
        for (int i = 0; i < tables; i++)
        {
            var record = file.AsSpan((int)directory + 12 + 16 * i, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long size = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // The patch overwrites the file's first bytes: a table living there would be destroyed.
            if (offset < length || offset + size > file.Length) throw new InvalidDataException("face tables overlap its directory or the end of the file");
        }
        var face = (byte[])file.Clone();
        Array.Copy(file, directory, face, 0, length);
        return face;
    }
}

/// <summary>One font face held in memory as a standalone file, with its character map and vertical metrics.</summary>
public sealed class FontFace
{
    readonly byte[] data;
    readonly int cmap;
    readonly int cmapFormat;

    public string Path { get; }
    public int Index { get; }
    /// <summary>".otf" for CFF outlines, ".ttf" for TrueType ones: the file type the loader is told.</summary>
    public string FileType { get; }
    /// <summary>The standalone face bytes.</summary>
    public ReadOnlySpan<byte> Data => data;
    /// <summary>Ascender and descender (negative) in font units, from the horizontal header.</summary>
    public int Ascender { get; }
    public int Descender { get; }

    public static FontFace Load(string path, int index) => new(path, index, SystemFonts.ExtractFace(File.ReadAllBytes(path), index));

    public FontFace(string path, int index, byte[] face)
    {
        Path = path;
        Index = index;
        data = face;
        if (data.Length < 12) throw new InvalidDataException("too short for a font face");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        FileType = version == 0x4F54544F ? ".otf" : ".ttf";
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) throw new InvalidDataException("not a TrueType or OpenType face");

        int hhea = FindTable("hhea"u8, 36);
        Ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        Descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        if (Ascender - Descender <= 0) throw new InvalidDataException("face has no usable line height");
        (cmap, cmapFormat) = ChooseCharacterMap(FindTable("cmap"u8, 4));
    }

    /// <summary>Pixels from the top of a line to the baseline at a pixel height, as the glyph rasteriser places it.</summary>
    public int BaselineAt(int pixelHeight) => (int)(Ascender * (pixelHeight / (float)(Ascender - Descender)));

    /// <summary>True when the face draws the character (its glyph is not the missing-glyph box).</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The face's glyph for a character; 0 when it has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        return cmapFormat == 12 ? LookUpSegmentedCoverage(codepoint) : LookUpSegmentMapping(codepoint);
    }

    int FindTable(ReadOnlySpan<byte> tag, int minimumLength)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (record + 16 > data.Length) break;
            if (!data.AsSpan(record, 4).SequenceEqual(tag)) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            long length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12));
            if (length < minimumLength || offset + length > data.Length) break;
            return (int)offset;
        }
        throw new InvalidDataException($"face has no usable '{System.Text.Encoding.ASCII.GetString(tag)}' table");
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
            if (sub + (format == 12 ? 16 : 14) > data.Length) continue;
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 0,
                (3, 1, 4) or (0, 3, 4) => 1,
                (0, _, 4) => 2,
                _ => int.MaxValue,
            };
            if (rank < bestRank) { best = (int)sub; bestFormat = format; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("face has no Unicode character map");
        return (best, bestFormat);
    }

    int LookUpSegmentMapping(int codepoint)
    {
        if (codepoint > 0xFFFF) return 0;
        int segments = ReadU16(cmap + 6) / 2;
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
            if (range == 0) return (codepoint + delta) & 0xFFFF;
            int glyphAt = rangeAt + range + 2 * (codepoint - start);
            if (glyphAt + 2 > data.Length) return 0;
            int glyph = ReadU16(glyphAt);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    int LookUpSegmentedCoverage(int codepoint)
    {
        long groups = ReadU32(cmap + 12);
        if (cmap + 16 + groups * 12 > data.Length) return 0;
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) >> 1;
            int group = cmap + 16 + (int)mid * 12;
            uint start = ReadU32(group), end = ReadU32(group + 4);
            if ((uint)codepoint < start) hi = mid - 1;
            else if ((uint)codepoint > end) lo = mid + 1;
            else return (int)(ReadU32(group + 8) + ((uint)codepoint - start));
        }
        return 0;
    }

    int ReadU16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    uint ReadU32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
