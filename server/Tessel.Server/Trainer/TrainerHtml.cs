/*
 * Builds the complete HTML document around a trainer page's body: head with inline style, header
 * with an optional sign-out form, main part and a footer of language links. Page does this in one
 * pass over a StringBuilder and returns the result with the given status. It encodes the title and
 * the translated texts itself but appends the body as it stands, so callers must encode what they
 * put in it. Hidden writes the form token field, for the sign-out form here and for forms built by
 * the pages.
 */
using System.Text;
using static Tessel.Server.Files.HtmlPage;

namespace Tessel.Server.Trainer;

/// <summary>The frame of the trainer's pages: the service pages' look, wider for tables and charts, in the reader's language.</summary>
public static class TrainerHtml
{
    /// <summary>
    /// The rules are matched by class names and ids written in other classes' markup, such as
    /// chart, legend and scroll from SvgChart or code, note and wide-field from TrainerPages, so a
    /// renamed selector has to change there too. The text goes into the style element without
    /// encoding and must not contain a closing style tag.
    /// </summary>
    const string Style = """
        :root { color-scheme: light; }
        body { margin: 0; background: #f4f1ea; color: #24302a; font: 16px/1.5 "Noto Sans", "DejaVu Sans", "WenQuanYi Micro Hei", sans-serif; }
        header { display: flex; flex-wrap: wrap; gap: .6rem 1.2rem; align-items: center; justify-content: space-between; max-width: 80rem; margin: 1.2rem auto 0; padding: 0 1.5rem; color: #4d5a52; font-size: .9rem; }
        header .brand { font-weight: 700; color: #2f5d3a; font-size: 1.05rem; text-decoration: none; }
        header form { margin: 0; display: inline; }
        main { max-width: 80rem; margin: .8rem auto 2rem; padding: 2rem 2.2rem; background: #fffdf8; border-radius: 10px; box-shadow: 0 1px 4px rgba(36,48,42,.12); box-sizing: border-box; }
        main.narrow { max-width: 30rem; }
        h1 { font-size: 1.8rem; line-height: 1.2; margin: 0 0 .4rem; color: #2f5d3a; overflow-wrap: anywhere; }
        h2 { font-size: 1.2rem; margin: 2rem 0 .6rem; color: #2f5d3a; }
        h3 { font-size: 1rem; margin: 1.2rem 0 .3rem; }
        a { color: #2f6f8f; } .muted { color: #6b756f; }
        .scroll { overflow-x: auto; }
        table { border-collapse: collapse; width: 100%; font-size: .92rem; }
        th, td { padding: .45rem .55rem; border-bottom: 1px solid #e6e0d2; text-align: left; vertical-align: top; }
        th { background: #eef2ea; font-weight: 600; color: #2f4a36; font-size: .85rem; vertical-align: bottom; }
        td.n, th.n { text-align: right; font-variant-numeric: tabular-nums; }
        td.n, td.nowrap { white-space: nowrap; }
        #plays th, #plays td, #levels th, #levels td { padding: .4rem .38rem; } #plays th, #levels th { font-size: .8rem; } td.level { min-width: 6.5rem; } td.cause { min-width: 8rem; }
        form.wide-field input[type=text] { max-width: 28rem; }
        label { display: block; font-weight: 600; margin: .8rem 0 .3rem; }
        input[type=text], input[type=email], input[type=password] { width: 100%; box-sizing: border-box; font: inherit; padding: .5rem .7rem; border: 1px solid #b9c2bb; border-radius: 6px; }
        input:focus-visible, button:focus-visible, a:focus-visible { outline: 3px solid #e0a526; outline-offset: 2px; }
        button, .button { display: inline-block; margin-top: 1rem; font-family: inherit; font-weight: 600; font-size: 1rem; padding: .55rem 1.3rem; color: #fff; background: #2f5d3a; border: 0; border-radius: 6px; cursor: pointer; text-decoration: none; }
        button.quiet { margin: 0; padding: .3rem .8rem; font-size: .85rem; background: #e4e9e1; color: #24302a; }
        .note { padding: .8rem 1rem; border-radius: 6px; background: #eef5ef; } .note.bad { background: #f8ebe8; }
        .note.bad::before { content: "⚠ "; } .note.good::before { content: "✓ "; }
        .code { font: 700 1.1rem "DejaVu Sans Mono", monospace; letter-spacing: .08em; background: #eef2ea; padding: .1rem .45rem; border-radius: 4px; }
        .stars { color: #a86f12; letter-spacing: .05em; white-space: nowrap; }
        figure.chart { margin: 1rem 0 1.5rem; } figcaption { color: #4d5a52; font-size: .9rem; margin-top: .3rem; }
        ol.legend { display: flex; flex-wrap: wrap; gap: .2rem 1.4rem; margin: .4rem 0 0; padding: 0; list-style: none; font-size: .88rem; }
        ol.legend b { font-variant-numeric: tabular-nums; }
        ul.tally { margin: .2rem 0 0; padding-left: 1.2rem; }
        .levels { display: grid; grid-template-columns: repeat(auto-fill, minmax(18rem, 1fr)); gap: 0 2rem; }
        .actions { display: flex; flex-wrap: wrap; align-items: center; gap: .8rem 1.6rem; margin: 1.2rem 0 0; } .actions .button { margin-top: 0; }
        footer { max-width: 80rem; margin: 0 auto 2rem; padding: 0 1.5rem; font-size: .85rem; color: #6b756f; }
        footer a { margin-right: .8rem; }
        """;

    /// <summary>A whole page; <paramref name="bodyHtml"/> is trusted markup in which every outside value is encoded.</summary>
    public static IResult Page(PageText text, string language, string title, string bodyHtml, int status = 200, string? signedInAs = null,
        string? formToken = null, bool narrow = false)
    {
        // The language is used as an index into HtmlTags, so it has to be one that PageText knows;
        // TrainerPages gets it from PageText.Choose. The style is sent within each page, so no
        // stylesheet has to be requested.
        var html = new StringBuilder()
            .Append("<!DOCTYPE html>\n<html lang=\"").Append(PageText.HtmlTags[language]).Append("\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(Encode(title)).Append(" · Tessel</title><style>").Append(Style).Append("</style></head>\n<body>")
            .Append("<header><a class=\"brand\" href=\"/trainer\">Tessel</a>");
        // Both values are needed: the name is shown, and the token makes the sign-out post
        // acceptable to SignOutAsync, which ignores a post whose token does not match. Pages
        // without a session, such as the sign-in form, leave them null and get only the brand
        // link. The name is put into the translated sentence first and the whole is encoded
        // afterwards, so neither can add markup.
        if (signedInAs is not null && formToken is not null)
            html.Append("<span>").Append(Encode(text.Format(language, "TRAINER_SIGNED_IN_AS", signedInAs))).Append(' ')
                .Append("<form method=\"post\" action=\"/trainer/logout\">").Append(Hidden(formToken))
                .Append("<button class=\"quiet\" type=\"submit\">").Append(Encode(text.Get(language, "TRAINER_SIGN_OUT"))).Append("</button></form></span>");
        // The title serves twice, in the head and as the only h1 of the frame, so a body should
        // start its own headings at h2.
        html.Append("</header>\n<main").Append(narrow ? " class=\"narrow\"" : "").Append("><h1>").Append(Encode(title)).Append("</h1>\n")
            .Append(bodyHtml).Append("</main>\n<footer><span>").Append(Encode(text.Get(language, "TRAINER_LANGUAGE"))).Append(": </span>");
        // A link that is only a query keeps the path of the current page and replaces its query,
        // so the reader stays on the same page in the new language. TrainerPages.Language reads
        // the value and remembers it in a cookie. A language added to Languages also needs its
        // entries in HtmlTags and LanguageNames, which are indexed here.
        foreach (var other in PageText.Languages)
            html.Append("<a href=\"?lang=").Append(other).Append("\" lang=\"").Append(PageText.HtmlTags[other]).Append('"')
                .Append(other == language ? " aria-current=\"true\"" : "").Append('>').Append(Encode(PageText.LanguageNames[other])).Append("</a>");
        html.Append("</footer></body></html>\n");
        // The status is passed on because error pages use this same frame: a refusal is a full
        // page with 403, not an empty answer.
        return Results.Content(html.ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    /// <summary>
    /// The handlers read the field by the name form_token, so the name must stay the same on both
    /// sides.
    /// </summary>
    public static string Hidden(string formToken) => $"<input type=\"hidden\" name=\"form_token\" value=\"{Encode(formToken)}\">";
}
