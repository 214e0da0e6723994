using System.Numerics;

namespace Calmora.Board.Rules.Design;

/// <summary>
/// The rows and columns of a packed board (<see cref="PackedBoard"/>, cells as bits) that hold a
/// set of cells, and the fewest of them that hold it all: the lower bound the drag search puts on
/// the drags left, since a drag moves one row or column and a wrong endpoint cell changes only
/// when its row or column moves.
/// </summary>
public sealed class LineCover
{
    private readonly int columns;
    private readonly int rows;
    // The cells of row r, and of row 0 alone; the board's own masks, never changed.
    private readonly ulong[] rowMasks;
    private readonly ulong lowRow;

    /// <summary>The cover for a board of <paramref name="columns"/> × <paramref name="rows"/> cells, given the cells of each of its rows.</summary>
    public LineCover(int columns, int rows, ulong[] rowMasks)
    {
        this.columns = columns;
        this.rows = rows;
        this.rowMasks = rowMasks;
        lowRow = rowMasks[0];
    }

    /// <summary>The rows that hold a cell of <paramref name="cells"/>, as bits.</summary>
    public ulong RowsOf(ulong cells)
    {
        ulong rowsHit = 0;
        for (var r = 0; r < rows; r++)
        {
            if ((cells & rowMasks[r]) != 0) rowsHit |= 1UL << r;
        }
        return rowsHit;
    }

    /// <summary>The columns that hold a cell of <paramref name="cells"/>, as bits.</summary>
    public ulong ColumnsOf(ulong cells)
    {
        ulong columnsHit = 0;
        for (var r = 0; r < rows && cells != 0; r++)
        {
            columnsHit |= cells & lowRow;
            cells >>= columns;
        }
        return columnsHit;
    }

    /// <summary>
    /// The fewest rows and columns that together hold every cell of <paramref name="cells"/>
    /// (a minimum vertex cover of the row–column graph, by König's theorem the size of a
    /// maximum matching). Each drag moves one row or column, and a wrong endpoint cell changes
    /// only when its row or column moves, so this is a lower bound on the drags left.
    /// </summary>
    public int LinesToCover(ulong cells)
    {
        if (cells == 0) return 0;
        var rowsHit = BitOperations.PopCount(RowsOf(cells));
        var columnsHit = BitOperations.PopCount(ColumnsOf(cells));
        if (rowsHit <= 1 || columnsHit <= 1) return 1;
        Span<ulong> adjacency = stackalloc ulong[rows];
        for (var r = 0; r < rows; r++) adjacency[r] = (cells >> (r * columns)) & lowRow;
        Span<int> matchOfColumn = stackalloc int[columns];
        matchOfColumn.Fill(-1);
        var matching = 0;
        for (var r = 0; r < rows; r++)
        {
            if (adjacency[r] == 0) continue;
            ulong seen = 0;
            if (Augment(r, adjacency, matchOfColumn, ref seen)) matching++;
        }
        return matching;
    }

    private static bool Augment(int row, ReadOnlySpan<ulong> adjacency, Span<int> matchOfColumn, ref ulong seen)
    {
        var options = adjacency[row] & ~seen;
        while (options != 0)
        {
            var column = BitOperations.TrailingZeroCount(options);
            options &= options - 1;
            seen |= 1UL << column;
            if (matchOfColumn[column] < 0 || Augment(matchOfColumn[column], adjacency, matchOfColumn, ref seen))
            {
                matchOfColumn[column] = row;
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether more than <paramref name="lines"/> rows and columns are needed to hold every cell of <paramref name="cells"/>.</summary>
    public bool CoverExceeds(ulong cells, int lines)
    {
        if (BitOperations.PopCount(cells) <= lines) return false;
        if (lines <= 0) return cells != 0;
        var rowsHit = BitOperations.PopCount(RowsOf(cells));
        var columnsHit = BitOperations.PopCount(ColumnsOf(cells));
        if (rowsHit <= lines || columnsHit <= lines) return false;
        if (lines == 1) return true;
        return LinesToCover(cells) > lines;
    }
}
