namespace Calmora.Platform;

/// <summary>
/// One key press as a recording keeps it: seconds of the frame clock since start, the key, and
/// whether Control and Shift were held with it. It stands for a press and a release.
/// </summary>
public readonly record struct KeyPress
{
    public readonly float t;
    public readonly Key key;
    public readonly bool ctrl;
    public readonly bool shift;

    public KeyPress(float t, Key key, bool ctrl = false, bool shift = false)
    {
        this.t = t;
        this.key = key;
        this.ctrl = ctrl;
        this.shift = shift;
    }

    /// <summary>The key changes of the press, in order: Control, Shift and the key down, then the key, Shift and Control up.</summary>
    public IEnumerable<KeyEvent> Events()
    {
        var withCtrl = ctrl && key != Key.Control;
        var withShift = shift && key != Key.Shift;
        if (withCtrl) yield return new KeyEvent(t, Key.Control, down: true);
        if (withShift) yield return new KeyEvent(t, Key.Shift, down: true);
        yield return new KeyEvent(t, key, down: true);
        yield return new KeyEvent(t, key, down: false);
        if (withShift) yield return new KeyEvent(t, Key.Shift, down: false);
        if (withCtrl) yield return new KeyEvent(t, Key.Control, down: false);
    }
}
