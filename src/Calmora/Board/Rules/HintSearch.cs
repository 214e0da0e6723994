using Calmora.Board.Rules.Design;

namespace Calmora.Board.Rules;

/// <summary>
/// The hint's search, off the frame thread: from a board as it stands, the fewest-drags search
/// (<see cref="DragSolver"/>) for a shortest solution within a time limit, and its first move;
/// when the limit passes first, the first move of the best solution found so far. One search
/// runs at a time: a new one, or <see cref="Cancel"/>, sets the one before aside, and its answer
/// is never taken. The frame thread only starts a search and asks, each frame, whether its
/// answer is in (<see cref="TryTake"/>), which never waits.
/// </summary>
public sealed class HintSearch
{
    /// <summary>How long a hint may search before it settles for the best solution found.</summary>
    public static readonly TimeSpan DEFAULT_TIME_LIMIT = TimeSpan.FromSeconds(4);

    // Both are the frame thread's: the search's own thread only sees its options and its board.
    private CancellationTokenSource? running;
    private Task<HintResult>? task;

    /// <summary>
    /// The threads a hint searches with on a machine of <paramref name="processorCount"/> cores:
    /// half of them (at least one), so that the frames and the sound keep cores of their own
    /// while it thinks, on a two-core laptop too.
    /// </summary>
    public static int ThreadsFor(int processorCount) => Math.Max(1, processorCount / 2);

    public HintSearch(TimeSpan timeLimit, int threads)
    {
        TimeLimit = timeLimit;
        Threads = threads;
    }

    public TimeSpan TimeLimit { get; }

    public int Threads { get; }

    /// <summary>Whether a search has been started and its answer not yet taken.</summary>
    public bool IsPending => task is not null;

    /// <summary>
    /// Starts a search from <paramref name="board"/> (a level whose blocks are the board as it
    /// stands); the one before is set aside. <paramref name="done"/>, if given, is called on the
    /// search's thread when it ends, so that a resting host runs the frame that takes it.
    /// </summary>
    public void Start(LevelData board, Action? done = null)
    {
        Cancel();
        var cancellation = new CancellationTokenSource();
        var options = new DragSolverOptions { TimeLimit = TimeLimit, MaxThreads = Threads, Parallel = Threads > 1, Cancellation = cancellation.Token };
        running = cancellation;
        task = Task.Run(() => Find(board, options), cancellation.Token);
        if (done is not null) task.ContinueWith(_ => done(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Sets the running search aside, if any; its answer is never taken.</summary>
    public void Cancel()
    {
        running?.Cancel();
        running = null;
        task = null;
    }

    /// <summary>The answer of the search, once it is in; false (at once) while it runs or when none was started.</summary>
    public bool TryTake(out HintResult result)
    {
        result = default;
        var current = task;
        if (current is null || !current.IsCompleted) return false;
        task = null;
        running = null;
        if (!current.IsCompletedSuccessfully) return true;
        result = current.Result;
        return true;
    }

    /// <summary>Waits up to <paramref name="max"/> for the running search; true when none runs any more. Never called on a frame.</summary>
    public bool Wait(TimeSpan max)
    {
        var current = task;
        if (current is null) return true;
        try
        {
            return current.Wait(max);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    /// <summary>The search itself: the first move of a shortest solution from the level's start, or of the best found within the options' time limit.</summary>
    public static HintResult Find(LevelData board, DragSolverOptions options)
    {
        var solution = DragSolver.Solve(board, options);
        if (solution.Drags is not { Count: > 0 } drags) return default;
        var first = drags[0];
        var length = first.IsRow ? board.gridSize.x : board.gridSize.y;
        var shift = first.Shift <= length - first.Shift ? first.Shift : first.Shift - length;
        return new HintResult(true, new BoardMove(first.IsRow, first.Line, shift), solution.Proven, drags.Count);
    }

    /// <summary>A level whose blocks are the board as it stands: the level's endpoints with the state's colours and types.</summary>
    public static LevelData Snapshot(LevelData level, BoardState state)
    {
        var board = new LevelData
        {
            gridSize = state.Size,
            gridEndPointsData = level.gridEndPointsData
                .Select(g => new GridEndPointData(g.colorId, g.endpointData.Select(e => new EndpointData(e.id, e.direction)).ToList()))
                .ToList(),
            blocksData = new List<BlocksData>(state.CellCount),
        };
        for (var i = 0; i < state.CellCount; i++) board.blocksData.Add(new BlocksData(state.ColorIds[i], state.BlockTypes[i]));
        return board;
    }
}
