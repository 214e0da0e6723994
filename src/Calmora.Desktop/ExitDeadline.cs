using System.Runtime.InteropServices;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// The last resort of a window run's exit. Once everything the run makes is written (the
/// progress, the window's place, the logs, the dump, the statistics), what is left is tearing
/// down the window: SDL, the X connection and the graphics driver with its threads, then the
/// runtime's own shutdown. None of that is the game's, and the driver has been seen to wait for
/// ever there (Mesa's software renderer joining a thread stuck at a barrier, on a loaded
/// machine). A background thread ends the process with the run's exit code if it has not
/// ended by itself within the time allowed.
/// </summary>
internal static class ExitDeadline
{
    /// <summary>Ample for a teardown, which takes a fraction of a second even on a loaded machine.</summary>
    public static readonly TimeSpan Allowed = TimeSpan.FromSeconds(10);

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitNow(int status);

    private static int started;

    /// <summary>From now on, the process ends with <paramref name="exitCode"/> within <paramref name="allowed"/> at the latest.</summary>
    public static void Start(int exitCode, TimeSpan allowed)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var watch = new Thread(() =>
        {
            Thread.Sleep(allowed);
            Log.Warning($"the window's teardown did not end within {allowed.TotalSeconds:0} s; exiting without it");
            Console.Out.Flush();
            Console.Error.Flush();
            // The process as it stands: no more teardown, no handlers that could wait in turn.
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) ExitNow(exitCode);
            Environment.Exit(exitCode);
        })
        {
            IsBackground = true,
            Name = "exit deadline",
        };
        watch.Start();
    }
}
