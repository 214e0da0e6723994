/*
 * Checks ConnectionSolver on boards small enough to work out by hand, then against
 * ExhaustiveConnectionSolver on random ones. A test builds a cell array and an endpoint array,
 * calls Evaluate, and then reads the outcome from the solver's own properties, which describe the
 * board last evaluated. Cell ids run along a row from the left and then upwards, so cell id = row
 * * columns + column with row 0 at the bottom. Connections name endpoints by their index in the
 * array passed in, while EndPointsWithPath and GetPath give cell ids.
 */
using Calmora.Board.Rules;
using static Calmora.Board.Rules.GridUtils;

namespace Calmora.Tests.Board;

public class ConnectionSolverTests
{
    private const int R = 0;
    private const int B = 1;

    // Rows are given top row first, as the board is seen; cells are stored bottom row first.
    private static int[] Board(params int[][] rowsTopFirst)
    {
        var rows = rowsTopFirst.Length;
        var columns = rowsTopFirst[0].Length;
        var cells = new int[rows * columns];
        for (var r = 0; r < rows; r++)
        {
            // Reads the rows in reverse: with three rows, r = 0 takes rowsTopFirst[2], so the last
            // row written becomes cells 0 to 2.
            for (var c = 0; c < columns; c++) cells[r * columns + c] = rowsTopFirst[rows - 1 - r][c];
        }
        return cells;
    }

    /// <summary>
    /// Order matters, because connections are checked by index into this array: 0 and 1 are the red
    /// pair on the bottom corners, 2 and 3 the blue pair on the top corners.
    /// </summary>
    private static readonly SolverEndpoint[] workedEndpoints =
    [
        new(0, R, Direction.Left),
        new(2, R, Direction.Right),
        new(6, B, Direction.Left),
        new(8, B, Direction.Right),
    ];

    /// <summary>
    /// Blue fails because cell 8 is shut in by red cells 5 and 7, while from cell 6 blue reaches
    /// just 3 and 4. Red runs straight along 0, 1, 2.
    /// </summary>
    [Fact]
    public void WorkedExampleBeforeTheMoveConnectsOnlyTheRedPair()
    {
        var cells = Board([B, R, B], [B, B, R], [R, R, R]);
        var solver = new ConnectionSolver();

        var complete = solver.Evaluate(3, 3, cells, workedEndpoints);

        Assert.False(complete);
        Assert.Equal([0, 2], solver.EndPointsWithPath.ToArray());
        // No detail level was passed and the board is incomplete, so no sides are worked out.
        // Tests that need sides on such a board pass ConnectionDetail.Always.
        Assert.False(solver.HasConnectionDetail);
        Assert.True(solver.IsCellConnected(0));
        Assert.False(solver.IsCellConnected(6));
    }

    /// <summary>
    /// Red now has two routes from 0 to 2: straight through 1, or round by 1, 4, 5. The sides are
    /// the union of both, plus the outer side where an endpoint sits, so cell 0 has Left from its
    /// endpoint and Right from the step to cell 1.
    /// </summary>
    [Fact]
    public void WorkedExampleAfterTheMoveDrawsTheRedLoop()
    {
        var cells = Board([B, B, B], [B, R, R], [R, R, R]);
        var solver = new ConnectionSolver();

        var complete = solver.Evaluate(3, 3, cells, workedEndpoints);

        Assert.True(complete);
        Assert.Equal([0, 2, 6, 8], solver.EndPointsWithPath.ToArray());
        var sides = solver.ConnectionSides.ToArray();
        Assert.Equal(DirectionSet.Left | DirectionSet.Right, sides[0]);
        Assert.Equal(DirectionSet.Left | DirectionSet.Top | DirectionSet.Right, sides[1]);
        Assert.Equal(DirectionSet.Top | DirectionSet.Right | DirectionSet.Left, sides[2]);
        // Cell 3 is blue and touches blue cell 6, but it leads nowhere else, so it lies on no path
        // and shows nothing.
        Assert.Equal(DirectionSet.None, sides[3]);
        Assert.Equal(DirectionSet.Bottom | DirectionSet.Right, sides[4]);
        Assert.Equal(DirectionSet.Left | DirectionSet.Bottom, sides[5]);
        for (var cell = 6; cell <= 8; cell++) Assert.Equal(DirectionSet.Left | DirectionSet.Right, sides[cell]);

        var connections = solver.Connections.ToArray();
        Assert.Equal(2, connections.Length);
        Assert.Equal((0, 1), (connections[0].StartEndpoint, connections[0].EndEndpoint));
        // A pair yields one connection however many routes it has, and here its path is the
        // three-cell one, not the loop through 4 and 5.
        Assert.Equal([0, 1, 2], solver.GetPath(connections[0]).ToArray());
        Assert.Equal((2, 3), (connections[1].StartEndpoint, connections[1].EndEndpoint));
        Assert.Equal([6, 7, 8], solver.GetPath(connections[1]).ToArray());
    }

    /// <summary>
    /// Values are name, columns, rows, cells, endpoints, expected completeness and expected
    /// connected cells. Cells are written in storage order, bottom row first, without going through
    /// Board. The connected cells are compared in order, so the three-endpoint case expects 0, 2,
    /// 1, following the endpoints. In the shared-cell case the blue endpoint on red cell 0 has no
    /// path of its own, yet the board is complete because red already connects that cell. In the
    /// last case cells 2 and 3 have consecutive ids but lie at opposite ends of different rows.
    /// </summary>
    public static TheoryData<string, int, int, int[], SolverEndpoint[], bool, int[]> EdgeCases => new()
    {
        { "no endpoints is never complete", 2, 2, [R, R, R, R], [], false, [] },
        {
            "three endpoints of one colour: all pairs searched", 3, 1, [R, R, R],
            [new(0, R, Direction.Left), new(2, R, Direction.Right), new(1, R, Direction.Top)], true, [0, 2, 1]
        },
        {
            "two endpoints on one corner cell connect through that cell", 2, 2, [R, B, B, B],
            [new(0, R, Direction.Left), new(0, R, Direction.Bottom)], true, [0]
        },
        {
            "endpoints of different colours on one cell count together", 2, 2, [R, R, B, B],
            [new(0, R, Direction.Left), new(1, R, Direction.Right), new(2, B, Direction.Left), new(3, B, Direction.Right), new(0, B, Direction.Bottom)],
            true, [0, 1, 2, 3]
        },
        {
            "a pair whose start cell has another colour is skipped", 3, 1, [B, R, R],
            [new(0, R, Direction.Left), new(2, R, Direction.Right)], false, []
        },
        {
            "adjacency never wraps", 3, 2, [B, B, R, R, B, B],
            [new(2, R, Direction.Right), new(3, R, Direction.Left)], false, []
        },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void EdgeCasesMatchTheRules(string name, int columns, int rows, int[] cells, SolverEndpoint[] endpoints, bool complete, int[] connected)
    {
        var solver = new ConnectionSolver();

        var result = solver.Evaluate(columns, rows, cells, endpoints);

        // Comparing inside Assert.True lets the case name appear in the failure message, which
        // Assert.Equal would not show.
        Assert.True(complete == result, name);
        Assert.Equal(connected, solver.EndPointsWithPath.ToArray());
    }

    /// <summary>
    /// The path is a single cell with no step to a neighbour, so both sides come from the endpoints
    /// themselves.
    /// </summary>
    [Fact]
    public void CornerCellWithTwoEndpointsShowsTheShapeJoiningTheirSides()
    {
        var solver = new ConnectionSolver();

        solver.Evaluate(2, 2, [R, B, B, B], [new(0, R, Direction.Left), new(0, R, Direction.Bottom)]);

        Assert.Equal(DirectionSet.Left | DirectionSet.Bottom, solver.ConnectionSides[0]);
        Assert.Equal([0], solver.GetPath(solver.Connections[0]).ToArray());
    }

    /// <summary>
    /// Two equal routes join opposite corners: 0, 2, 3 over the top and 0, 1, 3 along the bottom.
    /// Cell 0 therefore opens to Top and Right besides its endpoint's Left. The exhaustive solver
    /// lists one entry per path, so both routes can be checked there.
    /// </summary>
    [Fact]
    public void SquareOfOneColourDrawsBothPaths()
    {
        var solver = new ConnectionSolver();
        SolverEndpoint[] endpoints = [new(0, R, Direction.Left), new(3, R, Direction.Right)];

        solver.Evaluate(2, 2, [R, R, R, R], endpoints);

        var sides = solver.ConnectionSides.ToArray();
        Assert.Equal(DirectionSet.Left | DirectionSet.Top | DirectionSet.Right, sides[0]);
        Assert.Equal(DirectionSet.Left | DirectionSet.Top, sides[1]);
        Assert.Equal(DirectionSet.Bottom | DirectionSet.Right, sides[2]);
        Assert.Equal(DirectionSet.Bottom | DirectionSet.Left | DirectionSet.Right, sides[3]);
        var reference = ExhaustiveConnectionSolver.Evaluate(2, 2, [R, R, R, R], endpoints);
        Assert.Equal([0, 2, 3], reference.Connections[0].path);
        Assert.Equal([0, 1, 3], reference.Connections[1].path);
    }

    /// <summary>
    /// Cell 4 is the spur and 6, 7, 9, 10 the loop. A path that went up through 4 would have to
    /// come back through 1, using a cell twice, so being red and reachable is not enough to be
    /// drawn.
    /// </summary>
    [Fact]
    public void DeadEndBranchesAndSideRegionsAreNotDrawn()
    {
        // A red line along the bottom with a red spur up from its middle and a red loop hanging
        // off the spur: no simple path between the endpoints uses the spur or the loop.
        var cells = Board(
            [R, R, B],
            [R, R, B],
            [B, R, B],
            [R, R, R]);
        var solver = new ConnectionSolver();

        solver.Evaluate(3, 4, cells, [new(0, R, Direction.Left), new(2, R, Direction.Right)]);

        var sides = solver.ConnectionSides.ToArray();
        Assert.Equal(DirectionSet.Left | DirectionSet.Right, sides[0]);
        Assert.Equal(DirectionSet.Left | DirectionSet.Right, sides[1]);
        Assert.Equal(DirectionSet.Left | DirectionSet.Right, sides[2]);
        for (var cell = 3; cell < 12; cell++) Assert.Equal(DirectionSet.None, sides[cell]);
    }

    /// <summary>
    /// Evaluating a larger, fully connected 5 x 5 board first means that leftovers from it would
    /// show up in the 3 x 3 results. Detail is forced because the worked board is incomplete and
    /// would otherwise have no sides to compare.
    /// </summary>
    [Fact]
    public void ReusedSolverGivesTheSameResultsAsAFreshOne()
    {
        var shared = new ConnectionSolver();
        shared.Evaluate(5, 5, new int[25], [new(0, R, Direction.Left), new(24, R, Direction.Right)]);

        var cells = Board([B, R, B], [B, B, R], [R, R, R]);
        shared.Evaluate(3, 3, cells, workedEndpoints, ConnectionDetail.Always);
        var fresh = new ConnectionSolver();
        fresh.Evaluate(3, 3, cells, workedEndpoints, ConnectionDetail.Always);

        Assert.Equal(fresh.EndPointsWithPath.ToArray(), shared.EndPointsWithPath.ToArray());
        Assert.Equal(fresh.ConnectionSides.ToArray(), shared.ConnectionSides.ToArray());
        Assert.Equal(fresh.Connections.Length, shared.Connections.Length);
    }

    [Fact]
    public void MatchesTheExhaustiveEnumerationOnRandomBoards()
    {
        // A fixed seed gives the same sequence of boards on each run with the same generator, so a
        // failing trial can be repeated.
        var random = new Random(20240611);
        var solver = new ConnectionSolver();
        var compared = 0;
        var completeBoards = 0;
        for (var trial = 0; trial < 2500; trial++)
        {
            var columns = random.Next(1, 6);
            var rows = random.Next(1, 6);
            var colors = random.Next(1, 4);
            var cells = new int[columns * rows];
            for (var i = 0; i < cells.Length; i++) cells[i] = random.Next(colors);
            var endpoints = RandomEndpoints(random, columns, rows, colors);

            var reference = ExhaustiveConnectionSolver.Evaluate(columns, rows, cells, endpoints, maxPaths: 5_000);
            // A reference cut off at the path limit may lack paths and sides, so it cannot serve
            // as the expected answer.
            if (reference.Truncated) continue;
            compared++;

            var complete = solver.Evaluate(columns, rows, cells, endpoints, ConnectionDetail.Always);

            var label = $"trial {trial}: {columns}x{rows} [{string.Join(",", cells)}] endpoints {string.Join("; ", endpoints)}";
            Assert.True(reference.IsComplete == complete, label);
            Assert.True(reference.EndPointsWithPath.SequenceEqual(solver.EndPointsWithPath.ToArray()), label);
            Assert.True(reference.Sides.SequenceEqual(solver.ConnectionSides.ToArray()), label);
            // The reference has an entry per path and the solver one per pair, so duplicates are
            // dropped first. Distinct keeps the order of first appearance, which makes this check
            // the order of the pairs as well.
            var pairs = reference.Connections.Select(c => (c.startEndpoint, c.endEndpoint)).Distinct().ToArray();
            Assert.Equal(pairs, solver.Connections.ToArray().Select(c => (c.StartEndpoint, c.EndEndpoint)).ToArray());
            // The solver may pick any of several routes, so its path is tested for validity
            // instead of against a particular reference path.
            foreach (var connection in solver.Connections) AssertPathIsValid(solver.GetPath(connection).ToArray(), endpoints[connection.StartEndpoint], endpoints[connection.EndEndpoint], cells, columns, rows);
            if (complete) completeBoards++;
        }
        // These floors stop the test from passing emptily if too many boards were skipped or
        // hardly any were complete.
        Assert.True(compared > 2000, $"only {compared} boards compared");
        Assert.True(completeBoards > 200, $"only {completeBoards} complete boards");
    }

    [Fact]
    public void LargeSingleColourBoardKeepsEveryEdgeOfTheRegion()
    {
        // On a 16 x 16 board of one colour every edge lies on a simple path between two
        // endpoints, so every block shows all four sides except where the border cuts them off.
        const int size = 16;
        var cells = new int[size * size];
        var endpoints = new List<SolverEndpoint>();
        for (var i = 0; i < size; i++)
        {
            // Each border side gets its own endpoint, 4 * 16 = 64 in all, with two on each corner
            // cell. They supply the outer sides of the border cells, which is why the last
            // assertion can expect all four sides everywhere.
            endpoints.Add(new SolverEndpoint(i, R, Direction.Bottom));
            endpoints.Add(new SolverEndpoint((size - 1) * size + i, R, Direction.Top));
            endpoints.Add(new SolverEndpoint(i * size, R, Direction.Left));
            endpoints.Add(new SolverEndpoint(i * size + size - 1, R, Direction.Right));
        }
        var solver = new ConnectionSolver();

        Assert.True(solver.Evaluate(size, size, cells, endpoints.ToArray()));

        // Every two endpoints form a pair, including the two that share a corner cell: 64 * 63 / 2
        // = 2016.
        Assert.Equal(endpoints.Count * (endpoints.Count - 1) / 2, solver.Connections.Length);
        Assert.All(solver.ConnectionSides.ToArray(), s => Assert.Equal(DirectionSet.All, s));
    }

    /// <summary>
    /// Picks up to six endpoints from the cell sides that face out of the grid. Colours are drawn
    /// without looking at the cell underneath, so mismatched endpoints occur too.
    /// </summary>
    private static SolverEndpoint[] RandomEndpoints(Random random, int columns, int rows, int colors)
    {
        var slots = new List<(int cell, Direction side)>();
        for (var cell = 0; cell < columns * rows; cell++)
        {
            foreach (var side in AllDirections)
            {
                if (IsBorderSide(cell, side, columns, rows)) slots.Add((cell, side));
            }
        }
        var count = Math.Min(slots.Count, random.Next(0, 7));
        var result = new SolverEndpoint[count];
        for (var i = 0; i < count; i++)
        {
            var pick = random.Next(slots.Count);
            result[i] = new SolverEndpoint(slots[pick].cell, random.Next(colors), slots[pick].side);
            // Removing the slot keeps two endpoints from landing on the same side of the same
            // cell, though one cell may still hold several on different sides.
            slots.RemoveAt(pick);
        }
        // Endpoint order groups endpoints by colour, as the level list does.
        return [.. result.OrderBy(e => e.ColorId)];
    }

    /// <summary>
    /// A valid path runs from the start cell to the end cell, visits no cell twice, stays on the
    /// start endpoint's colour and moves between direct neighbours. A one-cell path passes when
    /// both endpoints share that cell.
    /// </summary>
    private static void AssertPathIsValid(int[] path, SolverEndpoint start, SolverEndpoint end, int[] cells, int columns, int rows)
    {
        Assert.Equal(start.CellId, path[0]);
        Assert.Equal(end.CellId, path[^1]);
        Assert.Equal(path.Length, path.Distinct().Count());
        for (var k = 0; k < path.Length; k++)
        {
            Assert.Equal(start.ColorId, cells[path[k]]);
            if (k > 0) Assert.Contains(path[k], AllDirections.ToArray().Select(d => Neighbour(path[k - 1], d, columns, rows)));
        }
    }
}
