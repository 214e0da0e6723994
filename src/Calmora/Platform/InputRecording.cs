using System.Globalization;
using System.Numerics;
using System.Text.Json;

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

/// <summary>
/// One recorded key press: seconds of the frame clock since start, the key, and whether Control
/// and Shift were held with it. It stands for a press and a release: the modifiers and the key
/// go down in the first frame at or after its time, and come up in the next.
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

    /// <summary>The key changes of the press, in order: the modifiers and the key down, then the key and the modifiers up.</summary>
    public IEnumerable<KeyEvent> Events()
    {
        if (ctrl) yield return new KeyEvent(t, Key.Control, down: true);
        if (shift) yield return new KeyEvent(t, Key.Shift, down: true);
        yield return new KeyEvent(t, key, down: true);
        yield return new KeyEvent(t, key, down: false);
        if (shift) yield return new KeyEvent(t, Key.Shift, down: false);
        if (ctrl) yield return new KeyEvent(t, Key.Control, down: false);
    }
}

/// <summary>A recorded session: its pointer events and its key presses, each in time order.</summary>
public sealed class InputSession
{
    public List<InputEvent> Pointer { get; } = [];

    public List<KeyPress> Keys { get; } = [];

    /// <summary>The time of the last event of either kind; 0 for an empty session.</summary>
    public float LastTime => Math.Max(Pointer.Count > 0 ? Pointer[^1].t : 0f, Keys.Count > 0 ? Keys[^1].t : 0f);

    /// <summary>Every key change of the presses, in time order (a press and its release share the press's time).</summary>
    public List<KeyEvent> KeyEvents() => Keys.SelectMany(k => k.Events()).ToList();
}

/// <summary>
/// Reads and writes input sessions as JSON lines. A pointer line is
/// {"t": 1.50, "phase": "down", "x": 270, "y": 540}, phase one of down, move, up (and cancel),
/// pixels with the origin at the window's top-left. A key line is
/// {"t": 2.5, "phase": "key", "key": "Z", "ctrl": true, "shift": false}: one press and release of
/// a key named as the desktop's keys are (Z, Y, H, Left, Right, Up, Down, Space, Enter, Escape,
/// Tab, Back, the letters), with Control and Shift held when their flags say so (both
/// optional, false when left out). Lines of both kinds are in one time order.
/// </summary>
public static class InputRecording
{
    /// <summary>The pointer events of a session file (its key lines are read and checked, then left out).</summary>
    public static List<InputEvent> Read(string path) => ReadSession(path).Pointer;

    /// <summary>A session file, pointer events and key presses.</summary>
    /// <exception cref="DataAssetException">The file cannot be read, a line is not an event, or the events are out of time order.</exception>
    public static InputSession ReadSession(string path)
    {
        var session = new InputSession();
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException(path, $"the replay cannot be read ({e.Message})", e);
        }
        var last = 0f;
        var count = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            float t;
            try
            {
                if (TryParseKeyLine(line, out var press))
                {
                    session.Keys.Add(press);
                    t = press.t;
                }
                else
                {
                    var e = ParseLine(line);
                    session.Pointer.Add(e);
                    t = e.t;
                }
            }
            catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                throw new DataAssetException(path, $"line {i + 1}: {e.Message}", e);
            }
            count++;
            if (count > 1 && t < last) throw new DataAssetException(path, $"events are not in time order (event {count} at t={t})");
            last = t;
        }
        return session;
    }

    /// <summary>A pointer line.</summary>
    public static InputEvent ParseLine(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("each line must be a JSON object");
        var t = root.GetProperty("t").GetSingle();
        var phase = root.GetProperty("phase").GetString();
        var action = phase switch
        {
            "down" => PointerAction.Down,
            "move" => PointerAction.Move,
            "up" => PointerAction.Up,
            "cancel" => PointerAction.Cancel,
            _ => throw new FormatException($"unknown phase \"{phase}\" (down, move, up or key)"),
        };
        var x = root.GetProperty("x").GetSingle();
        var y = root.GetProperty("y").GetSingle();
        if (!float.IsFinite(t) || t < 0f || !float.IsFinite(x) || !float.IsFinite(y)) throw new FormatException("t, x and y must be finite and t not negative");
        return new InputEvent(t, action, new Vector2(x, y));
    }

    /// <summary>Reads a key line; false for a line of another phase (a pointer line).</summary>
    /// <exception cref="FormatException">The line has phase "key" but no key the game reads, a bad flag or a bad time.</exception>
    public static bool TryParseKeyLine(string line, out KeyPress press)
    {
        press = default;
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("each line must be a JSON object");
        if (!root.TryGetProperty("phase", out var phase) || phase.ValueKind != JsonValueKind.String || phase.GetString() != "key") return false;
        var t = root.GetProperty("t").GetSingle();
        if (!float.IsFinite(t) || t < 0f) throw new FormatException("t must be finite and not negative");
        var name = root.GetProperty("key").GetString();
        var key = KeyOfName(name) ?? throw new FormatException($"unknown key \"{name}\" (a letter, Left, Right, Up, Down, Space, Enter, Escape, Tab or Back; Control and Shift are the flags \"ctrl\" and \"shift\")");
        press = new KeyPress(t, key, Flag(root, "ctrl"), Flag(root, "shift"));
        return true;
    }

    /// <summary>The game's key for a desktop key name (Back for Backspace); none for modifiers and keys the game does not read.</summary>
    public static Key? KeyOfName(string? name) => name switch
    {
        null or "" => null,
        "Back" => Key.Backspace,
        "Escape" => Key.Escape,
        "Tab" => Key.Tab,
        "Enter" => Key.Enter,
        "Space" => Key.Space,
        "Left" => Key.Left,
        "Right" => Key.Right,
        "Up" => Key.Up,
        "Down" => Key.Down,
        { Length: 1 } when name[0] is >= 'A' and <= 'Z' => Key.A + (name[0] - 'A'),
        _ => null,
    };

    /// <summary>The desktop name of a key, as key lines write it.</summary>
    public static string NameOfKey(Key key) => key == Key.Backspace ? "Back" : key.ToString();

    public static string FormatLine(InputEvent e)
    {
        var phase = e.action switch
        {
            PointerAction.Down => "down",
            PointerAction.Move => "move",
            PointerAction.Up => "up",
            _ => "cancel",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {e.t:0.000}, \"phase\": \"{phase}\", \"x\": {e.position.X:0.#}, \"y\": {e.position.Y:0.#}}}");
    }

    public static string FormatLine(KeyPress press) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"t\": {press.t:0.000}, \"phase\": \"key\", \"key\": \"{NameOfKey(press.key)}\", \"ctrl\": {(press.ctrl ? "true" : "false")}, \"shift\": {(press.shift ? "true" : "false")}}}");

    public static void Write(string path, IEnumerable<InputEvent> events)
    {
        File.WriteAllLines(path, events.Select(FormatLine));
    }

    /// <summary>Writes a session, pointer and key lines merged in time order (a pointer event first at equal times).</summary>
    public static void Write(string path, InputSession session)
    {
        var lines = new List<string>(session.Pointer.Count + session.Keys.Count);
        int p = 0, k = 0;
        while (p < session.Pointer.Count || k < session.Keys.Count)
        {
            if (k >= session.Keys.Count || (p < session.Pointer.Count && session.Pointer[p].t <= session.Keys[k].t)) lines.Add(FormatLine(session.Pointer[p++]));
            else lines.Add(FormatLine(session.Keys[k++]));
        }
        File.WriteAllLines(path, lines);
    }

    private static bool Flag(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value)) return false;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"\"{name}\" must be true or false"),
        };
    }
}
