using System.Collections;
using Calmora.Platform;

namespace Calmora.Audio;

/// <summary>
/// A pooled player of one sound effect: it plays its clip once and, after the clip's full
/// length, hands itself back to its controller's pool. It is never stopped early.
/// </summary>
public sealed class AudioEffect : Component
{
    public const string COMPLETE_ROUTINE = nameof(EffectCompleteDelay);

    public AudioController? audioController;

    /// <summary>The player's own source.</summary>
    public AudioSource audioSource = null!;

    public void Init(AudioController audioController) => this.audioController = audioController;

    /// <summary>Plays <paramref name="audioClip"/> at <paramref name="volume"/> and schedules the return to the pool.</summary>
    public void PlayEffect(AudioClip audioClip, float volume)
    {
        audioSource.Clip = audioClip;
        audioSource.Volume = volume;
        audioSource.Play();
        StartRoutine(COMPLETE_ROUTINE, EffectCompleteDelay(audioClip.Length));
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then returns the player to the pool.</summary>
    public IEnumerator EffectCompleteDelay(float delay)
    {
        yield return new WaitSeconds(delay);
        audioController?.AddAudioEffectsToPool(this);
    }
}
