using System.Diagnostics;

namespace Calmora.Platform;

/// <summary>
/// Opens links with the system's opener (xdg-open, open, or the Windows shell's URL handler).
/// Only what <see cref="WebLink"/> lets through is opened, and the address is handed over as one
/// argument, never through a shell, so no address can run a command or open a local file.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly RefusedLinks refused = new();

    /// <summary>Whether <paramref name="address"/> passes the links' rule (<see cref="WebLink"/>).</summary>
    public static bool IsSafe(string? address, out Uri? uri)
    {
        uri = WebLink.Check(address);
        return uri is not null;
    }

    public bool Open(string address)
    {
        if (!IsSafe(address, out var uri))
        {
            refused.Report(address);
            return false;
        }
        var start = Command(uri!.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"the link could not be opened ({e.Message}): {uri.AbsoluteUri}");
            return false;
        }
    }

    /// <summary>The opener's command line for <paramref name="address"/>: the program and the address as its only argument.</summary>
    public static ProcessStartInfo Command(string address)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            // rundll32's URL handler takes the address as data, with no command interpreter between.
            start.FileName = "rundll32.exe";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(address);
        return start;
    }
}
