using Calmora.Board.Rules.Endless;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Game;

/// <summary>The drawer's line with the code of the board in play and its copy button, in the headless play mode.</summary>
[Collection("Serial")]
public sealed class DrawerCodeTests
{
    // The board: the stored level (4), or the first small endless board of series 1.
    [Theory]
    [InlineData("levels")]
    [InlineData("endless")]
    public void TheDrawerShowsTheBoardsCodeAndItsButtonCopiesIt(string mode)
    {
        using var f = new HarnessFixture(BoardFixtures.AlternatingList());
        var store = new PreferenceStore(f.DataDir);
        store.SetInt(GlobalData.LEVEL, 4);
        store.SetString(EndlessResults.ENDLESS_SERIES, "1");
        store.Save();
        store.Flush();
        var s = new GameSession(f);
        var clipboard = new RecordingClipboard();
        s.Game.clipboard = clipboard;
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        string expected;
        if (mode == "levels")
        {
            s.Tap("play");
            expected = BoardCode.ForLevel(4).ToString();
        }
        else
        {
            s.Game.PlayEndless(BoardSizeClass.Small);
            expected = EndlessSeries.CodeAt(BoardSizeClass.Small, 1, 0).ToString();
        }
        s.WaitForBar();
        Assert.Equal(expected, s.Dump().GetProperty("boardCode").GetString());
        // Closed, the drawer and its line lie below the screen.
        Assert.False(s.Listed("copyCode"));

        s.Tap("arrow");
        s.RunFor(0.4f);
        Assert.Equal(expected, s.Text("boardCode"));
        s.Tap("copyCode");
        Assert.Equal([expected], clipboard.Texts);
        Assert.Equal("Code copied", s.Play.Share.toast!.Message);
        // The copy leaves the drawer open.
        Assert.Equal("paused", s.Screen);

        // The skip face has no code line.
        s.Tap("arrow");
        s.RunFor(0.4f);
        s.Tap("skipButton");
        s.RunFor(0.4f);
        Assert.Equal("paused", s.Screen);
        Assert.False(s.Listed("copyCode"));
        Assert.Null(s.Text("boardCode"));
    }
}
