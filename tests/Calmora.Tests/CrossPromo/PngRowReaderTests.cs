/*
 * Checks the row reader against a second decoder: PngFixtures.Encode builds a PNG,
 * PngPicture.Decode gives the expected pixels, and PngRowReader must give the same ones row by
 * row. Samples supplies the pixel values, and Kinds the colour types, depths and transparency
 * bytes to try. The other tests cover scaling through RemotePicture.ToPng, interlaced files, for
 * which Open returns null, and damaged data, which must end in a FormatException.
 */
using Calmora.Platform;

namespace Calmora.Tests.CrossPromo;

/// <summary>The row-by-row reader of large downloaded PNGs reads every colour type and bit depth as the image library does.</summary>
public sealed class PngRowReaderTests
{
    /// <summary>
    /// Entry i is (16i, 255 - 16i, 7i), so entry 3 is (48, 207, 21) and no two entries look alike.
    /// </summary>
    private static readonly byte[] palette = [.. Enumerable.Range(0, 16).SelectMany(i => new[] { (byte)(i * 16), (byte)(255 - i * 16), (byte)(i * 7) })];

    public static TheoryData<string, int, int, byte[]?> Kinds => new()
    {
        // what, colour type, bit depth, transparency
        { "grey 1 bit", 0, 1, null },
        { "grey 2 bits", 0, 2, null },
        { "grey 4 bits", 0, 4, null },
        { "grey 8 bits with a transparent grey", 0, 8, [0, 37] },
        { "grey 16 bits", 0, 16, null },
        { "RGB 8 bits with a transparent colour", 2, 8, [0, 10, 0, 20, 0, 30] },
        { "RGB 16 bits", 2, 16, null },
        { "palette 4 bits with alphas", 3, 4, [255, 128, 0, 64] },
        { "palette 8 bits", 3, 8, null },
        { "grey and alpha 8 bits", 4, 8, null },
        { "grey and alpha 16 bits", 4, 16, null },
        { "RGBA 8 bits", 6, 8, null },
        { "RGBA 16 bits", 6, 16, null },
    };

    private static int[] Samples(int x, int y, int colorType, int depth)
    {
        var max = (1 << depth) - 1;
        // The factor spreads small coordinates over the whole range of the depth. At 8 bits it is
        // 255 / 15 + 1 = 18, so x = 1, y = 0, k = 0 gives 37 * 18 % 256 = 154.
        int S(int k) => (x * 37 + y * 11 + k * 53) * (max / 15 + 1) % (max + 1);
        if (colorType == 3) return [(x + y) % 16];
        // This pixel, and column 1 for grey below, match the transparent colours in Kinds exactly,
        // so the colour-key path is really taken.
        if (colorType == 2 && depth == 8 && x == 3 && y == 2) return [10, 20, 30];
        if (colorType == 0 && depth == 8 && x == 1) return [37];
        return [S(0), S(1), S(2), S(3)];
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryRowReadsAsTheImageLibraryReadsIt(string what, int colorType, int depth, byte[]? transparency)
    {
        // Nine rows use each of the encoder's five filters at least once, and 13 pixels leave
        // padding bits at the end of a row at depths below 8.
        const int width = 13, height = 9;
        var png = PngFixtures.Encode(width, height, colorType, depth, (x, y) => Samples(x, y, colorType, depth), colorType == 3 ? palette : null, transparency);
        var expected = PngPicture.Decode(png);

        using var reader = PngRowReader.Open(png)!;
        Assert.Equal((width, height), (reader.Width, reader.Height));
        var row = new byte[width * 4];
        for (var y = 0; y < height; y++)
        {
            reader.ReadRow(row);
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = expected.GetPixel(x, y);
                var got = row.AsSpan(x * 4, 4).ToArray();
                // Sixteen bits may round either way to eight; colours under no alpha are not compared.
                Assert.True(Math.Abs(got[3] - a) <= 1, $"{what}: alpha at ({x}, {y}) is {got[3]}, not {a}");
                if (a == 0) continue;
                Assert.True(Math.Abs(got[0] - r) <= 1 && Math.Abs(got[1] - g) <= 1 && Math.Abs(got[2] - b) <= 1, $"{what}: ({x}, {y}) is ({got[0]}, {got[1]}, {got[2]}), not ({r}, {g}, {b})");
            }
        }
    }

    [Fact]
    public void ALargePngIsShrunkByRowsToTheSamePictureTheLibraryScalesTo()
    {
        // A quarter of the size puts the colour edges at x = 50 and y = 37.5, well away from the
        // two pixels checked.
        var png = PngFixtures.Encode(400, 300, 6, 8, (x, y) => [x < 200 ? 250 : 10, y < 150 ? 200 : 40, 90, 255]);
        var shrunk = PngPicture.Decode(RemotePicture.ToPng(png, 100, 100));
        Assert.Equal((100, 75), (shrunk.Width, shrunk.Height));
        Assert.Equal((250, 200, 90, 255), shrunk.GetPixel(10, 10));
        Assert.Equal((10, 40, 90, 255), shrunk.GetPixel(90, 70));
    }

    [Fact]
    public void AnInterlacedPngIsLeftToTheLibrary()
    {
        var png = PngFixtures.Encode(8, 8, 6, 8, (x, y) => [x, y, 0, 255], interlaced: true);
        Assert.Null(PngRowReader.Open(png));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void PixelDataCutShortOrBrokenIsRefused(int damage)
    {
        var png = PngFixtures.Encode(64, 64, 6, 8, (x, y) => [x * 3, y * 3, x ^ y, 255]);
        // The second half of the pixel data gone, or part of the first overwritten with what is not deflate data.
        if (damage == 3) Array.Fill(png, (byte)0xFF, 60, 40);
        // Opening stays outside Assert.Throws, so it must succeed and only reading may fail. The
        // first IDAT's data starts at byte 41, so the overwrite from byte 60 spares the signature
        // and header.
        using var reader = PngRowReader.Open(damage == 2 ? Truncated(png) : png);
        var row = new byte[64 * 4];
        Assert.Throws<FormatException>(() =>
        {
            for (var y = 0; y < 64; y++) reader!.ReadRow(row);
        });
    }

    /// <summary>The PNG without its second IDAT chunk: it ends after the first, with its IEND.</summary>
    private static byte[] Truncated(byte[] png)
    {
        // The chunk starts with its four-byte length, which stands before the type name found
        // here.
        var secondIdat = LastIndexOf(png, "IDAT"u8) - 4;
        return [.. png[..secondIdat], 0, 0, 0, 0, .. "IEND"u8, 0xAE, 0x42, 0x60, 0x82];
    }

    private static int LastIndexOf(byte[] bytes, ReadOnlySpan<byte> what) => bytes.AsSpan().LastIndexOf(what);
}
