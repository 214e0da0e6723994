using System.Numerics;

namespace Calmora.Board.Rules;

/// <summary>
/// The layout of one board in board-local world units: block size from the column count and
/// the visible world width, gap 0.3, pitch = block size + 0.3, cell centres symmetric about
/// the board's origin, and the places and sizes derived from the block size. Immutable; make
/// one per level build.
/// </summary>
public sealed class GridGeometry
{
    /// <summary>How far an endpoint rests beyond the side of its cell, on top of half a block.</summary>
    public const float ENDPOINT_GAP = 0.6f;

    /// <summary>Smallest endpoint scale.</summary>
    public const float MIN_ENDPOINT_SCALE = 0.3f;

    /// <summary>An endpoint's scale per unit of block size (before the smallest scale is applied).</summary>
    public const float ENDPOINT_SCALE_PER_BLOCK = 0.25f;

    /// <summary>Size added to the board in each axis for <see cref="GridDimension"/>.</summary>
    public const float DIMENSION_ALLOWANCE = 3f;

    /// <summary>Distance a wrapping block travels out of and into the board.</summary>
    public const float WRAP_DISTANCE = 3f;

    private readonly Vector2[] centres;

    /// <summary>The layout of a board of <paramref name="gridSize"/> in a visible world of <paramref name="worldSize"/> (width, height).</summary>
    public GridGeometry(GridSize gridSize, Vector2 worldSize)
        : this(gridSize, GridUtils.GetBlockSize(gridSize, GridUtils.MARGIN, worldSize))
    {
    }

    /// <summary>The layout of a board of <paramref name="gridSize"/> with a given block size.</summary>
    public GridGeometry(GridSize gridSize, float blockSize)
    {
        if (gridSize.x < 1 || gridSize.y < 1) throw new ArgumentOutOfRangeException(nameof(gridSize), $"a board needs at least one column and one row, not {gridSize}");
        GridSize = gridSize;
        BlockSize = blockSize;
        centres = [.. GridUtils.GetGridPositions(gridSize, blockSize, GridUtils.MARGIN)];
    }

    /// <summary>The default visible world: 9.6 × 19.2 (camera half-height 9.6 at aspect 0.5).</summary>
    public static Vector2 DefaultWorldSize => new(9.6f, 19.2f);

    public GridSize GridSize { get; }

    public int Columns => GridSize.x;

    public int Rows => GridSize.y;

    public float BlockSize { get; }

    /// <summary>Distance between the centres of neighbouring cells.</summary>
    public float Pitch => BlockSize + GridUtils.MARGIN;

    /// <summary>Width of the board, blocks and gaps.</summary>
    public float Width => Columns * BlockSize + (Columns - 1) * GridUtils.MARGIN;

    /// <summary>Height of the board, blocks and gaps.</summary>
    public float Height => Rows * BlockSize + (Rows - 1) * GridUtils.MARGIN;

    /// <summary>The board's size plus 3 in each axis, used to fit a paused board.</summary>
    public Vector2 GridDimension => new(Width + DIMENSION_ALLOWANCE, Height + DIMENSION_ALLOWANCE);

    /// <summary>Scale of an endpoint: a quarter of the block size, at least 0.3.</summary>
    public float EndpointScale => Math.Max(MIN_ENDPOINT_SCALE, BlockSize * ENDPOINT_SCALE_PER_BLOCK);

    public Vector2 CellCentre(int id) => centres[id];

    /// <summary>Offset of an endpoint from its cell centre: half a block plus 0.6, outwards on its side.</summary>
    public static Vector2 EndpointOffset(GridUtils.Direction direction, float blockSize) => GridUtils.ToVector(direction) * (blockSize / 2f + ENDPOINT_GAP);

    /// <summary>Resting place of an endpoint on side <paramref name="direction"/> of cell <paramref name="id"/>.</summary>
    public Vector2 EndpointPosition(int id, GridUtils.Direction direction) => centres[id] + EndpointOffset(direction, BlockSize);

    /// <summary>
    /// The cell whose pick area (a square of one pitch around its centre; neighbouring areas
    /// touch) holds a board-local point, or −1 outside the board.
    /// </summary>
    public int CellAt(Vector2 point)
    {
        var half = Pitch / 2f;
        var first = centres[0];
        var column = (int)MathF.Floor((point.X - (first.X - half)) / Pitch);
        var row = (int)MathF.Floor((point.Y - (first.Y - half)) / Pitch);
        if (column < 0 || column >= Columns || row < 0 || row >= Rows) return -1;
        return row * Columns + column;
    }
}
