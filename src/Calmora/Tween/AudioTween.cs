using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>Animates an audio source's volume.</summary>
public sealed class AudioTween : BaseTween
{
    public enum AudioTweenType
    {
        Volume = 0,
    }

    public AudioTweenType audioTweenType;
    public AudioSource? audioSource;
    public float currentVolume;
    public float targetVolume;

    public void VolumeTween(AudioSource audioSource, float targetVolume, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        audioTweenType = AudioTweenType.Volume;
        this.audioSource = audioSource;
        currentVolume = audioSource.Volume;
        this.targetVolume = targetVolume;
        StartTween(animTime, easeType, startDelay, OnComplete);
    }

    public override void UpdateTween(float t)
    {
        if (audioSource is not null) audioSource.Volume = TweenMath.Lerp(currentVolume, targetVolume, t);
    }
}
