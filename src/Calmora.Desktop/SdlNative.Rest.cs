using System.Runtime.InteropServices;

namespace Calmora.Desktop;

/// <summary>The SDL calls a window at rest needs: waiting for the next event, and hearing that the window was uncovered, minimised or restored.</summary>
internal static partial class SdlNative
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WaitEventTimeoutFn(nint sdlEvent, int timeoutMilliseconds);

    private const uint WindowEventType = 0x200;

    /// <summary>What happened to a window, as SDL_WindowEventID numbers it (the ones the host heeds).</summary>
    public enum WindowChange : byte
    {
        Shown = 1,
        Hidden = 2,
        Exposed = 3,
        Minimized = 7,
        Maximized = 8,
        Restored = 9,
    }

    private static readonly Lazy<WaitEventTimeoutFn?> waitEventTimeout = new(() => Bind<WaitEventTimeoutFn>("SDL_WaitEventTimeout"));

    // Kept alive for as long as SDL may call it.
    private static EventFilterFn? windowWatch;

    /// <summary>
    /// Waits until an event is queued or <paramref name="milliseconds"/> have passed, leaving the
    /// event in the queue for MonoGame to read; false when SDL cannot be asked (the caller then
    /// sleeps instead). Runs on the thread that pumps the events.
    /// </summary>
    public static bool WaitForEvent(int milliseconds)
    {
        var fn = waitEventTimeout.Value;
        if (fn is null) return false;
        // A null event asks SDL to wait and peek only.
        fn(0, Math.Max(milliseconds, 1));
        return true;
    }

    /// <summary>
    /// Calls <paramref name="onChange"/> for every window event of the kinds in <see cref="WindowChange"/>,
    /// on the thread that pumps SDL's events, during its pump. False when SDL cannot be asked.
    /// </summary>
    public static bool WatchWindow(Action<WindowChange> onChange)
    {
        var add = Bind<AddEventWatchFn>("SDL_AddEventWatch");
        if (add is null || windowWatch is not null) return false;
        windowWatch = (_, e) =>
        {
            // SDL_WindowEvent: type, timestamp, windowID (4 bytes each), event (1 byte), padding, data1, data2.
            if ((uint)Marshal.ReadInt32(e, 0) == WindowEventType)
            {
                var change = (WindowChange)Marshal.ReadByte(e, 12);
                if (change is WindowChange.Shown or WindowChange.Hidden or WindowChange.Exposed or WindowChange.Minimized or WindowChange.Maximized or WindowChange.Restored) onChange(change);
            }
            return 1;
        };
        add(windowWatch, 0);
        return true;
    }
}
