/*
 * Eases an audio source's volume from the level read when the tween begins to a target level;
 * VolumeTween starts it, and the inherited update writes each step back through Write.
 */
using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>Animates an audio source's volume.</summary>
public sealed class AudioTween : ValueTween<AudioSource>
{
    public enum AudioTweenType
    {
        Volume = 0,
    }

    public AudioTweenType audioTweenType;

    public void VolumeTween(AudioSource audioSource, float targetVolume, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        audioTweenType = AudioTweenType.Volume;
        Begin(audioSource, audioSource.Scene, TweenMath.Of(targetVolume), rotation: false, animTime, easeType, startDelay, OnComplete);
    }

    protected override Vector4 Read(AudioSource audioSource) => TweenMath.Of(audioSource.Volume);

    /// <summary>
    /// Only X carries the volume; the other three numbers stay 0 throughout.
    /// </summary>
    protected override void Write(AudioSource audioSource, in Vector4 value) => audioSource.Volume = value.X;
}
