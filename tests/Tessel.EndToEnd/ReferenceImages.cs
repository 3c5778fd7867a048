using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>
/// How far a screenshot may stray from its reference: one tolerance for every window test. A pixel differs when
/// any channel is off by more than <see cref="ChannelTolerance"/>; a shot matches while at most
/// <see cref="MaxDifferingFraction"/> of its pixels differ.
/// </summary>
/// <remarks>
/// Scripted runs step the clock by a fixed amount per frame; repeated runs under Xvfb and llvmpipe, with 1, 2, 4 or
/// all raster threads and other test runs loading the machine, gave byte-identical PNGs: the measured noise is zero
/// (wall-clock runs of the graph gallery, by contrast, differed in up to 1.9 % of their pixels). The tolerance only
/// absorbs the rounding another build of the software rasteriser might bring (channels a few levels off, a few edge
/// pixels) and stays below the smallest change worth seeing: one digit of the demo's readout differs in 44 pixels,
/// its stamped lesion in about 1,600.
/// </remarks>
public sealed class ImageDiff
{
    public const int ChannelTolerance = 8;
    /// <summary>0.002 %: 18 pixels of a 1280 × 720 shot.</summary>
    public const double MaxDifferingFraction = 0.00002;

    readonly Screenshot expected;
    readonly bool[] differs;

    ImageDiff(Screenshot expected, bool[] differs, int count, Region? bounds, int largest)
    {
        this.expected = expected;
        this.differs = differs;
        Differing = count;
        Bounds = bounds;
        LargestDelta = largest;
    }

    public int Differing { get; }
    /// <summary>The smallest rectangle holding every differing pixel; null when none differ.</summary>
    public Region? Bounds { get; }
    /// <summary>The largest channel difference of any pixel, differing or not.</summary>
    public int LargestDelta { get; }
    public double Fraction => Differing / (double)(expected.Width * expected.Height);
    public bool Matches => Fraction <= MaxDifferingFraction;

    /// <summary>Compares two shots of one size.</summary>
    public static ImageDiff Compare(Screenshot expected, Screenshot actual)
    {
        if ((expected.Width, expected.Height) != (actual.Width, actual.Height))
            throw new ArgumentException($"{actual.Width} × {actual.Height} cannot be compared with {expected.Width} × {expected.Height}.");
        var differs = new bool[expected.Width * expected.Height];
        int count = 0, largest = 0, left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = 0; y < expected.Height; y++)
            for (int x = 0; x < expected.Width; x++)
            {
                int delta = Screenshot.ChannelDelta(expected[x, y], actual[x, y]);
                largest = Math.Max(largest, delta);
                if (delta <= ChannelTolerance) continue;
                differs[y * expected.Width + x] = true;
                count++;
                left = Math.Min(left, x); right = Math.Max(right, x);
                top = Math.Min(top, y); bottom = Math.Max(bottom, y);
            }
        Region? bounds = count == 0 ? null : new Region(left, top, right - left + 1, bottom - top + 1);
        return new ImageDiff(expected, differs, count, bounds, largest);
    }

    /// <summary>The diff image: the reference dimmed to grey, with every differing pixel in <see cref="Mark"/>.</summary>
    public Screenshot Image() => Screenshot.Create(expected.Width, expected.Height, (x, y) =>
    {
        if (differs[y * expected.Width + x]) return Mark;
        uint grey = (uint)(24 + Screenshot.Luminance(expected[x, y]) * 0.4);
        return grey << 16 | grey << 8 | grey;
    });

    /// <summary>Magenta: never one of the grey pixels around it.</summary>
    public const uint Mark = 0xFF00FF;

    public override string ToString() =>
        $"{Differing} pixels ({Fraction:P3}) differ by more than {ChannelTolerance} in a channel, within {Bounds?.ToString() ?? "nothing"}; largest difference {LargestDelta}";
}

/// <summary>
/// The reference PNGs that window tests compare their shots with (tests/Tessel.EndToEnd/references). On a mismatch
/// the shot and a diff image are written to the artefacts folder and named in the failure. With
/// <c>TESSEL_UPDATE_REFERENCES=1</c> the shots replace the references instead (then look at each one before committing).
/// </summary>
public sealed class ReferenceImages(string folder, string artifacts, bool update)
{
    public const string UpdateVariable = "TESSEL_UPDATE_REFERENCES";

    public static ReferenceImages Committed { get; } = new(
        Repository.Path("tests", "Tessel.EndToEnd", "references"), GameProcess.ArtifactsPath,
        Environment.GetEnvironmentVariable(UpdateVariable) == "1");

    public string Folder => folder;

    /// <summary>Fails unless the PNG at <paramref name="shot"/> matches the reference <c>name.png</c>.</summary>
    public void AssertMatches(string shot, string name)
    {
        var reference = Path.Combine(folder, name + ".png");
        if (update)
        {
            Directory.CreateDirectory(folder);
            File.Copy(shot, reference, overwrite: true);
            return;
        }
        Assert.True(File.Exists(reference), $"No reference image {reference}: run the test with {UpdateVariable}=1 to write it from this run, then look at it.");

        var expected = Screenshot.Load(reference);
        var actual = Screenshot.Load(shot);
        var kept = Path.Combine(artifacts, name + ".actual.png");
        string Advice(string? diffFile = null) => $"\n  reference: {reference}\n  this run:  {kept}" +
            (diffFile is null ? "" : $"\n  diff:      {diffFile} (differing pixels in magenta over the greyed reference)") +
            $"\nIf the change is intended, run the window tests with {UpdateVariable}=1 and look at the new reference before committing it.";
        if ((expected.Width, expected.Height) != (actual.Width, actual.Height))
        {
            Directory.CreateDirectory(artifacts);
            File.Copy(shot, kept, overwrite: true);
            Assert.Fail($"{name}: the shot is {actual.Width} × {actual.Height}, its reference {expected.Width} × {expected.Height}." + Advice());
        }
        var diff = ImageDiff.Compare(expected, actual);
        if (diff.Matches) return;
        Directory.CreateDirectory(artifacts);
        File.Copy(shot, kept, overwrite: true);
        var diffFile = Path.Combine(artifacts, name + ".diff.png");
        File.WriteAllBytes(diffFile, diff.Image().ToPng());
        Assert.Fail($"{name} does not match its reference: {diff} (at most {ImageDiff.MaxDifferingFraction:P3} may)." + Advice(diffFile));
    }
}
