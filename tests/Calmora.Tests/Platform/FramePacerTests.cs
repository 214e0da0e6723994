/*
 * Checks the pacer's two answers, whether this frame is to be drawn and how long the host may wait
 * before the next. Most tests build a Paced world, run it for half a second so that it settles,
 * reset the counts, make a change, and then read the draws, rests and shown picture from its
 * PacedRun. Others drive FramePacer, HeadlessHost or FrameClock directly to pin down due times and
 * clock smoothing. The routines and components at the end supply changes that go on frame by
 * frame.
 */
using System.Collections;
using System.Numerics;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Tests.Platform;

/// <summary>
/// The window's pacing on the fixed clock: a frame is drawn when, and only when, its picture
/// differs from the one shown (or the picture was lost); a settled scene draws nothing and lets
/// the host rest; timed routines, tweens and rumbles bring the full rate back in time.
/// </summary>
public sealed class FramePacerTests
{
    private static readonly Color red = Color.FromHex("#E63946");
    private static readonly Sprite disc = Sprite.Solid("disc", 8, 8, 8f);

    /// <summary>A world of each drawn thing with a tween runner, a button on the canvas, and its pacing.</summary>
    private sealed class Paced
    {
        public Paced()
        {
            Silkoly.Init(World.Scene);
            Owner = new SceneObject(World.Scene, "owner").AddComponent<Host>();
            Button = World.Image.SceneObject.AddComponent<Button>();
            // Places the button under the canvas centre, which is where TapButton presses; moving
            // it away would make the tap miss.
            World.Rect.AnchoredPosition = new Vector2(0f, 0f);
            World.Rect.SizeDelta = new Vector2(300f, 200f);
            Run = new PacedRun(World.Host);
        }

        /// <summary>
        /// The initialiser runs before the constructor's body, which therefore finds the world
        /// already built.
        /// </summary>
        public DrawnChangesTests.World World { get; } = new();

        public Scene Scene => World.Scene;

        public PacedRun Run { get; }

        public Host Owner { get; }

        public Button Button { get; }

        /// <summary>Presses and releases at the button's centre, a frame each.</summary>
        public void TapButton()
        {
            var centre = World.Canvas.CanvasToScreen(World.Canvas.Size / 2f);
            World.Host.Down(centre.X, centre.Y);
            // A frame between press and release lets the scene see each in a frame of its own.
            Run.Step();
            World.Host.Up(centre.X, centre.Y);
            Run.Step();
        }
    }

    [Fact]
    public void ASettledSceneDrawsItsFirstFramesThenNoneForASecondAndLetsTheHostRest()
    {
        var p = new Paced();
        // One step more than the settle frames, so the count below also shows that the extra step
        // drew nothing.
        p.Run.Steps(FramePacer.SettleFrames + 1);
        Assert.Equal(FramePacer.SettleFrames, p.Run.Drawn);
        p.Run.ResetCounts();

        p.Run.RunFor(1f);

        Assert.Equal(0, p.Run.Drawn);
        // One second is 60 steps, so the host was let rest in each one of them.
        Assert.Equal(60, p.Run.Rests);
        // Nothing waits: the host waits for input alone, with no polling step.
        Assert.Equal(double.PositiveInfinity, p.Run.LastRest);
        Assert.Empty(p.Run.Missed);
    }

    [Fact]
    public void AClickWithinOneFrameKeepsTheFullRateUntilTheSceneHasSeenItsReleaseAndItsEnd()
    {
        var p = new Paced();
        p.Run.RunFor(0.5f);
        // Pressed and released between two frames: the scene sees them in frames of their own.
        p.World.Host.Down(100f, 100f);
        p.World.Host.Up(100f, 100f);
        p.Run.Step();
        Assert.Equal(TouchPhase.Began, p.Scene.Input.GetDeviceTouch(0).phase);
        // No rest yet: the release is still queued and needs a frame of its own.
        Assert.Equal(0, p.Run.LastRest);
        p.Run.Step();
        Assert.Equal(TouchPhase.Ended, p.Scene.Input.GetDeviceTouch(0).phase);
        // Still no rest, as an ended touch stays in the input for this frame and one more frame
        // must clear it.
        Assert.Equal(0, p.Run.LastRest);
        p.Run.Step();
        Assert.Equal(0, p.Scene.Input.DeviceTouchCount);
        Assert.Equal(double.PositiveInfinity, p.Run.LastRest);
    }

    /// <summary>
    /// Each entry starts a change on a settled world and may step some frames itself. The theory
    /// then runs 1.5 seconds, so a new entry must finish well within that time and must leave a
    /// picture different from the one before it. The longest here ends after 0.6 seconds.
    /// </summary>
    private static readonly Dictionary<string, Action<Paced>> kinds = new()
    {
        ["a tween's end"] = p => p.World.Holder.SilkoMove(new Vector3(2f, 1f, 0f), 0.3f, Silkoly.EaseType.EaseInOut),
        ["a toggle's colour"] = p =>
        {
            p.Button.AddListener(() => p.World.Image.Color = p.World.Image.Color == red ? Color.White : red);
            p.TapButton();
        },
        ["a resize"] = p => p.Scene.Screen.Width = 720,
        ["a text changed by a delayed call"] = p => p.Owner.Invoke(() => p.World.Text.Content = "Calm", 0.5f),
        ["a drag"] = p =>
        {
            p.World.Holder.AddComponent<FollowTouch>();
            p.World.Host.Down(100f, 100f);
            p.Run.Step();
            for (var i = 1; i <= 10; i++)
            {
                p.World.Host.Move(100f + 8f * i, 100f);
                // Steps once per move, because moves queued together reach the scene as a single
                // one. The touch goes from 100 to 180 in ten moves of 8.
                p.Run.Step();
            }
            // The release stays queued and is seen in the first frame the theory runs.
            p.World.Host.Up(180f, 100f);
        },
        ["a fade of a material and an image"] = p =>
        {
            // Two overlapping changes: the material fades from 0 to 0.4 seconds, the image from
            // 0.2 to 0.6 after its delay, so the picture goes on changing after the first one
            // ends.
            p.Owner.StartRoutine(FadeMaterial(p.World.Material, p.World.Scene.Clock, 0.4f));
            p.World.Image.SilkoColorAlpha(0f, 0.4f, Silkoly.EaseType.Linear, 0.2f);
        },
        ["a mask swapped at the end of a frame"] = p => p.Owner.StartRoutine(AtEndOfFrame(() => p.World.Mask.Sprite = disc)),
        ["a gradient's fade"] = p => p.Owner.StartRoutine(FadeGradient(p.World.Line.ColorGradient, 0.3f, p.World.Scene.Clock)),
    };

    public static TheoryData<string> Kinds => new(kinds.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindOfChangeIsShownInTheFrameItHappensAndTheSceneSettlesAgain(string kind)
    {
        var p = new Paced();
        p.Run.RunFor(0.5f);
        var before = p.Run.Shown;

        kinds[kind](p);
        p.Run.RunFor(1.5f);

        Assert.Empty(p.Run.Missed);
        Assert.NotEqual(before, p.Run.Shown);
        // Compares the last picture shown with one written from the scene now, so the final step
        // of the change must have been drawn too.
        Assert.Equal(DrawnPicture.Of(p.Scene), p.Run.Shown);
        p.Run.ResetCounts();
        // Once the change is over, a whole second must pass without a draw and with a rest in each
        // frame.
        p.Run.RunFor(1f);
        Assert.Equal(0, p.Run.Drawn);
        Assert.Equal(60, p.Run.Rests);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2.35f)]
    public void AHostRestingAsAllowedRunsADelayedCallInTheFrameTheFullRateWould(float delay)
    {
        // The host waits what the pacer allows (its frames then last that long) and runs at 60
        // frames a second otherwise; the call must come in the first frame at or after its time.
        var scene = new Scene();
        var pacer = new FramePacer(scene);
        var owner = new SceneObject(scene, "owner").AddComponent<Host>();
        const double frame = 1.0 / 60;
        // The first frame counts as drawn whatever the pacer says, and the delay is measured from
        // the clock after it.
        scene.Step(frame, pacer.Drawn);
        float? calledAt = null;
        owner.Invoke(() => calledAt = scene.Clock.Time, delay);
        var start = scene.Clock.Time;
        var steps = 0;
        var rested = false;
        // The cap ends the loop if the call never comes; calledAt is then still null and the first
        // assertion fails.
        while (calledAt is null && steps < 1000)
        {
            var rest = pacer.RestSeconds(frame);
            // A rest above zero becomes the length of the frame, as if the host had slept that
            // long; zero means an ordinary frame of 1/60 second.
            scene.Step(rest > 0 ? rest : frame, () => { if (pacer.ShouldDraw) pacer.Drawn(); }, afterRest: rested);
            rested = rest > 0;
            steps++;
        }

        Assert.NotNull(calledAt);
        // Never early and at most one frame late, with a small allowance for float time: a delay
        // of 0.5 must land between 0.4999 and about 0.5168.
        Assert.InRange(calledAt.Value - start, delay - 1e-4f, delay + (float)frame + 1e-4f);
        // Fewer than half the frames of the full rate: for 0.5 seconds that rate takes 30 frames,
        // so the loop must manage in under 15.
        Assert.True(steps < delay * 60 / 2, $"{steps} frames for {delay} s: the host did not rest");
    }

    [Fact]
    public void TweensWaitingOutTheirDelayAndRumblesKeepTheFullRateButChangeNoPicture()
    {
        var p = new Paced();
        p.Run.RunFor(0.5f);
        p.World.Holder.SilkoMove(new Vector3(1f, 0f, 0f), 0.2f, Silkoly.EaseType.Linear, 0.5f);
        p.Run.ResetCounts();
        // Ends before the tween's delay of 0.5 seconds is over, so nothing has moved yet, but the
        // host must keep stepping to start it on time.
        p.Run.RunFor(0.45f);
        Assert.Equal(0, p.Run.Rests);
        Assert.Equal(0, p.Run.Drawn);

        var motors = new CountingMotors();
        var haptics = p.Owner.SceneObject.AddComponent<RumbleHaptics>();
        haptics.motors = motors;
        // Lets the tween finish first, so that only the rumble can hold the full rate in the
        // counts below.
        p.Run.RunFor(1f);
        haptics.Success();
        p.Run.ResetCounts();
        p.Run.RunFor(0.4f);
        Assert.Equal(0, p.Run.Rests);
        Assert.Equal(5, motors.Writes);
        p.Run.RunFor(0.1f);
        // Writes is not cleared by ResetCounts, so this is a single further write in the last 0.1
        // seconds.
        Assert.Equal(6, motors.Writes);
    }

    [Fact]
    public void APausedWindowDrawsOnlyALostPictureAndItsChangesLetTheHostRest()
    {
        var p = new Paced();
        p.Run.RunFor(0.5f);
        p.Run.Pacer.Paused = true;
        p.Run.ResetCounts();
        // Changes the scene in each frame, so only the pause can explain the missing draws.
        p.World.Holder.AddComponent<Spin>();
        p.Run.RunFor(1f);
        Assert.Equal(0, p.Run.Drawn);
        Assert.Equal(60, p.Run.Rests);

        // A lost picture must be drawn even while paused, but once only.
        p.Run.Pacer.PictureLost();
        p.Run.Step();
        Assert.Equal(1, p.Run.Drawn);

        p.Run.Pacer.Paused = false;
        p.Run.ResetCounts();
        p.Run.RunFor(0.5f);
        // Half a second is 30 frames, and with the pause lifted each turn of the object is drawn
        // again.
        Assert.Equal(30, p.Run.Drawn);
        Assert.Equal(0, p.Run.Rests);
    }

    [Fact]
    public void AMinimisedWindowDrawsNothingEvenWhenItsPictureIsLostUntilItIsShownAgain()
    {
        var p = new Paced();
        p.Run.RunFor(0.5f);
        p.Run.Pacer.Minimised = true;
        p.Run.ResetCounts();
        p.World.Text.Content = "Calm";
        // Both a change and a loss are now pending, and either would call for a draw if the window
        // were not minimised.
        p.Run.Pacer.PictureLost();
        p.Run.RunFor(1f);
        Assert.Equal(0, p.Run.Drawn);

        p.Run.Pacer.Minimised = false;
        p.Run.Step();
        // One draw settles both: it shows the new text and replaces the lost picture.
        Assert.Equal(1, p.Run.Drawn);
        Assert.Equal(DrawnPicture.Of(p.Scene), p.Run.Shown);
    }

    [Fact]
    public void AChangeWhoseDrawingIsThePictureShownDrawsNothingAndLetsTheHostRest()
    {
        var p = new Paced();
        p.Run.RunFor(0.5f);
        // Turning every frame, far outside the camera's view: the renderer leaves it out.
        var away = new SceneObject(p.Scene, "away");
        away.LocalPosition = new Vector3(100f, 0f, 0f);
        away.AddComponent<SpriteRenderer>().Sprite = disc;
        away.AddComponent<Spin>();
        p.Run.ResetCounts();

        p.Run.RunFor(1f);

        Assert.Equal(0, p.Run.Drawn);
        // The object's angle changes in each frame, so it is the comparison of pictures, not the
        // mere presence of a change, that decides about drawing and resting.
        Assert.Equal(60, p.Run.Rests);
        Assert.False(p.Run.Pacer.ShouldDraw);
    }

    /// <summary>
    /// A routine's wait and the seconds until it is due. A wait for the next frame or for the end
    /// of the frame counts as due at once.
    /// </summary>
    public static TheoryData<string, object?, double> Waits => new()
    {
        { "next frame", null, 0.0 },
        { "end of frame", WaitEndOfFrame.Instance, 0.0 },
        { "seconds", new WaitSeconds(0.75f), 0.75 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void TheNextDueTimeIsTheSoonestRoutineWait(string name, object? wait, double due)
    {
        var host = new HeadlessHost();
        var owner = new SceneObject(host.Scene, "owner").AddComponent<Host>();
        // Gives the new component its first update; until then the scene would be due at once and
        // hide the routines' times.
        host.Step();
        Assert.Equal(double.PositiveInfinity, host.Scene.NextDueSeconds());

        owner.StartRoutine(Yield(wait));
        Assert.True(Math.Abs(host.Scene.NextDueSeconds() - due) < 1e-4, $"{name}: {host.Scene.NextDueSeconds()}");

        // Neither addition may move the due time: 3 seconds is later than each wait in the table,
        // and a routine that waits for another has no time of its own.
        var waiting = owner.StartRoutine(Yield(new WaitSeconds(3f)));
        owner.StartRoutine(Yield(waiting));
        Assert.True(Math.Abs(host.Scene.NextDueSeconds() - due) < 1e-4, $"{name} beside a routine waiting for another");
    }

    [Fact]
    public void AComponentWaitingForItsFirstUpdateIsDueAtOnce()
    {
        var host = new HeadlessHost();
        host.Step();
        new SceneObject(host.Scene, "late").AddComponent<Host>();
        // Zero rather than infinity, or a resting host would leave the new component without its
        // first update until some input came.
        Assert.Equal(0, host.Scene.NextDueSeconds());
        host.Step();
        Assert.Equal(double.PositiveInfinity, host.Scene.NextDueSeconds());
    }

    [Fact]
    public void AFrameAfterARestLeavesTheSmoothedDeltaAtThePaceOfTheFrames()
    {
        var clock = new FrameClock();
        // Thirty equal frames bring the smoothed delta to the pace of the frames before the rest.
        for (var i = 0; i < 30; i++) clock.Advance(1.0 / 60);
        var smooth = clock.SmoothDeltaTime;
        clock.Advance(0.1, afterRest: true);
        // The long frame still counts in full as elapsed time; only the smoothing leaves it out.
        Assert.Equal(0.1f, clock.DeltaTime);
        Assert.Equal(smooth, clock.SmoothDeltaTime);
        clock.Advance(1.0 / 60);
        Assert.Equal(smooth, clock.SmoothDeltaTime, 5);
    }

    private static IEnumerator Yield(object? wait)
    {
        yield return wait;
    }

    private static IEnumerator AtEndOfFrame(Action action)
    {
        yield return WaitEndOfFrame.Instance;
        action();
    }

    /// <summary>Fades a material's two colours out frame by frame, as the splash does.</summary>
    private static IEnumerator FadeMaterial(Material material, FrameClock clock, float seconds)
    {
        // Alpha falls with the share of time gone: 0.1 seconds into a fade of 0.4 it is 0.75.
        var start = clock.Time;
        while (clock.Time - start < seconds)
        {
            var alpha = 1f - (clock.Time - start) / seconds;
            material.SetColor(Material.TopColor, red.WithAlpha(alpha));
            material.SetColor(Material.BottomColor, Color.White.WithAlpha(alpha));
            yield return null;
        }
        // The loop ends before it can write an alpha of zero, so without these last two writes the
        // material would stay faintly visible.
        material.SetColor(Material.TopColor, red.WithAlpha(0f));
        material.SetColor(Material.BottomColor, Color.White.WithAlpha(0f));
    }

    /// <summary>Moves a gradient's keys to red frame by frame, as the background does.</summary>
    private static IEnumerator FadeGradient(Gradient gradient, float seconds, FrameClock clock)
    {
        var start = clock.Time;
        // Read once, so that each frame blends from the starting colour and not from the result of
        // the frame before. Only key 0 is written.
        var top = gradient.Keys[0].color;
        while (clock.Time - start <= seconds)
        {
            gradient.SetKeyColor(0, Color.Lerp(top, red, (clock.Time - start) / seconds));
            yield return null;
        }
    }

    /// <summary>Puts its object under touch 0 while there is one.</summary>
    private sealed class FollowTouch : Component
    {
        protected internal override void Update()
        {
            // Without a touch or a camera the object stays where it was last put, so it does not
            // jump on release.
            if (Scene.Input.TouchCount == 0 || Scene.MainCamera is not { } camera) return;
            SceneObject.LocalPosition = camera.ScreenToWorldPoint(Scene.Input.GetTouch(0).position);
        }
    }

    /// <summary>Turns its object a little every frame.</summary>
    private sealed class Spin : Component
    {
        protected internal override void Update() => SceneObject.LocalAngle += 1f;
    }

    private sealed class CountingMotors : IRumbleMotors
    {
        public int Writes { get; private set; }

        public bool IsConnected => true;

        /// <summary>
        /// Counts calls whatever their strengths, so a repeated equal value is counted too.
        /// </summary>
        public void SetMotors(float low, float high) => Writes++;
    }
}
