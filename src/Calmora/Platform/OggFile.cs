using System.Buffers.Binary;
using NVorbis;

namespace Calmora.Platform;

/// <summary>
/// Reads OGG Vorbis files into audio clips, mono or stereo. Samples become 16-bit.
/// The file's pages are checked first (complete, checksums right, the stream's end page
/// present), so a cut-short or damaged file is refused instead of playing part of itself.
/// </summary>
public static class OggFile
{
    private const int PageHeaderSize = 27;
    private const byte EndOfStreamFlag = 0x04;
    private const int FramesPerRead = 4096;
    // The most frames made room for from the header's word alone (ten minutes at 48 kHz).
    private const long MaxFramesAtOnce = 48000L * 600;

    private static readonly uint[] crcTable = MakeCrcTable();

    public static AudioClip Read(string path) => Decode(ReadBytes(path), Path.GetFileNameWithoutExtension(path), path);

    /// <summary>
    /// Opens the file as a streamed clip: its pages are checked and its header read now, its
    /// sound decoded as it plays (<see cref="AudioClip.OpenStream"/>), a few seconds ahead, so
    /// that a long track costs neither its decoding at start nor its samples in memory.
    /// </summary>
    public static AudioClip Open(string path) => Open(ReadBytes(path), Path.GetFileNameWithoutExtension(path), path);

    /// <param name="source">Names the file in error messages.</param>
    public static AudioClip Open(byte[] bytes, string name, string? source = null)
    {
        source ??= name;
        CheckPages(bytes, source);
        int channels, rate;
        long frames;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            channels = reader.Channels;
            rate = reader.SampleRate;
            frames = reader.TotalSamples;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new DataAssetException(source, $"not a playable OGG Vorbis sound ({e.Message})", e);
        }
        if (channels is not (1 or 2)) throw new DataAssetException(source, $"{channels} channels; mono or stereo sounds are supported");
        if (rate <= 0) throw new DataAssetException(source, "the sample rate is 0");
        if (frames <= 0) throw new DataAssetException(source, "the file holds no sound");
        return new AudioClip(name, channels, rate, frames, () => new OggStream(bytes, channels), () => Decode(bytes, name, source).Samples);
    }

    private static byte[] ReadBytes(string path)
    {
        try
        {
            return SafeFile.ReadWhole(path, SafeFile.MAX_ASSET_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException(path, $"the sound cannot be read ({e.Message})", e);
        }
    }

    /// <param name="source">Names the file in error messages.</param>
    public static AudioClip Decode(byte[] bytes, string name, string? source = null)
    {
        source ??= name;
        CheckPages(bytes, source);
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            if (channels is not (1 or 2)) throw new DataAssetException(source, $"{channels} channels; mono or stereo sounds are supported");
            if (reader.SampleRate <= 0) throw new DataAssetException(source, "the sample rate is 0");
            var samples = ReadAll(reader, channels);
            if (samples.Length == 0) throw new DataAssetException(source, "the file holds no sound");
            return new AudioClip(name, samples, channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not (DataAssetException or OutOfMemoryException))
        {
            // The decoder reports bad streams with a range of exception types; all of them mean
            // the same thing here.
            throw new DataAssetException(source, $"not a playable OGG Vorbis sound ({e.Message})", e);
        }
    }

    private static short[] ReadAll(VorbisReader reader, int channels)
    {
        // The header's length is where the samples go; a stream that runs on past it grows them.
        var samples = new short[Math.Clamp(reader.TotalSamples, 0, MaxFramesAtOnce) * channels];
        var buffer = new float[FramesPerRead * channels];
        var count = 0;
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            if (count + read > samples.Length) Array.Resize(ref samples, Math.Max(samples.Length * 2, count + read));
            for (var i = 0; i < read; i++) samples[count + i] = FromFloat(buffer[i]);
            count += read;
        }
        // Keep whole frames only.
        var whole = count - count % channels;
        if (whole != samples.Length) Array.Resize(ref samples, whole);
        return samples;
    }

    internal static short FromFloat(float v)
    {
        if (float.IsNaN(v)) return 0;
        return (short)Math.Clamp((int)MathF.Round(v * 32767f), short.MinValue, short.MaxValue);
    }

    /// <summary>Walks the file page by page; the decoder itself skips damaged pages without a word.</summary>
    private static void CheckPages(byte[] bytes, string source)
    {
        if (bytes.Length < 4 || !bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            throw new DataAssetException(source, "not an OGG file (no OggS header)");
        }
        var pos = 0;
        var ended = false;
        while (pos < bytes.Length)
        {
            var rest = bytes.AsSpan(pos);
            if (rest.Length < PageHeaderSize || rest.Length < PageHeaderSize + rest[26])
            {
                throw new DataAssetException(source, $"the file is cut short (incomplete page at byte {pos})");
            }
            if (!rest[..4].SequenceEqual("OggS"u8)) throw new DataAssetException(source, $"the file is damaged (no page at byte {pos})");
            if (rest[4] != 0) throw new DataAssetException(source, $"OGG version {rest[4]} is not supported");
            var segments = rest[26];
            var bodySize = 0;
            foreach (var lacing in rest.Slice(PageHeaderSize, segments)) bodySize += lacing;
            var pageSize = PageHeaderSize + segments + bodySize;
            if (rest.Length < pageSize)
            {
                throw new DataAssetException(source, $"the file is cut short (incomplete page at byte {pos})");
            }
            var page = rest[..pageSize];
            if (BinaryPrimitives.ReadUInt32LittleEndian(page[22..]) != PageCrc(page))
            {
                throw new DataAssetException(source, $"the file is damaged (bad checksum in the page at byte {pos})");
            }
            ended = (page[5] & EndOfStreamFlag) != 0;
            pos += pageSize;
        }
        if (!ended) throw new DataAssetException(source, "the file is cut short (the stream has no end page)");
    }

    /// <summary>The page checksum: CRC-32 with polynomial 0x04C11DB7, unreflected, over the page with its checksum field read as zero.</summary>
    internal static uint PageCrc(ReadOnlySpan<byte> page)
    {
        var crc = 0u;
        for (var i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ crcTable[(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var r = i << 24;
            for (var bit = 0; bit < 8; bit++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
