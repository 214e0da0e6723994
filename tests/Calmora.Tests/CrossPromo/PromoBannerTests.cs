using System.Numerics;
using Calmora.Board.Rules;
using Calmora.CrossPromo;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Game;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.CrossPromo;

/// <summary>
/// The promotion banner on the home screen's about page, in the whole game played headless: it
/// shows nothing and lets touches by while no promotion is cached; with one cached it shows the
/// promotion's small picture, and a tap on it opens the promotion's link (an http or https one
/// only) through the game's opener.
/// </summary>
public sealed class PromoBannerTests : IDisposable
{
    private readonly HarnessFixture f = new(new LevelManagerData { levelData = [Level([[B, R, B], [R, B, R]], (R, 0, Direction.Left), (R, 2, Direction.Right))] });
    private readonly RecordingOpener opener = new();

    public void Dispose() => f.Dispose();

    /// <summary>A returning player (the home screen first), with the promotion table <paramref name="cache"/> and its small picture.</summary>
    private GameSession Start(string? cache, RgbaImage? picture = null)
    {
        var store = new PreferenceStore(f.DataDir);
        store.SetInt(GlobalData.LEVEL, 1);
        if (cache is not null) store.SetString(GlobalData.CROSS_PROMO_CACHE, cache);
        store.Save();
        store.Flush();
        if (picture is not null) PngFile.WriteRgb(picture, Path.Combine(f.DataDir, "bannersmall.png"));
        var s = new GameSession(f, opener);
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        s.Tap("tab2");
        s.RunFor(1f);
        return s;
    }

    private static Vector2 Centre(GameSession s, RemoteImage banner)
    {
        var corners = banner.SceneObject.GetComponent<UiRect>()!.CanvasCorners();
        return s.Host.Scene.Canvas!.CanvasToScreen((corners[0] + corners[2]) / 2f);
    }

    private static RgbaImage Picture(int width, int height)
    {
        var image = new RgbaImage(width, height);
        for (var i = 0; i < image.Pixels.Length; i += 4) (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]) = (200, 120, 80, 255);
        return image;
    }

    [Fact]
    public void WithNothingCachedOrComingTheHomeScreenAtRestHasNothingDue()
    {
        // The banner asked every two seconds for a picture that could not come: the game woke for it.
        var s = Start(cache: null);
        s.RunFor(3f);
        Assert.True(double.IsPositiveInfinity(s.Host.Scene.NextDueSeconds()), $"due in {s.Host.Scene.NextDueSeconds()} s");
    }

    [Fact]
    public void WithNothingCachedTheBannerIsSeeThroughAndLetsTouchesBy()
    {
        var s = Start(cache: null);
        var banner = s.Play.PromoBanner;

        Assert.True(banner.SceneObject.ActiveInHierarchy);
        var image = banner.SceneObject.GetComponent<Image>()!;
        Assert.Null(image.Sprite);
        Assert.Equal(0f, image.Color.a);
        var at = Centre(s, banner);
        var hit = s.Host.Scene.Ui.HitTest(s.Host.Scene.Canvas!.ScreenToCanvas(at));
        Assert.True(hit is null || !hit.IsUnder(banner.SceneObject), $"the empty banner takes touches ({hit?.Name})");
        s.TapAt(at.X, at.Y);
        Assert.Empty(opener.Opened);
    }

    public static TheoryData<string, string[]> Links => new()
    {
        { "https://other.example/app?from=calmora", ["https://other.example/app?from=calmora"] },
        { "javascript:alert(1)", [] },
        { "file:///etc/passwd", [] },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void ACachedPromotionFillsTheBannerAndATapOpensItsWebLinkOnly(string link, string[] opened)
    {
        var s = Start(CrossPromoCache.Format([new RemoteImages("bannerlarge", "bannersmall", "bannericon", "com.other.app", link, 1)]), Picture(480, 100));
        var banner = s.Play.PromoBanner;

        var image = banner.SceneObject.GetComponent<Image>()!;
        Assert.NotNull(image.Sprite);
        Assert.Equal((480, 100), (image.Sprite.Width, image.Sprite.Height));
        Assert.Equal(1f, image.Color.a);
        var at = Centre(s, banner);
        Assert.True(s.Host.Scene.Ui.HitTest(s.Host.Scene.Canvas!.ScreenToCanvas(at))?.IsUnder(banner.SceneObject), "the filled banner does not take a tap");
        s.TapAt(at.X, at.Y);
        Assert.Equal(opened, opener.Opened);
    }
}
