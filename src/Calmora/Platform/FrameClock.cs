namespace Calmora.Platform;

/// <summary>
/// The frame clock: one reading per frame, advanced by the host before the frame's updates run.
/// Game time is accumulated in double precision and handed out in single precision, so that a
/// fixed-rate run reads exactly frame / rate.
/// </summary>
public sealed class FrameClock
{
    private double elapsed;
    private long frame;

    /// <summary>Game time in seconds since start; the same value for every read within a frame.</summary>
    public float Time { get; private set; }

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
