using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tessel.Server.Files;

/// <summary>
/// The user manual as a PDF in each language of the game, laid out from the manual's text files (Manual.txt for
/// English, Manual.fre.txt and so on) with fonts found on this machine and embedded, so Chinese prints too.
/// </summary>
/// <remarks>A manual's text: the first line is its title, a line "# ..." starts a section, blank lines part paragraphs.</remarks>
public static class ManualPdf
{
    public static readonly string[] Languages = ["eng", "fre", "spa", "chi", "swa"];

    const float Margin = 64, BodySize = 11, HeadingSize = 15, BandHeight = 128;
    static readonly (float, float, float) Green = (0.184f, 0.365f, 0.227f), Ink = (0.141f, 0.188f, 0.165f),
        Muted = (0.45f, 0.5f, 0.46f), Light = (0.93f, 0.95f, 0.9f), Leaf = (0.37f, 0.62f, 0.35f);

    /// <summary>Where the manual's texts are: beside the service, copied from the game's content.</summary>
    public static string TextFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "files");

    /// <summary>The text file of a language's manual.</summary>
    public static string TextFile(string language) => language == "eng" ? "Manual.txt" : $"Manual.{language}.txt";

    /// <summary>A built manual and the language it is really in (English when the asked one cannot be printed here).</summary>
    public sealed record Manual(byte[] Pdf, string Language);

    /// <summary>The game's language code for an HTTP Accept-Language header, or null.</summary>
    public static string? FromAcceptLanguage(string? header)
    {
        foreach (var part in (header ?? "").Split(','))
        {
            var tag = part.Split(';')[0].Trim().ToLowerInvariant();
            var code = tag.Split('-')[0] switch { "en" => "eng", "fr" => "fre", "es" => "spa", "zh" => "chi", "sw" => "swa", _ => null };
            if (code is not null) return code;
        }
        return null;
    }

    /// <summary>The manual in <paramref name="language"/> (a code of <see cref="Languages"/>); English for any other code, or when no font here has its characters.</summary>
    public static Manual Build(string version, string language = "eng")
    {
        if (Array.IndexOf(Languages, language) < 0) language = "eng";
        var path = Path.Combine(TextFolder, TextFile(language));
        if (!File.Exists(path)) (language, path) = ("eng", Path.Combine(TextFolder, TextFile("eng")));
        var text = File.ReadAllText(path);
        var (regular, bold) = Fonts.For(text);
        if (language != "eng" && regular is null && text.Any(c => c > '\xFF' && c is not ('\u2019' or '\u2018' or '\u201C' or '\u201D' or '\u2013' or '\u2014')))
            return Build(version, "eng");
        return new Manual(Layout(Parse(text), version, regular, bold), language);
    }

    sealed record Section(string Heading, List<string> Paragraphs);

    static (string Title, List<Section> Sections) Parse(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string title = lines.FirstOrDefault(l => l.Trim().Length > 0)?.Trim() ?? "Tessel";
        var sections = new List<Section>();
        var paragraph = new StringBuilder();
        void EndParagraph()
        {
            if (paragraph.Length == 0) return;
            if (sections.Count == 0) sections.Add(new Section("", new List<string>()));
            sections[^1].Paragraphs.Add(paragraph.ToString());
            paragraph.Clear();
        }
        foreach (var raw in lines.SkipWhile(l => l.Trim().Length == 0).Skip(1))
        {
            var line = raw.Trim();
            if (line.StartsWith("# ", StringComparison.Ordinal))
            {
                EndParagraph();
                sections.Add(new Section(line[2..].Trim(), new List<string>()));
            }
            else if (line.Length == 0) EndParagraph();
            else paragraph.Append(paragraph.Length > 0 && !IsWide(paragraph[^1]) ? " " : "").Append(line);
        }
        EndParagraph();
        return (title, sections);
    }

    static byte[] Layout((string Title, List<Section> Sections) manual, string version, TrueTypeFont? regularFace, TrueTypeFont? boldFace)
    {
        var pdf = new PdfWriter();
        var body = pdf.AddFont(regularFace);
        var strong = pdf.AddFont(boldFace ?? regularFace, bold: true);
        bool wide = manual.Title.Any(IsWide) || manual.Sections.Any(s => s.Heading.Any(IsWide));
        float leading = wide ? 19 : 16, width = PdfWriter.PageWidth - 2 * Margin;
        float y = 0;
        int number = 0;

        void NewPage()
        {
            pdf.NewPage();
            number++;
            pdf.Rectangle(Margin, 40, width, 0.8f, Leaf);
            pdf.Text(Margin, 26, "Tessel", strong, 9, Muted);
            var label = number.ToString(CultureInfo.InvariantCulture);
            pdf.Text(PdfWriter.PageWidth - Margin - body.Measure(label, 9), 26, label, body, 9, Muted);
            y = PdfWriter.PageHeight - Margin;
        }

        NewPage();
        pdf.Rectangle(0, PdfWriter.PageHeight - BandHeight, PdfWriter.PageWidth, BandHeight, Green);
        pdf.Rectangle(0, PdfWriter.PageHeight - BandHeight - 6, PdfWriter.PageWidth, 6, Leaf);
        pdf.Text(Margin, PdfWriter.PageHeight - 66, manual.Title, strong, 26, Light);
        pdf.Text(Margin, PdfWriter.PageHeight - 96, version, body, 11, Light);
        y = PdfWriter.PageHeight - BandHeight - 40;

        foreach (var section in manual.Sections)
        {
            if (section.Heading.Length > 0)
            {
                var first = section.Paragraphs.Count > 0 ? Wrap(section.Paragraphs[0], body, BodySize, width).Take(2).Count() : 0;
                if (y - 30 - first * leading < Margin + 24) NewPage();
                else y -= 14;
                y -= 16;
                pdf.Text(Margin, y, section.Heading, strong, HeadingSize, Green);
                y -= 8;
            }
            foreach (var paragraph in section.Paragraphs)
            {
                foreach (var line in Wrap(paragraph, body, BodySize, width))
                {
                    if (y - leading < Margin + 12) NewPage();
                    y -= leading;
                    pdf.Text(Margin, y, line, body, BodySize, Ink);
                }
                y -= 7;
            }
        }
        return pdf.Build(manual.Title);
    }

    /// <summary>Characters of scripts written without spaces, where a line may break between any two.</summary>
    static bool IsWide(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF' or >= '\u3000' and <= '\u303F';

    // Closing punctuation stays with the character before it.
    static bool NoBreakBefore(char c) => "，。、；：！？）」』】,.;:!?)".Contains(c);

    /// <summary>Greedy line breaking by the font's widths: at spaces, and between wide characters.</summary>
    static IEnumerable<string> Wrap(string text, PdfFont font, float size, float width)
    {
        var units = new List<string>();
        var word = new StringBuilder();
        foreach (var c in text)
        {
            if (c == ' ')
            {
                if (word.Length > 0) units.Add(word.ToString());
                word.Clear();
                units.Add(" ");
            }
            else if (IsWide(c) && !NoBreakBefore(c))
            {
                if (word.Length > 0) units.Add(word.ToString());
                word.Clear().Append(c);
            }
            else word.Append(c);
        }
        if (word.Length > 0) units.Add(word.ToString());

        var line = new StringBuilder();
        foreach (var unit in units)
        {
            if (unit == " ")
            {
                if (line.Length > 0) line.Append(' ');
                continue;
            }
            if (line.Length > 0 && font.Measure(line + unit, size) > width)
            {
                yield return line.ToString().TrimEnd();
                line.Clear();
            }
            line.Append(unit);
        }
        if (line.ToString().Trim().Length > 0) yield return line.ToString().TrimEnd();
    }

    /// <summary>The faces the manual is set in, found with fontconfig and read once.</summary>
    static class Fonts
    {
        static readonly ConcurrentDictionary<string, TrueTypeFont?> faces = new(StringComparer.Ordinal);

        /// <summary>A regular and a bold face that have every character of the text; nulls (Helvetica) when none is found.</summary>
        public static (TrueTypeFont? Regular, TrueTypeFont? Bold) For(string text)
        {
            var needed = text.Where(c => !char.IsWhiteSpace(c)).Distinct().ToList();
            bool Covers(TrueTypeFont? f) => f is not null && needed.All(c => f.Covers(c));
            foreach (var (regular, bold) in new[] { ("Noto Sans", "Noto Sans:bold"), ("DejaVu Sans", "DejaVu Sans:bold"), ("WenQuanYi Micro Hei", ""), ("sans:lang=zh-cn", "") })
            {
                var face = Face(regular);
                if (!Covers(face)) continue;
                var boldFace = bold.Length > 0 ? Face(bold) : null;
                return (face, Covers(boldFace) ? boldFace : null);
            }
            return (null, null);
        }

        static TrueTypeFont? Face(string pattern) => faces.GetOrAdd(pattern, p =>
        {
            var match = Match(p);
            if (match is null) return null;
            try
            {
                return new TrueTypeFont(File.ReadAllBytes(match.Value.File), match.Value.Index);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
            {
                return null;
            }
        });

        static (string File, int Index)? Match(string pattern)
        {
            try
            {
                using var process = Process.Start(new ProcessStartInfo("fc-match")
                {
                    ArgumentList = { "-f", "%{file}:%{index}", pattern },
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                });
                if (process is null) return null;
                var answer = process.StandardOutput.ReadToEnd();
                process.WaitForExit(5000);
                int colon = answer.LastIndexOf(':');
                if (colon <= 0 || !int.TryParse(answer[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return null;
                var file = answer[..colon];
                return File.Exists(file) ? (file, index) : null;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                return null;
            }
        }
    }
}
