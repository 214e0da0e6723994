namespace Calmora.Board.Rules;

/// <summary>
/// The board as its rules see it, free of drawing and input: the size, and for every cell id
/// the colour and type of the block standing there and the cell that block started the level
/// in (which tells the blocks apart, so that whoever draws them can let each follow its own).
/// Moves change it only through the slide rule (<see cref="BoardMoves"/>). The buffers grow to
/// the largest board loaded and are reused.
/// </summary>
public sealed class BoardState
{
    private int[] colorIds = [];
    private BlockType[] blockTypes = [];
    private int[] startCells = [];

    /// <summary>An empty board (no cells) until a level is loaded.</summary>
    public BoardState()
    {
    }

    /// <summary>The starting board of a level.</summary>
    public BoardState(LevelData level) => Load(level);

    /// <summary>A board of <paramref name="size"/> with the colour of each cell, every block of the default type.</summary>
    public BoardState(GridSize size, ReadOnlySpan<int> cellColorIds)
    {
        Resize(size);
        if (cellColorIds.Length < CellCount) throw new ArgumentException($"{cellColorIds.Length} colours for a board of {size}", nameof(cellColorIds));
        cellColorIds[..CellCount].CopyTo(colorIds);
        Array.Fill(blockTypes, BlockType.Default, 0, CellCount);
        FillStartCells();
    }

    public GridSize Size { get; private set; }

    public int Columns => Size.x;

    public int Rows => Size.y;

    public int CellCount => Size.CellCount;

    /// <summary>The colour id of the block in each cell, by cell id.</summary>
    public ReadOnlySpan<int> ColorIds => colorIds.AsSpan(0, CellCount);

    /// <summary>The type of the block in each cell, by cell id.</summary>
    public ReadOnlySpan<BlockType> BlockTypes => blockTypes.AsSpan(0, CellCount);

    /// <summary>For each cell id, the cell in which the block standing there started the level.</summary>
    public ReadOnlySpan<int> StartCells => startCells.AsSpan(0, CellCount);

    public int ColorAt(int cell) => ColorIds[cell];

    /// <summary>The cell in which the block now standing in <paramref name="cell"/> started the level.</summary>
    public int StartCellAt(int cell) => StartCells[cell];

    /// <summary>Puts a level's starting board in place.</summary>
    /// <exception cref="ArgumentException">The level has no cells or fewer blocks than cells.</exception>
    public void Load(LevelData level)
    {
        Check(level);
        Resize(level.gridSize);
        for (var i = 0; i < CellCount; i++)
        {
            var block = level.blocksData[i];
            colorIds[i] = block.colorId;
            blockTypes[i] = block.blockType;
        }
        FillStartCells();
    }

    /// <summary>Refuses a level whose board cannot be held: no cells, or fewer blocks than cells.</summary>
    /// <exception cref="ArgumentException">The level has no cells or fewer blocks than cells.</exception>
    public static void Check(LevelData level)
    {
        var size = level.gridSize;
        if (size.x < 1 || size.y < 1) throw new ArgumentException($"a board of {size} has no cells", nameof(level));
        if (level.blocksData.Count < size.CellCount) throw new ArgumentException($"the level has {level.blocksData.Count} blocks for the {size.CellCount} cells of a board of {size}", nameof(level));
    }

    /// <summary>Makes this board a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(BoardState other)
    {
        Resize(other.Size);
        other.ColorIds.CopyTo(colorIds);
        other.BlockTypes.CopyTo(blockTypes);
        other.StartCells.CopyTo(startCells);
    }

    /// <summary>A copy of this board that shares nothing with it.</summary>
    public BoardState Clone()
    {
        var copy = new BoardState();
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>Applies a move through the slide rule.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The move's line is not on the board.</exception>
    public void Apply(BoardMove move)
    {
        BoardMoves.Apply(colorIds.AsSpan(0, CellCount), Columns, Rows, move);
        BoardMoves.Apply(blockTypes.AsSpan(0, CellCount), Columns, Rows, move);
        BoardMoves.Apply(startCells.AsSpan(0, CellCount), Columns, Rows, move);
    }

    private void Resize(GridSize size)
    {
        if (size.x < 0 || size.y < 0) throw new ArgumentOutOfRangeException(nameof(size), $"a board of {size}");
        Size = size;
        var n = size.CellCount;
        if (colorIds.Length >= n) return;
        colorIds = new int[n];
        blockTypes = new BlockType[n];
        startCells = new int[n];
    }

    private void FillStartCells()
    {
        for (var i = 0; i < CellCount; i++) startCells[i] = i;
    }
}
