using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Calmora.Desktop;

/// <summary>
/// Whether a window can open here at all, asked before SDL is. Finding no display, SDL does not
/// fail: it falls back to drawing off-screen, and the game then runs with no window to show it
/// or to close it. On Linux a window needs an X display that answers, or a Wayland one; where
/// the player has chosen SDL's driver (SDL_VIDEODRIVER) the choice is theirs and nothing is
/// asked. The environment read is the process's own, as SDL reads it. Once SDL is up, the
/// driver it chose is looked at too, for a display that let the check in but turned SDL away.
/// <para>
/// The check's connection is held until SDL has its own: an X server that loses its last client
/// starts afresh, turning connections away meanwhile, so closing it first could itself turn
/// SDL away on a display with no other client (a bare virtual display).
/// </para>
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

    // The check's X connection, held until SDL has made the window (ProblemOnceOpen).
    private static nint held;

    /// <summary>Why no window can open, or null when one may (or it cannot be told before trying).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Variable("SDL_VIDEODRIVER")) || HasWayland()) return null;
        var display = Variable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set, so there is no display to open it on";
        var reaching = Task.Run(() => ConnectWithin(display, Patience));
        if (!reaching.Wait(Patience + TimeSpan.FromSeconds(1))) return $"the X display {display} did not answer within {Patience.TotalSeconds:0} s";
        if (reaching.Result is not { } connection) return null;
        if (connection == 0) return $"the X display {display} cannot be reached (no X server is there, or it refuses this program)";
        Interlocked.Exchange(ref held, connection);
        return null;
    }

    /// <summary>
    /// Why the window SDL has just made shows nowhere, or null when it shows: SDL, finding no
    /// display it could reach, fell back on its own to a driver that draws off-screen. Lets go
    /// of the check's connection, SDL having its own now.
    /// </summary>
    public static string? ProblemOnceOpen()
    {
        var connection = Interlocked.Exchange(ref held, 0);
        if (connection != 0) XCloseDisplay(connection);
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

    /// <summary>
    /// A connection to the X display (0 when it lets no client in), asked again while its
    /// socket is there: a server starting afresh turns connections away for a moment. A local
    /// display with no socket is given up at once. Null when there is no X library to ask with.
    /// </summary>
    private static nint? ConnectWithin(string display, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            while (true)
            {
                var connection = XOpenDisplay(display);
                if (connection != 0 || clock.Elapsed >= patience || !HasLocalSocket(display)) return connection;
                Thread.Sleep(100);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="display"/> is a local one (":N" or ":N.S") whose server's socket is there.</summary>
    private static bool HasLocalSocket(string display)
    {
        if (!display.StartsWith(':')) return false;
        var number = display[1..].Split('.')[0];
        return number.Length > 0 && number.All(char.IsAsciiDigit) && File.Exists($"/tmp/.X11-unix/X{number}");
    }
}
