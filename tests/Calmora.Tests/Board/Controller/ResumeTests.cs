/*
 * Checks that a board with moves on it is stored when the app is paused and brought back at the
 * next start. Session opens a preference store on the test's temporary folder and builds a board,
 * DragLine plays moves, and Close pauses the scene and flushes the store. A later Session on the
 * same folder must then find what the earlier one left, so the first is disposed before the second
 * is made. KeptOnDisk reads the file itself, and the captured log tells a quiet drop from one with
 * a warning.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

/// <summary>The board of a level in progress kept beside the progress, and brought back at the next start.</summary>
[Collection("Serial")]
public sealed class ResumeTests : IDisposable
{
    private static readonly Vector2 right = new(1f, 0f);
    private static readonly Vector2 up = new(0f, 1f);
    private readonly TempFolder folder = new();
    private readonly List<(LogLevel level, string message)> logged = [];

    public ResumeTests()
    {
        // The sink is static and outlives a test, so it is set here and cleared in Dispose. The
        // lock keeps the list whole if messages come from more than one thread.
        Log.Sink = (level, message) =>
        {
            lock (logged) logged.Add((level, message));
        };
    }

    public void Dispose()
    {
        Log.Sink = null!;
        folder.Dispose();
    }

    private static LevelData FourByThree() => Level(
        [[B, R, G, B], [G, B, R, G], [R, G, B, R]],
        (R, 0, Direction.Left), (R, 3, Direction.Right), (B, 8, Direction.Left), (B, 11, Direction.Right));

    // Red endpoints on the bottom corners of a 3 x 2 board; the top middle block down one cell solves it.
    private static LevelData OneMoveLevel() => Level([[B, R, B], [R, B, R]], (R, 0, Direction.Left), (R, 2, Direction.Right));

    /// <summary>A session of the game on the saved progress of the folder: a board scene with its own preference store, playing <paramref name="level"/> as level 12.</summary>
    private BoardScene Session(LevelData level, int number = 12)
    {
        var preferences = new PreferenceStore(folder.Path);
        // The level number must be stored before the scene is built, because a kept board is
        // matched against it.
        preferences.SetInt(GlobalData.LEVEL, number);
        var s = new BoardScene(level: number, preferences: preferences);
        s.Build(level);
        return s;
    }

    /// <summary>The app goes to the background (the window closes or loses focus) and the saves reach the disk.</summary>
    private static void Close(BoardScene s)
    {
        s.Scene.SetPaused(true);
        Assert.True(s.Progress.Preferences!.Flush());
    }

    private static void DragLine(BoardScene s, int cell, Vector2 direction, int cells)
    {
        s.Press(s.CellCentre(cell));
        // The distance uses the board's own pitch, so a cell is a cell at whatever size the board
        // is laid out. Ten steps per cell and the rest before the release keep the drag from
        // ending as a flick.
        s.MoveBy(direction * (cells * s.Board.Pitch), 10 * cells);
        s.Hold(5);
        s.Release();
        s.Hold(40);
    }

    private string? KeptOnDisk()
    {
        var path = Path.Combine(folder.Path, PreferenceStore.FileName);
        // No file, no string section and no entry in it all come back as null, meaning nothing is
        // kept.
        if (!File.Exists(path)) return null;
        var file = JsonNode.Parse(File.ReadAllText(path))!;
        return file["string"]?[GlobalData.KEPT_BOARD]?.GetValue<string>();
    }

    [Fact]
    public void ClosingMidLevelAndStartingAgainShowsTheSameBoardAndCountAndTheUndoListStillWorks()
    {
        int[] cells;
        {
            using var first = Session(FourByThree());
            // From the bottom row up the start is R G B R, G B R G, B R G B. Row 1 right by one
            // gives G G B R, then column 2 up by one leaves R G G R, G G B R, B R B B. The third
            // move is undone, so this is the board to bring back.
            DragLine(first, 5, right, 1);
            DragLine(first, 2, up, 1);
            DragLine(first, 3, -right, 2);
            Assert.True(first.Board.History.Undo());
            first.Hold(30);
            cells = first.CellColours();
            Close(first);
        }
        Assert.NotNull(KeptOnDisk());

        using var again = Session(FourByThree());
        Assert.True(again.Board.History.WasRestored);
        Assert.Equal(cells, again.CellColours());
        Assert.Equal(cells, again.Board.State.ColorIds.ToArray());
        // Three moves less one undo give 2 and 2. The first session could still redo one move, but
        // that list is not carried over, hence the 0.
        Assert.Equal((2, 2, 0), (again.Board.History.MoveCount, again.Board.History.UndoDepth, again.Board.History.RedoDepth));
        Assert.Equal(["row 1 right 1", "column 2 up 1"], again.Board.History.UndoMoves.Select(m => m.ToString()));
        // Every block stands in its cell, indexed by it, and the board was evaluated as shown.
        for (var i = 0; i < 12; i++)
        {
            Assert.Equal(i, again.BlockAt(i).Id);
            Assert.Equal(again.CellCentre(i), new Vector2(again.BlockAt(i).SceneObject.LocalPosition.X, again.BlockAt(i).SceneObject.LocalPosition.Y));
        }
        Assert.True(again.Board.EvaluationCount > 0);

        // Two undos of moves made before the restart must reach the level's starting colours,
        // which shows that the kept moves and the kept cells agree.
        Assert.True(again.Board.History.Undo());
        again.Hold(30);
        Assert.True(again.Board.History.Undo());
        again.Hold(30);
        Assert.Equal(FourByThree().CellColors(), again.CellColours());
        Assert.Equal(0, again.Board.History.MoveCount);
        Assert.DoesNotContain(logged, l => l.level == LogLevel.Warning);
    }

    [Fact]
    public void ABoardClosedDuringADragKeepsTheLineTheDragHasSlidSoFar()
    {
        int[] cells;
        {
            using var first = Session(FourByThree());
            DragLine(first, 5, right, 1);
            first.Press(first.CellCentre(2));
            first.MoveBy(up * first.Board.Pitch, 10);
            // The finger is still down here. The column has slid a whole pitch, so it counts as a
            // move although no release ended the drag.
            cells = first.CellColours();
            Close(first);
        }
        using var again = Session(FourByThree());
        Assert.True(again.Board.History.WasRestored);
        Assert.Equal(cells, again.CellColours());
        Assert.Equal(["row 1 right 1", "column 2 up 1"], again.Board.History.UndoMoves.Select(m => m.ToString()));
    }

    public static TheoryData<string> NothingToKeep => ["no move made", "the level solved", "moves undone back to the start"];

    [Theory]
    [MemberData(nameof(NothingToKeep))]
    public void ALevelWithoutMovesOrSolvedKeepsNoBoardAndForgetsTheOneKeptBefore(string what)
    {
        using var s = Session(what == "the level solved" ? OneMoveLevel() : FourByThree());
        if (what != "no move made")
        {
            // Row 0 one to the right, kept at a first close, and the app back.
            DragLine(s, 0, right, 1);
            Close(s);
            Assert.NotNull(KeptOnDisk());
            s.Scene.SetPaused(false);
            if (what == "the level solved")
            {
                // Row 0 goes back to R B R, then the red block of cell 4 comes down between the
                // two reds and the bottom row reads R R R.
                DragLine(s, 1, -right, 1);
                DragLine(s, 4, -up, 1);
                Assert.True(s.Board.LastEvaluationComplete);
            }
            else
            {
                Assert.True(s.Board.History.Undo());
                s.Hold(30);
            }
        }
        Close(s);
        Assert.Null(KeptOnDisk());
    }

    [Fact]
    public void AHandEditedKeptBoardWithAWrongCellCountStartsTheLevelFreshWithAWarningAndKeepsTheStoredLevel()
    {
        {
            using var first = Session(FourByThree());
            DragLine(first, 5, right, 1);
            Close(first);
        }
        var path = Path.Combine(folder.Path, PreferenceStore.FileName);
        var file = JsonNode.Parse(File.ReadAllText(path))!;
        // The kept board is JSON held as a string inside the JSON preference file, so it is parsed
        // a second time here and turned back into text before the file is written.
        var kept = JsonNode.Parse(file["string"]![GlobalData.KEPT_BOARD]!.GetValue<string>())!;
        kept["cells"]!.AsArray().RemoveAt(0);
        file["string"]![GlobalData.KEPT_BOARD] = kept.ToJsonString();
        File.WriteAllText(path, file.ToJsonString());

        // Session is not used here, as it would write the level number again and so hide the loss
        // of the stored one.
        var preferences = new PreferenceStore(folder.Path);
        Assert.Equal(12, preferences.GetInt(GlobalData.LEVEL));
        using var again = new BoardScene(level: 12, preferences: preferences);
        again.Build(FourByThree());

        Assert.False(again.Board.History.WasRestored);
        Assert.Equal(FourByThree().CellColors(), again.CellColours());
        Assert.Equal(0, again.Board.History.MoveCount);
        var warning = Assert.Single(logged, l => l.level == LogLevel.Warning);
        Assert.Contains("the board kept for level 12 is dropped: it has 11 cells for the 12 of the level; the level starts fresh", warning.message);
        Assert.Equal(12, preferences.GetInt(GlobalData.LEVEL));
        Assert.False(preferences.HasKey(GlobalData.KEPT_BOARD));
        // The level plays on as usual.
        DragLine(again, 5, right, 1);
        Assert.Equal(1, again.Board.History.MoveCount);
    }

    [Fact]
    public void ALevelLeftForHomeComesBackAsItWasButASkippedOneDoesNot()
    {
        using var s = Session(FourByThree());
        DragLine(s, 5, right, 1);
        var cells = s.CellColours();
        s.Board.HideLevelGameplay();
        s.Host.RunFor(1f);
        // Scene and store are the same as before the exit, so the board comes back without a pause
        // or a flush in between.
        s.Build(FourByThree());
        Assert.True(s.Board.History.WasRestored);
        Assert.Equal(cells, s.CellColours());

        // Skipped: the level counts as done before the board slides away.
        DragLine(s, 2, up, 1);
        s.Progress.LevelUp();
        s.Board.HideLevelGameplay();
        s.Host.RunFor(1f);
        Assert.False(s.Progress.Preferences!.HasKey(GlobalData.KEPT_BOARD));
        Assert.DoesNotContain(logged, l => l.level == LogLevel.Warning);
    }

    [Fact]
    public void ABoardKeptForAnotherLevelIsForgottenWithoutAWarning()
    {
        {
            // Both sessions play the same cells and endpoints, so the level number alone tells
            // them apart. Another number is dropped quietly, while a wrong cell count under the
            // right number logs a warning.
            using var first = Session(FourByThree(), number: 11);
            DragLine(first, 5, right, 1);
            Close(first);
        }
        using var again = Session(FourByThree(), number: 12);
        Assert.False(again.Board.History.WasRestored);
        Assert.Equal(0, again.Board.History.MoveCount);
        Assert.False(again.Progress.Preferences!.HasKey(GlobalData.KEPT_BOARD));
        Assert.DoesNotContain(logged, l => l.level == LogLevel.Warning);
    }
}
