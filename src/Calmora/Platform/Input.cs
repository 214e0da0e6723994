using System.Numerics;

namespace Calmora.Platform;

/// <summary>
/// The one owner of input. The host queues pointer and key events as they arrive; at the start
/// of each frame the queue becomes touch 0's phase, position and movement and the keys' states.
/// A press and a release never share a frame: each change of phase gets a frame of its own, so a
/// quick tap is still seen as Began, then Ended, and a quick key press as down, then up. Key
/// events keep their order across frames: Ctrl, Z, Z up, Ctrl up give Z down with Ctrl held.
/// <para>
/// Then each touch that begins, and each key that goes down, is offered to the receivers in
/// order (the UI first): one that takes it owns it until it ends. What the scene's components
/// read here (<see cref="TouchCount"/>, <see cref="GetTouch"/>, <see cref="GetKey"/> and the
/// others) is what no receiver took; for them a taken touch or key does not exist. The device's
/// view, whoever owns it, is <see cref="DeviceTouchCount"/> and <see cref="GetDeviceTouch"/>.
/// </para>
/// </summary>
public sealed class Input
{
    private const int KeyCount = (int)Key.D9 + 1;

    private readonly Queue<(PointerAction action, Vector2 position)> queue = new();
    private readonly List<IInputReceiver> receivers = [];
    private bool pressed;
    private bool endedLastFrame;
    private Vector2 position;
    private Vector2 previous;
    private TouchPhase phase;
    private int deviceTouchCount;
    private IInputReceiver? touchOwner;
    // False between the start of a frame and the offer of its input to the receivers, so that
    // nothing is seen before its owner is known.
    private bool routed;
    private float wheelQueued;

    private readonly List<(Key key, bool down)> keyQueue = [];
    private readonly List<Key> changedKeys = [];
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyWentDown = new bool[KeyCount];
    private readonly bool[] keyWentUp = new bool[KeyCount];
    private readonly IInputReceiver?[] keyOwner = new IInputReceiver?[KeyCount];

    // ---- the host's side -------------------------------------------------------------------

    /// <summary>Queues a pointer event for the next frame.</summary>
    public void Push(PointerAction action, Vector2 at)
    {
        if (action == PointerAction.Wheel)
        {
            PushWheel(at.Y);
            return;
        }
        queue.Enqueue((action, at));
        PointerPosition = at;
    }

    /// <summary>
    /// Where the host last reported the pointer, pressed or not (window pixels, top-left origin),
    /// so that what lies under the mouse can show it is pressable; null before any report and
    /// after <see cref="PointerLeft"/>. A move while no button is held reports it without a touch.
    /// </summary>
    public Vector2? PointerPosition { get; private set; }

    /// <summary>The host reports that the pointer left the window.</summary>
    public void PointerLeft() => PointerPosition = null;

    /// <summary>Queues a key going down or up for the next frame; a down while the key is held (a repeat) is ignored.</summary>
    public void PushKey(Key key, bool down)
    {
        if ((uint)key >= KeyCount) throw new ArgumentOutOfRangeException(nameof(key), key, "not a key the game reads");
        keyQueue.Add((key, down));
    }

    /// <summary>Queues a turn of the mouse wheel for the next frame, in notches (positive away from the player).</summary>
    public void PushWheel(float notches)
    {
        if (float.IsFinite(notches)) wheelQueued += notches;
    }

    /// <summary>The notches the mouse wheel turned since the last frame (positive away from the player, which scrolls back up).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Whether the pointer is held on the device, whoever owns its touch.</summary>
    public bool IsPressed => pressed;

    // ---- the owners ------------------------------------------------------------------------

    /// <summary>Puts a receiver behind those already there (the scene puts its UI first).</summary>
    public void AddReceiver(IInputReceiver receiver)
    {
        if (!receivers.Contains(receiver)) receivers.Add(receiver);
    }

    /// <summary>Takes a receiver away; a touch or key it held stays taken until it ends, and reaches no one.</summary>
    public void RemoveReceiver(IInputReceiver receiver) => receivers.Remove(receiver);

    /// <summary>The receiver that owns touch 0 this frame; null when the world has it or there is none.</summary>
    public IInputReceiver? TouchOwner => deviceTouchCount == 0 ? null : touchOwner;

    // ---- the device's view -----------------------------------------------------------------

    /// <summary>Touches on the device this frame, whoever owns them: 1 while touch 0 is down or in its last (Ended) frame, else 0.</summary>
    public int DeviceTouchCount => deviceTouchCount;

    public Touch GetDeviceTouch(int index)
    {
        if (index != 0 || deviceTouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no such touch this frame");
        return new Touch(0, phase, position, position - previous);
    }

    /// <summary>Whether the key is held on the device, whoever owns it.</summary>
    public bool GetDeviceKey(Key key) => keyHeld[(int)key];

    /// <summary>Whether a modifier goes with a key pressed this frame on the device (held, or let go in this frame), whoever owns it.</summary>
    public bool GetDeviceModifier(Key key) => keyHeld[(int)key] || keyWentUp[(int)key];

    /// <summary>Whether the key went down on the device this frame, whoever owns it.</summary>
    public bool GetDeviceKeyDown(Key key) => keyWentDown[(int)key];

    // ---- the world's view: what no receiver took -------------------------------------------

    /// <summary>Touches this frame that no receiver took: 1 while touch 0 is the world's and down or in its last (Ended) frame, else 0.</summary>
    public int TouchCount => deviceTouchCount != 0 && routed && touchOwner is null ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no such touch this frame");
        return new Touch(0, phase, position, position - previous);
    }

    /// <summary>Whether the key is held and no receiver took it.</summary>
    public bool GetKey(Key key) => keyHeld[(int)key] && keyOwner[(int)key] is null;

    /// <summary>
    /// Whether a modifier (Control, Shift) goes with a key pressed this frame: it is held, or it was
    /// let go in this frame (so it was held as the frame began, as when a quick Ctrl+Z lets go of
    /// Control before Z); and no receiver took it.
    /// </summary>
    public bool GetModifier(Key key) => (keyHeld[(int)key] || (routed && keyWentUp[(int)key])) && keyOwner[(int)key] is null;

    /// <summary>Whether the key went down this frame and no receiver took it.</summary>
    public bool GetKeyDown(Key key) => routed && keyWentDown[(int)key] && keyOwner[(int)key] is null;

    /// <summary>Whether the key was released this frame and no receiver had taken it.</summary>
    public bool GetKeyUp(Key key) => routed && keyWentUp[(int)key] && keyOwner[(int)key] is null;

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>
    /// Whether events wait for frames of their own (a release queued with its press, keys
    /// changed twice), or a touch that ended is yet to be cleared: the next frame is due at once.
    /// </summary>
    internal bool HasWork => queue.Count > 0 || keyQueue.Count > 0 || endedLastFrame;

    /// <summary>Turns the queued events into this frame's touch and key states; nobody owns what is new yet.</summary>
    internal void BeginFrame()
    {
        routed = false;
        WheelDelta = wheelQueued;
        wheelQueued = 0f;
        BeginPointerFrame();
        BeginKeyFrame();
    }

    /// <summary>Offers what began this frame to the receivers, front first, and hands later frames to their owners.</summary>
    internal void Route()
    {
        if (routed) return;
        routed = true;
        if (deviceTouchCount != 0)
        {
            var touch = new Touch(0, phase, position, position - previous);
            if (phase == TouchPhase.Began)
            {
                touchOwner = null;
                for (var i = 0; i < receivers.Count; i++)
                {
                    if (!receivers[i].TakeTouch(touch)) continue;
                    touchOwner = receivers[i];
                    break;
                }
            }
            else if (touchOwner is not null && receivers.Contains(touchOwner))
            {
                touchOwner.OnTouch(touch);
            }
        }
        for (var i = 0; i < changedKeys.Count; i++)
        {
            var key = changedKeys[i];
            var k = (int)key;
            if (keyWentDown[k])
            {
                keyOwner[k] = null;
                for (var r = 0; r < receivers.Count; r++)
                {
                    if (!receivers[r].TakeKey(key)) continue;
                    keyOwner[k] = receivers[r];
                    break;
                }
            }
            else if (keyWentUp[k] && keyOwner[k] is { } owner && receivers.Contains(owner))
            {
                owner.OnKeyUp(key);
            }
        }
    }

    private void BeginPointerFrame()
    {
        previous = position;
        if (endedLastFrame)
        {
            endedLastFrame = false;
            deviceTouchCount = 0;
            touchOwner = null;
        }
        var moved = false;
        while (queue.Count > 0)
        {
            var (action, at) = queue.Peek();
            if (action == PointerAction.Down)
            {
                if (pressed)
                {
                    queue.Dequeue();
                    continue;
                }
                // A press waits for a frame of its own when the previous touch ended this frame.
                if (moved || deviceTouchCount != 0) break;
                queue.Dequeue();
                pressed = true;
                previous = at;
                position = at;
                phase = TouchPhase.Began;
                deviceTouchCount = 1;
                return;
            }
            if (!pressed)
            {
                queue.Dequeue();
                continue;
            }
            if (action == PointerAction.Move)
            {
                queue.Dequeue();
                position = at;
                moved = true;
                continue;
            }
            if (moved) break; // let the move be seen before the release
            queue.Dequeue();
            position = at;
            pressed = false;
            endedLastFrame = true;
            phase = action == PointerAction.Up ? TouchPhase.Ended : TouchPhase.Canceled;
            deviceTouchCount = 1;
            return;
        }
        if (pressed)
        {
            phase = position != previous ? TouchPhase.Moved : TouchPhase.Stationary;
            deviceTouchCount = 1;
        }
    }

    private void BeginKeyFrame()
    {
        for (var i = 0; i < changedKeys.Count; i++)
        {
            var k = (int)changedKeys[i];
            keyWentDown[k] = false;
            keyWentUp[k] = false;
        }
        changedKeys.Clear();
        if (keyQueue.Count == 0) return;
        // Each key changes at most once a frame; its later events wait, in order, for the next,
        // and so does every event queued after them, so that no release overtakes a press made
        // before it (Ctrl+Z read as Z alone, had Ctrl's release come in with Z's press).
        var kept = 0;
        for (var i = 0; i < keyQueue.Count; i++)
        {
            var (key, down) = keyQueue[i];
            var k = (int)key;
            if (kept > 0 || keyWentDown[k] || keyWentUp[k])
            {
                keyQueue[kept++] = keyQueue[i];
                continue;
            }
            if (keyHeld[k] == down) continue;
            keyHeld[k] = down;
            if (down) keyWentDown[k] = true;
            else keyWentUp[k] = true;
            changedKeys.Add(key);
        }
        keyQueue.RemoveRange(kept, keyQueue.Count - kept);
    }
}
