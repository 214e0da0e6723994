using System.Numerics;

namespace Calmora.Board.Rules;

/// <summary>
/// Cell numbering, neighbours and layout of a board. A board has <c>columns</c> × <c>rows</c>
/// cells; cell id = row × columns + column, row 0 at the bottom and column 0 at the left.
/// </summary>
public static class GridUtils
{
    /// <summary>A side of a cell, a move direction or a connection direction.</summary>
    public enum Direction
    {
        /// <summary>Towards higher rows (+y).</summary>
        Top = 0,

        /// <summary>Towards higher columns (+x).</summary>
        Right = 1,

        /// <summary>Towards lower rows (−y).</summary>
        Bottom = 2,

        /// <summary>Towards lower columns (−x).</summary>
        Left = 3,
    }

    /// <summary>Largest block size, also the size the connection art is drawn for.</summary>
    public const float MAX_BLOCK_SIZE = 1.5f;

    /// <summary>Gap between neighbouring blocks.</summary>
    public const float MARGIN = 0.3f;

    /// <summary>Width of the visible world kept free of blocks (half on each side).</summary>
    public const float SIDE_ALLOWANCE = 2.5f;

    /// <summary>
    /// Smallest block size <see cref="GetBlockSize"/> returns, so that a very narrow world or a
    /// very wide board never gives a zero or negative size.
    /// </summary>
    public const float MIN_BLOCK_SIZE = 0.05f;

    /// <summary>The four directions in the order neighbours are examined: Top, Right, Bottom, Left.</summary>
    public static ReadOnlySpan<Direction> AllDirections => [Direction.Top, Direction.Right, Direction.Bottom, Direction.Left];

    /// <summary>The opposite direction: (d + 2) mod 4.</summary>
    public static Direction Opposite(Direction direction) => (Direction)(((int)direction + 2) & 3);

    /// <summary>Whether the value is one of the four named directions.</summary>
    public static bool IsDefined(Direction direction) => (uint)direction <= 3u;

    public static int RowOf(int id, int columns) => id / columns;

    public static int ColumnOf(int id, int columns) => id % columns;

    public static int CellId(int row, int column, int columns) => row * columns + column;

    /// <summary>
    /// The neighbouring cell of <paramref name="id"/> in a direction, or −1 where the board ends.
    /// Neighbourhood never wraps around the edges.
    /// </summary>
    public static int Neighbour(int id, Direction direction, int columns, int rows)
    {
        var row = id / columns;
        var column = id % columns;
        return direction switch
        {
            Direction.Top => row < rows - 1 ? id + columns : -1,
            Direction.Right => column < columns - 1 ? id + 1 : -1,
            Direction.Bottom => row > 0 ? id - columns : -1,
            Direction.Left => column > 0 ? id - 1 : -1,
            _ => -1,
        };
    }

    /// <summary>
    /// The side of cell <paramref name="from"/> that faces cell <paramref name="to"/>: Top if
    /// to = from + columns, else Right if to = from + 1, else Bottom if to = from − columns,
    /// else Left if from = to + 1, else Top.
    /// </summary>
    public static Direction GetConnectionDirection(int from, int to, int columns)
    {
        if (to == from + columns) return Direction.Top;
        if (to == from + 1) return Direction.Right;
        if (to == from - columns) return Direction.Bottom;
        if (from == to + 1) return Direction.Left;
        return Direction.Top;
    }

    /// <summary>Whether side <paramref name="direction"/> of cell <paramref name="id"/> lies on the board's border.</summary>
    public static bool IsBorderSide(int id, Direction direction, int columns, int rows)
    {
        var row = id / columns;
        var column = id % columns;
        return direction switch
        {
            Direction.Top => row == rows - 1,
            Direction.Right => column == columns - 1,
            Direction.Bottom => row == 0,
            Direction.Left => column == 0,
            _ => false,
        };
    }

    /// <summary>
    /// Block size for a board: 1.5 when <c>columns</c> blocks of 1.5 with their gaps fit in
    /// the visible width less 2.5, else the size that makes them fit exactly. Only the column
    /// count and the width are used. Never below <see cref="MIN_BLOCK_SIZE"/>.
    /// </summary>
    public static float GetBlockSize(GridSize gridSize, float margin, Vector2 screenSize)
    {
        var columns = gridSize.x;
        var available = screenSize.X - SIDE_ALLOWANCE;
        var needed = columns * MAX_BLOCK_SIZE + (columns - 1) * margin;
        var size = needed > available ? (available - (columns - 1) * margin) / columns : MAX_BLOCK_SIZE;
        return float.IsNaN(size) || size < MIN_BLOCK_SIZE ? MIN_BLOCK_SIZE : size;
    }

    /// <summary>
    /// Cell centres in cell-id order, symmetric about the board's origin: the lower-left corner
    /// is at minus half the board's width and height.
    /// </summary>
    public static List<Vector2> GetGridPositions(GridSize gridSize, float blockSize, float margin)
    {
        var columns = gridSize.x;
        var rows = gridSize.y;
        var width = columns * blockSize + (columns - 1) * margin;
        var height = rows * blockSize + (rows - 1) * margin;
        var corner = new Vector2(-width / 2f, -height / 2f);
        var positions = new List<Vector2>(Math.Max(columns * rows, 0));
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                positions.Add(corner + new Vector2(blockSize / 2f + (blockSize + margin) * c, blockSize / 2f + (blockSize + margin) * r));
            }
        }
        return positions;
    }

    /// <summary>The unit vector of a direction: Top (0, 1), Right (1, 0), Bottom (0, −1), Left (−1, 0).</summary>
    public static Vector2 ToVector(Direction direction) => direction switch
    {
        Direction.Top => new Vector2(0f, 1f),
        Direction.Right => new Vector2(1f, 0f),
        Direction.Bottom => new Vector2(0f, -1f),
        Direction.Left => new Vector2(-1f, 0f),
        _ => Vector2.Zero,
    };
}
