using Calmora.Audio;
using Calmora.Platform;

namespace Calmora.Game;

/// <summary>
/// The music and the effect table's sounds, through the audio controller's request entry. The
/// controller may come a few frames after the scene is built (its sounds are decoded meanwhile);
/// until it is attached requests stay silent, and a start asked for before is made on arrival.
/// </summary>
public sealed class GameSound(Scene scene) : RecordingGameAudio(scene)
{
    private AudioController? controller;
    private bool started;

    /// <summary>The audio controller, once attached.</summary>
    public AudioController? Controller => controller;

    /// <summary>Gives the sound its controller; one asked to start already starts now.</summary>
    public void Attach(AudioController audioController)
    {
        controller = audioController;
        if (started) audioController.Init();
    }

    public override void Init()
    {
        started = true;
        controller?.Init();
    }

    protected override void Play(GameEffect effect) =>
        controller?.PlayEffectDelegate?.Invoke((AudioData.AudioEffectType)(int)effect);

    public override void MusicPreferenceChange() => controller?.MusicPreferenceChange();
}
