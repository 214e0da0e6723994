using Calmora.Platform;

namespace Calmora.Audio;

/// <summary>
/// Makes a looping clip from a file that holds the loop followed by a repeat of the loop's
/// start. A lossy encoder codes a file's two ends with errors of their own, so a loop cut from
/// its frames would step where its end meets its start. Here the repeat is blended into the
/// loop's start, from all repeat at the first frame to all loop at the repeat's last frame:
/// the loop's first frame then continues its last as smoothly as the decoded stream runs from
/// the loop into the repeat. A streamed file makes a streamed loop: only the blended start is
/// held in memory, the rest is read from the file as it plays.
/// </summary>
public static class SeamlessLoop
{
    /// <summary>
    /// The first <paramref name="loopLength"/> frames of <paramref name="clip"/>, with the frames
    /// after them blended into their start; the clip itself when <paramref name="loopLength"/> is
    /// 0 or the whole clip. A loop length longer than the clip is reported and the whole clip loops.
    /// </summary>
    public static AudioClip Make(AudioClip clip, int loopLength)
    {
        var frames = clip.Frames;
        if (loopLength <= 0 || loopLength == frames) return clip;
        if (loopLength > frames)
        {
            Log.Warning($"the sound {clip.Name} has {frames} frames, fewer than its loop of {loopLength}; the whole sound loops");
            return clip;
        }
        var overlap = (int)Math.Min(frames - loopLength, loopLength);
        if (!clip.IsStreamed) return new AudioClip(clip.Name, Blend(clip.Samples, clip.Channels, loopLength, overlap), clip.Channels, clip.SampleRate);
        var head = BlendedHead(clip, loopLength, overlap);
        return new AudioClip(clip.Name, clip.Channels, clip.SampleRate, loopLength,
            () => new LoopStream(clip, head, loopLength),
            () => Blend(clip.Samples, clip.Channels, loopLength, overlap));
    }

    /// <summary>The loop's frames in memory: its start blended with the repeat.</summary>
    private static short[] Blend(short[] source, int channels, int loopLength, int overlap)
    {
        var samples = new short[loopLength * channels];
        Array.Copy(source, samples, samples.Length);
        BlendInto(samples, source.AsSpan(loopLength * channels, overlap * channels), channels, overlap);
        return samples;
    }

    /// <summary>Blends <paramref name="repeat"/> into the first <paramref name="overlap"/> frames of <paramref name="start"/>.</summary>
    private static void BlendInto(Span<short> start, ReadOnlySpan<short> repeat, int channels, int overlap)
    {
        for (var i = 0; i < overlap; i++)
        {
            var loopWeight = (i + 0.5) / overlap;
            for (var c = 0; c < channels; c++)
            {
                var r = repeat[i * channels + c];
                start[i * channels + c] = (short)Math.Round(r + (start[i * channels + c] - r) * loopWeight);
            }
        }
    }

    /// <summary>The loop's first <paramref name="overlap"/> frames, blended, read from a streamed file: its start, and the repeat after the loop.</summary>
    private static short[] BlendedHead(AudioClip clip, int loopLength, int overlap)
    {
        var channels = clip.Channels;
        var head = new short[overlap * channels];
        var repeat = new short[overlap * channels];
        using (var stream = clip.OpenStream())
        {
            ReadFully(stream, head);
            if (stream is OggStream ogg) ogg.SeekTo(loopLength);
            else Skip(stream, loopLength - overlap, channels, new short[4096 * channels]);
            ReadFully(stream, repeat);
        }
        BlendInto(head, repeat, channels, overlap);
        return head;
    }

    private static void ReadFully(IAudioStream stream, Span<short> into)
    {
        var count = 0;
        while (count < into.Length)
        {
            var read = stream.Read(into[count..]);
            if (read == 0) break;
            count += read;
        }
    }

    /// <summary>Reads past <paramref name="frames"/> frames of <paramref name="channels"/> samples, through <paramref name="scratch"/> (a whole number of frames long).</summary>
    internal static void Skip(IAudioStream stream, long frames, int channels, short[] scratch)
    {
        var left = frames * channels;
        while (left > 0)
        {
            var read = stream.Read(scratch.AsSpan(0, (int)Math.Min(scratch.Length, left)));
            if (read == 0) break;
            left -= read;
        }
    }

    /// <summary>
    /// The loop played from its file: the blended start from memory, then the file's frames up to
    /// the loop's end, decoded as they are read. Going back to the start reads the file afresh
    /// past the start (it is blended in memory), so each pass gives the same samples.
    /// </summary>
    private sealed class LoopStream(AudioClip file, short[] head, int loopLength) : IAudioStream
    {
        private readonly int channels = file.Channels;
        private readonly int overlap = head.Length / file.Channels;
        private readonly short[] scratch = new short[4096 * file.Channels];
        private IAudioStream? body;
        private bool bodyAtOverlap;
        private long position;

        public int Read(Span<short> buffer)
        {
            var written = 0;
            var wanted = buffer.Length - buffer.Length % channels;
            while (written < wanted && position < loopLength)
            {
                var frames = (int)Math.Min((wanted - written) / channels, loopLength - position);
                int read;
                if (position < overlap)
                {
                    read = (int)Math.Min(frames, overlap - position) * channels;
                    head.AsSpan((int)position * channels, read).CopyTo(buffer[written..]);
                }
                else
                {
                    body ??= file.OpenStream();
                    if (!bodyAtOverlap)
                    {
                        Skip(body, overlap, channels, scratch);
                        bodyAtOverlap = true;
                    }
                    read = body.Read(buffer.Slice(written, frames * channels));
                    if (read == 0) break;
                }
                written += read;
                position += read / channels;
            }
            return written;
        }

        public void Rewind()
        {
            position = 0;
            body?.Rewind();
            bodyAtOverlap = false;
        }

        public void Dispose() => body?.Dispose();
    }
}
