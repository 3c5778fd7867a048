using Engine.Platform;
using Engine.Rendering;
using Tessel.App.Art;

namespace Tessel.EndToEnd;

/// <summary>The maize and cassava decals and close-ups: decals fade out before their square's edge, close-ups fill theirs, and none is a copy of another.</summary>
public sealed class FieldCropArtTests
{
    // Again for every test: another test may have started a fresh content root since, which drops generated art.
    public FieldCropArtTests()
    {
        DecalArt.Register();
        CloseUps.Register();
    }

    public static TheoryData<string> Decals => new(FieldCropDecals.Paths);
    public static TheoryData<string> Pictures => new(MaizeCloseUps.Paths.Concat(CassavaCloseUps.Paths));

    [Theory]
    [MemberData(nameof(Decals))]
    public void EachDecal_HasABody_AndAnEdgeThatShowsNothing(string path)
    {
        var image = FieldCropDecals.Make(path);
        int w = image.Width, h = image.Height, edge = 0, shown = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var a = image.GetPixel(x, y).A;
                if (x < 2 || y < 2 || x >= w - 2 || y >= h - 2) edge = Math.Max(edge, a);
                if (a > 128) shown++;
            }
        Assert.True(edge <= 8, $"{path}: the square's edge shows (alpha {edge})");
        Assert.True(shown > w * h / 50, $"{path}: hardly anything is drawn ({shown} pixels)");
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EachCloseUp_IsOpaque_AndShowsDetail(string path)
    {
        var picture = Resources.Load<Texture2D>(path) ?? throw new InvalidOperationException(path + " is not registered");
        var pixels = picture.GetPixels();
        Assert.All(pixels, p => Assert.Equal(255, p.A));
        // A flat picture is a painter that drew nothing.
        double mean = pixels.Average(p => p.R + p.G + p.B);
        double spread = Math.Sqrt(pixels.Average(p => Math.Pow(p.R + p.G + p.B - mean, 2)));
        Assert.True(spread > 20, $"{path}: hardly any detail (spread {spread:F1})");
    }

    [Fact]
    public void NoTwoCloseUps_AreTheSame()
    {
        var seen = new Dictionary<string, string>();
        foreach (var path in MaizeCloseUps.Paths.Concat(CassavaCloseUps.Paths))
        {
            string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Resources.Load<Texture2D>(path)!.Pixels));
            Assert.False(seen.TryGetValue(hash, out var twin), $"{path} is painted exactly like {twin}");
            seen[hash] = path;
        }
    }
}
