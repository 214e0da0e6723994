using System.Diagnostics;

namespace Calmora.Tests.Window;

/// <summary>
/// A virtual X display with a window manager (Openbox) on it, for what only a window manager
/// does: full-screen windows, handing focus between windows and closing a window politely.
/// A second window (xmessage) is there to take the focus away from the game.
/// </summary>
public sealed class WindowManagerFixture : IDisposable
{
    public const string OtherWindowClass = "calmora-other-window";

    private readonly XvfbFixture? screen;
    private readonly Process? manager;
    private readonly Process? other;

    public WindowManagerFixture()
    {
        if (WindowManagerTools.SkipReason is not null) return;
        screen = new XvfbFixture();
        if (WindowManagerTools.Openbox is null) throw new InvalidOperationException("Openbox is needed for the window manager tests (apt-get install openbox)");
        if (WindowManagerTools.Xmessage is null || WindowManagerTools.Xprop is null) throw new InvalidOperationException("xmessage and xprop are needed for the window manager tests (apt-get install x11-utils)");
        manager = Start(WindowManagerTools.Openbox, "--sm-disable");
        var ready = Stopwatch.StartNew();
        while (!ManagerIsUp())
        {
            if (manager.HasExited) throw new InvalidOperationException($"Openbox ended (exit {manager.ExitCode}) before taking over the display {Display}");
            if (ready.Elapsed > TimeSpan.FromSeconds(30)) throw new InvalidOperationException($"Openbox did not take over the display {Display} within 30 s");
            Thread.Sleep(50);
        }
        other = Start(WindowManagerTools.Xmessage, "-name", OtherWindowClass, "another window");
        OtherWindow = WindowTools.Run(WindowTools.Xdotool!, Display, "search", "--sync", "--classname", OtherWindowClass).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
    }

    public string Display => screen?.Display ?? "";

    /// <summary>The X window id of the second window.</summary>
    public string OtherWindow { get; } = "";

    public HostProcess StartHost(params string[] args) => screen!.StartHost(args);

    public HostProcess StartHost(IReadOnlyDictionary<string, string?> environment, Action<string>? onLine, params string[] args) => screen!.StartHost(environment, onLine, args);

    /// <summary>
    /// Closes the game's window with the window manager's close key, as its close button does,
    /// and waits for the host to end; returns its exit code. The window is brought forward
    /// first, and on a loaded machine, where a key can be lost on its way, it is asked again.
    /// </summary>
    public int Close(HostProcess host, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // The window may be gone already, its host still saving: xdotool then finds nothing.
            var window = TryXdotool("search", "--name", "^Calmora$")?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (window is not null && TryXdotool("windowactivate", "--sync", window) is not null) TryXdotool("key", "alt+F4");
            var left = within - clock.Elapsed;
            if (host.TryWaitForExit(left < askAgainAfter ? left : askAgainAfter, out var code)) return code;
            if (clock.Elapsed >= within)
            {
                var focused = TryXdotool("getwindowfocus")?.Trim() ?? "nothing";
                return host.WaitForExit(TimeSpan.Zero, $"the window {window ?? "(gone)"} did not close; the focus is on {focused}");
            }
        }
    }

    private string? TryXdotool(params string[] args)
    {
        try
        {
            return WindowTools.Run(WindowTools.Xdotool!, Display, args);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static readonly TimeSpan askAgainAfter = TimeSpan.FromSeconds(6);

    /// <summary>Runs xdotool on this display.</summary>
    public string Xdotool(params string[] args) => WindowTools.Run(WindowTools.Xdotool!, Display, args);

    private bool ManagerIsUp() =>
        WindowTools.Run(WindowManagerTools.Xprop!, Display, "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal);

    private Process Start(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Stop(Process? process)
    {
        if (process is null) return;
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    public void Dispose()
    {
        Stop(other);
        Stop(manager);
        screen?.Dispose();
    }
}

/// <summary>The programs the window manager tests need besides Xvfb and xdotool.</summary>
internal static class WindowManagerTools
{
    public static readonly string? Openbox = WindowTools.FindOnPath("openbox");
    public static readonly string? Xmessage = WindowTools.FindOnPath("xmessage");
    public static readonly string? Xprop = WindowTools.FindOnPath("xprop");

    /// <summary>Why the tests cannot run here, or null when they can (or must, under CI).</summary>
    public static string? SkipReason
    {
        get
        {
            if (WindowTools.SkipReason is { } reason) return reason;
            if (WindowTools.IsCi) return null;
            var missing = new List<string>();
            if (Openbox is null) missing.Add("openbox (apt-get install openbox)");
            if (Xmessage is null || Xprop is null) missing.Add("xmessage and xprop (apt-get install x11-utils)");
            return missing.Count == 0 ? null : "window manager tests skipped: missing " + string.Join(" and ", missing);
        }
    }
}

/// <summary>A fact that is skipped, with the reason, where the window manager or its helpers are missing.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        if (WindowManagerTools.SkipReason is { } reason) Skip = reason;
    }
}
