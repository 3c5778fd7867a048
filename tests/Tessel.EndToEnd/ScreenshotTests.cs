/*
 * Checks the decoder against raylib's PNG writer, and ReferenceImages against small images built
 * with Screenshot.Create. The comparison tests write a reference and a shot below a temporary
 * folder, call AssertMatches, and then read the failure message or the files left behind. xUnit
 * makes a new instance of the class for each test, so that folder is created before the test and
 * deleted after it, and the tests share no files.
 */
using Raylib_cs;

namespace Tessel.EndToEnd;

public class ScreenshotTests
{
    [Fact]
    public void Decode_ReadsEveryPixelOfAPngThatRaylibWrote()
    {
        // Noise makes the encoder use every row filter; raylib edits and exports images without a window.
        var image = Raylib.GenImagePerlinNoise(64, 24, 7, 3, 4f);
        // The noise is grey, with three equal channels; this colour has three different ones, so a
        // mix-up in their order would show.
        Raylib.ImageDrawRectangle(ref image, 5, 5, 9, 4, new Color(200, 30, 90, 255));
        var file = Path.Combine(Path.GetTempPath(), $"tessel-png-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(Raylib.ExportImage(image, file));
            var shot = Screenshot.Load(file);

            Assert.Equal((64, 24), (shot.Width, shot.Height));
            for (int y = 0; y < 24; y++)
                for (int x = 0; x < 64; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    Assert.Equal((uint)(c.R << 16 | c.G << 8 | c.B), shot[x, y]);
                }
            // The rectangle covers (5, 5) to (13, 8), and 200, 30, 90 is C8 1E 5A, a value that
            // does not depend on GetImageColor.
            Assert.Equal(0xC81E5Au, shot[6, 6]);
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(file);
        }
    }

    /// <summary>
    /// The text is longer than the signature, so it is the byte comparison that refuses it, not the
    /// length check.
    /// </summary>
    [Fact]
    public void Decode_RejectsFilesThatAreNotPng() =>
        Assert.Throws<InvalidDataException>(() => Screenshot.Decode("GIF89a not a png"u8.ToArray()));
}

/// <summary>The comparison every window test makes with its reference image, on small images made in code.</summary>
public sealed class ReferenceImageTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tessel-references-").FullName;
    string References => Path.Combine(folder, "references");
    string Artifacts => Path.Combine(folder, "artifacts");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A smooth gradient with some texture, so every pixel has its own colour.</summary>
    static uint Pattern(int x, int y) => (uint)((x * 6) << 16 | (y * 8) << 8 | ((x * y) % 200));

    string Write(string path, Screenshot image)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, image.ToPng());
        return path;
    }

    [Fact]
    public void Mismatch_WritesTheShotAndADiffThatMarksExactlyTheChangedRegion()
    {
        // Covers x 12 to 21 and y 8 to 13, 10 × 6 = 60 pixels, the count expected in the message.
        var changed = new Region(12, 8, 10, 6);
        bool Inside(int x, int y) => x >= changed.X && x < changed.X + changed.Width && y >= changed.Y && y < changed.Y + changed.Height;
        Write(Path.Combine(References, "pattern.png"), Screenshot.Create(40, 30, Pattern));
        // The region turns red; elsewhere every pixel strays by less than the tolerance, which must not count.
        var shot = Write(Path.Combine(folder, "shot.png"), Screenshot.Create(40, 30, (x, y) =>
            Inside(x, y) ? 0xE02020u : Pattern(x, y) + (uint)((x + y) % 2 * ImageDiff.ChannelTolerance)));

        var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => new ReferenceImages(References, Artifacts, update: false).AssertMatches(shot, "pattern"));

        var diffFile = Path.Combine(Artifacts, "pattern.diff.png");
        Assert.Contains("60 pixels", failure.Message);
        // The record's own text holds all four numbers, so the reported bounds must be exactly
        // these.
        Assert.Contains(changed.ToString(), failure.Message);
        Assert.Contains(diffFile, failure.Message);
        Assert.Contains(Path.Combine(Artifacts, "pattern.actual.png"), failure.Message);
        Assert.Equal(File.ReadAllBytes(shot), File.ReadAllBytes(Path.Combine(Artifacts, "pattern.actual.png")));
        var diff = Screenshot.Load(diffFile);
        Assert.Equal((40, 30), (diff.Width, diff.Height));
        // Comparing the two conditions checks both ways: marks inside, none outside.
        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 40; x++)
                Assert.True(Inside(x, y) == (diff[x, y] == ImageDiff.Mark), $"pixel ({x}, {y}) is {diff[x, y]:X6}");
    }

    [Fact]
    public void ShotsWithinTheTolerance_Match_AndUpdatingRewritesTheReference()
    {
        var reference = Write(Path.Combine(References, "pattern.png"), Screenshot.Create(40, 30, Pattern));
        // Adding to the packed number raises blue alone: Pattern keeps blue at 199 or less, so a
        // tolerance up to 56 does not carry into green.
        var close = Write(Path.Combine(folder, "close.png"), Screenshot.Create(40, 30, (x, y) => Pattern(x, y) + (uint)ImageDiff.ChannelTolerance));
        new ReferenceImages(References, Artifacts, update: false).AssertMatches(close, "pattern");
        // A match must leave nothing behind, and Write has not touched this folder.
        Assert.False(Directory.Exists(Artifacts));

        var other = Write(Path.Combine(folder, "other.png"), Screenshot.Create(40, 30, (x, y) => 0x102030));
        new ReferenceImages(References, Artifacts, update: true).AssertMatches(other, "pattern");
        Assert.Equal(File.ReadAllBytes(other), File.ReadAllBytes(reference));
    }

    [Fact]
    public void MissingReference_OrOtherSize_FailsSayingWhatToDo()
    {
        // The order matters: no reference exists for the first call, and the one written later
        // differs in width.
        var refs = new ReferenceImages(References, Artifacts, update: false);
        var shot = Write(Path.Combine(folder, "shot.png"), Screenshot.Create(40, 30, Pattern));

        var missing = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => refs.AssertMatches(shot, "pattern"));
        Assert.Contains(ReferenceImages.UpdateVariable + "=1", missing.Message);

        Write(Path.Combine(References, "pattern.png"), Screenshot.Create(32, 30, Pattern));
        var size = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => refs.AssertMatches(shot, "pattern"));
        Assert.Contains("40 × 30, its reference 32 × 30", size.Message);
    }
}
