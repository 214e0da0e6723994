using Calmora.Platform;

namespace Calmora.Desktop.Session;

/// <summary>
/// Feeds recorded pointer events and key changes into a windowed scene's input, each in the
/// first frame whose clock reading is at or after its time (headless runs schedule them on their
/// host instead).
/// </summary>
internal sealed class ReplayFeeder : Component
{
    private IReadOnlyList<InputEvent> events = [];
    private IReadOnlyList<KeyEvent> keys = [];
    private int next;
    private int nextKey;

    public void Play(IReadOnlyList<InputEvent> recorded, IReadOnlyList<KeyEvent>? recordedKeys = null)
    {
        events = recorded;
        keys = recordedKeys ?? [];
        next = 0;
        nextKey = 0;
    }

    public bool Finished => next >= events.Count && nextKey >= keys.Count;

    protected internal override void Update()
    {
        // Input is read at the start of a frame, so events are queued one frame ahead: those
        // due by the next frame's clock reading, assuming it comes one frame delta later.
        var due = Clock.Time + Clock.DeltaTime + 1e-6f;
        while (next < events.Count && events[next].t <= due)
        {
            var e = events[next++];
            Scene.Input.Push(e.action, e.position);
        }
        while (nextKey < keys.Count && keys[nextKey].t <= due)
        {
            var k = keys[nextKey++];
            Scene.Input.PushKey(k.key, k.down);
        }
    }
}
