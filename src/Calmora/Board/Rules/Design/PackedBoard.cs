using System.Numerics;

namespace Calmora.Board.Rules.Design;

/// <summary>
/// A level's board packed into one 64-bit mask per endpoint colour (bit = cell id), for
/// searching over drags: a drag rotates bits within one row or column of every mask, and the
/// solved test is a flood fill per colour. Boards of at most 64 cells.
/// </summary>
public sealed class PackedBoard
{
    public const int MAX_CELLS = 64;

    private readonly ulong[] rowMasks;
    private readonly ulong[] columnMasks;
    private readonly ulong notFirstColumn;
    private readonly ulong notLastColumn;
    private readonly ulong[] endpointCells;
    private readonly ulong[] twoOnOneCell;
    private readonly ulong[] forcedCells;
    private readonly bool hasMixedCells;

    public PackedBoard(LevelData level)
    {
        Columns = level.gridSize.x;
        Rows = level.gridSize.y;
        CellCount = Columns * Rows;
        if (Columns < 1 || Rows < 1) throw new ArgumentException($"a board of {level.gridSize} has no cells");
        if (CellCount > MAX_CELLS) throw new ArgumentException($"a board of {level.gridSize} has {CellCount} cells; the drag search handles at most {MAX_CELLS}");
        if (level.blocksData.Count < CellCount) throw new ArgumentException($"the level has {level.blocksData.Count} blocks for {CellCount} cells");

        FullMask = CellCount == 64 ? ulong.MaxValue : (1UL << CellCount) - 1;
        var lowRow = Columns == 64 ? ulong.MaxValue : (1UL << Columns) - 1;
        rowMasks = new ulong[Rows];
        columnMasks = new ulong[Columns];
        for (var r = 0; r < Rows; r++) rowMasks[r] = lowRow << (r * Columns);
        for (var c = 0; c < Columns; c++)
        {
            for (var r = 0; r < Rows; r++) columnMasks[c] |= 1UL << (r * Columns + c);
        }
        notFirstColumn = FullMask & ~columnMasks[0];
        notLastColumn = FullMask & ~columnMasks[Columns - 1];
        Cover = new LineCover(Columns, Rows, rowMasks);

        var colors = level.EndpointsInOrder().Select(e => e.colorId).Distinct().OrderBy(c => c).ToArray();
        TrackedColors = colors;
        endpointCells = new ulong[colors.Length];
        twoOnOneCell = new ulong[colors.Length];
        forcedCells = new ulong[colors.Length];
        var perCell = new Dictionary<int, List<int>>();
        foreach (var (colorId, endpoint) in level.EndpointsInOrder())
        {
            if ((uint)endpoint.id >= (uint)CellCount) throw new ArgumentException($"endpoint on cell {endpoint.id} is not on the board");
            var t = Array.IndexOf(colors, colorId);
            var bit = 1UL << endpoint.id;
            if ((endpointCells[t] & bit) != 0) twoOnOneCell[t] |= bit;
            endpointCells[t] |= bit;
            AllEndpointCells |= bit;
            if (!perCell.TryGetValue(endpoint.id, out var list)) perCell[endpoint.id] = list = [];
            list.Add(t);
        }
        foreach (var (cell, list) in perCell)
        {
            if (list.Distinct().Count() == 1) forcedCells[list[0]] |= 1UL << cell;
            else hasMixedCells = true;
        }

        Start = new ulong[colors.Length];
        for (var cell = 0; cell < CellCount; cell++)
        {
            var t = Array.IndexOf(colors, level.blocksData[cell].colorId);
            if (t >= 0) Start[t] |= 1UL << cell;
        }

        var moves = new List<Drag>();
        for (var r = 0; r < Rows; r++)
        {
            for (var k = 1; k < Columns; k++) moves.Add(new Drag(true, r, k));
        }
        for (var c = 0; c < Columns; c++)
        {
            for (var k = 1; k < Rows; k++) moves.Add(new Drag(false, c, k));
        }
        Moves = [.. moves];
        moveMasks = new ulong[moves.Count];
        moveUp = new int[moves.Count];
        moveDown = new int[moves.Count];
        for (var i = 0; i < moves.Count; i++)
        {
            var drag = moves[i];
            moveMasks[i] = drag.IsRow ? rowMasks[drag.Line] : columnMasks[drag.Line];
            moveUp[i] = drag.IsRow ? drag.Shift : drag.Shift * Columns;
            moveDown[i] = drag.IsRow ? Columns - drag.Shift : (Rows - drag.Shift) * Columns;
        }
        RowMovesEnd = Rows * (Columns - 1);
        lineStarts = new int[Rows + Columns + 1];
        for (var r = 0; r <= Rows; r++) lineStarts[r] = r * (Columns - 1);
        for (var c = 1; c <= Columns; c++) lineStarts[Rows + c] = RowMovesEnd + c * (Rows - 1);
    }

    private readonly int[] lineStarts;
    private readonly ulong[] moveMasks;
    private readonly int[] moveUp;
    private readonly int[] moveDown;

    /// <summary>Index in <see cref="Moves"/> where the column drags begin.</summary>
    public int RowMovesEnd { get; }

    /// <summary>Index in <see cref="Moves"/> of the first drag of a row (or, with <paramref name="isRow"/> false, a column); line = count gives the end.</summary>
    public int FirstMoveOf(bool isRow, int line) => isRow ? lineStarts[line] : lineStarts[Rows + line];

    public int Columns { get; }

    public int Rows { get; }

    public int CellCount { get; }

    public ulong FullMask { get; }

    /// <summary>The colour ids that have endpoints, in increasing order; mask t holds the cells of colour TrackedColors[t].</summary>
    public int[] TrackedColors { get; }

    /// <summary>Number of masks in a state.</summary>
    public int Width => TrackedColors.Length;

    /// <summary>Cells that carry at least one endpoint.</summary>
    public ulong AllEndpointCells { get; }

    /// <summary>The level's starting state.</summary>
    public ulong[] Start { get; }

    /// <summary>The rows and columns that hold a set of cells, and the fewest that hold it all.</summary>
    public LineCover Cover { get; }

    /// <summary>Every drag of the board: each row by 1 to columns − 1 cells, then each column by 1 to rows − 1 cells.</summary>
    public Drag[] Moves { get; }

    /// <summary>Whether endpoints of different colours share a cell (then a colour can also count through another).</summary>
    public bool HasMixedCells => hasMixedCells;

    /// <summary>The cells holding an endpoint of colour TrackedColors[t].</summary>
    public ulong EndpointCellsOf(int t) => endpointCells[t];

    /// <summary>Whether two endpoints of colour TrackedColors[t] share a cell.</summary>
    public bool HasSharedCell(int t) => twoOnOneCell[t] != 0;

    /// <summary>Whether two endpoints of colour TrackedColors[t] sit on <paramref name="cell"/>.</summary>
    public bool IsSharedCell(int t, int cell) => (twoOnOneCell[t] & (1UL << cell)) != 0;

    /// <summary>Writes the state after <paramref name="drag"/> into <paramref name="to"/>.</summary>
    public void Apply(ReadOnlySpan<ulong> from, Span<ulong> to, Drag drag) => Apply(from, to, FirstMoveOf(drag.IsRow, drag.Line) + drag.Shift - 1);

    /// <summary>
    /// Writes the state after a move of the board (any shift, either way) into
    /// <paramref name="to"/>: the same slide as <see cref="BoardMoves"/>, on the packed masks.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The move's line is not on the board.</exception>
    public void Apply(ReadOnlySpan<ulong> from, Span<ulong> to, BoardMove move)
    {
        var lines = move.IsRow ? Rows : Columns;
        if ((uint)move.Line >= (uint)lines) throw new ArgumentOutOfRangeException(nameof(move), $"{move} is off a board of {Columns} x {Rows}");
        var length = move.IsRow ? Columns : Rows;
        var k = ((move.Shift % length) + length) % length;
        if (k == 0)
        {
            var width = Math.Min(from.Length, to.Length);
            from[..width].CopyTo(to);
            return;
        }
        Apply(from, to, FirstMoveOf(move.IsRow, move.Line) + k - 1);
    }

    /// <summary>
    /// Writes the state after drag <paramref name="move"/> (an index into <see cref="Moves"/>)
    /// into <paramref name="to"/>. A slide by k of a line is a rotation of its bits: shifted up
    /// by k cells' worth and down by the rest of the line, both cut to the line.
    /// </summary>
    public void Apply(ReadOnlySpan<ulong> from, Span<ulong> to, int move)
    {
        var mask = moveMasks[move];
        var up = moveUp[move];
        var down = moveDown[move];
        var keep = ~mask;
        for (var t = 0; t < from.Length && t < to.Length; t++)
        {
            var x = from[t];
            var line = x & mask;
            to[t] = (x & keep) | (((line << up) | (line >> down)) & mask);
        }
    }

    /// <summary>The cells reached from <paramref name="seed"/> through neighbouring cells of <paramref name="region"/>.</summary>
    public ulong Flood(ulong seed, ulong region)
    {
        var x = seed & region;
        while (true)
        {
            var grown = x | ((x << 1) & notFirstColumn) | ((x >> 1) & notLastColumn) | (x << Columns) | (x >> Columns);
            grown &= region;
            if (grown == x) return x;
            x = grown;
        }
    }

    /// <summary>The cells of connected endpoints (the board's connected set as cell bits).</summary>
    public ulong ConnectedEndpointCells(ReadOnlySpan<ulong> state)
    {
        ulong connected = 0;
        for (var t = 0; t < state.Length; t++)
        {
            var region = state[t];
            var ends = endpointCells[t];
            var remaining = ends & region;
            while (remaining != 0)
            {
                var seed = remaining & (~remaining + 1);
                var component = Flood(seed, region);
                var inside = ends & component;
                if ((inside & (inside - 1)) != 0 || (inside & twoOnOneCell[t]) != 0) connected |= inside;
                remaining &= ~component;
            }
        }
        return connected;
    }

    /// <summary>
    /// Whether every endpoint is connected: the completion test of <see cref="BoardModel"/> (at
    /// least one endpoint connected, and the cell of every endpoint among the connected),
    /// worked out on the masks.
    /// </summary>
    public bool IsSolved(ReadOnlySpan<ulong> state)
    {
        if (AllEndpointCells == 0 || WrongCells(state) != 0) return false;
        if (hasMixedCells) return ConnectedEndpointCells(state) == AllEndpointCells;
        for (var t = 0; t < state.Length; t++)
        {
            if (!IsColorConnected(t, state[t])) return false;
        }
        return true;
    }

    /// <summary>Whether every endpoint of colour mask t reaches another endpoint of its colour through its region.</summary>
    private bool IsColorConnected(int t, ulong region)
    {
        var ends = endpointCells[t];
        var remaining = ends;
        while (remaining != 0)
        {
            var seed = remaining & (~remaining + 1);
            var component = Flood(seed, region);
            var inside = ends & component;
            if ((inside & (inside - 1)) == 0 && (inside & twoOnOneCell[t]) == 0) return false;
            remaining &= ~component;
        }
        return true;
    }

    /// <summary>
    /// The colours (bit t for mask t) with an endpoint that no other endpoint of its colour
    /// reaches, or −1 (every bit) on a board where endpoints of different colours share a cell,
    /// where a colour can also count through another. A drag only changes a colour's regions
    /// when its line holds a block of that colour, since a slide keeps the colours of its line.
    /// </summary>
    public ulong UnsolvedColors(ReadOnlySpan<ulong> state)
    {
        if (hasMixedCells) return ulong.MaxValue;
        ulong unsolved = 0;
        for (var t = 0; t < state.Length; t++)
        {
            if (!IsColorConnected(t, state[t])) unsolved |= 1UL << t;
        }
        return unsolved;
    }

    /// <summary>
    /// How far the board is from solved: for every endpoint, the fewest blocks of a wrong colour
    /// on a chain of neighbouring cells from it to another endpoint of its colour (its own cell
    /// included). Zero for a solved board whose endpoints keep to their own colours; a guide for
    /// searches that look for some solution, not a bound on the drags left.
    /// </summary>
    public int ConnectionCost(ReadOnlySpan<ulong> state)
    {
        var total = 0;
        for (var t = 0; t < state.Length; t++)
        {
            var region = state[t];
            var ends = endpointCells[t];
            for (var bits = ends; bits != 0; bits &= bits - 1)
            {
                var seed = bits & (~bits + 1);
                var others = (twoOnOneCell[t] & seed) != 0 ? ends : ends & ~seed;
                if (others == 0) continue;
                var cost = (region & seed) != 0 ? 0 : 1;
                var reached = Flood(seed, region | seed);
                while ((reached & others) == 0 && cost < CellCount)
                {
                    var grown = reached | ((reached << 1) & notFirstColumn) | ((reached >> 1) & notLastColumn) | (reached << Columns) | (reached >> Columns);
                    grown &= FullMask;
                    reached = Flood(grown, region | grown);
                    cost++;
                }
                total += cost;
            }
        }
        return total;
    }

    /// <summary>Whether the line of <paramref name="drag"/> holds a block of every colour in <paramref name="colors"/> (bit t for mask t).</summary>
    public bool LineHolds(ReadOnlySpan<ulong> state, Drag drag, ulong colors)
    {
        var line = drag.IsRow ? rowMasks[drag.Line] : columnMasks[drag.Line];
        while (colors != 0)
        {
            var t = BitOperations.TrailingZeroCount(colors);
            if (t >= state.Length) return true;
            if ((state[t] & line) == 0) return false;
            colors &= colors - 1;
        }
        return true;
    }

    /// <summary>Endpoint cells that hold a block of the wrong colour, counting only cells whose endpoints all share one colour.</summary>
    public ulong WrongCells(ReadOnlySpan<ulong> state)
    {
        ulong wrong = 0;
        for (var t = 0; t < state.Length; t++) wrong |= forcedCells[t] & ~state[t];
        return wrong;
    }

    /// <summary>The colour id of every cell of a state, −1 for cells of colours without endpoints.</summary>
    public int[] Unpack(ReadOnlySpan<ulong> state)
    {
        var cells = new int[CellCount];
        Array.Fill(cells, -1);
        for (var t = 0; t < state.Length; t++)
        {
            var bits = state[t];
            while (bits != 0)
            {
                cells[BitOperations.TrailingZeroCount(bits)] = TrackedColors[t];
                bits &= bits - 1;
            }
        }
        return cells;
    }
}
