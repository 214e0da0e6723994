namespace Calmora.Board.Rules;

/// <summary>
/// What the player has done to a level, as moves that can be taken back and made again, free
/// of drawing and input. A drag's one-cell shifts are gathered line by line: consecutive shifts
/// of one row (or one column) make one move, by their sum, so a drag that slides a row and then
/// a column is two moves, as the fewest-drags search counts them. A move that leaves the colours
/// of its line as they were (three cells along a row of three, one cell there and back, a row of
/// one colour, two cells along a row coloured red, blue, red, blue) is no move. The
/// moves made are the undo list, newest last; an undo hands its move to the redo list, a redo
/// hands it back, and a new move empties the redo list. The count of moves is the length of the
/// undo list. Allocation-free until a list outgrows <see cref="INITIAL_CAPACITY"/>.
/// <para>
/// A restart takes the board back to its start as one step that can itself be undone, as in
/// Tatham's puzzles: the undo list it clears is kept, newest restart last, and an undo with no
/// move left to take back brings that list back (the board as it was before the restart). A
/// restart empties the redo list, as a new move does; an undone restart is not redone.
/// </para>
/// </summary>
public sealed class MoveHistory
{
    /// <summary>Room for this many moves in each list before it grows.</summary>
    public const int INITIAL_CAPACITY = 256;

    private readonly List<BoardMove> undo = new(INITIAL_CAPACITY);
    private readonly List<BoardMove> redo = new(INITIAL_CAPACITY);
    // The undo lists the restarts cleared, the newest last; each restart left the undo list empty.
    private readonly List<BoardMove[]> restarts = [];
    private int columns;
    private int rows;

    // The line the current drag is sliding and the cells it has slid so far.
    private bool hasRun;
    private BoardMove run;
    private bool movedThisDrag;

    /// <summary>The moves that can be undone, oldest first: the player's moves on the board as it stands.</summary>
    public IReadOnlyList<BoardMove> UndoMoves => undo;

    /// <summary>The moves that can be redone, the next one last.</summary>
    public IReadOnlyList<BoardMove> RedoMoves => redo;

    /// <summary>How many steps can be undone: the moves, and the restarts before them.</summary>
    public int UndoDepth => undo.Count + restarts.Count;

    /// <summary>How many restarts can be undone.</summary>
    public int RestartDepth => restarts.Count;

    public int RedoDepth => redo.Count;

    /// <summary>Moves made that changed the board, less those undone: the length of the undo list.</summary>
    public int MoveCount => undo.Count;

    /// <summary>Forgets everything, for a board of <paramref name="columns"/> × <paramref name="rows"/>.</summary>
    public void Reset(int columns, int rows)
    {
        this.columns = columns;
        this.rows = rows;
        undo.Clear();
        redo.Clear();
        restarts.Clear();
        hasRun = false;
        movedThisDrag = false;
    }

    /// <summary>
    /// Back to the start as one step: the moves on the board, oldest first, are copied into
    /// <paramref name="taken"/> (to be slid back newest first) and kept for an undo of the
    /// restart; the undo and redo lists are emptied. False (and nothing changes) when there is no
    /// move on the board.
    /// </summary>
    public bool TryRestart(List<BoardMove> taken)
    {
        ArgumentNullException.ThrowIfNull(taken);
        if (undo.Count == 0) return false;
        taken.Clear();
        taken.AddRange(undo);
        restarts.Add([.. undo]);
        undo.Clear();
        redo.Clear();
        return true;
    }

    /// <summary>
    /// Undoes the newest restart, when no move is left to undo before it: the moves it cleared,
    /// oldest first, are copied into <paramref name="made"/> (to be slid again in order) and are
    /// the undo list again; the redo list is emptied. False when there is no such restart.
    /// </summary>
    public bool TryUndoRestart(List<BoardMove> made)
    {
        ArgumentNullException.ThrowIfNull(made);
        if (undo.Count != 0 || restarts.Count == 0) return false;
        var moves = restarts[^1];
        restarts.RemoveAt(restarts.Count - 1);
        made.Clear();
        made.AddRange(moves);
        undo.AddRange(moves);
        redo.Clear();
        return true;
    }

    /// <summary>One cell shift made by the player's drag, given the board's colours by cell id before the shift.</summary>
    public void Shift(BoardMove step, ReadOnlySpan<int> colorsBefore)
    {
        if (hasRun && run.IsRow == step.IsRow && run.Line == step.Line)
        {
            run = run with { Shift = run.Shift + step.Shift };
            return;
        }
        CloseRun(colorsBefore);
        run = step;
        hasRun = true;
    }

    /// <summary>
    /// The drag settled, the board's colours by cell id as they are now: its last line becomes a
    /// move, and a drag that made a move empties the redo list. True when it made one.
    /// </summary>
    public bool EndDrag(ReadOnlySpan<int> colors)
    {
        CloseRun(colors);
        var moved = movedThisDrag;
        movedThisDrag = false;
        if (moved) redo.Clear();
        return moved;
    }

    /// <summary>Takes the newest move off the undo list onto the redo list; false when there is none.</summary>
    public bool TryUndo(out BoardMove move)
    {
        if (undo.Count == 0)
        {
            move = default;
            return false;
        }
        move = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        redo.Add(move);
        return true;
    }

    /// <summary>Takes the next move off the redo list back onto the undo list; false when there is none.</summary>
    public bool TryRedo(out BoardMove move)
    {
        if (redo.Count == 0)
        {
            move = default;
            return false;
        }
        move = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        undo.Add(move);
        return true;
    }

    /// <summary>
    /// The undo list as it would stand if the drag under way settled now (the line it is
    /// sliding becoming a move), copied into <paramref name="into"/>; the history is left as it is.
    /// </summary>
    public void CopyMovesWithOpenDrag(List<BoardMove> into, ReadOnlySpan<int> colors)
    {
        into.Clear();
        into.AddRange(undo);
        if (hasRun && Changed(run, colors) is { } move) into.Add(move);
    }

    /// <summary>Puts back an undo list kept from an earlier session; the redo list is empty.</summary>
    public void Restore(IEnumerable<BoardMove> moves)
    {
        undo.Clear();
        redo.Clear();
        restarts.Clear();
        undo.AddRange(moves);
        hasRun = false;
        movedThisDrag = false;
    }

    /// <summary>
    /// A move's shift as the fewest cells that give the same board, signed the way it went
    /// (towards <c>Right</c> or <c>Top</c> when positive); 0 when the line ends as it was.
    /// </summary>
    public static int NetShift(int shift, int lineLength) => lineLength < 1 ? 0 : shift % lineLength;

    private void CloseRun(ReadOnlySpan<int> colors)
    {
        if (!hasRun) return;
        hasRun = false;
        if (Changed(run, colors) is not { } move) return;
        undo.Add(move);
        movedThisDrag = true;
    }

    /// <summary>The run as a move by its net cells, or none when it left its line's colours as they were (<paramref name="colors"/> being the board after it).</summary>
    private BoardMove? Changed(BoardMove slid, ReadOnlySpan<int> colors)
    {
        var length = BoardMoves.LineLength(slid.IsRow, columns, rows);
        var net = NetShift(slid.Shift, length);
        if (net == 0) return null;
        if (colors.Length < columns * rows) return slid with { Shift = net };
        // The line now holds, at each place, the colour that stood net places behind it.
        for (var i = 0; i < length; i++)
        {
            var here = colors[BoardMoves.CellOfLine(slid.IsRow, slid.Line, i, columns)];
            var before = colors[BoardMoves.CellOfLine(slid.IsRow, slid.Line, ((i - net) % length + length) % length, columns)];
            if (here != before) return slid with { Shift = net };
        }
        return null;
    }
}
