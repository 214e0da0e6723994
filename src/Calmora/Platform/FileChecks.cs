namespace Calmora.Platform;

/// <summary>
/// Checks made before a run relies on a file named on the command line, so that a folder or a
/// place that cannot be written is refused at start with the reason, not met halfway as an
/// exception. A file that is missing or unreadable is left to its reader, which names it.
/// </summary>
public static class FileChecks
{
    /// <summary>Why <paramref name="path"/> cannot be read as a file, or null when nothing stands in the way yet.</summary>
    public static string? ReadProblem(string path) => Directory.Exists(path) ? "is a directory" : null;

    /// <summary>
    /// Why a file cannot be written at <paramref name="path"/>, or null when it can. A missing
    /// folder is made when <paramref name="makeFolder"/> says the writer makes it too, and is a
    /// problem otherwise. Where no file exists yet, one is created and removed again to prove
    /// the folder takes files. An existing file is not opened (it may be a pipe or a device,
    /// which an open would block on or disturb): only its read-only mark is read, which is
    /// refused even where the superuser could write past it.
    /// </summary>
    public static string? WriteProblem(string path, bool makeFolder = false)
    {
        try
        {
            if (Directory.Exists(path)) return "is a directory";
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
