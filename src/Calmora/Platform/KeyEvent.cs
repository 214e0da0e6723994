namespace Calmora.Platform;

/// <summary>One scripted key change: seconds of the frame clock since start, the key, and whether it went down.</summary>
public readonly record struct KeyEvent
{
    public readonly float t;
    public readonly Key key;
    public readonly bool down;

    public KeyEvent(float t, Key key, bool down)
    {
        this.t = t;
        this.key = key;
        this.down = down;
    }
}
