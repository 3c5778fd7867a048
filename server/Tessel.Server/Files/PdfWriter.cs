using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Tessel.Server.Files;

/// <summary>A font a page can draw with: an embedded TrueType face, or Helvetica when no face could be found.</summary>
public sealed class PdfFont
{
    internal PdfFont(TrueTypeFont? face, bool bold)
    {
        Face = face;
        Bold = bold;
    }

    /// <summary>The embedded face; null for the standard Helvetica, which covers only the Windows Latin characters.</summary>
    public TrueTypeFont? Face { get; }

    public bool Bold { get; }

    internal string ResourceName { get; set; } = "";

    internal readonly HashSet<ushort> UsedGlyphs = new();
    internal readonly Dictionary<ushort, int> CharacterOf = new();

    /// <summary>The width of a text at a size, in points.</summary>
    public float Measure(string text, float size)
    {
        if (Face is not null) return Face.Measure(text, size);
        float units = 0;
        foreach (var c in text) units += HelveticaWidth(c, Bold);
        return units * size / 1000f;
    }

    // Helvetica's widths by class of character, rounded up so that wrapped lines never overrun.
    static float HelveticaWidth(char c, bool bold) => (c switch
    {
        'i' or 'j' or 'l' or '.' or ',' or '\'' or ':' or ';' or '!' or '|' => 280,
        ' ' or 'I' or 'f' or 't' or 'r' or '(' or ')' or '-' or '/' => 340,
        'm' or 'w' or 'M' or 'W' or '%' => 890,
        >= 'A' and <= 'Z' => 720,
        _ => 570,
    }) * (bold ? 1.06f : 1f);
}

/// <summary>
/// Writes a PDF of pages drawn with text and filled rectangles. TrueType faces are embedded as subsets with
/// the characters they show, so every language of the table prints and its text can be searched and copied.
/// </summary>
public sealed class PdfWriter
{
    public const float PageWidth = 595, PageHeight = 842;

    readonly List<PdfFont> fonts = new();
    readonly List<StringBuilder> pages = new();
    StringBuilder? page;

    public PdfFont AddFont(TrueTypeFont? face, bool bold = false)
    {
        var font = new PdfFont(face, bold) { ResourceName = "F" + (fonts.Count + 1) };
        fonts.Add(font);
        return font;
    }

    public int PageCount => pages.Count;

    public void NewPage()
    {
        page = new StringBuilder();
        pages.Add(page);
    }

    /// <summary>A filled rectangle in a colour of 0..1 components; y is from the page's bottom.</summary>
    public void Rectangle(float x, float y, float width, float height, (float R, float G, float B) colour) =>
        Page.Append(CultureInfo.InvariantCulture, $"{colour.R:0.###} {colour.G:0.###} {colour.B:0.###} rg {x:0.##} {y:0.##} {width:0.##} {height:0.##} re f\n");

    /// <summary>One line of text with its baseline at (x, y).</summary>
    public void Text(float x, float y, string text, PdfFont font, float size, (float R, float G, float B) colour)
    {
        var p = Page;
        p.Append(CultureInfo.InvariantCulture, $"{colour.R:0.###} {colour.G:0.###} {colour.B:0.###} rg BT /{font.ResourceName} {size:0.##} Tf {x:0.##} {y:0.##} Td ");
        // A face without a bold cut is thickened by stroking its outlines.
        bool thicken = font.Bold && font.Face is not null && !font.Face.Name.Contains("Bold", StringComparison.OrdinalIgnoreCase);
        if (thicken) p.Append(CultureInfo.InvariantCulture, $"2 Tr {size * 0.03f:0.###} w {colour.R:0.###} {colour.G:0.###} {colour.B:0.###} RG ");
        if (font.Face is { } face)
        {
            p.Append('<');
            foreach (var rune in text.EnumerateRunes())
            {
                var glyph = face.GlyphOf(rune.Value);
                font.UsedGlyphs.Add(glyph);
                font.CharacterOf.TryAdd(glyph, rune.Value);
                p.Append(glyph.ToString("X4", CultureInfo.InvariantCulture));
            }
            p.Append("> Tj");
        }
        else p.Append('(').Append(WinAnsi(text)).Append(") Tj");
        p.Append(thicken ? " 0 Tr ET\n" : " ET\n");
    }

    StringBuilder Page => page ?? throw new InvalidOperationException("Start a page first.");

    public byte[] Build(string title)
    {
        var objects = new List<byte[]>();
        int Reserve()
        {
            objects.Add([]);
            return objects.Count;
        }
        void Set(int number, string text) => objects[number - 1] = Encoding.ASCII.GetBytes(text);
        int Stream(byte[] content, string extra = "")
        {
            var packed = Deflate(content);
            var head = Encoding.ASCII.GetBytes($"<< /Length {packed.Length} /Filter /FlateDecode{extra} >>\nstream\n");
            var tail = Encoding.ASCII.GetBytes("\nendstream");
            objects.Add([.. head, .. packed, .. tail]);
            return objects.Count;
        }

        int catalog = Reserve(), tree = Reserve(), info = Reserve();
        var fontRefs = new StringBuilder();
        foreach (var font in fonts) fontRefs.Append(CultureInfo.InvariantCulture, $"/{font.ResourceName} {WriteFont(font, Stream, Reserve, Set)} 0 R ");

        var kids = new List<int>();
        foreach (var content in pages)
        {
            int stream = Stream(Encoding.ASCII.GetBytes(content.ToString()));
            int pageObject = Reserve();
            Set(pageObject, $"<< /Type /Page /Parent {tree} 0 R /MediaBox [0 0 {PageWidth:0} {PageHeight:0}] /Resources << /Font << {fontRefs}>> >> /Contents {stream} 0 R >>");
            kids.Add(pageObject);
        }
        Set(catalog, $"<< /Type /Catalog /Pages {tree} 0 R >>");
        Set(tree, $"<< /Type /Pages /Kids [{string.Join(' ', kids.Select(k => k + " 0 R"))}] /Count {kids.Count} >>");
        Set(info, $"<< /Title {TextString(title)} /Producer (Tessel) >>");

        var output = new MemoryStream();
        void Write(string text) => output.Write(Encoding.ASCII.GetBytes(text));
        Write("%PDF-1.4\n");
        // A comment of high bytes marks the file as binary for tools that guess.
        output.Write([(byte)'%', 0xE2, 0xE3, 0xCF, 0xD3, (byte)'\n']);
        var offsets = new List<long>();
        for (int i = 0; i < objects.Count; i++)
        {
            offsets.Add(output.Length);
            Write($"{i + 1} 0 obj\n");
            output.Write(objects[i]);
            Write("\nendobj\n");
        }
        long xref = output.Length;
        Write($"xref\n0 {objects.Count + 1}\n0000000000 65535 f \n");
        foreach (var offset in offsets) Write(offset.ToString("D10", CultureInfo.InvariantCulture) + " 00000 n \n");
        Write($"trailer\n<< /Size {objects.Count + 1} /Root {catalog} 0 R /Info {info} 0 R >>\nstartxref\n{xref}\n%%EOF\n");
        return output.ToArray();
    }

    static int WriteFont(PdfFont font, Func<byte[], string, int> stream, Func<int> reserve, Action<int, string> set)
    {
        int fontObject = reserve();
        if (font.Face is not { } face)
        {
            set(fontObject, $"<< /Type /Font /Subtype /Type1 /BaseFont /{(font.Bold ? "Helvetica-Bold" : "Helvetica")} /Encoding /WinAnsiEncoding >>");
            return fontObject;
        }
        var glyphs = font.UsedGlyphs.Order().ToList();
        var subset = face.Subset(glyphs);
        int file = stream(subset, $" /Length1 {subset.Length}");
        // Six letters from the glyphs used: the subset tag PDF readers expect before a subset's name.
        var tag = new string(Enumerable.Range(0, 6).Select(i => (char)('A' + (glyphs.Count * 7 + i * 5 + glyphs.Sum(g => g) % 26) % 26)).ToArray());
        var name = $"{tag}+{face.Name}";
        float scale = 1000f / face.UnitsPerEm;
        int descriptor = reserve();
        set(descriptor, string.Create(CultureInfo.InvariantCulture,
            $"<< /Type /FontDescriptor /FontName /{name} /Flags 32 /FontBBox [{face.Box.XMin * scale:0} {face.Box.YMin * scale:0} {face.Box.XMax * scale:0} {face.Box.YMax * scale:0}] /ItalicAngle 0 /Ascent {face.Ascent * scale:0} /Descent {face.Descent * scale:0} /CapHeight {face.Ascent * scale * 0.7f:0} /StemV {(font.Bold ? 120 : 80)} /FontFile2 {file} 0 R >>"));
        var widths = new StringBuilder();
        foreach (var g in glyphs) widths.Append(CultureInfo.InvariantCulture, $"{g} [{face.Advance(g):0}] ");
        int cidFont = reserve();
        set(cidFont, $"<< /Type /Font /Subtype /CIDFontType2 /BaseFont /{name} /CIDSystemInfo << /Registry (Adobe) /Ordering (Identity) /Supplement 0 >> /FontDescriptor {descriptor} 0 R /W [{widths}] /CIDToGIDMap /Identity >>");
        int toUnicode = stream(Encoding.ASCII.GetBytes(ToUnicode(font.CharacterOf)), "");
        set(fontObject, $"<< /Type /Font /Subtype /Type0 /BaseFont /{name} /Encoding /Identity-H /DescendantFonts [{cidFont} 0 R] /ToUnicode {toUnicode} 0 R >>");
        return fontObject;
    }

    /// <summary>The map from glyphs back to characters, so that the text can be searched and copied.</summary>
    static string ToUnicode(Dictionary<ushort, int> characters)
    {
        var map = new StringBuilder("/CIDInit /ProcSet findresource begin 12 dict begin begincmap\n/CIDSystemInfo << /Registry (Adobe) /Ordering (UCS) /Supplement 0 >> def\n/CMapName /Adobe-Identity-UCS def /CMapType 2 def\n1 begincodespacerange <0000> <FFFF> endcodespacerange\n");
        foreach (var chunk in characters.OrderBy(kv => kv.Key).Chunk(100))
        {
            map.Append(CultureInfo.InvariantCulture, $"{chunk.Length} beginbfchar\n");
            foreach (var (glyph, character) in chunk)
            {
                var utf16 = Convert.ToHexString(Encoding.BigEndianUnicode.GetBytes(char.ConvertFromUtf32(character)));
                map.Append(CultureInfo.InvariantCulture, $"<{glyph:X4}> <{utf16}>\n");
            }
            map.Append("endbfchar\n");
        }
        map.Append("endcmap CMapName currentdict /CMap defineresource pop end end\n");
        return map.ToString();
    }

    static byte[] Deflate(byte[] content)
    {
        var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(content);
        return packed.ToArray();
    }

    /// <summary>A text as a PDF string in UTF-16 with its byte-order mark, so any language survives.</summary>
    static string TextString(string text) => "<FEFF" + Convert.ToHexString(Encoding.BigEndianUnicode.GetBytes(text)) + ">";

    /// <summary>The text in the Windows Latin code page Helvetica is drawn with, escaped for a PDF string; other characters become '?'.</summary>
    static string WinAnsi(string text)
    {
        var escaped = new StringBuilder();
        foreach (var c in text)
        {
            char mapped = c switch
            {
                '\u2019' => '\x92', '\u2018' => '\x91', '\u201C' => '\x93', '\u201D' => '\x94', '\u2013' => '\x96', '\u2014' => '\x97',
                '\u20AC' => '\x80', '\u2026' => '\x85',
                < '\x80' => c,
                >= '\xA0' and <= '\xFF' => c,
                _ => '?',
            };
            if (mapped is '(' or ')' or '\\') escaped.Append('\\').Append(mapped);
            else if (mapped >= '\x80') escaped.Append('\\').Append(Convert.ToString(mapped, 8));
            else escaped.Append(mapped);
        }
        return escaped.ToString();
    }
}
