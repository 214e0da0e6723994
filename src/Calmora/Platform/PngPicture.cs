using SkiaSharp;

namespace Calmora.Platform;

/// <summary>
/// PNG pictures that come from outside: decoding that takes nothing but a whole PNG no larger
/// than a given pixel count (the size is read from the header before any pixel memory is
/// taken), and encoding that keeps alpha.
/// </summary>
public static class PngPicture
{
    /// <summary>The largest width or height taken.</summary>
    public const int MAX_SIDE = 8192;

    /// <summary>The most pixels taken: 64 MB of RGBA at most.</summary>
    public const long MAX_PIXELS = 4096L * 4096L;

    /// <summary>How the temporary files of <see cref="WriteWhole"/> begin; each ends in ".tmp".</summary>
    public const string TEMPORARY_PREFIX = ".calmora-";

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Whether the bytes begin as a PNG file does.</summary>
    public static bool HasPngSignature(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Signature);

    /// <summary>Decodes a PNG into straight-alpha RGBA.</summary>
    /// <exception cref="FormatException">the bytes are not a whole PNG, or the picture is larger than <paramref name="maxPixels"/> or <see cref="MAX_SIDE"/>.</exception>
    public static RgbaImage Decode(byte[] bytes, long maxPixels = MAX_PIXELS)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!HasPngSignature(bytes)) throw new FormatException("the bytes are not a PNG picture");
        // The codec takes the stream over and frees it with itself.
        using var codec = SKCodec.Create(new SKMemoryStream(bytes)) ?? throw new FormatException("the PNG picture cannot be read");
        if (codec.EncodedFormat != SKEncodedImageFormat.Png) throw new FormatException("the bytes are not a PNG picture");
        var width = codec.Info.Width;
        var height = codec.Info.Height;
        if (width <= 0 || height <= 0) throw new FormatException("the picture has no pixels");
        if (width > MAX_SIDE || height > MAX_SIDE || (long)width * height > maxPixels)
        {
            throw new FormatException($"the picture is {width} x {height} pixels, more than the {maxPixels} taken");
        }
        return PngFile.ReadPixels(codec, width, height);
    }

    /// <summary>Decodes a PNG, or gives null and the reason.</summary>
    public static RgbaImage? TryDecode(byte[] bytes, out string? error, long maxPixels = MAX_PIXELS)
    {
        try
        {
            error = null;
            return Decode(bytes, maxPixels);
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Encodes the picture as an RGBA PNG.</summary>
    public static byte[] Encode(RgbaImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return PngFile.EncodePixels(image.Width, image.Height, image.Pixels, SKAlphaType.Unpremul);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>: into a temporary
    /// file of a new name beside it first, then renamed over it, so that a crash or a full disk
    /// never leaves half a file under that name (<see cref="SafeFile.WriteWhole"/>).
    /// </summary>
    /// <exception cref="IOException">the folder refuses the file.</exception>
    /// <exception cref="UnauthorizedAccessException">the folder may not be written.</exception>
    public static void WriteWhole(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        SafeFile.WriteWhole(path, bytes, Path.Combine(folder, $"{TEMPORARY_PREFIX}{Guid.NewGuid():N}.tmp"));
    }
}
