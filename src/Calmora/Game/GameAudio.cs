using Calmora.Audio;
using Calmora.Board;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Game;

/// <summary>The sound effects the game asks for; the numbers are those of the effect table.</summary>
public enum GameEffect
{
    ButtonClick = 0,
    PuzzleComplete = 1,
    BlockClick = 2,
}

/// <summary>
/// What the game flow asks of its sound: start it once loading is done, play an effect, and
/// follow the music setting when its toggle changes. Whether an effect is heard is the sound
/// layer's to decide ("effects" off silences every one).
/// </summary>
public interface IGameAudio
{
    /// <summary>Loading is done: the music comes up as its setting asks.</summary>
    void Init();

    /// <summary>Asks for one effect.</summary>
    void PlayAudioEffect(GameEffect effect);

    /// <summary>The music toggle stored a new value.</summary>
    void MusicPreferenceChange();
}

/// <summary>One effect asked for: which, when (frame clock), and whether the "effects" setting let it through to be heard.</summary>
public readonly record struct EffectRequest(GameEffect Effect, float Time, bool Heard);

/// <summary>A sound layer that keeps the latest requests, for tests and tools.</summary>
public abstract class RecordingGameAudio(Scene scene) : IGameAudio
{
    /// <summary>How many of the latest requests are kept.</summary>
    public const int KEPT_REQUESTS = 256;

    private readonly List<EffectRequest> requests = [];

    /// <summary>The latest effects asked for (up to <see cref="KEPT_REQUESTS"/>), in order.</summary>
    public IReadOnlyList<EffectRequest> Requests => requests;

    protected Scene Scene => scene;

    public abstract void Init();

    public void PlayAudioEffect(GameEffect effect)
    {
        var heard = RunTimeData.Of(scene).GetSetting(GlobalData.EFFECTS) == 0;
        if (requests.Count == KEPT_REQUESTS) requests.RemoveAt(0);
        requests.Add(new EffectRequest(effect, scene.Clock.Time, heard));
        Play(effect);
    }

    /// <summary>Plays the effect; the layer checks the setting itself.</summary>
    protected abstract void Play(GameEffect effect);

    public abstract void MusicPreferenceChange();
}

/// <summary>
/// The game's sound without music or an effect table: the block click plays on the board's own
/// players (which check the "effects" setting), the other effects stay silent.
/// </summary>
public sealed class BoardOnlyAudio(Scene scene, Func<GridController?> board) : RecordingGameAudio(scene)
{
    public override void Init()
    {
    }

    protected override void Play(GameEffect effect)
    {
        if (effect == GameEffect.BlockClick) board()?.PlayBlockClickEffect();
    }

    public override void MusicPreferenceChange()
    {
    }
}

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
