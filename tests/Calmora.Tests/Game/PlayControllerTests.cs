/*
 * Runs the play loop headless on small level lists and checks when a solve is recorded, when the
 * next level is built, what happens outside the list's range, and how bad data ends a run. One
 * group of tests calls Start, schedules pointer events with Play and steps the host's frames;
 * another goes through Run, which calls the program's entry point and returns its exit code and
 * output. Progress is set up by saving preferences before the start, and checked by opening a new
 * store on the same folder afterwards.
 */
using System.Text.Json;
using Calmora.Board;
using Calmora.Desktop;
using Calmora.Desktop.Session;
using Calmora.Game;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;
using static Calmora.Board.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Game;

public class PlayControllerTests
{
    // On a 540 x 1080 window: 56.25 pixels per world unit, the world origin at (270, 540); the
    // fixture levels are three columns wide, so cells are 1.8 world units apart.
    private const float PixelsPerUnit = 56.25f;
    private const float Pitch = 1.8f;

    // One drag of one cell, slow at the end (no flick), in metres at 96 dpi.
    private const double MetresPerDrag = Pitch * PixelsPerUnit / 96 * 0.0254;

    /// <summary>
    /// Gets one entry for each MakeNextLevel event; the value added is 0 each time, so only the
    /// count carries meaning. xUnit creates a new instance for each test case, so the list starts
    /// empty.
    /// </summary>
    private readonly List<float> nextLevel = [];
    private readonly GridController.GridControllerEvent onNext;

    public PlayControllerTests()
    {
        // Assigned here because a field initialiser cannot refer to the instance field nextLevel.
        onNext = () => nextLevel.Add(0f);
    }


    // Level 0: red endpoints on the bottom corners of a 3 x 2 board; moving the top middle
    // block down one cell solves it. Two endpoints.
    private static LevelData OneMoveLevel() => Level([[B, R, B], [R, B, R]], (R, 0, Direction.Left), (R, 2, Direction.Right));

    // Level 1: the worked example, solved by moving the middle column up one cell. Four endpoints.
    // Level 2: stripes, left unsolved.
    private static LevelManagerData FixtureList()
    {
        // The index in the list is the level number, so the order decides which board a stored
        // number finds, and 3 is the first number past the end.
        var list = new LevelManagerData();
        list.levelData.Add(OneMoveLevel());
        list.levelData.Add(WorkedExample());
        list.levelData.Add(Striped(3, 3));
        return list;
    }

    /// <summary>
    /// The two rows lie 0.9 world units either side of the centre, and y grows downwards, so the
    /// top row is at 540 - 0.9 × 56.25 = 489.375.
    /// </summary>
    private static (float x, float y) TopMiddleOfLevelZero => (270f, 540f - 0.9f * PixelsPerUnit);

    /// <summary>
    /// The finger goes down at t, makes twelve moves a sixtieth of a second apart, and lifts at t +
    /// 0.6. The last move is at t + 0.2, so it rests for 0.4 s before the release, which keeps the
    /// drag from counting as a flick. One cell is 1.8 × 56.25 = 101.25 pixels, or 8.4375 pixels a
    /// move.
    /// </summary>
    private static IEnumerable<(float t, string phase, float x, float y)> Drag(float t, float x, float y, float dx, float dy)
    {
        yield return (t, "down", x, y);
        for (var i = 1; i <= 12; i++) yield return (t + i / 60f, "move", x + i * dx / 12f, y + i * dy / 12f);
        yield return (t + 0.6f, "up", x + dx, y + dy);
    }

    /// <summary>
    /// The default point is clear of level 0's blocks, whose lower row is centred at about y 591,
    /// so the tap can only mean "continue".
    /// </summary>
    private static IEnumerable<(float t, string phase, float x, float y)> Tap(float t, float x = 100f, float y = 900f)
    {
        yield return (t, "down", x, y);
        yield return (t + 0.1f, "up", x, y);
    }

    /// <summary>Solves level 0 at 2 s, taps at 4 s, solves level 1 at 7 s.</summary>
    private static IEnumerable<(float, string, float, float)> TwoLevels()
    {
        // The first release falls at 2.6 s, so the tap comes 1.4 s after the solve; a tap during
        // the completion's entrance would be ignored and level 1 would not be there for the drag
        // at 7 s. The first drag goes down (positive y), the second up.
        var (x, y) = TopMiddleOfLevelZero;
        return Drag(2f, x, y, 0f, Pitch * PixelsPerUnit)
            .Concat(Tap(4f))
            .Concat(Drag(7f, 270f, 540f, 0f, -Pitch * PixelsPerUnit));
    }

    private static void Play(HeadlessHost host, IEnumerable<(float t, string phase, float x, float y)> events)
    {
        // Event times are absolute on the host's clock, not counted from this call, so a test that
        // has already run 6 s schedules its next tap at 6.5. A phase other than "down" and "move"
        // becomes an Up.
        host.Schedule(events.Select(e => new InputEvent(e.t, e.phase switch
        {
            "down" => PointerAction.Down,
            "move" => PointerAction.Move,
            _ => PointerAction.Up,
        }, new System.Numerics.Vector2(e.x, e.y))));
    }

    /// <summary>
    /// Loads and builds the game through SessionRunner. The default options name no level, so the
    /// session is the normal game and the cast to PlayController holds. The event handler is
    /// attached before the host takes a step.
    /// </summary>
    private PlayController Start(HarnessFixture f, HeadlessHost host, GameOptions? options = null)
    {
        options ??= new GameOptions { DataDir = f.DataDir, Headless = true };
        var play = (PlayController)SessionRunner.Load(options, f.AssetsRoot).Build(host.Scene);
        play.gridController.MakeNextLevel += onNext;
        return play;
    }

    /// <summary>
    /// Each call opens a new store on the folder, so a test sees what has been written there and
    /// not the values the running game holds in memory.
    /// </summary>
    private static PreferenceStore OnDisk(HarnessFixture f) => new(f.DataDir);

    /// <summary>
    /// Colour ids in the order of AllBlocks, which lets a live board be compared with a level's
    /// CellColors.
    /// </summary>
    private static int[] Cells(GridController board) => board.AllBlocks.Select(b => b.ColorId).ToArray();

    private static JsonElement ParseDump(string stdout)
    {
        // Exactly one non-empty line is accepted, so stray output fails the test as well as a
        // missing dump. Clone makes the returned element independent of the document it was parsed
        // from.
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    [Fact]
    public void SolvingLevelZeroStoresLevelOneAtOnceAndOnlyALaterTapBuildsLevelOne()
    {
        using var f = new HarnessFixture(FixtureList());
        var host = new HeadlessHost();
        var play = Start(f, host);
        var (x, y) = TopMiddleOfLevelZero;
        Play(host, Drag(2f, x, y, 0f, Pitch * PixelsPerUnit));

        host.RunFor(1.5f);
        // At 1.5 s the drag scheduled for 2 s has not begun, so this is the untouched start of
        // level 0.
        Assert.Equal(PlayController.PlayState.Playing, play.State);
        Assert.Equal(OneMoveLevel().CellColors(), Cells(play.gridController));
        Assert.Equal(60, host.Scene.Clock.TargetFrameRate);

        // This wait ends by 3.0 s at the latest, and the release is due at 2.6 s.
        Assert.True(host.RunUntil(() => play.State == PlayController.PlayState.Complete, 1.5f));
        var solvedAt = host.Time;
        // Recorded and saved in the frame of the release, before any tap.
        Assert.Equal(1, RunTimeData.Of(host.Scene).CurrentLevel);
        Assert.Equal(1, RunTimeData.Of(host.Scene).CurrentPaletteId);
        var saved = OnDisk(f);
        Assert.Equal(1, saved.GetInt(GlobalData.LEVEL));
        Assert.Equal(2, saved.GetInt(GlobalData.ENDS_CONNECTED));
        // One drag is 101.25 pixels; 101.25 / 96 × 0.0254 gives about 0.0268 m.
        Assert.Equal(MetresPerDrag, saved.GetFloat(GlobalData.SWIPE_DISTANCE), 4);

        // The tint takes palette 0's gradient at 0 (its top colour) at alpha 0.2; the background
        // ends reversed: palette 0's bottom colour on top.
        host.RunFor(0.5f);
        Assert.Equal(new Color(0f, 0f, 0f, 0.2f), play.puzzleCompleteEffect.effectSprite.Color);
        Assert.Equal(new Color(0f, 0f, 1f), play.camController.bgLine.ColorGradient.Keys[0].color);

        // A tap during the completion's entrance does nothing; nor does a finger put down
        // during it and lifted afterwards.
        host.Down(100f, 900f);
        host.Step();
        host.Up(100f, 900f);
        host.Step();
        host.Down(100f, 900f);
        // Runs to 0.2 s past the tap delay, counted from the solve, so this finger goes down
        // before the delay ends and comes up after it. The time of the press decides, which is why
        // the late release does not continue the game.
        host.RunFor(solvedAt + PlayController.CONTINUE_TAP_DELAY + 0.2f - host.Time);
        host.Up(100f, 900f);
        host.RunFor(1.5f);
        Assert.Equal(PlayController.PlayState.Complete, play.State);
        Assert.Empty(nextLevel);
        Assert.Equal(1, play.LevelsBuilt);

        // A tap now clears the board; once it is empty level 1 is built, exactly once.
        host.Down(100f, 900f);
        host.Step();
        host.Up(100f, 900f);
        host.Step();
        // Hiding lies between the tap and the next build: the old board is still being cleared,
        // and the next level waits for the event.
        Assert.Equal(PlayController.PlayState.Hiding, play.State);
        Assert.True(host.RunUntil(() => nextLevel.Count > 0, 2f));
        // The extra 2 s would bring out a second event or a second build, and give the new board
        // time to become interactable.
        host.RunFor(2f);
        Assert.Single(nextLevel);
        Assert.Equal(2, play.LevelsBuilt);
        Assert.Equal(PlayController.PlayState.Playing, play.State);
        Assert.Equal(WorkedExample().CellColors(), Cells(play.gridController));
        Assert.True(play.gridController.IsInteractable);
        // The tint has faded out again.
        Assert.Equal(0f, play.puzzleCompleteEffect.effectSprite.Color.a, 3);
    }

    [Fact]
    public void TwoLevelsPlayedHeadlessAddUpAndARestartResumesAtTheStoredLevelWithItsPalette()
    {
        using var f = new HarnessFixture(FixtureList());
        var before = OnDisk(f);
        // Totals other than zero show that the run adds to what was stored and does not replace
        // it.
        before.SetFloat(GlobalData.SWIPE_DISTANCE, 1.5f);
        before.SetInt(GlobalData.ENDS_CONNECTED, 10);
        before.Save();
        var replay = f.WriteReplay(TwoLevels());

        var (code, stdout, stderr) = Run(f, "--headless", "--replay", replay, "--dump", "--data-dir", f.DataDir);

        Assert.True(code == 0, stderr);
        var dump = ParseDump(stdout);
        // The replay holds no tap after the second solve, so this 2 comes from recording that
        // solve, not from building level 2.
        Assert.Equal(2, dump.GetProperty("level").GetInt32());
        Assert.Equal(2, dump.GetProperty("storedLevel").GetInt32());
        Assert.Equal(2, dump.GetProperty("levelsCompleted").GetInt32());
        Assert.Equal(10 + 2 + 4, dump.GetProperty("endsConnected").GetInt32());
        // Two one-cell drags on top of the stored distance: 1.5 + 2 × 0.0268 is about 1.5536.
        Assert.Equal(1.5 + 2 * MetresPerDrag, dump.GetProperty("distanceSwiped").GetDouble(), 4);
        var saved = OnDisk(f);
        Assert.Equal(2, saved.GetInt(GlobalData.LEVEL));
        Assert.Equal(16, saved.GetInt(GlobalData.ENDS_CONNECTED));
        Assert.Equal(1.5 + 2 * MetresPerDrag, saved.GetFloat(GlobalData.SWIPE_DISTANCE), 4);

        // A restart builds level 2 in palette 2 and keeps the totals.
        var host = new HeadlessHost();
        var play = Start(f, host);
        host.RunFor(2f);
        Assert.Equal(2, RunTimeData.Of(host.Scene).CurrentLevel);
        Assert.Equal(2, RunTimeData.Of(host.Scene).CurrentPaletteId);
        Assert.Equal(16, RunTimeData.Of(host.Scene).CurrentEndsConnected);
        Assert.Equal(Striped(3, 3).CellColors(), Cells(play.gridController));
        // A level in play shows its palette the right way round, so the line's first key is the
        // gradient's colour at 0; after a solve it is reversed.
        Assert.Equal(RunTimeData.Of(host.Scene).GetColorData!.palettes[2].gradient.Evaluate(0f), play.camController.bgLine.ColorGradient.Keys[0].color);
        Assert.Equal(RunTimeData.Of(host.Scene).GetColorData!.palettes[2].blockColors[0], play.gridController.AllBlocks[0].blockSprite.Color);
    }

    [Fact]
    public void PausingTheAppSavesTheDistanceOfAnUnfinishedLevel()
    {
        using var f = new HarnessFixture(FixtureList());
        var host = new HeadlessHost();
        var play = Start(f, host);
        // A sideways drag of the top row leaves level 0 unsolved.
        var (x, y) = TopMiddleOfLevelZero;
        Play(host, Drag(2f, x, y, Pitch * PixelsPerUnit, 0f));
        host.RunFor(3f);
        Assert.Equal(PlayController.PlayState.Playing, play.State);
        Assert.Equal(MetresPerDrag, RunTimeData.Of(host.Scene).CurrentDistanceSwiped, 4);
        // The distance is counted in memory at the release, but the key is not on disk until the
        // pause below saves it.
        Assert.False(OnDisk(f).HasKey(GlobalData.SWIPE_DISTANCE));

        host.Scene.SetPaused(true);

        Assert.Equal(MetresPerDrag, OnDisk(f).GetFloat(GlobalData.SWIPE_DISTANCE), 4);
        Assert.Equal(0, OnDisk(f).GetInt(GlobalData.LEVEL));
        host.Scene.SetPaused(false);
        host.RunFor(1f);
        Assert.Equal(PlayController.PlayState.Playing, play.State);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void APlayerPastTheLastLevelGetsAnEmptyCalmBoardAndKeepsTheStoredLevel(int stored)
    {
        using var f = new HarnessFixture(FixtureList());
        var before = OnDisk(f);
        // 3 is the first number past the three-level list and 7 lies further out; both must be
        // handled alike.
        before.SetInt(GlobalData.LEVEL, stored);
        before.Save();
        var host = new HeadlessHost();
        var play = Start(f, host);
        host.RunFor(2f);
        Assert.Equal(PlayController.PlayState.LevelsFinished, play.State);
        Assert.Empty(play.gridController.AllBlocks);
        Assert.Null(play.CurrentLevelData);
        Assert.Equal(0, play.LevelsBuilt);
        // The palette still follows the stored number, modulo the fixture's four palettes: 3 and 7
        // both give palette 3.
        Assert.Equal(stored % 4, RunTimeData.Of(host.Scene).CurrentPaletteId);
        // Taps do nothing, and the progress stays as it was.
        Play(host, Tap(2.5f));
        host.RunFor(2f);
        // Pausing makes the game save, so a changed level would reach the disk before the next
        // check.
        host.Scene.SetPaused(true);
        Assert.Equal(stored, OnDisk(f).GetInt(GlobalData.LEVEL));
        Assert.Empty(nextLevel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void SolvingTheLastLevelOfAShortListEndsTheLevelsWithoutBuildingPastTheList(int length)
    {
        var list = new LevelManagerData();
        for (var i = 0; i < length; i++) list.levelData.Add(OneMoveLevel());
        using var f = new HarnessFixture(list);
        var before = OnDisk(f);
        // Starts on the last index, so a single solve is enough to run off the end. A list of one
        // covers the case where the first level is also the last.
        before.SetInt(GlobalData.LEVEL, length - 1);
        before.Save();
        var host = new HeadlessHost();
        var play = Start(f, host);
        var (x, y) = TopMiddleOfLevelZero;
        Play(host, Drag(2f, x, y, 0f, Pitch * PixelsPerUnit).Concat(Tap(4f)));

        host.RunFor(6f);

        // The board cleared once; the level after the last is not in the list, so none is built.
        Assert.Single(nextLevel);
        Assert.Equal(PlayController.PlayState.LevelsFinished, play.State);
        // One built and one completed: the event was raised after the tap, yet no further level
        // was built.
        Assert.Equal(1, play.LevelsBuilt);
        Assert.Equal(1, play.LevelsCompleted);
        Assert.Null(play.CurrentLevelData);
        Assert.Empty(play.gridController.AllBlocks);
        // Idle counts back at their initial numbers show that the cleared level's blocks and
        // endpoints were handed back for reuse.
        Assert.Equal(GridController.INITIAL_BLOCKS, play.gridController.IdleBlocks);
        Assert.Equal(GridController.INITIAL_ENDPOINTS, play.gridController.IdleEndpoints);
        // The number still moves on, to one past the last index: with three levels, index 2 is
        // played and 3 is stored.
        Assert.Equal(length, RunTimeData.Of(host.Scene).CurrentLevel);
        Assert.Equal(length, OnDisk(f).GetInt(GlobalData.LEVEL));
        // Later taps find nothing to continue.
        Play(host, Tap(6.5f));
        host.RunFor(2f);
        Assert.Equal(PlayController.PlayState.LevelsFinished, play.State);
        Assert.Single(nextLevel);
    }

    [Fact]
    public void ANegativeStoredLevelPlaysLevelZeroWithoutTouchingTheStoredValue()
    {
        using var f = new HarnessFixture(FixtureList());
        var before = OnDisk(f);
        before.SetInt(GlobalData.LEVEL, -4);
        before.Save();
        var host = new HeadlessHost();
        var play = Start(f, host);
        host.RunFor(2f);
        Assert.Equal(OneMoveLevel().CellColors(), Cells(play.gridController));
        Assert.Equal(0, RunTimeData.Of(host.Scene).CurrentPaletteId);
        // The pause forces a save, which shows that the level played in place of -4 is not written
        // over it.
        host.Scene.SetPaused(true);
        Assert.Equal(-4, OnDisk(f).GetInt(GlobalData.LEVEL));
    }

    [Fact]
    public void ABrokenPreferencesFileIsKeptAsideAndPlayStartsOnDefaults()
    {
        using var f = new HarnessFixture(FixtureList());
        // The text breaks off inside an object, so it cannot be parsed. Its level of 12 lies past
        // the list, so the level 0 and "Playing" below also show that no part of it was used.
        const string broken = "{\"int\": {\"level\": 12, ";
        File.WriteAllText(Path.Combine(f.DataDir, PreferenceStore.FileName), broken);

        var (code, stdout, _) = Run(f, "--headless", "--seconds", "1", "--dump", "--data-dir", f.DataDir);

        Assert.Equal(0, code);
        var dump = ParseDump(stdout);
        Assert.Equal(0, dump.GetProperty("level").GetInt32());
        Assert.Equal("Playing", dump.GetProperty("state").GetString());
        // The ending after ".broken-" is matched by a wildcard, and the copy must hold the
        // unreadable text unchanged.
        var backup = Assert.Single(Directory.GetFiles(f.DataDir, PreferenceStore.FileName + ".broken-*"));
        Assert.Equal(broken, File.ReadAllText(backup));
    }

    /// <summary>
    /// Each row holds a name for the failure message, an action that spoils the data folder, and
    /// the words the error output must contain. The first action does nothing, because a fixture
    /// created without a list has no level file.
    /// </summary>
    public static TheoryData<string, Action<string>, string[]> BadData => new()
    {
        { "no level list", _ => { }, ["LevelManagerData.json", "missing"] },
        { "malformed list", data => WriteData(data, "LevelManagerData", "{\"levelData\": [ {\"gridSize\": "), ["LevelManagerData.json", "malformed JSON"] },
        { "empty list", data => WriteData(data, "LevelManagerData", "{\"levelData\": []}"), ["LevelManagerData.json", "holds no level"] },
        {
            "a bad level in the middle",
            data =>
            {
                var list = FixtureList();
                // A board of one row and two columns with an endpoint at cell 9, far outside its
                // two cells. It replaces index 1, which is the "level 1" the message must name.
                list.levelData[1] = Level([[R, R]], (R, 0, Direction.Left), (R, 9, Direction.Right));
                LevelFile.WriteLevelList(Path.Combine(data, "LevelManagerData.json"), list);
            },
            ["LevelManagerData.json", "level 1", LevelRules.ENDPOINT_CELL]
        },
        {
            "no palette table",
            data =>
            {
                // A good level list is written first; without it the missing list would be a fault
                // of its own and hide the one under test.
                LevelFile.WriteLevelList(Path.Combine(data, "LevelManagerData.json"), FixtureList());
                File.Delete(Path.Combine(data, "ColorData.json"));
            },
            ["ColorData.json", "missing"]
        },
        {
            "no palette",
            data =>
            {
                LevelFile.WriteLevelList(Path.Combine(data, "LevelManagerData.json"), FixtureList());
                WriteData(data, "ColorData", "{\"palettes\": []}");
            },
            ["ColorData.json", "no palette"]
        },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void BadDataStopsWithTheFileAndTheFaultAndLeavesTheSavedProgressAlone(string what, Action<string> spoil, string[] mentions)
    {
        using var f = new HarnessFixture();
        spoil(Path.Combine(f.AssetsRoot, "data"));
        var before = OnDisk(f);
        before.SetInt(GlobalData.LEVEL, 2);
        before.Save();
        // The flush comes before the file is read, so the text kept for comparison is the finished
        // one.
        before.Flush();
        var saved = File.ReadAllText(before.FilePath);

        var (code, stdout, stderr) = Run(f, "--headless", "--dump", "--data-dir", f.DataDir);

        Assert.True(code == GameOptions.EXIT_BAD_INPUT, what);
        Assert.Equal("", stdout);
        foreach (var mention in mentions) Assert.Contains(mention, stderr);
        // The whole text is compared, so a failed start may not even rewrite the file with other
        // content.
        Assert.Equal(saved, File.ReadAllText(before.FilePath));
    }

    [Theory]
    [InlineData(new[] { "--play", "--headless" }, true)]
    [InlineData(new[] { "--headless", "--seconds", "2", "--dump" }, true)]
    [InlineData(new[] { "--play", "--level", "3" }, false)]
    [InlineData(new[] { "--play", "--level-file", "a.json" }, false)]
    [InlineData(new[] { "--seconds" }, false)]
    [InlineData(new[] { "--frobnicate" }, false)]
    public void TheCommandLinePlaysWithoutALevelAndRefusesOne(string[] args, bool ok)
    {
        Assert.Equal(ok, GameOptions.TryParse(args, out var options, out var error));
        // The error text is empty exactly when parsing succeeds. The refused rows cover a level
        // given with --play, a level file, an option without its value and an unknown option.
        Assert.Equal(ok, error == "");
        if (ok) Assert.False(options.IsHarness);
    }

    private static (int code, string stdout, string stderr) Run(HarnessFixture f, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Its callers pass --headless, so no window function is needed.
        var code = Program.Run(args, stdout, stderr, runWindow: null, assetsRoot: f.AssetsRoot);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private static void WriteData(string dataFolder, string name, string text) =>
        File.WriteAllText(Path.Combine(dataFolder, name + ".json"), text);
}
