/*
 * Starts a volume change on an audio source, using a new AudioTween for each call.
 */
using Calmora.Platform;

namespace SilkolySmooth;

public static class AudioExtension
{
    /// <summary>
    /// Aborting the returned tween before completion leaves the volume where it stands and skips
    /// OnComplete.
    /// </summary>
    public static BaseTween SilkoVolume(this AudioSource audioSource, float targetVolume, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new AudioTween();
        tween.VolumeTween(audioSource, targetVolume, animTime, easeType, startDelay, OnComplete);
        return tween;
    }
}
