/*
 * Checks undo and redo on a running board, by finger, by key and by direct calls to the board's
 * History. DragLine makes moves, PressKey sends shortcuts, and AssertBoard compares the scene with
 * Expected, which replays the same moves as text on a BoardModel without a scene. Further tests
 * cover how an undo looks on screen, the states in which it is refused, and what becomes of the
 * lists after a drag without effect or a new level. Waits after a drag or undo let the slide
 * settle before the next input.
 */
using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

public class UndoTests
{
    // 4 columns of 1.5 with gaps of 0.3.
    private const float P = 1.8f;
    private static readonly Vector2 right = new(1f, 0f);
    private static readonly Vector2 up = new(0f, 1f);

    // Red endpoints on the bottom corners, blue on the top corners: the moves below connect
    // some of them and never all.
    private static LevelData FourByThree() => Level(
        [[B, R, G, B], [G, B, R, G], [R, G, B, R]],
        (R, 0, Direction.Left), (R, 3, Direction.Right), (B, 8, Direction.Left), (B, 11, Direction.Right));

    // Red endpoints on the bottom corners of a 3 x 2 board; the top middle block down one cell solves it.
    private static LevelData OneMoveLevel() => Level([[B, R, B], [R, B, R]], (R, 0, Direction.Left), (R, 2, Direction.Right));

    /// <summary>Slides the line of <paramref name="cell"/> by whole cells with the finger, slowly and resting before the release (no flick).</summary>
    private static void DragLine(BoardScene s, int cell, Vector2 direction, int cells)
    {
        var centre = s.CellCentre(cell);
        s.Press(centre);
        // Ten steps per cell of 1.8 move the finger 0.18 a step.
        s.MoveBy(direction * (cells * P), 10 * cells);
        s.Hold(5);
        s.Release();
        s.Hold(40);
    }

    /// <summary>One press and release of a key with its modifiers, as a replay's key line gives it.</summary>
    private static void PressKey(BoardScene s, Key key, bool ctrl = false, bool shift = false)
    {
        // The events bring the modifier keys down and up around the key. The two steps after them
        // give the board time to act on the input.
        foreach (var e in new KeyPress(0f, key, ctrl, shift).Events()) s.Scene.Input.PushKey(e.key, e.down);
        s.Host.Steps(2);
    }

    /// <summary>The colours of the level's start after the moves, and the endpoints they connect.</summary>
    private static (int[] cells, int[] connected) Expected(LevelData level, params string[] moves)
    {
        // The model is evaluated once, after the last move, so the connections are those of the
        // final board and not of those on the way.
        var model = new BoardModel(level);
        foreach (var move in moves) model.Apply(BoardMove.Parse(move));
        model.Evaluate();
        return (model.State.ColorIds.ToArray(), model.Solver.EndPointsWithPath.ToArray());
    }

    private static void AssertBoard(BoardScene s, LevelData level, int moves, int redo, params string[] applied)
    {
        var (cells, connected) = Expected(level, applied);
        Assert.Equal(cells, s.CellColours());
        Assert.Equal(cells, s.Board.State.ColorIds.ToArray());
        // Both sides are sorted, since the order in which endpoints were found connected does not
        // matter.
        Assert.Equal(connected.Order(), s.Board.EndPointsWithPath.Order());
        Assert.Equal(applied.Select(BoardMove.Parse), s.Board.History.UndoMoves);
        // The move count must equal the undo depth: an undo lowers both by one and raises the redo
        // depth. Three moves and one undo give 2, 2 and 1.
        Assert.Equal((moves, moves, redo), (s.Board.History.MoveCount, s.Board.History.UndoDepth, s.Board.History.RedoDepth));
    }

    [Fact]
    public void ThreeMovesTwoUndosARedoAndANewMoveGiveTheBoardsAndCountsExpected()
    {
        using var s = new BoardScene();
        var level = FourByThree();
        s.Build(level);
        var changes = 0;
        // Subscribed after the build, so the count starts with the first drag. Three drags, two
        // undos, one redo and one new drag make the 7 expected at the end.
        s.Board.History.MovesChanged += () => changes++;

        DragLine(s, 5, right, 1);
        DragLine(s, 2, up, 1);
        DragLine(s, 3, -right, 2);
        AssertBoard(s, level, 3, 0, "row 1 right 1", "column 2 up 1", "row 0 left 2");
        var distance = s.Progress.CurrentDistanceSwiped;
        Assert.True(distance > 0f);
        var evaluations = s.Board.EvaluationCount;

        PressKey(s, Key.Z, ctrl: true);
        AssertBoard(s, level, 2, 1, "row 1 right 1", "column 2 up 1");
        PressKey(s, Key.Z, ctrl: true);
        AssertBoard(s, level, 1, 2, "row 1 right 1");
        // Each undo evaluates the board exactly once, hence two more.
        Assert.Equal(evaluations + 2, s.Board.EvaluationCount);

        PressKey(s, Key.Y, ctrl: true);
        AssertBoard(s, level, 2, 1, "row 1 right 1", "column 2 up 1");
        // Undone and redone moves are not swiped again.
        Assert.Equal(distance, s.Progress.CurrentDistanceSwiped);

        // One move, row 0 left 2, is still waiting to be redone here. A new move drops it, so the
        // redo depth goes from 1 to 0.
        DragLine(s, 8, right, 1);
        AssertBoard(s, level, 3, 0, "row 1 right 1", "column 2 up 1", "row 2 right 1");
        Assert.True(s.Progress.CurrentDistanceSwiped > distance);
        Assert.False(s.Board.LastEvaluationComplete);
        Assert.Equal(7, changes);
    }

    /// <summary>
    /// A row that expects 1 is a combination that must do nothing: the letter without Control, or
    /// another letter with it.
    /// </summary>
    public static TheoryData<Key, bool, bool, int> KeyCombinations => new()
    {
        // key, Control, Shift, then the undo depth (from 1 with 1 to redo)
        { Key.Z, true, false, 0 },
        { Key.Z, true, true, 2 },
        { Key.Y, true, false, 2 },
        { Key.Y, true, true, 2 },
        { Key.Z, false, false, 1 },
        { Key.Z, false, true, 1 },
        { Key.Y, false, false, 1 },
        { Key.X, true, false, 1 },
    };

    [Theory]
    [MemberData(nameof(KeyCombinations))]
    public void ControlZUndoesAndControlShiftZOrControlYRedo(Key key, bool ctrl, bool shift, int undoDepth)
    {
        using var s = new BoardScene();
        s.Build(FourByThree());
        DragLine(s, 5, right, 1);
        DragLine(s, 2, up, 1);
        // One move on each list lets the depth tell the outcomes apart: 0 after an undo, 2 after a
        // redo, 1 if nothing happened.
        Assert.True(s.Board.History.Undo());
        s.Hold(30);
        PressKey(s, key, ctrl, shift);
        Assert.Equal(undoDepth, s.Board.History.UndoDepth);
        Assert.Equal(2 - undoDepth, s.Board.History.RedoDepth);
    }

    [Fact]
    public void AnUndoSlidesTheLineBackAsAReleaseDoesAndTheBlocksGlideToTheirCells()
    {
        using var s = new BoardScene();
        s.Build(FourByThree());
        // The blocks are held as objects because their Ids follow the cell they stand in. After
        // the drag the block from cell 7 has wrapped to cell 4, which gives 5, 6, 7, 4.
        var row = Enumerable.Range(4, 4).Select(s.BlockAt).ToArray();
        DragLine(s, 5, right, 1);
        Assert.Equal([5, 6, 7, 4], row.Select(b => b.Id));
        var clicks = s.Board.IdleClickPlayers;

        Assert.True(s.Board.History.Undo());
        // The Ids are back at once, before a frame has run; the positions on screen follow during
        // the steps below.
        Assert.Equal([4, 5, 6, 7], row.Select(b => b.Id));
        for (var i = 0; i < 4; i++) Assert.Same(row[i], s.BlockAt(4 + i));
        // One click player is in use, so the undo clicks.
        Assert.Equal(clicks - 1, s.Board.IdleClickPlayers);
        // The block that stood in column 0 wraps back to column 3 with a fade; the others glide.
        Assert.True(row[3].IsWrapping);
        s.Host.Step();
        // This block goes from cell 6 back to cell 5. One step later it must have left the first
        // without having reached the second.
        var x = row[1].SceneObject.LocalPosition.X;
        Assert.True(x > s.CellCentre(5).X + 0.1f && x < s.CellCentre(6).X, $"block at x {x} glides from cell 6 to cell 5");
        s.Host.RunFor(1f);
        foreach (var block in s.Board.AllBlocks)
        {
            Assert.Equal(s.CellCentre(block.Id).X, block.SceneObject.LocalPosition.X, 3);
            Assert.Equal(s.CellCentre(block.Id).Y, block.SceneObject.LocalPosition.Y, 3);
        }
        Assert.False(row[3].IsWrapping);
    }

    public static TheoryData<string> StatesWithoutUndo => ["a tutorial step runs", "the drawer is open", "the level is solved", "a drag is held", "the level is leaving"];

    [Theory]
    [MemberData(nameof(StatesWithoutUndo))]
    public void UndoAndRedoAreOffDuringATutorialStepWhileTheDrawerIsOpenDuringADragAndOnceSolved(string state)
    {
        using var s = new BoardScene();
        var level = state == "the level is solved" ? OneMoveLevel() : FourByThree();
        s.Build(level);
        if (state == "the level is solved")
        {
            // The blue block of cell 1 goes up and the red one of cell 4 comes down: solved in one move.
            DragLine(s, 4, -up, 1);
            Assert.True(s.Board.LastEvaluationComplete);
        }
        else
        {
            DragLine(s, 5, right, 1);
            DragLine(s, 2, up, 1);
            // Leaves one move to undo and one to redo, so that a refusal below comes from the
            // state and not from an empty list.
            Assert.True(s.Board.History.Undo());
            s.Hold(30);
        }
        var undo = s.Board.History.UndoDepth;
        var redo = s.Board.History.RedoDepth;
        Assert.True(undo > 0);
        switch (state)
        {
            case "a tutorial step runs":
                s.Board.SetTutorialStep(0, s.BlockAt(5), true, false);
                break;
            case "the drawer is open":
                s.Board.PauseLevel(true);
                s.Hold(30);
                break;
            case "a drag is held":
                s.Press(s.CellCentre(9));
                // 0.4 is well short of the 1.8 of a cell, and the finger stays down, so the drag
                // is held without having made a move.
                s.MoveBy(right * 0.4f, 4);
                break;
            case "the level is leaving":
                s.Board.HideLevelGameplay();
                s.Host.Step();
                break;
        }
        // Read after the state is set up, so a difference below can come only from the undo and
        // redo attempts.
        var cells = s.Board.State.ColorIds.ToArray();
        var evaluations = s.Board.EvaluationCount;

        Assert.False(s.Board.History.CanUndo);
        Assert.False(s.Board.History.CanRedo);
        Assert.False(s.Board.History.Undo());
        Assert.False(s.Board.History.Redo());
        // The shortcuts are tried as well as the direct calls, since keys reach the history by way
        // of the scene's input.
        PressKey(s, Key.Z, ctrl: true);
        PressKey(s, Key.Y, ctrl: true);
        Assert.Equal(cells, s.Board.State.ColorIds.ToArray());
        Assert.Equal((undo, redo), (s.Board.History.UndoDepth, s.Board.History.RedoDepth));
        Assert.Equal(evaluations, s.Board.EvaluationCount);
    }

    [Fact]
    public void ADragThatChangesNothingKeepsTheRedoListAndANewLevelStartsWithNoMoves()
    {
        using var s = new BoardScene();
        s.Build(FourByThree());
        DragLine(s, 5, right, 1);
        Assert.True(s.Board.History.Undo());
        s.Hold(30);
        // Out a cell and back in one drag.
        s.Press(s.CellCentre(5));
        s.MoveBy(right * P, 10);
        // The row ends where it began, so no move is recorded and the undone one can still be
        // redone.
        s.MoveBy(-right * P, 10);
        s.Hold(5);
        s.Release();
        Assert.Equal((0, 1), (s.Board.History.UndoDepth, s.Board.History.RedoDepth));
        Assert.True(s.Board.History.Redo());

        s.Board.HideLevelGameplay();
        s.Host.RunFor(1f);
        s.Build(FourByThree());
        // The redo above left one move applied, so these zeros show that the new level did not
        // inherit it. No preference store is passed to this scene, unlike in ResumeTests, where
        // the same exit and rebuild bring the moves back.
        Assert.Equal((0, 0, 0), (s.Board.History.MoveCount, s.Board.History.UndoDepth, s.Board.History.RedoDepth));
    }
}
