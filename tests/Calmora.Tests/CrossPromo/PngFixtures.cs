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
