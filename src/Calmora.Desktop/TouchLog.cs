using System.Globalization;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Writes what the scene's input receives of touch 0, whoever owns it (the UI or the world), one
/// JSON line per frame that has a touch:
/// {"frame": 12, "t": 0.200, "phase": "Began", "x": 120, "y": 340}. Each line is flushed at
/// once, so the file is complete however the process ends.
/// </summary>
internal sealed class TouchLog : IDisposable
{
    private readonly StreamWriter writer;

    public TouchLog(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    /// <summary>Records the current frame's touch, if there is one.</summary>
    public void Record(Scene scene)
    {
        if (scene.Input.DeviceTouchCount == 0) return;
        var touch = scene.Input.GetDeviceTouch(0);
        writer.WriteLine(FormatLine(scene.Clock.FrameCount, scene.Clock.Time, touch));
    }

    public static string FormatLine(long frame, float time, Touch touch) => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"frame\": {frame}, \"t\": {time:0.000}, \"phase\": \"{touch.phase}\", \"x\": {touch.position.X:0.##}, \"y\": {touch.position.Y:0.##}}}");

    public void Dispose() => writer.Dispose();
}
