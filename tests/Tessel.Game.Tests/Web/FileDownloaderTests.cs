/*
 * Runs FileDownloader.DownloadFile as a routine against a loopback server and checks what ends up
 * in the data folder. Start launches the routine on a RoutineOwner, and RunToEnd steps frames
 * until the routines given to it are done. The main rule under test is that a target file changes
 * only after a complete, successful download; a failure leaves the old copy, or no file at all.
 */
using Engine;
using Framework.Web;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Tests.Localization;
using Tessel.TestSupport;
using static Tessel.Game.Tests.Web.DownloadServer;

namespace Tessel.Game.Tests.Web;

/// <summary>
/// An empty component, because StartRoutine needs a Behaviour on a game object to run on.
/// </summary>
public sealed class RoutineOwner : Behaviour { }

public sealed class FileDownloaderTests : IDisposable
{
    // Bytes that are no valid UTF-8, so a download saved through a text decoding would not match.
    static readonly byte[] Manual = [.. "%PDF-1.7\n"u8, 0xFF, 0x00, 0xC3, 0x28, .. Enumerable.Range(0, 50_000).Select(i => (byte)(i * 7))];
    /// <summary>
    /// Differs from the downloaded bytes, so a comparison tells whether the file was replaced.
    /// </summary>
    static readonly byte[] OldCopy = "key\teng\nGREETING\tHello\n"u8.ToArray();

    readonly DataFolder data = new();
    readonly FrameworkHost fw = new();
    readonly DownloadServer server = new();
    readonly RoutineOwner owner;

    public FileDownloaderTests() => owner = new GameObject("downloads").AddComponent<RoutineOwner>();

    /// <summary>
    /// Releases in reverse order of creation: the server and the host end before the data folder
    /// they may still use is removed.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        fw.Dispose();
        data.Dispose();
    }

    Routine Start(string url, string fileName) => owner.StartRoutine(FileDownloader.DownloadFile(url, fileName, false));

    /// <summary>
    /// The transfer takes real time outside the frame loop, so each frame sleeps 5 ms; 2000 frames
    /// allow about ten seconds before the test fails.
    /// </summary>
    void RunToEnd(params Routine[] routines) =>
        Assert.True(fw.Host.StepUntil(() => routines.All(r => r.IsDone), maxFrames: 2000, sleepMilliseconds: 5), "download did not end");

    IEnumerable<string> Info => fw.TextsOn(LogChannel.Info);

    [Fact]
    public void Download_WritesTheBytesAsReceived_AndLogsStartAndEnd()
    {
        File.WriteAllBytes(data.File("Tessel_Manual.pdf"), OldCopy);
        var url = server.Serve("/files/Tessel_Manual.pdf", Reply.Ok(Manual)).Url("/files/Tessel_Manual.pdf");

        RunToEnd(Start(url, "Tessel_Manual.pdf"));

        var path = data.File("Tessel_Manual.pdf");
        Assert.Equal(Manual, File.ReadAllBytes(path));
        Assert.Equal(["Start Download:" + url, "Downloaded:" + data.Path + "/Tessel_Manual.pdf"],
            Info.Where(t => t.StartsWith("Start Download:") || t.StartsWith("Downloaded:")));
        // The target is the only file left, so no temporary file may remain beside it.
        Assert.Equal(["Tessel_Manual.pdf"], Directory.GetFiles(data.Path).Select(Path.GetFileName));
    }

    public enum Failure { CutOffHalfWay, NotFound, ServerError, Refused }

    [Theory]
    [InlineData(Failure.CutOffHalfWay)]
    [InlineData(Failure.NotFound)]
    [InlineData(Failure.ServerError)]
    [InlineData(Failure.Refused)]
    public void FailedDownload_LeavesThePreviousFileByteForByte(Failure failure)
    {
        var path = data.File("Localization.txt");
        File.WriteAllBytes(path, OldCopy);
        // A cut sends 25,006 of the 50,013 bytes under status 200, so the status alone would look
        // like success. A missing path gets the server's default 404, and the refused case uses a
        // free port on which nothing listens.
        var url = failure switch
        {
            Failure.CutOffHalfWay => server.Serve("/t", Reply.Cut(Manual, Manual.Length / 2)).Url("/t"),
            Failure.NotFound => server.Url("/missing"),
            Failure.ServerError => server.Serve("/t", Reply.Error(500)).Url("/t"),
            _ => $"http://127.0.0.1:{Ports.Free()}/t",
        };

        RunToEnd(Start(url, "Localization.txt"));

        Assert.Equal(OldCopy, File.ReadAllBytes(path));
        // A partly received body must not stay behind under another name either.
        Assert.Equal(["Localization.txt"], Directory.GetFiles(data.Path).Select(Path.GetFileName));
        Assert.DoesNotContain(Info, t => t.StartsWith("Downloaded:"));
        Assert.Contains(Info, t => t.StartsWith("Start Download:"));
    }

    [Fact]
    public void FailedDownload_WithNoEarlierCopy_CreatesNoFile()
    {
        RunToEnd(Start(server.Url("/missing"), "Localization.txt"));

        // The status line reaches the info channel, which is how a failed download can be told
        // from one that never ran.
        Assert.Contains("HTTP/1.1 404 Error", Info);
        Assert.Empty(Directory.GetFiles(data.Path));
    }

    [Fact]
    public void TwoDownloadsStartedTogether_RunIndependently()
    {
        File.WriteAllBytes(data.File("Localization.txt"), OldCopy);
        server.Serve("/manual", Reply.Ok(Manual)).Serve("/table", Reply.Cut(Manual, 1000));

        // Both routines start before a frame is stepped, so they overlap; the one cut after 1000
        // bytes must not disturb the other.
        var table = Start(server.Url("/table"), "Localization.txt");
        var manual = Start(server.Url("/manual"), "Tessel_Manual.pdf");
        RunToEnd(table, manual);

        Assert.Equal(OldCopy, File.ReadAllBytes(data.File("Localization.txt")));
        Assert.Equal(Manual, File.ReadAllBytes(data.File("Tessel_Manual.pdf")));
    }
}
