using System.Runtime;

namespace Calmora.Desktop;

/// <summary>
/// The runtime's start-up profile (multicore JIT): a window run records which methods it
/// compiled, in the user's cache folder, one profile for each kind of start; the next start of
/// that kind compiles them on a spare core ahead of their first call, so the loading, the
/// scene's build and the first frame wait less for the compiler. A missing, stale or unreadable
/// profile only means a start compiles as it goes; a cache folder that cannot be made turns it off.
/// </summary>
internal static class StartupProfile
{
    /// <summary>Starts recording (and, with a profile from before, replaying) for the kind of start named.</summary>
    public static void Start(string kind)
    {
        try
        {
            var folder = CacheFolder();
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile($"start-{kind}.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // No profile: the start compiles as it goes.
        }
    }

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
