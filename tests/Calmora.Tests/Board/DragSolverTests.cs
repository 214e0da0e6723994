/*
 * Checks that the drag solver finds the fewest row and column slides that join a level's
 * endpoints, and that the packed board and the level generator agree with it. Small levels come
 * from the Level helper, and their answers are compared with worked cases or with BreadthFirst, a
 * plain exhaustive search over cell arrays. A found solution is also replayed on the level, so a
 * right count with wrong drags still fails. Random levels use fixed seeds, which makes a failure
 * repeatable.
 */
using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;
using Calmora.LevelTools;
using static Calmora.Board.Rules.GridUtils;

namespace Calmora.Tests.Board;

public class DragSolverTests
{
    /// <summary>
    /// Cells are listed from the bottom row up, left to right, so the index is row * columns +
    /// column. In "one row drag" the list reads 1 0 1, then 0 1 1, then 1 0 1 at the top. Sliding
    /// the middle row one cell right turns it into 1 0 1, which fills column 1 with colour 0
    /// between its two endpoints.
    /// </summary>
    private static LevelData Level(int columns, int rows, int[] cellsBottomFirst, params (int color, (int cell, Direction side)[] points)[] groups) => new()
    {
        gridSize = new GridSize(columns, rows),
        gridEndPointsData = groups.Select(g => new GridEndPointData(g.color, g.points.Select(p => new EndpointData(p.cell, p.side)).ToList())).ToList(),
        blocksData = cellsBottomFirst.Select(c => new BlocksData(c, BlockType.Default)).ToList(),
    };

    /// <summary>
    /// Solving on one thread is the baseline here; TheAnswerDoesNotDependOnThreads compares it with
    /// a parallel run.
    /// </summary>
    private static readonly DragSolverOptions serial = new() { Parallel = false };

    public static TheoryData<string, LevelData, int> KnownCases => new()
    {
        { "solved at the start", Level(3, 1, [0, 0, 0], (0, [(0, Direction.Left), (2, Direction.Right)])), 0 },
        { "one row drag", Level(3, 3, [1, 0, 1, 0, 1, 1, 1, 0, 1], (0, [(1, Direction.Bottom), (7, Direction.Top)])), 1 },
        { "one column drag", Level(2, 3, [0, 1, 1, 0, 1, 1], (0, [(0, Direction.Bottom), (1, Direction.Bottom)])), 1 },
        {
            "two rows each a cell out",
            Level(3, 3, [0, 1, 1, 1, 0, 1, 1, 1, 0], (0, [(0, Direction.Bottom), (6, Direction.Top)])),
            2
        },
        {
            // Cell 3 holds endpoints of both colours; once colour 0 joins it, colour 1's counts too.
            "endpoints of two colours on one corner cell",
            Level(2, 2, [0, 1, 0, 2],
                (0, [(1, Direction.Right), (3, Direction.Top), (1, Direction.Bottom)]),
                (1, [(0, Direction.Left), (3, Direction.Right), (0, Direction.Bottom)])),
            2
        },
    };

    [Theory]
    [MemberData(nameof(KnownCases))]
    public void FindsTheFewestDragsOfSmallKnownCases(string name, LevelData level, int fewest)
    {
        var solution = DragSolver.Solve(level, serial);

        // DragCount is known to be the minimum only when the search is Proven, so this comes
        // before the count.
        Assert.True(solution.Proven, name);
        Assert.Equal(fewest, solution.DragCount);
        Assert.True(DragSolver.Replays(level, solution.Drags!), name);
    }

    [Fact]
    public void TooFewBlocksOfAColourIsProvenUnsolvable()
    {
        // Only cell 1 has colour 0, while its endpoints sit on cells 1 and 7. Slides move blocks
        // around but never change how many there are of a colour, so no drag can help.
        var level = Level(3, 3, [1, 0, 1, 1, 1, 1, 1, 1, 1], (0, [(1, Direction.Bottom), (7, Direction.Top)]));

        var solution = DragSolver.Solve(level, serial);

        // Proven means that the answer is final, not that a solution exists: here it stands
        // together with Solved being false.
        Assert.True(solution.Proven);
        Assert.False(solution.Solved);
        Assert.Contains("colour 0 has 1 block", solution.Note);
    }

    [Fact]
    public void ATimeLimitGivesALowerBoundAndAnUpperBound()
    {
        // The last shipped level of a 6 x 8 board needs six drags, far beyond a time limit of zero.
        var levels = LevelFile.ReadLevelList(Path.Combine(Calmora.Platform.DataAssets.FindRoot(), "data", "LevelManagerData.json")).levelData;
        var level = levels.Last(l => l.gridSize == new GridSize(6, 8));

        var solution = DragSolver.Solve(level, new DragSolverOptions { TimeLimit = TimeSpan.Zero });

        Assert.False(solution.Proven);
        Assert.InRange(solution.LowerBound, 1, 6);
        Assert.Contains("time limit", solution.Note);
        // The search may stop before it has any solution, so Drags can be null. When there is one
        // it need not be the shortest, but it must still solve the level.
        if (solution.Drags is { } upper) Assert.True(DragSolver.Replays(level, upper));
    }

    [Fact]
    public void MatchesABreadthFirstSearchOnRandomSmallBoards()
    {
        var random = new Random(77);
        var compared = 0;
        for (var trial = 0; trial < 60; trial++)
        {
            // The upper bound of Next is exclusive: boards have 2 or 3 columns and rows, and 1 or
            // 2 colours.
            var columns = random.Next(2, 4);
            var rows = random.Next(2, 4);
            var colors = random.Next(1, 3);
            // Values run from 0 to colors inclusive, so the highest one has no endpoints and only
            // fills cells.
            var cells = Enumerable.Range(0, columns * rows).Select(_ => random.Next(colors + 1)).ToArray();
            // Lists every outer side of the board in random order. The smallest board, 2 x 2, has
            // 8 of them, enough for the 4 that two colours take.
            var border = Enumerable.Range(0, columns * rows).SelectMany(c => AllDirections.ToArray().Where(d => IsBorderSide(c, d, columns, rows)).Select(d => (c, d))).OrderBy(_ => random.Next()).ToList();
            // Colour k takes entries 2k and 2k + 1, so no two endpoints share a side.
            var groups = Enumerable.Range(0, colors).Select(k => (k, new[] { border[2 * k], border[2 * k + 1] })).ToArray();
            var level = Level(columns, rows, cells, groups);

            var expected = BreadthFirst(level, 4);
            // MaxDrags must equal the depth given to BreadthFirst, or the two searches would
            // answer different questions. Even trials run in parallel and odd ones on one thread.
            var solution = DragSolver.Solve(level, new DragSolverOptions { Parallel = trial % 2 == 0, MaxDrags = 4 });

            var label = $"trial {trial}: {LevelFile.FormatLevel(level)}";
            if (expected is { } fewest)
            {
                Assert.True(solution.Proven, label);
                Assert.True(fewest == solution.DragCount, $"{label} expected {fewest}, got {solution.DragCount}");
                Assert.True(DragSolver.Replays(level, solution.Drags!), label);
                compared++;
            }
            else
            {
                // BreadthFirst found nothing within 4 drags, so the solver must not claim a
                // solution that short.
                Assert.False(solution.Solved && solution.DragCount <= 4, label);
            }
        }
        // Keeps the test from passing on boards that are nearly all unsolvable, where the counts
        // would hardly be compared.
        Assert.True(compared >= 30, $"only {compared} solvable boards");
    }

    [Fact]
    public void TheAnswerDoesNotDependOnThreads()
    {
        var level = LevelGenerator.GenerateMany(new GeneratorOptions { Columns = 4, Rows = 4, Colors = 2, TargetDrags = 4, Seed = 11 }, 1).Single().Level;

        var alone = DragSolver.Solve(level, serial);
        var together = DragSolver.Solve(level, new DragSolverOptions { Parallel = true });

        Assert.Equal(alone.Drags, together.Drags);
        // Equal node counts show that threads change neither the drags found nor the amount of
        // search reported.
        Assert.Equal(alone.Nodes, together.Nodes);
    }

    [Fact]
    public void PackedSlidesMatchTheBoardsSlides()
    {
        var random = new Random(5);
        var level = Level(4, 3, Enumerable.Range(0, 12).Select(_ => random.Next(3)).ToArray(), (0, [(0, Direction.Left), (11, Direction.Right)]), (1, [(3, Direction.Right), (8, Direction.Left)]), (2, [(1, Direction.Bottom), (9, Direction.Top)]));
        var board = new PackedBoard(level);
        // One buffer serves all moves. Each Apply starts from board.Start, so the result must hold
        // nothing left over from the move before.
        var next = new ulong[board.Width];
        foreach (var drag in board.Moves)
        {
            board.Apply(board.Start, next, drag);
            // The same slide on a plain array of colours is the reference for the packed form.
            var expected = BoardMoves.Slid<int>(level.CellColors(), 4, 3, drag.IsRow, drag.Line, drag.Shift);
            Assert.Equal(expected, board.Unpack(next));
        }
    }

    [Fact]
    public void GeneratedLevelsHitTheirTargetAndRepeatForASeed()
    {
        var options = new GeneratorOptions { Columns = 4, Rows = 4, Colors = 3, TargetDrags = 3, Seed = 42 };

        var first = LevelGenerator.GenerateMany(options, 2).ToList();
        var second = LevelGenerator.GenerateMany(options, 2).ToList();

        Assert.Equal(first.Select(l => LevelFile.FormatLevel(l.Level)), second.Select(l => LevelFile.FormatLevel(l.Level)));
        foreach (var made in first)
        {
            // The solvability check is left out because the next line solves the level anyway.
            Assert.Empty(LevelRules.Check(made.Level, "generated", new LevelRules.CheckOptions { CheckSolvable = false }));
            Assert.Equal(3, DragSolver.Solve(made.Level).DragCount);
            Assert.Equal(3, made.Level.gridEndPointsData.Count);
        }
    }

    /// <summary>
    /// Returns the fewest drags that solve the level, or null when none of up to maxDepth do.
    /// Boards are visited in order of depth, so the first solved one found is at the minimum.
    /// </summary>
    private static int? BreadthFirst(LevelData level, int maxDepth)
    {
        var columns = level.gridSize.x;
        var rows = level.gridSize.y;
        var endpoints = SolverEndpoint.FromLevel(level);
        var solver = new ConnectionSolver();
        var frontier = new List<int[]> { level.CellColors() };
        // Arrays compare by reference, so a board is remembered by its joined cell values.
        var seen = new HashSet<string> { string.Join(",", frontier[0]) };
        for (var depth = 0; depth <= maxDepth; depth++)
        {
            // Tested before any slide is made, so a level that starts solved gives 0.
            if (frontier.Any(cells => solver.Evaluate(columns, rows, cells, endpoints, ConnectionDetail.None))) return depth;
            var next = new List<int[]>();
            foreach (var cells in frontier)
            {
                for (var r = 0; r < rows; r++)
                {
                    // Shifts of 1 to columns - 1 cover every distinct slide of a row: a shift by
                    // columns changes nothing, and one cell left equals columns - 1 cells right. A
                    // 3 x 3 board has 6 row slides and 6 column slides.
                    for (var k = 1; k < columns; k++) Add(BoardMoves.Slid<int>(cells, columns, rows, true, r, k));
                }
                for (var c = 0; c < columns; c++)
                {
                    for (var k = 1; k < rows; k++) Add(BoardMoves.Slid<int>(cells, columns, rows, false, c, k));
                }
            }
            frontier = next;

            void Add(int[] cells)
            {
                if (seen.Add(string.Join(",", cells))) next.Add(cells);
            }
        }
        return null;
    }
}
