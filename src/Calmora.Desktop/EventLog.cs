using System.Globalization;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Writes what the window tells the scene about the app, one JSON line each: pausing and
/// resuming ({"frame": 40, "event": "pause"}, "resume") and every new screen size
/// ({"frame": 41, "event": "screen", "width": 1280, "height": 1024}); and each haptic the game
/// plays ({"frame": 300, "event": "haptic", "kind": "lightImpact"}, "success"), felt or not.
/// Each line is flushed at once, so the file is complete however the process ends. The window
/// registers its log in the scene's state, where the game's wiring finds it.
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

    public void RecordHaptic(long frame, HapticKind kind) => writer.WriteLine(FormatHaptic(frame, kind));

    public static string FormatHaptic(long frame, HapticKind kind) => string.Create(
        CultureInfo.InvariantCulture, $"{{\"frame\": {frame}, \"event\": \"haptic\", \"kind\": \"{HapticName(kind)}\"}}");

    /// <summary>The haptic's name in the log.</summary>
    public static string HapticName(HapticKind kind) => kind switch
    {
        HapticKind.LightImpact => "lightImpact",
        HapticKind.Success => "success",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such haptic"),
    };

    public static string FormatPause(long frame, bool paused) => string.Create(
        CultureInfo.InvariantCulture, $"{{\"frame\": {frame}, \"event\": \"{(paused ? "pause" : "resume")}\"}}");

    public static string FormatScreen(long frame, int width, int height) => string.Create(
        CultureInfo.InvariantCulture, $"{{\"frame\": {frame}, \"event\": \"screen\", \"width\": {width}, \"height\": {height}}}");

    public void Dispose() => writer.Dispose();
}
