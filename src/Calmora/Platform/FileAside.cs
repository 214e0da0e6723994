using System.Globalization;

namespace Calmora.Platform;

/// <summary>
/// Keeps a file the game could not use aside, under a name of its own beside it
/// (<c>NAME.broken-YYYYMMDD-HHMMSS</c>, numbered when taken), so that nothing the player had is
/// lost when the game starts on defaults in its place.
/// </summary>
internal static class FileAside
{
    /// <summary>A free name beside <paramref name="path"/> for keeping it aside.</summary>
    public static string NewName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{path}.broken-{stamp}";
        for (var n = 1; RegularFile.KindOf(backup, followLinks: false) != FileKind.Missing; n++) backup = $"{path}.broken-{stamp}-{n}";
        return backup;
    }

    /// <summary>A copy of the regular file at <paramref name="path"/> under a new name; null when it cannot be made.</summary>
    public static string? Copy(string path)
    {
        var backup = NewName(path);
        try
        {
            File.Copy(path, backup);
            return backup;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Moves what <paramref name="path"/> names (a file, a link, a folder, a pipe) to a new name; null when it cannot be.</summary>
    public static string? Move(string path, FileKind kind)
    {
        var backup = NewName(path);
        try
        {
            if (kind == FileKind.Directory) Directory.Move(path, backup);
            else File.Move(path, backup);
            return backup;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
