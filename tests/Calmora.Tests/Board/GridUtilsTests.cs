/*
 * Checks the arithmetic of the board: cell numbers and neighbours, sides, block size, positions in
 * the world and the slides of rows and columns. Cells count from the bottom left, row by row, and
 * the other results build on that numbering. GridGeometry combines block size, margin and
 * positions for one grid, so its test repeats the separate values for a whole board. Expected
 * values are worked by hand, and positions are rounded before they are compared.
 */
using System.Numerics;
using Calmora.Board.Rules;
using static Calmora.Board.Rules.GridUtils;

namespace Calmora.Tests.Board;

public class GridUtilsTests
{
    /// <summary>
    /// Cell 7 on 4 columns is row 7 / 4 = 1 and column 3. Its right neighbour is -1 and not 8,
    /// which is the first cell of the next row.
    /// </summary>
    [Theory]
    // columns, rows, cell, row, column, Top, Right, Bottom, Left (−1: no neighbour)
    [InlineData(4, 3, 7, 1, 3, 11, -1, 3, 6)]
    [InlineData(4, 3, 0, 0, 0, 4, 1, -1, -1)]
    [InlineData(4, 3, 11, 2, 3, -1, -1, 7, 10)]
    [InlineData(3, 3, 4, 1, 1, 7, 5, 1, 3)]
    [InlineData(1, 5, 3, 3, 0, 4, -1, 2, -1)]
    [InlineData(5, 1, 2, 0, 2, -1, 3, -1, 1)]
    public void CellsAreNumberedFromTheBottomLeftAndNeighboursNeverWrap(int columns, int rows, int cell, int row, int column, int top, int right, int bottom, int left)
    {
        Assert.Equal(row, RowOf(cell, columns));
        Assert.Equal(column, ColumnOf(cell, columns));
        Assert.Equal(cell, CellId(row, column, columns));
        Assert.Equal(top, Neighbour(cell, Direction.Top, columns, rows));
        Assert.Equal(right, Neighbour(cell, Direction.Right, columns, rows));
        Assert.Equal(bottom, Neighbour(cell, Direction.Bottom, columns, rows));
        Assert.Equal(left, Neighbour(cell, Direction.Left, columns, rows));
    }

    [Theory]
    [InlineData(Direction.Top, Direction.Bottom)]
    [InlineData(Direction.Right, Direction.Left)]
    [InlineData(Direction.Bottom, Direction.Top)]
    [InlineData(Direction.Left, Direction.Right)]
    public void OppositeTurnsHalfWayRound(Direction direction, Direction opposite)
    {
        Assert.Equal(opposite, Opposite(direction));
    }

    /// <summary>
    /// On 4 columns, cell 9 lies one row up and one column right of cell 4. For that diagonal the
    /// row decides, and the side is Top.
    /// </summary>
    [Theory]
    [InlineData(4, 8, Direction.Top)]
    [InlineData(4, 5, Direction.Right)]
    [InlineData(4, 0, Direction.Bottom)]
    [InlineData(4, 3, Direction.Left)]
    [InlineData(4, 9, Direction.Top)]
    public void ConnectionDirectionIsTheSideFacingTheOtherCell(int from, int to, Direction expected)
    {
        Assert.Equal(expected, GetConnectionDirection(from, to, 4));
    }

    /// <summary>
    /// Being a border cell is not enough: cell 0 is a corner, but its top side faces cell 3 and so
    /// lies inside the board.
    /// </summary>
    [Theory]
    [InlineData(0, Direction.Left, true)]
    [InlineData(0, Direction.Bottom, true)]
    [InlineData(0, Direction.Top, false)]
    [InlineData(5, Direction.Right, true)]
    [InlineData(4, Direction.Top, false)]
    [InlineData(7, Direction.Top, true)]
    public void BorderSidesAreTheOuterSidesOfBorderCells(int cell, Direction side, bool onBorder)
    {
        Assert.Equal(onBorder, IsBorderSide(cell, side, 3, 3));
    }

    /// <summary>
    /// The size is what remains of the width after 2.5 at the sides and 0.3 between columns, shared
    /// among the columns and capped at 1.5. Five columns give (9.6 - 2.5 - 4 * 0.3) / 5 = 1.18,
    /// while four would give 1.55 and are cut to 1.5.
    /// </summary>
    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(4, 1.5f)]
    [InlineData(5, 1.18f)]
    [InlineData(6, 0.93333f)]
    [InlineData(7, 0.75714f)]
    [InlineData(8, 0.625f)]
    [InlineData(9, 0.52222f)]
    public void BlockSizeFollowsTheColumnsAndTheWorldWidth(int columns, float expected)
    {
        Assert.Equal(expected, GetBlockSize(new GridSize(columns, 10), MARGIN, new Vector2(9.6f, 19.2f)), 4);
    }

    [Fact]
    public void BlockSizeNeverFallsToZeroOrBelow()
    {
        // Twenty columns need 19 * 0.3 = 5.7 for the gaps alone, more than the whole width of 4,
        // so the plain formula would be negative and the minimum applies.
        Assert.Equal(MIN_BLOCK_SIZE, GetBlockSize(new GridSize(20, 3), MARGIN, new Vector2(4f, 8f)));
    }

    [Fact]
    public void PositionsAreSymmetricAboutTheOrigin()
    {
        var twoByTwo = GetGridPositions(new GridSize(2, 2), 1.5f, MARGIN);
        // Neighbouring centres are 1.5 + 0.3 = 1.8 apart, so two columns lie at -0.9 and 0.9. The
        // order of the list is the cell numbering, bottom row first.
        Assert.Equal([new(-0.9f, -0.9f), new(0.9f, -0.9f), new(-0.9f, 0.9f), new(0.9f, 0.9f)], twoByTwo.Select(Round));
        Assert.Equal([Vector2.Zero], GetGridPositions(new GridSize(1, 1), 1.5f, MARGIN));
    }

    [Fact]
    public void GeometryOfAFiveBySixBoardMatchesItsWorkedValues()
    {
        var geometry = new GridGeometry(new GridSize(5, 6), GridGeometry.DefaultWorldSize);

        Assert.Equal(1.18f, geometry.BlockSize, 4);
        // The pitch is block plus margin, 1.18 + 0.3. The width is 5 * 1.48 - 0.3 = 7.1, as no
        // margin follows the last column, and GridDimension adds 3 to both width and height.
        Assert.Equal(1.48f, geometry.Pitch, 4);
        Assert.Equal(7.1f, geometry.Width, 4);
        Assert.Equal(8.58f, geometry.Height, 4);
        Assert.Equal(10.1f, geometry.GridDimension.X, 4);
        Assert.Equal(11.58f, geometry.GridDimension.Y, 4);
        Assert.Equal(0.3f, geometry.EndpointScale, 4);
        // Cell 0 is two pitches left of the middle column and two and a half below the centre, as
        // six rows have no middle one: 2 * 1.48 = 2.96 and 2.5 * 1.48 = 3.7.
        Assert.Equal(new Vector2(-2.96f, -3.7f), Round(geometry.CellCentre(0)));
        Assert.Equal(new Vector2(2.96f, 3.7f), Round(geometry.CellCentre(29)));
        // The endpoint sits half a block, 0.59, plus 0.6 out from the centre of its cell.
        Assert.Equal(1.19f, Vector2.Distance(geometry.CellCentre(0), geometry.EndpointPosition(0, Direction.Left)), 4);
        Assert.Equal(new Vector2(-2.96f - 1.19f, -3.7f), Round(geometry.EndpointPosition(0, Direction.Left)));
    }

    /// <summary>
    /// The pick area is as wide as the pitch, 1.8, and not just the block. So 0.95 picks cell 5
    /// although its block starts at 1.05, and the board ends at 1.8 + 0.9 = 2.7, which leaves 2.75
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4)]
    [InlineData(-1.8f, -1.8f, 0)]
    [InlineData(0.95f, 0f, 5)]
    [InlineData(2.69f, 2.69f, 8)]
    [InlineData(2.75f, 0f, -1)]
    public void CellAtFindsThePickAreaUnderAPoint(float x, float y, int expected)
    {
        var geometry = new GridGeometry(new GridSize(3, 3), 1.5f);

        Assert.Equal(expected, geometry.CellAt(new Vector2(x, y)));
    }

    [Fact]
    public void RowSlidesMoveBlocksRightAndWrapTheLastToTheFirstColumn()
    {
        // Each cell holds its own number, so a result shows where every block came from.
        int[] cells = [0, 1, 2, 3, 4, 5, 6, 7, 8];

        Assert.Equal([0, 1, 2, 5, 3, 4, 6, 7, 8], BoardMoves.Slid<int>(cells, 3, 3, true, 1, 1));
        Assert.Equal([0, 1, 2, 4, 5, 3, 6, 7, 8], BoardMoves.Slid<int>(cells, 3, 3, true, 1, -1));
        // Column 1 holds 1, 4, 7 from the bottom. A shift of 1 moves them up and wraps the top one
        // to the bottom, giving 7, 1, 4.
        Assert.Equal([0, 7, 2, 3, 1, 5, 6, 4, 8], BoardMoves.Slid<int>(cells, 3, 3, false, 1, 1));
        Assert.Equal([0, 4, 2, 3, 7, 5, 6, 1, 8], BoardMoves.Slid<int>(cells, 3, 3, false, 1, -1));
        // A shift by the full row length brings each block back to its place.
        Assert.Equal(cells, BoardMoves.Slid<int>(cells, 3, 3, true, 2, 3));
    }

    /// <summary>
    /// Three decimals hide float error, so that vectors can be compared for exact equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
