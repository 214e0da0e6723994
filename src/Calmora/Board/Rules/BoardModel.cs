namespace Calmora.Board.Rules;

/// <summary>
/// One level in play as its rules see it, free of drawing and input: the board state, the
/// level's endpoints in endpoint order, the moves made since the level began, and the
/// evaluation. The live board runs on it (its blocks follow the state), and anything that
/// needs the rules without a scene (replays, undo, hints, tests) can run it alone.
/// </summary>
/// <remarks>
/// The evaluation is the connection solver's, and "solved" is its completion test: at least
/// one endpoint is connected and every endpoint's cell is among the connected ones. The drag
/// search keeps a packed copy of the same rules for speed, held to these by tests.
/// One instance lives as long as its board; once warm, moves and evaluations allocate nothing.
/// </remarks>
public sealed class BoardModel
{
    /// <summary>Room for this many moves before the list of moves grows.</summary>
    public const int INITIAL_MOVE_CAPACITY = 256;

    private readonly BoardState state = new();
    private readonly List<BoardMove> moves = new(INITIAL_MOVE_CAPACITY);
    private readonly ConnectionSolver solver = new();
    private SolverEndpoint[] endpoints = [];

    /// <summary>An empty model until a level is loaded.</summary>
    public BoardModel()
    {
    }

    /// <summary>A model of a level's starting board.</summary>
    public BoardModel(LevelData level) => Load(level);

    public BoardState State => state;

    /// <summary>The level's endpoints in endpoint order.</summary>
    public ReadOnlySpan<SolverEndpoint> Endpoints => endpoints;

    /// <summary>The moves applied since the level was loaded, in order.</summary>
    public IReadOnlyList<BoardMove> Moves => moves;

    /// <summary>The solver holding the results of the last evaluation (connected endpoints, connections, sides).</summary>
    public ConnectionSolver Solver => solver;

    /// <summary>Whether the last evaluation found the board solved.</summary>
    public bool IsSolved { get; private set; }

    /// <summary>Puts a level's starting board in place and forgets the moves and the last evaluation.</summary>
    /// <exception cref="ArgumentException">The level has no cells, fewer blocks than cells, or an endpoint off the board.</exception>
    public void Load(LevelData level)
    {
        BoardState.Check(level);
        var levelEndpoints = SolverEndpoint.FromLevel(level);
        var cells = level.gridSize.CellCount;
        foreach (var endpoint in levelEndpoints)
        {
            if ((uint)endpoint.CellId >= (uint)cells) throw new ArgumentException($"an endpoint on cell {endpoint.CellId} is off a board of {level.gridSize}", nameof(level));
        }
        state.Load(level);
        endpoints = levelEndpoints;
        moves.Clear();
        IsSolved = false;
    }

    /// <summary>Applies a move to the state and records it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The move's line is not on the board.</exception>
    public void Apply(BoardMove move)
    {
        state.Apply(move);
        moves.Add(move);
    }

    /// <summary>Evaluates the state; true when the board is solved.</summary>
    public bool Evaluate(ConnectionDetail detail = ConnectionDetail.AtCompletion) => Evaluate(state.ColorIds, detail);

    /// <summary>Evaluates other colours on this board's size and endpoints; true when they solve it.</summary>
    public bool Evaluate(ReadOnlySpan<int> cellColorIds, ConnectionDetail detail = ConnectionDetail.AtCompletion)
    {
        IsSolved = solver.Evaluate(state.Columns, state.Rows, cellColorIds, endpoints, detail);
        return IsSolved;
    }
}
