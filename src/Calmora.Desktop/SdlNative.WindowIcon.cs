using System.Runtime.InteropServices;
using Calmora.Platform;

namespace Calmora.Desktop;

internal static partial class SdlNative
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint CreateRgbSurfaceFromFn(nint pixels, int width, int height, int depth, int pitch, uint redMask, uint greenMask, uint blueMask, uint alphaMask);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowIconFn(nint window, nint surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurfaceFn(nint surface);

    /// <summary>
    /// Gives the SDL window <paramref name="window"/> the picture as its icon (the title bar's
    /// and the task bar's). False when SDL or one of its functions is missing, or the surface
    /// cannot be made; the window then keeps the icon it has.
    /// </summary>
    public static bool SetWindowIcon(nint window, RgbaImage icon)
    {
        var create = Bind<CreateRgbSurfaceFromFn>("SDL_CreateRGBSurfaceFrom");
        var set = Bind<SetWindowIconFn>("SDL_SetWindowIcon");
        var free = Bind<FreeSurfaceFn>("SDL_FreeSurface");
        if (window == 0 || create is null || set is null || free is null) return false;
        var handle = GCHandle.Alloc(icon.Pixels, GCHandleType.Pinned);
        try
        {
            // The pixels are R, G, B, A bytes: on a little-endian machine red is the low byte of
            // each 32-bit pixel.
            var (r, g, b, a) = BitConverter.IsLittleEndian
                ? (0x000000FFu, 0x0000FF00u, 0x00FF0000u, 0xFF000000u)
                : (0xFF000000u, 0x00FF0000u, 0x0000FF00u, 0x000000FFu);
            var surface = create(handle.AddrOfPinnedObject(), icon.Width, icon.Height, 32, icon.Width * 4, r, g, b, a);
            if (surface == 0) return false;
            // SDL copies the pixels into the window system's icon before this returns.
            set(window, surface);
            free(surface);
            return true;
        }
        finally
        {
            handle.Free();
        }
    }
}
