/*
 * Checks PngPicture from its callers' side: pictures go through Encode and Decode in memory,
 * unusable bytes go to TryDecode or Decode, and WriteWhole runs on a real folder. PromoWorld.Png
 * supplies genuine PNGs, PngFixtures.WithSize forges the size in one, and Skia encodes the JPEG.
 * Each test builds its own data, so the tests can run in any order.
 */
using Calmora.Platform;
using SkiaSharp;

namespace Calmora.Tests.CrossPromo;

/// <summary>Pictures from outside: only a whole PNG of a sane size decodes; encoding keeps alpha; files are written whole.</summary>
public sealed class PngPictureTests
{
    private static byte[] Encoded(SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(8, 8);
        bitmap.Erase(SKColors.Teal);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        return data.ToArray();
    }

    [Fact]
    public void EncodingAndDecodingKeepEveryChannelAndAlpha()
    {
        var image = new RgbaImage(3, 2);
        image.SetPixel(0, 0, 255, 0, 0, 255);
        image.SetPixel(1, 0, 0, 128, 0, 64);
        image.SetPixel(2, 1, 10, 20, 30, 0);
        var back = PngPicture.Decode(PngPicture.Encode(image));
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal((255, 0, 0, 255), back.GetPixel(0, 0));
        Assert.Equal((0, 128, 0, 64), back.GetPixel(1, 0));
        // Only alpha is compared here. The colour 10, 20, 30 under a fully transparent pixel may
        // be lost without failing the test.
        Assert.Equal(0, back.GetPixel(2, 1).a);
    }

    /// <summary>
    /// The cut PNG keeps 60 bytes. Signature and header chunk take 8 + 25 = 33, so its header is
    /// intact and the break comes later.
    /// </summary>
    public static TheoryData<string, byte[]> NotPngs => new()
    {
        { "a JPEG", Encoded(SKEncodedImageFormat.Jpeg) },
        { "a web page", "<html><body>404</body></html>"u8.ToArray() },
        { "nothing", [] },
        { "the signature alone", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A] },
        { "a PNG cut short", PromoWorld.Png(64, 64, 1, 2, 3)[..60] },
    };

    [Theory]
    [MemberData(nameof(NotPngs))]
    public void BytesThatAreNotAWholePngDoNotDecode(string what, byte[] bytes)
    {
        Assert.Null(PngPicture.TryDecode(bytes, out var error));
        Assert.False(string.IsNullOrEmpty(error), what);
    }

    [Theory]
    [InlineData(40000, 40000)]
    [InlineData(9000, 1)]
    [InlineData(1, 9000)]
    [InlineData(4097, 4096)]
    public void APictureLargerThanTheLimitIsRefusedFromItsHeader(int width, int height)
    {
        // The checksum is mended, so the refusal has to come from the size, and the message must
        // name it. 9000 x 1 is only 9,000 pixels, so a limit on the pixel count alone would not be
        // enough to cover these cases.
        var huge = PngFixtures.WithSize(PromoWorld.Png(1, 1, 5, 5, 5), width, height);
        var error = Assert.Throws<FormatException>(() => PngPicture.Decode(huge));
        Assert.Contains($"{width} x {height}", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void APictureWithinALowerLimitDecodesAndOneBeyondItDoesNot()
    {
        var png = PromoWorld.Png(10, 10, 1, 2, 3);
        // The limit is inclusive: 10 x 10 is 100 pixels, which passes at 100 and fails at 99.
        Assert.NotNull(PngPicture.TryDecode(png, out _, maxPixels: 100));
        Assert.Null(PngPicture.TryDecode(png, out _, maxPixels: 99));
    }

    [Fact]
    public void AFileIsReplacedWholeAndNoTemporaryFileStays()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"calmora-png-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "pic.png");
            PngPicture.WriteWhole(path, [1, 2, 3]);
            // The second content is shorter, so writing over the old file without truncating it
            // would leave the 3 behind.
            PngPicture.WriteWhole(path, [4, 5]);
            Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(path));
            Assert.Equal([path], Directory.GetFiles(folder));
            // WriteWhole does not create a missing folder. ThrowsAny is used because the exception
            // may be a subclass of IOException, such as DirectoryNotFoundException.
            Assert.ThrowsAny<IOException>(() => PngPicture.WriteWhole(Path.Combine(folder, "missing", "pic.png"), [1]));
            Assert.Equal([path], Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
