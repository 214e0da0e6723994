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

/// <summary>One effect asked for: which, when (frame clock), and whether it was let through to be heard.</summary>
public readonly record struct EffectRequest(GameEffect Effect, float Time, bool Heard);

/// <summary>
/// The game's sound without music: every request is kept (for tests and tools), the "effects"
/// setting decides whether it is heard, and the block click plays on the board's own players.
/// The other effects have no clip here and stay silent.
/// </summary>
public sealed class BoardOnlyAudio(Scene scene, Func<GridController?> board) : IGameAudio
{
    /// <summary>How many of the latest requests are kept.</summary>
    public const int KEPT_REQUESTS = 256;

    private readonly List<EffectRequest> requests = [];

    /// <summary>The latest effects asked for (up to <see cref="KEPT_REQUESTS"/>), in order.</summary>
    public IReadOnlyList<EffectRequest> Requests => requests;

    public void Init()
    {
    }

    public void PlayAudioEffect(GameEffect effect)
    {
        var heard = RunTimeData.Of(scene).GetSetting(GlobalData.EFFECTS) == 0;
        if (requests.Count == KEPT_REQUESTS) requests.RemoveAt(0);
        requests.Add(new EffectRequest(effect, scene.Clock.Time, heard));
        // The board checks the setting itself before it plays its click.
        if (effect == GameEffect.BlockClick) board()?.PlayBlockClickEffect();
    }

    public void MusicPreferenceChange()
    {
    }
}
