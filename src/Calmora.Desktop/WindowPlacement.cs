using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Where the play mode's window was and how big, kept between runs as <c>window.json</c> in the
/// data folder beside the progress (never in the progress itself):
/// <c>{"x": 120, "y": 80, "width": 540, "height": 1080}</c>, in desktop pixels. A file that
/// cannot be read, or a window that would not fit on the display or lie mostly off it, is
/// ignored and the window opens at its default place and size.
/// </summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FILE_NAME = "window.json";

    /// <summary>The smallest side a remembered window may have.</summary>
    public const int MIN_SIDE = 100;

    /// <summary>How much of a remembered window, across and down, must lie on the display.</summary>
    public const int MIN_VISIBLE = 100;

    /// <summary>The placement kept in <paramref name="folder"/>, or none when there is no usable one for this display.</summary>
    public static WindowPlacement? Load(string folder, int displayWidth, int displayHeight)
    {
        var path = Path.Combine(folder, FILE_NAME);
        try
        {
            if (!File.Exists(path)) return null;
            var info = new FileInfo(path);
            if (info.Length > 4096 || info.LinkTarget is not null) return null;
            var placement = Parse(File.ReadAllText(path));
            return placement is { } p && p.Fits(displayWidth, displayHeight) ? p : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: {e.Message}; the window opens at its default place");
            return null;
        }
    }

    /// <summary>The placement a file's text gives; none when it is not one JSON object of four whole numbers.</summary>
    public static WindowPlacement? Parse(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) return null;
            int? Whole(string name) => root[name] is JsonValue value && value.TryGetValue<int>(out var n) ? n : null;
            if (Whole("x") is not { } x || Whole("y") is not { } y || Whole("width") is not { } w || Whole("height") is not { } h) return null;
            return new WindowPlacement(x, y, w, h);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Whether the window fits on a display of that size and a good part of it lies on the display.</summary>
    public bool Fits(int displayWidth, int displayHeight)
    {
        if (Width < MIN_SIDE || Height < MIN_SIDE || Width > displayWidth || Height > displayHeight) return false;
        var across = Math.Min(X + Width, displayWidth) - Math.Max(X, 0);
        var down = Math.Min(Y + Height, displayHeight) - Math.Max(Y, 0);
        return across >= Math.Min(MIN_VISIBLE, Width) && down >= Math.Min(MIN_VISIBLE, Height) && Y >= 0;
    }

    public string ToJson() => string.Create(CultureInfo.InvariantCulture, $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}}}\n");

    /// <summary>Writes the placement whole (a temporary file renamed over the old one); a disk that refuses is logged.</summary>
    public void Save(string folder)
    {
        var path = Path.Combine(folder, FILE_NAME);
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temporary, ToJson());
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: the window's place was not kept ({e.Message})");
        }
    }
}
