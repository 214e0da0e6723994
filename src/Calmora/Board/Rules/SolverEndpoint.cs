namespace Calmora.Board.Rules;

/// <summary>An endpoint as the connection solver sees it: its cell, its colour and the side it sits on.</summary>
public readonly struct SolverEndpoint(int cellId, int colorId, GridUtils.Direction direction) : IEquatable<SolverEndpoint>
{
    /// <summary>The cell the endpoint belongs to; also the endpoint's identity on the board.</summary>
    public int CellId { get; } = cellId;

    public int ColorId { get; } = colorId;

    public GridUtils.Direction Direction { get; } = direction;

    /// <summary>The endpoints of a level in endpoint order: group by group, each in list order.</summary>
    public static SolverEndpoint[] FromLevel(LevelData level)
    {
        var list = new List<SolverEndpoint>();
        foreach (var (colorId, endpoint) in level.EndpointsInOrder()) list.Add(new SolverEndpoint(endpoint.id, colorId, endpoint.direction));
        return [.. list];
    }

    public bool Equals(SolverEndpoint other) => CellId == other.CellId && ColorId == other.ColorId && Direction == other.Direction;

    public override bool Equals(object? obj) => obj is SolverEndpoint other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(CellId, ColorId, Direction);

    public override string ToString() => $"cell {CellId} {Direction}, colour {ColorId}";
}

/// <summary>
/// One connected pair of endpoints found by an evaluation: indices into the endpoint list
/// (the start is the earlier one in endpoint order) and where its path lies in the solver's
/// path buffer.
/// </summary>
public readonly struct SolverConnection(int startEndpoint, int endEndpoint, int pathStart, int pathLength)
{
    /// <summary>Index of the earlier endpoint of the pair in endpoint order.</summary>
    public int StartEndpoint { get; } = startEndpoint;

    /// <summary>Index of the later endpoint of the pair.</summary>
    public int EndEndpoint { get; } = endEndpoint;

    /// <summary>Offset of the path in the solver's path buffer (see <see cref="ConnectionSolver.GetPath"/>).</summary>
    public int PathStart { get; } = pathStart;

    /// <summary>Number of cells on the path, both ends included; 0 when paths were not traced.</summary>
    public int PathLength { get; } = pathLength;
}

/// <summary>How much an evaluation works out beyond the connected set and the completion decision.</summary>
public enum ConnectionDetail
{
    /// <summary>Connections, their paths and the blocks' connection sides only when the board is complete.</summary>
    AtCompletion = 0,

    /// <summary>Connections, paths and sides at every evaluation.</summary>
    Always = 1,

    /// <summary>Only the connected set and the completion decision.</summary>
    None = 2,
}
