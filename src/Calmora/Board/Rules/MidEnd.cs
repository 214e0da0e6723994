namespace Calmora.Board.Rules;

/// <summary>
/// One level in play between its rules and the board that shows it, as the mid-end of a puzzle
/// collection: it owns the level's model (the state every move is applied to, its endpoints and
/// evaluation) and its move history, so a drag's shifts, undo, redo and restart change the state and the
/// history together, in one place, with no drawing or input. The level is kept as it began, the
/// start a restart goes back to. The board shows what the mid-end says: it animates each change
/// after the state has taken it. Allocation-free once warm, as its model and history are.
/// </summary>
public sealed class MidEnd
{
    private readonly BoardModel model = new();
    private readonly MoveHistory history = new();
    // The moves a restart takes back, or an undone restart makes again; reused.
    private readonly List<BoardMove> restartMoves = new(MoveHistory.INITIAL_CAPACITY);
    private LevelData? level;

    /// <summary>The level as it began, or null before the first level.</summary>
    public LevelData? Level => level;

    /// <summary>The level's model: its state, endpoints and evaluation.</summary>
    public BoardModel Model => model;

    public BoardState State => model.State;

    /// <summary>The fewest moves that solve the level, as its level list says; none when it does not.</summary>
    public int? Fewest => level?.fewest;

    /// <summary>Moves made that changed the board's colours, less those undone.</summary>
    public int MoveCount => history.MoveCount;

    /// <summary>How many steps can be undone: the moves, and the restarts before them.</summary>
    public int UndoDepth => history.UndoDepth;

    /// <summary>How many restarts can be undone.</summary>
    public int RestartDepth => history.RestartDepth;

    public int RedoDepth => history.RedoDepth;

    /// <summary>The moves that can be undone, oldest first, each one line slid by its net cells.</summary>
    public IReadOnlyList<BoardMove> UndoMoves => history.UndoMoves;

    /// <summary>Starts a level from its starting board, with no moves.</summary>
    /// <exception cref="ArgumentException">The level has no cells, fewer blocks than cells, or an endpoint off the board.</exception>
    public void Start(LevelData level)
    {
        model.Load(level);
        history.Reset(level.gridSize.x, level.gridSize.y);
        this.level = level;
    }

    /// <summary>One cell shift of the player's drag: recorded in the history, then applied to the state.</summary>
    public void Shift(BoardMove step)
    {
        history.Shift(step, model.State.ColorIds);
        model.Apply(step);
    }

    /// <summary>The player's drag settled: its lines become moves. True when it made one (the redo list is then empty).</summary>
    public bool EndDrag() => history.EndDrag(model.State.ColorIds);

    /// <summary>
    /// Takes the newest move back: the state slides its line back at once, and
    /// <paramref name="slide"/> is what the board shows (the move the other way). False, with
    /// nothing changed, when there is nothing to undo.
    /// </summary>
    public bool TryUndo(out BoardMove slide)
    {
        if (!history.TryUndo(out var move))
        {
            slide = default;
            return false;
        }
        slide = move.Inverse;
        ApplyByCells(slide);
        return true;
    }

    /// <summary>Makes the last undone move again, as <see cref="TryUndo"/> takes one back.</summary>
    public bool TryRedo(out BoardMove slide)
    {
        if (!history.TryRedo(out slide)) return false;
        ApplyByCells(slide);
        return true;
    }

    /// <summary>
    /// Takes the board back to the level's start as one step of the history, which
    /// <see cref="TryUndoRestart"/> takes back: every move on the board is slid back, newest
    /// first, each applied to the state and then handed to <paramref name="show"/> (so the board
    /// shows each slide on the state that has just taken it). False, with nothing changed, when
    /// there is no move on the board.
    /// </summary>
    public bool TryRestart(Action<BoardMove> show)
    {
        ArgumentNullException.ThrowIfNull(show);
        if (!history.TryRestart(restartMoves)) return false;
        for (var i = restartMoves.Count - 1; i >= 0; i--) ApplyAndShow(restartMoves[i].Inverse, show);
        return true;
    }

    /// <summary>
    /// Undoes the newest restart, when no move is left to undo before it: its moves are made
    /// again in order, each applied to the state and then handed to <paramref name="show"/>.
    /// False, with nothing changed, when there is no such restart.
    /// </summary>
    public bool TryUndoRestart(Action<BoardMove> show)
    {
        ArgumentNullException.ThrowIfNull(show);
        if (!history.TryUndoRestart(restartMoves)) return false;
        foreach (var move in restartMoves) ApplyAndShow(move, show);
        return true;
    }

    /// <summary>
    /// Puts back the moves kept from an earlier session on the level's starting board: the state
    /// takes them all, and they are the undo list; nothing can be redone.
    /// </summary>
    public void Restore(IReadOnlyList<BoardMove> moves)
    {
        foreach (var move in moves) ApplyByCells(move);
        history.Restore(moves);
    }

    /// <summary>
    /// The undo list as it would stand if the drag under way settled now, copied into
    /// <paramref name="into"/>, for keeping the board; the history is left as it is.
    /// </summary>
    public void CopyMovesWithOpenDrag(List<BoardMove> into) => history.CopyMovesWithOpenDrag(into, model.State.ColorIds);

    private void ApplyAndShow(BoardMove slide, Action<BoardMove> show)
    {
        ApplyByCells(slide);
        show(slide);
    }

    /// <summary>Applies a move one cell at a time, as a drag makes it.</summary>
    private void ApplyByCells(BoardMove move)
    {
        var step = move with { Shift = Math.Sign(move.Shift) };
        for (var i = Math.Abs(move.Shift); i > 0; i--) model.Apply(step);
    }
}
