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
