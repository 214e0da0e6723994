using System.Numerics;

namespace Calmora.Platform;

/// <summary>One recorded pointer event: seconds of the frame clock since start, the action and a window pixel.</summary>
public readonly record struct InputEvent
{
    public readonly float t;
    public readonly PointerAction action;
    public readonly Vector2 position;

    public InputEvent(float t, PointerAction action, Vector2 position)
    {
        this.t = t;
        this.action = action;
        this.position = position;
    }
}
