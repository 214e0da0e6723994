/*
 * Drives the share note frame by frame through fading in, holding, fading out and hidden, and
 * checks its state and opacity at chosen frames. Each test builds its own ShareScene, calls Show
 * and then steps the host, since the note's time moves only with the frames. Step counts carry a
 * frame or two of margin around each change of state, so changing the note's durations means
 * changing the two frame constants as well.
 */
using Calmora.Platform;
using Calmora.Sharing;

namespace Calmora.Tests.Sharing;

/// <summary>The share note on the headless 60 fps clock: its fades and hold, a note replacing another, and staying out of pictures.</summary>
public sealed class ShareToastTests
{
    private const int FADE_FRAMES = 18; // 0.3 s
    private const int HOLD_FRAMES = 240; // 4 s

    [Fact]
    public void ANoteFadesInHoldsAndFadesOutThenSwitchesItselfOff()
    {
        using var s = new ShareScene();
        var toast = s.Toast;
        Assert.False(toast.SceneObject.ActiveSelf);
        toast.Show("Picture saved");
        Assert.True(toast.SceneObject.ActiveSelf);
        Assert.Equal(0f, toast.Opacity);

        s.Host.Steps(FADE_FRAMES / 2);
        Assert.Equal(ShareToast.State.FadingIn, toast.Current);
        // One frame changes the opacity by 1/18, about 0.056, so a tolerance of 0.02 accepts no
        // fade that is a whole frame early or late.
        Assert.Equal(0.5f, toast.Opacity, 0.02f);
        Assert.Equal(0.5f, toast.label.Color.a, 0.02f);
        Assert.Equal(0.5f * ShareToast.PANEL_ALPHA, toast.panel.Color.a, 0.02f);

        s.Host.Steps(FADE_FRAMES / 2 + 1);
        Assert.Equal(ShareToast.State.Holding, toast.Current);
        Assert.Equal(1f, toast.Opacity);

        // This is frame 19 + 238 = 257 since Show, just before the hold can end at 18 + 240 = 258.
        s.Host.Steps(HOLD_FRAMES - 2);
        Assert.Equal(ShareToast.State.Holding, toast.Current);
        s.Host.Steps(2 + FADE_FRAMES / 2);
        Assert.Equal(ShareToast.State.FadingOut, toast.Current);
        Assert.InRange(toast.Opacity, 0.4f, 0.6f);

        s.Host.Steps(FADE_FRAMES / 2 + 2);
        Assert.Equal(ShareToast.State.Hidden, toast.Current);
        Assert.False(toast.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ANewNoteWhileOneIsHeldStaysItsOwnFullTime()
    {
        using var s = new ShareScene();
        var toast = s.Toast;
        toast.Show("first");
        // About 40 frames of the first hold are left here. Had the second note inherited them, it
        // would be gone well before the 238 frames stepped below.
        s.Host.Steps(FADE_FRAMES + 200);
        toast.Show("second");
        Assert.Equal("second", toast.Message);
        s.Host.Steps(HOLD_FRAMES - 2);
        Assert.Equal(ShareToast.State.Holding, toast.Current);
        Assert.Equal(1f, toast.Opacity);
    }

    [Fact]
    public void ANewNoteWhileOneFadesOutComesBackFromWhereItIs()
    {
        using var s = new ShareScene();
        var toast = s.Toast;
        toast.Show("first");
        // Stops about 6 frames into the fade out, with the opacity near two thirds. A fade
        // restarted from zero would reach only about 0.06 after the next frame and fail the last
        // check.
        s.Host.Steps(FADE_FRAMES + HOLD_FRAMES + 1 + FADE_FRAMES / 3);
        Assert.Equal(ShareToast.State.FadingOut, toast.Current);
        var fading = toast.Opacity;
        toast.Show("second");
        s.Host.Step();
        Assert.Equal(ShareToast.State.FadingIn, toast.Current);
        Assert.True(toast.Opacity > fading, $"{toast.Opacity} after {fading}");
    }

    [Fact]
    public void TheNoteIsDrawnOverPanelsMadeAfterItAndTakesNoTouch()
    {
        using var s = new ShareScene();
        var later = new SceneObject(s.Host.Scene, "Later Panel", s.Canvas.SceneObject);
        later.AddComponent<UiRect>().Stretch();
        s.Toast.Show("over everything");
        // The later panel was added after the note, so Show has to leave the note as the canvas's
        // last child for it to be drawn on top.
        Assert.Same(s.Toast.SceneObject, s.Canvas.SceneObject.Children[^1]);
        Assert.False(s.Toast.panel.RaycastTarget);
        Assert.False(s.Toast.label.RaycastTarget);
        // The note is sized to its text and inside the screen.
        var width = s.Toast.panelRect.SizeDelta.X;
        Assert.InRange(width, 1f, s.Canvas.Size.X);
    }

    [Fact]
    public void ANoteOnScreenIsKeptOutOfTheNextPicture()
    {
        using var s = new ShareScene();
        s.Toast.Show("earlier share");
        s.Host.Steps(FADE_FRAMES + 1);
        // Starts as true so that the test fails if no capture takes place. The callback runs
        // inside the fake capture, where either part still being visible counts as shown; after
        // the frame both parts must be visible again.
        var shownAtCapture = true;
        s.Capture.Looking = _ => shownAtCapture = s.Toast.panel.IsActiveAndEnabled || s.Toast.label.IsActiveAndEnabled;
        s.Share.SaveScreenshot();
        s.Host.Step();
        Assert.False(shownAtCapture);
        Assert.True(s.Toast.panel.IsActiveAndEnabled && s.Toast.label.IsActiveAndEnabled);
    }
}
