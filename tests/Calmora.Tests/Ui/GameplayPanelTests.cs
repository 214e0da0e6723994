using System.Numerics;
using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

[Collection("Serial")]
public sealed class GameplayPanelTests
{
    private const float FRAME = 1f / 60f;

    /// <summary>Measures every text as 50 units wide, as a two-digit number might be.</summary>
    private sealed class FixedWidth : ITextMeasurer
    {
        public (float width, float height) Measure(string text, float fontSize, float lineSpacing, float? maxWidth) => (50f, fontSize);
    }

    /// <summary>
    /// Runs the 1.8 second intro and four spare frames, so the returned fixture has a bar that
    /// takes taps. Levels count from zero: the default 7 is shown as "8" and is late enough for the
    /// skip button to be offered.
    /// </summary>
    private static UiFixture Started(int level = 7)
    {
        var f = new UiFixture(level: level);
        f.Hub.ShowGameplayPanel();
        f.Host.RunFor(1.8f + 4f * FRAME);
        return f;
    }

    [Fact]
    public void TheLevelNumberFliesThroughAndTheBarIsUsableAt1Point8Seconds()
    {
        var f = new UiFixture(level: 7);
        var start = f.Time;
        f.Hub.ShowGameplayPanel();
        var panel = f.Ui.Gameplay;
        var number = panel.startLevelNumber.SceneObject.GetComponent<UiRect>()!;
        Assert.Equal("8", panel.startLevelNumber.Content);
        Assert.Equal(new Vector2(0f, -1060f), number.AnchoredPosition);

        // The number's flight has three parts: in by 0.3 seconds, still at the centre until 0.6,
        // and out and switched off by 0.9.
        f.RunUntil(start + 0.3f + 2f * FRAME);
        Assert.Equal(Vector2.Zero, number.AnchoredPosition);
        Assert.Equal("8", f.TextOf("startLevelNumber"));
        f.RunUntil(start + 0.6f);
        Assert.Equal(Vector2.Zero, number.AnchoredPosition);
        f.RunUntil(start + 0.75f + 2f * FRAME);
        // Halfway through the exit the height is checked as a range, because the exact value
        // depends on the easing and on the frame where the clock stopped.
        Assert.InRange(number.AnchoredPosition.Y, 100f, 1000f);
        f.RunUntil(start + 0.9f + 3f * FRAME);
        Assert.False(panel.startLevelNumber.SceneObject.ActiveSelf);
        Assert.Null(f.TextOf("startLevelNumber"));

        // The bar is still parked at -200 at 1.5 seconds, and at 1.7 it refuses input. Taps are
        // accepted once the slide has ended, so a press can't start the drawer from a half-raised
        // bar.
        f.RunUntil(start + 1.5f);
        Assert.Equal(-200f, panel.optionsHolder.AnchoredPosition.Y);
        f.RunUntil(start + 1.7f);
        Assert.False(panel.isInteractable);
        Assert.False(f.Interactable("settingsButton"));
        f.RunUntil(start + 1.8f + 4f * FRAME);
        Assert.Equal(Vector2.Zero, panel.optionsHolder.AnchoredPosition);
        Assert.True(panel.isInteractable);
        Assert.True(f.Interactable("arrow"));
        Assert.Equal("8", f.TextOf("levelNumber"));
    }

    /// <summary>
    /// Levels count from zero, so the boundary lies between 2 and 3: index 3 is the level shown as
    /// "4".
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(40, true)]
    public void TheSkipButtonIsOfferedFromTheFourthLevelOn(int level, bool offered)
    {
        var f = Started(level);
        Assert.Equal(offered, f.Listed("skipButton"));
        Assert.True(f.Listed("settingsButton"));
    }

    [Fact]
    public void TheDecorationsSitHalfTheNumbersWidthPlus30EitherSide()
    {
        var f = new UiFixture(level: 11);
        // The measurer has to be set before the panel is shown, because the decorations are
        // checked straight after that call with no frame run. With a width of 50 the offset is 50
        // / 2 + 30 = 55.
        f.Scene.TextMeasurer = new FixedWidth();
        f.Hub.ShowGameplayPanel();
        var panel = f.Ui.Gameplay;
        Assert.Equal(-55f, panel.leftBlock.AnchoredPosition.X);
        Assert.Equal(55f, panel.rightBlock.AnchoredPosition.X);
        Assert.Equal(panel.leftBlock.AnchoredPosition.Y, panel.rightBlock.AnchoredPosition.Y);
        Assert.Equal("12", panel.levelNumber.Content);
    }

    [Fact]
    public void TheTintAndDrawerTakeThePalettesFirstTwoColours()
    {
        var f = new UiFixture(level: 2);
        f.Hub.ShowGameplayPanel();
        var palette = f.Progress.CurrentPalette!;
        var panel = f.Ui.Gameplay;
        // The tint starts fully clear and gets its 0.2 alpha when the drawer opens; the drawer's
        // own background has 0.2 from the start.
        Assert.Equal(palette.blockColors[0].WithAlpha(0f), panel.bgPanel.Color);
        Assert.Equal(palette.blockColors[1].WithAlpha(0.2f), panel.optionsBg.Color);
    }

    [Fact]
    public void TheArrowOpensTheDrawerOnceWhenTappedTwiceQuickly()
    {
        var f = Started();
        var panel = f.Ui.Gameplay;
        var opened = f.Time;
        Assert.True(f.Tap("arrow"));
        // The second tap goes by position, since the arrow may no longer be listed after the
        // first; the fixed point stands in when no button is found. One "pause" shows that the
        // repeat was ignored.
        f.TapAt(f.Button("arrow")?.Centre ?? new Vector2(480f, 150f));
        Assert.Equal(1, f.Count("pause"));
        Assert.True(panel.isOptionsOpen);
        Assert.True(panel.settingsPanel.SceneObject.ActiveSelf);
        Assert.False(panel.skipPanel.SceneObject.ActiveSelf);
        f.RunUntil(opened + 0.3f + 4f * FRAME);
        // The open drawer rests 20 units short of its own height, so one 600 units high would stop
        // at 580.
        var drawer = panel.optionsHolder.Size.Y - 20f;
        Assert.Equal(new Vector2(0f, drawer), panel.optionsHolder.AnchoredPosition);
        Assert.Equal(0.2f, panel.bgPanel.Color.a, 4);
        Assert.True(panel.bgPanel.RaycastTarget);
        // With the drawer open each button sits at the opposite sign of its resting X: settings
        // goes from -100 to 100 and skip from 100 to -100.
        Assert.Equal(new Vector2(100f, 100f), panel.settingsButton.AnchoredPosition);
        Assert.Equal(new Vector2(-100f, 100f), panel.skipButton.AnchoredPosition);
        Assert.Equal(0, f.Count("resume"));
        Assert.True(panel.isInteractable);
    }

    [Fact]
    public void TheArrowPointsDownWhileTheDrawerIsOpenAndUpOnceItIsClosed()
    {
        var f = Started();
        var icon = f.Ui.Gameplay.arrowIcon!;
        // The icon's up, in the canvas, after its turn.
        float UpY() => Vector2.TransformNormal(Vector2.UnitY, icon.CanvasMatrix).Y;
        Assert.True(UpY() > 0.99f);
        Assert.True(f.Tap("arrow"));
        f.RunUntil(f.Time + 0.4f);
        Assert.True(UpY() < -0.99f, $"up is {UpY()} with the drawer open");
        Assert.True(f.Tap("arrow"));
        f.RunUntil(f.Time + 0.4f);
        Assert.True(UpY() > 0.99f, $"up is {UpY()} with the drawer closed");
    }

    [Fact]
    public void WhileTheDrawerIsOpenTheTintTakesTouchesMeantForTheBoard()
    {
        var f = Started();
        var centre = f.Scene.Canvas!.Size / 2f;
        // A null hit means that no UI element takes the touch, so it is left for the board. That
        // still holds 0.1 seconds into the opening; by 0.4 the tint takes it.
        Assert.Null(f.Scene.Ui.HitTest(centre));
        f.Tap("arrow");
        f.Host.RunFor(0.1f);
        Assert.Null(f.Scene.Ui.HitTest(centre));
        f.Host.RunFor(0.3f);
        Assert.Equal("bgPanel", f.Scene.Ui.HitTest(centre)?.Name);
        Assert.False(f.Listed("settingsButton"));
        Assert.True(f.Listed("home"));
        Assert.True(f.Listed("music"));
    }

    [Fact]
    public void SkipThenNoClosesTheDrawerBringsTheButtonsBackAndResumes()
    {
        var f = Started(level: 5);
        var panel = f.Ui.Gameplay;
        Assert.True(f.Tap("skipButton"));
        Assert.True(panel.skipPanel.SceneObject.ActiveSelf);
        Assert.False(panel.settingsPanel.SceneObject.ActiveSelf);
        f.Host.RunFor(0.4f);
        Assert.True(f.Listed("skipYes"));
        Assert.True(f.Tap("skipNo"));
        // The tint lets go of touches at the tap itself, before the closing slide has run.
        Assert.False(panel.bgPanel.RaycastTarget);
        f.Host.RunFor(0.4f);
        // Comparing the whole list checks the order too, and rules out a stray "skip" event.
        Assert.Equal(["pause", "resume"], f.Events.Select(e => e.name));
        Assert.False(panel.isOptionsOpen);
        Assert.Equal(Vector2.Zero, panel.optionsHolder.AnchoredPosition);
        Assert.Equal(new Vector2(-100f, 100f), panel.settingsButton.AnchoredPosition);
        Assert.Equal(new Vector2(100f, 100f), panel.skipButton.AnchoredPosition);
        Assert.Equal(0f, panel.bgPanel.Color.a);
        Assert.True(f.Listed("skipButton"));
    }

    [Theory]
    [InlineData("skipYes", "skip")]
    [InlineData("home", "home")]
    public void YesAndHomeLeaveWithoutResuming(string button, string request)
    {
        var f = Started(level: 5);
        var panel = f.Ui.Gameplay;
        // The two answers sit in different drawers: home is reached through the arrow, skipYes
        // through the skip button. The 0.4 second wait lets the drawer finish opening before the
        // answer is tapped.
        f.Tap(button == "home" ? "arrow" : "skipButton");
        f.Host.RunFor(0.4f);
        Assert.True(f.Tap(button));
        Assert.Equal(1, f.Count(request));
        Assert.Equal(0, f.Count("resume"));
        f.Host.RunFor(0.3f + 2f * FRAME);
        Assert.False(panel.SceneObject.ActiveSelf);
        // Leaving with the drawer open must still put the bar and both buttons back at their
        // starting places, or the next intro would begin from the open layout.
        Assert.Equal(new Vector2(0f, -200f), panel.optionsHolder.AnchoredPosition);
        Assert.Equal(new Vector2(-100f, 100f), panel.settingsButton.AnchoredPosition);
        Assert.Equal(new Vector2(100f, 100f), panel.skipButton.AnchoredPosition);
    }

    [Fact]
    public void CompletionWithTheDrawerClosedHidesTheBarAndASecondHideDoesNothing()
    {
        var f = Started();
        var panel = f.Ui.Gameplay;
        panel.HidePanel();
        // Input is refused as soon as HidePanel is called, while the bar is still sliding out. The
        // second call below finds the panel already off and must neither wake it nor record an
        // event.
        Assert.False(panel.isInteractable);
        f.Host.RunFor(0.3f + 2f * FRAME);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(-200f, panel.optionsHolder.AnchoredPosition.Y);
        panel.HidePanel();
        f.Host.RunFor(0.5f);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void ALevelEndedDuringItsIntroDoesNotBringTheBarBack()
    {
        var f = new UiFixture();
        var panel = f.Ui.Gameplay;
        f.Hub.ShowGameplayPanel();
        f.Host.RunFor(0.5f);
        // The level ends at 0.5 seconds, before the bar's slide at about 1.5 to 1.8. Running 2
        // seconds more passes that point, so an intro step left running would show up as a raised
        // bar.
        f.Hub.LevelComplete();
        f.Host.RunFor(2f);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(-200f, panel.optionsHolder.AnchoredPosition.Y);

        // The next level's intro runs whole.
        f.Hub.ShowGameplayPanel();
        f.Host.RunFor(1.8f + 4f * FRAME);
        Assert.Equal(Vector2.Zero, panel.optionsHolder.AnchoredPosition);
        Assert.True(panel.isInteractable);
    }

    [Fact]
    public void NothingOpensTheDrawerDuringTheIntro()
    {
        var f = new UiFixture();
        var panel = f.Ui.Gameplay;
        f.Hub.ShowGameplayPanel();
        f.Host.RunFor(0.2f);
        Assert.False(f.Interactable("settingsButton"));
        f.Tap("settingsButton");
        // Escape may be taken here for some other use; what must not happen is that it opens the
        // drawer. The later checks catch a press that was stored and acted on after the intro.
        Assert.False(f.Hub.OfferKey(UiKey.Escape) && panel.isOptionsOpen);
        f.Host.RunFor(2f);
        Assert.False(panel.isOptionsOpen);
        Assert.Empty(f.Events);
        Assert.Equal(Vector2.Zero, panel.optionsHolder.AnchoredPosition);
    }

    [Fact]
    public void AfterSkipTheNextShowFindsThePanelOffAndWritesTheNewLevel()
    {
        var f = Started(level: 5);
        f.Tap("skipButton");
        f.Host.RunFor(0.4f);
        f.Tap("skipYes");
        f.Host.RunFor(0.3f + 2f * FRAME);
        Assert.False(f.Ui.Gameplay.SceneObject.ActiveSelf);
        f.SetLevel(6);
        f.Hub.ShowGameplayPanel();
        // No frame runs between the show and these checks, so the number and the tint have to be
        // written within the call itself. Level 6 reads "7".
        Assert.Equal("7", f.Ui.Gameplay.levelNumber.Content);
        Assert.Equal(f.Progress.CurrentPalette!.blockColors[0].WithAlpha(0f), f.Ui.Gameplay.bgPanel.Color);
    }

    [Fact]
    public void EveryButtonPressGivesTheHapticAndTheClickWhileVibrationsAreOn()
    {
        var f = Started();
        f.Tap("arrow");
        Assert.Equal(1, f.Feedback.Haptics);
        Assert.Equal(1, f.Feedback.Clicks);
        // A stored 1 means off for this setting: after the next press the haptic count stays at 1
        // while the clicks rise to 2.
        f.Progress.SetSetting("vibrations", 1);
        // A press while the drawer is moving is ignored, but still felt and heard.
        f.Tap("arrow");
        Assert.Equal(1, f.Feedback.Haptics);
        Assert.Equal(2, f.Feedback.Clicks);
        Assert.Equal(1, f.Count("pause"));
    }
}
