/*
 * Scripts mouse polls into PointerTracker and checks the touch or the pointer position a headless
 * scene reports after each one. Run makes a fresh host and tracker, then for each poll feeds the
 * tracker, steps the host once and records the touch, so entry n of its result is what the scene
 * saw after poll n. Button events go in with the poll of the same index. The hover test has a loop
 * of its own because it reads PointerPosition as well as touches.
 */
using System.Numerics;
using Calmora.Desktop;
using Calmora.Platform;

namespace Calmora.Tests.Desktop;

public sealed class PointerTrackerTests
{
    /// <summary>One mouse poll: button, pointer, over the window, focus lost since the last poll.</summary>
    private readonly record struct Poll(bool Down, float X, float Y, bool Inside = true, bool FocusLost = false);

    /// <summary>Feeds one poll per frame and returns the touch the scene saw in each frame (or null).</summary>
    private static List<(TouchPhase phase, Vector2 at)?> Run(params Poll[] polls) => Run(polls, []);

    /// <summary>As <see cref="Run(Poll[])"/>, with button changes seen as events before the poll of the same index.</summary>
    private static List<(TouchPhase phase, Vector2 at)?> Run(Poll[] polls, Dictionary<int, PointerTracker.ButtonChange[]> changes)
    {
        var host = new HeadlessHost();
        var tracker = new PointerTracker();
        var seen = new List<(TouchPhase, Vector2)?>();
        for (var i = 0; i < polls.Length; i++)
        {
            var p = polls[i];
            // The tracker has to be fed before the step for the poll to show in this frame. An
            // index without button events gets an empty array.
            tracker.Poll(host.Scene.Input, p.Down, new Vector2(p.X, p.Y), p.Inside, p.FocusLost, changes.GetValueOrDefault(i, []));
            host.Step();
            var input = host.Scene.Input;
            // Only touch 0 is recorded; a frame without touches becomes null, so gaps keep their
            // place in the list.
            seen.Add(input.TouchCount == 0 ? null : (input.GetTouch(0).phase, input.GetTouch(0).position));
        }
        return seen;
    }

    /// <summary>
    /// The nullable return type lets expected lists mix touches with null.
    /// </summary>
    private static (TouchPhase, Vector2)? T(TouchPhase phase, float x, float y) => (phase, new Vector2(x, y));

    [Fact]
    public void APressMovesAndEndsWhereTheButtonIsReleased()
    {
        // A held button gives Stationary or Moved depending on whether the pointer moved since the
        // last poll. The release comes where the pointer already was, so Ended shows in that same
        // frame.
        var seen = Run(new Poll(false, 10, 10), new Poll(true, 10, 10), new Poll(true, 10, 10), new Poll(true, 30, 12), new Poll(false, 30, 12), new Poll(false, 30, 12));
        Assert.Equal([null, T(TouchPhase.Began, 10, 10), T(TouchPhase.Stationary, 10, 10), T(TouchPhase.Moved, 30, 12), T(TouchPhase.Ended, 30, 12), null], seen);
    }

    [Fact]
    public void AClickShorterThanAFrameIsStillAPressAndARelease()
    {
        // Both changes arrive with poll 1, whose own button state is already up, so the polls
        // alone would miss the click. Began and Ended each take a frame, which puts Ended at index
        // 2.
        var click = new[] { new PointerTracker.ButtonChange(true, new(20, 30), true), new PointerTracker.ButtonChange(false, new(20, 30), true) };
        var seen = Run([new Poll(false, 20, 30), new Poll(false, 20, 30), new Poll(false, 20, 30), new Poll(false, 20, 30)], new() { [1] = click });
        Assert.Equal([null, T(TouchPhase.Began, 20, 30), T(TouchPhase.Ended, 20, 30), null], seen);
    }

    [Fact]
    public void APressSeenAsAnEventAndThenHeldBeginsOnce()
    {
        // The event and the down state of poll 1 report the same press, so a single Began is
        // expected, followed by the move to (9, 5).
        var press = new[] { new PointerTracker.ButtonChange(true, new(5, 5), true) };
        var seen = Run([new Poll(false, 5, 5), new Poll(true, 5, 5), new Poll(true, 9, 5), new Poll(false, 9, 5), new Poll(false, 9, 5)], new() { [1] = press });
        Assert.Equal([null, T(TouchPhase.Began, 5, 5), T(TouchPhase.Moved, 9, 5), T(TouchPhase.Ended, 9, 5), null], seen);
    }

    [Fact]
    public void AReleaseOutsideTheWindowEndsTheTouchThere()
    {
        // Poll 3 moves from (-40, 10) to (-60, 5) and releases at once. The move takes that frame
        // and the end the next, so index 5 is the first empty one after the touch.
        var seen = Run(new Poll(false, 10, 10), new Poll(true, 10, 10), new Poll(true, -40, 10, Inside: false), new Poll(false, -60, 5, Inside: false), new Poll(false, -60, 5, Inside: false), new Poll(false, -60, 5, Inside: false));
        Assert.Equal(T(TouchPhase.Moved, -40, 10), seen[2]);
        // The last move is seen before the release, each in a frame of its own.
        Assert.Equal(T(TouchPhase.Moved, -60, 5), seen[3]);
        Assert.Equal(T(TouchPhase.Ended, -60, 5), seen[4]);
        Assert.Null(seen[5]);
    }

    [Fact]
    public void LosingFocusDuringAPressEndsItAtTheLastPosition()
    {
        // The poll that loses focus carries (50, 50), but the touch ends at (8, 9), the position
        // of the poll before it.
        var seen = Run(new Poll(false, 0, 0), new Poll(true, 5, 5), new Poll(true, 8, 9), new Poll(true, 50, 50, FocusLost: true), new Poll(true, 60, 60), new Poll(false, 60, 60));
        Assert.Equal(T(TouchPhase.Ended, 8, 9), seen[3]);
        // The button still held after focus came back is not a new press.
        Assert.Null(seen[4]);
        Assert.Null(seen[5]);
    }

    [Fact]
    public void AButtonAlreadyHeldWhenThePointerComesInIsNotAPress()
    {
        // The button is down from the first poll, outside the window, so coming inside at polls 1
        // and 2 starts nothing. The release at poll 3 is needed before poll 4 can count as a
        // press.
        var seen = Run(new Poll(true, -5, 5, Inside: false), new Poll(true, 5, 5), new Poll(true, 9, 5), new Poll(false, 9, 5), new Poll(true, 9, 5), new Poll(true, 9, 5));
        Assert.Equal([null, null, null, null, T(TouchPhase.Began, 9, 5), T(TouchPhase.Stationary, 9, 5)], seen);
    }

    [Fact]
    public void APressOutsideTheWindowIsIgnored()
    {
        // Here the press itself is seen, going from up to down outside the window, and dragging it
        // inside at poll 2 still makes no touch.
        var seen = Run(new Poll(false, -5, 5, Inside: false), new Poll(true, -5, 5, Inside: false), new Poll(true, 5, 5), new Poll(false, 5, 5));
        Assert.All(seen, Assert.Null);
    }

    [Fact]
    public void AQuickTapWithinOnePollIntervalIsStillSeenWhenPolledDown()
    {
        // Down and up on consecutive polls: Began, then Ended the next frame.
        var seen = Run(new Poll(false, 1, 1), new Poll(true, 1, 1), new Poll(false, 1, 1), new Poll(false, 1, 1));
        Assert.Equal([null, T(TouchPhase.Began, 1, 1), T(TouchPhase.Ended, 1, 1), null], seen);
    }

    [Fact]
    public void WithNoButtonHeldThePointerIsReportedWhereItMovesAndForgottenWhenItLeaves()
    {
        var host = new HeadlessHost();
        var tracker = new PointerTracker();
        var input = host.Scene.Input;
        var positions = new List<Vector2?>();
        var touches = 0;
        // Poll 3 leaves the window and poll 5 loses focus while inside it; both must clear the
        // position. Poll 4 lies between them to show that coming back restores it.
        foreach (var p in new[] { new Poll(false, 10, 10), new Poll(false, 40, 12), new Poll(false, 40, 12), new Poll(false, -3, 12, Inside: false), new Poll(false, 50, 60), new Poll(false, 55, 60, FocusLost: true) })
        {
            tracker.Poll(input, p.Down, new Vector2(p.X, p.Y), p.Inside, p.FocusLost);
            host.Step();
            positions.Add(input.PointerPosition);
            // Summed over the frames, so a touch in any one of them makes the total differ from 0.
            touches += input.DeviceTouchCount;
        }
        Assert.Equal([new Vector2(10, 10), new Vector2(40, 12), new Vector2(40, 12), null, new Vector2(50, 60), null], positions);
        // Hovering is never a touch.
        Assert.Equal(0, touches);
    }
}
