using System.Runtime.InteropServices;

namespace Calmora.Desktop;

/// <summary>
/// The SDL calls a window at rest needs: waiting for the next event with no polling step,
/// telling a pointer's moves from every other event, waking the wait from another thread, and
/// hearing that the window was uncovered, minimised or restored.
/// </summary>
internal static partial class SdlNative
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WaitEventTimeoutFn(nint sdlEvent, int timeoutMilliseconds);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int HasEventsFn(uint minType, uint maxType);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FlushEventFn(uint type);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushEventFn(nint sdlEvent);

    private const uint WindowEventType = 0x200;
    private const uint FirstEventType = 0;
    private const uint LastEventType = 0xFFFF;
    private const uint MouseMotionEventType = 0x400;
    private const uint UserEventType = 0x8000;
    // SDL_Event is a union of 56 bytes.
    private const int EventSize = 56;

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

    /// <summary>How a wait for the window's events ended.</summary>
    public enum Waited
    {
        /// <summary>SDL cannot be asked; the caller sleeps instead.</summary>
        NotAvailable,
        TimedOut,
        EventQueued,
    }

    private static readonly Lazy<WaitEventTimeoutFn?> waitEventTimeout = new(() => Bind<WaitEventTimeoutFn>("SDL_WaitEventTimeout"));
    private static readonly Lazy<HasEventsFn?> hasEvents = new(() => Bind<HasEventsFn>("SDL_HasEvents"));
    private static readonly Lazy<FlushEventFn?> flushEvent = new(() => Bind<FlushEventFn>("SDL_FlushEvent"));
    private static readonly Lazy<PushEventFn?> pushEvent = new(() => Bind<PushEventFn>("SDL_PushEvent"));
    // One user event, made once, pushed to wake the wait; SDL copies it.
    private static readonly Lazy<nint> wakeEvent = new(() =>
    {
        var e = Marshal.AllocHGlobal(EventSize);
        for (var i = 0; i < EventSize; i += 4) Marshal.WriteInt32(e, i, 0);
        Marshal.WriteInt32(e, 0, (int)UserEventType);
        return e;
    });

    // Kept alive for as long as SDL may call it.
    private static EventFilterFn? windowWatch;

    /// <summary>
    /// Waits until an event is queued or <paramref name="milliseconds"/> have passed (forever
    /// when negative), leaving the event in the queue for MonoGame to read. SDL blocks on the
    /// display's connection meanwhile: the thread does not wake until something comes. Runs on
    /// the thread that pumps the events.
    /// </summary>
    public static Waited WaitForEvent(int milliseconds)
    {
        var fn = waitEventTimeout.Value;
        if (fn is null) return Waited.NotAvailable;
        // A null event asks SDL to wait and peek only.
        return fn(0, milliseconds < 0 ? -1 : Math.Max(milliseconds, 1)) != 0 ? Waited.EventQueued : Waited.TimedOut;
    }

    /// <summary>Whether the queue holds any event but the pointer's moves (true when SDL cannot be asked).</summary>
    public static bool HasEventsBesidesPointerMoves()
    {
        var fn = hasEvents.Value;
        if (fn is null) return true;
        return fn(FirstEventType, MouseMotionEventType - 1) != 0 || fn(MouseMotionEventType + 1, LastEventType) != 0;
    }

    /// <summary>Drops the pointer's queued moves: where the pointer is stays known to SDL (<see cref="GetWindowMouse"/>).</summary>
    public static void DropPointerMoves() => flushEvent.Value?.Invoke(MouseMotionEventType);

    /// <summary>Wakes a <see cref="WaitForEvent"/> from any thread, with an event the engine's own loop ignores.</summary>
    public static void Wake()
    {
        var fn = pushEvent.Value;
        if (fn is null) return;
        fn(wakeEvent.Value);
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
