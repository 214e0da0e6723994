using System.Numerics;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

[Collection("Serial")]
public sealed class GameoverPanelTests
{
    private const float FRAME = 1f / 60f;

    [Fact]
    public void TheButtonIsInPlaceAt0Point6AndTheContinueTapIsTakenFrom1Point2()
    {
        var f = new UiFixture();
        var panel = f.Ui.Gameover;
        var start = f.Time;
        panel.ShowPanel();
        Assert.Equal(new Vector2(0f, -100f), panel.screenshotIcon.AnchoredPosition);
        f.RunUntil(start + 0.3f);
        Assert.Equal(new Vector2(0f, -100f), panel.screenshotIcon.AnchoredPosition);
        // The spare frames absorb the clock's stepping, so the check sees the settled place and
        // not the last step towards it.
        f.RunUntil(start + 0.6f + 2f * FRAME);
        Assert.Equal(new Vector2(0f, 140f), panel.screenshotIcon.AnchoredPosition);
        Assert.True(f.Listed("screenshot"));
        Assert.False(f.Listed("continue"));
        f.RunUntil(start + 1.15f);
        Assert.False(f.Listed("continue"));
        f.RunUntil(start + 1.2f + 3f * FRAME);
        Assert.True(f.Listed("continue"));
        Assert.True(f.Interactable("continue"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheCueFadesInFromTheMomentTheContinueTapIsTakenWithLessMotionToo(int reducedMotion)
    {
        var f = new UiFixture();
        f.Progress.SetSetting(Calmora.Shared.GlobalData.REDUCED_MOTION, reducedMotion);
        var panel = f.Ui.Gameover;
        var full = panel.continueCueAlpha;
        Assert.True(full > 0f);
        var start = f.Time;
        panel.ShowPanel();
        float? takenAt = null;
        float? shownAt = null;
        var alpha = 0f;
        while (f.Time < start + 2.5f)
        {
            f.Host.Step();
            var at = f.Time - start;
            var cue = f.TextOf("continueCue");
            var taken = f.Interactable("continue");
            if (taken) takenAt ??= at;
            // Never before the tap is taken; from its first frame of fade (the frame after) on, always.
            Assert.False(cue is not null && !taken, $"at {at:0.000} s the cue shows before the tap is taken");
            Assert.False(cue is null && shownAt is not null, $"at {at:0.000} s the cue went");
            if (cue is null) continue;
            Assert.Equal("Tap to continue", cue);
            shownAt ??= at;
            var now = panel.continueCue.Color.a;
            Assert.True(now >= alpha, $"the cue fades out at {at:0.000} s");
            alpha = now;
        }
        Assert.NotNull(takenAt);
        Assert.NotNull(shownAt);
        Assert.InRange(takenAt!.Value, 1.2f, 1.2f + 3f * FRAME);
        Assert.InRange(shownAt!.Value - takenAt.Value, 0f, 1.5f * FRAME);
        Assert.Equal(full, alpha, 3);

        // Half way through its fade it is only part of the way there: it fades, it does not pop.
        f.Tap("continue");
        f.Host.RunFor(0.5f);
        panel.ShowPanel();
        f.RunUntil(f.Time + 1.2f + 3f * FRAME);
        var early = panel.continueCue.Color.a;
        Assert.InRange(early, 0.001f, full * 0.2f);
        f.Host.RunFor(UiConstants.CONTINUE_CUE_FADE / 2f);
        Assert.InRange(panel.continueCue.Color.a, full * 0.3f, full * 0.7f);
    }

    [Theory]
    [InlineData(UiKey.Enter)]
    [InlineData(UiKey.Space)]
    public void EnterAndSpaceGoOnOnceTheTapIsTaken(UiKey key)
    {
        var f = new UiFixture();
        var panel = f.Ui.Gameover;
        var start = f.Time;
        panel.ShowPanel();
        f.RunUntil(start + 1.1f);
        f.Hub.OfferKey(key);
        Assert.Equal(0, f.Count("continue"));
        Assert.Null(f.TextOf("continueCue"));

        f.RunUntil(start + 1.2f + 3f * FRAME);
        Assert.True(f.Hub.OfferKey(key));
        Assert.Equal(1, f.Count("continue"));
        Assert.True(f.Hub.OfferKey(key, repeat: true));
        f.Hub.OfferKey(key);
        f.Host.RunFor(0.3f + 2f * FRAME);
        Assert.Equal(1, f.Count("continue"));
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(panel.continueCue.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void EnterOnTheFocusedScreenshotButtonSharesAndDoesNotGoOn()
    {
        var f = new UiFixture();
        var panel = f.Ui.Gameover;
        panel.ShowPanel();
        f.Host.RunFor(1.3f);
        f.Hub.navigator.Focus("screenshot");
        Assert.True(f.Hub.OfferKey(UiKey.Enter));
        Assert.Equal(1, f.Count("share"));
        Assert.Equal(0, f.Count("continue"));
        Assert.Equal("Tap to continue", f.TextOf("continueCue"));
    }

    [Fact]
    public void ABackgroundTapDuringTheEntranceDoesNothing()
    {
        var f = new UiFixture();
        f.Ui.Gameover.ShowPanel();
        f.Host.RunFor(1.0f);
        f.TapAt(f.Scene.Canvas!.Size / 2f);
        Assert.Equal(0, f.Count("continue"));
        Assert.True(f.Ui.Gameover.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SharingThenTappingTheBackgroundContinuesOnceAndThePanelLeaves()
    {
        var f = new UiFixture();
        var panel = f.Ui.Gameover;
        panel.ShowPanel();
        f.Host.RunFor(1.3f);
        Assert.True(f.Tap("screenshot"));
        Assert.Equal(1, f.Count("share"));
        Assert.True(f.Listed("continue"));

        Assert.True(f.Tap("continue"));
        Assert.False(panel.bgPanel.RaycastTarget);
        Assert.False(f.Listed("continue"));
        // A raw touch, the Enter key and a direct call all follow the accepted tap. The count must
        // still be 1, so the panel itself has to refuse repeats, not just unlist the button.
        f.TapAt(f.Scene.Canvas!.Size / 2f);
        f.Hub.OfferKey(Calmora.Ui.UiKey.Enter);
        panel.BgPanelClick();
        f.Host.RunFor(0.3f + 2f * FRAME);
        Assert.Equal(1, f.Count("continue"));
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0f, -100f), panel.screenshotIcon.AnchoredPosition);
    }

    [Fact]
    public void TheNextCompletionStartsTheEntranceAfresh()
    {
        var f = new UiFixture();
        var panel = f.Ui.Gameover;
        panel.ShowPanel();
        f.Host.RunFor(1.3f);
        f.Tap("continue");
        f.Host.RunFor(0.5f);
        panel.ShowPanel();
        // At 1.0 seconds into the second showing, continue must be unlisted again although the
        // first showing had reached it; the next 0.3 seconds pass the 1.2 mark.
        f.Host.RunFor(1.0f);
        Assert.False(f.Listed("continue"));
        f.Host.RunFor(0.3f);
        Assert.True(f.Listed("continue"));
    }
}
