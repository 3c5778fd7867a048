using System.Diagnostics;
using System.Net;
using System.Text;
using Tessel.Server.Files;
using Tessel.TestSupport;

namespace Tessel.Server.Tests;

/// <summary>The manual the service serves, read back as a person would: its text extracted and its pages drawn (poppler).</summary>
public class ManualTests
{
    /// <summary>Where the drawn pages are kept to be looked at.</summary>
    static readonly string Pages = Repository.Path("artifacts", "manual");

    public static TheoryData<string> Languages => new(ManualPdf.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public async Task TheManual_InTheLearnersLanguage_HasItsTextAndPrintsAsPages(string language)
    {
        await using var service = await TestService.StartAsync();
        using var response = await service.Http.GetAsync("/files/Tessel_Manual.pdf?lang=" + language);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal([language], response.Content.Headers.ContentLanguage);
        var pdf = await response.Content.ReadAsByteArrayAsync();
        Directory.CreateDirectory(Pages);
        var file = Path.Combine(Pages, $"Tessel_Manual.{language}.pdf");
        await File.WriteAllBytesAsync(file, pdf);

        // Every section heading of the text comes back out of the PDF, in its own script.
        var source = File.ReadAllLines(Path.Combine(ManualPdf.TextFolder, ManualPdf.TextFile(language)));
        var extracted = Run("pdftotext", "-enc", "UTF-8", file, "-");
        foreach (var heading in source.Where(l => l.StartsWith("# ", StringComparison.Ordinal)))
            Assert.Contains(heading[2..], extracted);

        // Each page draws: a few percent of it is ink, none is blank. The PNGs are kept to be looked at.
        Run("pdftoppm", "-png", "-r", "60", file, Path.Combine(Pages, language));
        var gray = Path.Combine(Path.GetTempPath(), "tessel-manual-" + Guid.NewGuid().ToString("N"));
        Run("pdftoppm", "-gray", "-r", "40", file, gray);
        var pages = Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(gray) + "*.pgm");
        try
        {
            Assert.InRange(pages.Length, 2, 12);
            foreach (var page in pages)
                Assert.InRange(InkFraction(File.ReadAllBytes(page)), 0.01, 0.5);
        }
        finally
        {
            foreach (var page in pages) File.Delete(page);
        }
    }

    [Theory]
    [InlineData("", "fr-CA,fr;q=0.9,en;q=0.5", "fre")]
    [InlineData("", "zh-Hans-CN", "chi")]
    [InlineData("xx", "", "eng")]
    [InlineData("", "", "eng")]
    public async Task WithoutAKnownLanguageCode_TheBrowsersLanguageOrEnglishIsServed(string lang, string acceptLanguage, string served)
    {
        await using var service = await TestService.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, "/files/Tessel_Manual.pdf" + (lang.Length > 0 ? "?lang=" + lang : ""));
        if (acceptLanguage.Length > 0) request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);

        using var response = await service.Http.SendAsync(request);

        Assert.Equal([served], response.Content.Headers.ContentLanguage);
    }

    /// <summary>The share of dark pixels of a binary PGM page.</summary>
    static double InkFraction(byte[] pgm)
    {
        // Header: "P5", width, height, maximum, each after white space; then one byte per pixel.
        int at = 0, fields = 0;
        var numbers = new int[3];
        while (fields < 4)
        {
            while (char.IsWhiteSpace((char)pgm[at])) at++;
            int start = at;
            while (!char.IsWhiteSpace((char)pgm[at])) at++;
            if (fields > 0) numbers[fields - 1] = int.Parse(Encoding.ASCII.GetString(pgm, start, at - start));
            fields++;
        }
        at++;
        int pixels = numbers[0] * numbers[1], dark = 0;
        for (int i = 0; i < pixels; i++) if (pgm[at + i] < 160) dark++;
        return (double)dark / pixels;
    }

    static string Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException($"{tool} is not installed: the manual's pages are checked with poppler-utils (./test installs it).");
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"{tool} failed: {errors}");
            return output.Result;
        }
    }
}
