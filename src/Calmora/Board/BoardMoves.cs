namespace Calmora.Board;

/// <summary>
/// Row and column slides on a board held as one value per cell id, as a drag commits them:
/// sliding a row to the <c>Right</c> moves the block of column c to column c + 1 and the
/// block of the last column to column 0; sliding a column to the <c>Top</c> moves the block
/// of row r to row r + 1 and the block of the top row to row 0.
/// </summary>
public static class BoardMoves
{
    /// <summary>
    /// Slides row <paramref name="row"/> by <paramref name="shift"/> cells with wrap: positive towards
    /// <c>Right</c>, negative towards <c>Left</c>.
    /// </summary>
    public static void SlideRow<T>(Span<T> cells, int columns, int row, int shift)
    {
        var line = cells.Slice(row * columns, columns);
        Rotate(line, shift);
    }

    /// <summary>
    /// Slides column <paramref name="column"/> by <paramref name="shift"/> cells with wrap: positive
    /// towards <c>Top</c>, negative towards <c>Bottom</c>.
    /// </summary>
    public static void SlideColumn<T>(Span<T> cells, int columns, int rows, int column, int shift)
    {
        var k = Mod(shift, rows);
        if (k == 0) return;
        var copy = new T[rows];
        for (var r = 0; r < rows; r++) copy[r] = cells[r * columns + column];
        for (var r = 0; r < rows; r++) cells[((r + k) % rows) * columns + column] = copy[r];
    }

    /// <summary>Slides a row or a column of a copy of the cells and returns the copy.</summary>
    public static T[] Slid<T>(ReadOnlySpan<T> cells, int columns, int rows, bool isRow, int line, int shift)
    {
        var copy = cells.ToArray();
        if (isRow) SlideRow<T>(copy, columns, line, shift);
        else SlideColumn<T>(copy, columns, rows, line, shift);
        return copy;
    }

    /// <summary>The direction a slide of <paramref name="shift"/> cells moves its blocks.</summary>
    public static GridUtils.Direction DirectionOf(bool isRow, int shift) => isRow
        ? (shift >= 0 ? GridUtils.Direction.Right : GridUtils.Direction.Left)
        : (shift >= 0 ? GridUtils.Direction.Top : GridUtils.Direction.Bottom);

    private static void Rotate<T>(Span<T> line, int shift)
    {
        var n = line.Length;
        var k = Mod(shift, n);
        if (k == 0) return;
        // Moving every element k places towards the end equals rotating right by k.
        line.Reverse();
        line[..k].Reverse();
        line[k..].Reverse();
    }

    private static int Mod(int value, int modulus) => ((value % modulus) + modulus) % modulus;
}
