/*
 * Checks the board's rules: how a move reads as text and JSON, how it slides a line of cells, what
 * state and history it leaves behind, and which moves and levels are refused. Slides are compared
 * with a plain block-by-block calculation, and PackedBoard is then run in step with BoardModel on
 * random boards, so the two must agree before each further move. Cells are numbered row by row
 * from the bottom left, which Level and the expected results rely on. The random tests use fixed
 * seeds, so a failure repeats as long as the order of the random draws is kept.
 */
using System.Text.Json;
using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;
using static Calmora.Board.Rules.GridUtils;

namespace Calmora.Tests.Board;

public class BoardModelTests
{
    /// <summary>
    /// The sign of the shift picks the word: positive is right or up, negative is left or down, and
    /// the number is written without a sign. Zero takes the positive word, hence "row 4 right 0".
    /// </summary>
    public static TheoryData<BoardMove, string> WrittenMoves => new()
    {
        { BoardMove.Row(2, 1), "row 2 right 1" },
        { BoardMove.Row(0, -2), "row 0 left 2" },
        { BoardMove.Column(1, 1), "column 1 up 1" },
        { BoardMove.Column(3, -1), "column 3 down 1" },
        { BoardMove.Row(4, 0), "row 4 right 0" },
    };

    [Theory]
    [MemberData(nameof(WrittenMoves))]
    public void AMoveWritesItselfAsTextAndAsJsonAndReadsBackTheSame(BoardMove move, string text)
    {
        Assert.Equal(text, move.ToString());
        Assert.Equal(move, BoardMove.Parse(text));

        var json = JsonSerializer.Serialize(move);
        // The whole string is compared, so the property names, their order and the absence of
        // computed members such as Direction and Inverse are part of the format.
        Assert.Equal($"{{\"IsRow\":{(move.IsRow ? "true" : "false")},\"Line\":{move.Line},\"Shift\":{move.Shift}}}", json);
        Assert.Equal(move, JsonSerializer.Deserialize<BoardMove>(json));
    }

    /// <summary>
    /// Rows take only left and right, columns only up and down. A minus sign is refused in both
    /// places, since the word already carries the direction.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("row 1 up 1")]
    [InlineData("column 1 right 1")]
    [InlineData("row -1 right 1")]
    [InlineData("row 1 right -1")]
    [InlineData("row 1 right")]
    [InlineData("diagonal 1 right 1")]
    [InlineData("row one right 1")]
    public void TextThatIsNotAMoveIsRefusedWithAClearMessage(string text)
    {
        Assert.False(BoardMove.TryParse(text, out _));
        var error = Assert.Throws<FormatException>(() => BoardMove.Parse(text));
        Assert.Contains("is not a move", error.Message);
    }

    [Theory]
    [InlineData(Direction.Right, true, 1)]
    [InlineData(Direction.Left, true, -1)]
    [InlineData(Direction.Top, false, 1)]
    [InlineData(Direction.Bottom, false, -1)]
    public void AOneCellMoveTowardsADirectionSlidesItsKindOfLineThatWay(Direction direction, bool isRow, int shift)
    {
        var move = BoardMove.Toward(direction, 2);

        Assert.Equal(new BoardMove(isRow, 2, shift), move);
        Assert.Equal(direction, move.Direction);
    }

    [Fact]
    public void SlidesAgreeWithMovingEachBlockByItselfOnRandomBoards()
    {
        var random = new Random(808);
        for (var trial = 0; trial < 500; trial++)
        {
            var columns = random.Next(1, 7);
            var rows = random.Next(1, 7);
            // The blocks are numbered by their starting cell, so each value is unique and a block
            // in the wrong place cannot pass for another.
            var cells = Enumerable.Range(0, columns * rows).ToArray();
            var move = RandomMove(random, columns, rows);

            var slid = BoardMoves.Slid<int>(cells, columns, rows, move);

            // Each block goes Shift places along its line, wrapping round.
            var expected = new int[cells.Length];
            var length = move.IsRow ? columns : rows;
            for (var cell = 0; cell < cells.Length; cell++)
            {
                var row = cell / columns;
                var column = cell % columns;
                var onLine = move.IsRow ? row == move.Line : column == move.Line;
                var to = cell;
                if (onLine)
                {
                    // The remainder keeps the sign of Shift in C#, so length is added before the
                    // last remainder. On a row of 4, column 1 with shift -6 gives 1 - 2 + 4 = 3, a
                    // valid column.
                    var along = ((move.IsRow ? column : row) + move.Shift % length + length) % length;
                    to = move.IsRow ? row * columns + along : along * columns + column;
                }
                expected[to] = cells[cell];
            }
            Assert.True(expected.SequenceEqual(slid), $"{columns} x {rows}, {move}");
        }
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(true, -1)]
    [InlineData(false, 4)]
    public void AMoveOffTheBoardIsRefused(bool isRow, int line)
    {
        // On 4 columns by 3 rows, row 3 and column 4 are the first lines past the edge, so
        // swapping the two limits would let row 3 through.
        var state = new BoardState(new GridSize(4, 3), new int[12]);

        Assert.Throws<ArgumentOutOfRangeException>(() => state.Apply(new BoardMove(isRow, line, 1)));
    }

    [Fact]
    public void BlocksTakeTheirColourTypeAndStartCellAlongAndTheInverseMovesPutThemBack()
    {
        var random = new Random(31);
        var level = RandomLevel(random, 5, 4, colors: 4);
        var state = new BoardState(level);
        var start = state.Clone();
        Assert.Equal(Enumerable.Range(0, 20), state.StartCells.ToArray());

        var moves = Enumerable.Range(0, 30).Select(_ => RandomMove(random, 5, 4)).ToList();
        foreach (var move in moves) state.Apply(move);

        // StartCellAt tells where the block now on this cell began, so its colour must be the one
        // the level gave that first cell.
        for (var cell = 0; cell < 20; cell++) Assert.Equal(level.blocksData[state.StartCellAt(cell)].colorId, state.ColorAt(cell));
        // Twenty distinct start cells mean that no block was lost or doubled on the way.
        Assert.Equal(20, state.StartCells.ToArray().Distinct().Count());
        // The clone taken before the moves must still match a state built afresh from the level,
        // which fails if the clone shares its cells with the moved state.
        Assert.Equal(start.ColorIds.ToArray(), new BoardState(level).ColorIds.ToArray());

        // The moves are undone last to first, because a row move and a column move that cross do
        // not give the same board in either order.
        for (var i = moves.Count - 1; i >= 0; i--) state.Apply(moves[i].Inverse);
        Assert.Equal(start.ColorIds.ToArray(), state.ColorIds.ToArray());
        Assert.Equal(start.StartCells.ToArray(), state.StartCells.ToArray());
    }

    [Fact]
    public void TheModelRecordsItsMovesForgetsThemWithANewLevelAndEvaluatesItsState()
    {
        // Red endpoints on cells 0 (Left) and 2 (Right) of a 3 x 2 board whose bottom row is
        // red but for its middle, where the red block stands above.
        var level = Level(3, 2, [0, 1, 0, 1, 0, 1], (0, [(0, Direction.Left), (2, Direction.Right)]));
        var model = new BoardModel(level);
        Assert.False(model.Evaluate());

        // With two rows, column 1 up 1 swaps cells 1 and 4, leaving the bottom row 0, 0, 0 and
        // joining the two red endpoints.
        model.Apply(BoardMove.Column(1, 1));
        Assert.True(model.Evaluate());
        Assert.True(model.IsSolved);
        Assert.Equal([0, 2], model.Solver.EndPointsWithPath.ToArray());
        Assert.Equal([BoardMove.Column(1, 1)], model.Moves);

        model.Load(level);
        Assert.Empty(model.Moves);
        Assert.False(model.IsSolved);
        // The starting colours come back from the same level object, so the earlier move must not
        // have written into it.
        Assert.Equal([0, 1, 0, 1, 0, 1], model.State.ColorIds.ToArray());
    }

    [Theory]
    [InlineData(0, 3, "no cells")]
    [InlineData(3, 3, "blocks")]
    [InlineData(2, 2, "off a board")]
    public void ALevelTheRulesCannotHoldIsRefusedBeforeAnythingChanges(int columns, int rows, string message)
    {
        var model = new BoardModel(Level(2, 2, [0, 0, 0, 0], (0, [(0, Direction.Left), (3, Direction.Right)])));
        model.Apply(BoardMove.Row(0, 1));
        // Four blocks and an endpoint on cell 9 break several rules at once, so the expected
        // messages also fix the order of the checks: 3 x 3 has both too few blocks and an endpoint
        // outside cells 0 to 8, yet the block count is reported.
        var bad = Level(columns, rows, [0, 0, 0, 0], (0, [(0, Direction.Left), (9, Direction.Right)]));

        var error = Assert.Throws<ArgumentException>(() => model.Load(bad));

        Assert.Contains(message, error.Message);
        Assert.Equal(new GridSize(2, 2), model.State.Size);
        // The move made before the failed load is still recorded, so the old level and its history
        // both survive.
        Assert.Single(model.Moves);
    }

    [Fact]
    public void PackedBoardsSlideAndJudgeAsTheModelDoesOnRandomBoardsAndMoves()
    {
        var random = new Random(4242);
        var solved = 0;
        var mixed = 0;
        for (var trial = 0; trial < 600; trial++)
        {
            var columns = random.Next(1, 7);
            var rows = random.Next(1, 7);
            var level = RandomLevel(random, columns, rows, colors: random.Next(1, 4));
            var model = new BoardModel(level);
            var packed = new PackedBoard(level);
            if (packed.HasMixedCells) mixed++;
            var state = packed.Start.ToArray();
            var next = new ulong[state.Length];
            for (var step = 0; step <= 6; step++)
            {
                var label = $"trial {trial}, step {step}: {columns} x {rows} [{string.Join(",", model.State.ColorIds.ToArray())}] after {string.Join("; ", model.Moves)}";
                // The packed board gives -1 for blocks whose colour it does not track, so the
                // model's colours are reduced the same way before comparing.
                var tracked = model.State.ColorIds.ToArray().Select(c => packed.TrackedColors.Contains(c) ? c : -1);
                Assert.True(tracked.SequenceEqual(packed.Unpack(state)), label);
                // Evaluate comes before EndPointsWithPath is read, so that the solver's result
                // belongs to the current board and not to the one before the last move.
                var complete = model.Evaluate(ConnectionDetail.None);
                Assert.True(complete == packed.IsSolved(state), label);
                Assert.True(CellBits(model.Solver.EndPointsWithPath) == packed.ConnectedEndpointCells(state), label);
                if (complete) solved++;

                // A move of the game, or one of the search's own drags.
                if (random.Next(3) == 0 && packed.Moves.Length > 0)
                {
                    var drag = packed.Moves[random.Next(packed.Moves.Length)];
                    // Apply reads one buffer and writes the other; the swap after the move makes
                    // the written one current for the next step.
                    packed.Apply(state, next, drag);
                    model.Apply(drag.ToMove());
                }
                else
                {
                    var move = RandomMove(random, columns, rows);
                    packed.Apply(state, next, move);
                    model.Apply(move);
                }
                (state, next) = (next, state);
            }
        }
        // These two counts keep the comparison meaningful: without enough solved boards and shared
        // cells, agreement could come from easy cases alone.
        Assert.True(solved > 150, $"only {solved} solved boards");
        Assert.True(mixed > 10, $"only {mixed} boards with endpoints of two colours on one cell");
    }

    private static ulong CellBits(ReadOnlySpan<int> cells)
    {
        ulong bits = 0;
        // Cells 0 and 2 give 5. The largest board here has 36 cells, so the shift needs 1UL: an
        // int would wrap at bit 32.
        foreach (var cell in cells) bits |= 1UL << cell;
        return bits;
    }

    private static BoardMove RandomMove(Random random, int columns, int rows)
    {
        var isRow = random.Next(2) == 0;
        var length = isRow ? columns : rows;
        // Shifts run from two full turns back to two full turns forward, so zero, whole turns and
        // wrapping all occur; a line of 3 gets -6 to 6.
        return new BoardMove(isRow, random.Next(isRow ? rows : columns), random.Next(-2 * length, 2 * length + 1));
    }

    /// <summary>
    /// A board of random colours (one more colour than the endpoints use, so that some blocks
    /// belong to no endpoint) with up to six endpoints on random border sides, grouped by colour.
    /// </summary>
    private static LevelData RandomLevel(Random random, int columns, int rows, int colors)
    {
        var cells = Enumerable.Range(0, columns * rows).Select(_ => random.Next(colors + 1)).ToArray();
        var slots = new List<(int cell, Direction side)>();
        for (var cell = 0; cell < columns * rows; cell++)
        {
            foreach (var side in AllDirections)
            {
                if (IsBorderSide(cell, side, columns, rows)) slots.Add((cell, side));
            }
        }
        var points = new List<(int color, int cell, Direction side)>();
        for (var count = Math.Min(slots.Count, random.Next(0, 7)); points.Count < count;)
        {
            var pick = random.Next(slots.Count);
            points.Add((random.Next(colors), slots[pick].cell, slots[pick].side));
            // A used slot is removed, so no cell side gets two endpoints, while a corner cell can
            // still hold two on different sides, even of different colours.
            slots.RemoveAt(pick);
        }
        var groups = points.GroupBy(p => p.color).OrderBy(g => g.Key).Select(g => (g.Key, g.Select(p => (p.cell, p.side)).ToArray())).ToArray();
        return Level(columns, rows, cells, groups);
    }

    /// <summary>
    /// Colours are listed from the bottom row up, left to right. Sizes are not checked here, so a
    /// test can build a level that does not fit its board.
    /// </summary>
    private static LevelData Level(int columns, int rows, int[] cellsBottomFirst, params (int color, (int cell, Direction side)[] points)[] groups) => new()
    {
        gridSize = new GridSize(columns, rows),
        gridEndPointsData = groups.Select(g => new GridEndPointData(g.color, g.points.Select(p => new EndpointData(p.cell, p.side)).ToList())).ToList(),
        blocksData = cellsBottomFirst.Select(c => new BlocksData(c, BlockType.Default)).ToList(),
    };
}
