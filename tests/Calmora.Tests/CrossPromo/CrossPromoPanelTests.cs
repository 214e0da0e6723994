/*
 * Runs the promotion panel and the remote image elements on a headless host, without a browser or
 * a real screen. The constructor builds a canvas and a temporary folder, then each test calls
 * Table to write pictures and a cache string and to create the manager that Panel and Element hand
 * to what they build. Tests act through ShowAd, CloseClick or button clicks, move time on with
 * host.RunFor or host.Step, and read positions, sizes and flags back. Delegates, a link recorder
 * and seeded random sources replace outside effects and make choices repeatable. One test uses a
 * separate PromoWorld to cover a running download.
 */
using System.Numerics;
using Calmora.CrossPromo;
using Calmora.Platform;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.Tests.CrossPromo;

/// <summary>Opens links instead of a browser, and keeps them.</summary>
internal sealed class RecordingOpener : ILinkOpener
{
    public List<string> Opened { get; } = [];

    /// <summary>
    /// Reports success for whatever address it gets, so a caller carries on as if a browser had
    /// opened; tests judge by the recorded list.
    /// </summary>
    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}

/// <summary>A seeded source that counts how often a choice was drawn from it.</summary>
internal sealed class CountingRandom(int seed) : Random(seed)
{
    public int Draws { get; private set; }

    /// <summary>
    /// Counts this overload alone, so the tests that compare Draws rely on the element choosing
    /// through Next(min, max). The value still comes from the seeded base, which leaves the
    /// sequence unchanged.
    /// </summary>
    public override int Next(int minValue, int maxValue)
    {
        Draws++;
        return base.Next(minValue, maxValue);
    }
}

/// <summary>
/// The full-screen panel and the remote image elements on the fixed 60 fps clock, over a
/// promotion table read from a cache string whose pictures are files in the data folder.
/// </summary>
[Collection("Serial")]
public sealed class CrossPromoPanelTests : IDisposable
{
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives each case its
    /// own folder and no pictures or preferences carry over.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"calmora-panel-{Guid.NewGuid():N}");
    private readonly HeadlessHost host = new();
    private readonly SceneObject canvas;
    private readonly PreferenceStore preferences;
    private readonly RecordingOpener opener = new();
    /// <summary>
    /// Stays null until Table has run, so Table must come before Panel, Element or any direct use
    /// of the manager.
    /// </summary>
    private CrossPromoManager manager = null!;

    public CrossPromoPanelTests()
    {
        Silkoly.Init(host.Scene);
        // Table writes its pictures straight into this folder, and File.WriteAllBytes throws if
        // the directory does not exist.
        Directory.CreateDirectory(folder);
        preferences = new PreferenceStore(folder);
        canvas = new SceneObject(host.Scene, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
    }

    public void Dispose()
    {
        // The folder still holds the pictures, and a non-recursive delete throws on a directory
        // that is not empty.
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A table of the given records; each stem named in <paramref name="pictures"/> gets a file of that size.</summary>
    private void Table(string cache, params (string stem, int w, int h)[] pictures)
    {
        foreach (var (stem, w, h) in pictures) File.WriteAllBytes(Path.Combine(folder, stem + ".png"), PromoWorld.Png(w, h, 200, 100, 50));
        preferences.SetString(CrossPromoManager.CROSS_PROMO_CACHE, cache);
        // The manager is added last, once the files and the cache string are in place. Several
        // tests call ShowAd without stepping the host in between, so the promotions have to be
        // readable by then.
        manager = new SceneObject(host.Scene, "CrossPromoManager").AddComponent(new CrossPromoManager
        {
            preferences = preferences,
            dataFolder = folder,
            logSink = static (_, _) => { },
        });
    }

    private CrossPromoAd Panel(float referenceWidth = 960f)
    {
        var ad = CrossPromoAd.Create(canvas, manager);
        ad.linkOpener = opener;
        ad.preferences = preferences;
        ad.random = new Random(5);
        // A fixed width makes the expected sizes independent of the screen: at 960 the picture box
        // is 768 wide, which is 0.8 of it.
        ad.referenceWidth = () => referenceWidth;
        return ad;
    }

    /// <summary>The panel of one promotion, shown and slid in, and how many times it has raised its close event.</summary>
    private (CrossPromoAd ad, Func<int> closes) ShownPanel()
    {
        Table("<a>https://store.example/a>1>Large>Small>Icon", ("Large", 1200, 600));
        var ad = Panel();
        var closes = 0;
        ad.CloseClickEvent += () => closes++;
        ad.ShowAd();
        // Half a second outlasts the 0.3 second slide, so callers get a panel at rest.
        host.RunFor(0.5f);
        // Returns a function because a plain int would be copied here as 0 and miss later closes.
        return (ad, () => closes);
    }

    [Fact]
    public void TheTimesKeysAndDistancesAreTheGames()
    {
        Assert.Equal(GlobalData.SHORT_ANIM_TIME, CrossPromoAd.SLIDE_TIME);
        Assert.Equal(GlobalData.VIBRATIONS, CrossPromoAd.VIBRATIONS);
        Assert.Equal(RunTimeData.CANVAS_HEIGHT, CrossPromoAd.OFF_SCREEN);
    }

    /// <summary>
    /// The picture takes the box width first, and the height follows its proportions. 1200 x 600 in
    /// a 768 box gives 768 x 384. 600 x 1200 would give 1536 high, so it is held to 1400 and the
    /// width drops to 700. 768 x 1400 meets both limits exactly, and 100 x 100 shows that small
    /// pictures are enlarged.
    /// </summary>
    [Theory]
    [InlineData(1200, 600, 768, 768, 384)]
    [InlineData(600, 1200, 768, 700, 1400)]
    [InlineData(768, 1400, 768, 768, 1400)]
    [InlineData(100, 100, 768, 768, 768)]
    [InlineData(10, 1000, 886.4f, 14, 1400)]
    public void APictureFitsABoxOfThatWidthAnd1400High(int w, int h, float box, float width, float height) =>
        Assert.Equal(new Vector2(width, height), CrossPromoAd.PictureSize(w, h, box));

    [Theory]
    [InlineData(1200, 600, 768, 384)]
    [InlineData(600, 1200, 700, 1400)]
    public void AtReferenceWidth960ThePictureFrameAndOutlineTakeTheFittedSize(int w, int h, float width, float height)
    {
        Table("<a>https://store.example/a>1>Large>Small>Icon", ("Large", w, h));
        var ad = Panel(960f);
        ad.ShowAd();
        Assert.Equal(new Vector2(width, height), ad.adMask.SizeDelta);
        // The outline is 14 larger than the mask in both directions, so 768 x 384 gives 782 x 398.
        Assert.Equal(new Vector2(width + 14, height + 14), ad.adOutline.SizeDelta);
        // The sprite keeps the file's own pixel size; the scaling shows up in the mask's
        // rectangle.
        Assert.Equal((w, h), (ad.adImage.Sprite!.Width, ad.adImage.Sprite.Height));
        Assert.Same(manager.crossPromoImages["a"], ad.currentRemoteImage);
    }

    [Fact]
    public void WithoutAReferenceWidthTheCanvasWidthIsUsed()
    {
        Table("<a>https://store.example/a>1>Large>Small>Icon", ("Large", 1200, 600));
        var ad = CrossPromoAd.Create(canvas, manager);
        // The canvas is 1920 high, so a screen half as wide as it is high gives 1920 / 2 = 960 and
        // the same result as the explicit width.
        ad.ShowAd();
        // A 540 x 1080 screen: the canvas is 960 wide.
        Assert.Equal(new Vector2(768, 384), ad.adMask.SizeDelta);
    }

    [Fact]
    public void ThePanelSlidesInFromBelowOver03SecondsAndOutUpwardsThenGoes()
    {
        Table("<a>https://store.example/a>1>Large>Small>Icon", ("Large", 1200, 600));
        var ad = Panel();
        Assert.False(ad.adPanel.SceneObject.ActiveSelf);
        ad.ShowAd();
        Assert.True(ad.isShowingAd);
        Assert.True(ad.WasShown);
        Assert.True(ad.adPanel.SceneObject.ActiveSelf);
        // No frame has run yet, so ShowAd itself must put the panel at its start, one canvas
        // height below the centre.
        Assert.Equal(new Vector2(0f, -1920f), ad.adPanel.AnchoredPosition);
        host.RunFor(0.15f);
        // Halfway through the 0.3 seconds the panel should be about halfway up. The values are
        // negative, so the 0.6 bound (-1152) is the lower one and 0.4 (-768) the upper.
        Assert.InRange(ad.adPanel.AnchoredPosition.Y, -1920f * 0.6f, -1920f * 0.4f);
        // The extra frame keeps rounding in the summed frame times from leaving the slide just
        // short of its end.
        host.RunFor(0.15f + FRAME);
        Assert.Equal(Vector2.Zero, ad.adPanel.AnchoredPosition);

        var closes = 0;
        ad.CloseClickEvent += () => closes++;
        ad.CloseClick();
        // The event is raised inside CloseClick, before the slide out has run a frame; the last
        // assertion checks that the end of the slide does not raise it again.
        Assert.Equal(1, closes);
        Assert.False(ad.isShowingAd);
        host.RunFor(0.3f + FRAME);
        Assert.Equal(new Vector2(0f, 1920f), ad.adPanel.AnchoredPosition);
        Assert.False(ad.adPanel.SceneObject.ActiveSelf);
        Assert.Equal(1, closes);
    }

    /// <summary>
    /// The second click lands one frame into the slide out, while the button is still there, and
    /// the third call comes after the panel has gone. Neither may raise the event again, since a
    /// listener would then react twice to one close.
    /// </summary>
    [Fact]
    public void TwoQuickClosesRaiseCloseClickEventOnce()
    {
        var (ad, closes) = ShownPanel();
        var closeButton = ad.adPanel.SceneObject.FindChild("CloseButton")!.GetComponent<Button>()!;
        closeButton.Click();
        host.Step();
        closeButton.Click();
        Assert.Equal(1, closes());
        host.RunFor(0.5f);
        ad.CloseClick();
        Assert.Equal(1, closes());
    }

    /// <summary>
    /// Three ways to have no picture: no record at all, a record whose large stem has no file, and
    /// a record with 0 in the field after the link. Large.png exists in all three, so the last case
    /// turns on the 0 alone. The close event still comes, from within ShowAd, so a listener waiting
    /// for the close is not left hanging.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<a>https://store.example/a>1>Missing>Small>Icon")]
    [InlineData("<a>https://store.example/a>0>Large>Small>Icon")]
    public void WithNothingToShowThePanelRaisesCloseClickEventOnceAndStaysHidden(string cache)
    {
        Table(cache, ("Large", 10, 10));
        var ad = Panel();
        var closes = 0;
        ad.CloseClickEvent += () => closes++;
        ad.ShowAd();
        Assert.Equal(1, closes);
        Assert.False(ad.isShowingAd);
        Assert.False(ad.WasShown);
        Assert.False(ad.adPanel.SceneObject.ActiveSelf);
        host.RunFor(0.5f);
        Assert.Equal(1, closes);
        Assert.False(ad.adPanel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The second show comes 0.1 seconds into the 0.3 second slide out. The following half second
    /// runs past the moment that slide would have ended and hidden the panel, so a leftover slide
    /// would fail the assertions.
    /// </summary>
    [Fact]
    public void AShowDuringTheSlideOutKeepsThePanelUp()
    {
        Table("<a>https://store.example/a>1>Large>Small>Icon", ("Large", 1200, 600));
        var ad = Panel();
        ad.ShowAd();
        host.RunFor(0.5f);
        ad.CloseClick();
        host.RunFor(0.1f);
        ad.ShowAd();
        host.RunFor(0.5f);
        Assert.True(ad.adPanel.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, ad.adPanel.AnchoredPosition);
        Assert.True(ad.isShowingAd);
    }

    [Fact]
    public void AListenerThatShowsThePanelAgainCanCloseItLater()
    {
        Table("<a>https://store.example/a>1>Large>Small>Icon", ("Large", 1200, 600));
        var ad = Panel();
        var closes = 0;
        ad.CloseClickEvent += () =>
        {
            // Counting before the test reopens the panel on the first close alone; the second
            // close leaves it closed.
            if (++closes == 1) ad.ShowAd();
        };
        ad.ShowAd();
        host.RunFor(0.5f);
        ad.CloseClick();
        // ShowAd ran inside CloseClick, so the flag must be cleared before the event is raised;
        // clearing it afterwards would wipe out the new show.
        Assert.True(ad.isShowingAd);
        host.RunFor(0.5f);
        ad.CloseClick();
        Assert.Equal(2, closes);
    }

    [Theory]
    [InlineData("https://store.example/a?from=calmora", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    public void ThePressedPictureOpensOnlyAWebLinkAndThePanelStays(string link, bool opened)
    {
        // Records are split at angle brackets, so the link goes through Escape before it is placed
        // in one.
        Table($"<a>{CrossPromoCache.Escape(link)}>1>Large>Small>Icon", ("Large", 1200, 600));
        var ad = Panel();
        ad.ShowAd();
        host.RunFor(0.5f);
        ad.adImage.SceneObject.GetComponent<Button>()!.Click();
        Assert.Equal(opened ? [link] : [], opener.Opened);
        Assert.True(ad.isShowingAd);
        Assert.True(ad.adPanel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Covers a click before any show and one after a show that found nothing; currentRemoteImage
    /// has no promotion to offer in either case.
    /// </summary>
    [Fact]
    public void AClickWithoutAPromotionOpensNothing()
    {
        Table("");
        var ad = Panel();
        ad.AdClick();
        ad.ShowAd();
        ad.AdClick();
        Assert.Empty(opener.Opened);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void EveryButtonGivesTheHapticWhileVibrationIsOnAndAlwaysTheClickSound(int vibrationsOff, int haptics)
    {
        Table("<a>https://store.example/a>1>Large>Small>Icon", ("Large", 1200, 600));
        // The stored value is inverted: 0 gives the haptic and 1 silences it.
        preferences.SetInt(GlobalData.VIBRATIONS, vibrationsOff);
        var ad = Panel();
        var (impacts, sounds) = (0, 0);
        ad.lightImpact = () => impacts++;
        ad.buttonClickSound = () => sounds++;
        ad.ShowAd();
        ad.adImage.SceneObject.GetComponent<Button>()!.Click();
        ad.adPanel.SceneObject.FindChild("CloseButton")!.GetComponent<Button>()!.Click();
        // Two buttons were clicked, so the sound count is 2 in both cases and the haptic count is
        // 2 or 0.
        Assert.Equal((2 * haptics, 2), (impacts, sounds));
    }

    [Fact]
    public void ATapOnTheCloseButtonThroughTheUiClosesThePanel()
    {
        var (ad, closes) = ShownPanel();
        var corners = ad.adPanel.SceneObject.FindChild("CloseButton")!.GetComponent<UiRect>()!.CanvasCorners();
        // Corners 0 and 2 lie opposite each other, so their mean is the button's centre. Pointer
        // input is given in screen coordinates, hence the conversion from canvas units.
        var centre = host.Scene.Canvas!.CanvasToScreen((corners[0] + corners[2]) / 2f);
        host.Down(centre.X, centre.Y);
        // Press and release fall in separate frames so that the UI sees both.
        host.Step();
        host.Up(centre.X, centre.Y);
        host.Step();
        Assert.Equal(1, closes());
    }

    [Fact]
    public void ThePanelAskedForWhileADownloadRunsShowsOnceItHasEnded()
    {
        using var world = new PromoWorld();
        // The constructor tied the tweens to the other host's scene; this panel lives in the
        // world's scene and is moved by that host's steps.
        Silkoly.Init(world.Host.Scene);
        var worldCanvas = new SceneObject(world.Host.Scene, "Canvas");
        worldCanvas.AddComponent<Canvas>();
        worldCanvas.AddComponent<UiRect>().Stretch();
        // This panel keeps its own random source, so either promotion may be chosen and the
        // expected size depends on the bundleID found below.
        var ad = CrossPromoAd.Create(worldCanvas, world.Manager);
        ad.referenceWidth = () => 960f;
        world.ServeStandard();
        world.Manager.DownloadCrossPromoAppsData(world.Url(PromoWorld.GLOBAL));
        // Called after the download has started and before it is run, so the request has to wait
        // instead of showing or giving up at once.
        ad.ShowAdWhenDownloaded();
        Assert.False(ad.WasShown);
        world.RunDownloads();
        world.Host.Step();
        Assert.True(ad.WasShown);
        Assert.True(ad.isShowingAd);
        // Alpha's large picture is 120 x 60, beta's 60 x 120.
        var expected = ad.currentRemoteImage!.bundleID == "app.alpha" ? new Vector2(768, 384) : new Vector2(700, 1400);
        Assert.Equal(expected, ad.adMask.SizeDelta);
    }

    // ---- remote images ---------------------------------------------------------------------

    private RemoteImage Element(RemoteImage.ImageType type, CountingRandom random, Sprite? already = null)
    {
        var element = RemoteImage.Create(canvas, type, new Vector2(400f, 100f), manager, opener);
        element.random = random;
        // Set before the host takes a step, because the element makes its first request in the
        // first frame.
        if (already is not null) element.SceneObject.GetComponent<Image>()!.Sprite = already;
        return element;
    }

    [Fact]
    public void AnElementThatAlreadyShowsAPictureNeverAsksForAPromotion()
    {
        Table("<a>https://store.example/a>1>Large>Small>Icon", ("Small", 40, 10));
        var random = new CountingRandom(1);
        var element = Element(RemoteImage.ImageType.Small, random, Sprite.WhiteSquare);
        host.RunFor(5f);
        Assert.Equal(0, random.Draws);
        Assert.Same(Sprite.WhiteSquare, element.image!.Sprite);
        Assert.Null(element.url);
    }

    [Fact]
    public void AnIconElementWhoseOnlyPromotionHasNoIconStaysEmptyAndAsksEveryTwoSeconds()
    {
        Table("<a>https://store.example/a>1>Large>Small>", ("Large", 40, 10), ("Small", 40, 10));
        var random = new CountingRandom(1);
        var element = Element(RemoteImage.ImageType.Icon, random);
        var asked = new List<float>();
        // Steps one frame at a time so that each draw can be dated. Five seconds hold requests at
        // about 0, 2 and 4 seconds, which makes three.
        for (var i = 0; i < 60 * 5; i++)
        {
            var before = random.Draws;
            host.Step();
            if (random.Draws > before) asked.Add(host.Time);
        }
        Assert.Equal(3, asked.Count);
        Assert.Equal(FRAME, asked[0], 4);
        // The wait is checked once a frame, so it can overrun two seconds by up to one frame; 1e-4
        // allows for float rounding in the host's time.
        Assert.InRange(asked[1] - asked[0], 2f - 1e-4f, 2f + FRAME + 1e-4f);
        Assert.InRange(asked[2] - asked[1], 2f - 1e-4f, 2f + FRAME + 1e-4f);
        Assert.Null(element.image!.Sprite);
        // It takes the link of the promotion it was given, picture or not.
        Assert.Equal("https://store.example/a", element.url);
    }

    [Fact]
    public void AnElementFillsItselfOnceAPromotionIsCachedAndOpensItsLink()
    {
        Table("");
        var random = new CountingRandom(1);
        var element = Element(RemoteImage.ImageType.Small, random);
        var image = element.SceneObject.GetComponent<Image>()!;
        host.RunFor(3f);
        Assert.Null(image.Sprite);
        // An empty element takes no pointer input. The click below goes to the button directly,
        // which shows that a missing link opens nothing either.
        Assert.False(image.RaycastTarget);
        element.SceneObject.GetComponent<Button>()!.Click();
        Assert.Empty(opener.Opened);

        File.WriteAllBytes(Path.Combine(folder, "Small.png"), PromoWorld.Png(40, 10, 1, 2, 3));
        preferences.SetString(CrossPromoManager.CROSS_PROMO_CACHE, "<a>https://store.example/a>1>Large>Small>Icon");
        // Changing the stored string does not alter the promotions already loaded, so the manager
        // is told to read it again.
        manager.LoadCachedData();
        // Three seconds have passed and requests come about every two, so the one near four
        // seconds falls in this span and fills the element.
        host.RunFor(2f);
        Assert.Equal((40, 10), (image.Sprite!.Width, image.Sprite.Height));
        Assert.Equal(1f, image.Color.a);
        Assert.True(image.RaycastTarget);
        var draws = random.Draws;
        host.RunFor(5f);
        // Five seconds would hold at least two more requests, so an equal count shows that a
        // filled element has stopped asking.
        Assert.Equal(draws, random.Draws);
        element.SceneObject.GetComponent<Button>()!.Click();
        Assert.Equal(["https://store.example/a"], opener.Opened);
    }

    [Fact]
    public void AnElementSwitchedOffStopsAskingForGood()
    {
        // No stem has a file, so the element stays empty and would go on asking; a found picture
        // would also end the draws and prove nothing.
        Table("<a>https://store.example/a>1>Missing>Missing>Missing");
        var random = new CountingRandom(1);
        var element = Element(RemoteImage.ImageType.Large, random);
        host.RunFor(0.5f);
        Assert.Equal(1, random.Draws);
        element.SceneObject.SetActive(false);
        // Both waits exceed the two second interval, so a request that was merely paused, or
        // restarted on switching on, would raise the count above 1.
        host.RunFor(3f);
        element.SceneObject.SetActive(true);
        host.RunFor(5f);
        Assert.Equal(1, random.Draws);
    }
}
