using System.Globalization;

namespace Calmora.Desktop;

/// <summary>
/// Writes what the window tells the scene about the app, one JSON line each: pausing and
/// resuming ({"frame": 40, "event": "pause"}, "resume") and every new screen size
/// ({"frame": 41, "event": "screen", "width": 1280, "height": 1024}). Each line is flushed at
/// once, so the file is complete however the process ends.
/// </summary>
internal sealed class EventLog : IDisposable
{
    private readonly StreamWriter writer;
    private (int width, int height)? lastScreen;

    public EventLog(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void RecordPause(long frame, bool paused) => writer.WriteLine(FormatPause(frame, paused));

    /// <summary>Records the screen size when it differs from the last one recorded.</summary>
    public void RecordScreen(long frame, int width, int height)
    {
        if (lastScreen == (width, height)) return;
        lastScreen = (width, height);
        writer.WriteLine(FormatScreen(frame, width, height));
    }

    public static string FormatPause(long frame, bool paused) => string.Create(
        CultureInfo.InvariantCulture, $"{{\"frame\": {frame}, \"event\": \"{(paused ? "pause" : "resume")}\"}}");

    public static string FormatScreen(long frame, int width, int height) => string.Create(
        CultureInfo.InvariantCulture, $"{{\"frame\": {frame}, \"event\": \"screen\", \"width\": {width}, \"height\": {height}}}");

    public void Dispose() => writer.Dispose();
}
