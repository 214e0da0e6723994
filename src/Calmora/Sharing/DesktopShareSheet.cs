using System.Globalization;
using Calmora.Platform;

namespace Calmora.Sharing;

/// <summary>
/// The desktop's share sheet: the picture is copied into the game's folder in the player's
/// pictures folder (<see cref="PicturesFolder"/>), where the player's own programs find it; a
/// player without a pictures folder is pointed at the data folder's copy. The text goes to the
/// clipboard, to be pasted beside the picture. A picture already in the pictures folder under
/// that name is the player's and is kept: the copy takes the next free name.
/// </summary>
public sealed class DesktopShareSheet(IClipboard clipboard, Func<string?>? gameFolder = null) : IShareSheet
{
    /// <summary>How many names a copy tries before it gives up.</summary>
    public const int MAX_NAMES = 1000;

    private readonly Func<string?> gameFolder = gameFolder ?? PicturesFolder.GameFolder;

    public ShareSheetResult Share(string picturePath, string? text)
    {
        ArgumentNullException.ThrowIfNull(picturePath);
        var shown = picturePath;
        if (gameFolder() is { } folder)
        {
            shown = CopyInto(picturePath, folder);
        }
        if (text is null) return new ShareSheetResult(shown, false, "");
        return clipboard.TrySetText(text, out var failure)
            ? new ShareSheetResult(shown, true, "")
            : new ShareSheetResult(shown, false, failure);
    }

    /// <summary>Copies the picture into <paramref name="folder"/> (made if missing) under its own name, or the first free one after it.</summary>
    /// <exception cref="ShareException">the folder could not be made or the copy failed.</exception>
    public static string CopyInto(string picturePath, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (ShareFiles.IsFileFault(e))
        {
            throw new ShareException($"the folder {folder} could not be made ({ShareFiles.Reason(e)})", e);
        }
        var name = Path.GetFileNameWithoutExtension(picturePath);
        var extension = Path.GetExtension(picturePath);
        for (var n = 1; n <= MAX_NAMES; n++)
        {
            var target = Path.Combine(folder, n == 1 ? name + extension : $"{name}-{n.ToString(CultureInfo.InvariantCulture)}{extension}");
            // An entry of any kind there (a file, a folder, a link, even a broken one) is left alone.
            if (Path.Exists(target) || new FileInfo(target).LinkTarget is not null) continue;
            try
            {
                // Without overwrite the copy makes a new file, and never writes through a link.
                File.Copy(picturePath, target, overwrite: false);
                return target;
            }
            catch (Exception e) when (ShareFiles.IsFileFault(e))
            {
                // The name was free, so whatever the failed copy left there is its own.
                ShareFiles.TryDelete(target);
                throw new ShareException($"the picture could not be copied to {folder} ({ShareFiles.Reason(e)})", e);
            }
        }
        throw new ShareException($"the picture could not be copied to {folder} (the names {name}{extension} to {name}-{MAX_NAMES}{extension} are all taken)");
    }
}
