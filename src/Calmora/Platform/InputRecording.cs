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
/// Reads and writes input sessions as JSON lines: {"t": 1.50, "phase": "down", "x": 270, "y": 540},
/// phase one of down, move, up (and cancel), pixels with the origin at the window's top-left.
/// </summary>
public static class InputRecording
{
    public static List<InputEvent> Read(string path)
    {
        var events = new List<InputEvent>();
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException(path, $"the replay cannot be read ({e.Message})", e);
        }
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            try
            {
                events.Add(ParseLine(line));
            }
            catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                throw new DataAssetException(path, $"line {i + 1}: {e.Message}", e);
            }
        }
        for (var i = 1; i < events.Count; i++)
        {
            if (events[i].t < events[i - 1].t) throw new DataAssetException(path, $"events are not in time order (event {i + 1} at t={events[i].t})");
        }
        return events;
    }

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
            _ => throw new FormatException($"unknown phase \"{phase}\" (down, move or up)"),
        };
        var x = root.GetProperty("x").GetSingle();
        var y = root.GetProperty("y").GetSingle();
        if (!float.IsFinite(t) || t < 0f || !float.IsFinite(x) || !float.IsFinite(y)) throw new FormatException("t, x and y must be finite and t not negative");
        return new InputEvent(t, action, new Vector2(x, y));
    }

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

    public static void Write(string path, IEnumerable<InputEvent> events)
    {
        File.WriteAllLines(path, events.Select(FormatLine));
    }
}
