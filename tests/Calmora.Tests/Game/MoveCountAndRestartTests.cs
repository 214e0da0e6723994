/*
 * Plays whole sessions headless and checks the move counter's text, the toggle that hides it, and
 * the restart by key and by drawer button. Each test builds a fixture, opens a session on it,
 * drives it with simulated input, and reads the outcome from the board, its history and the dump.
 * Two of the tests enter through AtLevelFour and make their one move with SlideTopRow; the
 * tutorial test sets up its own level list.
 */
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using static Calmora.Tests.Game.GameFlowTests;
using static Calmora.Tests.Game.GameSession;

namespace Calmora.Tests.Game;

/// <summary>The move count in the bar and the restart, played headless as a launch plays them.</summary>
public sealed class MoveCountAndRestartTests
{
    private static int[] Cells(GridController board) => board.AllBlocks.Select(b => b.ColorId).ToArray();

    // Level 4 of the fixture list is the one-move level: a sideways drag of its top row is a move that leaves it unsolved.
    private static GameSession AtLevelFour(HarnessFixture f)
    {
        // The level has to be stored before the session is created, or the session would start
        // from other progress.
        Stored(f, level: 4);
        var s = new GameSession(f);
        s.PlayFromHome();
        WaitForBlocks(s);
        return s;
    }

    /// <summary>
    /// The press lands 0.9 world units above y 540, as y grows downwards, and moves one pitch
    /// sideways with no vertical part, so the row shifts by one column.
    /// </summary>
    private static void SlideTopRow(GameSession s) => s.Drag(270f, 540f - 0.9f * PixelsPerUnit, PitchPixels, 0f);

    private static void Press(GameSession s, Key key, bool ctrl = false)
    {
        // Control stays down around the key press so that the key arrives with the modifier; the
        // 0.1 s run then lets the game act on it.
        if (ctrl) s.Host.KeyDown(Key.Control);
        s.Host.PressKey(key);
        if (ctrl) s.Host.KeyUp(Key.Control);
        s.RunFor(0.1f);
    }

    [Fact]
    public void TheBarCountsTheMovesAndTheDrawerToggleHidesTheCount()
    {
        using var f = new HarnessFixture(FixtureList());
        var s = AtLevelFour(f);
        Assert.Equal("0 moves", s.Text("moveCounter"));
        SlideTopRow(s);
        Assert.Equal("1 move", s.Text("moveCounter"));

        s.Tap("arrow");
        s.RunUntil(() => s.Play.Ui.Gameplay.isInteractable && s.Listed("moveCount"), 1f, "the settings face");
        s.Tap("moveCount");
        s.RunFor(0.1f);
        // A stored 1 goes with a hidden counter, which reads as null and not as an empty text.
        Assert.Equal(1, s.Game.preferences.GetInt(GlobalData.MOVE_COUNT));
        Assert.Null(s.Text("moveCounter"));
    }

    [Fact]
    public void TheCountIsHiddenThroughATutorialLevel()
    {
        using var f = new HarnessFixture(new LevelManagerData { levelData = Calmora.Tests.Tutorial.TutorialFixtures.ShippedLevels().Take(5).ToList() });
        File.Copy(Path.Combine(Calmora.Tests.Tutorial.TutorialFixtures.Assets, "data", "TutorialStepData.json"), Path.Combine(f.AssetsRoot, "data", "TutorialStepData.json"));
        var s = new GameSession(f);
        s.RunTo(1.6f);
        for (var t = 1.6f; t < 4f; t += 0.5f)
        {
            s.RunTo(t);
            Assert.Null(s.Text("moveCounter"));
        }
        // Without this check the null counters above would also pass on a board with no tutorial.
        Assert.NotEqual(-1, s.Board.TutorialIndex);
    }

    [Fact]
    public void RAndTheDrawerButtonRestartAndAnUndoBringsTheBoardBack()
    {
        using var f = new HarnessFixture(FixtureList());
        var s = AtLevelFour(f);
        var start = Cells(s.Board);
        Assert.False(s.Dump().GetProperty("restartable").GetBoolean());
        SlideTopRow(s);
        var moved = Cells(s.Board);
        Assert.NotEqual(start, moved);
        Assert.True(s.Dump().GetProperty("restartable").GetBoolean());

        Press(s, Key.R);
        Assert.Equal(start, Cells(s.Board));
        Assert.Equal(0, s.Board.History.MoveCount);
        Assert.Equal("0 moves", s.Text("moveCounter"));
        Assert.False(s.Dump().GetProperty("restartable").GetBoolean());
        // The blocks glide back to their cells rather than jump.
        var glided = s.Board.AllBlocks.Any(b => new System.Numerics.Vector2(b.SceneObject.LocalPosition.X, b.SceneObject.LocalPosition.Y) != b.TargetGridPos);
        // Press has already run 0.1 s, so the colours are back in their start order while at least
        // one block is still short of its target position.
        Assert.True(glided, "the blocks jumped to their start cells");

        // The restart is itself a step that undo takes back: the moved board returns together with
        // its count of 1.
        Press(s, Key.Z, ctrl: true);
        Assert.Equal(moved, Cells(s.Board));
        Assert.Equal(1, s.Board.History.MoveCount);
        Assert.Equal("1 move", s.Text("moveCounter"));

        // The drawer's restart closes the drawer, then takes the board back once it is in place.
        s.RunFor(0.5f);
        s.Tap("arrow");
        s.RunUntil(() => s.Play.Ui.Gameplay.isInteractable && s.Listed("restart"), 1f, "the settings face");
        s.Tap("restart");
        s.RunUntil(() => s.Board.History.MoveCount == 0, 2f, "the restart");
        Assert.Equal(start, Cells(s.Board));
        Assert.Equal("playing", s.Screen);
        Assert.Equal(4, s.Store.CurrentLevel);
    }
}
