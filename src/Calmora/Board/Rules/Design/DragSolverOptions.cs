namespace Calmora.Board.Rules.Design;

/// <summary>Limits and reporting of a fewest-drags search.</summary>
public sealed class DragSolverOptions
{
    /// <summary>Wall-clock limit of the proof; past it the search reports a lower bound and the best solution found.</summary>
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Deepest drag count tried.</summary>
    public int MaxDrags { get; init; } = 30;

    /// <summary>
    /// Boards the proof may visit in the depths it has finished before it gives up; unlimited by
    /// default. Checked only between depths, so whether a level stays within it does not depend
    /// on the number of threads or their timing.
    /// </summary>
    public long MaxNodes { get; init; } = long.MaxValue;

    /// <summary>Search the branches of a depth on several threads (the result does not depend on it).</summary>
    public bool Parallel { get; init; } = true;

    /// <summary>The most threads a parallel search uses; every processor by default.</summary>
    public int MaxThreads { get; init; } = Environment.ProcessorCount;

    /// <summary>Called after each completed depth with (depth, nodes so far, elapsed).</summary>
    public Action<int, long, TimeSpan>? Progress { get; init; }

    public CancellationToken Cancellation { get; init; }
}
