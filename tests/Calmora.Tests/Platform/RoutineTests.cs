/*
 * Checks when scene routines resume, stepping a headless host one fixed 1/60 s frame at a time and
 * reading the result from a log. Test routines write a tag, a step number and the frame count, so
 * each expected list pins both the order and the frame of every resume. The first class covers
 * waits, stopping, nesting, delayed calls and the clock, while the second sets a tween against a
 * wait of equal length. Expected frames follow from seconds times 60, so changing the frame rate
 * or the order of passes within a frame breaks them.
 */
using System.Collections;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Tests.Platform;

public sealed class RoutineTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the scene, frame count and log start
    /// afresh and frame numbers can be written as absolutes.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];
    private readonly Host owner;

    public RoutineTests()
    {
        owner = new SceneObject(host.Scene, "owner").AddComponent<Host>();
    }

    /// <summary>
    /// Logs once before the first wait and once after each, so n waits give n + 1 lines. Pass at
    /// least two nulls or a non-null wait: a lone null would become the params array itself, and
    /// reading its length would throw.
    /// </summary>
    private IEnumerator Steps(string tag, params object?[] waits)
    {
        log.Add($"{tag}:0@{host.Scene.Clock.FrameCount}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"{tag}:{i + 1}@{host.Scene.Clock.FrameCount}");
        }
    }

    [Fact]
    public void FirstStepRunsInsideTheStartingCallThenOneFramePerNull()
    {
        owner.StartRoutine(Steps("r", null, null));
        Assert.Equal(["r:0@0"], log);
        // One step more than the two waits need, to show that the finished routine adds nothing
        // and leaves the scene's list.
        host.Steps(3);
        Assert.Equal(["r:0@0", "r:1@1", "r:2@2"], log);
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    /// <summary>
    /// The frame is seconds times 60: 0.3 s gives 18. A zero wait still costs one frame, as the
    /// routine resumes in frame 1 and not inside the starting call.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0.3f, 18)]
    [InlineData(0f, 1)]
    public void WaitSecondsResumesAtTheFirstFrameAtOrAfterTheTime(float seconds, int frame)
    {
        owner.StartRoutine(Steps("w", new WaitSeconds(seconds)));
        host.Steps(frame - 1);
        Assert.Single(log);
        host.Step();
        Assert.Equal($"w:1@{frame}", log[^1]);
    }

    [Fact]
    public void FrameOrderIsUpdatesThenRoutinesThenDrawThenEndOfFrame()
    {
        var probe = new SceneObject(host.Scene, "probe").AddComponent(new Probe { LogLines = log });
        // Uses up the probe's first-frame calls, so that the frame checked below holds only its
        // update.
        host.Step();
        log.Clear();
        owner.StartRoutine(Loop("routine", null));
        owner.StartRoutine(Loop("end", WaitEndOfFrame.Instance));
        log.Clear();
        host.Draw = () => log.Add("draw");
        host.Step();
        Assert.Equal(["p.Update@2", "routine", "draw", "end"], log);
        Assert.NotNull(probe);
    }

    /// <summary>
    /// Never ends, and logs only after a wait, so starting it writes nothing.
    /// </summary>
    private IEnumerator Loop(string tag, object? wait)
    {
        while (true)
        {
            yield return wait;
            log.Add(tag);
        }
    }

    [Fact]
    public void EndOfFrameWaitStartedDuringUpdatesResumesInTheSameFrame()
    {
        host.Step();
        owner.StartRoutine(Steps("e", WaitEndOfFrame.Instance, WaitEndOfFrame.Instance));
        host.Steps(2);
        // The second wait is yielded during the end of frame 2, yet resumes in frame 3: one end of
        // frame serves one wait.
        Assert.Equal(["e:0@1", "e:1@2", "e:2@3"], log);
    }

    [Fact]
    public void StopByNameStopsEveryCopyOfThatNameOnly()
    {
        owner.StartRoutine("blink", Loop("a", null));
        owner.StartRoutine("blink", Loop("b", null));
        owner.StartRoutine("other", Loop("c", null));
        var elsewhere = new SceneObject(host.Scene, "elsewhere").AddComponent<Host>();
        // Same name on another component: it must survive, since stopping by name reaches only the
        // routines of the component it is called on.
        elsewhere.StartRoutine("blink", Loop("d", null));
        host.Step();
        log.Clear();
        owner.StopRoutine("blink");
        host.Step();
        Assert.Equal(["c", "d"], log);
    }

    [Fact]
    public void DeactivatingTheObjectEndsItsRoutines()
    {
        owner.StartRoutine(Loop("a", null));
        host.Step();
        owner.SceneObject.SetActive(false);
        // Reactivating must not revive the routine, which was ended and not merely suspended.
        owner.SceneObject.SetActive(true);
        log.Clear();
        host.Steps(2);
        Assert.Empty(log);
        Assert.Throws<InvalidOperationException>(() =>
        {
            owner.SceneObject.SetActive(false);
            owner.StartRoutine(Loop("b", null));
        });
    }

    [Fact]
    public void RoutineCanWaitForAnotherRoutine()
    {
        var inner = owner.StartRoutine(Steps("inner", new WaitSeconds(0.1f)));
        owner.StartRoutine(Steps("outer", inner));
        host.Steps(10);
        // The outer routine resumes in the frame its inner one finishes, 0.1 × 60 = 6, with no
        // extra frame lost.
        Assert.Equal(["inner:0@0", "outer:0@0", "inner:1@6", "outer:1@6"], log);
    }

    [Fact]
    public void InvokeCallsOnceAfterTheDelay()
    {
        var calls = 0;
        owner.Invoke(() => calls++, 0.25f);
        // The delay falls due at frame 15 (0.25 × 60); the ten steps after it would expose a
        // repeated call.
        host.Steps(14);
        Assert.Equal(0, calls);
        host.Steps(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ClockReadsFrameOverRateOnTheFixedClock()
    {
        host.Steps(90);
        Assert.Equal(1.5f, host.Scene.Clock.Time);
        Assert.Equal(1f / 60f, host.Scene.Clock.DeltaTime);
        Assert.Equal(1f / 60f, host.Scene.Clock.SmoothDeltaTime, 6);
        Assert.Equal(90, host.Scene.Clock.FrameCount);
    }
}

/// <summary>
/// Skipping a level relies on the frame order: a 0.3 s tween completes in the update pass before
/// a 0.3 s wait started in the same frame resumes.
/// </summary>
public sealed class SkipOrderingTests
{
    [Fact]
    public void TweenOfSameLengthCompletesBeforeTheWaitResumes()
    {
        var host = new HeadlessHost();
        Silkoly.Init(host.Scene);
        var owner = new SceneObject(host.Scene, "controller").AddComponent<Host>();
        var block = new SceneObject(host.Scene, "block");
        host.Steps(7);
        var tweenDone = false;
        long tweenFrame = 0;
        // Null until the wait resumes, so the assertion fails both if it never resumes and if it
        // resumes before the tween completes.
        var seenAtResume = (bool?)null;
        long resumeFrame = 0;
        block.SilkoScale(System.Numerics.Vector3.Zero, 0.3f, Silkoly.EaseType.EaseInOut, 0f, () =>
        {
            tweenDone = true;
            tweenFrame = host.Scene.Clock.FrameCount;
        });
        owner.StartRoutine(Wait());
        host.Steps(30);
        Assert.True(seenAtResume);
        Assert.Equal(tweenFrame, resumeFrame);
        Assert.Equal(7 + 18, resumeFrame);

        IEnumerator Wait()
        {
            yield return new WaitSeconds(0.3f);
            seenAtResume = tweenDone;
            resumeFrame = host.Scene.Clock.FrameCount;
        }
    }
}
