using System.Runtime.InteropServices;

namespace Calmora.Tests.Files;

/// <summary>Things that can stand where the game expects a regular file of its own, made by name for tables of cases.</summary>
internal static class OddFiles
{
    /// <summary>Larger than any file the game reads, and sparse: it takes no room on the disk.</summary>
    public const long HUGE_BYTES = 1_200_000_000;

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>The kinds of odd file, by name.</summary>
    public static readonly string[] Kinds = ["named pipe", "device", "huge sparse file", "loop of links", "link to a pipe", "folder"];

    /// <summary>A named pipe with no writer: a plain open for reading, or for writing, waits for ever.</summary>
    public static void NamedPipe(string path) => Assert.Equal(0, MakeFifo(path, 0x1b6));

    /// <summary>Makes an odd file of <paramref name="kind"/> at <paramref name="path"/>.</summary>
    public static void Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "named pipe":
                NamedPipe(path);
                break;
            case "device":
                // /dev/zero never ends: a reader that trusts its length of 0 reads for ever.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "huge sparse file":
                using (var stream = new FileStream(path, FileMode.CreateNew)) stream.SetLength(HUGE_BYTES);
                break;
            case "loop of links":
                File.CreateSymbolicLink(path, path + ".other");
                File.CreateSymbolicLink(path + ".other", path);
                break;
            case "link to a pipe":
                NamedPipe(path + ".pipe");
                File.CreateSymbolicLink(path, path + ".pipe");
                break;
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            default:
                throw new ArgumentException($"no odd file of kind {kind}", nameof(kind));
        }
    }

    /// <summary>Runs <paramref name="work"/> on another thread, failing instead of hanging the tests when it blocks.</summary>
    public static T Within10Seconds<T>(Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "blocked for more than 10 s");
        return task.Result;
    }
}
