namespace Calmora.Board;

// Restart: the level back to its start board as one step of the move history, which an undo
// takes back (MoveHistory.TryRestart, TryUndoRestart). Every move on the board is slid back,
// newest first, and the blocks glide to their start cells as after an undo; the move count
// starts again from 0.
public sealed partial class GridController
{
    // The moves a restart slides back, or an undone restart slides again; reused.
    private readonly List<BoardMove> restartMoves = new(MoveHistory.INITIAL_CAPACITY);

    /// <summary>Whether <see cref="Restart"/> would take the board back now: it takes moves (not during a tutorial step, not once solved) and has a move on it.</summary>
    public bool CanRestart => TakesMoves && history.MoveCount > 0;

    /// <summary>How many restarts an undo can take back.</summary>
    public int RestartDepth => history.RestartDepth;

    /// <summary>Brings the level back to its start board; an undo right after brings the board back as it was. False (and nothing changes) when it cannot now.</summary>
    public bool Restart()
    {
        if (!CanRestart || !history.TryRestart(restartMoves)) return false;
        HideHint();
        for (var i = restartMoves.Count - 1; i >= 0; i--) SlideLine(restartMoves[i].Inverse);
        HistorySlid();
        return true;
    }

    /// <summary>Undoes the newest restart when no move is left before it: its moves are slid again in order.</summary>
    private bool UndoRestart()
    {
        if (!history.TryUndoRestart(restartMoves)) return false;
        HideHint();
        for (var i = 0; i < restartMoves.Count; i++) SlideLine(restartMoves[i]);
        HistorySlid();
        return true;
    }
}
