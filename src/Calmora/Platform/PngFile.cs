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
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var picture = SKImage.FromPixelCopy(info, opaque, image.Width * 4)
                            ?? throw new InvalidOperationException("the picture cannot be handed to the encoder");
        using var data = picture.Encode(SKEncodedImageFormat.Png, 100)
                         ?? throw new InvalidOperationException("the PNG encoder failed");
        return data.ToArray();
    }

    /// <summary>Encodes the picture as an RGB PNG and writes it to <paramref name="path"/>.</summary>
    public static void WriteRgb(RgbaImage image, string path) => File.WriteAllBytes(path, EncodeRgb(image));

    /// <summary>Decodes a PNG (or any format the decoder knows) into straight-alpha RGBA.</summary>
    public static RgbaImage Decode(byte[] bytes)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(bytes)) ?? throw new FormatException("the bytes are not a picture the decoder knows");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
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
        return new RgbaImage(info.Width, info.Height, pixels);
    }

    public static RgbaImage Read(string path) => Decode(File.ReadAllBytes(path));
}
