using System.Buffers.Binary;
using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Rendering;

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
