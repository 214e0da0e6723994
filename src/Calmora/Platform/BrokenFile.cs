using System.Globalization;

namespace Calmora.Platform;

/// <summary>
/// Keeps a file the game could not use out of its way without losing it: the thing at the
/// path, whatever it is (a file, a folder, a pipe, a link as a link), is renamed beside itself
/// as NAME.broken-STAMP, so the next start neither reads it again nor reports it again.
/// </summary>
internal static class BrokenFile
{
    /// <summary>A free name beside <paramref name="path"/> for keeping it aside.</summary>
    public static string AsidePath(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.broken-{stamp}";
        for (var n = 1; RegularFile.KindOf(aside, followLinks: false) != FileKind.Missing; n++) aside = $"{path}.broken-{stamp}-{n}";
        return aside;
    }

    /// <summary>Renames whatever is at <paramref name="path"/> aside; returns its new path, or null when it could not be moved.</summary>
    public static string? MoveAside(string path)
    {
        var kind = RegularFile.KindOf(path, followLinks: false);
        if (kind == FileKind.Missing) return null;
        var aside = AsidePath(path);
        try
        {
            if (kind == FileKind.Directory) Directory.Move(path, aside);
            else File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
