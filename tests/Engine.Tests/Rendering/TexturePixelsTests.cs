/*
 * A texture can let its pixel array go after upload and fetch it again through the static hook
 * Texture2D.ReadBack. The tests replace that hook, count its calls, and put the previous one back
 * in a finally block because other users of textures share it.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TexturePixelsTests
{
    [Fact]
    public void AfterUpload_ThePixelsGo_AndTheFirstReaderGetsThemBackAndKeepsThem()
    {
        var texture = Texture2D.Create(2, 2, new Color32(10, 20, 30), "t");
        // Copied before the release, as reading Pixels afterwards would itself go through the
        // hook.
        var gpu = texture.Pixels.ToArray();
        int readBacks = 0;
        var previous = Texture2D.ReadBack;
        // A fresh copy per call keeps later SetPixel edits out of the gpu array.
        Texture2D.ReadBack = t => { readBacks++; return gpu.ToArray(); };
        try
        {
            texture.ReleasePixelsAfterUpload();
            Assert.False(texture.HoldsPixels);
            // This read is what triggers the hook; the release alone must not.
            Assert.Equal(new Color32(10, 20, 30), texture.GetPixel(1, 1));
            Assert.Equal(1, readBacks);

            // Read once, kept: the next upload does not let them go, so edits never need another read.
            texture.SetPixel(0, 0, new Color32(1, 2, 3));
            texture.ReleasePixelsAfterUpload();
            Assert.True(texture.HoldsPixels);
            Assert.Equal(new Color32(1, 2, 3), texture.GetPixel(0, 0));
            Assert.Equal(1, readBacks);

            // A writer of every pixel (a render texture read into it) gets an array without a read first.
            var other = Texture2D.Create(2, 2, new Color32(9, 9, 9), "o");
            other.ReleasePixelsAfterUpload();
            // Four pixels of four bytes each.
            Assert.Equal(16, other.PixelsToOverwrite().Length);
            Assert.Equal(1, readBacks);
        }
        finally
        {
            Texture2D.ReadBack = previous;
        }
    }

    [Fact]
    public void WithoutAWayBack_ReadingLetGoPixelsSaysSo()
    {
        var texture = new Texture2D(2, 2, "gone");
        var previous = Texture2D.ReadBack;
        Texture2D.ReadBack = null;
        try
        {
            texture.ReleasePixelsAfterUpload();
            // The message must carry the texture's name, so the failing texture can be found.
            Assert.Contains("gone", Assert.Throws<InvalidOperationException>(() => texture.Pixels).Message);
        }
        finally
        {
            Texture2D.ReadBack = previous;
        }
    }
}
