/*
 * Checks the timing and the one-time continue of the panel shown after a level is completed. Each
 * test builds its own UiFixture, calls ShowPanel, moves the frame clock on and then reads the
 * icon's place, the listed buttons and the counts of recorded events. The order matters: the
 * background tap counts as continue from 1.2 seconds after ShowPanel, so tests that need it run
 * 1.3 seconds first.
 */
using System.Numerics;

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
