namespace Calmora.Board.Rules;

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
