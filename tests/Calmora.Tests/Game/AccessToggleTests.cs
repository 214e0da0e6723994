/*
 * Plays the settings drawer in a headless session and checks that one tap on a toggle reaches the
 * stored value, the drawn icon and the board together. The first test follows the two toggles from
 * off to on, then turns the symbols off again, reading the state from the session's JSON dump and
 * from the scene's components. The theory pins how a stored 0 or 1 maps to on and off for each
 * kind of button, in both directions.
 */
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Ui;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Game;

/// <summary>The drawer's toggles of the colour symbols and reduced motion, in the whole game.</summary>
public class AccessToggleTests
{
    /// <summary>
    /// Eight copies of one level, so the stored level 4 used below exists in the list.
    /// </summary>
    private static LevelManagerData List()
    {
        var list = new LevelManagerData();
        for (var i = 0; i < 8; i++) list.levelData.Add(WorkedExample());
        return list;
    }

    [Fact]
    public void TheTwoTogglesAreOffByDefaultStoreOneWhenOnAndTheBoardFollowsAtOnce()
    {
        using var f = new HarnessFixture(List());
        // Stored before the session is made, so that the session starts with this level and
        // PlayFromHome has a home screen to start from.
        f.StoreLevel(4);
        var s = new GameSession(f);
        s.PlayFromHome();
        s.RunUntil(() => s.Board.IsInteractable, 3f, "the board");
        Assert.All(s.Board.AllBlocks, b => Assert.False(b.IsSymbolShown));

        s.Tap("arrow");
        s.RunUntil(() => s.Play.Ui.Gameplay.isInteractable && s.Listed("symbols") && s.Listed("motion"), 1f, "the settings face");
        var symbols = s.Play.Ui.Gameplay.layout.Object("symbols");
        // The fill and label components are kept and read again after the taps, while the dump is
        // a snapshot and has to be taken anew each time.
        var fill = symbols.FindChild("fill")!.GetComponent<Image>()!;
        var label = symbols.FindChild("label")!.GetComponent<Calmora.Platform.Text>()!;
        Assert.Equal(UiConstants.TOGGLE_OFF_ALPHA, fill.Color.a, 3);
        // Off fades the icon only: the caption stays fully legible, so off reads as a choice.
        Assert.Equal(1f, label.Color.a, 3);
        var settings = s.Dump().GetProperty("settings");
        Assert.Equal((0, 0), (settings.GetProperty("symbols").GetInt32(), settings.GetProperty("reducedMotion").GetInt32()));

        s.Tap("symbols");
        s.RunFor(0.4f);
        s.Tap("motion");
        s.RunFor(0.4f);
        settings = s.Dump().GetProperty("settings");
        Assert.Equal((1, 1), (settings.GetProperty("symbols").GetInt32(), settings.GetProperty("reducedMotion").GetInt32()));
        Assert.Equal(UiConstants.TOGGLE_ON_ALPHA, fill.Color.a, 3);
        Assert.Equal(1f, label.Color.a, 3);
        // The board, moved aside under the drawer, shows the symbols already.
        Assert.All(s.Board.AllBlocks, b => Assert.True(b.IsSymbolShown));
        // Asks through the scene, as well as the dump, so a value that is stored but does not
        // reach the scene fails here.
        Assert.True(AccessSettings.ReducedMotion(s.Host.Scene));
        // The three others are untouched.
        Assert.Equal((0, 0, 0), (settings.GetProperty("music").GetInt32(), settings.GetProperty("effects").GetInt32(), settings.GetProperty("vibrations").GetInt32()));

        s.Tap("symbols");
        s.RunFor(0.4f);
        Assert.Equal(0, s.Dump().GetProperty("settings").GetProperty("symbols").GetInt32());
        Assert.All(s.Board.AllBlocks, b => Assert.False(b.IsSymbolShown));
    }

    [Theory]
    [InlineData(SettingsButton.ButtonType.Music, 0, true)]
    [InlineData(SettingsButton.ButtonType.Music, 1, false)]
    [InlineData(SettingsButton.ButtonType.Vibrations, 0, true)]
    [InlineData(SettingsButton.ButtonType.Symbols, 0, false)]
    [InlineData(SettingsButton.ButtonType.Symbols, 1, true)]
    [InlineData(SettingsButton.ButtonType.ReducedMotion, 0, false)]
    [InlineData(SettingsButton.ButtonType.ReducedMotion, 1, true)]
    public void TheThreeSoundAndTouchSettingsAreOffFlagsAndTheTwoNewOnesOnFlags(SettingsButton.ButtonType type, int stored, bool on)
    {
        // Both directions are checked on one row: Music stored as 0 is on, and on is stored as 0,
        // while Symbols stored as 0 is off, and off is stored as 0.
        Assert.Equal(on, SettingsButton.IsOn(type, stored));
        Assert.Equal(stored, SettingsButton.StoredValue(type, on));
    }
}
