using SkiaSharp;

namespace Calmora.Platform;

/// <summary>
/// A downloaded picture made into the PNG the game keeps: only PNG, JPEG, WebP and GIF (its
/// first frame) are taken, told by their own first bytes, never by what the server says they
/// are; the size is read from the header before any pixel memory is taken and refused past the
/// limits; the picture is scaled down to fit the box it will be shown in and encoded again as
/// PNG. Decoding runs one picture at a time in the whole process, in memory of its own that is
/// freed at once, so that many downloads at once never hold more than one picture's pixels.
/// </summary>
public static class RemotePicture
{
    /// <summary>The most pixels one picture may have before it is scaled: 64 MB of pixels at most, the only large memory a download takes.</summary>
    public const long MAX_PIXELS = PngPicture.MAX_PIXELS;

    // One decoding at a time, whoever asks.
    private static readonly SemaphoreSlim decoding = new(1, 1);

    /// <summary>The format the bytes begin as, or null when they are none of the four.</summary>
    public static RemotePictureFormat? Sniff(ReadOnlySpan<byte> bytes)
    {
        if (PngPicture.HasPngSignature(bytes)) return RemotePictureFormat.Png;
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF) return RemotePictureFormat.Jpeg;
        if (bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes[8..12].SequenceEqual("WEBP"u8)) return RemotePictureFormat.WebP;
        if (bytes.Length >= 6 && (bytes[..6].SequenceEqual("GIF87a"u8) || bytes[..6].SequenceEqual("GIF89a"u8))) return RemotePictureFormat.Gif;
        return null;
    }

    /// <summary>
    /// The picture in <paramref name="bytes"/> as a PNG no larger than
    /// <paramref name="maxWidth"/> × <paramref name="maxHeight"/> (scaled down keeping its
    /// aspect, never up), with its alpha.
    /// </summary>
    /// <exception cref="FormatException">the bytes are not a whole picture of the four formats, or it is larger than <paramref name="maxPixels"/> or <see cref="PngPicture.MAX_SIDE"/>.</exception>
    public static byte[] ToPng(byte[] bytes, int maxWidth, int maxHeight, long maxPixels = MAX_PIXELS)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (maxWidth <= 0 || maxHeight <= 0) throw new ArgumentOutOfRangeException(nameof(maxWidth), "the box needs a positive size");
        var format = Sniff(bytes) ?? throw new FormatException("the bytes are not a PNG, JPEG, WebP or GIF picture");
        decoding.Wait();
        try
        {
            using var codec = SKCodec.Create(new SKMemoryStream(bytes)) ?? throw new FormatException($"the {Name(format)} picture cannot be read");
            if (codec.EncodedFormat != Encoded(format)) throw new FormatException($"the bytes are not a whole {Name(format)} picture");
            var width = codec.Info.Width;
            var height = codec.Info.Height;
            if (width <= 0 || height <= 0) throw new FormatException("the picture has no pixels");
            if (width > PngPicture.MAX_SIDE || height > PngPicture.MAX_SIDE || (long)width * height > maxPixels)
            {
                throw new FormatException($"the picture is {width} x {height} pixels, more than the {maxPixels} taken");
            }
            var (fitWidth, fitHeight) = Fit(width, height, maxWidth, maxHeight);
            // A PNG to be made smaller is read a row at a time into the smaller picture, so that
            // its full size is never held in memory.
            if (format == RemotePictureFormat.Png && (fitWidth, fitHeight) != (width, height) && ShrinkByRows(bytes, width, height, fitWidth, fitHeight) is { } shrunk)
            {
                return PngFile.EncodePixels(fitWidth, fitHeight, shrunk, SKAlphaType.Unpremul);
            }
            // JPEG and WebP decode straight to a smaller size the codec offers, at a fraction of the memory.
            var decodeSize = codec.GetScaledDimensions(Math.Max((float)fitWidth / width, (float)fitHeight / height));
            if (decodeSize.Width < fitWidth || decodeSize.Height < fitHeight) decodeSize = new SKSizeI(width, height);
            // Straight alpha, so that a picture kept at its size keeps every channel exactly.
            var info = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var decoded = new SKBitmap(info);
            // The first frame of an animation; a still picture has only that one.
            var result = codec.GetPixels(info, decoded.GetPixels(), new SKCodecOptions(0));
            if (result == SKCodecResult.IncompleteInput) throw new FormatException("the picture is cut short");
            if (result != SKCodecResult.Success) throw new FormatException($"the picture's pixels cannot be read ({result})");
            using var scaled = decoded.Width == fitWidth && decoded.Height == fitHeight ? null : new SKBitmap(new SKImageInfo(fitWidth, fitHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            if (scaled is not null && !decoded.ScalePixels(scaled, new SKSamplingOptions(SKCubicResampler.Mitchell)))
            {
                throw new FormatException("the picture cannot be scaled");
            }
            using var image = SKImage.FromBitmap(scaled ?? decoded);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new FormatException("the PNG encoder failed");
            return png.ToArray();
        }
        finally
        {
            decoding.Release();
        }
    }

    /// <summary>
    /// Reads the picture a row at a time and averages each block of source pixels into one of
    /// the <paramref name="fitWidth"/> × <paramref name="fitHeight"/> result (straight RGBA,
    /// colours weighted by their alpha); null when it cannot be read by rows (an interlaced PNG).
    /// </summary>
    /// <exception cref="FormatException">the picture is cut short.</exception>
    private static byte[]? ShrinkByRows(byte[] bytes, int width, int height, int fitWidth, int fitHeight)
    {
        using var reader = PngRowReader.Open(bytes);
        if (reader is null || reader.Width != width || reader.Height != height) return null;
        var result = new byte[fitWidth * fitHeight * 4];
        var row = new byte[width * 4];
        // Per pixel of the result row being gathered: red, green and blue times alpha, alpha, and the count of source pixels.
        var sums = new long[fitWidth * 4];
        var counts = new int[fitWidth];
        var columnOf = new int[width];
        for (var x = 0; x < width; x++) columnOf[x] = (int)((long)x * fitWidth / width);
        var gathering = 0;
        for (var y = 0; y < height; y++)
        {
            reader.ReadRow(row);
            var target = (int)((long)y * fitHeight / height);
            if (target != gathering)
            {
                Flush(sums, counts, result, gathering, fitWidth);
                gathering = target;
            }
            for (var x = 0; x < width; x++)
            {
                var i = x * 4;
                long a = row[i + 3];
                var o = columnOf[x] * 4;
                sums[o] += row[i] * a;
                sums[o + 1] += row[i + 1] * a;
                sums[o + 2] += row[i + 2] * a;
                sums[o + 3] += a;
                counts[columnOf[x]]++;
            }
        }
        Flush(sums, counts, result, gathering, fitWidth);
        return result;
    }

    /// <summary>Writes the gathered row <paramref name="y"/> of the result and clears the sums for the next.</summary>
    private static void Flush(long[] sums, int[] counts, byte[] result, int y, int fitWidth)
    {
        for (var x = 0; x < fitWidth; x++)
        {
            var s = x * 4;
            var o = (y * fitWidth + x) * 4;
            var alpha = sums[s + 3];
            if (alpha > 0)
            {
                result[o] = (byte)((sums[s] + alpha / 2) / alpha);
                result[o + 1] = (byte)((sums[s + 1] + alpha / 2) / alpha);
                result[o + 2] = (byte)((sums[s + 2] + alpha / 2) / alpha);
            }
            result[o + 3] = counts[x] == 0 ? (byte)0 : (byte)((alpha + counts[x] / 2) / counts[x]);
            sums[s] = sums[s + 1] = sums[s + 2] = sums[s + 3] = 0;
            counts[x] = 0;
        }
    }

    /// <summary>The size a <paramref name="width"/> × <paramref name="height"/> picture is scaled to so that it fits the box, keeping its aspect; never larger than it was.</summary>
    public static (int width, int height) Fit(int width, int height, int maxWidth, int maxHeight)
    {
        if (width <= maxWidth && height <= maxHeight) return (width, height);
        var scale = Math.Min((double)maxWidth / width, (double)maxHeight / height);
        return (Math.Clamp((int)Math.Round(width * scale), 1, maxWidth), Math.Clamp((int)Math.Round(height * scale), 1, maxHeight));
    }

    private static SKEncodedImageFormat Encoded(RemotePictureFormat format) => format switch
    {
        RemotePictureFormat.Png => SKEncodedImageFormat.Png,
        RemotePictureFormat.Jpeg => SKEncodedImageFormat.Jpeg,
        RemotePictureFormat.WebP => SKEncodedImageFormat.Webp,
        _ => SKEncodedImageFormat.Gif,
    };

    private static string Name(RemotePictureFormat format) => format switch
    {
        RemotePictureFormat.Png => "PNG",
        RemotePictureFormat.Jpeg => "JPEG",
        RemotePictureFormat.WebP => "WebP",
        _ => "GIF",
    };
}
