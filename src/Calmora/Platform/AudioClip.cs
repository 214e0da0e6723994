namespace Calmora.Platform;

/// <summary>A sound: mono or stereo 16-bit PCM samples at a sample rate.</summary>
public sealed class AudioClip
{
    private static int nextId;

    public AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentException($"clip '{name}' has {channels} channels; 1 or 2 are supported");
        if (sampleRate <= 0) throw new ArgumentException($"clip '{name}' has no sample rate");
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; }

    public int Id { get; }

    /// <summary>Interleaved samples.</summary>
    public short[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / Channels / SampleRate;
}
