/*
 * Serves an in-memory array through one cursor, which Read advances and Rewind resets.
 */
namespace Calmora.Platform;

/// <summary>A stream over samples in memory.</summary>
public sealed class SampleStream(short[] samples, int channels) : IAudioStream
{
    private int position;

    public int Read(Span<short> buffer)
    {
        // Drops an incomplete last frame: 7 samples in 2 channels count as 6.
        var whole = samples.Length - samples.Length % channels;
        // Zero at the end, or when the buffer is shorter than one frame.
        var count = Math.Min(buffer.Length - buffer.Length % channels, whole - position);
        samples.AsSpan(position, count).CopyTo(buffer);
        position += count;
        return count;
    }

    public void Rewind() => position = 0;

    public void Dispose()
    {
    }
}
