using Calmora.Board.Rules.Design;
using Calmora.Shared;

namespace Calmora.Board.Rules;

/// <summary>
/// The rules a level must keep. <see cref="CheckData"/> holds the rules the board relies on
/// (enough blocks, colour ids every palette has, endpoints on border sides of real cells) and
/// is cheap enough to run when levels are loaded; <see cref="Check"/> adds the rules of good
/// content (two endpoints per colour at least, no two endpoints on one side of one cell, not
/// solved when shown, solvable). Each problem names the level and the rule.
/// </summary>
public static class LevelRules
{
    public const string REQUIRED_FIELD = "required-field";
    public const string GRID_SIZE = "grid-size";

    /// <summary>The most columns, and the most rows, a board may have; far past what fits a screen, and small enough that cell counts never overflow.</summary>
    public const int MAX_SIDE = 64;
    public const string BLOCK_COUNT = "block-count";
    public const string COLOR_IDS = "colour-ids";
    public const string ENDPOINT_CELL = "endpoint-cell";
    public const string ENDPOINT_SIDE = "endpoint-side";
    public const string ENDPOINT_PAIRS = "endpoint-pairs";
    public const string ENDPOINT_OVERLAP = "endpoint-overlap";
    public const string ENDPOINT_COUNT = "endpoint-count";
    public const string SOLVED_AT_START = "solved-at-start";
    public const string SOLVABLE = "solvable";
    public const string FEWEST = "fewest";

    /// <summary>The node budget of the proof of a level's fewest, as the generator's.</summary>
    public const long FEWEST_NODE_BUDGET = 150_000_000;

    /// <summary>One line per rule, for tool help.</summary>
    public static readonly IReadOnlyList<(string rule, string meaning)> Descriptions =
    [
        (REQUIRED_FIELD, "the level gives gridSize with x and y, a colorId for each block and endpoint group, and an id and a direction for each endpoint (checked when the file is read)"),
        (GRID_SIZE, $"the board has 1 to {MAX_SIDE} columns and 1 to {MAX_SIDE} rows"),
        (BLOCK_COUNT, "blocksData holds at least columns x rows entries"),
        (COLOR_IDS, "every colorId of blocks and endpoints has a colour in every palette"),
        (ENDPOINT_CELL, "every endpoint id is a cell of the board"),
        (ENDPOINT_SIDE, "every endpoint sits on a border side of its cell"),
        (ENDPOINT_PAIRS, "every colour with endpoints has at least two"),
        (ENDPOINT_OVERLAP, "no two endpoints share a cell and a side"),
        (ENDPOINT_COUNT, "no more endpoints than the board has border sides"),
        (SOLVED_AT_START, "the level is not already solved when it is shown"),
        (SOLVABLE, "some sequence of drags solves the level"),
        (FEWEST, "the level's fewest, when it gives one, is the fewest drags that solve it, as the drag search proves"),
    ];

    /// <summary>
    /// The rules the board relies on. <paramref name="palettes"/> may be null, in which case
    /// colour ids are only checked for being not negative.
    /// </summary>
    public static List<LevelProblem> CheckData(LevelData level, string label, ColorData? palettes)
    {
        var problems = new List<LevelProblem>();
        var columns = level.gridSize.x;
        var rows = level.gridSize.y;
        if (columns < 1 || rows < 1)
        {
            problems.Add(new(label, GRID_SIZE, $"gridSize is {columns} x {rows}; a board needs at least one column and one row"));
            return problems;
        }
        if (columns > MAX_SIDE || rows > MAX_SIDE)
        {
            problems.Add(new(label, GRID_SIZE, $"gridSize is {columns} x {rows}; a board has at most {MAX_SIDE} columns and {MAX_SIDE} rows"));
            return problems;
        }
        var cells = columns * rows;
        if (level.blocksData.Count < cells)
        {
            problems.Add(new(label, BLOCK_COUNT, $"blocksData has {level.blocksData.Count} entries for a board of {columns} x {rows} = {cells} cells"));
        }

        var paletteColors = palettes is { palettes.Count: > 0 } ? palettes.CommonBlockColorCount() : int.MaxValue;
        void CheckColor(int colorId, string what)
        {
            if (colorId < 0)
            {
                problems.Add(new(label, COLOR_IDS, $"{what} has colorId {colorId}; colour ids start at 0"));
                return;
            }
            if (colorId < paletteColors || palettes is null) return;
            var lacking = palettes.palettes.Select((p, i) => (p, i, count: p?.blockColors?.Count ?? 0)).Where(x => x.count <= colorId)
                .Select(x => $"{x.i} \"{x.p?.refName}\" ({x.count} colours)");
            problems.Add(new(label, COLOR_IDS, $"{what} has colorId {colorId}, which palette {string.Join(", ", lacking)} lacks"));
        }

        for (var i = 0; i < Math.Min(cells, level.blocksData.Count); i++) CheckColor(level.blocksData[i].colorId, $"the block of cell {i}");
        // More endpoints than border sides must share sides; such a level is refused before its endpoints are paired up.
        var borderSides = 2 * (columns + rows);
        var endpointCount = level.gridEndPointsData.Sum(g => (long)g.endpointData.Count);
        if (endpointCount > borderSides)
        {
            problems.Add(new(label, ENDPOINT_COUNT, $"{endpointCount} endpoints, but a board of {columns} x {rows} has only {borderSides} border sides"));
            return problems;
        }
        var index = 0;
        foreach (var group in level.gridEndPointsData)
        {
            CheckColor(group.colorId, $"endpoint group {level.gridEndPointsData.IndexOf(group)}");
            foreach (var endpoint in group.endpointData)
            {
                var what = $"endpoint {index} (colour {group.colorId}, cell {endpoint.id}, {endpoint.direction})";
                if ((uint)endpoint.id >= (uint)cells)
                {
                    problems.Add(new(label, ENDPOINT_CELL, $"{what} is not on the board; cell ids run from 0 to {cells - 1}"));
                }
                else if (!GridUtils.IsDefined(endpoint.direction))
                {
                    problems.Add(new(label, ENDPOINT_SIDE, $"{what}: {(int)endpoint.direction} is not a side (Top, Right, Bottom, Left)"));
                }
                else if (!GridUtils.IsBorderSide(endpoint.id, endpoint.direction, columns, rows))
                {
                    problems.Add(new(label, ENDPOINT_SIDE, $"{what} is inside the board: cell {endpoint.id} (row {endpoint.id / columns}, column {endpoint.id % columns}) is not on the {BorderName(endpoint.direction)}"));
                }
                index++;
            }
        }
        return problems;
    }

    /// <summary>Options of <see cref="Check"/>.</summary>
    public sealed class CheckOptions
    {
        public ColorData? Palettes { get; init; }

        /// <summary>Whether to search for a solution (the slowest rule).</summary>
        public bool CheckSolvable { get; init; } = true;

        /// <summary>Time the solvability search may take per level.</summary>
        public TimeSpan SolveLimit { get; init; } = TimeSpan.FromSeconds(10);

        /// <summary>
        /// Boards the proof of a level's fewest may visit: the generator's budget, so that every
        /// level it made is proven, whatever the machine's speed (no time limit applies to it).
        /// </summary>
        public long FewestNodeBudget { get; init; } = FEWEST_NODE_BUDGET;
    }

    /// <summary>Every rule: those of <see cref="CheckData"/>, then those of good content.</summary>
    public static List<LevelProblem> Check(LevelData level, string label, CheckOptions? options = null)
    {
        options ??= new CheckOptions();
        var problems = CheckData(level, label, options.Palettes);

        var counts = new Dictionary<int, int>();
        foreach (var (colorId, _) in level.EndpointsInOrder()) counts[colorId] = counts.GetValueOrDefault(colorId) + 1;
        foreach (var (colorId, count) in counts.OrderBy(c => c.Key))
        {
            if (count < 2) problems.Add(new(label, ENDPOINT_PAIRS, $"colour {colorId} has {count} endpoint; it can never be connected"));
        }
        if (counts.Count == 0) problems.Add(new(label, ENDPOINT_PAIRS, "the level has no endpoints; it can never be completed"));

        var places = new Dictionary<(int, GridUtils.Direction), int>();
        var index = 0;
        foreach (var (_, endpoint) in level.EndpointsInOrder())
        {
            if (places.TryGetValue((endpoint.id, endpoint.direction), out var first))
            {
                problems.Add(new(label, ENDPOINT_OVERLAP, $"endpoints {first} and {index} both sit on the {endpoint.direction} side of cell {endpoint.id}"));
            }
            else
            {
                places[(endpoint.id, endpoint.direction)] = index;
            }
            index++;
        }

        // Solving needs a well-formed board.
        if (problems.Any(p => p.Rule is GRID_SIZE or BLOCK_COUNT or ENDPOINT_CELL or ENDPOINT_SIDE or ENDPOINT_COUNT)) return problems;

        if (new ConnectionSolver().Evaluate(level, ConnectionDetail.None))
        {
            problems.Add(new(label, SOLVED_AT_START, "every endpoint is already connected when the level is shown"));
            return problems;
        }
        if (!options.CheckSolvable || counts.Values.Any(c => c < 2) || counts.Count == 0) return problems;
        if (level.gridSize.x * level.gridSize.y > PackedBoard.MAX_CELLS)
        {
            problems.Add(new(label, SOLVABLE, $"the board has more than {PackedBoard.MAX_CELLS} cells; solvability was not checked"));
            return problems;
        }
        // The proof of the fewest drags settles solvability too.
        if (level.fewest is not null) return CheckFewest(level, label, options, problems);
        // A quick search for any solution settles nearly every level; the proof search decides the rest.
        var board = new PackedBoard(level);
        if (DragSolver.ShortOfBlocks(board) is null && BeamSearch.Find(board, 1, TimeSpan.FromSeconds(Math.Min(1, options.SolveLimit.TotalSeconds))) is not null) return problems;
        var solution = DragSolver.Solve(level, new DragSolverOptions { TimeLimit = options.SolveLimit });
        if (!solution.Solved) problems.Add(Unsolvable(label, solution));
        return problems;
    }

    private static LevelProblem Unsolvable(string label, DragSolution solution) => new(label, SOLVABLE, solution.Proven
        ? "no sequence of drags solves the level"
        : $"no solution found ({solution.Note}; every solution needs at least {solution.LowerBound} drags)");

    /// <summary>The level's fewest against the drag search's proof.</summary>
    private static List<LevelProblem> CheckFewest(LevelData level, string label, CheckOptions options, List<LevelProblem> problems)
    {
        var given = level.fewest!.Value;
        // Only the node budget may stop the proof, so that its verdict is the same on every machine.
        var solution = DragSolver.Solve(level, new DragSolverOptions { TimeLimit = TimeSpan.MaxValue / 4, MaxNodes = options.FewestNodeBudget });
        if (!solution.Solved && solution.Proven)
        {
            problems.Add(Unsolvable(label, solution));
            return problems;
        }
        if (!solution.Proven)
        {
            var most = solution.DragCount is { } found ? $", at most {found}" : "";
            problems.Add(new(label, FEWEST, $"fewest is {given}, which the drag search could not prove ({solution.Note}; at least {solution.LowerBound}{most})"));
        }
        else if (solution.DragCount != given)
        {
            problems.Add(new(label, FEWEST, $"fewest is {given}, but the fewest drags that solve the level are {solution.DragCount}"));
        }
        return problems;
    }

    private static string BorderName(GridUtils.Direction direction) => direction switch
    {
        GridUtils.Direction.Top => "top row",
        GridUtils.Direction.Bottom => "bottom row",
        GridUtils.Direction.Left => "left column",
        _ => "right column",
    };
}
