using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Calmora.Platform;

/// <summary>
/// The language the player's system shows itself in, where it is not in the environment. The
/// game runs without the runtime's culture data (so the current UI culture is the invariant
/// one everywhere), so the name is asked of the system itself: on Windows the user's UI
/// language, on macOS the first of the user's preferred languages. Linux names it in the
/// POSIX variables, which are read elsewhere.
/// </summary>
public static class DeviceLocale
{
    /// <summary>
    /// The system's UI language as a culture name ("fr-FR", "zh-Hans-CN", "pt-BR"), or null
    /// where the system gives none (or on Linux and other systems, which have the environment).
    /// </summary>
    public static string? UiLanguageName()
    {
        string? name = null;
        try
        {
            if (OperatingSystem.IsWindows()) name = WindowsUiLanguage();
            else if (OperatingSystem.IsMacOS()) name = MacPreferredLanguage();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            name = null;
        }
        if (string.IsNullOrEmpty(name)) name = CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(name) ? null : name;
    }

    // Windows: the user's UI language id, and its name.
    private const int LocaleNameMaxLength = 85;

    [DllImport("kernel32.dll", ExactSpelling = true)]
    private static extern ushort GetUserDefaultUILanguage();

    [DllImport("kernel32.dll", ExactSpelling = true, CharSet = CharSet.Unicode)]
    private static extern int LCIDToLocaleName(uint locale, [Out] char[] name, int nameLength, uint flags);

    private static string? WindowsUiLanguage()
    {
        var buffer = new char[LocaleNameMaxLength];
        var length = LCIDToLocaleName(GetUserDefaultUILanguage(), buffer, buffer.Length, 0);
        // The length counts the closing NUL.
        return length > 1 ? new string(buffer, 0, length - 1) : null;
    }

    // macOS: CoreFoundation's list of the user's preferred languages.
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint CFStringEncodingUTF8 = 0x08000100;

    [DllImport(CoreFoundation)]
    private static extern nint CFLocaleCopyPreferredLanguages();

    [DllImport(CoreFoundation)]
    private static extern nint CFArrayGetCount(nint array);

    [DllImport(CoreFoundation)]
    private static extern nint CFArrayGetValueAtIndex(nint array, nint index);

    [DllImport(CoreFoundation)]
    private static extern byte CFStringGetCString(nint text, [Out] byte[] buffer, nint bufferSize, uint encoding);

    [DllImport(CoreFoundation)]
    private static extern void CFRelease(nint value);

    private static string? MacPreferredLanguage()
    {
        var languages = CFLocaleCopyPreferredLanguages();
        if (languages == 0) return null;
        try
        {
            if (CFArrayGetCount(languages) < 1) return null;
            var first = CFArrayGetValueAtIndex(languages, 0);
            var buffer = new byte[128];
            if (first == 0 || CFStringGetCString(first, buffer, buffer.Length, CFStringEncodingUTF8) == 0) return null;
            var end = Array.IndexOf(buffer, (byte)0);
            return Encoding.UTF8.GetString(buffer, 0, end < 0 ? buffer.Length : end);
        }
        finally
        {
            CFRelease(languages);
        }
    }
}
