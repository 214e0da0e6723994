using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Calmora.Platform;

/// <summary>
/// Reading a file that must be a regular file, without ever blocking: a named pipe with no
/// writer, a terminal or a device would hold a plain open or read for ever. On Linux the type is
/// checked before the file is opened, the file is opened non-blocking, and the type is checked
/// again on the open file, so a file swapped in between is caught too. Also the last step of a
/// durable replace: syncing a folder, so that a rename done in it survives a power cut.
/// </summary>
internal static class RegularFile
{
    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const int STATX_BUFFER_SIZE = 256;
    private const int STATX_MODE_OFFSET = 28;
    private const int O_RDONLY = 0;
    private const int O_NOCTTY = 0x100;
    private const int O_NONBLOCK = 0x800;
    private const int O_DIRECTORY = 0x10000;
    private const int O_CLOEXEC = 0x80000;
    private const int LOCK_SH = 1;
    private const int LOCK_NB = 4;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const int ELOOP = 40;
    private const int EWOULDBLOCK = 11;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(SafeFileHandle file, int operation);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(SafeFileHandle file);

    /// <summary>Whether the type checks of this platform are available (Linux with statx).</summary>
    private static readonly bool native = OperatingSystem.IsLinux() && StatxWorks();

    /// <summary>The kind of file at <paramref name="path"/>; with <paramref name="followLinks"/> false a symbolic link is itself.</summary>
    public static FileKind KindOf(string path, bool followLinks)
    {
        if (native)
        {
            var buffer = new byte[STATX_BUFFER_SIZE];
            if (Statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, STATX_TYPE, buffer) == 0) return KindOfMode(buffer);
            return Marshal.GetLastPInvokeError() switch
            {
                ENOENT or ENOTDIR => FileKind.Missing,
                ELOOP => FileKind.SymbolicLinkLoop,
                _ => FileKind.Unknown,
            };
        }
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                if (!followLinks) return FileKind.SymbolicLink;
                if (info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true } target) return FileKind.Missing;
                return target is DirectoryInfo ? FileKind.Directory : FileKind.Regular;
            }
            if (Directory.Exists(path)) return FileKind.Directory;
            return info.Exists ? FileKind.Regular : FileKind.Missing;
        }
        catch (IOException)
        {
            // Resolving a link that leads back to itself.
            return FileKind.SymbolicLinkLoop;
        }
        catch (UnauthorizedAccessException)
        {
            return FileKind.Unknown;
        }
    }

    /// <summary>How a kind of file is named in messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.SymbolicLinkLoop => "a loop of symbolic links",
        _ => "of an unknown kind",
    };

    /// <summary>
    /// Reads the whole of the regular file at <paramref name="path"/> (following symbolic links).
    /// Returns null with no problem when there is no file; null with the reason when the path
    /// names anything but a regular file, the file is larger than <paramref name="limit"/> bytes,
    /// another program holds it locked, or it cannot be read.
    /// </summary>
    public static ReadOnlyMemory<byte>? Read(string path, long limit, out string? problem, out FileKind kind)
    {
        problem = null;
        kind = KindOf(path, followLinks: true);
        if (kind == FileKind.Missing) return null;
        if (kind != FileKind.Regular)
        {
            problem = kind == FileKind.Unknown ? "it cannot be examined" : $"it is {Describe(kind)}, not a regular file";
            return null;
        }
        try
        {
            using var handle = native ? OpenNonBlocking(path, out problem, out kind) : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (handle is null) return null;
            var length = RandomAccess.GetLength(handle);
            if (length > limit)
            {
                problem = $"it is larger than {limit / (1024 * 1024)} MiB";
                return null;
            }
            // The file may grow or shrink while it is read: read to its end, whatever the length said.
            // One byte more than the length tells at once whether it grew.
            var bytes = new byte[length + 1];
            var done = 0;
            while (true)
            {
                if (done == bytes.Length)
                {
                    if (done > limit)
                    {
                        problem = $"it is larger than {limit / (1024 * 1024)} MiB";
                        return null;
                    }
                    Array.Resize(ref bytes, (int)Math.Min(limit + 1, bytes.Length * 2L));
                }
                var read = RandomAccess.Read(handle, bytes.AsSpan(done), done);
                if (read == 0) break;
                done += read;
            }
            return bytes.AsMemory(0, done);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            kind = FileKind.Regular;
            return null;
        }
    }

    /// <summary>
    /// Makes the entries of <paramref name="folder"/> durable (a rename done in it survives a
    /// power cut). Best effort: where the platform or the file system cannot, nothing happens.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!native) return;
        var fd = Open(folder, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (fd < 0) return;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        // EINVAL: a file system that does not sync folders; the rename is as durable as it can be there.
        Fsync(handle);
    }

    private static SafeFileHandle? OpenNonBlocking(string path, out string? problem, out FileKind kind)
    {
        problem = null;
        kind = FileKind.Regular;
        var fd = Open(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            kind = error is ENOENT or ENOTDIR ? FileKind.Missing : error == ELOOP ? FileKind.SymbolicLinkLoop : FileKind.Regular;
            problem = kind == FileKind.Missing ? null : Marshal.GetPInvokeErrorMessage(error);
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[STATX_BUFFER_SIZE];
        // Replaced since it was looked at: the open file decides.
        kind = Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, buffer) == 0 ? KindOfMode(buffer) : FileKind.Unknown;
        if (kind != FileKind.Regular)
        {
            problem = kind == FileKind.Unknown ? "it cannot be examined" : $"it is {Describe(kind)}, not a regular file";
            handle.Dispose();
            return null;
        }
        // The same shared lock other programs on this runtime take to read; one that holds the file for itself keeps it.
        if (Flock(handle, LOCK_SH | LOCK_NB) != 0 && Marshal.GetLastPInvokeError() == EWOULDBLOCK)
        {
            problem = "another program holds it";
            handle.Dispose();
            return null;
        }
        return handle;
    }

    private static FileKind KindOfMode(byte[] buffer)
    {
        var mode = BitConverter.ToUInt16(buffer, STATX_MODE_OFFSET) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.NamedPipe,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            0xA000 => FileKind.SymbolicLink,
            _ => FileKind.Unknown,
        };
    }

    private static bool StatxWorks()
    {
        try
        {
            // A sandbox may refuse the call; the portable checks serve then.
            return Statx(AT_FDCWD, "/", 0, STATX_TYPE, new byte[STATX_BUFFER_SIZE]) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
