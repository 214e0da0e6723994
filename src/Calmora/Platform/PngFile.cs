using System.Runtime.InteropServices;
using SkiaSharp;

namespace Calmora.Platform;

/// <summary>PNG encoding (RGB, three 8-bit channels, no alpha) and decoding (to RGBA).</summary>
public static class PngFile
{
    /// <summary>Encodes the picture as an RGB PNG; alpha is dropped, as if drawn over black.</summary>
    public static byte[] EncodeRgb(RgbaImage image)
    {
        // Opaque pixels make the encoder write colour type 2 (RGB) rather than RGBA.
        var opaque = new byte[image.Pixels.Length];
        var src = image.Pixels;
        for (var i = 0; i < src.Length; i += 4)
        {
            var a = src[i + 3];
            opaque[i] = (byte)((src[i] * a + 127) / 255);
            opaque[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            opaque[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            opaque[i + 3] = 255;
        }
        return EncodePixels(image.Width, image.Height, opaque, SKAlphaType.Opaque);
    }

    /// <summary>Encodes the picture as an RGB PNG and writes it to <paramref name="path"/>.</summary>
    public static void WriteRgb(RgbaImage image, string path) => File.WriteAllBytes(path, EncodeRgb(image));

    /// <summary>Decodes a PNG (or any format the decoder knows) into straight-alpha RGBA.</summary>
    public static RgbaImage Decode(byte[] bytes)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(bytes)) ?? throw new FormatException("the bytes are not a picture the decoder knows");
        return ReadPixels(codec, codec.Info.Width, codec.Info.Height);
    }

    public static RgbaImage Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>The codec's picture as straight-alpha RGBA of <paramref name="width"/> x <paramref name="height"/>.</summary>
    /// <exception cref="FormatException">the picture is cut short or its pixels cannot be read.</exception>
    internal static RgbaImage ReadPixels(SKCodec codec, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        SKCodecResult result;
        try
        {
            result = codec.GetPixels(info, handle.AddrOfPinnedObject());
        }
        finally
        {
            handle.Free();
        }
        // A file cut short would otherwise come back whole-sized with its missing rows blank.
        if (result == SKCodecResult.IncompleteInput) throw new FormatException("the picture is cut short");
        if (result != SKCodecResult.Success) throw new FormatException($"the picture's pixels cannot be read ({result})");
        return new RgbaImage(width, height, pixels);
    }

    /// <summary>RGBA pixels, four bytes each in rows of <paramref name="width"/>, as a PNG.</summary>
    internal static byte[] EncodePixels(int width, int height, byte[] pixels, SKAlphaType alpha)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, alpha);
        using var picture = SKImage.FromPixelCopy(info, pixels, width * 4)
                            ?? throw new InvalidOperationException("the picture cannot be handed to the encoder");
        using var data = picture.Encode(SKEncodedImageFormat.Png, 100)
                         ?? throw new InvalidOperationException("the PNG encoder failed");
        return data.ToArray();
    }
}
