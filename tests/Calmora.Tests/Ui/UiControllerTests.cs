/*
 * Exercises the UI hub on headless scenes: canvas size, events, dialogs made on demand, panel
 * changes and the ScreenInView value. Apart from the constants check and the no-listener check,
 * each test makes a UiFixture, which builds the screens, calls Init and records the hub's events
 * by name. Tests then call the hub or tap a named button. Where an animation is involved they run
 * the host past it before looking at active states, while ScreenInView is read straight after the
 * call that changes it.
 */
using System.Numerics;
using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Serial")]
public sealed class UiControllerTests
{
    /// <summary>
    /// Height is fixed at 1920 units and width follows the window: 540 / 1080 * 1920 = 960, 540 /
    /// 1200 * 1920 = 864 and 1920 / 1080 * 1920 = 3413.33.
    /// </summary>
    [Theory]
    [InlineData(540, 1080, 960f)]
    [InlineData(540, 1200, 864f)]
    [InlineData(1920, 1080, 3413.33f)]
    public void InitSizesTheCanvas1920HighAndAsWideAsTheAspect(int width, int height, float canvasWidth)
    {
        var f = new UiFixture(width: width, height: height);
        // The fixture's constructor has already called Init, so the size must also hold after a
        // second call.
        f.Hub.Init();
        Assert.Equal(canvasWidth, f.Hub.CanvasSize.X, 1);
        Assert.Equal(1920f, f.Hub.CanvasSize.Y);
        Assert.Equal(canvasWidth, f.Scene.Canvas!.Size.X, 1);
    }

    [Fact]
    public void TheScreensTimesAndKeysAreTheGamesShared()
    {
        // Ties the UI's names to the shared ones, so a value changed on one side alone fails here.
        Assert.Equal(Calmora.Shared.GlobalData.SHORT_ANIM_TIME, UiConstants.SHORT_ANIM_TIME);
        Assert.Equal(Calmora.Shared.GlobalData.MID_ANIM_TIME, UiConstants.MID_ANIM_TIME);
        Assert.Equal(Calmora.Shared.GlobalData.MUSIC, SettingsButton.KeyOf(SettingsButton.ButtonType.Music));
        Assert.Equal(Calmora.Shared.GlobalData.EFFECTS, SettingsButton.KeyOf(SettingsButton.ButtonType.Effects));
        Assert.Equal(Calmora.Shared.GlobalData.VIBRATIONS, SettingsButton.KeyOf(SettingsButton.ButtonType.Vibrations));
    }

    [Fact]
    public void EachSceneHasItsOwnEventsSoAFreshSceneIsAFreshGame()
    {
        var heard = 0;
        var first = new UiFixture();
        // Only the first hub has this listener. If events were shared between scenes, the second
        // hub's SkipClick would raise the count to 2.
        first.Hub.SkipEvent += () => heard++;
        first.Hub.SkipClick();
        var second = new UiFixture();
        second.Hub.SkipClick();
        second.Hub.PlayClick();
        Assert.Equal(1, heard);
        Assert.Equal(1, second.Count("skip"));
    }

    [Fact]
    public void RequestsWithNoListenerAreHarmless()
    {
        // Built without UiFixture, whose constructor subscribes to the hub's events. The test
        // passes if none of the calls throws.
        var bare = UiScene.Build(new HeadlessHost().Scene, new UiSceneOptions { Layout = UiFixture.Layout });
        bare.Controller.SkipClick();
        bare.Controller.PlayClick();
        bare.Controller.Pause(true);
        bare.Controller.GameoverBgPanelClick();
    }

    [Fact]
    public void TheEndOfLevelsDialogIsCreatedOnceAndShownEachTime()
    {
        var f = new UiFixture();
        f.Hub.ShowMoreLevelsComing();
        var first = f.Hub.newLevelsComingPanel;
        f.Host.RunFor(0.4f);
        Assert.True(f.Tap("endHome"));
        f.Host.RunFor(0.4f);
        Assert.False(first!.SceneObject.ActiveSelf);

        f.Hub.ShowMoreLevelsComing();
        Assert.Same(first, f.Hub.newLevelsComingPanel);
        Assert.Single(f.Scene.Components.OfType<NewLevelsComingPanel>());
        // Read before any frame runs: the reused dialog is back one canvas height below its place
        // and already active.
        Assert.Equal(new Vector2(0f, -1920f), first.Rt.AnchoredPosition);
        Assert.True(first.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EveryShowConsentCreatesANewDialogAndEarlierOnesStay()
    {
        var f = new UiFixture();
        f.Hub.ShowConsent();
        var first = f.Hub.gDPRConscent;
        f.Host.RunFor(0.4f);
        f.Tap("accept");
        f.Host.RunFor(0.4f);
        f.Hub.ShowConsent();
        // Unlike the end-of-levels dialog, consent is built anew on each call, and the earlier one
        // stays in the scene, inactive.
        Assert.NotSame(first, f.Hub.gDPRConscent);
        Assert.Equal(2, f.Scene.Components.OfType<GDPRConscent>().Count());
        Assert.False(first!.SceneObject.ActiveSelf);
        Assert.Same(f.Hub.SceneObject, first.SceneObject.Parent);
    }

    [Fact]
    public void ADialogFillsTheHubsRectangle()
    {
        var f = new UiFixture();
        f.Hub.ShowConsent();
        var rt = f.Hub.gDPRConscent!.Rt;
        Assert.Equal(Vector2.Zero, rt.OffsetMin);
        Assert.Equal(Vector2.Zero, rt.OffsetMax);
        // Zero offsets would also hold for a rectangle of no size, so the size is compared with
        // the canvas as well.
        Assert.Equal(f.Scene.Canvas!.Size, rt.Size);
    }

    [Fact]
    public void LevelCompleteHidesTheLevelsPanelAndShowsTheLevelCompletePanel()
    {
        var f = new UiFixture();
        f.Hub.ShowGameplayPanel();
        f.Host.RunFor(2f);
        f.Hub.LevelComplete();
        // The screen in view changes at once, whereas the old panel is switched off only after its
        // animation, hence the wait before the next checks.
        Assert.Equal(UiScreen.LevelComplete, f.Hub.ScreenInView);
        f.Host.RunFor(0.4f);
        Assert.False(f.Ui.Gameplay.SceneObject.ActiveSelf);
        Assert.True(f.Ui.Gameover.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheScreenInViewFollowsTheFlow()
    {
        var f = new UiFixture();
        Assert.Equal(UiScreen.None, f.Hub.ScreenInView);
        f.Hub.ShowMainMenu();
        Assert.Equal(UiScreen.Home, f.Hub.ScreenInView);
        f.Host.RunFor(0.6f);
        f.Tap("play");
        f.Host.RunFor(0.6f);
        // Play only raises an event here; no screen is in view until something calls
        // ShowGameplayPanel.
        Assert.Equal(UiScreen.None, f.Hub.ScreenInView);
        f.Hub.ShowGameplayPanel();
        Assert.Equal(UiScreen.Playing, f.Hub.ScreenInView);
        f.Host.RunFor(2f);
        f.Tap("arrow");
        Assert.Equal(UiScreen.Paused, f.Hub.ScreenInView);
        f.Host.RunFor(0.4f);
        f.Tap("arrow");
        f.Host.RunFor(0.4f);
        f.Hub.LevelComplete();
        Assert.Equal(UiScreen.LevelComplete, f.Hub.ScreenInView);
        f.Hub.ShowConsent();
        Assert.Equal(UiScreen.Consent, f.Hub.ScreenInView);
    }

    [Fact]
    public void ShareOnTheHomeScreenSwitchesTheSharingObjectOn()
    {
        var f = new UiFixture();
        var sharing = new SceneObject(f.Scene, "sharing");
        // Switched off first, so that only the tap can explain its being on.
        sharing.SetActive(false);
        f.Hub.sharingController = sharing;
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        Assert.True(f.Tap("share"));
        Assert.True(sharing.ActiveSelf);
        Assert.Equal(1, f.Count("progressShare"));
    }
}
