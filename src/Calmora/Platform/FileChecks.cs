namespace Calmora.Platform;

/// <summary>
/// Checks made before a run relies on a file named on the command line, so that a folder or a
/// place that cannot be written is refused at start with the reason, not met halfway as an
/// exception. A file that is missing or unreadable is left to its reader, which names it.
/// </summary>
public static class FileChecks
{
    /// <summary>
    /// Why <paramref name="path"/> cannot be read as a file, or null when nothing stands in the
    /// way yet: anything but a regular file (a directory, a pipe, a device, a loop of links) is
    /// refused, without opening it.
    /// </summary>
    public static string? ReadProblem(string path)
    {
        var kind = RegularFile.KindOf(path, followLinks: true);
        return kind is FileKind.Missing or FileKind.Regular ? null : Is(kind);
    }

    private static string Is(FileKind kind) => kind switch
    {
        FileKind.Directory => "is a directory",
        FileKind.Unknown => "cannot be examined",
        _ => $"is {RegularFile.Describe(kind)}, not a regular file",
    };

    /// <summary>
    /// Why a file cannot be written at <paramref name="path"/>, or null when it can. A missing
    /// folder is made when <paramref name="makeFolder"/> says the writer makes it too, and is a
    /// problem otherwise. Where no file exists yet, one is created and removed again to prove
    /// the folder takes files. An existing file is not opened: anything but a regular file (a
    /// pipe or a device, which an open would block on or disturb, a link that leads nowhere) is
    /// refused, and of a regular file only its read-only mark is read, which is refused even
    /// where the superuser could write past it.
    /// </summary>
    public static string? WriteProblem(string path, bool makeFolder = false)
    {
        try
        {
            var kind = RegularFile.KindOf(path, followLinks: true);
            if (kind == FileKind.Missing && RegularFile.KindOf(path, followLinks: false) == FileKind.SymbolicLink) return "is a symbolic link to nothing";
            if (kind is not (FileKind.Missing or FileKind.Regular)) return Is(kind);
            var full = Path.GetFullPath(path);
            if (File.Exists(full))
            {
                return File.GetAttributes(full).HasFlag(FileAttributes.ReadOnly) ? "cannot be written (the file is read-only)" : null;
            }
            var folder = Path.GetDirectoryName(full);
            if (folder is not null && !Directory.Exists(folder))
            {
                if (!makeFolder) return $"cannot be written (its folder {folder} does not exist)";
                Directory.CreateDirectory(folder);
            }
            using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be written ({e.Message})";
        }
    }
}
