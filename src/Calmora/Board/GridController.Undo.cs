using Calmora.Board.Rules;

namespace Calmora.Board;

// Undo, redo, restart and resume as the board offers them; the work is its part BoardHistory's,
// over the level's mid-end. What the board does for them: it says when it takes a move, and
// shows the slides the mid-end has made.
// A member without a comment forwards to BoardHistory, which documents it.
public sealed partial class GridController
{
    /// <summary>The moves made, undone or redone, or a level built: the move count and the undo and redo depths may have changed.</summary>
    public event GridControllerEvent? MovesChanged;

    /// <summary>Moves made on this level that changed the board's colours, less those undone (one per line slid, as the fewest drags count them).</summary>
    public int MoveCount => midEnd.MoveCount;

    /// <summary>The fewest moves that solve the level on the board, as its level list says; none when it does not.</summary>
    public int? Fewest => midEnd.Fewest;

    /// <summary>Whether the level is solved in as few moves as it can be: its fewest is known and the move count equals it.</summary>
    public bool IsFewest => midEnd.Fewest is { } f && LastEvaluationComplete && midEnd.MoveCount == f;

    /// <summary>How many steps can be undone: the moves, and the restarts before them.</summary>
    public int UndoDepth => midEnd.UndoDepth;

    /// <summary>How many undone moves can be made again.</summary>
    public int RedoDepth => midEnd.RedoDepth;

    /// <summary>The moves that can be undone, oldest first, each one line slid by its net cells.</summary>
    public IReadOnlyList<BoardMove> UndoMoves => midEnd.UndoMoves;

    /// <summary>
    /// Whether the board takes a move other than a drag now (an undo, a redo, a hint shown): a
    /// level in play and at rest, no drag held, no tutorial step running, not solved.
    /// </summary>
    public bool TakesMoves => level.IsInteractable && parts.Drag.ActiveBlock is null && TutorialIndex == -1 && !LastEvaluationComplete
        && !parts.Placement.IsPaused && !level.IsLeaving && level.AllBlocks.Count == level.GridSize.CellCount && level.GridSize.CellCount > 0;

    /// <summary>Whether <see cref="Undo"/> would take a move (or a restart) back now.</summary>
    public bool CanUndo => TakesMoves && midEnd.UndoDepth > 0;

    /// <summary>Whether <see cref="Redo"/> would make a move again now.</summary>
    public bool CanRedo => TakesMoves && midEnd.RedoDepth > 0;

    /// <summary>
    /// Takes the last move back: its line slides back, the blocks glide as after a release and
    /// the board is evaluated. The distance swiped stays as it is. False (and nothing changes)
    /// when there is nothing to undo or the board does not take moves now.
    /// </summary>
    public bool Undo() => parts.History.Undo();

    /// <summary>Makes the last undone move again, as <see cref="Undo"/> takes one back; the distance is not counted again.</summary>
    public bool Redo() => parts.History.Redo();

    public bool WasRestored => parts.History.WasRestored;

    /// <summary>
    /// Keeps the board as it stands in the preference store, when a level is in progress: built,
    /// not solved, moved at least once and not taught by a tutorial; otherwise any board kept
    /// before is forgotten. A change is saved at once. Nothing happens without a store.
    /// </summary>
    public void KeepBoard() => parts.History.KeepBoard();

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) KeepBoard();
    }

    /// <summary>Whether <see cref="Restart"/> would take the board back now: it takes moves (not during a tutorial step, not once solved) and has a move on it.</summary>
    public bool CanRestart => parts.History.CanRestart;

    /// <summary>How many restarts an undo can take back.</summary>
    public int RestartDepth => midEnd.RestartDepth;

    /// <summary>
    /// Brings the level back to its start board (R, and the drawer's restart button) as one
    /// step that an undo takes back: every move is slid back, newest first, and the blocks glide
    /// as after an undo; the move count starts again from 0. False (and nothing changes) when it
    /// cannot now.
    /// </summary>
    public bool Restart() => parts.History.Restart();

    /// <summary>Shows an undo's or redo's slide, one shift at a time as a drag does, then evaluates as a release does.</summary>
    internal void ShowSlide(BoardMove slide)
    {
        ShowLine(slide);
        LinesShown();
    }

    /// <summary>Shows one slide the state has already taken, one shift at a time as a drag does.</summary>
    internal void ShowLine(BoardMove slide) => parts.Drag.SlideBlocks(slide);

    /// <summary>The slides shown: the hint goes, the blocks glide to their cells and the board is evaluated, as after a release.</summary>
    internal void LinesShown()
    {
        HideHint();
        PlayBlockClickEffect();
        UpdateAllBlocks();
        MovesChanged?.Invoke();
        HideConnectedOutlines();
        GridCheckResult(CheckGrid(level.AllBlocks));
    }

    internal void RaiseMovesChanged() => MovesChanged?.Invoke();
}
