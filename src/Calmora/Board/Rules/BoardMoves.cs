namespace Calmora.Board.Rules;

/// <summary>
/// The slide rule, for a board held as one value per cell id: sliding a row to the
/// <c>Right</c> moves the block of column c to column c + 1 and the block of the last column
/// to column 0; sliding a column to the <c>Top</c> moves the block of row r to row r + 1 and
/// the block of the top row to row 0. Every slide of the game goes through here: the live
/// board's state (<see cref="BoardState"/>), the tutorial's and the designer's replays; the
/// packed boards of the drag search are tested against it. Allocation-free.
/// </summary>
public static class BoardMoves
{
    /// <summary>Applies a move to the cells of a board of <paramref name="columns"/> × <paramref name="rows"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The move's line is not on the board, or the cells are too few.</exception>
    public static void Apply<T>(Span<T> cells, int columns, int rows, BoardMove move)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), $"a board of {columns} x {rows} has no lines");
        if (cells.Length < columns * rows) throw new ArgumentOutOfRangeException(nameof(cells), $"{cells.Length} cells for a board of {columns} x {rows}");
        var lines = move.IsRow ? rows : columns;
        if ((uint)move.Line >= (uint)lines) throw new ArgumentOutOfRangeException(nameof(move), $"{move} is off a board of {columns} x {rows}");
        if (move.IsRow) SlideRow(cells, columns, move.Line, move.Shift);
        else SlideColumn(cells, columns, rows, move.Line, move.Shift);
    }

    /// <summary>
    /// Slides row <paramref name="row"/> by <paramref name="shift"/> cells with wrap: positive towards
    /// <c>Right</c>, negative towards <c>Left</c>.
    /// </summary>
    public static void SlideRow<T>(Span<T> cells, int columns, int row, int shift)
    {
        var line = cells.Slice(row * columns, columns);
        var k = Mod(shift, columns);
        if (k == 0) return;
        // Moving every element k places towards the end equals rotating right by k.
        line.Reverse();
        line[..k].Reverse();
        line[k..].Reverse();
    }

    /// <summary>
    /// Slides column <paramref name="column"/> by <paramref name="shift"/> cells with wrap: positive
    /// towards <c>Top</c>, negative towards <c>Bottom</c>.
    /// </summary>
    public static void SlideColumn<T>(Span<T> cells, int columns, int rows, int column, int shift)
    {
        var k = Mod(shift, rows);
        if (k == 0) return;
        // The same three reversals as a row, over the column's cells one row apart.
        ReverseColumn(cells, columns, column, 0, rows);
        ReverseColumn(cells, columns, column, 0, k);
        ReverseColumn(cells, columns, column, k, rows);
    }

    /// <summary>Slides a row or a column of a copy of the cells and returns the copy.</summary>
    public static T[] Slid<T>(ReadOnlySpan<T> cells, int columns, int rows, bool isRow, int line, int shift) => Slid(cells, columns, rows, new BoardMove(isRow, line, shift));

    /// <summary>Applies a move to a copy of the cells and returns the copy.</summary>
    public static T[] Slid<T>(ReadOnlySpan<T> cells, int columns, int rows, BoardMove move)
    {
        var copy = cells.ToArray();
        Apply<T>(copy, columns, rows, move);
        return copy;
    }

    /// <summary>The direction a slide of <paramref name="shift"/> cells moves its blocks.</summary>
    public static GridUtils.Direction DirectionOf(bool isRow, int shift) => isRow
        ? (shift >= 0 ? GridUtils.Direction.Right : GridUtils.Direction.Left)
        : (shift >= 0 ? GridUtils.Direction.Top : GridUtils.Direction.Bottom);

    /// <summary>The length of the lines a move slides: the columns for a row, the rows for a column.</summary>
    public static int LineLength(bool isRow, int columns, int rows) => isRow ? columns : rows;

    /// <summary>The cell id of place <paramref name="index"/> along a line (from the left of a row, the bottom of a column).</summary>
    public static int CellOfLine(bool isRow, int line, int index, int columns) => isRow ? line * columns + index : index * columns + line;

    /// <summary>Where a cell lies along the lines of a move's kind: its column for a row, its row for a column.</summary>
    public static int IndexInLine(bool isRow, int cell, int columns) => isRow ? cell % columns : cell / columns;

    private static void ReverseColumn<T>(Span<T> cells, int columns, int column, int from, int to)
    {
        for (int i = from, j = to - 1; i < j; i++, j--)
        {
            var a = i * columns + column;
            var b = j * columns + column;
            (cells[a], cells[b]) = (cells[b], cells[a]);
        }
    }

    private static int Mod(int value, int modulus) => ((value % modulus) + modulus) % modulus;
}
