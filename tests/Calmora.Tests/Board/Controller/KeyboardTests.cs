using System.Numerics;
using Calmora.Board;
using Calmora.Platform;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

public class KeyboardTests
{
    // 4 columns of 1.5 with gaps of 0.3 on a 540-pixel-wide view of 9.6 units: a pitch of 1.8
    // units is 101.25 pixels.
    private const float PITCH_PIXELS = 101.25f;

    private static BoardScene FourByThree(float dpi = 96f)
    {
        var s = new BoardScene(dpi: dpi);
        s.Build(Striped(4, 3));
        return s;
    }

    /// <summary>Presses and releases keys, one after another, each seen down in a frame and up in the next.</summary>
    private static void Press(BoardScene s, params Key[] keys)
    {
        foreach (var key in keys)
        {
            s.Host.PressKey(key);
            s.Host.Steps(2);
        }
    }

    private static int[] Ids(BoardScene s, IEnumerable<Block> blocks) => blocks.Select(b => b.Id).ToArray();

    [Fact]
    public void TheFirstKeyShowsTheCursorOnTheTopLeftCellAndTheArrowsMoveItWrappingAtTheEdges()
    {
        using var s = FourByThree();
        Assert.Equal(-1, s.Board.Keyboard.CursorCell);

        Press(s, Key.Down);
        // Cell 8 is row 2 (the top), column 0; the first press only shows the cursor.
        Assert.Equal(8, s.Board.Keyboard.CursorCell);
        Assert.True(s.Board.Keyboard.Cursor!.ActiveSelf);

        var seen = new List<int>();
        foreach (var key in new[] { Key.Left, Key.Up, Key.Right, Key.Right, Key.Down, Key.Down, Key.Down })
        {
            Press(s, key);
            seen.Add(s.Board.Keyboard.CursorCell);
        }
        // Left from column 0 comes in at column 3; Up from the top row comes in at the bottom.
        Assert.Equal([11, 3, 0, 1, 9, 5, 1], seen);
        Assert.Equal(-1, s.Board.HeldCell);

        s.Host.Steps(30);
        var p = s.Board.Keyboard.Cursor.LocalPosition;
        Assert.Equal(s.CellCentre(1).X, p.X, 3);
        Assert.Equal(s.CellCentre(1).Y, p.Y, 3);
    }

    [Fact]
    public void SpaceTakesTheBlockUnderTheCursorAndEachArrowShiftsItsRowOneCellWithAClick()
    {
        using var s = FourByThree();
        Press(s, Key.Right, Key.Down, Key.Right);
        Assert.Equal(5, s.Board.Keyboard.CursorCell);
        var row = Enumerable.Range(4, 4).Select(s.BlockAt).ToArray();
        var held = s.BlockAt(5);

        Press(s, Key.Space);
        Assert.Equal(5, s.Board.HeldCell);
        Assert.True(s.Board.Keyboard.IsHeldByKeys);
        Assert.Same(held, s.Board.ActiveBlock);
        Assert.True(BoardKeys.Of(s.Scene)!.IsHolding);
        s.Host.Steps(10);
        Assert.Equal(GridController.HELD_SCALE, held.SceneObject.LocalScale.X, 3);

        var clicks = s.Board.IdleClickPlayers;
        var evaluations = s.Board.EvaluationCount;
        Press(s, Key.Right);
        Assert.Equal([5, 6, 7, 4], Ids(s, row));
        Assert.Equal(6, s.Board.HeldCell);
        Assert.Equal(6, s.Board.Keyboard.CursorCell);
        Assert.Equal(clicks - 1, s.Board.IdleClickPlayers);
        Assert.Equal(1, s.Board.MovingRow);
        Assert.Equal(Vector2.Zero, s.Board.Displacement);

        // The first arrow chose the row: Up and Down do nothing for the rest of this hold.
        Press(s, Key.Up, Key.Down);
        Assert.Equal(6, s.Board.HeldCell);
        Assert.Equal(-1, s.Board.MovingColumn);

        // The held block reaches the end of its row and wraps round with its fade.
        Press(s, Key.Right);
        Assert.Equal(7, held.Id);
        Press(s, Key.Right);
        Assert.Equal(4, held.Id);
        Assert.True(held.IsWrapping);
        Assert.Equal([7, 4, 5, 6], Ids(s, row));
        Assert.Equal(evaluations, s.Board.EvaluationCount);

        Press(s, Key.Enter);
        Assert.Equal(-1, s.Board.HeldCell);
        Assert.False(s.Board.Keyboard.IsHeldByKeys);
        Assert.False(BoardKeys.Of(s.Scene)!.IsHolding);
        Assert.Equal(evaluations + 1, s.Board.EvaluationCount);
        Assert.Equal(-1, s.Board.MovingRow);
        s.Host.Steps(30);
        foreach (var block in row)
        {
            Assert.False(block.IsMovingBlock);
            Assert.Equal(s.CellCentre(block.Id).X, block.SceneObject.LocalPosition.X, 3);
            Assert.Equal(1f, block.SceneObject.LocalScale.X, 3);
        }
        Assert.Equal(3, s.Board.Moves.Count);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void SpaceEnterAndEscLetGoAndTheDistanceIsTheCellsTimesThePitchAsAFingerWouldSwipeIt(Key letGo)
    {
        using var s = FourByThree(dpi: 120f);
        var evaluations = s.Board.EvaluationCount;
        Press(s, Key.Down, Key.Space, Key.Down, Key.Down, letGo);

        Assert.Equal(-1, s.Board.HeldCell);
        Assert.Equal(evaluations + 1, s.Board.EvaluationCount);
        Assert.Equal(2 * PITCH_PIXELS / 120f * GridController.METRES_PER_INCH, s.Progress.CurrentDistanceSwiped, 6);
    }

    [Fact]
    public void AKeyedSlideLeavesTheSameBoardAndDistanceAsTheFingerDragOfTheSameCells()
    {
        using var byFinger = FourByThree();
        byFinger.Press(byFinger.CellCentre(8));
        byFinger.MoveBy(new Vector2(0f, -2f * 1.8f), 24);
        byFinger.Hold(20);
        byFinger.Release();
        byFinger.Host.Steps(30);

        using var byKeys = FourByThree();
        // The cursor starts on cell 8; two presses down slide its column two cells.
        Press(byKeys, Key.Space, Key.Space, Key.Down, Key.Down, Key.Space);
        byKeys.Host.Steps(30);

        Assert.Equal(byFinger.Board.State.StartCells.ToArray(), byKeys.Board.State.StartCells.ToArray());
        Assert.Equal(byFinger.Progress.CurrentDistanceSwiped, byKeys.Progress.CurrentDistanceSwiped, 4);
        Assert.Equal(byFinger.Board.Moves, byKeys.Board.Moves);
    }

    [Fact]
    public void TakingTheBlockAndLettingGoOfTheKeysSolvesALevelAsAFingerDoes()
    {
        using var s = new BoardScene();
        s.Build(WorkedExample());
        // Cursor on cell 6, then 7; column 1 up by one brings blue along the top row.
        Press(s, Key.Right, Key.Right, Key.Enter, Key.Up, Key.Enter);

        Assert.Single(s.Completed);
        Assert.True(s.Board.LastEvaluationComplete);
        Assert.False(s.Board.IsInteractable);
        Assert.Equal(-1, s.Board.Keyboard.CursorCell);
        Assert.False(s.Board.Keyboard.Cursor!.ActiveSelf);
        // Nothing more reaches the solved board.
        Press(s, Key.Space, Key.Left);
        Assert.Equal(-1, s.Board.HeldCell);
        Assert.Single(s.Board.Moves);
    }

    [Fact]
    public void DuringATutorialStepOnlyItsBlockCanBeTakenAndOnlyAlongItsAxis()
    {
        using var s = FourByThree();
        var taught = s.BlockAt(5);
        s.Board.SetTutorialStep(1, taught, onlyRow: true, onlyColumn: false);

        // The cursor starts on the top-left cell, as on every board; down to the row, one
        // short of the step's block.
        Press(s, Key.Left);
        Assert.Equal(8, s.Board.Keyboard.CursorCell);
        Press(s, Key.Down, Key.Space);
        Assert.Equal(4, s.Board.Keyboard.CursorCell);
        Assert.Equal(-1, s.Board.HeldCell);

        Press(s, Key.Right, Key.Space, Key.Up, Key.Down);
        Assert.Equal(5, s.Board.HeldCell);
        Assert.Empty(s.Board.Moves);
        Press(s, Key.Left, Key.Space);
        Assert.Equal(4, taught.Id);
        Assert.Single(s.Board.Moves);
    }

    [Fact]
    public void KeysBeforeTheBoardTakesInputDoNothingAndThePointerTakesTheBoardBack()
    {
        using var s = new BoardScene();
        s.Build(Striped(4, 3), settle: false);
        Press(s, Key.Right, Key.Space);
        Assert.Equal(-1, s.Board.Keyboard.CursorCell);

        s.Host.RunFor(1.6f);
        var evaluations = s.Board.EvaluationCount;
        Press(s, Key.Right, Key.Space, Key.Right);
        Assert.Equal(9, s.Board.HeldCell);

        // A press of the pointer lets go of the keys' block (evaluating it) and hides the cursor.
        s.Press(s.CellCentre(0));
        Assert.Equal(-1, s.Board.Keyboard.CursorCell);
        Assert.False(s.Board.Keyboard.IsHeldByKeys);
        Assert.Equal(evaluations + 1, s.Board.EvaluationCount);
        Assert.Same(s.BlockAt(0), s.Board.ActiveBlock);
        Assert.Equal(0, s.Board.HeldCell);
        s.Release();
        // The next key shows the cursor again, where it was.
        Press(s, Key.Up);
        Assert.Equal(9, s.Board.Keyboard.CursorCell);
    }

    [Fact]
    public void APauseLetsGoOfTheKeysBlockWithoutEvaluatingAndANewLevelShowsTheCursorAtOnce()
    {
        using var s = FourByThree();
        var evaluations = s.Board.EvaluationCount;
        Press(s, Key.Space, Key.Space, Key.Right);
        Assert.True(s.Board.Keyboard.IsHeldByKeys);

        s.Board.PauseLevel(true);
        s.Host.Step();
        Assert.False(s.Board.Keyboard.IsHeldByKeys);
        Assert.Null(s.Board.ActiveBlock);
        Assert.Equal(evaluations, s.Board.EvaluationCount);
        Assert.Equal(-1, s.Board.Keyboard.CursorCell);
        Press(s, Key.Space, Key.Left);
        Assert.Null(s.Board.ActiveBlock);

        s.Board.PauseLevel(false);
        s.Host.RunFor(0.5f);
        Assert.Equal(9, s.Board.Keyboard.CursorCell);

        s.Board.HideLevelGameplay();
        s.Host.RunFor(0.5f);
        s.Build(Striped(3, 5));
        // A keyboard player finds the cursor on the new board's top-left cell without a press.
        Assert.Equal(12, s.Board.Keyboard.CursorCell);
    }
}
