/*
 * Runs the game headless in two ways: as a GameSession stepped frame by frame inside the test, or
 * through the fixture's Run with command-line arguments, whose output and exit code are checked. A
 * test makes a fixture with a short level list, writes saved progress with Stored where it needs
 * some, and only then starts the game, which loads that folder. Solve and WaitForBlocks drive the
 * board, and OnDisk reopens the preferences to show what was really saved. The expected frame
 * counts and times rest on the 60 fps clock, and the drags on the two fixture levels.
 */
using System.Text.Json;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Desktop;
using Calmora.Game;
using Calmora.Platform;
using Calmora.Shared;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;
using static Calmora.Tests.Game.GameSession;

namespace Calmora.Tests.Game;

/// <summary>
/// The whole game played headless on the 60 fps clock as a launch plays it: the splash, the
/// first screen, Play, solving, the level-complete panel and its continue tap, Skip, Home, the
/// end of the levels, the toggles, the saves and the push tags. Buttons are tapped at the
/// centres the dump lists, as a replay taps them.
/// </summary>
public sealed class GameFlowTests
{
    // Level 0 (and every even level): red endpoints on the bottom corners of a 3 x 2 board;
    // moving the top middle block down one cell solves it. Two endpoints.
    private static LevelData OneMoveLevel() => Level([[B, R, B], [R, B, R]], (R, 0, Direction.Left), (R, 2, Direction.Right));

    // Odd levels: the worked example, solved by moving the middle column up one cell. Four endpoints.
    internal static LevelManagerData FixtureList(int count = 12)
    {
        // Parity decides the level, and other helpers rely on it: EndpointsOf repeats the rule,
        // and Solve tells the two boards apart by their row count. The default of 12 gives the
        // skip test a level 11 to arrive at.
        var list = new LevelManagerData();
        for (var i = 0; i < count; i++) list.levelData.Add(i % 2 == 0 ? OneMoveLevel() : WorkedExample());
        return list;
    }

    /// <summary>
    /// Must keep step with FixtureList: even levels have two endpoints and odd ones four.
    /// </summary>
    internal static int EndpointsOf(int level) => level % 2 == 0 ? 2 : 4;

    /// <summary>
    /// The board is centred at (270, 540) and screen y grows downwards, so the upper row lies 0.9
    /// units above the centre, turned into pixels.
    /// </summary>
    private static (float x, float y) TopMiddleOfOneMove => (270f, 540f - 0.9f * PixelsPerUnit);

    /// <summary>Waits until the board takes input and its blocks have grown in (they can be picked 1.2 s into a level).</summary>
    internal static void WaitForBlocks(GameSession s)
    {
        // The board opens for input at 0.6 s but its blocks can be picked only at 1.2 s, so a drag
        // begun at the first moment would catch nothing. The wait covers the difference plus 0.05
        // s, three frames, as a margin.
        s.RunUntil(() => s.Board.IsInteractable, 3f, "the board taking input");
        s.RunFor(BoardTimeline.BLOCKS_PICKABLE - BoardTimeline.INPUT_OPENS + 0.05f);
    }

    /// <summary>Solves the level on the board (a fixture level), once its blocks can be picked.</summary>
    internal static void Solve(GameSession s)
    {
        WaitForBlocks(s);
        // Two rows mean the one-move level, whose top middle block goes down one cell; otherwise
        // it is the worked example, whose middle column goes up one cell. A level of another shape
        // would need its own drag here.
        if (s.Board.GridSize.y == 2)
        {
            var (x, y) = TopMiddleOfOneMove;
            s.Drag(x, y, 0f, PitchPixels);
        }
        else
        {
            s.Drag(270f, 540f, 0f, -PitchPixels);
        }
        // Fails at the drag itself, so that a missed block does not show up later as a missing
        // panel.
        Assert.True(s.Board.LastEvaluationComplete, "the drag did not solve the level");
    }

    /// <summary>
    /// Writes the saved progress a test starts from, and must run before the session or the command
    /// that reads it. The level is written even when it is 0, while a zero distance or endpoint
    /// count is left out, so the game meets those keys missing.
    /// </summary>
    internal static PreferenceStore Stored(HarnessFixture f, int level = 0, float distance = 0f, int ends = 0)
    {
        var store = new PreferenceStore(f.DataDir);
        store.SetInt(GlobalData.LEVEL, level);
        if (distance != 0f) store.SetFloat(GlobalData.SWIPE_DISTANCE, distance);
        if (ends != 0) store.SetInt(GlobalData.ENDS_CONNECTED, ends);
        store.Save();
        store.Flush();
        return store;
    }

    /// <summary>
    /// A fresh store loads the file again, so a value that has changed only in the running game's
    /// memory is not seen here.
    /// </summary>
    internal static PreferenceStore OnDisk(HarnessFixture f) => new(f.DataDir);

    /// <summary>
    /// The colour ids in block order, which is the order CellColors gives for a level, so the two
    /// arrays can be compared directly.
    /// </summary>
    private static int[] Cells(GridController board) => board.AllBlocks.Select(b => b.ColorId).ToArray();

    [Fact]
    public void AFreshDataFolderShowsTheSplashThenBuildsLevelZeroWithoutTheHomeScreen()
    {
        using var f = new HarnessFixture(FixtureList());
        var s = new GameSession(f);
        var screens = new List<(float, string)>();
        // The small tolerance keeps rounding in the summed frame times from adding one frame more.
        while (s.Time < 1.6f - 1e-4f)
        {
            s.Host.Step();
            if (screens.Count == 0 || screens[^1].Item2 != s.Screen) screens.Add((s.Time, s.Screen));
        }

        Assert.Equal(60, s.Host.Scene.Clock.TargetFrameRate);
        // The splash from the first frame, then the level: the home screen never shows.
        Assert.Equal(["splash", "playing"], screens.Select(x => x.Item2));
        // The level follows 1.5 s of loading; the upper bound leaves about two frames of 1/60 s.
        Assert.InRange(screens[1].Item1, 1.5f, 1.54f);
        var dump = s.Dump();
        Assert.Equal(1, dump.GetProperty("levelsBuilt").GetInt32());
        Assert.Equal(OneMoveLevel().CellColors(), Cells(s.Board));
        // The player sees levels counted from 1, so level 0 reads "1".
        Assert.Equal("1", s.Text("startLevelNumber"));
        Assert.True(s.Play.Ui.Gameplay.SceneObject.ActiveInHierarchy);
        Assert.False(s.Play.Ui.MainMenu.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Steps until the condition holds; the frame it first holds after (fails after four seconds).</summary>
    private static long FrameWhen(GameSession s, Func<bool> condition, string what)
    {
        // The frame count is read right after the wait, before another step can move it on.
        s.RunUntil(condition, 4f, what);
        return s.Host.Scene.Clock.FrameCount;
    }

    // Each of these times is a chain of waits and tweens, each started by the one before; on the
    // 60 fps clock they add up to whole frames. The launch is the first frame, when the game
    // controller starts.
    [Theory]
    [InlineData(0)] // a fresh start: the first level 1.5 s after the launch
    [InlineData(3)] // Play on the home screen: the level when Play's slide ends
    public void ALevelOpensOnTheFramesItsChainedTimesAddUpTo(int stored)
    {
        using var f = new HarnessFixture(FixtureList());
        Stored(f, level: stored);
        var s = new GameSession(f);
        if (stored == 0)
        {
            // The launch is frame 1, and 1.5 s at 60 fps is 90 frames more.
            Assert.Equal(1 + 90, FrameWhen(s, () => s.Game.LevelsBuilt == 1, "the first level"));
        }
        else
        {
            // The home screen is up 0.5 s after the 1.5 s of loading.
            Assert.Equal(1 + 90 + 30, FrameWhen(s, () => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, "the home screen"));
            s.Tap("play");
            FrameWhen(s, () => s.Game.LevelsBuilt == 1, "the level");
        }
        // Counting from the frame of the build lets both cases share the checks below, however the
        // level was reached.
        var built = s.Host.Scene.Clock.FrameCount;
        // The board takes input at 0.6 s (two steps), its blocks can be picked at 1.2 s, the bar
        // takes taps at 1.8 s (three tweens, each started by the one before).
        Assert.Equal(built + 36, FrameWhen(s, () => s.Board.IsInteractable, "the board's input"));
        // 1.2 s is 72 frames. The board has opened for input 36 frames earlier, and the bar
        // follows 36 frames later at 108.
        Assert.Equal(built + 72, FrameWhen(s, () => s.Board.AllBlocks.All(b => b.blockCollider.Enabled), "the blocks"));
        Assert.Equal(built + 108, FrameWhen(s, () => s.Play.Ui.Gameplay.isInteractable, "the bar"));
    }

    /// <summary>
    /// The wait is exact to the frame: 72 frames are the 1.2 s of CONTINUE_TAP_DELAY. A shift in
    /// one of the chained tweens shows up here, where checks with a tolerance of 0.05 s could let
    /// it through.
    /// </summary>
    [Fact]
    public void TheContinueTapIsTakenFromTheFrameTheLevelCompletePanelsEntranceAddsUpTo()
    {
        using var f = new HarnessFixture(FixtureList());
        var s = new GameSession(f);
        Solve(s);
        var solved = s.Host.Scene.Clock.FrameCount;
        // The panel's button waits a step and moves for a step; the tap is taken two steps later.
        Assert.Equal(solved + 72, FrameWhen(s, () => s.Listed("continue"), "the continue tap"));
        // Being listed is not enough: the state must change from this tap, which shows that the
        // area really takes it on its first frame.
        s.Tap("continue");
        Assert.Equal(GameController.GameState.Clearing, s.Game.State);
    }

    [Fact]
    public void TheSplashIsUpAtHalfASecondWithNothingToTap()
    {
        using var f = new HarnessFixture(FixtureList());
        var s = new GameSession(f);
        s.RunTo(0.5f);
        var dump = s.Dump();
        Assert.Equal("splash", dump.GetProperty("screen").GetString());
        Assert.Empty(dump.GetProperty("buttons").EnumerateArray());
        Assert.True(s.Play.Splash.SceneObject.ActiveInHierarchy);
        // By 2.1 s the splash must be switched off, not just covered by the next screen.
        s.RunTo(2.1f);
        Assert.False(s.Play.Splash.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void APlayerAtLevelSevenSeesHomeWithTheStatisticsAndPlayBuildsLevelSevenInItsPalette()
    {
        using var f = new HarnessFixture(FixtureList());
        // Values chosen to show the formatting: 1234.6 is rounded to "1235m", and the level and
        // endpoint count appear as stored.
        Stored(f, level: 7, distance: 1234.6f, ends: 30);
        var s = new GameSession(f);
        s.RunTo(1.6f);
        Assert.Equal("home", s.Screen);
        Assert.True(s.Play.Ui.MainMenu.SceneObject.ActiveInHierarchy);
        // The screen slides up into view for 0.5 s; its texts are listed once they are on it.
        s.RunTo(2.05f);
        Assert.Equal("7", s.Text("levelsValue"));
        Assert.Equal("1235m", s.Text("swipedValue"));
        Assert.Equal("30", s.Text("endsConnectedValue"));
        Assert.Equal(1, s.Dump().GetProperty("tabIndex").GetInt32());
        // Nothing is built behind the home screen; the level comes with Play.
        Assert.Equal(0, s.Game.LevelsBuilt);
        Assert.Empty(s.Board.AllBlocks);

        s.PlayFromHome();
        Assert.Equal("playing", s.Screen);
        Assert.Equal(1, s.Game.LevelsBuilt);
        Assert.Equal(WorkedExample().CellColors(), Cells(s.Board));
        // The palette is the level's remainder by 4, so level 7 takes palette 3. The block and
        // background colours below are compared with that same palette.
        Assert.Equal(7 % 4, s.Store.CurrentPaletteId);
        var palette = s.Store.GetColorData!.palettes[3];
        Assert.Equal(palette.blockColors[0], s.Board.AllBlocks[0].blockSprite.Color);
        Assert.Equal(palette.gradient.Evaluate(0f), s.Game.camController.bgLine.ColorGradient.Keys[0].color);
        // The bar counts from 1 and shows 8 for level 7, while the home screen showed the stored
        // 7.
        Assert.Equal("8", s.Text("levelNumber"));
    }

    [Fact]
    public void SolvingShowsTheLevelCompletePanelRecordsTheLevelAtOnceAndContinueBuildsTheNextAfterTheBoardsExit()
    {
        using var f = new HarnessFixture(FixtureList());
        var s = new GameSession(f);
        var built = new List<float>();
        // The event comes when the board has cleared for a next level, not for the first build.
        // That is why the list ends with one entry while LevelsBuilt ends at 2.
        s.Board.MakeNextLevel += () => built.Add(s.Time);
        Solve(s);
        var solvedAt = s.Time;

        // Recorded and saved in the frame of the release, before any tap.
        Assert.Equal("levelComplete", s.Screen);
        Assert.Equal(1, OnDisk(f).GetInt(GlobalData.LEVEL));
        // Level 0 has two endpoints, and the count started from nothing.
        Assert.Equal(2, OnDisk(f).GetInt(GlobalData.ENDS_CONNECTED));
        Assert.Equal(1, s.Dump().GetProperty("storedLevel").GetInt32());
        Assert.Equal(1, s.Store.CurrentPaletteId);

        // The tint takes palette 0's gradient at 0 (its top colour) at alpha 0.2; the background
        // ends reversed: palette 0's bottom colour on top.
        s.RunFor(0.5f);
        // The colour is black from palette 0's top, and the alpha shows that the tint has reached
        // its full strength after 0.5 s.
        Assert.Equal(new Color(0f, 0f, 0f, 0.2f), s.Game.puzzleCompleteEffect.effectSprite.Color);
        Assert.Equal(new Color(0f, 0f, 1f), s.Game.camController.bgLine.ColorGradient.Keys[0].color);

        // The continue tap area is listed only from 1.2 s after the completion; a tap before
        // then, even where it will be, does nothing.
        Assert.True(s.Listed("screenshot"));
        // Three frames before the delay ends and three after it, the tap area must be missing and
        // then listed.
        s.RunTo(solvedAt + GameController.CONTINUE_TAP_DELAY - 0.05f);
        Assert.False(s.Listed("continue"));
        // The early tap must be swallowed without being kept for later, so the state is still
        // LevelComplete.
        s.TapAt(100f, 700f);
        Assert.Equal(GameController.GameState.LevelComplete, s.Game.State);
        s.RunTo(solvedAt + GameController.CONTINUE_TAP_DELAY + 0.05f);
        Assert.True(s.Listed("continue"));

        s.Tap("continue");
        var tappedAt = s.Time;
        Assert.Equal(GameController.GameState.Clearing, s.Game.State);
        // The next level comes once the board has emptied (its exit takes 0.9 s), once.
        s.RunUntil(() => s.Game.LevelsBuilt == 2, 2f, "the next level");
        // The time from the tap to the new level is the length of the board's exit, within three
        // frames.
        Assert.Equal(BoardTimeline.EXIT_END, s.Time - tappedAt, 0.05f);
        // Two more seconds give a second, unwanted build the time to appear before the counts are
        // checked.
        s.RunFor(2f);
        Assert.Single(built);
        Assert.Equal(2, s.Game.LevelsBuilt);
        Assert.Equal("playing", s.Screen);
        Assert.Equal(WorkedExample().CellColors(), Cells(s.Board));
        Assert.True(s.Board.IsInteractable);
        // The tint has faded out again and does not colour the new level.
        Assert.Equal(0f, s.Game.puzzleCompleteEffect.effectSprite.Color.a, 3);
    }

    [Fact]
    public void SkipOnLevelTenStoresElevenAddsItsEndpointsAndBuildsLevelElevenWithoutThePanel()
    {
        using var f = new HarnessFixture(FixtureList());
        // Level 10 is even and has two endpoints, so the stored count must go from 5 to 7.
        Stored(f, level: 10, ends: 5);
        var s = new GameSession(f);
        s.PlayFromHome();
        // Collects the screen after each frame from the skip on, so that even a panel shown for
        // one frame would be noticed.
        var screens = new HashSet<string>();

        s.Tap("skipButton");
        // Both conditions are needed: the button may be listed while the drawer is still turning
        // and the bar ignores taps.
        s.RunUntil(() => s.Listed("skipYes") && s.Play.Ui.Gameplay.isInteractable, 1f, "the skip face");
        Assert.Equal("paused", s.Screen);
        s.Tap("skipYes");
        var skippedAt = s.Time;

        // The new level and the endpoints are on disk right at the tap, before the board has left.
        Assert.Equal(11, OnDisk(f).GetInt(GlobalData.LEVEL));
        Assert.Equal(5 + EndpointsOf(10), OnDisk(f).GetInt(GlobalData.ENDS_CONNECTED));
        // The time limit ends the loop if no level comes; the assertion after it then reports
        // that.
        while (s.Game.LevelsBuilt < 2 && s.Time < skippedAt + 1f)
        {
            s.Host.Step();
            screens.Add(s.Screen);
        }
        Assert.Equal(2, s.Game.LevelsBuilt);
        // Skipping has its own, fixed wait before the next level, measured from the tap on yes.
        Assert.Equal(GameController.LEAVE_WAIT, s.Time - skippedAt, 0.05f);
        Assert.DoesNotContain("levelComplete", screens);
        Assert.Equal(WorkedExample().CellColors(), Cells(s.Board));
        Assert.Equal(11 % 4, s.Store.CurrentPaletteId);
        s.RunFor(2f);
        Assert.Equal(0f, s.Game.puzzleCompleteEffect.effectSprite.Color.a, 3);
        Assert.Equal("12", s.Text("levelNumber"));
    }

    [Fact]
    public void HomeDuringALevelLeavesTheStoredLevelAndPlayBuildsItAgain()
    {
        using var f = new HarnessFixture(FixtureList());
        Stored(f, level: 7);
        var s = new GameSession(f);
        s.PlayFromHome();
        s.Tap("arrow");
        s.RunUntil(() => s.Listed("home") && s.Play.Ui.Gameplay.isInteractable, 1f, "the drawer");
        Assert.Equal("paused", s.Screen);
        s.Tap("home");
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 2f, "the home screen");

        // Leaving is neither a completion nor a skip, so the saved level, the level in memory and
        // the home screen's number all stay at 7.
        Assert.Equal(7, OnDisk(f).GetInt(GlobalData.LEVEL));
        Assert.Equal(7, s.Store.CurrentLevel);
        Assert.Empty(s.Board.AllBlocks);
        Assert.Equal("7", s.Text("levelsValue"));
        s.Tap("play");
        s.WaitForBar();
        // The first build and the rebuild after Play make two; the level is made anew and not
        // resumed.
        Assert.Equal(2, s.Game.LevelsBuilt);
        Assert.Equal(WorkedExample().CellColors(), Cells(s.Board));
        Assert.True(s.Board.IsInteractable);
    }

    /// <summary>
    /// A list of one level starts at stored level 0, where the game goes straight to the board; a
    /// list of three starts at level 2 from the home screen. Both last levels are even, so they are
    /// the one-move level.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AfterTheLastLevelTheEndOfLevelsScreenComesAndItsHomeLeadsHome(int length)
    {
        using var f = new HarnessFixture(FixtureList(length));
        Stored(f, level: length - 1);
        var built = 0;
        var s = new GameSession(f);
        s.Board.MakeNextLevel += () => built++;
        // With one level the stored level is 0 and there is no home screen to leave.
        if (length - 1 > 0) s.PlayFromHome();
        Solve(s);
        s.RunUntil(() => s.Listed("continue"), 2f, "the continue tap area");
        s.Tap("continue");
        s.RunUntil(() => s.Screen == "endOfLevels" && s.Listed("endHome"), 3f, "the end-of-levels screen");

        // The board cleared once; no level past the list was built.
        Assert.Equal(1, built);
        Assert.Equal(1, s.Game.LevelsBuilt);
        Assert.Empty(s.Board.AllBlocks);
        // Each block is back in the board's pool, so clearing the last level leaks none.
        Assert.Equal(GridController.INITIAL_BLOCKS, s.Board.IdleBlocks);
        // The stored level is now the list's length, one past the last index, and this is how a
        // finished game is remembered.
        Assert.Equal(length, OnDisk(f).GetInt(GlobalData.LEVEL));

        // The screen lists its button while it is still coming in, so the wait is for the flag
        // that says it takes taps.
        s.RunUntil(() => s.Dump().GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == "endHome" && b.GetProperty("interactable").GetBoolean()), 1f, "endHome taking taps");
        s.Tap("endHome");
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 2f, "the home screen");
        Assert.Equal(length.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Text("levelsValue"));

        // Every later Play opens the end-of-levels screen again.
        s.Tap("play");
        s.RunUntil(() => s.Screen == "endOfLevels", 2f, "the end-of-levels screen again");
        Assert.Equal(1, s.Game.LevelsBuilt);
        Assert.Equal(length, OnDisk(f).GetInt(GlobalData.LEVEL));
    }

    /// <summary>
    /// Stored 3 is just past the list of three levels, and 7 is far past it, as when a list has
    /// become shorter than the saved progress.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void APlayerPastTheLastLevelGetsTheEndOfLevelsScreenFromPlayAndKeepsTheStoredLevel(int stored)
    {
        using var f = new HarnessFixture(FixtureList(3));
        Stored(f, level: stored);
        var s = new GameSession(f);
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        s.Tap("play");
        s.RunUntil(() => s.Screen == "endOfLevels", 2f, "the end-of-levels screen");
        Assert.Empty(s.Board.AllBlocks);
        Assert.Equal(0, s.Game.LevelsBuilt);
        // The palette still follows the stored level although no board is shown: 3 and 7 both
        // leave remainder 3.
        Assert.Equal(stored % 4, s.Store.CurrentPaletteId);
        // Pausing makes the game save, which shows that the save does not pull the stored level
        // back into the list.
        s.Host.Scene.SetPaused(true);
        Assert.Equal(stored, OnDisk(f).GetInt(GlobalData.LEVEL));
    }

    [Fact]
    public void TheTogglesStoreOneWhenOffAndZeroWhenOnAndTheirStateSurvivesARestart()
    {
        using var f = new HarnessFixture(FixtureList());
        Stored(f, level: 4);
        var s = new GameSession(f);
        s.PlayFromHome();
        s.Tap("arrow");
        s.RunUntil(() => s.Play.Ui.Gameplay.isInteractable && s.Listed("music"), 1f, "the settings face");
        // Each toggle gets 0.4 s to finish before the next tap.
        foreach (var name in new[] { "music", "effects", "vibrations" })
        {
            s.Tap(name);
            s.RunFor(0.4f);
        }
        var settings = s.Dump().GetProperty("settings");
        // 1 means off: a missing or zero preference leaves the setting on.
        Assert.Equal((1, 1, 1), (settings.GetProperty("music").GetInt32(), settings.GetProperty("effects").GetInt32(), settings.GetProperty("vibrations").GetInt32()));
        // Going to the background saves, and the flush finishes the write before the file is read
        // and a second session loads it.
        s.Host.Scene.SetPaused(true);
        s.Game.preferences.Flush();
        Assert.Equal(1, OnDisk(f).GetInt(GlobalData.MUSIC));

        // A restart reads them back, and the toggles show them faded; a tap turns one on again (0).
        var again = new GameSession(f);
        again.PlayFromHome();
        again.Tap("arrow");
        again.RunUntil(() => again.Play.Ui.Gameplay.isInteractable && again.Listed("effects"), 1f, "the settings face");
        // The toggle's picture is read directly, because the settings in the dump would not show
        // that a restored toggle is drawn faded.
        var fill = again.Play.Ui.Gameplay.layout.Object("effects").FindChild("fill")!.GetComponent<Image>()!;
        Assert.Equal(Calmora.Ui.UiConstants.TOGGLE_OFF_ALPHA, fill.Color.a, 3);
        again.Tap("effects");
        again.RunFor(0.4f);
        Assert.Equal(Calmora.Ui.UiConstants.TOGGLE_ON_ALPHA, fill.Color.a, 3);
        settings = again.Dump().GetProperty("settings");
        // Only the tapped toggle goes back to 0; the other two keep the values loaded from disk.
        Assert.Equal((1, 0, 1), (settings.GetProperty("music").GetInt32(), settings.GetProperty("effects").GetInt32(), settings.GetProperty("vibrations").GetInt32()));
    }

    [Fact]
    public void EffectsOffSilencesTheButtonClickAndVibrationsOffTheHaptics()
    {
        using var f = new HarnessFixture(FixtureList());
        Stored(f, level: 1);
        var s = new GameSession(f);
        // The recorder takes the session's clock and replaces the game's haptics before anything
        // can vibrate.
        var haptics = new RecordingHaptics(s.Host.Scene.Clock);
        s.Game.haptics = haptics;
        var audio = (RecordingGameAudio)s.Play.Audio;
        s.PlayFromHome();
        // The expected value borrows the request's own time, so the comparison checks the effect
        // and that it was heard, not the moment.
        Assert.Equal(new EffectRequest(GameEffect.ButtonClick, audio.Requests[0].Time, true), audio.Requests[0]);

        s.Tap("arrow");
        s.RunUntil(() => s.Play.Ui.Gameplay.isInteractable && s.Listed("effects"), 1f, "the settings face");
        s.Tap("effects");
        var clicks = audio.Requests.Where(r => r.Effect == GameEffect.ButtonClick).ToList();
        // The press that turned effects off was itself heard; presses after it are not.
        Assert.True(clicks[^1].Heard);
        s.RunFor(0.4f);
        s.Tap("vibrations");
        s.RunFor(0.4f);
        // A silenced effect is still requested and recorded, with Heard false, so the last request
        // can be checked instead of looking for a missing one.
        Assert.False(audio.Requests[^1].Heard);
        s.Tap("arrow");
        s.RunFor(0.5f);
        Assert.False(audio.Requests[^1].Heard);

        // Counted just before solving, so that solving itself must add no haptic.
        var before = haptics.Played.Count;
        Solve(s);
        Assert.Equal(before, haptics.Played.Count);
        // The completion asks for its sound exactly once even when it is not heard.
        var puzzle = audio.Requests.Single(r => r.Effect == GameEffect.PuzzleComplete);
        Assert.False(puzzle.Heard);
    }

    [Fact]
    public void ASolvedLevelPlaysTheSuccessHapticAndThenItsSoundWhileVibrationsAreOn()
    {
        using var f = new HarnessFixture(FixtureList());
        var s = new GameSession(f);
        var haptics = new RecordingHaptics(s.Host.Scene.Clock);
        s.Game.haptics = haptics;
        Solve(s);
        // A single haptic for the whole solve also shows that picking and dragging the blocks gave
        // none.
        Assert.Equal(HapticKind.Success, Assert.Single(haptics.Played).kind);
        var audio = (RecordingGameAudio)s.Play.Audio;
        // Both recorders use the same clock, so equal times place the sound in the frame of the
        // haptic.
        Assert.Contains(audio.Requests, r => r.Effect == GameEffect.PuzzleComplete && r.Heard && r.Time == haptics.Played[0].time);
        Assert.Contains(audio.Requests, r => r.Effect == GameEffect.BlockClick);
    }

    [Fact]
    public void GoingToTheBackgroundSavesAndSendsExactlyTheThreeProgressTags()
    {
        using var f = new HarnessFixture(FixtureList());
        Stored(f, level: 0, distance: 2.5f, ends: 3);
        var s = new GameSession(f);
        var push = new RecordingPushService();
        // The service and its id are set before the first step, because the controller starts in
        // the first frame and sets up the push service then.
        s.Game.pushService = push;
        s.Game.pushAppId = "0b5c1c9e-0000-4000-8000-00000000abcd";
        s.Host.Step();
        // The whole list is compared, so the calls' order counts: the handler is registered
        // between the start and the end of the setup.
        Assert.Equal(["StartInit 0b5c1c9e-0000-4000-8000-00000000abcd", "HandleNotificationOpened", "EndInit", "SetInFocusDisplaying Notification", "SetLocationShared False"], push.Calls);

        // A sideways drag of the top row leaves level 0 unsolved, with distance swiped.
        WaitForBlocks(s);
        var (x, y) = TopMiddleOfOneMove;
        s.Drag(x, y, PitchPixels, 0f);
        var distance = s.Store.CurrentDistanceSwiped;
        Assert.True(distance > 2.5f);
        // The distance grows in memory during play, while the file still holds the value from
        // before the drag.
        Assert.Equal(2.5f, OnDisk(f).GetFloat(GlobalData.SWIPE_DISTANCE));

        s.Host.Scene.SetPaused(true);

        Assert.Equal(distance, OnDisk(f).GetFloat(GlobalData.SWIPE_DISTANCE), 4);
        var tags = Assert.Single(push.Sent);
        // Comparing the list of keys checks their order and that no other data is sent.
        Assert.Equal(["level", "swipeDistance", "endsConnected"], tags.Select(t => t.Key));
        // The tags go out as text: level 0 is unsolved, the distance is written in the invariant
        // culture, and the endpoints stay at the stored 3.
        Assert.Equal(["0", distance.ToString(System.Globalization.CultureInfo.InvariantCulture), "3"], tags.Select(t => t.Value));
        s.Host.Scene.SetPaused(false);
        s.RunFor(1f);
        // Coming back to the foreground sends nothing more.
        Assert.Single(push.Sent);
        Assert.Equal(GameController.GameState.Playing, s.Game.State);
    }

    [Fact]
    public void EscapeOpensAndClosesTheDrawerAndTabEnterPressesPlay()
    {
        using var f = new HarnessFixture(FixtureList());
        Stored(f, level: 2);
        var s = new GameSession(f);
        // Keys during loading reach nothing.
        s.RunTo(0.5f);
        s.Host.PressKey(Key.Tab);
        s.RunFor(0.1f);
        Assert.Null(s.Play.Ui.Controller.navigator.FocusedName);

        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        // Tab is pressed until Play has the focus, so the test does not depend on how many buttons
        // come before it. The time check ends the loop if the focus does not arrive.
        while (s.Play.Ui.Controller.navigator.FocusedName != "play")
        {
            s.Host.PressKey(Key.Tab);
            // Two frames let the press be handled and the focus move before it is looked at again.
            s.Host.Steps(2);
            Assert.True(s.Time < 5f, "Tab never reached Play");
        }
        s.Host.PressKey(Key.Enter);
        s.Host.Steps(2);
        s.WaitForBar();
        Assert.Equal(1, s.Game.LevelsBuilt);

        s.Host.PressKey(Key.Escape);
        s.Host.Steps(2);
        s.RunFor(0.4f);
        Assert.Equal("paused", s.Screen);
        // The open drawer stops the board's input, and closing it must give the input back.
        Assert.False(s.Board.IsInteractable);
        s.Host.PressKey(Key.Escape);
        s.Host.Steps(2);
        s.RunFor(0.5f);
        Assert.Equal("playing", s.Screen);
        Assert.True(s.Board.IsInteractable);
    }

    /// <summary>
    /// A level below 0 is treated like a fresh start: the board comes without the home screen, and
    /// by 2 s level 0 is on it.
    /// </summary>
    [Fact]
    public void ANegativeStoredLevelPlaysLevelZeroWithoutTouchingTheStoredValue()
    {
        using var f = new HarnessFixture(FixtureList());
        Stored(f, level: -4);
        var s = new GameSession(f);
        s.RunTo(2f);
        Assert.Equal(OneMoveLevel().CellColors(), Cells(s.Board));
        Assert.Equal(0, s.Store.CurrentPaletteId);
        // The pause saves, and the file must keep -4: the correction is made where the level is
        // used, not in the stored value.
        s.Host.Scene.SetPaused(true);
        Assert.Equal(-4, OnDisk(f).GetInt(GlobalData.LEVEL));
    }

    [Fact]
    public void ASettingsFileWithAKeyGivenTwiceIsSetAsideAndPlayStarts()
    {
        using var f = new HarnessFixture(FixtureList());
        var settings = Path.Combine(f.DataDir, GameSettings.FILE_NAME);
        File.WriteAllText(settings, """{"a": 1, "a": 2}""");

        // The whole program runs here, since the settings file is read on the way to the game and
        // its exit code matters too.
        var (code, stdout, stderr) = f.Run("--headless", "--seconds", "2", "--dump", "--data-dir", f.DataDir);

        Assert.True(code == 0, stderr);
        Assert.Equal("playing", ParseLines(stdout).Single().GetProperty("screen").GetString());
        Assert.False(File.Exists(settings));
        // The broken file is renamed with its text unchanged, and exactly one copy exists, so the
        // player's settings can still be recovered by hand.
        Assert.Equal("""{"a": 1, "a": 2}""", File.ReadAllText(Assert.Single(Directory.GetFiles(f.DataDir, GameSettings.FILE_NAME + ".broken-*"))));
    }

    [Fact]
    public void ABrokenPreferencesFileIsKeptAsideAndPlayStartsOnDefaults()
    {
        using var f = new HarnessFixture(FixtureList());
        // The JSON breaks off in the middle, as after an interrupted write, and its level 12 must
        // not be taken over.
        const string broken = "{\"int\": {\"level\": 12, ";
        File.WriteAllText(Path.Combine(f.DataDir, PreferenceStore.FileName), broken);

        var (code, stdout, _) = f.Run("--headless", "--seconds", "2", "--dump", "--data-dir", f.DataDir);

        Assert.Equal(0, code);
        var dump = ParseLines(stdout).Single();
        // Level 0 shows that play started from the defaults and not from the part of the file that
        // could be read.
        Assert.Equal(0, dump.GetProperty("level").GetInt32());
        Assert.Equal("playing", dump.GetProperty("screen").GetString());
        Assert.Equal("Playing", dump.GetProperty("state").GetString());
        var backup = Assert.Single(Directory.GetFiles(f.DataDir, PreferenceStore.FileName + ".broken-*"));
        // The text set aside must equal what was written, down to the unfinished end.
        Assert.Equal(broken, File.ReadAllText(backup));
    }

    /// <summary>The contract of the dump and the replay: a tap replayed at the centre the dump gives a button presses it.</summary>
    [Fact]
    public void AReplayedTapAtADumpedButtonCentrePressesItAndTheRunAddsUpAcrossARestart()
    {
        using var f = new HarnessFixture(FixtureList());
        Stored(f, level: 1, distance: 1.5f, ends: 10);
        // A first run only looks: its dumps at 0.5 s and 2.2 s show the splash and then the home
        // screen with Play's rectangle.
        var probe = f.Run("--headless", "--data-dir", f.DataDir, "--dump-at", "0.5,2.2", "--seconds", "2.2");
        var lines = ParseLines(probe.stdout);
        Assert.Equal(2, lines.Count);
        Assert.Equal("splash", lines[0].GetProperty("screen").GetString());
        var play = lines[1].GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == "play");
        // The dump gives a button's corner and size, so half the width and height are added to
        // reach its centre.
        var x = play.GetProperty("x").GetDouble() + play.GetProperty("w").GetDouble() / 2;
        var y = play.GetProperty("y").GetDouble() + play.GetProperty("h").GetDouble() / 2;
        Assert.True(play.GetProperty("interactable").GetBoolean());

        // Play at 2.2 s; level 1 (the worked example) arrives 0.5 s later and is solved at 5 s.
        var replay = f.WriteReplay(
        [
            (2.2f, "down", (float)x, (float)y), (2.25f, "up", (float)x, (float)y),
            .. Enumerable.Range(0, 13).Select(i => (5f + i / 60f, i == 0 ? "down" : "move", 270f, 540f - i * PitchPixels / 12f)),
            (5.6f, "up", 270f, 540f - PitchPixels),
        ]);
        // The dump at 3 s comes first and the one at the end second. The replayed drag has 13
        // points, one per frame, and ends one pitch higher, which moves the middle column of level
        // 1 up one cell.
        var (code, stdout, stderr) = f.Run("--headless", "--data-dir", f.DataDir, "--replay", replay, "--dump", "--dump-at", "3");
        Assert.True(code == 0, stderr);
        lines = ParseLines(stdout);
        Assert.Equal("playing", lines[0].GetProperty("screen").GetString());
        var end = lines[1];
        Assert.Equal("levelComplete", end.GetProperty("screen").GetString());
        Assert.Equal(2, end.GetProperty("level").GetInt32());
        Assert.Equal(2, end.GetProperty("storedLevel").GetInt32());
        // This counts the levels completed in the run, while the level and the stored level have
        // gone from 1 to 2.
        Assert.Equal(1, end.GetProperty("levelsCompleted").GetInt32());
        // The 10 stored endpoints plus the four of the worked example.
        Assert.Equal(10 + 4, end.GetProperty("endsConnected").GetInt32());
        Assert.True(end.GetProperty("complete").GetBoolean());
        Assert.True(end.GetProperty("distanceSwiped").GetDouble() > 1.5);

        // A restart comes back home at level 2 with the totals.
        var again = new GameSession(f);
        // By 2.05 s the home screen has slid in far enough for its texts to be listed.
        again.RunTo(2.05f);
        Assert.Equal("home", again.Screen);
        Assert.Equal("2", again.Text("levelsValue"));
        Assert.Equal("14", again.Text("endsConnectedValue"));
        Assert.Equal(2, again.Store.CurrentPaletteId);
    }

    /// <summary>
    /// The region is dropped when the language alone is offered, an encoding after the dot is
    /// ignored, and zh_TW falls back to English.
    /// </summary>
    [Theory]
    [InlineData("ar_EG", "ar")]
    [InlineData("pt_BR.UTF-8", "pt_BR")]
    [InlineData("zh_TW", "en")]
    public void LangChoosesTheLanguageFromALocale(string code, string id)
    {
        using var f = new HarnessFixture(FixtureList());
        // The language is chosen at the start, so a tenth of a second is enough to see it in the
        // dump.
        var (exit, stdout, stderr) = f.Run("--headless", "--data-dir", f.DataDir, "--lang", code, "--seconds", "0.1", "--dump");
        Assert.True(exit == 0, stderr);
        Assert.Equal(id, ParseLines(stdout).Single().GetProperty("language").GetString());
    }

    [Fact]
    public void ConsentOpensTheConsentDialogOnceLoadingIsDone()
    {
        using var f = new HarnessFixture(FixtureList());
        Stored(f, level: 3);
        // The dump at 1 s falls within loading and must still show the splash; the one at 2.5 s
        // comes after it, with the dialog in place of the home screen.
        var (exit, stdout, stderr) = f.Run("--headless", "--data-dir", f.DataDir, "--consent", "--dump-at", "1,2.5", "--seconds", "2.5");
        Assert.True(exit == 0, stderr);
        var lines = ParseLines(stdout);
        Assert.Equal("splash", lines[0].GetProperty("screen").GetString());
        Assert.Equal("consent", lines[1].GetProperty("screen").GetString());
        var names = lines[1].GetProperty("buttons").EnumerateArray().Select(b => b.GetProperty("name").GetString()).ToList();
        Assert.Equal(["terms", "privacy", "accept", "reject"], names);
    }

    /// <summary>
    /// The null case writes no settings file at all and must behave like an explicit false.
    /// </summary>
    [Theory]
    [InlineData("{ \"askConsent\": true }", "consent")]
    [InlineData("{ \"askConsent\": false }", "home")]
    [InlineData(null, "home")]
    public void OnlyTheAskConsentSettingOrTheCommandLineOpensTheConsentDialog(string? settings, string screen)
    {
        using var f = new HarnessFixture(FixtureList());
        Stored(f, level: 3);
        if (settings is not null) File.WriteAllText(Path.Combine(f.DataDir, Calmora.Shared.GameSettings.FILE_NAME), settings);
        var (exit, stdout, stderr) = f.Run("--headless", "--data-dir", f.DataDir, "--seconds", "2.5", "--dump");
        Assert.True(exit == 0, stderr);
        Assert.Equal(screen, ParseLines(stdout).Single().GetProperty("screen").GetString());
    }

    [Fact]
    public void CrossPromoDownloadsAtStartUpTheRunWaitsForItAndShowPromoOpensThePanel()
    {
        // The world serves the promotions from a server inside the test, which also counts the
        // requests.
        using var world = new Calmora.Tests.CrossPromo.PromoWorld();
        world.ServeStandard();
        using var f = new HarnessFixture(FixtureList());
        Stored(f, level: 3);

        var (exit, stdout, stderr) = f.Run("--headless", "--data-dir", f.DataDir, "--cross-promo", world.Url(Calmora.Tests.CrossPromo.PromoWorld.GLOBAL), "--show-promo", "--seconds", "2.5", "--dump");

        Assert.True(exit == 0, stderr);
        var dump = ParseLines(stdout).Single();
        Assert.Equal("com.calmora.game", dump.GetProperty("appId").GetString());
        // The ids are sorted before the comparison, so the order in which the downloads finish
        // does not matter.
        Assert.Equal(["app.alpha", "app.beta"], dump.GetProperty("promotions").EnumerateArray().Select(p => p.GetString()).Order());
        Assert.True(dump.GetProperty("promoShown").GetBoolean());
        // One start asks for the list once.
        Assert.Equal(1, world.Server.Hits(Calmora.Tests.CrossPromo.PromoWorld.GLOBAL));
        // What was cached is the next run's table, without a download.
        var again = ParseLines(f.Run("--headless", "--data-dir", f.DataDir, "--seconds", "0.1", "--dump").stdout).Single();
        Assert.Equal(2, again.GetProperty("promotions").GetArrayLength());
        // The cached promotions alone do not open the panel; that takes --show-promo.
        Assert.False(again.GetProperty("promoShown").GetBoolean());
    }

    /// <summary>
    /// Each row is a command line and a part of its message. Locales need a lower-case language
    /// such as "en", times must be numbers that are not negative, and an address must be http or
    /// https. A --level leaves the play mode, so options of that mode are refused beside it.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--lang", "english"], "\"english\" is not a locale" },
        { ["--lang", "EN_us"], "is not a locale" },
        { ["--dump-at", "1,x"], "--dump-at needs times" },
        { ["--dump-at", "-1"], "--dump-at needs times" },
        { ["--cross-promo", "file:///etc/passwd"], "--cross-promo needs an http or https address" },
        { ["--level", "2", "--consent"], "--consent belongs to the play mode" },
        { ["--level", "2", "--lang", "de"], "--lang belongs to the play mode" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void ABadPlayModeOptionStopsWithExitTwoAndTheReason(string[] args, string mention)
    {
        using var f = new HarnessFixture(FixtureList());
        var (code, stdout, stderr) = f.Run(["--headless", "--data-dir", f.DataDir, .. args]);
        Assert.Equal(GameOptions.EXIT_BAD_INPUT, code);
        // The reason goes to stderr alone, so a script reading dumps from stdout gets no stray
        // text.
        Assert.Equal("", stdout);
        Assert.Contains(mention, stderr);
        // A stack trace's lines begin this way; bad input must end in a message and not in an
        // unhandled exception.
        Assert.DoesNotContain("   at ", stderr);
    }

    /// <summary>
    /// Each row names the case, spoils the data folder and lists what the message must mention. The
    /// fixture is made without a level list, so the first case needs no change, and the later ones
    /// write a good list first so that their own fault is the one reported.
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
                var list = FixtureList(3);
                // Endpoint 9 lies outside a board of two cells. Levels 0 and 2 are good, so the
                // message has to name index 1 and the rule that was broken.
                list.levelData[1] = Level([[R, R]], (R, 0, Direction.Left), (R, 9, Direction.Right));
                LevelFile.WriteLevelList(Path.Combine(data, "LevelManagerData.json"), list);
            },
            ["LevelManagerData.json", "level 1", LevelRules.ENDPOINT_CELL]
        },
        {
            "no palette table",
            data =>
            {
                LevelFile.WriteLevelList(Path.Combine(data, "LevelManagerData.json"), FixtureList(3));
                File.Delete(Path.Combine(data, "ColorData.json"));
            },
            ["ColorData.json", "missing"]
        },
        {
            "no palette",
            data =>
            {
                LevelFile.WriteLevelList(Path.Combine(data, "LevelManagerData.json"), FixtureList(3));
                // A table that is present but empty is a different fault from a missing file and
                // has its own message.
                WriteData(data, "ColorData", "{\"palettes\": []}");
            },
            ["ColorData.json", "no palette"]
        },
        {
            "no screens' layout",
            data =>
            {
                LevelFile.WriteLevelList(Path.Combine(data, "LevelManagerData.json"), FixtureList(3));
                File.Delete(Path.Combine(data, "UiLayout.json"));
            },
            ["UiLayout.json"]
        },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void BadDataStopsWithTheFileAndTheFaultAndLeavesTheSavedProgressAlone(string what, Action<string> spoil, string[] mentions)
    {
        using var f = new HarnessFixture();
        spoil(Path.Combine(f.AssetsRoot, "data"));
        // The progress is saved before the failing start, and its text is kept to compare the file
        // character by character afterwards.
        var before = Stored(f, level: 2);
        var saved = File.ReadAllText(before.FilePath);

        var (code, stdout, stderr) = f.Run("--headless", "--dump", "--data-dir", f.DataDir);

        // The case's name is the assertion's message, so a failure says which row it was.
        Assert.True(code == GameOptions.EXIT_BAD_INPUT, what);
        Assert.Equal("", stdout);
        foreach (var mention in mentions) Assert.Contains(mention, stderr);
        // A start that stops on bad data must not write the preferences.
        Assert.Equal(saved, File.ReadAllText(before.FilePath));
    }

    /// <summary>
    /// A board given by --level or --level-file is refused beside --play. An option without its
    /// value and an unknown option fail as well.
    /// </summary>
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
        // The error is empty exactly when parsing succeeds, so callers may rely on either one.
        Assert.Equal(ok, error == "");
        if (ok) Assert.False(options.IsHarness);
    }

    /// <summary>
    /// The program prints one JSON object per line. Empty pieces, such as the one after the last
    /// line break, are dropped, and Clone lets an element live on without its document.
    /// </summary>
    private static List<JsonElement> ParseLines(string stdout) =>
        stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Writes the text as it is, so a case can store JSON that is malformed or lacks content.
    /// </summary>
    private static void WriteData(string dataFolder, string name, string text) =>
        File.WriteAllText(Path.Combine(dataFolder, name + ".json"), text);
}
