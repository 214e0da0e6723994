namespace Calmora.Platform;

/// <summary>What a host reports of the pointer: pressed, moved, released or cancelled at a pixel.</summary>
public enum PointerAction
{
    Down,
    Move,
    Up,
    Cancel,
}
