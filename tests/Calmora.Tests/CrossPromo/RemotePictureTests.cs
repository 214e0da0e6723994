/*
 * Feeds RemotePicture.ToPng pictures it must take and bytes it must refuse, and reads each PNG it
 * returns back through PngPicture. Encoded makes the PNG, JPEG and WebP input through SkiaSharp
 * when a test runs, while TwoFrameGif is spelled out in bytes. The tests of accepted pictures
 * compare the size and one pixel. The refusal test walks the Refused table, whose rows are mostly
 * the same inputs cut or altered.
 */
using Calmora.Platform;
using SkiaSharp;

namespace Calmora.Tests.CrossPromo;

/// <summary>Downloaded pictures made into the PNG the cache keeps: the four formats taken, told by their bytes, scaled to their box, the rest refused.</summary>
public sealed class RemotePictureTests
{
    /// <summary>A <paramref name="width"/> × <paramref name="height"/> picture of one colour in <paramref name="format"/>.</summary>
    public static byte[] Encoded(SKEncodedImageFormat format, int width, int height, SKColor color)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(color);
        using var image = SKImage.FromBitmap(bitmap);
        // Encode gives null when it cannot write the format, so the throw names the format at
        // once. Quality 95 keeps the lossy formats near the colour asked for.
        using var data = image.Encode(format, 95) ?? throw new InvalidOperationException($"no {format} encoder");
        return data.ToArray();
    }

    /// <summary>A GIF of two 1 × 1 frames, red then blue (the image library writes no GIF).</summary>
    public static readonly byte[] TwoFrameGif =
    [
        .. "GIF89a"u8, 1, 0, 1, 0, 0x80, 0, 0, 0xFF, 0, 0, 0, 0, 0xFF,
        0x21, 0xF9, 4, 0, 10, 0, 0, 0, 0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0, 2, 2, 0x44, 0x01, 0,
        0x21, 0xF9, 4, 0, 10, 0, 0, 0, 0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0, 2, 2, 0x4C, 0x01, 0,
        0x3B,
    ];

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    [InlineData(SKEncodedImageFormat.Webp)]
    public void APngJpegOrWebPBecomesAPngOfTheSamePicture(SKEncodedImageFormat format)
    {
        // The 256 × 256 box is larger than the picture, so the size must stay 40 × 30: nothing is
        // scaled up.
        var png = RemotePicture.ToPng(Encoded(format, 40, 30, new SKColor(200, 60, 20)), 256, 256);

        Assert.True(PngPicture.HasPngSignature(png));
        var picture = PngPicture.Decode(png);
        Assert.Equal((40, 30), (picture.Width, picture.Height));
        var (r, g, b, a) = picture.GetPixel(20, 15);
        // Lossy formats shift colours a little, so red may lie anywhere from 196 to 204.
        Assert.True(Math.Abs(r - 200) <= 4 && Math.Abs(g - 60) <= 4 && Math.Abs(b - 20) <= 4, $"({r}, {g}, {b})");
        Assert.Equal(255, a);
    }

    [Fact]
    public void AGifGivesItsFirstFrame()
    {
        var picture = PngPicture.Decode(RemotePicture.ToPng(TwoFrameGif, 256, 256));
        Assert.Equal((1, 1), (picture.Width, picture.Height));
        Assert.Equal((255, 0, 0, 255), picture.GetPixel(0, 0));
    }

    /// <summary>
    /// The smaller of 1536 / width and 1400 / height sets the scale: 3000 × 1000 gives 0.512
    /// against 1.4, so 1536 × 512. The last row fills the box exactly and keeps its size.
    /// </summary>
    [Theory]
    [InlineData(SKEncodedImageFormat.Png, 3000, 1000, 1536, 512)]
    [InlineData(SKEncodedImageFormat.Jpeg, 1000, 4000, 350, 1400)]
    [InlineData(SKEncodedImageFormat.Webp, 4000, 4000, 1400, 1400)]
    [InlineData(SKEncodedImageFormat.Png, 1536, 1400, 1536, 1400)]
    public void ALargerPictureIsScaledDownToFitItsBoxKeepingItsShape(SKEncodedImageFormat format, int width, int height, int fitWidth, int fitHeight)
    {
        var picture = PngPicture.Decode(RemotePicture.ToPng(Encoded(format, width, height, SKColors.Teal), 1536, 1400));
        Assert.Equal((fitWidth, fitHeight), (picture.Width, picture.Height));
        var (r, g, b, _) = picture.GetPixel(fitWidth / 2, fitHeight / 2);
        Assert.True(Math.Abs(r - 0) <= 4 && Math.Abs(g - 128) <= 4 && Math.Abs(b - 128) <= 4, $"({r}, {g}, {b})");
    }

    /// <summary>
    /// Half a JPEG still holds its header, so decoding starts and then runs out of data, which has
    /// its own message.
    /// </summary>
    private static byte[] CutInHalf(byte[] bytes) => bytes[..(bytes.Length / 2)];

    /// <summary>
    /// Each row is a name for the case, the bytes, and text the message must contain. The oversized
    /// PNG is a tiny file that only declares 40000 × 40000, so it has to be refused by its stated
    /// size.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "a web page", "<html><body>404</body></html>"u8.ToArray(), "not a PNG, JPEG, WebP or GIF picture" },
        { "nothing", [], "not a PNG, JPEG, WebP or GIF picture" },
        { "a BMP", [(byte)'B', (byte)'M', 70, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0, 40, 0, 0, 0], "not a PNG, JPEG, WebP or GIF picture" },
        { "a JPEG's header alone", Encoded(SKEncodedImageFormat.Jpeg, 64, 64, SKColors.Red)[..200], "cannot be read" },
        { "a JPEG cut short", CutInHalf(Encoded(SKEncodedImageFormat.Jpeg, 256, 256, SKColors.Red)), "cut short" },
        { "a GIF's first bytes only", TwoFrameGif[..20], "" },
        { "a PNG of too many pixels", PngFixtures.WithSize(PromoWorld.Png(1, 1, 9, 9, 9), 40000, 40000), "40000 x 40000" },
        { "a JPEG's start on a PNG", [0xFF, 0xD8, 0xFF, .. PromoWorld.Png(4, 4, 1, 2, 3)], "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void WhatIsNotAWholePictureOfTheFourFormatsIsRefused(string what, byte[] bytes, string says)
    {
        var error = Assert.Throws<FormatException>(() => RemotePicture.ToPng(bytes, 256, 256));
        Assert.Contains(says, error.Message, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(error.Message), what);
    }
}
