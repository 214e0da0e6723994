namespace Calmora.Board.Rules.Design;

/// <summary>What a fewest-drags search found.</summary>
public sealed class DragSolution
{
    /// <summary>Whether a solution was found (proven or not).</summary>
    public bool Solved => Drags is not null;

    /// <summary>Whether <see cref="Drags"/> is proven to be the fewest.</summary>
    public bool Proven { get; init; }

    /// <summary>The drags of the best solution found, or null when none was found.</summary>
    public IReadOnlyList<Drag>? Drags { get; init; }

    /// <summary>Every solution needs at least this many drags (equal to the drag count when proven).</summary>
    public int LowerBound { get; init; }

    /// <summary>
    /// Boards the proof visited: every board of the depths without a solution, and of the last
    /// depth those of the branches up to the one holding the solution. The same on every run.
    /// </summary>
    public long Nodes { get; init; }

    public TimeSpan Elapsed { get; init; }

    /// <summary>Why the search stopped early (time limit, depth limit), or null.</summary>
    public string? Note { get; init; }

    /// <summary>Whether the search stopped at its time limit, which depends on the machine.</summary>
    public bool TimedOut { get; init; }

    public int? DragCount => Drags?.Count;
}
