using System.Buffers.Binary;
using Calmora.Platform;
using SkiaSharp;

namespace Calmora.IconMaker;

/// <summary>The icon files of the packages, each size drawn afresh rather than scaled from another.</summary>
public static class IconSet
{
    /// <summary>The name the desktop entry, the metainfo and the icon theme know the game by.</summary>
    public const string APP_ID = "com.calmora.game";

    /// <summary>The hicolor theme's sizes, from the panel's 16 to the software centre's 512.</summary>
    public static readonly int[] HicolorSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>What Explorer shows at 100 % to 250 % scale, from the title bar to extra large icons.</summary>
    public static readonly int[] IcoSizes = [16, 20, 24, 32, 40, 48, 64, 96, 128, 256];

    /// <summary>The ICNS entries, each a PNG: the type code and the side of its picture.</summary>
    public static readonly (string type, int size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
    ];

    /// <summary>The hicolor file of one size, relative to the output folder.</summary>
    public static string HicolorPath(int size) => Path.Combine("hicolor", $"{size}x{size}", "apps", APP_ID + ".png");

    /// <summary>Writes every icon file into <paramref name="folder"/> and returns their paths.</summary>
    public static IReadOnlyList<string> WriteAll(string folder, Func<int, RgbaImage> draw)
    {
        var pictures = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!pictures.TryGetValue(size, out var png))
            {
                png = EncodeRgba(draw(size));
                pictures[size] = png;
            }
            return png;
        }

        var written = new List<string>();
        foreach (var size in HicolorSizes)
        {
            var path = Path.Combine(folder, HicolorPath(size));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Png(size));
            written.Add(path);
        }
        var ico = Path.Combine(folder, "calmora.ico");
        File.WriteAllBytes(ico, Ico([.. IcoSizes.Select(s => (s, Png(s)))]));
        written.Add(ico);
        var icns = Path.Combine(folder, "calmora.icns");
        File.WriteAllBytes(icns, Icns([.. IcnsEntries.Select(e => (e.type, Png(e.size)))]));
        written.Add(icns);
        return written;
    }

    /// <summary>Encodes a straight-alpha picture as an RGBA PNG (the game's own PNG writer keeps only RGB).</summary>
    public static byte[] EncodeRgba(RgbaImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var picture = SKImage.FromPixelCopy(info, image.Pixels, image.Width * 4)
                            ?? throw new InvalidOperationException("the picture cannot be handed to the encoder");
        using var data = picture.Encode(SKEncodedImageFormat.Png, 100)
                         ?? throw new InvalidOperationException("the PNG encoder failed");
        return data.ToArray();
    }

    /// <summary>
    /// A Windows icon file whose entries hold PNG pictures, as Windows reads them since Vista:
    /// a six-byte header, a sixteen-byte directory entry per picture (a side of 256 is written
    /// as 0), then the pictures.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<(int size, byte[] png)> pictures)
    {
        const int HEADER = 6;
        const int ENTRY = 16;
        var length = HEADER + ENTRY * pictures.Count + pictures.Sum(p => p.png.Length);
        var bytes = new byte[length];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pictures.Count);
        var offset = HEADER + ENTRY * pictures.Count;
        for (var i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(pictures), $"an icon entry is 1 to 256 pixels, not {size}");
            var entry = span[(HEADER + ENTRY * i)..];
            entry[0] = (byte)(size & 0xFF);
            entry[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return bytes;
    }

    /// <summary>An Apple icon file: "icns" and the file's length, then per entry its type code, its length with this header, and a PNG.</summary>
    public static byte[] Icns(IReadOnlyList<(string type, byte[] png)> entries)
    {
        const int HEADER = 8;
        var length = HEADER + entries.Sum(e => HEADER + e.png.Length);
        var bytes = new byte[length];
        var span = bytes.AsSpan();
        WriteType(span, "icns");
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)length);
        var offset = HEADER;
        foreach (var (type, png) in entries)
        {
            WriteType(span[offset..], type);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(HEADER + png.Length));
            png.CopyTo(span[(offset + HEADER)..]);
            offset += HEADER + png.Length;
        }
        return bytes;
    }

    private static void WriteType(Span<byte> to, string type)
    {
        if (type.Length != 4 || type.Any(c => c > 0x7F)) throw new ArgumentException($"an ICNS type is four ASCII letters, not '{type}'", nameof(type));
        for (var i = 0; i < 4; i++) to[i] = (byte)type[i];
    }
}
