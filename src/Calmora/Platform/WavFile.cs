/*
 * Turns the bytes of a WAV file into an AudioClip of interleaved 16-bit samples. Read loads the
 * file and hands the bytes to Decode, which walks the RIFF chunks, keeps the fields of the format
 * chunk and stops at the first data chunk. MakeClip then checks those fields and converts the
 * samples frame by frame. No state is kept between calls, and unsupported or malformed content
 * ends in a DataAssetException that names the source.
 */
using System.Buffers.Binary;

namespace Calmora.Platform;

/// <summary>
/// Reads WAV files into audio clips: PCM of 8 (unsigned), 16, 24 or 32 bits and 32-bit float,
/// mono or stereo, plain or in the extensible format. Samples become 16-bit.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(string path)
    {
        byte[] bytes;
        // Failures of these two kinds become a DataAssetException with the cause kept as its inner
        // exception; other exceptions pass through unchanged.
        try
        {
            bytes = SafeFile.ReadWhole(path, SafeFile.MAX_ASSET_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException(path, $"the sound cannot be read ({e.Message})", e);
        }
        return Decode(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <param name="source">Names the file in error messages.</param>
    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name, string? source = null)
    {
        source ??= name;
        // The length test comes first because the slices after it would throw on fewer than 12
        // bytes.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new DataAssetException(source, "not a WAV file (no RIFF/WAVE header)");
        }
        ushort format = 0;
        var channels = 0;
        var sampleRate = 0;
        var bits = 0;
        var blockAlign = 0;
        var haveFormat = false;
        var pos = 12;
        // A chunk header takes 8 bytes, an id and a size, so a shorter tail is ignored. Unknown
        // chunks are skipped by their size.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            // Stays unsigned so that a declared size of 0xFFFFFFFF compares as huge and is cut to
            // the bytes left, instead of turning into -1.
            var declared = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = bytes.Length - body;
            // A streamed or cut-short file declares more than it holds; take what is there.
            var size = declared > (uint)available ? available : (int)declared;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new DataAssetException(source, "the format chunk is too short");
                var fmt = bytes.Slice(body, size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Capped before the cast so that a large unsigned rate can't become negative.
                sampleRate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 26) throw new DataAssetException(source, "the extensible format chunk is too short");
                    // The extensible format holds the real sample format in the first two bytes of
                    // its sub-format GUID, at offset 24, hence the minimum of 26 bytes.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new DataAssetException(source, "the data chunk comes before the format chunk");
                return MakeClip(bytes.Slice(body, size), name, source, format, channels, sampleRate, bits, blockAlign);
            }
            // Chunks are padded to an even length.
            pos = body + size + (size & 1);
        }
        throw new DataAssetException(source, haveFormat ? "the file has no data chunk" : "the file has no format chunk");
    }

    private static AudioClip MakeClip(ReadOnlySpan<byte> data, string name, string source, ushort format, int channels, int sampleRate, int bits, int blockAlign)
    {
        if (channels is not (1 or 2)) throw new DataAssetException(source, $"{channels} channels; mono or stereo sounds are supported");
        if (sampleRate <= 0) throw new DataAssetException(source, "the sample rate is 0");
        var bytesPerSample = format switch
        {
            FormatPcm when bits is 8 or 16 or 24 or 32 => bits / 8,
            FormatFloat when bits == 32 => 4,
            FormatPcm => throw new DataAssetException(source, $"{bits}-bit PCM is not supported (8, 16, 24 or 32 bits)"),
            _ => throw new DataAssetException(source, $"sample format {format} is not supported (PCM or 32-bit float)"),
        };
        var frameBytes = bytesPerSample * channels;
        // Raising a block size that is too small, 0 included, avoids a division by zero and
        // overlapping frames. A larger one is kept, and its extra bytes are skipped.
        if (blockAlign < frameBytes) blockAlign = frameBytes;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames.
        var frames = data.Length / blockAlign;
        var samples = new short[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < channels; c++)
            {
                var s = data.Slice(f * blockAlign + c * bytesPerSample, bytesPerSample);
                // 8-bit samples are centred on 128, so 0 becomes -32768, 128 becomes 0 and 255
                // becomes 32512. The 24-bit case skips s[0], the lowest byte.
                samples[f * channels + c] = (format, bytesPerSample) switch
                {
                    (FormatFloat, _) => FromFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
                    (_, 1) => (short)((s[0] - 128) << 8),
                    (_, 2) => BinaryPrimitives.ReadInt16LittleEndian(s),
                    // Wider samples keep their top 16 bits.
                    (_, 3) => (short)(s[1] | (s[2] << 8)),
                    _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                };
            }
        }
        return new AudioClip(name, samples, channels, sampleRate);
    }

    private static short FromFloat(float v)
    {
        if (float.IsNaN(v)) return 0;
        // Maps 1.0 to 32767 and -1.0 to -32767; the clamp keeps louder samples, such as 1.5, from
        // wrapping round in the cast to short.
        return (short)Math.Clamp((int)MathF.Round(v * 32767f), short.MinValue, short.MaxValue);
    }
}
