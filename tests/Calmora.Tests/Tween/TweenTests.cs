/*
 * Checks the tween library by stepping a headless scene frame by frame and comparing what the
 * tweens wrote with values worked out by hand. xUnit builds a new instance of the class for each
 * test, so every test starts with its own host, a runner on that host's scene and one target
 * object, and frame counts start afresh. A test starts tweens through the Silko extension calls,
 * advances the clock with the host's step methods, then reads the target, the tween or the
 * runner's list. The default host makes 60 frames a second, so 0.1 s is 6 frames. Step counts
 * often run past the end of a tween on purpose.
 */
using System.Numerics;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Tests.Tween;

public sealed class TweenTests
{
    private const Silkoly.EaseType InOut = Silkoly.EaseType.EaseInOut;
    private readonly HeadlessHost host = new();
    private readonly Silkoly runner;
    private readonly SceneObject target;

    /// <summary>
    /// The runner has to be set up on the scene before a test starts a tween, since a Silko call on
    /// a scene without one throws.
    /// </summary>
    public TweenTests()
    {
        runner = Silkoly.Init(host.Scene);
        target = new SceneObject(host.Scene, "target");
    }

    /// <summary>
    /// The expected values follow from quadratic curves. EaseIn is t², so 0.5 gives 0.25, and
    /// EaseOut is 1 - (1 - t)², so 0.5 gives 0.75. EaseInOut is 2t² up to the middle, so 0.25 gives
    /// 0.125, and mirrors that after it, so 0.75 gives 1 - 2 · 0.25² = 0.875. The value 9 names no
    /// ease type and must fall back to the linear curve.
    /// </summary>
    [Theory]
    [InlineData(Silkoly.EaseType.EaseInOut, 0.25f, 0.125f)]
    [InlineData(Silkoly.EaseType.EaseInOut, 0.5f, 0.5f)]
    [InlineData(Silkoly.EaseType.EaseInOut, 0.75f, 0.875f)]
    [InlineData(Silkoly.EaseType.EaseOut, 0.5f, 0.75f)]
    [InlineData(Silkoly.EaseType.EaseIn, 0.5f, 0.25f)]
    [InlineData(Silkoly.EaseType.Linear, 0.3f, 0.3f)]
    [InlineData((Silkoly.EaseType)9, 0.3f, 0.3f)]
    [InlineData(Silkoly.EaseType.EaseInOut, 0f, 0f)]
    [InlineData(Silkoly.EaseType.EaseOut, 0f, 0f)]
    public void EasingCurves(Silkoly.EaseType ease, float t, float expected)
    {
        Assert.Equal(expected, Equations.GetValue(t, ease), 6);
    }

    [Fact]
    public void StartDelayHoldsThenTheTweenRunsAndCompletesOnTime()
    {
        target.LocalPosition = new Vector3(0f, 0f, 0f);
        var completedAt = -1L;
        // The start value is captured by this call and not when the delay ends, which is why the
        // position is overwritten right after it.
        target.SilkoMove(new Vector3(3f, 0f, 0f), 0.3f, Silkoly.EaseType.Linear, 0.3f, () => completedAt = host.Scene.Clock.FrameCount);
        target.LocalPosition = new Vector3(9f, 9f, 9f);
        // The delay of 0.3 s lasts 18 frames, so after 17 the tween may not have written anything
        // yet.
        host.Steps(17);
        Assert.Equal(new Vector3(9f, 9f, 9f), target.LocalPosition);
        // Frame 19 is at most one frame into the movement, and one frame covers 3 / 18, about
        // 0.17, hence the limit of 0.2.
        host.Steps(2);
        // The captured start value shows as soon as the delay is over.
        Assert.InRange(target.LocalPosition.X, 0f, 0.2f);
        Assert.Equal(0f, target.LocalPosition.Z);
        host.RunUntil(() => completedAt >= 0, 1f);
        // Delay and duration add up to 0.6 s, which is frame 36 counted from the start of the
        // host.
        Assert.Equal(36, completedAt);
        Assert.Equal(new Vector3(3f, 0f, 0f), target.LocalPosition);
    }

    [Fact]
    public void CompletionWritesTheExactGoalThenRunsItsActionOnce()
    {
        var sprite = target.AddComponent(new SpriteRenderer { Color = new Color(1f, 0f, 0f, 1f) });
        var seen = new List<Color>();
        // The action records the colour it sees, so the list proves both that the goal was written
        // before the action ran and, by its length, that it ran once.
        var tween = sprite.SilkoColorAlpha(0f, 0.1f, InOut, 0f, () => seen.Add(sprite.Color));
        // The fade needs 6 frames; the rest would expose a second run of the action.
        host.Steps(20);
        Assert.Equal([new Color(1f, 0f, 0f, 0f)], seen);
        Assert.True(tween.IsTweenComplete);
        Assert.Empty(runner.Tweens);
    }

    [Fact]
    public void AbortLeavesTheLastValueAndNeverCompletes()
    {
        var completed = false;
        var tween = target.SilkoScale(Vector3.Zero, 1f, Silkoly.EaseType.Linear, 0f, () => completed = true);
        // About half of the 60 frames, so the scale stands near 0.5 when the tween is stopped.
        host.Steps(31);
        var half = target.LocalScale;
        tween.AbortTween();
        // A second abort must be harmless.
        tween.AbortTween();
        // Goes well past the frame at which the tween would have ended, so a late write or a late
        // completion would show.
        host.Steps(60);
        Assert.Equal(half, target.LocalScale);
        Assert.InRange(half.X, 0.45f, 0.55f);
        Assert.False(completed);
        Assert.False(tween.IsTweenComplete);
    }

    [Fact]
    public void CompletionMayStartANewTweenOnTheSameTargetFromWhereItEnded()
    {
        target.LocalPosition = Vector3.Zero;
        var positions = new List<float>();
        // The inner call captures its start inside the completion action, when the goal of the
        // first tween is already in place, so it starts from 1 and not from a value just short of
        // it.
        target.SilkoMove(new Vector3(1f, 0f, 0f), 0.1f, Silkoly.EaseType.Linear, 0f, () =>
            target.SilkoMove(new Vector3(2f, 0f, 0f), 0.1f, Silkoly.EaseType.Linear));
        for (var i = 0; i < 16; i++)
        {
            host.Step();
            positions.Add(target.LocalPosition.X);
        }
        // This looks for exactly 1, which works only because completion writes the goal itself and
        // not an eased approximation. IndexOf gives -1 when it is missing, which the next
        // assertion also rejects.
        var firstEnd = positions.IndexOf(1f);
        Assert.True(firstEnd > 0);
        // The next frame is the new tween's first write: from 1 onwards, never back.
        Assert.InRange(positions[firstEnd + 1], 1f, 1.2f);
        Assert.Equal(2f, positions[^1]);
    }

    /// <summary>
    /// Both tweens write each frame, and the last writer shows. The older covers 10 in 30 frames,
    /// so it stands at 2 after 6 frames, where the newer one captures its start, and at 6 after 18.
    /// By then the newer one alone would show 2 - 12 · 12 / 60 = -0.4, so the range around 6 tells
    /// the two apart.
    /// </summary>
    [Fact]
    public void OlderTweenShowsUntilItCompletesThenTheNewerTakesOver()
    {
        target.LocalPosition = Vector3.Zero;
        target.SilkoMove(new Vector3(10f, 0f, 0f), 0.5f, Silkoly.EaseType.Linear);
        host.Steps(6);
        target.SilkoMove(new Vector3(-10f, 0f, 0f), 1f, Silkoly.EaseType.Linear);
        host.Steps(12);
        // The older tween writes last: it is the one that shows, moving towards +10.
        Assert.InRange(target.LocalPosition.X, 5.9f, 6.1f);
        // Frame 31 is just past the older tween's end at frame 30.
        host.Steps(13);
        // Now only the newer one writes, from the start value it captured (about 2).
        Assert.True(target.LocalPosition.X < 2f);
        host.Steps(60);
        Assert.Equal(-10f, target.LocalPosition.X);
    }

    /// <summary>
    /// Both tweens last 6 frames and start together, so they complete in the same pass, and the
    /// order of the list shows the order in which the runner visits them.
    /// </summary>
    [Fact]
    public void SameFrameCompletionsRunNewestFirst()
    {
        var order = new List<string>();
        target.SilkoMove(Vector3.One, 0.1f, InOut, 0f, () => order.Add("old"));
        target.SilkoScale(Vector3.One, 0.1f, InOut, 0f, () => order.Add("new"));
        host.Steps(10);
        Assert.Equal(["new", "old"], order);
    }

    [Fact]
    public void ACompletionActionThatAbortsAnUnvisitedTweenSkipsIt()
    {
        var other = new SceneObject(host.Scene, "other");
        var runs = 0;
        // The victim must be created first: newer tweens are visited first, so the other tween
        // completes and aborts it before the runner reaches it in that pass. Swapped round, the
        // victim would already have completed.
        var victim = other.SilkoMove(Vector3.One, 0.1f, Silkoly.EaseType.Linear, 0f, () => runs++);
        target.SilkoMove(Vector3.One, 0.1f, Silkoly.EaseType.Linear, 0f, () => victim.AbortTween());
        host.Steps(10);
        Assert.Equal(0, runs);
        Assert.False(victim.IsTweenComplete);
    }

    /// <summary>
    /// The delay of 0.05 s is 3 frames: after 2 the action has not run, after 4 it has, with the
    /// goal written although there is no duration to ease over.
    /// </summary>
    [Fact]
    public void ZeroDurationCompletesAtTheFirstPassAfterItsStart()
    {
        var done = 0;
        target.SilkoMove(new Vector3(5f, 0f, 0f), 0f, InOut, 0.05f, () => done++);
        host.Steps(2);
        Assert.Equal(0, done);
        host.Steps(2);
        Assert.Equal(1, done);
        Assert.Equal(5f, target.LocalPosition.X);
    }

    /// <summary>
    /// Positions and scales are tweened in x and y only, and z is written as 0 even where start and
    /// goal both hold another value. Halfway through, EaseInOut gives 0.5, so x and y stand at the
    /// midpoints 2 and 3.
    /// </summary>
    [Fact]
    public void MoveAndScaleWorkInThePlane()
    {
        target.LocalPosition = new Vector3(1f, 2f, 5f);
        target.LocalScale = new Vector3(0.35f, 0.35f, 0.35f);
        target.SilkoMove(new Vector3(3f, 4f, 5f), 1f, InOut);
        target.SilkoScale(new Vector3(0.6f, 0.6f, 0.6f), 1f, InOut);
        host.Steps(30);
        Assert.Equal(2f, target.LocalPosition.X, 2);
        Assert.Equal(3f, target.LocalPosition.Y, 2);
        Assert.Equal(0f, target.LocalPosition.Z);
        host.Steps(40);
        Assert.Equal(new Vector3(3f, 4f, 0f), target.LocalPosition);
        Assert.Equal(new Vector3(0.6f, 0.6f, 0f), target.LocalScale);
    }

    /// <summary>
    /// From 270 degrees to 0 the short way leads up through 315; the long way down would pass 135
    /// at half time.
    /// </summary>
    [Fact]
    public void RotationTurnsTheShortWay()
    {
        target.LocalAngle = 270f;
        target.SilkoRotate(Quaternion.Identity, 1f, Silkoly.EaseType.Linear);
        host.Steps(30);
        Assert.Equal(315f, target.LocalAngle, 1);
        host.Steps(40);
        // The turn may end at 360 and not at 0, so the angle is compared modulo 360.
        Assert.Equal(0f, target.LocalAngle % 360f, 3);
    }

    [Fact]
    public void ColourTweenMovesAlphaTooAndAlphaTweenKeepsTheCapturedHue()
    {
        var a = target.AddComponent(new SpriteRenderer { Color = new Color(1f, 0f, 0f, 1f) });
        var b = new SceneObject(host.Scene, "b").AddComponent(new SpriteRenderer { Color = new Color(1f, 0f, 0f, 1f) });
        a.SilkoColor(new Color(0f, 0f, 1f, 0f), 0.2f, InOut);
        b.SilkoColorAlpha(0.5f, 0.2f, InOut);
        host.Steps(6);
        Assert.InRange(a.Color.a, 0.01f, 0.99f);
        // Recolours the sprite halfway through its fade. The sprite's alpha tween writes the whole
        // colour with the hue captured at its start, so the green is lost and red returns.
        b.Color = new Color(0f, 1f, 0f, b.Color.a);
        host.Steps(20);
        Assert.Equal(new Color(0f, 0f, 1f, 0f), a.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), b.Color);
    }

    /// <summary>
    /// Unlike a sprite's alpha tween, a text's takes the hue it finds at each write, so the green
    /// set during the fade is still there at the end.
    /// </summary>
    [Fact]
    public void ATextsFadeMovesItsAlphaAloneSoThatARecolourWhileItFadesStays()
    {
        var text = target.AddComponent(new Calmora.Platform.Text { Content = "Tap to continue", Color = new Color(1f, 0f, 0f, 0f) });
        var done = false;
        text.SilkoColorAlpha(0.6f, 0.2f, InOut, 0f, () => done = true);
        host.Steps(6);
        Assert.InRange(text.Color.a, 0.01f, 0.59f);
        text.Color = new Color(0f, 1f, 0f, text.Color.a);
        host.Steps(20);
        Assert.True(done);
        Assert.Equal(new Color(0f, 1f, 0f, 0.6f), text.Color);
    }

    [Fact]
    public void UiRectAndImageAndVolumeTweens()
    {
        var rect = target.AddComponent(new UiRect { AnchoredPosition = new Vector2(0f, -1920f), SizeDelta = new Vector2(10f, 10f) });
        var image = target.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0f) });
        var source = target.AddComponent(new AudioSource { Volume = 0.25f });
        rect.SilkoRtMove(Vector2.Zero, 0.3f, InOut);
        rect.SilkoRtSize(new Vector2(100f, 50f), 0.3f, InOut);
        image.SilkoColorAlpha(1f, 0.3f, InOut);
        source.SilkoVolume(0f, 1f, InOut);
        host.Steps(30);
        // The volume has gone half of the way from 0.25 to 0 after 30 of its 60 frames, while the
        // tweens of 0.3 s are already over.
        Assert.Equal(0.125f, source.Volume, 2);
        host.Steps(40);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(new Vector2(100f, 50f), rect.SizeDelta);
        Assert.Equal(1f, image.Color.a);
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void TwoScenesRunIndependentRunnersOnTheirOwnClocks()
    {
        // At 30 frames a second, the 0.4 s of the mover's tween are 12 frames of this host,
        // against 24 of the other.
        var other = new HeadlessHost(frameRate: 30);
        var otherRunner = Silkoly.Init(other.Scene);
        Assert.NotSame(runner, otherRunner);
        var mover = new SceneObject(other.Scene, "mover");
        host.Steps(60);
        // Made while this scene's clock reads 1 s and the other's 0: the other's clock times it.
        var done = false;
        mover.SilkoMove(new Vector3(4f, 0f, 0f), 0.4f, Silkoly.EaseType.Linear, 0f, () => done = true);
        target.SilkoMove(new Vector3(4f, 0f, 0f), 1f, Silkoly.EaseType.Linear);
        Assert.Single(otherRunner.Tweens);
        Assert.Single(runner.Tweens);
        Assert.Same(otherRunner, Silkoly.Of(mover.Scene));

        host.Steps(30);
        Assert.Equal(2f, target.LocalPosition.X, 3);
        // Stepping one host must leave the other scene's tween where it is; the check after the
        // other host's steps proves the reverse.
        Assert.Equal(0f, mover.LocalPosition.X);
        other.Steps(6);
        Assert.Equal(2f, mover.LocalPosition.X, 3);
        Assert.Equal(2f, target.LocalPosition.X, 3);
        other.Steps(7);
        Assert.True(done);
        Assert.Equal(4f, mover.LocalPosition.X);
        Assert.Empty(otherRunner.Tweens);
        Assert.Single(runner.Tweens);
    }

    /// <summary>
    /// A second Init must hand back the existing runner and add no second object to the scene. Half
    /// of a one-second tween after 30 frames shows that its pace is unchanged.
    /// </summary>
    [Fact]
    public void StartingTheRunnerTwiceKeepsOneRunnerAdvancingOncePerFrame()
    {
        Assert.Same(runner, Silkoly.Init(host.Scene));
        Assert.Single(host.Scene.Objects, o => o.Name == "Silkoly");
        target.SilkoMove(new Vector3(1f, 0f, 0f), 1f, Silkoly.EaseType.Linear);
        host.Steps(30);
        Assert.Equal(0.5f, target.LocalPosition.X, 3);
    }

    /// <summary>
    /// The call must throw and not create a runner on the quiet, nor hand the tween to the runner
    /// of another scene.
    /// </summary>
    [Fact]
    public void ATweenInASceneWithoutARunnerFailsBeforeItStarts()
    {
        var bare = new HeadlessHost();
        var obj = new SceneObject(bare.Scene, "obj");
        Assert.Throws<InvalidOperationException>(() => obj.SilkoMove(Vector3.One, 1f, InOut));
        Assert.Null(Silkoly.Find(bare.Scene));
        Assert.Empty(runner.Tweens);
    }

    /// <summary>
    /// The clock is stepped before each MoveNext, so the first value belongs to t = 1/60. The
    /// numbers fit the curve 6t⁵ - 15t⁴ + 10t³, which gives about 0.000045 there and 0.5 at frame
    /// 30, and not the quadratic EaseInOut, which would give about 0.00056.
    /// </summary>
    [Fact]
    public void TimerKeeperYieldsSixtyOneSmoothedFractionsAtSixtyFps()
    {
        var values = new List<float>();
        var keeper = MyUtils.TimerKeeper(host.Scene.Clock, 1f, isEaseInOut: true);
        while (true)
        {
            host.Step();
            if (!keeper.MoveNext()) break;
            values.Add(keeper.Current);
        }
        Assert.Equal(61, values.Count);
        Assert.Equal(0.000045f, values[0], 6);
        Assert.Equal(0.5f, values[29], 4);
        // The upper limit leaves room for a last value slightly above 1: the curve gives about
        // 1.00005 at t = 61/60.
        Assert.InRange(values[^1], 1f, 1.0001f);
    }
}
