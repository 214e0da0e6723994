namespace Calmora.Platform;

/// <summary>What a host reports of the pointer: pressed, moved, released or cancelled at a pixel.</summary>
public enum PointerAction
{
    Down,
    Move,
    Up,
    Cancel,

    /// <summary>The mouse wheel turned: the event's position holds no place, its y the notches turned (positive away from the player).</summary>
    Wheel,
}
