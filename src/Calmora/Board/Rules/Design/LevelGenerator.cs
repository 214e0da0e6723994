namespace Calmora.Board.Rules.Design;

/// <summary>
/// Makes levels: endpoints on random border sides, a solved board with a winding path of each
/// colour joining its endpoints and the other cells filled, then a scramble of random drags. A
/// candidate is kept only when it is not solved at the start and its proven fewest drags equal
/// the target. The same options and seed give the same levels.
/// </summary>
public static class LevelGenerator
{
    public static GeneratedLevel? Generate(GeneratorOptions options, Random random, Action<string>? progress = null)
    {
        Validate(options);
        for (var attempt = 1; attempt <= options.MaxAttempts; attempt++)
        {
            var solved = MakeSolvedBoard(options, random);
            if (solved is null) continue;
            var level = Scramble(solved, options, random);
            if (level is null) continue;
            var solution = DragSolver.Solve(level, new DragSolverOptions { MaxDrags = options.TargetDrags, TimeLimit = options.SolveLimit, MaxNodes = options.NodeBudget, Parallel = options.ParallelProof });
            // Which candidates are kept must not depend on the machine's speed: only the node budget may turn one down.
            if (solution.TimedOut)
            {
                throw new TimeoutException($"attempt {attempt}: proving a candidate took longer than {options.SolveLimit.TotalSeconds:0.#} s before its node budget was used up; give a longer time limit or a smaller node budget");
            }
            if (attempt % 10 == 0) progress?.Invoke($"  attempt {attempt}: last candidate needs {(solution.Proven ? solution.DragCount?.ToString() ?? "no solution" : "an unproven count")}");
            if (solution.Proven && solution.DragCount is { } count && count >= (options.MinimumDrags ?? options.TargetDrags) && count <= options.TargetDrags && solution.Nodes <= options.NodeBudget)
            {
                level.fewest = solution.DragCount;
                return new GeneratedLevel(level, solution.Drags!, attempt);
            }
        }
        return null;
    }

    public static IEnumerable<GeneratedLevel> GenerateMany(GeneratorOptions options, int count, Action<string>? progress = null, HashSet<string>? seen = null)
    {
        var random = new Random(options.Seed);
        seen ??= [];
        var made = 0;
        var failures = 0;
        while (made < count && failures < 3)
        {
            var level = Generate(options, random, progress);
            if (level is null)
            {
                failures++;
                progress?.Invoke($"no level found in {options.MaxAttempts} attempts");
                continue;
            }
            if (!seen.Add(LevelFile.Fingerprint(level.Level))) continue;
            made++;
            progress?.Invoke($"level {made} of {count}: {options.TargetDrags} drags after {level.Attempts} attempts");
            yield return level;
        }
    }

    private static void Validate(GeneratorOptions options)
    {
        if (options.Columns < 2 || options.Rows < 2) throw new ArgumentException("levels need at least 2 columns and 2 rows");
        if (options.Columns * options.Rows > PackedBoard.MAX_CELLS) throw new ArgumentException($"levels of more than {PackedBoard.MAX_CELLS} cells cannot be searched");
        if (options.Colors < 1) throw new ArgumentException("levels need at least one colour");
        if (options.EndpointsPerColor < 2) throw new ArgumentException("every colour needs at least two endpoints");
        if (options.TargetDrags < 1) throw new ArgumentException("the target is at least one drag");
        if (options.MinimumDrags is { } least && (least < 1 || least > options.TargetDrags)) throw new ArgumentException("the fewest drags kept lie between one and the target");
        var slots = 2 * (options.Columns + options.Rows) - 4;
        if (options.Colors * options.EndpointsPerColor > slots) throw new ArgumentException($"{options.Colors * options.EndpointsPerColor} endpoints do not fit on the {slots} border cells");
    }

    /// <summary>A solved level: each colour's endpoints joined by a path of that colour, or null when the paths did not fit.</summary>
    internal static LevelData? MakeSolvedBoard(GeneratorOptions options, Random random)
    {
        var columns = options.Columns;
        var rows = options.Rows;
        var n = columns * rows;
        var owner = new int[n];
        Array.Fill(owner, -1);

        // Endpoints: border sides in the order met walking round the board. Colours are laid
        // out so that no two colours interleave along the border (a non-crossing pattern),
        // since interleaved pairs could never all be joined without crossing paths.
        var ring = BorderRing(columns, rows);
        var total = options.Colors * options.EndpointsPerColor;
        var labels = NonCrossing(Enumerable.Range(0, options.Colors).OrderBy(_ => random.Next()).ToList(), options.EndpointsPerColor, random);
        var chosen = PickRingSlots(ring, total, random);
        if (chosen is null) return null;
        var offset = random.Next(total);
        var groups = Enumerable.Range(0, options.Colors).Select(c => new GridEndPointData(c, [])).ToList();
        for (var i = 0; i < total; i++)
        {
            var (cell, side) = ring[chosen[(i + offset) % total]];
            groups[labels[i]].endpointData.Add(new EndpointData(cell, side));
            owner[cell] = labels[i];
        }
        const int minimumSpread = 2;
        foreach (var group in groups)
        {
            var points = group.endpointData;
            for (var a = 0; a < points.Count; a++)
            {
                for (var b = a + 1; b < points.Count; b++)
                {
                    if (Distance(points[a].id, points[b].id, columns) < minimumSpread) return null;
                }
            }
        }

        // Paths: each further endpoint of a colour joins the cells that colour already holds,
        // along a cheapest route under random cell costs, through cells nobody owns. Colours
        // with endpoints close together go first; a failed layout is tried again in a new order.
        var endpointOwner = (int[])owner.Clone();
        var routed = false;
        for (var layout = 0; layout < 8 && !routed; layout++)
        {
            Array.Copy(endpointOwner, owner, n);
            var order = Enumerable.Range(0, options.Colors).OrderBy(c => Span(groups[c].endpointData, columns) + random.NextDouble() * (1 + layout)).ToList();
            routed = true;
            foreach (var color in order)
            {
                var points = groups[color].endpointData;
                var tree = new HashSet<int> { points[0].id };
                for (var k = 1; k < points.Count && routed; k++)
                {
                    var route = Route(points[k].id, tree, owner, color, columns, rows, random);
                    if (route is null)
                    {
                        routed = false;
                        break;
                    }
                    foreach (var cell in route)
                    {
                        owner[cell] = color;
                        tree.Add(cell);
                    }
                }
                if (!routed) break;
            }
        }
        if (!routed) return null;

        var fill = options.FillColors ?? Math.Max(2, options.Colors);
        var colors = new int[n];
        for (var cell = 0; cell < n; cell++) colors[cell] = owner[cell] >= 0 ? owner[cell] : -1;
        for (var cell = 0; cell < n; cell++)
        {
            if (colors[cell] >= 0) continue;
            var neighbours = GridUtils.AllDirections.ToArray().Select(d => GridUtils.Neighbour(cell, d, columns, rows)).Where(c => c >= 0 && colors[c] >= 0).ToArray();
            colors[cell] = neighbours.Length > 0 && random.NextDouble() < options.Clumping ? colors[neighbours[random.Next(neighbours.Length)]] : random.Next(fill);
        }
        return new LevelData
        {
            gridSize = new GridSize(columns, rows),
            gridEndPointsData = groups,
            blocksData = colors.Select(c => new BlocksData(c, BlockType.Default)).ToList(),
        };
    }

    private static LevelData? Scramble(LevelData solved, GeneratorOptions options, Random random)
    {
        var columns = solved.gridSize.x;
        var rows = solved.gridSize.y;
        var colors = solved.CellColors();
        Drag? previous = null;
        for (var k = 0; k < options.TargetDrags; k++)
        {
            Drag move;
            do
            {
                var isRow = random.Next(2) == 0;
                move = isRow ? new Drag(true, random.Next(rows), random.Next(1, columns)) : new Drag(false, random.Next(columns), random.Next(1, rows));
            }
            while (previous is { } p && p.IsRow == move.IsRow && p.Line == move.Line);
            colors = BoardMoves.Slid<int>(colors, columns, rows, move.IsRow, move.Line, move.Shift);
            previous = move;
        }
        var level = solved.Clone();
        for (var cell = 0; cell < colors.Length; cell++) level.blocksData[cell].colorId = colors[cell];
        return new ConnectionSolver().Evaluate(level, ConnectionDetail.None) ? null : level;
    }

    private static List<int>? Route(int from, HashSet<int> tree, int[] owner, int color, int columns, int rows, Random random)
    {
        var n = columns * rows;
        var cost = new double[n];
        for (var i = 0; i < n; i++) cost[i] = 1 + random.NextDouble() * 3;
        var distance = new double[n];
        Array.Fill(distance, double.PositiveInfinity);
        var previous = new int[n];
        Array.Fill(previous, -1);
        var queue = new PriorityQueue<int, double>();
        distance[from] = 0;
        queue.Enqueue(from, 0);
        while (queue.TryDequeue(out var cell, out var d))
        {
            if (d > distance[cell]) continue;
            if (tree.Contains(cell))
            {
                var path = new List<int>();
                for (var c = cell; c >= 0; c = previous[c]) path.Add(c);
                return path;
            }
            foreach (var direction in GridUtils.AllDirections)
            {
                var next = GridUtils.Neighbour(cell, direction, columns, rows);
                if (next < 0 || (owner[next] >= 0 && owner[next] != color)) continue;
                var nd = d + cost[next];
                if (nd >= distance[next]) continue;
                distance[next] = nd;
                previous[next] = cell;
                queue.Enqueue(next, nd);
            }
        }
        return null;
    }

    /// <summary>Every border side of the board as (cell, side), walking round: bottom row left to right, right column upwards, top row right to left, left column downwards.</summary>
    internal static List<(int cell, GridUtils.Direction side)> BorderRing(int columns, int rows)
    {
        var ring = new List<(int, GridUtils.Direction)>();
        for (var c = 0; c < columns; c++) ring.Add((c, GridUtils.Direction.Bottom));
        for (var r = 0; r < rows; r++) ring.Add((r * columns + columns - 1, GridUtils.Direction.Right));
        for (var c = columns - 1; c >= 0; c--) ring.Add(((rows - 1) * columns + c, GridUtils.Direction.Top));
        for (var r = rows - 1; r >= 0; r--) ring.Add((r * columns, GridUtils.Direction.Left));
        return ring;
    }

    /// <summary>
    /// A cyclic sequence of colour labels, <paramref name="perColor"/> of each, in which no two
    /// colours interleave: the first colour's endpoints cut the ring into gaps, and the other
    /// colours are shared out among the gaps, each gap laid out the same way.
    /// </summary>
    private static List<int> NonCrossing(List<int> colors, int perColor, Random random)
    {
        var sequence = new List<int>();
        if (colors.Count == 0) return sequence;
        var gaps = new List<int>[perColor];
        for (var g = 0; g < perColor; g++) gaps[g] = [];
        foreach (var other in colors.Skip(1)) gaps[random.Next(perColor)].Add(other);
        for (var g = 0; g < perColor; g++)
        {
            sequence.Add(colors[0]);
            sequence.AddRange(NonCrossing(gaps[g], perColor, random));
        }
        return sequence;
    }

    /// <summary>
    /// Indices of <paramref name="count"/> ring slots on distinct cells, in ring order, spread
    /// roughly evenly round the ring with some jitter.
    /// </summary>
    private static List<int>? PickRingSlots(List<(int cell, GridUtils.Direction side)> ring, int count, Random random)
    {
        var spacing = ring.Count / (double)count;
        for (var attempt = 0; attempt < 50; attempt++)
        {
            var start = random.NextDouble() * ring.Count;
            var picked = new List<int>();
            for (var i = 0; i < count; i++)
            {
                var position = start + i * spacing + (random.NextDouble() - 0.5) * spacing * 0.8;
                picked.Add(((int)Math.Floor(position) % ring.Count + ring.Count) % ring.Count);
            }
            picked.Sort();
            if (picked.Distinct().Count() == count && picked.Select(i => ring[i].cell).Distinct().Count() == count) return picked;
        }
        return null;
    }

    private static int Span(List<EndpointData> points, int columns)
    {
        var span = 0;
        for (var a = 0; a < points.Count; a++)
        {
            for (var b = a + 1; b < points.Count; b++) span = Math.Max(span, Distance(points[a].id, points[b].id, columns));
        }
        return span;
    }

    private static int Distance(int a, int b, int columns) => Math.Abs(a / columns - b / columns) + Math.Abs(a % columns - b % columns);
}
