namespace Calmora.Platform;

/// <summary>No sound device: every request is accepted and nothing is heard.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    public void Play(AudioSource source) { }

    public void Stop(AudioSource source) { }

    public void SetVolume(AudioSource source, float volume) { }
}
