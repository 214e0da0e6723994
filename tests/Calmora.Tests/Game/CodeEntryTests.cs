/*
 * Drives the code entry dialog from the home screen by taps, key presses, pastes and replayed
 * input, and checks the field's text, the reason shown for a bad code and the board that then
 * plays. Most tests go through AtHome, which prepares a returning player and swaps in a fixed
 * clipboard, then Open, which waits until the dialog takes input, then Type and Press. One test
 * runs the command line instead and reads its dumps, and the last calls the clipboard filter
 * directly.
 */
using System.Globalization;
using System.Text.Json;
using Calmora.Board.Rules.Endless;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;
using Calmora.Ui;

namespace Calmora.Tests.Game;

/// <summary>The code entry dialog the paste button opens when the clipboard holds no code, in the headless play mode.</summary>
[Collection("Serial")]
public sealed class CodeEntryTests
{
    private const string CODE = "M1-53AW-Y4NE";

    private sealed class FixedClipboard(string? text) : IClipboardReader
    {
        /// <summary>
        /// Settable, so a test can open the dialog with no code on the clipboard and put one there
        /// afterwards.
        /// </summary>
        public string? Text { get; set; } = text;

        /// <summary>
        /// Keeps to the caller's limit by cutting longer text, and null stays null.
        /// </summary>
        public string? TryGetText(int maxChars) => Text is null ? null : Text[..Math.Min(Text.Length, maxChars)];
    }

    /// <summary>A returning player on the home screen, with the clipboard the test gives.</summary>
    private static GameSession AtHome(HarnessFixture f, FixedClipboard clipboard)
    {
        // The level has to be saved and flushed before the session is made on the same data
        // folder, or the session could start as a fresh player, without the home screen awaited
        // below.
        var store = new PreferenceStore(f.DataDir);
        store.SetInt(GlobalData.LEVEL, 4);
        store.Save();
        store.Flush();
        var s = new GameSession(f, "--today", "2027-01-03");
        s.Game.clipboardReader = clipboard;
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        return s;
    }

    /// <summary>Taps the paste button and waits for the dialog to take taps.</summary>
    private static CodeEntryPanel Open(GameSession s)
    {
        s.Tap("playCode");
        // The property pattern is also false while the panel is null, so the wait can begin before
        // the dialog exists.
        s.RunUntil(() => s.Play.Ui.Controller.codeEntryPanel is { isInteractable: true }, 1f, "the code entry dialog");
        return s.Play.Ui.Controller.codeEntryPanel!;
    }

    /// <summary>
    /// Control goes down before the key and stays down for the two steps in which the key is
    /// handled. The extra step after its release lets the game see Control up before the next
    /// press, which would otherwise risk being read as a shortcut.
    /// </summary>
    private static void Press(GameSession s, Key key, bool ctrl = false)
    {
        if (ctrl) s.Host.KeyDown(Key.Control);
        s.Host.PressKey(key);
        s.Host.Steps(2);
        if (ctrl)
        {
            s.Host.KeyUp(Key.Control);
            s.Host.Step();
        }
    }

    /// <summary>Types a text's letters and digits as key presses (the digits by the row's keys).</summary>
    private static void Type(GameSession s, string text)
    {
        foreach (var c in text)
        {
            // Counts on the keys D0 to D9 and A to Z being consecutive in the enum: '5' becomes D0
            // + 5 and 'w' becomes A + 22. Other characters press nothing, so CODE with its two
            // dashes is typed as ten keys.
            if (c is >= '0' and <= '9') Press(s, Key.D0 + (c - '0'));
            else if (char.IsAsciiLetter(c)) Press(s, Key.A + (char.ToUpperInvariant(c) - 'A'));
        }
    }

    [Fact]
    public void WithNoCodeOnTheClipboardTheDialogOpensOverTheHomeScreenAndTakesItsInput()
    {
        using var f = new HarnessFixture(BoardFixtures.AlternatingList());
        var clipboard = new FixedClipboard(null);
        var s = AtHome(f, clipboard);
        // Taken while the home screen is still up, since the dialog's button list below no longer
        // holds "play".
        var play = s.Centre("play");
        Open(s);
        var dump = s.Dump();
        Assert.Equal("codeEntry", dump.GetProperty("screen").GetString());
        Assert.Equal(["codeClose", "codePlay"], s.ButtonNames().Order());
        Assert.Equal("Type a board code", s.Text("codeEntryTitle"));
        Assert.Null(s.Text("codeEntryField"));
        Assert.Null(s.Text("codeEntryError"));
        Assert.Equal(JsonValueKind.Null, dump.GetProperty("note").ValueKind);

        // A tap where Play lies behind, Ctrl+V with a code on the clipboard, and Tab reach only the dialog.
        s.TapAt(play.X, play.Y);
        // The spaces, the line break and the lower case must all be gone from the field after the
        // paste, which shows CODE exactly.
        clipboard.Text = " " + CODE.ToLowerInvariant() + "\n";
        Press(s, Key.V, ctrl: true);
        s.RunFor(0.5f);
        Assert.Equal("codeEntry", s.Screen);
        Assert.Equal(CODE, s.Text("codeEntryField"));
        var seen = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            Press(s, Key.Tab);
            seen.Add(s.Play.Ui.Controller.navigator.FocusedName);
        }
        // Three presses for two buttons show that the focus wraps round inside the dialog. The
        // fourth Tab below therefore lands on codePlay.
        Assert.Equal(["codeClose", "codePlay", "codeClose"], seen);
        Assert.Equal("levels", s.Dump().GetProperty("mode").GetString());

        // Enter on the focused Play plays the pasted code.
        Press(s, Key.Tab);
        Press(s, Key.Enter);
        s.WaitForBar();
        Assert.Equal(CODE, s.Dump().GetProperty("boardCode").GetString());
        Assert.Equal("code", s.Dump().GetProperty("mode").GetString());
        Assert.False(s.Play.Ui.Controller.codeEntryPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ACodeTypedByKeysIsWrittenAsCodesAreAndPlaysItsBoard()
    {
        using var f = new HarnessFixture(BoardFixtures.AlternatingList());
        var s = AtHome(f, new FixedClipboard(""));
        Open(s);
        var shown = new List<string?>();
        foreach (var c in "m153awy4ne")
        {
            Type(s, c.ToString());
            shown.Add(s.Text("codeEntryField"));
        }
        // A dash comes in with the character after it, not before: the second key leaves "M1" and
        // the third makes it "M1-5".
        Assert.Equal(["M", "M1", "M1-5", "M1-53", "M1-53A", "M1-53AW", "M1-53AW-Y", "M1-53AW-Y4", "M1-53AW-Y4N", CODE], shown);
        Press(s, Key.Enter);
        s.WaitForBar();
        var dump = s.Dump();
        Assert.Equal(CODE, dump.GetProperty("boardCode").GetString());
        Assert.Equal("code", dump.GetProperty("mode").GetString());
        // Playing a code leaves the player's own level at the 4 that AtHome stored.
        Assert.Equal(4, s.Store.CurrentLevel);
    }

    /// <summary>
    /// Each row holds the text typed, the field's text afterwards and the reason shown. Type skips
    /// dashes and the field puts them back, which is why a code's own ToString can serve as both of
    /// the first two. The last two rows are a text too short to be a code, and a version one above
    /// the current one, which gets a reason of its own.
    /// </summary>
    public static TheoryData<string, string, string> Typos => new()
    {
        // A wrong check character, two neighbours swapped, a letter no code has, a level the list does not hold.
        { "M153AWY4NX", "M1-53AW-Y4NX", "That is not a board code" },
        { "M153WAY4NE", "M1-53WA-Y4NE", "That is not a board code" },
        { "M153AUY4NE", "M1-53AU-Y4NE", "That is not a board code" },
        { BoardCode.ForLevel(8).ToString(), BoardCode.ForLevel(8).ToString(), "That is not a board code" },
        { "M1", "M1", "That is not a board code" },
        { new BoardCode(BoardSizeClass.Medium, BoardCode.CURRENT_VERSION + 1, 16).ToString(), new BoardCode(BoardSizeClass.Medium, BoardCode.CURRENT_VERSION + 1, 16).ToString(), "That code needs a newer Calmora" },
    };

    [Theory]
    [MemberData(nameof(Typos))]
    public void ATextThatDoesNotReadSaysWhyAndKeepsTheTextForMending(string typed, string field, string problem)
    {
        using var f = new HarnessFixture(BoardFixtures.AlternatingList());
        var s = AtHome(f, new FixedClipboard(null));
        Open(s);
        Type(s, typed);
        s.Tap("codePlay");
        s.RunFor(0.2f);
        Assert.Equal("codeEntry", s.Screen);
        Assert.Equal(field, s.Text("codeEntryField"));
        Assert.Equal(problem, s.Text("codeEntryError"));
        Assert.Equal("levels", s.Dump().GetProperty("mode").GetString());

        // Mending the text takes the reason away; the mended code plays.
        Press(s, Key.Backspace);
        // One deleted character is enough to clear the reason, even though the text left is still
        // no code.
        Assert.Null(s.Text("codeEntryError"));
        while (s.Text("codeEntryField") is not null) Press(s, Key.Backspace);
        Type(s, CODE);
        Press(s, Key.Enter);
        s.WaitForBar();
        Assert.Equal(CODE, s.Dump().GetProperty("boardCode").GetString());
    }

    [Fact]
    public void BackDeletesADashWithTheCharacterAfterItAndTheFieldHoldsNoMoreThanTheReaderReads()
    {
        using var f = new HarnessFixture(BoardFixtures.AlternatingList());
        var s = AtHome(f, new FixedClipboard(null));
        Open(s);
        Type(s, "M15");
        // The field shows "M1-5" here, so this one press takes away two characters.
        Press(s, Key.Backspace);
        Assert.Equal("M1", s.Text("codeEntryField"));
        Press(s, Key.Backspace);
        Press(s, Key.Backspace);
        // The third press for two characters finds the field empty, and must do nothing.
        Press(s, Key.Backspace);
        Assert.Null(s.Text("codeEntryField"));

        Type(s, new string('7', 60));
        var full = s.Text("codeEntryField")!;
        // The limit counts the dashes as well as the typed characters, and the rest of the 60
        // presses are dropped.
        Assert.Equal(BoardCode.MAX_TEXT, full.Length);
        Assert.StartsWith("77-7777-77", full, StringComparison.Ordinal);
        // A paste into a full field adds nothing either; the text still fits the field's box.
        s.Play.Ui.Controller.codeEntryPanel!.Paste("AB");
        Assert.Equal(full, s.Text("codeEntryField"));
        var field = s.Play.Ui.Controller.codeEntryPanel!.fieldText;
        Assert.True(s.Host.Scene.TextMeasurer.Measure(full, field.FontSize, field.LineSpacing, null).width <= field.SceneObject.GetComponent<UiRect>()!.Size.X + 0.5f);
        Press(s, Key.Backspace);
        // One press shortens the full text at once, so the refused characters were not kept
        // waiting behind it.
        Assert.Equal(full[..^1], s.Text("codeEntryField"));
    }

    [Theory]
    [InlineData("key", "Escape")]
    [InlineData("button", "B")]
    [InlineData("button", "Back")]
    public void EscOrThePadsBackClosesTheDialogAndHomeTakesTapsAgain(string phase, string name)
    {
        using var f = new HarnessFixture(BoardFixtures.AlternatingList());
        var s = AtHome(f, new FixedClipboard(null));
        Open(s);
        Type(s, "M1");
        // Only the button rows use name; the key row sends Escape. The line is timed slightly
        // ahead of the session's clock so that it is still to come when scheduled.
        var line = phase == "key"
            ? InputRecording.FormatKeyLine(s.Time + 0.05f, Key.Escape)
            : InputRecording.FormatButtonLine(s.Time + 0.05f, name);
        s.Host.Schedule(Calmora.Tests.Platform.ReplayFile.With([line], InputRecording.ReadSession));
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 1f, "the home screen after the dialog");
        Assert.Null(s.Text("codeEntryField"));
        Assert.False(s.Play.Ui.Controller.codeEntryPanel!.SceneObject.ActiveSelf);

        // Home works as before, and the dialog opens afresh.
        Open(s);
        // The "M1" typed before the dialog closed must not come back.
        Assert.Null(s.Text("codeEntryField"));
        s.Tap("codeClose");
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 1f, "the home screen after Close");
        s.Tap("endless");
        Assert.Contains("medium", s.ButtonNames());
    }

    /// <summary>A whole flow as the command line plays it: a tap on the paste button at the centre the dump gives, then the code typed by replayed key lines.</summary>
    [Fact]
    public void AReplayTypesACodeIntoTheDialogAndPlaysIt()
    {
        using var f = new HarnessFixture(BoardFixtures.AlternatingList());
        f.StoreLevel(4);
        // A first run only finds where the paste button lies, so the replay does not depend on a
        // fixed layout. Its dump is the first line of the output.
        var probe = f.Run("--headless", "--data-dir", f.DataDir, "--dump-at", "2.5", "--seconds", "2.5");
        Assert.True(probe.code == 0, probe.stderr);
        var button = JsonDocument.Parse(probe.stdout.Split('\n')[0]).RootElement.GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == "playCode");
        var x = button.GetProperty("x").GetDouble() + button.GetProperty("w").GetDouble() / 2;
        var y = button.GetProperty("y").GetDouble() + button.GetProperty("h").GetDouble() / 2;
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"{{\"t\": 2.5, \"phase\": \"down\", \"x\": {x:0.#}, \"y\": {y:0.#}}}"),
            string.Create(CultureInfo.InvariantCulture, $"{{\"t\": 2.55, \"phase\": \"up\", \"x\": {x:0.#}, \"y\": {y:0.#}}}"),
        };
        // The first key comes 0.65 s after the tap is released, leaving the dialog time to open.
        // Ten keys 0.1 s apart run from 3.2 to 4.1 s, which leaves t at about 4.2 and puts Enter
        // at 4.4.
        var t = 3.2f;
        foreach (var c in CODE.Replace("-", "", StringComparison.Ordinal))
        {
            // Digit keys are named with a D in front, as "D5", and letter keys by the letter
            // itself.
            var key = char.IsAsciiDigit(c) ? "D" + c : c.ToString();
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {t:0.00}, \"phase\": \"key\", \"key\": \"{key}\"}}"));
            t += 0.1f;
        }
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {t + 0.2f:0.00}, \"phase\": \"key\", \"key\": \"Enter\"}}"));
        var replay = f.WriteText("code.jsonl", string.Join('\n', lines));

        // The dump at 3.0 s shows the open dialog before the first key, the one at 4.2 s the whole
        // code before Enter, and the final one the board being played.
        var (code, stdout, stderr) = f.Run("--headless", "--data-dir", f.DataDir, "--replay", replay, "--dump-at", "3.0,4.2", "--dump");
        Assert.True(code == 0, stderr);
        var dumps = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal("codeEntry", dumps[0].GetProperty("screen").GetString());
        Assert.Contains(dumps[0].GetProperty("buttons").EnumerateArray(), b => b.GetProperty("name").GetString() == "codePlay");
        var texts = dumps[1].GetProperty("texts").EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("text").GetString());
        Assert.Equal(CODE, texts["codeEntryField"]);
        Assert.Equal("playing", dumps[^1].GetProperty("screen").GetString());
        Assert.Equal(CODE, dumps[^1].GetProperty("boardCode").GetString());
        Assert.Equal("code", dumps[^1].GetProperty("mode").GetString());
    }

    /// <summary>
    /// A null in the second column means the text is refused. The first row has a wrong check
    /// character and is still taken, so the filter judges only the look of a text, not whether it
    /// reads as a code. Spaces and an en dash count as separators, but one stray "!" refuses the
    /// whole text, and 61 characters are refused rather than cut.
    /// </summary>
    public static TheoryData<string?, string?> LooksLikeACode => new()
    {
        { " m1-53aw-y4nx\n", "M1-53AW-Y4NX" },
        { "C1 0000 008Q", "C1-0000-008Q" },
        { "s1\u20130000\u2013c1sa", "S1-0000-C1SA" },
        { "hello", null },
        { "https://example.org/M1-53AW-Y4NE", null },
        { "M1-53AW-Y4NE!", null },
        { "", null },
        { null, null },
        { "M" + new string('1', 60), null },
    };

    [Theory]
    [MemberData(nameof(LooksLikeACode))]
    public void TheFieldTakesOverOnlyAClipboardTextThatLooksLikeAMistypedCode(string? clipboard, string? field)
    {
        Assert.Equal(field, CodeEntryPanel.CodeLike(clipboard));
    }
}
