using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;

namespace Calmora.Board;

/// <summary>
/// What shows the hint on the board: an outline that lights up on the cell of the block to move
/// and glides to the cell where the move takes it, in a loop, until it is stopped. The board
/// makes it once from its <see cref="BoardHint.Template"/> (the tutorial's outline, when
/// the game gives it), else it draws a plain outline of its own (<see cref="HintOutline"/>).
/// </summary>
public interface IHintOverlay
{
    /// <summary>The overlay's object, a child of the board.</summary>
    SceneObject SceneObject { get; }

    /// <summary>Whether the loop runs (it may still be fading out when not).</summary>
    bool IsPlaying { get; }

    /// <summary>
    /// Starts the loop from cell centre <paramref name="start"/> to <paramref name="end"/> (board
    /// coordinates), the block moving towards <paramref name="direction"/>, for blocks of
    /// <paramref name="blockSize"/>.
    /// </summary>
    void Play(Vector2 start, Vector2 end, GridUtils.Direction direction, float blockSize);

    /// <summary>Ends the loop: the outline fades out where it is, then hides.</summary>
    void Stop();

    /// <summary>Hides the outline at once.</summary>
    void Hide();
}
