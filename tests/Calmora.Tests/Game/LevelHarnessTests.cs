/*
 * Checks playing one level from a file or from the level list, through the command line and
 * through sessions built by hand. Command-line tests write a level and sometimes a replay into a
 * HarnessFixture, call Run, then judge the exit code, standard error or the JSON that --dump
 * prints. The two tests that need the live controller load a session with SessionRunner, build it
 * into a HeadlessHost's scene and advance that host themselves. OneMoveLevel and DragDownOneCell
 * belong together: the drag's coordinates are worked out for that board, so changing one means
 * changing the other.
 */
using System.Text.Json;
using Calmora.Board.Rules;
using Calmora.Desktop;
using Calmora.Desktop.Session;
using Calmora.Game;
using Calmora.Platform;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Game;

public class LevelHarnessTests
{

    // Red endpoints on the bottom corners of a 3 x 2 board; moving the red block of the top
    // middle cell down one cell solves it.
    private static LevelData OneMoveLevel() => Level([[B, R, B], [R, B, R]], (R, 0, Direction.Left), (R, 2, Direction.Right));

    // On a 540 x 1080 window: 56.25 pixels per world unit, the world origin at (270, 540).
    private const float PixelsPerUnit = 56.25f;

    /// <summary>
    /// Yields time, phase and window position for one slow press, with y growing downward. On a
    /// two-row board the row centres lie 0.9 units above and below the middle, so the press starts
    /// at y = 540 - 50.625 = 489.375 and ends one cell of 1.8 units, or 101.25 pixels, lower.
    /// </summary>
    private static IEnumerable<(float, string, float, float)> DragDownOneCell()
    {
        const float x = 270f;
        var y = 540f - 0.9f * PixelsPerUnit;
        yield return (2.0f, "down", x, y);
        // 1.8 world units down over 12 frames, then a last tiny step and a pause: no flick.
        for (var i = 1; i <= 12; i++) yield return (2.0f + i / 60f, "move", x, y + i * 1.8f * PixelsPerUnit / 12f);
        yield return (2.0f + 13 / 60f, "move", x, y + 1.8f * PixelsPerUnit + 0.5f);
        yield return (2.6f, "up", x, y + 1.8f * PixelsPerUnit + 0.5f);
    }

    /// <summary>
    /// Insists on exactly one non-empty line, so a stray message on standard output fails the test
    /// even when the dump itself is right. Clone detaches the element from its JsonDocument, so it
    /// can be read without keeping the document.
    /// </summary>
    private static JsonElement ParseDump(string stdout)
    {
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    private static int[] Ints(JsonElement e) => e.EnumerateArray().Select(v => v.GetInt32()).ToArray();

    [Fact]
    public void AReplayedDragSolvesTheLevelAndTheDumpSaysSo()
    {
        using var f = new HarnessFixture();
        var file = f.WriteLevel(OneMoveLevel());
        var replay = f.WriteReplay(DragDownOneCell());

        var (code, stdout, stderr) = f.Run("--level-file", file, "--level", "5", "--headless", "--replay", replay, "--dump", "--data-dir", f.DataDir);

        Assert.Equal("", stderr);
        Assert.Equal(0, code);
        var dump = ParseDump(stdout);
        // The file holds a single level, so the 5 comes from --level; the palette follows the
        // number, 5 % 4 = 1.
        Assert.Equal(5, dump.GetProperty("level").GetInt32());
        Assert.Equal(1, dump.GetProperty("paletteId").GetInt32());
        Assert.Equal([3, 2], Ints(dump.GetProperty("gridSize")));
        // Cells are listed from the bottom row up, left to right. The level starts as R, B, R, B,
        // R, B; the drag swaps cells 1 and 4, the middle column, which leaves red in cells 0 to 2
        // between the two endpoints.
        Assert.Equal([R, R, R, B, B, B], Ints(dump.GetProperty("cells")));
        Assert.Equal([0, 2], Ints(dump.GetProperty("connected")));
        Assert.True(dump.GetProperty("complete").GetBoolean());
        Assert.False(dump.GetProperty("interactable").GetBoolean());
        // The drag of 1.8 * 56.25 = 101.25 pixels comes to about 0.0268 here. Comparing at three
        // decimals absorbs the half pixel that the last tiny move adds.
        Assert.Equal(1.8 * 56.25 / 96 * 0.0254, dump.GetProperty("distanceSwiped").GetDouble(), 3);
        Assert.Equal(0, dump.GetProperty("endsConnected").GetInt32());
        Assert.True(dump.GetProperty("puzzleComplete").GetBoolean());
        // Nothing was saved.
        Assert.Empty(Directory.GetFiles(f.DataDir));
    }

    [Fact]
    public void TheSavedProgressIsNeitherReadNorWritten()
    {
        using var f = new HarnessFixture();
        var file = f.WriteLevel(OneMoveLevel());
        Directory.CreateDirectory(f.DataDir);
        // Even a save the game could not read is left exactly as it is.
        var saved = Path.Combine(f.DataDir, PreferenceStore.FileName);
        File.WriteAllText(saved, "{ broken");
        var replay = f.WriteReplay(DragDownOneCell());

        var (code, _, stderr) = f.Run("--level-file", file, "--headless", "--replay", replay, "--data-dir", f.DataDir);

        Assert.True(code == 0, stderr);
        // Three checks cover the ways a save could be touched: an extra file beside it, changed
        // content, or a complaint on standard error from trying to read it.
        Assert.Equal([saved], Directory.GetFiles(f.DataDir));
        Assert.Equal("{ broken", File.ReadAllText(saved));
        Assert.DoesNotContain("preferences", stderr);
    }

    [Fact]
    public void AWindowRunFeedsTheReplayItselfAndSolvesTheLevelToo()
    {
        using var f = new HarnessFixture();
        var file = f.WriteLevel(OneMoveLevel());
        var options = new GameOptions { LevelFile = file, Replay = f.WriteReplay(DragDownOneCell()) };
        var session = SessionRunner.Load(options, f.AssetsRoot);
        // A host that schedules nothing itself, as a window does not.
        var host = new HeadlessHost();
        var harness = (TestingController)session.Build(host.Scene);
        // The last event of the drag is at 2.6 seconds, so this leaves 1.4 seconds for the board
        // to settle and the puzzle to complete.
        host.RunFor(4f);
        Assert.True(harness.IsPuzzleComplete);
        Assert.Equal([R, R, R, B, B, B], harness.gridController.AllBlocks.Select(b => b.ColorId));
    }

    [Fact]
    public void WithoutInputALevelFilePlaysAsLevelThreeAndStaysUnsolved()
    {
        using var f = new HarnessFixture();
        var file = f.WriteLevel(OneMoveLevel());
        var (code, stdout, _) = f.Run("--level-file", file, "--headless", "--seconds", "1", "--dump");
        Assert.Equal(0, code);
        var dump = ParseDump(stdout);
        // Without --level the number falls back to 3, and the palette follows it, 3 % 4 = 3.
        Assert.Equal(3, dump.GetProperty("level").GetInt32());
        Assert.Equal(3, dump.GetProperty("paletteId").GetInt32());
        Assert.Equal([R, B, R, B, R, B], Ints(dump.GetProperty("cells")));
        Assert.Equal(Array.Empty<int>(), Ints(dump.GetProperty("connected")));
        Assert.False(dump.GetProperty("complete").GetBoolean());
        Assert.True(dump.GetProperty("interactable").GetBoolean());
        Assert.False(dump.GetProperty("puzzleComplete").GetBoolean());
    }

    [Fact]
    public void ALevelOfTheListUsesThePaletteOfItsNumber()
    {
        var list = new LevelManagerData();
        // Levels count from 0, so level 12 needs thirteen entries. They are all alike, so only the
        // number can decide the palette, 12 % 4 = 0.
        for (var i = 0; i < 13; i++) list.levelData.Add(OneMoveLevel());
        using var f = new HarnessFixture(list);
        var (code, stdout, _) = f.Run("--level", "12", "--headless", "--seconds", "0.7", "--dump");
        Assert.Equal(0, code);
        var dump = ParseDump(stdout);
        Assert.Equal(12, dump.GetProperty("level").GetInt32());
        Assert.Equal(0, dump.GetProperty("paletteId").GetInt32());
    }

    /// <summary>
    /// Each row gives a label, the file's text and the fragments standard error must contain. Texts
    /// that parse as one level but break a rule must also name level 5, the number the test passes,
    /// and the rule. Cell 4 is the centre of a 3 x 3 board, so its top is no outer side; a 1 x 2
    /// board has 2 * (1 + 2) = 6 outer sides, one fewer than the 7 endpoints given; 1431655766 * 3
    /// is 2^32 + 2, which wraps to 2 in 32 bits.
    /// </summary>
    public static TheoryData<string, string, string[]> BadLevels => new()
    {
        { "malformed", "{\"gridSize\": {\"x\": 3, ", ["level.json", "malformed JSON"] },
        { "unknown field", "{\"gridSize\": {\"x\": 1, \"y\": 1}, \"colour\": 3}", ["level.json", "colour"] },
        { "inner side", LevelFile.FormatLevel(Level([[R, R, R], [R, R, R], [R, R, R]], (R, 4, Direction.Top), (R, 0, Direction.Left))), ["level.json", "level 5", LevelRules.ENDPOINT_SIDE] },
        { "few blocks", "{\"gridSize\": {\"x\": 2, \"y\": 2}, \"gridEndPointsData\": [], \"blocksData\": [{\"colorId\": 0, \"blockType\": \"Default\"}]}", ["level.json", "level 5", LevelRules.BLOCK_COUNT] },
        { "colour", LevelFile.FormatLevel(Level([[R, 7]], (R, 0, Direction.Left), (R, 1, Direction.Right))), ["level.json", "level 5", LevelRules.COLOR_IDS] },
        { "off the board", LevelFile.FormatLevel(Level([[R, R]], (R, 0, Direction.Left), (R, 9, Direction.Right))), ["level.json", "level 5", LevelRules.ENDPOINT_CELL] },
        // Columns x rows overflows to two cells, which the two blocks would seem to fill.
        { "too wide", "{\"gridSize\": {\"x\": 1431655766, \"y\": 3}, \"gridEndPointsData\": [], \"blocksData\": [{\"colorId\": 0}, {\"colorId\": 0}]}", ["level.json", "level 5", LevelRules.GRID_SIZE] },
        { "more endpoints than sides", LevelFile.FormatLevel(Level([[R, R]], Enumerable.Repeat((R, 0, Direction.Left), 7).ToArray())), ["level.json", "level 5", LevelRules.ENDPOINT_COUNT] },
        { "a list of two", LevelFile.FormatLevelList(new LevelManagerData { levelData = [OneMoveLevel(), OneMoveLevel()] }), ["level.json", "list of 2 levels"] },
    };

    /// <summary>
    /// A list can stand in for a level when it leaves no choice: one entry plays, while the list of
    /// two in BadLevels is refused.
    /// </summary>
    [Fact]
    public void ALevelListOfOneLevelPlaysThatLevel()
    {
        using var f = new HarnessFixture();
        var file = f.WriteText("list.json", LevelFile.FormatLevelList(new LevelManagerData { levelData = [OneMoveLevel()] }));
        var (code, stdout, stderr) = f.Run("--level-file", file, "--headless", "--seconds", "0.7", "--dump");
        Assert.True(code == 0, stderr);
        Assert.Equal([R, B, R, B, R, B], Ints(ParseDump(stdout).GetProperty("cells")));
    }

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void ABadLevelFileStopsWithTheFileTheLevelAndTheRule(string what, string text, string[] mentions)
    {
        using var f = new HarnessFixture();
        var file = f.WriteText("level.json", text);
        // --dump is passed so that the empty standard output means something: the run has to stop
        // before it prints a board.
        var (code, stdout, stderr) = f.Run("--level-file", file, "--level", "5", "--headless", "--dump");
        Assert.True(code == 2, what);
        Assert.Equal("", stdout);
        foreach (var mention in mentions) Assert.Contains(mention, stderr);
    }

    [Fact]
    public void ALevelBeyondTheListStopsWithExitCodeTwo()
    {
        // With one entry the only number in range is 0, so 4 lies past the end.
        var list = new LevelManagerData();
        list.levelData.Add(OneMoveLevel());
        using var f = new HarnessFixture(list);
        var (code, _, stderr) = f.Run("--level", "4", "--headless");
        Assert.Equal(2, code);
        Assert.Contains("LevelManagerData.json", stderr);
        Assert.Contains("level 4", stderr);
    }

    [Fact]
    public void AMissingLevelListOrReplayStopsWithExitCodeTwo()
    {
        using var f = new HarnessFixture();
        // The fixture is given no level list and the run no --level-file, so there is nothing to
        // take level 0 from.
        Assert.Equal(2, f.Run("--level", "0", "--headless").code);
        var file = f.WriteLevel(OneMoveLevel());
        var (code, _, stderr) = f.Run("--level-file", file, "--headless", "--replay", f.File("missing.jsonl"));
        Assert.Equal(2, code);
        Assert.Contains("missing.jsonl", stderr);
        // This is well-formed JSON with an unknown phase: such an event must stop the run instead
        // of being skipped.
        f.WriteText("bad.jsonl", "{\"t\": 1, \"phase\": \"hover\", \"x\": 1, \"y\": 1}");
        Assert.Equal(2, f.Run("--level-file", file, "--headless", "--replay", f.File("bad.jsonl")).code);
    }

    [Fact]
    public void AWindowRunWithoutAWindowHostIsRefused()
    {
        using var f = new HarnessFixture();
        var file = f.WriteLevel(OneMoveLevel());
        // Leaving out --headless asks for a window, and the refusal must name the option that lets
        // the run go ahead.
        var (code, _, stderr) = f.Run("--level-file", file);
        Assert.Equal(2, code);
        Assert.Contains("--headless", stderr);
    }

    /// <summary>
    /// Two runs that both ignored their input would also end on equal boards, so the last check
    /// compares the result with the level's starting colours too.
    /// </summary>
    [Fact]
    public void ARecordedSessionReplaysToTheSameBoard()
    {
        using var f = new HarnessFixture();
        var file = f.WriteLevel(Level([[B, R, B], [R, B, G], [G, R, B]], (R, 0, Direction.Left), (R, 2, Direction.Right)));
        var recording = f.File("recorded.jsonl");
        var options = new GameOptions { LevelFile = file, Level = 4, Record = recording };
        var session = SessionRunner.Load(options, f.AssetsRoot);
        var host = new HeadlessHost();
        var harness = (TestingController)session.Build(host.Scene);
        host.RunFor(2f);
        // Slide the middle row left by one cell and the right column up, by hand.
        void Drag(float x, float y, float dx, float dy)
        {
            // The rest at the end of the drag and the ten steps after it let the row or column
            // settle before the next drag begins.
            host.SlowDrag(x, y, dx, dy, moves: 10, rest: 5);
            host.Steps(10);
        }
        // The window's middle, (270, 540), is the centre cell of a 3 x 3 board; one cell right and
        // down of it is the bottom right cell, at (371.25, 641.25).
        Drag(270f, 540f, -1.8f * PixelsPerUnit, 0f);
        Drag(270f + 1.8f * PixelsPerUnit, 540f + 1.8f * PixelsPerUnit, 0f, -1.8f * PixelsPerUnit);
        host.RunFor(1f);
        var cells = harness.gridController.AllBlocks.Select(b => b.ColorId).ToArray();
        session.Finish(TextWriter.Null);
        Assert.True(File.Exists(recording));
        var (code, stdout, _) = f.Run("--level-file", file, "--level", "4", "--headless", "--replay", recording, "--dump");
        Assert.Equal(0, code);
        Assert.Equal(cells, Ints(ParseDump(stdout).GetProperty("cells")));
        // The drags did change the board.
        Assert.NotEqual(((HarnessScene)session.Kind).Level.CellColors(), cells);
    }
}
