namespace Calmora.Platform;

/// <summary>
/// A clip's samples read in order from its first frame, a piece at a time: interleaved, whole
/// frames only. Each stream is read by one thread at a time.
/// </summary>
public interface IAudioStream : IDisposable
{
    /// <summary>
    /// Fills the start of <paramref name="buffer"/> (whose length is a whole number of frames)
    /// with the next samples; returns how many were written, fewer than asked only at the clip's
    /// end, 0 once past it.
    /// </summary>
    int Read(Span<short> buffer);

    /// <summary>Goes back to the clip's first frame.</summary>
    void Rewind();
}
