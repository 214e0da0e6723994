namespace Calmora.Board.Rules;

/// <summary>
/// Evaluates a board: which endpoints are connected, whether the level is solved, and at
/// completion the connections and the sides through which every block shows a connection.
/// </summary>
/// <remarks>
/// <para>
/// The rules: two cells are adjacent when they are neighbours (no wrap-around) and hold blocks
/// of the same colour. Every pair of endpoints i &lt; j (endpoint order) of one colour whose
/// start cell holds a block of that colour is connected when a chain of adjacent cells joins
/// the two cells. <see cref="EndPointsWithPath"/> lists the cells of connected endpoints, pair by
/// pair, start cell before end cell, each cell once. The board is complete when that list is
/// not empty and holds the cell of every endpoint.
/// </para>
/// <para>
/// At completion every simple path between the two cells of a connected pair is drawn: each
/// block shows the union of the sides that all those paths use, plus the endpoint sides at the
/// ends. Instead of enumerating the paths (exponential in the size of a single-coloured
/// region) the solver finds the biconnected components of each region: an edge lies on a
/// simple path between two cells exactly when its biconnected component lies on the path
/// between them in the block-cut tree, so the sides drawn are those of the components in the
/// smallest subtree that spans the region's connected endpoints. The cost of an evaluation is
/// linear in the number of cells plus quadratic in the number of endpoints (the pair scan).
/// </para>
/// <para>
/// One instance is meant to live as long as the board: its buffers grow to the largest board
/// seen and are reused, so once warm an evaluation allocates nothing. The spans it returns
/// stay valid until the next call of <see cref="Evaluate(int, int, ReadOnlySpan{int}, ReadOnlySpan{SolverEndpoint}, ConnectionDetail)"/>. Not thread-safe; use one
/// instance per thread.
/// </para>
/// </remarks>
public sealed class ConnectionSolver
{
    private int[] component = [];
    private int[] queue = [];
    private int[] parent = [];
    private bool[] connectedCell = [];
    private bool[] terminal = [];
    private DirectionSet[] sides = [];
    private int[] searchMark = [];
    private int searchEpoch;

    private int[] connectedCells = [];
    private int connectedCount;
    private SolverConnection[] connections = [];
    private int connectionCount;
    private int[] pathBuffer = [];
    private int pathLength;
    private int[] componentRoot = [];
    private bool[] componentSpans = [];

    private int[] neighbours = [];
    private int[] distance = [];
    private int columns;
    private int rows;
    private int cellCount;
    // The depth-first search that finds which sides the paths of a region use.
    private readonly SpanningBlocks spanningBlocks = new();

    /// <summary>
    /// The cell ids of connected endpoints in the order the pairs found them, without repeats
    /// (the board's <c>endPointsWithPath</c>).
    /// </summary>
    public ReadOnlySpan<int> EndPointsWithPath => connectedCells.AsSpan(0, connectedCount);

    /// <summary>Whether the last evaluation found every endpoint connected (and at least one connection).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>
    /// Whether the last evaluation worked out <see cref="Connections"/>, their paths and
    /// <see cref="ConnectionSides"/>: at completion, or always with <see cref="ConnectionDetail.Always"/>.
    /// </summary>
    public bool HasConnectionDetail { get; private set; }

    /// <summary>
    /// Every connected pair, in the order pairs are examined (by start endpoint, then end
    /// endpoint), each with one shortest path from the start cell to the end cell. Empty unless
    /// <see cref="HasConnectionDetail"/>.
    /// </summary>
    public ReadOnlySpan<SolverConnection> Connections => HasConnectionDetail ? connections.AsSpan(0, connectionCount) : [];

    /// <summary>
    /// For each cell id, the sides on which its block shows a connection at completion: the union
    /// over every simple path of every connected pair, with the endpoint sides at the path ends.
    /// Empty unless <see cref="HasConnectionDetail"/>.
    /// </summary>
    public ReadOnlySpan<DirectionSet> ConnectionSides => HasConnectionDetail ? sides.AsSpan(0, cellCount) : [];

    /// <summary>The cells of a connection's path, from the start endpoint's cell to the end endpoint's cell.</summary>
    public ReadOnlySpan<int> GetPath(in SolverConnection connection) => pathBuffer.AsSpan(connection.PathStart, connection.PathLength);

    /// <summary>Whether the cell id is in <see cref="EndPointsWithPath"/>.</summary>
    public bool IsCellConnected(int cellId) => (uint)cellId < (uint)cellCount && connectedCell[cellId];

    /// <summary>Evaluates a level's starting board.</summary>
    public bool Evaluate(LevelData level, ConnectionDetail detail = ConnectionDetail.AtCompletion)
    {
        return Evaluate(level.gridSize.x, level.gridSize.y, level.CellColors(), SolverEndpoint.FromLevel(level), detail);
    }

    /// <summary>
    /// Evaluates a board.
    /// </summary>
    /// <param name="columns">Columns of the board, at least 1.</param>
    /// <param name="rows">Rows of the board, at least 1.</param>
    /// <param name="cellColors">The colour id of the block in each cell, indexed by cell id; at least columns × rows entries.</param>
    /// <param name="endpoints">The level's endpoints in endpoint order; every cell id must be on the board.</param>
    /// <param name="detail">Whether to work out connections, paths and sides (by default only when complete).</param>
    /// <returns>Whether every endpoint is connected (<see cref="IsComplete"/>).</returns>
    public bool Evaluate(int columns, int rows, ReadOnlySpan<int> cellColors, ReadOnlySpan<SolverEndpoint> endpoints, ConnectionDetail detail = ConnectionDetail.AtCompletion)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), $"a board needs at least one column and one row, not {columns} x {rows}");
        var n = columns * rows;
        if (cellColors.Length < n) throw new ArgumentException($"{cellColors.Length} cell colours for a board of {n} cells", nameof(cellColors));
        foreach (var endpoint in endpoints)
        {
            if ((uint)endpoint.CellId >= (uint)n) throw new ArgumentException($"endpoint on cell {endpoint.CellId} is not on a board of {n} cells", nameof(endpoints));
        }

        EnsureCapacity(n, endpoints.Length);
        if (columns != this.columns || rows != this.rows || cellCount != n) FillNeighbours(columns, rows);
        this.columns = columns;
        this.rows = rows;
        cellCount = n;

        LabelComponents(cellColors, endpoints);
        var recordPairs = detail != ConnectionDetail.None;
        FindConnectedPairs(cellColors, endpoints, recordPairs);

        var complete = connectedCount > 0;
        foreach (var endpoint in endpoints)
        {
            if (!connectedCell[endpoint.CellId])
            {
                complete = false;
                break;
            }
        }
        IsComplete = complete;

        HasConnectionDetail = detail == ConnectionDetail.Always || (detail == ConnectionDetail.AtCompletion && complete);
        if (HasConnectionDetail)
        {
            TraceSides(cellColors, endpoints);
            TracePaths(cellColors, endpoints);
        }
        return complete;
    }

    /// <summary>The neighbour of every cell on every side (cell × 4 + side), −1 at the border.</summary>
    private void FillNeighbours(int columns, int rows)
    {
        var n = columns * rows;
        if (neighbours.Length < 4 * n) neighbours = new int[4 * n];
        for (var cell = 0; cell < n; cell++)
        {
            for (var side = 0; side < 4; side++) neighbours[cell * 4 + side] = GridUtils.Neighbour(cell, (GridUtils.Direction)side, columns, rows);
        }
    }

    private void EnsureCapacity(int n, int endpointCount)
    {
        if (component.Length < n)
        {
            distance = new int[n];
            component = new int[n];
            queue = new int[n];
            parent = new int[n];
            connectedCell = new bool[n];
            terminal = new bool[n];
            sides = new DirectionSet[n];
            searchMark = new int[n];
            searchEpoch = 0;
            spanningBlocks.EnsureCapacity(n);
            // Cell count changed: the neighbour table is rebuilt for the new board.
            this.columns = 0;
        }
        if (connectedCells.Length < endpointCount)
        {
            connectedCells = new int[endpointCount];
            componentRoot = new int[endpointCount];
            componentSpans = new bool[endpointCount];
        }
        var pairs = endpointCount * (endpointCount - 1) / 2;
        if (connections.Length < pairs) connections = new SolverConnection[pairs];
    }

    /// <summary>Labels the single-coloured region of every endpoint cell; other cells stay −1.</summary>
    private void LabelComponents(ReadOnlySpan<int> cellColors, ReadOnlySpan<SolverEndpoint> endpoints)
    {
        Array.Fill(component, -1, 0, cellCount);
        var label = 0;
        foreach (var endpoint in endpoints)
        {
            var seed = endpoint.CellId;
            if (component[seed] >= 0) continue;
            var color = cellColors[seed];
            component[seed] = label;
            var head = 0;
            var tail = 0;
            queue[tail++] = seed;
            while (head < tail)
            {
                var cell = queue[head++];
                for (var side = 0; side < 4; side++)
                {
                    var next = neighbours[cell * 4 + side];
                    if (next < 0 || component[next] >= 0 || cellColors[next] != color) continue;
                    component[next] = label;
                    queue[tail++] = next;
                }
            }
            label++;
        }
    }

    private void FindConnectedPairs(ReadOnlySpan<int> cellColors, ReadOnlySpan<SolverEndpoint> endpoints, bool recordPairs)
    {
        Array.Clear(connectedCell, 0, cellCount);
        connectedCount = 0;
        connectionCount = 0;
        for (var i = 0; i < endpoints.Length; i++)
        {
            var start = endpoints[i];
            if (cellColors[start.CellId] != start.ColorId) continue;
            var region = component[start.CellId];
            for (var j = i + 1; j < endpoints.Length; j++)
            {
                var end = endpoints[j];
                if (end.ColorId != start.ColorId || component[end.CellId] != region) continue;
                AddConnected(start.CellId);
                AddConnected(end.CellId);
                if (recordPairs) connections[connectionCount++] = new SolverConnection(i, j, 0, 0);
            }
        }
    }

    private void AddConnected(int cell)
    {
        if (connectedCell[cell]) return;
        connectedCell[cell] = true;
        connectedCells[connectedCount++] = cell;
    }

    private void TraceSides(ReadOnlySpan<int> cellColors, ReadOnlySpan<SolverEndpoint> endpoints)
    {
        Array.Clear(sides, 0, cellCount);
        Array.Clear(terminal, 0, cellCount);
        Array.Clear(componentSpans, 0, componentSpans.Length);
        for (var c = 0; c < connectionCount; c++)
        {
            var start = endpoints[connections[c].StartEndpoint];
            var end = endpoints[connections[c].EndEndpoint];
            sides[start.CellId] |= DirectionSets.Of(start.Direction);
            sides[end.CellId] |= DirectionSets.Of(end.Direction);
            terminal[start.CellId] = true;
            terminal[end.CellId] = true;
            if (start.CellId != end.CellId)
            {
                var region = component[start.CellId];
                if (!componentSpans[region])
                {
                    componentSpans[region] = true;
                    componentRoot[region] = start.CellId;
                }
            }
        }
        spanningBlocks.Reset(cellCount);
        for (var region = 0; region < componentSpans.Length; region++)
        {
            if (componentSpans[region]) spanningBlocks.Mark(componentRoot[region], columns, cellColors, neighbours, terminal, sides);
        }
    }

    /// <summary>One shortest path per connection, breadth first from the start cell, neighbours in the order Top, Right, Bottom, Left.</summary>
    private void TracePaths(ReadOnlySpan<int> cellColors, ReadOnlySpan<SolverEndpoint> endpoints)
    {
        pathLength = 0;
        var searchedFrom = -1;
        for (var c = 0; c < connectionCount; c++)
        {
            var connection = connections[c];
            var from = endpoints[connection.StartEndpoint].CellId;
            var to = endpoints[connection.EndEndpoint].CellId;
            if (from != searchedFrom)
            {
                SearchFrom(from, cellColors);
                searchedFrom = from;
            }
            var length = distance[to] + 1;
            if (pathBuffer.Length < pathLength + length) Array.Resize(ref pathBuffer, Math.Max(pathBuffer.Length * 2, pathLength + Math.Max(length, cellCount)));
            var write = pathLength + length - 1;
            for (var cell = to; cell != from; cell = parent[cell]) pathBuffer[write--] = cell;
            pathBuffer[write] = from;
            connections[c] = new SolverConnection(connection.StartEndpoint, connection.EndEndpoint, pathLength, length);
            pathLength += length;
        }
    }

    private void SearchFrom(int from, ReadOnlySpan<int> cellColors)
    {
        if (++searchEpoch == int.MaxValue)
        {
            Array.Clear(searchMark);
            searchEpoch = 1;
        }
        var color = cellColors[from];
        var head = 0;
        var tail = 0;
        queue[tail++] = from;
        searchMark[from] = searchEpoch;
        parent[from] = -1;
        distance[from] = 0;
        while (head < tail)
        {
            var cell = queue[head++];
            for (var side = 0; side < 4; side++)
            {
                var next = neighbours[cell * 4 + side];
                if (next < 0 || searchMark[next] == searchEpoch || cellColors[next] != color) continue;
                searchMark[next] = searchEpoch;
                parent[next] = cell;
                distance[next] = distance[cell] + 1;
                queue[tail++] = next;
            }
        }
    }
}
