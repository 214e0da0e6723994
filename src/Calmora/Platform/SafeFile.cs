using System.Collections.Concurrent;
using System.Text;

namespace Calmora.Platform;

/// <summary>
/// The one way the game reads a file of its own folders or of the player's, and writes one
/// whole. Reading takes only a regular file, never blocks (a named pipe, a device or a loop of
/// links is refused before anything waits on it) and stops at a size fit for the file; anything
/// else counts as missing. Writing goes to a partial file that is created new and exclusive,
/// never through a link, and is renamed over the file once it is whole.
/// </summary>
public static class SafeFile
{
    // Paths this run has warned of, so that a file polled again and again is named once.
    private static readonly ConcurrentDictionary<string, bool> warned = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads the whole of the regular file at <paramref name="path"/> (a link to one is
    /// followed). False with no problem when there is no file; false with the reason when the
    /// path names anything but a regular file, the file is larger than <paramref name="maxBytes"/>,
    /// another program holds it or it cannot be read.
    /// </summary>
    public static bool TryRead(string path, long maxBytes, out byte[] bytes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        bytes = [];
        var read = RegularFile.Read(path, maxBytes, out problem, out _);
        if (read is not { } memory) return false;
        bytes = memory.ToArray();
        return true;
    }

    /// <summary>The largest shipped asset read (a data table, a sound, the music).</summary>
    public const long MAX_ASSET_BYTES = 64L << 20;

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>, for a reader that reports what
    /// it cannot read: as <see cref="TryRead"/> reads it, with no more than <paramref name="maxBytes"/>.
    /// </summary>
    /// <exception cref="FileNotFoundException">there is no file.</exception>
    /// <exception cref="IOException">the path names anything but a regular file, the file is too large or cannot be read; the message says which.</exception>
    public static byte[] ReadWhole(string path, long maxBytes)
    {
        if (TryRead(path, maxBytes, out var bytes, out var problem)) return bytes;
        throw problem is null ? new FileNotFoundException("the file is missing", path) : new IOException(problem);
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>, or null when it is missing. A
    /// path that is not a regular file, a file larger than <paramref name="maxBytes"/> or one
    /// that cannot be read counts as missing too, with one warning in the run that names it as
    /// <paramref name="what"/>.
    /// </summary>
    public static byte[]? Read(string path, long maxBytes, string what)
    {
        if (TryRead(path, maxBytes, out var bytes, out var problem)) return bytes;
        if (problem is not null) WarnOnce(path, $"{what} {path} is not read ({problem}); it counts as missing");
        return null;
    }

    /// <summary>The text (UTF-8, a byte-order mark dropped) of the file as <see cref="Read"/> reads it, or null.</summary>
    public static string? ReadText(string path, long maxBytes, string what) =>
        Read(path, maxBytes, what) is { } bytes ? DecodeText(bytes) : null;

    /// <summary>The text of <paramref name="bytes"/> as UTF-8, a byte-order mark dropped.</summary>
    public static string DecodeText(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Makes sure that what <paramref name="path"/> names is a regular file no larger than
    /// <paramref name="maxBytes"/>, or nothing, for a cache file another program reads or writes
    /// in place: anything else there (a link, a pipe, a device, a folder, a file too large) is
    /// removed, with one warning naming it as <paramref name="what"/>. False when it could not be.
    /// </summary>
    public static bool ClearUnlessRegular(string path, long maxBytes, string what)
    {
        var kind = RegularFile.KindOf(path, followLinks: false);
        if (kind == FileKind.Missing) return true;
        string reason;
        if (kind == FileKind.Regular)
        {
            long length;
            try
            {
                length = new FileInfo(path).Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                length = long.MaxValue;
            }
            if (length <= maxBytes) return true;
            reason = $"it is larger than {maxBytes} bytes";
        }
        else
        {
            reason = $"it is {RegularFile.Describe(kind)}, not a regular file";
        }
        try
        {
            if (kind == FileKind.Directory) Directory.Delete(path, recursive: true);
            else File.Delete(path);
            WarnOnce(path, $"{what} {path} was removed ({reason})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce(path, $"{what} {path} is not used ({reason}, and it cannot be removed: {e.Message})");
            return false;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>: into
    /// <paramref name="partialPath"/> (by default the path and ".part"), created new and
    /// exclusive after whatever else had that name (a file left by a crash, a link, a pipe) is
    /// removed, synced, then renamed over the path, so that no reader ever sees half a file and
    /// nothing is written through a link. A link at the path itself is replaced, not followed.
    /// </summary>
    /// <exception cref="IOException">the folder refuses the file, or a folder has the partial name.</exception>
    /// <exception cref="UnauthorizedAccessException">the folder may not be written.</exception>
    public static void WriteWhole(string path, ReadOnlySpan<byte> bytes, string? partialPath = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var partial = partialPath ?? path + ".part";
        var left = RegularFile.KindOf(partial, followLinks: false);
        if (left == FileKind.Directory) throw new IOException($"{partial} is a directory");
        if (left != FileKind.Missing) File.Delete(partial);
        try
        {
            // CreateNew fails on any name taken meanwhile, a link included: it never opens one.
            using (var stream = new FileStream(partial, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(partial, path, overwrite: true);
        }
        catch
        {
            DeleteIfRegular(partial);
            throw;
        }
        RegularFile.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8, whole, as <see cref="WriteWhole"/> does.</summary>
    public static void WriteWholeText(string path, string text, string? partialPath = null) =>
        WriteWhole(path, new UTF8Encoding(false).GetBytes(text), partialPath);

    /// <summary>Logs <paramref name="message"/> as a warning, unless this run has warned of <paramref name="path"/> before.</summary>
    public static void WarnOnce(string path, string message)
    {
        if (warned.TryAdd(Path.GetFullPath(path), true)) Log.Warning(message);
    }

    /// <summary>Removes the regular file at <paramref name="path"/>, if one is there; never follows a link, never throws.</summary>
    public static void DeleteIfRegular(string path)
    {
        try
        {
            if (RegularFile.KindOf(path, followLinks: false) == FileKind.Regular) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write of that name removes it.
        }
    }
}
