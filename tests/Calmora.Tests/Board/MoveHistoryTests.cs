using Calmora.Board.Rules;

namespace Calmora.Tests.Board;

public class MoveHistoryTests
{
    private static BoardMove M(string text) => BoardMove.Parse(text);

    // A board of 4 x 3 whose cells all differ: every slide changes its colours.
    private static readonly int[] distinct = Enumerable.Range(0, 12).ToArray();

    /// <summary>One drag that slides a line by a move's cells, one shift at a time; whether it made a move.</summary>
    private static bool Drag(MoveHistory history, string move)
    {
        var m = M(move);
        for (var i = 0; i < Math.Abs(m.Shift); i++) history.Shift(m with { Shift = Math.Sign(m.Shift) }, distinct);
        return history.EndDrag(distinct);
    }

    // Drags on a board of 4 columns and 3 rows, each drag a list of one-cell shifts, and the
    // moves they make: the shifts of one line in a row are one move by their sum, a line left
    // as it was is no move.
    public static TheoryData<string, string[][], string[]> Drags => new()
    {
        { "one cell", [["row 1 right 1"]], ["row 1 right 1"] },
        { "two cells of one row in one drag", [["row 1 right 1", "row 1 right 1"]], ["row 1 right 2"] },
        { "there and back", [["row 1 right 1", "row 1 left 1"]], [] },
        { "round a whole row of four", [["row 2 right 1", "row 2 right 1", "row 2 right 1", "row 2 right 1"]], [] },
        { "round a whole column of three and one more", [["column 0 up 1", "column 0 up 1", "column 0 up 1", "column 0 up 1"]], ["column 0 up 1"] },
        { "three cells kept as three", [["row 0 left 1", "row 0 left 1", "row 0 left 1"]], ["row 0 left 3"] },
        { "a row, then a column in one drag", [["row 1 right 1", "column 2 up 1"]], ["row 1 right 1", "column 2 up 1"] },
        { "a row, a column and the row again", [["row 1 right 1", "column 2 up 1", "row 1 left 1"]], ["row 1 right 1", "column 2 up 1", "row 1 left 1"] },
        { "a row that ends as it was, then a column", [["row 1 right 1", "row 1 left 1", "column 3 down 1"]], ["column 3 down 1"] },
        { "the same line in two drags is two moves", [["row 1 right 1"], ["row 1 right 1"]], ["row 1 right 1", "row 1 right 1"] },
        { "a drag of no shift", [[]], [] },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void ShiftsOfOneLineInARowAreOneMoveByTheirSum(string what, string[][] drags, string[] expected)
    {
        var history = new MoveHistory();
        history.Reset(4, 3);
        foreach (var drag in drags)
        {
            foreach (var shift in drag) history.Shift(M(shift), distinct);
            history.EndDrag(distinct);
        }
        Assert.True(expected.Select(M).SequenceEqual(history.UndoMoves), what);
        Assert.Equal(expected.Length, history.MoveCount);
    }

    // Row 0 of one colour, row 1 red, blue, red, blue, row 2 all different: a slide that leaves
    // its line's colours as they were is no move.
    [Theory]
    [InlineData("row 0 right 1", false)]
    [InlineData("row 0 left 3", false)]
    [InlineData("row 1 right 2", false)]
    [InlineData("row 1 right 1", true)]
    [InlineData("row 1 left 1", true)]
    [InlineData("row 2 right 2", true)]
    [InlineData("column 1 up 1", true)]
    public void ASlideThatLeavesTheColoursOfItsLineAsTheyWereIsNoMove(string move, bool counted)
    {
        int[] start = [0, 0, 0, 0, 0, 1, 0, 1, 2, 3, 4, 1];
        var history = new MoveHistory();
        history.Reset(4, 3);
        var m = M(move);
        var cells = start.ToArray();
        var step = m with { Shift = Math.Sign(m.Shift) };
        for (var i = 0; i < Math.Abs(m.Shift); i++)
        {
            history.Shift(step, cells);
            BoardMoves.Apply<int>(cells, 4, 3, step);
        }
        Assert.Equal(counted, history.EndDrag(cells));
        Assert.Equal(counted ? 1 : 0, history.MoveCount);
    }

    [Fact]
    public void AnUndoHandsItsMoveToRedoAndANewMoveEmptiesRedoButADragThatChangedNothingDoesNot()
    {
        var history = new MoveHistory();
        history.Reset(4, 3);
        foreach (var move in new[] { "row 0 right 1", "column 1 up 2", "row 2 left 1" }) Assert.True(Drag(history, move));
        Assert.True(history.TryUndo(out var undone));
        Assert.Equal(M("row 2 left 1"), undone);
        Assert.True(history.TryUndo(out undone));
        Assert.Equal(M("column 1 up 2"), undone);
        Assert.Equal((1, 2), (history.UndoDepth, history.RedoDepth));

        Assert.True(history.TryRedo(out var redone));
        Assert.Equal(M("column 1 up 2"), redone);
        Assert.Equal((2, 1), (history.UndoDepth, history.RedoDepth));

        // There and back: no move, and the redo list stays.
        history.Shift(M("row 1 right 1"), distinct);
        history.Shift(M("row 1 left 1"), distinct);
        Assert.False(history.EndDrag(distinct));
        Assert.Equal(1, history.RedoDepth);

        Assert.True(Drag(history, "column 3 down 1"));
        Assert.Equal(0, history.RedoDepth);
        Assert.False(history.TryRedo(out _));
        Assert.Equal(["row 0 right 1", "column 1 up 2", "column 3 down 1"], history.UndoMoves.Select(m => m.ToString()));
        Assert.Equal(3, history.MoveCount);
    }

    [Fact]
    public void NothingToUndoOrRedoOnAFreshOrRestoredHistory()
    {
        var history = new MoveHistory();
        history.Reset(3, 3);
        Assert.False(history.TryUndo(out _));
        Assert.False(history.TryRedo(out _));
        history.Restore([M("row 0 right 1"), M("column 2 down 2")]);
        Assert.Equal(2, history.MoveCount);
        Assert.Equal(0, history.RedoDepth);
        Assert.True(history.TryUndo(out var move));
        Assert.Equal(M("column 2 down 2"), move);
    }

    // Steps after two moves: "d" a drag (row 2 right 1), "r" a restart, "u" an undo, "y" a redo.
    // After them: the moves on the board, the undo depth (restarts count as a step) and the redo depth.
    public static TheoryData<string, string, string[], int, int> Restarts => new()
    {
        { "a restart", "r", [], 1, 0 },
        { "a restart undone", "ru", ["row 1 right 1", "column 0 up 1"], 2, 0 },
        { "a restart, a move, two undos", "rduu", ["row 1 right 1", "column 0 up 1"], 2, 0 },
        { "a restart, a move, one undo", "rdu", [], 1, 1 },
        { "a restart, a move, an undo, a redo", "rduy", ["row 2 right 1"], 2, 0 },
        { "two restarts apart, both undone", "rdruuu", ["row 1 right 1", "column 0 up 1"], 2, 0 },
        { "two restarts apart, one undone", "rdru", ["row 2 right 1"], 2, 0 },
        { "a restart empties the redo list", "urr", [], 1, 0 },
        { "a restart with nothing on the board does nothing", "uur", [], 0, 2 },
        { "an undone restart is not redone", "ruy", ["row 1 right 1", "column 0 up 1"], 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void ARestartIsOneStepThatAnUndoTakesBack(string what, string steps, string[] moves, int undoDepth, int redoDepth)
    {
        var history = new MoveHistory();
        history.Reset(4, 3);
        Drag(history, "row 1 right 1");
        Drag(history, "column 0 up 1");
        var slid = new List<BoardMove>();
        foreach (var step in steps)
        {
            switch (step)
            {
                case 'd':
                    Drag(history, "row 2 right 1");
                    break;
                case 'r':
                    history.TryRestart(slid);
                    break;
                case 'u':
                    if (!history.TryUndo(out _)) history.TryUndoRestart(slid);
                    break;
                case 'y':
                    history.TryRedo(out _);
                    break;
            }
        }
        Assert.True(moves.Select(M).SequenceEqual(history.UndoMoves), what);
        Assert.Equal(moves.Length, history.MoveCount);
        Assert.Equal(undoDepth, history.UndoDepth);
        Assert.Equal(redoDepth, history.RedoDepth);
    }

    [Fact]
    public void ARestartHandsOverTheMovesToSlideBackAndItsUndoTheMovesToSlideAgain()
    {
        var history = new MoveHistory();
        history.Reset(4, 3);
        Drag(history, "row 1 right 1");
        Drag(history, "column 0 up 1");
        var slid = new List<BoardMove>();

        Assert.True(history.TryRestart(slid));
        Assert.Equal([M("row 1 right 1"), M("column 0 up 1")], slid);
        Assert.False(history.TryRestart(slid));
        Assert.True(history.TryUndoRestart(slid));
        Assert.Equal([M("row 1 right 1"), M("column 0 up 1")], slid);
        Assert.False(history.TryUndoRestart(slid));
        history.TryRestart(slid);
        history.Reset(4, 3);
        Assert.Equal(0, history.UndoDepth);
    }
}
