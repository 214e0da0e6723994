/*
 * Times the connection solver on a synthetic board, the shipped levels and a small board that can
 * also be enumerated in full, then times the drag solver's proofs. The evaluations go through
 * Measure, which repeats a closure and returns the median milliseconds per call and the bytes per
 * call; the printing code multiplies by 1000 for microseconds. A ConnectionSolver keeps the result
 * of its last evaluation, so connections, sides and completion are read after Measure returns and
 * before the next evaluation. The proofs report the elapsed time of their own solution.
 */
using System.Diagnostics;
using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;
using Calmora.Platform;

namespace Calmora.Bench;

/// <summary>
/// The connection solver alone (no scene): one evaluation of a 16 x 16 board of one colour with
/// an endpoint on every border side (complete, so connections, paths and every block's sides
/// are worked out; target under 1 ms), and of every shipped level at its start and once solved
/// (target under 0.1 ms); bytes allocated per evaluation once warm (target 0). For contrast,
/// the exhaustive enumeration on a 5 x 5 board of one colour. Then the fewest-drags proof of
/// the hardest shipped levels.
/// </summary>
internal static class SolverBench
{
    public static void Run()
    {
        LargeBoard();
        ShippedLevels();
        Exhaustive();
        Proofs();
    }

    /// <summary>
    /// Cells are indexed row * n + column, with row 0 at the bottom. The loop gives 4 * 16 = 64
    /// endpoints, and a corner cell gets two of them: cell 0 has one facing Bottom and one facing
    /// Left.
    /// </summary>
    private static void LargeBoard()
    {
        const int n = 16;
        var cells = new int[n * n];
        var endpoints = new List<SolverEndpoint>();
        for (var i = 0; i < n; i++)
        {
            endpoints.Add(new SolverEndpoint(i, 0, GridUtils.Direction.Bottom));
            endpoints.Add(new SolverEndpoint(i * n + n - 1, 0, GridUtils.Direction.Right));
            endpoints.Add(new SolverEndpoint((n - 1) * n + i, 0, GridUtils.Direction.Top));
            endpoints.Add(new SolverEndpoint(i * n, 0, GridUtils.Direction.Left));
        }
        var points = endpoints.ToArray();
        var solver = new ConnectionSolver();
        var (time, bytes) = Measure(() => solver.Evaluate(n, n, cells, points), 2000);
        Console.WriteLine($"16x16 one colour, {points.Length} endpoints, complete ({solver.Connections.Length} connections): {time * 1000:0.0} us per evaluation (target < 1000), {bytes:0.#} bytes (target 0)");

        var (noDetail, _) = Measure(() => solver.Evaluate(n, n, cells, points, ConnectionDetail.None), 2000);
        Console.WriteLine($"16x16 one colour, connected set and completion only: {noDetail * 1000:0.0} us per evaluation");

        // Stripes of two colours: half the endpoints unconnected, so the board is not complete.
        for (var i = 0; i < cells.Length; i++) cells[i] = (i / n) % 2;
        // The closure reads the same array that was just recoloured in place. As i / n is the row,
        // cells 0 to 15 are colour 0 and 16 to 31 are colour 1.
        var (striped, stripedBytes) = Measure(() => solver.Evaluate(n, n, cells, points), 2000);
        Console.WriteLine($"16x16 striped, not complete: {striped * 1000:0.0} us per evaluation, {stripedBytes:0.#} bytes");
    }

    /// <summary>
    /// Evaluates each level as it starts, then replays its recorded moves on a BoardModel and
    /// evaluates the resulting colours. Without a solutions file only the starts are measured.
    /// </summary>
    private static void ShippedLevels()
    {
        var root = DataAssets.FindRoot();
        var list = LevelFile.ReadLevelList(Path.Combine(root, "data", "LevelManagerData.json"));
        var solutionsPath = FindUp(Path.Combine("tools", "levels", "solutions.txt"));
        var solutions = solutionsPath is null ? null : File.ReadAllLines(solutionsPath);
        var solver = new ConnectionSolver();
        double worstStart = 0, worstSolved = 0, sumStart = 0, sumSolved = 0, worstBytes = 0;
        var solvedCount = 0;
        for (var i = 0; i < list.levelData.Count; i++)
        {
            var level = list.levelData[i];
            var columns = level.gridSize.x;
            var rows = level.gridSize.y;
            var cells = level.CellColors();
            var points = SolverEndpoint.FromLevel(level);
            var (start, startBytes) = Measure(() => solver.Evaluate(columns, rows, cells, points), 2000);
            worstStart = Math.Max(worstStart, start);
            sumStart += start;
            worstBytes = Math.Max(worstBytes, startBytes);
            // Line i of the file belongs to level i. Levels past its end add to the start figures
            // only, which is why the solved mean has its own count as divisor.
            if (solutions is null || i >= solutions.Length) continue;
            var model = new BoardModel(level);
            // Drops the text up to the first colon and splits the rest into moves, so "3: a; b;"
            // gives "a" and "b". With no colon IndexOf returns -1, and the whole line is read as
            // moves.
            foreach (var move in solutions[i][(solutions[i].IndexOf(':') + 1)..].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                model.Apply(BoardMove.Parse(move));
            }
            // Copied out once, before the timing, so that the copy does not count towards the
            // solver's time or bytes.
            var solved = model.State.ColorIds.ToArray();
            var (end, endBytes) = Measure(() => solver.Evaluate(columns, rows, solved, points), 2000);
            // Reflects the last evaluation inside Measure, which was of the solved board.
            if (!solver.IsComplete) Console.WriteLine($"level {i}: the recorded solution does not complete it");
            worstSolved = Math.Max(worstSolved, end);
            sumSolved += end;
            worstBytes = Math.Max(worstBytes, endBytes);
            solvedCount++;
        }
        Console.WriteLine($"shipped levels at the start: mean {sumStart / list.levelData.Count * 1000:0.00} us, worst {worstStart * 1000:0.00} us per evaluation (target < 100)");
        if (solvedCount > 0) Console.WriteLine($"shipped levels solved (connections and sides worked out): mean {sumSolved / solvedCount * 1000:0.00} us, worst {worstSolved * 1000:0.00} us (target < 100)");
        Console.WriteLine($"shipped levels: at most {worstBytes:0.#} bytes per evaluation once warm (target 0)");
    }

    private static void Exhaustive()
    {
        const int n = 5;
        var cells = new int[n * n];
        SolverEndpoint[] points = [new(0, 0, GridUtils.Direction.Left), new(n * n - 1, 0, GridUtils.Direction.Right)];
        var watch = Stopwatch.StartNew();
        // Timed as one cold run, while the solver's figure below is a warm median.
        var result = ExhaustiveConnectionSolver.Evaluate(n, n, cells, points, int.MaxValue);
        watch.Stop();
        var solver = new ConnectionSolver();
        var (time, _) = Measure(() => solver.Evaluate(n, n, cells, points), 2000);
        // The comparison is element by element, so both solvers must list the sides in the same
        // order to print True.
        Console.WriteLine($"5x5 one colour, corner to corner: every simple path ({result.Connections.Count} paths) {watch.Elapsed.TotalMilliseconds:0.0} ms; biconnected components {time * 1000:0.0} us; same sides: {result.Sides.SequenceEqual(solver.ConnectionSides.ToArray())}");
    }

    private static void Proofs()
    {
        var root = DataAssets.FindRoot();
        var list = LevelFile.ReadLevelList(Path.Combine(root, "data", "LevelManagerData.json"));
        // Keeps boards of at least 48 cells, such as 6 x 8, and the last four levels whatever
        // their size. The index is paired before filtering, so it still names the level's place in
        // the list.
        var hardest = list.levelData.Select((level, index) => (level, index)).Where(x => x.level.gridSize.x * x.level.gridSize.y >= 48 || x.index >= list.levelData.Count - 4).ToList();
        // Takes the last six in list order, not the six largest.
        foreach (var (level, index) in hardest.TakeLast(6))
        {
            foreach (var parallel in new[] { true, false })
            {
                // Each level is solved twice, first in parallel and then on one thread, to compare
                // the times. The 60 second limit is why Proven is printed beside the drag count.
                var solution = DragSolver.Solve(level, new DragSolverOptions { Parallel = parallel, TimeLimit = TimeSpan.FromSeconds(60) });
                Console.WriteLine($"level {index} ({level.gridSize}): fewest drags {solution.DragCount} proven {solution.Proven} in {solution.Elapsed.TotalSeconds:0.00} s ({(parallel ? $"{Environment.ProcessorCount} threads" : "1 thread")}, {solution.Nodes:N0} boards)");
            }
        }
    }

    /// <summary>Milliseconds per call (the median of 15 rounds) and bytes allocated per call, after a warm-up.</summary>
    private static (double milliseconds, double bytes) Measure(Func<bool> evaluate, int calls)
    {
        // Unmeasured calls first, so that compilation and first-use allocations weigh less on the
        // figures.
        for (var i = 0; i < 200; i++) evaluate();
        var rounds = new double[15];
        var watch = new Stopwatch();
        // Read after the array and stopwatch exist, so that neither is counted. The counter covers
        // this thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < rounds.Length; r++)
        {
            watch.Restart();
            // For 2000 calls this is 2000 / 15 + 1 = 134 a round, 2010 in total. The divisors
            // below repeat the expression and must change with it; the + 1 keeps a round from
            // being empty when calls is under 15.
            for (var i = 0; i < calls / rounds.Length + 1; i++) evaluate();
            watch.Stop();
            rounds[r] = watch.Elapsed.TotalMilliseconds / (calls / rounds.Length + 1);
        }
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / (rounds.Length * (calls / rounds.Length + 1));
        Array.Sort(rounds);
        // With 15 sorted rounds this is index 7, the middle one, so a few slow rounds do not move
        // the result.
        return (rounds[rounds.Length / 2], bytes);
    }

    /// <summary>
    /// Walks from the program's own folder up to the drive's root and returns the first match, or
    /// null when no parent holds the file.
    /// </summary>
    private static string? FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
