using System.Numerics;

namespace Calmora.Platform;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch as the game sees it in a frame: positions in window pixels, top-left origin.</summary>
public readonly record struct Touch
{
    public readonly int fingerId;
    public readonly TouchPhase phase;
    public readonly Vector2 position;
    public readonly Vector2 deltaPosition;

    public Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition)
    {
        this.fingerId = fingerId;
        this.phase = phase;
        this.position = position;
        this.deltaPosition = deltaPosition;
    }
}

/// <summary>What a host reports of the pointer: pressed, moved, released or cancelled at a pixel.</summary>
public enum PointerAction
{
    Down,
    Move,
    Up,
    Cancel,
}

/// <summary>
/// Touch input. The host queues pointer events as they arrive; at the start of each frame the
/// queue is turned into touch 0's phase, position and movement. A press and a release never share
/// a frame: each change of phase gets a frame of its own, so a quick tap is still seen as Began,
/// then Ended.
/// </summary>
public sealed class Input
{
    private readonly Queue<(PointerAction action, Vector2 position)> queue = new();
    private bool pressed;
    private bool endedLastFrame;
    private Vector2 position;
    private Vector2 previous;
    private TouchPhase phase;

    /// <summary>Touches this frame: 1 while touch 0 is down or in its last (Ended) frame, else 0.</summary>
    public int TouchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no such touch this frame");
        return new Touch(0, phase, position, position - previous);
    }

    /// <summary>Queues a pointer event for the next frame.</summary>
    public void Push(PointerAction action, Vector2 at)
    {
        queue.Enqueue((action, at));
        PointerPosition = at;
    }

    public bool IsPressed => pressed;

    /// <summary>
    /// Where the host last reported the pointer, pressed or not (window pixels, top-left origin),
    /// so that what lies under the mouse can show it is pressable; null before any report and
    /// after <see cref="PointerLeft"/>. A move while no button is held reports it without a touch.
    /// </summary>
    public Vector2? PointerPosition { get; private set; }

    /// <summary>The host reports that the pointer left the window.</summary>
    public void PointerLeft() => PointerPosition = null;

    internal void BeginFrame()
    {
        previous = position;
        if (endedLastFrame)
        {
            endedLastFrame = false;
            TouchCount = 0;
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
                if (moved || TouchCount != 0) break;
                queue.Dequeue();
                pressed = true;
                previous = at;
                position = at;
                phase = TouchPhase.Began;
                TouchCount = 1;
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
            TouchCount = 1;
            return;
        }
        if (pressed)
        {
            phase = position != previous ? TouchPhase.Moved : TouchPhase.Stationary;
            TouchCount = 1;
        }
    }
}
