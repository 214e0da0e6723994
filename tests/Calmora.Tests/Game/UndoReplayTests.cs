/*
 * Writes a level and a replay of pointer and key lines to files, runs the game headless on them
 * through the command line, and checks the JSON dump it prints. Drag, Pointer and Key produce the
 * replay lines, Play runs them and returns the dump with the recorded session, and Cells works out
 * the expected board by applying named moves to a BoardState. Line times must rise, and each drag
 * must end before the next line's time, so the start times in the tests leave room for the rest
 * before release.
 */
using System.Globalization;
using System.Text.Json;
using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;
using Calmora.Platform;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Game;

/// <summary>Undo, redo and the move count through the command line: replays with key lines, and the dump.</summary>
public class UndoReplayTests
{
    // On a 540 x 1080 window: 56.25 pixels per world unit, the world origin at (270, 540); a
    // board of 4 columns has blocks of 1.5, a pitch of 1.8.
    private const float PixelsPerUnit = 56.25f;
    /// <summary>
    /// One cell is 1.8 x 56.25 = 101.25 pixels. Drag uses this pitch for the 3-column boards as
    /// well.
    /// </summary>
    private const float Pitch = 1.8f;

    /// <summary>
    /// Rows are written top first, but cells count from the bottom left: cell 0 is the R of the
    /// last row written, and cell 8 the B that opens the first. The three opening moves leave this
    /// board unsolved, so undo and restart stay available.
    /// </summary>
    private static LevelData FourByThree() => Level(
        [[B, R, G, B], [G, B, R, G], [R, G, B, R]],
        (R, 0, Direction.Left), (R, 3, Direction.Right), (B, 8, Direction.Left), (B, 11, Direction.Right));

    // Red endpoints on the bottom corners of a 3 x 2 board; the top middle block down one cell solves it.
    private static LevelData OneMoveLevel() => Level([[B, R, B], [R, B, R]], (R, 0, Direction.Left), (R, 2, Direction.Right));

    /// <summary>Replay lines of a slow drag of the block of <paramref name="cell"/> by whole cells along a row (dx) or a column (dy), resting before the release.</summary>
    private static IEnumerable<string> Drag(float t, GridSize size, int cell, int dx, int dy)
    {
        // Columns are measured from the board's centre. Cell 5 of a 4 x 3 board is column 1, row
        // 1: x = 270 + (1 - 1.5) x 101.25 = 219.375 and y = 540.
        var x = 270f + (cell % size.x - (size.x - 1) / 2f) * Pitch * PixelsPerUnit;
        // Row 0 is at the bottom while window y grows downward, so higher rows subtract; the same
        // sign turns a positive dy into an upward drag.
        var y = 540f - (cell / size.x - (size.y - 1) / 2f) * Pitch * PixelsPerUnit;
        // Twelve frames per cell keep the speed the same at any length. With the 20 resting
        // frames, a one-cell drag lasts 32/60 = 0.53 s and a two-cell drag 44/60 = 0.73 s.
        var frames = 12 * Math.Max(Math.Abs(dx), Math.Abs(dy));
        yield return Pointer(t, "down", x, y);
        for (var i = 1; i <= frames; i++)
        {
            var k = i / (float)frames;
            yield return Pointer(t + i / 60f, "move", x + dx * k * Pitch * PixelsPerUnit, y - dy * k * Pitch * PixelsPerUnit);
        }
        yield return Pointer(t + (frames + 20) / 60f, "up", x + dx * Pitch * PixelsPerUnit, y - dy * Pitch * PixelsPerUnit);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, since a decimal comma would break the JSON.
    /// Four decimals are enough to tell apart frames 1/60 s from each other.
    /// </summary>
    private static string Pointer(float t, string phase, float x, float y) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {t:0.0000}, \"phase\": \"{phase}\", \"x\": {x:0.###}, \"y\": {y:0.###}}}");

    /// <summary>
    /// The flags are spelled out because C# formats a bool as "True", which is not valid JSON.
    /// Times have two decimals, so a key time finer than 0.01 s would be rounded.
    /// </summary>
    private static string Key(float t, string key, bool ctrl = false, bool shift = false) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {t:0.00}, \"phase\": \"key\", \"key\": \"{key}\", \"ctrl\": {(ctrl ? "true" : "false")}, \"shift\": {(shift ? "true" : "false")}}}");

    private static JsonElement ParseDump(string stdout)
    {
        // The dump must be the only non-empty line on standard output; any extra print fails here
        // instead of confusing the parser.
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    /// <summary>The key changes of some key lines, read as a replay reads them.</summary>
    private static List<KeyEvent> KeyLines(HarnessFixture f, IEnumerable<string> lines) =>
        InputRecording.ReadSession(f.WriteText("keys.jsonl", string.Join("\n", lines) + "\n")).Keys;

    private static int[] Ints(JsonElement e) => e.EnumerateArray().Select(v => v.GetInt32()).ToArray();

    /// <summary>
    /// The expected cells come from the board rules, not from a hand-written table, so the tests
    /// compare a drag played through the game with the same move applied to the model. With no
    /// moves, the result is the starting layout.
    /// </summary>
    private static int[] Cells(LevelData level, params string[] moves)
    {
        var state = new BoardState(level);
        foreach (var move in moves) state.Apply(BoardMove.Parse(move));
        return state.ColorIds.ToArray();
    }

    private static (JsonElement dump, string recorded) Play(HarnessFixture f, LevelData level, IEnumerable<string> lines)
    {
        var file = f.WriteLevel(level);
        var replay = f.WriteText("replay.jsonl", string.Join("\n", lines) + "\n");
        var record = f.File("recorded.jsonl");
        var (code, stdout, stderr) = f.Run("--level-file", file, "--level", "5", "--headless", "--replay", replay, "--record", record, "--dump", "--data-dir", f.DataDir);
        // Checked before the exit code, so that a failed run shows its error text and not just a
        // number.
        Assert.Equal("", stderr);
        Assert.Equal(0, code);
        return (ParseDump(stdout), File.ReadAllText(record));
    }

    // Three moves, then what the keys and a last move make of them: the cells, and the moves,
    // undo and redo depths.
    public static TheoryData<string, string[], string[], int> Sequences => new()
    {
        { "three moves", [], ["row 1 right 1", "column 2 up 1", "row 0 left 2"], 0 },
        { "two undos", [Key(5.5f, "Z", ctrl: true), Key(6.0f, "Z", ctrl: true)], ["row 1 right 1"], 2 },
        { "two undos and a redo", [Key(5.5f, "Z", ctrl: true), Key(6.0f, "Z", ctrl: true), Key(6.5f, "Y", ctrl: true)], ["row 1 right 1", "column 2 up 1"], 1 },
        { "two undos and a redo with shift", [Key(5.5f, "Z", ctrl: true), Key(6.0f, "Z", ctrl: true), Key(6.5f, "Z", ctrl: true, shift: true)], ["row 1 right 1", "column 2 up 1"], 1 },
        { "two undos, a redo and a new move", [Key(5.5f, "Z", ctrl: true), Key(6.0f, "Z", ctrl: true), Key(6.5f, "Y", ctrl: true), .. Drag(7.0f, new GridSize(4, 3), 8, 1, 0)], ["row 1 right 1", "column 2 up 1", "row 2 right 1"], 0 },
        { "Z without Control", [Key(5.5f, "Z"), Key(6.0f, "Y")], ["row 1 right 1", "column 2 up 1", "row 0 left 2"], 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void ThreeMovesThenUndosRedosAndANewMoveGiveTheBoardsAndCountsExpected(string what, string[] after, string[] moves, int redo)
    {
        using var f = new HarnessFixture();
        var level = FourByThree();
        // The solver's own count is stored in the level, and the dump has to give that number back
        // unchanged.
        level.fewest = DragSolver.Solve(level).DragCount;
        var size = level.gridSize;
        // The drags are row 1 right 1, column 2 up 1 and row 0 left 2. The last one ends at about
        // 4.73 s, before the first key at 5.5 s.
        var lines = Drag(2.0f, size, 5, 1, 0).Concat(Drag(3.0f, size, 2, 0, 1)).Concat(Drag(4.0f, size, 3, -2, 0)).Concat(after).ToList();

        var (dump, recorded) = Play(f, level, lines);

        Assert.True(Cells(level, moves).SequenceEqual(Ints(dump.GetProperty("cells"))), what);
        Assert.Equal(moves.Length, dump.GetProperty("moves").GetInt32());
        // The moves still in force are also the ones that can be undone, so one length serves for
        // both counts. After two undos of three moves that is 1, with 2 to redo; a new move
        // empties the redo side.
        Assert.Equal(moves.Length, dump.GetProperty("undoDepth").GetInt32());
        Assert.Equal(redo, dump.GetProperty("redoDepth").GetInt32());
        Assert.Equal(level.fewest, dump.GetProperty("fewest").GetInt32());
        Assert.False(dump.GetProperty("complete").GetBoolean());
        // The recording gives the key presses back as they were replayed, each in the frame it was due.
        var keys = KeyLines(f, recorded.Split('\n').Where(l => l.Contains("\"key\"")));
        var replayed = KeyLines(f, after.Where(l => l.Contains("\"key\"")));
        // This also proves that both lists have the same length, which the Zip below needs, as it
        // would silently drop any surplus.
        Assert.Equal(replayed.Select(k => (k.key, k.down)), keys.Select(k => (k.key, k.down)));
        // A press is recorded at the time of its frame, which may differ a little from the time
        // written, so times are compared to one decimal.
        Assert.All(keys.Zip(replayed), pair => Assert.Equal(pair.Second.t, pair.First.t, 1));
    }

    // The red column's middle block stands one cell to the right: the hint is row 1 left 1.
    private static LevelData HintLevel() => Level([[B, R, B], [B, B, R], [B, R, B]], (R, 1, Direction.Bottom), (R, 7, Direction.Top));

    /// <summary>
    /// Only a plain H brings the hint: with Control held, or with another key, the dump has a JSON
    /// null. Showing the hint must not count as a move.
    /// </summary>
    [Theory]
    [InlineData("H", false, "row 1 left 1")]
    [InlineData("H", true, null)]
    [InlineData("Z", false, null)]
    public void TheHKeyShowsTheHintAndTheDumpSaysWhichMove(string key, bool ctrl, string? hint)
    {
        using var f = new HarnessFixture();
        var (dump, _) = Play(f, HintLevel(), [Key(2.0f, key, ctrl)]);

        if (hint is null) Assert.Equal(JsonValueKind.Null, dump.GetProperty("hint").ValueKind);
        else Assert.Equal(hint, dump.GetProperty("hint").GetString());
        Assert.Equal(0, dump.GetProperty("moves").GetInt32());
    }

    [Fact]
    public void TheHintHidesAtTheNextDrag()
    {
        using var f = new HarnessFixture();
        var level = HintLevel();
        // The key line goes in front to keep the replay in time order. The drag is column 2 up 1,
        // not the hinted move, so it is the drag itself that must clear the hint.
        var (dump, _) = Play(f, level, Drag(3.0f, level.gridSize, 2, 0, 1).Prepend(Key(2.0f, "H")));

        Assert.Equal(JsonValueKind.Null, dump.GetProperty("hint").ValueKind);
        Assert.Equal(1, dump.GetProperty("moves").GetInt32());
    }

    [Fact]
    public void AnUndoAfterCompletionChangesNothingAndALevelWithoutItsFewestDumpsNull()
    {
        using var f = new HarnessFixture();
        var level = OneMoveLevel();
        // The drag moves cell 4, the top middle block, down one cell and solves the level, so both
        // Ctrl+Z presses arrive after completion.
        var lines = Drag(2.0f, level.gridSize, 4, 0, -1).Append(Key(3.5f, "Z", ctrl: true)).Append(Key(4.0f, "Z", ctrl: true));

        var (dump, _) = Play(f, level, lines);

        Assert.True(dump.GetProperty("complete").GetBoolean());
        // Cells run from the bottom row up, so the three reds are the completed lower row. The
        // undo depth stays at 1 below: the move is still on record, but the keys no longer take it
        // back.
        Assert.Equal([R, R, R, B, B, B], Ints(dump.GetProperty("cells")));
        Assert.Equal(1, dump.GetProperty("moves").GetInt32());
        Assert.Equal(1, dump.GetProperty("undoDepth").GetInt32());
        Assert.Equal(0, dump.GetProperty("redoDepth").GetInt32());
        Assert.Equal(JsonValueKind.Null, dump.GetProperty("fewest").ValueKind);
    }

    // After three moves, R takes the board to its start as one step (the undo depth counts it),
    // Ctrl+Z right after brings the three moves back, and a restart after a solve does nothing.
    public static TheoryData<string, string[], string[], int, bool> Restarts => new()
    {
        { "R", [Key(5.5f, "R")], [], 1, false },
        { "R, then Ctrl+Z", [Key(5.5f, "R"), Key(6.0f, "Z", ctrl: true)], ["row 1 right 1", "column 2 up 1", "row 0 left 2"], 3, true },
        { "R, a move, two Ctrl+Z", [Key(5.5f, "R"), .. Drag(6.0f, new GridSize(4, 3), 8, 1, 0), Key(7.5f, "Z", ctrl: true), Key(8.0f, "Z", ctrl: true)], ["row 1 right 1", "column 2 up 1", "row 0 left 2"], 3, true },
        { "Ctrl+R is no restart", [Key(5.5f, "R", ctrl: true)], ["row 1 right 1", "column 2 up 1", "row 0 left 2"], 3, true },
    };

    /// <summary>
    /// The undo depth is given apart from the moves because a restart parts them: after R there are
    /// 0 moves but 1 step to undo. In the row with a further move, the first Ctrl+Z takes back that
    /// move and the second the restart, which brings back 3 moves and a depth of 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Restarts))]
    public void TheRKeyRestartsTheLevelAndCtrlZTakesTheRestartBack(string what, string[] after, string[] moves, int undoDepth, bool restartable)
    {
        using var f = new HarnessFixture();
        var level = FourByThree();
        var size = level.gridSize;
        var lines = Drag(2.0f, size, 5, 1, 0).Concat(Drag(3.0f, size, 2, 0, 1)).Concat(Drag(4.0f, size, 3, -2, 0)).Concat(after).ToList();

        var (dump, _) = Play(f, level, lines);

        Assert.True(Cells(level, moves).SequenceEqual(Ints(dump.GetProperty("cells"))), what);
        Assert.Equal(moves.Length, dump.GetProperty("moves").GetInt32());
        Assert.Equal(undoDepth, dump.GetProperty("undoDepth").GetInt32());
        Assert.Equal(restartable, dump.GetProperty("restartable").GetBoolean());
    }

    [Fact]
    public void RAfterTheLevelIsSolvedChangesNothing()
    {
        using var f = new HarnessFixture();
        var level = OneMoveLevel();
        var (dump, _) = Play(f, level, Drag(2.0f, level.gridSize, 4, 0, -1).Append(Key(3.5f, "R")));

        Assert.True(dump.GetProperty("complete").GetBoolean());
        Assert.Equal(1, dump.GetProperty("moves").GetInt32());
        // The move count is still 1, so it is the completion that makes a restart unavailable, not
        // an untouched board.
        Assert.False(dump.GetProperty("restartable").GetBoolean());
    }
}
