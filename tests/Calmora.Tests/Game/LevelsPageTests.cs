/*
 * Drives the game through GameSession to check the level grid, replays of earlier levels and the
 * end-of-levels screen. A test prepares a save with Stored, starts a session, reaches the page by
 * tap or key, and compares the tiles and the board with what the store and the disk hold.
 * WaitForPage and OpenPageFromHome hold back until a screen accepts input, an order that new steps
 * need to keep. Levels count from 0 in the save, the store and the tiles' level field, while the
 * number shown to the player is one higher.
 */
using System.Text.Json;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using static Calmora.Tests.Game.GameFlowTests;
using static Calmora.Tests.Game.GameSession;

namespace Calmora.Tests.Game;

/// <summary>
/// The levels page and playing a level again, headless as a launch plays them: the page's tiles
/// as the dump lists them, taps at their centres, and what is stored.
/// </summary>
public sealed class LevelsPageTests
{
    /// <summary>The fixture list, every level's fewest known (one drag solves each).</summary>
    private static LevelManagerData ListWithFewest(int count = 12)
    {
        var list = FixtureList(count);
        // The fewest of 1 is what lets a replayed level's counter read "0 / 1 move".
        foreach (var level in list.levelData) level.fewest = 1;
        return list;
    }

    /// <summary>
    /// Goes from a solved level to the next one, so it must follow a solve. The tap area may take a
    /// moment to appear, hence the wait of up to 2 seconds, and WaitForBar holds the test until the
    /// next level's bar is there.
    /// </summary>
    private static void Continue(GameSession s)
    {
        s.RunUntil(() => s.Listed("continue"), 2f, "the continue tap area");
        s.Tap("continue");
        s.WaitForBar();
    }

    // The one-move levels' top row, slid sideways: a move that leaves the level unsolved.
    private static void SlideTopRow(GameSession s, float cells) => s.Drag(270f, 540f - 0.9f * PixelsPerUnit, cells * PitchPixels, 0f);

    /// <summary>
    /// Takes a fresh dump, so the elements describe the moment of the call and their positions go
    /// stale once the grid scrolls.
    /// </summary>
    private static List<JsonElement> Tiles(GameSession s) => s.Dump().GetProperty("levelTiles").EnumerateArray().ToList();

    /// <summary>
    /// Single throws when the level has no tile in the dump, so the level must be within the rows
    /// in view.
    /// </summary>
    private static JsonElement Tile(GameSession s, int level) => Tiles(s).Single(t => t.GetProperty("level").GetInt32() == level);

    /// <summary>
    /// Both conditions must hold, because a tap sent before the panel takes input could be lost.
    /// </summary>
    private static void WaitForPage(GameSession s) =>
        s.RunUntil(() => s.Screen == "levels" && s.Play.Ui.Controller.levelsPanel.isInteractable, 3f, "the levels page");

    /// <summary>
    /// Works out the centre from the dumped corner and size: a tile at x 100 with w 80 is tapped at
    /// x 140.
    /// </summary>
    private static void TapTile(GameSession s, int level)
    {
        var tile = Tile(s, level);
        s.TapAt((float)(tile.GetProperty("x").GetDouble() + tile.GetProperty("w").GetDouble() / 2), (float)(tile.GetProperty("y").GetDouble() + tile.GetProperty("h").GetDouble() / 2));
    }

    private static void OpenPageFromHome(GameSession s)
    {
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        s.Tap("levels");
        WaitForPage(s);
    }

    /// <summary>
    /// The arrow opens the drawer that holds the home button, which has to be listed before it can
    /// be tapped. It returns without waiting for the home screen; OpenPageFromHome does that.
    /// </summary>
    private static void GoHome(GameSession s)
    {
        s.Tap("arrow");
        s.RunUntil(() => s.Listed("home") && s.Play.Ui.Gameplay.isInteractable, 1f, "the drawer");
        s.Tap("home");
    }

    private static string? State(JsonElement tile) => tile.GetProperty("state").GetString();

    /// <summary>
    /// A JSON null means that no move count is known and becomes a C# null, which keeps it apart
    /// from a count of 0.
    /// </summary>
    private static int? Best(JsonElement tile) => tile.GetProperty("best").ValueKind == JsonValueKind.Null ? null : tile.GetProperty("best").GetInt32();

    [Fact]
    public void SolvedLevelsArePlayedAgainFromThePageForABetterBestAndASkippedOneTurnsSolvedWithoutTheStoredLevelMoving()
    {
        using var f = new HarnessFixture(ListWithFewest());
        Stored(f, level: 3, ends: 10);
        var s = new GameSession(f);
        s.PlayFromHome();

        // Levels 3 to 6 solved (level 4 in three moves), 7 skipped: level 8 is next.
        Solve(s);
        Continue(s);
        WaitForBlocks(s);
        // A first play shows the bare count although the fewest is 1; the same level, replayed
        // further down after being solved, reads "0 / 1 move".
        Assert.Equal("0 moves", s.Text("moveCounter"));
        SlideTopRow(s, 1f);
        SlideTopRow(s, -1f);
        Solve(s);
        // The slide right and the slide back cancel each other on the board but both count, so
        // with the solving drag the total is 1 + 1 + 1 = 3.
        Assert.Equal(3, s.Board.History.MoveCount);
        Continue(s);
        Solve(s);
        Continue(s);
        Solve(s);
        Continue(s);
        s.Tap("skipButton");
        s.RunUntil(() => s.Listed("skipYes") && s.Play.Ui.Gameplay.isInteractable, 1f, "the skip face");
        s.Tap("skipYes");
        s.WaitForBar();
        var ends = s.Store.CurrentEndsConnected;
        Assert.Equal(8, OnDisk(f).GetInt(GlobalData.LEVEL));
        GoHome(s);

        OpenPageFromHome(s);
        Assert.Equal(("solved", 1), (State(Tile(s, 3)), Best(Tile(s, 3))));
        Assert.Equal(("solved", 3), (State(Tile(s, 4)), Best(Tile(s, 4))));
        Assert.Equal(("skipped", (int?)null), (State(Tile(s, 7)), Best(Tile(s, 7))));
        Assert.Equal("current", State(Tile(s, 8)));
        Assert.Equal("locked", State(Tile(s, 9)));
        // Level 2 lies below the starting level 3 and was not played here, so it counts as solved
        // with no best.
        Assert.Equal(("solved", (int?)null), (State(Tile(s, 2)), Best(Tile(s, 2))));

        // Level 4 again, in its palette, counting against its fewest; solved in one move.
        TapTile(s, 4);
        s.WaitForBar();
        var dump = s.Dump();
        Assert.True(dump.GetProperty("replaying").GetBoolean());
        Assert.Equal(3, dump.GetProperty("bestMoves").GetInt32());
        Assert.Equal(4 % 4, dump.GetProperty("paletteId").GetInt32());
        Assert.Equal("5", s.Text("levelNumber"));
        Assert.False(s.Listed("skipButton"));
        Assert.True(s.Listed("levelsButton"));
        Assert.Equal("0 / 1 move", s.Text("moveCounter"));
        Solve(s);
        // The better count, 1 against 3, replaces the old best, while the checks after it hold the
        // stored level and the ends total where they were.
        Assert.Equal(new LevelResult(LevelStanding.Solved, 1), s.Store.ResultOf(4));
        Assert.Equal(8, s.Store.CurrentLevel);
        Assert.Equal(8, OnDisk(f).GetInt(GlobalData.LEVEL));
        Assert.Equal(ends, s.Store.CurrentEndsConnected);
        Assert.Contains("\"4\": 1", OnDisk(f).GetString(GlobalData.LEVEL_RESULTS), StringComparison.Ordinal);

        // Back to the page from the level-complete panel; the skipped level 7 is solved from it.
        s.RunUntil(() => s.Dump().GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == "levelsPage" && b.GetProperty("interactable").GetBoolean()), 2f, "the levels page button");
        s.Tap("levelsPage");
        WaitForPage(s);
        Assert.Equal(1, Best(Tile(s, 4)));
        TapTile(s, 7);
        s.WaitForBar();
        Assert.Equal("0 moves", s.Text("moveCounter"));
        Solve(s);
        Assert.Equal(new LevelResult(LevelStanding.Solved, 1), s.Store.ResultOf(7));
        Assert.Equal(0, s.Store.Results.SkippedCount(8));

        // The continue tap goes on to the next level: the current one, played as ever.
        Continue(s);
        dump = s.Dump();
        Assert.False(dump.GetProperty("replaying").GetBoolean());
        Assert.Equal(8 % 4, dump.GetProperty("paletteId").GetInt32());
        Assert.Equal("9", s.Text("levelNumber"));
        Assert.Equal(8, OnDisk(f).GetInt(GlobalData.LEVEL));

        // A restart mid-level, and the restart undone.
        WaitForBlocks(s);
        var start = s.Board.AllBlocks.Select(b => b.ColorId).ToArray();
        SlideTopRow(s, 1f);
        var moved = s.Board.AllBlocks.Select(b => b.ColorId).ToArray();
        s.Host.PressKey(Key.R);
        s.RunFor(0.2f);
        Assert.Equal(start, s.Board.AllBlocks.Select(b => b.ColorId));
        s.Host.KeyDown(Key.Control);
        s.Host.PressKey(Key.Z);
        s.Host.KeyUp(Key.Control);
        s.RunFor(0.2f);
        Assert.Equal(moved, s.Board.AllBlocks.Select(b => b.ColorId));
        // The undo takes back the restart and not the slide before it, so the moved board and its
        // count of 1 return together.
        Assert.Equal(1, s.Board.History.MoveCount);
    }

    [Fact]
    public void AStoreFromBeforeResultsOpensThePageWithFortySolvedTilesOfUnknownBest()
    {
        using var f = new HarnessFixture(FixtureList(60));
        Stored(f, level: 40);
        var s = new GameSession(f);
        OpenPageFromHome(s);
        var seen = new Dictionary<int, (string?, int?)>();
        var page = s.Play.Ui.Controller.levelsPanel;
        // From the top of the grid down to its end, a few notches of the wheel at a time.
        s.Host.Scene.Input.PushWheel(100f);
        s.RunFor(1f);
        Assert.Equal(0f, page.Scroll);
        // Tiles are recorded before the test for the end, so the last view is included. A tile
        // seen in two views is simply overwritten, and a wheel step that jumped over a row would
        // show up as missing keys below.
        while (true)
        {
            foreach (var tile in Tiles(s)) seen[tile.GetProperty("level").GetInt32()] = (State(tile), Best(tile));
            if (page.Scroll >= page.MaxScroll) break;
            s.Host.Scene.Input.PushWheel(-2f);
            s.RunFor(0.1f);
        }

        // A stored level of 40 among 60, with no results, splits the tiles into 0 to 39 solved, 40
        // current and the 19 from 41 to 59 locked.
        Assert.Equal(Enumerable.Range(0, 60), seen.Keys.Order());
        Assert.All(Enumerable.Range(0, 40), level => Assert.Equal(("solved", (int?)null), seen[level]));
        Assert.Equal("current", seen[40].Item1);
        Assert.All(Enumerable.Range(41, 19), level => Assert.Equal("locked", seen[level].Item1));
        // Only the rows in view have tiles.
        Assert.InRange(Tiles(s).Count, 1, 50);
    }

    [Fact]
    public void ADragScrollsTheGridAndGlidesOnWithoutPressingATileAndATapOpensOne()
    {
        using var f = new HarnessFixture(FixtureList(200));
        Stored(f, level: 100);
        var s = new GameSession(f);
        OpenPageFromHome(s);
        var page = s.Play.Ui.Controller.levelsPanel;
        var before = page.Scroll;
        // Level 90 has to be in view when the page opens with 100 as the current level, or Tile
        // throws.
        var tile = Tile(s, 90);
        var x = (float)(tile.GetProperty("x").GetDouble() + 40);
        var y = (float)(tile.GetProperty("y").GetDouble() + 40);
        // A quick downward drag that starts on a tile: the grid scrolls back towards the first
        // levels, and keeps going after the release.
        s.Host.Down(x, y);
        s.Host.Step();
        for (var i = 1; i <= 6; i++)
        {
            // The pointer moves 40 pixels a frame, 240 in six frames, and is released without a
            // rest, so the grid still has speed when it is let go.
            s.Host.Move(x, y + 40f * i);
            s.Host.Step();
        }
        s.Host.Up(x, y + 240f);
        s.Host.Step();
        // Read one frame after the release, so a further fall in Scroll can only come from the
        // glide.
        var released = page.Scroll;
        s.RunFor(1f);

        Assert.True(released < before - 300f, $"the drag scrolled from {before} to {released}");
        Assert.True(page.Scroll < released - 50f, $"no glide after the release: {released} to {page.Scroll}");
        Assert.Equal("levels", s.Screen);
        Assert.False(s.Dump().GetProperty("replaying").GetBoolean());

        // A still tap on a solved tile opens it.
        var solved = Tiles(s).First(t => State(t) == "solved");
        TapTile(s, solved.GetProperty("level").GetInt32());
        s.WaitForBar();
        Assert.True(s.Dump().GetProperty("replaying").GetBoolean());
        Assert.Equal(solved.GetProperty("level").GetInt32(), s.Store.LevelInPlay);
    }

    [Fact]
    public void TheKeysReachEveryTileTheGridFollowingTheFocusAndEnterOpensIt()
    {
        using var f = new HarnessFixture(FixtureList(60));
        Stored(f, level: 50);
        var s = new GameSession(f);
        OpenPageFromHome(s);
        var page = s.Play.Ui.Controller.levelsPanel;
        var hub = s.Play.Ui.Controller;
        // Tab into the grid, then up row by row from around the current level to the first row: the grid scrolls along.
        hub.OfferKey(Calmora.Ui.UiKey.Tab);
        var started = page.Scroll;
        // Presses left over once the first row is reached must leave the focus on a tile there, or
        // the name check fails. The 0.2 seconds let the scroll follow the focus before the next
        // press.
        for (var i = 0; i < 30; i++)
        {
            hub.OfferKey(Calmora.Ui.UiKey.Up);
            s.RunFor(0.2f);
        }
        var name = hub.navigator.FocusedName!;
        Assert.StartsWith("level", name, StringComparison.Ordinal);
        // Tile names carry the number shown to the player, so "level1" is level 0 and one is taken
        // off.
        var level = int.Parse(name["level".Length..], System.Globalization.CultureInfo.InvariantCulture) - 1;
        // Without this check a grid that had been at the top all along would also pass.
        Assert.True(started > 0f);
        Assert.Equal(0f, page.Scroll, 1);
        Assert.InRange(level, 0, page.Columns - 1);
        hub.OfferKey(Calmora.Ui.UiKey.Enter);
        s.WaitForBar();
        Assert.Equal(level, s.Store.LevelInPlay);
        Assert.True(s.Store.IsReplaying);
    }

    /// <summary>
    /// The list has three levels and the save stands on the last, so solving it ends the list. The
    /// rows cover several skipped levels, a single one and none; a level without a stored result
    /// counts as solved, as level 0 does in the second and third rows.
    /// </summary>
    [Theory]
    [InlineData("{\"0\": \"skipped\", \"1\": \"skipped\"}", "2 levels skipped")]
    [InlineData("{\"1\": \"skipped\"}", "1 level skipped")]
    [InlineData("{\"1\": 4}", "You've solved every level!")]
    public void TheEndOfTheLevelsSaysWhatIsLeftAndLeadsToThePage(string results, string says)
    {
        using var f = new HarnessFixture(FixtureList(3));
        var stored = Stored(f, level: 2);
        stored.SetString(GlobalData.LEVEL_RESULTS, results);
        stored.Save();
        stored.Flush();
        var s = new GameSession(f);
        s.PlayFromHome();
        Solve(s);
        s.RunUntil(() => s.Listed("continue"), 2f, "the continue tap area");
        s.Tap("continue");
        // The conditions run from left to right, so newLevelsComingPanel, which may be null, is
        // read only once the end screen is showing.
        s.RunUntil(() => s.Screen == "endOfLevels" && s.Listed("endLevels") && s.Play.Ui.Controller.newLevelsComingPanel!.isInteractable, 3f, "the end-of-levels screen");

        Assert.Contains(says, s.Text("newLevelsText"), StringComparison.Ordinal);
        s.Tap("endLevels");
        WaitForPage(s);
        Assert.Equal(3, Tiles(s).Count);
        Assert.DoesNotContain(Tiles(s), t => State(t) == "current");
    }

    [Fact]
    public void PlayingALevelAgainLeavesTheCurrentLevelsKeptBoardAndItsLevelsButtonLeadsBackToThePage()
    {
        using var f = new HarnessFixture(FixtureList());
        Stored(f, level: 8);
        var s = new GameSession(f);
        s.PlayFromHome();
        WaitForBlocks(s);
        SlideTopRow(s, 1f);
        var moved = s.Board.AllBlocks.Select(b => b.ColorId).ToArray();
        GoHome(s);
        OpenPageFromHome(s);
        var kept = OnDisk(f).GetString(GlobalData.KEPT_BOARD);
        Assert.NotEqual("", kept);

        TapTile(s, 4);
        s.WaitForBar();
        WaitForBlocks(s);
        SlideTopRow(s, 1f);
        s.Tap("levelsButton");
        WaitForPage(s);
        Assert.False(s.Dump().GetProperty("replaying").GetBoolean());
        Assert.Equal(new LevelResult(LevelStanding.Solved, null), s.Store.ResultOf(4));
        // Pausing and resuming before the comparison brings in any saving tied to them, which must
        // not replace level 8's kept board with level 4's.
        s.Host.Scene.SetPaused(true);
        s.Host.Scene.SetPaused(false);
        Assert.Equal(kept, OnDisk(f).GetString(GlobalData.KEPT_BOARD));

        // The current level's tile plays it on from where it was left.
        TapTile(s, 8);
        s.WaitForBar();
        Assert.True(s.Board.History.WasRestored);
        Assert.Equal(moved, s.Board.AllBlocks.Select(b => b.ColorId));
        // The kept board brings its history along, so the count goes on from the one slide instead
        // of from 0.
        Assert.Equal(1, s.Board.History.MoveCount);
    }

    [Fact]
    public void OpenedFromTheKeysThePageGivesTheCurrentTileTheFocusAndEscLeadsHome()
    {
        using var f = new HarnessFixture(FixtureList(60));
        Stored(f, level: 30);
        var s = new GameSession(f);
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        var hub = s.Play.Ui.Controller;
        hub.navigator.Focus("levels");
        hub.OfferKey(Calmora.Ui.UiKey.Enter);
        WaitForPage(s);
        // Opened by a key, the page has the current tile focused at once, with no Tab needed to
        // enter the grid.
        Assert.Equal(Calmora.Ui.LevelsPanel.TileName(30), hub.navigator.FocusedName);

        hub.OfferKey(Calmora.Ui.UiKey.Escape);
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen again");
        Assert.Equal(30, s.Store.CurrentLevel);
    }

    [Fact]
    public void AReplayWithTheGamepadWalksTheGridToTheFirstLevelAndPlaysItAgain()
    {
        using var f = new HarnessFixture(FixtureList(60));
        Stored(f, level: 30);
        // This session serves only to find the centre of the levels button; the run below starts
        // the game anew and has to lay that button out in the same place.
        var home = new GameSession(f);
        home.RunUntil(() => home.Screen == "home" && home.Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        var levels = home.Centre("levels");
        var lines = new List<string>
        {
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{{\"t\": 2.5, \"phase\": \"down\", \"x\": {levels.X}, \"y\": {levels.Y}}}"),
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{{\"t\": 2.55, \"phase\": \"up\", \"x\": {levels.X}, \"y\": {levels.Y}}}"),
        };
        // The buttons start 1.05 seconds after the tap's release, which gives the page time to
        // open. Nineteen presses 0.25 seconds apart end at 8.1, leaving t at 8.35 and the length
        // of the run at 11.35 seconds.
        var t = 3.6f;
        // Twelve ups and six lefts must be enough to reach the first tile from level 30, and
        // presses beyond the grid's edge must not carry the focus off it.
        foreach (var button in Enumerable.Repeat("DPadUp", 12).Concat(Enumerable.Repeat("DPadLeft", 6)).Append("A"))
        {
            // The invariant culture keeps the decimal point; a comma from the machine's own
            // culture would break the JSON.
            lines.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{{\"t\": {t:0.00}, \"phase\": \"button\", \"button\": \"{button}\"}}"));
            t += 0.25f;
        }
        var replay = f.WriteText("pad.jsonl", string.Join("\n", lines) + "\n");

        var (code, stdout, stderr) = f.Run("--headless", "--data-dir", f.DataDir, "--replay", replay, "--dump", "--seconds", (t + 3f).ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(code == 0, stderr);
        var dump = JsonDocument.Parse(stdout).RootElement;
        Assert.Equal("playing", dump.GetProperty("screen").GetString());
        Assert.True(dump.GetProperty("replaying").GetBoolean());
        Assert.Equal("1", dump.GetProperty("texts").EnumerateArray().First(x => x.GetProperty("name").GetString() == "levelNumber").GetProperty("text").GetString());
        Assert.Equal(30, dump.GetProperty("storedLevel").GetInt32());
    }
}
