using System.Runtime;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// The runtime's start-up profile (multicore JIT): a window run records which methods it
/// compiled until its first frame is on screen, and writes them then, in the user's cache
/// folder, one profile for each kind of start; the next start of that kind compiles them on a
/// spare core ahead of their first call, so the loading, the scene's build and the first frame
/// wait less for the compiler. A missing, stale or unreadable
/// profile only means a start compiles as it goes; a cache folder that cannot be made turns it off.
/// The runtime reads and rewrites the profile in place, so anything but a regular file of a
/// sane size under its name (a link, a pipe, a device) is removed before it is handed over.
/// </summary>
internal static class StartupProfile
{
    /// <summary>The largest profile kept; a profile lists a few thousand methods, far below this.</summary>
    public const long MAX_PROFILE_BYTES = 16L << 20;

    /// <summary>Starts recording (and, with a profile from before, replaying) for the kind of start named.</summary>
    public static void Start(string kind)
    {
        try
        {
            var folder = CacheFolder();
            if (!Prepare(folder, kind)) return;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName(kind));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // No profile: the start compiles as it goes.
        }
    }

    /// <summary>
    /// Ends the recording and writes the profile now: called once the first frame is on screen,
    /// the start's end. Written only at the process's end, a run ended by a signal (or a crash)
    /// would leave the next start of its kind with no profile, or one of an older build. Writing
    /// takes a while (about 13 ms), so it is done on a worker, not in a frame.
    /// </summary>
    public static void Save() => Task.Run(static () =>
    {
        try
        {
            ProfileOptimization.StartProfile(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The next start compiles as it goes.
        }
    });

    /// <summary>
    /// Makes <paramref name="folder"/> ready to hold the profile of a kind of start: the folder
    /// made, and anything but a regular file of a sane size under the profile's name removed.
    /// False when the profile cannot be used.
    /// </summary>
    /// <exception cref="IOException">the folder cannot be made.</exception>
    public static bool Prepare(string folder, string kind)
    {
        Directory.CreateDirectory(folder);
        return SafeFile.ClearUnlessRegular(Path.Combine(folder, FileName(kind)), MAX_PROFILE_BYTES, "the start-up profile");
    }

    /// <summary>The profile's file name for a kind of start.</summary>
    public static string FileName(string kind) => $"start-{kind}.jitprofile";

    /// <summary>The game's folder of caches: $XDG_CACHE_HOME/calmora or ~/.cache/calmora on Linux, the local application data's Calmora/Cache elsewhere.</summary>
    public static string CacheFolder()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return Path.Combine(root, "calmora");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Calmora", "Cache");
    }
}
