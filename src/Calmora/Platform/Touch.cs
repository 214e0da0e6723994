using System.Numerics;

namespace Calmora.Platform;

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
