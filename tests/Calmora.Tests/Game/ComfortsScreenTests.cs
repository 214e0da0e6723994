using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;
using static Calmora.Tests.Game.GameSession;

namespace Calmora.Tests.Game;

/// <summary>
/// Undo, the hint and the move count on the game's screens, played headless as a launch plays
/// them: the undo button over the settings button, the drawer's hint button, and the moves and
/// the fewest mark on the level-complete panel.
/// </summary>
public sealed class ComfortsScreenTests
{
    // Level 0: red endpoints on the bottom corners of a 3 x 2 board; the top middle block down
    // one cell solves it, in its one fewest move.
    private static LevelData OneMoveLevel(int? fewest = 1)
    {
        var level = Level([[B, R, B], [R, B, R]], (R, 0, Direction.Left), (R, 2, Direction.Right));
        level.fewest = fewest;
        return level;
    }

    private static LevelManagerData List(int? fewest = 1) => new() { levelData = [OneMoveLevel(fewest), OneMoveLevel(fewest), OneMoveLevel(fewest)] };

    // Window pixels of the 3 x 2 board's cells on a 540 x 1080 window.
    private static (float x, float y) Cell(int column, int row) => (270f + (column - 1) * PitchPixels, 540f - (row - 0.5f) * PitchPixels);

    /// <summary>A fresh player: level 0 is built at once; waits until its blocks can be picked.</summary>
    private static GameSession Playing(HarnessFixture f)
    {
        var s = new GameSession(f);
        s.RunUntil(() => s.Board.IsInteractable, 4f, "the board taking input");
        s.RunFor(BoardTimeline.BLOCKS_PICKABLE - BoardTimeline.INPUT_OPENS + 0.05f);
        s.WaitForBar();
        return s;
    }

    /// <summary>The bottom row one cell to the right: the board changes, and stays unsolved.</summary>
    private static void BottomRowRight(GameSession s)
    {
        var (x, y) = Cell(0, 0);
        s.Drag(x, y, PitchPixels, 0f);
        s.RunFor(0.5f);
    }

    private static void SolveByTheMiddleColumn(GameSession s)
    {
        var (x, y) = Cell(1, 1);
        s.Drag(x, y, 0f, PitchPixels);
    }

    [Fact]
    public void TheUndoButtonShowsWithAMoveToTakeBackTakesItBackAndLeavesWithNothingToUndo()
    {
        using var f = new HarnessFixture(List());
        var s = Playing(f);
        Assert.False(s.Listed("undo"));

        BottomRowRight(s);
        Assert.Equal(1, s.Board.History.MoveCount);
        Assert.True(s.Listed("undo"));
        var undo = s.Centre("undo");
        var settings = s.Centre("settingsButton");
        Assert.Equal(settings.X, undo.X, 1);
        Assert.True(undo.Y < settings.Y, "the undo button stands over the settings button");

        s.Tap("undo");
        s.RunFor(0.5f);
        Assert.Equal(0, s.Board.History.MoveCount);
        Assert.Equal(OneMoveLevel().CellColors(), s.Board.AllBlocks.Select(b => b.ColorId).ToArray());
        Assert.False(s.Listed("undo"));

        // With the drawer open the button is out of the way, and back when it closes.
        BottomRowRight(s);
        s.Tap("arrow");
        s.RunFor(0.5f);
        Assert.False(s.Listed("undo"));
        s.Tap("arrow");
        s.RunFor(0.5f);
        Assert.True(s.Listed("undo"));
    }

    [Theory]
    [InlineData("540x1080", 0)]
    [InlineData("540x1080", 3)]
    [InlineData("1920x1080", 0)]
    [InlineData("1920x1080", 3)]
    public void NothingOffersUndoOnceTheLevelIsSolved(string size, int detour)
    {
        // The detour slides the bottom row round the whole board: three moves to undo, and the board as it began.
        using var f = new HarnessFixture(List());
        var s = new GameSession(f, "--size", size);
        s.RunUntil(() => s.Board.IsInteractable, 4f, "the board taking input");
        s.RunFor(BoardTimeline.BLOCKS_PICKABLE - BoardTimeline.INPUT_OPENS + 0.05f);
        s.WaitForBar();
        for (var i = 0; i < detour; i++)
        {
            s.DragCells(0, 0, 1, 0);
            s.RunFor(0.5f);
        }
        Assert.Equal(detour > 0, s.Listed("undo"));

        // The solving drag, then the panel's whole entrance frame by frame: the undo button never
        // comes in (nor stays in view to be pressed), and is gone once the bar is.
        s.DragCells(1, 1, 0, -1);
        var undo = s.Play.Ui.Gameplay.undoButton;
        var x = undo.AnchoredPosition.X;
        var end = s.Time + 1.5f;
        while (s.Time < end)
        {
            Assert.False(s.Dump().GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == "undo" && b.GetProperty("interactable").GetBoolean()),
                $"the undo button takes a press at {s.Time:0.000} s");
            if (undo.SceneObject.ActiveInHierarchy)
            {
                Assert.True(undo.AnchoredPosition.X >= x - 1e-3f, $"the undo button slides in at {s.Time:0.000} s ({x} -> {undo.AnchoredPosition.X})");
                x = undo.AnchoredPosition.X;
            }
            s.Host.Step();
        }
        Assert.Equal("levelComplete", s.Screen);
        Assert.False(undo.SceneObject.ActiveInHierarchy);
        Assert.False(s.Listed("undo"));
    }

    [Fact]
    public void TheDrawersHintButtonClosesTheDrawerAndTheHintShowsOnceTheBoardIsBack()
    {
        using var f = new HarnessFixture(List());
        var s = Playing(f);
        s.Tap("arrow");
        s.RunFor(0.5f);
        Assert.True(s.Listed("hint"));

        s.Tap("hint");
        Assert.True(s.Board.Hint.WaitForHint(TimeSpan.FromSeconds(60)));
        s.RunUntil(() => s.Board.Hint.Move is not null, 1f, "the hint");
        Assert.Equal("column 1 up 1", s.Board.Hint.Move!.Value.ToString());
        Assert.False(s.Play.Ui.Gameplay.isOptionsOpen);
        Assert.Equal("playing", s.Screen);
        Assert.Equal("column 1 up 1", s.Dump().GetProperty("hint").GetString());
    }

    public static TheoryData<string, int?, int, string, bool> Completions => new()
    {
        // what is played, the level's fewest, the moves before the solving one, the count shown, the mark
        { "solved at once", 1, 0, "1 move", true },
        { "solved after a detour round the bottom row", 1, 3, "4 moves", false },
        { "a level without its fewest", null, 0, "1 move", false },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void TheLevelCompletePanelSaysHowManyMovesTheLevelTookAndMarksTheFewest(string what, int? fewest, int detour, string count, bool marked)
    {
        using var f = new HarnessFixture(List(fewest));
        var s = Playing(f);
        for (var i = 0; i < detour; i++) BottomRowRight(s);
        SolveByTheMiddleColumn(s);
        s.RunFor(1f);

        Assert.Equal("levelComplete", s.Screen);
        Assert.True(s.Text("moves") == count, what);
        Assert.Equal(marked ? "Fewest moves" : null, s.Text("fewestLabel"));
    }

    [Theory]
    [InlineData("en_GB", Key.Enter, "Tap to continue")]
    [InlineData("ja_JP", Key.Space, "タップして次へ")]
    [InlineData("ar_EG", Key.Enter, null)]
    public void TheLevelCompletePanelsCueShowsOnceTheTapIsTakenAndEnterOrSpaceGoOn(string locale, Key key, string? cue)
    {
        using var f = new HarnessFixture(List());
        File.Copy(Path.Combine(DataAssets.FindRoot(), "data", "LanguageData.json"), Path.Combine(f.AssetsRoot, "data", "LanguageData.json"), overwrite: true);
        var s = new GameSession(f, "--lang", locale);
        s.RunUntil(() => s.Board.IsInteractable, 4f, "the board taking input");
        s.RunFor(BoardTimeline.BLOCKS_PICKABLE - BoardTimeline.INPUT_OPENS + 0.05f);
        SolveByTheMiddleColumn(s);
        var solvedAt = s.Time;
        Assert.Equal("levelComplete", s.Screen);

        // Before the panel takes the tap, the key is lost as a tap is, and no cue says otherwise.
        s.RunTo(solvedAt + 1.1f);
        Assert.Null(s.Text("continueCue"));
        s.Host.PressKey(key);
        s.Host.Step();
        Assert.Equal(Calmora.Game.GameController.GameState.LevelComplete, s.Game.State);

        s.RunTo(solvedAt + 1.2f + 2f / 60f);
        var shown = s.Text("continueCue");
        Assert.NotNull(shown);
        if (cue is not null) Assert.Equal(cue, shown);
        else Assert.NotEqual("Tap to continue", shown);
        // In the solved level's colours, as the rest of the panel (the level is recorded, and the
        // next one's palette current, by the time the cue shows).
        var panel = s.Play.Ui.Gameover;
        Assert.Equal(panel.movesText.Color.WithAlpha(1f), panel.continueCue.Color.WithAlpha(1f));
        s.Host.PressKey(key);
        s.Host.Step();
        Assert.Equal(Calmora.Game.GameController.GameState.Clearing, s.Game.State);
        s.RunUntil(() => s.Game.State == Calmora.Game.GameController.GameState.Playing, 3f, "the next level");
        Assert.Equal(1, s.Store.CurrentLevel);
        Assert.Null(s.Text("continueCue"));
    }

    [Theory]
    [InlineData("en_GB", "1 move")]
    [InlineData("ru_RU", "Ходов: 1")]
    [InlineData("ja_JP", "1 手")]
    public void TheFewestMarksTickAndWordsStandSideBySideCentredInEveryLanguage(string locale, string count)
    {
        using var f = new HarnessFixture(List());
        File.Copy(Path.Combine(DataAssets.FindRoot(), "data", "LanguageData.json"), Path.Combine(f.AssetsRoot, "data", "LanguageData.json"), overwrite: true);
        var s = new GameSession(f, "--lang", locale);
        s.RunUntil(() => s.Board.IsInteractable, 4f, "the board taking input");
        s.RunFor(BoardTimeline.BLOCKS_PICKABLE - BoardTimeline.INPUT_OPENS + 0.05f);
        SolveByTheMiddleColumn(s);
        s.RunFor(1f);

        var panel = s.Play.Ui.Gameover;
        Assert.Equal(count, s.Text("moves"));
        var label = panel.fewestLabel.SceneObject.GetComponent<Calmora.Platform.UiRect>()!;
        var width = MathF.Min(panel.fewestLabel.PreferredWidth, label.Size.X);
        var tickLeft = panel.fewestIcon.AnchoredPosition.X - panel.fewestIcon.Size.X / 2f;
        var tickRight = panel.fewestIcon.AnchoredPosition.X + panel.fewestIcon.Size.X / 2f;
        var wordsLeft = label.AnchoredPosition.X - width / 2f;
        var wordsRight = label.AnchoredPosition.X + width / 2f;
        Assert.Equal(Calmora.Ui.GameoverPanel.FEWEST_GAP, wordsLeft - tickRight, 1);
        Assert.Equal(0f, (tickLeft + wordsRight) / 2f, 1);
        Assert.True(wordsRight - tickLeft <= 420f, $"the mark is {wordsRight - tickLeft} wide");
    }

    [Fact]
    public void TheHowToPlayPageNamesTheKeys()
    {
        using var f = new HarnessFixture(List());
        var store = new PreferenceStore(f.DataDir);
        store.SetInt(GlobalData.LEVEL, 1);
        store.Save();
        store.Flush();
        var s = new GameSession(f);
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 4f, "the home screen");
        s.Tap("tab0");
        s.RunFor(1f);
        Assert.Equal("Ctrl+Z takes a move back, Ctrl+Y makes it again, H shows a hint, R starts the level over. Ctrl+C copies the board's code, Ctrl+V plays a copied code.", s.Text("howToPlayKeys"));
    }
}
