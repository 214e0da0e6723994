using System.Runtime.InteropServices;

namespace Calmora.Desktop;

/// <summary>The SDL calls that place a window on the desktop: the video driver, the displays' areas and the frame round the window.</summary>
internal static partial class SdlNative
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowBordersSizeFn(nint window, out int top, out int left, out int bottom, out int right);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetNumVideoDisplaysFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDisplayBoundsFn(int displayIndex, out DisplayRect rect);

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetCurrentVideoDriverFn();

    /// <summary>The name of the video driver SDL runs on ("x11", "wayland", "offscreen"...), or null before SDL's video is up or without SDL.</summary>
    public static string? CurrentVideoDriver()
    {
        var fn = Bind<GetCurrentVideoDriverFn>("SDL_GetCurrentVideoDriver");
        return fn is null ? null : Marshal.PtrToStringUTF8(fn());
    }

    private static readonly Lazy<GetWindowBordersSizeFn?> windowBordersSize = new(() => Bind<GetWindowBordersSizeFn>("SDL_GetWindowBordersSize"));

    /// <summary>
    /// How far the frame the window manager draws reaches beyond the window's own area, as SDL
    /// knows it; null when SDL cannot tell. A window not framed yet (or not at all) has none.
    /// </summary>
    public static WindowFrame? GetWindowFrame(nint window)
    {
        var fn = windowBordersSize.Value;
        if (fn is null || window == 0) return null;
        if (fn(window, out var top, out var left, out var bottom, out var right) != 0) return null;
        return new WindowFrame(left, top, right, bottom);
    }

    /// <summary>The area of each display that windows may use (without the desktop's panels), in desktop pixels; empty when SDL cannot tell.</summary>
    public static IReadOnlyList<DisplayArea> GetDisplayAreas()
    {
        var count = Bind<GetNumVideoDisplaysFn>("SDL_GetNumVideoDisplays");
        var usable = Bind<GetDisplayBoundsFn>("SDL_GetDisplayUsableBounds");
        var whole = Bind<GetDisplayBoundsFn>("SDL_GetDisplayBounds");
        if (count is null || (usable is null && whole is null)) return [];
        var areas = new List<DisplayArea>();
        static bool Ask(GetDisplayBoundsFn? fn, int i, out DisplayRect r)
        {
            r = default;
            return fn is not null && fn(i, out r) == 0 && r.W > 0 && r.H > 0;
        }
        for (var i = 0; i < count(); i++)
        {
            if (Ask(usable, i, out var r) || Ask(whole, i, out r)) areas.Add(new DisplayArea(r.X, r.Y, r.W, r.H));
        }
        return areas;
    }
}
