using Calmora.Platform;

namespace Calmora.Tests.Platform;

/// <summary>
/// A headless scene paced as the window paces it: at each frame's drawing point the pacer
/// decides whether the frame is drawn, a frame whose picture (<see cref="DrawnPicture"/>, out
/// of view left out) is the one shown is not, and a drawn frame "shows" its picture. A frame left undrawn whose picture differs from the one shown
/// is a change the window would never show: it is kept in <see cref="Missed"/>. The clock stays
/// the fixed 60 fps one; whether the window could rest after each frame is recorded too.
/// </summary>
internal sealed class PacedRun
{
    public PacedRun(HeadlessHost host)
    {
        Host = host;
        Pacer = new FramePacer(host.Scene);
        var previous = host.Draw;
        host.Draw = () =>
        {
            previous?.Invoke();
            AtDrawingPoint();
        };
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public FramePacer Pacer { get; }

    /// <summary>The picture of the last drawn frame: what the window shows.</summary>
    public string Shown { get; private set; } = "";

    /// <summary>The frame count of the last drawn frame.</summary>
    public long LastDrawnFrame { get; private set; } = -1;

    public int Drawn { get; private set; }

    /// <summary>Frames after which the window would have rested (waited instead of running at 60 a second).</summary>
    public int Rests { get; private set; }

    /// <summary>The seconds the pacer allowed to rest after the last frame.</summary>
    public double LastRest { get; private set; }

    /// <summary>Undrawn frames whose picture was not the one shown, with the first difference.</summary>
    public List<string> Missed { get; } = [];

    private void AtDrawingPoint()
    {
        if (Pacer.ShouldDraw)
        {
            // As the window's renderer does: a frame whose picture is the one shown is not drawn.
            var picture = DrawnPicture.Of(Scene);
            if (!Pacer.IsPictureLost && picture == Shown)
            {
                Pacer.SameAsShown();
                return;
            }
            Shown = picture;
            Pacer.Drawn();
            Drawn++;
            LastDrawnFrame = Scene.Clock.FrameCount;
            return;
        }
        // A paused or minimised window shows its picture still, on purpose.
        if (Pacer.Minimised || Pacer.Paused) return;
        var now = DrawnPicture.Of(Scene);
        if (now != Shown)
        {
            Missed.Add($"frame {Scene.Clock.FrameCount} (t {Scene.Clock.Time:0.000}): {DrawnPicture.FirstDifference(Shown, now)}");
        }
    }

    public void Step()
    {
        Host.Step();
        LastRest = Pacer.RestSeconds(Host.FrameTime);
        if (LastRest > 0) Rests++;
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    public void RunFor(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds * Host.FrameRate - 1e-4);
        Steps(frames);
    }

    /// <summary>Starts counting draws and rests afresh.</summary>
    public void ResetCounts()
    {
        Drawn = 0;
        Rests = 0;
    }
}
