using System.Globalization;
using System.Text;
using System.Text.Json;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Where the play mode's window was and how big, kept between runs as <c>window.json</c> in the
/// data folder beside the progress (never in the progress itself):
/// <c>{"x": 120, "y": 80, "width": 540, "height": 1080}</c>, in desktop pixels: the place of the
/// window's own area, without the frame a window manager draws round it, which is what SDL both
/// reports and sets once the window is framed. A remembered window is moved, whole, onto the
/// display it lies most on; one too small, or larger than every display, is not used and the
/// window opens at its default place and size.
/// <para>
/// Only a regular file of a few kilobytes is read, and never in a way that can block (a pipe or
/// a device there is no place). A file that cannot be used is reported once and moved aside
/// (window.json.broken-STAMP), so the next start neither reads it nor reports it again.
/// </para>
/// </summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FILE_NAME = "window.json";

    /// <summary>The largest window.json read; the game writes some 60 bytes.</summary>
    public const long MAX_FILE_BYTES = 4096;

    /// <summary>The smallest side a remembered window may have.</summary>
    public const int MIN_SIDE = 100;

    /// <summary>The placement kept in <paramref name="folder"/>, moved onto the displays; none when there is no usable one.</summary>
    public static WindowPlacement? Load(string folder, IReadOnlyList<DisplayArea> displays)
    {
        var path = Path.Combine(folder, FILE_NAME);
        var bytes = RegularFile.Read(path, MAX_FILE_BYTES, out var problem, out _);
        if (bytes is null && problem is null) return null;
        WindowPlacement? placement = null;
        if (bytes is { } text && !TryParse(text.Span, out placement, out problem)) placement = null;
        if (placement is null)
        {
            var kind = RegularFile.KindOf(path, followLinks: false);
            var aside = kind == FileKind.Missing ? null : FileAside.Move(path, kind);
            var kept = aside is not null ? $"it is kept as {aside}" : "it could not be moved aside";
            Log.Warning($"{path} cannot be used ({problem}); the window opens at its default place; {kept}");
            return null;
        }
        return placement.Value.OnDisplays(displays);
    }

    /// <summary>The placement a file's text gives; none when it is not one JSON object of four whole numbers, each named once.</summary>
    public static WindowPlacement? Parse(string text) => TryParse(Encoding.UTF8.GetBytes(text), out var placement, out _) ? placement : null;

    private static bool TryParse(ReadOnlySpan<byte> text, out WindowPlacement? placement, out string? problem)
    {
        placement = null;
        try
        {
            var reader = new Utf8JsonReader(text);
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return false;
            }
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                if (!values.TryAdd(property.Name, 0))
                {
                    problem = $"\"{property.Name}\" is given twice";
                    return false;
                }
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var n)) values[property.Name] = n;
                else values.Remove(property.Name);
            }
            foreach (var name in new[] { "x", "y", "width", "height" })
            {
                if (!values.ContainsKey(name))
                {
                    problem = $"\"{name}\" is not a whole number";
                    return false;
                }
            }
            placement = new WindowPlacement(values["x"], values["y"], values["width"], values["height"]);
            problem = null;
            return true;
        }
        catch (JsonException e)
        {
            problem = $"it is not JSON: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// This window moved as little as it takes to lie wholly on one of the displays, the one it
    /// lies most on (or, lying on none, the nearest), frame and all; none when its sides are
    /// shorter than <see cref="MIN_SIDE"/> or it is larger than every display. Where the frame
    /// makes it taller or wider than the display, its top-left corner is the part kept on it.
    /// </summary>
    /// <param name="frame">How far the window manager's frame reaches beyond the window on each side.</param>
    public WindowPlacement? OnDisplays(IReadOnlyList<DisplayArea> displays, WindowFrame frame = default)
    {
        if (Width < MIN_SIDE || Height < MIN_SIDE) return null;
        // In 64 bits: a place near the end of the 32-bit range must not wrap round onto the display.
        long left = (long)X - frame.Left, top = (long)Y - frame.Top;
        long right = (long)X + Width + frame.Right, bottom = (long)Y + Height + frame.Bottom;
        DisplayArea? best = null;
        var bestOverlap = -1L;
        var bestDistance = double.MaxValue;
        foreach (var d in displays)
        {
            if (Width > d.Width || Height > d.Height) continue;
            var overlap = Math.Max(0, Math.Min(right, d.Right) - Math.Max(left, d.X)) * Math.Max(0, Math.Min(bottom, d.Bottom) - Math.Max(top, d.Y));
            var dx = (left + right) / 2.0 - (d.X + d.Right) / 2.0;
            var dy = (top + bottom) / 2.0 - (d.Y + d.Bottom) / 2.0;
            var distance = dx * dx + dy * dy;
            if (overlap > bestOverlap || (overlap == bestOverlap && distance < bestDistance))
            {
                best = d;
                bestOverlap = overlap;
                bestDistance = distance;
            }
        }
        if (best is not { } on) return null;
        var newLeft = Math.Max(on.X, Math.Min(left, on.Right - (right - left)));
        var newTop = Math.Max(on.Y, Math.Min(top, on.Bottom - (bottom - top)));
        return this with { X = (int)(newLeft + frame.Left), Y = (int)(newTop + frame.Top) };
    }

    public string ToJson() => string.Create(CultureInfo.InvariantCulture, $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}}}\n");

    /// <summary>
    /// Writes the placement whole: into a temporary file made new (whatever stood at its name,
    /// a link or a pipe left there, is removed first, never written through), synced, then
    /// renamed over the old one. A disk that refuses is logged.
    /// </summary>
    public void Save(string folder)
    {
        var path = Path.Combine(folder, FILE_NAME);
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            var left = RegularFile.KindOf(temporary, followLinks: false);
            if (left == FileKind.Directory) Directory.Delete(temporary);
            else if (left != FileKind.Missing) File.Delete(temporary);
            // CreateNew fails on anything at the name, a link included, instead of following it.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 256))
            {
                stream.Write(Encoding.UTF8.GetBytes(ToJson()));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            RegularFile.SyncFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: the window's place was not kept ({e.Message})");
        }
    }
}
