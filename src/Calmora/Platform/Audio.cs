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

/// <summary>
/// Plays a clip. Whether it is playing follows the frame clock (a clip plays for its length
/// from the frame it was started), so the game behaves the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float startedAt;
    private bool playing;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (playing) Scene.Audio.SetVolume(this, volume);
        }
    }

    public bool Loop { get; set; }

    public bool IsPlaying => playing && Clip is not null && (Loop || Clock.Time - startedAt < Clip.Length);

    public void Play()
    {
        if (Clip is null) return;
        if (playing) Scene.Audio.Stop(this);
        playing = true;
        startedAt = Clock.Time;
        Scene.Audio.Play(this);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        Scene.Audio.Stop(this);
    }

    protected override void OnDisable() => Stop();
}

/// <summary>Where audio sources send their sound.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void SetVolume(AudioSource source, float volume);
}

/// <summary>No sound device: every request is accepted and nothing is heard.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    public void Play(AudioSource source) { }

    public void Stop(AudioSource source) { }

    public void SetVolume(AudioSource source, float volume) { }
}
