/*
 * Drives the home screen on UiFixture's simulated clock: a test shows the menu through the hub,
 * runs past its half-second arrival, taps buttons by name and reads back positions, texts or
 * counts. The order matters, because taps during the arrival are not acted on, and a tab switch
 * blocks input until its 0.3 s slide ends. The waits of 0.6 s and 0.4 s therefore outlast those
 * two movements by a few frames. Progress values, the logo and the banner switch are set before
 * the menu is shown.
 */
using System.Numerics;
using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these take turns with
/// the other classes in "Serial".
/// </summary>
[Collection("Serial")]
public sealed class MainMenuPanelTests
{
    /// <summary>
    /// Counts the calls instead of animating, so a test can tell a second start from a first.
    /// </summary>
    private sealed class CountingLogo : ILogoAnimation
    {
        public int Started { get; private set; }

        public void AnimateLogo() => Started++;
    }

    /// <summary>
    /// Metres are shown whole, without a thousands separator. Halves go to the even neighbour,
    /// which is why 2.5 gives "2m" and 3.5 gives "4m"; rounding halves up would fail the third row.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0, "0", "0m", "0")]
    [InlineData(7, 1234.6f, 321, "7", "1235m", "321")]
    [InlineData(12, 2.5f, 40, "12", "2m", "40")]
    [InlineData(12, 3.5f, 40, "12", "4m", "40")]
    public void TheStatisticsShowTheProgress(int level, float metres, int ends, string levels, string swiped, string connected)
    {
        var f = new UiFixture(level: level);
        f.Progress.CurrentDistanceSwiped = metres;
        f.Progress.CurrentEndsConnected = ends;
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        Assert.Equal(levels, f.TextOf("levelsValue"));
        Assert.Equal(swiped, f.TextOf("swipedValue"));
        Assert.Equal(connected, f.TextOf("endsConnectedValue"));
    }

    [Fact]
    public void TheScreenSlidesUpInHalfASecondAndTakesTapsOnlyOnceThere()
    {
        var f = new UiFixture();
        var start = f.Time;
        f.Hub.ShowMainMenu();
        var panel = f.Ui.MainMenu.panelRect;
        Assert.Equal(-1920f, panel.AnchoredPosition.Y);
        f.RunUntil(start + 0.25f);
        // Half-way through the slide the panel must be well under way but not there. The wide
        // range leaves room for easing, as an even speed would give -960.
        Assert.InRange(panel.AnchoredPosition.Y, -1400f, -500f);
        Assert.False(f.Interactable("play"));
        // Two frames of 1/60 s are allowed on top of the half second, since the end of the slide
        // falls on a frame.
        f.RunUntil(start + 0.5f + 2f / 60f);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.True(f.Interactable("play"));
    }

    [Fact]
    public void PlayDuringTheFirstArrivalDoesNothing()
    {
        var f = new UiFixture();
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.4f);
        // The tap comes at 0.4 s, before the arrival ends at 0.5 s. Tap returns true all the same,
        // so the count of 0 after another 1.5 s shows that the press was neither acted on nor kept
        // for later.
        Assert.True(f.Tap("play"));
        f.Host.RunFor(1.5f);
        Assert.Equal(0, f.Count("play"));
        Assert.True(f.Ui.MainMenu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void PlayTwiceQuicklyStartsOneSlideAndOneLevel()
    {
        var f = new UiFixture();
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        var tapped = f.Time;
        Assert.True(f.Tap("play"));
        // The button's place is read again after the first tap, and the second tap goes to that
        // point rather than to the name.
        var second = f.Button("play")!.Value;
        f.TapAt(second.Centre);
        f.Host.RunFor(1.5f);
        Assert.Equal(1, f.Count("play"));
        // "play" is recorded when the slide out ends, not at the tap: between 0.5 s and 0.55 s
        // later.
        Assert.InRange(f.TimeOf("play")!.Value - tapped, 0.5f, 0.5f + 3f / 60f);
        Assert.False(f.Ui.MainMenu.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0f, -1920f), f.Ui.MainMenu.panelRect.AnchoredPosition);
    }

    [Fact]
    public void ReturningHomeShowsTheUpdatedStatistics()
    {
        var f = new UiFixture(level: 4);
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        f.Tap("play");
        f.Host.RunFor(0.6f);
        // The progress changes while the home screen is hidden, so the new texts can come only
        // from the second ShowMainMenu.
        f.SetLevel(5);
        f.Progress.CurrentEndsConnected = 17;
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        Assert.Equal("5", f.TextOf("levelsValue"));
        Assert.Equal("17", f.TextOf("endsConnectedValue"));
    }

    [Fact]
    public void TheLogoAnimationStartsOnlyAtTheFirstArrival()
    {
        var f = new UiFixture();
        var logo = new CountingLogo();
        f.Ui.MainMenu.gameLogoAnim = logo;
        f.Hub.ShowMainMenu();
        // At 0.4 s the screen is still sliding and the logo must not have started; the next 0.2 s
        // take it past the arrival at 0.5 s.
        f.Host.RunFor(0.4f);
        Assert.Equal(0, logo.Started);
        f.Host.RunFor(0.2f);
        Assert.Equal(1, logo.Started);
        f.Tap("play");
        f.Host.RunFor(0.6f);
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        Assert.Equal(1, logo.Started);
        Assert.True(f.Ui.MainMenu.isGameLogoAnimDone);
    }

    [Fact]
    public void PageOneIsInViewWithPageZeroToTheLeftAndTheOthersToTheRight()
    {
        var f = new UiFixture();
        f.Hub.ShowMainMenu();
        var pages = f.Ui.MainMenu.tabPages;
        // A page rests at (its index - 1) x 960 while page 1 is in view, so page 0 is at -960 and
        // page 2 at 960.
        Assert.Equal([-960f, 0f, 960f], pages.Select(p => p.AnchoredPosition.X));
        Assert.Equal(1, f.Ui.MainMenu.tabIndex);
    }

    /// <summary>
    /// The side depends on whether the new index is higher or lower, not on how far away it is:
    /// going from 2 to 0 still brings the page in from -960, not -1920.
    /// </summary>
    public static TheoryData<int, int, float, float> Switches => new()
    {
        // from, to, where the old page goes, where the new one comes from
        { 1, 2, -960f, 960f },
        { 1, 0, 960f, -960f },
        { 2, 0, 960f, -960f },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void ATabSlidesTheOldPageOutAndTheNewOneInFromItsSide(int from, int to, float oldGoes, float newComes)
    {
        var f = new UiFixture();
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        var menu = f.Ui.MainMenu;
        // The menu opens on page 1, so any other starting page is reached by a tap first, with 0.4
        // s for that slide to end and input to return.
        if (from != 1)
        {
            f.Tap($"tab{from}");
            f.Host.RunFor(0.4f);
        }
        Assert.True(f.Tap($"tab{to}"));
        // The tap's release frame starts the slides.
        Assert.InRange(menu.tabPages[to].AnchoredPosition.X, Math.Min(newComes, 0f), Math.Max(newComes, 0f));
        // The sign of 0 is 0, so this fails if the new page has jumped straight into place as well
        // as if it comes from the wrong side.
        Assert.Equal(MathF.Sign(newComes), MathF.Sign(menu.tabPages[to].AnchoredPosition.X));
        Assert.False(menu.isInteractable);
        f.Host.RunFor(0.3f + 2f / 60f);
        Assert.Equal(0f, menu.tabPages[to].AnchoredPosition.X);
        Assert.Equal(oldGoes, menu.tabPages[from].AnchoredPosition.X);
        Assert.True(menu.isInteractable);
        Assert.Equal(to, menu.tabIndex);
        // The chosen tab's picture grows to 150 and its underline to full width, while the tab
        // left behind shrinks to 120 with an underline of no width.
        Assert.Equal(new Vector2(150f, 150f), menu.tabButtons[to].buttonImage.SizeDelta);
        Assert.Equal(new Vector2(150f, 8f), menu.tabButtons[to].buttonUnderline.SizeDelta);
        Assert.Equal(new Vector2(120f, 120f), menu.tabButtons[from].buttonImage.SizeDelta);
        Assert.Equal(new Vector2(0f, 8f), menu.tabButtons[from].buttonUnderline.SizeDelta);
    }

    [Fact]
    public void TheTabInViewDoesNothingAndLeavesTheScreenInteractive()
    {
        var f = new UiFixture();
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        f.Tap("tab1");
        Assert.True(f.Ui.MainMenu.isInteractable);
        Assert.Equal(0f, f.Ui.MainMenu.tabPages[1].AnchoredPosition.X);
    }

    [Fact]
    public void PagesOutOfViewFollowTheWindowsWidth()
    {
        var f = new UiFixture();
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        f.Scene.Screen.Width = 1920;
        // One frame after the window changes, the pages out of view must already be a whole new
        // canvas width away, or their edges could show.
        f.Host.Step();
        var width = f.Scene.Canvas!.Size.X;
        Assert.Equal(-width, f.Ui.MainMenu.tabPages[0].AnchoredPosition.X, 2);
        Assert.Equal(width, f.Ui.MainMenu.tabPages[2].AnchoredPosition.X, 2);
        // The "consent" button belongs to page 2, which is out of view here.
        Assert.DoesNotContain(f.Buttons(), b => b.Name == "consent");
    }

    [Fact]
    public void TheAboutPagesTermsAndPrivacyButtonsOpenTheirDocumentsNotTheConsentDialog()
    {
        var f = new UiFixture();
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        Assert.False(f.Listed("consent"));
        f.Tap("tab2");
        f.Host.RunFor(0.4f);
        Assert.True(f.Tap("consent"));
        Assert.True(f.Tap(UiLayout.ABOUT_PRIVACY));
        f.Host.Step();
        Assert.Equal(UiScreen.Home, f.Hub.ScreenInView);
        // The addresses are compared in the order of the taps, and as the text they were written
        // in, because OriginalString skips Uri's normalising.
        Assert.Equal([ConsentAddresses.Default.TermsOfService, ConsentAddresses.Default.PrivacyPolicy], f.Links.Opened.Select(u => u.OriginalString));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAboutPageLeavesNoGapWithoutABannerAndAClearMarginWithOne(bool withBanner)
    {
        var f = new UiFixture();
        var layout = f.Ui.MainMenu.aboutLayout!;
        layout.bannerShown = () => withBanner;
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        f.Tap("tab2");
        f.Host.RunFor(0.4f);
        var page = layout.SceneObject.GetComponent<UiRect>()!;
        // Tops and bottoms from the page's top.
        float Top(UiRect r) => page.Size.Y - r.AnchoredPosition.Y - r.Size.Y / 2f;
        // Anchored positions run from the page's bottom to the rect's centre, so both helpers flip
        // them. On a page 1000 high, a rect 100 high at Y 300 has its top at 650 and its bottom at
        // 750.
        float Bottom(UiRect r) => Top(r) + r.Size.Y;
        var banner = layout.banner;
        var terms = layout.buttons[0];
        var text = layout.TextBottom;
        Assert.True(text > 200f, $"the text ends at {text}");
        if (withBanner)
        {
            Assert.Equal(AboutPageLayout.MARGIN, Top(banner) - text, 1f);
            Assert.Equal(AboutPageLayout.MARGIN, Top(terms) - Bottom(banner), 1f);
        }
        else
        {
            // Without a banner the links follow the text by a single margin, so no room is kept
            // for the banner.
            Assert.Equal(AboutPageLayout.MARGIN, Top(terms) - text, 1f);
        }
        Assert.Equal(Top(terms), Top(layout.buttons[1]), 1f);
        Assert.True(Bottom(terms) < page.Size.Y, "the links stay on the page");
    }
}
