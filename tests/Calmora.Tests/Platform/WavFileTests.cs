/*
 * Checks the WAV decoder on files built in memory, byte by byte, by the Wav helper. Int16s and
 * Floats turn sample values into the data bytes, and two tables feed the theories: one of formats
 * with the 16-bit samples they should decode to, one of files that must be refused with a given
 * reason. Only the last two tests go through WavFile.Read and the disk.
 */
using System.Buffers.Binary;
using Calmora.Platform;

namespace Calmora.Tests.Platform;

public sealed class WavFileTests
{
    /// <summary>A WAV file: the format chunk, any extra chunks, then the data chunk.</summary>
    private static byte[] Wav(ushort format, int channels, int rate, int bits, byte[] data, byte[]? extraChunk = null, bool extensible = false, uint? declaredDataSize = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is known only once everything is written.
        w.Write(0u);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // The extensible form adds 24 bytes to the plain 16: a 2-byte length and the 22 bytes it
        // announces.
        w.Write(extensible ? 40u : 16u);
        // The extensible tag says only that the true format comes later, in the extra bytes.
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write((uint)rate);
        w.Write((uint)(rate * channels * bits / 8));
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            // The speaker mask: front left and right for stereo, front centre otherwise.
            w.Write(channels == 2 ? 3u : 4u);
            // The true format is the first two bytes of a 16-byte identifier; the other 14 are
            // left at zero, so the decoder has to go by those two.
            w.Write(format);
            w.Write(new byte[14]);
        }
        // Written as it is, so the caller supplies the chunk's id, size and any padding byte.
        if (extraChunk is not null) w.Write(extraChunk);
        w.Write("data"u8);
        // A declared size that differs from the real one imitates a file cut short.
        w.Write(declaredDataSize ?? (uint)data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes, the id and the size field itself.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    /// <summary>
    /// WAV samples are little-endian, so the byte order is fixed here whatever the machine uses.
    /// </summary>
    private static byte[] Int16s(params short[] values)
    {
        var bytes = new byte[values.Length * 2];
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), values[i]);
        return bytes;
    }

    private static byte[] Floats(params float[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
        return bytes;
    }

    /// <summary>
    /// Each row gives a name, the file, its expected samples with channels interleaved, the channel
    /// count and the rate. 8-bit samples are centred on 128, so 192 becomes 64 &lt;&lt; 8. Wider
    /// integers lose their low bytes: 0x123400 becomes 0x1234. Floats are scaled by 32767, so 0.5
    /// gives 16384 after rounding, and 2 is clamped. In the cut file, 6 bytes hold one whole 4-byte
    /// stereo frame, and the odd sample is dropped.
    /// </summary>
    public static TheoryData<string, byte[], short[], int, int> Formats => new()
    {
        { "16-bit mono", Wav(1, 1, 44100, 16, Int16s(0, 1000, -1000, short.MaxValue, short.MinValue)), [0, 1000, -1000, short.MaxValue, short.MinValue], 1, 44100 },
        { "16-bit stereo", Wav(1, 2, 22050, 16, Int16s(1, -1, 2, -2)), [1, -1, 2, -2], 2, 22050 },
        { "8-bit unsigned", Wav(1, 1, 8000, 8, [128, 255, 0, 192]), [0, 127 << 8, -32768, 64 << 8], 1, 8000 },
        { "24-bit keeps the top 16 bits", Wav(1, 1, 48000, 24, [0x00, 0x34, 0x12, 0xFF, 0xFF, 0xFF, 0x00, 0x00, 0x80]), [0x1234, -1, short.MinValue], 1, 48000 },
        { "32-bit integer", Wav(1, 1, 48000, 32, [0x00, 0x00, 0x34, 0x12, 0x00, 0x00, 0x00, 0x80]), [0x1234, short.MinValue], 1, 48000 },
        { "32-bit float clamps", Wav(3, 1, 44100, 32, Floats(0f, 0.5f, -1f, 2f)), [0, 16384, -32767, short.MaxValue], 1, 44100 },
        { "extensible PCM", Wav(1, 2, 44100, 16, Int16s(5, 6), extensible: true), [5, 6], 2, 44100 },
        { "odd-sized chunk before the data is padded", Wav(1, 1, 44100, 16, Int16s(7, 8), extraChunk: [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0]), [7, 8], 1, 44100 },
        { "data cut short keeps whole frames", Wav(1, 2, 44100, 16, [.. Int16s(1, 2, 3)], declaredDataSize: 1000), [1, 2], 2, 44100 },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void DecodesSamplesOfEachFormat(string name, byte[] file, short[] expected, int channels, int rate)
    {
        var clip = WavFile.Decode(file, name);
        Assert.Equal(expected, clip.Samples);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
    }

    /// <summary>
    /// The last column is a piece of the reason the error must give. With empty data the file ends
    /// in the 8-byte data header, so cutting 8 bytes removes that chunk entirely.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "not RIFF", [.. "RIFX"u8, 0, 0, 0, 0, .. "WAVE"u8], "no RIFF/WAVE header" },
        { "too short", [.. "RIFF"u8], "no RIFF/WAVE header" },
        { "three channels", Wav(1, 3, 44100, 16, Int16s(1, 2, 3)), "3 channels" },
        { "12-bit", Wav(1, 1, 44100, 12, [0, 0]), "12-bit PCM" },
        { "compressed", Wav(2, 1, 44100, 4, [0, 0]), "sample format 2" },
        { "no data chunk", Wav(1, 1, 44100, 16, [])[..^8], "no data chunk" },
        { "zero sample rate", Wav(1, 1, 0, 16, Int16s(1)), "sample rate" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void RejectsWhatItCannotPlayWithTheReason(string name, byte[] file, string reason)
    {
        var e = Assert.Throws<DataAssetException>(() => WavFile.Decode(file, name));
        Assert.Contains(reason, e.Reason);
        // Decode has no path to report, so the name it was given stands in the error's File.
        Assert.Equal(name, e.File);
    }

    [Fact]
    public void ReadsAFileAndNamesTheClipAfterIt()
    {
        // The random part keeps test runs at the same time from using one file.
        var path = Path.Combine(Path.GetTempPath(), $"calmora-click-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, Wav(1, 1, 100, 16, Int16s(new short[50])));
        try
        {
            var clip = WavFile.Read(path);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
            // 50 mono samples at 100 a second last half a second.
            Assert.Equal(0.5f, clip.Length, 3);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AMissingFileIsReportedWithItsPath()
    {
        var path = Path.Combine(Path.GetTempPath(), "calmora-no-such-sound.wav");
        // The missing file must surface as the same exception type as a bad one, so callers need
        // to catch only that.
        var e = Assert.Throws<DataAssetException>(() => WavFile.Read(path));
        Assert.Equal(path, e.File);
    }
}
