using Calmora.Platform;

namespace Calmora.Desktop.Session;

/// <summary>
/// Records touch 0 as the game sees it, one event per change (press, each frame it moved,
/// release, cancel) at the frame clock's time, and each key press (Control and Shift as flags
/// of the key pressed with them, not as presses of their own), and writes the session as JSON
/// lines that a replay feeds back. The file is rewritten when the app goes to the background
/// and when the recorder is destroyed.
/// </summary>
internal sealed class InputRecorder : Component
{
    private readonly List<InputEvent> pointer = [];
    private readonly List<KeyPress> keys = [];

    /// <summary>Where the session is written.</summary>
    public string path = "";

    public IReadOnlyList<InputEvent> Events => pointer;

    public IReadOnlyList<KeyPress> KeyPresses => keys;

    protected internal override void Update()
    {
        var input = Scene.Input;
        RecordKeys(input);
        if (input.WheelDelta != 0f) pointer.Add(new InputEvent(Clock.Time, PointerAction.Wheel, new System.Numerics.Vector2(0f, input.WheelDelta)));
        if (input.DeviceTouchCount == 0) return;
        var touch = input.GetDeviceTouch(0);
        var action = touch.phase switch
        {
            TouchPhase.Began => PointerAction.Down,
            TouchPhase.Moved => PointerAction.Move,
            TouchPhase.Ended => PointerAction.Up,
            TouchPhase.Canceled => PointerAction.Cancel,
            _ => (PointerAction?)null,
        };
        if (action is { } a) pointer.Add(new InputEvent(Clock.Time, a, touch.position));
    }

    private void RecordKeys(Input input)
    {
        for (var key = Key.Escape; key <= Key.D9; key++)
        {
            if (key is Key.Shift or Key.Control || !input.GetDeviceKeyDown(key)) continue;
            keys.Add(new KeyPress(Clock.Time, key, input.GetDeviceModifier(Key.Control), input.GetDeviceModifier(Key.Shift)));
        }
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnDestroy() => Save();

    /// <summary>Writes the session so far; a disk that refuses is logged.</summary>
    public void Save()
    {
        if (path.Length == 0) return;
        try
        {
            InputRecording.Write(path, pointer, keys);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the input recording {path}: {e.Message}");
        }
    }
}
