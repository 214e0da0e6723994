namespace Calmora.Platform;

/// <summary>
/// Keeps the scene's running routines and resumes them at the two points of the frame where
/// waits end: after the per-frame updates, and after drawing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> running = [];
    private readonly FrameClock clock;
    private bool inEndOfFrame;

    internal RoutineScheduler(FrameClock clock) => this.clock = clock;

    public int Count => running.Count;

    internal void Start(Routine routine)
    {
        // The first step runs inside the starting call.
        if (routine.Step(clock, inEndOfFrame)) running.Add(routine);
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in running)
        {
            if (r.Owner == owner && r.Name == name) r.Stop();
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running)
        {
            if (r.Owner == owner) r.Stop();
        }
    }

    /// <summary>
    /// Clock seconds until a routine is next resumed: 0 when one waits for the next frame, the
    /// end of a frame or a routine that has ended; the time left of the shortest timed wait
    /// otherwise; infinity when none waits. A routine waiting for another that is still running
    /// counts through that one.
    /// </summary>
    public double NextDueSeconds()
    {
        var soonest = double.PositiveInfinity;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsFinished) continue;
            switch (r.Wait)
            {
                case Routine.WaitKind.Seconds:
                    soonest = Math.Min(soonest, clock.TimeLeft(r.WaitStart, r.WaitLength));
                    break;
                case Routine.WaitKind.Other when r.WaitingFor is { IsFinished: false }:
                    break;
                default:
                    return 0;
            }
        }
        return soonest;
    }

    /// <summary>Resumes routines waiting for a frame, for seconds or for another routine.</summary>
    internal void ResumeAfterUpdates() => Resume(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void ResumeAtEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        inEndOfFrame = endOfFrame;
        try
        {
            // Routines started during this pass are appended beyond n and wait for a later pass.
            var n = running.Count;
            for (var i = 0; i < n; i++)
            {
                var r = running[i];
                if (r.IsFinished) continue;
                var due = endOfFrame ? r.IsDueAtEndOfFrame(clock) : r.IsDueInUpdatePhase(clock);
                if (due) r.Step(clock, endOfFrame);
            }
        }
        finally
        {
            inEndOfFrame = false;
            running.RemoveAll(static r => r.IsFinished);
        }
    }
}
