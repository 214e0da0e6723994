using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Calmora.Platform;

/// <summary>
/// Reads and writes input sessions as JSON lines, t in seconds of the frame clock since start:
/// <list type="bullet">
/// <item>the pointer, {"t": 1.50, "phase": "down", "x": 270, "y": 540}, phase one of down, move,
/// up (and cancel), pixels with the origin at the window's top-left;</item>
/// <item>a key pressed and released, {"t": 2.5, "phase": "key", "key": "Z", "ctrl": true}, named
/// as the desktop engine names keyboard keys (<see cref="InputNames"/>), with "ctrl": true and
/// "shift": true to hold Control and Shift round it (both optional);</item>
/// <item>a gamepad button pressed and released, {"t": 2.5, "phase": "button", "button": "A"},
/// named as the engine names pad buttons; it stands for the key the window makes of it.</item>
/// </list>
/// A press and its release arrive in two frames one after the other.
/// </summary>
public static class InputRecording
{
    /// <summary>The largest recording read: hours of input at one line a frame.</summary>
    public const long MAX_FILE_BYTES = 64L << 20;

    /// <summary>The latest time a recorded line may give, in seconds: a day.</summary>
    public const float MAX_TIME = 24 * 60 * 60;

    /// <summary>The pointer's events of a session (its key and button lines are read and left out).</summary>
    public static List<InputEvent> Read(string path) => ReadSession(path).Pointer;

    /// <summary>A whole session: the pointer's events and the keys' changes.</summary>
    /// <exception cref="DataAssetException">the file cannot be read, a line is malformed, or the lines are out of time order.</exception>
    public static RecordedInput ReadSession(string path)
    {
        var session = new RecordedInput();
        var previous = 0f;
        var count = 0;
        if (!SafeFile.TryRead(path, MAX_FILE_BYTES, out var bytes, out var problem))
        {
            throw new DataAssetException(path, problem is null ? "the replay is missing" : $"the replay cannot be read ({problem})");
        }
        var lines = SafeFile.DecodeText(bytes).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            float t;
            try
            {
                t = ParseInto(line, session);
            }
            catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                throw new DataAssetException(path, $"line {i + 1}: {e.Message}", e);
            }
            count++;
            if (t < previous) throw new DataAssetException(path, $"events are not in time order (event {count} at t={t})");
            previous = t;
        }
        return session;
    }

    /// <summary>One pointer line.</summary>
    /// <exception cref="FormatException">the line is not a pointer event (a key or button line among them).</exception>
    public static InputEvent ParseLine(string line)
    {
        var session = new RecordedInput();
        ParseInto(line, session);
        if (session.Pointer.Count != 1) throw new FormatException("not a pointer event (down, move, up or cancel)");
        return session.Pointer[0];
    }

    /// <summary>Adds one line's events to the session; returns the line's time.</summary>
    private static float ParseInto(string line, RecordedInput session)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("each line must be a JSON object");
        var t = root.GetProperty("t").GetSingle();
        if (!float.IsFinite(t) || t < 0f) throw new FormatException("t must be finite and not negative");
        if (t > MAX_TIME) throw new FormatException($"t is {t.ToString(CultureInfo.InvariantCulture)} s, past the {MAX_TIME.ToString(CultureInfo.InvariantCulture)} s (a day) a recording may last");
        var phase = root.GetProperty("phase").GetString();
        PointerAction action;
        switch (phase)
        {
            case "down":
                action = PointerAction.Down;
                break;
            case "move":
                action = PointerAction.Move;
                break;
            case "up":
                action = PointerAction.Up;
                break;
            case "cancel":
                action = PointerAction.Cancel;
                break;
            case "key":
                AddKeyPress(session, t, root);
                return t;
            case "button":
                AddButtonPress(session, t, root);
                return t;
            case "wheel":
                if (!root.TryGetProperty("dy", out var dy) || dy.ValueKind != JsonValueKind.Number) throw new FormatException("a wheel line needs \"dy\", the notches turned");
                var notches = dy.GetSingle();
                if (!float.IsFinite(notches)) throw new FormatException("dy must be finite");
                session.Pointer.Add(new InputEvent(t, PointerAction.Wheel, new Vector2(0f, notches)));
                return t;
            default:
                throw new FormatException($"unknown phase \"{phase}\" (down, move, up, wheel, key or button)");
        }
        var x = root.GetProperty("x").GetSingle();
        var y = root.GetProperty("y").GetSingle();
        if (!float.IsFinite(x) || !float.IsFinite(y)) throw new FormatException("x and y must be finite");
        session.Pointer.Add(new InputEvent(t, action, new Vector2(x, y)));
        return t;
    }

    private static void AddKeyPress(RecordedInput session, float t, JsonElement root)
    {
        var name = root.GetProperty("key").GetString() ?? "";
        if (!InputNames.TryKey(name, out var key)) throw new FormatException($"unknown key \"{name}\" (a keyboard key's name: Left, Right, Up, Down, Space, Enter, Escape, Tab, Back, LeftShift, LeftControl, A to Z, D0 to D9)");
        session.Keys.AddRange(new KeyPress(t, key, Flag(root, "ctrl"), Flag(root, "shift")).Events());
    }

    private static void AddButtonPress(RecordedInput session, float t, JsonElement root)
    {
        var name = root.GetProperty("button").GetString() ?? "";
        if (!InputNames.TryButton(name, out var key)) throw new FormatException($"unknown button \"{name}\" (a gamepad button's name: A, B, Start, Back, DPadLeft, DPadRight, DPadUp, DPadDown, ...)");
        if (key is not { } k) return;
        session.Keys.Add(new KeyEvent(t, k, down: true));
        session.Keys.Add(new KeyEvent(t, k, down: false));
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

    /// <summary>A key line: the key pressed and released at <paramref name="t"/>, with Shift and Control held round it when asked.</summary>
    public static string FormatKeyLine(float t, Key key, bool shift = false, bool ctrl = false) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {Time(t):0.000}, \"phase\": \"key\", \"key\": \"{InputNames.NameOf(key)}\"{(ctrl ? ", \"ctrl\": true" : "")}{(shift ? ", \"shift\": true" : "")}}}");

    /// <summary>A key press as a key line.</summary>
    public static string FormatLine(KeyPress press) => FormatKeyLine(press.t, press.key, press.shift, press.ctrl);

    /// <summary>A button line: the pad's button pressed and released at <paramref name="t"/>.</summary>
    public static string FormatButtonLine(float t, string button) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {Time(t):0.000}, \"phase\": \"button\", \"button\": \"{button}\"}}");

    // A line's time is written in whole milliseconds, rounded down: an event seen in the frame at
    // 5.01667 s reads back as 5.016 and is replayed in that same frame, where rounding to the
    // nearest (5.017) would hand it to the next one. Frames lie far more than a millisecond
    // apart, so rounding down never moves an event into an earlier frame.
    private static double Time(float t) => Math.Floor(t * 1000.0 + 1e-3) / 1000.0;

    public static string FormatLine(InputEvent e)
    {
        if (e.action == PointerAction.Wheel) return string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {e.t:0.000}, \"phase\": \"wheel\", \"dy\": {e.position.Y:0.###}}}");
        var phase = e.action switch
        {
            PointerAction.Down => "down",
            PointerAction.Move => "move",
            PointerAction.Up => "up",
            _ => "cancel",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {Time(e.t):0.000}, \"phase\": \"{phase}\", \"x\": {e.position.X:0.#}, \"y\": {e.position.Y:0.#}}}");
    }

    public static void Write(string path, IEnumerable<InputEvent> events) => WriteLines(path, events.Select(FormatLine));

    /// <summary>Writes pointer events and key presses merged in time order (a pointer event first at equal times).</summary>
    public static void Write(string path, IReadOnlyList<InputEvent> pointer, IReadOnlyList<KeyPress> keys)
    {
        var lines = new List<string>(pointer.Count + keys.Count);
        int p = 0, k = 0;
        while (p < pointer.Count || k < keys.Count)
        {
            if (k >= keys.Count || (p < pointer.Count && pointer[p].t <= keys[k].t)) lines.Add(FormatLine(pointer[p++]));
            else lines.Add(FormatLine(keys[k++]));
        }
        WriteLines(path, lines);
    }

    /// <summary>Writes the lines whole, each ended by a newline: a partial file made new, then renamed into place.</summary>
    private static void WriteLines(string path, IEnumerable<string> lines)
    {
        var text = new System.Text.StringBuilder();
        foreach (var line in lines) text.Append(line).Append('\n');
        SafeFile.WriteWholeText(path, text.ToString());
    }
}
