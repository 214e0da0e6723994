/*
 * Reads the desktop's text by running installed paste programs one after another until one
 * succeeds. TryGetText takes the ordered list from Candidates, finds each program on PATH and
 * hands it to Run, which returns null on failure so that the next is tried. The environment lookup
 * given at construction serves the choice, the search and the program started.
 */
using System.Diagnostics;
using System.Text;

namespace Calmora.Platform;

/// <summary>
/// The desktop's clipboard read through the system's own paste program: wl-paste on Wayland,
/// then xclip or xsel on X11, pbpaste on macOS, PowerShell's Get-Clipboard on Windows. Nothing
/// goes through a shell; the program's output is read up to a limit, and a program that takes
/// longer than its time is stopped.
/// </summary>
public sealed class SystemClipboardReader(Func<string, string?>? readEnvironment = null, TimeSpan? timeout = null) : IClipboardReader
{
    private readonly Func<string, string?> environment = readEnvironment ?? Environment.GetEnvironmentVariable;
    private readonly TimeSpan limit = timeout ?? SystemClipboard.DefaultTimeout;

    /// <summary>
    /// Order is preference: with WAYLAND_DISPLAY set, wl-paste comes before the X11 programs, which
    /// stay in the list as fallbacks.
    /// </summary>
    public static IReadOnlyList<(string program, string[] arguments)> Candidates(Func<string, string?> readEnvironment)
    {
        if (OperatingSystem.IsWindows()) return [("powershell.exe", ["-NoProfile", "-Command", "Get-Clipboard -Raw"])];
        if (OperatingSystem.IsMacOS()) return [("pbpaste", [])];
        var list = new List<(string, string[])>();
        if (!string.IsNullOrEmpty(readEnvironment("WAYLAND_DISPLAY"))) list.Add(("wl-paste", ["--no-newline"]));
        list.Add(("xclip", ["-selection", "clipboard", "-out"]));
        list.Add(("xsel", ["--clipboard", "--output"]));
        return list;
    }

    public string? TryGetText(int maxChars)
    {
        foreach (var (program, arguments) in Candidates(environment))
        {
            if (SystemClipboard.FindOnPath(program, environment("PATH")) is not { } path) continue;
            // An empty string counts as an answer and ends the search; only null moves on.
            if (Run(path, arguments, maxChars) is { } text) return text;
        }
        return null;
    }

    private string? Run(string path, string[] arguments, int maxChars)
    {
        var start = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
            StandardOutputEncoding = new UTF8Encoding(false),
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "XAUTHORITY", "XDG_RUNTIME_DIR" })
        {
            // Set on top of the inherited environment; an empty or missing value leaves the
            // inherited one in place.
            if (environment(name) is { Length: > 0 } value) start.Environment[name] = value;
        }
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            // Gives the program end-of-input at once, so it cannot wait for any.
            process.StandardInput.Close();
            // Error output is drained and dropped, since a full pipe would block the program.
            _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
            var buffer = new char[maxChars];
            var reading = Task.Run(() =>
            {
                var count = 0;
                // One read may return less than asked, so it repeats until the buffer is full or 0
                // marks the end: with room for 10, reads of 6 and 4 stop it.
                int read;
                while (count < buffer.Length && (read = process.StandardOutput.Read(buffer, count, buffer.Length - count)) > 0) count += read;
                return count;
            });
            if (!reading.Wait(limit))
            {
                Stop(process);
                // Stopping the program can make the abandoned read throw; touching the exception
                // marks it observed.
                reading.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
                return null;
            }
            // Waiting for the exit has an allowance of its own, apart from the one for reading.
            if (!process.WaitForExit((int)limit.TotalMilliseconds)) Stop(process);
            // HasExited is checked first because ExitCode throws while the process still runs.
            // Text from a program that exits with another code than 0 is discarded.
            return process.HasExited && process.ExitCode == 0 ? new string(buffer, 0, reading.Result) : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Gone already.
        }
    }
}
