using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Calmora.Desktop;

/// <summary>
/// The X server's density, asked through the X library on a connection of its own (a
/// millisecond, where starting xdpyinfo took thirty): the desktop's own setting, the resources'
/// Xft.dpi, when there is one, else what the screen's size in pixels and in millimetres gives,
/// each axis rounded as xdpyinfo rounds it and the two averaged.
/// </summary>
internal static partial class X11Density
{
    private const string Library = "libX11.so.6";

    [DllImport(Library)] private static extern nint XOpenDisplay(nint name);
    [DllImport(Library)] private static extern int XCloseDisplay(nint display);
    [DllImport(Library)] private static extern nint XResourceManagerString(nint display);
    [DllImport(Library)] private static extern int XDefaultScreen(nint display);
    [DllImport(Library)] private static extern int XDisplayWidth(nint display, int screen);
    [DllImport(Library)] private static extern int XDisplayHeight(nint display, int screen);
    [DllImport(Library)] private static extern int XDisplayWidthMM(nint display, int screen);
    [DllImport(Library)] private static extern int XDisplayHeightMM(nint display, int screen);

    /// <summary>The density of the display in DISPLAY, or null without X (another system, no display, no library).</summary>
    public static float? Find()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            try
            {
                var resources = XResourceManagerString(display);
                if (resources != 0 && ParseXftDpi(Marshal.PtrToStringUTF8(resources) ?? "") is { } dpi) return dpi;
                var screen = XDefaultScreen(display);
                return FromSize(XDisplayWidth(display, screen), XDisplayWidthMM(display, screen), XDisplayHeight(display, screen), XDisplayHeightMM(display, screen));
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Xft.dpi from the X resources ("Xft.dpi:\t144"); null when they set none, or none above 0.</summary>
    public static float? ParseXftDpi(string resources)
    {
        var match = XftDpiLine().Match(resources);
        if (!match.Success || !float.TryParse(match.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var dpi)) return null;
        return dpi > 0f && float.IsFinite(dpi) ? dpi : null;
    }

    /// <summary>The screen's dots per inch from its size, as xdpyinfo's "resolution" gives it; null for a screen of no size.</summary>
    public static float? FromSize(int widthPixels, int widthMillimetres, int heightPixels, int heightMillimetres)
    {
        if (widthPixels <= 0 || heightPixels <= 0 || widthMillimetres <= 0 || heightMillimetres <= 0) return null;
        var h = Math.Round(widthPixels * 25.4 / widthMillimetres);
        var v = Math.Round(heightPixels * 25.4 / heightMillimetres);
        var dpi = (float)((h + v) / 2);
        return dpi > 0f ? dpi : null;
    }

    [GeneratedRegex(@"(?m)^Xft\.dpi:\s*([0-9.]+)\s*$")]
    private static partial Regex XftDpiLine();
}
