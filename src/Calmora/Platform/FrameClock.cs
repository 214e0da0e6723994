namespace Calmora.Platform;

/// <summary>
/// The frame clock: one reading per frame, advanced by the host before the frame's updates run.
/// Game time is accumulated in double precision and handed out in single precision, so that a
/// fixed-rate run reads exactly frame / rate.
/// </summary>
/// <remarks>
/// Waits and tweens measure their time on <see cref="PreciseTime"/> and end at the first frame
/// that is <see cref="DUE_TOLERANCE"/> short of their length or past it. In single precision the
/// time between two readings is often a hair short of the frames between them (18 frames from
/// 2.05 s read 0.29999995 s), and a duration such as 0.3f is a hair above its decimal value:
/// compared exactly, a wait that should end on a frame ends on the next, and a chain of waits
/// handing over to each other slips a frame at each link.
/// </remarks>
public sealed class FrameClock
{
    /// <summary>
    /// How far short of its length a wait or a tween may be and still end: a tenth of a
    /// millisecond, far less than a frame, far more than the rounding of a duration or a reading.
    /// </summary>
    public const double DUE_TOLERANCE = 1e-4;

    private double elapsed;
    private long frame;

    /// <summary>Game time in seconds since start; the same value for every read within a frame.</summary>
    public float Time { get; private set; }

    /// <summary>Game time in seconds since start in double precision, as accumulated: what waits and tweens are measured on.</summary>
    public double PreciseTime => elapsed;

    /// <summary>Whether <paramref name="length"/> seconds have passed since <paramref name="start"/> (a <see cref="PreciseTime"/> reading), within <see cref="DUE_TOLERANCE"/>.</summary>
    public bool HasPassed(double start, double length) => elapsed - start >= length - DUE_TOLERANCE;

    /// <summary>Seconds left until <see cref="HasPassed"/> holds: 0 once it does.</summary>
    public double TimeLeft(double start, double length) => Math.Max(0.0, length - DUE_TOLERANCE - (elapsed - start));

    /// <summary>Seconds between the previous frame and this one.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frame delta smoothed over recent frames, so that a single slow frame does not jolt motion.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>The number of frames advanced so far; the first frame is 1.</summary>
    public long FrameCount => frame;

    /// <summary>The frame rate the game asks of its host.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <param name="afterRest">
    /// The frame follows a rest (the host waited with nothing to show): its delta is the rest's
    /// length, not a frame's, and the smoothed delta keeps the pace of the frames before it.
    /// </param>
    public void Advance(double deltaTime, bool afterRest = false)
    {
        if (!(deltaTime >= 0) || double.IsInfinity(deltaTime)) deltaTime = 0;
        frame++;
        elapsed += deltaTime;
        Time = (float)elapsed;
        DeltaTime = (float)deltaTime;
        if (frame == 1) SmoothDeltaTime = DeltaTime;
        else if (!afterRest) SmoothDeltaTime += (DeltaTime - SmoothDeltaTime) * 0.2f;
    }

}
