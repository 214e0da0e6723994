/*
 * Drives an iterator one step at a time, turning each value it yields into a wait. Step records
 * the kind of wait with its frame, start time or awaited routine; the scheduler then asks the due
 * check of the current frame phase before it steps again. Stopping only sets a flag, by which the
 * scheduler skips the routine and later drops it.
 */
using System.Collections;

namespace Calmora.Platform;

/// <summary>A running timed routine.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        EndOfFrame,
        Other,
    }

    private readonly IEnumerator steps;

    internal Routine(Component owner, string? name, IEnumerator steps)
    {
        Owner = owner;
        Name = name;
        this.steps = steps;
    }

    public Component Owner { get; }

    public string? Name { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsFinished { get; private set; }

    internal WaitKind Wait { get; private set; }

    /// <summary>
    /// The earliest frame to resume in; a timed wait leaves the old value here, so it means nothing
    /// while Wait is Seconds.
    /// </summary>
    internal long ResumeFrame { get; private set; }

    internal double WaitStart { get; private set; }

    internal float WaitLength { get; private set; }

    internal Routine? WaitingFor { get; private set; }

    public void Stop() => IsFinished = true;

    /// <summary>Runs one step; returns false when the routine has ended.</summary>
    internal bool Step(FrameClock clock, bool inEndOfFramePhase)
    {
        if (IsFinished) return false;
        bool more;
        try
        {
            more = steps.MoveNext();
        }
        catch
        {
            // Marked before rethrowing, so the scheduler's cleanup removes the routine instead of
            // stepping a failed iterator again.
            IsFinished = true;
            throw;
        }
        // The flag is checked again because the step may have stopped its own routine; what it
        // yielded is then ignored.
        if (!more || IsFinished)
        {
            IsFinished = true;
            return false;
        }
        var frame = clock.FrameCount;
        WaitingFor = null;
        switch (steps.Current)
        {
            case null:
                Wait = WaitKind.NextFrame;
                ResumeFrame = frame + 1;
                break;
            case WaitSeconds w:
                Wait = WaitKind.Seconds;
                WaitStart = clock.PreciseTime;
                WaitLength = w.Seconds;
                break;
            case WaitEndOfFrame:
                Wait = WaitKind.EndOfFrame;
                // Yielded during the updates of frame 10, the wait ends after drawing frame 10;
                // yielded in the end-of-frame phase, it ends in frame 11.
                ResumeFrame = inEndOfFramePhase ? frame + 1 : frame;
                break;
            case Routine other:
                Wait = WaitKind.Other;
                WaitingFor = other;
                // Waiting on a routine that has already finished still takes until the next frame.
                ResumeFrame = frame + 1;
                break;
            default:
                // Any other value waits one frame, like null.
                Wait = WaitKind.NextFrame;
                ResumeFrame = frame + 1;
                break;
        }
        return true;
    }

    /// <summary>Whether the wait has ended by the routine phase of the current frame.</summary>
    internal bool IsDueInUpdatePhase(FrameClock clock) => Wait switch
    {
        WaitKind.NextFrame => clock.FrameCount >= ResumeFrame,
        WaitKind.Seconds => clock.HasPassed(WaitStart, WaitLength),
        WaitKind.Other => clock.FrameCount >= ResumeFrame && (WaitingFor?.IsFinished ?? true),
        _ => false,
    };

    internal bool IsDueAtEndOfFrame(FrameClock clock) => Wait == WaitKind.EndOfFrame && clock.FrameCount >= ResumeFrame;
}
