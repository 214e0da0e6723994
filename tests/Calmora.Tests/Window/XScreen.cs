using System.Runtime.InteropServices;
using Calmora.Platform;

namespace Calmora.Tests.Window;

/// <summary>
/// Reads what a window shows on the X server, as the server holds it (XGetImage of the window):
/// the picture the host last presented, not one drawn again for the test. Only 24- and 32-bit
/// true-colour screens with the usual masks are read, as Xvfb's are.
/// </summary>
internal static class XScreen
{
    private const string Library = "libX11.so.6";
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ~0UL;

    [DllImport(Library)]
    private static extern nint XOpenDisplay(string name);

    [DllImport(Library)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(Library)]
    private static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(Library)]
    private static extern int XFree(nint data);

    // Offsets in XImage (64-bit): width 0, height 4, data 16, bytes_per_line 44, bits_per_pixel 48, red_mask 56.
    private const int DataOffset = 16;
    private const int BytesPerLineOffset = 44;
    private const int BitsPerPixelOffset = 48;
    private const int RedMaskOffset = 56;

    /// <summary>The window's picture, <paramref name="width"/> x <paramref name="height"/> from its top-left corner, as RGBA.</summary>
    public static RgbaImage Grab(string display, string window, int width, int height)
    {
        var connection = XOpenDisplay(display);
        if (connection == 0) throw new InvalidOperationException($"cannot open X display {display}");
        try
        {
            var image = XGetImage(connection, (nint)long.Parse(window, System.Globalization.CultureInfo.InvariantCulture), 0, 0, (uint)width, (uint)height, AllPlanes, ZPixmap);
            if (image == 0) throw new InvalidOperationException($"X gave no picture of window {window}");
            try
            {
                var data = Marshal.ReadIntPtr(image, DataOffset);
                var stride = Marshal.ReadInt32(image, BytesPerLineOffset);
                var bits = Marshal.ReadInt32(image, BitsPerPixelOffset);
                var redMask = (ulong)Marshal.ReadInt64(image, RedMaskOffset);
                if (bits != 32 || redMask != 0xFF0000) throw new InvalidOperationException($"an X picture of {bits} bits a pixel with red mask {redMask:X} is not read here");
                var row = new byte[stride];
                var pixels = new byte[width * height * 4];
                for (var y = 0; y < height; y++)
                {
                    Marshal.Copy(data + y * stride, row, 0, stride);
                    for (var x = 0; x < width; x++)
                    {
                        // Blue, green, red and a spare byte, little-endian.
                        var i = (y * width + x) * 4;
                        pixels[i] = row[x * 4 + 2];
                        pixels[i + 1] = row[x * 4 + 1];
                        pixels[i + 2] = row[x * 4];
                        pixels[i + 3] = 255;
                    }
                }
                return new RgbaImage(width, height, pixels);
            }
            finally
            {
                XFree(Marshal.ReadIntPtr(image, DataOffset));
                XFree(image);
            }
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }
}
