using Calmora.Platform;

namespace Calmora.Desktop.Session;

/// <summary>Prints the state at chosen frame-clock times in a window run (--dump-at), at the end of the first frame at or past each.</summary>
internal sealed class TimedDumps : Component
{
    public IReadOnlyList<float> times = [];
    public Action write = static () => { };
    private int next;

    // A window at rest runs no frames until something is due: a timed wait for each dump time
    // makes its frame come.
    protected override void Start() => StartRoutine(WakeAtEachTime());

    private System.Collections.IEnumerator WakeAtEachTime()
    {
        foreach (var time in times)
        {
            var left = time - Clock.Time;
            if (left > 0f) yield return new WaitSeconds(left);
        }
    }

    protected internal override void Update()
    {
        if (next >= times.Count || Clock.Time < times[next] - 1e-4f) return;
        StartRoutine(AtEndOfFrame());
    }

    private System.Collections.IEnumerator AtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        while (next < times.Count && Clock.Time >= times[next] - 1e-4f)
        {
            next++;
            write();
        }
    }
}
