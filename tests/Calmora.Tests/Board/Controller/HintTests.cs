/*
 * Checks the board's hints: asking for one, the outline that shows it, and what refuses it or
 * takes it away. A request starts a search that runs apart from the frames; its move appears in a
 * later frame, and only when the board is at rest. HintArrives goes through that sequence and
 * Follow plays a move as a slow drag, so tests can alternate the two until a level is solved. A
 * drag, an undo or leaving the level clears the move.
 */
using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

public class HintTests
{
    // A red column between endpoints top and bottom, its middle block one cell to the right:
    // the hint is row 1 left 1, the red block of cell 5 to cell 4.
    private static LevelData OneMove() => Level([[B, R, B], [B, B, R], [B, R, B]], (R, 1, Direction.Bottom), (R, 7, Direction.Top));

    /// <summary>
    /// Takes n as an index into the level list of the data folder, counting from zero, so these
    /// tests depend on that file's contents and order.
    /// </summary>
    private static LevelData ShippedLevel(int n) => LevelFile.ReadLevelList(Path.Combine(DataAssets.FindRoot(), "data", "LevelManagerData.json")).levelData[n];

    /// <summary>Asks for a hint and lets it arrive: the test waits for the search, the frames never do.</summary>
    private static void HintArrives(BoardScene s)
    {
        Assert.True(s.Board.Hint.ShowHint());
        Assert.True(s.Board.Hint.WaitForHint(TimeSpan.FromSeconds(60)), "the hint search did not end");
        // The end of the search does not itself show the hint; a frame has to run before callers
        // can read Move.
        s.Host.Step();
    }

    /// <summary>Drags the block of <paramref name="cell"/> along a move's line by its cells, slowly, resting before the release.</summary>
    private static void Follow(BoardScene s, BoardMove move, int cell)
    {
        // The sign of Shift gives the direction and its size the number of cells. Row(0, 1) at a
        // pitch of 1.8 becomes ten steps of 0.18 to the right; the 40 frames after the release let
        // the blocks settle before the next hint or press.
        var direction = move.IsRow ? new Vector2(Math.Sign(move.Shift), 0f) : new Vector2(0f, Math.Sign(move.Shift));
        var cells = Math.Abs(move.Shift);
        s.Press(s.CellCentre(cell));
        s.MoveBy(direction * (cells * s.Board.Pitch), 10 * cells);
        s.Hold(5);
        s.Release();
        s.Hold(40);
    }

    private static Vector2 OutlineAt(BoardScene s)
    {
        var p = s.Board.Hint.HintOverlay!.SceneObject.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void AHintShowsItsMoveWithAnOutlineGlidingFromTheBlockToWhereTheMoveTakesItInALoop()
    {
        using var s = new BoardScene();
        s.Build(OneMove());
        var changes = 0;
        s.Board.Hint.HintChanged += () => changes++;

        HintArrives(s);

        Assert.Equal("row 1 left 1", s.Board.Hint.Move?.ToString());
        Assert.Equal((5, 4), s.Board.Hint.HintCells);
        Assert.Equal(1, changes);
        var outline = (HintOutline)s.Board.Hint.HintOverlay!;
        Assert.True(outline.IsPlaying);
        Assert.True(outline.SceneObject.ActiveInHierarchy);
        Assert.Equal(s.CellCentre(5), OutlineAt(s));
        // Fading in on the block's cell, then gliding to the goal, fading out there, and again.
        s.Host.RunFor(0.25f);
        Assert.Equal(s.CellCentre(5), OutlineAt(s));
        Assert.InRange(outline.Alpha, 0.2f, 0.8f);
        s.Host.RunFor(0.75f);
        var x = OutlineAt(s).X;
        Assert.InRange(x, s.CellCentre(4).X + 0.1f, s.CellCentre(5).X - 0.1f);
        Assert.Equal(HintOutline.ALPHA, outline.Alpha, 3);
        s.Host.RunFor(0.55f);
        Assert.Equal(s.CellCentre(4).X, OutlineAt(s).X, 3);
        s.Host.RunFor(0.35f);
        Assert.Equal(s.CellCentre(5), OutlineAt(s));
        // Hints are not moves.
        Assert.Equal(0, s.Board.History.MoveCount);
    }

    /// <summary>
    /// The drag takes a block the hint does not concern, since any drag ends it. Move and HintCells
    /// are cleared within a frame, while the outline's object stays active until its fade is over,
    /// so its inactivity is checked only 0.35 seconds later.
    /// </summary>
    [Fact]
    public void TheHintHidesAtTheNextDragAndFadesOut()
    {
        using var s = new BoardScene();
        s.Build(OneMove());
        HintArrives(s);
        s.Host.RunFor(1f);

        s.Press(s.CellCentre(0));
        s.Host.Step();
        Assert.Null(s.Board.Hint.Move);
        Assert.Equal((-1, -1), s.Board.Hint.HintCells);
        var outline = (HintOutline)s.Board.Hint.HintOverlay!;
        Assert.False(outline.IsPlaying);
        s.Host.RunFor(0.35f);
        Assert.False(outline.SceneObject.ActiveInHierarchy);
        s.Release();
    }

    [Theory]
    [InlineData(9)]
    [InlineData(40)]
    [InlineData(151)]
    public void FollowingTheHintsOnTheBoardSolvesAShippedLevelInItsFewestMoves(int number)
    {
        using var s = new BoardScene();
        // Without the frame's time limit, so that every hint is a proven shortest one on any machine.
        s.Board.Hint.TimeLimit = TimeSpan.FromMinutes(10);
        var level = ShippedLevel(number);
        s.Build(level);
        // The check for completion matters as much as the count: a solved board refuses hints, so
        // asking once more would fail inside HintArrives. A search of over 60 seconds fails there
        // too, long before the ten-minute limit.
        for (var i = 0; i < level.fewest && !s.Board.LastEvaluationComplete; i++)
        {
            HintArrives(s);
            var hint = s.Board.Hint.Move!.Value;
            Follow(s, hint, s.Board.Hint.HintCells.from);
            Assert.Null(s.Board.Hint.Move);
        }
        Assert.True(s.Board.LastEvaluationComplete);
        Assert.Equal(level.fewest, s.Board.History.MoveCount);
        Assert.True(s.Board.History.IsFewest);
    }

    [Fact]
    public void TheHKeyAsksForAHintButNotWithControlAndAnUndoTakesItAway()
    {
        using var s = new BoardScene();
        s.Build(Level([[B, R, B, B], [B, B, R, B], [B, R, B, B]], (R, 1, Direction.Bottom), (R, 9, Direction.Top)));
        s.Scene.Input.PushKey(Key.Control, true);
        s.Host.Step();
        s.Host.PressKey(Key.H);
        s.Host.Steps(2);
        Assert.False(s.Board.Hint.IsHintPending);
        s.Scene.Input.PushKey(Key.Control, false);
        s.Host.Step();

        s.Host.PressKey(Key.H);
        s.Host.Step();
        // The search may already have ended within the frame just run, so either a pending hint or
        // a shown one is right here.
        Assert.True(s.Board.Hint.IsHintPending || s.Board.Hint.Move is not null);
        Assert.True(s.Board.Hint.WaitForHint(TimeSpan.FromSeconds(60)));
        s.Host.Step();
        Assert.Equal("row 1 left 1", s.Board.Hint.Move?.ToString());

        // A move elsewhere, and its undo: the board changed, the hint is gone.
        Follow(s, BoardMove.Row(0, 1), 0);
        // The row move takes the red of cell 1 to cell 2, so the board is further from solved and
        // still has a hint to give, which the undo then has to clear.
        HintArrives(s);
        Assert.NotNull(s.Board.Hint.Move);
        Assert.True(s.Board.History.Undo());
        Assert.Null(s.Board.Hint.Move);
        Assert.False(s.Board.Hint.IsHintPending);
    }

    /// <summary>
    /// The request is accepted while the board is still sliding back. Even with the search finished
    /// the hint stays pending with no Move, so that no outline is laid over a moving board.
    /// </summary>
    [Fact]
    public void AHintAskedForWithTheDrawerOpenShowsOnceTheBoardIsBackAtRest()
    {
        using var s = new BoardScene();
        s.Build(OneMove());
        s.Board.PauseLevel(true);
        s.Host.RunFor(0.5f);
        // The drawer's hint button closes the drawer and asks.
        s.Board.PauseLevel(false);
        Assert.True(s.Board.Hint.ShowHint());
        Assert.True(s.Board.Hint.WaitForHint(TimeSpan.FromSeconds(60)));
        s.Host.Step();
        Assert.Null(s.Board.Hint.Move);
        Assert.True(s.Board.Hint.IsHintPending);
        Assert.True(s.Host.RunUntil(() => s.Board.Hint.Move is not null, 1f));
        Assert.True(s.Board.IsInteractable);
    }

    /// <summary>
    /// These strings are matched by the switch in the test below. It has no default, so a state
    /// without a case leaves an ordinary board, where ShowHint succeeds and the first assertion
    /// fails.
    /// </summary>
    public static TheoryData<string> StatesWithoutHints => ["a tutorial step runs", "the level is solved", "the level is leaving", "a drag is held"];

    [Theory]
    [MemberData(nameof(StatesWithoutHints))]
    public void NoHintDuringATutorialStepOnceSolvedWhileLeavingOrDuringADrag(string state)
    {
        using var s = new BoardScene();
        s.Build(OneMove());
        switch (state)
        {
            case "a tutorial step runs":
                s.Board.SetTutorialStep(0, s.BlockAt(5), true, false);
                break;
            case "the level is solved":
                Follow(s, BoardMove.Row(1, -1), 5);
                Assert.True(s.Board.LastEvaluationComplete);
                break;
            case "the level is leaving":
                s.Board.HideLevelGameplay();
                s.Host.Step();
                break;
            case "a drag is held":
                s.Press(s.CellCentre(0));
                break;
        }
        // Both ways of asking are tried, the direct call and the H key, as neither may leave a
        // search pending.
        Assert.False(s.Board.Hint.ShowHint());
        s.Host.PressKey(Key.H);
        s.Host.Steps(2);
        Assert.False(s.Board.Hint.IsHintPending);
        Assert.Null(s.Board.Hint.Move);
    }

    [Fact]
    public void AHintShownWhenTheLevelIsLeftIsGoneFromTheNextLevel()
    {
        using var s = new BoardScene();
        s.Build(OneMove());
        HintArrives(s);
        Assert.NotNull(s.Board.Hint.Move);
        s.Board.HideLevelGameplay();
        s.Host.Step();
        Assert.Null(s.Board.Hint.Move);
        s.Host.RunFor(1f);
        // The second build is the same level, so a hint left over from the first would still fit
        // the board and could go unnoticed without these checks.
        s.Build(OneMove());
        Assert.Null(s.Board.Hint.Move);
        Assert.False(s.Board.Hint.HintOverlay!.SceneObject.ActiveInHierarchy);
    }
}
