/*
 * Checks the PNG writer against fixed header bytes, the reader against the writer's output and
 * against broken input, and the cropping of an image. Most tests share the 3 by 2 picture from
 * Checker, whose lower row has an opaque, a half-transparent and a fully transparent pixel.
 */
using Calmora.Platform;

namespace Calmora.Tests.Platform;

public sealed class PngFileTests
{
    private static RgbaImage Checker()
    {
        var image = new RgbaImage(3, 2);
        image.SetPixel(0, 0, 255, 0, 0);
        image.SetPixel(1, 0, 0, 255, 0);
        image.SetPixel(2, 0, 0, 0, 255);
        image.SetPixel(0, 1, 10, 20, 30);
        image.SetPixel(1, 1, 200, 100, 50, 128);
        image.SetPixel(2, 1, 255, 255, 255, 0);
        return image;
    }

    [Fact]
    public void EncodesThreeEightBitChannelsWithoutAlpha()
    {
        var png = PngFile.EncodeRgb(Checker());
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // IHDR: width and height (big-endian) at 16 and 20, bit depth at 24, colour type at 25.
        Assert.Equal(3, png[19]);
        Assert.Equal(2, png[23]);
        Assert.Equal(8, png[24]);
        // Colour type 2 is RGB with no alpha channel.
        Assert.Equal(2, png[25]);
    }

    [Fact]
    public void DecodingGivesBackTheOpaquePixelsAndDropsAlphaOverBlack()
    {
        var decoded = PngFile.Decode(PngFile.EncodeRgb(Checker()));
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), decoded.GetPixel(0, 0));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), decoded.GetPixel(2, 0));
        Assert.Equal(((byte)10, (byte)20, (byte)30, (byte)255), decoded.GetPixel(0, 1));
        // Alpha 128 over black scales each channel by 128 / 255: 200, 100 and 50 become 100, 50
        // and 25. The file has no alpha, so the pixel reads back as opaque.
        Assert.Equal(((byte)100, (byte)50, (byte)25, (byte)255), decoded.GetPixel(1, 1));
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)255), decoded.GetPixel(2, 1));
    }

    [Fact]
    public void DecodingSomethingElseFails()
    {
        Assert.Throws<FormatException>(() => PngFile.Decode([1, 2, 3, 4, 5]));
    }

    [Fact]
    public void APictureCutShortIsRefusedNotPaddedOut()
    {
        // Large enough that its pixels span several rows of compressed data.
        var image = new RgbaImage(64, 64);
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++) image.SetPixel(x, y, (byte)(x * 4), (byte)(y * 4), (byte)(x ^ y));
        }
        var png = PngFile.EncodeRgb(image);

        // Half the file still has its signature and header, so the refusal must come from the
        // missing pixel data.
        var error = Assert.Throws<FormatException>(() => PngFile.Decode(png[..(png.Length / 2)]));
        Assert.Contains("cut short", error.Message);
    }

    [Fact]
    public void CropCopiesTheRectangleFromItsTopLeftCorner()
    {
        var crop = Checker().Crop(1, 1, 2, 1);
        Assert.Equal((2, 1), (crop.Width, crop.Height));
        // Cropping keeps alpha as it is, unlike encoding.
        Assert.Equal(((byte)200, (byte)100, (byte)50, (byte)128), crop.GetPixel(0, 0));
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)0), crop.GetPixel(1, 0));
    }

    [Theory]
    [InlineData(-1, 0, 1, 1)]
    [InlineData(0, 0, 4, 1)]
    [InlineData(2, 1, 2, 1)]
    [InlineData(0, 0, 0, 1)]
    public void CropOutsideTheImageIsRefused(int x, int y, int w, int h)
    {
        // The rows are a negative corner, 0 + 4 and 2 + 2 beyond the width of 3, and an empty
        // width.
        Assert.Throws<ArgumentOutOfRangeException>(() => Checker().Crop(x, y, w, h));
    }
}
