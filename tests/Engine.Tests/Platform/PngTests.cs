/*
 * Tests the PNG decoder and encoder, and the pixel layout of Texture2D that both depend on.
 * Literal files from another encoder check decoding on its own, because a round trip alone would
 * not notice an error made alike in both directions. Damaged files must fail with
 * InvalidDataException and no other exception, since callers can then handle a bad file in one
 * place. Pixels are RGBA, four bytes each, in rows from the top.
 */
using Engine.Rendering;

namespace Engine.Tests.Platform;

public class PngTests
{
    // Literal files written by an independent encoder (zlib + CRC-32 of the file format), one feature each.
    // 3 × 5 RGBA whose row y is stored with filter y: none, sub, up, average, Paeth.
    const string AllFilters = "89504e470d0a1a0a0000000d4948445200000003000000050806000000807156a2000000404944415478da63603811f55f6355d4ff809ea8ff8cbc07a35e6b3c1264006126de9f0c6f787f0a02b1d21b66a930dd08e9774adfa4df697f6381ca300065180080781a4fbcc91a940000000049454e44ae426082";
    // 4 × 1, 2-bit palette (red, green, blue, white) with alpha for the first three entries.
    const string Palette2Bit = "89504e470d0a1a0a0000000d49484452000000040000000102030000008452e75e0000000c504c5445ff000000ff000000fffffffffb0060f60000000374524e53ff80007f6d68780000000a4944415478da63900600001d001c237c8fac0000000049454e44ae426082";
    // 2 × 2, 16-bit grey: 0x0000, 0xFFFF, 0x8080, 0x1234.
    const string Grey16 = "89504e470d0a1a0a0000000d4948445200000002000000021000000000074d8ebb000000124944415478da636060f8ff9fa1a141c8040010d50345f1f7e7a60000000049454e44ae426082";
    // 2 × 1 grey + alpha: (10, 20), (200, 255).
    const string GreyAlpha = "89504e470d0a1a0a0000000d49484452000000020000000108040000005e2bb7010000000d4944415478da63e01239f11f0002f801e683cefebb0000000049454e44ae426082";
    // 2 × 1 RGB (1,2,3), (9,9,9) with (9,9,9) marked transparent.
    const string RgbColourKey = "89504e470d0a1a0a0000000d49484452000000020000000108020000007b40e8dd0000000674524e5300090009000915bbe6cb0000000f4944415478da63606462e6e4e4040000590022bbc5713b0000000049454e44ae426082";

    /// <summary>
    /// The expected bytes are RGBA whatever the file stores. The fourth palette entry has no alpha
    /// of its own and comes out opaque, 255. The 16-bit grey 0x1234 becomes 18, its high byte 0x12,
    /// in all three colours. The pixel equal to the transparent colour keeps its 9, 9, 9 and gets
    /// alpha 0.
    /// </summary>
    public static TheoryData<string, int, int, byte[]> LiteralImages => new()
    {
        { AllFilters, 3, 5, [
            0, 200, 90, 255,   40, 170, 90, 255,   80, 140, 90, 255,
            13, 193, 90, 235,  53, 163, 107, 235,  93, 133, 124, 235,
            26, 186, 90, 215,  66, 156, 124, 215,  106, 126, 158, 215,
            39, 179, 90, 195,  79, 149, 141, 195,  119, 119, 192, 195,
            52, 172, 90, 175,  92, 142, 158, 175,  132, 112, 226, 175] },
        { Palette2Bit, 4, 1, [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 255, 255, 255, 255] },
        { Grey16, 2, 2, [0, 0, 0, 255, 255, 255, 255, 255, 128, 128, 128, 255, 18, 18, 18, 255] },
        { GreyAlpha, 2, 1, [10, 10, 10, 20, 200, 200, 200, 255] },
        { RgbColourKey, 2, 1, [1, 2, 3, 255, 9, 9, 9, 0] },
    };

    [Theory]
    [MemberData(nameof(LiteralImages))]
    public void Decode_LiteralFile_GivesKnownPixelsTopRowFirst(string hex, int width, int height, byte[] rgba)
    {
        var pixels = Png.Decode(Convert.FromHexString(hex), out int w, out int h);
        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgba, pixels);
    }

    [Theory]
    [InlineData(PngFilter.None)]
    [InlineData(PngFilter.Adaptive)]
    public void EncodeToPng_ThenFromPng_KeepsEveryPixel(PngFilter filter)
    {
        // A fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(7);
        // Width and height differ, so code that mixes up the two, or gets the row length wrong,
        // cannot pass.
        var texture = new Texture2D(37, 23, "noise");
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
                // Smooth areas and noise, so the adaptive encoder picks different filters on different rows.
                texture.SetPixel(x, y, y < 12
                    ? new Color32((byte)(x * 7), (byte)(y * 11), (byte)(x + y), (byte)(255 - x))
                    : new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));

        // The name comes from the argument and not from the file, hence copy and not noise.
        var decoded = Texture2D.FromPng("copy", texture.EncodeToPng(filter));

        Assert.Equal((37, 23), (decoded.Width, decoded.Height));
        Assert.Equal("copy", decoded.Name);
        Assert.Equal(texture.Pixels, decoded.Pixels);
    }

    [Fact]
    public void Encode_WritesSignatureHeaderAndEndChunksByteExact()
    {
        var file = Png.Encode(1, 1, [1, 2, 3, 4]);
        var hex = Convert.ToHexStringLower(file);
        // The start and the end are fixed by the format and can be compared byte for byte. The
        // compressed data between them may differ from one zlib to another, so it is checked by
        // decoding it below.
        Assert.StartsWith("89504e470d0a1a0a" + "0000000d49484452000000010000000108060000001f15c489", hex);
        Assert.EndsWith("0000000049454e44ae426082", hex);
        Assert.Equal([1, 2, 3, 4], Png.Decode(file, out _, out _));
    }

    /// <summary>
    /// Where the content is bad the CRCs are right, because a CRC failure would otherwise stop the
    /// decoder before it reached the check meant here.
    /// </summary>
    [Theory]
    [InlineData("not a png at all", "signature")]
    // Valid CRCs, bad content:
    [InlineData("89504e470d0a1a0a0000000d49484452000000010000000108060000001f15c4890000000d4944415478da63676462660100003c0012803563060000000049454e44ae426082", "filter type 7")]
    [InlineData("89504e470d0a1a0a0000000d49484452000000010000000108060000016812f41f0000000d4944415478da636064626601000019000b380454b40000000049454e44ae426082", "Interlaced")]
    [InlineData("89504e470d0a1a0a0000000d4948445200000002000000010803000000c3fc8fb80000000c504c5445ff000000ff000000fffffffffb0060f60000000b4944415478da636060050000080006e9f5a6750000000049454e44ae426082", "palette entry 5")]
    [InlineData("89504e470d0a1a0a0000000d494844520000000100000003080600000052dd65820000000f4944415478da63606462666100110000640015f6b1382a0000000049454e44ae426082", "image data is truncated")]
    // The 2-bit palette image with one bit of its IDAT changed and its CRC left as it was.
    [InlineData("89504e470d0a1a0a0000000d49484452000000040000000102030000008452e75e0000000c504c5445ff000000ff000000fffffffffb0060f60000000374524e53ff80007f6d68780000000a4944415478da63900700001d001c237c8fac0000000049454e44ae426082", "CRC of chunk IDAT")]
    // A chunk claiming 2 GiB of data.
    [InlineData("89504e470d0a1a0a7fffffff49484452000000010000000108060000001f15c489", "chunk at byte 8 is truncated")]
    public void Decode_DamagedFile_ThrowsInvalidDataExceptionSayingWhy(string input, string reason)
    {
        // Input that starts with the hex of the PNG signature is a file; anything else is used as
        // plain text.
        var bytes = input.StartsWith("89504e47") ? Convert.FromHexString(input) : System.Text.Encoding.ASCII.GetBytes(input);
        var e = Assert.Throws<InvalidDataException>(() => Png.Decode(bytes, out _, out _));
        // The reason shows that the intended check refused the file and not some other one that
        // happened to throw first.
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Decode_EveryTruncationAndEveryFlippedByte_FailOnlyWithInvalidDataException()
    {
        var good = Convert.FromHexString(AllFilters);
        // Runs from the empty input up to one byte short of the whole file, so even a file that
        // lacks only its last byte must be refused.
        for (int length = 0; length < good.Length; length++)
            Assert.Throws<InvalidDataException>(() => Png.Decode(good.AsSpan(0, length), out _, out _));
        for (int i = 0; i < good.Length; i++)
        {
            // A fresh copy each time, so that one byte is wrong and earlier damage does not add
            // up.
            var bad = (byte[])good.Clone();
            // XOR with a value other than zero changes the byte whatever it was.
            bad[i] ^= 0x5A;
            // Decoding may succeed or throw InvalidDataException; another exception, such as an
            // index out of range, escapes and fails the test.
            try { Png.Decode(bad, out _, out _); }
            catch (InvalidDataException) { }
        }
    }

    [Fact]
    public void Texture_PixelsAreRowsFromTheTop_AndApplyCountsVersions()
    {
        var t = Texture2D.Create(3, 2, new Color32(10, 20, 30, 40), "swatch");
        Assert.All(t.GetPixels(), p => Assert.Equal(new Color32(10, 20, 30, 40), p));

        t.SetPixel(2, 1, new Color32(1, 2, 3, 4));
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixel(2, 1));
        // Pixel (2, 1) in a texture 3 wide is number 1 * 3 + 2 = 5, and at four bytes each it
        // starts at byte 20.
        Assert.Equal([1, 2, 3, 4], t.Pixels[20..24]); // last pixel of the bottom row
        // x runs from 0 to 2. Without a check of its own, (3, 0) would quietly read the first
        // pixel of the second row, which lies within the array.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(0, -1, default));

        // Compared with the value just before, so the test does not depend on what creating the
        // texture or setting pixels did to the count.
        int before = t.Version;
        t.Apply();
        Assert.Equal(before + 1, t.Version);
    }
}
