using System.Numerics;

namespace Calmora.Platform;

/// <summary>
/// Runs a scene without a window on a fixed clock (60 frames per second unless set), with
/// scripted touch and key input and a settable screen. Tests and tools drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<InputEvent> script = [];
    private readonly List<KeyEvent> keyScript = [];
    private int nextEvent;
    private int nextKeyEvent;

    public HeadlessHost(Scene? scene = null, int width = 540, int height = 1080, float dpi = 96f, int frameRate = 60)
    {
        Scene = scene ?? new Scene();
        Scene.Screen.Width = width;
        Scene.Screen.Height = height;
        Scene.Screen.Dpi = dpi;
        FrameRate = frameRate;
    }

    public Scene Scene { get; }

    public int FrameRate { get; set; }

    public double FrameTime => 1.0 / FrameRate;

    public float Time => Scene.Clock.Time;

    /// <summary>Called each frame at the drawing point (between routines and end-of-frame routines).</summary>
    public Action? Draw { get; set; }

    /// <summary>Queues pointer events to be fed when the clock reaches their time; events of one time keep their order.</summary>
    public void Schedule(IEnumerable<InputEvent> events)
    {
        var later = script.Skip(nextEvent).Concat(events).OrderBy(static e => e.t).ToList();
        script.RemoveRange(nextEvent, script.Count - nextEvent);
        script.AddRange(later);
    }

    /// <summary>Queues key changes to be fed when the clock reaches their time; changes of one time keep their order (a press before its release).</summary>
    public void Schedule(IEnumerable<KeyEvent> events)
    {
        var later = keyScript.Skip(nextKeyEvent).Concat(events).OrderBy(static e => e.t).ToList();
        keyScript.RemoveRange(nextKeyEvent, keyScript.Count - nextKeyEvent);
        keyScript.AddRange(later);
    }

    /// <summary>Queues a recorded session: its pointer events and its key changes.</summary>
    public void Schedule(RecordedInput session)
    {
        Schedule(session.Pointer);
        Schedule(session.Keys);
    }

    public bool ScriptFinished => nextEvent >= script.Count && nextKeyEvent >= keyScript.Count;

    public void Down(float x, float y) => Scene.Input.Push(PointerAction.Down, new Vector2(x, y));

    public void Move(float x, float y) => Scene.Input.Push(PointerAction.Move, new Vector2(x, y));

    public void Up(float x, float y) => Scene.Input.Push(PointerAction.Up, new Vector2(x, y));

    public void KeyDown(Key key) => Scene.Input.PushKey(key, down: true);

    public void KeyUp(Key key) => Scene.Input.PushKey(key, down: false);

    /// <summary>Presses and releases a key; the scene sees it go down in the next frame and up in the one after.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        // Events are delivered in the first frame whose clock reading is at or after their time.
        var frameTime = (float)((Scene.Clock.FrameCount + 1) / (double)FrameRate);
        while (nextEvent < script.Count && script[nextEvent].t <= frameTime + 1e-6f)
        {
            var e = script[nextEvent++];
            Scene.Input.Push(e.action, e.position);
        }
        while (nextKeyEvent < keyScript.Count && keyScript[nextKeyEvent].t <= frameTime + 1e-6f)
        {
            var e = keyScript[nextKeyEvent++];
            Scene.Input.PushKey(e.key, e.down);
        }
        Scene.Step(FrameTime, Draw);
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until the clock has advanced by at least <paramref name="seconds"/>.</summary>
    public void RunFor(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds * FrameRate - 1e-4);
        Steps(Math.Max(frames, 0));
    }

    /// <summary>Runs until the condition holds or the time limit passes; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var limit = Scene.Clock.Time + maxSeconds;
        while (!condition())
        {
            if (Scene.Clock.Time >= limit) return false;
            Step();
        }
        return true;
    }
}
