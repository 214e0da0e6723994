/*
 * Steps a ShareToast through counted frames, with a fresh ShareScene for each test, and reads its
 * state, opacity and place between the steps. The counts are built from FADE_FRAMES and
 * HOLD_FRAMES, so they hold only while the clock runs at 60 frames a second and the note keeps
 * these fade and hold times. Show switches the note on and places it at once, but its opacity
 * moves only as frames run, so the order of Show, steps and checks matters. Checks on the state
 * stay a frame or more away from the expected change, which leaves room for the frame on which it
 * happens.
 */
using Calmora.Platform;
using Calmora.Sharing;

namespace Calmora.Tests.Sharing;

/// <summary>The share note on the headless 60 fps clock: its fades and hold, a note replacing another, and staying out of pictures.</summary>
public sealed class ShareToastTests
{
    private const int FADE_FRAMES = 18; // 0.3 s
    private const int HOLD_FRAMES = 240; // 4 s

    /// <summary>The note's top edge on the canvas (origin bottom-left).</summary>
    private static float TopOf(ShareToast toast)
    {
        // The minimum plus the size is the top right corner in the panel's own space; the matrix
        // carries it to the canvas, where y grows upwards.
        var (min, size) = toast.panelRect.LocalRect;
        return System.Numerics.Vector2.Transform(min + size, toast.panelRect.CanvasMatrix).Y;
    }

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
        // Nine of 18 frames give one half. One frame is worth about 0.056, so a tolerance of 0.02
        // does not let the fade be a frame early or late.
        Assert.Equal(0.5f, toast.Opacity, 0.02f);
        Assert.Equal(0.5f, toast.label.Color.a, 0.02f);
        Assert.Equal(0.5f * ShareToast.PANEL_ALPHA, toast.panel.Color.a, 0.02f);

        s.Host.Steps(FADE_FRAMES / 2 + 1);
        Assert.Equal(ShareToast.State.Holding, toast.Current);
        Assert.Equal(1f, toast.Opacity);

        s.Host.Steps(HOLD_FRAMES - 2);
        Assert.Equal(ShareToast.State.Holding, toast.Current);
        // This is frame 268 since Show. The hold ends near frame 258, so the fade out is nine or
        // ten frames in and the opacity lies between about 0.44 and 0.5.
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
        // At frame 218 the first note has about 40 frames of its hold left. The 238 frames run
        // after the second Show would outlast that and the fade out, so the note is still held
        // only if Show starts the time again.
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
        // Runs 265 frames, which is six or seven frames into the fade out, with the opacity still
        // above 0.6.
        s.Host.Steps(FADE_FRAMES + HOLD_FRAMES + 1 + FADE_FRAMES / 3);
        Assert.Equal(ShareToast.State.FadingOut, toast.Current);
        var fading = toast.Opacity;
        toast.Show("second");
        s.Host.Step();
        Assert.Equal(ShareToast.State.FadingIn, toast.Current);
        // A fade in that began again from 0 would stand near 0.06 after one frame, so this fails
        // if Show resets the opacity.
        Assert.True(toast.Opacity > fading, $"{toast.Opacity} after {fading}");
    }

    [Fact]
    public void TheNoteIsDrawnOverPanelsMadeAfterItAtTheTopOfTheScreen()
    {
        using var s = new ShareScene();
        // This panel joins the canvas after the note and would be drawn over it, so Show has to
        // move the note to the end of the canvas's children.
        var later = new SceneObject(s.Host.Scene, "Later Panel", s.Canvas.SceneObject);
        later.AddComponent<UiRect>().Stretch();
        s.Toast.Show("over everything");
        Assert.Same(s.Toast.SceneObject, s.Canvas.SceneObject.Children[^1]);
        Assert.False(s.Toast.label.RaycastTarget);
        Assert.Equal(s.Canvas.Size.Y - ShareToast.TOP_MARGIN, TopOf(s.Toast), 1f);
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
        // Starts as true so that the test also fails when no capture takes place, since only the
        // Looking callback can set it to false.
        var shownAtCapture = true;
        s.Capture.Looking = _ => shownAtCapture = s.Toast.panel.IsActiveAndEnabled || s.Toast.label.IsActiveAndEnabled;
        s.Share.SaveScreenshot();
        s.Host.Step();
        Assert.False(shownAtCapture);
        Assert.True(s.Toast.panel.IsActiveAndEnabled && s.Toast.label.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapOnTheNoteOrItsDismissalSendsItAwayAtOnce(bool byTap)
    {
        using var s = new ShareScene();
        s.Toast.Show("Picture saved");
        s.Host.Steps(FADE_FRAMES + 30);
        Assert.True(s.Toast.IsShown);
        if (byTap)
        {
            var rect = s.Toast.panelRect;
            // The panel's centre goes from its own space to the canvas and then to screen pixels,
            // which the pointer calls expect. Press and release each get a frame of their own.
            var canvasCentre = System.Numerics.Vector2.Transform(rect.LocalRect.min + rect.LocalRect.size / 2f, rect.CanvasMatrix);
            var pixel = s.Canvas.CanvasToScreen(canvasCentre);
            s.Host.Down(pixel.X, pixel.Y);
            s.Host.Step();
            s.Host.Up(pixel.X, pixel.Y);
            s.Host.Step();
        }
        else
        {
            s.Toast.Dismiss();
        }
        Assert.False(s.Toast.IsShown);
        // Twenty frames cover a whole fade out of 18, while about 190 or more frames of the hold
        // would still remain, so the note can be hidden by now only because it was sent away.
        s.Host.Steps(FADE_FRAMES + 2);
        Assert.Equal(ShareToast.State.Hidden, s.Toast.Current);
        Assert.False(s.Toast.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheNoteMovesBelowTheButtonsItWouldCover()
    {
        using var s = new ShareScene();
        var top = s.Canvas.Size.Y;
        // A row of buttons across the top, and a second one just under the first.
        IReadOnlyList<(System.Numerics.Vector2, System.Numerics.Vector2)> buttons =
        [
            (new(0f, top - 200f), new(s.Canvas.Size.X, 150f)),
            (new(300f, top - 420f), new(200f, 180f)),
        ];
        // Each pair is a lower left corner and a size. The first row ends 200 below the top and
        // the second begins at 240, so a note moved just under the first may meet the second and
        // has to move again, to below 420.
        s.Toast.avoid = () => buttons;
        s.Toast.Show("Picture saved");
        Assert.Equal(top - 420f - ShareToast.BUTTON_GAP, TopOf(s.Toast), 1f);
    }
}
