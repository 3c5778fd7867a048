using Raylib_cs;

namespace Tessel.EndToEnd;

public class ScreenshotTests
{
    [Fact]
    public void Decode_ReadsEveryPixelOfAPngThatRaylibWrote()
    {
        // Noise makes the encoder use every row filter; raylib edits and exports images without a window.
        var image = Raylib.GenImagePerlinNoise(64, 24, 7, 3, 4f);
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
            Assert.Equal(0xC81E5Au, shot[6, 6]);
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(file);
        }
    }

    [Fact]
    public void Decode_RejectsFilesThatAreNotPng() =>
        Assert.Throws<InvalidDataException>(() => Screenshot.Decode("GIF89a not a png"u8.ToArray()));
}
