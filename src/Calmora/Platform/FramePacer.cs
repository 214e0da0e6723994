namespace Calmora.Platform;

/// <summary>
/// Paces a window's frames by what its scene does, so that a screen at rest costs the machine
/// as little as it costs the player. A frame is drawn only when something drawn has changed
/// since the picture last shown (<see cref="Scene.DrawnVersion"/>) and the drawing is not the
/// picture shown after all (<see cref="SameAsShown"/>), or when the window lost its picture
/// (its first frames, a resize, being uncovered: drawn for <see cref="SettleFrames"/> frames);
/// otherwise the window keeps showing what it shows. While nothing new is drawn and nothing is
/// due, the host may also wait between frames (<see cref="RestSeconds"/>): until a frame before
/// the earliest timed routine ends its wait, or for good when none waits, and input (or work
/// ending off the frame thread, <see cref="Scene.WakeHost"/>) wakes it at once. There is no
/// polling step: a settled scene costs no wake-up at all. None of this touches the scene's own
/// clock or order: a host that never rests runs it exactly as before.
/// </summary>
public sealed class FramePacer(Scene scene)
{
    /// <summary>
    /// Frames drawn whatever changed after the window got or changed its picture: a window system
    /// may hand the first frame after a new size a surface of the old one (so it shows shifted or
    /// cut), and only the frame after it shows as drawn.
    /// </summary>
    public const int SettleFrames = 3;

    private long shownVersion;
    private int lostFrames = SettleFrames;
    private long drawnFrame = -1;

    /// <summary>
    /// True while the game is paused (the window lost focus): the picture stands still, so
    /// changes to the drawing are not drawn and do not keep the host at its full rate; only a
    /// lost picture is drawn again. Sound, rumble and timed routines still keep the full rate.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>True while the window is minimised or hidden: nothing can be seen, so nothing is drawn.</summary>
    public bool Minimised { get; set; }

    /// <summary>
    /// The window's picture is gone or stale whatever the scene did (shown again, resized,
    /// uncovered): the next <paramref name="frames"/> frames that may be drawn are.
    /// </summary>
    public void PictureLost(int frames = SettleFrames) => lostFrames = Math.Max(lostFrames, frames);

    /// <summary>Whether the window's picture is lost, so that the frame must be drawn even if it would look as the last one.</summary>
    public bool IsPictureLost => lostFrames > 0;

    /// <summary>Whether the frame being run is to be drawn, asked at its drawing point.</summary>
    public bool ShouldDraw => !Minimised && (lostFrames > 0 || (!Paused && scene.DrawnVersion != shownVersion));

    /// <summary>The frame was drawn and will be shown: the picture is now the scene's at this count.</summary>
    public void Drawn()
    {
        shownVersion = scene.DrawnVersion;
        if (lostFrames > 0) lostFrames--;
        drawnFrame = scene.Clock.FrameCount;
    }

    /// <summary>
    /// The frame's drawing turned out exactly the picture shown (what changed is out of view or
    /// changed back): nothing is drawn, and the changes so far count as shown.
    /// </summary>
    public void SameAsShown() => shownVersion = scene.DrawnVersion;

    /// <summary>
    /// After a frame, how many seconds the host may wait before the next one, waking early for
    /// input; 0 keeps the full rate. The full rate holds while frames with something new are
    /// drawn or something is yet to be drawn, while something asked to stay awake
    /// (<see cref="Scene.KeepAwake"/>), while a component waits for its first update or a routine
    /// for the next frame, and from a frame before a timed routine's wait ends, so that it
    /// resumes in the same frame as at the full rate. With no routine waiting it is infinity:
    /// the host waits for input alone.
    /// </summary>
    /// <param name="frameSeconds">The length of a frame at the full rate.</param>
    public double RestSeconds(double frameSeconds)
    {
        if (scene.KeptAwakeInLastStep) return 0;
        if (ShouldDraw || (!Paused && !Minimised && drawnFrame == scene.Clock.FrameCount)) return 0;
        var rest = scene.NextDueSeconds() - frameSeconds;
        return rest < frameSeconds ? 0 : rest;
    }
}
