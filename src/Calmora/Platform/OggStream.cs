using NVorbis;

namespace Calmora.Platform;

/// <summary>An OGG Vorbis file's sound decoded as it is read; every pass from the start gives the same samples.</summary>
internal sealed class OggStream : IAudioStream
{
    private readonly int channels;
    private readonly VorbisReader reader;
    private float[] decoded = [];

    public OggStream(byte[] bytes, int channels)
    {
        this.channels = channels;
        reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
    }

    public int Read(Span<short> buffer)
    {
        var wanted = buffer.Length - buffer.Length % channels;
        if (decoded.Length < wanted) decoded = new float[wanted];
        var count = 0;
        while (count < wanted)
        {
            var read = reader.ReadSamples(decoded, count, wanted - count);
            if (read <= 0) break;
            count += read;
        }
        count -= count % channels;
        for (var i = 0; i < count; i++) buffer[i] = OggFile.FromFloat(decoded[i]);
        return count;
    }

    // The decoder's own seek to the start gives the same samples as a first pass, and keeps its tables.
    public void Rewind() => reader.SeekTo(0);

    /// <summary>Goes to a frame by the decoder's own seek (for reading a piece far into the file).</summary>
    public void SeekTo(long frame) => reader.SeekTo(frame);

    public void Dispose() => reader.Dispose();
}
