namespace Calmora.Platform;

/// <summary>
/// A sound: mono or stereo 16-bit PCM samples at a sample rate. A clip is either held whole in
/// memory (the short effects) or streamed (the music): a streamed clip knows its length from the
/// start and is played from <see cref="OpenStream"/> a few seconds ahead, so its samples are
/// never held whole while it plays; <see cref="Samples"/> decodes them all only when asked
/// (tools and tests that look at the sound itself).
/// </summary>
public sealed class AudioClip
{
    private static int nextId;

    private readonly Func<IAudioStream>? openStream;
    private Lazy<short[]>? decodeAll;
    private short[]? samples;

    public AudioClip(string name, short[] samples, int channels, int sampleRate)
        : this(name, channels, sampleRate)
    {
        this.samples = samples;
        Frames = samples.Length / channels;
    }

    /// <summary>A streamed clip of <paramref name="frames"/> frames.</summary>
    /// <param name="openStream">Opens a new stream of the clip from its first frame; called on the thread that plays it.</param>
    /// <param name="decodeAll">All of the clip's samples, the same as its stream gives; called at most once, on the first read of <see cref="Samples"/>.</param>
    public AudioClip(string name, int channels, int sampleRate, long frames, Func<IAudioStream> openStream, Func<short[]> decodeAll)
        : this(name, channels, sampleRate)
    {
        if (frames < 0) throw new ArgumentException($"clip '{name}' has a negative length");
        Frames = frames;
        this.openStream = openStream;
        this.decodeAll = new Lazy<short[]>(decodeAll, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private AudioClip(string name, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentException($"clip '{name}' has {channels} channels; 1 or 2 are supported");
        if (sampleRate <= 0) throw new ArgumentException($"clip '{name}' has no sample rate");
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; }

    public int Id { get; }

    /// <summary>Interleaved samples; a streamed clip decodes them all on the first read.</summary>
    public short[] Samples => samples ?? decodeAll!.Value;

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long Frames { get; }

    /// <summary>Whether the clip is played from a stream rather than from samples in memory.</summary>
    public bool IsStreamed => openStream is not null;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)Frames / SampleRate);

    /// <summary>A new stream of the clip from its first frame (over its samples, for a clip held in memory).</summary>
    public IAudioStream OpenStream() => openStream?.Invoke() ?? new SampleStream(samples!, Channels);
}
