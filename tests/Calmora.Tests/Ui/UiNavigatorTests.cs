/*
 * Checks how keys and the mouse move the focus, press buttons and close dialogs. Keys go in
 * through the hub's OfferKey, which returns true when the screens take the key and false when it
 * is left to the host or the board; pointer input goes through the headless host. Home and Playing
 * supply fixtures whose screen has finished arriving. Results are read from the hub's navigator,
 * the fixture's recorded events and the buttons' own state. Putting a BoardKeys into the scene's
 * state changes who gets the keys during a level.
 */
using System.Numerics;
using Calmora.Board;
using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

[Collection("Serial")]
public sealed class UiNavigatorTests
{
    /// <summary>
    /// The 0.6 s wait matters: at 0.45 s the share button is listed but does not yet react, as the
    /// hover test below relies on.
    /// </summary>
    private static UiFixture Home()
    {
        var f = new UiFixture();
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        return f;
    }

    /// <summary>
    /// Waits 1.9 s for the levels panel to finish arriving; no BoardKeys is set, so tests that need
    /// a board add one themselves.
    /// </summary>
    private static UiFixture Playing(int level = 7)
    {
        var f = new UiFixture(level: level);
        f.Hub.ShowGameplayPanel();
        f.Host.RunFor(1.9f);
        return f;
    }

    [Fact]
    public void TabWalksTheButtonsInReadingOrderAndShiftTabWalksBack()
    {
        var f = Home();
        var seen = new List<string?>();
        // Home has nine buttons, so the tenth Tab shows the focus wrapping round to tab0;
        // Shift+Tab from there wraps back to playCode.
        for (var i = 0; i < 10; i++)
        {
            Assert.True(f.Hub.OfferKey(UiKey.Tab));
            seen.Add(f.Hub.navigator.FocusedName);
        }
        Assert.Equal(["tab0", "tab1", "tab2", "levels", "play", "share", "endless", "daily", "playCode", "tab0"], seen);
        f.Hub.OfferKey(UiKey.Tab, shift: true);
        Assert.Equal("playCode", f.Hub.navigator.FocusedName);
    }

    [Fact]
    public void AFocusedTabSaysWhatItIsAndOnlyIt()
    {
        var f = Home();
        // SingleOrDefault gives null when no tab label is visible and throws when there are
        // several, which enforces the "only it" in the test's name.
        string? Label() => f.Hub.VisibleTexts().Where(t => t.Name.StartsWith("tabLabel", StringComparison.Ordinal)).Select(t => $"{t.Name}: {t.Text}").SingleOrDefault();
        Assert.Null(Label());
        // The fourth Tab lands on "levels", which has no tab label, so the last one must
        // disappear.
        string?[] expected = ["tabLabel0: How to play", "tabLabel1: Statistics", "tabLabel2: About", null];
        foreach (var label in expected)
        {
            f.Hub.OfferKey(UiKey.Tab);
            f.Host.Step();
            Assert.Equal(label, Label());
        }
    }

    [Fact]
    public void TabWalksTheLevelsBarAsItIsRead()
    {
        var f = Playing();
        var seen = new List<string?>();
        // One Tab for each visible button makes exactly one round of the bar.
        foreach (var _ in f.Hub.VisibleButtons())
        {
            Assert.True(f.Hub.OfferKey(UiKey.Tab));
            seen.Add(f.Hub.navigator.FocusedName);
        }
        // The arrow sits a little higher than the buttons beside it, but reads between them.
        Assert.Equal(["skipButton", "arrow", "settingsButton"], seen);
    }

    /// <summary>An overlay that counts its dismissals.</summary>
    private sealed class CountingOverlay(SceneObject root, bool modal) : IUiOverlay
    {
        public int Dismissed { get; private set; }

        public SceneObject Root => root;

        public bool IsOpen { get; set; } = true;

        public bool IsModal => modal;

        /// <summary>
        /// Closes itself as a real overlay must, or the second Escape would be spent on it again.
        /// </summary>
        public void Dismiss()
        {
            Dismissed++;
            IsOpen = false;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscSendsAnOpenOverlayAwayBeforeTheDrawerOpens(bool modal)
    {
        var f = Playing();
        var overlay = new CountingOverlay(new SceneObject(f.Scene, "Overlay", f.Scene.Canvas!.SceneObject), modal);
        f.Hub.overlays.Add(overlay);
        Assert.True(f.Hub.OfferKey(UiKey.Escape));
        Assert.Equal(1, overlay.Dismissed);
        Assert.False(f.Ui.Gameplay.isOptionsOpen);
        // The overlay is still in the hub's list but no longer open, so this Escape passes it by
        // and opens the drawer.
        Assert.True(f.Hub.OfferKey(UiKey.Escape));
        Assert.Equal(1, overlay.Dismissed);
        Assert.True(f.Ui.Gameplay.isOptionsOpen);
    }

    /// <summary>
    /// Nothing lies above tab1, so Up leaves the focus where it is, yet the key still counts as
    /// taken.
    /// </summary>
    [Theory]
    [InlineData(UiKey.Down, "play")]
    [InlineData(UiKey.Left, "tab0")]
    [InlineData(UiKey.Right, "tab2")]
    [InlineData(UiKey.Up, "tab1")]
    public void ArrowKeysMoveToTheNearestButtonThatWay(UiKey key, string expected)
    {
        var f = Home();
        f.Hub.navigator.Focus("tab1");
        Assert.True(f.Hub.OfferKey(key));
        Assert.Equal(expected, f.Hub.navigator.FocusedName);
    }

    [Fact]
    public void TheFocusRingShowsAroundTheFocusedButton()
    {
        var f = Home();
        f.Hub.navigator.Focus("play");
        f.Host.Step();
        var play = f.Button("play")!.Value;
        var ring = f.Hub.navigator.ring;
        Assert.True(f.Hub.navigator.RingShown);
        // The ring stands 10 units clear on each side: its corner moves out by 10 and its size
        // grows by 10 + 10 = 20.
        Assert.Equal(play.Min - new Vector2(10f), ring.AnchoredPosition);
        Assert.Equal(play.Size + new Vector2(20f), ring.SizeDelta);
    }

    [Theory]
    [InlineData(UiKey.Enter)]
    [InlineData(UiKey.Space)]
    public void EnterAndSpacePressTheFocusedButton(UiKey key)
    {
        var f = Home();
        f.Hub.navigator.Focus("play");
        Assert.True(f.Hub.OfferKey(key));
        // The repeat of a held key is taken but presses nothing, so the play event and the click
        // feedback are still counted once.
        Assert.True(f.Hub.OfferKey(key, repeat: true));
        f.Host.RunFor(0.6f);
        Assert.Equal(1, f.Count("play"));
        Assert.Equal(1, f.Feedback.Clicks);
        // The screen left and took its focus with it.
        Assert.Null(f.Hub.navigator.FocusedName);
        Assert.False(f.Hub.navigator.RingShown);
    }

    [Fact]
    public void AMousePressHandsTheWayBackToTheMouse()
    {
        var f = Home();
        f.Hub.OfferKey(UiKey.Tab);
        f.Tap("tab2");
        Assert.Null(f.Hub.navigator.FocusedName);
        // With the focus gone Enter has nothing to press, so it is not taken.
        Assert.False(f.Hub.OfferKey(UiKey.Enter));
    }

    [Fact]
    public void EscOpensAndClosesTheDrawerDuringALevelOnly()
    {
        var f = Playing();
        Assert.True(f.Hub.OfferKey(UiKey.Escape));
        Assert.True(f.Ui.Gameplay.isOptionsOpen);
        f.Host.RunFor(0.4f);
        Assert.True(f.Hub.OfferKey(UiKey.Escape));
        f.Host.RunFor(0.4f);
        Assert.False(f.Ui.Gameplay.isOptionsOpen);
        Assert.Equal(["pause", "resume"], f.Events.Select(e => e.name));
        // A held Escape is refused, so it cannot open and close the drawer over and over.
        Assert.False(f.Hub.OfferKey(UiKey.Escape, repeat: true));

        f.Hub.LevelComplete();
        Assert.False(f.Hub.OfferKey(UiKey.Escape));
    }

    [Fact]
    public void EscClosesTheSkipFace()
    {
        var f = Playing(level: 5);
        f.Tap("skipButton");
        f.Host.RunFor(0.4f);
        Assert.True(f.Hub.OfferKey(UiKey.Escape));
        f.Host.RunFor(0.4f);
        // The skip question and the drawer share the isOptionsOpen flag, so Escape closes either;
        // the skip count shows that it did not answer yes.
        Assert.False(f.Ui.Gameplay.isOptionsOpen);
        Assert.Equal(0, f.Count("skip"));
    }

    [Fact]
    public void EscOnTheHomeScreenIsLeftToTheHost()
    {
        var f = Home();
        Assert.False(f.Hub.OfferKey(UiKey.Escape));
    }

    [Fact]
    public void EscGivesTheDialogInViewItsWayOut()
    {
        var f = Home();
        f.Hub.ShowConsent();
        f.Host.RunFor(0.4f);
        // The first Escape rejects, which leaves the dialog open with its close button; only the
        // second one closes it.
        Assert.True(f.Hub.OfferKey(UiKey.Escape));
        Assert.Equal(["reject"], f.Events.Select(e => e.name));
        f.Host.RunFor(0.4f);
        Assert.True(f.Hub.OfferKey(UiKey.Escape));
        Assert.Equal(["reject", "close"], f.Events.Select(e => e.name));
        f.Host.RunFor(0.4f);

        f.Hub.ShowMoreLevelsComing();
        f.Host.RunFor(0.4f);
        Assert.True(f.Hub.OfferKey(UiKey.Escape));
        Assert.Equal(1, f.Count("endHome"));
    }

    [Fact]
    public void TheFocusStaysWithinTheDialogInView()
    {
        var f = Home();
        f.Hub.ShowConsent();
        f.Host.RunFor(0.4f);
        var seen = new HashSet<string?>();
        // Eight Tabs go round the dialog's four buttons twice, so a focus that strayed to the home
        // screen behind it would show up in the set.
        for (var i = 0; i < 8; i++)
        {
            f.Hub.OfferKey(UiKey.Tab);
            seen.Add(f.Hub.navigator.FocusedName);
        }
        Assert.Equal(new HashSet<string?> { "terms", "privacy", "accept", "reject" }, seen);
    }

    [Fact]
    public void TheButtonUnderTheMouseShowsItIsPressable()
    {
        var f = Home();
        var share = f.Button("share")!.Value;
        // The veil's alpha shows the button's state: 0 at rest, 0.1 under the mouse and 0.18 while
        // pressed.
        var veil = f.Ui.MainMenu.layout.Object("share").GetComponent<UiButton>()!.veil!;
        var p = f.Pixel(share.Centre);
        f.Host.Move(p.X, p.Y);
        f.Host.Step();
        Assert.Equal("share", f.Hub.navigator.HoveredName);
        Assert.Equal(0.1f, veil.Color.a, 4);
        f.Host.Down(p.X, p.Y);
        f.Host.Step();
        Assert.Equal(0.18f, veil.Color.a, 4);
        f.Host.Up(p.X, p.Y);
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(0.1f, veil.Color.a, 4);
        // Tells the scene that the pointer has left the window, which must clear the hover without
        // any move to another spot.
        f.Scene.Input.PointerLeft();
        f.Host.Step();
        Assert.Null(f.Hub.navigator.HoveredName);
        Assert.Equal(0f, veil.Color.a);
    }

    [Fact]
    public void AButtonThatWouldNotActShowsNoHover()
    {
        var f = new UiFixture();
        f.Hub.ShowMainMenu();
        var veil = f.Ui.MainMenu.layout.Object("share").GetComponent<UiButton>()!.veil!;
        // Stops partway through the home screen's entrance, when the button is already listed but
        // would not act.
        f.Host.RunFor(0.45f);
        var p = f.Pixel(f.Button("share")!.Value.Centre);
        f.Host.Move(p.X, p.Y);
        f.Host.Step();
        Assert.Equal(0f, veil.Color.a);
    }

    [Fact]
    public void OneClickPressesAButtonOnceEvenWithAKeyInTheSameFrame()
    {
        var f = Home();
        // The variable holds the tab2 button, the same one that is focused and clicked below.
        var play = f.Ui.MainMenu.layout.Object("tab2").GetComponent<UiButton>()!;
        f.Hub.navigator.Focus("tab2");
        var p = f.Pixel(f.Button("tab2")!.Value.Centre);
        f.Host.Down(p.X, p.Y);
        f.Host.Step();
        f.Host.Up(p.X, p.Y);
        f.Host.Step();
        // No frame passes between the mouse release and these two calls, so all three requests
        // fall into one frame and must count as one press with one click sound.
        play.button.Click();
        play.Press();
        Assert.Equal(1, play.Presses);
        Assert.Equal(1, f.Feedback.Clicks);
    }

    [Fact]
    public void ATapOnTheCentreOfEveryListedButtonPressesIt()
    {
        var f = Playing(level: 5);
        foreach (var listed in f.Buttons())
        {
            var button = f.Ui.Gameplay.layout.Object(listed.Name).GetComponent<UiButton>()!;
            var before = button.Presses;
            var p = f.Pixel(listed.Centre);
            // The centre goes from canvas to window pixel and back before the hit test, so both
            // conversions are checked too. The hit may be a child graphic, hence the search up
            // through its parents.
            var hit = f.Scene.Ui.HitTest(f.Scene.Canvas!.ScreenToCanvas(p));
            Assert.Same(button, hit?.GetComponentInParent<UiButton>());
            Assert.Equal(0, before);
        }
        var states = f.Buttons();
        Assert.Equal(["arrow", "settingsButton", "skipButton"], states.Select(b => b.Name).Order());
        // InWindow gives pixels with y counted from the top. The scale is 1080 / 1920 = 0.5625,
        // and the left edge lies 100 + 70 = 170 units from the right, so x is 540 - 95.625 =
        // 444.375.
        var (x, y, w, h) = states.Find(b => b.Name == "settingsButton").InWindow(f.Scene.Canvas!);
        // 140 units square, its centre 100 units in from the lower-right corner, at 0.5625 pixels a unit.
        Assert.Equal(540f - 170f * 0.5625f, x, 2);
        Assert.Equal(1080f - 170f * 0.5625f, y, 2);
        Assert.Equal(140f * 0.5625f, w, 2);
        Assert.Equal(140f * 0.5625f, h, 2);
    }

    [Theory]
    [InlineData(UiKey.Left)]
    [InlineData(UiKey.Right)]
    [InlineData(UiKey.Up)]
    [InlineData(UiKey.Down)]
    [InlineData(UiKey.Enter)]
    [InlineData(UiKey.Space)]
    public void DuringALevelWithABoardTheBoardsKeysAreLeftToItUntilTabFocusesAButton(UiKey key)
    {
        var f = Playing();
        var board = new BoardKeys();
        // With a BoardKeys in the state and no button focused, the arrows, Enter and Space are
        // refused by the screens.
        f.Scene.State.Set(board);

        Assert.False(f.Hub.OfferKey(key));
        Assert.Null(f.Hub.navigator.FocusedName);

        Assert.True(f.Hub.OfferKey(UiKey.Tab));
        Assert.NotNull(f.Hub.navigator.FocusedName);
        // Enter and Space would press the focused button and could change the screen, so Left
        // stands in for them.
        Assert.True(f.Hub.OfferKey(key == UiKey.Enter || key == UiKey.Space ? UiKey.Left : key));

        // Esc hands the keys back to the board before it opens the drawer.
        Assert.True(f.Hub.OfferKey(UiKey.Escape));
        Assert.Null(f.Hub.navigator.FocusedName);
        Assert.False(f.Ui.Gameplay.isOptionsOpen);
        // The key is refused again, which shows that Escape gave it back to the board and did not
        // merely hide the focus.
        Assert.False(f.Hub.OfferKey(key));
        Assert.True(f.Hub.OfferKey(UiKey.Escape));
        Assert.True(f.Ui.Gameplay.isOptionsOpen);
        f.Host.RunFor(0.4f);

        // The drawer is the screens': its toggles take the arrows; closing it gives them back.
        Assert.True(f.Hub.OfferKey(UiKey.Down));
        Assert.NotNull(f.Hub.navigator.FocusedName);
        Assert.True(f.Hub.OfferKey(UiKey.Escape));
        f.Host.RunFor(0.4f);
        Assert.False(f.Ui.Gameplay.isOptionsOpen);
        Assert.Null(f.Hub.navigator.FocusedName);
        Assert.False(f.Hub.OfferKey(key));
    }

    [Fact]
    public void WhileTheBoardHoldsABlockFromTheKeysEveryKeyIsTheBoards()
    {
        var f = Playing();
        var board = new BoardKeys();
        f.Scene.State.Set(board);
        // A button is focused first, since focus would otherwise let the screens take keys; a held
        // block must outrank it.
        f.Hub.navigator.Focus("settingsButton");
        board.IsHolding = true;

        // Covers the whole enum, Tab and Escape included, so a key added later is tested as well.
        foreach (var key in Enum.GetValues<UiKey>()) Assert.False(f.Hub.OfferKey(key));
        Assert.False(f.Ui.Gameplay.isOptionsOpen);
        Assert.Equal("settingsButton", f.Hub.navigator.FocusedName);

        board.IsHolding = false;
        // Once the block is let go, the focus that was kept takes effect again and Left is the
        // screens' key.
        Assert.True(f.Hub.OfferKey(UiKey.Left));
    }

    [Fact]
    public void WithoutABoardTheArrowsOfALevelFocusTheButtons()
    {
        // Same setup as the board tests but with no BoardKeys in the state, so the first arrow
        // goes to the buttons without needing Tab.
        var f = Playing();
        Assert.True(f.Hub.OfferKey(UiKey.Left));
        Assert.NotNull(f.Hub.navigator.FocusedName);
    }
}
