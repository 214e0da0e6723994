using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Work a window's start leaves until its first frame is on screen: what that frame does not
/// show (the sounds' decoding, say) would only slow the engine's own start beside it, each busy
/// worker taking from the window's thread. The window's host registers one in the scene's state
/// before the scene is built and runs it once the first frame is presented; where no host
/// registered one (a run without a window), work starts at once.
/// </summary>
internal sealed class FirstFrameWork
{
    private readonly List<Action> waiting = [];
    private bool shown;

    /// <summary>Starts <paramref name="work"/> once the first frame of <paramref name="scene"/> is on screen, or now when no window waits for one (or it is already shown).</summary>
    public static void Start(Scene scene, Action work)
    {
        if (scene.State.Find<FirstFrameWork>() is not { } later)
        {
            work();
            return;
        }
        lock (later.waiting)
        {
            if (!later.shown)
            {
                later.waiting.Add(work);
                return;
            }
        }
        work();
    }

    /// <summary>The first frame is on screen: starts what waited for it, in the order it was asked for.</summary>
    public void Shown()
    {
        Action[] due;
        lock (waiting)
        {
            if (shown) return;
            shown = true;
            due = [.. waiting];
            waiting.Clear();
        }
        foreach (var work in due) work();
    }
}
