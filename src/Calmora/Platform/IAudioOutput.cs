namespace Calmora.Platform;

/// <summary>Where audio sources send their sound.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void SetVolume(AudioSource source, float volume);
}
