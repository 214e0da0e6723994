using System.Numerics;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Turns one poll of the mouse per frame into the pointer events of touch 0. Only the left
/// button counts. A press begins only when the button goes down over the window (a button
/// already held when the pointer comes in is not a press); it ends when the button is released
/// (anywhere, even outside the window) or when the window loses focus, so that no drag is left
/// hanging. While no button is held, the pointer's moves over the window are reported as
/// positions without a touch, and its leaving the window as such, so that what lies under the
/// mouse can show it is pressable.
/// </summary>
internal sealed class PointerTracker
{
    /// <summary>A press (Down) or release of the left button seen as it happened, between two polls.</summary>
    public readonly record struct ButtonChange(bool Down, Vector2 Position, bool InsideWindow);

    private bool pressed;
    private Vector2 last;

    // Where the pointer was last reported while no button was held; null while it is outside.
    private Vector2? hover;

    // The button's state at the previous poll; held at start-up counts as already down.
    private bool buttonWasDown = true;

    public bool IsPressed => pressed;

    /// <summary>Reads one poll and queues what changed into <paramref name="input"/>.</summary>
    /// <param name="leftButtonDown">The left button's state, wherever the pointer is.</param>
    /// <param name="position">The pointer in window pixels (top-left origin); may lie outside the window.</param>
    /// <param name="insideWindow">Whether the pointer is over the window's client area.</param>
    /// <param name="focusLost">Whether the window lost focus since the previous poll.</param>
    /// <param name="changes">
    /// The left button's presses and releases since the previous poll, in order, where the host
    /// sees them: a click shorter than a frame, which the button's state at the two polls would
    /// miss, still becomes a press and a release (the scene sees them in frames of their own).
    /// </param>
    public void Poll(Input input, bool leftButtonDown, Vector2 position, bool insideWindow, bool focusLost, ReadOnlySpan<ButtonChange> changes = default)
    {
        foreach (var change in changes)
        {
            if (change.Down)
            {
                if (!pressed && !buttonWasDown && change.InsideWindow && !focusLost)
                {
                    pressed = true;
                    last = change.Position;
                    input.Push(PointerAction.Down, change.Position);
                }
                buttonWasDown = true;
            }
            else
            {
                if (pressed)
                {
                    pressed = false;
                    if (change.Position != last) input.Push(PointerAction.Move, change.Position);
                    last = change.Position;
                    input.Push(PointerAction.Up, change.Position);
                }
                buttonWasDown = false;
            }
        }
        var wentDown = leftButtonDown && !buttonWasDown;
        buttonWasDown = leftButtonDown;
        if (!pressed)
        {
            if (wentDown && insideWindow && !focusLost)
            {
                pressed = true;
                last = position;
                hover = position;
                input.Push(PointerAction.Down, position);
                return;
            }
            Hover(input, position, insideWindow && !focusLost);
            return;
        }
        if (focusLost)
        {
            pressed = false;
            input.Push(PointerAction.Up, last);
            return;
        }
        if (!leftButtonDown)
        {
            pressed = false;
            if (position != last) input.Push(PointerAction.Move, position);
            last = position;
            input.Push(PointerAction.Up, position);
            return;
        }
        if (position != last)
        {
            last = position;
            input.Push(PointerAction.Move, position);
        }
        hover = position;
    }

    /// <summary>No button held: the pointer over the window is reported where it moved to, and once when it leaves.</summary>
    private void Hover(Input input, Vector2 position, bool over)
    {
        if (over)
        {
            if (hover == position) return;
            hover = position;
            input.Push(PointerAction.Move, position);
            return;
        }
        if (hover is null) return;
        hover = null;
        input.PointerLeft();
    }
}
