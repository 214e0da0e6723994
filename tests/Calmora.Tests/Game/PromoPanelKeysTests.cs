using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Tests.CrossPromo;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Game;

/// <summary>
/// The cross-promotion panel by keyboard and gamepad, in the whole game against a loopback
/// server: Tab reaches its close button and its picture, Enter on the picture opens its link as
/// a tap does, Esc (a gamepad's B and Back arrive as Esc) closes it, and a drag that starts on
/// the picture and ends off it opens nothing.
/// </summary>
[Collection("Serial")]
public sealed class PromoPanelKeysTests
{
    private static LevelManagerData List() => new() { levelData = [WorkedExample(), WorkedExample(), WorkedExample(), WorkedExample()] };

    private static GameSession ShowingThePanel(HarnessFixture f, PromoWorld world, RecordingOpener links)
    {
        f.StoreLevel(3);
        var s = new GameSession(f, links, "--cross-promo", world.Url(PromoWorld.GLOBAL), "--show-promo");
        // The download answers in real time, however fast the frames run.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!s.Play.PromoAd.isShowingAd && waited.Elapsed < PromoWorld.TimeLimit * 2) s.Host.Step();
        Assert.True(s.Play.PromoAd.isShowingAd, "the promotion panel did not come up");
        s.RunFor(0.5f);
        return s;
    }

    [Fact]
    public void TabReachesTheCloseButtonAndThePictureEnterOpensTheLinkAndEscClosesThePanel()
    {
        using var world = new PromoWorld();
        world.ServeStandard();
        using var f = new HarnessFixture(List());
        var links = new RecordingOpener();
        var s = ShowingThePanel(f, world, links);
        Assert.Equal(["AdImage", "CloseButton"], s.ButtonNames().Order());

        var seen = new HashSet<string?>();
        for (var i = 0; i < 2; i++)
        {
            Assert.True(s.Play.Ui.Controller.OfferKey(Calmora.Ui.UiKey.Tab));
            seen.Add(s.Play.Ui.Controller.navigator.FocusedName);
        }
        Assert.Equal(["AdImage", "CloseButton"], seen.Order());
        // The ring shows, drawn over the panel.
        var navigator = s.Play.Ui.Controller.navigator;
        Assert.True(navigator.RingShown);
        var layers = s.Play.Ui.Canvas.SceneObject.Children.ToList();
        Assert.True(layers.IndexOf(navigator.ring.SceneObject.Parent!) > layers.IndexOf(s.Play.PromoAd.SceneObject), "the focus ring is drawn under the panel");
        // Light on the dimmed backing, whatever the palette.
        Assert.Equal(Calmora.Platform.Color.FromHex(s.Play.Ui.Context.Look.inkOnDark), navigator.ring.SceneObject.GetComponent<Calmora.Platform.Image>()!.Color);

        s.Play.Ui.Controller.navigator.Focus("AdImage");
        s.Host.PressKey(Key.Enter);
        s.RunFor(0.1f);
        Assert.StartsWith("https://store.example/", Assert.Single(links.Opened), StringComparison.Ordinal);
        Assert.True(s.Play.PromoAd.isShowingAd);

        s.Host.PressKey(Key.Escape);
        s.RunFor(0.5f);
        Assert.False(s.Play.PromoAd.isShowingAd);
        Assert.Equal("home", s.Screen);
        Assert.DoesNotContain("CloseButton", s.ButtonNames());
    }

    [Fact]
    public void ADragFromThePictureThatEndsOffItOpensNothing()
    {
        using var world = new PromoWorld();
        world.ServeStandard();
        using var f = new HarnessFixture(List());
        var links = new RecordingOpener();
        var s = ShowingThePanel(f, world, links);
        var picture = s.Centre("AdImage");
        s.Host.SlowDrag(picture.X, picture.Y, 0f, 500f, moves: 12, rest: 6);
        s.RunFor(0.2f);
        Assert.Empty(links.Opened);
        Assert.True(s.Play.PromoAd.isShowingAd);
        // A tap still opens it.
        s.TapAt(picture.X, picture.Y);
        Assert.Single(links.Opened);
    }
}
