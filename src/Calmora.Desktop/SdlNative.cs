using System.Runtime.InteropServices;

namespace Calmora.Desktop;

/// <summary>
/// The few SDL calls the host makes itself, bound at run time to the SDL library MonoGame has
/// already loaded. Every call has an answer when SDL or the function is missing.
/// </summary>
internal static partial class SdlNative
{
    private const uint ButtonLeftMask = 1u;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetMouseStateFn(out int x, out int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilterFn(nint userData, nint sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFn(EventFilterFn filter, nint userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDisplayDpiFn(int displayIndex, out float ddpi, out float hdpi, out float vdpi);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetProcAddressFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GlCapabilityFn(uint capability);

    private const uint GlSampleAlphaToCoverage = 0x809E;

    private static readonly Lazy<(GlCapabilityFn enable, GlCapabilityFn disable)?> glCapabilities = new(BindGlCapabilities);
    private static readonly Lazy<nint> library = new(LoadLibrary);
    private static readonly Lazy<GetMouseStateFn?> windowMouseState = new(() => Bind<GetMouseStateFn>("SDL_GetMouseState"));
    private static readonly Lazy<GetDisplayDpiFn?> displayDpi = new(() => Bind<GetDisplayDpiFn>("SDL_GetDisplayDPI"));

    private static nint LoadLibrary()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var rid = RuntimeInformation.RuntimeIdentifier;
        foreach (var name in names)
        {
            foreach (var path in new[]
                     {
                         Path.Combine(AppContext.BaseDirectory, name),
                         Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name),
                         Path.Combine(AppContext.BaseDirectory, "runtimes", OperatingSystem.IsLinux() ? "linux-x64" : rid, "native", name),
                     })
            {
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out var handle)) return handle;
            }
            if (NativeLibrary.TryLoad(name, out var byName)) return byName;
        }
        return 0;
    }

    private static T? Bind<T>(string function) where T : Delegate
    {
        var lib = library.Value;
        if (lib == 0 || !NativeLibrary.TryGetExport(lib, function, out var address)) return null;
        return Marshal.GetDelegateForFunctionPointer<T>(address);
    }

    private static (GlCapabilityFn, GlCapabilityFn)? BindGlCapabilities()
    {
        var getProc = Bind<GetProcAddressFn>("SDL_GL_GetProcAddress");
        if (getProc is null) return null;
        var enable = getProc("glEnable");
        var disable = getProc("glDisable");
        if (enable == 0 || disable == 0) return null;
        return (Marshal.GetDelegateForFunctionPointer<GlCapabilityFn>(enable), Marshal.GetDelegateForFunctionPointer<GlCapabilityFn>(disable));
    }

    /// <summary>Whether <see cref="SetAlphaToCoverage"/> can reach the OpenGL context.</summary>
    public static bool HasAlphaToCoverage => glCapabilities.Value is not null;

    /// <summary>
    /// Turns alpha-to-coverage on or off in the current OpenGL context: on a multisampled target
    /// a fragment then covers as many samples as its alpha says, so stencil shapes get smooth
    /// edges. It does nothing on a target without samples.
    /// </summary>
    public static void SetAlphaToCoverage(bool on)
    {
        if (glCapabilities.Value is not { } gl) return;
        if (on) gl.enable(GlSampleAlphaToCoverage);
        else gl.disable(GlSampleAlphaToCoverage);
    }

    /// <summary>
    /// The pointer in window points from the window's top-left corner, and whether the left
    /// button is held, as the window's own mouse events left it; null without SDL. While a
    /// button is held SDL captures the mouse, so the pointer is followed, and its release seen,
    /// outside the window too. (The desktop-wide state is no use for this: on X11 it is only
    /// refreshed while the pointer is over no window of ours, so a drag would stand still.)
    /// </summary>
    public static (int x, int y, bool leftDown)? GetWindowMouse()
    {
        var fn = windowMouseState.Value;
        if (fn is null) return null;
        var buttons = fn(out var x, out var y);
        return (x, y, (buttons & ButtonLeftMask) != 0);
    }

    private const uint MouseButtonDownEvent = 0x401;
    private const uint MouseButtonUpEvent = 0x402;
    private const byte LeftButton = 1;

    // Kept alive for as long as SDL may call it.
    private static EventFilterFn? buttonWatch;

    /// <summary>
    /// Calls <paramref name="onLeftButton"/> (pressed or released, window x, window y) for every
    /// press and release of the left button as SDL receives it, however short: a click that
    /// comes and goes between two frames is seen too. False when SDL cannot be asked. The calls
    /// come on the thread that pumps SDL's events (MonoGame's main thread), during its pump.
    /// </summary>
    public static bool WatchLeftButton(Action<bool, int, int> onLeftButton)
    {
        var add = Bind<AddEventWatchFn>("SDL_AddEventWatch");
        if (add is null || buttonWatch is not null) return false;
        buttonWatch = (_, e) =>
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button,
            // state, clicks, padding (1 byte each), x, y (4 bytes each).
            var type = (uint)Marshal.ReadInt32(e, 0);
            if ((type == MouseButtonDownEvent || type == MouseButtonUpEvent) && Marshal.ReadByte(e, 16) == LeftButton)
            {
                onLeftButton(type == MouseButtonDownEvent, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
            }
            return 1;
        };
        add(buttonWatch, 0);
        return true;
    }

    /// <summary>The display's diagonal dots per inch as SDL reports it; null when it reports none.</summary>
    public static float? GetDisplayDpi(int displayIndex = 0)
    {
        var fn = displayDpi.Value;
        if (fn is null) return null;
        if (fn(displayIndex, out var ddpi, out _, out _) != 0) return null;
        return ddpi > 0f && float.IsFinite(ddpi) ? ddpi : null;
    }
}
