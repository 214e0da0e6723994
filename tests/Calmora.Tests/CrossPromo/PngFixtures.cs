using System.Buffers.Binary;

namespace Calmora.Tests.CrossPromo;

/// <summary>Hand-made PNG files that claim what they are not.</summary>
public static class PngFixtures
{
    /// <summary>A copy of <paramref name="png"/> whose header claims another size (its checksum mended), its pixel data unchanged.</summary>
    public static byte[] WithSize(byte[] png, int width, int height)
    {
        var copy = (byte[])png.Clone();
        // Signature (8), then the IHDR chunk: length (4), type (4), width (4), height (4), ... and its CRC over type and data.
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        var length = BinaryPrimitives.ReadInt32BigEndian(copy.AsSpan(8));
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(16 + length), Crc32(copy.AsSpan(12, 4 + length)));
        return copy;
    }

    /// <summary>
    /// A PNG written by hand, so that every colour type and bit depth can be made: each pixel's
    /// samples at full depth from <paramref name="samples"/>, rows filtered in turn with each of
    /// the five filters, with a palette and transparency when given.
    /// </summary>
    public static byte[] Encode(int width, int height, int colorType, int depth, Func<int, int, int[]> samples, byte[]? palette = null, byte[]? transparency = null, bool interlaced = false)
    {
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = (width * channels * depth + 7) / 8;
        var bpp = Math.Max(1, channels * depth / 8);
        var raw = new MemoryStream();
        var previous = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = new byte[stride];
            for (var x = 0; x < width; x++)
            {
                var values = samples(x, y);
                for (var c = 0; c < channels; c++)
                {
                    var index = x * channels + c;
                    var v = values[c];
                    if (depth == 16)
                    {
                        row[index * 2] = (byte)(v >> 8);
                        row[index * 2 + 1] = (byte)v;
                    }
                    else if (depth == 8)
                    {
                        row[index] = (byte)v;
                    }
                    else
                    {
                        var bit = index * depth;
                        row[bit >> 3] |= (byte)(v << (8 - depth - (bit & 7)));
                    }
                }
            }
            var filter = y % 5;
            raw.WriteByte((byte)filter);
            for (var i = 0; i < stride; i++)
            {
                int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => Paeth(a, b, c),
                };
                raw.WriteByte((byte)(row[i] - predicted));
            }
            previous = row;
        }
        var compressed = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(compressed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colorType;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", header);
        if (palette is not null) Chunk(png, "PLTE", palette);
        if (transparency is not null) Chunk(png, "tRNS", transparency);
        // The pixel data in two chunks, as encoders that write in pieces do.
        var data = compressed.ToArray();
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        png.Write(crc);
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
