namespace Calmora.Board;

/// <summary>One path found between two endpoints of one colour.</summary>
public sealed class Connection
{
    /// <summary>The earlier endpoint of the pair in endpoint order.</summary>
    public Endpoint startEndPoint;

    /// <summary>The later endpoint of the pair.</summary>
    public Endpoint endEndPoint;

    /// <summary>Cell ids from the start endpoint's cell to the end endpoint's cell, both included; consecutive entries are neighbours.</summary>
    public List<int> path;

    /// <summary>Keeps its own copy of <paramref name="path"/>: later changes to the caller's list do not reach it.</summary>
    public Connection(Endpoint startEndPoint, Endpoint endEndPoint, IEnumerable<int> path)
    {
        this.startEndPoint = startEndPoint;
        this.endEndPoint = endEndPoint;
        this.path = [.. path];
    }

    public Connection(Endpoint startEndPoint, Endpoint endEndPoint, ReadOnlySpan<int> path)
    {
        this.startEndPoint = startEndPoint;
        this.endEndPoint = endEndPoint;
        this.path = [.. path];
    }
}
