/*
 * Plays endless boards, the board of the day and pasted board codes in a headless session, and
 * checks that none of them moves the stored level. AtHome writes a level and a series to the
 * preferences, starts the session on a fixed date and waits for the home screen; the tests then
 * tap buttons or call the game directly. Results are read from the session's dump and its
 * on-screen texts. Two small clipboard classes stand in for the system's, one giving fixed text
 * and one recording what is copied.
 */
using Calmora.Board.Rules.Endless;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Game;

/// <summary>Endless play and the board of the day in the headless play mode, beside the levels' progress.</summary>
[Collection("Serial")]
public sealed class EndlessFlowTests
{
    /// <summary>
    /// The preferences must be on disk before the session is created, because the session loads
    /// them from the same folder. A stored level above 0 brings up the home screen instead of
    /// starting level 0 directly.
    /// </summary>
    private static GameSession AtHome(HarnessFixture f, ulong series)
    {
        var store = new PreferenceStore(f.DataDir);
        store.SetInt(GlobalData.LEVEL, 4);
        // Stored as text, since a ulong may not fit the store's int; the invariant culture keeps
        // the digits the same on every machine.
        store.SetString(EndlessResults.ENDLESS_SERIES, series.ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.Save();
        store.Flush();
        // The fixed date keeps the daily board's code and the texts with the date the same on
        // whatever day the tests run.
        var s = new GameSession(f, "--today", "2027-01-03");
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        return s;
    }

    [Fact]
    public void EndlessBoardsFollowTheSeriesAndCountApartFromTheLevels()
    {
        using var f = new HarnessFixture(BoardFixtures.AlternatingList());
        var s = AtHome(f, 77);
        Assert.Equal("levels", s.Dump().GetProperty("mode").GetString());

        s.Game.PlayEndless(BoardSizeClass.Small);
        s.WaitForBar();
        // The expected board is made here from series 77 and index 0, so the code, the fewest
        // moves and the cells are compared with a separate computation.
        var first = BoardMaker.Make(EndlessSeries.CodeAt(BoardSizeClass.Small, 77, 0));
        var dump = s.Dump();
        Assert.Equal("endless", dump.GetProperty("mode").GetString());
        Assert.Equal(first.Code.ToString(), dump.GetProperty("boardCode").GetString());
        Assert.Equal(first.Fewest, dump.GetProperty("fewest").GetInt32());
        Assert.Equal(first.Level.CellColors(), s.Board.AllBlocks.Select(b => b.ColorId).ToArray());
        // The bar shows the board's number in the series, not the level's.
        Assert.Equal("1", s.Play.Ui.Gameplay.levelNumber.Content);

        // The board's completion, as its event delivers it.
        s.Game.LevelComplete();
        // The completion is called without a drag, so the endless count goes to 1 while the stored
        // level must stay at the 4 that AtHome wrote.
        dump = s.Dump();
        Assert.Equal(1, dump.GetProperty("endless").GetProperty("solved").GetInt32());
        Assert.Equal(4, dump.GetProperty("storedLevel").GetInt32());
        // Two seconds is longer than the 1.2 s after which the level-complete panel takes its
        // continue tap.
        s.RunFor(2f);
        s.Play.Ui.Gameover.BgPanelClick();
        var second = EndlessSeries.CodeAt(BoardSizeClass.Small, 77, 1).ToString();
        s.RunUntil(() => s.Dump().GetProperty("boardCode").GetString() == second && s.Game.State == Calmora.Game.GameController.GameState.Playing, 4f, "the next endless board");

        // A restart goes on where the series stopped.
        Assert.True(s.Game.preferences.Flush());
        // A new store reads the file, not the session's memory. One board is solved and the second
        // only opened, yet the next index is 2, so an opened board is not dealt again after a
        // restart.
        Assert.Equal(2, new EndlessResults(new PreferenceStore(f.DataDir)).NextIndex((int)BoardSizeClass.Small));
    }

    [Fact]
    public void TheBoardOfTheDayIsPlayedOnceAndKeepsTheStreak()
    {
        using var f = new HarnessFixture(BoardFixtures.AlternatingList());
        var s = AtHome(f, 5);
        s.Game.PlayDaily();
        s.WaitForBar();
        // Read now, because later steps can replace the toast; it is compared near the end of the
        // test.
        var firstNote = s.Play.Share.toast!.Message;
        var dump = s.Dump();
        Assert.Equal("daily", dump.GetProperty("mode").GetString());
        // The code is written out rather than computed, so a change in how a date leads to its
        // board fails here.
        Assert.Equal("M1-53AW-Y4NE", dump.GetProperty("boardCode").GetString());
        Assert.Equal("2027-01-03", dump.GetProperty("endless").GetProperty("today").GetString());

        s.Game.LevelComplete();
        var endless = s.Dump().GetProperty("endless");
        Assert.Equal(1, endless.GetProperty("dailySolved").GetInt32());
        Assert.Equal(1, endless.GetProperty("streak").GetInt32());
        // The best is 0 because the board was completed without a single move.
        Assert.Equal(0, endless.GetProperty("todayBest").GetInt32());
        s.RunFor(2f);
        s.Play.Ui.Gameover.BgPanelClick();
        // Continuing after the day's board leads home, where the endless mode would build its next
        // board.
        s.RunUntil(() => s.Screen == "home", 4f, "the home screen after the day's board");
        Assert.Equal("levels", s.Dump().GetProperty("mode").GetString());
        Assert.Equal(4, s.Store.CurrentLevel);
        Assert.Equal("Endless 1 · fewest 1 · daily streak 1", s.Text("endlessStats"));
        Assert.Equal("Board of the day 2027-01-03", firstNote);

        // The day's board again: it says the day is solved, with the best so far.
        s.RunUntil(() => s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen taking taps");
        s.Tap("daily");
        s.WaitForBar();
        Assert.Equal("2027-01-03 solved in 0 moves", s.Play.Share.toast!.Message);
    }

    private sealed class FixedClipboard(string? text) : IClipboardReader
    {
        /// <summary>
        /// Null passes through as a clipboard without text; longer text is cut to the caller's
        /// limit, as with the 5000 characters in the cases below.
        /// </summary>
        public string? TryGetText(int maxChars) => text is null ? null : text[..Math.Min(text.Length, maxChars)];
    }

    [Fact]
    public void TheHomeScreensButtonsStartEndlessBoardsOfTheChosenSize()
    {
        using var f = new HarnessFixture(BoardFixtures.AlternatingList());
        var s = AtHome(f, 9);
        // The sizes replace the endless button once it is tapped, so they must be missing before
        // the tap.
        Assert.Contains("endless", s.ButtonNames());
        Assert.DoesNotContain("small", s.ButtonNames());
        s.Tap("endless");
        Assert.Equal(["small", "medium", "large"], s.ButtonNames().Where(n => n is "small" or "medium" or "large"));
        s.Tap("medium");
        s.WaitForBar();
        Assert.Equal(EndlessSeries.CodeAt(BoardSizeClass.Medium, 9, 0).ToString(), s.Dump().GetProperty("boardCode").GetString());
    }

    /// <summary>
    /// Each row gives the clipboard text, the code that plays, the text in the entry field and the
    /// error. Case and surrounding white space are forgiven. A well-formed code for level 8, past
    /// the end of the list, is refused like one with a wrong last character. The long text gives an
    /// error but is not put in the field; null and blank text open an empty dialog without an
    /// error.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?> Pasted => new()
    {
        { " m1-53aw-y4ne\n", "M1-53AW-Y4NE", null, null },
        { BoardCode.ForLevel(3).ToString().ToLowerInvariant(), BoardCode.ForLevel(3).ToString(), null, null },
        { BoardCode.ForLevel(8).ToString(), null, BoardCode.ForLevel(8).ToString(), "That is not a board code" },
        { "M1-53AW-Y4NX", null, "M1-53AW-Y4NX", "That is not a board code" },
        { new string('x', 5000), null, null, "That is not a board code" },
        { null, null, null, null },
        { "  \n", null, null, null },
        { new BoardCode(BoardSizeClass.Medium, BoardCode.CURRENT_VERSION + 1, 16).ToString(), null, new BoardCode(BoardSizeClass.Medium, BoardCode.CURRENT_VERSION + 1, 16).ToString(), "That code needs a newer Calmora" },
    };

    /// <summary>A code on the clipboard plays at once; anything else opens the dialog where a code is typed, with the clipboard's text when it looks like a mistyped code, and why it did not read.</summary>
    [Theory]
    [MemberData(nameof(Pasted))]
    public void APastedCodePlaysItsBoardAndAnythingElseOpensTheCodeEntry(string? clipboard, string? playing, string? field, string? problem)
    {
        using var f = new HarnessFixture(BoardFixtures.AlternatingList());
        var s = AtHome(f, 1);
        s.Game.clipboardReader = new FixedClipboard(clipboard);
        s.Tap("playCode");
        if (playing is null)
        {
            s.RunFor(0.5f);
            Assert.Equal("codeEntry", s.Screen);
            Assert.Equal("levels", s.Dump().GetProperty("mode").GetString());
            Assert.Equal(field, s.Text("codeEntryField"));
            Assert.Equal(problem, s.Text("codeEntryError"));
            // The reason stands in the dialog alone; no note is shown beside it.
            Assert.Equal(System.Text.Json.JsonValueKind.Null, s.Dump().GetProperty("note").ValueKind);
            return;
        }
        s.WaitForBar();
        Assert.Equal(playing, s.Dump().GetProperty("boardCode").GetString());
        // Playing a pasted level, such as level 3, leaves the player's own level at 4.
        Assert.Equal(4, s.Store.CurrentLevel);
    }

    private sealed class KeptClipboard : IClipboard
    {
        public List<string> Copied { get; } = [];

        /// <summary>
        /// Reports success each time and keeps the texts in order, so a test can also see a copy
        /// that should not have happened.
        /// </summary>
        public bool TrySetText(string text, out string failure)
        {
            Copied.Add(text);
            failure = "";
            return true;
        }
    }

    [Fact]
    public void CtrlVPlaysTheCodeOnTheClipboardAndCtrlCOrTheButtonCopiesTheBoardsCode()
    {
        using var f = new HarnessFixture(BoardFixtures.AlternatingList());
        var s = AtHome(f, 1);
        var copied = new KeptClipboard();
        s.Game.clipboard = copied;
        s.Game.clipboardReader = new FixedClipboard("S1-0000-C1SA");
        // Control stays down while frames run, so that the V press is handled with the modifier
        // held.
        s.Host.KeyDown(Key.Control);
        s.Host.PressKey(Key.V);
        s.RunFor(0.1f);
        s.Host.KeyUp(Key.Control);
        s.WaitForBar();
        Assert.Equal("S1-0000-C1SA", s.Dump().GetProperty("boardCode").GetString());

        s.Host.KeyDown(Key.Control);
        s.Host.PressKey(Key.C);
        s.RunFor(0.1f);
        s.Host.KeyUp(Key.Control);
        // Exactly one entry also shows that pasting copied nothing.
        Assert.Equal(["S1-0000-C1SA"], copied.Copied);
        Assert.Equal("Code copied", s.Play.Share.toast!.Message);

        s.Game.LevelComplete();
        s.RunFor(2f);
        Assert.Equal("S1-0000-C1SA", s.Text("boardCode"));
        s.Tap("copyCode");
        // The level-complete panel's button adds a second copy of the same code.
        Assert.Equal(["S1-0000-C1SA", "S1-0000-C1SA"], copied.Copied);
    }

    [Fact]
    public void EndlessOnTheEndOfLevelsScreenLeadsHomeWithTheSizeChoiceOpen()
    {
        using var f = new HarnessFixture(BoardFixtures.AlternatingList());
        var store = new PreferenceStore(f.DataDir);
        // Level 8 lies past the end of this list, so Play leads to the end-of-levels screen.
        store.SetInt(GlobalData.LEVEL, 8);
        store.Save();
        store.Flush();
        var s = new GameSession(f);
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        s.Tap("play");
        s.RunUntil(() => s.Listed("endEndless"), 3f, "the end-of-levels screen");
        // The button is listed before it takes taps, so the screen gets half a second to finish
        // its entrance.
        s.RunFor(0.5f);
        s.Tap("endEndless");
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen again");
        Assert.Contains("small", s.ButtonNames());
        Assert.DoesNotContain("endless", s.ButtonNames());
        s.Tap("medium");
        s.WaitForBar();
        Assert.Equal("endless", s.Dump().GetProperty("mode").GetString());
    }
}
