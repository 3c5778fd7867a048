/*
 * Wraps a piece of body markup in one fixed page with its styles inline, so a page needs no
 * separate stylesheet. Render encodes the title itself but inserts the body as it is, so callers
 * run outside values through Encode before building the body.
 */
using System.Net;
using System.Text;

namespace Tessel.Server.Files;

/// <summary>Plain, readable pages: one column, system serif for text, generous line height.</summary>
public static class HtmlPage
{
    /// <summary>
    /// The braces are plain CSS, since this raw string is not interpolated. AccountPages uses the
    /// note and bad classes for its messages, so renaming them here means changing its markup too.
    /// </summary>
    const string Style = """
        :root { color-scheme: light; }
        body { margin: 0; background: #f4f1ea; color: #24302a; font: 18px/1.6 Charter, "Bitstream Charter", "Noto Serif", Georgia, serif; }
        main { max-width: 38rem; margin: 3rem auto; padding: 2.5rem 3rem; background: #fffdf8; border-radius: 10px; box-shadow: 0 1px 4px rgba(36,48,42,.12); }
        h1 { font: 600 2rem/1.2 "Noto Sans", "DejaVu Sans", sans-serif; margin: 0 0 1.2rem; color: #2f5d3a; }
        h2 { font: 600 1.15rem/1.3 "Noto Sans", "DejaVu Sans", sans-serif; margin: 2rem 0 .4rem; color: #2f5d3a; }
        p, li { hyphens: auto; } ul { padding-left: 1.3rem; } a { color: #2f6f8f; }
        footer { margin-top: 2.5rem; font-size: .85rem; color: #6b756f; }
        form { margin-top: 1.5rem; } label { display: block; font-weight: 600; margin-bottom: .3rem; }
        input[type=password] { width: 100%; box-sizing: border-box; font: inherit; padding: .5rem .7rem; border: 1px solid #b9c2bb; border-radius: 6px; }
        button { margin-top: 1rem; font: 600 1rem "Noto Sans", "DejaVu Sans", sans-serif; padding: .6rem 1.4rem; color: #fff; background: #2f5d3a; border: 0; border-radius: 6px; cursor: pointer; }
        .note { padding: .8rem 1rem; border-radius: 6px; background: #eef5ef; } .note.bad { background: #f8ebe8; }
        """;

    /// <summary>A complete page; <paramref name="bodyHtml"/> is trusted markup, every outside value in it must be encoded with <see cref="Encode"/>.</summary>
    public static IResult Render(string title, string bodyHtml, int status = 200)
    {
        // The title is encoded in both places it appears, so pass it as plain text: an already
        // encoded "&amp;" would come out as "&amp;amp;" and show as "&amp;" to the reader.
        var html = new StringBuilder()
            .Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(Encode(title)).Append(" · Tessel</title><style>").Append(Style).Append("</style></head>\n<body><main>")
            .Append("<h1>").Append(Encode(title)).Append("</h1>\n").Append(bodyHtml)
            .Append("<footer>Tessel training service</footer></main></body></html>\n")
            .ToString();
        return Results.Content(html, "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    /// <summary>
    /// Quotes are encoded as well as angle brackets and ampersands, so the result also fits inside
    /// a quoted attribute, as the reset form's token value needs: a double quote becomes &amp;quot;
    /// and cannot end the attribute.
    /// </summary>
    public static string Encode(string text) => WebUtility.HtmlEncode(text);
}
