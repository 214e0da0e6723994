using System.Diagnostics;
using System.Numerics;

namespace Calmora.Board.Rules.Design;

/// <summary>
/// Finds the fewest drags that solve a level, a drag sliding one row or one column by any
/// number of cells with wrap. Iterative deepening (IDA*) over packed boards: drags of one
/// kind on different lines commute, so consecutive rows (and consecutive columns) are taken in
/// increasing line order and never the same line twice in a row; the bound is the fewest rows
/// and columns that cover every endpoint cell holding a wrong colour. The last drag is only
/// tried on the lines that can still fix every wrong cell. Branches of each depth are
/// searched in parallel, but the solution reported is the first in move order, so the result
/// does not depend on thread timing.
/// </summary>
public static class DragSolver
{
    public static DragSolution Solve(LevelData level, DragSolverOptions? options = null)
    {
        options ??= new DragSolverOptions();
        var clock = Stopwatch.StartNew();
        var board = new PackedBoard(level);
        if (board.IsSolved(board.Start))
        {
            return new DragSolution { Proven = true, Drags = [], LowerBound = 0, Elapsed = clock.Elapsed };
        }
        if (board.AllEndpointCells == 0)
        {
            return new DragSolution { Proven = true, Drags = null, LowerBound = int.MaxValue, Elapsed = clock.Elapsed, Note = "a level without endpoints is never complete" };
        }

        if (ShortOfBlocks(board) is { } shortage)
        {
            return new DragSolution { Proven = true, Drags = null, LowerBound = int.MaxValue, Elapsed = clock.Elapsed, Note = shortage };
        }

        var deadline = clock.Elapsed + options.TimeLimit;
        var start = Math.Max(1, board.Cover.LinesToCover(board.WrongCells(board.Start)));
        long nodes = 0;
        for (var depth = start; depth <= options.MaxDrags; depth++)
        {
            var outcome = SearchDepth(board, depth, options, clock, deadline, ref nodes);
            if (outcome.solution is not null)
            {
                return new DragSolution { Proven = true, Drags = outcome.solution, LowerBound = depth, Nodes = nodes, Elapsed = clock.Elapsed };
            }
            if (outcome.stopped && options.Cancellation.IsCancellationRequested)
            {
                // Whoever cancelled wants no answer: the quick search for one is not run either.
                return new DragSolution { Proven = false, Drags = null, LowerBound = depth, Nodes = nodes, Elapsed = clock.Elapsed, Note = $"cancelled while trying {depth} drags" };
            }
            if (outcome.stopped)
            {
                var best = BeamSearch.Find(board, depth, TimeSpan.FromSeconds(Math.Clamp(options.TimeLimit.TotalSeconds / 2, 0.5, 10)));
                return new DragSolution
                {
                    Proven = false,
                    Drags = best,
                    LowerBound = depth,
                    Nodes = nodes,
                    Elapsed = clock.Elapsed,
                    Note = $"time limit of {options.TimeLimit.TotalSeconds:0.#} s reached while trying {depth} drags",
                    TimedOut = true,
                };
            }
            options.Progress?.Invoke(depth, nodes, clock.Elapsed);
            if (nodes > options.MaxNodes)
            {
                return new DragSolution
                {
                    Proven = false,
                    Drags = null,
                    LowerBound = depth + 1,
                    Nodes = nodes,
                    Elapsed = clock.Elapsed,
                    Note = $"node budget of {options.MaxNodes:N0} boards used up after {depth} drags",
                };
            }
        }
        return new DragSolution
        {
            Proven = false,
            Drags = BeamSearch.Find(board, options.MaxDrags + 1, TimeSpan.FromSeconds(2)),
            LowerBound = options.MaxDrags + 1,
            Nodes = nodes,
            Elapsed = clock.Elapsed,
            Note = $"no solution of {options.MaxDrags} drags or fewer",
        };
    }

    /// <summary>
    /// Why no drags can ever solve the level, or null: drags never change how many blocks a
    /// colour has, and an endpoint can only be joined to its nearest other endpoint of its
    /// colour by at least as many blocks as the cells between them, both ends included.
    /// </summary>
    internal static string? ShortOfBlocks(PackedBoard board)
    {
        if (board.AllEndpointCells == 0) return "the level has no endpoints";
        if (board.HasMixedCells) return null;
        for (var t = 0; t < board.Width; t++)
        {
            var ends = board.EndpointCellsOf(t);
            if ((ends & (ends - 1)) == 0 && !board.HasSharedCell(t)) return $"colour {board.TrackedColors[t]} has a single endpoint, which nothing can join";
        }
        for (var t = 0; t < board.Width; t++)
        {
            var blocks = BitOperations.PopCount(board.Start[t]);
            var cells = new List<int>();
            for (var bits = board.EndpointCellsOf(t); bits != 0; bits &= bits - 1) cells.Add(BitOperations.TrailingZeroCount(bits));
            var needed = 0;
            foreach (var cell in cells)
            {
                var nearest = board.HasSharedCell(t) && IsShared(board, t, cell) ? 1 : int.MaxValue;
                foreach (var other in cells)
                {
                    if (other == cell) continue;
                    var distance = Math.Abs(cell / board.Columns - other / board.Columns) + Math.Abs(cell % board.Columns - other % board.Columns);
                    nearest = Math.Min(nearest, distance + 1);
                }
                if (nearest != int.MaxValue) needed = Math.Max(needed, nearest);
            }
            if (blocks < needed) return $"colour {board.TrackedColors[t]} has {blocks} block(s); joining its endpoints takes at least {needed}";
        }
        return null;
    }

    private static bool IsShared(PackedBoard board, int t, int cell) => board.HasSharedCell(t) && board.IsSharedCell(t, cell);

    /// <summary>Whether the drags, applied in order to the level's start, solve it (and not before the last).</summary>
    public static bool Replays(LevelData level, IReadOnlyList<Drag> drags)
    {
        var board = new PackedBoard(level);
        var state = board.Start.ToArray();
        var next = new ulong[state.Length];
        foreach (var drag in drags)
        {
            board.Apply(state, next, drag);
            (state, next) = (next, state);
        }
        return board.IsSolved(state);
    }

    private static (Drag[]? solution, bool stopped) SearchDepth(PackedBoard board, int depth, DragSolverOptions options, Stopwatch clock, TimeSpan deadline, ref long nodes)
    {
        // Branches: the canonical prefixes of two drags (or one when the depth is one).
        var prefixLength = depth >= 3 ? 2 : 1;
        var prefixes = new List<Drag[]>();
        foreach (var first in board.Moves)
        {
            if (prefixLength == 1)
            {
                prefixes.Add([first]);
                continue;
            }
            foreach (var second in board.Moves)
            {
                if (Follows(first, second)) prefixes.Add([first, second]);
            }
        }

        var solutions = new Drag[prefixes.Count][];
        var branchNodes = new long[prefixes.Count];
        var bestBranch = int.MaxValue;
        var stop = 0;

        void RunBranch(int index)
        {
            if (index > Volatile.Read(ref bestBranch) || Volatile.Read(ref stop) != 0) return;
            var worker = new Worker(board, depth, clock, deadline, options.Cancellation, () => index > Volatile.Read(ref bestBranch) || Volatile.Read(ref stop) != 0);
            var found = worker.Run(prefixes[index]);
            branchNodes[index] = worker.Nodes;
            if (worker.TimedOut) Interlocked.Exchange(ref stop, 1);
            if (found is null) return;
            solutions[index] = found;
            int seen;
            while (index < (seen = Volatile.Read(ref bestBranch)) && Interlocked.CompareExchange(ref bestBranch, index, seen) != seen)
            {
            }
        }

        if (options.Parallel && prefixes.Count > 1)
        {
            System.Threading.Tasks.Parallel.For(0, prefixes.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.MaxThreads) }, RunBranch);
        }
        else
        {
            for (var i = 0; i < prefixes.Count; i++) RunBranch(i);
        }
        // Every branch before the best one ran to its end, so the best branch is final, and the
        // boards of the branches up to it are counted: a number that does not depend on timing.
        var counted = bestBranch != int.MaxValue ? bestBranch + 1 : prefixes.Count;
        for (var i = 0; i < counted; i++) nodes += branchNodes[i];
        if (bestBranch != int.MaxValue) return (solutions[bestBranch], false);
        return (null, stop != 0);
    }

    /// <summary>Whether <paramref name="next"/> may follow <paramref name="previous"/> in a canonical sequence.</summary>
    internal static bool Follows(Drag previous, Drag next)
    {
        if (previous.IsRow != next.IsRow) return true;
        return next.Line > previous.Line;
    }

    private sealed class Worker(PackedBoard board, int depth, Stopwatch clock, TimeSpan deadline, CancellationToken cancellation, Func<bool> superseded)
    {
        private readonly ulong[] states = new ulong[(depth + 1) * board.Width];
        private readonly Drag[] path = new Drag[depth];
        private readonly int width = board.Width;
        private readonly LineCover cover = board.Cover;
        private int checkCountdown = 4096;
        private bool abort;

        public long Nodes { get; private set; }

        public bool TimedOut { get; private set; }

        public Drag[]? Run(Drag[] prefix)
        {
            board.Start.CopyTo(states, 0);
            for (var i = 0; i < prefix.Length; i++)
            {
                var from = states.AsSpan(i * width, width);
                var to = states.AsSpan((i + 1) * width, width);
                board.Apply(from, to, prefix[i]);
                if (to.SequenceEqual(from)) return null;
                path[i] = prefix[i];
                Nodes++;
            }
            var level = prefix.Length;
            var remaining = depth - level;
            var state = states.AsSpan(level * width, width);
            if (remaining == 0) return board.IsSolved(state) ? [.. path] : null;
            if (cover.LinesToCover(board.WrongCells(state)) > remaining) return null;
            return Search(level, prefix[^1]) ? [.. path] : null;
        }

        private bool Search(int level, Drag previous)
        {
            var remaining = depth - level;
            var state = states.AsSpan(level * width, width);
            var child = states.AsSpan((level + 1) * width, width);

            if (--checkCountdown <= 0)
            {
                checkCountdown = 4096;
                if (clock.Elapsed > deadline || cancellation.IsCancellationRequested)
                {
                    TimedOut = true;
                    abort = true;
                }
                else if (superseded())
                {
                    abort = true;
                }
            }
            if (abort) return false;

            if (remaining == 1) return SearchLast(level, previous, state, child);

            var moves = board.Moves;
            // Drags that may follow: rows after the previous row (or every row after a column), then columns likewise.
            var rowsFrom = previous.IsRow ? board.FirstMoveOf(true, previous.Line + 1) : 0;
            var columnsFrom = previous.IsRow ? board.RowMovesEnd : board.FirstMoveOf(false, previous.Line + 1);
            for (var i = rowsFrom; i < moves.Length; i++)
            {
                if (i == board.RowMovesEnd && i < columnsFrom) i = columnsFrom;
                if (i >= moves.Length) break;
                var move = moves[i];
                board.Apply(state, child, i);
                Nodes++;
                if (child.SequenceEqual(state)) continue;
                if (cover.CoverExceeds(board.WrongCells(child), remaining - 1)) continue;
                path[level] = move;
                if (Search(level + 1, move)) return true;
                if (abort) return false;
            }
            return false;
        }

        /// <summary>
        /// The last drag must move a line that holds every wrong endpoint cell: with wrong cells
        /// in one row only that row, in one column only that column, with one wrong cell both
        /// its row and its column, and with none any line.
        /// </summary>
        private bool SearchLast(int level, Drag previous, ReadOnlySpan<ulong> state, Span<ulong> child)
        {
            var wrong = board.WrongCells(state);
            var rowsHit = cover.RowsOf(wrong);
            var columnsHit = cover.ColumnsOf(wrong);
            var singleRow = wrong != 0 && (rowsHit & (rowsHit - 1)) == 0 ? BitOperations.TrailingZeroCount(rowsHit) : -1;
            var singleColumn = wrong != 0 && (columnsHit & (columnsHit - 1)) == 0 ? BitOperations.TrailingZeroCount(columnsHit) : -1;
            if (wrong != 0 && singleRow < 0 && singleColumn < 0) return false;
            // On a board where endpoints of different colours share a cell a colour can count
            // through another, so no line is ruled out there for holding too few colours.
            if (wrong == 0) return TryLast(level, previous, state, child, 0, board.Moves.Length, board.HasMixedCells ? 0 : board.UnsolvedColors(state));
            if (singleRow >= 0 && (!previous.IsRow || singleRow > previous.Line))
            {
                if (TryLast(level, previous, state, child, board.FirstMoveOf(true, singleRow), board.FirstMoveOf(true, singleRow + 1), 0)) return true;
            }
            if (singleColumn >= 0 && (previous.IsRow || singleColumn > previous.Line))
            {
                if (TryLast(level, previous, state, child, board.FirstMoveOf(false, singleColumn), board.FirstMoveOf(false, singleColumn + 1), 0)) return true;
            }
            return false;
        }

        /// <summary>Tries the drags from..to as the last; each must move a line holding every colour in <paramref name="unsolved"/>.</summary>
        private bool TryLast(int level, Drag previous, ReadOnlySpan<ulong> state, Span<ulong> child, int from, int to, ulong unsolved)
        {
            var moves = board.Moves;
            for (var i = from; i < to; i++)
            {
                var move = moves[i];
                if (!Follows(previous, move)) continue;
                if (unsolved != 0 && !board.LineHolds(state, move, unsolved)) continue;
                board.Apply(state, child, i);
                Nodes++;
                if (!board.IsSolved(child)) continue;
                path[level] = move;
                return true;
            }
            return false;
        }
    }
}
