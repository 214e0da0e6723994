/*
 * Plays the game to the home screen and to the level-complete panel, opens the share note on each
 * and compares its box with the button boxes in the same JSON dump. Each test then dismisses the
 * note, by Esc or by a tap, and checks that the screen behind is unchanged, which shows that the
 * input went no further than the note. Both the note's presence and its place are read from the
 * dump's "note" property, an object only while the note is up.
 */
using System.Text.Json;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;
using static Calmora.Tests.Game.GameSession;

namespace Calmora.Tests.Game;

/// <summary>
/// The share note on the game's screens, played headless: it covers none of the buttons the
/// dump lists (the whole-screen continue area aside), and a tap on it or Esc sends it away
/// without pressing what lies behind.
/// </summary>
public sealed class ShareNoteTests
{
    /// <summary>
    /// Rows are written top first while cells count from the bottom left, so the red endpoints at 0
    /// and 2 sit beside the lower row, R B R. Moving the top middle red block down completes that
    /// row.
    /// </summary>
    private static LevelData OneMoveLevel() => Level([[B, R, B], [R, B, R]], (R, 0, Direction.Left), (R, 2, Direction.Right));

    private static LevelManagerData List() => new() { levelData = [OneMoveLevel(), OneMoveLevel(), OneMoveLevel(), OneMoveLevel(), OneMoveLevel()] };

    private static (float x, float y, float w, float h) Box(JsonElement e) =>
        ((float)e.GetProperty("x").GetDouble(), (float)e.GetProperty("y").GetDouble(), (float)e.GetProperty("w").GetDouble(), (float)e.GetProperty("h").GetDouble());

    /// <summary>The note shown now, checked clear of every listed button; its box in window pixels.</summary>
    private static (float x, float y, float w, float h) NoteClearOfTheButtons(GameSession s, int width, int height)
    {
        var dump = s.Dump();
        Assert.Equal(JsonValueKind.Object, dump.GetProperty("note").ValueKind);
        var note = Box(dump.GetProperty("note"));
        Assert.False(string.IsNullOrEmpty(dump.GetProperty("note").GetProperty("text").GetString()));
        // The note must lie wholly between the top and bottom edges of the window; its horizontal
        // place is not checked here.
        Assert.InRange(note.y, 0f, height - note.h);
        foreach (var b in dump.GetProperty("buttons").EnumerateArray())
        {
            var (x, y, w, h) = Box(b);
            // A button that fills at least 90% of both width and height is the continue area,
            // which any note would overlap. At 540 x 1080 that means 486 x 972 or more.
            if (w >= 0.9f * width && h >= 0.9f * height) continue;
            // The comparisons are strict, so boxes that only share an edge don't count as
            // overlapping.
            var overlaps = x < note.x + note.w && x + w > note.x && y < note.y + note.h && y + h > note.y;
            Assert.False(overlaps, $"the note ({note}) covers '{b.GetProperty("name").GetString()}' ({x}, {y}, {w}, {h}) on {s.Screen}");
        }
        return note;
    }

    private static bool NoteUp(GameSession s) => s.Dump().GetProperty("note").ValueKind == JsonValueKind.Object;

    [Theory]
    [InlineData(540, 1080)]
    [InlineData(1920, 1080)]
    public void OnTheHomeScreenTheNoteCoversNoButtonAndEscSendsItAway(int width, int height)
    {
        using var f = new HarnessFixture(List());
        f.StoreLevel(4);
        var s = new GameSession(f, "--size", $"{width}x{height}");
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        s.Tap("share");
        s.RunUntil(() => NoteUp(s), 2f, "the share note");
        s.RunFor(0.4f);
        NoteClearOfTheButtons(s, width, height);

        s.Host.PressKey(Key.Escape);
        s.RunFor(0.4f);
        Assert.False(NoteUp(s));
        Assert.Equal("home", s.Screen);
    }

    [Fact]
    public void OnTheLevelCompletePanelTheNoteCoversNoButtonAndATapOnItOnlySendsItAway()
    {
        using var f = new HarnessFixture(List());
        f.StoreLevel(4);
        var s = new GameSession(f);
        s.PlayFromHome();
        s.RunUntil(() => s.Board.IsInteractable, 4f, "the board taking input");
        // The board reports that it takes input before its blocks can be picked up, so the test
        // waits out the difference plus a small margin; an earlier drag could miss the block.
        s.RunFor(BoardTimeline.BLOCKS_PICKABLE - BoardTimeline.INPUT_OPENS + 0.05f);
        // Window y grows downward: the drag starts half a pitch above the centre, on the top
        // middle block, and ends one pitch lower.
        s.Drag(270f, 540f - 0.5f * PitchPixels, 0f, PitchPixels);
        s.RunUntil(() => s.Screen == "levelComplete" && s.Listed("screenshot"), 2f, "the level-complete panel");
        s.RunFor(1.3f);
        s.Tap("screenshot");
        s.RunUntil(() => NoteUp(s), 2f, "the share note");
        s.RunFor(0.4f);
        var note = NoteClearOfTheButtons(s, 540, 1080);

        s.TapAt(note.x + note.w / 2f, note.y + note.h / 2f);
        s.RunFor(0.4f);
        Assert.False(NoteUp(s));
        Assert.Equal("levelComplete", s.Screen);
    }
}
