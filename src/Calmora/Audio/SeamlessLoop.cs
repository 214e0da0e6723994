using Calmora.Platform;

namespace Calmora.Audio;

/// <summary>
/// Makes a looping clip from a file that holds the loop followed by a repeat of the loop's
/// start. A lossy encoder codes a file's two ends with errors of their own, so a loop cut from
/// its frames would step where its end meets its start. Here the repeat is blended into the
/// loop's start, from all repeat at the first frame to all loop at the repeat's last frame:
/// the loop's first frame then continues its last as smoothly as the decoded stream runs from
/// the loop into the repeat.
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
        var channels = clip.Channels;
        var frames = clip.Samples.Length / channels;
        if (loopLength <= 0 || loopLength == frames) return clip;
        if (loopLength > frames)
        {
            Log.Warning($"the sound {clip.Name} has {frames} frames, fewer than its loop of {loopLength}; the whole sound loops");
            return clip;
        }
        var overlap = Math.Min(frames - loopLength, loopLength);
        var source = clip.Samples;
        var samples = new short[loopLength * channels];
        Array.Copy(source, samples, samples.Length);
        for (var i = 0; i < overlap; i++)
        {
            var loopWeight = (i + 0.5) / overlap;
            for (var c = 0; c < channels; c++)
            {
                var start = source[i * channels + c];
                var repeat = source[(loopLength + i) * channels + c];
                samples[i * channels + c] = (short)Math.Round(repeat + (start - repeat) * loopWeight);
            }
        }
        return new AudioClip(clip.Name, samples, channels, clip.SampleRate);
    }
}
