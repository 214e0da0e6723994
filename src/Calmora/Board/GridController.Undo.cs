using Calmora.Board.Rules;

namespace Calmora.Board;

// Undo, redo, restart and resume: the board offers them through its part BoardHistory
// (History), over the level's mid-end. What the board does for them: it says when it takes a
// move, and shows the slides the mid-end has made.
public sealed partial class GridController
{
    /// <summary>The board's undo, redo, restart, move count and resume (see <see cref="BoardHistory"/>).</summary>
    public BoardHistory History => parts.History;

    /// <summary>
    /// Whether the board takes a move other than a drag now (an undo, a redo, a hint shown): a
    /// level in play and at rest, no drag held, no tutorial step running, not solved.
    /// </summary>
    public bool TakesMoves => level.IsInteractable && parts.Drag.ActiveBlock is null && TutorialIndex == -1 && !LastEvaluationComplete
        && !parts.Placement.IsPaused && !level.IsLeaving && level.AllBlocks.Count == level.GridSize.CellCount && level.GridSize.CellCount > 0;

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) parts.History.KeepBoard();
    }

    /// <summary>Shows one slide the state has already taken, one shift at a time as a drag does.</summary>
    internal void ShowLine(BoardMove slide) => parts.Drag.SlideBlocks(slide);
}
