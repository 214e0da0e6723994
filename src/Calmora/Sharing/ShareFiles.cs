using System.Globalization;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Sharing;

/// <summary>
/// The shared pictures on disk: "Tolvane-Share" + counter + ".png" in "Tolvane-Media" under the
/// data folder, numbered by the counter "ShareIndex" of the preference store, and the square
/// the progress card is read from.
/// </summary>
public static class ShareFiles
{
    public const string FOLDER = "Tolvane-Media";
    public const string FILE_PREFIX = "Tolvane-Share";
    public const string FILE_EXTENSION = ".png";

    /// <summary>Preference key of the counter; the store's missing-key value 0 starts it.</summary>
    public const string SHARE_INDEX = GlobalData.SHARE_INDEX;

    /// <summary>The folder of the shared pictures in <paramref name="dataFolder"/>.</summary>
    public static string FolderOf(string dataFolder) => Path.Combine(dataFolder, FOLDER);

    public static string FileName(int index) => FILE_PREFIX + index.ToString(CultureInfo.InvariantCulture) + FILE_EXTENSION;

    /// <summary>The picture of number <paramref name="index"/> in <paramref name="dataFolder"/>.</summary>
    public static string PathOf(string dataFolder, int index) => Path.Combine(FolderOf(dataFolder), FileName(index));

    /// <summary>The counter as stored; a negative value (only a hand-edited file holds one) counts as 0.</summary>
    public static int ReadCounter(PreferenceStore store) => Math.Max(store.GetInt(SHARE_INDEX), 0);

    /// <summary>The counter after the share of number <paramref name="index"/>; at the largest integer it stays there.</summary>
    public static int NextCounter(int index) => index == int.MaxValue ? int.MaxValue : index + 1;

    /// <summary>
    /// The square of a <paramref name="width"/> × <paramref name="height"/> picture that the
    /// progress card is read from, as its top-left corner (rows counted from the top) and side:
    /// the full width, centred vertically, on a portrait screen; the full height, centred
    /// horizontally, on a wider one. The offset (height − width) / 2, rounded toward zero, is
    /// counted from the bottom row, as a read-back of the graphics device counts it; from the
    /// top it is the rest of the difference.
    /// </summary>
    public static (int x, int y, int side) CardSquare(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture needs a positive size, not {width} x {height}");
        if (height >= width)
        {
            var fromBottom = (height - width) / 2;
            return (0, height - width - fromBottom, width);
        }
        var fromLeft = (width - height) / 2;
        return (fromLeft, 0, height);
    }

    /// <summary>
    /// Writes the picture as an RGB PNG at <paramref name="path"/>: a file already there is
    /// deleted first, otherwise the folder is made (with any missing parents). The bytes go to a
    /// partial file beside it, made new, that is renamed into place, so that a failed write never
    /// leaves half a picture and nothing is written through a link planted at either name.
    /// </summary>
    /// <exception cref="ShareException">a step failed; its message says which and why.</exception>
    public static void Write(RgbaImage picture, string path)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var folder = Path.GetDirectoryName(path) ?? throw new ArgumentException($"{path} has no folder", nameof(path));
        if (File.Exists(path))
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (IsFileFault(e))
            {
                throw new ShareException($"the old picture {path} could not be deleted ({Reason(e)})", e);
            }
        }
        else
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (IsFileFault(e))
            {
                throw new ShareException($"the folder {folder} could not be made ({Reason(e)})", e);
            }
        }
        byte[] bytes;
        try
        {
            bytes = PngFile.EncodeRgb(picture);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            throw new ShareException($"the picture could not be encoded ({e.Message})", e);
        }
        try
        {
            // The partial file is made new, never opened through a link or a pipe left at its name.
            SafeFile.WriteWhole(path, bytes);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            throw new ShareException($"the picture could not be written to {path} ({Reason(e)})", e);
        }
    }

    /// <summary>The faults of a file operation that the game survives: the disk or the system refused.</summary>
    public static bool IsFileFault(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    /// <summary>Why a file operation failed, in a few words.</summary>
    public static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "not allowed: the folder or file is read-only",
        DirectoryNotFoundException => "a folder on the way is missing",
        PathTooLongException => "the path is too long",
        _ => e.Message,
    };

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            // Nothing more can be done; the next share of that number replaces it.
        }
    }
}
