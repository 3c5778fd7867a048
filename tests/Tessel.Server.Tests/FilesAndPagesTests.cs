/*
 * Fetches the service's static files and public pages over HTTP and compares them with the files
 * on disk, the PDF layout or the expected HTML. Tests that need the service start their own and
 * dispose it at the end. The error-code test needs none: it holds the constants of ErrorCode
 * against the localization table in the test's output folder.
 */
using System.Net;
using System.Text;

namespace Tessel.Server.Tests;

public class FilesAndPagesTests
{
    [Fact]
    public async Task LocalizationTable_IsServedAsShipped()
    {
        await using var service = await TestService.StartAsync();
        using var response = await service.Http.GetAsync("/files/Localization.txt");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var shipped = await File.ReadAllBytesAsync(Path.Combine(AppContext.BaseDirectory, "files", "Localization.txt"));
        // Compared as bytes, so a changed line ending or encoding fails the test, which a
        // comparison of decoded text could miss.
        Assert.Equal(shipped, await response.Content.ReadAsByteArrayAsync());
        Assert.StartsWith("key\teng", Encoding.UTF8.GetString(shipped));
    }

    [Fact]
    public void EveryErrorCode_HasATextInEveryLanguageOfTheTable()
    {
        // Rows are keyed by their first column. ToDictionary throws on a repeated key, so a
        // duplicate row in the table fails the test too.
        var rows = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "files", "Localization.txt"))
            .Select(l => l.Split('\t')).ToDictionary(r => r[0], r => r);
        // Counts the header's columns including the key column itself. The check below counts a
        // row's key as well, so the two numbers match when no language is blank.
        var languages = rows["key"].Length;
        // IsLiteral keeps the public const fields, so a newly added error code is checked without
        // touching this test.
        var codes = typeof(ErrorCode).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();

        // Proves that the reflection found the constants; with an empty list the loop below would
        // pass without checking anything.
        Assert.Contains("ERR_SERVER_BUSY", codes);
        foreach (var code in codes)
        {
            Assert.True(rows.TryGetValue(code, out var row), code + " is not in the table");
            Assert.Equal(languages, row.Count(text => text.Trim().Length > 0));
        }
    }

    [Fact]
    public async Task GeneratedManual_IsAWellFormedPdf()
    {
        await using var service = await TestService.StartAsync();
        using var response = await service.Http.GetAsync("/files/Tessel_Manual.pdf");
        Assert.Equal("application/pdf", response.Content.Headers.ContentType?.MediaType);
        var pdf = await response.Content.ReadAsByteArrayAsync();
        // ASCII decoding yields one character per byte, with bytes above 127 turned into question
        // marks. Positions in the string are therefore byte offsets, which the cross-reference
        // check relies on.
        var text = Encoding.ASCII.GetString(pdf);
        Assert.StartsWith("%PDF-1.4", text);
        Assert.EndsWith("%%EOF\n", text);
        // Every cross-reference offset points at the start of its object.
        var xrefAt = int.Parse(text[(text.LastIndexOf("startxref\n", StringComparison.Ordinal) + 10)..].Split('\n')[0]);
        // Skips the xref keyword, the line with the object range and the free entry for object 0.
        // The in-use entries follow, and the first line that does not end in " n " stops the
        // reading.
        var entries = text[xrefAt..].Split('\n').Skip(3).TakeWhile(l => l.EndsWith(" n ")).ToArray();
        // Entry i describes object i + 1, and its first ten digits are the byte offset. Entry 0
        // must therefore lead to the text "1 0 obj".
        for (int i = 0; i < entries.Length; i++)
            Assert.StartsWith($"{i + 1} 0 obj", text[int.Parse(entries[i][..10])..]);
        Assert.Contains("/FontFile2", text);
    }

    [Fact]
    public async Task ConfiguredManual_IsServedInsteadOfTheGeneratedOne()
    {
        var file = Path.GetTempFileName();
        await File.WriteAllBytesAsync(file, Encoding.ASCII.GetBytes("%PDF-1.7 class manual"));
        try
        {
            // Declared inside the try, so the service is disposed before the finally block deletes
            // the file it serves.
            await using var service = await TestService.StartAsync(o => o.ManualPath = file);
            Assert.Equal("%PDF-1.7 class manual", await service.Http.GetStringAsync("/files/Tessel_Manual.pdf"));
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("/credits", "Credits")]
    [InlineData("/photos", "Photo attributions")]
    [InlineData("/privacy", "Privacy")]
    public async Task InfoPages_AreCompleteHtml(string path, string title)
    {
        await using var service = await TestService.StartAsync();
        using var response = await service.Http.GetAsync(path);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        var html = await response.Content.ReadAsStringAsync();
        Assert.StartsWith("<!DOCTYPE html>", html);
        Assert.Contains($"<h1>{title}</h1>", html);
        Assert.Contains("no-referrer", response.Headers.GetValues("Referrer-Policy"));
    }

    [Fact]
    public async Task Index_LinksEveryPageItNames_AndEachLinkLeadsSomewhere()
    {
        await using var service = await TestService.StartAsync();
        // Redirects are not followed, so the loop below can read the Location header; a following
        // client would report the sign-in page's own status instead.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = service.Http.BaseAddress };
        var html = await client.GetStringAsync("/");
        var links = System.Text.RegularExpressions.Regex.Matches(html, "href=\"([^\"]+)\"").Select(m => m.Groups[1].Value).ToList();
        Assert.Contains("/trainer", links);
        Assert.Contains("/join", links);
        foreach (var link in links)
        {
            // Relative links resolve against the client's base address.
            using var answer = await client.GetAsync(link);
            // The class pages send a visitor without a session to the sign-in page.
            Assert.True(answer.StatusCode == System.Net.HttpStatusCode.OK || answer.Headers.Location?.OriginalString == "/trainer/login",
                $"{link}: {answer.StatusCode}");
        }
    }

    [Fact]
    public async Task ResetPage_EncodesWhatTheLinkCarries()
    {
        await using var service = await TestService.StartAsync();
        // The token is a percent-encoded script element. It matches no reset request, so the page
        // answers 400, and the decoded tag must not appear unescaped in that answer.
        using var response = await service.Http.GetAsync("/account/reset?token=%3Cscript%3Ealert(1)%3C/script%3E");
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.DoesNotContain("<script>", await response.Content.ReadAsStringAsync());
    }
}
