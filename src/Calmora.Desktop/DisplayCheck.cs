using System.Runtime.InteropServices;

namespace Calmora.Desktop;

/// <summary>
/// Whether a window can open here at all, asked before SDL is. Finding no display, SDL does not
/// fail: it falls back to drawing off-screen, and the game then runs with no window to show it
/// or to close it. On Linux a window needs an X display that answers, or a Wayland one; where
/// the player has chosen SDL's driver (SDL_VIDEODRIVER) the choice is theirs and nothing is
/// asked. The environment read is the process's own, as SDL reads it. Once SDL is up, the
/// driver it chose is looked at too, for a display that let the check in but turned SDL away.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>How long an X display may take to answer.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    [DllImport("libc", EntryPoint = "getenv")]
    private static extern nint GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    /// <summary>Why no window can open, or null when one may (or it cannot be told before trying).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Variable("SDL_VIDEODRIVER")) || HasWayland()) return null;
        var display = Variable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set, so there is no display to open it on";
        var reaching = Task.Run(() => ReachesWithin(display, Patience));
        if (!reaching.Wait(Patience + TimeSpan.FromSeconds(1))) return $"the X display {display} did not answer within {Patience.TotalSeconds:0} s";
        return reaching.Result == false ? $"the X display {display} cannot be reached (no X server is there, or it refuses this program)" : null;
    }

    /// <summary>
    /// Whether the X display lets a client in, asked again while its socket is there: a busy
    /// server (many programs connecting at once) turns a connection away now and then. A local
    /// display with no socket is given up at once.
    /// </summary>
    private static bool? ReachesWithin(string display, TimeSpan patience)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var reached = Reaches(display);
            if (reached != false || clock.Elapsed >= patience || !HasLocalSocket(display)) return reached;
            Thread.Sleep(100);
        }
    }

    /// <summary>Whether <paramref name="display"/> is a local one (":N" or ":N.S") whose server's socket is there.</summary>
    private static bool HasLocalSocket(string display)
    {
        if (!display.StartsWith(':')) return false;
        var number = display[1..].Split('.')[0];
        return number.Length > 0 && number.All(char.IsAsciiDigit) && File.Exists($"/tmp/.X11-unix/X{number}");
    }

    /// <summary>
    /// Why the window SDL has just made shows nowhere, or null when it shows: SDL, finding no
    /// display it could reach (even one the check before let through, such as a server that
    /// turned SDL away), fell back on its own to a driver that draws off-screen.
    /// </summary>
    public static string? ProblemOnceOpen()
    {
        if (!string.IsNullOrEmpty(Variable("SDL_VIDEODRIVER"))) return null;
        var driver = SdlNative.CurrentVideoDriver();
        return driver is "offscreen" or "dummy" or "evdev" ? $"SDL reached no display and would draw off-screen (its {driver} driver)" : null;
    }

    private static string? Variable(string name) => Marshal.PtrToStringUTF8(GetEnv(name));

    private static bool HasWayland()
    {
        if (!string.IsNullOrEmpty(Variable("WAYLAND_DISPLAY"))) return true;
        // Without WAYLAND_DISPLAY, a Wayland client looks for the usual socket.
        var runtime = Variable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "wayland-0"));
    }

    /// <summary>Whether the X display lets a client in; null when there is no X library to ask with.</summary>
    private static bool? Reaches(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == 0) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
