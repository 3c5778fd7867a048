using System.Globalization;
using System.Text;

namespace Tessel.Server.Files;

/// <summary>Writes the short user manual as a PDF with the standard Helvetica fonts (nothing embedded).</summary>
public static class ManualPdf
{
    const float PageWidth = 595, PageHeight = 842, Margin = 64, BodySize = 11, Leading = 15.5f;

    static readonly (string Heading, string[] Paragraphs)[] Sections =
    {
        ("Getting started", new[]
        {
            "Tessel is a training simulator for diagnosing health problems of crop plants. Each level presents one plant sample together with its background: the weather, how the problem is spread in the field, the current yield loss and the previous crop.",
            "Sign in with the e-mail address and password you registered, or play offline. Results made offline stay on the device and are sent the next time you sign in.",
        }),
        ("Investigating the sample", new[]
        {
            "Turn the sample by dragging, zoom with a pinch or the mouse wheel and pan with two fingers. The buttons along the bottom switch between the plant parts.",
            "Tap a spot to open the tool menu: take a close-up photo, look through the hand lens, tag the symptoms you see, cut the specimen open or run the bacterial-stream test in a jar of water. Tagged spots keep a marker.",
            "Describe each spot as precisely as you can: every correct description counts, and every wrong one costs half a point.",
        }),
        ("Diagnosing", new[]
        {
            "On the diagnosis board, drag the symptoms you recorded onto the causes they point to. Drag causes you can rule out into the bin. When you are confident, submit one cause as the most likely.",
        }),
        ("Scores and stars", new[]
        {
            "The investigation is scored on how many symptom groups you found, how well you described them and your time against par. The diagnosis is scored on the cause you chose, the symptoms you linked to it and your time.",
            "A total of 65 percent passes the level with one star, 85 percent earns two stars and a perfect play three. Passing levels unlocks the next skill tier. Your best result per level is kept; a replay with the same points keeps the earlier one.",
        }),
        ("Leaderboard and accounts", new[]
        {
            "The leaderboard lists the ten best totals world-wide or in your country, with your own row below. Other learners see only a short form of your name.",
            "If you forget your password, use the reset link on the sign-in screen: a message with a link to choose a new one is sent to your address. Trainers can approve accounts and verify addresses on the training service.",
        }),
    };

    public static byte[] Build(string version)
    {
        var pages = new List<StringBuilder>();
        StringBuilder? page = null;
        float y = 0;

        void NewPage()
        {
            page = new StringBuilder();
            pages.Add(page);
            y = PageHeight - Margin;
        }

        void Line(string text, string font, float size, float gap)
        {
            if (page is null || y - gap < Margin) NewPage();
            y -= gap;
            page!.Append(CultureInfo.InvariantCulture, $"BT /{font} {size:0.##} Tf {Margin:0.##} {y:0.##} Td ({Escape(text)}) Tj ET\n");
        }

        NewPage();
        page!.Append("0.184 0.365 0.227 rg\n");
        Line("Tessel", "F2", 30, 30);
        page.Append("0.141 0.188 0.165 rg\n");
        Line("User manual, version " + version, "F1", 13, 22);
        y -= 12;
        foreach (var (heading, paragraphs) in Sections)
        {
            page!.Append("0.184 0.365 0.227 rg\n");
            Line(heading, "F2", 14, 30);
            page!.Append("0.141 0.188 0.165 rg\n");
            y -= 4;
            foreach (var paragraph in paragraphs)
            {
                foreach (var line in Wrap(paragraph, PageWidth - 2 * Margin, BodySize)) Line(line, "F1", BodySize, Leading);
                y -= 6;
            }
        }
        return Assemble(pages);
    }

    static byte[] Assemble(List<StringBuilder> pages)
    {
        var objects = new List<string>
        {
            "<< /Type /Catalog /Pages 2 0 R >>",
            "", // pages tree, filled below
            "<< /Type /Font /Subtype /Type1 /BaseFont /Helvetica /Encoding /WinAnsiEncoding >>",
            "<< /Type /Font /Subtype /Type1 /BaseFont /Helvetica-Bold /Encoding /WinAnsiEncoding >>",
        };
        var kids = new List<string>();
        foreach (var content in pages)
        {
            var stream = content.ToString();
            objects.Add($"<< /Length {Encoding.ASCII.GetByteCount(stream)} >>\nstream\n{stream}endstream");
            objects.Add($"<< /Type /Page /Parent 2 0 R /MediaBox [0 0 {PageWidth:0} {PageHeight:0}] /Resources << /Font << /F1 3 0 R /F2 4 0 R >> >> /Contents {objects.Count} 0 R >>");
            kids.Add($"{objects.Count} 0 R");
        }
        objects[1] = $"<< /Type /Pages /Kids [{string.Join(' ', kids)}] /Count {pages.Count} >>";

        var output = new StringBuilder("%PDF-1.4\n");
        var offsets = new List<int>();
        for (int i = 0; i < objects.Count; i++)
        {
            offsets.Add(Encoding.ASCII.GetByteCount(output.ToString()));
            output.Append(CultureInfo.InvariantCulture, $"{i + 1} 0 obj\n{objects[i]}\nendobj\n");
        }
        var xref = Encoding.ASCII.GetByteCount(output.ToString());
        output.Append(CultureInfo.InvariantCulture, $"xref\n0 {objects.Count + 1}\n0000000000 65535 f \n");
        foreach (var offset in offsets) output.Append(CultureInfo.InvariantCulture, $"{offset:D10} 00000 n \n");
        output.Append(CultureInfo.InvariantCulture, $"trailer\n<< /Size {objects.Count + 1} /Root 1 0 R >>\nstartxref\n{xref}\n%%EOF\n");
        return Encoding.ASCII.GetBytes(output.ToString());
    }

    /// <summary>Greedy wrap by Helvetica's average advance widths, erring on the narrow side.</summary>
    static IEnumerable<string> Wrap(string text, float width, float size)
    {
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Measure(candidate, size) > width && line.Length > 0)
            {
                yield return line.ToString();
                line.Clear().Append(word);
            }
            else line.Clear().Append(candidate);
        }
        if (line.Length > 0) yield return line.ToString();
    }

    static float Measure(string text, float size)
    {
        float units = 0;
        foreach (var c in text)
            units += c switch
            {
                'i' or 'j' or 'l' or '.' or ',' or '\'' or ' ' or ':' or ';' or 'I' or 'f' or 't' or 'r' => 300,
                'm' or 'w' or 'M' or 'W' => 850,
                >= 'A' and <= 'Z' => 680,
                _ => 560,
            };
        return units / 1000f * size;
    }

    static string Escape(string text)
    {
        var escaped = new StringBuilder();
        foreach (var c in text)
        {
            if (c is '(' or ')' or '\\') escaped.Append('\\');
            escaped.Append(c < 128 ? c : '?');
        }
        return escaped.ToString();
    }
}
