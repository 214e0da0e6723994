using Calmora.Board;
using Calmora.Platform;

namespace Calmora.Game;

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
