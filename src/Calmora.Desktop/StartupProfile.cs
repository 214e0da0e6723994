using System.Runtime;
using Calmora.Platform;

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
            var name = $"start-{kind}.jitprofile";
            if (!ClearForRuntime(Path.Combine(folder, name))) return;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // No profile: the start compiles as it goes.
        }
    }

    /// <summary>
    /// Whether the runtime may read the profile at <paramref name="path"/> now and write it at
    /// exit. It opens the path as it finds it: a pipe there would hold the start, a device or a
    /// huge file would be read, and a link would have the profile written over whatever it
    /// points to. Anything but a regular file of a sensible size is removed first (it is only a
    /// cache); where that fails, the start runs without a profile.
    /// </summary>
    private static bool ClearForRuntime(string path)
    {
        var kind = RegularFile.KindOf(path, followLinks: false);
        if (kind == FileKind.Missing) return true;
        if (kind == FileKind.Regular && new FileInfo(path).Length <= MAX_PROFILE_BYTES) return true;
        if (kind == FileKind.Directory) return false;
        File.Delete(path);
        return RegularFile.KindOf(path, followLinks: false) == FileKind.Missing;
    }

    /// <summary>A profile larger than this is no profile of ours (one of the game's starts is some 100 KB).</summary>
    private const long MAX_PROFILE_BYTES = 8L * 1024 * 1024;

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
